using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>
/// What a child meets in the three dental scenes as shipped: every object a finger presses or drags is big
/// enough on a phone held sideways, where the view's height is the phone's 390 CSS px.
/// </summary>
public class DentalLayoutTests
{
    private const float PhoneHeight = 390f;
    private const float Finger = 30f;

    /// <summary>The hand's fingertip lies this far below its middle (half the hand's 90 px at 100 px a unit).</summary>
    internal const float Fingertip = 0.45f;

    /// <summary>Where the hint's fingertip is.</summary>
    internal static Vector2 Tip(SceneObject hint) => new(hint.WorldPosition.X, hint.WorldPosition.Y - Fingertip);

    /// <summary>The hint shown and its clip played for 80 frames: where its fingertip went, frame by frame.</summary>
    internal static List<Vector2> ClipTips(HeadlessHost host, string clip)
    {
        var hint = host.Engine.FindPath("/handIndi")!;
        hint.SetActivation(true);
        var animator = hint.Get<ClipAnimator>()!;
        animator.SetClip(clip);
        animator.PlayCurrent();
        var tips = new List<Vector2>();
        for (var i = 0; i < 80; i++)
        {
            host.Driver.RunFrames(1);
            tips.Add(Tip(hint));
        }
        return tips;
    }

    internal static HeadlessHost Host(string scene) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = scene, Store = new KeyValueStore() });

    private static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);

    [Theory]
    [InlineData("level1", typeof(level1DragTool))]
    [InlineData("level2", typeof(level2DragTool))]
    [InlineData("level3", typeof(level3DragTool))]
    public void Every_pressed_or_dragged_object_is_at_least_a_finger_across_on_a_phone(string scene, Type dragScript)
    {
        var host = Host(scene);
        var camera = host.Engine.Roots.SelectMany(All).Select(o => o.Get<Camera>()).Single(c => c is { IsMain: true })!;
        var cssPerUnit = PhoneHeight / (2f * camera.OrthographicSize);
        var pressed = host.Engine.Roots.SelectMany(All)
            .Where(o => o.Get<BoxTrigger>() is not null && o.Components.Any(c => c.GetType() == dragScript) && o.Get<UiRect>() is null)
            .ToList();
        Assert.NotEmpty(pressed);
        var small = pressed
            .Select(o =>
            {
                var size = o.Get<BoxTrigger>()!.Size;
                var scale = o.WorldScale;
                var shortSide = MathF.Min(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * cssPerUnit;
                return (o.Path, shortSide);
            })
            .Where(t => t.shortSide < Finger)
            .Select(t => $"{t.Path}: {t.shortSide:0.0} CSS px")
            .ToList();
        Assert.Empty(small);
    }

    /// <summary>The last tool of a run is put away before the level-up panel: from its place on the table it showed from under the panel.</summary>
    [Theory]
    [InlineData("level1", "/bp")]
    [InlineData("level3", "/hammer")]
    public void The_run_s_last_tool_leaves_the_table_before_the_level_up_panel(string scene, string tool)
    {
        var host = Host(scene);
        var walkthrough = WalkthroughRegistry.Discover(typeof(AppInfo).Assembly).Find(scene)!;
        Assert.True(walkthrough.Play(host.Driver));
        host.Driver.RunFrames(300);
        Assert.True(host.Engine.FindPath("/Canvas/levelUp")!.IsActiveInTree);
        var camera = host.Engine.Roots.SelectMany(All).Select(o => o.Get<Camera>()).Single(c => c is { IsMain: true })!;
        var halfWidth = camera.OrthographicSize * 16f / 9f;
        var x = host.Engine.FindPath(tool)!.WorldPosition.X - camera.Object.WorldPosition.X;
        Assert.True(MathF.Abs(x) > halfWidth + 1f, $"{tool} is at x {x}, on the screen (half width {halfWidth})");
    }

    /// <summary>A tool used over a picture is drawn over it: under the zoomed hole the cream vanished while it worked, under the x-ray the gel.</summary>
    [Theory]
    [InlineData("level2", "/cream", "/zoomInHole/cavity")]
    [InlineData("level2", "/gel", "/xRayImage")]
    public void A_tool_is_drawn_over_the_picture_it_works_on(string scene, string tool, string picture)
    {
        var host = Host(scene);
        var over = host.Engine.FindPath(tool)!.Get<SpriteRenderer>()!.SortingOrder;
        var under = host.Engine.FindPath(picture)!.Get<SpriteRenderer>()!.SortingOrder;
        Assert.True(over > under, $"{tool} at {over} is drawn under {picture} at {under}");
    }

    [Fact]
    public void The_cavity_spray_washes_the_slime_off_the_teeth_with_its_slider_and_none_is_left_at_its_end()
    {
        var host = Host("level2");
        host.Driver.RunFrames(1);
        var scene = level2.Instance!;
        var film = host.Engine.FindPath("/slimeFilm/film")!.Get<SpriteRenderer>()!;
        Assert.Equal(1f, film.Color.A);
        // The spray cleans none of the spots: drawn over them, the slime would hide them, and they would seem to come as it went.
        foreach (var spot in new[] { "/DustGreen/green1", "/DustBlack/black1" })
        {
            Assert.True(film.SortingOrder < host.Engine.FindPath(spot)!.Get<SpriteRenderer>()!.SortingOrder, $"the slime is drawn over {spot}");
        }
        for (var i = 0; i < 100; i++)
        {
            scene.sprayCollide2();
        }
        // The slime thins with the share of the steps done, as the slider, as far as a finished spot's fading.
        Assert.Equal(1f - (scene.statusSlider.Value * (1f - SpotStep.DoneAlpha)), film.Color.A, 5);
        Assert.InRange(film.Color.A, 0.2f, 0.8f);
        while (scene.fillValue > 0f)
        {
            scene.sprayCollide2();
        }
        Assert.Equal(0f, film.Color.A);
    }

    [Theory]
    [InlineData("level1", "/dotremover", "/dotremover/dotCollider")]
    [InlineData("level1", "/dirtremover", "/dirtremover/dirtCollider")]
    [InlineData("level1", "/crackRemover", "/crackRemover/crackCollider")]
    [InlineData("level1", "/swellRemover", "/swellRemover/swellCollider")]
    [InlineData("level1", "/plas", "/plas/plasCollider")]
    [InlineData("level2", "/plas", "/plas/plasCollider")]
    // The nozzle tools touch with their whole box; what works under the finger is their first child, where the effect plays.
    [InlineData("level1", "/shower", "/shower/showerSpray")]
    [InlineData("level1", "/stethoScope", "/stethoScope/stethoTip")]
    [InlineData("level2", "/cream", "/cream/creamSparkle")]
    [InlineData("level2", "/gel", "/gel/gelSparkle")]
    [InlineData("level2", "/spray2", "/spray2/spray2Sparkle")]
    [InlineData("level2", "/dirtremover", "/dirtremover/dirtCollider")]
    [InlineData("level2", "/dotremover", "/dotremover/dotCollider")]
    [InlineData("level2", "/dustRemover", "/dustRemover/dustCollider")]
    [InlineData("level3", "/glue", "/glue/glueCollider")]
    [InlineData("level3", "/holeTool", "/holeTool/holeCollider")]
    [InlineData("level3", "/nailTool", "/nailTool/nailCollider")]
    [InlineData("level3", "/spray2", "/spray2/sprayMist")]
    public void A_tool_that_works_at_its_tip_is_held_with_the_part_that_touches_under_the_finger(string scene, string tool, string contact)
    {
        var host = Host(scene);
        host.Driver.RunFrames(1);
        var obj = host.Engine.FindPath(tool)!;
        var tip = host.Engine.FindPath(contact)!;
        // The drag core holds child 0 under the finger: it must lie where the tool touches.
        Assert.True(Vector2.Distance(Flat(obj.GetChild(0).WorldPosition), Flat(tip.WorldPosition)) < 0.1f, $"{tool}'s first child is not at its tip");
        obj.Get<IDragState>()!.StageLocked = false;
        obj.Get<BoxTrigger>()!.Enabled = true;
        obj.WorldPosition = new Vector3(0f, -4.6f, 0f);
        host.Driver.RunFrames(1);
        host.Driver.PressOn(obj);
        var finger = new Vector3(0.5f, -2f, 0f);
        host.Driver.DragTo(finger, 10);
        Assert.True(obj.Get<IDragState>()!.Tool.HeldAtTip);
        Assert.True(Vector2.Distance(Flat(tip.WorldPosition), Flat(finger)) < 0.1f, $"{contact} at {tip.WorldPosition}, the finger at {finger}");
        host.Driver.Release();
    }

    /// <summary>
    /// The check-up's tools held by their working end have it under the finger from the press itself, before
    /// any move: pressed by the handle, the shower's head, the stethoscope's chest piece and the brush's bristles sat a finger's width
    /// above the finger until the first drag step.
    /// </summary>
    [Theory]
    [InlineData("/shower", "/shower/showerSpray")]
    [InlineData("/stethoScope", "/stethoScope/stethoTip")]
    [InlineData("/brush", "/brush/brushingB")]
    [InlineData("/plucker", "/plucker/pluckerCollider")]
    [InlineData("/plas", "/plas/plasCollider")]
    public void A_check_up_tool_has_its_working_end_under_the_finger_at_the_press(string tool, string contact)
    {
        var host = Host("level1");
        host.Driver.RunFrames(1);
        var obj = host.Engine.FindPath(tool)!;
        var tip = host.Engine.FindPath(contact)!;
        obj.Get<IDragState>()!.StageLocked = false;
        obj.Get<BoxTrigger>()!.Enabled = true;
        obj.WorldPosition = new Vector3(0f, -3f, 0f);
        host.Driver.RunFrames(1);
        var finger = new Vector3(0f, -3.2f, 0f);
        host.Driver.PressAtWorld(finger);
        Assert.True(Vector2.Distance(Flat(tip.WorldPosition), Flat(finger)) < 0.1f, $"{contact} at {tip.WorldPosition}, the finger at {finger}");
        host.Driver.Release();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
