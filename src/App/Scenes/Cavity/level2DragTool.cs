using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The cavity scene's drag script, on every tool, on the holes, on the tooth choices and on the press-only
/// objects "oxyBtn" and "bp2". A press sets up the hint for the tool by its object name or tag (the press
/// table; for a hole or a choice the press is the step itself), a drag makes it follow the pointer, a release
/// cleans up (the release table) and starts the return glide to where the tool was pressed.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following and the release handling, not the press handling and
/// not a glide already running; the holes and choices are locked by scene data, so they stay in place.
/// </remarks>
public sealed class level2DragTool : Component, IPointerHandler, IStageLock
{
    /// <summary>The stage lock.</summary>
    public bool isStop;

    /// <summary>True while the return glide runs.</summary>
    public bool isDone;

    /// <summary>Where the return glide goes: the world position at the first start and at the end of every press.</summary>
    public Vector3 startPos;

    private StageTool tool = null!;
    private ClipAnimator? animation;
    private StateAnimator? stateMachine;
    private Camera? camera;

    bool IStageLock.StageLocked
    {
        get => isStop;
        set => isStop = value;
    }

    protected override void OnCreate()
    {
        tool = StageTool.Of(Object)!;
        animation = Object.Get<ClipAnimator>();
        stateMachine = Object.Get<StateAnimator>();
    }

    protected override void OnStart()
    {
        camera = Engine.MainCamera;
        startPos = Object.WorldPosition;
    }

    /// <summary>Every frame: the return glide, 0.2 units per frame toward <see cref="startPos"/>.</summary>
    protected override void OnFrame()
    {
        if (isDone && DragModel.Glide(Object, startPos))
        {
            isDone = false;
        }
    }

    /// <summary>The press: click sound, the shine at the pointer, every matching press row, then the glide's goal.</summary>
    public void OnPointerPress()
    {
        isDone = false;
        var scene = level2.instance.Value;
        if (scene is not null)
        {
            scene.clickSound?.Play();
            if (scene.magicShine is not null)
            {
                scene.magicShine.Object.WorldPosition = DragModel.PointerWorld(Engine, camera);
            }
            DragModel.RunRows(CavityDragTables.Press, Object, scene, tool);
        }
        startPos = Object.WorldPosition;
    }

    /// <summary>The drag, every frame while held: follow the pointer unless locked ("oxyBtn" stays in place), and quiet the tool.</summary>
    public void OnPointerDrag()
    {
        isDone = false;
        if (isStop)
        {
            return;
        }
        if (!string.Equals(Object.Name, "oxyBtn", StringComparison.Ordinal))
        {
            DragModel.Follow(Object, DragModel.PointerWorld(Engine, camera));
        }
        DragModel.Quiet(animation, stateMachine, tool.IdlePulse);
    }

    /// <summary>The release: unless locked, every matching release row, then the return glide starts.</summary>
    public void OnPointerRelease()
    {
        if (isStop)
        {
            return;
        }
        var scene = level2.instance.Value;
        if (scene is not null)
        {
            DragModel.RunRows(CavityDragTables.Release, Object, scene, tool);
        }
        isDone = true;
    }
}
