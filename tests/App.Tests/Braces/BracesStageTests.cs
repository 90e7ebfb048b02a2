/*
 * Plays the glue, placing, hole and nail stages on the shipped scene and checks what each touch
 * and each stage end changes. A test opens its own rig and lets BracesSteps play the stages before
 * the one it is about, because a later tool is armed only after they end. Where a test calls a
 * scene method directly, no frame passes, so what it asserts next happened inside that call. Where
 * it drags or places a tool, each frame is one physics step. Coins and sounds add up over the
 * whole run, so later stages are compared with a value read just before them.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The braces run's stages on the shipped scene: the mask, placing, fade-in spot, take-off and rub stages.</summary>
public class BracesStageTests
{
    /// <summary>Keeps the first <paramref name="n"/> glue spots of the shipped scene, before any lifecycle step.</summary>
    private static Action<Engine, Scenes.Braces.level3> GlueSpots(int n) => (e, _) =>
    {
        // Runs as the rig's extra step, before the scene's lifecycle starts, so the stage sees
        // only the spots that are left.
        var holder = e.FindPath(BracesSteps.GlueSpots)!;
        while (holder.ChildCount > n)
        {
            // Taking the last child keeps the indices 0 to n - 1 of the others. The loop ends only
            // because Destroy lowers ChildCount at once.
            e.Destroy(holder.GetChild(holder.ChildCount - 1));
        }
    };

    /// <summary>
    /// The slider's value each time a glue spot's collider goes off: a touch switches its spot off before
    /// the progress rises, and the stage end switches the untouched spot off after the last rise.
    /// </summary>
    private static List<float> SliderAtSpotSwitches(BracesRig rig)
    {
        var shown = new List<float>();
        // Watch runs inside the call that caused the event, so the slider is read at the very
        // moment of the switch, before that call goes on to change it.
        rig.Watch = e =>
        {
            if (e.Kind == TraceKind.ColliderSwitch && !e.On && e.A.StartsWith(BracesSteps.GlueSpots + "/", StringComparison.Ordinal))
            {
                shown.Add(rig.Scene.statusSlider.Value);
            }
        };
        // The list is still empty here and fills while the test plays on.
        return shown;
    }

    /// <summary>
    /// The slider values expected at n switches: for n = 5 they are 0, 0.2, 0.4, 0.6 and 0.8.
    /// </summary>
    private static IEnumerable<float> Shares(int n) => Enumerable.Range(0, n).Select(k => k / (float)n);

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(20)]
    public void The_glue_stage_ends_one_spot_short_with_every_spot_painted(int n)
    {
        // With n = 2 the one touch switches its spot off at 0, the progress rises to 0.5, and the
        // stage end switches the other spot off at 0.5, which gives the shares 0 and 0.5.
        var rig = BracesRig.Open(extra: GlueSpots(n));
        var shown = SliderAtSpotSwitches(rig);
        rig.UntilArmed("/glue");
        for (var i = 0; i < n - 1; i++)
        {
            // Checked before each touch, so the single coin asserted later can only come from the
            // last of the n - 1 touches.
            Assert.Equal(0, rig.Coins);
            var spot = BracesSteps.GlueSpot(rig, i);
            rig.Scene.glueApply(spot);
            rig.Scene.glueApply(spot); // a counted spot changes nothing
            Assert.False(spot.Get<CircleTrigger>()!.Enabled);
        }
        // There are n entries for n - 1 touches, the extra one being the untouched spot. A
        // repeated call that counted would push the later shares up and fail here.
        Assert.Equal(Shares(n), shown, (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.Equal(1, rig.Coins);
        Assert.Equal(0f, rig.Scene.statusSlider.Value);
        Assert.False(rig.Find("/Canvas/statusSlider").IsActiveSelf);
        Assert.Equal(0f, rig.Scene.fillValue);
        // Includes the spot that was never touched: the stage end shows its paint and switches its
        // collider off.
        Assert.All(rig.Find(BracesSteps.GlueSpots).Children, spot =>
        {
            Assert.True(spot.IsActiveSelf && spot.Get<RevealMask>()!.Enabled);
            Assert.False(spot.Get<CircleTrigger>()!.Enabled);
        });
        Assert.True(rig.Tool("/glue").isStop);
        Assert.False(rig.Collider("/glue").Enabled);
        Assert.False(rig.Collider("/glue/glueCollider").Enabled);
        Assert.Equal(34f, rig.Find("/glue").LocalEuler.Z);
        Assert.Equal(1, rig.Plays("/ToolSounds/dropSound"));
        Assert.False(rig.Find("/ToolSounds/dropSound").Get<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_fitted_bracket_goes_at_once_sounds_0_1_s_later_and_the_next_slides_in_0_5_s_after()
    {
        var rig = BracesRig.Open();
        BracesSteps.Glue(rig);
        rig.FramesUntil(() => BracesSteps.Armed(rig, "/Brackets/0"));
        var bracket = rig.Find("/Brackets/0");
        // The press is what shows the drop place and turns its collider on; the contact needs
        // both.
        rig.Play.Press(bracket);
        var place = rig.Find("/BracketPlaces/place0");
        Assert.True(place.IsActiveSelf && rig.Collider("/BracketPlaces/place0").Enabled);
        rig.Play.DragTo(place.WorldPosition); // one frame: the contact starts in its physics step
        Assert.False(bracket.IsActiveSelf);
        Assert.True(rig.Tool("/Brackets/0").isStop);
        Assert.False(rig.Collider("/Brackets/0").Enabled);
        Assert.False(rig.Collider("/BracketPlaces/place0").Enabled);
        Assert.Equal(Rgba.White, place.Get<SpriteRenderer>()!.Color);
        // 0.1 s is five frames of 0.02 s after the contact frame: nothing yet after four, then the
        // sound and the count together on the fifth.
        rig.Frames(4);
        Assert.Equal((0, 0), (rig.Plays("/ToolSounds/itemDropSound2"), rig.Scene.itemDropCount));
        rig.Frames(1);
        Assert.Equal((1, 1), (rig.Plays("/ToolSounds/itemDropSound2"), rig.Scene.itemDropCount));
        // The 0.5 s run from the sound, which makes 25 frames: the next bracket is still hidden
        // after 24 and slides in on the next one.
        rig.Frames(24);
        Assert.False(rig.Find("/Brackets/1").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Brackets/1").IsActiveSelf);
        Assert.True(rig.Moving("/Brackets/1"));
        rig.Play.Release();
        Assert.True(place.IsActiveSelf); // a fitted piece's release runs nothing: its place stays shown
    }

    [Theory]
    [InlineData("/Brackets", 20, false)]
    [InlineData("/Wires", 19, true)]
    public void A_placing_stage_ends_at_its_last_piece_with_one_coin_a_burst_and_no_completion_sound(string pieces, int count, bool wires)
    {
        var rig = BracesRig.Open();
        BracesSteps.Glue(rig);
        // The wires are armed only once all twenty brackets are fitted.
        if (wires)
        {
            BracesSteps.Fit(rig, "/Brackets", 20, wires: false);
        }
        rig.FramesUntil(() => BracesSteps.Armed(rig, pieces + "/0"));
        // Earlier stages have already paid coins and played bursts, so only the difference from
        // here counts.
        var (coins, bursts, completions) = (rig.Coins, rig.Bursts(), rig.Plays("/Sounds/completionSound"));
        BracesSteps.Fit(rig, pieces, count - 1, wires);
        // Waiting for the last piece also lets the count of the one before it land, so the next
        // line shows that count - 1 pieces do not end the stage.
        rig.FramesUntil(() => BracesSteps.Armed(rig, $"{pieces}/{count - 1}"));
        Assert.Equal((coins, bursts), (rig.Coins, rig.Bursts()));
        if (wires)
        {
            rig.Scene.wirePlaceFun();
        }
        else
        {
            rig.Scene.itemPlaceFun2();
        }
        // The fitting is counted 0.1 s after the call, so the stage end shows only after these
        // five frames.
        rig.Frames(5);
        Assert.Equal((coins + 1, bursts + 1, completions), (rig.Coins, rig.Bursts(), rig.Plays("/Sounds/completionSound")));
        Assert.Equal((0, 0), (rig.Scene.itemDropCount, rig.Scene.wireCount));
        // Two seconds more show that the coin is not paid twice and give the next stage time to
        // arm its tool or first wire.
        rig.Frames(100);
        Assert.All(rig.Find(pieces).Children, p => Assert.False(p.IsActiveSelf));
        Assert.Equal(coins + 1, rig.Coins);
        var next = wires ? "/holeTool" : "/Wires/0";
        Assert.True(rig.Collider(next).Enabled, $"{next} armed after the stage");
    }

    [Theory]
    [InlineData("/holeTool", "/holeTool/holeCollider", "/HoleSpots/HoleSpot", 0.18f)]
    [InlineData("/nailTool", "/nailTool/nailCollider", "/NailSpots/NailSpot", 0.17f)]
    public void A_fade_in_spot_counts_at_its_first_contact_step_from_its_limit_or_less_and_never_above(string tool, string tip, string spots, float limit)
    {
        // Spot 0 keeps its shipped alpha, spot 1 starts exactly at the limit and spot 2 just above
        // it, 0.19 against 0.18 for the hole tool. The colors are set before the lifecycle starts.
        var rig = BracesRig.Open(extra: (e, _) =>
        {
            e.FindPath(spots + "1")!.Get<SpriteRenderer>()!.Color = Rgba.White.WithAlpha(limit);
            e.FindPath(spots + "2")!.Get<SpriteRenderer>()!.Color = Rgba.White.WithAlpha(limit + 0.01f);
        });
        BracesSteps.ToHoleTool(rig);
        if (tool == "/nailTool")
        {
            BracesSteps.Spots(rig, "/holeTool", "/HoleSpots", rig.Scene.holeToolRub);
        }
        rig.UntilArmed(tool);
        foreach (var i in new[] { 0, 1 })
        {
            // The tool is put in place directly, with no drag, so the single frame that follows is
            // the first contact step.
            rig.Over(tool, tip, spots + i);
            rig.Frames(1);
            Assert.Equal("Lock", rig.Find(spots + i).Tag);
            Assert.Equal(1f, rig.Alpha(spots + i));
            Assert.False(rig.Collider(spots + i).Enabled);
        }
        Assert.Equal(2, rig.Scene.toolCount);
        rig.Over(tool, tip, spots + "2");
        // After 200 frames of contact the alpha has passed 1, yet the spot keeps its starting tag
        // and is not counted. A spot starting too opaque would therefore hold up its stage, which
        // is why the scene check limits the starting alpha.
        rig.Frames(200);
        Assert.Equal("circle" + (tool == "/holeTool" ? "3" : "4"), rig.Find(spots + "2").Tag);
        Assert.True(rig.Alpha(spots + "2") > 1f);
        Assert.Equal(2, rig.Scene.toolCount);
    }

    [Fact]
    public void The_fade_in_progress_moves_a_fifth_of_the_way_per_contact_step_whatever_the_spots()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        rig.UntilArmed("/holeTool");
        var spot = rig.Find("/HoleSpots/HoleSpot0");
        for (var k = 1; k <= 12; k++)
        {
            rig.Scene.holeToolRub(spot);
            // Each step covers a fifth of what is left to 1: 0.2, then 0.36, then 0.488, and about
            // 0.931 after twelve.
            Assert.Equal(1f - MathF.Pow(0.8f, k), rig.Scene.fillValue, 5);
        }
        // The spot counted once, though the further steps on it went on raising the progress.
        Assert.Equal(1, rig.Scene.toolCount);
    }

    [Theory]
    [InlineData("/holeTool", "/HoleSpots/HoleSpot", 3)]
    [InlineData("/holeTool", "/HoleSpots/HoleSpot", 16)]
    [InlineData("/nailTool", "/NailSpots/NailSpot", 7)]
    [InlineData("/nailTool", "/NailSpots/NailSpot", 12)]
    public void A_held_spot_tool_rings_the_nearest_spot_still_to_do_which_shows_only_once_touched(string tool, string spots, int near)
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        if (tool == "/nailTool")
        {
            BracesSteps.Spots(rig, "/holeTool", "/HoleSpots", rig.Scene.holeToolRub);
        }
        rig.UntilArmed(tool);
        var spot = rig.Find(spots + near);
        // The spot is still invisible, so the ring is all that shows the player where it is.
        Assert.Equal(0f, rig.Alpha(spots + near));
        rig.Play.Press(rig.Find(tool));
        // The finger a little under the spot: the ring is on the spot, the finger not yet.
        rig.Play.DragTo(spot.WorldPosition + new Vector3(0f, -0.5f, 0f), 10);
        Assert.Same(spot, HintKit.Current?.Pointing);
        var ring = HintKit.Current!.nextMark.WorldPosition;
        Assert.Equal((spot.WorldPosition.X, spot.WorldPosition.Y), (ring.X, ring.Y));
        // Once done, the ring goes on to another spot.
        rig.Play.DragTo(spot.WorldPosition, 5);
        Assert.Equal(SpotStep.FinishedTag, spot.Tag);
        // The finger returns to the same point as before, so the ring can leave this spot only
        // because the spot is done, not because another is nearer.
        rig.Play.DragTo(spot.WorldPosition + new Vector3(0f, -0.5f, 0f), 3);
        Assert.NotSame(spot, HintKit.Current?.Pointing);
    }

    [Theory]
    [InlineData("/holeTool", "/HoleSpots/HoleSpot")]
    [InlineData("/nailTool", "/NailSpots/NailSpot")]
    public void A_fade_in_slider_shows_the_share_of_the_twenty_spots_done_not_the_progress_that_is_full_after_two(string tool, string spots)
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        // Taken as a delegate so that one loop can serve both tools.
        Action<SceneObject> rub = rig.Scene.holeToolRub;
        if (tool == "/nailTool")
        {
            BracesSteps.Spots(rig, "/holeTool", "/HoleSpots", rig.Scene.holeToolRub);
            rub = rig.Scene.nailToolRub;
        }
        rig.UntilArmed(tool);
        var coins = rig.Coins;
        for (var i = 0; i < 19; i++)
        {
            // Rubbing one spot on and on finishes it once; the slider stays at its share.
            for (var k = 0; k < 5; k++)
            {
                rub(rig.Find(spots + i));
            }
            // One spot is a twentieth: 0.05 after the first and 0.95 after the nineteenth, however
            // often each is rubbed.
            Assert.Equal((i + 1) / 20f, rig.Scene.statusSlider.Value, 5);
        }
        Assert.Equal(coins, rig.Coins);
        // A single step is enough to finish the last spot, and the stage pays its coin in that
        // same call.
        rub(rig.Find(spots + 19));
        Assert.Equal(coins + 1, rig.Coins);
    }

    [Fact]
    public void The_twentieth_spot_ends_the_hole_stage_while_the_tool_is_still_dragged()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        rig.UntilArmed("/holeTool");
        var coins = rig.Coins;
        var tool = rig.Find("/holeTool");
        rig.Play.Press(tool);
        for (var i = 0; i < 20; i++)
        {
            // The aim is worked out so that the tip, not the finger, lands on the spot.
            var aim = PlayerDriver.AimFor(tool.GetChild(0), rig.Find("/holeTool/holeCollider"), rig.Find($"/HoleSpots/HoleSpot{i}").WorldPosition);
            rig.Play.DragTo(aim, 3);
        }
        // The finger is still down, so everything asserted from here on comes from the stage end
        // and not from a release.
        Assert.True(rig.Play.Driver.IsHeld);
        Assert.Equal(coins + 1, rig.Coins);
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.True(rig.Tool("/holeTool").isStop);
        Assert.False(rig.Collider("/holeTool").Enabled);
        Assert.Equal(new Vector3(0f, 0f, 15f), tool.LocalEuler);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), tool.LocalScale);
        var held = tool.WorldPosition;
        // The finger moves on by 2 units, but the tool no longer follows: after these 23 frames it
        // lies at its parking place.
        rig.Play.DragTo(held + new Vector3(2f, 0f, 0f), 3);
        rig.Frames(20);
        Assert.Equal(new Vector3(0f, -4.72f, 0f), tool.LocalPosition);
        rig.Play.Release();
    }
}
