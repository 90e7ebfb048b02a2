namespace Playcare.Platform;

/// <summary>
/// A time provider that follows an engine's simulated clock: timestamps are its unscaled real time in
/// microsecond ticks, and "now" is the engine's UTC now. For services that measure delays, such as a stepped
/// ads SDK, so that they wait the same simulated seconds in every run. It has no timers of its own.
/// </summary>
public sealed class SimulatedTime(Engine engine) : TimeProvider
{
    public override long TimestampFrequency => SimClock.TicksPerSecond;

    public override long GetTimestamp() => engine.Clock.RealTicks;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(engine.UtcNow(), DateTimeKind.Utc));
}
