using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The root of a UI tree. It lives in camera space: a canvas with no canvas above it follows the main
/// camera, its position taking the camera's x and y (its own z is kept) and its x/y scale set to
/// 2·size / <see cref="ReferenceHeight"/>, so <see cref="ReferenceHeight"/> canvas units span the screen's
/// height and the canvas always fills the screen.
/// </summary>
/// <remarks>
/// The placement is brought up to date when the canvas switches on, at the start of input handling
/// (phase 4), after the tweens (phase 9) and whenever a render list is built. UI objects are ordinary scene
/// objects with world transforms, so world-space tweens and particles placed at a UI object's world
/// position land where the UI shows. <see cref="SortingOrder"/> is the drawing and pointer order of every UI
/// element below it (the nearest canvas decides).
/// </remarks>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set { field = value; Redraw(); } }

    /// <summary>The reference height in canvas units that spans the screen's height.</summary>
    public float ReferenceHeight { get; set; } = 1080f;

    protected internal override void OnSwitchOn()
    {
        Engine.Ui.Register(this);
        Engine.Ui.Follow(this);
    }

    protected internal override void OnSwitchOff() => Engine.Ui.Unregister(this);
}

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

/// <summary>A UI picture. Enabled means shown; <see cref="HitTarget"/> decides whether it can be hit.</summary>
/// <remarks>
/// The drawn alpha is the colour's alpha × <see cref="DrawnAlpha"/> × the alpha of the widget groups above,
/// each clamped to 0..1 for drawing. Writes on a destroyed image are ignored with one warning.
/// </remarks>
public sealed class Image : Component
{
    private SpriteAsset? sprite;
    private Rgba color = Rgba.White;
    private float fillAmount = 1f;
    private float drawnAlpha = 1f;

    internal bool fadeListed;
    internal bool fading;
    internal float fadeFrom;
    internal float fadeTo;
    internal long fadeTicks;
    internal long fadeElapsed;
    internal long fadeStartFrame;

    public SpriteAsset? Sprite
    {
        get => sprite;
        set => ComponentGuard.Set(this, ref sprite, value, "set Sprite");
    }

    /// <summary>Colour, written whole; alpha is stored unclamped.</summary>
    public Rgba Color
    {
        get => color;
        set => ComponentGuard.Set(this, ref color, value, "set Color");
    }

    /// <summary>The colour's alpha; writing it keeps red, green and blue.</summary>
    public float Alpha
    {
        get => color.A;
        set => Color = color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this image (while it is shown and no widget group stops it).</summary>
    public bool HitTarget { get; set; } = true;

    /// <summary>How much of the picture is drawn, 0..1 (clamped on write).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => ComponentGuard.Set(this, ref fillAmount, FloatMath.Clamp01(value), "set FillAmount");
    }

    /// <summary>Drawn alpha, separate from the colour's alpha; stored as written, clamped for drawing.</summary>
    public float DrawnAlpha
    {
        get => drawnAlpha;
        set => ComponentGuard.Set(this, ref drawnAlpha, value, "set DrawnAlpha");
    }

    /// <summary>
    /// The alpha the image is drawn with now: colour alpha × drawn alpha × the alpha of the enabled widget
    /// groups above (each clamped to 0..1).
    /// </summary>
    public float ShownAlpha => DrawnColor(FloatMath.Clamp01(GroupState.At(Object).Alpha)).A;

    /// <summary>Whether a drawn-alpha fade is running.</summary>
    public bool IsFading => fading;

