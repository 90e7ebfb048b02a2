namespace Playcare.Platform;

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
