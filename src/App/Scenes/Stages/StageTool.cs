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
/// A tool of a game stage with the parts the stage models touch, resolved once when the scene starts:
/// its box collider, its idle pulse, its drag script's stage lock and the particle effect on its first child.
/// Every operation skips a part the object does not carry.
/// </summary>
public sealed class StageTool
{
    private StageTool(SceneObject obj)
    {
        Object = obj;
        Collider = obj.Get<BoxTrigger>();
        IdlePulse = obj.Get<ScaleHelper2>();
        Lock = obj.Get<IStageLock>();
        Effect = obj.GetOnChild<ParticleEmitter>(0);
        Sprite = obj.Get<SpriteRenderer>();
    }

    public SceneObject Object { get; }

    public BoxTrigger? Collider { get; }

    public ScaleHelper2? IdlePulse { get; }

    public IStageLock? Lock { get; }

    /// <summary>The particle effect on the tool's first child, if any.</summary>
    public ParticleEmitter? Effect { get; }

    public SpriteRenderer? Sprite { get; }

    /// <summary>Resolves a tool; an unset field gives null, and the stage methods then fail loudly in the log.</summary>
    public static StageTool? Of(SceneObject? obj) => obj is null ? null : new StageTool(obj);

    /// <summary>
    /// Arms the tool, in this order: collider on, idle pulse on, stage lock off. Arming never waits for an
    /// arrival move: the tool is armed while it still slides in.
    /// </summary>
    public void Arm()
    {
        SetCollider(true);
        SetPulse(true);
        SetLocked(false);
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

    public void SetLocked(bool locked)
    {
        if (Lock is not null)
        {
            Lock.StageLocked = locked;
        }
    }

    public bool Locked => Lock?.StageLocked ?? false;

    public void PlayEffect() => Effect?.Play();

    public void StopEffect() => Effect?.Stop();
}
