using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>The order of a stage end's celebration: burst then completion sound, the reverse, or none.</summary>
public enum CelebrationOrder
{
    BurstThenSound,
    SoundThenBurst,
    None,
}

/// <summary>
/// Where a finished tool goes: a local position reached in <see cref="Seconds"/>, ease-in cubic, after its
/// rotation and local scale are set where the stage names them; or, for a <see cref="Placed"/> return, a
/// position the tool is put at at once. A stage may name its own ease, and a world position instead of a
/// local one.
/// </summary>
public readonly record struct ToolReturn(Vector3 To, float Seconds)
{
    /// <summary>The tool is put at <see cref="To"/> at once, without a tween.</summary>
    public bool Placed { get; init; }

    /// <summary><see cref="To"/> is a world position (else a local one), for a move and for a placed return.</summary>
    public bool World { get; init; }

    public Vector3? Euler { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>The move's ease; none is ease-in cubic.</summary>
    public Ease? Ease { get; init; }

    /// <summary>A linear move to a local position (the cake scene's moves).</summary>
    public static ToolReturn Linear(Vector3 to, float seconds) => new(to, seconds) { Ease = Platform.Ease.Linear };

    /// <summary>Back to the tray slot, keeping the tool's pose.</summary>
    public static ToolReturn ToSlot(TraySlot slot, float seconds) => new(slot.Slot, seconds);

    /// <summary>Back to the tray slot after setting rotation and local scale.</summary>
    public static ToolReturn ToSlot(TraySlot slot, float seconds, Vector3 euler, Vector3 scale) =>
        new(slot.Slot, seconds) { Euler = euler, Scale = scale };

    /// <summary>Put at a world position at once (a brush laid at its rest spot).</summary>
    public static ToolReturn PlaceWorld(Vector3 world) => new(world, 0f) { Placed = true, World = true };

    /// <summary>Put at a local position at once (a wipe tool sent to its far place in its grid).</summary>
    public static ToolReturn PlaceLocal(Vector3 local) => new(local, 0f) { Placed = true };

    /// <summary>Sets the pose, then starts the move (or puts the tool there, for a placed return).</summary>
    public void Send(SceneObject tool)
    {
        if (Euler is { } euler)
        {
            tool.LocalEuler = euler;
        }
        if (Scale is { } scale)
        {
            tool.LocalScale = scale;
        }
        if (!Placed)
        {
            tool.Engine.Tweens.MoveTo(tool, To, Seconds, new TweenOptions
            {
                Ease = Ease ?? Platform.Ease.CubicIn,
                Space = World ? Space.World : Space.Local,
            });
        }
        else if (World)
        {
            tool.WorldPosition = To;
        }
        else
        {
            tool.LocalPosition = To;
        }
    }
}

/// <summary>
/// The row every stage model shares: the stage's tool, its looping sound and effects, and how the stage ends
/// (where the tool goes, the celebration, the coin, the stage's own end state and the arrival that follows).
/// </summary>
public sealed record ToolStage(StageTool Tool)
{
    /// <summary>Played while the stage works (unless already playing) and stopped at its end.</summary>
    public AudioSource? Sound { get; init; }

    /// <summary>Played while the stage works and stopped at its end.</summary>
    public ParticleEmitter?[] Effects { get; init; } = [];

    /// <summary>Run just before the tool is sent back (a motion that would freeze the move switched off first).</summary>
    public Action? BeforeBack { get; init; }

    /// <summary>The tool's way back at the end; none leaves it where it is.</summary>
    public ToolReturn? Back { get; init; }

    /// <summary>
    /// Whether the way back waits for the finger to let the tool go: sent while held, a tool slid away from
    /// under a finger still working with it. By default it is sent at the end. A stage that ends outside
    /// this row (its own step's end) waits the same way through <see cref="StageEnd.SendWhenLetGo"/>.
    /// </summary>
    public bool BackWhenLetGo { get; init; }

    /// <summary>Run at the let-go when <see cref="BackWhenLetGo"/> (a lock that only then may hold the tool); none by default.</summary>
    public Action? AtLetGo { get; init; }

    public CelebrationOrder Celebration { get; init; } = CelebrationOrder.BurstThenSound;

    /// <summary>Where the end's burst plays, the place the stage worked on; none: where the burst stands.</summary>
    public SceneObject? BurstOn { get; init; }

    public bool PaysCoin { get; init; } = true;

    /// <summary>Whether the end switches the tool's idle pulse off before it sends the tool back.</summary>
    public bool QuietsPulse { get; init; }

    /// <summary>Whether the end sets the tool's stage lock; a tool left unlocked follows the finger and glides home as before.</summary>
    public bool LocksTool { get; init; } = true;

    /// <summary>The stage's own end state (pictures, counters of the next stage), run after the tool is sent back.</summary>
    public Action? AtEnd { get; init; }

    /// <summary>What the stage does last, after the celebration and the coin (a voice line), before the next arrival.</summary>
    public Action? Finally { get; init; }

    /// <summary>The arrival that follows; none when the stage's own routine goes on.</summary>
    public Func<IEnumerator>? Next { get; init; }

    /// <summary>Seconds between the end and the start of <see cref="Next"/>.</summary>
    public float NextAfter { get; init; }

    /// <summary>Plays the stage's effects.</summary>
    public void PlayEffects()
    {
        foreach (var effect in Effects)
        {
            effect?.Play();
        }
    }

    /// <summary>Stops the stage's effects.</summary>
    public void StopEffects()
    {
        foreach (var effect in Effects)
        {
            effect?.Stop();
        }
    }
}

/// <summary>
/// The stage end of every model, in this order: the target's and the tool's colliders off and the tool's
/// hints cleared (and the tool's
/// idle pulse, where the stage says so), the stage lock set (unless the stage keeps its tool unlocked), the
/// progress slider reset and hidden; the tool sent back; the stage's own end state; its effects stopped; the
/// celebration; its sound stopped; the coin; the stage's last word; the next arrival. Switching the colliders off in
/// the step that ends the stage is what makes a stage end exactly once: no later contact call of that physics
/// step reaches the stage.
/// </summary>
public static class StageEnd
{
    /// <summary>The stage end of a stage that keeps its progress in a float (rub, spot, mask): the progress goes to 0 too.</summary>
    public static void Finish(StageKit kit, ToolStage stage, BoxTrigger? target, ref float fillValue, SceneObject? worked = null)
    {
        fillValue = 0f;
        Finish(kit, stage, target, worked);
    }

    /// <summary>
    /// The stage end of a stage that works on the slider alone (hold, tap) or has none (pick and drop); its burst
    /// plays on <paramref name="worked"/> (what the last step finished) when given, else on the stage's own place.
    /// </summary>
    public static void Finish(StageKit kit, ToolStage stage, BoxTrigger? target, SceneObject? worked = null)
    {
        Pictures.SetCollider(target, false);
        stage.Tool.SetCollider(false);
        HintKit.Current?.ClearFor(stage.Tool.Object);
        if (stage.QuietsPulse)
        {
            stage.Tool.SetPulse(false);
        }
        if (stage.LocksTool)
        {
            stage.Tool.SetLocked(true);
        }
        kit.Slider.Value = 0f;
        kit.Slider.Object.SetActivation(false);
        stage.BeforeBack?.Invoke();
        if (stage.Back is { } back)
        {
            if (stage.BackWhenLetGo)
            {
                SendWhenLetGo(kit.Owner, stage.Tool, back, stage.AtLetGo);
            }
            else
            {
                back.Send(stage.Tool.Object);
            }
        }
        stage.AtEnd?.Invoke();
        stage.StopEffects();
        kit.Celebration.Play(stage.Celebration, worked ?? stage.BurstOn);
        stage.Sound?.Stop();
        if (stage.PaysCoin)
        {
            kit.Coin();
        }
        stage.Finally?.Invoke();
        if (stage.Next is not null)
        {
            kit.Start(stage.Next, stage.NextAfter);
        }
    }

    /// <summary>
    /// A finished tool's way back once the finger lets it go: sent while held, a tool slid away from under a
    /// finger still working with it. A tool not held goes at once; one armed again before the let-go is the
    /// finger's again, and its release glides it back as any release does. <paramref name="atLetGo"/>, when
    /// given, runs at the let-go either way (a picture that changes only once the tool leaves the finger).
    /// The routine runs on <paramref name="owner"/>.
    /// </summary>
    public static void SendWhenLetGo(Component owner, StageTool tool, ToolReturn back, Action? atLetGo = null)
    {
        if (tool.Held)
        {
            owner.StartRoutine(WaitForLetGo(tool, back, atLetGo));
            return;
        }
        atLetGo?.Invoke();
        back.Send(tool.Object);
    }

    private static IEnumerator WaitForLetGo(StageTool tool, ToolReturn back, Action? atLetGo)
    {
        while (tool.Held)
        {
            yield return null;
        }
        atLetGo?.Invoke();
        if (tool.Locked)
        {
            back.Send(tool.Object);
        }
    }
}

/// <summary>
/// The celebration burst of a stage end: one particle system of the scene's set, chosen uniformly at random
/// (index 0 to length − 1), and the completion sound.
/// </summary>
public sealed class Celebration(Engine engine, ParticleEmitter?[]? bursts, AudioSource? completion)
{
    private readonly ParticleEmitter?[] bursts = bursts ?? [];

    /// <summary>Plays one random element of the set (none when the set is empty).</summary>
    public void Burst()
    {
        if (bursts.Length > 0)
        {
            bursts[engine.Random.Below(bursts.Length)]?.Play();
        }
    }

    /// <summary>Plays one random element of the set after moving it to <paramref name="world"/>.</summary>
    public void BurstAt(Vector3 world)
    {
        if (bursts.Length > 0 && bursts[engine.Random.Below(bursts.Length)] is { } burst)
        {
            burst.Object.WorldPosition = world;
            burst.Play();
        }
    }

    public void Sound() => completion?.Play();

    /// <summary>Burst, then the completion sound.</summary>
    public void BurstThenSound()
    {
        Burst();
        Sound();
    }

    /// <summary>The completion sound, then the burst (the order some stages use).</summary>
    public void SoundThenBurst()
    {
        Sound();
        Burst();
    }

    /// <summary>The celebration in the stage's order, its burst on <paramref name="at"/> (none: where the burst stands).</summary>
    public void Play(CelebrationOrder order, SceneObject? at)
    {
        if (at is null)
        {
            Play(order);
            return;
        }
        if (order == CelebrationOrder.SoundThenBurst)
        {
            Sound();
        }
        if (order != CelebrationOrder.None)
        {
            BurstAt(at.WorldPosition);
        }
        if (order == CelebrationOrder.BurstThenSound)
        {
            Sound();
        }
    }

    /// <summary>The celebration in the stage's order.</summary>
    public void Play(CelebrationOrder order)
    {
        switch (order)
        {
            case CelebrationOrder.BurstThenSound:
                BurstThenSound();
                break;
            case CelebrationOrder.SoundThenBurst:
                SoundThenBurst();
                break;
        }
    }
}
