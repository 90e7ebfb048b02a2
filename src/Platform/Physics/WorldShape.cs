using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A trigger's shape in world space at this moment: an oriented box (centre, two half-axes) or a circle.
/// Both the contact tracker and the pointer's hit test read shapes through this one type.
/// </summary>
internal readonly struct WorldShape
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;

    /// <summary>Box half-axes in world space (each the local half-size carried through rotation and scale).</summary>
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly float Radius;

    private WorldShape(bool circle, Vector2 center, Vector2 ax, Vector2 ay, float radius)
    {
        IsCircle = circle;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        Radius = radius;
    }

    public static WorldShape Of(Trigger2D trigger)
    {
        var obj = trigger.Object;
        var m = obj.WorldMatrix();
        var (cx, cy) = m.Apply(trigger.Offset.X, trigger.Offset.Y);
        if (trigger is CircleTrigger circle)
        {
            var s = obj.WorldScale;
            var r = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            return new WorldShape(true, new Vector2(cx, cy), default, default, r);
        }
        var box = (BoxTrigger)trigger;
        var (ax, ay) = m.ApplyVector(box.Size.X * 0.5f, 0f);
        var (bx, by) = m.ApplyVector(0f, box.Size.Y * 0.5f);
        return new WorldShape(false, new Vector2(cx, cy), new Vector2(ax, ay), new Vector2(bx, by), 0f);
    }

    /// <summary>Axis-aligned bounds, for the broadphase.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (IsCircle)
        {
            var r = new Vector2(Radius, Radius);
            return (Center - r, Center + r);
        }
        var ext = new Vector2(MathF.Abs(AxisX.X) + MathF.Abs(AxisY.X), MathF.Abs(AxisX.Y) + MathF.Abs(AxisY.Y));
        return (Center - ext, Center + ext);
    }

    /// <summary>Whether a world point lies in the shape; the edge counts as inside.</summary>
    public bool Contains(Vector2 p)
    {
        var d = p - Center;
        if (IsCircle)
        {
            return d.LengthSquared() <= Radius * Radius;
        }
        return Within(d, AxisX) && Within(d, AxisY);

        static bool Within(Vector2 d, Vector2 axis)
        {
            var len2 = axis.LengthSquared();
            if (len2 == 0f)
            {
                return MathF.Abs(Vector2.Dot(d, Perp(axis))) == 0f && d.LengthSquared() == 0f;
            }
            return MathF.Abs(Vector2.Dot(d, axis)) <= len2 * (1f + 1e-6f);
        }
    }

    /// <summary>Whether two shapes overlap; touching counts as overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle)
        {
            return BoxCircle(b, a);
        }
        if (b.IsCircle)
        {
            return BoxCircle(a, b);
        }
        return Separated(a, b, a.AxisX) is false && Separated(a, b, a.AxisY) is false
            && Separated(a, b, b.AxisX) is false && Separated(a, b, b.AxisY) is false;
    }

    private static bool BoxCircle(in WorldShape box, in WorldShape circle)
    {
        // Closest point of the box to the circle's centre, in the box's own axes.
        var d = circle.Center - box.Center;
        var closest = box.Center;
        closest += Clamp(d, box.AxisX);
        closest += Clamp(d, box.AxisY);
        return Vector2.DistanceSquared(closest, circle.Center) <= circle.Radius * circle.Radius * (1f + 1e-6f);

        static Vector2 Clamp(Vector2 d, Vector2 axis)
        {
            var len2 = axis.LengthSquared();
            if (len2 == 0f)
            {
                return Vector2.Zero;
            }
            var t = Vector2.Dot(d, axis) / len2;
            t = t < -1f ? -1f : t > 1f ? 1f : t;
            return axis * t;
        }
    }

    private static bool Separated(in WorldShape a, in WorldShape b, Vector2 axis)
    {
        if (axis.LengthSquared() == 0f)
        {
            return false;
        }
        var n = axis;
        var ra = MathF.Abs(Vector2.Dot(a.AxisX, n)) + MathF.Abs(Vector2.Dot(a.AxisY, n));
        var rb = MathF.Abs(Vector2.Dot(b.AxisX, n)) + MathF.Abs(Vector2.Dot(b.AxisY, n));
        var dist = MathF.Abs(Vector2.Dot(b.Center - a.Center, n));
        return dist > (ra + rb) * (1f + 1e-6f);
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);
}
