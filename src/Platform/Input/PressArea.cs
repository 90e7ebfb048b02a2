using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// Makes an object easier to press than its colliders are wide: the pointer's hit test takes each enabled
/// collider on this object as at least <see cref="MinSide"/> of the screen's height on each world axis,
/// grown about the collider's centre. Only the press grows: contacts still use the colliders as they are,
/// and an object whose colliders are all switched off takes no press at all.
/// </summary>
/// <remarks>
/// A thing a child presses on a phone held sideways (844 × 390 CSS pixels, the game's 16:9 box 390 pixels
/// high) wants at least 30 CSS pixels: the default is 30 / 390 of the screen's height, which in the world
/// is that share of the main camera's full height (twice its orthographic size).
/// </remarks>
public sealed class PressArea : Component
{
    /// <summary>The default least side: 30 CSS pixels of a 390-pixel-high game box.</summary>
    public const float PhoneSide = 30f / 390f;

    /// <summary>The least side a press takes on each world axis, as a share of the screen's height; 0 or less grows nothing.</summary>
    public float MinSide { get; set; } = PhoneSide;

    /// <summary>
    /// Whether a press at world point <paramref name="p"/> reaches the collider's grown box, given the world
    /// height of the screen. A collider that the point already lies in is the caller's test, not this one.
    /// </summary>
    internal bool Reaches(in WorldShape shape, Vector2 p, float worldHeight)
    {
        if (shape.IsEmpty || !(MinSide > 0f))
        {
            return false;
        }
        var half = MinSide * worldHeight * 0.5f;
        var (min, max) = shape.Bounds();
        var c = shape.Center;
        var hx = MathF.Max((max.X - min.X) * 0.5f, half);
        var hy = MathF.Max((max.Y - min.Y) * 0.5f, half);
        return MathF.Abs(p.X - c.X) <= hx && MathF.Abs(p.Y - c.Y) <= hy;
    }
}
