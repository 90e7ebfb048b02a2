namespace Playcare.Platform;

/// <summary>
/// A reveal mask: while it is enabled on an active object, sprites set to show inside masks show inside its
/// shape, and sprites set to show outside masks are hidden there. Drawing is approximate; the state is what
/// the game reads.
/// </summary>
public sealed class RevealMask : Component
{
    /// <summary>The picture whose shape the mask reveals; null uses the sprite on the same object.</summary>
    public SpriteAsset? Shape { get; set { field = value; Redraw(); } }

    /// <summary>Whether the mask is in effect: enabled on an active object.</summary>
    public bool IsInEffect => IsActiveAndEnabled;

    /// <summary>The shape in effect: <see cref="Shape"/>, else the picture of the object's sprite renderer.</summary>
    public SpriteAsset? EffectiveShape => Shape ?? Object.Get<SpriteRenderer>()?.Sprite;
}
