using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Where the care chain's tools go (local positions, the meter's a world position): the pipe, the mask on
/// and off, the enlarged view and the stethoscope in and out, and the meter's place.
/// </summary>
public sealed record CarePlaces(
    Vector3 Pipe, Vector3 Mask, Vector3 MaskGone, Vector3 ZoomInStetho, Vector3 Stethoscope,
    Vector3 ZoomInStethoGone, Vector3 StethoscopeGone, Vector3 BloodPressure);

/// <summary>
/// The moves between the care chain's steps (suction pipe, oxygen mask, stethoscope, blood pressure) of the
/// dental scenes. The steps themselves are the rub, hold and tap steps; these are only the arrivals and
/// departures around them, as routines of the controller.
/// </summary>
public static class CareChain
{
    /// <summary>
    /// The hold's end: <paramref name="finish"/> when the routine first runs; 0.5 s, the mask away (0.4 s);
    /// 0.5 s, then <paramref name="next"/>.
    /// </summary>
    public static IEnumerator MaskDone(StageKit kit, Action finish, SceneObject mask, Vector3 gone, Func<IEnumerator> next)
    {
        finish();
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(mask, gone, 0.4f);
        yield return Wait.Seconds(0.5f);
        kit.Start(next);
    }

    /// <summary>0.5 s, then the enlarged view and the stethoscope to their places (0.4 s); the stethoscope armed at once.</summary>
    public static IEnumerator StethoCome(SceneObject view, SceneObject stetho, CarePlaces places, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(view, places.ZoomInStetho, 0.4f);
        ToolMoves.MoveLocal(stetho, places.Stethoscope, 0.4f);
        armed.Arm();
    }

    /// <summary>
    /// 0.3 s, the enlarged view and the stethoscope away (0.4 s); 0.5 s, the meter to its place (0.6 s,
    /// world); 0.4 s, then its collider and pulse on.
    /// </summary>
    public static IEnumerator MeterCome(SceneObject view, SceneObject stetho, SceneObject meter, CarePlaces places, StageTool armed)
    {
        yield return Wait.Seconds(0.3f);
        ToolMoves.MoveLocal(view, places.ZoomInStethoGone, 0.4f);
        ToolMoves.MoveLocal(stetho, places.StethoscopeGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveWorld(meter, places.BloodPressure, 0.6f);
        yield return Wait.Seconds(0.4f);
        armed.SetCollider(true);
        armed.SetPulse(true);
    }

    /// <summary><paramref name="seconds"/>, then <paramref name="then"/>.</summary>
    public static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>The bulb offered for its taps, and the needle at its starting angle.</summary>
    public static void OfferBulb(StageKit kit, TapStage taps, ref int presses, ref float angle)
    {
        TapStep.Offer(kit, taps, ref presses);
        angle = NeedleTap.StartAngle;
    }

    /// <summary>
    /// One tap, counted now: a pump with the needle turned back, or, at the last tap,
    /// <paramref name="end"/>'s routine.
    /// </summary>
    public static IEnumerator Pump(StageKit kit, TapStage taps, ref int presses, SceneObject? needle, ref float angle, Func<IEnumerator> end)
    {
        if (TapStep.Tap(kit, taps, ref presses) is not { } pump)
        {
            return end();
        }
        NeedleTap.Turn(needle, ref angle);
        return pump;
    }
}
