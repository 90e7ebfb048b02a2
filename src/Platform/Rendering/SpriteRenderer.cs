namespace Playcare.Platform;

/// <summary>How a sprite relates to reveal masks.</summary>
public enum MaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>
/// Draws a sprite. Enabled means visible, apart from the object's activation; hiding it changes nothing for
/// contacts or pointer hits. Colour is written whole; alpha is stored unclamped and clamped for drawing.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteAsset? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public int SortingOrder { get; set; }

    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>Mirrors the picture horizontally without touching the scale.</summary>
    public bool FlipX { get; set; }
}

/// <summary>A reveal mask: sprites set to show inside masks show inside its shape while it is on.</summary>
public sealed class RevealMask : Component
{
    /// <summary>The picture whose shape the mask reveals; null uses the sprite on the same object.</summary>
    public SpriteAsset? Shape { get; set; }
}
