using System.Numerics;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The nail art on a landscape phone page, played through the page's pointer: a tattoo onto the hand, a finger, a layer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class NailArtPageTests(BrowserFixture browser)
{
    private static async Task Drag(IPage page, PlayerSession session, string from, string to)
    {
        var a = await ClientPoint(page, await PointOf(session, from));
        var b = await ClientPoint(page, await PointOf(session, to));
        await page.Mouse.MoveAsync(a.X, a.Y);
        await page.Mouse.DownAsync();
        await page.Mouse.MoveAsync(b.X, b.Y, new MouseMoveOptions { Steps = 25 });
        await Task.Delay(150);
        await page.Mouse.UpAsync();
    }

    private static bool At(Engine e, string path, Vector3 local) => e.FindPath(path)!.LocalPosition == local;

    private static async Task Click(IPage page, PlayerSession session, string path)
    {
        var p = await ClientPoint(page, await PointOf(session, path));
        await page.Mouse.ClickAsync(p.X, p.Y);
    }

    /// <summary>Simulated ads that never fill, so no interstitial covers the scene.</summary>
    private static AdsSettings NoInterstitial()
    {
        var ads = QuickAds();
        ads.Simulator.FillRate = 0;
        return ads;
    }

    /// <summary>A phone page on the nail art, once its tab bar has slid in.</summary>
    private async Task<(IPage Page, PlayerSession Session)> OpenNailArt(PlayerRig rig)
    {
        var page = await rig.OpenAsync(browser.Browser, 844, 390);
        var session = await rig.SessionAsync();
        await session.InvokeAsync(e =>
        {
            e.Scenes.LoadNow("Level4");
            return true;
        });
        await page.WaitForFunctionAsync("() => document.title === 'Level4'", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await UntilEngine(session, e => At(e, "/NailCanvas/Grids/UpperGrid2", e.FindPath("/NailCanvas/Grids/UpperGridPos")!.LocalPosition), "the tab bar to slide in");
        return (page, session);
    }

    [Fact]
    public async Task A_tattoo_is_dropped_on_the_hand_and_a_finger_opens_its_close_up_with_a_layer_grid()
    {
        await using var rig = await StartAsync(PlayCommand.Engines(SceneList.Load(AppInfo.ScenesFolder), new ComponentCatalog(AppInfo.Assembly)), ads: NoInterstitial());
        var (page, session) = await OpenNailArt(rig);
        await Screenshot(page, nameof(NailArtPageTests), "1-start");

        await Click(page, session, "/NailCanvas/Grids/UpperGrid2/tattooTab");
        await UntilEngine(session, e => At(e, "/NailCanvas/Grids/TattoGrid", Vector3.Zero), "the tattoo grid to slide in");
        await Drag(page, session, "/NailCanvas/Grids/TattoGrid/tatto/1", "/DecoratedHand/tatto");
        await UntilEngine(session, e => e.FindPath("/DecoratedHand/tatto")!.Tag == "9", "the tattoo to be dropped on the hand");
        await Screenshot(page, nameof(NailArtPageTests), "2-tattoo-dropped");

        await Click(page, session, "/NailCanvas/FingerButtons/1");
        await UntilEngine(session, e => e.FindPath("/SecondWorking")!.IsActiveSelf && e.MainCamera!.OrthographicSize == 6.4f, "the close-up to open");
        await Click(page, session, "/NailCanvas/Grid2Parent/LayerTabs/0");
        await UntilEngine(session, e => At(e, "/NailCanvas/Grid2Parent/LayerGrids/NailColorGrid", new Vector3(0f, 177f, 0f)), "the colour grid to slide in");
        await Click(page, session, "/NailCanvas/Grid2Parent/LayerGrids/NailColorGrid/NailColor/1");
        await UntilEngine(session, e => At(e, "/SecondWorking/SprayRack/MaskingTool", new Vector3(-2.35f, -1f, 0f)), "the spray to come");
        await Screenshot(page, nameof(NailArtPageTests), "3-close-up");

        // The spray's tip swept over the colour layer's spots until the layer is fixed, then the done button.
        var tool = await ClientPoint(page, await PointOf(session, "/SecondWorking/SprayRack/MaskingTool"));
        await page.Mouse.MoveAsync(tool.X, tool.Y);
        await page.Mouse.DownAsync();
        for (var i = 0; i < 8; i++)
        {
            var spot = i;
            var aim = await session.InvokeAsync(e =>
            {
                var spray = e.FindPath("/SecondWorking/SprayRack/MaskingTool")!;
                var target = e.FindPath($"/SecondWorking/finger/layer0/spots/spot{spot}")!;
                return e.MainCamera!.WorldToScreen(PlayerDriver.AimFor(spray, spray.GetChild(0), target.WorldPosition));
            });
            var p = await ClientPoint(page, aim);
            await page.Mouse.MoveAsync(p.X, p.Y, new MouseMoveOptions { Steps = 8 });
            await Task.Delay(60);
        }
        await page.Mouse.UpAsync();
        await UntilEngine(session, e => e.FindPath("/NailCanvas/done2")!.IsActiveSelf, "the done button after the layer is fixed");
        await Screenshot(page, nameof(NailArtPageTests), "4-layer-fixed");
        await Click(page, session, "/NailCanvas/done2");
        await UntilEngine(session, e => e.FindPath("/DecoratedHand")!.IsActiveSelf && e.MainCamera!.Object.WorldPosition == new Vector3(0f, 0f, -10f), "the way back to the decorated hand");
        await Screenshot(page, nameof(NailArtPageTests), "5-decorated-hand");
        Assert.Equal("Level4", session.SceneName);
        Assert.Equal("", rig.Errors.ToString());
    }

    /// <summary>The bracelet on the hand (its target is found among the hand's children, shown or not).</summary>
    private static string? OnHand(Engine e) =>
        e.FindPath("/DecoratedHand")!.Children.First(c => c.Name == "bracelet").Get<SpriteRenderer>()!.Sprite?.Name;

    [Fact]
    public async Task A_second_bracelet_pressed_after_a_first_changes_the_hand_only_where_it_is_dropped()
    {
        await using var rig = await StartAsync(PlayCommand.Engines(SceneList.Load(AppInfo.ScenesFolder), new ComponentCatalog(AppInfo.Assembly)), ads: NoInterstitial());
        var (page, session) = await OpenNailArt(rig);
        await Click(page, session, "/NailCanvas/Grids/UpperGrid2/braceletTab");
        await UntilEngine(session, e => At(e, "/NailCanvas/Grids/BracletGrid", Vector3.Zero), "the bracelet grid to slide in");
        await Drag(page, session, "/NailCanvas/Grids/BracletGrid/bracelet/0", "/DecoratedHand/bracelet");
        await UntilEngine(session, e => OnHand(e) == "braceletBeads", "the first bracelet on the hand");

        // The second press, held still: the preview comes under the finger, and nothing drops on the hand.
        var band = await ClientPoint(page, await PointOf(session, "/NailCanvas/Grids/BracletGrid/bracelet/2"));
        await page.Mouse.MoveAsync(band.X, band.Y);
        await page.Mouse.DownAsync();
        await Task.Delay(300);
        Assert.Equal("braceletBeads", await session.InvokeAsync(OnHand));
        await page.Mouse.MoveAsync(band.X + 10, band.Y, new MouseMoveOptions { Steps = 4 });
        await Task.Delay(150);
        await page.Mouse.UpAsync();
        await Task.Delay(300);
        Assert.Equal("braceletBeads", await session.InvokeAsync(OnHand));
        // Let go without a drop, the preview is hidden, not left where it was let go.
        Assert.False(await session.InvokeAsync(_ => Level2Manager.Instance!.dummySprite.Get<SpriteRenderer>()!.Enabled));

        await Drag(page, session, "/NailCanvas/Grids/BracletGrid/bracelet/1", "/DecoratedHand/bracelet");
        await UntilEngine(session, e => OnHand(e) == "braceletChain", "the second bracelet dropped on the hand");
        await Screenshot(page, nameof(NailArtPageTests), "6-second-bracelet");
        Assert.Equal("", rig.Errors.ToString());
    }
}
