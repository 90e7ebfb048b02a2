using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Stages 5 to 7: green spots, black spots, hard dust.
public sealed partial class level2
{
    [Needed]
    public SceneObject dirtRemover = null!;
    public SceneObject[] dustGreen = [];
    public AudioSource? dirtRemoverSound;
    [Needed]
    public SceneObject dotRemover = null!;
    public SceneObject[] dustBlack = [];
    public AudioSource? dotRemoverSound;
    [Needed]
    public SceneObject dustRemover = null!;
    [Needed]
    public SceneObject dustHard = null!;
    public AudioSource? rubSound;

    /// <summary>The hard dust's pieces along the teeth, each wearing away where the scraper works (none: the dust fades whole).</summary>
    public SceneObject? dustHardPieces;

    /// <summary>How far (x) from a piece's middle the scraper's head still works on it: half a piece and half the head.</summary>
    private const float ScraperReach = 0.75f;

    internal StageTool dirtTool = null!;
    internal StageTool dotTool = null!;
    internal StageTool scraperTool = null!;
    internal Target hardDust = null!;
    private TargetSet greenSpots = null!;
    private TargetSet blackSpots = null!;
    private SpotStage greenDustStage = null!;
    private SpotStage blackDustStage = null!;
    private RubStage hardDustScrape = null!;

    private void ResolveSpots()
    {
        dirtTool = StageTool.Of(dirtRemover)!;
        dotTool = StageTool.Of(dotRemover)!;
        scraperTool = StageTool.Of(dustRemover)!;
        hardDust = new Target(dustHard);
        greenSpots = new TargetSet(dustGreen);
        blackSpots = new TargetSet(dustBlack);
        // Two removers, one per row: while one is held, the mark shows which spots are its own.
        dirtTool.Hint = NextHint.OnTargets(greenSpots);
        dotTool.Hint = NextHint.OnTargets(blackSpots);
        greenDustStage = SpotStage.Remover(dirtTool, dirtRemoverSound, greenSpots, CavityRests.GreenDust, dotRemoverCome) with { ShowsSpotsDone = true, BurstsOnLastSpot = true };
        blackDustStage = SpotStage.Remover(dotTool, dotRemoverSound, blackSpots, CavityRests.BlackDust, dustRemoverCome) with { ShowsSpotsDone = true, BurstsOnLastSpot = true };
        hardDustScrape = new RubStage(
            new ToolStage(scraperTool) { Sound = rubSound, Effects = [scraperTool.Effect], Back = CavityRests.HardDust, AtEnd = () => toolCount = 0, Next = plasCome, BurstOn = dustHard },
            hardDust, RubStep.BrushFactor, TargetFade.Sprite)
        {
            ShowsStepsDone = true,
            Pieces = dustHardPieces is null ? null : new WornPieces(dustHardPieces, dustRemover.GetChild(0), ScraperReach),
        };
    }

    /// <summary>Stage 5 arrival: the gel parks, the green-spot remover comes and is armed with its spots.</summary>
    public IEnumerator dirtRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToPark(gel, CavityTray.Gel, 0.8f);
        yield return Wait.Seconds(0.1f);
        ToolMoves.ToSlot(dirtRemover, CavityTray.DirtRemover, 0.8f);
        yield return Wait.Seconds(0.8f);
        dirtTool.Arm();
        greenSpots.SetColliders(true);
    }

    /// <summary>Stage 6 arrival: the green-spot remover parks, the black-spot remover comes and is armed with its spots.</summary>
    public IEnumerator dotRemoverCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.Change(0.8f, [(dirtRemover, CavityTray.DirtRemover)], [(dotRemover, CavityTray.DotRemover)]);
        yield return Wait.Seconds(0.8f);
        dotTool.Arm();
        blackSpots.SetColliders(true);
    }

    /// <summary>Stage 7 arrival: the black-spot remover parks, the scraper comes and is armed at once.</summary>
    public IEnumerator dustRemoverCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.ToPark(dotRemover, CavityTray.DotRemover, 0.8f);
        ToolMoves.ToSlot(dustRemover, CavityTray.DustRemover, 0.4f);
        scraperTool.Arm();
    }

    /// <summary>Stage 5 spot step, every physics step of "dirtCollider" on a spot tagged "circle3".</summary>
    public void greenDustRub(SceneObject collision) => SpotStep.Step(kit, greenDustStage, collision, ref fillValue, ref toolCount);

    /// <summary>Stage 6 spot step, every physics step of "dotCollider" on a spot tagged "band".</summary>
    public void blackDustRub(SceneObject collision) => SpotStep.Step(kit, blackDustStage, collision, ref fillValue, ref toolCount);

    /// <summary>Stage 7 rub step, every physics step of "dustCollider" on "dustHard": factor 0.008 on the fixed dust layer, which fades out.</summary>
    public void hardDustRub(SceneObject collision) => RubStep.Step(kit, hardDustScrape, null, ref fillValue);
}
