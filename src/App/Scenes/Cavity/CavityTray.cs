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
/// Where the cavity's own chains put their tools (local positions, z = 0); the template chains' places are
/// the dental scenes' shared ones (<see cref="DentalChainPlaces"/>).
/// </summary>
internal static class CavityChainPlaces
{
    public static readonly Vector3 LeafTray = new(-1.59f, -5.61f, 0f);
    public static readonly TraySlot PluckerSlot = new(1.43f, -5.66f);
    public static readonly Vector3 Magnifier = new(0f, -4.8f, 0f);
}
