namespace Playcare.Platform;

/// <summary>A circle trigger: offset and radius × max(|sx|, |sy|).</summary>
/// <remarks>A circle of zero radius (or zero world scale) overlaps nothing.</remarks>
public sealed class CircleTrigger : Trigger2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }
}
