using System.Numerics;

namespace Playcare.Platform;

/// <summary>A named asset declared in scene data.</summary>
public abstract class Asset(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}

/// <summary>A picture: pixel size, pixels per unit, pivot, and the placeholder look that stands in for its art.</summary>
public sealed class SpriteAsset(string name) : Asset(name)
{
    public Vector2 PixelSize { get; init; } = new(100, 100);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Pivot as a fraction of the size, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Placeholder shape: "rect", "ellipse", "roundrect" or "triangle".</summary>
    public string Shape { get; init; } = "rect";

    public Rgba Color { get; init; } = Rgba.White;

    /// <summary>A short word drawn on the placeholder for the player; nothing is drawn when empty.</summary>
    public string Label { get; init; } = "";

    /// <summary>
    /// The picture drawn for this sprite: an SVG file's path relative to the scenes folder (forward slashes,
    /// no "." or ".." parts), or empty when the placeholder shape stands in. The engine never reads the file;
    /// front ends draw it in the sprite's box with the same tint, alpha, order and flip as the shape.
    /// </summary>
    public string Picture { get; init; } = "";

    /// <summary>Size in world units: pixel size / pixels per unit.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;
}

/// <summary>A sound: its length in seconds and whether it loops.</summary>
public sealed class AudioClipAsset(string name) : Asset(name)
{
    public float Length { get; init; } = 1f;

    public bool Loop { get; init; }
}

/// <summary>A timed call of an animation clip: at <see cref="Time"/> the method is called on the object's components.</summary>
public readonly record struct AnimationEventSpec(float Time, string Method, CallArg Arg, bool HasArg);

/// <summary>An animation clip: its length, whether it loops, and its timed events.</summary>
public sealed class AnimationClipAsset(string name) : Asset(name)
{
    public float Length { get; init; } = 1f;

    public bool Loop { get; init; }

    public IReadOnlyList<AnimationEventSpec> Events { get; init; } = [];
}
