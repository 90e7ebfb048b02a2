/*
 * Drives the spa's stages by calling the controller's step methods directly with a tool and a
 * target, and checks what each stage leaves behind: tags, touch boxes, the status slider,
 * counters, sounds and places. Since the calls skip the player's path to a stage, a test first
 * sets by hand the state it needs, such as a strip's tag or an open box. A stage's end arms what
 * comes next, so tests that cover several stages must call them in playing order. Slides and waits
 * move only when the rig's clock is advanced. Where holding matters, the tool is pressed through
 * the rig's input first.
 */
using System.Numerics;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>
/// The spa's stages on the shipped scene files, driven the way the drag script drives them: one step-method
/// call per contact start (or per physics step of contact), on the simulated clock.
/// </summary>
public class SpaStageTests
{
    /// <summary>(scene, stage, its tool, its targets, the touch that ends it).</summary>
    public static TheoryData<string, string, string, string, int> CountingStages => new()
    {
        { "Level1", "soap", "/Soap", "/part2/SoapBubbles", 5 },
        { "Level1", "shower", "/shower", "/part2/WaterDrops", 4 },
        { "Level1", "towel", "/towel", "/part2/WaterDrops", 5 },
        { "Level1", "face mask", "/MaskSet/faceMask", "/part2/MaskSpots", 5 },
        { "Level1", "mask wash", "/shower", "/part2/MaskSpots", 5 },
        { "Level1", "wax", "/ThirdToolSet/waxTool", "/part2/WaxSpots", 4 },
        { "Level4Part2", "nail removal", "/FourthSet/DamageNailTool", "/part2/DamagedNail", 4 },
        { "Level4Part2", "oil", "/FifththSet/OilBottle", "/part2/OilDrops", 4 },
    };

    /// <summary>
    /// Turns a stage's name from the theory data into one call of its step method, standing for one
    /// contact. A name without a case throws, so a misspelt row fails instead of passing with
    /// nothing done.
    /// </summary>
    private static void Touch(Level1Manager s, string stage, SceneObject tool, SceneObject target)
    {
        switch (stage)
        {
            case "soap": s.SoapCollider(tool, target); break;
            case "shower": s.ShowerCollider(tool, target); break;
            case "towel": s.TowelCollider(tool, target); break;
            case "face mask": s.MaskCollider(tool, target); break;
            case "mask wash": s.MaskCollider2(tool, target); break;
            case "wax": s.WaxMaskCollider(tool, target); break;
            case "nail removal": s.RemovingNail(tool, target); break;
            case "oil": s.OilDropCollider(tool, target); break;
            default: throw new ArgumentException(stage);
        }
    }

    [Theory]
    [MemberData(nameof(CountingStages))]
    public void A_counting_stage_adds_a_share_per_target_and_ends_at_its_own_count(string scene, string stage, string tool, string targets, int endTouch)
    {
        var rig = SalonRig.Open(scene);
        var s = rig.Spa;
        var set = rig.Find(targets);
        // The slider's share is one part of the number of targets, while the end comes from the
        // row: the shower and the towel use the same drops, yet end at the 4th and the 5th touch.
        // A stage can therefore end before its slider would be full.
        var n = set.ChildCount;
        var toolObject = rig.Find(tool);
        for (var touch = 1; touch < endTouch; touch++)
        {
            Touch(s, stage, toolObject, set.GetChild(touch - 1));
            // The same target is touched again on purpose. The slider must still read touch / n
            // after both calls, so a repeated contact with a spent target adds nothing.
            Touch(s, stage, toolObject, set.GetChild(touch - 1));
            Assert.Equal(touch / (float)n, s.StatusSlider.Value, 5);
            Assert.True(s.StatusSlider.Object.IsActiveSelf);
            Assert.NotEqual("done", toolObject.Tag);
        }
        // The ending touch is made once and resets everything together: the tool is tagged and its
        // box shut, the slider is emptied and hidden, and the counter is back at 0 for the next
        // stage to count from.
        Touch(s, stage, toolObject, set.GetChild(endTouch - 1));
        Assert.Equal("done", toolObject.Tag);
        Assert.False(rig.Box(tool));
        Assert.Equal((0f, false), (s.StatusSlider.Value, s.StatusSlider.Object.IsActiveSelf));
        Assert.Equal(0, s.counter);
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
    }

