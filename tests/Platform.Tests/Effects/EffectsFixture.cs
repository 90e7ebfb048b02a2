/*
 * Builds, steps and inspects the engines used by the effects tests. Open starts an engine on the
 * scene built by the callback, Run then advances it by whole frames, and TraceRecorder keeps
 * events in arrival order once it is set as the trace sink.
 */
namespace Playcare.Platform.Tests.Effects;

/// <summary>A code-built one-scene engine on the simulated 60 Hz clock, and a trace sink that keeps events.</summary>
internal static class EffectsFixture
{
    public const double Frame = 1 / 60.0;

    public static Engine Open(Action<Engine> build, KeyValueStore? store = null)
    {
        var engine = new Engine(new EngineOptions { Scenes = [new CodeScene("s", build)], Store = store });
        engine.Start();
        return engine;
    }

    public static void Run(this Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Step(Frame);
        }
    }

    public static AudioClipAsset Clip(float length, bool loop = false, string name = "clip") =>
        new(name) { Length = length, Loop = loop };

    /// <summary>
    /// Counts warnings over the engine's whole log, so a test that provokes several sees a running
    /// total.
    /// </summary>
    public static int Warnings(this Engine engine) => engine.Log.CountOf(LogLevel.Warning);
}

internal sealed class TraceRecorder : ITraceSink
{
    public List<TraceEvent> Events { get; } = [];

    public void Record(in TraceEvent e) => Events.Add(e);
}
