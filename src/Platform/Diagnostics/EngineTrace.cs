namespace Playcare.Platform;

public enum TraceKind
{
    SceneLoad,
    StoreWrite,
    Log,
    Activation,
    ColliderSwitch,
    ContactStart,
    AudioPlay,
    ParticlePlay,
    AnimationPlay,
}

/// <summary>One engine event: its kind, up to two texts (paths, keys, names) and when it happened.</summary>
public readonly record struct TraceEvent(TraceKind Kind, long Frame, double GameTime, string A, string? B = null, bool On = false);

/// <summary>Receives engine events, for `autoplay --trace` and for tests.</summary>
public interface ITraceSink
{
    void Record(in TraceEvent e);
}

/// <summary>
/// Emits engine events to an optional sink. With no sink attached nothing is computed, so the hot path
/// pays one null test.
/// </summary>
public sealed class EngineTrace
{
    private readonly Engine engine;

    internal EngineTrace(Engine engine) => this.engine = engine;

    public ITraceSink? Sink { get; set; }

    internal void Activation(SceneObject obj, bool on)
    {
        if (Sink is not null)
        {
            Emit(TraceKind.Activation, obj.Path, null, on);
        }
    }

    internal void Emit(TraceKind kind, string a, string? b = null, bool on = false)
    {
        var sink = Sink;
        if (sink is null)
        {
            return;
        }
        var c = engine.Clock;
        sink.Record(new TraceEvent(kind, c.Frame, c.GameTicks / (double)SimClock.TicksPerSecond, a, b, on));
    }

    internal bool Enabled => Sink is not null;
}
