using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A component that receives the pointer on its object's collider. Only components on the object that
/// carries the hit collider are called, and only while enabled on an active object and past their first start.
/// </summary>
/// <remarks>
/// Press: in phase 4 of the frame that handles the pointer-down, when an enabled collider of this object is
/// the front-most candidate under the pointer. Drag: once per frame while the pointer stays held, from the
/// frame after the press, whether it moved or not, wherever it is. Release: on pointer up or cancel, wherever
/// the pointer is, even if the collider was switched off meanwhile. Deactivating or destroying the object
/// during the press ends the capture: no drag and no release come after that, even after a reactivation.
/// </remarks>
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

/// <summary>
/// A component that receives UI drags on its object: the nearest object, from the pressed UI graphic up to
/// the root, that carries an enabled drag handler or an enabled scroll view takes the drag.
/// </summary>
/// <remarks>
/// Begin: in phase 4, when the held pointer first moves more than the drag threshold from where it went down
/// (which also cancels the click of a button under it). Drag: once per frame while the drag lasts, the frame
/// of the begin included. End: on pointer up or cancel. A press and release without such a move gives none of
/// these calls. Deactivating or destroying the object ends the drag without an end call.
/// </remarks>
public interface IUiDragHandler
{
    void OnBeginDrag()
    {
    }

    void OnDrag()
    {
    }

    void OnEndDrag()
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
