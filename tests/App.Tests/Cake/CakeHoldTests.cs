/*
 * Tests how holding a button fills the status slider, and what a release and the end of the stage
 * do, for the machine's handle, the stove and the dough button. Offer opens the baking half and
 * makes one button usable; a test then calls OnPointerPress, steps frames and reads the slider,
 * the tweens, the emitters and the rig's trace. The slider rises in frames, not in the press
 * itself, so a press needs rig.Frames after it. One held frame adds 0.002, and the frame counts
 * and alphas below follow from that.
 */
using Playcare.App.Scenes.Cake;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>The hold-step driver of the machine's handle, the stove and the dough button, frame by frame.</summary>
public class CakeHoldTests
{
    /// <summary>
    /// Shows the object and turns its collider on by hand, without waiting for its arrival in the
    /// scene. The press is left to the test.
    /// </summary>
    private static (CakeRig Rig, level5DragTool Button) Offer(string path)
    {
        var rig = CakeRig.Baking();
        rig.Find(path).SetActivation(true);
        rig.Collider(path).Enabled = true;
        return (rig, rig.Tool(path));
    }

    [Theory]
    [InlineData("/machine/handle")]
    [InlineData("/stove")]
    [InlineData("/doughBtn")]
    public void A_hold_stage_ends_in_its_487th_held_frame_and_keeps_its_progress_across_a_release(string path)
    {
        var (rig, button) = Offer(path);
        var slider = rig.Scene.statusSlider;
        button.OnPointerPress();
        // 200 held frames at 0.002 each give 0.4. The second press goes on from there: 200 + 286 =
        // 486 frames leave the stage open at about 0.972, and the next frame ends it.
        rig.Frames(200);
        Assert.Equal(0.4f, slider.Value, 3);
        button.OnPointerRelease();
        Assert.True(rig.HintShown);
        var kept = slider.Value;
        rig.Frames(60);
        Assert.Equal(kept, slider.Value);
        Assert.True(slider.Object.IsActiveSelf);

        button.OnPointerPress();
        rig.Frames(286);
        Assert.False(button.isStop);
        Assert.Equal(0, rig.Bursts());
        rig.Frames(1);
        Assert.True(button.isStop);
        Assert.False(rig.Collider(path).Enabled);
        Assert.Equal(0f, slider.Value);
        Assert.False(slider.Object.IsActiveSelf);
        Assert.False(rig.HintShown);
        Assert.Equal(1, rig.Bursts());
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        Assert.Equal(0, rig.Coins);
        // The stage end runs once although the button is still held.
        rig.Frames(10);
        Assert.Equal(1, rig.Bursts());
    }