    /// <summary>
    /// Switches the object on, sets the drawn alpha to <paramref name="from"/>, then fades it linearly to
    /// <paramref name="to"/> over <paramref name="seconds"/> of real time (the time scale does not apply).
    /// The fade advances in phase 9 of each later frame, after the tweens, and writes exactly
    /// <paramref name="to"/> at its end; a new fade replaces a running one. Zero or negative seconds set
    /// <paramref name="to"/> at once. On a destroyed image: one warning, nothing else.
    /// </summary>
    public void FadeDrawnAlpha(float from, float to, float seconds)
    {
        if (!ComponentGuard.Live(this, "FadeDrawnAlpha"))
        {
            return;
        }
        Object.SetActivation(true);
        drawnAlpha = from;
        Redraw();
        var ticks = SimClock.ToTicks(seconds);
        if (ticks <= 0)
        {
            drawnAlpha = to;
            fading = false;
            return;
        }
        fadeFrom = from;
        fadeTo = to;
        fadeTicks = ticks;
        fadeElapsed = 0;
        fadeStartFrame = Engine.Clock.Frame;
        fading = true;
        Engine.Ui.TrackFade(this);
    }

    /// <summary>Stops a running fade where it stands.</summary>
    public void StopFade() => fading = false;

    /// <summary>
    /// The colour as drawn under widget groups of (clamped) alpha <paramref name="groupAlpha"/>: every channel
    /// clamped to 0..1, the alpha then multiplied by the clamped drawn alpha and by the groups' alpha.
    /// </summary>
    internal Rgba DrawnColor(float groupAlpha) => SpriteRenderer.UnderGroups(color, FloatMath.Clamp01(drawnAlpha), groupAlpha);
}

/// <summary>
/// A button: pressed by pointer-down over its graphics (or a child's) when it is the front-most hit,
/// enabled, interactable and not under a non-interactable widget group. It becomes the selected UI object
/// at that moment, before any handler of the press. <see cref="Click"/> is raised at release over the same
/// button, unless the pointer moved more than the drag threshold in between.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Off: presses pass it by (no selection, no click); its graphics still catch the pointer.</summary>
    public bool Interactable { get; set { field = value; Redraw(); } } = true;

    /// <summary>The click: scene-data bindings in binding order, then code listeners.</summary>
    public SceneEvent Click { get; } = new();
}

/// <summary>
/// A slider with a float value clamped to its range (default 0..1) on every write, and on a change of the
/// range. It is shown and hidden with its object; it does not take the pointer.
/// </summary>
public sealed class Slider : Component, ISceneDataCheck
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public float MinValue
    {
        get => minValue;
        set => SetRange(value, maxValue);
    }

    public float MaxValue
    {
        get => maxValue;
        set => SetRange(minValue, value);
    }

    /// <summary>The value, clamped to [<see cref="MinValue"/>, <see cref="MaxValue"/>] on every write.</summary>
    public float Value
    {
        get => value;
        set => ComponentGuard.Set(this, ref this.value, FloatMath.Clamp(value, minValue, maxValue), "set Value");
    }

    /// <summary>Where the value stands in the range, 0..1 (0 for an empty range).</summary>
    public float Fraction => maxValue > minValue ? FloatMath.Clamp01((value - minValue) / (maxValue - minValue)) : 0f;

    /// <summary>Colour of the filled part, for drawing.</summary>
    public Rgba FillColor { get; set { field = value; Redraw(); } } = new(0.35f, 0.8f, 0.35f, 1f);

    // A new range clamps the value into it at once.
    private void SetRange(float min, float max)
    {
        minValue = min;
        maxValue = max;
        value = FloatMath.Clamp(value, minValue, maxValue);
        Redraw();
    }

    /// <summary>Colour of the track, for drawing.</summary>
    public Rgba TrackColor { get; set { field = value; Redraw(); } } = new(0.2f, 0.2f, 0.2f, 0.6f);

    /// <summary>Scene-data duty: the range must not be upside down, or every value would be clamped to nonsense.</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (minValue > maxValue)
        {
            check.Fail(nameof(MinValue), string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{minValue} is above MaxValue {maxValue}: the range would be empty"));
        }
    }
}

/// <summary>A text widget. It is not a pointer target unless <see cref="HitTarget"/> is set.</summary>
public sealed class Text : Component
{
    private string value = "";

    public string Value
    {
        get => value;
        set => ComponentGuard.Set(this, ref this.value, value ?? "", "set Value");
    }

