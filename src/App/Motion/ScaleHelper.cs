using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// A one-time scale entrance: at its first start the object takes <see cref="FinalScale"/> at once and
/// tweens back to the scale it had. Later switches only freeze and resume that tween.
/// </summary>
public sealed class ScaleHelper : Component
{
    /// <summary>The scale the entrance starts from.</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.Linear;

    public LoopKind loopType = LoopKind.None;

    /// <summary>Seconds of one pass.</summary>
    [Duration]
    public float time = 1f;

    /// <summary>Once, before the first frame (after the first switch-on): the entrance request.</summary>
    protected override void OnStart() =>
        Engine.Tweens.ScaleFrom(Object, FinalScale, time, new TweenOptions { Ease = easeType, Loop = loopType });

    /// <summary>Resumes the object's paused tweens; no new request.</summary>
    protected override void OnSwitchOn() => Engine.Tweens.Resume(Object);

    /// <summary>Freezes every tween of the object.</summary>
    protected override void OnSwitchOff() => Engine.Tweens.Pause(Object);
}
