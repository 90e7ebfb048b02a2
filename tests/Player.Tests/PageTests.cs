using System.Numerics;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The page in chromium against the player's test scenes: drawing, pointer, back key, ads overlays.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PageTests(BrowserFixture browser)
{
    [Fact]
    public async Task Title_is_drawn_Play_opens_the_level_and_dragging_the_tool_onto_the_water_fills_the_slider()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        await page.WaitForFunctionAsync($"() => document.title === '{TestScenes.Title}'");
        await Screenshot(page, nameof(PageTests), "1-title");

        // Not blank: a grid of samples finds the backdrop, the logo and the button in their colours.
        var colours = await page.EvaluateAsync<int>(
            """
            () => {
              const seen = new Set();
              for (let i = 0; i < 12; i++) for (let j = 0; j < 7; j++) {
                seen.add(window.playcare.pixel(80 + i * 160, 80 + j * 150).slice(0, 3).join());
              }
              return seen.size;
            }
            """);
        Assert.True(colours >= 3, $"the title shows {colours} colours");

        // The Play button is drawn where the scene puts it, and the page knows it by its picture.
        var play = await PointOf(session, "/Canvas/PlayButton");
        Assert.Equal(new Vector2(960, 340), play);
        // Beside the label, the button's own colour.
        await Until(async () => Near(await PixelAt(page, play + new Vector2(-140, 0)), TestScenes.PlayColor), "the Play button's colour at its place");
        var buttons = await page.EvaluateAsync<int>("() => window.playcare.items().filter(i => i.asset === 'playButton' && (i.b & 1)).length");
        Assert.Equal(1, buttons);

        var (x, y) = await ClientPoint(page, play);
        await page.Mouse.ClickAsync(x, y);
        await page.WaitForFunctionAsync($"() => document.title === '{TestScenes.Level}'", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await Screenshot(page, nameof(PageTests), "2-level");
        // The click's sound cue reached the page.
        Assert.Contains("click", await page.EvaluateAsync<string[]>("() => window.playcare.sounds.map(s => s[2])"));

        var tool = await PointOf(session, "/pipeM");
        var water = await PointOf(session, "/water");
        Assert.True(Near(await PixelAt(page, water + new Vector2(110, 0)), TestScenes.WaterColor), "the water is drawn in its colour");
        var from = await ClientPoint(page, tool);
        var to = await ClientPoint(page, water);
        await page.Mouse.MoveAsync(from.X, from.Y);
        await page.Mouse.DownAsync();
        await page.Mouse.MoveAsync(to.X, to.Y, new MouseMoveOptions { Steps = 20 });
        for (var i = 0; i < 6; i++)
        {
            await page.Mouse.MoveAsync(to.X + ((i % 2 == 0) ? 20 : -20), to.Y, new MouseMoveOptions { Steps = 5 });
        }
        await page.WaitForFunctionAsync("() => window.playcare.items().some(i => i.k === 2 && i.f > 0.05)", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await Screenshot(page, nameof(PageTests), "3-drag");
        var first = await SliderFill(page);
        await Task.Delay(300);
        Assert.True(await SliderFill(page) > first, "the progress slider keeps growing while the tool is on the water");
        await page.Mouse.UpAsync();
        var value = await session.InvokeAsync(e => e.FindPath("/Canvas/statusSlider")!.Get<Slider>()!.Value);
        Assert.True(value > 0.05f, $"the engine's slider is at {value}");
        Assert.Equal(TestScenes.Level, session.SceneName);
    }

    [Fact]
    public async Task Escape_brings_up_the_exit_dialog()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        var panel = new Vector2(960, 540 - 200); // in the dialog, below its question
        Assert.False(Near(await PixelAt(page, panel), TestScenes.DialogColor), "no dialog before the key");

        await page.Keyboard.PressAsync("Escape");
        await UntilEngine(session, e => e.FindPath("/Canvas/ExitPanel/Dialog")!.IsActiveInTree, "the dialog to open");
        await Until(async () => Near(await PixelAt(page, panel), TestScenes.DialogColor), "the dialog to be drawn");
        var question = await page.EvaluateAsync<string[]>("() => window.playcare.items().filter(i => i.k === 3).map(i => i.tx)");
        Assert.Contains("Leave the game?", question);
        await Screenshot(page, nameof(PageTests), "escape-dialog");
    }

    [Fact]
    public async Task The_banner_strip_shows_and_the_full_screen_ad_closes_by_its_close_button()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        var banner = page.Locator("#banner-top");
        await banner.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Contains("test/banner", await banner.TextContentAsync());

        // The controller loads an interstitial after its start; the Ad button shows it once it has loaded.
        var ad = await PointOf(session, "/Canvas/AdButton");
        var (x, y) = await ClientPoint(page, ad);
        var full = page.Locator("#fullscreen-ad");
        for (var tries = 0; tries < 40 && !await full.IsVisibleAsync(); tries++)
        {
            await page.Mouse.ClickAsync(x, y);
            await Task.Delay(250);
        }
        Assert.True(await full.IsVisibleAsync(), "the full-screen ad is shown");
        Assert.Contains("Interstitial", await full.TextContentAsync());
        await Screenshot(page, nameof(PageTests), "full-screen-ad");

        await page.ClickAsync(".ad-close");
        await full.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = (float)Patience.TotalMilliseconds });
        await UntilEngine(session, e => ClosedLogged(e), "the ad's closed event in the engine");
    }

    [Fact]
    public async Task On_a_phone_held_upright_the_page_asks_to_turn_it_and_sideways_the_canvas_fills_the_screen()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 390, Height = 844 },
            IsMobile = true,
            HasTouch = true,
            DeviceScaleFactor = 2,
        });
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        var session = await rig.SessionAsync();
        var turn = page.Locator("#turn");
        await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Contains("Turn your phone", await turn.TextContentAsync());
        await Until(() => session.IsPaused, "the game to wait while the phone is upright");
        await Screenshot(page, nameof(PageTests), "phone-upright");

        await page.SetViewportSizeAsync(844, 390);
        await turn.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = (float)Patience.TotalMilliseconds });
        await Until(() => !session.IsPaused, "the game to go on once the phone is sideways");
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
        await page.WaitForFunctionAsync("() => window.playcare.frame > 0");
        await Until(async () => Near(await PixelAt(page, await PointOf(session, "/Canvas/PlayButton") + new Vector2(-140, 0)), TestScenes.PlayColor), "the Play button drawn in the box");

        // A tap plays: it presses the button under it.
        var play = await ClientPoint(page, await PointOf(session, "/Canvas/PlayButton"));
        await page.Touchscreen.TapAsync(play.X, play.Y);
        await page.WaitForFunctionAsync($"() => document.title === '{TestScenes.Level}'", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await Screenshot(page, nameof(PageTests), "phone-sideways");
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
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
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
    public async Task When_the_game_ends_the_page_thanks_the_player_and_its_button_starts_a_new_game()
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        await session.InvokeAsync(e =>
        {
            e.App.Quit();
            return 0;
        });
        var notice = page.Locator("#notice");
        await notice.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
        Assert.Equal("Thanks for playing! Reload the page to play again.", await notice.Locator("p").TextContentAsync());
        await Screenshot(page, nameof(PageTests), "thanks");

        await notice.Locator("button.again").ClickAsync();
        await Until(() => rig.Server.Sessions is [var next] && next != session, "the new game's tab");
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.connected && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        Assert.True(await notice.IsHiddenAsync());
    }

    [Fact]
    public async Task Only_the_labels_the_scene_data_gives_are_written_never_a_picture_or_object_name()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await context.AddInitScriptAsync(
            """
            window.__written = new Set();
            const fillText = CanvasRenderingContext2D.prototype.fillText;
            CanvasRenderingContext2D.prototype.fillText = function (text, ...rest) {
              window.__written.add(String(text));
              return fillText.call(this, text, ...rest);
            };
            """);
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        var session = await rig.SessionAsync();
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0 && window.__written.has('Play')", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await session.InvokeAsync(e =>
        {
            e.Scenes.Load(TestScenes.Level);
            return 0;
        });
        await page.WaitForFunctionAsync($"() => document.title === '{TestScenes.Level}' && window.__written.has('Water')", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await Task.Delay(200);
        var written = await page.EvaluateAsync<string[]>("() => [...window.__written]");
        Assert.Contains("Playcare", written);
        foreach (var name in new[] { "star", "Star", "hand", "handIndi", "titleBg", "playButton", "Background", "statusSlider" })
        {
            Assert.DoesNotContain(name, written);
        }
        await context.CloseAsync();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    public async Task The_hand_hint_is_a_pointing_hand_that_points_along_its_objects_minus_y(float degrees)
    {
        await using var rig = await StartAsync();
        var page = await rig.OpenAsync(browser.Browser);
        var session = await rig.SessionAsync();
        await session.InvokeAsync(e =>
        {
            e.Scenes.Load(TestScenes.Level);
            return 0;
        });
        await UntilEngine(session, e => e.FindPath("/handIndi") is not null, "the level");
        await session.InvokeAsync(e =>
        {
            e.FindPath("/handIndi")!.LocalEuler = new Vector3(0, 0, degrees);
            return 0;
        });
        var centre = await PointOf(session, "/handIndi");
        // A point of the hint's box: u across it, v from its pointing end (0) to its back (1), in screen pixels.
        var size = TestScenes.HandSize * 108;
        var a = degrees * MathF.PI / 180;
        var across = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var back = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Vector2 At(float u, float v) => centre + ((u - 0.5f) * size.X * across) + ((v - 0.5f) * size.Y * back);
        await Until(async () => Near(await PixelAt(page, At(0.5f, 0.06f)), TestScenes.HandColor), $"the fingertip drawn at {degrees}°");
        await Screenshot(page, nameof(PageTests), $"hand-{degrees:0}");
        foreach (var (u, v, hand) in new[] { (0.5f, 0.06f, true), (0.5f, 0.3f, true), (0.2f, 0.9f, true), (0.8f, 0.9f, true), (0.12f, 0.08f, false), (0.88f, 0.08f, false) })
        {
            Assert.True(Near(await PixelAt(page, At(u, v)), TestScenes.HandColor) == hand, $"at {degrees}°, ({u}, {v}) of the hint is {(hand ? "" : "not ")}the hand");
        }
    }

    private static bool ClosedLogged(Engine e)
    {
        foreach (var line in e.Log.Lines)
        {
            if (line.Contains("closed", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static Task<double> SliderFill(IPage page) =>
        page.EvaluateAsync<double>("() => window.playcare.items().find(i => i.k === 2).f");
}
