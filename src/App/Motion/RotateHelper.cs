using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// A turning motion while switched on. Switching on resumes the object's paused tweens, then asks for a
/// world-space rotation to the Euler angles in <see cref="FinalScale"/> after <see cref="delay"/>; switching
/// off pauses every tween of the object.
/// </summary>
public sealed class RotateHelper : Component
{
    /// <summary>Euler angles in degrees to rotate to.</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.Linear;

    public LoopKind loopType = LoopKind.None;

    /// <summary>Seconds of one pass.</summary>
    [Duration]
    public float time = 1f;

    /// <summary>Seconds before the rotation starts.</summary>
    [Duration]
    public float delay;

    /// <summary>Resume first, then the rotation request.</summary>
    protected override void OnSwitchOn()
    {
        Engine.Tweens.Resume(Object);
        Engine.Tweens.RotateTo(Object, FinalScale, time, new TweenOptions { Ease = easeType, Loop = loopType, Delay = delay });
    }

    /// <summary>Freezes every tween of the object.</summary>
    protected override void OnSwitchOff() => Engine.Tweens.Pause(Object);
}
