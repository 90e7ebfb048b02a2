using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The make-up scene's drag script, on the eight brushes, the nail brush, the cotton, the glow remover and
/// the accessory items: its rows (<see cref="MakeupDragTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>.
/// A press sets up the hint and the tool's tip by the tool's name or tag, a drag makes it follow the pointer,
/// a release cleans up and starts the return glide to where it was pressed, 0.2 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following, the release handling and the glide, never the
/// press handling: a locked tool still plays the click, moves the sparkle and runs its press rows.
/// </remarks>
public sealed class level4DragTool : Component, IPointerHandler, IDragState
{
    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    /// <summary>Where the return glide goes: the world position at the first start and at the end of every press.</summary>
    public Vector3 startPos;

    private DragCore<level4, StageTool>? core;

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

    // Built at first use: the controller may resolve this tool before the script's own creation step.
    private DragCore<level4, StageTool> Core => core ??= new(this, level4.instance, MakeupDragTables.Script, DragRowTool.Parts);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}
