using System.Numerics;

namespace Playcare.Platform;

/// <summary>Rectangles of UI objects in their local units, and their tests against world points.</summary>
internal static class UiGeometry
{
    private static readonly Vector2 FallbackSize = new(100, 100);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The object's rectangle size and pivot: its <see cref="UiRect"/>, else its image's picture size.</summary>
    public static void RectSizePivot(SceneObject obj, out Vector2 size, out Vector2 pivot)
    {
        SpriteAsset? picture = null;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive)
            {
                continue;
            }
            if (c is UiRect r)
            {
                size = r.Size;
                pivot = r.Pivot;
                return;
            }
            if (picture is null && c is Image img)
            {
                picture = img.Sprite;
            }
        }
        size = picture?.PixelSize ?? FallbackSize;
        pivot = Centre;
    }

    /// <summary>The rectangle's lower-left corner and size, in the object's local units.</summary>
    public static void LocalRect(SceneObject obj, out Vector2 min, out Vector2 size)
    {
        RectSizePivot(obj, out size, out var pivot);
        min = -pivot * size;
    }

    /// <summary>Whether a world point lies in the object's rectangle; false under a singular placement.</summary>
    public static bool Contains(SceneObject obj, Vector2 world)
    {
        LocalRect(obj, out var min, out var size);
        if (!obj.WorldMatrix().TryInverse(world.X, world.Y, out var lx, out var ly))
        {
            return false;
        }
        var x0 = MathF.Min(min.X, min.X + size.X);
        var x1 = MathF.Max(min.X, min.X + size.X);
        var y0 = MathF.Min(min.Y, min.Y + size.Y);
        var y1 = MathF.Max(min.Y, min.Y + size.Y);
        return lx >= x0 && lx <= x1 && ly >= y0 && ly <= y1;
    }
}

/// <summary>What the widget groups above an object make of it.</summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksPointer)
{
    public static readonly GroupState Open = new(1f, true, true);

    /// <summary>The state below an enabled group on this object, from the state above it.</summary>
    public GroupState Under(WidgetGroup g)
    {
        var above = g.IgnoreGroupsAbove ? Open : this;
        return new GroupState(above.Alpha * g.Alpha, above.Interactable && g.Interactable, above.BlocksPointer && g.BlocksPointer);
    }

    /// <summary>Applies the enabled groups on one object, in component order.</summary>
    public GroupState On(SceneObject obj)
    {
        var s = this;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is WidgetGroup { IsAlive: true, Enabled: true } g)
            {
                s = s.Under(g);
            }
        }
        return s;
    }

    /// <summary>The state at an object, from its ancestors' groups and its own.</summary>
    public static GroupState At(SceneObject obj)
    {
        // Walk up to the nearest group that ignores those above (or the root), then apply downwards.
        var top = obj;
        for (var o = obj; o is not null; o = o.Parent)
        {
            top = o;
            if (HasIgnoring(o))
            {
                break;
            }
        }
        return Down(top, obj);

        static GroupState Down(SceneObject top, SceneObject at) =>
            at == top ? Open.On(at) : Down(top, at.Parent!).On(at);
    }

    private static bool HasIgnoring(SceneObject o)
    {
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is WidgetGroup { IsAlive: true, Enabled: true, IgnoreGroupsAbove: true })
            {
                return true;
            }
        }
        return false;
    }
}
