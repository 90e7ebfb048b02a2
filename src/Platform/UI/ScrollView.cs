using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A scroll view: a pointer drag that starts on it (or on a UI element inside it with no drag handler of
/// its own) scrolls <see cref="Content"/> along the enabled axes, following the pointer, clamped so that the
/// content's rectangle keeps covering the viewport, with no inertia. Linked scroll bars follow.
/// </summary>
/// <remarks>
/// The flags are read at every pointer move, so switching scrolling off during a press stops it at once.
/// Content smaller than the viewport on an axis stays at its left (horizontal) or top (vertical) edge when
/// dragged. A scroll bar moves the content whatever the flags say.
/// </remarks>
public sealed class ScrollView : Component
{
    internal readonly List<ScrollBar> bars = [];
    private ScrollBar? horizontalBar;
    private ScrollBar? verticalBar;

    /// <summary>The object that scrolls; it needs a <see cref="UiRect"/>.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The object whose rectangle shows the content; this object when null.</summary>
    public SceneObject? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    /// <summary>The horizontal bar; setting it also links the bar to this view as a horizontal bar.</summary>
    public ScrollBar? HorizontalBar
    {
        get => horizontalBar;
        set => horizontalBar = Link(value, vertical: false);
    }

    /// <summary>The vertical bar; setting it also links the bar to this view as a vertical bar.</summary>
    public ScrollBar? VerticalBar
    {
        get => verticalBar;
        set => verticalBar = Link(value, vertical: true);
    }

    /// <summary>Where the content stands on the horizontal axis, 0 (left end) to 1 (right end); 0 when it cannot scroll.</summary>
    public float HorizontalPosition => TryRange(0, out var min, out var max) && max > min ? FloatMath.Clamp01((max - Get(0)) / (max - min)) : 0f;

    /// <summary>Where the content stands on the vertical axis, 0 (bottom) to 1 (top); 0 when it cannot scroll.</summary>
    public float VerticalPosition => TryRange(1, out var min, out var max) && max > min ? FloatMath.Clamp01((max - Get(1)) / (max - min)) : 0f;

    protected internal override void OnSwitchOn() => UpdateBars();

    /// <summary>Links a bar (if any) to this view on one axis, and hands it back.</summary>
    private ScrollBar? Link(ScrollBar? bar, bool vertical)
    {
        if (bar is not null)
        {
            bar.View = this;
            bar.Vertical = vertical;
        }
        return bar;
    }

    /// <summary>Scrolls by the pointer's move from one world point to another (phase 4).</summary>
    internal void DragBy(Vector2 worldFrom, Vector2 worldTo)
    {
        if (!IsActiveAndEnabled || (!Horizontal && !Vertical) || Content is not { IsAlive: true } content)
        {
            return;
        }
        var pm = content.Parent?.WorldMatrix() ?? Affine2D.Identity;
        if (!pm.TryInverse(worldFrom.X, worldFrom.Y, out var fx, out var fy) || !pm.TryInverse(worldTo.X, worldTo.Y, out var tx, out var ty))
        {
            return;
        }
        var pos = content.LocalPosition;
        if (Horizontal)
        {
            pos.X = ClampAxis(0, pos.X + (tx - fx));
        }
        if (Vertical)
        {
            pos.Y = ClampAxis(1, pos.Y + (ty - fy));
        }
        content.LocalPosition = pos;
        UpdateBars();
    }

    internal void ApplyBar(ScrollBar bar)
    {
        if (!IsAlive || Content is not { IsAlive: true } content)
        {
            return;
        }
        var axis = bar.Vertical ? 1 : 0;
        if (!TryRange(axis, out var min, out var max))
        {
            return;
        }
        var pos = content.LocalPosition;
        var v = max > min ? max - (bar.Value * (max - min)) : Pinned(axis, min, max);
        if (axis == 0)
        {
            pos.X = v;
        }
        else
        {
            pos.Y = v;
        }
        content.LocalPosition = pos;
    }

    private void UpdateBars()
    {
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (!bar.IsAlive || bar.View != this)
            {
                continue;
            }
            var axis = bar.Vertical ? 1 : 0;
            if (TryRange(axis, out var min, out var max) && max > min)
            {
                bar.Follow((max - Get(axis)) / (max - min));
            }
        }
    }

    private float Get(int axis) => Content is { IsAlive: true } c ? (axis == 0 ? c.LocalPosition.X : c.LocalPosition.Y) : 0f;

    private float ClampAxis(int axis, float v)
    {
        if (!TryRange(axis, out var min, out var max))
        {
            return v;
        }
        return max >= min ? FloatMath.Clamp(v, min, max) : Pinned(axis, min, max);
    }

    // Content narrower than the viewport: left-aligned horizontally, top-aligned vertically.
    private static float Pinned(int axis, float min, float max) => axis == 0 ? max : min;

    /// <summary>
    /// The content's local-position range on an axis, in its parent's space: at <paramref name="max"/> its
    /// left (bottom) edge meets the viewport's; at <paramref name="min"/> its right (top) edge does.
    /// </summary>
    private bool TryRange(int axis, out float min, out float max)
    {
        min = max = 0f;
        if (Content is not { IsAlive: true } content)
        {
            return false;
        }
        var view = Viewport is { IsAlive: true } vp ? vp : Object;
        UiGeometry.LocalRect(view, out var vMin, out var vSize);
        float lo, hi;
        if (content.Parent == view)
        {
            // The usual layout: no round trip through world space, so the ends are exact.
            lo = axis == 0 ? MathF.Min(vMin.X, vMin.X + vSize.X) : MathF.Min(vMin.Y, vMin.Y + vSize.Y);
            hi = axis == 0 ? MathF.Max(vMin.X, vMin.X + vSize.X) : MathF.Max(vMin.Y, vMin.Y + vSize.Y);
        }
        else if (!ViewportInParent(content, view, vMin, vSize, axis, out lo, out hi))
        {
            return false;
        }
        UiGeometry.RectSizePivot(content, out var size, out var pivot);
        var scale = axis == 0 ? MathF.Abs(content.LocalScale.X) : MathF.Abs(content.LocalScale.Y);
        var extent = (axis == 0 ? size.X : size.Y) * scale;
        var p = axis == 0 ? pivot.X : pivot.Y;
        min = hi - ((1f - p) * extent);
        max = lo + (p * extent);
        return float.IsFinite(min) && float.IsFinite(max);
    }

    private static bool ViewportInParent(SceneObject content, SceneObject view, Vector2 vMin, Vector2 vSize, int axis, out float lo, out float hi)
    {
        var vm = view.WorldMatrix();
        var pm = content.Parent?.WorldMatrix() ?? Affine2D.Identity;
        lo = float.PositiveInfinity;
        hi = float.NegativeInfinity;
        for (var corner = 0; corner < 4; corner++)
        {
            var cx = vMin.X + ((corner & 1) != 0 ? vSize.X : 0f);
            var cy = vMin.Y + ((corner & 2) != 0 ? vSize.Y : 0f);
            var (wx, wy) = vm.Apply(cx, cy);
            if (!pm.TryInverse(wx, wy, out var lx, out var ly))
            {
                return false;
            }
            var c = axis == 0 ? lx : ly;
            lo = MathF.Min(lo, c);
            hi = MathF.Max(hi, c);
        }
        return true;
    }
}
