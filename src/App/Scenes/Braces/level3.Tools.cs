using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Stages 4 and 5: the hole tool and the nail tool over twenty spots each (the fade-in spot step).
public sealed partial class level3
{
    [Needed]
    public SceneObject holeTool = null!;
    [Needed]
    public SceneObject nailTool = null!;
    public SceneObject[] holesN = [];
    public SceneObject[] nailsN = [];
    public AudioSource? toolSound;

    /// <summary>Spots each tool finishes.</summary>
    internal const int ToolSpots = 20;

    /// <summary>Alpha a touched spot gains per contact step.</summary>
    internal const float HoleAlphaStep = 0.02f;

    internal const float NailAlphaStep = 0.03f;

    /// <summary>The tools' scale on the tray after their stages.</summary>
    internal const float EndScale = 0.5f;

    private static readonly Vector3 HalfScale = new(EndScale, EndScale, 0f);

    internal StageTool holeStageTool = null!;
    internal StageTool nailStageTool = null!;
    internal SpotStage holeStage = null!;
    internal SpotStage nailStage = null!;
    private TargetSet holeSpots = null!;
    private TargetSet nailSpots = null!;

    private void ResolveTools()
    {
        holeStageTool = StageTool.Of(holeTool)!;
        nailStageTool = StageTool.Of(nailTool)!;
        holeSpots = new TargetSet(holesN);
        nailSpots = new TargetSet(nailsN);
        // The spots show only once touched: while a tool is held its mark rings the nearest spot still to do.
        holeStageTool.Hint = NextHint.OnTargets(holeSpots);
        nailStageTool.Hint = NextHint.OnTargets(nailSpots);
        holeStage = SpotStage.FadeIn(SpotTool(holeStageTool, 15f, nailToolCome), holeSpots, HoleAlphaStep, ToolSpots) with { ShowsSpotsDone = true };
        nailStage = SpotStage.FadeIn(SpotTool(nailStageTool, -27f, clockCome), nailSpots, NailAlphaStep, ToolSpots) with { ShowsSpotsDone = true };
    }

    /// <summary>A tool of the fade-in stages: its sound and effect, back to its slot turned and at half scale.</summary>
    private ToolStage SpotTool(StageTool tool, float endTurn, Func<IEnumerator> next) => new(tool)
    {
        Sound = toolSound,
        Effects = [tool.Effect],
        Back = ToolReturn.ToSlot(BracesTray.Tools, 0.4f, new Vector3(0f, 0f, endTurn), HalfScale),
        Next = next,
    };

    /// <summary>Stage 4 arrival: the hole tool slides in, armed at once, and its spots are switched on.</summary>
    public IEnumerator holeToolCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(holeTool, BracesTray.Tools, 0.8f);
        holeStageTool.Arm();
        holeSpots.SetColliders(true);
    }

    /// <summary>Stage 4 fade-in spot step, every physics step of "holeCollider" on a spot tagged "circle3".</summary>
    public void holeToolRub(SceneObject collision) => SpotStep.Step(kit, holeStage, collision, ref fillValue, ref toolCount);

    /// <summary>Stage 5 arrival: the hole tool parks, the nail tool slides in, armed at once, and its spots are switched on.</summary>
    public IEnumerator nailToolCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.Change(0.8f, [(holeTool, BracesTray.Tools)], [(nailTool, BracesTray.Tools)]);
        nailStageTool.Arm();
        nailSpots.SetColliders(true);
    }

    /// <summary>Stage 5 fade-in spot step, every physics step of "nailCollider" on a spot tagged "circle4".</summary>
    public void nailToolRub(SceneObject collision) => SpotStep.Step(kit, nailStage, collision, ref fillValue, ref toolCount);
}
