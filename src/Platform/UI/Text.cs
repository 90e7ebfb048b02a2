namespace Playcare.Platform;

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
