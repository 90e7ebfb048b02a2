using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A component that receives the pointer on its object's collider. Press comes on pointer down over the
/// collider; drag every frame while held, from the frame after the press; release on pointer up, wherever
/// the pointer is.
/// </summary>
public interface IPointerHandler
{
    void OnPointerPress()
    {
    }

    void OnPointerDrag()
    {
    }

    void OnPointerRelease()
    {
    }
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One touch: its screen position in pixels (origin bottom-left) and its phase this frame.</summary>
public readonly record struct TouchInfo(Vector2 Position, TouchPhase Phase);
