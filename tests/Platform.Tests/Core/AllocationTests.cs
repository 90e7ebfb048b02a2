using Playcare.Platform.Testing;

namespace Playcare.Platform.Tests.Core;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_a_busy_scene_allocate_nothing_on_the_main_thread()
    {
        var engine = new Engine(new EngineOptions { Scenes = [SyntheticScene.Build(200)] });
        engine.Start();
        engine.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frames(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
