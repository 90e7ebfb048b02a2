/*
 * Tests DragCore through a real component, from the press and drag to the release and the glide
 * back. Open builds a camera, a Board and a Handle on a tool under a tray; the rig's pointer calls
 * reach Handle, which passes them to its core, and the core runs the script's rows against the
 * registered Board. The rows write to Board.Calls, so most tests compare that journal with the
 * tool's position and flags. Board.instance is static, so each fixture registers its Board in the
 * same place.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Stages;

/// <summary>A scene controller for the drag core's fixture: it registers itself and journals the rows' calls.</summary>
public sealed class Board : Component
{
    public static readonly Registration<Board> instance = new();

    public List<string> Calls { get; } = [];

    public bool flag;

    /// <summary>
    /// The board can be found only after its OnStart has run, which is why the tests run a frame
    /// after creating one.
    /// </summary>
    protected override void OnStart() => instance.Set(this);
}

/// <summary>A drag script over the core, as every scene writes one: its fields lent through <see cref="IDragState"/>.</summary>
public sealed class Handle : Component, IPointerHandler, IDragState
{
    public bool isStop;
    /// <summary>
    /// Through IDragState this is the Gliding flag: true from the release until the tool has
    /// landed, so the tests wait for it to turn false.
    /// </summary>
    public bool isDone;
    public Vector3 startPos;
    public DragScript<Board, StageTool> script = DragCoreTests.Script(ReturnGlide.Tool);

    private DragCore<Board, StageTool>? core;

    bool IStageLock.StageLocked { get => isStop; set => isStop = value; }

    bool IDragState.Gliding { get => isDone; set => isDone = value; }

    Vector3 IDragState.ReturnPoint { get => startPos; set => startPos = value; }

    StageTool IDragState.Tool => Core.Tool;

    /// <summary>
    /// The core is built on first use and takes the script as it is then. A test's own script must
    /// be assigned before that; a later change of the field has no effect on the core.
    /// </summary>
    private DragCore<Board, StageTool> Core => core ??= new(this, Board.instance, script, DragRowTool.Parts);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}

/// <summary>
/// The drag script core every scene's drag script is made of: the return glide in each space and speed,
/// the stage lock, hold buttons that stay in place, the controller read once and dropped with its scene.
/// A fixture of three objects: a camera, the controller and one tool under a (scaled) parent.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class DragCoreTests
{
    /// <summary>
    /// A tool named "tool" with tag "grip" gives "click", "press", "press by tag" on a press, and
    /// "press flagged" as well while the board's flag is set. OnPress writes "click" before the
    /// rows run.
    /// </summary>
    public static DragScript<Board, StageTool> Script(ReturnGlide glide, bool lockedReleaseRuns = false) => new(
        [
            new("tool", static (b, t) => { b.Calls.Add("press"); t.SetPulse(false); }),
            new("grip", static (b, t) => b.Calls.Add("press by tag"), By: MatchBy.Tag),
            new("tool", static (b, t) => b.Calls.Add("press flagged"), static b => b.flag),
        ],
        [new("tool", static (b, t) => b.Calls.Add("release"))])
    {
        Glide = glide,
        OnPress = static (b, t, pointer) => b.Calls.Add("click"),
        StayInPlace = ["button"],
        QuietsTurning = true,
        LockedReleaseRuns = lockedReleaseRuns,
    };

    private sealed record Fixture(SceneRig Rig, Board Board, Handle Handle)
    {
        public SceneObject Tool => Handle.Object;
    }

    private static Fixture Open(DragScript<Board, StageTool>? script = null, string name = "tool", float parentScale = 1f)
    {
        Board? board = null;
        Handle? handle = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.LocalPosition = new Vector3(0f, 0f, -10f);
                cam.Add<Camera>().IsMain = true;
                board = e.CreateObject("Controller").Add<Board>();
                var tray = e.CreateObject("tray");
                // The tray is off the origin, so the tool's local and world positions differ and a
                // mix-up of the two spaces shows.
                tray.LocalPosition = new Vector3(1f, -1f, 0f);
                tray.LocalScale = new Vector3(parentScale, parentScale, 1f);
                var tool = e.CreateObject(name, tray);
                tool.Tag = "grip";
                tool.Add<SpriteRenderer>();
                // The size is divided by the parent's scale to keep the trigger 1 by 1 in the
                // world: at scale 0.01 it is 100 by 100 locally.
                tool.Add<BoxTrigger>().Size = new Vector2(1f, 1f) / parentScale;
                tool.Add<ScaleHelper2>().FinalScale = new Vector3(1.1f, 1.1f, 0f);
                tool.Add<RotateHelper>().FinalScale = new Vector3(0f, 0f, 10f);
                handle = tool.Add<Handle>();
                if (script is not null)
                {
                    handle.script = script;
                }
            })],
        });
        engine.Start();
        var rig = new SceneRig(engine);
        rig.Frames(1);
        return new Fixture(rig, board!, handle!);
    }

    /// <summary>
    /// The number is the distance covered in one frame, in the glide's own space. The local glide
    /// moves 700 a second, which is 14 in a frame of 0.02 seconds.
    /// </summary>
    public static TheoryData<string, float> Glides => new()
    {
        { "tool", 0.2f },
        { "quick", 0.3f },
        { "local", 700f * 0.02f },
    };

    [Theory]
    [MemberData(nameof(Glides))]
    public void A_released_tool_glides_back_to_its_press_point_at_its_speed_in_its_space_and_lands_exactly(string kind, float perFrame)
    {
        var glide = kind switch { "tool" => ReturnGlide.Tool, "quick" => ReturnGlide.Quick, _ => ReturnGlide.Local };
        // Under a parent at scale 0.01 the local glide covers 100 times the world distance.
        var f = Open(Script(glide), parentScale: glide.Space == GlideSpace.Local ? 0.01f : 1f);
        var pressedAt = f.Tool.LocalPosition;
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(f.Tool.WorldPosition + new Vector3(2.5f, 1.5f, 0f), 5);
        f.Rig.Release();
        Assert.True(f.Handle.isDone);
        var distance = Vector3.Distance(f.Tool.LocalPosition, pressedAt);
        var frames = f.Rig.FramesUntil(() => !f.Handle.isDone, 500);
        // A move of 2.5 by 1.5 is about 2.92 long, so it takes 15 frames at 0.2 and 10 at 0.3.
        // Under scale 0.01 it is about 292 locally, 21 frames at 14. The small subtraction keeps a
        // rounding error from adding a frame when the division comes out whole.
        Assert.Equal((int)MathF.Ceiling((distance / perFrame) - 1e-3f), frames);
        Assert.Equal(pressedAt, f.Tool.LocalPosition);
        Assert.Equal(["click", "press", "press by tag", "release"], f.Board.Calls);
    }

    /// <summary>
    /// "penknife" starts with "pen" but must not match: names are compared whole.
    /// </summary>
    [Theory]
    [InlineData("pen", true)]
    [InlineData("brush", true)]
    [InlineData("penknife", false)]
    public void A_row_for_several_tools_runs_for_each_of_its_names_and_no_other(string name, bool runs)
    {
        var script = new DragScript<Board, StageTool>([new("pen", static (b, t) => b.Calls.Add("shared")) { OrNames = ["brush"] }], []);
        var f = Open(script, name);
        f.Rig.Tap(f.Tool);
        Assert.Equal(runs, f.Board.Calls.Contains("shared"));
    }

    [Fact]
    public void A_press_during_the_glide_stops_it_and_makes_that_spot_the_new_goal()
    {
        var f = Open();
        var home = f.Tool.WorldPosition;
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(home + new Vector3(3f, 0f, 0f), 3);
        f.Rig.Release();
        // Five frames at 0.2 take back about 1 of the 3 units, so the tool is caught well short of
        // home.
        f.Rig.Frames(5);
        f.Rig.Press(f.Tool);
        var caught = f.Tool.WorldPosition;
        Assert.False(f.Handle.isDone);
        Assert.True(Vector3.Distance(caught, home) > 1f);
        f.Rig.Release();
        f.Rig.Frames(2);
        Assert.Equal(caught, f.Tool.WorldPosition);
        Assert.Equal(caught, f.Handle.startPos);
    }

    /// <summary>
    /// The lock stops movement, not the press rows, so the press entries are the same as for a free
    /// tool. Only the second case sets lockedReleaseRuns and expects "release" at the end.
    /// </summary>
    [Theory]
    [InlineData(false, false, "click|press|press by tag")]
    [InlineData(false, true, "click|press|press by tag")]
    [InlineData(true, false, "click|press|press by tag|press flagged")]
    public void A_locked_tool_is_pressed_but_neither_follows_nor_glides_and_its_release_runs_only_where_the_script_says(bool flag, bool lockedReleaseRuns, string pressCalls)
    {
        var f = Open(Script(ReturnGlide.Tool, lockedReleaseRuns));
        f.Board.flag = flag;
        f.Handle.isStop = true;
        var at = f.Tool.WorldPosition;
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(at + new Vector3(2f, 0f, 0f), 4);
        f.Rig.Release();
        f.Rig.Frames(3);
        Assert.Equal(at, f.Tool.WorldPosition);
        Assert.False(f.Handle.isDone);
        var expected = lockedReleaseRuns ? pressCalls + "|release" : pressCalls;
        Assert.Equal(expected, string.Join("|", f.Board.Calls));
    }

    [Fact]
    public void A_hold_button_stays_in_place_while_dragged_but_is_quieted()
    {
        var f = Open(name: "button");
        var tool = StageTool.Of(f.Tool)!;
        Assert.True(tool.IdlePulse!.Enabled);
        var at = f.Tool.WorldPosition;
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(at + new Vector3(1.5f, 0.5f, 0f), 3);
        Assert.Equal(at, f.Tool.WorldPosition);
        // The row that calls SetPulse(false) is for the name "tool" and does not run for "button",
        // so the pulse must have been stopped by the core itself.
        Assert.False(tool.IdlePulse.Enabled);
        Assert.False(tool.Turning!.Enabled);
    }

    [Fact]
    public void The_tool_parts_are_resolved_once_for_the_script_and_the_stage_models()
    {
        var f = Open();
        Assert.Same(StageTool.Of(f.Tool), StageTool.Of(f.Tool));
        Assert.Same(((IDragState)f.Handle).Tool, StageTool.Of(f.Tool));
        // The lock is set on the shared parts and read from the script's own field, which shows
        // that both work on one state.
        StageTool.Of(f.Tool)!.SetLocked(true);
        Assert.True(f.Handle.isStop);
    }

    [Fact]
    public void Once_the_controller_is_gone_a_press_reaches_no_row_until_another_registers()
    {
        var f = Open();
        f.Rig.Tap(f.Tool);
        var first = f.Board;
        f.Rig.Engine.Destroy(first.Object);
        f.Rig.Frames(1);
        // With no controller even "click" is left out, so the first board's journal still holds
        // only the four entries of the first tap.
        f.Rig.Tap(f.Tool);
        Assert.Equal(["click", "press", "press by tag", "release"], first.Calls);
        Assert.False(f.Handle.isDone && f.Tool.WorldPosition != f.Handle.startPos);

        // The same Handle must find the new board, so its core may not hold on to the old one.
        var second = f.Rig.Engine.CreateObject("Controller2").Add<Board>();
        f.Rig.Frames(1);
        f.Rig.Tap(f.Tool);
        Assert.Equal(["click", "press", "press by tag", "release"], second.Calls);
        Assert.Equal(4, first.Calls.Count);
    }

    [Fact]
    public void Following_the_pointer_and_gliding_back_allocate_nothing()
    {
        var f = Open();
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(f.Tool.WorldPosition + new Vector3(4f, 0f, 0f), 2);
        f.Rig.Release();
        f.Rig.Frames(2);
        // Warm up as the zero-allocation test does: the first calls of a path are compiled and counted.
        for (var i = 0; i < 100; i++)
        {
            f.Handle.OnPointerDrag();
            f.Handle.OnPointerRelease();
            f.Rig.Engine.Step(0.02);
        }
        // The counter covers this thread only, so the drags and engine steps are called directly
        // on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // One drag step per frame, as the pointer router delivers them.
        for (var i = 0; i < 200; i++)
        {
            f.Handle.OnPointerDrag();
            f.Rig.Engine.Step(0.02);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.Handle.OnPointerRelease(); // its row writes the journal
        // The count is taken again after the release, so that only the two glide steps are
        // measured.
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Rig.Engine.Step(0.02);
        f.Rig.Engine.Step(0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two steps cover 0.4 of about 4 units, so the tool must still be gliding; otherwise the
        // zero above would come from a tool at rest.
        Assert.True(f.Handle.isDone);
    }
}
