using System.Numerics;

namespace Playcare.Platform;

/// <summary>A component that receives trigger contacts of the colliders on its own object.</summary>
public interface IContactHandler
{
    /// <summary>Once, in the first physics step in which the pair overlaps.</summary>
    void OnContactStart(Trigger2D other)
    {
    }

    /// <summary>Every physics step in which the pair overlaps, the start step included (after the start calls).</summary>
    void OnContactStep(Trigger2D other)
    {
    }
}

/// <summary>A 2D trigger collider. Every collider is a trigger: there is no collision response.</summary>
public abstract class Trigger2D : Component
{
    /// <summary>Offset of the shape from the object's position, in local units.</summary>
    public Vector2 Offset { get; set; }
}

/// <summary>A box trigger: offset and size, oriented by the world z angle and scaled by the world x/y scale.</summary>
public sealed class BoxTrigger : Trigger2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

/// <summary>A circle trigger: offset and radius × max(|sx|, |sy|).</summary>
public sealed class CircleTrigger : Trigger2D
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>
/// A physics body without dynamics. Its only effect: a contact needs a body on at least one side (on the
/// collider's object or its nearest ancestor with one), and colliders of one body never pair.
/// </summary>
public sealed class PhysicsBody : Component
{
}