    /// <summary>Font size in the object's local units (canvas units under a canvas).</summary>
    public float FontSize { get; set { field = value; Redraw(); } } = 40f;

    public Rgba Color { get; set { field = value; Redraw(); } } = Rgba.Black;

    public bool HitTarget { get; set; }
}

/// <summary>
/// A scroll bar with a value in 0..1, clamped. Setting the value moves its scroll view's content at once,
/// so what the content carries (colliders included) stands at its new place for the next physics step.
/// For a horizontal bar 0 shows the content's left end and 1 its right end; for a vertical bar 0 the
/// bottom and 1 the top. The bar follows the content when the pointer scrolls the view.
/// </summary>
public sealed class ScrollBar : Component
{
    private ScrollView? view;
    private float value;

    /// <summary>The scroll view this bar drives and follows.</summary>
    public ScrollView? View
    {
        get => view;
        set
        {
            if (view == value)
            {
                return;
            }
            view?.bars.Remove(this);
            view = value;
            if (value is not null && !value.bars.Contains(this))
            {
                value.bars.Add(this);
            }
        }
    }

    /// <summary>Whether the bar runs along the vertical axis of its view.</summary>
    public bool Vertical { get; set; }

    /// <summary>
    /// The value, clamped to 0..1. A write moves the view's content at once and raises
    /// <see cref="Changed"/> with the new value when it changed. While a scene is being built neither
    /// happens: the content's placement in scene data stands, and the bar follows it when the view switches on.
    /// On a destroyed bar: one warning, nothing else.
    /// </summary>
    public float Value
    {
        get => value;
        set
        {
            if (!ComponentGuard.Live(this, "set Value"))
            {
                return;
            }
            var v = FloatMath.Clamp01(value);
            var changed = v != this.value;
            this.value = v;
            if (Object.Engine.Lifecycle.building != 0)
            {
                return; // scene data: no content move and no listener call before the scene exists
            }
            view?.ApplyBar(this);
            if (changed)
            {
                Changed.Raise(CallArg.Of(v));
            }
        }
    }

    /// <summary>Raised when the value changes, with the new value.</summary>
    public SceneEvent Changed { get; } = new();

    internal void Follow(float v)
    {
        v = FloatMath.Clamp01(v);
        if (v != value)
        {
            value = v;
            Changed.Raise(CallArg.Of(v));
        }
    }
}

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

/// <summary>
/// A group of widgets. <see cref="Alpha"/> multiplies the drawn alpha of the subtree; when
/// <see cref="Interactable"/> is off, buttons below ignore presses; when <see cref="BlocksPointer"/> is off,
/// graphics below cannot be hit and presses fall through to what lies behind. A group with
/// <see cref="IgnoreGroupsAbove"/> set is not affected by the groups above it. Only enabled groups count.
/// </summary>
public sealed class WidgetGroup : Component
{
    public float Alpha { get; set { field = value; Redraw(); } } = 1f;

    public bool Interactable { get; set { field = value; Redraw(); } } = true;

    public bool BlocksPointer { get; set; } = true;

    public bool IgnoreGroupsAbove { get; set { field = value; Redraw(); } }
}

/// <summary>
/// Bindable UI drag events for an item: scene data binds methods to <see cref="BeginDrag"/>,
/// <see cref="Drag"/> and <see cref="EndDrag"/>; each is raised with the item object as argument, when the
/// pointer drags the item (see <see cref="IUiDragHandler"/> for the timing).
/// </summary>
public sealed class UiDragEvents : Component, IUiDragHandler
{
    public SceneEvent BeginDrag { get; } = new();

    public SceneEvent Drag { get; } = new();

    public SceneEvent EndDrag { get; } = new();

    void IUiDragHandler.OnBeginDrag() => BeginDrag.Raise(CallArg.Of(Object));

    void IUiDragHandler.OnDrag() => Drag.Raise(CallArg.Of(Object));

    void IUiDragHandler.OnEndDrag() => EndDrag.Raise(CallArg.Of(Object));
}
