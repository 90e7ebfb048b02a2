using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// The drag script the three dental scenes share: the scene-data fields and the hand-off to the shared
/// <see cref="DragCore{TScene, TTool}"/>. Each scene's script names only its controller and its rows.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following and the release handling, not the press handling and
/// not a glide already running. The fields the rows never touch are kept for the scene data.
/// </remarks>
public abstract class DentalDragTool<TScene> : Component, IPointerHandler, IDragState
    where TScene : Component
{
    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    public int order;
    public SceneObject? dragged;

    /// <summary>Where the return glide goes: the world position at the first start and at the end of every press.</summary>
    public Vector3 startPos;

    public SceneObject? temp;
    public SceneObject? TempParent;
    public int itemOrder;
    public SpriteAsset? tempSprite;

    private DragCore<TScene, StageTool>? core;

    /// <summary>The scene's controller registration.</summary>
    protected abstract Registration<TScene> Controller { get; }

    /// <summary>The scene's press and release rows.</summary>
    protected abstract DragScript<TScene, StageTool> Script { get; }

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
    private DragCore<TScene, StageTool> Core => core ??= new(this, Controller, Script, DragRowTool.Parts);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}
