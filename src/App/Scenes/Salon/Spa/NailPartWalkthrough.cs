using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// Plays "Level4Part2" to its done panel through the driver's input only: the damaged nail's spots are wiped,
/// every nail's four spots cut and then filed, the oil dropped and the hand massaged until the panel comes up.
/// </summary>
public sealed class NailPartWalkthrough : IWalkthrough
{
    public string Scene => SpaStages.PartTwoScene;

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };
        // The hand and its tools are there from the start; the walk still looks for a second first, when the
        // hand used to come, so its frames stay where they were.
        run.Until(() => driver.Engine.Clock.Time >= Level1Manager.PartTwoWait);

        driver.Mark("damaged nail");
        run.TouchEach("/FourthSet/DamageNailTool", "/FourthSet/DamageNailTool/nailToolCollider", "/part2/DamagedNail", () => !run.Collider("/FourthSet/DamageNailTool").Enabled);

        var nails = driver.Find("/part2/Nails");
        var spots = new List<SceneObject>();
        foreach (var nail in nails.Children)
        {
            spots.AddRange(nail.Children);
        }
        driver.Mark("cutting");
        run.TouchEach("/FourthSet/NailCutter", "/FourthSet/NailCutter", spots, () => !run.Collider("/FourthSet/NailCutter").Enabled);

        driver.Mark("filing");
        run.TouchEach("/FourthSet/nailfiler", "/FourthSet/nailfiler", spots, () => !run.Collider("/FourthSet/nailfiler").Enabled);

        driver.Mark("oil");
        run.TouchEach("/FifththSet/OilBottle", "/FifththSet/OilBottle", "/part2/OilDrops", () => !run.Collider("/FifththSet/OilBottle").Enabled);

        driver.Mark("massage");
        const string Hand = "/FifththSet/handHolder/MassageHand";
        run.WaitArmedInView(Hand);
        run.Bring(Hand, Hand, "/part2/DummyCollider", () => run.Locked(Hand));
        run.LetGo();

        driver.Mark("done panel");
        return driver.RunUntil(() => driver.Find("/SceneCanvas/LevelDonePanel").IsActiveInTree, StageWalk.WaitCap);
    }
}
