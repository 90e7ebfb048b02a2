using System.Numerics;

namespace Playcare.Platform;

/// <summary>What a render item draws.</summary>
public enum RenderKind : byte
{
    /// <summary>A sprite renderer's picture.</summary>
    Sprite,

    /// <summary>A UI image (also the face of a button).</summary>
    Image,

    /// <summary>A slider: a track and a filled part.</summary>
    Slider,

    /// <summary>A UI text.</summary>
    Text,

    /// <summary>A playing particle system: a burst around its position.</summary>
    Particles,

    /// <summary>A reveal mask in effect: not drawn itself, it clips the sprites that interact with masks.</summary>
    Mask,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left (the same space as pointer input).
/// The item's box is the parallelogram <see cref="Origin"/> + u·<see cref="AxisX"/> + v·<see cref="AxisY"/>
/// for u, v in 0..1: (0, 0) is the picture's bottom-left corner and (1, 1) its top-right, so a front end
/// maps the unit square of the picture (or of the placeholder shape) through that affine map; mirroring,
/// rotation and scale are all in the axes.
/// </summary>
public struct RenderItem
{
    /// <summary>Unique per item and stable while the object lives: <see cref="ObjectId"/> × 8 + kind.</summary>
    public int Id;

    /// <summary>The object's creation id (as an int); stable for the object's life.</summary>
    public int ObjectId;

    public RenderKind Kind;

    /// <summary>Sorting order of the item's object: its sprite renderer's, else its canvas's, else 0.</summary>
    public int SortingOrder;

    /// <summary>World z of the object; among equal sorting orders, larger z is drawn first.</summary>
    public float Z;

    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    /// <summary>Tint to draw with, every channel clamped to 0..1; for UI, alpha includes drawn alpha and widget-group alpha. For sliders, the track.</summary>
    public Rgba Color;

    /// <summary>Slider fill colour (alpha includes widget-group alpha).</summary>
    public Rgba FillColor;

    /// <summary>The picture (name, placeholder shape, colour and label); null draws a plain box of <see cref="Color"/>.</summary>
    public SpriteAsset? Sprite;

    /// <summary>For sprites: how the picture relates to the mask items of this list.</summary>
    public MaskInteraction Mask;

    /// <summary>Image fill amount, or slider fraction, 0..1 (drawn from the left).</summary>
    public float Fill;

    /// <summary>For texts: the string.</summary>
    public string? Text;

    /// <summary>For texts: font size in screen pixels.</summary>
    public float FontPixels;

    /// <summary>For images: the object carries an enabled button.</summary>
    public bool IsButton;

    /// <summary>For button images: the button takes presses now (its flag and its widget groups).</summary>
    public bool Interactable;

    /// <summary>0: drawn unclipped; else 1 + the place in <see cref="RenderList.Clips"/> of the rectangle it is drawn inside.</summary>
    public int Clip;
}

/// <summary>
/// A rectangle a front end draws some items inside, in screen pixels with the origin at the bottom-left: the
/// viewport of the scroll view whose content they are, as an upright box (a turned viewport clips to the
/// upright box around it); inside nested views, the overlap of the viewports (empty: max equals min).
/// </summary>
public readonly record struct ClipRect(Vector2 Min, Vector2 Max);

/// <summary>
/// How a listed item differs from the item of the same id in the last build of its render list. The drawn
/// parts say which fields are another; <see cref="Placed"/> and <see cref="Moved"/> are about its place in
/// draw order only.
/// </summary>
[Flags]
public enum RenderChange : byte
{
    /// <summary>Drawn as it was, at the place it was.</summary>
    None = 0,

    /// <summary>Its origin or axes.</summary>
    Box = 1,

    /// <summary>Its colour or fill colour.</summary>
    Color = 2,

    /// <summary>Its picture.</summary>
    Picture = 4,

    /// <summary>Its text or font size.</summary>
    Text = 8,

    /// <summary>Its fill, mask interaction, button flags or clip.</summary>
    Look = 16,

    /// <summary>
    /// Its place in draw order is another (items came, went or moved before it); alone, nothing it covers or
    /// that covers it is another.
    /// </summary>
    Placed = 32,

    /// <summary>
    /// It is drawn over or under items of the last build otherwise than it was: where it is, what overlaps it
    /// is drawn in another order. Of the items that stayed, as few as make the rest keep their order.
    /// </summary>
    Moved = 64,

    /// <summary>Not listed in the last build (or the list was told to forget): every field is new.</summary>
    New = 128,
}
