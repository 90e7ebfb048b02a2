namespace Playcare.Platform;

/// <summary>A component that receives trigger contacts of the colliders on its own object.</summary>
/// <remarks>
/// Calls come in the contact part of each physics step (frame phase 5), after the components' physics
/// steps, to every handler on the collider's object that is enabled, on an active object and already
/// started; a handler switched on during the step is first called in the next one. Each call receives the
/// other collider; read its object's name and tag at call time. There is no end call: a contact ends
/// silently when a collider is switched off, its object deactivated or destroyed, or the shapes part.
/// A call is dropped when, earlier in the same step's delivery, either collider was switched off or its
/// object deactivated or destroyed (even if switched on again since). An exception in a call is logged
/// with the component and object path; the other calls go on.
/// </remarks>
public interface IContactHandler
{
    /// <summary>
    /// Once, in the first physics step in which the pair overlaps; again after the pair parted, or after
    /// either collider was switched off and on (or its object deactivated and activated) over the overlap.
    /// </summary>
    void OnContactStart(Trigger2D other)
    {
    }

    /// <summary>Every physics step in which the pair overlaps, the start step included (after the start calls).</summary>
    void OnContactStep(Trigger2D other)
    {
    }
}
