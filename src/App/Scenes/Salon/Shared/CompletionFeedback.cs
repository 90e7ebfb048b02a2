using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The end of a salon stage, with no coin: the sound bank's completion sound, a voice line where the scene
/// gives one, and the stage's effect. The bank is read at the moment it plays, as every salon sound is.
/// </summary>
public static class CompletionFeedback
{
    /// <summary>The completion sound, one voice line when <paramref name="voice"/>, and <paramref name="effect"/> (none when null), all in this step.</summary>
    public static void Play(ParticleEmitter? effect, bool voice = true)
    {
        var bank = SoundsManagerr.instance;
        bank?.CompletionSound?.Play();
        if (voice)
        {
            bank?.speakingSound();
        }
        effect?.Play();
    }

    /// <summary>One more voice line (the stages that end with two).</summary>
    public static void Voice() => SoundsManagerr.instance?.speakingSound();
}
