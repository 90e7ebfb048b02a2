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
