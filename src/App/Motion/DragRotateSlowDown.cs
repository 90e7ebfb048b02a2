using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// Spins its object while the first touch moves: every frame with a touch down, <see cref="isMoving"/> is set
/// when touch 0 is in its moved phase and cleared otherwise; in every frame the <see cref="Rotate"/> of the
/// same object is switched to match. Frames without touches keep the last state.
/// </summary>
public sealed class DragRotateSlowDown : Component
{
    /// <summary>Whether touch 0 moved in the last frame that had a touch.</summary>
    public bool isMoving;

    private Rotate? rotate;

    /// <summary>Finds the object's <see cref="Rotate"/> once; without one the component does nothing.</summary>
    protected override void OnStart() => rotate = Object.Get<Rotate>();

    protected override void OnFrame()
    {
        if (rotate is null || !rotate.IsAlive)
        {
            return;
        }
        var input = Engine.Input;
        if (input.TouchCount > 0)
        {
            isMoving = input.GetTouch(0).Phase == TouchPhase.Moved;
        }
        rotate.Enabled = isMoving;
    }
}
