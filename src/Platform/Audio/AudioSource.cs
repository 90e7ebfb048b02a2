namespace Playcare.Platform;

/// <summary>
/// Plays a clip on the unscaled simulated clock (<see cref="SimClock.RealTicks"/>): sound does not slow down
/// with the time scale. Play restarts from the beginning; a non-looping clip stops playing once its length
/// has elapsed; deactivation stops it; play on an inactive object, a switched-off source or with no clip
/// does nothing. Every play and stop is also queued on <see cref="EffectsSystem.Audio"/> for a front end.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClipAsset? clip;
    private bool playing;
    private long startTicks;
    private long lengthTicks;

    /// <summary>The clip to play. Setting a different clip stops the source.</summary>
    public AudioClipAsset? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            if (playing)
            {
                Halt();
            }
            clip = value;
        }
    }

    /// <summary>Loops the clip; a clip marked looping loops whatever this says.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Plays from the start whenever the object becomes active in the tree while the source is enabled, and
    /// whenever the source is switched back on on an active object.
    /// </summary>
    public bool PlayOnActivate { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Whether the source loops now: its own flag or its clip's.</summary>
    public bool IsLooping => Loop || (clip?.Loop ?? false);

    /// <summary>
    /// Starts the clip from its beginning, at once; if it is already playing it restarts. Does nothing on an
    /// object inactive in the tree, on a switched-off source or without a clip; on a destroyed source it logs
    /// one warning and does nothing.
    /// </summary>
    public void Play()
    {
        if (!IsAlive)
        {
            Engine.Log.Warn($"Play on destroyed AudioSource of \"{Object.Name}\" ignored");
            return;
        }
        if (clip is null || !Enabled || !Object.IsActiveInTree)
        {
            return;
        }
        var engine = Engine;
        playing = true;
        startTicks = engine.Clock.RealTicks;
        // A clip shorter than a tick still reads as playing in the step it was started.
        lengthTicks = Math.Max(1, SimClock.ToTicks(clip.Length));
        engine.Effects.Audio.Add(new AudioCue(AudioCueKind.Play, this, clip.Name, Volume, IsLooping, clip.Length, engine.Clock.Frame));
        if (engine.Trace.Enabled)
        {
            engine.Trace.Emit(TraceKind.AudioPlay, Object.Path, clip.Name);
        }
    }

    /// <summary>Stops the source; <see cref="IsPlaying"/> is false at once. Logs one warning on a destroyed source.</summary>
    public void Stop()
    {
        if (!IsAlive)
        {
            Engine.Log.Warn($"Stop on destroyed AudioSource of \"{Object.Name}\" ignored");
            return;
        }
        Halt();
    }

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>, deactivation or destruction; for a non-looping
    /// clip, false once its length has elapsed on the unscaled clock. Computed from the clock at each read.
    /// </summary>
    public bool IsPlaying => playing && IsAlive && (IsLooping || Engine.Clock.RealTicks - startTicks < lengthTicks);

    /// <summary>Seconds of unscaled time since the clip last started; 0 when not playing.</summary>
    public float PlayedSeconds => IsPlaying ? (Engine.Clock.RealTicks - startTicks) / (float)SimClock.TicksPerSecond : 0f;

    protected internal override void OnSwitchOn()
    {
        if (PlayOnActivate)
        {
            Play();
        }
    }

    protected internal override void OnSwitchOff() => Halt();

    private void Halt()
    {
        if (!playing)
        {
            return;
        }
        var sounding = IsLoopingOrWithinLength();
        playing = false;
        if (sounding && clip is not null && Object is not null)
        {
            Engine.Effects.Audio.Add(new AudioCue(AudioCueKind.Stop, this, clip.Name, Volume, IsLooping, clip.Length, Engine.Clock.Frame));
        }
    }

    private bool IsLoopingOrWithinLength() =>
        Object is not null && (IsLooping || Engine.Clock.RealTicks - startTicks < lengthTicks);
}
