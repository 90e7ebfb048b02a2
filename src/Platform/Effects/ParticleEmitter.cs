using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A particle system stand-in on the game clock. Play while playing does nothing; otherwise emission starts
/// at the next particle step (phase 10 of a frame) at the object's world position then, which is recorded in
/// <see cref="EmissionPosition"/>. A non-looping system plays for its duration plus its particle lifetime.
/// The system moves with its object. Deactivation (or switching it off) stops and clears it.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private bool playing;
    private long playTicks;
    private long spanTicks;
    internal bool awaitingEmission;
    internal bool listed;

    /// <summary>Seconds the system emits for, per cycle.</summary>
    [Duration]
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds each particle lives.</summary>
    [Duration]
    public float Lifetime { get; set; } = 1f;

    public bool Looping { get; set { field = value; Redraw(); } }

    /// <summary>Plays whenever the object becomes active in the tree (and the system is enabled).</summary>
    public bool PlayOnActivate { get; set; }

    public Rgba Color { get; set { field = value; Redraw(); } } = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>
    /// Starts the system unless it is playing already, in which case it goes on untouched. Emission begins
    /// at the next particle step. Does nothing on an object inactive in the tree or a switched-off system;
    /// on a destroyed system it logs one warning.
    /// </summary>
    public void Play()
    {
        if (!IsAlive)
        {
            Engine.Log.Warn($"Play on destroyed ParticleEmitter of \"{Object.Name}\" ignored");
            return;
        }
        if (!Enabled || !Object.IsActiveInTree || IsPlaying)
        {
            return;
        }
        var engine = Engine;
        playing = true;
        playTicks = engine.Clock.GameTicks;
        spanTicks = Math.Max(1, SimClock.ToTicks((double)Duration + Lifetime));
        HasEmitted = false;
        awaitingEmission = true;
        Redraw();
        engine.Effects.QueueEmission(this);
        if (engine.Trace.Enabled)
        {
            engine.Trace.Emit(TraceKind.ParticlePlay, Object.Path, Object.Name);
        }
    }

    /// <summary>Ends emission; <see cref="IsPlaying"/> is false at once. Logs one warning on a destroyed system.</summary>
    public void Stop()
    {
        if (!IsAlive)
        {
            Engine.Log.Warn($"Stop on destroyed ParticleEmitter of \"{Object.Name}\" ignored");
            return;
        }
        playing = false;
        awaitingEmission = false;
        Redraw();
    }

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/> or deactivation; for a non-looping system, until
    /// its duration plus its lifetime has passed in game time since the play. Computed at each read.
    /// </summary>
    public bool IsPlaying => playing && IsAlive && (Looping || Engine.Clock.GameTicks - playTicks < spanTicks);

    /// <summary>Whether the current play has begun emitting (at a particle step).</summary>
    public bool HasEmitted { get; private set; }

    /// <summary>The world position where the current play began emitting; a burst is drawn there.</summary>
    public Vector3 EmissionPosition { get; private set; }

    /// <summary>The frame in which the current play began emitting.</summary>
    public long EmissionFrame { get; private set; }

    /// <summary>Where the system is now: its object's world position.</summary>
    public Vector3 Position => IsAlive ? Object.WorldPosition : default;

    protected internal override void OnSwitchOn()
    {
        if (PlayOnActivate)
        {
            Play();
        }
    }

    protected internal override void OnSwitchOff()
    {
        playing = false;
        awaitingEmission = false;
        HasEmitted = false;
    }

    /// <summary>Records the start of emission at the object's place now (the particle step).</summary>
    internal Vector3 RecordEmission()
    {
        var at = Object.WorldPosition;
        EmissionPosition = at;
        EmissionFrame = Engine.Clock.Frame;
        HasEmitted = true;
        return at;
    }
}
