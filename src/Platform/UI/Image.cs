namespace Playcare.Platform;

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
