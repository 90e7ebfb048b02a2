/*
 * Drives the hand-care part through its stages in order, ending each on a state the game itself
 * changes: a collider switched off, a tool locked or a strip retagged. StageWalk holds and aims
 * the tools, while direct driver presses do the rubbing and peeling. The order matters, since
 * later tools touch targets that earlier stages leave live, such as the towel on the shower's
 * drops.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// Plays "Level1" from the soap to the load of "Level4Part2" the way a player would, through the driver's
/// input only: each tool is held and brought onto its targets one after another; the strips are laid one by
/// one with the strip tool, rubbed with the finger held on each, and tapped to peel them.
/// </summary>
public sealed class SpaWalkthrough : IWalkthrough
{
    public string Scene => "Level1";

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver) { AimsByTip = true };
        // Taken before any play, so the final check can tell this run's log entries from older
        // ones.
        var mark = driver.Engine.Log.Entries.Count;

        driver.Mark("soap");
        run.Until(() => driver.Find("/part2").IsActiveSelf);
        run.TouchEach("/Soap", "/Soap", "/part2/SoapBubbles", () => !run.Collider("/Soap").Enabled);

        driver.Mark("shower");
        run.TouchEach("/shower", "/shower/showerCollider", "/part2/WaterDrops", () => !run.Collider("/shower").Enabled);

        driver.Mark("towel");
        // Waits for the lock, not the collider: the ends of the towel and mask-wash stages lock
        // their tools, those of the other counting stages here do not.
        run.TouchEach("/towel", "/towel", "/part2/WaterDrops", () => run.Locked("/towel"));

        driver.Mark("face mask");
        run.TouchEach("/MaskSet/faceMask", "/MaskSet/faceMask/maskToolCollider", "/part2/MaskSpots", () => !run.Collider("/MaskSet/faceMask").Enabled);

        driver.Mark("mask wash");
        run.TouchEach("/shower", "/shower/showerCollider", "/part2/MaskSpots", () => run.Locked("/shower"));

        driver.Mark("wax");
        run.TouchEach("/ThirdToolSet/waxTool", "/ThirdToolSet/waxTool/waxToolCollider", "/part2/WaxSpots", () => !run.Collider("/ThirdToolSet/waxTool").Enabled);

        driver.Mark("strips laid");
        const string StripTool = "/ThirdToolSet/stripHolder/stripTool";
        var strips = driver.Find("/part2/Strips");
        for (var i = 0; i < strips.ChildCount; i++)
        {
            var strip = strips.GetChild(i);
            // Each strip needs its own hold, because pressing the tool shows the next free place;
            // going by child index follows the order in which NextStrip offers them.
            run.WaitArmedInView(StripTool);
            run.Bring(StripTool, StripTool, strip.Path, () => strip.Tag == "strip2");
            run.LetGo();
        }

        driver.Mark("strips rubbed");
        var rubber = driver.Find("/stripCollider");
        run.Until(() => rubber.IsActiveInTree);
        for (var i = 0; i < strips.ChildCount; i++)
        {
            var strip = strips.GetChild(i);
            var box = strip.Get<BoxTrigger>()!;
            driver.PressAtWorld(strip.WorldPosition + new System.Numerics.Vector3(0f, 0.15f, 0f));
            if (!driver.WiggleAt(strip.WorldPosition, new System.Numerics.Vector3(0.2f, 0.05f, 0f), 1200, () => !box.Enabled || strip.Tag == "apl"))
            {
                throw new DriverException($"rubbing \"{strip.Path}\" did not finish it");
            }
            driver.Release();
        }

        driver.Mark("strips peeled");
        for (var i = 0; i < strips.ChildCount; i++)
        {
            var strip = strips.GetChild(i);
            // The tag alone is not enough: a rub may end with the box off, and the tap needs it on
            // again.
            run.Until(() => strip.Tag == "apl" && strip.Get<BoxTrigger>() is { Enabled: true });
            driver.Tap(strip.Path);
        }

        driver.Mark("part two");
        driver.RunUntil(() => driver.Engine.Scenes.ActiveName == SpaStages.PartTwoScene, StageWalk.WaitCap);
        // The wait's own result is dropped; this check decides success.
        return WalkthroughCheck.LoadRequested(driver.Engine, SpaStages.PartTwoScene, mark);
    }
}
