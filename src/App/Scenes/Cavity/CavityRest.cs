using System.Numerics;
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cavity;

/// <summary>Where each stage end of the scene sends its tool: one row per stage, with the pose it takes first.</summary>
internal static class CavityRests
{
    private static readonly Vector3 Upright = Vector3.Zero;
    private static readonly Vector3 Resting = new(0f, 0f, 34f);

    public static readonly ToolReturn Cream = ToolReturn.ToSlot(CavityTray.Cream, 0.4f) with { Euler = Resting };
    public static readonly ToolReturn Spray = ToolReturn.ToSlot(CavityTray.Spray, 0.4f, Upright, new Vector3(0.5f, 0.5f, 0f));
    public static readonly ToolReturn Gel = ToolReturn.ToSlot(CavityTray.Gel, 0.4f) with { Euler = Resting };
    public static readonly ToolReturn GreenDust = ToolReturn.ToSlot(CavityTray.DirtRemover, 0.4f, Upright, new Vector3(0.7f, 0.7f, 0f));
    public static readonly ToolReturn BlackDust = ToolReturn.ToSlot(CavityTray.DotRemover, 0.8f) with { Scale = new Vector3(0.8f, 0.8f, 0f) };
    public static readonly ToolReturn HardDust = ToolReturn.ToSlot(CavityTray.DustRemover, 0.4f);
}
