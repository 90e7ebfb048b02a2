using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// A tool's place on the tray, as a local position with z = 0. Its parking place is the slot moved 15 units
/// to the left, off the screen.
/// </summary>
public readonly record struct TraySlot(float X, float Y)
{
    public const float ParkOffset = -15f;

    public Vector3 Slot => new(X, Y, 0f);

    public Vector3 Park => new(X + ParkOffset, Y, 0f);
}

/// <summary>
/// The tween requests of the game stages. Every arrival, return and parking move is ease-in cubic with no
/// loop and no delay; most are local-space targets, a few name no space and move in world space. The spa
/// scenes slide their tool sets linearly instead.
/// </summary>
public static class ToolMoves
{
    private static readonly TweenOptions LocalCubicIn = new() { Space = Space.Local, Ease = Ease.CubicIn };
    private static readonly TweenOptions WorldCubicIn = new() { Space = Space.World, Ease = Ease.CubicIn };
    private static readonly TweenOptions LocalLinear = new() { Space = Space.Local, Ease = Ease.Linear };
    private static readonly TweenOptions WorldLinear = new() { Space = Space.World, Ease = Ease.Linear };

    /// <summary>Moves to a local position, ease-in cubic.</summary>
    public static void MoveLocal(SceneObject obj, Vector3 local, float seconds) =>
        obj.Engine.Tweens.MoveTo(obj, local, seconds, LocalCubicIn);

    /// <summary>Moves to a world position, ease-in cubic (the requests that name no space).</summary>
    public static void MoveWorld(SceneObject obj, Vector3 world, float seconds) =>
        obj.Engine.Tweens.MoveTo(obj, world, seconds, WorldCubicIn);

    /// <summary>Moves to a local position, linear (the tool sets of the spa scenes, the cake scene's moves).</summary>
    public static void SlideLocal(SceneObject obj, Vector3 local, float seconds) =>
        obj.Engine.Tweens.MoveTo(obj, local, seconds, LocalLinear);

    /// <summary>Moves to a world position, linear.</summary>
    public static void SlideWorld(SceneObject obj, Vector3 world, float seconds) =>
        obj.Engine.Tweens.MoveTo(obj, world, seconds, WorldLinear);

    /// <summary>Scales to a local scale, linear.</summary>
    public static void ScaleLinear(SceneObject obj, Vector3 scale, float seconds) =>
        obj.Engine.Tweens.ScaleTo(obj, scale, seconds, LocalLinear);

    /// <summary>Sends a tool to its tray slot.</summary>
    public static void ToSlot(SceneObject obj, TraySlot slot, float seconds) => MoveLocal(obj, slot.Slot, seconds);

    /// <summary>Sends a tool to its parking place off the screen.</summary>
    public static void ToPark(SceneObject obj, TraySlot slot, float seconds) => MoveLocal(obj, slot.Park, seconds);

    /// <summary>
    /// The moves of an arrival that changes tools: the finished ones to their parking places, then the next
    /// ones to their tray slots, in list order, all in <paramref name="seconds"/>.
    /// </summary>
    public static void Change(float seconds, ReadOnlySpan<(SceneObject Tool, TraySlot Slot)> park, ReadOnlySpan<(SceneObject Tool, TraySlot Slot)> bring)
    {
        foreach (var (tool, slot) in park)
        {
            ToPark(tool, slot, seconds);
        }
        foreach (var (tool, slot) in bring)
        {
            ToSlot(tool, slot, seconds);
        }
    }

    /// <summary>Scales to a local scale, ease-in cubic.</summary>
    public static void ScaleTo(SceneObject obj, Vector3 scale, float seconds) =>
        obj.Engine.Tweens.ScaleTo(obj, scale, seconds, LocalCubicIn);

    /// <summary>Sets rotation and local scale at once (a tool's resting pose before its move back).</summary>
    public static void Pose(SceneObject obj, Vector3 euler, Vector3 scale)
    {
        obj.LocalEuler = euler;
        obj.LocalScale = scale;
    }
}
