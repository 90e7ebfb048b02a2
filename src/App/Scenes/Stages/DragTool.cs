using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// What every scene's drag script holds alike: the scene-data fields <see cref="isStop"/>, <see cref="isDone"/>
/// and <see cref="startPos"/>, lent to its <see cref="DragCore{TScene, TTool}"/> as the drag state, and the
/// engine's calls handed on to that core. A script names its core (<see cref="NewCore"/>) and overrides only
/// the calls it does more in.
/// </summary>
public abstract class DragTool<TScene, TTool> : Component, IPointerHandler, IDragState
    where TScene : Component
    where TTool : class
{
    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    /// <summary>Where the return glide goes, in the glide's space (the scene's <see cref="DragScript{TScene, TTool}.Glide"/>).</summary>
    public Vector3 startPos;

    private DragCore<TScene, TTool>? core;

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
    protected DragCore<TScene, TTool> Core => core ??= NewCore();

    /// <summary>The script's core: its controller, its rows and the rows' argument.</summary>
    protected abstract DragCore<TScene, TTool> NewCore();

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public virtual void OnPointerPress() => Core.Press();

    public virtual void OnPointerDrag() => Core.Drag();

    public virtual void OnPointerRelease() => Core.Release();
}
