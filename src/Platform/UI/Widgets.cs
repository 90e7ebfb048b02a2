using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The root of a UI tree. It lives in camera space: it follows the main camera's position and orthographic
/// size, so canvas units (reference pixels) always fill the screen.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>The reference height in canvas units that spans the screen's height.</summary>
    public float ReferenceHeight { get; set; } = 1080f;
}

/// <summary>A UI rectangle: size in canvas units, pivot as a fraction, anchored position = local position.</summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition
    {
        get => new(Object.LocalPosition.X, Object.LocalPosition.Y);
        set => Object.LocalPosition = new Vector3(value.X, value.Y, Object.LocalPosition.Z);
    }
}

/// <summary>A UI picture. Enabled means shown; <see cref="HitTarget"/> decides whether it can be hit.</summary>
public sealed class Image : Component
{
    public SpriteAsset? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public bool HitTarget { get; set; } = true;

    public float FillAmount { get; set; } = 1f;

    /// <summary>Drawn alpha, separate from the colour's alpha.</summary>
    public float DrawnAlpha { get; set; } = 1f;

    /// <summary>Fades the drawn alpha from a to b over real-time seconds; switches the object on first.</summary>
    public void FadeDrawnAlpha(float from, float to, float seconds) => throw new NotImplementedException();
}

/// <summary>A button: press over it, release over it, and its bound clicks run in binding order.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public SceneEvent Click { get; } = new();
}

/// <summary>A slider with a float value clamped to its range on every write.</summary>
public sealed class Slider : Component
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => value;
        set => this.value = FloatMath.Clamp(value, MinValue, MaxValue);
    }
}

/// <summary>A text widget.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 40f;

    public Rgba Color { get; set; } = Rgba.Black;
}

/// <summary>A scroll bar with a value in 0..1; setting it moves its scroll view's content at once.</summary>
public sealed class ScrollBar : Component
{
    public ScrollView? View { get; set; }

    public bool Vertical { get; set; }

    public float Value { get; set; }

    public SceneEvent Changed { get; } = new();
}

/// <summary>A scroll view: dragging scrolls its content along the enabled axes, clamped, with no inertia.</summary>
public sealed class ScrollView : Component
{
    public SceneObject? Content { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; }

    public ScrollBar? HorizontalBar { get; set; }

    public ScrollBar? VerticalBar { get; set; }
}

/// <summary>A group of widgets: alpha multiplies the subtree's drawn alpha; interactable and pointer blocking gate input.</summary>
public sealed class WidgetGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    public bool IgnoreGroupsAbove { get; set; }
}
