using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// The pull of a tooth before the pliers take it: the pliers grip it (a local move to the tooth's world
/// position plus the grip offset, 0.3 s), and 0.4 s later both shake up and down for 1.8 s; then every tween
/// of both stops. <see cref="Pull"/> is the whole pull of a picked tooth around it; what becomes of the tooth
/// afterwards is the scene's.
/// </summary>
public static class ToothPull
{
    private static readonly Vector3 Grip = new(0.5f, -0.5f, 0f);
    private static readonly Vector3 Shake = new(0f, 0.16f, 0f);
    private static readonly TweenOptions ShakeOptions = new() { Ease = Ease.ElasticOut, Loop = LoopKind.Loop };

    /// <summary>
    /// The grip and the shake, as the steps of a routine (2.2 s of waits). Pliers held by their jaws (their
    /// first child, <see cref="StageTool.HeldAtTip"/>) grip with the jaws on the tooth, so the tooth they then
    /// hold shows where it was pulled; the fixed grip offset would put the jaws on the next tooth.
    /// </summary>
    public static IEnumerator Loosen(SceneObject pliers, SceneObject tooth)
    {
        var grip = pliers.Get<IDragState>() is { Tool.HeldAtTip: true } && pliers.ChildCount > 0
            ? DragModel.TipUnderFinger(pliers)
            : Grip;
        ToolMoves.MoveLocal(pliers, tooth.WorldPosition + grip, PickAndDrop.LiftSeconds);
        yield return Wait.Seconds(0.4f);
        pliers.Engine.Tweens.ShakePosition(pliers, Shake, 0.4f, ShakeOptions);
        pliers.Engine.Tweens.ShakePosition(tooth, Shake, 0.4f, ShakeOptions);
        yield return Wait.Seconds(1.8f);
        pliers.Engine.Tweens.Stop(pliers);
        pliers.Engine.Tweens.Stop(tooth);
    }

    /// <summary>
    /// The pull of a picked tooth, as the pick's pull routine: the tooth is retagged "Lock" (no tip takes it
    /// again) with its beat off, loosened (<see cref="Loosen"/>), put back in its place, and then handed to
    /// <paramref name="after"/> (hidden or gone, as the scene has it).
    /// </summary>
    public static IEnumerator Pull(SceneObject pliers, Target tooth, Action<Target> after)
    {
        var obj = tooth.Object;
        var rest = obj.LocalPosition;
        obj.Tag = SpotStep.FinishedTag;
        if (obj.Get<HeartBeatAnimationEffect>() is { } beat)
        {
            beat.Enabled = false;
        }
        var loosen = Loosen(pliers, obj);
        while (loosen.MoveNext())
        {
            yield return loosen.Current;
        }
        obj.LocalPosition = rest;
        after(tooth);
    }
}
