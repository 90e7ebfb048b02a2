using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// Plays "level5" the way a player would, through the driver's input only (<see cref="StageWalk"/>). The
/// stored "cakeBaked" picks the half, as in the game: a store that last baked (8) bakes at once; otherwise,
/// as from an empty store, the first visit decorates: the cream is spread, a topping placed, the three cones piped, the
/// tick pressed and the cake eaten in three bites up to the level-up panel. The panel's replay then opens the
/// baking half: the machine's handle, the water, the bowl onto the stove, the stove, the dough button, the
/// rolling (in several drags), a cutter, three colours, four ingredients, stirring and mixing, and the oven
/// scene (the bake stores "cakeBaked" 6, so the next visit decorates), which bakes the cake and praises it before
/// it shows its button, which leads straight back to the cake scene to decorate.
/// </summary>
public sealed class CakeWalkthrough : IWalkthrough
{
    public string Scene => "level5";

    public float ExpectedSeconds => 146f;

    public bool Play(PlayerDriver driver)
    {
        var run = new StageWalk(driver);
        var e = driver.Engine;

        // The stored choice picks the half: a kept store that last baked bakes first.
        var ok = true;
        if (e.Store.GetInt(level5.BakedKey) != level5.Baking)
        {
            ok &= Decorate(driver, run);
            driver.Mark("replay");
            run.Until(() => driver.Find("/Canvas/levelUp").IsActiveInTree);
            var replayMark = e.Log.Count;
            driver.Click("/Canvas/levelUp/replayBtn");
            driver.RunFrames(2);
            ok &= WalkthroughCheck.LoadRequested(e, level5.ThisScene, replayMark);
        }

        ok &= Bake(driver, run);

        driver.Mark("oven");
        run.Until(() => e.Scenes.ActiveName == level5.OvenScene);
        ok &= WalkthroughCheck.That(e, e.Store.GetInt(level5.BakedKey) == level5.AfterNextScene, "\"cakeBaked\" to be 6 after a bake, so the next visit decorates");
        // The next button comes when the cake is baked and praised.
        run.Until(() => driver.Find("/Canvas/nextBtn").IsActiveInTree);
        driver.RunSeconds(0.5f);
        var mark = e.Log.Count;
        driver.Click("/Canvas/nextBtn");
        driver.RunSeconds(1.2f);
        // The button opens the cake scene again, to decorate the cake just baked.
        return ok & WalkthroughCheck.LoadRequested(e, level5.ThisScene, mark);
    }

    private static bool Decorate(PlayerDriver driver, StageWalk run)
    {
        var e = driver.Engine;
        driver.Mark("cream");
        // The held spatula's blade is under the finger: the finger goes to each spot.
        run.SpotStage("/knife2", "/knife2", "/dollCake/creamSpots");

        driver.Mark("topping");
        run.PlaceStage("/tray/0", "/tray/0", "/dollCake/toppings/0");

        for (var tab = 0; tab < 3; tab++)
        {
            driver.Mark($"cone {tab + 1}");
            var grid = $"/CakeCanvas/grid{tab}";
            // The tab bar waits off the screen until the cake is on its stand: a tab is pressed once it is in view.
            var tabButton = driver.Find($"/CakeCanvas/tabs/{tab}");
            run.Until(() => run.OnScreen(tabButton) && !run.Moving(tabButton));
            driver.Click($"/CakeCanvas/tabs/{tab}");
            run.Until(() => !e.Tweens.Has(driver.Find(grid), TweenChannel.Position));
            driver.Click(grid + "/0");
            // The held bag's nozzle is under the finger: the finger goes to each spot.
            run.SpotStage("/ConeHolder/cone", "/ConeHolder/cone", $"/dollCake/decSpots{tab + 1}");
        }

        driver.Mark("tick");
        run.Until(() => driver.Find("/CakeCanvas/tick").IsActiveInTree);
        driver.Click("/CakeCanvas/tick");

        driver.Mark("three bites");
        run.TapWhenReady("/cakeEat", level5.Bites);
        driver.Mark("level up");
        return WalkthroughCheck.That(e, driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, StageWalk.WaitCap), "the level-up panel");
    }

    private static bool Bake(PlayerDriver driver, StageWalk run)
    {
        driver.Mark("machine");
        driver.RunSeconds(1f);
        if (driver.AdOnScreen)
        {
            driver.CloseAd();
        }
        run.HoldButton("/machine/handle");

        driver.Mark("water");
        run.PlaceStage("/jug", "/jug", "/bowl");

        driver.Mark("bowl onto the stove");
        // The bowl is armed while the stove still slides in from off the screen: it is brought once the stove is in view.
        var stove = driver.Find("/stove");
        run.Until(() => run.OnScreen(stove) && !run.Moving(stove));
        run.PlaceStage("/bowl", "/bowl", "/stove");

        driver.Mark("stove");
        run.HoldButton("/stove");

        driver.Mark("dough");
        run.HoldButton("/doughBtn");

        driver.Mark("rolling");
        run.RubStage("/roller", "/doughCake");

        driver.Mark("cutter");
        run.PlaceStage("/Cutters/0", "/Cutters/0", "/Cutters/places/0");

        for (var colour = 1; colour <= 3; colour++)
        {
            driver.Mark($"colour {colour}");
            run.SpotStage("/glitter", "/glitter/glitterCollider", $"/Shapes/shape0/spots{colour}");
        }

        foreach (var ingredient in new[] { "powder", "milk", "egg", "sugar" })
        {
            driver.Mark(ingredient);
            run.PlaceStage("/" + ingredient, "/" + ingredient, "/bowl");
        }

        driver.Mark("stirring");
        run.RubStage("/spoon", "/bowl/bowlCollider");
        driver.Mark("mixing");
        run.RubStage("/grander", "/bowl/bowlCollider");
        return true;
    }
}
