namespace Playcare.Platform;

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
