using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The check-up scene's drag script, on every tool and on the press-only objects "oxyBtn" and "bp2". A press
/// sets up the hint for the tool by its object name (the press table), a drag makes it follow the pointer, a
/// release cleans up (the release table) and starts the return glide to where the tool was pressed.
/// </summary>
/// <remarks>
/// The stage lock <see cref="isStop"/> blocks following and the release handling, not the press handling (a
/// locked tool's collider is off, so a press cannot reach it) and not a glide already running.
/// </remarks>
public sealed class level1DragTool : Component, IPointerHandler, IStageLock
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

    internal ScaleHelper2? idlePulse;
    internal SpriteRenderer? ownSprite;
    internal ParticleEmitter? childEffect;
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
        idlePulse = Object.Get<ScaleHelper2>();
        ownSprite = Object.Get<SpriteRenderer>();
        childEffect = Object.GetOnChild<ParticleEmitter>(0);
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
        var scene = level1.instance.Value;
        if (scene is not null)
        {
            scene.clickSound?.Play();
            if (scene.magicShine is not null)
            {
                scene.magicShine.Object.WorldPosition = DragModel.PointerWorld(Engine, camera);
            }
            DragModel.RunRows(CheckupDragTables.Press, Object, scene, this);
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
        DragModel.Quiet(animation, stateMachine, idlePulse);
    }

    /// <summary>The release: unless locked, every matching release row, then the return glide starts.</summary>
    public void OnPointerRelease()
    {
        if (isStop)
        {
            return;
        }
        var scene = level1.instance.Value;
        if (scene is not null)
        {
            DragModel.RunRows(CheckupDragTables.Release, Object, scene, this);
        }
        isDone = true;
    }

    internal void SetPulse(bool on)
    {
        if (idlePulse is not null)
        {
            idlePulse.Enabled = on;
        }
    }

    internal void StopChildEffect() => childEffect?.Stop();

    /// <summary>The brush's own two brushing pictures (children 0 and 1) shown instead of its own picture, or back.</summary>
    internal void ShowHeldPictures(bool on)
    {
        Object.GetChild(0).SetActivation(on);
        Object.GetChild(1).SetActivation(on);
        Pictures.Show(ownSprite, !on);
    }

    internal void Pose(float z, float scale) => ToolMoves.Pose(Object, new Vector3(0f, 0f, z), new Vector3(scale, scale, 0f));
}
