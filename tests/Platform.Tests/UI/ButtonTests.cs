/*
 * Checks how presses, drags and releases reach a UI button and the object handlers that share the
 * pointer with it. Each test builds a small scene inside the Build callback, feeds Down, Move and
 * Up or a whole Tap to the rig, and then compares the button's click count, the selected object
 * and the calls kept by a Recorder. A press can run along two paths at once, the button's click
 * and the handlers on the same object, and several tests check that one path does not disturb the
 * other. Where Down, Move and Up are sent by hand, a Step follows each one.
 */
using System.Numerics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

public class ButtonTests
{
    [Fact]
    public void The_selected_object_is_set_before_the_press_handlers_kept_by_presses_elsewhere_and_absent_once_destroyed()
    {
        // Assigned inside the Build callback, which has run by the time they are used below.
        SceneObject button = null!, tool = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e, order: 10);
            button = PointerRig.Button(e, "b1", canvas);
            button.Add<BoxTrigger>().Size = new Vector2(200, 100);
            button.Add<Recorder>();
            tool = Tool(e, "tool", 5, 3);
        });
        SceneObject? atPress = null, atClick = null;
        // Both handlers note the selection at the moment they run, so a selection set only after
        // the press handlers would show as null here.
        button.Get<Recorder>()!.OnPress = () => atPress = rig.Input.Selected;
        button.Get<Button>()!.Click.AddListener(() => atClick = rig.Input.Selected);

        rig.Tap(Ui(10, 10));
        Assert.Same(button, atPress);
        Assert.Same(button, atClick);
        Assert.Equal(["press", "release"], button.Get<Recorder>()!.Calls); // both paths from one press

        // The tool gets its press but does not take over the selection, which stays on the button
        // pressed before.
        rig.Tap(Px(5, 3));
        Assert.Equal(["press", "release"], tool.Get<Recorder>()!.Calls);
        Assert.Same(button, rig.Input.Selected);

        rig.Engine.Destroy(button);
        Assert.Null(rig.Input.Selected);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]   // exactly the threshold is still a tap
    [InlineData(10.5f, false)]
    [InlineData(40f, false)]
    public void A_move_past_the_drag_threshold_cancels_the_click_and_starts_a_ui_drag_but_leaves_the_object_path(float move, bool clicks)
    {
        SceneObject button = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e, order: 10);
            button = PointerRig.Button(e, "item", canvas);
            button.Add<BoxTrigger>().Size = new Vector2(200, 100);
            var rec = button.Add<Recorder>();
            // The probe writes into the recorder's own list, so the order between the two sets of
            // handlers can be compared in one sequence.
            button.Add<DragProbe>().Calls = rec.Calls;
        });
        var clicks0 = 0;
        button.Get<Button>()!.Click.AddListener(() => clicks0++);

        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(move, 0));
        rig.Step();
        rig.Input.Up(Ui(move, 0));
        rig.Step();

        var calls = button.Get<Recorder>()!.Calls;
        Assert.Equal(clicks ? 1 : 0, clicks0);
        // Press, drag and release come in both cases, even with a move of 0; begin, uidrag and end
        // appear only past the threshold, where the click is lost. The release is reported before
        // the end of the drag.
        Assert.Equal(clicks ? ["press", "drag", "release"] : ["press", "begin", "drag", "uidrag", "release", "end"], calls);
    }

    /// <summary>
    /// A button that clicks on a drag clicks once when a move from it passes the threshold (not again at the
    /// release, wherever that is) and the drag still runs; a tap clicks it once as before.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, false)]
    [InlineData(40f, 1, true)]
    [InlineData(400f, 1, true)]
    public void A_button_that_clicks_on_a_drag_clicks_once_as_the_drag_starts(float move, int clicks, bool drags)
    {
        SceneObject button = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e, order: 10);
            button = PointerRig.Button(e, "item", canvas);
            // With this set, passing the threshold fires the click instead of cancelling it.
            button.Get<Button>()!.ClickOnDrag = true;
            button.Add<BoxTrigger>().Size = new Vector2(200, 100);
            var rec = button.Add<Recorder>();
            button.Add<DragProbe>().Calls = rec.Calls;
        });
        var clicked = 0;
        var clickedBeforeRelease = 0;
        button.Get<Button>()!.Click.AddListener(() => clicked++);

        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(move, 0));
        rig.Step();
        // Taken between the move and the release to tell when the click came: a move of 40 has
        // clicked by now and must not click again, while a move of 5 clicks only at the release.
        clickedBeforeRelease = clicked;
        rig.Input.Up(Ui(move, 0));
        rig.Step();

        Assert.Equal(clicks, clicked);
        Assert.Equal(drags ? 1 : 0, clickedBeforeRelease);
        Assert.Equal(drags, button.Get<Recorder>()!.Calls.Contains("begin"));
    }

    [Fact]
    public void A_click_needs_the_release_over_the_same_button()
    {
        SceneObject a = null!, b = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e);
            a = PointerRig.Button(e, "a", canvas, x: -300);
            b = PointerRig.Button(e, "b", canvas, x: 300);
        });
        var clicked = new List<string>();
        a.Get<Button>()!.Click.AddListener(() => clicked.Add("a"));
        b.Get<Button>()!.Click.AddListener(() => clicked.Add("b"));
        // The pointer travels 600 units, far past the usual threshold. Raising it keeps the drag
        // rule from cancelling the click, so only the release over another button can be the
        // reason.
        rig.Input.DragThreshold = 1000f;
        rig.Input.Down(Ui(-300, 0));
        rig.Step();
        rig.Input.Up(Ui(300, 0));
        rig.Step();
        Assert.Empty(clicked);
        // Shows that b can be clicked at all, so the empty list above is not caused by a button
        // that is out of reach.
        rig.Tap(Ui(300, 0));
        Assert.Equal(["b"], clicked);
    }

    /// <summary>
    /// The ways in which the groups or the button itself are set up before a tap; the expected word
    /// names who receives it: the button, the tool beneath, or nobody.
    /// </summary>
    public enum GroupCase
    {
        Open,
        /// <summary>
        /// The panel refuses the click but still covers what lies beneath, so the tool gets nothing
        /// either.
        /// </summary>
        NotInteractable,
        /// <summary>
        /// The panel lets the pointer through, so the press lands on the tool.
        /// </summary>
        NotBlocking,
        /// <summary>
        /// The nearer group cuts off the settings above it, so the button works although the outer
        /// group does not block.
        /// </summary>
        InnerIgnoresOuterNotBlocking,
        /// <summary>
        /// A disabled button still catches the pointer: it does not click, and the tool stays
        /// untouched.
        /// </summary>
        ButtonSwitchedOff,
    }

    [Theory]
    [InlineData(GroupCase.Open, "button")]
    [InlineData(GroupCase.NotInteractable, "none")]
    [InlineData(GroupCase.NotBlocking, "tool")]
    [InlineData(GroupCase.InnerIgnoresOuterNotBlocking, "button")]
    [InlineData(GroupCase.ButtonSwitchedOff, "none")]
    public void Widget_groups_gate_presses_on_the_buttons_below_them(GroupCase groupCase, string expected)
    {
        SceneObject button = null!, tool = null!, panel = null!;
        var rig = Build(e =>
        {
            // The tool sits at the same spot as the button with a lower order, so it can get the
            // press only when the UI lets it through.
            tool = Tool(e, "tool", 0, 0, order: 0);
            var canvas = Canvas(e, order: 10);
            panel = e.CreateObject("panel", canvas);
            var outer = panel.Add<WidgetGroup>();
            // The holder between panel and button gives the inner group a place of its own below
            // the outer one.
            var holder = e.CreateObject("holder", panel);
            button = PointerRig.Button(e, "button", holder);
            switch (groupCase)
            {
                case GroupCase.NotInteractable:
                    outer.Interactable = false;
                    break;
                case GroupCase.NotBlocking:
                    outer.BlocksPointer = false;
                    break;
                case GroupCase.InnerIgnoresOuterNotBlocking:
                    outer.BlocksPointer = false;
                    holder.Add<WidgetGroup>().IgnoreGroupsAbove = true;
                    break;
                case GroupCase.ButtonSwitchedOff:
                    button.Get<Button>()!.Enabled = false;
                    break;
            }
        });
        var clicks = 0;
        button.Get<Button>()!.Click.AddListener(() => clicks++);
        rig.Tap(Ui(0, 0));

        Assert.Equal(expected == "button" ? 1 : 0, clicks);
        // The selection follows the button only when it accepts the press; in the other cases it
        // stays null, also when the tool was hit.
        Assert.Equal(expected == "button" ? button : null, rig.Input.Selected);
        Assert.Equal(expected == "tool" ? ["press", "release"] : [], tool.Get<Recorder>()!.Calls);
    }

    [Fact]
    public void The_canvas_follows_the_camera_so_a_button_stays_under_the_same_screen_point()
    {
        SceneObject canvas = null!, button = null!;
        Camera cam = null!;
        var rig = Build(e =>
        {
            canvas = Canvas(e);
            button = PointerRig.Button(e, "b", canvas, x: 100, y: 50);
        });
        cam = rig.Engine.MainCamera!;
        Assert.Equal(new Vector3(0, 0, 0), canvas.WorldPosition);
        // The scale is the visible height over 1080 UI units. That height is twice the
        // orthographic size, so the size of 10 set below gives 20 / 1080.
        Assert.Equal(10f / 1080f, canvas.LocalScale.X, 6);

        // Moves the camera and doubles the visible height together, so the canvas must adapt both
        // its position and its scale to keep the button under the same point.
        cam.Object.LocalPosition = new Vector3(3, 2, -10);
        cam.OrthographicSize = 10;
        var clicks = 0;
        button.Get<Button>()!.Click.AddListener(() => clicks++);
        rig.Tap(Ui(100, 50));

        Assert.Equal(1, clicks);
        // X and Y follow the camera while Z stays 0, although the camera itself is at -10.
        Assert.Equal(new Vector3(3, 2, 0), canvas.WorldPosition);
        Assert.Equal(20f / 1080f, canvas.LocalScale.Y, 6);
        // A world-space point of a UI object lands where the UI shows.
        var shown = cam.WorldToScreen(button.WorldPosition);
        // The click only shows that hit testing agrees with the canvas; this projects the button
        // through the camera to check where it appears on screen.
        Assert.True(Vector2.Distance(Ui(100, 50), shown) < 1e-3f, $"drawn at {shown}");
    }
}
