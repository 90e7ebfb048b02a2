using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The braces scene's drag script, on every tool, bracket, wire and drop place (and on the chains' press-only
/// objects): its rows (<see cref="BracesDragTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>.
/// A press sets up the hint for the object by its name or tag, a drag makes it follow the pointer, a release
/// cleans up and starts the return glide to where it was pressed, 0.2 world units per frame.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following and the release handling, not the press handling and
/// not a glide already running. The fields the rows never touch are kept for the scene data.
/// </remarks>
public sealed class level3DragTool : Component, IPointerHandler, IDragState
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

    private DragCore<level3, StageTool>? core;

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
    private DragCore<level3, StageTool> Core => core ??= new(this, level3.instance, BracesDragTables.Script, DragRowTool.Parts);

    protected override void OnStart() => Core.Start();

    protected override void OnFrame() => Core.Frame();

    public void OnPointerPress() => Core.Press();

    public void OnPointerDrag() => Core.Drag();

    public void OnPointerRelease() => Core.Release();
}
