using System.Numerics;
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The tray slots of the cavity tools (local positions, z = 0). Each tool's parking place is its slot moved
/// 15 units to the left; every arrival, return and parking of the run reads from here.
/// </summary>
internal static class CavityTray
{
    public static readonly TraySlot Cream = new(0.18f, -5.22f);
    public static readonly TraySlot Spray = new(0.11f, -4.67f);
    public static readonly TraySlot XRay = new(0f, -4.52f);
    public static readonly TraySlot Gel = new(0.18f, -5.22f);
    public static readonly TraySlot DirtRemover = new(0.18f, -4.98f);
    public static readonly TraySlot DotRemover = new(0f, -5.53f);
    public static readonly TraySlot DustRemover = new(0.09f, -4.73f);
    public static readonly TraySlot Tray = new(-1.48f, -5f);
    public static readonly TraySlot Plas = new(1.39f, -4.76f);

    /// <summary>The zoomed hole view's scale while a hole is filled (it is 0 otherwise).</summary>
    public static readonly Vector3 ZoomShown = new(0.8f, 0.8f, 0f);
}

/// <summary>
/// Where the chains that only scene data starts put their tools (local positions, z = 0; the meter's are
/// world positions). Their tools go away below the screen, at y -15 or lower.
/// </summary>
internal static class CavityChainPlaces
{
    public static readonly Vector3 LeafTray = new(-1.59f, -5.61f, 0f);
    public static readonly TraySlot PluckerSlot = new(1.43f, -5.66f);
    public static readonly Vector3 Plucker = PluckerSlot.Slot;
    public static readonly Vector3 HoleRemover = new(0.54f, -4.93f, 0f);
    public static readonly Vector3 Brush = new(-1.21f, -5.49f, 0f);
    public static readonly Vector3 Tube = new(1.32f, -5.38f, 0f);
    public static readonly Vector3 BrushGone = new(-1.21f, -15.49f, 0f);
    public static readonly Vector3 TubeGone = new(1.32f, -15.38f, 0f);
    public static readonly Vector3 Shower = new(0.27f, -5.6f, 0f);
    public static readonly Vector3 Towel = new(0f, -5f, 0f);
    public static readonly Vector3 Magnifier = new(0f, -4.8f, 0f);
    public static readonly Vector3 Gun = new(0f, -5f, 0f);
    public static readonly Vector3 Pipe = new(0.3f, -6.55f, 0f);
    public static readonly Vector3 Mask = new(0.61f, -6.63f, 0f);
    public static readonly Vector3 MaskGone = new(-1.13f, -15.38f, 0f);
    public static readonly Vector3 ZoomInStetho = new(1.57f, -5f, 0f);
    public static readonly Vector3 ZoomInStethoGone = new(1.57f, -15f, 0f);
    public static readonly Vector3 Stethoscope = new(-1.48f, -5.19f, 0f);
    public static readonly Vector3 StethoscopeGone = new(-1.48f, -15.19f, 0f);

    /// <summary>The meter's place and its place away, world positions (its moves name no space).</summary>
    public static readonly Vector3 BloodPressure = new(-0.12f, -5.16f, 0f);
    public static readonly Vector3 BloodPressureGone = new(-0.12f, -15.16f, 0f);

    /// <summary>The care chain's places as one row (declared after the places it reads).</summary>
    public static readonly CarePlaces Care = new(Pipe, Mask, MaskGone, ZoomInStetho, Stethoscope, ZoomInStethoGone, StethoscopeGone, BloodPressure);
}
