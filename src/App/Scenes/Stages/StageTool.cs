using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The stage lock of a tool's drag script: while set, the tool neither follows the pointer nor runs its
/// release handling. Each scene's drag script carries its own field and exposes it through this.
/// </summary>
public interface IStageLock
{
    bool StageLocked { get; set; }
}

/// <summary>
/// A tool of a game stage with the parts the stage models and its drag script touch, resolved once: its box
/// collider, idle pulse, turning motion, animation and state machine, its drag script's stage lock, its
/// sprite and the particle effect on its first child. Every operation skips a part the object does not carry.
/// </summary>
/// <remarks>
/// A tool that carries a drag script built on <see cref="DragCore{TScene, TTool}"/> has exactly one of
/// these, shared by the script and by the controller's <see cref="Of"/>.
/// </remarks>
public sealed class StageTool
{
    private StageTool(SceneObject obj)
    {
        Object = obj;
        Collider = obj.Get<BoxTrigger>();
        IdlePulse = obj.Get<ScaleHelper2>();
        Turning = obj.Get<RotateHelper>();
        Animation = obj.Get<ClipAnimator>();
        StateMachine = obj.Get<StateAnimator>();
        Lock = obj.Get<IStageLock>();
        Effect = obj.GetOnChild<ParticleEmitter>(0);
        Sprite = obj.Get<SpriteRenderer>();
    }

    public SceneObject Object { get; }

    public BoxTrigger? Collider { get; }

    public ScaleHelper2? IdlePulse { get; }

    /// <summary>The tool's turning motion, if any; a drag quiets it only where the script says so.</summary>
    public RotateHelper? Turning { get; }

    public ClipAnimator? Animation { get; }

    public StateAnimator? StateMachine { get; }

    public IStageLock? Lock { get; }

    /// <summary>The particle effect on the tool's first child, if any.</summary>
    public ParticleEmitter? Effect { get; }

    public SpriteRenderer? Sprite { get; }

    /// <summary>
    /// Whether its drag script holds it with its tip (its first child) under the finger, not its middle (set by
    /// the script, from its <see cref="DragScript{TScene, TTool}.WorkAtTip"/>).
    /// </summary>
    public bool HeldAtTip { get; internal set; }

    /// <summary>Which child is the tip held under the finger when <see cref="HeldAtTip"/> (set by the script; 0 unless it names another).</summary>
    public int TipChild { get; internal set; }

    /// <summary>The "next" hint its arming shows (set once, at load, by a scene that wants it); null shows none.</summary>
    public NextHint? Hint { get; set; }

    /// <summary>
    /// Resolves a tool; an unset field gives null, and the stage methods then fail loudly in the log. A tool
    /// with a drag script gives the script's own resolution, so the parts are looked up once per object.
    /// </summary>
    public static StageTool? Of(SceneObject? obj) => obj is null ? null : obj.Get<IDragState>()?.Tool ?? new StageTool(obj);

    /// <summary>A fresh resolution of the object's parts, for the object's own drag script.</summary>
    internal static StageTool Resolve(SceneObject obj) => new(obj);

    /// <summary>
    /// Arms the tool, in this order: collider on, idle pulse on, stage lock off, and its <see cref="Hint"/>
    /// shown. Arming never waits for an arrival move: the tool is armed while it still slides in.
    /// </summary>
    public void Arm()
    {
        SetCollider(true);
        SetPulse(true);
        SetLocked(false);
        Hint?.Show(Object);
    }

    /// <summary>The inverse of <see cref="Arm"/>, in this order: collider off, idle pulse off, stage lock on, its hints cleared.</summary>
    public void Disarm()
    {
        SetCollider(false);
        SetPulse(false);
        SetLocked(true);
        HintKit.Current?.ClearFor(Object);
    }

    public void SetCollider(bool on)
    {
        if (Collider is not null)
        {
            Collider.Enabled = on;
        }
    }

    public void SetPulse(bool on)
    {
        if (IdlePulse is not null)
        {
            IdlePulse.Enabled = on;
        }
    }

    public void SetTurning(bool on)
    {
        if (Turning is { IsAlive: true })
        {
            Turning.Enabled = on;
        }
    }

    /// <summary>Switches the turning motion off (which freezes the tool's tweens) and then removes it for good.</summary>
    public void RemoveTurning()
    {
        if (Turning is { IsAlive: true } turning)
        {
            turning.Enabled = false;
            Object.Engine.Destroy(turning);
        }
    }

    public void SetLocked(bool locked)
    {
        if (Lock is not null)
        {
            Lock.StageLocked = locked;
        }
    }

    public bool Locked => Lock?.StageLocked ?? false;

    /// <summary>Whether the finger holds the tool now (pressed through its collider or a child's).</summary>
    public bool Held =>
        Object.Engine.Input.IsHeld && Object.Engine.Input.Captured is { } c && (c == Object || c.IsDescendantOf(Object));

    /// <summary>Whether the tool's return glide runs; set, it starts or stops it (a tool without a drag script has none).</summary>
    public bool Gliding
    {
        get => Lock is IDragState { Gliding: true };
        set
        {
            if (Lock is IDragState drag)
            {
                drag.Gliding = value;
            }
        }
    }

    public void PlayEffect() => Effect?.Play();

    public void StopEffect() => Effect?.Stop();

    /// <summary>Rotation (0, 0, <paramref name="z"/>) and local scale (s, s, 0), as the press and release rows pose a tool.</summary>
    public void Pose(float z, float scale) => ToolMoves.Pose(Object, new Vector3(0f, 0f, z), new Vector3(scale, scale, 0f));

    /// <summary>The tool's own two in-hand pictures (children 0 and 1) shown instead of its own picture, or back.</summary>
    public void ShowHeldPictures(bool on)
    {
        Object.GetChild(0).SetActivation(on);
        Object.GetChild(1).SetActivation(on);
        Pictures.Show(Sprite, !on);
    }

    /// <summary>Whether the tool's picture is drawn whole outside its scroll view's strip: on while it is held out of it.</summary>
    public void DrawOutsideStrip(bool on)
    {
        if (Sprite is not null)
        {
            Sprite.Unclipped = on;
        }
    }

    /// <summary>
    /// What a drag does to a tool besides following: its animation stopped, its state machine and idle pulse
    /// switched off, and its turning motion too when <paramref name="turning"/>; each only where it is carried.
    /// </summary>
    public void Quiet(bool turning)
    {
        DragModel.Quiet(Animation, StateMachine, IdlePulse);
        if (turning)
        {
            SetTurning(false);
        }
    }
}
