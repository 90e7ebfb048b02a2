using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One pour: its tool stage (the ingredient, its pouring sound, the stream on its first child as its effect,
/// the arrival that follows), the bowl it is dropped on, the table's clip player and the clip it plays, what
/// the pour adds as its clip starts, and, for an ingredient that cracks rather than flows, the crack sound.
/// </summary>
public sealed record PourStage(ToolStage Stage, Target Bowl, ClipAnimator? ClipPlayer, string Clip)
{
    /// <summary>Runs as the clip starts (a tween of the bowl's contents).</summary>
    public Action? OnPour { get; init; }

    /// <summary>
    /// Set for an ingredient that cracks: it plays no sound or stream of its own while the clip runs, and
    /// this sound plays <see cref="PourStep.CrackAfter"/> into the clip and is never stopped.
    /// </summary>
    public AudioSource? Crack { get; init; }
}

/// <summary>
/// The pour step: at the ingredient's first contact with the bowl both colliders go off and the ingredient
/// is locked where it was dropped (quieted, it no longer glides back); 0.1 s later the table plays the clip
/// with the pouring sound and stream for 2.6 s; 0.5 s after they stop the stage ends (burst, completion
/// sound, the next arrival). 3.2 s in all. A cracking ingredient plays its clip for 1.0 s, cracks, and
/// ends 1.2 s later: 2.3 s. No pour gives a coin unless its row says so.
/// </summary>
public static class PourStep
{
    /// <summary>Seconds from the drop to the clip.</summary>
    public const float Lead = 0.1f;

    /// <summary>Seconds the sound and the stream run.</summary>
    public const float Flow = 2.6f;

    /// <summary>Seconds from the end of the flow (or of the crack) to the stage end.</summary>
    public const float Settle = 0.5f;

    /// <summary>Seconds of the clip before a cracking ingredient's sound.</summary>
    public const float CrackAfter = 1.0f;

    /// <summary>Seconds the crack rings before the settling wait.</summary>
    public const float CrackRing = 0.7f;

    private static readonly Wait LeadWait = Wait.Seconds(Lead);
    private static readonly Wait FlowWait = Wait.Seconds(Flow);
    private static readonly Wait SettleWait = Wait.Seconds(Settle);
    private static readonly Wait CrackWait = Wait.Seconds(CrackAfter);
    private static readonly Wait RingWait = Wait.Seconds(CrackRing);

    /// <summary>
    /// The pour as a routine for the controller to start at the contact; its first step (colliders off,
    /// ingredient locked) runs at once, so a second contact in the same physics step finds nothing to start.
    /// </summary>
    public static IEnumerator Run(StageKit kit, PourStage row)
    {
        var stage = row.Stage;
        var tool = stage.Tool;
        row.Bowl.SetCollider(false);
        tool.Disarm();
        yield return LeadWait;
        if (row.ClipPlayer is { } player)
        {
            player.SetClip(row.Clip);
            player.PlayCurrent();
        }
        if (row.Crack is { } crack)
        {
            row.OnPour?.Invoke();
            yield return CrackWait;
            crack.Play();
            yield return RingWait;
        }
        else
        {
            stage.Sound?.Play();
            stage.PlayEffects();
            row.OnPour?.Invoke();
            yield return FlowWait;
            stage.StopEffects();
            stage.Sound?.Stop();
        }
        yield return SettleWait;
        StageEnd.Finish(kit, stage, row.Bowl.Collider);
    }
}
