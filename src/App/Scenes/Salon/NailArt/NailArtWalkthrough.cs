using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// Plays "Level4" the way a player would, through the driver's input only: a skin tone and a nail shape
/// from their grids, a bracelet dragged onto the wrist, the bracelet tab then the tattoo tab, a tattoo
/// dragged onto the hand and sprayed into view, a ring onto a finger, then a finger button, the five
/// decoration layers each chosen from its grid and sprayed on, and the done button back to the hand.
/// </summary>
public sealed class NailArtWalkthrough : IWalkthrough
{
    private const string Grids = "/NailCanvas/Grids";
    private const string Tabs = Grids + "/UpperGrid2";
    private const string Hand = "/DecoratedHand";
    private const string TattooSpray = "/TattooRack/TattoTool";
    private const string LayerSpray = "/SecondWorking/SprayRack/MaskingTool";

    /// <summary>The finger the walkthrough decorates, and the layer grids by layer with the design it picks.</summary>
    private const int Finger = 2;

    private static readonly string[] LayerGrids = ["NailColor", "NailPattern", "NailRainbow", "NailStone", "fingerring"];

    public string Scene => Level2Manager.NailArtScene;

    public float ExpectedSeconds => 60f;

    public bool Play(PlayerDriver driver)
    {
        var e = driver.Engine;
        var run = new StageWalk(driver);
        driver.Mark("the tab bar slides in");
        driver.RunSeconds(0.6f);
        if (driver.AdOnScreen)
        {
            driver.CloseAd();
        }

        driver.Mark("skin tone");
        driver.Click(Grids + "/ToneSlot/ToneGrid/tones/2");
        var ok = WalkthroughCheck.That(e, Picture(driver, Hand + "/hand") == "palmTan", "the hand in the chosen tone");

        driver.Mark("nail shape");
        Tab(driver, "nailTab");
        driver.Click(Grids + "/ToneSlot/NaiGrid/shapes/1");
        ok &= WalkthroughCheck.That(e, Picture(driver, Hand + "/nails/nail3") == "nailSquare", "square nails");

        driver.Mark("bracelet");
        Tab(driver, "braceletTab");
        Drop(driver, Grids + "/BracletGrid/bracelet/1", Hand + "/bracelet");
        var bracelet = driver.Get<SpriteRenderer>(Hand + "/bracelet");
        ok &= WalkthroughCheck.That(e, bracelet.Enabled && bracelet.Sprite?.Name == "braceletChain", "the chain bracelet on the wrist");

        driver.Mark("tattoo");
        Tab(driver, "tattooTab");
        Drop(driver, Grids + "/TattoGrid/tatto/0", Hand + "/tatto");
        ok &= WalkthroughCheck.That(e, driver.Find(Hand + "/tatto") is { IsActiveSelf: true, Tag: Level2Manager.TakenTag }, "the tattoo kept on the hand");
        driver.Mark("tattoo spray");
        run.SpotStage(TattooSpray, TattooSpray, Hand + "/TattoMaskParent"); // a spray is held by its nozzle
        ok &= WalkthroughCheck.That(e, AllRevealed(driver.Find(Hand + "/TattoMaskParent")), "the whole tattoo sprayed into view");

        driver.Mark("ring");
        Tab(driver, "ringTab");
        Drop(driver, Grids + "/ringsGrid/ringF/2", Hand + "/ringF");
        ok &= WalkthroughCheck.That(e, driver.Find(Hand + "/ringF") is { IsActiveSelf: true, Tag: Level2Manager.TakenTag }, "the ring kept on the finger");

        driver.Mark("finger zoom");
        driver.Click($"/NailCanvas/FingerButtons/{Finger}");
        run.Until(() => driver.Find("/SecondWorking").IsActiveSelf && CameraAtRest(e));

        for (var layer = 0; layer < LayerGrids.Length; layer++)
        {
            var grid = LayerGrids[layer];
            driver.Mark($"layer {layer}: {grid}");
            driver.Click($"/NailCanvas/Grid2Parent/LayerTabs/{layer}");
            var gridObject = driver.Find($"/NailCanvas/Grid2Parent/LayerGrids/{grid}Grid");
            run.Until(() => !e.Tweens.Has(gridObject, TweenChannel.Position));
            driver.Click($"/NailCanvas/Grid2Parent/LayerGrids/{grid}Grid/{grid}/1");
            run.SpotStage(LayerSpray, LayerSpray, $"/SecondWorking/finger/layer{layer}/spots");
            var fixedCopy = driver.Get<SpriteRenderer>($"/SecondWorking/finger/layer{layer}/fixed");
            ok &= WalkthroughCheck.That(e, fixedCopy.Enabled && fixedCopy.Sprite is not null, $"layer {layer} fixed on the nail");
        }

        driver.Mark("done");
        run.Until(() => driver.Find("/NailCanvas/done2").IsActiveInTree);
        driver.Click("/NailCanvas/done2");
        run.Until(() => driver.Find(Hand).IsActiveSelf && CameraAtRest(e) && !driver.Find("/NailCanvas/done2").IsActiveSelf);
        var decorated = driver.Find($"{Hand}/DFingers/DFinger{Finger}");
        ok &= WalkthroughCheck.That(e, decorated.IsActiveSelf && decorated.GetChild(4).Get<SpriteRenderer>()?.Sprite is not null, "the decorated finger on the hand, ring layer included");
        ok &= WalkthroughCheck.That(e, driver.Find("/NailCanvas/FingerButtons").IsActiveSelf, "the finger buttons back for the next finger");
        return ok;
    }

    /// <summary>Presses a part-one tab and waits for the grids to slide.</summary>
    private static void Tab(PlayerDriver driver, string tab)
    {
        driver.Click($"{Tabs}/{tab}");
        driver.RunSeconds(0.55f);
    }

    /// <summary>Presses a grid item, drags its preview onto the target, holds a moment and lets go.</summary>
    private static void Drop(PlayerDriver driver, string item, string target)
    {
        driver.PressOn(item);
        driver.DragTo(driver.Find(target).WorldPosition, 30);
        driver.Hold(5);
        driver.Release();
        driver.RunFrames(5);
    }

    private static string? Picture(PlayerDriver driver, string path) => driver.Get<SpriteRenderer>(path).Sprite?.Name;

    private static bool AllRevealed(SceneObject spots)
    {
        foreach (var spot in spots.Children)
        {
            if (spot.Get<RevealMask>() is not { Enabled: true })
            {
                return false;
            }
        }
        return true;
    }

    private static bool CameraAtRest(Engine e) =>
        e.MainCamera is { } cam && cam.OrthographicSize == NailArtTables.FullSize && cam.Object.WorldPosition == new Vector3(0f, 0f, -10f);
}
