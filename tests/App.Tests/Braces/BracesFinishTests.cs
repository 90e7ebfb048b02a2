/*
 * Checks the exact step at which the cotton, the spray and the hammer end, and what each leaves
 * behind. BracesSteps plays the run up to the stage under test; the test then calls the scene's
 * step methods directly, so steps can be counted. Each stage pays one coin on its last step and
 * hands over to the next, and the hammer hands over to the level-up panel.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The cotton, spray and hammer stages and the level-up panel that closes the run.</summary>
public class BracesFinishTests
{
    private static BracesRig AtSpray()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToSpray(rig);
        return rig;
    }

    /// <summary>
    /// The stage ends at wipe n - 1. With 2 spots the first wipe is the last one; with 20 it is the
    /// 19th.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    public void The_cotton_shows_every_glue_spot_again_and_ends_at_the_wipe_before_the_last(int n)
    {
        var rig = BracesRig.Open(extra: (e, _) =>
        {
            var holder = e.FindPath(BracesSteps.GlueSpots)!;
            // Spots are removed from the end until n are left, which needs ChildCount to fall with
            // each Destroy.
            while (holder.ChildCount > n)
            {
                e.Destroy(holder.GetChild(holder.ChildCount - 1));
            }
        });
        BracesSteps.ToCotton(rig);
        var spots = rig.Find(BracesSteps.GlueSpots).Children.ToList();
        Assert.All(spots, s => Assert.True(s.IsActiveSelf && s.Get<RevealMask>()!.Enabled && s.Get<CircleTrigger>()!.Enabled));
        var coins = rig.Coins;
        var before = 0f;
        for (var i = 0; i < n - 2; i++)
        {
            rig.Scene.cottonApply(spots[i]);
            Assert.False(spots[i].Get<RevealMask>()!.Enabled);
        }
        before = rig.Scene.statusSlider.Value;
        // With 20 spots, 18 wipes put the slider at 18 / 20 = 0.9. With 2 the loop does not run
        // and the slider stands at 0.
        Assert.Equal((n - 2) / (float)n, before, 5);
        Assert.Equal(coins, rig.Coins);
        rig.Scene.cottonApply(spots[n - 2]);
        Assert.Equal(coins + 1, rig.Coins);
        // The last wipe clears every spot, including the one that was never wiped.
        Assert.All(spots, s => Assert.False(s.IsActiveSelf || s.Get<RevealMask>()!.Enabled || s.Get<CircleTrigger>()!.Enabled));
        Assert.True(rig.Tool("/cotton").isStop);
        Assert.False(rig.Collider("/cotton/cottonCollider").Enabled);
        Assert.False(rig.Find("/Canvas/statusSlider").IsActiveSelf);
        rig.UntilArmed("/spray2");
        Assert.Equal(new Vector3(-15f, -4.95f, 0f), rig.Find("/cotton").LocalPosition);
    }

    [Fact]
    public void The_spray_ends_at_its_287th_contact_step_over_several_presses()
    {
        var rig = AtSpray();
        var coins = rig.Coins;
        var spray = rig.Find("/spray2");
        // Steps 1 to 286 must pay nothing. The breaks at steps 100 and 200 are not counted as
        // steps themselves.
        for (var step = 1; step < 287; step++)
        {
            if (step % 100 == 0)
            {
                // Letting go and taking the spray again keeps the progress.
                rig.Play.Press(spray);
                rig.Play.Release();
                // After a release the tool stays marked isDone for a while, and the next press has
                // to wait for that to clear.
                rig.FramesUntil(() => !rig.Tool("/spray2").isDone);
            }
            rig.Scene.sprayCollide2();
            Assert.Equal(coins, rig.Coins);
        }
        rig.Scene.sprayCollide2();
        Assert.Equal(coins + 1, rig.Coins);
        Assert.True(rig.Tool("/spray2").isStop);
        Assert.False(rig.Collider("/spryaCollider2").Enabled);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), spray.LocalScale);
        rig.UntilArmed("/hammer");
        Assert.Equal(new Vector3(-15f, -4.95f, 0f), spray.LocalPosition);
    }

    [Fact]
    public void The_hammer_swings_while_it_works_ends_at_its_230th_step_upright_without_its_swing_and_the_panel_follows_2_s_later()
    {
        var rig = AtSpray();
        // The spray's full 287 steps, which bring the hammer.
        for (var step = 0; step < 287; step++)
        {
            rig.Scene.sprayCollide2();
        }
        rig.UntilArmed("/hammer");
        var hammer = rig.Find("/hammer");
        var teeth = rig.Find("/teethH");
        var coins = rig.Coins;
        rig.Play.Press(hammer);
        Assert.True(rig.Collider("/teethH").Enabled);
        for (var step = 1; step < 230; step++)
        {
            rig.Frames(1);
            rig.Scene.hammerWorking(teeth);
            Assert.True(hammer.Get<RotateHelper>()!.Enabled, $"swinging at step {step}");
            // Letting go halfway must stop the swing and set the hammer upright. The 120 steps
            // done still count, since the end comes at 230 in total.
            if (step == 120)
            {
                rig.Play.Release();
                Assert.False(hammer.Get<RotateHelper>()!.Enabled);
                Assert.Equal(Vector3.Zero, hammer.LocalEuler);
                rig.FramesUntil(() => !rig.Tool("/hammer").isDone);
                rig.Play.Press(hammer);
            }
        }
        Assert.Equal(coins, rig.Coins);
        rig.Scene.hammerWorking(teeth);
        Assert.Equal(coins + 1, rig.Coins);
        // At the end the swing component is removed, whereas a release only disables it.
        Assert.Null(hammer.Get<RotateHelper>());
        Assert.Equal(Vector3.Zero, hammer.LocalEuler);
        Assert.Equal(Vector3.Zero, teeth.WorldEuler);
        Assert.True(rig.Tool("/hammer").isStop);
        rig.Frames(20);
        // The run's last tool parks off the table (its slot is under the level-up panel).
        Assert.Equal(new Vector3(0.11f - 15f, -4.67f, 0f), hammer.LocalPosition);
        Assert.Equal(Vector3.Zero, hammer.LocalEuler);
        rig.Play.Release(); // frame 21 of the 2 s wait
        // 20 frames, one in Release and these 78 make 99, so the panel is still hidden. The next
        // is the 100th and completes the 2 s.
        rig.Frames(78);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
    }
}
