using System.Numerics;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The page in chromium playing the build's scenes (the ads overlays on a scene of their own), through the
/// page's pointer and keys only: drawing, the back key, the ads overlays, a phone held upright and sideways,
/// the page's requests, the end of the game.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class PageTests(BrowserFixture browser)
{
    private static readonly Rgba PlayYellow = Hex("#ffcc33");
    private static readonly Rgba DialogWhite = Hex("#ffffff");
    private static readonly PageWaitForFunctionOptions Waiting = new() { Timeout = (float)Patience.TotalMilliseconds };

    private static async Task<bool> DialogOpen(IPage page) =>
        await ObjectAt(page, "/ExitPanel/Dialog") is { Active: true } d && d.LocalPosition == Vector3.Zero;

    /// <summary>A browser whose drawing worker cannot start (its script not served) has the page draw the game.</summary>
    [Fact]
    public async Task Without_its_drawing_worker_the_page_draws_the_game_itself()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 }, ServiceWorkers = ServiceWorkerPolicy.Block });
        try
        {
            await context.RouteAsync("**/js/paintworker.js", r => r.AbortAsync());
            var page = await context.NewPageAsync();
            await page.GotoAsync(rig.Address.ToString());
            var play = await OpenTitleAsync(page);
            await Until(async () => !await page.EvaluateAsync<bool>("() => window.playcare.pictures.remote"), "the page to draw without its worker");
            await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn at its place");
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    [Fact]
    public async Task The_title_is_drawn_with_the_Play_button_where_the_scene_puts_it()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var play = await OpenTitleAsync(page);
        Assert.Equal(new Vector2(960, 360), play);
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn at its place");
        // Not blank: a grid of samples finds the backdrop, the logo and the buttons in their colours.
        var colours = await page.EvaluateAsync<int>(
            """
            async () => {
              const seen = new Set();
              for (let i = 0; i < 12; i++) for (let j = 0; j < 7; j++) {
                seen.add((await window.playcare.pixel(80 + i * 160, 80 + j * 150)).slice(0, 3).join());
              }
              return seen.size;
            }
            """);
        Assert.True(colours >= 3, $"the title shows {colours} colours");
        Assert.True(await page.EvaluateAsync<bool>("() => window.playcare.items().some(i => i.asset === 'logo')"));
        // The page knows the Play button by its picture, as a button.
        Assert.Equal(1, await page.EvaluateAsync<int>("() => window.playcare.items().filter(i => i.asset === 'playButton' && (i.b & 1)).length"));
        await Screenshot(page, nameof(PageTests), "title");
        Assert.Equal("", rig.Errors);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Escape_on_the_title_brings_up_the_exit_dialog()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        await OpenTitleAsync(page);
        var centre = new Vector2(960 + 350, 540); // in the dialog, clear of its label, question and buttons
        Assert.False(Near(await PixelAt(page, centre), DialogWhite), "no dialog before the key");

        await page.Keyboard.PressAsync("Escape");
        await Until(() => DialogOpen(page), "the exit dialog to come up");
        await Until(async () => Near(await PixelAt(page, centre), DialogWhite), "the exit dialog drawn in the middle");
        Assert.Contains("Do you want to quit?", await page.EvaluateAsync<string[]>("() => window.playcare.items().filter(i => i.k === 3).map(i => i.tx)"));
        await Screenshot(page, nameof(PageTests), "exit-dialog");
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Play_opens_level1_with_its_click_and_dragging_the_first_tool_onto_the_water_fills_the_progress_slider()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await rig.OpenAsync(browser.Browser);
        var play = await OpenTitleAsync(page);
        var (x, y) = await ClientPoint(page, play);
        await page.Mouse.ClickAsync(x, y);
        await UntilScene(page, "level1");
        // The click's sound cue reached the page.
        Assert.Contains("click", await page.EvaluateAsync<string[]>("() => window.playcare.sounds.map(s => s[2])"));
        await Screenshot(page, nameof(PageTests), "level1");

        // The first tool slides in and unlocks; then it is dragged onto the water and rubbed there.
        await UntilObject(page, "/pipeM", o => o.Trigger == true && !o.Moving, "the first tool to arrive and unlock");
        var from = await ClientPoint(page, await PointOf(page, "/pipeM"));
        var to = await ClientPoint(page, await PointOf(page, "/water"));
        await page.Mouse.MoveAsync(from.X, from.Y);
        await page.Mouse.DownAsync();
        await page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = 25 });
        for (var i = 0; i < 30 && await SliderFill(page) <= 0.02; i++)
        {
            await page.Mouse.MoveAsync(to.X + ((i % 2 == 0) ? 25 : -25), to.Y, new MouseMoveOptions { Steps = 6 });
        }
        var first = await SliderFill(page);
        Assert.True(first > 0.02, "the progress slider grows on the page");
        await Screenshot(page, nameof(PageTests), "drag");
        for (var i = 0; i < 30 && await SliderFill(page) <= first; i++)
        {
            await page.Mouse.MoveAsync(to.X + ((i % 2 == 0) ? 25 : -25), to.Y, new MouseMoveOptions { Steps = 6 });
        }
        Assert.True(await SliderFill(page) > first, "the progress slider keeps growing while the tool is rubbed on the water");
        var value = (await Object(page, "/Canvas/statusSlider")).Slider;
        Assert.True(value > 0f, $"the engine's progress slider is at {value}");
        await page.Mouse.UpAsync();
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task The_banner_strip_shows_and_the_full_screen_ad_closes_by_its_close_button()
    {
        // The ads controller shows its banner as soon as it has loaded; a button shows the interstitial.
        using var scenes = new TestScenes(("Ads.scene.json", """
            {
              "assets": { "sprites": { "adButton": { "size": [200, 100], "shape": "roundrect", "color": "#b4a7d6", "label": "Ad" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Ads", "components": [ { "type": "GoogleAdMobController", "OnAdLoadedEvent": [ { "target": "/Ads", "method": "ShowBannerAd" } ] } ] },
                { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "AdButton", "pos": [800, -440], "components": [
                    { "type": "UiRect", "Size": [200, 100] }, { "type": "Image", "Sprite": "adButton" },
                    { "type": "Button", "Click": [ { "target": "/Ads", "method": "ShowInterstitialAd" } ] } ] } ] }
              ]
            }
            """));
        await using var rig = await StartAsync(scenesFolder: scenes.Folder);
        var page = await rig.OpenAsync(browser.Browser);
        var banner = page.Locator("#banner-top");
        await banner.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        // A stand-in ad says "Ad" and shows no unit id; the page keeps the unit for inspection only.
        Assert.Equal("Ad", await banner.TextContentAsync());
        Assert.Equal("test/banner", await banner.GetAttributeAsync("data-unit"));

        // The controller loads an interstitial after its start; the Ad button shows it once it has loaded.
        var (x, y) = await ClientPoint(page, await PointOf(page, "/Canvas/AdButton"));
        var full = page.Locator("#fullscreen-ad");
        for (var tries = 0; tries < 40 && !await full.IsVisibleAsync(); tries++)
        {
            await page.Mouse.ClickAsync(x, y);
            await Task.Delay(250);
        }
        Assert.True(await full.IsVisibleAsync(), "the full-screen ad is shown");
        Assert.Equal("Interstitial", await full.GetAttributeAsync("data-format"));
        var shown = await full.InnerTextAsync();
        Assert.Contains("Ad", shown);
        Assert.DoesNotContain("Interstitial", shown);
        Assert.DoesNotContain(await full.GetAttributeAsync("data-unit") ?? "?", shown);
        await Screenshot(page, nameof(PageTests), "full-screen-ad");
        // Its close is a picture a child who cannot read knows, a fingertip wide (44 CSS px) on any screen.
        var close = page.Locator(".ad-close");
        Assert.Equal("", (await close.InnerTextAsync()).Trim());
        var closeBox = (await close.BoundingBoxAsync())!;
        Assert.True(closeBox.Width >= 44 && closeBox.Height >= 44, $"the ad's close is {closeBox.Width} × {closeBox.Height} CSS px");

        // The page hides the ad once the game's ads stand-in has heard of the close.
        await page.ClickAsync(".ad-close");
        await full.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Equal("", rig.Errors);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task On_a_phone_held_upright_the_page_asks_to_turn_it_and_sideways_the_canvas_fills_the_screen()
    {
        await using var rig = await StartAsync(NoFill());
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 390, Height = 844 },
            IsMobile = true,
            HasTouch = true,
            DeviceScaleFactor = 2,
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        var turn = page.Locator("#turn");
        await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Contains("Turn your phone", await turn.TextContentAsync());
        // The game waits while the phone is upright: its frames do not go on.
        await UntilScene(page, "MainScene");
        var held = await Frame(page);
        await Task.Delay(400);
        Assert.Equal(held, await Frame(page));
        await Screenshot(page, nameof(PageTests), "phone-upright");

        await page.SetViewportSizeAsync(844, 390);
        await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = (float)Patience.TotalMilliseconds });
        await Until(async () => await Frame(page) > held, "the game to go on once the phone is sideways");
        var canvas = await page.Locator("#screen").BoundingBoxAsync();
        Assert.Equal((0f, 0f, 844f, 390f), (canvas!.X, canvas.Y, canvas.Width, canvas.Height));
        // The game's screen takes the full height, centred; the page itself does not scroll.
        var top = await ClientPoint(page, new Vector2(960, 1080));
        var bottom = await ClientPoint(page, new Vector2(960, 0));
        Assert.Equal((0f, 390f), (top.Y, bottom.Y));
        Assert.InRange(top.X, 421f, 423f);
        var extent = await page.EvaluateAsync<int[]>("() => [document.documentElement.scrollWidth, document.documentElement.scrollHeight, innerWidth, innerHeight]");
        Assert.Equal([844, 390, 844, 390], extent);
        Assert.Equal("none", await page.EvaluateAsync<string>("() => getComputedStyle(document.body).touchAction"));
        var play = await OpenTitleAsync(page);
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn in the box");

        // A tap plays: it presses the button under it.
        var tap = await ClientPoint(page, play);
        await page.Touchscreen.TapAsync(tap.X, tap.Y);
        await UntilScene(page, "level1");
        await Screenshot(page, nameof(PageTests), "phone-sideways");
        await context.CloseAsync();
    }

    // A denser screen than two device pixels a CSS pixel shows the canvas scaled whatever it holds, so it holds
    // one and a half: the same to the eye, and a phone without a GPU paints 0.56 times the pixels of two.
    [Theory]
    [InlineData(1f, 844)]
    [InlineData(2f, 1688)]
    [InlineData(3f, 1266)]
    public async Task The_canvas_holds_the_screens_own_pixels_up_to_two_a_CSS_pixel_and_one_and_a_half_on_a_denser_screen(float scale, int width)
    {
        await using var rig = await StartAsync(NoFill());
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            HasTouch = true,
            DeviceScaleFactor = scale,
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        await UntilScene(page, "MainScene");
        Assert.Equal(width, await page.EvaluateAsync<int>("() => document.getElementById('screen').width"));
        // The game drawn lies inside the box that the ads stand over: a full-screen ad leaves no sliver of it
        // to see or press at an edge (one and a half device pixels a CSS pixel rounded it out by two thirds).
        var outside = await page.EvaluateAsync<string>("""
            () => {
              const s = document.getElementById('stage').getBoundingClientRect();
              return [...document.querySelectorAll('canvas:not(#screen)')].map(c => c.getBoundingClientRect())
                .filter(r => r.left < s.left - 1e-3 || r.right > s.right + 1e-3 || r.top < s.top - 1e-3 || r.bottom > s.bottom + 1e-3)
                .map(r => `${r.left}..${r.right} x ${r.top}..${r.bottom} beyond ${s.left}..${s.right} x ${s.top}..${s.bottom}`).join('; ');
            }
            """);
        Assert.Equal("", outside);
        // Drawn at that density where the scene puts it.
        var play = await OpenTitleAsync(page);
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-150, 0)), PlayYellow), "the Play button drawn in the box");
        await context.CloseAsync();
    }

    [Fact]
    public async Task Every_request_the_page_makes_is_served()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        var failures = new List<string>();
        page.Response += (_, r) =>
        {
            if (r.Status >= 400)
            {
                lock (failures)
                {
                    failures.Add($"{r.Status} {r.Url}");
                }
            }
        };
        page.Console += (_, m) =>
        {
            if (m.Type == "error")
            {
                lock (failures)
                {
                    failures.Add($"console: {m.Text}");
                }
            }
        };
        await page.GotoAsync(rig.Address.ToString());
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, Waiting);
        // The icon the page names is there (a browser asks for it, headless or not).
        var icon = await page.EvaluateAsync<int>("async () => (await fetch(document.querySelector('link[rel~=icon]').href)).status");
        Assert.Equal(200, icon);
        Assert.Equal(200, await page.EvaluateAsync<int>("async () => (await fetch('/favicon.ico')).status"));
        await Task.Delay(300);
        lock (failures)
        {
            Assert.Empty(failures);
        }
        await context.CloseAsync();
    }

    [Fact]
    public async Task When_the_game_ends_the_end_card_replaces_the_dialog_and_its_picture_button_starts_a_new_game()
    {
        await using var rig = await StartAsync(NoFill());
        var page = await rig.OpenAsync(browser.Browser);
        await OpenTitleAsync(page);
        await page.Keyboard.PressAsync("Escape");
        await Until(() => DialogOpen(page), "the exit dialog to come up");
        var yes = await ClientPoint(page, await PointOf(page, "/ExitPanel/Dialog/YesButton"));
        await page.Mouse.ClickAsync(yes.X, yes.Y);
        var card = page.Locator("#end-card");
        await card.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Equal("Thanks for playing!", await card.Locator("p").TextContentAsync());
        Assert.True(await page.Locator("#notice").IsHiddenAsync());
        // The card is opaque and covers the whole game: nothing of the dialog shows through it.
        Assert.True(await page.EvaluateAsync<bool>("""
            () => {
              const card = document.getElementById('end-card').getBoundingClientRect();
              const stage = document.getElementById('stage').getBoundingClientRect();
              const bg = getComputedStyle(document.getElementById('end-card')).backgroundColor;
              return card.width === stage.width && card.height === stage.height && /^rgb\(/.test(bg);
            }
            """), "the end card covers the game with an opaque background");
        await Screenshot(page, nameof(PageTests), "thanks");
        // The game has stopped: no frame runs after its last.
        var last = await Frame(page);
        await Task.Delay(300);
        Assert.Equal(last, await Frame(page));

        await page.EvaluateAsync("() => { window.ended = true; }");
        // The button pulses, as the title's Play does: it is tapped where it stands.
        var again = await card.Locator("button.end-again").BoundingBoxAsync();
        Assert.NotNull(again);
        await page.Mouse.ClickAsync(again.X + again.Width / 2, again.Y + again.Height / 2);
        await page.WaitForFunctionAsync("() => !window.ended && window.playcare && window.playcare.connected && window.playcare.frame > 0", null, Waiting);
        await UntilScene(page, "MainScene");
        Assert.True(await card.IsHiddenAsync());
        await page.Context.CloseAsync();
    }

    private static async Task<long> Frame(IPage page) => long.Parse(await page.EvaluateAsync<string>("() => window.playcare.probe('frame')"), System.Globalization.CultureInfo.InvariantCulture);

    private static Task<double> SliderFill(IPage page) =>
        page.EvaluateAsync<double>("() => { const s = window.playcare.items().find(i => i.k === 2); return s ? s.f : 0; }");
}
