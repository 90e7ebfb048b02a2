using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Stages 5 to 7: green spots, black spots, hard dust.
public sealed partial class level2
{
    public SceneObject dirtRemover = null!;
    public SceneObject[] dustGreen = [];
    public AudioSource? dirtRemoverSound;
    public SceneObject dotRemover = null!;
    public SceneObject[] dustBlack = [];
    public AudioSource? dotRemoverSound;
    public SceneObject dustRemover = null!;
    public SceneObject dustHard = null!;
    public AudioSource? rubSound;

    internal StageTool dirtTool = null!;
    internal StageTool dotTool = null!;
    internal StageTool scraperTool = null!;
    internal Target hardDust = null!;
    private TargetSet greenSpots = null!;
    private TargetSet blackSpots = null!;

    private void ResolveSpots()
    {
        dirtTool = StageTool.Of(dirtRemover)!;
        dotTool = StageTool.Of(dotRemover)!;
        scraperTool = StageTool.Of(dustRemover)!;
        hardDust = new Target(dustHard);
        greenSpots = new TargetSet(dustGreen);
        blackSpots = new TargetSet(dustBlack);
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
        ToolMoves.ToPark(dirtRemover, CavityTray.DirtRemover, 0.8f);
        ToolMoves.ToSlot(dotRemover, CavityTray.DotRemover, 0.8f);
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
    public void greenDustRub(SceneObject collision)
    {
        if (SpotRub(dirtTool, greenSpots, dirtRemoverSound, collision, CavityRests.GreenDust))
        {
            StartRoutine(dotRemoverCome());
        }
    }

    /// <summary>Stage 6 spot step, every physics step of "dotCollider" on a spot tagged "band".</summary>
    public void blackDustRub(SceneObject collision)
    {
        if (SpotRub(dotTool, blackSpots, dotRemoverSound, collision, CavityRests.BlackDust))
        {
            StartRoutine(dustRemoverCome());
        }
    }

    /// <summary>Stage 7 rub step, every physics step of "dustCollider" on "dustHard": factor 0.008, the dust fades out.</summary>
    public void hardDustRub(SceneObject collision)
    {
        var touched = Target.Pick(hardDust, collision);
        Pictures.PlayIfIdle(rubSound);
        var done = RubStep.Advance(ref fillValue, RubStep.BrushFactor, statusSlider);
        scraperTool.PlayEffect();
        RubStep.FadeOut(hardDust.Sprite, fillValue);
        if (!done)
        {
            return;
        }
        toolCount = 0;
        EndStage(scraperTool, touched.Collider, CavityRests.HardDust, hardDust.Sprite, rubSound);
        StartRoutine(plasCome());
    }

    /// <summary>
    /// One spot step and, at the fourth finished spot, the stage end up to its coin (the remover's collider
    /// off, its rest, burst, coin, the count back to 0); true when the stage ended.
    /// </summary>
    private bool SpotRub(StageTool tool, TargetSet spots, AudioSource? sound, SceneObject touched, in ToolRest rest)
    {
        Pictures.PlayIfIdle(sound);
        tool.PlayEffect();
        if (!SpotStep.Advance(spots.For(touched), ref fillValue, ref toolCount, statusSlider))
        {
            return false;
        }
        EndStage(tool, null, rest, null, sound);
        toolCount = 0;
        return true;
    }
}
