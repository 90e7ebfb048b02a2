using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 5, 6, 9 and 10: the spot stages of the four removers.
public sealed partial class level1
{
    public SceneObject dotRemover = null!;
    public SceneObject dirtRemover = null!;
    public SceneObject crackRemover = null!;
    public SceneObject swellRemover = null!;
    public SceneObject[] dustBlack = [];
    public SceneObject[] dustGreen = [];
    public SceneObject[] cracks = [];
    public SceneObject[] swelling = [];
    public AudioSource? dotRemoverSound;
    public AudioSource? dirtRemoverSound;
    public AudioSource? crackRemoverSound;
    public AudioSource? swellRemoverSound;

    // The end of each spot stage: the tool's resting pose, its way back and the time it takes.
    private static readonly SpotStageEnd BlackDustEnd = new(Vector3.Zero, new(0.6f, 0.6f, 0f), CheckupTray.DotRemover, 0.4f);
    private static readonly SpotStageEnd GreenDustEnd = new(Vector3.Zero, new(0.8f, 0.8f, 0f), CheckupTray.DirtRemover, 0.4f);
    private static readonly SpotStageEnd CracksEnd = new(new(0f, 0f, 65f), new(0.5f, 0.5f, 0f), CheckupTray.CrackRemover, 0.8f);
    private static readonly SpotStageEnd SwellingsEnd = new(Vector3.Zero, new(0.5f, 0.5f, 0f), CheckupTray.SwellRemover, 0.8f);

    internal StageTool dotTool = null!;
    internal StageTool dirtTool = null!;
    internal StageTool crackTool = null!;
    internal StageTool swellTool = null!;
    private TargetSet blackSpots = null!;
    private TargetSet greenSpots = null!;
    private TargetSet crackSpots = null!;
    private TargetSet swellSpots = null!;

    private void ResolveSpots()
    {
        dotTool = StageTool.Of(dotRemover)!;
        dirtTool = StageTool.Of(dirtRemover)!;
        crackTool = StageTool.Of(crackRemover)!;
        swellTool = StageTool.Of(swellRemover)!;
        blackSpots = new TargetSet(dustBlack);
        greenSpots = new TargetSet(dustGreen);
        crackSpots = new TargetSet(cracks);
        swellSpots = new TargetSet(swelling);
    }

    /// <summary>Stage 5 arrival: the shower parks, both dust removers come, the black-dust remover and its spots are armed.</summary>
    public IEnumerator dotRemoverCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(shower, CheckupTray.Shower, 0.8f);
        ToolMoves.ToSlot(dotRemover, CheckupTray.DotRemover, 0.8f);
        ToolMoves.ToSlot(dirtRemover, CheckupTray.DirtRemover, 0.8f);
        dotTool.Arm();
        blackSpots.SetColliders(true);
    }

    /// <summary>Stage 6 arming: the green-dust remover, already on the tray, and its spots.</summary>
    public IEnumerator dirtRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        dirtTool.Arm();
        greenSpots.SetColliders(true);
    }

    /// <summary>Stage 9 arrival: the magnifier comes back small and parks with the gun; both crack tools come, the first is armed.</summary>
    public IEnumerator crackRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(magnifierM, CheckupTray.Magnifier, 0.5f);
        ToolMoves.ScaleTo(magnifierM, new Vector3(0.5f, 0.5f, 0f), 0.5f);
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(magnifierM, CheckupTray.Magnifier, 0.8f);
        ToolMoves.ToPark(gun, CheckupTray.Gun, 0.8f);
        ToolMoves.ToSlot(crackRemover, CheckupTray.CrackRemover, 0.8f);
        ToolMoves.ToSlot(swellRemover, CheckupTray.SwellRemover, 0.8f);
        crackTool.Arm();
        crackSpots.SetColliders(true);
    }

    /// <summary>Stage 10 arming: the swelling remover, already on the tray, and its spots.</summary>
    public IEnumerator swellRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        swellTool.Arm();
        swellSpots.SetColliders(true);
    }

    /// <summary>Stage 5 spot step, every physics step of "dotCollider" on a spot tagged "band".</summary>
    public void blackDustRub(SceneObject spot)
    {
        if (SpotRub(dotTool, blackSpots, dotRemoverSound, spot, BlackDustEnd))
        {
            StartRoutine(dirtRemoverCome());
        }
    }

    /// <summary>Stage 6 spot step, every physics step of "dirtCollider" on a spot tagged "circle3".</summary>
    public void greenDustRub(SceneObject spot)
    {
        if (SpotRub(dirtTool, greenSpots, dirtRemoverSound, spot, GreenDustEnd))
        {
            StartRoutine(magnifierMCome());
        }
    }

    /// <summary>Stage 9 spot step, every physics step of "crackCollider" on a spot tagged "Finish".</summary>
    public void cracksRub(SceneObject spot)
    {
        if (SpotRub(crackTool, crackSpots, crackRemoverSound, spot, CracksEnd))
        {
            StartRoutine(swellRemoverCome());
        }
    }

    /// <summary>Stage 10 spot step, every physics step of "swellCollider" on a spot tagged "Finish".</summary>
    public void swellingRub(SceneObject spot)
    {
        if (SpotRub(swellTool, swellSpots, swellRemoverSound, spot, SwellingsEnd))
        {
            StartRoutine(pluckerCome());
        }
    }

    /// <summary>
    /// One spot step and, at the fourth finished spot, the stage end up to its coin; true when the stage
    /// ended, and the caller then starts the next arrival.
    /// </summary>
    private bool SpotRub(StageTool tool, TargetSet spots, AudioSource? sound, SceneObject touched, in SpotStageEnd end)
    {
        Pictures.PlayIfIdle(sound);
        tool.PlayEffect();
        if (!SpotStep.Advance(spots.For(touched), ref fillValue, ref toolCount, statusSlider))
        {
            return false;
        }
        StageEnd.Close(tool, null, ref fillValue, statusSlider);
        StageEnd.SendBack(tool, end.Rest, end.Scale, end.Slot, end.BackSeconds);
        tool.StopEffect();
        kit.Celebration.BurstThenSound();
        sound?.Stop();
        CoinMove();
        toolCount = 0;
        return true;
    }

    /// <summary>How one spot stage sends its remover back: resting rotation and scale, slot and move time.</summary>
    private readonly record struct SpotStageEnd(Vector3 Rest, Vector3 Scale, TraySlot Slot, float BackSeconds);
}
