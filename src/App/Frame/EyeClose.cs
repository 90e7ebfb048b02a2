using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The eye blink: from its first start, the routine "CloseEye" waits a random 1.5 to 2 s, shows
/// <see cref="closeEye"/> for 0.2 s, hides it and starts itself again by name. It ends for good when the
/// object is deactivated.
/// </summary>
public sealed class EyeClose : Component
{
    private static readonly Wait Closed = Wait.Seconds(0.2f);

    /// <summary>The closed-eyes object: active while the eyes are closed. The character rig sets its picture.</summary>
    public SceneObject? closeEye;

    protected override void OnStart() => StartRoutine(nameof(CloseEye));

    /// <summary>One blink; restarts itself by name before it ends.</summary>
    public IEnumerator CloseEye()
    {
        yield return Wait.Seconds(Engine.Random.Range(1.5f, 2f));
        closeEye?.SetActivation(true);
        yield return Closed;
        closeEye?.SetActivation(false);
        StartRoutine(nameof(CloseEye));
    }
}
