using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The cake scene's drag script, on every tool, on the hold buttons "handle", "stove" and "doughBtn" and on
/// the cake to eat (tag "dummy"): its rows (<see cref="CakeDragTables"/>) over the shared
/// <see cref="DragCore{TScene, TTool}"/>. A press plays the sparkle and the click and sets up the pressed
/// object's stage by its name or tag; a drag makes it follow the pointer (the hold buttons stay in place); a
/// release undoes the set-up and starts the return glide to where it was pressed, 0.3 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="DragTool{TScene, TTool}.isStop"/> blocks following and the release handling, not the press handling (a
/// locked tool's collider is off, so a press cannot reach it) and not a glide already running. The rows take
/// the script itself, since the placed items keep their sorting order in <see cref="itemOrder"/>.
/// </remarks>
public sealed class level5DragTool : DragTool<level5, level5DragTool>
{
    /// <summary>A placed item's sorting order before its press, given back at its release.</summary>
    public int itemOrder;

    /// <summary>Where a held topping sits from the finger: the point pressed stays under it (set at the press).</summary>
    internal System.Numerics.Vector3 grab;

    /// <summary>The pressed object's parts.</summary>
    internal StageTool Tool => Core.Tool;

    protected override DragCore<level5, level5DragTool> NewCore() => new(this, level5.instance, CakeDragTables.Script, _ => this);
}
