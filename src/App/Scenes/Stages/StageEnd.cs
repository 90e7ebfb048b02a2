using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The common opening of every stage end: the target's and the tool's colliders off, the stage lock set,
/// the progress slider reset and hidden. Switching the colliders off in the step that ends the stage is
/// what makes a stage end exactly once: no later contact call of that physics step reaches the stage.
/// </summary>
public static class StageEnd
{
    /// <summary>Colliders off (target, then tool), stage lock set, slider value and progress 0, slider hidden.</summary>
    public static void Close(StageTool tool, BoxTrigger? target, ref float fillValue, Slider slider)
    {
        Pictures.SetCollider(target, false);
        tool.SetCollider(false);
        tool.SetLocked(true);
        ResetSlider(ref fillValue, slider);
    }

    /// <summary>Slider value 0, progress 0, slider's object hidden.</summary>
    public static void ResetSlider(ref float fillValue, Slider slider)
    {
        slider.Value = 0f;
        fillValue = 0f;
        slider.Object.SetActivation(false);
    }

    /// <summary>Sends the tool back to its tray slot, optionally after setting its resting pose.</summary>
    public static void SendBack(StageTool tool, TraySlot slot, float seconds) => ToolMoves.ToSlot(tool.Object, slot, seconds);

    /// <summary>Sets the tool's rotation and local scale, then sends it back to its slot.</summary>
    public static void SendBack(StageTool tool, Vector3 euler, Vector3 scale, TraySlot slot, float seconds)
    {
        ToolMoves.Pose(tool.Object, euler, scale);
        ToolMoves.ToSlot(tool.Object, slot, seconds);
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
}
