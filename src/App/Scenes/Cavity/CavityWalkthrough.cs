using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// Plays "level2" from its start to the level-up panel the way a player would, through the driver's input
/// only (<see cref="StageWalk"/>): four times a hole is tapped and the cream rubbed in over several drags; the
/// spray is held on its target; the lens passes over the x-ray and the tick is clicked; the gel is rubbed in;
/// each remover sweeps its spots; the hard dust is scraped; four times the pliers go to a tooth and then to
/// the tray, a choice is pressed and the tick clicked.
/// </summary>
public sealed class CavityWalkthrough : IWalkthrough
{
    public string Scene => "level2";

    public float ExpectedSeconds => 120f;

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };
        for (var i = 0; i < 4; i++)
        {
            driver.Mark($"hole {i + 1}");
            run.TapWhenReady($"/Holes/{i}", 1);
            run.RubStage("/cream", "/zoomInHole/cavity");
        }

        driver.Mark("spray");
        run.RubStage("/spray2", "/spryaCollider2");

        driver.Mark("x-ray");
        run.WaitArmed("/xRay");
        run.Bring("/xRay", "/xRay", "/xRayImage", () => driver.Find("/StageCanvas/tickBtn2").IsActiveInTree);
        run.LetGo();
        driver.Click("/StageCanvas/tickBtn2");

        driver.Mark("gel");
        run.RubStage("/gel", "/xRayImage");

        driver.Mark("green spots");
        run.SpotStage("/dirtremover", "/dirtremover/dirtCollider", "/DustGreen");
        driver.Mark("black spots");
        run.SpotStage("/dotremover", "/dotremover/dotCollider", "/DustBlack");

        driver.Mark("hard dust");
        run.WaitArmed("/dustRemover");
        run.Bring("/dustRemover", "/dustRemover/dustCollider", "/dustHard", () => run.Locked("/dustRemover"));
        run.LetGo();

        // Right to left: the pliers' way up from the tray then passes only teeth already pulled.
        for (var i = 3; i >= 0; i--)
        {
            driver.Mark($"tooth {4 - i}");
            run.PickAndDrop("/plas", "/plas/plasCollider", $"/{i}", "/tray");
            run.TapWhenReady($"/StageCanvas/zoomInteeth/choices/choice{(i % 3) + 1}", 1);
            run.Until(() => driver.Find("/StageCanvas/zoomInteeth/tickBtn1").IsActiveInTree);
            driver.Click("/StageCanvas/zoomInteeth/tickBtn1");
        }

        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap);
    }
}
