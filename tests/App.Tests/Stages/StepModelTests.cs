/*
 * Pins the exact step counts and end conditions of the rub, spot, hold and tap models without
 * loading a shipped scene. Fixture starts an engine on a scene with one slider and one spot, and
 * the tests then call the static step methods directly. Progress lives with the caller, in ref
 * variables such as fill, finished and presses, or in the slider itself for the hold step. The
 * return value tells the caller whether the stage goes on or ends.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Stages;

/// <summary>The rub, spot, hold and tap models on a slider and a spot built in code.</summary>
public class StepModelTests
{
    private static (Engine Engine, Slider Slider, Target Spot) Fixture()
    {
        Slider? slider = null;
        SceneObject? spot = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                var o = e.CreateObject("slider");
                slider = o.Add<Slider>();
                // The slider starts inactive, so finding it active after a rub shows that
                // RubStep.Advance switched it on.
                o.SetActivation(false);
                spot = e.CreateObject("spot");
                spot.Tag = "band";
                spot.Add<SpriteRenderer>();
                spot.Add<BoxTrigger>();
            })],
        });
        // Both locals are filled by the scene's build callback, so they can be used only after the
        // engine has started.
        engine.Start();
        return (engine, slider!, new Target(spot!));
    }

    [Theory]
    [InlineData(0.005f, 460)]
    [InlineData(0.008f, 287)]
    [InlineData(0.0063f, 365)]
    public void A_rub_step_ends_at_the_step_its_factor_gives(float factor, int endStep)
    {
        var (_, slider, _) = Fixture();
        var fill = 0f;
        // Each step closes the given fraction of the gap to 1, so after n steps the gap is (1 -
        // factor)^n, and the stage ends once fill passes 0.9. For 0.005 that takes ln 10 /
        // 0.0050125, about 459.4, hence step 460.
        for (var step = 1; step < endStep; step++)
        {
            Assert.False(RubStep.Advance(ref fill, factor, slider), $"ended early at step {step}");
        }
        Assert.True(RubStep.Advance(ref fill, factor, slider));
        Assert.Equal(fill, slider.Value);
        Assert.True(slider.Object.IsActiveSelf);
    }

    [Fact]
    public void The_float32_lerp_crosses_0_9_between_steps_459_and_460()
    {
        var (_, slider, _) = Fixture();
        var fill = 0f;
        for (var step = 0; step < 459; step++)
        {
            RubStep.Advance(ref fill, RubStep.DefaultFactor, slider);
        }
        // Compared exactly, because rounding could shift the end by a step. The gap here is
        // 0.1001829, and 0.005 of it is about 0.0005009, which gives the next value, 0.9003180.
        Assert.Equal(0.8998171f, fill);
        RubStep.Advance(ref fill, RubStep.DefaultFactor, slider);
        Assert.Equal(0.9003180f, fill);
    }

    [Fact]
    public void A_spot_from_full_alpha_is_finished_at_its_115th_step()
    {
        var (_, slider, spot) = Fixture();
        var fill = 0f;
        var finished = 0;
        for (var step = 1; step < 115; step++)
        {
            SpotStep.Advance(spot, ref fill, ref finished, slider);
            Assert.True(spot.Collider!.Enabled, $"finished early at step {step}");
        }
        Assert.True(spot.Sprite!.Color.A > SpotStep.DoneAlpha);
        // This is step 115 and it finishes the spot, yet the result is false: one finished spot
        // does not end the stage, which takes four.
        Assert.False(SpotStep.Advance(spot, ref fill, ref finished, slider));
        Assert.Equal(1, finished);
        Assert.False(spot.Collider!.Enabled);
        Assert.Equal("Lock", spot.Object.Tag);
        // The alpha drops straight to zero from just above DoneAlpha, while the colour channels
        // stay white.
        Assert.Equal(0f, spot.Sprite.Color.A);
        Assert.Equal((1f, 1f, 1f), (spot.Sprite.Color.R, spot.Sprite.Color.G, spot.Sprite.Color.B));
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.25f, 8)]
    public void A_faint_spot_is_finished_as_soon_as_its_alpha_is_0_2_or_less(float startAlpha, int steps)
    {
        var (_, slider, spot) = Fixture();
        spot.Sprite!.Color = Rgba.White.WithAlpha(startAlpha);
        var fill = 0f;
        var finished = 0;
        // The fade is a steady amount of about 0.007 a step: from 0.25, seven steps leave about
        // 0.201 and the eighth about 0.194. A start at 0.2 is finished by its first step.
        for (var i = 0; i < steps; i++)
        {
            SpotStep.Advance(spot, ref fill, ref finished, slider);
        }
        Assert.Equal(1, finished);
        Assert.Equal("Lock", spot.Object.Tag);
    }

    [Fact]
    public void The_spot_stage_ends_on_the_count_whatever_the_slider_shows()
    {
        var (_, slider, spot) = Fixture();
        // The fill is already past the 0.9 that ends a rub step, and three spots are done. A spot
        // at 0.9 alpha still gives false; the same spot at 0.1 finishes as the fourth and gives
        // true.
        var fill = 0.95f;
        var finished = 3;
        spot.Sprite!.Color = Rgba.White.WithAlpha(0.9f);
        Assert.False(SpotStep.Advance(spot, ref fill, ref finished, slider));
        spot.Sprite.Color = Rgba.White.WithAlpha(0.1f);
        Assert.True(SpotStep.Advance(spot, ref fill, ref finished, slider));
        Assert.Equal(4, finished);
    }

    [Fact]
    public void The_hold_step_ends_in_its_390th_held_frame_and_keeps_progress_while_released()
    {
        var (_, slider, _) = Fixture();
        var held = 0;
        for (var frame = 1; frame <= 200; frame++)
        {
            Assert.Equal(HoldResult.Added, HoldStep.Frame(slider, working: true));
            held++;
        }
        var kept = slider.Value;
        for (var frame = 0; frame < 50; frame++)
        {
            Assert.Equal(HoldResult.Idle, HoldStep.Frame(slider, working: false));
        }
        Assert.Equal(kept, slider.Value);
        HoldResult result;
        // The frame that returns Done is counted too, so 200 frames before the pause and 190 after
        // it make 390.
        do
        {
            result = HoldStep.Frame(slider, working: true);
            held++;
        }
        while (result == HoldResult.Added);
        Assert.Equal(HoldResult.Done, result);
        Assert.Equal(390, held);
    }

    [Fact]
    public void A_full_slider_with_the_button_let_go_does_nothing_until_the_next_press()
    {
        var (_, slider, _) = Fixture();
        // Close enough to the end that one more held frame completes it. Done comes from a held
        // frame, so with the button up the same value gives Idle.
        slider.Value = 0.9724992f;
        Assert.Equal(HoldResult.Idle, HoldStep.Frame(slider, working: false));
        Assert.Equal(HoldResult.Done, HoldStep.Frame(slider, working: true));
    }

    [Fact]
    public void Taps_one_to_eight_pump_and_the_ninth_ends()
    {
        var presses = 0;
        for (var tap = 1; tap <= 8; tap++)
        {
            Assert.True(TapStep.Pump(ref presses));
            Assert.Equal(tap, presses);
        }
        // The ninth call returns false and leaves the count at 8, so the caller learns of the end
        // from the result and not from the count.
        Assert.False(TapStep.Pump(ref presses));
        Assert.Equal(8, presses);
    }
}
