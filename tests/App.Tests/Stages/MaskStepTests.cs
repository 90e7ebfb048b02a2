/*
 * Checks the counting of mask spots with MaskStep and the counter that NameCounter keeps in an
 * object's name. Open builds a tool, a holder with the wanted number of spots and a hidden slider,
 * and hands them back in a Rig. Each test describes its stage in a MaskStage row and passes in its
 * touches one by one, with fill and counter as its own variables by reference, as a scene keeps
 * them between touches. The steps act at once, so no frame is run after Start. Most checks compare
 * the spots, slider, coins and tool before and after the touch that ends the stage.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>The mask step and the name counter on a tool, a holder of mask spots and a slider built in code.</summary>
public class MaskStepTests
{
    /// <summary>
    /// An empty component, there because StageKit takes a component as its owner.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private sealed class Rig
    {
        public required Engine Engine { get; init; }

        public required StageKit Kit { get; init; }

        public required StageTool Tool { get; init; }

        public required SceneObject Holder { get; init; }

        /// <summary>
        /// Raised by the coin callback given to the StageKit, so it tells how often a stage has
        /// paid.
        /// </summary>
        public int Coins { get; set; }

        /// <summary>
        /// The index is the order of the holder's children, which is the order in which the spots
        /// were made.
        /// </summary>
        public SceneObject Spot(int i) => Holder.GetChild(i);

        /// <summary>
        /// Numbers the new spot by the present child count, so a holder of three gets spot3.
        /// </summary>
        public SceneObject AddSpot() => MakeSpot(Engine, Holder, Holder.ChildCount);
    }

    /// <summary>
    /// Makes an untouched spot for a painting stage: its mask is off, so nothing shows, and its
    /// trigger is on, so it can still be counted.
    /// </summary>
    private static SceneObject MakeSpot(Engine e, SceneObject holder, int i)
    {
        var spot = e.CreateObject($"spot{i}");
        spot.SetParent(holder, keepWorld: false);
        spot.Tag = "mask";
        spot.Add<RevealMask>().Enabled = false;
        spot.Add<CircleTrigger>();
        return spot;
    }

    private static Rig Open(int spots)
    {
        Rig? rig = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                var sliderObject = e.CreateObject("slider");
                var slider = sliderObject.Add<Slider>();
                // The slider starts hidden, so a test can tell that a counted touch has shown it.
                sliderObject.SetActivation(false);
                var host = e.CreateObject("controller").Add<Host>();
                var tool = e.CreateObject("glue");
                tool.Add<BoxTrigger>();
                var holder = e.CreateObject("spots");
                for (var i = 0; i < spots; i++)
                {
                    MakeSpot(e, holder, i);
                }
                // The kit needs the coin callback and the Rig needs the kit, so the callback goes
                // through this variable, which is set one line later. That works because no coin
                // is paid while the kit is being built.
                Rig? self = null;
                var kit = new StageKit(host, slider, new HandHint(e.CreateObject("hand")), new Celebration(e, [], null), () => self!.Coins++);
                self = rig = new Rig { Engine = e, Kit = kit, Tool = StageTool.Of(tool)!, Holder = holder };
            })],
        });
        engine.Start();
        return rig!;
    }

    /// <summary>
    /// The painting stage most tests start from. Those that wipe or only count change it using a
    /// with expression.
    /// </summary>
    private static MaskStage Glue(Rig rig, MaskProgress progress = MaskProgress.FillValue) =>
        new(new ToolStage(rig.Tool), new MaskSpots(rig.Holder), MaskSpotState.Painted) { Progress = progress };

    /// <summary>
    /// The stage ends at the spot count minus one, but not before the first touch: 5 spots end at
    /// touch 4, 2 at touch 1, and a single spot at touch 1 rather than at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    public void A_mask_stage_ends_one_spot_short_of_all_and_paints_the_untouched_one(int spots, int endTouch)
    {
        var rig = Open(spots);
        var row = Glue(rig);
        // The hint is shown first, so that the counted touch is seen to hide it.
        rig.Kit.Hint.Show();
        var fill = 0f;
        var counter = 0;
        for (var touch = 1; touch < endTouch; touch++)
        {
            Assert.False(MaskStep.Step(rig.Kit, row, rig.Spot(touch - 1), ref fill, ref counter));
            // After touch 3 of 5 the slider stands at 0.6. The value is a sum of float shares,
            // hence the rounding to five places.
            Assert.Equal(touch / (float)spots, rig.Kit.Slider.Value, 5);
            Assert.True(rig.Kit.Slider.Object.IsActiveSelf);
            Assert.False(rig.Kit.Hint.Object.IsActiveSelf);
        }
        Assert.True(MaskStep.Step(rig.Kit, row, rig.Spot(endTouch - 1), ref fill, ref counter));
        // The counter keeps its value at the end, while the fill and the slider go back to 0.
        Assert.Equal(endTouch, counter);
        Assert.Equal((0f, 0f, false), (fill, rig.Kit.Slider.Value, rig.Kit.Slider.Object.IsActiveSelf));
        Assert.Equal(1, rig.Coins);
        Assert.False(rig.Tool.Collider!.Enabled);
        // Goes over the untouched spot as well: the end state paints it and switches its trigger
        // off like the others.
        for (var i = 0; i < spots; i++)
        {
            var spot = rig.Spot(i);
            Assert.True(spot.IsActiveSelf);
            Assert.True(spot.Get<RevealMask>()!.Enabled, $"spot {i} shows no glue");
            Assert.False(spot.Get<CircleTrigger>()!.Enabled);
        }
    }

    [Fact]
    public void A_spot_counts_once_and_the_share_follows_the_spots_the_holder_has_at_each_touch()
    {
        var rig = Open(3);
        var row = Glue(rig);
        var fill = 0f;
        var counter = 0;
        MaskStep.Step(rig.Kit, row, rig.Spot(0), ref fill, ref counter);
        // The second touch on the same spot changes neither the counter nor the share.
        Assert.False(MaskStep.Step(rig.Kit, row, rig.Spot(0), ref fill, ref counter));
        Assert.Equal((1, 1f / 3f), (counter, fill));
        // With a fourth spot the next touch adds 1/4 and not 1/3, giving 1/3 + 1/4. What was added
        // before is not worked out again.
        rig.AddSpot();
        MaskStep.Step(rig.Kit, row, rig.Spot(1), ref fill, ref counter);
        Assert.Equal(1f / 3f + 0.25f, fill);
        // Two of four spots are counted and the end would come at three, so no coin is due yet.
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void A_wipe_on_the_slider_alone_hides_what_it_touches_and_keeps_the_scene_float()
    {
        var rig = Open(4);
        var row = Glue(rig, MaskProgress.Slider) with { Reveals = false, EndState = MaskSpotState.Away };
        // A wipe starts from spots that show, so the masks are switched on before the first touch.
        new MaskSpots(rig.Holder).SetAll(MaskSpotState.ArmedToWipe);
        rig.Kit.Slider.Value = 0.5f; // a dropped stage's value stays and the next one adds to it
        var fill = 0f;
        var counter = 0;
        MaskStep.Step(rig.Kit, row, rig.Spot(2), ref fill, ref counter);
        Assert.False(rig.Spot(2).Get<RevealMask>()!.Enabled);
        Assert.True(rig.Spot(1).Get<RevealMask>()!.Enabled);
        Assert.Equal((0f, 0.75f), (fill, rig.Kit.Slider.Value));
        MaskStep.Step(rig.Kit, row, rig.Spot(0), ref fill, ref counter);
        Assert.Equal(1f, rig.Kit.Slider.Value);
        // The slider was already full after the second touch, as 0.5 + 0.25 + 0.25 is 1, yet the
        // stage ends only here, at the third of four spots. The count decides the end, not the
        // slider.
        Assert.True(MaskStep.Step(rig.Kit, row, rig.Spot(1), ref fill, ref counter));
        for (var i = 0; i < 4; i++)
        {
            Assert.False(rig.Spot(i).IsActiveSelf);
            Assert.False(rig.Spot(i).Get<RevealMask>()!.Enabled);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stage_may_keep_the_hint_and_its_tool_unlocked_and_add_its_own_effect_on_each_counted_spot(bool locks)
    {
        var rig = Open(3);
        var lockState = rig.Tool.Object.Add<LockFlag>();
        // The tool is taken again now that the lock is on the object, since the rig's own was made
        // before there was one.
        var tool = StageTool.Of(rig.Tool.Object)!;
        var touched = new List<string>();
        var row = new MaskStage(new ToolStage(tool) { LocksTool = locks }, new MaskSpots(rig.Holder), MaskSpotState.Away)
        {
            Short = 0,
            HidesHint = false,
            OnTouch = spot => touched.Add(spot.Name),
        };
        rig.Kit.Hint.Show();
        var fill = 0f;
        var counter = 0;
        MaskStep.Step(rig.Kit, row, rig.Spot(1), ref fill, ref counter);
        // The repeated touch must not call OnTouch again, which the list of three names below
        // shows. With a shortfall of 0 each of the three spots has to be touched.
        MaskStep.Step(rig.Kit, row, rig.Spot(1), ref fill, ref counter);
        MaskStep.Step(rig.Kit, row, rig.Spot(0), ref fill, ref counter);
        Assert.True(MaskStep.Step(rig.Kit, row, rig.Spot(2), ref fill, ref counter));
        Assert.Equal(["spot1", "spot0", "spot2"], touched);
        Assert.True(rig.Kit.Hint.Object.IsActiveSelf);
        // LocksTool decides about the lock alone; the tool's trigger goes off at the end in both
        // cases.
        Assert.Equal(locks, lockState.StageLocked);
        Assert.False(tool.Collider!.Enabled);
    }

    private sealed class LockFlag : Component, IStageLock
    {
        public bool StageLocked { get; set; }
    }

    /// <summary>
    /// The tool hangs under a tray at (5, 1), so the same point means two places: as a local point,
    /// (-3, 0.9) lies at (2, 1.9) in the world.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_placed_return_puts_the_tool_there_at_once_and_the_last_word_comes_after_the_coin(bool world)
    {
        var rig = Open(2);
        var tray = rig.Engine.CreateObject("tray");
        tray.LocalPosition = new Vector3(5f, 1f, 0f);
        rig.Tool.Object.SetParent(tray, keepWorld: false);
        var to = new Vector3(-3f, 0.9f, 0f);
        var said = new List<int>();
        // Finally notes the coins at the moment it runs, so the single 1 shows that it ran once
        // and after the coin was paid.
        var row = new MaskStage(
            new ToolStage(rig.Tool) { Back = world ? ToolReturn.PlaceWorld(to) : ToolReturn.PlaceLocal(to), Finally = () => said.Add(rig.Coins) },
            new MaskSpots(rig.Holder),
            MaskSpotState.Away)
        { Progress = MaskProgress.Slider };
        var fill = 0f;
        var counter = 0;
        Assert.True(MaskStep.Step(rig.Kit, row, rig.Spot(1), ref fill, ref counter));
        Assert.Equal(to, world ? rig.Tool.Object.WorldPosition : rig.Tool.Object.LocalPosition);
        // The tool is placed and not moved over time, so no position tween may be left on it.
        Assert.False(rig.Engine.Tweens.Has(rig.Tool.Object, TweenChannel.Position));
        Assert.Equal([1], said);
    }

    [Fact]
    public void A_touch_on_an_empty_holder_is_reported_and_counts_nothing()
    {
        var rig = Open(0);
        // The spot belongs to another parent and the stage's holder is empty, so there is no share
        // of the whole to add. The step logs an error that gives the spot's path.
        var stray = MakeSpot(rig.Engine, rig.Engine.CreateObject("elsewhere"), 0);
        var fill = 0f;
        var counter = 0;
        Assert.False(MaskStep.Step(rig.Kit, Glue(rig), stray, ref fill, ref counter));
        Assert.Equal((0, 0f), (counter, fill));
        Assert.Contains(rig.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("/elsewhere/spot0", StringComparison.Ordinal));
    }

    /// <summary>
    /// The end is the total minus the shortfall, but at least one touch: 6 - 2 is 4, 8 - 3 is 5,
    /// while 2 - 2 and 0 - 3 both end at touch 1. Without a Total of its own the stage takes the
    /// number of spots.
    /// </summary>
    [Theory]
    [InlineData(6, null, 2, 4)]
    [InlineData(2, null, 2, 1)]
    [InlineData(8, 8, 3, 5)]
    [InlineData(8, 0, 3, 1)]
    public void A_count_without_its_end_reaches_the_end_at_the_total_minus_the_shortfall_and_leaves_the_rest_to_the_scene(int spots, int? total, int shortfall, int endTouch)
    {
        var rig = Open(spots);
        // SpentByCaller lets a spot count although its trigger is already off, as the loop below
        // leaves it.
        var row = Glue(rig, MaskProgress.None) with { Reveals = false, Short = shortfall, Total = total is { } t ? () => t : null, SpentByCaller = true };
        new MaskSpots(rig.Holder).SetAll(MaskSpotState.ArmedToWipe);
        var fill = 0f;
        var counter = 0;
        for (var touch = 1; touch <= endTouch; touch++)
        {
            rig.Spot(touch - 1).Get<CircleTrigger>()!.Enabled = false; // the caller spends the spot first
            // Count is given no kit here, so there is no slider to move or coin to pay, and it
            // reports the end through its result.
            Assert.Equal(touch == endTouch, MaskStep.Count(null, row, rig.Spot(touch - 1), ref fill, ref counter));
            Assert.False(rig.Spot(touch - 1).Get<RevealMask>()!.Enabled);
            Assert.False(rig.Spot(touch - 1).Get<CircleTrigger>()!.Enabled);
        }
        Assert.Equal((endTouch, 0f, 0f), (counter, fill, rig.Kit.Slider.Value));
        // Reaching the end leaves the tool armed and pays nothing, because the scene does that
        // itself.
        Assert.True(rig.Tool.Collider!.Enabled);
        Assert.Equal(0, rig.Coins);
        if (endTouch < spots)
        {
            Assert.True(rig.Spot(endTouch).Get<RevealMask>()!.Enabled, "an untouched spot keeps its state until the scene's own end");
        }
    }

    /// <summary>
    /// The count lives in the object's name: a hit on "2" renames it to "3" and returns 3. Any
    /// count from 4 up is finished, so "7" gives 8 and is finished too.
    /// </summary>
    [Theory]
    [InlineData("0", 1, false)]
    [InlineData("2", 3, false)]
    [InlineData("3", 4, true)]
    [InlineData("7", 8, true)]
    public void The_name_counter_reads_raises_and_writes_the_count_and_finishes_at_the_fourth_hit(string name, int count, bool finished)
    {
        var rig = Open(1);
        rig.Holder.Name = name;
        var hits = NameCounter.Hit(rig.Holder);
        Assert.Equal((count, count.ToString(System.Globalization.CultureInfo.InvariantCulture), finished), (hits, rig.Holder.Name, NameCounter.IsFinished(hits)));
        NameCounter.Reset(rig.Holder);
        Assert.Equal("0", rig.Holder.Name);
    }

    /// <summary>
    /// A negative number is no count either, so "-2" goes to 1 and not to -1.
    /// </summary>
    [Theory]
    [InlineData("spots")]
    [InlineData("-2")]
    [InlineData("")]
    public void A_name_that_is_no_count_starts_from_0_with_a_warning_naming_the_object(string name)
    {
        var rig = Open(1);
        rig.Holder.Name = name;
        Assert.Equal(1, NameCounter.Hit(rig.Holder));
        Assert.Equal("1", rig.Holder.Name);
        Assert.Single(rig.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"\"{name}\"", StringComparison.Ordinal));
    }
}
