using System.Globalization;
using System.Numerics;

namespace Playcare.Platform.Tests.Physics;

public class WorldShapeTests
{
    private readonly Engine engine = new();

    /// <summary>
    /// "B x y rot sx sy w h" (box of size w × h) or "C x y rot sx sy r" (circle of radius r), on a root object
    /// at (x, y) turned rot degrees with local scale (sx, sy).
    /// </summary>
    private Trigger2D Make(string text)
    {
        var f = text.Split(' ');
        float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        var o = engine.CreateObject(text);
        o.LocalPosition = new Vector3(F(1), F(2), 0);
        o.LocalEuler = new Vector3(0, 0, F(3));
        o.LocalScale = new Vector3(F(4), F(5), 0);
        if (f[0] == "C")
        {
            var c = o.Add<CircleTrigger>();
            c.Radius = F(6);
            return c;
        }
        var b = o.Add<BoxTrigger>();
        b.Size = new Vector2(F(6), F(7));
        return b;
    }

    [Theory]
    // box–box, axis-aligned
    [InlineData("B 0 0 0 1 1 1 1", "B 1.5 0 0 1 1 1 1", false)]
    [InlineData("B 0 0 0 1 1 1 1", "B 1 0 0 1 1 1 1", true)] // edges touch
    [InlineData("B 0 0 0 1 1 1 1", "B 1 1 0 1 1 1 1", true)] // corners touch
    [InlineData("B 0 0 0 1 1 1 1", "B 0.9 -0.9 0 1 1 1 1", true)]
    [InlineData("B 0 0 0 1 1 1 1", "B 0 1.00002 0 1 1 1 1", false)] // beyond the touch tolerance
    // box–box, oriented
    [InlineData("B 0 0 45 1 1 1 1", "B 1.2 0 0 1 1 1 1", true)] // the turned corner reaches 0.7071
    [InlineData("B 0 0 45 1 1 1 1", "B 1.22 0 0 1 1 1 1", false)]
    [InlineData("B 0 0 45 1 1 1 1", "B 1 1 45 1 1 1 1", false)] // bounds overlap, diamonds do not
    [InlineData("B 0 0 90 1 1 1 1", "B 1 0 90 1 1 1 1", true)] // flush after rounding of cos 90°
    [InlineData("B 0 0 30 1 1 1 1", "B 0.8660254 0.5 30 1 1 1 1", true)] // flush along a turned edge
    [InlineData("B 0 0 30 1 1 1 1", "B 0.8669 0.5005 30 1 1 1 1", false)]
    [InlineData("B 0 0 0 4 0.2 1 1", "B 0 0 90 4 0.2 1 1", true)] // a cross
    // scaled boxes
    [InlineData("B 0 0 0 2 1 1 1", "B 1.4 0 0 1 1 1 1", true)]
    [InlineData("B 0 0 0 1 1 1 1", "B 1.4 0 0 1 1 1 1", false)]
    [InlineData("B 0 0 0 -2 1 1 1", "B 1.4 0 0 1 1 1 1", true)] // mirrored
    [InlineData("B 0 0 90 2 1 1 1", "B 1.4 0 0 1 1 1 1", false)] // long side turned upright
    [InlineData("B 0 0 0 1 1 2 0.5", "B 0 0.8 0 1 1 1 1", false)]
    [InlineData("B 0 0 0 1 1 2 0.5", "B 0 0.74 0 1 1 1 1", true)]
    // box–circle
    [InlineData("B 0 0 0 1 1 1 1", "C 1 0 0 1 1 0.5", true)] // touching a face
    [InlineData("B 0 0 0 1 1 1 1", "C 0.9 0.9 0 1 1 0.5", false)] // near the corner, bounds overlap
    [InlineData("B 0 0 0 1 1 1 1", "C 0.8 0.8 0 1 1 0.5", true)]
    [InlineData("B 0 0 0 4 4 1 1", "C 0.5 0 0 1 1 0.1", true)] // circle inside the box
    [InlineData("B 0 0 45 1 1 1 1", "C 0.9 0 0 1 1 0.2", true)]
    [InlineData("B 0 0 45 1 1 1 1", "C 0.95 0 0 1 1 0.2", false)]
    // circle–circle
    [InlineData("C 0 0 0 1 1 0.5", "C 1 0 0 1 1 0.5", true)] // touching
    [InlineData("C 0 0 0 1 1 0.5", "C 1.01 0 0 1 1 0.5", false)]
    [InlineData("C 0 0 0 2 1 0.5", "C 1.4 0 0 1 1 0.5", true)] // radius × max(|sx|, |sy|)
    [InlineData("C 0 0 0 1 -3 0.5", "C 0 1.9 0 1 1 0.5", true)]
    // zero scale or size: no area, no overlap, even on the same spot
    [InlineData("B 0 0 0 0 0 1 1", "B 0 0 0 1 1 1 1", false)]
    [InlineData("B 0 0 0 0 0 1 1", "B 0 0 0 0 0 1 1", false)]
    [InlineData("B 0 0 0 0 0 1 1", "B 5 5 0 0 0 1 1", false)] // two points far apart
    [InlineData("B 0 0 0 0 1 1 1", "B 0 0 0 1 1 1 1", false)]
    [InlineData("B 0 0 30 1 0 1 1", "B 0 0 0 1 0 1 1", false)]
    [InlineData("B 0 0 0 1 1 0 1", "C 0 0 0 1 1 1", false)]
    [InlineData("C 0 0 0 0 0 1", "C 0 0 0 1 1 1", false)]
    [InlineData("C 0 0 0 0 0 1", "B 0 0 0 1 1 1 1", false)]
    [InlineData("C 0 0 0 1 1 0", "C 0 0 0 1 1 1", false)]
    public void Overlap_follows_the_world_shapes(string a, string b, bool expected)
    {
        var sa = WorldShape.Of(Make(a));
        var sb = WorldShape.Of(Make(b));
        Assert.Equal(expected, WorldShape.Overlap(sa, sb));
        Assert.Equal(expected, WorldShape.Overlap(sb, sa));
    }

