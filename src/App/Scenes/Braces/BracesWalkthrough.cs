using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// Plays "level3" from its start to the level-up panel the way a player would, through the driver's input
/// only (<see cref="StageWalk"/>): the glue's tip dabs all spots but one; each bracket and then each wire is
/// dragged onto its drop place; the hole tool and the nail tool sweep their spots; the clock runs out; the
/// fitted brackets and then the wires are dragged onto the tray; the cotton wipes all spots but one; the
/// spray and the hammer are held on their targets over several drags.
/// </summary>
public sealed class BracesWalkthrough : IWalkthrough
{
    public string Scene => "level3";

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };
        driver.RunSeconds(0.3f);
        if (driver.AdOnScreen)
        {
            driver.Mark("close the interstitial");
            driver.CloseAd();
        }

        driver.Mark("glue");
        run.WaitArmed("/glue");
        run.MaskStage("/glue", "/glue/glueCollider", "/glueTeeth/spots");

        driver.Mark("brackets");
        run.PlaceEach(Paths("/Brackets/", "", 20), Paths("/BracketPlaces/place", "", 20));
        driver.Mark("wires");
        run.PlaceEach(Paths("/Wires/", "", 19), Paths("/WirePlaces/wirePlace", "", 19));

        driver.Mark("hole tool");
        run.SpotStage("/holeTool", "/holeTool/holeCollider", "/HoleSpots");
        driver.Mark("nail tool");
        run.SpotStage("/nailTool", "/nailTool/nailCollider", "/NailSpots");

        driver.Mark("clock");
        run.Until(() => driver.Find("/tableItems").Get<ClipAnimator>()!.IsPlaying);

        driver.Mark("brackets off");
        run.TakeEachOff(Paths("/BracketPlaces/place", "", 20), "/tray2", 0.25f);
        driver.Mark("wires off");
        run.TakeEachOff(Paths("/WirePlaces/wirePlace", "", 19), "/tray2", 0.27f);

        driver.Mark("cotton");
        run.WaitArmed("/cotton");
        run.MaskStage("/cotton", "/cotton/cottonCollider", "/glueTeeth/spots");

        driver.Mark("spray");
        run.RubStage("/spray2", "/spryaCollider2");
        driver.Mark("hammer");
        run.RubStage("/hammer", "/teethH");

        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap);
    }

    private static string[] Paths(string prefix, string suffix, int count) =>
        [.. Enumerable.Range(0, count).Select(i => prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix)];
}
