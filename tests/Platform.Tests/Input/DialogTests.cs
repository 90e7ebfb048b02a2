/*
 * Checks that an open dialog takes the pointer away from all objects outside it and gives it back
 * when it goes. Build sets up a tool, a button and a dialog with its own button on a PointerRig;
 * each test then opens dialogs on rig.Input, sends pointer events and reads the tool's Recorder
 * calls and the two click counters. Input takes effect as the rig steps, so a test steps or taps
 * before it reads the results.
 */
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

/// <summary>An open dialog holds the pointer: nothing outside it is pressed, dragged or clicked until it closes.</summary>
public class DialogTests
{
    /// <summary>
    /// The objects are null only until Build's callback has filled them in; the counters go up
    /// through the click listeners.
    /// </summary>
    private sealed class Scene
    {
        public SceneObject Tool = null!;
        public SceneObject Under = null!;
        public SceneObject Dialog = null!;
        public SceneObject Yes = null!;
        public int UnderClicks;
        public int YesClicks;
    }

    /// <summary>A tool at the world origin and a button beside it, and a dialog (drawn below both) with one button far away.</summary>
    private static (PointerRig Rig, Scene S) Build()
    {
        var s = new Scene();
        var rig = PointerRig.Build(e =>
        {
            // The tool's order of 20 and the button's canvas at 10 both lie above the dialog's
            // canvas at 5, so when they get no press it is the open dialog that holds them back,
            // not something drawn over them.
            s.Tool = Tool(e, "tool", 0, 0, order: 20);
            s.Under = PointerRig.Button(e, "under", Canvas(e, 10), x: 400, y: 0);
            var dialogCanvas = Canvas(e, 5);
            s.Dialog = e.CreateObject("Dialog", dialogCanvas);
            // A child of the dialog object, and that is what puts it inside: it lies far from the
            // dialog's centre.
            s.Yes = PointerRig.Button(e, "yes", s.Dialog, x: -400, y: -300);
        });
        s.Under.Get<Button>()!.Click.AddListener(() => s.UnderClicks++);
        s.Yes.Get<Button>()!.Click.AddListener(() => s.YesClicks++);
        rig.Step();
        return (rig, s);
    }

    [Fact]
    public void While_a_dialog_is_open_only_what_lies_inside_it_takes_a_press()
    {
        var (rig, s) = Build();
        rig.Input.OpenDialog(s.Dialog);
        Assert.Same(s.Dialog, rig.Input.Dialog);

        rig.Tap(Px(0, 0));
        rig.Tap(Ui(400, 0));
        Assert.Empty(s.Tool.Get<Recorder>()!.Calls);
        Assert.Equal(0, s.UnderClicks);
        Assert.Null(rig.Input.FrontMostAt(Px(0, 0)));

        rig.Tap(Ui(-400, -300));
        Assert.Equal(1, s.YesClicks);

        rig.Input.CloseDialog(s.Dialog);
        Assert.Null(rig.Input.Dialog);
        // The same two taps as before, now with effect, which shows that they were aimed well and
        // that the dialog alone had stopped them.
        rig.Tap(Px(0, 0));
        rig.Tap(Ui(400, 0));
        Assert.Equal(["press", "release"], s.Tool.Get<Recorder>()!.Calls);
        Assert.Equal(1, s.UnderClicks);
    }

    [Fact]
    public void A_drag_running_when_the_dialog_opens_ends_there_with_its_release_and_gets_no_more_drags()
    {
        var (rig, s) = Build();
        var rec = s.Tool.Get<Recorder>()!;
        rig.Input.Down(Px(0, 0));
        rig.Step(3);
        // Of the three frames the first delivers the press and the other two a drag each.
        Assert.Equal(["press", "drag", "drag"], rec.Calls);

        rig.Input.OpenDialog(s.Dialog);
        // Read without a step in between: the release is delivered inside OpenDialog itself.
        Assert.Equal(["press", "drag", "drag", "release"], rec.Calls);
        Assert.Null(rig.Input.Captured);
        rig.Input.Move(Px(1, 1));
        rig.Step(3);
        rig.Input.Up(Px(1, 1));
        rig.Step();
        Assert.Equal(["press", "drag", "drag", "release"], rec.Calls);
    }

    [Fact]
    public void A_button_held_when_the_dialog_opens_is_not_clicked_at_its_release()
    {
        var (rig, s) = Build();
        rig.Input.Down(Ui(400, 0));
        rig.Step();
        rig.Input.OpenDialog(s.Dialog);
        // Released on the very point of the press, which would be a click had the dialog not
        // opened.
        rig.Input.Up(Ui(400, 0));
        rig.Step();
        Assert.Equal(0, s.UnderClicks);
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("deactivated")]
    [InlineData("destroyed")]
    public void The_dialog_below_holds_again_when_the_one_on_top_goes(string how)
    {
        var (rig, s) = Build();
        // A sibling of the first dialog, so the "yes" button lies outside it and must not react
        // while this one is on top.
        var top = rig.Engine.CreateObject("Top", s.Dialog.Parent);
        rig.Input.OpenDialog(s.Dialog);
        rig.Input.OpenDialog(top);
        Assert.Same(top, rig.Input.Dialog);
        rig.Tap(Ui(-400, -300));
        Assert.Equal(0, s.YesClicks);

        // Only "closed" tells the input about it. In the other two cases the input has to find out
        // by itself that its top dialog is inactive or gone.
        switch (how)
        {
            case "closed":
                rig.Input.CloseDialog(top);
                break;
            case "deactivated":
                top.SetActivation(false);
                break;
            default:
                rig.Engine.Destroy(top);
                break;
        }
        rig.Step();
        Assert.Same(s.Dialog, rig.Input.Dialog);
        rig.Tap(Ui(-400, -300));
        Assert.Equal(1, s.YesClicks);
        Assert.Empty(s.Tool.Get<Recorder>()!.Calls);
    }
}