    [Theory]
    [InlineData("B 0 0 0 1 1 1 1", 0.5f, 0.5f, true)] // the corner counts
    [InlineData("B 0 0 0 1 1 1 1", 0.5001f, 0f, false)]
    [InlineData("B 0 0 45 1 1 1 1", 0.7f, 0f, true)]
    [InlineData("B 0 0 45 1 1 1 1", 0.45f, 0.45f, false)]
    [InlineData("B 2 0 0 2 0.5 1 1", 2.9f, 0.2f, true)]
    [InlineData("B 2 0 0 2 0.5 1 1", 2.9f, 0.3f, false)]
    [InlineData("C 0 0 0 1 1 0.5", 0f, 0.5f, true)]
    [InlineData("C 0 0 0 1 1 0.5", 0.36f, 0.36f, false)]
    [InlineData("B 0 0 0 0 0 1 1", 0f, 0f, false)] // a shape scaled to nothing contains not even its centre
    [InlineData("C 0 0 0 0 1 1", 0f, 0f, true)] // a circle keeps the larger scale
    [InlineData("C 0 0 0 0 0 1", 0f, 0f, false)]
    public void Contains_tests_points_with_the_edge_inside(string text, float x, float y, bool expected)
    {
        Assert.Equal(expected, WorldShape.Of(Make(text)).Contains(new Vector2(x, y)));
    }

    [Fact]
    public void A_box_under_a_stretched_parent_is_tested_as_the_parallelogram_it_becomes()
    {
        // Parent stretched 2:1, child turned 45°: the unit box becomes a rhombus with corners at
        // (±1.414, 0) and (0, ±0.707), whose edges are not perpendicular to its half-axes.
        var parent = engine.CreateObject("parent");
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = engine.CreateObject("child", parent);
        child.LocalEuler = new Vector3(0, 0, 45);
        var rhombus = WorldShape.Of(child.Add<BoxTrigger>());

        Assert.True(rhombus.Contains(new Vector2(1.2f, 0.05f)));
        Assert.False(rhombus.Contains(new Vector2(1.0f, 0.3f)));
        Assert.False(rhombus.Contains(new Vector2(0.3f, 0.6f)));

        var probe = engine.CreateObject("probe");
        probe.LocalPosition = new Vector3(1.2f, 0.05f, 0);
        var small = probe.Add<BoxTrigger>();
        small.Size = new Vector2(0.05f, 0.05f);
        Assert.True(WorldShape.Overlap(rhombus, WorldShape.Of(small)));
        probe.LocalPosition = new Vector3(1.0f, 0.35f, 0);
        Assert.False(WorldShape.Overlap(rhombus, WorldShape.Of(small)));
        var dot = probe.Add<CircleTrigger>();
        dot.Radius = 0.05f;
        Assert.False(WorldShape.Overlap(rhombus, WorldShape.Of(dot)));
        probe.LocalPosition = new Vector3(1.2f, 0.05f, 0);
        Assert.True(WorldShape.Overlap(rhombus, WorldShape.Of(dot)));
    }

    [Fact]
    public void Degenerate_and_overflowing_placements_give_empty_shapes_without_NaN()
    {
        var huge = engine.CreateObject("huge");
        huge.LocalScale = new Vector3(1e30f, 1e30f, 1);
        var inner = engine.CreateObject("inner", huge);
        inner.LocalScale = new Vector3(1e30f, 1e30f, 1); // the world scale overflows to infinity
        var zero = engine.CreateObject("zero");
        zero.LocalScale = new Vector3(1, 1, 0);
        zero.LocalEuler = new Vector3(0, 0, 33);
        var collapsed = engine.CreateObject("collapsed", zero);
        collapsed.LocalScale = new Vector3(0.7f, 0f, 0f);
        var normal = WorldShape.Of(engine.CreateObject("normal").Add<BoxTrigger>());

        var shapes = new[]
        {
            WorldShape.Of(inner.Add<BoxTrigger>()),
            WorldShape.Of(inner.Add<CircleTrigger>()),
            WorldShape.Of(collapsed.Add<BoxTrigger>()),
            WorldShape.Of(collapsed.Add<CircleTrigger>()),
            WorldShape.Of(zero.Add<BoxTrigger>()), // z scale 0 does not matter
        };
        Assert.True(shapes[0].IsEmpty);
        Assert.True(shapes[1].IsEmpty);
        Assert.True(shapes[2].IsEmpty);
        Assert.False(shapes[3].IsEmpty); // radius × max(|sx|, |sy|) = 0.35
        Assert.False(shapes[4].IsEmpty);
        Assert.True(WorldShape.Overlap(shapes[4], normal));
        foreach (var s in shapes)
        {
            var (min, max) = s.Bounds();
            Assert.True(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(max.X) && float.IsFinite(max.Y));
            Assert.True(float.IsFinite(s.Center.X) && float.IsFinite(s.Center.Y));
            if (s.IsEmpty)
            {
                Assert.False(WorldShape.Overlap(s, normal));
                Assert.False(s.Contains(s.Center));
            }
        }
    }
}
