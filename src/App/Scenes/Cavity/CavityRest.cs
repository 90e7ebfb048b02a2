using System.Numerics;
using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// How a stage end sends its tool back: the rotation and local scale it takes first (null keeps its own), the
/// local position it goes to and the seconds of the move. Every stage end of the scene is one of these rows.
/// </summary>
internal readonly record struct ToolRest(Vector3? Euler, Vector3? Scale, Vector3 To, float Seconds)
{
    public static ToolRest Slot(TraySlot slot, float seconds, Vector3? euler = null, Vector3? scale = null) => new(euler, scale, slot.Slot, seconds);

    /// <summary>Takes the pose, then starts the move (ease-in cubic, local).</summary>
    public void Apply(StageTool tool)
    {
        if (Euler is { } e)
        {
            tool.Object.LocalEuler = e;
        }
        if (Scale is { } s)
        {
            tool.Object.LocalScale = s;
        }
        ToolMoves.MoveLocal(tool.Object, To, Seconds);
    }
}

/// <summary>The stage ends of the run, one row each.</summary>
internal static class CavityRests
{
    private static readonly Vector3 Upright = Vector3.Zero;
    private static readonly Vector3 Resting = new(0f, 0f, 34f);

    public static readonly ToolRest Cream = ToolRest.Slot(CavityTray.Cream, 0.4f, euler: Resting);
    public static readonly ToolRest Spray = ToolRest.Slot(CavityTray.Spray, 0.4f, euler: Upright, scale: new Vector3(0.5f, 0.5f, 0f));
    public static readonly ToolRest Gel = ToolRest.Slot(CavityTray.Gel, 0.4f, euler: Resting);
    public static readonly ToolRest GreenDust = ToolRest.Slot(CavityTray.DirtRemover, 0.4f, euler: Upright, scale: new Vector3(0.7f, 0.7f, 0f));
    public static readonly ToolRest BlackDust = ToolRest.Slot(CavityTray.DotRemover, 0.8f, scale: new Vector3(0.8f, 0.8f, 0f));
    public static readonly ToolRest HardDust = ToolRest.Slot(CavityTray.DustRemover, 0.4f);

    // The chains' stage ends; their tools go below the screen.
    public static readonly ToolRest HoleRemover = new(new Vector3(0f, 0f, 7.7f), new Vector3(0.8f, 0.8f, 0f), new Vector3(0.27f, -17.71f, 0f), 0.4f);
    public static readonly ToolRest Brush = new(Upright, new Vector3(1f, 1f, 0f), CavityChainPlaces.Brush, 0.4f);
    public static readonly ToolRest Shower = new(Upright, new Vector3(0.8f, 0.8f, 0f), new Vector3(0.27f, -15.6f, 0f), 0.4f);
    public static readonly ToolRest Towel = new(null, null, new Vector3(0f, -15f, 0f), 0.4f);
    public static readonly ToolRest Gun = new(null, null, new Vector3(0f, -15f, 0f), 0.4f);
    public static readonly ToolRest Pipe = new(null, null, new Vector3(0.3f, -26.55f, 0f), 0.4f);
    public static readonly ToolRest Stethoscope = new(null, null, CavityChainPlaces.Stethoscope, 0.4f);
}
