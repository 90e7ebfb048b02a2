using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// The blood-pressure meter's row: the meter in its tool form, the tap stage on the bulb of its placed form,
/// the dial shown with the placed form, and where the meter goes at the end (a world position). A scene
/// whose needle winds back names the wind-back and its seconds.
/// </summary>
public sealed record MeterStage(StageTool Meter, TapStage Taps, SceneObject? Dial, Vector3 Away)
{
    /// <summary>Started once the bulb is done, before the stage end's waits (the needle's clip back).</summary>
    public Action? NeedleBack { get; init; }

    /// <summary>The wind-back's extra wait before the stage end; none unless set.</summary>
    public float NeedleBackSeconds { get; init; }
}

/// <summary>
/// The meter around its tap step (<see cref="TapStep"/>): placed at its first contact with the arm, and
/// turned back into its tool form after the ninth tap.
/// </summary>
public static class PressureMeter
{
    /// <summary>
    /// The placing: the hint hidden, the meter's collider off, meter and bulb locked; the tool form hidden and
    /// the placed form (the bulb) and the dial shown. The scene's offer of the bulb follows.
    /// </summary>
    public static void Place(StageKit kit, MeterStage row)
    {
        var bulb = row.Taps.Stage.Tool;
        kit.Hint.Hide();
        row.Meter.SetCollider(false);
        row.Meter.SetLocked(true);
        bulb.SetLocked(true);
        row.Meter.Object.SetActivation(false);
        bulb.Object.SetActivation(true);
        row.Dial?.SetActivation(true);
    }

    /// <summary>The placing (<see cref="Place(StageKit, MeterStage)"/>), then the scene's offer of the bulb started on the controller.</summary>
    public static void Place(StageKit kit, MeterStage row, Func<IEnumerator> offer)
    {
        Place(kit, row);
        kit.Start(offer);
    }

    /// <summary>
    /// The end after the ninth tap, as a routine of the controller: the hint hidden and its clip stopped;
    /// 0.1 s, the drop sound, the bulb's collider off and its lock set, the needle's way back; 1 s (plus the
    /// wind-back's seconds), the stage end with its burst and coin; 0.8 s, the tool form back and on its way
    /// (0.6 s, world); 0.8 s, then <paramref name="next"/>.
    /// </summary>
    public static IEnumerator Finish(StageKit kit, MeterStage row, AudioSource? dropSound, Func<IEnumerator> next)
    {
        var bulb = row.Taps.Stage.Tool;
        kit.Hint.Hide();
        kit.Hint.StopClip();
        yield return Wait.Seconds(0.1f);
        dropSound?.Play();
        bulb.SetCollider(false);
        bulb.SetLocked(true);
        row.NeedleBack?.Invoke();
        yield return Wait.Seconds(0.5f);
        if (row.NeedleBackSeconds > 0f)
        {
            yield return Wait.Seconds(row.NeedleBackSeconds);
        }
        yield return Wait.Seconds(0.5f);
        StageEnd.Finish(kit, row.Taps.Stage, null);
        yield return Wait.Seconds(0.8f);
        row.Meter.Object.SetActivation(true);
        bulb.Object.SetActivation(false);
        row.Dial?.SetActivation(false);
        ToolMoves.MoveWorld(row.Meter.Object, row.Away, 0.6f);
        yield return Wait.Seconds(0.8f);
        kit.Start(next);
    }
}
