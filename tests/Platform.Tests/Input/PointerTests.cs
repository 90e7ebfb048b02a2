using System.Numerics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

public class PointerTests
{
    // "a" comes before "b" in scene order; both cover the pressed point.
    [Theory]
    [InlineData(0, 0f, 0, 0f, "b")]   // all equal: the later in scene order
    [InlineData(1, 0f, 0, 0f, "a")]   // higher sorting order
    [InlineData(0, 0f, 1, 0f, "b")]
    [InlineData(0, -1f, 0, 0f, "a")]  // smaller z is nearer
    [InlineData(0, 0f, 0, -1f, "b")]
    [InlineData(2, 5f, 1, -5f, "a")]  // sorting order decides before z
    public void The_front_most_candidate_takes_the_press(int orderA, float zA, int orderB, float zB, string expected)
    {
        SceneObject a = null!, b = null!;
        var rig = Build(e =>
        {
            a = Tool(e, "a", 0, 0, orderA, zA);
            b = Tool(e, "b", 0.3f, 0, orderB, zB);
        });
        rig.Input.Down(Px(0.1f, 0));
        rig.Step();

        var winner = expected == "a" ? a : b;
        var loser = expected == "a" ? b : a;
        Assert.Same(winner, rig.Input.Captured);
        Assert.Equal(["press"], winner.Get<Recorder>()!.Calls);
        Assert.Empty(loser.Get<Recorder>()!.Calls);
    }

