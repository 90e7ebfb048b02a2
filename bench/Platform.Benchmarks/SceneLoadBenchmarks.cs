using BenchmarkDotNet.Attributes;
using Playcare.Platform.Testing;

namespace Playcare.Platform.Benchmarks;

/// <summary>Parsing a scene file and building it into a fresh engine, creation and switch-on included.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string json = "";
    private ComponentCatalog catalog = null!;

    [Params(200, 2_000, 20_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        json = SyntheticScene.ToJson(Objects);
        catalog = new ComponentCatalog(typeof(SyntheticScene).Assembly);
    }

    [Benchmark]
    public Engine Load()
    {
        var engine = new Engine(new EngineOptions { Scenes = [SceneFile.FromText("synthetic", json, catalog)] });
        engine.Start();
        return engine;
    }
}