    /// <summary>
    /// A tool pressed before its turn takes no press, but it wiggles a moment with the soft touch sound and is
    /// back at rest after; the tool whose turn it is takes the press and does not wiggle.
    /// </summary>
    [Fact]
    public void A_tool_pressed_before_its_turn_wiggles_with_a_sound_and_stays_unarmed()
    {
        var rig = SalonRig.Open("Level1");
        // Lets the second part's entry, 1 s after the start, go by before anything is pressed.
        rig.Seconds(1.1f);
        var towel = rig.Find("/towel");
        var rest = towel.LocalEuler;
        var touches = rig.Plays("/SoundsManagerr/TouchSound");
        rig.Play.Driver.PressAtWorld(towel.WorldPosition);
        rig.Frames(5);
        Assert.NotEqual(rest, towel.LocalEuler);
        Assert.Equal(touches + 1, rig.Plays("/SoundsManagerr/TouchSound"));
        // No capture means that the press was refused, although the towel answered it with a
        // wiggle and a sound. The soap below, whose turn it is, is captured and keeps its angle.
        Assert.Null(rig.Engine.Input.Captured);
        rig.Play.Driver.Release();
        rig.Seconds(0.5f);
        Assert.Equal(rest, towel.LocalEuler);
        Assert.False(rig.Box("/towel"));

        var soap = rig.Find("/Soap");
        var soapRest = soap.LocalEuler;
        rig.Play.Driver.PressAtWorld(soap.WorldPosition);
        rig.Frames(5);
        Assert.Same(soap, rig.Engine.Input.Captured);
        Assert.Equal(soapRest, soap.LocalEuler);
        rig.Play.Driver.Release();
    }

    [Fact]
    public void The_soap_arms_the_shower_which_keeps_no_lock_and_the_towel_is_put_away_locked()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        foreach (var bubble in rig.Find("/part2/SoapBubbles").Children)
        {
            s.SoapCollider(rig.Find("/Soap"), bubble);
        }
        Assert.True(rig.Box("/shower") && rig.Get<ScaleHelper2>("/shower").Enabled);
        Assert.True(rig.Find("/part2/WaterDrops").IsActiveSelf);
        Assert.False(rig.Find("/part2/DustLaye").IsActiveSelf);
        // The soaped bubbles keep their boxes on, because the shower's first turn still has to
        // touch them to wash them off. Any still showing are hidden when that turn ends, as
        // checked below.
        Assert.All(rig.Find("/part2/SoapBubbles").Children, b => Assert.True(b.Get<BoxTrigger>()!.Enabled));

        var drops = rig.Find("/part2/WaterDrops").Children;
        // Four drops end the shower's turn. The towel below needs five touches on the same drops,
        // so they have to stay usable after the shower.
        for (var i = 0; i < 4; i++)
        {
            s.ShowerCollider(rig.Find("/shower/showerCollider"), drops[i]);
        }
        // The shower must stay unlocked here because it has a second turn after the face mask. The
        // towel has no further turn and is locked, so that a release can't bring it back from its
        // resting place.
        Assert.False(rig.Get<Drag>("/shower").isStop);
        Assert.False(rig.Find("/shower/water").IsActiveSelf);
        Assert.All(rig.Find("/part2/SoapBubbles").Children, b => Assert.False(b.IsActiveSelf));
        Assert.True(rig.Box("/towel"));

