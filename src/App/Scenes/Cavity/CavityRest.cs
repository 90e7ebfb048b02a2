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

    // The chains' stage ends; their tools go below the screen.
    public static readonly ToolReturn HoleRemover = new(new Vector3(0.27f, -17.71f, 0f), 0.4f) { Euler = new Vector3(0f, 0f, 7.7f), Scale = new Vector3(0.8f, 0.8f, 0f) };
    public static readonly ToolReturn Brush = new(CavityChainPlaces.Brush, 0.4f) { Euler = Upright, Scale = new Vector3(1f, 1f, 0f) };
    public static readonly ToolReturn Shower = new(new Vector3(0.27f, -15.6f, 0f), 0.4f) { Euler = Upright, Scale = new Vector3(0.8f, 0.8f, 0f) };
    public static readonly ToolReturn Towel = new(new Vector3(0f, -15f, 0f), 0.4f);
    public static readonly ToolReturn Gun = new(new Vector3(0f, -15f, 0f), 0.4f);
    public static readonly ToolReturn Pipe = new(new Vector3(0.3f, -26.55f, 0f), 0.4f);
    public static readonly ToolReturn Stethoscope = new(CavityChainPlaces.Stethoscope, 0.4f);
}
