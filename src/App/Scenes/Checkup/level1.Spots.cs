using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 5, 6, 9 and 10: the spot stages of the four removers.
public sealed partial class level1
{
    [Needed]
    public SceneObject dotRemover = null!;
    [Needed]
    public SceneObject dirtRemover = null!;
    [Needed]
    public SceneObject crackRemover = null!;
    [Needed]
    public SceneObject swellRemover = null!;
    public SceneObject[] dustBlack = [];
    public SceneObject[] dustGreen = [];
    public SceneObject[] cracks = [];
    public SceneObject[] swelling = [];
    public AudioSource? dotRemoverSound;
    public AudioSource? dirtRemoverSound;
    public AudioSource? crackRemoverSound;
    public AudioSource? swellRemoverSound;

    internal StageTool dotTool = null!;
    internal StageTool dirtTool = null!;
    internal StageTool crackTool = null!;
    internal StageTool swellTool = null!;
    private TargetSet blackSpots = null!;
    private TargetSet greenSpots = null!;
    private TargetSet crackSpots = null!;
    private TargetSet swellSpots = null!;
    private SpotStage blackDustStage = null!;
    private SpotStage greenDustStage = null!;
    private SpotStage crackStage = null!;
    private SpotStage swellStage = null!;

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
        // Four removers on two trays: while one is held, the mark shows which spots are its own, and the slider
        // how much of them is done.
        dotTool.Hint = NextHint.OnTargets(blackSpots);
        dirtTool.Hint = NextHint.OnTargets(greenSpots);
        crackTool.Hint = NextHint.OnTargets(crackSpots);
        swellTool.Hint = NextHint.OnTargets(swellSpots);
        blackDustStage = SpotStage.Remover(dotTool, dotRemoverSound, blackSpots, ToolReturn.ToSlot(CheckupTray.DotRemover, 0.4f, Vector3.Zero, new(0.6f, 0.6f, 0f)), dirtRemoverCome) with { ShowsSpotsDone = true };
        greenDustStage = SpotStage.Remover(dirtTool, dirtRemoverSound, greenSpots, ToolReturn.ToSlot(CheckupTray.DirtRemover, 0.4f, Vector3.Zero, new(0.8f, 0.8f, 0f)), magnifierMCome) with { ShowsSpotsDone = true };
        crackStage = SpotStage.Remover(crackTool, crackRemoverSound, crackSpots, ToolReturn.ToSlot(CheckupTray.CrackRemover, 0.8f, new(0f, 0f, 65f), new(0.5f, 0.5f, 0f)), swellRemoverCome) with { ShowsSpotsDone = true };
        swellStage = SpotStage.Remover(swellTool, swellRemoverSound, swellSpots, ToolReturn.ToSlot(CheckupTray.SwellRemover, 0.8f, Vector3.Zero, new(0.5f, 0.5f, 0f)), pluckerCome) with { ShowsSpotsDone = true };
    }

    /// <summary>Stage 5 arrival: the shower parks, both dust removers come, the black-dust remover and its spots are armed.</summary>
    public IEnumerator dotRemoverCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.Change(0.8f, [(shower, CheckupTray.Shower)], [(dotRemover, CheckupTray.DotRemover), (dirtRemover, CheckupTray.DirtRemover)]);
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
        ToolMoves.Change(0.8f, [(magnifierM, CheckupTray.Magnifier), (gun, CheckupTray.Gun)], [(crackRemover, CheckupTray.CrackRemover), (swellRemover, CheckupTray.SwellRemover)]);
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
    public void blackDustRub(SceneObject spot) => SpotStep.Step(kit, blackDustStage, spot, ref fillValue, ref toolCount);

    /// <summary>Stage 6 spot step, every physics step of "dirtCollider" on a spot tagged "circle3".</summary>
    public void greenDustRub(SceneObject spot) => SpotStep.Step(kit, greenDustStage, spot, ref fillValue, ref toolCount);

    /// <summary>Stage 9 spot step, every physics step of "crackCollider" on a spot tagged "Finish".</summary>
    public void cracksRub(SceneObject spot) => SpotStep.Step(kit, crackStage, spot, ref fillValue, ref toolCount);

    /// <summary>Stage 10 spot step, every physics step of "swellCollider" on a spot tagged "Finish".</summary>
    public void swellingRub(SceneObject spot) => SpotStep.Step(kit, swellStage, spot, ref fillValue, ref toolCount);
}
