using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The cake scene's sound bank: its named voice sources, reached through <see cref="instance"/>, which is
/// set as soon as the bank is created; the bank created last wins.
/// </summary>
public sealed class SoundManager23 : Component, ISceneDataCheck
{
    private static readonly Registration<SoundManager23> Registered = new();

    /// <summary>The scene's live bank, set at its creation; null once its object is destroyed.</summary>
    public static SoundManager23? instance => Registered.Value;

    public AudioSource? LiquadSound;
    public AudioSource? DoorSound;
    public AudioSource? OvenSound;
    public AudioSource? ApplySound;
    public AudioSource? CreamSound;
    public AudioSource? LeaveSound;
    public AudioSource? EatingSound;

    /// <summary>The source <see cref="RandomSpeakingSound"/> plays its drawn clip on.</summary>
    public AudioSource? SpeakingSound;

    public AudioSource? OopsSound;
    public AudioSource? ExplosionSound;
    public AudioSource? TouchSound;
    public AudioSource? OvenDoneSpeakSOund;
    public AudioSource? mixSpeakSound;
    public AudioSource? blastSpeakSOund;
    public AudioSource? shapesSpeakSOund;
    public AudioSource? startSOund;
    public AudioSource? doneSpeakSound;
    public AudioSource? cakeEatSpeaksSound;
    public AudioSource? cakeEatSpeaksSound2;

    /// <summary>The clips <see cref="RandomSpeakingSound"/> draws from; scene data gives at least one.</summary>
    public AudioClipAsset[] SpeakingSoundClips = [];

    protected override void OnCreate() => Registered.Set(this);

    /// <summary>Puts a clip drawn uniformly from <see cref="SpeakingSoundClips"/> on <see cref="SpeakingSound"/> and plays it. An empty list plays nothing.</summary>
    public void RandomSpeakingSound()
    {
        var clips = SpeakingSoundClips;
        if (clips.Length == 0 || SpeakingSound is null)
        {
            return;
        }
        SpeakingSound.Clip = clips[Engine.Random.Below(clips.Length)];
        SpeakingSound.Play();
    }

    /// <summary>Scene-data duty: at least one clip to draw, every entry set.</summary>
    public void CheckSceneData(SceneDataCheck check) =>
        FrameChecks.NeedsEntries(check, nameof(SpeakingSoundClips), SpeakingSoundClips, 1, "RandomSpeakingSound plays one of them");
}
