using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The check-up's steps that are held, not tapped, once looked like buttons to tap: a tap on either did
/// nothing. Their mark acts the hold out where it happens.
/// </summary>
public class CheckupHoldHintTests
{
    [Theory]
    [InlineData("air button")] // held in place: acted on the button
    [InlineData("stethoscope")] // held on the cheek: acted on the cheek while the stethoscope is held
    public void A_held_step_s_mark_acts_out_its_hold_where_it_happens(string step)
    {
        var host = Stages.DentalLayoutTests.Host("level1");
        var rig = new SceneRig(host.Engine);
        rig.Frames(1);
        var s = Scenes.Checkup.level1.Instance!;
        var air = step == "air button";
        s.StartRoutine(air ? s.maskIndi() : s.stethoCome());
        var tool = air ? s.oxyBtn : s.stethoScope;
        rig.FramesUntil(() => tool.Get<BoxTrigger>()!.Enabled, 200);
        if (!air)
        {
            rig.FramesUntil(() => !host.Engine.Tweens.Has(tool, TweenChannel.Position), 200);
            rig.Press(tool);
        }
        rig.Frames(30);
        var kit = HintKit.Current!;
        Assert.Same(air ? s.oxyBtn : s.stethoCollider, kit.Pointing);
        Assert.True(kit.ActsPress, $"{step}: no hold acted out");
    }
    /// <summary>
    /// A tester tapped the bulb about 25 times for its nine counted taps: a tap in the second after a counted
    /// one lands on nothing. Its mark taps at the pace a tap counts, so a child who taps when the arrow does
    /// wastes none.
    /// </summary>
    [Fact]
    public void A_child_tapping_the_bulb_with_its_mark_wastes_no_tap()
    {
        var host = Stages.DentalLayoutTests.Host("level1");
        var rig = new SceneRig(host.Engine);
        rig.Frames(1);
        var s = Scenes.Checkup.level1.Instance!;
        var kit = HintKit.Current!;
        s.bpMoveFun();
        var taps = 0;
        var dips = new List<int>();
        var down = false;
        for (var frame = 0; frame < 1500 && !s.bp.IsActiveSelf; frame++)
        {
            rig.Frames(1);
            if (kit.ActsPress && !down)
            {
                dips.Add(frame);
                if (kit.Pointing == s.bp2)
                {
                    rig.Tap(s.bp2);
                    taps++;
                }
            }
            down = kit.ActsPress;
        }
        Assert.True(s.bp.IsActiveSelf, $"the stage did not end after {taps} taps on the arrow's beat");
        Assert.Equal(TapStep.Pumps + 1, taps);
        // Never faster than a tap counts, whether the child taps or waits.
        var gaps = dips.Zip(dips.Skip(1), (a, b) => b - a);
        Assert.All(gaps, g => Assert.True(g >= (TapStep.PulseSeconds / SceneRig.PhysicsFrame) - 1, $"the arrow tapped {g} frames after the last"));
    }
}
