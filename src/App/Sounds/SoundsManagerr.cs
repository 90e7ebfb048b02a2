using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The sound bank of the make-up, spa, nail-art and dress-up scenes and the character rig: named audio
/// sources set in the scene data, reached through <see cref="instance"/>. It registers as soon as it is
/// created, so every start-up code of its scene finds it; the bank created last wins.
/// </summary>
public sealed class SoundsManagerr : Component, ISceneDataCheck
{
    private static readonly Registration<SoundsManagerr> Registered = new();

    /// <summary>The scene's live bank, set at its creation; null once its object is destroyed.</summary>
    public static SoundsManagerr? instance => Registered.Value;

    public AudioSource? TouchSound;
    public AudioSource? PickSound;
    public AudioSource? DropSound;
    public AudioSource? CompletionSound;
    public AudioSource? CombSound;
    public AudioSource? ShampoSound;
    public AudioSource? rubSound;
    public AudioSource? ShowerSound;
    public AudioSource? SteamerSound;
    public AudioSource? DryerSound;
    public AudioSource? SecssorSound;
    public AudioSource? ApplySound;
    public AudioSource? GuggleSound;
    public AudioSource? TeethSound;
    public AudioSource? LiquadSound;
    public AudioSource? SugarSound;
    public AudioSource? MachineSound;
    public AudioSource? DrinkSound;
    public AudioSource? EatSound;
    public AudioSource? CoinSound;
    public AudioSource? failSound;
    public AudioSource? MusicSound;
    public AudioSource? hitSound;
    public AudioSource? JumpSound;
    public AudioSource? bp;
    public AudioSource? xray;
    public AudioSource? syrop;
    public AudioSource? heartbeat;
    public AudioSource? waterSound;
    public AudioSource? WinSound;
    public AudioSource? captureSound;

    /// <summary>The voice lines <see cref="speakingSound"/> draws from; scene data gives at least one.</summary>
    public AudioSource[] ExpressionSound = [];

    public AudioSource? audioSource;

    protected override void OnCreate() => Registered.Set(this);

    /// <summary>
    /// Plays one voice line drawn uniformly from <see cref="ExpressionSound"/> (restarting it if it plays).
    /// Lines already playing go on. An empty list plays nothing.
    /// </summary>
    public void speakingSound()
    {
        var lines = ExpressionSound;
        if (lines.Length == 0)
        {
            return;
        }
        lines[Engine.Random.Below(lines.Length)]?.Play();
    }

    /// <summary>Scene-data duty: at least one voice line, every entry set.</summary>
    public void CheckSceneData(SceneDataCheck check) =>
        FrameChecks.NeedsEntries(check, nameof(ExpressionSound), ExpressionSound, 1, "speakingSound plays one of them");
}
