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
}
