namespace Playcare.Platform;

/// <summary>Colours as the page's renderer takes them: one 32-bit word 0xRRGGBBAA.</summary>
public static class PackedColor
{
    /// <summary>0xRRGGBBAA of a colour, each channel clamped to 0..1 (NaN reads as 0).</summary>
    public static uint Of(Rgba c) => (Byte(c.R) << 24) | (Byte(c.G) << 16) | (Byte(c.B) << 8) | Byte(c.A);

    private static uint Byte(float f) => (uint)MathF.Round(Math.Clamp(float.IsNaN(f) ? 0f : f, 0f, 1f) * 255f);
}