        for (var i = 0; i < 5; i++)
        {
            s.TowelCollider(rig.Find("/towel"), drops[i]);
        }
        Assert.True(rig.Get<Drag>("/towel").isStop);
        rig.Seconds(SpaStages.TowelRestSeconds);
        Assert.Equal(SpaStages.TowelRest, rig.Find("/towel").WorldPosition);
        // Checked after the towel's time and the set's slide together: by then the mask set is in,
        // the soap is away and the mask spots are showing.
        rig.Seconds(SpaStages.SetSlideSeconds);
        Assert.Equal(SpaStages.MaskSetIn, rig.Find("/MaskSet").LocalPosition);
        Assert.Equal(SpaStages.SoapAway, rig.Find("/Soap").LocalPosition);
        Assert.True(rig.Find("/part2/MaskSpots").IsActiveSelf);
    }

    [Fact]
    public void The_face_mask_shows_whole_and_the_shower_comes_back_for_its_second_turn_2_s_later()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var spots = rig.Find("/part2/MaskSpots").Children;
        // The first turn isn't played here, so its mark is set by hand. The second turn must take
        // it off again, or the shower would still count as spent.
        rig.Find("/shower").Tag = "done";
        // One spot is left untouched, yet all of them must be revealed and touchable afterwards:
        // the stage's end completes the mask, and the wash needs each spot's box.
        for (var i = 0; i < spots.Count - 1; i++)
        {
            s.MaskCollider(rig.Find("/MaskSet/faceMask/maskToolCollider"), spots[i]);
        }
        Assert.All(spots, spot => Assert.True(spot.Get<RevealMask>()!.Enabled && spot.Get<BoxTrigger>()!.Enabled));
        Assert.False(rig.Box("/MaskSet/faceMask/maskToolCollider"));
        // Looks 0.04 s before the wait is over and again three frames later, which pins the second
        // turn to its time from both sides.
        rig.Seconds(SpaStages.SecondShowerWait - 0.04);
        Assert.False(s.isShowerTurn2);
        rig.Frames(3);
        Assert.True(s.isShowerTurn2);
        Assert.Equal("Untagged", rig.Find("/shower").Tag);
        Assert.True(rig.Box("/shower") && rig.Box("/shower/showerCollider"));
    }

    /// <summary>(stage, its tool, its targets, where the spent tool goes, whether that place is a world one).</summary>
    public static TheoryData<string, string, string, Vector3, bool> SpentToolsHeldAtTheEnd => new()
    {
        { "towel", "/towel", "/part2/WaterDrops", SpaStages.TowelRest, true },
        { "wax", "/ThirdToolSet/waxTool", "/part2/WaxSpots", SpaStages.WaxJarAway, false },
        { "mask wash", "/shower", "/part2/MaskSpots", SpaStages.ShowerAway, false },
    };

    /// <summary>
    /// A spent tool still held when its stage ends stays under the finger (locked, it no longer follows it)
    /// and goes to its place only once let go; a release then leaves it there. Sent while held, it slid away
    /// from under a finger still working with it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpentToolsHeldAtTheEnd))]
    public void A_spent_tool_held_at_its_stage_end_goes_only_once_let_go(string stage, string toolPath, string targets, Vector3 place, bool world)
    {
        var rig = SalonRig.Open("Level1");
        var tool = rig.Find(toolPath);
        // The tool's turn hasn't come, so its box is shut and a press would be refused. Opening it
        // by hand lets the finger really capture the tool before the stage is run.
        Pictures.SetCollider(tool.Get<BoxTrigger>(), true);
        rig.Play.Press(tool);
        rig.Frames(2);
        Assert.Same(tool, rig.Play.Engine.Input.Captured);
        var hit = rig.Find(targets).Children;
        for (var i = 0; i < hit.Count; i++)
        {
            Touch(rig.Spa, stage, tool, hit[i]);
        }
        // Taken after the stage has ended with the tool still captured. The wait that follows is
        // long enough for the whole slide, so a tool sent off too early would be seen to have
        // moved.
        var at = tool.WorldPosition;
        rig.Seconds(SpaStages.ToolSetSeconds + SalonRig.Step);
        Assert.Equal(at, tool.WorldPosition);

        rig.Play.Release();
        rig.Seconds(SpaStages.ToolSetSeconds + SalonRig.Step);
        // The towel's resting place is in world coordinates, the other two are relative to the
        // tool's parent, so the row says which position to compare.
        Assert.Equal(place, world ? tool.WorldPosition : tool.LocalPosition);
        Assert.True(rig.Get<Drag>(toolPath).isStop);
        // Thirty more frames would show a glide home begun by the release. The lock is what keeps
        // the tool at its new place.
        rig.Frames(30);
        Assert.Equal(place, world ? tool.WorldPosition : tool.LocalPosition);
    }

    /// <summary>The shower's water stops when the wash is done, while the finger still holds it: it sprayed on until the let-go.</summary>
    [Fact]
    public void The_shower_stops_spraying_when_the_wash_is_done_though_still_held()
    {
        var rig = SalonRig.Open("Level1");
        var shower = rig.Find("/shower");
        // Opened by hand so that the press is taken; the wash is then called directly, without
        // playing the stages before it.
        Pictures.SetCollider(shower.Get<BoxTrigger>(), true);
        rig.Play.Press(shower);
        rig.Frames(2);
        Assert.True(shower.GetChild(0).IsActiveSelf, "the held shower does not spray");
        foreach (var spot in rig.Find("/part2/MaskSpots").Children)
        {
            rig.Spa.MaskCollider2(shower, spot);
        }
        rig.Frames(2);
        // The finger must still hold the shower at this point, otherwise the water could have
        // stopped because of a release and the check below would prove nothing.
        Assert.Same(shower, rig.Play.Engine.Input.Captured);
        Assert.False(shower.GetChild(0).IsActiveSelf, "the shower still sprays after the wash");
    }

    /// <summary>The spent wax jar leaves the tray at its stage's end (it looked offered through the strips), locked so no release brings it back; the strip tool stays.</summary>
    [Fact]
    public void The_spent_wax_jar_leaves_the_tray_and_the_strip_tool_stays()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var tip = rig.Find("/ThirdToolSet/waxTool/waxToolCollider");
        var spots = rig.Find("/part2/WaxSpots").Children;
        // The contacts come from the jar's tip, a child object, but the tag, the lock and the
        // slide are checked on the jar itself.
        foreach (var spot in spots)
        {
            s.WaxMaskCollider(tip, spot);
        }
        Assert.Equal("done", rig.Find("/ThirdToolSet/waxTool").Tag);
        rig.Seconds(SpaStages.ToolSetSeconds + SalonRig.Step);
        Assert.Equal(SpaStages.WaxJarAway, rig.Find("/ThirdToolSet/waxTool").LocalPosition);
        Assert.True(rig.Get<Drag>("/ThirdToolSet/waxTool").isStop);
        Assert.True(rig.Box("/ThirdToolSet/stripHolder/stripTool"));
    }

    [Fact]
    public void A_laid_strip_turns_white_and_the_tool_comes_back_half_a_second_later_the_sixth_readies_the_rubbing()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var tool = rig.Find("/ThirdToolSet/stripHolder/stripTool");
        var strips = rig.Find("/part2/Strips").Children;
        for (var i = 0; i < strips.Count; i++)
        {
            // The step method is called without a press, so the tag that marks a strip as laid is
            // put on by hand.
            strips[i].Tag = "strip2";
            s.StripCollider(tool, strips[i]);
            Assert.Equal(Rgba.White, strips[i].Get<SpriteRenderer>()!.Color);
            // After each strip but the last, the tool is locked with its box shut until the wait
            // is over, so one contact can't lay two strips. The last strip brings no tool back; it
            // starts the rubbing.
            if (i < strips.Count - 1)
            {
                Assert.False(strips[i].Get<BoxTrigger>()!.Enabled);
                Assert.True(rig.Get<Drag>(tool.Path).isStop);
                rig.Seconds(SpaStages.NextStripWait - 0.02);
                Assert.False(rig.Box(tool.Path));
                rig.Frames(2);
                Assert.True(rig.Box(tool.Path) && !rig.Get<Drag>(tool.Path).isStop);
            }
        }
        // The count is back at 0, and the strips' boxes, shut one by one as they were laid, are
        // all open again: the rubbing needs to touch each of them.
        Assert.Equal(0, s.stripCouner);
        Assert.True(rig.Find("/SceneCanvas/RubText").IsActiveSelf);
        Assert.All(strips, strip => Assert.True(strip.Get<BoxTrigger>()!.Enabled && strip.GetChild(0).IsActiveSelf));
        // The strips' marks are arrows up, "pull": not drawn while the strips are still to be rubbed.
        Assert.All(strips, strip => Assert.False(strip.GetChild(0).Get<SpriteRenderer>()!.Enabled, $"{strip.Path}'s pull mark drawn before the rub"));
        // The rubbing finger's object appears only after two waits in a row, the one for hiding
        // the set and the one for the collider itself.
        rig.Seconds(SpaStages.HideSetWait + SpaStages.StripColliderWait + 0.04);
        Assert.True(rig.Find("/stripCollider").IsActiveSelf);
    }

    [Fact]
    public void A_strip_is_finished_at_the_contact_step_that_takes_its_rubbed_picture_past_0_98_by_0_01()
    {
        // Counts the steps by adding in float instead of dividing. With a step of 0.01 and a limit
        // of 0.98, exact sums would pass the limit at the 99th step, but rounding can shift that
        // by one, and adding up the same way keeps the test in line with the stage.
        var expected = 0;
        for (var a = 0f; a <= SpaStages.RubbedAbove; a += SpaStages.StripRubStep)
        {
            expected++;
        }
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var strip = rig.Find("/part2/Strips/2");
        strip.Tag = "strip2";
        strip.Get<SpriteRenderer>()!.Color = Rgba.White;
        // Shown by hand so that its hiding at the end can be noticed.
        strip.GetChild(0).SetActivation(true);
        var rubber = rig.Find("/stripCollider");
        for (var step = 1; step < expected; step++)
        {
            s.StripColliderr(rubber, strip);
        }
        // One step short, the strip is still touchable and its own picture has faded by 0.01 a
        // step. The next call finishes it: the strip's picture is gone, its second child is fully
        // white and the strip is counted once.
        Assert.True(strip.Get<BoxTrigger>()!.Enabled);
        Assert.Equal(1f - ((expected - 1) * 0.01f), rig.Alpha(strip.Path), 4);
        s.StripColliderr(rubber, strip);
        Assert.False(strip.Get<BoxTrigger>()!.Enabled);
        Assert.False(strip.GetChild(0).IsActiveSelf);
        Assert.Equal((0f, Rgba.White, 1), (rig.Alpha(strip.Path), strip.GetChild(1).Get<SpriteRenderer>()!.Color, s.applyCounter));
    }

    /// <summary>A strip rubbed part-way shows the shared ring part-filled on it, so a quick sweep says that it wants more.</summary>
    [Fact]
    public void A_strip_rubbed_part_way_shows_the_ring_filling_and_a_rubbed_down_one_clears_it()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var kit = HintKit.Current!;
        var strip = rig.Find("/part2/Strips/2");
        strip.Tag = "strip2";
        strip.Get<SpriteRenderer>()!.Color = Rgba.White;
        var rubber = rig.Find("/stripCollider");
        // Fifty steps of 0.01 bring the strip to about half, where the ring reads 6.
        for (var step = 0; step < 50; step++)
        {
            s.StripColliderr(rubber, strip);
        }
        Assert.Same(strip, kit.HoldingOn);
        Assert.Equal(6, kit.HoldLit);
        // The strip's box is shut when it is rubbed down, and that is what ends this loop; a strip
        // that never finished would keep it running.
        while (strip.Get<BoxTrigger>()!.Enabled)
        {
            s.StripColliderr(rubber, strip);
        }
        Assert.Null(kit.HoldingOn);
    }

    [Fact]
    public void Each_peel_shows_its_piece_and_sends_the_strip_off_and_part_two_loads_2_5_s_after_the_sixth()
    {
        var rig = SalonRig.Open("Level1");
        var s = rig.Spa;
        var strips = rig.Find("/part2/Strips").Children;
        // Read before the peeling, as the strip moves afterwards. It must leave along its own row,
        // with only its X taken from the shared end place.
        var row = strips[4].WorldPosition.Y;
        // Peeled from the last to the first, so piece i has to follow the strip's own index and
        // not the order of the taps. No time passes between the taps, so all the strips slide off
        // together.
        for (var i = strips.Count - 1; i >= 0; i--)
        {
            strips[i].Tag = "apl";
            s.StripClick(strips[i]);
            Assert.True(rig.Find($"/part2/Pieces/piece{i}").IsActiveSelf);
            Assert.Equal(SpaStages.PeeledScale, strips[i].LocalScale);
        }
        var sixth = rig.Now;
        rig.Seconds(SpaStages.PeelWait + SpaStages.PeelSeconds);
        Assert.Equal(new Vector3(SpaStages.PeelAwayX, row, 0f), strips[4].WorldPosition);
        rig.FramesUntil(() => rig.Engine.Scenes.ActiveName == SpaStages.PartTwoScene);
        // The scene is looked at once a frame, so the load may be noticed up to one step after 2.5
        // s; the 1e-4 on both sides allows for rounding in the clock.
        Assert.InRange(rig.Now - sixth, 2.5 - 1e-4, 2.5 + SalonRig.Step + 1e-4);
    }

    /// <summary>
    /// A tapped strip starts coming off at once, from where it lay: it turns up through its wait, not standing
    /// still until it slides away, and it leaves from its own place.
    /// </summary>
    [Fact]
    public void A_peeled_strip_moves_off_the_skin_from_the_tap_on()
    {
        var rig = SalonRig.Open("Level1");
        var strip = rig.Find("/part2/Strips").Children[2];
        var at = strip.WorldPosition;
        strip.Tag = "apl";
        rig.Spa.StripClick(strip);
        var turns = new List<float>();
        // Samples the turn every 0.3 s of the wait. Each sample must differ from the one before
        // it, so a strip that stands still for a while fails even if it turns later.
        for (var t = 0.1; t < SpaStages.PeelWait; t += 0.3)
        {
            rig.Seconds(0.3);
            turns.Add(strip.LocalEuler.Z);
        }
        Assert.True(turns.Zip(turns.Skip(1)).All(p => p.Second != p.First) && turns[0] != 0f, $"the strip's turn through its wait: {string.Join(", ", turns)}");
        // Through the wait the strip turns but keeps its X; the sideways move belongs to the slide
        // that follows.
        Assert.Equal(at.X, strip.WorldPosition.X, 3);
        rig.Seconds(SpaStages.PeelSeconds);
        Assert.True(strip.WorldPosition.X > at.X);
    }

    /// <summary>
    /// A peeled strip is gone wholly once its slide ends: its end lies in view on a screen held sideways, and
    /// the strip stayed lying there over the plant, behind the "Well done!" card.
    /// </summary>
    [Fact]
    public void A_peeled_strip_leaves_no_picture_behind_once_its_slide_ends()
    {
        var rig = SalonRig.Open("Level1");
        var strip = rig.Find("/part2/Strips").Children[5];
        strip.Tag = "apl";
        rig.Spa.StripClick(strip);
        // Half-way through the slide the strip's back must still be drawn, so that hiding it early
        // can't satisfy the check at the end.
        rig.Seconds(SpaStages.PeelWait + SpaStages.PeelSeconds / 2);
        Assert.True(strip.GetChild(1).Get<SpriteRenderer>()!.Enabled, "the strip's back is gone before it has left");
        rig.Seconds(SpaStages.PeelSeconds / 2 + 2 * SalonRig.Step);
        // An object counts as drawn when it is active in the tree and has an enabled renderer, so
        // hiding the strip by either means passes. Its children are checked too, because the
        // visible back is one of them.
        Assert.All(strip.Children.Append(strip), o => Assert.False(o.IsActiveInTree && o.Get<SpriteRenderer>() is { Enabled: true }, $"{o.Path} is still drawn at the slide's end"));
    }

    [Theory]
    [InlineData("Level4Part2", 5)]
    [InlineData("Level3", 10)]
    public void Cutting_and_filing_end_when_the_scene_s_nails_have_had_their_fourth_spot(string scene, int nails)
    {
        var rig = SalonRig.Open(scene);
        var s = rig.Spa;
        // In Level3 the nail part begins with a button and a wait; Level4Part2 goes straight to
        // the broken nail.
        if (scene == "Level3")
        {
            rig.Play.Driver.Click("/SceneCanvas/startNails");
            rig.Seconds(SpaStages.NailPartWait + SalonRig.Step);
        }
        foreach (var spot in rig.Find("/part2/DamagedNail").Children)
        {
            s.RemovingNail(rig.Find("/FourthSet/DamageNailTool"), spot);
        }
        var all = rig.Find("/part2/Nails").Children;
        Assert.Equal(nails, all.Count);
        Assert.All(all, nail => Assert.Equal(("0", true), (nail.Name, nail.GetChild(3).IsActiveSelf)));
        // The order matters: the cutter's end is what opens the filer's box, which is checked at
        // the start of each pass.
        foreach (var (tool, hit) in new (string, Action<SceneObject, SceneObject>)[] { ("/FourthSet/NailCutter", s.FingerNailCollider), ("/FourthSet/nailfiler", s.NailFilerCollider) })
        {
            Assert.True(rig.Box(tool));
            var before = all.Select(n => n.LocalScale.Y).ToArray();
            for (var i = 0; i < nails; i++)
            {
                for (var k = 0; k < 4; k++)
                {
                    // Checked before each hit, so the tool may be done only after the last one:
                    // the 20th with 5 nails, the 40th with 10.
                    Assert.NotEqual("done", rig.Find(tool).Tag);
                    hit(rig.Find(tool), all[i].GetChild(k));
                }
                // A nail's circle is hidden once its fourth spot is done. The cutter's last nail
                // is the exception, as finishing the cutting brings all the circles back for the
                // filer.
                Assert.Equal(i == nails - 1 && tool.EndsWith("NailCutter", StringComparison.Ordinal), rig.Find($"/part2/Circles/circle{i}").IsActiveSelf);
            }
            Assert.Equal("done", rig.Find(tool).Tag);
            Assert.False(rig.Box(tool));
            // Filing takes a fixed amount off each nail's height and cutting takes none. Below, a
            // value of 0 also tells that this was the cutter's pass, so FiledShorter must not be
            // 0.
            var shorter = tool.EndsWith("nailfiler", StringComparison.Ordinal) ? SpaStages.FiledShorter : 0f;
            Assert.All(Enumerable.Range(0, nails), i => Assert.Equal(before[i] - shorter, all[i].LocalScale.Y, 5));
            Assert.All(s.CutterCircles, c => Assert.Equal(shorter == 0f, c.IsActiveSelf));
            // The cut part stays away through the filing (a filed nail is short, not grown back); the cut spots are live again for the filer.
            Assert.All(all, nail => Assert.All(nail.Children, spot => Assert.Equal((true, true, shorter == 0f), (spot.IsActiveSelf, spot.Get<RevealMask>()!.Enabled, spot.Get<Trigger2D>()!.Enabled))));
            if (shorter == 0f)
            {
                // The names are back at "0" after the cutting, the same state the nails had before
                // it, so the filer's four spots are counted afresh.
                Assert.All(all, nail => Assert.Equal("0", nail.Name));
            }
        }
        // The end of the filing sends in the oil set and shows its drops, which begins the next
        // stage.
        rig.Seconds(SpaStages.ToolSetSeconds);
        Assert.Equal(SpaStages.SetIn, rig.Find("/FifththSet").WorldPosition);
        Assert.True(rig.Find("/part2/OilDrops").IsActiveSelf);
    }

    [Fact]
    public void The_massage_grows_by_0_005_a_step_ends_at_0_98_and_the_done_panel_follows_5_s_later()
    {
        // Counted in float as the stage adds it up. Here reaching the limit is enough, so the loop
        // uses less-than: 0.98 at 0.005 a step makes 196 steps in exact sums, and rounding may
        // shift that by one.
        var expected = 0;
        for (var v = 0f; v < SpaStages.MassageEndsAt; v += SpaStages.MassageStep)
        {
            expected++;
        }
        var rig = SalonRig.Open("Level4Part2");
        var s = rig.Spa;
        var hand = rig.Find("/FifththSet/handHolder/MassageHand");
        var area = rig.Find("/part2/DummyCollider");
        for (var step = 1; step < expected; step++)
        {
            s.MassageHandCollider(hand, area);
        }
        // One step before the end, the slider's value drives three pictures: the oil layer has it
        // as its alpha, while the wrinkles and the oil drops have what is left, for example 0.25
        // at a value of 0.75.
        var v1 = s.StatusSlider.Value;
        Assert.Equal((1f - v1, v1), (rig.Alpha("/part2/WrinkleLayer"), rig.Alpha("/part2/OilLayer")));
        Assert.Equal(1f - v1, rig.Alpha("/part2/OilDrops/oil3"));
        Assert.NotEqual("done", hand.Tag);
        s.MassageHandCollider(hand, area);
        Assert.Equal("done", hand.Tag);
        Assert.True(rig.Get<Drag>(hand.Path).isStop);
        Assert.False(rig.Find("/part2/WrinkleLayer").IsActiveSelf);
        var end = rig.Now;
        rig.FramesUntil(() => rig.Find("/SceneCanvas/LevelDonePanel").IsActiveSelf);
        // The panel is looked for once a frame, hence the extra step in the upper bound. By then
        // the win sound has played once and the set has left.
        Assert.InRange(rig.Now - end, 5.0 - 1e-4, 5.0 + SalonRig.Step + 1e-4);
        Assert.Equal(1, rig.Plays("/SoundsManagerr/WinSound"));
        Assert.Equal(SpaStages.SetAway, rig.Find("/FifththSet").WorldPosition);
    }
}
