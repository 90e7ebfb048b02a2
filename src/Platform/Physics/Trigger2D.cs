using System.Numerics;

namespace Playcare.Platform;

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