    [Theory]
    [InlineData(10, 5, "button")]
    [InlineData(5, 10, "tool")]
    [InlineData(5, 5, "button")] // equal order and z: the canvas comes later in scene order
    public void A_ui_graphic_ranks_by_its_canvas_order_against_sprite_colliders(int canvasOrder, int toolOrder, string expected)
    {
        SceneObject tool = null!, button = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "tool", 0, 0, toolOrder);
            button = PointerRig.Button(e, "button", Canvas(e, canvasOrder));
        });
        Assert.Same(expected == "tool" ? tool : button, rig.Input.FrontMostAt(Px(0, 0)));
        rig.Tap(Px(0, 0));
        Assert.Equal(expected == "button" ? button : null, rig.Input.Selected);
        Assert.Equal(expected == "tool" ? ["press", "release"] : [], tool.Get<Recorder>()!.Calls);
    }

    public enum Ranking
    {
        CanvasOrder,
        NearestCanvasDecides,
        SwitchedOffCanvasPassesOn,
        OwnRendererDecides,
    }

    // A tool of order 5 and a button under a canvas of order 9; the cases change what ranks the button.
    [Theory]
    [InlineData(Ranking.CanvasOrder, "button")]
    [InlineData(Ranking.NearestCanvasDecides, "tool")]     // an inner canvas of order 1
    [InlineData(Ranking.SwitchedOffCanvasPassesOn, "button")] // the same inner canvas, switched off
    [InlineData(Ranking.OwnRendererDecides, "button")]     // outer canvas 0, but a picture-less renderer of order 20 on the button
    public void The_pointer_reaches_what_is_drawn_on_top(Ranking ranking, string expected)
    {
        SceneObject tool = null!, button = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "tool", 0, 0, order: 5);
            tool.Get<SpriteRenderer>()!.Sprite = new SpriteAsset("t");
            var outer = Canvas(e, order: ranking == Ranking.OwnRendererDecides ? 0 : 9);
            var parent = outer;
            if (ranking is Ranking.NearestCanvasDecides or Ranking.SwitchedOffCanvasPassesOn)
            {
                parent = e.CreateObject("inner", outer);
                var inner = parent.Add<Canvas>();
                inner.SortingOrder = 1;
                inner.Enabled = ranking == Ranking.NearestCanvasDecides;
            }
            button = PointerRig.Button(e, "button", parent);
            if (ranking == Ranking.OwnRendererDecides)
            {
                button.Add<SpriteRenderer>().SortingOrder = 20;
            }
        });
        var list = new RenderList();
        list.Build(rig.Engine);
        var topDrawn = -1;
        foreach (var it in list.Items)
        {
            if (it.ObjectId == (int)tool.Id || it.ObjectId == (int)button.Id)
            {
                topDrawn = it.ObjectId;
            }
        }

        var front = rig.Input.FrontMostAt(Px(0, 0));
        Assert.Same(expected == "tool" ? tool : button, front);
        Assert.Equal((int)front!.Id, topDrawn);
    }

    [Fact]
    public void A_collider_without_a_pointer_handler_cannot_steal_the_press()
    {
        SceneObject tool = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "tool", 0, 0, order: 1);
            var tip = e.CreateObject("target");
            tip.Add<SpriteRenderer>().SortingOrder = 9;
            tip.Add<CircleTrigger>().Radius = 2;
        });
        rig.Input.Down(Px(0, 0));
        rig.Step();
        Assert.Same(tool, rig.Input.Captured);
    }

    [Fact]
    public void A_locked_tool_with_its_collider_off_gets_no_press_and_the_one_behind_does()
    {
        SceneObject locked = null!, behind = null!;
        var rig = Build(e =>
        {
            behind = Tool(e, "behind", 0, 0, order: 0);
            locked = Tool(e, "locked", 0, 0, order: 5);
            locked.Get<BoxTrigger>()!.Enabled = false;
        });
        rig.Input.Down(Px(0, 0));
        rig.Step();
        Assert.Empty(locked.Get<Recorder>()!.Calls);
        Assert.Same(behind, rig.Input.Captured);
    }

    [Fact]
    public void Drag_comes_every_frame_from_the_frame_after_the_press_whether_or_not_the_pointer_moves()
    {
        SceneObject tool = null!;
        var rig = Build(e => tool = Tool(e, "tool", 0, 0));
        rig.Input.Down(Px(0, 0));
        rig.Step();
        var pressFrame = rig.Engine.Clock.Frame;
        rig.Step(2);
        rig.Input.Move(Px(3, 3)); // far off the collider: the drag still goes to the pressed object
        rig.Step();

        var rec = tool.Get<Recorder>()!;
        Assert.Equal([pressFrame + 1, pressFrame + 2, pressFrame + 3], rec.DragFrames);
        Assert.Equal(["press", "drag", "drag", "drag"], rec.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Release_reaches_the_pressed_object_wherever_the_pointer_is_even_after_its_collider_and_tag_changed(bool cancel)
    {
        SceneObject tool = null!;
        var rig = Build(e => tool = Tool(e, "tool", 0, 0));
        rig.Input.Down(Px(0, 0));
        rig.Step();
        var box = tool.Get<BoxTrigger>()!;
        box.Enabled = false;
        box.Enabled = true;
        box.Enabled = false;
        tool.Tag = "Lock";
        if (cancel)
        {
            rig.Input.Cancel();
        }
        else
        {
            rig.Input.Up(Px(-6, 4));
        }
        rig.Step();

        Assert.Equal("release", tool.Get<Recorder>()!.Calls[^1]);
        Assert.Null(rig.Input.Captured);
        rig.Step();
        Assert.Equal(1, tool.Get<Recorder>()!.Count("release"));
    }

    public enum Ending
    {
        DeactivateSelf,
        DeactivateParent,
        Destroy,
        DestroyInPressHandler,
    }

    [Theory]
    [InlineData(Ending.DeactivateSelf)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyInPressHandler)]
    public void Capture_ends_when_the_pressed_object_leaves_the_active_tree_and_never_resumes(Ending ending)
    {
        SceneObject parent = null!, tool = null!;
        var rig = Build(e =>
        {
            parent = e.CreateObject("parent");
            tool = Tool(e, "tool", 0, 0, parent: parent);
        });
        var rec = tool.Get<Recorder>()!;
        if (ending == Ending.DestroyInPressHandler)
        {
            rec.OnPress = () => rig.Engine.Destroy(tool);
        }
        rig.Input.Down(Px(0, 0));
        rig.Step();
        rig.Step();
        switch (ending)
        {
            case Ending.DeactivateSelf:
                tool.SetActivation(false);
                break;
            case Ending.DeactivateParent:
                parent.SetActivation(false);
                break;
            case Ending.Destroy:
                rig.Engine.Destroy(tool);
                break;
        }
        var callsAtEnd = rec.Calls.Count;
        rig.Step();
        tool.SetActivation(true);
        parent.SetActivation(true);
        rig.Step(2);
        rig.Input.Up(Px(0, 0));
        rig.Step();

        Assert.Equal(callsAtEnd, rec.Calls.Count);
        Assert.DoesNotContain("release", rec.Calls);
        Assert.Null(rig.Input.Captured);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_on_the_object_still_get_the_press()
    {
        SceneObject tool = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "tool", 0, 0);
            tool.Get<Recorder>()!.OnPress = () => throw new InvalidOperationException("boom");
            tool.Add<Recorder>();
        });
        rig.Input.Down(Px(0, 0));
        rig.Step();
        var recs = new List<Recorder>();
        tool.GetAll(recs);
        Assert.All(recs, r => Assert.Equal(["press"], r.Calls));
        Assert.Contains(rig.Engine.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("/tool", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pointer press")]
    [InlineData("pointer drag")]
    [InlineData("pointer release")]
    [InlineData("begin drag")]
    [InlineData("drag")]
    [InlineData("end drag")]
    public void A_handler_throwing_in_any_step_is_logged_naming_the_step_and_the_next_handler_still_gets_it(string step)
    {
        StepProbe first = null!, second = null!;
        var rig = Build(e =>
        {
            var item = PointerRig.Button(e, "item", Canvas(e));
            item.Add<BoxTrigger>().Size = new Vector2(200, 100);
            first = item.Add<StepProbe>();
            first.ThrowOn = step;
            second = item.Add<StepProbe>();
        });
        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(40, 0)); // past the drag threshold: a UI drag as well
        rig.Step(2);
        rig.Input.Up(Ui(40, 0));
        rig.Step();

        Assert.Contains(step, first.Calls);
        Assert.Contains(step, second.Calls);
        Assert.Contains(rig.Engine.Log.Lines, l => l.StartsWith($"InvalidOperationException in StepProbe.{step} on /Canvas/item: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void The_mouse_acts_as_touch_0_with_its_phases_and_an_ended_touch_is_counted_in_its_frame()
    {
        var rig = Build(_ => { });
        var seen = new List<string>();
        void Frame()
        {
            rig.Step();
            var i = rig.Input;
            seen.Add(i.TouchCount == 0 ? "none" : $"{i.GetTouch(0).Phase}:{i.IsHeld}:{i.PressedThisFrame}:{i.ReleasedThisFrame}");
        }

        rig.Input.Down(new Vector2(100, 100));
        Frame();
        Frame();
        rig.Input.Move(new Vector2(120, 100));
        Frame();
        Frame();
        rig.Input.Up(new Vector2(120, 100));
        Frame();
        Frame();
        rig.Input.Down(new Vector2(5, 5));
        Frame();
        rig.Input.Cancel();
        Frame();

        Assert.Equal(
            [
                "Began:True:True:False", "Stationary:True:False:False", "Moved:True:False:False", "Stationary:True:False:False",
                "Ended:False:False:True", "none", "Began:True:True:False", "Canceled:False:False:True",
            ],
            seen);
        Assert.Equal(new Vector2(5, 5), rig.Input.Position);
        rig.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Input.GetTouch(0));
    }

    [Fact]
    public void The_back_key_reads_true_only_in_the_frame_that_handles_it()
    {
        var seen = new List<bool>();
        var rig = Build(_ => { });
        rig.Input.Back();
        for (var i = 0; i < 3; i++)
        {
            rig.Step();
            seen.Add(rig.Input.BackPressed);
        }
        Assert.Equal([true, false, false], seen);
    }

    [Fact]
    public void Events_queued_between_frames_are_handled_in_the_next_frame_in_arrival_order()
    {
        SceneObject tool = null!;
        var rig = Build(e => tool = Tool(e, "tool", 0, 0));
        rig.Input.Down(Px(0, 0));
        rig.Input.Up(Px(0, 0));
        rig.Input.Down(Px(0, 0));
        Assert.False(rig.Input.IsHeld);
        rig.Step();
        Assert.Equal(["press", "release", "press"], tool.Get<Recorder>()!.Calls);
        Assert.True(rig.Input.IsHeld);
        Assert.True(rig.Input.ReleasedThisFrame);
    }

    [Fact]
    public void A_hidden_sprite_renderer_changes_nothing_for_the_press()
    {
        SceneObject tool = null!;
        var rig = Build(e =>
        {
            tool = Tool(e, "tool", 0, 0);
            tool.Get<SpriteRenderer>()!.Enabled = false;
        });
        rig.Input.Down(Px(0.2f, 0.2f));
        rig.Step();
        Assert.Same(tool, rig.Input.Captured);
    }
}

/// <summary>Records the name of every pointer and UI drag step it gets; throws in the one named.</summary>
public sealed class StepProbe : Component, IPointerHandler, IUiDragHandler
{
    public string? ThrowOn { get; set; }

    public List<string> Calls { get; } = [];

    public void OnPointerPress() => Hit("pointer press");

    public void OnPointerDrag() => Hit("pointer drag");

    public void OnPointerRelease() => Hit("pointer release");

    public void OnBeginDrag() => Hit("begin drag");

    public void OnDrag() => Hit("drag");

    public void OnEndDrag() => Hit("end drag");

    private void Hit(string step)
    {
        Calls.Add(step);
        if (step == ThrowOn)
        {
            throw new InvalidOperationException("boom");
        }
    }
}
