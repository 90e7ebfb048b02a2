using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The cake scene's drag script, on every tool, on the hold buttons "handle", "stove" and "doughBtn" and on
/// the cake to eat (tag "dummy"): its rows (<see cref="CakeDragTables"/>) over the shared
/// <see cref="DragCore{TScene, TTool}"/>. A press plays the sparkle and the click and sets up the pressed
/// object's stage by its name or tag; a drag makes it follow the pointer (the hold buttons stay in place); a
/// release undoes the set-up and starts the return glide to where it was pressed, 0.3 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following and the release handling, not the press handling (a
/// locked tool's collider is off, so a press cannot reach it) and not a glide already running. The rows take
/// the script itself, since the placed items keep their sorting order in <see cref="itemOrder"/>.
/// </remarks>
public sealed class level5DragTool : Component, IPointerHandler, IDragState
{
    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    /// <summary>Where the return glide goes: the world position at the first start and at the end of every press.</summary>
    public Vector3 startPos;

    /// <summary>A placed item's sorting order before its press, given back at its release.</summary>
    public int itemOrder;

    private DragCore<level5, level5DragTool>? core;

    bool IStageLock.StageLocked
    {
        get => isStop;
        set => isStop = value;
    }

    bool IDragState.Gliding
    {
        get => isDone;
        set => isDone = value;
    }

    Vector3 IDragState.ReturnPoint
    {
        get => startPos;
        set => startPos = value;
    }

    StageTool IDragState.Tool => Core.Tool;

    /// <summary>The pressed object's parts.</summary>
    internal StageTool Tool => Core.Tool;

    // Built at first use: the controller may resolve this tool before the script's own creation step.
    private DragCore<level5, level5DragTool> Core => core ??= new(this, level5.instance, CakeDragTables.Script, _ => this);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}
