namespace Playcare.Platform;

/// <summary>How a sprite relates to reveal masks.</summary>
public enum MaskInteraction
{
    /// <summary>Masks do not affect the sprite.</summary>
    None,

    /// <summary>The sprite shows only inside the shapes of enabled reveal masks.</summary>
    VisibleInsideMask,

    /// <summary>The sprite shows only outside the shapes of enabled reveal masks.</summary>
    VisibleOutsideMask,
}
