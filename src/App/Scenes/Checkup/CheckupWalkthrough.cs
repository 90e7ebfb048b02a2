using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// Plays "level1" from its start to the level-up panel the way a player would, through the driver's input
/// only (<see cref="StageWalk"/>): each armed tool is dragged onto its target and rubbed with small moves,
/// letting go now and then; the leaves and the tooth are picked and dropped on the tray; the oxygen button
/// is held; the bulb is tapped nine times.
/// </summary>
public sealed class CheckupWalkthrough : IWalkthrough
{
    public string Scene => "level1";

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };

        driver.Mark("suction pipe");
        run.RubStage("/pipeM", "/water");

        driver.Mark("toothpaste");
        run.WaitArmed("/tube");
        run.Bring("/tube", "/tube", "/brush", () => !run.Collider("/tube").Enabled);
        run.LetGo();

        driver.Mark("brushing");
        run.RubStage("/brush", "/yellow");

        driver.Mark("shower");
        run.RubStage("/shower", "/water");

        driver.Mark("black dust");
        run.SpotStage("/dotremover", "/dotremover/dotCollider", "/DustBlack");
        driver.Mark("green dust");
        run.SpotStage("/dirtremover", "/dirtremover/dirtCollider", "/DustGreen");

        driver.Mark("magnifier");
        run.PlaceStage("/magnifierM", "/magnifierM", "/water");

        driver.Mark("germ gun");
        run.RubStage("/gun", "/water");

        driver.Mark("cracks");
        run.SpotStage("/crackRemover", "/crackRemover/crackCollider", "/Cracks");
        driver.Mark("swellings");
        run.SpotStage("/swellRemover", "/swellRemover/swellCollider", "/Swellings");

        driver.Mark("leaves");
        for (var i = 1; i <= 3; i++)
        {
            run.PickAndDrop("/plucker", "/plucker/pluckerCollider", $"/Leaves/leaf{i}", "/Tray1/tray");
        }

        driver.Mark("tooth");
        run.PickAndDrop("/plas", "/plas/plasCollider", "/TeethPick/tooth2", "/Tray2/tray");

        driver.Mark("new tooth");
        run.PlaceStage("/teethN", "/teethN", "/TeethPick/tooth2");

        driver.Mark("oxygen mask");
        run.PlaceStage("/oxygenMask", "/oxygenMask", "/maskCollider");
        run.HoldButton("/oxyBtn");

        driver.Mark("stethoscope");
        run.RubStage("/stethoScope", "/stethoCollider");

        driver.Mark("blood pressure");
        run.Until(() => run.Collider("/bp").Enabled && !driver.Engine.Tweens.Has(driver.Find("/bp"), TweenChannel.Position));
        run.Bring("/bp", "/bp", "/bpCollider", () => !driver.Find("/bp").IsActiveSelf);
        run.LetGo();
        run.TapWhenReady("/bp2", 9);

        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap);
    }
}
