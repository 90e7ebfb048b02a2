using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// A move to a local position while switched on. Switching on resumes the object's paused tweens, then asks
/// for a local-space move to <see cref="FinalScale"/> with linear ease whatever <see cref="easeType"/> holds;
/// switching off pauses every tween of the object. Scene data names it <see cref="MoveHelperGen"/> or
/// <see cref="MoveHelperGenZ"/>; both behave alike.
/// </summary>
public abstract class LocalMoveHelper : Component, ISceneDataCheck
{
    /// <summary>The local position to move to. Scene data must set it: zero sends the object to its parent's origin.</summary>
    public Vector3 FinalScale;

    /// <summary>Kept for the scene data; the move is always linear.</summary>
    public Ease easeType = Ease.Linear;

    public LoopKind loopType = LoopKind.None;

    /// <summary>Seconds of one pass.</summary>
    [Duration]
    public float time = 1f;

    /// <summary>Resume first, then the move request.</summary>
    protected override void OnSwitchOn()
    {
        Engine.Tweens.Resume(Object);
        Engine.Tweens.MoveTo(Object, FinalScale, time, new TweenOptions { Ease = Ease.Linear, Loop = loopType, Space = Space.Local });
    }

    /// <summary>Freezes every tween of the object.</summary>
    protected override void OnSwitchOff() => Engine.Tweens.Pause(Object);

    /// <summary>Scene-data duty: <see cref="FinalScale"/> must be set (zero sends the object to its parent's origin).</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (FinalScale == Vector3.Zero)
        {
            check.Fail(nameof(FinalScale), "must be set: zero sends the object to its parent's origin");
        }
    }
}
