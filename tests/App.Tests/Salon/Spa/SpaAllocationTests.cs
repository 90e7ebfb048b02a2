using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>The spa's per-physics-step stages run whole frames without allocating.</summary>
[Collection(MeasuredAlone.Name)]
public class SpaAllocationTests
{
    [Fact]
    public void Rubbing_a_strip_under_the_held_finger_and_massaging_allocate_nothing()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        rig.Find("/stripCollider").SetActivation(true);
        var strip = rig.Find("/part2/Strips/4");
        strip.SetActivation(true);
        strip.Tag = "strip2";
        strip.Get<SpriteRenderer>()!.Color = Rgba.White;
        rig.Play.Driver.PressAtWorld(strip.WorldPosition);
        AssertNoAllocation(rig);
        Assert.True(strip.GetChild(1).Get<SpriteRenderer>()!.Color.A > 0.3f);

        var nails = SalonRig.Open("Level4Part2");
        var hand = nails.Find("/FifththSet/handHolder/MassageHand");
        var area = nails.Find("/part2/DummyCollider");
        nails.Find("/part2").SetActivation(true);
        area.SetActivation(true);
        hand.Get<BoxTrigger>()!.Enabled = true;
        hand.WorldPosition = area.WorldPosition;
        AssertNoAllocation(nails);
        Assert.True(nails.Spa.StatusSlider.Value > 0.2f);
    }

    private static void AssertNoAllocation(SalonRig rig)
    {
        // Warm up over as many frames as are measured, so that a path's first calls (compiled, or tiered up
        // late under load) fall outside the measured frames.
        rig.Engine.Trace.Sink = null;
        rig.Frames(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
