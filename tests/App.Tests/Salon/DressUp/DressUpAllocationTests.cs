using Playcare.App.Tests.Salon.Spa;

namespace Playcare.App.Tests.Salon.DressUp;

/// <summary>The dress-up scene's frames while an item is held (every item's script keeps the preview under the finger) allocate nothing.</summary>
[Collection(MeasuredAlone.Name)]
public class DressUpAllocationTests
{
    [Fact]
    public void Holding_an_item_over_the_character_allocates_nothing()
    {
        var rig = SalonRig.Open("level6");
        rig.Frames(2);
        var preview = rig.Find("/preview");
        rig.Play.Driver.PressOn("/frontCanvas/Grids/grid0/cap/2");
        rig.Play.DragTo(rig.Find("/Character/dress").WorldPosition, 5);
        // Warm up over as many frames as are measured: a path's first calls are compiled, and under load a
        // late tier-up or first-time type load would otherwise land inside the measured frames.
        rig.Engine.Trace.Sink = null;
        rig.Frames(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(System.Numerics.Vector3.Distance(rig.Find("/Character/dress").WorldPosition, preview.WorldPosition) < 0.01f);
    }
}
