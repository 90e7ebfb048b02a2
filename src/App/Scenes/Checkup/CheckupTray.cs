using System.Numerics;
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The tray slots of the check-up tools (local positions, z = 0). Each tool's parking place is its slot moved
/// 15 units to the left; the run table's arrivals, returns and parkings all read from here.
/// </summary>
internal static class CheckupTray
{
    public static readonly TraySlot Pipe = new(0.23f, -5.65f);
    public static readonly TraySlot Brush = new(-1.44f, -5.02f);
    public static readonly TraySlot Tube = new(2.04f, -5.04f);
    public static readonly TraySlot Shower = new(0.29f, -5.0f);
    public static readonly TraySlot DotRemover = new(-1.76f, -4.63f);
    public static readonly TraySlot DirtRemover = new(1.75f, -4.71f);
    public static readonly TraySlot Magnifier = new(-1.9f, -4.7f);
    public static readonly TraySlot Gun = new(1.49f, -4.49f);
    public static readonly TraySlot CrackRemover = new(-1.58f, -4.95f);
    public static readonly TraySlot SwellRemover = new(1.32f, -4.93f);
    public static readonly TraySlot Tray = new(-1.48f, -5f);
    public static readonly TraySlot Plucker = new(1.52f, -4.98f);
    public static readonly TraySlot Plas = new(1.39f, -4.76f);
    public static readonly TraySlot Mask = new(0.06f, -5.32f);
    public static readonly TraySlot ZoomInStetho = new(1.46f, -4.56f);
    public static readonly TraySlot Stethoscope = new(-1.98f, -5f);
    public static readonly TraySlot Spray = new(0.03f, -4.9f);
    public static readonly TraySlot Towel = new(0f, -5f);

    /// <summary>The blood-pressure meter's place, a world position (its moves name no space).</summary>
    public static readonly Vector3 BloodPressure = new(-0.25f, -4.85f, 0f);

    /// <summary>
    /// Where the meter goes once its taps are done, the last stage of the run: off the table to the left, as a
    /// finished tool parks, so that no cable shows from under the level-up panel.
    /// </summary>
    public static readonly Vector3 BloodPressureGone = BloodPressure + new Vector3(TraySlot.ParkOffset, 0f, 0f);

    /// <summary>Where the spray and the towel go when their stage is over, below the screen.</summary>
    public static readonly Vector3 SprayGone = new(0.03f, -15.26f, 0f);
    public static readonly Vector3 TowelGone = new(0f, -15f, 0f);

    /// <summary>Where the magnifier sits over the mouth while the germs show.</summary>
    public static readonly Vector3 MagnifierOverMouth = new(0.17f, -2.61f, 0f);

    /// <summary>Where the oxygen mask sits on the mouth.</summary>
    public static readonly Vector3 MaskOnMouth = new(0.01f, -2.37f, 0f);
}
