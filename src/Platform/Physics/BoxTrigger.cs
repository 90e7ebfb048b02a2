using System.Numerics;

namespace Playcare.Platform;

/// <summary>A box trigger: offset and size, oriented by the world z angle and scaled by the world x/y scale.</summary>
/// <remarks>A box of zero area (a zero size, or a zero world scale on an axis) overlaps nothing.</remarks>
public sealed class BoxTrigger : Trigger2D
{
    private Vector2 size = Vector2.One;

    /// <summary>Full width and height in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }
}
