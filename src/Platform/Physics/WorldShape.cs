using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A trigger's shape in world space at this moment: an oriented box (centre, two half-axes) or a circle.
/// Both the contact tracker and the pointer's hit test read shapes through this one type.
/// </summary>
/// <remarks>
/// A box's half-axes are its local half-size carried through the object's world placement, so a box under
/// a non-uniformly scaled, rotated parent is a parallelogram; every test here handles that case.
/// A shape with no area (a box of zero size or zero world scale on an axis, a circle of zero radius) or
/// with a non-finite placement is empty: it overlaps nothing and contains no point. An object scaled to
/// zero thus takes part in no contact and no pointer hit, and no NaN can come out of these tests.
/// Touching counts as overlap, within <see cref="TouchTolerance"/> world units, so float rounding on
/// rotated edges does not decide whether two flush shapes touch.
/// </remarks>
internal readonly struct WorldShape
{
    /// <summary>Gap in world units up to which two shapes still count as touching (the vector-equality distance).</summary>
    public const float TouchTolerance = 1e-5f;

    public readonly bool IsCircle;

    /// <summary>No area, or a non-finite placement: overlaps nothing, contains nothing.</summary>
    public readonly bool IsEmpty;

    public readonly Vector2 Center;

    /// <summary>Box half-axes in world space (each the local half-size carried through rotation and scale).</summary>
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly float Radius;

    private WorldShape(bool circle, bool empty, Vector2 center, Vector2 ax, Vector2 ay, float radius)
    {
        IsCircle = circle;
        IsEmpty = empty;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        Radius = radius;
    }

    public static WorldShape Circle(Vector2 center, float radius)
    {
        var r = MathF.Abs(radius);
        var empty = !(r > 0f) || !float.IsFinite(r) || !Finite(center);
        return empty ? Empty(center, circle: true) : new WorldShape(true, false, center, default, default, r);
    }

    public static WorldShape Box(Vector2 center, Vector2 axisX, Vector2 axisY)
    {
        // Besides zero area, a half-axis too small or too large to square in float32 counts as empty, so
        // every later division (axis lengths, edge lengths) is by a finite non-zero number.
        var det = Cross(axisX, axisY);
        var lx = axisX.LengthSquared();
        var ly = axisY.LengthSquared();
        var empty = det == 0f || !float.IsFinite(det) || !Finite(center)
            || !(lx > 0f) || !(ly > 0f) || !float.IsFinite(lx) || !float.IsFinite(ly);
        return empty ? Empty(center, circle: false) : new WorldShape(false, false, center, axisX, axisY, 0f);
    }

    public static WorldShape Of(Trigger2D trigger)
    {
        var obj = trigger.Object;
        var m = obj.WorldMatrix();
        return trigger is CircleTrigger circle
            ? OfCircle(obj, m, trigger.Offset, circle.Radius)
            : OfBox(m, trigger.Offset, ((BoxTrigger)trigger).Size);
    }

    /// <summary>A box of this offset and full size under the placement m.</summary>
    public static WorldShape OfBox(in Affine2D m, Vector2 offset, Vector2 size)
    {
        var (cx, cy) = m.Apply(offset.X, offset.Y);
        var (ax, ay) = m.ApplyVector(size.X * 0.5f, 0f);
        var (bx, by) = m.ApplyVector(0f, size.Y * 0.5f);
        return Box(new Vector2(cx, cy), new Vector2(ax, ay), new Vector2(bx, by));
    }

    /// <summary>A circle of this offset and radius on obj, whose world placement is m.</summary>
    public static WorldShape OfCircle(SceneObject obj, in Affine2D m, Vector2 offset, float radius)
    {
        var (cx, cy) = m.Apply(offset.X, offset.Y);
        var s = obj.WorldScale;
        return Circle(new Vector2(cx, cy), radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>Axis-aligned bounds, for the broadphase; a point at the centre for an empty shape.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (IsEmpty)
        {
            return (Center, Center);
        }
        if (IsCircle)
        {
            var r = new Vector2(Radius, Radius);
            return (Center - r, Center + r);
        }
        var ext = new Vector2(MathF.Abs(AxisX.X) + MathF.Abs(AxisY.X), MathF.Abs(AxisX.Y) + MathF.Abs(AxisY.Y));
        return (Center - ext, Center + ext);
    }

    /// <summary>Whether a world point lies in the shape; the edge (within the touch tolerance) counts as inside.</summary>
    public bool Contains(Vector2 p)
    {
        if (IsEmpty || !Finite(p))
        {
            return false;
        }
        var d = p - Center;
        if (IsCircle)
        {
            var r = Radius + TouchTolerance;
            return d.LengthSquared() <= r * r;
        }
        // d = u·AxisX + v·AxisY with |u|, |v| ≤ 1, kept free of division: u = cross(d, AxisY) / det.
        // The slack turns the tolerance into a distance from each edge line.
        var det = MathF.Abs(Cross(AxisX, AxisY));
        return MathF.Abs(Cross(d, AxisY)) <= det + (TouchTolerance * AxisY.Length())
            && MathF.Abs(Cross(AxisX, d)) <= det + (TouchTolerance * AxisX.Length());
    }

    /// <summary>Whether two shapes overlap; touching counts as overlap; an empty shape overlaps nothing.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsEmpty || b.IsEmpty)
        {
            return false;
        }
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius + TouchTolerance;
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
        // Separating axes of two parallelograms: the normals of their edges.
        return !Separated(a, b, Perp(a.AxisX)) && !Separated(a, b, Perp(a.AxisY))
            && !Separated(a, b, Perp(b.AxisX)) && !Separated(a, b, Perp(b.AxisY));
    }

    private static bool BoxCircle(in WorldShape box, in WorldShape circle)
    {
        var p = circle.Center;
        var d = p - box.Center;
        var det = MathF.Abs(Cross(box.AxisX, box.AxisY));
        if (MathF.Abs(Cross(d, box.AxisY)) <= det && MathF.Abs(Cross(box.AxisX, d)) <= det)
        {
            return true; // the centre lies inside the box
        }
        // Otherwise the nearest point is on one of the four edges.
        var c = box.Center;
        var ax = box.AxisX;
        var ay = box.AxisY;
        var best = SegmentDistanceSquared(p, c + ax - ay, c + ax + ay);
        best = MathF.Min(best, SegmentDistanceSquared(p, c - ax - ay, c - ax + ay));
        best = MathF.Min(best, SegmentDistanceSquared(p, c - ax + ay, c + ax + ay));
        best = MathF.Min(best, SegmentDistanceSquared(p, c - ax - ay, c + ax - ay));
        var r = circle.Radius + TouchTolerance;
        return best <= r * r;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 from, Vector2 to)
    {
        // The edge has a non-zero length: a box with a degenerate axis is empty and never gets here.
        var e = to - from;
        var t = Vector2.Dot(p - from, e) / e.LengthSquared();
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return Vector2.DistanceSquared(p, from + (e * t));
    }

    private static bool Separated(in WorldShape a, in WorldShape b, Vector2 axis)
    {
        var len = axis.Length();
        var n = axis / len; // non-zero: boxes with a degenerate axis are empty
        var ra = MathF.Abs(Vector2.Dot(a.AxisX, n)) + MathF.Abs(Vector2.Dot(a.AxisY, n));
        var rb = MathF.Abs(Vector2.Dot(b.AxisX, n)) + MathF.Abs(Vector2.Dot(b.AxisY, n));
        var dist = MathF.Abs(Vector2.Dot(b.Center - a.Center, n));
        return dist > ra + rb + TouchTolerance;
    }

    private static WorldShape Empty(Vector2 center, bool circle) =>
        new(circle, true, Finite(center) ? center : Vector2.Zero, default, default, 0f);

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
