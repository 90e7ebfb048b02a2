using Playcare.Platform.Testing;

namespace Playcare.Platform.Tests.Core;

[Collection(MeasuredAlone.Name)]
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

    [Fact]
    public void The_synthetic_scene_file_loads_the_same_scene_as_the_code()
    {
        var file = SceneFile.FromText("synthetic", SyntheticScene.ToJson(40), new ComponentCatalog(typeof(SyntheticScene).Assembly));
        Assert.Empty(file.Problems);
        var engine = new Engine(new EngineOptions { Scenes = [file] });
        engine.Start();
        engine.Frames(10);
        Assert.Equal(40, engine.Roots.Count);
        Assert.Equal(0, engine.Log.CountOf(LogLevel.Error));
        Assert.True(engine.Physics.ContactCount > 0);
    }
}
