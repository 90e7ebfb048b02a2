using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The eye blink: from its first start, the routine "CloseEye" waits a random 1.5 to 2 s, shows
/// <see cref="closeEye"/> for 0.2 s, hides it and goes round again. It ends for good when the object is
/// deactivated.
/// </summary>
public sealed class EyeClose : Component
{
    private static readonly Wait Closed = Wait.Seconds(0.2f);

    // One routine and one wait for the component's life: the blinks allocate nothing after the first start.
    private readonly ReusableSeconds open = new();

    /// <summary>The closed-eyes object: active while the eyes are closed. The character rig sets its picture.</summary>
    public SceneObject? closeEye;

    private bool heldOpen;

    /// <summary>
    /// While on, the blinks keep the eyes open (and a blink under way opens them at once): a scene whose
    /// tool works at the eyes sets it while the tool is held. The blink times are drawn as before.
    /// </summary>
    public void HoldOpen(bool on)
    {
        heldOpen = on;
        if (on)
        {
            closeEye?.SetActivation(false);
        }
    }

    protected override void OnStart() => StartRoutine(nameof(CloseEye));

    /// <summary>Blinks until the object is deactivated.</summary>
    public IEnumerator CloseEye()
    {
        // Hiding the closed eyes could take the face down with it: then no further draw is made.
        while (IsAlive && Object.IsActiveInTree)
        {
            yield return open.For(Engine.Random.Range(1.5f, 2f));
            if (!heldOpen)
            {
                closeEye?.SetActivation(true);
            }
            yield return Closed;
            closeEye?.SetActivation(false);
        }
    }
}