    [Fact]
    public void The_stove_cross_fades_the_bowl_from_the_value_before_each_rise_and_ends_it_fully_heated()
    {
        var (rig, stove) = Offer("/stove");
        var slider = rig.Scene.statusSlider;
        // At 0.5 a fade-in and a fade-out give the same alpha, so 0.5 on the three pictures proves
        // they were set from the value before the rise. Set from 0.502, they would read 0.502 and
        // 0.498.
        slider.Value = 0.5f;
        stove.OnPointerPress();
        rig.Frames(1);
        Assert.Equal(0.5f, rig.Alpha("/bowl/batter"));
        Assert.Equal(0.5f, rig.Alpha("/bowl/chocolate"));
        Assert.Equal(0.5f, rig.Alpha("/bowl/water"));
        Assert.Equal(0.502f, slider.Value, 6);
        var steam = rig.Find("/bowl/steam").Get<ParticleEmitter>()!;
        Assert.True(steam.IsPlaying);
        Assert.True(rig.Find("/stove/flame").Get<ParticleEmitter>()!.IsPlaying);

        stove.OnPointerRelease();
        Assert.False(rig.Find("/stove/flame").Get<ParticleEmitter>()!.IsPlaying);
        Assert.False(rig.Engine.Tweens.Has(rig.Find("/stove"), TweenChannel.ShakePosition));
        rig.Frames(5);
        Assert.True(steam.IsPlaying);

        // Close enough to the end for one frame to finish the stage. The pictures must then be
        // exactly 1 and 0, not the 0.9724 and 0.0276 the cross-fade alone would leave.
        slider.Value = 0.9724f;
        stove.OnPointerPress();
        rig.Frames(1);
        Assert.True(stove.isStop);
        Assert.Equal(1f, rig.Alpha("/bowl/batter"));
        Assert.Equal(0f, rig.Alpha("/bowl/chocolate"));
        Assert.Equal(0f, rig.Alpha("/bowl/water"));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Only_the_first_held_button_of_the_driver_runs_in_a_frame()
    {
        var rig = CakeRig.Baking();
        var slider = rig.Scene.statusSlider;
        // The flags are set directly, without a press. One frame adds 0.002, not 0.004, and leaves
        // the chocolate opaque and the steam off, so the machine's step ran and the stove's did
        // not.
        rig.Scene.isMachineWorking = true;
        rig.Scene.isStoveWorking = true;
        rig.Frames(1);
        Assert.Equal(0.002f, slider.Value);
        Assert.Equal(1f, rig.Alpha("/bowl/chocolate"));
        Assert.False(rig.Find("/bowl/steam").Get<ParticleEmitter>()!.IsPlaying);
        rig.Scene.isMachineWorking = false;
        // With the machine's flag off the stove gets its turn: it goes on from the machine's
        // 0.002, and the chocolate's alpha is 1 - 0.002, the value before this rise.
        rig.Frames(1);
        Assert.Equal(0.004f, slider.Value);
        Assert.Equal(0.998f, rig.Alpha("/bowl/chocolate"), 6);
    }

    [Fact]
    public void The_handle_turns_and_the_machine_shakes_only_while_held_and_its_gauge_runs_on_after_a_release()
    {
        var (rig, handle) = Offer("/machine/handle");
        handle.OnPointerPress();
        rig.Frames(30);
        var tweens = rig.Engine.Tweens;
        Assert.True(rig.Find("/machine/handle").Get<RotateHelper>()!.Enabled);
        Assert.True(tweens.Has(rig.Find("/machine"), TweenChannel.ShakePosition));
        Assert.True(tweens.Has(rig.Find("/bowl"), TweenChannel.ShakePosition));
        Assert.True(tweens.Has(rig.Find("/bowl/chocolate"), TweenChannel.Scale));
        handle.OnPointerRelease();
        Assert.Equal(10f, rig.Find("/machine/handle").LocalEuler.Z, 4);
        Assert.False(tweens.Has(rig.Find("/machine"), TweenChannel.ShakePosition));
        Assert.False(tweens.Has(rig.Find("/bowl/chocolate"), TweenChannel.Scale));
        Assert.True(tweens.Has(rig.Find("/machine/press"), TweenChannel.Position)); // child 0; the gauge stays on screen
        Assert.True(rig.HintShown);
    }

    [Fact]
    public void The_machine_s_end_sets_the_bowl_s_fill_and_the_jug_is_armed_3_4_s_later()
    {
        var (rig, handle) = Offer("/machine/handle");
        // Starting past the end value lets the first held frame finish the stage, without 487
        // frames of holding.
        rig.Scene.statusSlider.Value = 0.98f;
        handle.OnPointerPress();
        rig.Frames(1);
        Assert.True(handle.isStop);
        Assert.Equal(new System.Numerics.Vector3(0.8f, 1f, 0f), rig.Find("/bowl/chocolate").LocalScale);
        // 1.5 s to the machine's leaving, 0.8 s to the jug's arrival, 0.1 + 1 s to its arming.
        Assert.Equal(3.4f, rig.SecondsUntil(() => rig.Collider("/jug").Enabled), 4);
        Assert.False(rig.Tool("/jug").isStop);
    }
}
