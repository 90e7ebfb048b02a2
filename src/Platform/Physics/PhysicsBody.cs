namespace Playcare.Platform;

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
