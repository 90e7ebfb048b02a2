using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The idle pulse of a waiting tool. Switching it on resumes every paused tween of its object, then asks
/// for a scale tween toward <see cref="FinalScale"/>; switching it off pauses every tween of the object,
/// an arrival move still in flight included. Switching on what is on does nothing.
/// </summary>
/// <remarks>
/// Switching off and on again continues the one pulse: the resumed pulse equals the repeated request, so
/// the tweening facility keeps it and never runs two scale tweens side by side.
/// </remarks>
public sealed class ScaleHelper2 : Component, ISceneDataCheck
{
    /// <summary>The local scale the pulse tweens toward. Scene data must set it: zero shrinks the tool away.</summary>
    public Vector3 FinalScale;

    public Ease easeType = Ease.Linear;

    public LoopKind loopType = LoopKind.None;

    /// <summary>Seconds of one pass.</summary>
    [Duration]
    public float time = 1f;

    /// <summary>Runs on every off→on switch and activation: resume first, then the new request.</summary>
    protected override void OnSwitchOn()
    {
        Engine.Tweens.Resume(Object);
        // Only a look: it stands still while the quit question (or any dialog) holds the game under it.
        Engine.Tweens.ScaleTo(Object, FinalScale, time, new TweenOptions { Ease = easeType, Loop = loopType, StillUnderDialog = true });
    }

    /// <summary>Runs on every on→off switch, deactivation and destruction: freezes every tween of the object.</summary>
    protected override void OnSwitchOff() => Engine.Tweens.Pause(Object);

    /// <summary>
    /// Scene-data duties: <see cref="FinalScale"/> must be set (zero shrinks the tool to nothing), and a tool
    /// whose collider starts off is not armed yet, so its pulse must start off too.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (FinalScale == Vector3.Zero)
        {
            check.Fail(nameof(FinalScale), "must be set: zero shrinks the object to nothing");
        }
        var trigger = Object.Get<Trigger2D>();
        if (Enabled && trigger is not null && !trigger.Enabled)
        {
            check.Fail("enabled", "the collider starts off, so the tool is not armed yet: its idle pulse must start off too");
        }
    }
}
