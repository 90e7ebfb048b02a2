namespace Playcare.Platform;

/// <summary>
/// Plays a clip on the unscaled simulated clock. Play restarts from the beginning; a non-looping clip stops
/// playing once its length has elapsed; deactivation stops it; play on an inactive object does nothing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClipAsset? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnActivate { get; set; }

    public float Volume { get; set; } = 1f;

    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public bool IsPlaying => false;
}
