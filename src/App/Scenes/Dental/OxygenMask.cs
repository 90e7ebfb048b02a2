using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// The oxygen mask before its hold step: at its first contact with the mouth it is placed for good, and a
/// moment later the oxygen button is offered. The hold itself is <see cref="HoldStep"/>.
/// </summary>
public static class OxygenMask
{
    /// <summary>The mask's scale on the mouth.</summary>
    public static readonly Vector3 OnMouthScale = new(1f, 1f, 0f);

    /// <summary>
    /// Places the mask: its collider off and its physics body removed (so it takes part in no contact any
    /// more), the mouth's collider off, the mask locked; it goes to <paramref name="onMouth"/> (local, 0.4 s)
    /// where the scene names a place, else stays where it touched, and grows to full size in 0.4 s.
    /// </summary>
    public static void Place(StageTool mask, Target? mouth, Vector3? onMouth)
    {
        mask.SetCollider(false);
        mask.Object.Engine.Destroy(mask.Object.Get<PhysicsBody>());
        mouth?.SetCollider(false);
        mask.SetLocked(true);
        if (onMouth is { } place)
        {
            ToolMoves.MoveLocal(mask.Object, place, 0.4f);
        }
        ToolMoves.ScaleTo(mask.Object, OnMouthScale, 0.4f);
    }

    /// <summary>The placing (<see cref="Place(StageTool, Target?, Vector3?)"/>), then <paramref name="offer"/> started on the controller.</summary>
    public static void Place(StageKit kit, StageTool mask, Target? mouth, Vector3? onMouth, Func<IEnumerator> offer)
    {
        Place(mask, mouth, onMouth);
        kit.Start(offer);
    }

    /// <summary>
    /// After the placing: 0.5 s, a sound-then-burst (no coin), 0.5 s, then the hint points at the mask and the
    /// oxygen button is armed (collider on, unlocked), with the hint kit's mark and its empty hold ring on it;
    /// with <paramref name="actsHold"/> the mark acts out the hold on the button.
    /// </summary>
    public static IEnumerator Offer(StageKit kit, SceneObject mask, StageTool button, bool actsHold = false)
    {
        yield return Wait.Seconds(0.5f);
        kit.Celebration.SoundThenBurst();
        yield return Wait.Seconds(0.5f);
        kit.Hint.At(mask, -0.6f, 2.2f);
        // A scene may keep the button out of sight until now: it does nothing before this.
        button.Object.SetActivation(true);
        button.SetCollider(true);
        button.SetLocked(false);
        // The button is held, not tapped: the mark points at it and the hold ring waits on it, empty, to fill
        // while it is pressed.
        kit.Hints?.Point(button.Object, actsHold);
        kit.Hints?.Hold(button.Object, 0f);
    }
}
