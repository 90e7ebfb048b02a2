using System.Numerics;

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

/// <summary>A 2D trigger collider. Every collider is a trigger: there is no collision response.</summary>
/// <remarks>
/// A collider takes part in contacts while it is enabled and its object is active in the tree; it is tested
/// where it stands at each physics step, however it got there. Two colliders pair when at least one belongs
/// to a <see cref="PhysicsBody"/> and they do not belong to the same body or sit on the same object.
/// Only the engine's shapes derive from this type.
/// </remarks>
public abstract class Trigger2D : Component
{
    private static int lastId;

    /// <summary>Index in the tracker's list of colliders in play; -1 when switched off.</summary>
    internal int slot = -1;

    /// <summary>Number of the collider's current time in play (0 when switched off); a new one at every switch-on.</summary>
    internal int session;

    /// <summary>
    /// The contact handlers on the collider's object, in component order, valid while
    /// <see cref="handlersVersion"/> equals the engine's structure version.
    /// </summary>
    internal Component[] handlers = [];
    internal int handlerCount;
    internal int handlersVersion = -1;

    private Vector2 offset;

    /// <summary>The enabled flag was seen off; the next switch-on is a collider switch, not an activation.</summary>
    internal bool flagOffSeen;

    private protected Trigger2D() => ColliderId = Interlocked.Increment(ref lastId);

    /// <summary>Offset of the shape from the object's position, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>A process-wide creation number; contact calls of one step are delivered in the order of these ids.</summary>
    public int ColliderId { get; }

    /// <summary>
    /// The body this collider belongs to: the live <see cref="PhysicsBody"/> on its own object or on the
    /// nearest ancestor that has one; null when there is none or the collider is destroyed.
    /// </summary>
    public PhysicsBody? Body => IsAlive ? ContactTracker.ResolveBody(Object) : null;

    protected internal sealed override void OnCreate() => flagOffSeen = !Enabled;

    /// <summary>A collider in play keeps its shape parameters in the tracker too.</summary>
    private protected void ShapeChanged()
    {
        if (slot >= 0)
        {
            Engine.Physics.ShapeChanged(this);
        }
    }

    protected internal sealed override void OnSwitchOn() => Engine.Physics.Register(this);

    protected internal sealed override void OnSwitchOff() => Engine.Physics.Unregister(this);
}

/// <summary>A box trigger: offset and size, oriented by the world z angle and scaled by the world x/y scale.</summary>
/// <remarks>A box of zero area (a zero size, or a zero world scale on an axis) overlaps nothing.</remarks>
public sealed class BoxTrigger : Trigger2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Full width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }
}

/// <summary>A circle trigger: offset and radius × max(|sx|, |sy|).</summary>
/// <remarks>A circle of zero radius (or zero world scale) overlaps nothing.</remarks>
public sealed class CircleTrigger : Trigger2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }
}

/// <summary>
/// A physics body without dynamics (no gravity, no collision response). Its only effect: a contact needs a
/// body on at least one side (on the collider's object or its nearest ancestor with one), and colliders of
/// one body never pair.
/// </summary>
/// <remarks>
/// A body counts while it exists, whatever its enabled flag: it has no behaviour to switch. Destroy it to
/// take it out of the rule; its colliders then pair as colliders without a body from the next contact detection on.
/// </remarks>
public sealed class PhysicsBody : Component
{
}
