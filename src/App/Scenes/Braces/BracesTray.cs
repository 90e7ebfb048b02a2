using System.Numerics;
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Braces;

/// <summary>The braces scene's tray slots (local); each parks 15 units to the left unless a park is given.</summary>
internal static class BracesTray
{
    /// <summary>The glue, and each bracket and wire in play.</summary>
    public static readonly TraySlot Glue = new(0f, -5f);

    public static readonly TraySlot Piece = new(0f, -5f);

    /// <summary>The hole and nail tools.</summary>
    public static readonly TraySlot Tools = new(0f, -4.72f);

    /// <summary>The tray the fitted pieces are taken off onto.</summary>
    public static readonly TraySlot Tray2 = new(-0.29f, -5.11f);

    public static readonly TraySlot Cotton = new(0f, -4.95f);

    public static readonly TraySlot Spray = new(0.11f, -4.67f);

    public static readonly TraySlot Hammer = new(0.11f, -4.67f);

    /// <summary>Where the spray arrival sends the cotton and the hammer arrival the spray.</summary>
    public static readonly Vector3 CottonPark = new(-15f, -4.95f, 0f);

    public static readonly Vector3 SprayPark = new(-15f, -4.95f, 0f);
}

/// <summary>
/// Where the chains that only scene data starts put their tools (local positions, z = 0). The braces-only
/// stages send a finished tool below the tray; the template chains use the cavity scene's places except
/// where this scene has its own.
/// </summary>
internal static class BracesChainPlaces
{
    public static readonly Vector3 Ice = new(0f, -5.26f, 0f);
    public static readonly Vector3 IceGone = new(0f, -15.26f, 0f);
    public static readonly Vector3 Magnifier = new(0f, -4.8f, 0f);
    public static readonly Vector3 MagnifierGone = new(0f, -14.8f, 0f);
    public static readonly Vector3 Gel = new(0f, -5.42f, 0f);
    public static readonly Vector3 CreamSpreader = new(0f, -5f, 0f);
    public static readonly Vector3 DustRemover = new(0.09f, -5.21f, 0f);
    public static readonly Vector3 RemoverGone = new(0.09f, -15.21f, 0f);
    public static readonly Vector3 PimpleRemover = new(0.09f, -4.81f, 0f);

    /// <summary>Where the spot removers of the chains go below the screen.</summary>
    public static readonly Vector3 SpotToolGone = new(0.27f, -17.71f, 0f);

    public static readonly Vector3 LeafTray = new(-1.59f, -5.61f, 0f);
    public static readonly TraySlot PluckerSlot = new(1.43f, -5.66f);
    public static readonly Vector3 PluckerGone = new(1.43f, -15.66f, 0f);
    public static readonly Vector3 LeafTrayGone = new(1.59f, -15.61f, 0f);
    public static readonly Vector3 DirtRemover = new(0.3f, -5f, 0f);
    public static readonly Vector3 DotRemover = new(0.05f, -5.29f, 0f);
    public static readonly Vector3 ToothTray = new(-1.59f, -5.61f, 0f);
    public static readonly TraySlot PliersSlot = new(1.77f, -5.41f);
    public static readonly Vector3 ToothTrayGone = new(-1.59f, -15.61f, 0f);
    public static readonly Vector3 PliersGone = new(1.77f, -15.41f, 0f);
    public static readonly Vector3 XRay = new(0.06f, -5f, 0f);
    public static readonly Vector3 XRayGone = new(0.06f, -15.15f, 0f);
}
