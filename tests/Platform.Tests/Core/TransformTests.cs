using System.Numerics;

namespace Playcare.Platform.Tests.Core;

public class TransformTests
{
    private static Engine Empty() => Fixtures.Start(_ => { });

    [Fact]
    public void World_placement_composes_translation_rotation_and_scale_and_adds_z()
    {
        var e = Empty();
        var p = e.CreateObject("p");
        p.LocalPosition = new(10, 0, 1);
        p.LocalEuler = new(0, 0, 90);
        p.LocalScale = new(2, 2, 0);
        var c = e.CreateObject("c", p);
        c.LocalPosition = new(1, 0, 2);
        var w = c.WorldPosition;
        Assert.Equal(10f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(3f, w.Z);
        Assert.Equal(90f, c.WorldEuler.Z);
    }

    [Fact]
    public void A_non_finite_placement_is_ignored_and_said_once_per_object_however_often_it_comes()
    {
        var e = Empty();
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        a.LocalPosition = new(1, 2, 3);
        for (var frame = 0; frame < 75; frame++)
        {
            a.LocalPosition = new(float.NaN, 0, 0);
            a.LocalScale = new(float.PositiveInfinity, 1, 1);
            b.WorldPosition = new(0, float.NaN, 0);
            e.Step(1 / 60.0);
        }
        Assert.Equal(new Vector3(1, 2, 3), a.LocalPosition);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(
            ["non-finite placement on \"/a\" ignored (said once for this object)", "non-finite placement on \"/b\" ignored (said once for this object)"],
            e.Log.Entries.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.7f, 0.7f, 0f)]
    [InlineData(0.8f, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Reparenting_keeps_world_placement_and_never_produces_nan(float sx, float sy, float sz)
    {
        var e = Empty();
        var p = e.CreateObject("p");
        p.LocalPosition = new(3, -2, 0);
        p.LocalEuler = new(0, 0, -27);
        p.LocalScale = new(sx, sy, sz);
        var o = e.CreateObject("o");
        o.LocalPosition = new(1, 1, 5);
        o.LocalEuler = new(0, 0, 265);
        o.SetParent(p);
        AssertFinite(o.LocalPosition);
        AssertFinite(o.LocalScale);
        if (sx != 0f)
        {
            Assert.True(FloatMath.NearlyEqual(new Vector3(1, 1, 5), o.WorldPosition), $"{o.WorldPosition}");
        }
        Assert.Equal(265f, o.WorldEuler.Z, 3);
        o.SetParent(null);
        AssertFinite(o.LocalPosition);
        Assert.Equal(265f, o.LocalEuler.Z, 3);
    }

    [Fact]
    public void Writing_a_world_position_under_a_singular_parent_keeps_local_x_and_y()
    {
        var e = Empty();
        var p = e.CreateObject("zoom");
        p.LocalScale = Vector3.Zero;
        var c = e.CreateObject("c", p);
        c.LocalPosition = new(4, 5, 0);
        c.WorldPosition = new(100, 100, 7);
        Assert.Equal(new Vector3(4, 5, 7), c.LocalPosition);
        AssertFinite(c.WorldPosition);
    }

    [Fact]
    public void Angles_read_back_as_written_and_children_shift_down_when_one_leaves()
    {
        var e = Empty();
        var p = e.CreateObject("p");
        var a = e.CreateObject("a", p);
        var b = e.CreateObject("b", p);
        var c = e.CreateObject("c", p);
        a.LocalEuler = new(0, 0, -27);
        Assert.Equal(-27f, a.LocalEuler.Z);
        e.Destroy(a);
        Assert.Same(b, p.GetChild(0));
        Assert.Same(c, p.GetChild(1));
        b.SetParent(null);
        b.SetParent(p);
        Assert.Same(b, p.GetChild(1));
        Assert.Equal("/p/b", b.Path);
    }

    [Fact]
    public void Find_returns_the_first_active_match_in_depth_first_order()
    {
        var e = Empty();
        var a = e.CreateObject("a");
        var hidden = e.CreateObject("x", a);
        hidden.SetActivation(false);
        var deeper = e.CreateObject("x", e.CreateObject("b", a));
        e.CreateObject("x");
        Assert.Same(deeper, e.Find("x"));
        Assert.Null(e.Find("X"));
    }

    private static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"not finite: {v}");
}
