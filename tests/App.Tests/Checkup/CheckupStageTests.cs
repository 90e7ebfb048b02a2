/*
 * Drives single stages of the check-up on a fresh CheckupRig by calling the controller's step
 * methods and the tools' press and release handlers directly, or by sending real input where the
 * hit test matters. Progress in the rub stages is counted in calls, while waits and the oxygen
 * hold are counted in frames of 0.02 s. Results are read from the stored coins, the slider,
 * colliders, alphas and the trace counts.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The stages of the run, driven the way the dispatcher and the drag script drive them: one step-method call
/// per physics step of contact, press and release handlers for the player's hand.
/// </summary>
public class CheckupStageTests
{
    /// <summary>
    /// Each number is the call at which the coin arrives, not the last one without it.
    /// </summary>
    public static TheoryData<string, int> RubStages => new()
    {
        { "pipe", 460 },
        { "brush", 287 },
        { "shower", 460 },
        { "gun", 460 },
        { "stetho", 460 },
        { "spray", 460 },
        { "towel", 460 },
    };

    /// <summary>
    /// Gives the stage's step method as a call without arguments, with the target filled in where
    /// the method takes one. An unknown stage name throws.
    /// </summary>
    private static Action RubCall(CheckupRig rig, string stage) => stage switch
    {
        "pipe" => () => rig.Scene.RubPipe(rig.Scene.water),
        "brush" => () => rig.Scene.brushRubTeeth(rig.Scene.yellow),
        "shower" => () => rig.Scene.showerRub(rig.Scene.water),
        "gun" => rig.Scene.gunMoveFun,
        "stetho" => () => rig.Scene.stethoRub(rig.Scene.stethoCollider),
        "spray" => rig.Scene.sprayCollide2,
        "towel" => () => rig.Scene.towelRub(rig.Scene.waterScreen!),
        _ => throw new ArgumentException(stage),
    };

    [Theory]
    [MemberData(nameof(RubStages))]
    public void A_rub_stage_ends_with_one_coin_at_its_step(string stage, int endStep)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var rub = RubCall(rig, stage);
        // Makes endStep - 1 calls, 459 for the pipe, each followed by a frame. The call after the
        // loop pays the coin and resets the slider at once, with no frame in between.
        for (var step = 1; step < endStep; step++)
        {
            rub();
            rig.Frames(1);
        }
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
        Assert.True(rig.Scene.statusSlider.Object.IsActiveSelf);
        rub();
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.Equal(0f, rig.Scene.fillValue);
        Assert.Equal(0f, rig.Scene.statusSlider.Value);
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
    }

    [Fact]
    public void The_pipe_keeps_its_progress_and_the_slider_across_drags_and_fades_the_water()
    {
        var rig = CheckupRig.Open();
        rig.FramesUntil(() => rig.Collider("/pipeM").Enabled);
        // The box is enabled before the pipe has finished sliding in, so the test also waits for
        // its position tween to end.
        rig.FramesUntil(() => !rig.Engine.Tweens.Has(rig.Find("/pipeM"), TweenChannel.Position));
        var pipe = rig.Tool("/pipeM");
        var steps = 0;
        // 150 + 200 + 109 = 459, one short of the 460 the stage needs, so that a single call in a
        // fourth drag must finish it.
        foreach (var drag in new[] { 150, 200, 109 })
        {
            pipe.OnPointerPress();
            Assert.True(rig.Collider("/water").Enabled);
            for (var i = 0; i < drag; i++, steps++)
            {
                rig.Scene.RubPipe(rig.Scene.water);
                rig.Frames(1);
            }
            pipe.OnPointerRelease();
            Assert.False(rig.Collider("/water").Enabled);
            // Over half a second without a rub: progress must neither decay nor reset while the
            // tool is let go.
            rig.Frames(30);
            Assert.True(rig.Scene.statusSlider.Object.IsActiveSelf);
            // The slider counts the steps done of the 460, and the water fades with it only to a finished spot's alpha.
            Assert.Equal(steps / 460f, rig.Scene.statusSlider.Value, 2);
            Assert.Equal(1f - (rig.Scene.statusSlider.Value * (1f - SpotStep.DoneAlpha)), rig.Alpha("/water"), 5);
        }
        Assert.Equal(459, steps);
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
        pipe.OnPointerPress();
        rig.Scene.RubPipe(rig.Scene.water);
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.False(rig.Collider("/water").Enabled);
        Assert.False(rig.Collider("/pipeM").Enabled);
        Assert.True(pipe.isStop);
        // During the rub the water fades only towards DoneAlpha; finishing the stage then takes it
        // to 0.
        Assert.Equal(0f, rig.Alpha("/water"));
        pipe.OnPointerRelease();
        // The hand is still down when the stage ends, so this late release must not mark the tool
        // as done.
        Assert.False(pipe.isDone);
    }

    [Fact]
    public void Brushing_fades_the_plaque_out_and_the_foam_in_but_not_the_last_child()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        // No frames run between the calls, which shows that the fade follows the number of steps
        // and not the time.
        for (var i = 0; i < 100; i++)
        {
            rig.Scene.brushRubTeeth(rig.Scene.yellow);
        }
        var fill = rig.Scene.fillValue;
        Assert.Equal(1f - fill, rig.Alpha("/yellow"), 6);
        Assert.Equal(fill, rig.Alpha("/yellow/foamLeft"));
        Assert.Equal(fill, rig.Alpha("/yellow/foamRight"));
        Assert.Equal(1f, rig.Alpha("/yellow/plaqueEdge"));
    }

    [Fact]
    public void A_spot_is_finished_at_its_115th_step_and_the_stage_ends_at_the_fourth()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var spots = rig.Scene.dustBlack;
        for (var i = 0; i < 4; i++)
        {
            // Four spots of 115 steps make 460, the same total as most rub stages.
            for (var step = 1; step <= 115; step++)
            {
                // The store is really read only before the 115th call on each of the first three
                // spots; the earlier parts of the condition cover the other steps.
                Assert.True(i == 3 || step < 115 || rig.Store.GetInt("TotalCoins") == 0);
                rig.Scene.blackDustRub(spots[i]);
            }
            // A finished spot loses its stage tag and its box, so the tip can no longer work on
            // it.
            Assert.Equal("Lock", spots[i].Tag);
            Assert.False(spots[i].Get<BoxTrigger>()!.Enabled);
            Assert.Equal(0f, spots[i].Get<SpriteRenderer>()!.Color.A);
        }
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.True(rig.Tool("/dotremover").isStop);
    }

    [Fact]
    public void A_tip_over_two_spots_finishes_both_in_one_step_and_the_stage_still_ends_once()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var spots = rig.Scene.dustBlack;
        for (var pair = 0; pair < 2; pair++)
        {
            // Both spots of a pair reach step 115 in the same frame. In the second pair that
            // brings the third and fourth finish together, and the coin must still be paid once.
            for (var step = 0; step < 115; step++)
            {
                // one physics step of a tip covering two spots: two contact calls
                rig.Scene.blackDustRub(spots[2 * pair]);
                rig.Scene.blackDustRub(spots[(2 * pair) + 1]);
                rig.Frames(1);
            }
        }
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        // The next tool has to be ready within 30 frames, 0.6 s, with the green spots already
        // switched on.
        rig.FramesUntil(() => rig.Collider("/dirtremover").Enabled, 30);
        Assert.All(rig.Scene.dustGreen, s => Assert.True(s.Get<BoxTrigger>()!.Enabled));
    }

    [Fact]
    public void The_oxygen_button_ends_the_hold_in_its_390th_held_frame_with_progress_kept_across_a_release()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Scene.maskPlaceOnMouth();
        Assert.Null(rig.Find("/oxygenMask").Get<PhysicsBody>());
        rig.FramesUntil(() => rig.Collider("/oxyBtn").Enabled, 60);
        var button = rig.Tool("/oxyBtn");
        var at = rig.Engine.MainCamera!.WorldToScreen(rig.Find("/oxyBtn").WorldPosition);
        // The press is handled before the frame's per-frame steps, so the press frame is held frame 1.
        rig.Engine.Input.Down(at);
        rig.Frames(200);
        rig.Engine.Input.Up(at);
        // The release is handled in this frame and adds no progress: the slider stands at 200 ×
        // 0.0025 = 0.5.
        rig.Frames(1);
        var kept = rig.Scene.statusSlider.Value;
        Assert.Equal(200 * 0.0025f, kept, 4);
        Assert.True(rig.Find("/handIndi").IsActiveSelf);
        // Idle frames with the button up leave the progress where it was.
        rig.Frames(40);
        Assert.Equal(kept, rig.Scene.statusSlider.Value);
        rig.Engine.Input.Down(at);
        var frames = rig.FramesUntil(() => button.isStop);
        // 200 frames from the first hold and 190 from the second make the 390; a lost or doubled
        // frame at the release would change this count.
        Assert.Equal(190, frames);
        Assert.False(rig.Scene.isMaskWorking);
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
    }

    [Fact]
    public void Taps_one_to_eight_pump_for_a_second_and_the_ninth_brings_the_panel_4_2_s_later()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Scene.bpMoveFun();
        Assert.False(rig.Find("/bp").IsActiveSelf);
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled, 60);
        var bulb = rig.Tool("/bp2");
        for (var tap = 1; tap <= 8; tap++)
        {
            bulb.OnPointerPress();
            Assert.Equal(tap, rig.Scene.bpPress);
            Assert.False(rig.Collider("/bp2").Enabled);
            Assert.True(rig.Find("/bp2").Get<ScaleHelper2>()!.Enabled);
            Assert.Equal(tap, rig.Plays("/Sounds/pumpSound"));
            Assert.Equal(tap, rig.AnimationPlays("bpWaveAni"));
            // 49 frames are 0.98 s, so the bulb is still off; the 50th completes the second and
            // turns it on again.
            rig.Frames(49);
            Assert.False(rig.Collider("/bp2").Enabled);
            rig.Frames(1);
            Assert.True(rig.Collider("/bp2").Enabled);
            Assert.False(rig.Find("/bp2").Get<ScaleHelper2>()!.Enabled);
        }
        // The ninth press ends the stage instead of pumping, so the sound count stays at 8.
        bulb.OnPointerPress();
        Assert.Equal(8, rig.Plays("/Sounds/pumpSound"));
        // 209 frames are 4.18 s: the coin is paid and "bp" is back, but the panel waits for frame
        // 210, at 4.2 s.
        rig.Frames(209);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.True(rig.Find("/bp").IsActiveSelf);
        Assert.False(rig.Find("/bp2").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
    }

    [Fact]
    public void A_press_on_the_bulb_within_its_second_lands_on_no_collider()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Scene.bpMoveFun();
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled, 60);
        // Goes through the input path, unlike the handler calls in the test above, which would
        // reach the bulb even with its box off.
        rig.Tap(rig.Find("/bp2"));
        Assert.Equal(1, rig.Scene.bpPress);
        // With the two frames of the tap this is about 0.44 s, well inside the second in which the
        // box is off.
        rig.Frames(20);
        rig.Tap(rig.Find("/bp2"));
        Assert.Equal(1, rig.Scene.bpPress);
        Assert.Equal(1, rig.Plays("/Sounds/pumpSound"));
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled, 60);
        rig.Tap(rig.Find("/bp2"));
        Assert.Equal(2, rig.Scene.bpPress);
    }
}
