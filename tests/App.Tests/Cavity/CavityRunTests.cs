using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// The run of the shipped scene, stage by stage: the player's hand through the input path where the stage
/// is a tap, a press or a button, and contact steps where it is a rub (0.02 s frames make one physics step
/// each). Times are counted in frames of the simulated clock.
/// </summary>
public class CavityRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_markers_show_1_6_s_after_the_start_with_or_without_an_ads_controller(bool withAds)
    {
        var rig = CavityRig.Open(withAds: withAds);
        // The scene starts in frame 1 (clock 0.02 s): 0.1 s in adLoad, 1.5 s in holeBlink.
        rig.Frames(80);
        Assert.All(rig.Scene.holesT, h => Assert.False(h.GetChild(0).IsActiveSelf));
        rig.Frames(1);
        Assert.Equal(1.62f, rig.Engine.Clock.Time, 5);
        Assert.All(rig.Scene.holesT, h => Assert.True(h.GetChild(0).IsActiveSelf));
        var asked = rig.Engine.Log.Entries.Count(l => l.Text == "Interstitial ad is not ready yet.");
        Assert.Equal(withAds ? 1 : 0, asked);
    }

    [Fact]
    public void A_hole_is_filled_at_its_287th_contact_step_over_several_drags_with_one_coin()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Play.Tap(rig.Find("/Holes/2"));
        Assert.Equal(2, rig.Scene.holeSelected);
        Assert.Equal("Lock", rig.Find("/Holes/2").Tag);
        Assert.All(rig.Scene.holesT, h => Assert.False(h.Get<BoxTrigger>()!.Enabled));
        rig.UntilArmed("/cream");
        var cavity = rig.Find("/zoomInHole/cavity");
        Assert.Equal(new System.Numerics.Vector3(0.8f, 0.8f, 0f), rig.Find("/zoomInHole").LocalScale);
        Assert.Equal(1f, rig.Alpha("/zoomInHole/cavity"));

        var steps = 0;
        foreach (var drag in new[] { 100, 186 })
        {
            rig.Play.Press(rig.Find("/cream"));
            Assert.True(rig.Collider("/zoomInHole/cavity").Enabled);
            rig.Play.DragTo(cavity.WorldPosition);
            rig.Frames(drag - 1);
            steps += drag;
            rig.Play.Release();
            Assert.False(rig.Collider("/zoomInHole/cavity").Enabled);
            rig.FramesUntil(() => !rig.Tool("/cream").isDone);
            // The slider shows the share of the steps done, and the cavity fades with it as far as a finished spot's alpha.
            Assert.Equal(RubStep.StepsDone(rig.Scene.fillValue), rig.Scene.statusSlider.Value);
            Assert.Equal(1f - (RubStep.StepsDone(rig.Scene.fillValue) * (1f - SpotStep.DoneAlpha)), rig.Alpha("/zoomInHole/cavity"), 6);
        }
        // A tap on another hole while this one fills finds no collider: nothing happens.
        rig.Play.Tap(rig.Find("/Holes/0"));
        Assert.Equal("dummy5", rig.Find("/Holes/0").Tag);
        Assert.Equal(286, steps);
        Assert.True(rig.Alpha("/zoomInHole/cavity") > 0.1f);
        Assert.Equal(0, rig.Coins);

        rig.Play.Press(rig.Find("/cream"));
        rig.Play.DragTo(cavity.WorldPosition);
        Assert.Equal(1, rig.Coins);
        Assert.Equal(0f, rig.Alpha("/zoomInHole/cavity"));
        Assert.False(rig.Find("/Holes/2").IsActiveSelf);
        Assert.True(rig.Tool("/cream").isStop);
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
        Assert.Equal(1, rig.Scene.toolCount);
        rig.Frames(30);
        rig.Play.Release();
        Assert.Equal(1, rig.Coins);
        Assert.Equal(System.Numerics.Vector3.Zero, rig.Find("/zoomInHole").LocalScale);
        Assert.All(new[] { 0, 1, 3 }, i => Assert.True(rig.Collider($"/Holes/{i}").Enabled));
    }

    [Fact]
    public void A_filled_hole_shows_its_filling_where_it_was_and_the_holes_still_to_fill_show_none()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        var hole = rig.Find("/Holes/2");
        rig.FramesUntil(() => hole.Get<BoxTrigger>()!.Enabled);
        rig.Play.Tap(hole);
        rig.UntilArmed("/cream");
        while (rig.Coins == 0)
        {
            rig.Frames(1);
            rig.Scene.creamRub(rig.Find("/zoomInHole/cavity"));
        }
        Assert.False(hole.IsActiveSelf);
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, rig.Scene.fillings.Select(f => f.Get<SpriteRenderer>()!.Color.A));
        Assert.Equal(hole.WorldPosition, rig.Scene.fillings[2].WorldPosition);
    }

    [Fact]
    public void Four_holes_give_four_coins_then_no_hole_answers_and_the_spray_is_armed_1_8_s_later()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        CavitySteps.FillHoles(rig);
        Assert.Equal(4, rig.Coins);
        Assert.All(rig.Scene.holesT, h => Assert.False(h.IsActiveSelf));
        rig.Frames(89);
        Assert.False(rig.Collider("/spray2").Enabled);
        rig.Frames(1);
        Assert.True(rig.Collider("/spray2").Enabled);
        Assert.False(rig.Tool("/spray2").isStop);
        // The cream went away to its parking place.
        Assert.Equal(new System.Numerics.Vector3(-14.82f, -5.22f, 0f), rig.Find("/cream").LocalPosition);
    }

    [Fact]
    public void The_spray_answers_only_while_held_keeps_its_pulse_off_after_a_release_and_gives_one_coin()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.sprayBlink2());
        rig.UntilArmed("/spray2");
        Assert.False(rig.Collider("/spryaCollider2").Enabled);
        rig.Play.Press(rig.Find("/spray2"));
        Assert.True(rig.Collider("/spryaCollider2").Enabled);
        rig.Play.DragTo(rig.Find("/spryaCollider2").WorldPosition);
        rig.Frames(99);
        rig.Play.Release();
        Assert.False(rig.Collider("/spryaCollider2").Enabled);
        Assert.False(rig.Find("/spray2").Get<ScaleHelper2>()!.Enabled);
        rig.FramesUntil(() => !rig.Tool("/spray2").isDone);
        rig.Play.Press(rig.Find("/spray2"));
        rig.Play.DragTo(rig.Find("/spryaCollider2").WorldPosition);
        var more = rig.FramesUntil(() => rig.Coins == 1);
        Assert.Equal(287, 100 + 1 + more);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0f), rig.Find("/spray2").LocalScale);
        rig.Play.Release();
    }

    [Fact]
    public void One_lens_step_shows_the_tick_and_the_tick_arms_the_gel_once_without_a_coin()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.xRayCome());
        rig.UntilArmed("/xRay");
        Assert.True(rig.Find("/xRayImage").IsActiveSelf);
        rig.Play.Press(rig.Find("/xRay"));
        Assert.False(rig.Find("/StageCanvas/tickBtn2").IsActiveSelf);
        rig.Play.DragTo(rig.Find("/xRayImage").WorldPosition);
        Assert.True(rig.Find("/StageCanvas/tickBtn2").IsActiveSelf);
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
        rig.Play.Release();

        rig.Play.Driver.Click("/StageCanvas/tickBtn2");
        Assert.False(rig.Find("/StageCanvas/tickBtn2").IsActiveSelf);
        Assert.True(rig.Tool("/xRay").isStop);
        Assert.Equal(MaskInteraction.None, rig.Find("/xRayImage").Get<SpriteRenderer>()!.MaskInteraction);
        Assert.Equal(0, rig.Coins);
        // The click's frame began the 0.1 s wait: the gel is armed five frames later, while it slides in.
        rig.Frames(4);
        Assert.False(rig.Collider("/gel").Enabled);
        rig.Frames(1);
        Assert.True(rig.Collider("/gel").Enabled);
        Assert.True(rig.Moving("/gel"));

        // A second press of the hidden button, however it comes, brings no second gel arrival.
        rig.Collider("/gel").Enabled = false;
        rig.Scene.tickPress2();
        rig.Frames(50);
        Assert.False(rig.Collider("/gel").Enabled);
    }

    /// <summary>
    /// The hand's clip for a row of spots points only at spots still to clean: a clean spot's place is passed
    /// over for the next dirty one of the same row, never one of the other row; with the row untouched every
    /// place is its own.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, "green1")]
    [InlineData(new[] { 0 }, 0, "green2")]
    [InlineData(new[] { 0, 1 }, 1, "green3")]
    [InlineData(new[] { 2, 3 }, 3, "green1")]
    [InlineData(new[] { 0, 1, 2 }, 4, "black1")] // the other row is not passed over for the first
    [InlineData(new[] { 4, 5 }, 4, "black3")]
    [InlineData(new[] { 4, 5, 6 }, 7, "black4")]
    public void The_hint_hand_passes_over_spots_already_clean_for_the_next_of_its_row(int[] clean, int place, string expected)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        var spots = rig.Scene.dustGreen.Concat(rig.Scene.dustBlack).ToArray();
        foreach (var i in clean)
        {
            Action<SceneObject> rub = i < 4 ? rig.Scene.greenDustRub : rig.Scene.blackDustRub;
            while (spots[i].Tag != SpotStep.FinishedTag)
            {
                rub(spots[i]);
            }
        }
        var hand = rig.Scene.handIndi;
        hand.Get<HintPlaces>()!.GoTo(place);
        var at = rig.Find($"/HintSpots/{expected}").WorldPosition;
        Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Y), new(hand.WorldPosition.X, hand.WorldPosition.Y)) < 0.001f, $"the hand is at {hand.WorldPosition}, not at {expected} {at}");
    }

    /// <summary>
    /// The x-ray's finding shows on the teeth: nothing before the tick, then a mark on each of the four decayed
    /// teeth (the ones the x-ray's red dots are on), and each mark goes when its tooth is pulled, in any order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void What_the_x_ray_found_is_marked_on_the_decayed_teeth_until_each_is_pulled(int[] order)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        string Mark(int n) => $"/FoundMarks/{n}";
        for (var n = 0; n < 4; n++)
        {
            Assert.Equal(0f, rig.Alpha(Mark(n)));
        }
        rig.Scene.StartRoutine(rig.Scene.xRayCome());
        rig.UntilArmed("/xRay");
        rig.Play.Press(rig.Find("/xRay"));
        rig.Play.DragTo(rig.Find("/xRayImage").WorldPosition);
        rig.Play.Release();
        Assert.Equal(0f, rig.Alpha(Mark(0)));
        rig.Play.Driver.Click("/StageCanvas/tickBtn2");
        for (var n = 0; n < 4; n++)
        {
            Assert.Equal(1f, rig.Alpha(Mark(n)));
            var (mark, tooth) = (rig.Find(Mark(n)).WorldPosition, rig.Find($"/{n}").WorldPosition);
            Assert.True(System.Numerics.Vector2.Distance(new(mark.X, mark.Y), new(tooth.X, tooth.Y)) < 0.01f, $"mark {n} is at {mark}, its tooth at {tooth}");
        }

        rig.Scene.StartRoutine(rig.Scene.plasCome());
        var pulled = new HashSet<int>();
        foreach (var n in order)
        {
            CavitySteps.PullTooth(rig, n);
            pulled.Add(n);
            for (var m = 0; m < 4; m++)
            {
                Assert.Equal(pulled.Contains(m) ? 0f : 1f, rig.Alpha(Mark(m)));
            }
        }
    }

    [Fact]
    public void What_the_lens_showed_closes_where_it_was_let_go_as_the_lens_glides_back()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.xRayCome());
        rig.UntilArmed("/xRay");
        var view = rig.Find("/xRayView");
        var rest = rig.Find("/xRay").WorldPosition;
        // Over two of the decayed teeth in turn: each let-go leaves the view there, and it closes over half a second.
        foreach (var tooth in new[] { "/1", "/3" })
        {
            rig.Play.Press(rig.Find("/xRay"));
            var at = rig.Find(tooth).WorldPosition;
            rig.Play.DragTo(at);
            rig.Play.Release();
            Assert.True(view.Get<RevealMask>()!.IsInEffect);
            Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Y), new(view.WorldPosition.X, view.WorldPosition.Y)) < 0.01f, $"the view is at {view.WorldPosition}, not at {at}");
            rig.Frames(15);
            Assert.InRange(view.LocalScale.X, 0.05f, 0.9f);
            rig.Frames(15);
            Assert.Equal(0f, view.LocalScale.X);
            rig.FramesUntil(() => !rig.Tool("/xRay").isDone, 200);
            Assert.Equal(rest, rig.Find("/xRay").WorldPosition);
        }

        rig.Play.Driver.Click("/StageCanvas/tickBtn2");
        Assert.False(view.IsActiveSelf);
    }

    [Fact]
    public void The_gel_fades_the_x_ray_at_its_287th_step_and_hands_over_to_the_green_spots()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Find("/xRayImage").SetActivation(true);
        rig.Scene.StartRoutine(rig.Scene.gelCome());
        rig.UntilArmed("/gel");
        rig.Play.Press(rig.Find("/gel"));
        rig.Play.DragTo(rig.Find("/xRayImage").WorldPosition);
        rig.Frames(285);
        Assert.True(rig.Alpha("/xRayImage") > 0.1f);
        Assert.Equal(0, rig.Coins);
        rig.Frames(1);
        Assert.Equal(1, rig.Coins);
        Assert.Equal(0f, rig.Alpha("/xRayImage"));
        Assert.Equal(0, rig.Scene.toolCount);
        rig.Play.Release();
        rig.UntilArmed("/dirtremover");
        Assert.All(rig.Scene.dustGreen, g => Assert.True(g.Get<BoxTrigger>()!.Enabled));
    }

    [Fact]
    public void A_spot_is_done_at_its_115th_step_and_four_take_460_with_one_coin()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.dirtRemoverCome());
        rig.UntilArmed("/dirtremover");
        var total = 0;
        for (var i = 0; i < 4; i++)
        {
            var spot = $"/DustGreen/green{i + 1}";
            rig.Over("/dirtremover", "/dirtremover/dirtCollider", spot);
            rig.Frames(114);
            Assert.Equal("circle3", rig.Find(spot).Tag);
            Assert.True(rig.Alpha(spot) > 0.2f);
            rig.Frames(1);
            total += 115;
            Assert.Equal("Lock", rig.Find(spot).Tag);
            Assert.Equal(0f, rig.Alpha(spot));
            Assert.False(rig.Collider(spot).Enabled);
            rig.Away("/dirtremover");
            rig.Frames(1);
        }
        Assert.Equal(460, total);
        Assert.Equal(1, rig.Coins);
        Assert.True(rig.Tool("/dirtremover").isStop);
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.Equal(0f, rig.Scene.statusSlider.Value);
    }

    [Fact]
    public void Two_spots_under_the_tip_fade_together_and_the_slider_advances_twice_per_step()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        var spots = rig.Scene.dustBlack;
        spots[1].WorldPosition = spots[0].WorldPosition + new System.Numerics.Vector3(0.2f, 0f, 0f);
        rig.Scene.StartRoutine(rig.Scene.dotRemoverCome());
        rig.UntilArmed("/dotremover");
        var tool = rig.Find("/dotremover");
        tool.WorldPosition = PlayerDriver.AimFor(tool, rig.Find("/dotremover/dotCollider"), (spots[0].WorldPosition + spots[1].WorldPosition) / 2f);
        rig.Frames(10);
        Assert.Equal(rig.Alpha("/DustBlack/black1"), rig.Alpha("/DustBlack/black2"));
        Assert.Equal(1f - (10 * 0.007f), rig.Alpha("/DustBlack/black1"), 4);
        Assert.Equal(1f - MathF.Pow(0.995f, 20), rig.Scene.fillValue, 4);
        rig.Frames(105);
        Assert.Equal(2, rig.Scene.toolCount);
    }

    [Fact]
    public void The_scraper_leaves_its_sound_playing_on_release_and_fades_the_dust_at_its_287th_step()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.dustRemoverCome());
        rig.UntilArmed("/dustRemover");
        rig.Play.Press(rig.Find("/dustRemover"));
        Assert.True(rig.Collider("/dustHard").Enabled);
        var aim = PlayerDriver.AimFor(rig.Find("/dustRemover").GetChild(0), rig.Find("/dustRemover/dustCollider"), rig.Find("/dustHard").WorldPosition);
        rig.Play.DragTo(aim);
        rig.Frames(49);
        rig.Play.Release();
        Assert.True(rig.Scene.rubSound!.IsPlaying);
        Assert.False(rig.Collider("/dustHard").Enabled);
        rig.FramesUntil(() => !rig.Tool("/dustRemover").isDone);
        rig.Play.Press(rig.Find("/dustRemover"));
        rig.Play.DragTo(aim);
        var more = rig.FramesUntil(() => rig.Coins == 1);
        Assert.Equal(287, 50 + 1 + more);
        Assert.Equal(0f, rig.Alpha("/dustHard"));
        Assert.False(rig.Scene.rubSound!.IsPlaying);
        rig.Play.Release();
    }

    [Theory]
    [InlineData(-2.24f, "worn, clean, clean, clean, clean")] // on the first piece: only it wears
    [InlineData(-0.56f, "clean, worn, worn, clean, clean")] // between the second and third: both wear, the others not
    public void The_hard_dust_wears_away_where_the_scraper_works_and_all_of_it_goes_at_the_end(float x, string expected)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.dustRemoverCome());
        rig.UntilArmed("/dustRemover");
        rig.Collider("/dustHard").Enabled = true;
        var dust = rig.Find("/dustHard");
        rig.Find("/dustRemover").WorldPosition = PlayerDriver.AimFor(rig.Find("/dustRemover"), rig.Find("/dustRemover/dustCollider"), dust.WorldPosition + new System.Numerics.Vector3(x, 0f, 0f));
        rig.Frames(150);
        Assert.Equal(150, CountSteps(rig)); // in contact at every step
        var seen = string.Join(", ", rig.Find("/dustHard/pieces").Children.Select(p => p.Get<SpriteRenderer>()!.Color.A < 0.5f ? "worn" : p.Get<SpriteRenderer>()!.Color.A > 0.99f ? "clean" : "partly"));
        Assert.Equal(expected, seen);
        // A piece worn through alone looks nearly clean, not gone: the stage is not over.
        Assert.All(rig.Find("/dustHard/pieces").Children, p => Assert.True(p.Get<SpriteRenderer>()!.Color.A >= 0.2f - 1e-4f));

        rig.FramesUntil(() => rig.Tool("/dustRemover").isStop, 200);
        Assert.All(rig.Find("/dustHard/pieces").Children, p => Assert.Equal(0f, p.Get<SpriteRenderer>()!.Color.A));
        Assert.Equal(1, rig.Coins);
    }

    /// <summary>Contact steps of the scraper on the dust so far, read back from the progress (factor 0.008).</summary>
    private static int CountSteps(CavityRig rig) => (int)MathF.Round(MathF.Log(1f - rig.Scene.fillValue) / MathF.Log(0.992f));

    [Fact]
    public void The_pick_offers_the_tray_2_9_s_after_contact_and_the_drop_shows_the_panel_1_4_s_later()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        rig.Over("/plas", "/plas/plasCollider", "/1");
        rig.Frames(1);
        Assert.True(rig.Tool("/plas").isStop);
        Assert.Equal(1, rig.Scene.teethPicked);
        Assert.Equal("Lock", rig.Find("/1").Tag);
        rig.Frames(144);
        Assert.False(rig.Scene.isTrayTurn);
        rig.Frames(1);
        Assert.True(rig.Scene.isTrayTurn);
        Assert.False(rig.Find("/1").IsActiveSelf);
        Assert.True(rig.Collider("/tray").Enabled);

        rig.Over("/plas", "/plas/plasCollider", "/tray");
        rig.Frames(1);
        Assert.True(rig.Tool("/plas").isStop);
        rig.Frames(69);
        Assert.False(rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        // The pliers' way back began 0.9 s after the contact and takes 0.8 s: it is still under way.
        Assert.True(rig.Moving("/plas"));
        Assert.Equal(15, rig.FramesUntil(() => !rig.Moving("/plas"), 30));
        Assert.Equal(new System.Numerics.Vector3(1.39f, -4.76f, 0f), rig.Find("/plas").LocalPosition);
        Assert.Equal(1, rig.Scene.toolCount);
        Assert.Equal(1, rig.Find("/tray").ChildCount);
        // Tooth 1 takes the second picture set; the tick waits for a choice.
        Assert.Equal(rig.Scene.teethSprites2[0], rig.Find("/StageCanvas/zoomInteeth/board/cards/card1").Get<Image>()!.Sprite);
        Assert.False(rig.Find("/StageCanvas/zoomInteeth/tickBtn1").IsActiveInTree);

        rig.Play.Tap(rig.Find("/StageCanvas/zoomInteeth/choices/choice2"));
        Assert.True(rig.Find("/1").IsActiveSelf);
        Assert.Equal(rig.Find("/StageCanvas/zoomInteeth/choices/choice2").Get<Image>()!.Sprite, rig.Find("/1").Get<SpriteRenderer>()!.Sprite);
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth/tickBtn1").IsActiveInTree, 20);
        rig.Play.Driver.Click("/StageCanvas/zoomInteeth/tickBtn1");
        Assert.False(rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        Assert.False(rig.Scene.isTrayTurn);
        Assert.True(rig.Collider("/plas").Enabled);
        Assert.Equal(0, rig.Coins);
    }

    [Theory]
    [InlineData(1)] // let go at once, while the pull holds the pliers locked
    [InlineData(100)] // let go half-way through the pull
    public void Pliers_let_go_during_the_pull_take_the_tooth_to_the_tray_on_their_own(int heldFrames)
    {
        var (rig, _, _) = PliersTakenToTooth3();
        Assert.True(rig.Tool("/plas").isStop);
        rig.Play.Driver.Hold(heldFrames);
        rig.Play.Release();

        // Gone back to their slot still holding the tooth, they showed the pull undone: the tooth goes where
        // the pull sends it, to the tray, and the tray's choice comes up as after a drop there.
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf, 400);
        Assert.Equal(1, rig.Find("/tray").ChildCount);
        Assert.False(rig.Find("/3").IsActiveSelf);
        Assert.False(rig.Tool("/plas").isDone);
    }

    [Theory]
    [InlineData(0f, true)] // let go with the jaws on the tray
    [InlineData(3f, false)] // let go well above it
    public void Pliers_flicked_with_a_tooth_drop_it_on_the_tray_though_the_last_move_and_the_lift_come_in_one_frame(float above, bool drops)
    {
        var (rig, pressedAt, _) = PliersTakenToTooth3();
        // Held through the pull (let go during it, the pliers take the tooth to the tray themselves).
        rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Tool("/plas").isStop);
        var tray = rig.Find("/tray").WorldPosition;
        // One step of the way, still clear of the tray, then the lift where the flick ends.
        rig.Play.DragTo(System.Numerics.Vector3.Lerp(pressedAt, tray, 0.2f), 2);
        rig.Play.Driver.ReleaseAt(rig.Play.Driver.ToScreen(tray + new System.Numerics.Vector3(0f, above, 0f)));
        Assert.Equal(drops, rig.Tool("/plas").isStop);
        Assert.Equal(!drops, rig.Tool("/plas").isDone);
        rig.Frames(80);
        Assert.Equal(drops, rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        Assert.Equal(drops ? 1 : 0, rig.Find("/tray").ChildCount);
    }

    /// <summary>
    /// The new tooth is carried into the gap, not found there: when the panel goes, the tooth picked starts on
    /// its card and glides into its socket, whichever card and tooth.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void The_chosen_tooth_glides_from_its_card_into_the_gap_as_the_panel_goes(int tooth, int card)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        rig.Over("/plas", "/plas/plasCollider", $"/{tooth}");
        rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plas"));
        rig.Over("/plas", "/plas/plasCollider", "/tray");
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        var choice = rig.Find($"/StageCanvas/zoomInteeth/choices/choice{card}");
        rig.Play.Tap(choice);
        rig.FramesUntil(() => rig.Find("/StageCanvas/zoomInteeth/tickBtn1").IsActiveInTree, 20);
        var socket = rig.Find($"/{tooth}");
        var place = socket.WorldPosition;
        var from = choice.WorldPosition;
        Assert.True(Apart(from, place) > 0.5f, $"card {card} lies over its gap");
        static float Apart(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));

        var carrier = rig.Find("/carriedTooth");
        Assert.Equal(0f, rig.Alpha("/carriedTooth"));

        rig.Play.Driver.Click("/StageCanvas/zoomInteeth/tickBtn1");
        Assert.False(rig.Find("/StageCanvas/zoomInteeth").IsActiveSelf);
        // On its way the tooth is the carrier, the chosen picture at the socket's size; the gap shows empty.
        Assert.Equal(0f, rig.Alpha($"/{tooth}"));
        Assert.Equal(1f, rig.Alpha("/carriedTooth"));
        Assert.Same(socket.Get<SpriteRenderer>()!.Sprite, carrier.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal(socket.WorldScale, carrier.WorldScale);
        Assert.True(Apart(carrier.WorldPosition, from) < Apart(from, place) * 0.2f, $"the new tooth starts at {carrier.WorldPosition}, not on its card at {from}");
        rig.Frames(18);
        Assert.InRange(Apart(carrier.WorldPosition, place), 0.01f, Apart(from, place) * 0.95f);
        rig.Frames(30);
        Assert.True(Apart(carrier.WorldPosition, place) < 0.001f, $"the new tooth ends at {carrier.WorldPosition}, its gap is at {place}");
        Assert.Equal(0f, rig.Alpha("/carriedTooth"));
        Assert.Equal(1f, rig.Alpha($"/{tooth}"));
        Assert.Equal(place, socket.WorldPosition);
    }

    [Fact]
    public void Every_pulled_tooth_lies_in_its_own_place_on_the_tray()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        for (var i = 0; i < 4; i++)
        {
            CavitySteps.PullTooth(rig, i);
        }
        rig.Frames(60);
        var tray = rig.Find("/tray");
        var xs = tray.Children.Select(t => t.WorldPosition.X).Order().ToArray();
        Assert.Equal(4, xs.Length);
        for (var i = 1; i < xs.Length; i++)
        {
            // Further apart than a held tooth is wide (0.7 units drawn at the pliers' scale of 0.7).
            Assert.True(xs[i] - xs[i - 1] > 0.49f, $"teeth {i - 1} and {i} overlap: {string.Join(", ", xs)}");
        }
        // All on the tray's picture, 2.6 units wide.
        Assert.All(xs, x => Assert.InRange(x, tray.WorldPosition.X - 1.05f, tray.WorldPosition.X + 1.05f));
    }

    [Fact]
    public void Pliers_held_through_the_pull_stay_under_the_finger_and_go_where_it_takes_them()
    {
        var (rig, _, finger) = PliersTakenToTooth3();
        rig.FramesUntil(() => rig.Scene.isTrayTurn);
        rig.Frames(20);
        Assert.False(rig.Tool("/plas").isDone);
        Assert.True(System.Numerics.Vector3.Distance(finger, rig.Find("/plas").GetChild(0).WorldPosition) < 0.05f);
        rig.Play.Release();
    }

    [Theory]
    [InlineData(0f)] // pressed on their middle
    [InlineData(-0.5f)] // pressed low on the handles
    public void Pliers_have_their_jaws_under_the_finger_from_the_press_and_still_glide_back_to_their_slot(float along)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        var plas = rig.Find("/plas");
        var slot = plas.WorldPosition;
        var turn = plas.WorldEuler.Z * MathF.PI / 180f;
        var finger = slot + new System.Numerics.Vector3(-along * MathF.Sin(turn), along * MathF.Cos(turn), 0f);
        rig.Play.Driver.PressAtWorld(finger);
        // The press turns the pliers; their jaws are where the finger is before it moves.
        var jaws = plas.GetChild(0).WorldPosition;
        Assert.True(System.Numerics.Vector2.Distance(new(finger.X, finger.Y), new(jaws.X, jaws.Y)) < 0.05f, $"the jaws are at {jaws}, the finger at {finger}");
        rig.Play.Release();
        rig.FramesUntil(() => !rig.Tool("/plas").isDone, 200);
        Assert.Equal(slot, plas.WorldPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void The_pulled_tooth_drops_from_the_jaws_onto_its_place_on_the_tray(int nth)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        for (var i = 0; i < nth - 1; i++)
        {
            CavitySteps.PullTooth(rig, i);
        }
        rig.UntilArmed("/plas");
        rig.Over("/plas", "/plas/plasCollider", $"/{nth - 1}");
        rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plas"));
        var tray = rig.Find("/tray");
        rig.Play.Press(rig.Find("/plas"));
        rig.Play.DragTo(PlayerDriver.AimFor(rig.Find("/plas"), rig.Find("/plas/plasCollider"), tray.WorldPosition), 10);
        rig.FramesUntil(() => tray.ChildCount == nth, 100);
        rig.Play.Release();
        // Handed over: the tooth leaves the jaws where they are, just above the place it lands on.
        var tooth = tray.GetChild(nth - 1);
        var handedAt = tooth.WorldPosition;
        rig.Frames(30);
        var landed = tooth.WorldPosition;
        Assert.True(System.Numerics.Vector2.Distance(new(handedAt.X, handedAt.Y), new(landed.X, landed.Y)) < 0.5f, $"handed over at {handedAt}, landed at {landed}");
        Assert.InRange(landed.X, tray.WorldPosition.X - 1.05f, tray.WorldPosition.X + 1.05f);
    }

    [Theory]
    [InlineData("green spots", "/DustGreen/green1")] // the spot finished last, not the first or the mouth's middle
    [InlineData("black spots", "/DustBlack/black1")]
    [InlineData("hard dust", "/dustHard")]
    [InlineData("tooth", "/2")] // the new tooth put in the socket
    public void A_stage_end_plays_its_burst_on_the_place_worked(string stage, string place)
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        switch (stage)
        {
            case "green spots":
                RubSpotsLastFirst(rig, s.dustGreen, s.greenDustRub);
                break;
            case "black spots":
                RubSpotsLastFirst(rig, s.dustBlack, s.blackDustRub);
                break;
            case "hard dust":
                while (rig.Coins == 0)
                {
                    s.hardDustRub(s.dustHard);
                }
                break;
            default:
                s.StartRoutine(s.plasCome());
                CavitySteps.PullTooth(rig, 2);
                break;
        }
        var burst = Assert.Single(s.explosion, e => e.IsPlaying);
        var at = rig.Find(place).WorldPosition;
        Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Y), new(burst.Object.WorldPosition.X, burst.Object.WorldPosition.Y)) < 0.01f, $"the burst is at {burst.Object.WorldPosition}, {place} at {at}");
    }

    /// <summary>Rubs the four spots done, one contact step a call, the last one first, so the first spot is finished last.</summary>
    private static void RubSpotsLastFirst(CavityRig rig, SceneObject[] spots, Action<SceneObject> rub)
    {
        for (var i = spots.Length - 1; i >= 0; i--)
        {
            while (spots[i].Tag != "Lock")
            {
                rub(spots[i]);
            }
        }
        Assert.Equal(1, rig.Coins);
    }

    /// <summary>The armed pliers pressed where they rest and dragged until their jaws meet tooth 3, still held.</summary>
    private static (CavityRig Rig, System.Numerics.Vector3 PressedAt, System.Numerics.Vector3 Finger) PliersTakenToTooth3()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        var pressedAt = rig.Find("/plas").WorldPosition;
        rig.Play.Press(rig.Find("/plas"));
        // The pliers are held by their tip (child 0), so the finger is where the tip is.
        var finger = PlayerDriver.AimFor(rig.Find("/plas").GetChild(0), rig.Find("/plas/plasCollider"), rig.Find("/3").WorldPosition);
        rig.Play.DragTo(finger, 10);
        // The jaws rest on the tooth a moment: the pull begins.
        rig.FramesUntil(() => rig.Tool("/plas").isStop, 30);
        return (rig, pressedAt, finger);
    }

    [Fact]
    public void The_level_up_panel_comes_1_5_s_after_the_fourth_tick_and_the_earlier_ticks_arm_the_pliers()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.plasCome());
        rig.UntilArmed("/plas");
        for (var i = 0; i < 4; i++)
        {
            CavitySteps.PullTooth(rig, i);
            if (i < 3)
            {
                Assert.True(rig.Collider("/plas").Enabled);
            }
        }
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.Equal(4, rig.Find("/tray").ChildCount);
        rig.Frames(74);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Equal(0, rig.Coins);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(-1, 4)]
    [InlineData(7, 4)]
    public void The_panel_takes_set_n_for_tooth_n_and_the_last_set_for_any_other_number(int tooth, int set)
    {
        int[][] sets = [[1], [2], [3], [4]];
        Assert.Equal(set, Playcare.App.Scenes.Stages.ToothChoice.SetFor(sets, tooth)[0]);
    }
}
