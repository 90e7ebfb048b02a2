using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A UI rectangle: size in the object's local units (canvas units under a canvas), pivot as a fraction of
/// the size, anchored position = local x and y. Hits and drawing use size × world scale around the pivot.
/// </summary>
/// <remarks>A UI object without a rectangle uses its image's picture size in pixels, else 100 × 100, pivot centred.</remarks>
public sealed class UiRect : Component
{
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 Size
    {
        get => size;
        set => ComponentGuard.Set(this, ref size, value, "set Size");
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => ComponentGuard.Set(this, ref pivot, value, "set Pivot");
    }

    public Vector2 AnchoredPosition
    {
        get => new(Object.LocalPosition.X, Object.LocalPosition.Y);
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }

    /// <summary>Whether a world point (x, y) lies in the rectangle as it stands now; the edge counts as inside.</summary>
    public bool Contains(Vector2 world) => IsAlive && UiGeometry.Contains(Object, world);
}
