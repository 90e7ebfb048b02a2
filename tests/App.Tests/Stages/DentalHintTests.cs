/*
 * Opens the dental scenes and checks which object the hint kit points at as a stage goes on. Open
 * starts a scene with a new store and a trace sink that drops its events, and a SceneRig then runs
 * frames, presses and taps. Several tests call a scene's own methods or routines directly, to
 * reach a later stage without playing up to it. HintKit.Current and the levels' Instance are
 * static, so they are read only after the scene has been opened.
 */
using Playcare.App.Scenes.Braces;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Stages;

/// <summary>The dental scenes as shipped show the hint kit's "next" mark on the first tool once it is armed.</summary>
public class DentalHintTests
{
    private sealed class NoTrace : ITraceSink
    {
        public void Record(in TraceEvent e)
        {
        }
    }

    /// <summary>
    /// Any name other than "level1" or "level2" falls to the last arm and opens level3.
    /// </summary>
    private static Engine Open(string scene) => scene switch
    {
        "level1" => ShippedScene.Open<level1>(scene, new KeyValueStore(), false, new NoTrace(), static (_, _) => { }),
        "level2" => ShippedScene.Open<level2>(scene, new KeyValueStore(), false, new NoTrace(), static (_, _) => { }),
        _ => ShippedScene.Open<level3>(scene, new KeyValueStore(), false, new NoTrace(), static (_, _) => { }),
    };

    [Theory]
    [InlineData("level1", "/pipeM")]
    [InlineData("level3", "/glue")]
    public void The_first_tool_is_marked_once_it_is_armed(string scene, string first)
    {
        var engine = Open(scene);
        var rig = new SceneRig(engine);
        var tool = rig.Find(first);
        rig.FramesUntil(() => tool.Get<BoxTrigger>()!.Enabled, 2000);
        // The wait ends as soon as the trigger is enabled; one more frame gives the kit time to
        // react to it.
        rig.Frames(1);
        Assert.Same(tool, HintKit.Current?.Pointing);
        Assert.True(rig.Get<SpriteRenderer>("/HintKit/nextMark").Enabled);
    }

    [Fact]
    public void The_cavity_scene_points_at_the_first_hole_to_tap_before_any_tool_comes()
    {
        var rig = new SceneRig(Open("level2"));
        rig.FramesUntil(() => HintKit.Current?.Pointing is not null, 500);
        Assert.Equal("/Holes/0", HintKit.Current!.Pointing!.Path);
    }

    [Fact]
    public void The_checkup_new_tooth_is_marked_when_it_comes_after_the_pull()
    {
        var rig = new SceneRig(Open("level1"));
        rig.Frames(1);
        var scene = level1.Instance!;
        var tooth = rig.Find("/teethN");
        // The pull itself is not played, so the test sets the new tooth by hand before it starts
        // the routine.
        scene.newTeeth = rig.Find("/TeethPick/tooth2");
        scene.StartRoutine(scene.teethNBlink());
        rig.FramesUntil(() => tooth.Get<BoxTrigger>()!.Enabled, 500);
        rig.Frames(1);
        Assert.Same(tooth, HintKit.Current?.Pointing);
    }

    [Fact]
    public void The_cavity_x_ray_tick_is_marked_once_the_lens_shows_it()
    {
        var rig = new SceneRig(Open("level2"));
        rig.Frames(1);
        var tick = rig.Find("/StageCanvas/tickBtn2");
        level2.Instance!.xRaymove();
        rig.Frames(2);
        Assert.True(tick.IsActiveInTree);
        Assert.Same(tick, HintKit.Current?.Pointing);
        Assert.True(rig.Get<SpriteRenderer>("/HintKit/nextMark").Enabled);
    }

    /// <summary>
    /// Tools that work on different things: while one is held, the mark is on one of its own targets (the
    /// check-up's four removers look alike on their trays; any of the pliers' candidate teeth may go next).
    /// </summary>
    [Theory]
    [InlineData("level1", "dotRemoverCome", "/dotremover", "/DustBlack/")]
    [InlineData("level1", "crackRemoverCome", "/crackRemover", "/Cracks/")]
    [InlineData("level1", "pluckerCome", "/plucker", "/Leaves/")]
    [InlineData("level1", "plasCome", "/plas", "/TeethPick/")]
    [InlineData("level2", "dotRemoverCome", "/dotremover", "/DustBlack/")]
    [InlineData("level2", "plasCome", "/plas", "/")]
    public void A_held_tool_is_marked_on_its_own_targets(string scene, string arrival, string toolPath, string targetsUnder)
    {
        var rig = new SceneRig(Open(scene));
        rig.Frames(1);
        // The cases use only these two scenes; a level3 case would open level3 and still look here
        // for level2's controller.
        Component controller = scene == "level1" ? level1.Instance! : level2.Instance!;
        // The arrival routine is looked up by name, so it must stay public, take no arguments and
        // return an IEnumerator; a rename shows only when the test runs.
        controller.StartRoutine((System.Collections.IEnumerator)controller.GetType().GetMethod(arrival)!.Invoke(controller, null)!);
        var tool = rig.Find(toolPath);
        rig.FramesUntil(() => HintKit.Current?.Pointing == tool, 2000);
        // The mark must still be on the tool 90 frames later, so a mark that only passes over it
        // fails.
        rig.Frames(90);
        Assert.Same(tool, HintKit.Current?.Pointing);

        rig.Press(tool);
        rig.Frames(2);
        var marked = HintKit.Current?.Pointing;
        Assert.NotNull(marked);
        Assert.NotSame(tool, marked);
        // For level2's plas the prefix is "/", which fits any root path, so that case rests on the
        // other checks: a different object whose trigger is enabled.
        Assert.StartsWith(targetsUnder, marked.Path, StringComparison.Ordinal);
        Assert.True(marked.Get<BoxTrigger>()!.Enabled, $"{marked.Path} is still to do");
        Assert.True(rig.Get<SpriteRenderer>("/HintKit/nextMark").Enabled);
    }

    [Fact]
    public void The_bulb_is_marked_only_while_a_tap_can_land_on_it()
    {
        var rig = new SceneRig(Open("level1"));
        rig.Frames(1);
        level1.Instance!.bpMoveFun();
        var bulb = rig.Find("/bp2");
        var collider = bulb.Get<BoxTrigger>()!;
        rig.FramesUntil(() => collider.Enabled, 200);
        rig.Frames(1);
        Assert.Same(bulb, HintKit.Current?.Pointing);

        // The tap disables the collider for a while; the mark must go with it and come back when
        // it is enabled again.
        rig.Tap(bulb);
        rig.Frames(2);
        Assert.False(collider.Enabled);
        Assert.Null(HintKit.Current?.Pointing);
        Assert.False(rig.Get<SpriteRenderer>("/HintKit/nextMark").Enabled);
        rig.FramesUntil(() => collider.Enabled, 200);
        rig.Frames(1);
        Assert.Same(bulb, HintKit.Current?.Pointing);
        Assert.Equal(1, level1.Instance!.bpPress);
    }
}
