namespace Playcare.Platform;

public enum AudioCueKind
{
    /// <summary>The source starts its clip from the beginning (restarting it if it was sounding).</summary>
    Play,

    /// <summary>The source stops sounding.</summary>
    Stop,
}

/// <summary>One change of what a source sounds: enough for a front end to synthesise or silence it.</summary>
public readonly record struct AudioCue(AudioCueKind Kind, AudioSource Source, string ClipName, float Volume, bool Loop, float Length, long Frame);

/// <summary>
/// The audio sources' plays and stops, in call order, for a front end that makes the sounds. The host
/// drains it after each frame with <see cref="TryTake"/>. It keeps at most <see cref="Capacity"/> cues;
/// when nobody drains it, the oldest give way (counted in <see cref="Dropped"/>), so it never grows.
/// Main thread only.
/// </summary>
public sealed class AudioCues
{
    public const int Capacity = 256;

    private readonly CueRing<AudioCue> ring = new(Capacity);

    internal AudioCues()
    {
    }

    /// <summary>Cues waiting to be taken.</summary>
    public int Count => ring.Count;

    /// <summary>Cues that gave way to newer ones because the buffer was full.</summary>
    public long Dropped => ring.Dropped;

    /// <summary>The waiting cue at an index, oldest first, without taking it.</summary>
    public AudioCue this[int index] => index >= 0 && index < ring.Count ? ring[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Takes the oldest waiting cue; false when there is none.</summary>
    public bool TryTake(out AudioCue cue) => ring.TryTake(out cue);

    /// <summary>Forgets every waiting cue.</summary>
    public void Clear() => ring.Clear();

    internal void Add(in AudioCue cue) => ring.Add(cue);
}
