/*
 * Plays the shipped scenes end to end: a rig serves the page, chromium opens it, and the session
 * gives access to the engine behind that page. Input goes in through the browser's mouse and
 * keyboard, while results are read from both sides, as engine state and as pixels or drawn items
 * on the page. Each test waits for the engine to reach a state before it samples the page or aims
 * the pointer, because scenes move things into place with tweens. The tests share the browser but
 * start their own rig.
 */
using System.Numerics;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The page in chromium on the build's own scene list, played through the page's pointer and keys only.</summary>
[Collection(BrowserCollection.Name)]
public sealed class ShippedScenesTests(BrowserFixture browser)
{
    private static readonly Rgba PlayYellow = TestScenes.Hex("#ffcc33");
    private static readonly Rgba DialogWhite = TestScenes.Hex("#ffffff");

    /// <summary>
    /// Builds engines from the build's scene list and the app assembly's components, in place of
    /// the rig's default.
    /// </summary>
    private static Task<PlayerRig> StartShippedAsync() =>
        StartAsync(PlayCommand.Engines(SceneList.Load(AppInfo.ScenesFolder), new ComponentCatalog(AppInfo.Assembly)));

    /// <summary>Opens the title and waits for the Play button to come to rest; its screen point.</summary>
    private static async Task<Vector2> OpenTitleAsync(IPage page, PlayerSession session)
    {
        await page.WaitForFunctionAsync("() => document.title === 'MainScene'", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        // The button slides towards the marker object PlayButtonPos, so equal world positions mean
        // it has arrived. A point taken sooner would miss the button by the time it is clicked.
        await UntilEngine(
            session,
            e => e.FindPath("/Canvas/PlayButton")!.WorldPosition == e.FindPath("/Canvas/PlayButtonPos")!.WorldPosition,
            "the Play button to slide to its place");
        return await PointOf(session, "/Canvas/PlayButton");
    }

    [Fact]
    public async Task The_title_is_drawn_with_the_Play_button_where_the_scene_puts_it()
    {
        await using var rig = await StartShippedAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        var play = await OpenTitleAsync(page, session);
        Assert.Equal(new Vector2(960, 360), play);
        // Samples (810, 360), 150 left of the button's centre. It polls because the page may paint
        // the resting place a little after the engine reaches it.
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn at its place");
        Assert.True(await page.EvaluateAsync<bool>("() => window.playcare.items().some(i => i.asset === 'logo')"));
        await Screenshot(page, nameof(ShippedScenesTests), "title");
    }

    [Fact]
    public async Task Escape_on_the_title_brings_up_the_exit_dialog()
    {
        await using var rig = await StartShippedAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        await OpenTitleAsync(page, session);
        var centre = new Vector2(960 + 350, 540); // in the dialog, clear of its label, question and buttons
        // Without this check, a title that was already white at that point would let the later
        // pixel test pass with no dialog.
        Assert.False(Near(await PixelAt(page, centre), DialogWhite), "no dialog before the key");

        await page.Keyboard.PressAsync("Escape");
        // A local position of zero is the dialog's resting place, so the pixel is sampled only
        // once it has stopped moving.
        await UntilEngine(session, e => e.FindPath("/ExitPanel/Dialog")!.LocalPosition == Vector3.Zero, "the exit dialog to come up");
        await Until(async () => Near(await PixelAt(page, centre), DialogWhite), "the exit dialog drawn in the middle");
        Assert.Contains("Do you want to quit?", await page.EvaluateAsync<string[]>("() => window.playcare.items().filter(i => i.k === 3).map(i => i.tx)"));
        await Screenshot(page, nameof(ShippedScenesTests), "exit-dialog");
    }

    [Fact]
    public async Task Play_opens_level1_and_dragging_the_first_tool_onto_the_water_fills_the_progress_slider()
    {
        await using var rig = await StartShippedAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        var play = await OpenTitleAsync(page, session);
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn at its place");
        await Screenshot(page, nameof(ShippedScenesTests), "1-title");

        // PointOf answers in the scene's screen units, while the mouse takes page coordinates,
        // which depend on how the canvas is laid out in the window.
        var (x, y) = await ClientPoint(page, play);
        await page.Mouse.ClickAsync(x, y);
        await page.WaitForFunctionAsync("() => document.title === 'level1'", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await Screenshot(page, nameof(ShippedScenesTests), "2-level1");

        // The level asks for an interstitial as it starts; a player closes it with its close button.
        var ad = page.Locator("#fullscreen-ad");
        try
        {
            await ad.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 3000 });
        }
        catch (TimeoutException)
        {
            // No ad came (none had loaded): nothing to close.
        }
        // Visibility is asked afresh, so both outcomes of the wait above lead here. An open ad has
        // to be gone before the drag, or it would cover the tool.
        if (await ad.IsVisibleAsync())
        {
            await Screenshot(page, nameof(ShippedScenesTests), "2b-level1-ad");
            await page.ClickAsync(".ad-close");
            await ad.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = (float)Patience.TotalMilliseconds });
        }

        // The first tool slides in and unlocks; then it is dragged onto the water and rubbed there.
        await UntilEngine(
            session,
            e => e.FindPath("/pipeM") is { } pipe && pipe.Get<BoxTrigger>()!.Enabled && !e.Tweens.Has(pipe, TweenChannel.Position),
            "the first tool to arrive and unlock");
        // Read only after the tween has ended; an earlier point would be somewhere along the
        // slide, and the press would miss the tool.
        var tool = await PointOf(session, "/pipeM");
        var water = await PointOf(session, "/water");
        var from = await ClientPoint(page, tool);
        var to = await ClientPoint(page, water);
        await page.Mouse.MoveAsync(from.X, from.Y);
        await page.Mouse.DownAsync();
        // Moves in 25 small steps, so the page gets a run of pointer moves as from a real drag,
        // not one jump.
        await page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = 25 });
        // Rubs from side to side, 25 pixels right of the water point on even rounds and left on
        // odd ones. It stops as soon as the slider shows progress, or after 30 strokes, when the
        // assertion below fails.
        for (var i = 0; i < 30 && !await SliderGrew(page); i++)
        {
            await page.Mouse.MoveAsync(to.X + ((i % 2 == 0) ? 25 : -25), to.Y, new MouseMoveOptions { Steps = 6 });
        }
        Assert.True(await SliderGrew(page), "the progress slider grows on the page");
        await Screenshot(page, nameof(ShippedScenesTests), "3-drag");
        // The page's slider has grown already; this confirms that the engine's own value moved
        // too. The button is still held down here, so the reading is taken in mid-drag.
        var value = await session.InvokeAsync(e => e.FindPath("/Canvas/statusSlider")!.Get<Slider>()!.Value);
        Assert.True(value > 0f, $"the engine's progress slider is at {value}");
        await page.Mouse.UpAsync();
    }

    /// <summary>
    /// Needs a fill above 0.02, so a slider that is empty or barely started does not count as
    /// grown.
    /// </summary>
    private static Task<bool> SliderGrew(IPage page) =>
        page.EvaluateAsync<bool>("() => window.playcare.items().some(i => i.k === 2 && i.f > 0.02)");
}
