namespace Playcare.Platform;

/// <summary>
/// Draws a sprite. Enabled means visible, apart from the object's activation; hiding it changes nothing for
/// contacts or pointer hits (its sorting order still ranks its object for the pointer). Colour is written
/// whole; alpha is stored unclamped and clamped only for drawing. Writes on a destroyed renderer are ignored
/// with one warning.
/// </summary>
public sealed class SpriteRenderer : Component
{
    private SpriteAsset? sprite;
    private Rgba color = Rgba.White;
    private int sortingOrder;
    private MaskInteraction maskInteraction;

    /// <summary>The picture, from the scene's assets (a UI image's picture may be put here too).</summary>
    public SpriteAsset? Sprite
    {
        get => sprite;
        set => ComponentGuard.Set(this, ref sprite, value, "set Sprite");
    }

    /// <summary>The colour, written whole, alpha unclamped.</summary>
    public Rgba Color
    {
        get => color;
        set => ComponentGuard.Set(this, ref color, value, "set Color");
    }

    /// <summary>The colour's alpha; writing it replaces the alpha and keeps red, green and blue.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>The colour as drawn: every channel clamped to 0..1.</summary>
    public Rgba DrawnColor => Clamp(color);

    /// <summary>Higher orders draw on top and win the pointer.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => ComponentGuard.Set(this, ref sortingOrder, value, "set SortingOrder");
    }

    public MaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set => ComponentGuard.Set(this, ref maskInteraction, value, "set MaskInteraction");
    }

    /// <summary>Mirrors the picture horizontally without touching the scale.</summary>
    public bool FlipX { get; set { field = value; Redraw(); } }

    /// <summary>
    /// Drawn whole even outside the viewport of the scroll view whose content it is (a tool held out of its
    /// strip); false, the default, keeps the viewport's clip.
    /// </summary>
    public bool Unclipped
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Redraw();
            }
        }
    }

    /// <summary>Shown: enabled, on an active object, with a picture.</summary>
    public bool IsVisible => IsActiveAndEnabled && sprite is not null;

    internal static Rgba Clamp(Rgba c) =>
        new(FloatMath.Clamp01(c.R), FloatMath.Clamp01(c.G), FloatMath.Clamp01(c.B), FloatMath.Clamp01(c.A));

    /// <summary>
    /// A colour as drawn under widget groups: clamped, its alpha multiplied by <paramref name="ownAlpha"/> and
    /// then by <paramref name="groupAlpha"/> (both already in 0..1), in that order.
    /// </summary>
    internal static Rgba UnderGroups(Rgba c, float ownAlpha, float groupAlpha)
    {
        var k = Clamp(c);
        return k.WithAlpha(k.A * ownAlpha * groupAlpha);
    }

    /// <summary>A colour as drawn under widget groups of (clamped) alpha <paramref name="groupAlpha"/>.</summary>
    internal static Rgba UnderGroups(Rgba c, float groupAlpha) => UnderGroups(c, 1f, groupAlpha);
}
