using System.Numerics;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The nail art on a landscape phone page, played through the page's pointer: a tattoo onto the hand, a finger, a layer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class NailArtPageTests(BrowserFixture browser)
{
    private static async Task Drag(IPage page, string from, string to)
    {
        var a = await ClientPoint(page, await PointOf(page, from));
        var b = await ClientPoint(page, await PointOf(page, to));
        await page.Mouse.MoveAsync(a.X, a.Y);
        await page.Mouse.DownAsync();
        await page.Mouse.MoveAsync(b.X, b.Y, new MouseMoveOptions { Steps = 25 });
        await Task.Delay(150);
        await page.Mouse.UpAsync();
    }

    private static async Task Click(IPage page, string path)
    {
        var p = await ClientPoint(page, await PointOf(page, path));
        await page.Mouse.ClickAsync(p.X, p.Y);
    }

    /// <summary>Waits for the object at a path to stand at a local position.</summary>
    private static Task UntilAt(IPage page, string path, Vector3 local, string what) =>
        UntilObject(page, path, o => o.LocalPosition == local, what);

    /// <summary>A phone page on the nail art, once its tab bar has slid in; no interstitial covers the scene.</summary>
    private async Task<IPage> OpenNailArt(PlayerRig rig)
    {
        var page = await rig.OpenAsync(browser.Browser, 844, 390, "?scene=Level4");
        await UntilScene(page, "Level4");
        var rest = (await Object(page, "/NailCanvas/Grids/UpperGridPos")).LocalPosition;
        await UntilAt(page, "/NailCanvas/Grids/UpperGrid2", rest, "the tab bar to slide in");
        return page;
    }

    [Fact]
    public async Task A_tattoo_is_dropped_on_the_hand_and_a_finger_opens_its_close_up_with_a_layer_grid()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await OpenNailArt(rig);
        await Screenshot(page, nameof(NailArtPageTests), "1-start");

        await Click(page, "/NailCanvas/Grids/UpperGrid2/tattooTab");
        await UntilAt(page, "/NailCanvas/Grids/TattoGrid", Vector3.Zero, "the tattoo grid to slide in");
        await Drag(page, "/NailCanvas/Grids/TattoGrid/tatto/1", "/DecoratedHand/tatto");
        await UntilObject(page, "/DecoratedHand/tatto", o => o.Tag == "9", "the tattoo to be dropped on the hand");
        await Screenshot(page, nameof(NailArtPageTests), "2-tattoo-dropped");

        await Click(page, "/NailCanvas/FingerButtons/1");
        await Until(async () => (await Object(page, "/SecondWorking")).Self && (await Object(page, "/Main Camera")).Size == 6.4f, "the close-up to open");
        await Click(page, "/NailCanvas/Grid2Parent/LayerTabs/0");
        await UntilAt(page, "/NailCanvas/Grid2Parent/LayerGrids/NailColorGrid", new Vector3(0f, 177f, 0f), "the colour grid to slide in");
        await Click(page, "/NailCanvas/Grid2Parent/LayerGrids/NailColorGrid/NailColor/1");
        await UntilAt(page, "/SecondWorking/SprayRack/MaskingTool", new Vector3(-2.35f, -1f, 0f), "the spray to come");
        await Screenshot(page, nameof(NailArtPageTests), "3-close-up");

        // The spray's tip swept over the colour layer's spots until the layer is fixed, then the done button.
        await Spray(page, 0, 8);
        await UntilObject(page, "/NailCanvas/done2", o => o.Self, "the done button after the layer is fixed");
        await Screenshot(page, nameof(NailArtPageTests), "4-layer-fixed");
        await Click(page, "/NailCanvas/done2");
        await Until(async () => (await Object(page, "/DecoratedHand")).Self && (await Object(page, "/Main Camera")).WorldPosition == new Vector3(0f, 0f, -10f), "the way back to the decorated hand");
        await Screenshot(page, nameof(NailArtPageTests), "5-decorated-hand");
        Assert.Equal("Level4", await page.EvaluateAsync<string>("() => window.playcare.scene"));
        Assert.Equal("", rig.Errors);
    }

    /// <summary>Holds the layer spray and sweeps its tip over the first spots of a layer, then lets go.</summary>
    private static async Task Spray(IPage page, int layer, int spots)
    {
        var tool = await ClientPoint(page, await PointOf(page, "/SecondWorking/SprayRack/MaskingTool"));
        await page.Mouse.MoveAsync(tool.X, tool.Y);
        await page.Mouse.DownAsync();
        for (var i = 0; i < spots; i++)
        {
            // The finger on the spot: a spray is held by its nozzle.
            var spot = await Object(page, $"/SecondWorking/finger/layer{layer}/spots/spot{i}");
            var p = await ClientPoint(page, spot.ScreenPoint);
            await page.Mouse.MoveAsync(p.X, p.Y, new MouseMoveOptions { Steps = 8 });
            await Task.Delay(60);
        }
        await page.Mouse.UpAsync();
    }

    /// <summary>Opens the close-up of a finger and picks a design of a layer; the spray comes for it.</summary>
    private static async Task Design(IPage page, int layer, string grid, int design)
    {
        await Click(page, $"/NailCanvas/Grid2Parent/LayerTabs/{layer}");
        await UntilAt(page, $"/NailCanvas/Grid2Parent/LayerGrids/{grid}Grid", new Vector3(0f, 177f, 0f), $"the {grid} grid to slide in");
        await Click(page, $"/NailCanvas/Grid2Parent/LayerGrids/{grid}Grid/{grid}/{design}");
        await UntilAt(page, "/SecondWorking/SprayRack/MaskingTool", new Vector3(-2.35f, -1f, 0f), "the spray to come");
    }

    private static bool Green(Rgba c) => c.G - c.R > 0.2f && c.G > c.B;

    private static bool HeartRed(Rgba c) => c.R - c.G > 0.4f;

    /// <summary>
    /// A design stays hidden under the spots that mask it until it is sprayed, even where two spots overlap
    /// (the nail's middle line); sprayed, the gem and the pattern show on the nail, and the gem is on the
    /// finger back on the hand.
    /// </summary>
    [Fact]
    public async Task A_chosen_gem_and_pattern_show_whole_once_sprayed_and_the_gem_goes_onto_the_hand()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await OpenNailArt(rig);
        await Click(page, "/NailCanvas/FingerButtons/2");
        await Until(async () => (await Object(page, "/SecondWorking")).Self && (await Object(page, "/Main Camera")).Size == 6.4f, "the close-up to open");

        // The hearts: the heart at the top left of the picture, before and after the spray.
        await Design(page, 1, "NailPattern", 2);
        var layer = await Object(page, "/SecondWorking/finger/layer1");
        // Spot 0 stands 0.6 left of the layer's middle: that gives the screen's pixels per unit.
        var perUnit = (layer.ScreenPoint.X - (await Object(page, "/SecondWorking/finger/layer1/spots/spot0")).ScreenPoint.X) / 0.6f;
        var heart = layer.ScreenPoint + new Vector2(-0.33f, 0.35f) * perUnit;
        Assert.False(HeartRed(await PixelAt(page, heart)), "the hearts show before they are sprayed");
        await Spray(page, 1, 8);
        await UntilObject(page, "/SecondWorking/finger/layer1/fixed", o => o.Drawn == true, "the hearts fixed on the nail");
        Assert.True(HeartRed(await PixelAt(page, heart)), "the sprayed hearts show on the nail");

        // The emerald, in the middle of the nail where the stone layer's two columns of spots overlap.
        await Design(page, 3, "NailStone", 2);
        var middle = (await Object(page, "/SecondWorking/finger/layer3")).ScreenPoint;
        Assert.False(Green(await PixelAt(page, middle)), "a sliver of the emerald shows before it is sprayed");
        await Spray(page, 3, 6);
        await UntilObject(page, "/SecondWorking/finger/layer3/fixed", o => o.Drawn == true, "the emerald fixed on the nail");
        Assert.True(Green(await PixelAt(page, middle)), "the sprayed emerald shows in the middle of the nail");
        await Screenshot(page, nameof(NailArtPageTests), "7-gem-and-pattern");

        await UntilObject(page, "/NailCanvas/done2", o => o.Self, "the done button");
        await Click(page, "/NailCanvas/done2");
        await Until(async () => (await Object(page, "/DecoratedHand")).Self && (await Object(page, "/Main Camera")).WorldPosition == new Vector3(0f, 0f, -10f), "the way back to the decorated hand");
        var onHand = (await Object(page, "/DecoratedHand/DFingers/DFinger2/layer3")).ScreenPoint;
        Assert.True(Green(await PixelAt(page, onHand)), "the emerald on the decorated finger");
        Assert.Equal("", rig.Errors);
    }

    /// <summary>The bracelet's picture on the hand (shown or not).</summary>
    private static async Task<string?> OnHand(IPage page) => (await Object(page, "/DecoratedHand/bracelet")).Sprite;

    [Fact]
    public async Task A_second_bracelet_pressed_after_a_first_changes_the_hand_only_where_it_is_dropped()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await OpenNailArt(rig);
        await Click(page, "/NailCanvas/Grids/UpperGrid2/braceletTab");
        await UntilAt(page, "/NailCanvas/Grids/BracletGrid", Vector3.Zero, "the bracelet grid to slide in");
        await Drag(page, "/NailCanvas/Grids/BracletGrid/bracelet/0", "/DecoratedHand/bracelet");
        await Until(async () => await OnHand(page) == "braceletBeads", "the first bracelet on the hand");

        // The second press, held still: the preview comes under the finger, and nothing drops on the hand.
        var band = await ClientPoint(page, await PointOf(page, "/NailCanvas/Grids/BracletGrid/bracelet/2"));
        await page.Mouse.MoveAsync(band.X, band.Y);
        await page.Mouse.DownAsync();
        await Task.Delay(300);
        Assert.Equal("braceletBeads", await OnHand(page));
        await page.Mouse.MoveAsync(band.X + 10, band.Y, new MouseMoveOptions { Steps = 4 });
        await Task.Delay(150);
        await page.Mouse.UpAsync();
        await Task.Delay(300);
        Assert.Equal("braceletBeads", await OnHand(page));
        // Let go without a drop, the preview glides back to the tray and is hidden there, not left where it
        // was let go. (The preview is the scene's dummySprite, named for the kind of item it shows.)
        await Until(async () => (await Object(page, "/bracelet")).Drawn == false, "the preview hidden once back at the tray");

        await Drag(page, "/NailCanvas/Grids/BracletGrid/bracelet/1", "/DecoratedHand/bracelet");
        await Until(async () => await OnHand(page) == "braceletChain", "the second bracelet dropped on the hand");
        await Screenshot(page, nameof(NailArtPageTests), "6-second-bracelet");
        Assert.Equal("", rig.Errors);
    }
}
