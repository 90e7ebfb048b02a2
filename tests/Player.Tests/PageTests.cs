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
