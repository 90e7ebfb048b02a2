using BenchmarkDotNet.Attributes;
using Playcare.Platform.Testing;

namespace Playcare.Platform.Benchmarks;

/// <summary>One frame step of synthetic scenes of growing size, in steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine engine = null!;

    [Params(200, 2_000, 20_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new EngineOptions { Scenes = [SyntheticScene.Build(Objects)] });
        engine.Start();
        // Warm up: first starts, tween records, contact sets and lists reach their steady sizes.
        for (var i = 0; i < 120; i++)
        {
            engine.Step(1 / 60.0);
        }
    }

    [Benchmark]
    public void Frame() => engine.Step(1 / 60.0);
}
