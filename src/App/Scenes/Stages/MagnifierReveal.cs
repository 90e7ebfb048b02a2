using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The magnifier's one-shot step at its first contact with the water: water and magnifier stop answering and
/// the magnifier is done; it grows and settles over the mouth in 0.5 s, then the germs show with a
/// burst-then-sound (no coin), and 0.5 s later the gun's arrival starts.
/// </summary>
public static class MagnifierReveal
{
    /// <summary>The step, as a routine of the controller; <paramref name="next"/> is started on it at the end.</summary>
    public static IEnumerator Settle(
        StageKit kit, StageTool magnifier, Target? water, TargetSet germs, AudioSource? sound, Vector3 scale, Vector3 overMouth, Func<IEnumerator> next)
    {
        water?.SetCollider(false);
        magnifier.SetCollider(false);
        magnifier.SetLocked(true);
        sound?.Play();
        ToolMoves.ScaleTo(magnifier.Object, scale, 0.5f);
        ToolMoves.MoveLocal(magnifier.Object, overMouth, 0.5f);
        yield return Wait.Seconds(0.5f);
        germs.SetActive(true);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        kit.Start(next);
    }
}
