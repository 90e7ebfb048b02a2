namespace Playcare.Platform;

/// <summary>
/// The engine's clocks, kept as integer microsecond ticks so that physics step counts and wait
/// deadlines never drift. App code reads float seconds.
/// </summary>
public sealed class SimClock
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>Length of one physics step in ticks (0.02 s, 50 Hz).</summary>
    public long PhysicsStepTicks { get; internal set; } = 20_000;

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public long Frame { get; internal set; }

    public long GameTicks { get; internal set; }

    public long RealTicks { get; internal set; }

    public long GameDeltaTicks { get; internal set; }

    public long RealDeltaTicks { get; internal set; }

    /// <summary>Game seconds since the first frame (scaled time).</summary>
    public float Time => GameTicks / (float)TicksPerSecond;

    /// <summary>Real seconds since the first frame (unscaled).</summary>
    public float RealTime => RealTicks / (float)TicksPerSecond;

    /// <summary>This frame's game-time delta in seconds: the frame time app code sees.</summary>
    public float Delta => GameDeltaTicks / (float)TicksPerSecond;

    public float RealDelta => RealDeltaTicks / (float)TicksPerSecond;

    /// <summary>The physics step length in seconds.</summary>
    public float PhysicsStep => PhysicsStepTicks / (float)TicksPerSecond;

    private float timeScale = 1f;

    /// <summary>Scales game time against real time; 1 by default, never negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Seconds as ticks, rounded to the nearest microsecond.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    internal void Advance(long realDeltaTicks)
    {
        Frame++;
        RealDeltaTicks = realDeltaTicks;
        GameDeltaTicks = (long)Math.Round(realDeltaTicks * (double)timeScale);
        RealTicks += RealDeltaTicks;
        GameTicks += GameDeltaTicks;
    }
}
