/*
 * Drives the game's page in a real browser as a phone player would and checks what comes of taps,
 * clicks and the back gesture. Each test starts its own PlayerRig, opens the page, turns a game
 * point or an object's path into page coordinates with PointOf and ClientPoint, taps or clicks
 * there, then waits for the game's objects to reach the expected state. Scripts put in before the
 * page loads replace requestFullscreen and window.open and record the calls on window, where the
 * tests read them back. The two grown-up check tests share TitleOnPhone for their start.
 */
using System.Numerics;
using Microsoft.Playwright;
using Playcare.App;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>What a phone player does with the page: touches that should bring full screen, and the browser's back gesture.</summary>
[Collection(BrowserCollection.Name)]
public sealed class GesturePageTests(BrowserFixture browser)
{
    // requestFullscreen recorded with whether the person's gesture is active at the call; the first ask is
    // refused (as a browser does outside a gesture), the second granted.
    private const string FullScreenStub = """
        window.fullScreenAsks = [];
        let granted = false;
        Object.defineProperty(Document.prototype, 'fullscreenEnabled', { get: () => true });
        Object.defineProperty(Document.prototype, 'fullscreenElement', { get: () => (granted ? document.documentElement : null) });
        Element.prototype.requestFullscreen = function () {
          window.fullScreenAsks.push(navigator.userActivation.isActive);
          if (window.fullScreenAsks.length === 1) {
            return Promise.reject(new TypeError('refused'));
          }
          granted = true;
          return Promise.resolve();
        };
        """;

    /// <summary>
    /// Three taps meet a stub that refuses the first ask and grants the second, so the recorded
    /// list must hold two entries: fewer would mean the page gave up after a refusal, more that it
    /// asks though full screen is already on.
    /// </summary>
    [Fact]
    public async Task Full_screen_is_asked_inside_the_touch_and_again_at_the_next_touch_until_granted()
    {
        await using var rig = await StartAsync(NoFill());
        // Touchscreen.TapAsync works only in a context with HasTouch.
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            IsMobile = true,
            HasTouch = true,
        });
        // Added before the page is made, so the stub is in place when the page's own scripts first
        // run.
        await context.AddInitScriptAsync(FullScreenStub);
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        var empty = await ClientPoint(page, new Vector2(960, 700)); // no button there

        for (var tap = 1; tap <= 3; tap++)
        {
            await page.Touchscreen.TapAsync(empty.X, empty.Y);
            // Leaves time for the refused promise to reach the page before the next tap; without
            // it the second touch could come while the first ask is still open.
            await Task.Delay(100);
        }

        // Asked at the first touch, within its gesture; refused, asked again at the second; granted, not asked again.
        var asks = await page.EvaluateAsync<bool[]>("() => window.fullScreenAsks");
        Assert.Equal([true, true], asks);
        // The stub now reports a full-screen element, so a mouse click must not ask either and the
        // count stays at 2.
        await page.Mouse.ClickAsync(empty.X, empty.Y);
        Assert.Equal(2, await page.EvaluateAsync<int>("() => window.fullScreenAsks.length"));
        await context.CloseAsync();
    }

    /// <summary>
    /// The dialog counts as open at local position zero and as put away at
    /// ExitPanel.ParkedPosition, so the waits go by position and not by whether the object is
    /// active.
    /// </summary>
    [Fact]
    public async Task The_back_gesture_asks_to_quit_and_No_plays_on_with_the_gesture_ready_again()
    {
        await using var rig = await StartAsync(NoFill()); // no full-screen ad over the title
        var page = await rig.OpenAsync(browser.Browser, 844, 390);
        await UntilScene(page, "MainScene");
        var address = page.Url;
        var empty = await ClientPoint(page, new Vector2(960, 700));
        await page.Mouse.ClickAsync(empty.X, empty.Y);

        // The second round is the real proof: a page that caught the back gesture only once would
        // pass round 1 and leave its address in round 2.
        for (var round = 1; round <= 2; round++)
        {
            await page.EvaluateAsync("() => history.back()");
            await UntilObject(page, "/ExitPanel/Dialog", d => d.LocalPosition == Vector3.Zero, $"the exit dialog to open (back {round})");
            await Screenshot(page, nameof(GesturePageTests), $"back-{round}");

            // Looked up only after the dialog has come to rest, since a point taken while it moves
            // would miss the button.
            var no = await ClientPoint(page, await PointOf(page, "/ExitPanel/Dialog/NoButton"));
            await page.Mouse.ClickAsync(no.X, no.Y);
            await UntilObject(page, "/ExitPanel/Dialog", d => d.LocalPosition == ExitPanel.ParkedPosition, "No to put the dialog away");
            Assert.Equal(address, page.Url);
            Assert.True(await page.EvaluateAsync<bool>("() => window.playcare.connected"));
            Assert.Equal("MainScene", await page.TitleAsync());
        }
        // The game plays on.
        Assert.True(await page.IsHiddenAsync("#notice"));
        // A connected page could still stand frozen, so the frame number has to rise past the one
        // just read.
        var frame = await page.EvaluateAsync<int>("() => window.playcare.frame");
        await page.WaitForFunctionAsync("(f) => window.playcare.frame > f", frame);
        Assert.Equal("", rig.Errors);
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task On_a_phone_one_tap_on_Like_brings_up_the_grown_up_check_and_opens_no_page_and_its_close_returns_to_the_title()
    {
        var ads = QuickAds();
        ads.StoreLink = "https://apps.example.com/publisher/playcare";
        await using var rig = await StartAsync(ads);
        var page = await TitleOnPhone(rig, "null");
        var context = page.Context;

        // Both buttons are tried on one page, so the second tap also needs the first check to be
        // fully closed.
        foreach (var (button, step) in new[] { ("/Canvas/RateButton", "like"), ("/Canvas/MoreButton", "more") })
        {
            var at = await ClientPoint(page, await PointOf(page, button));
            await page.Touchscreen.TapAsync(at.X, at.Y);
            await UntilObject(page, "/GrownUpCheck/Panel", o => o.Active, "the grown-up check to come up");
            await Screenshot(page, nameof(GesturePageTests), $"grown-up-check-{step}");
            var close = await ClientPoint(page, await PointOf(page, "/GrownUpCheck/Panel/Box/Close"));
            await page.Touchscreen.TapAsync(close.X, close.Y);
            await UntilObject(page, "/GrownUpCheck/Panel", o => !o.Active, "the check to close");
        }
        // Read after both rounds. With the same kind of link the right-answer test below does
        // reach window.open, so zero here shows that the tap alone does not.
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.opened.length"));
        Assert.Equal("MainScene", await page.EvaluateAsync<string>("() => window.playcare.scene"));
        Assert.Equal("", rig.Errors);
        await context.CloseAsync();
    }

    /// <summary>
    /// The check's right answer always shows what came of it: the page opens, or a note for the grown-up says
    /// why it could not (offline, or the browser kept it shut); before, both ended in silence.
    /// </summary>
    [Theory]
    [InlineData("online", true, "")]
    [InlineData("offline", true, "No connection: the page cannot open now")]
    [InlineData("refused", false, "The browser did not let the page open")]
    public async Task The_grown_ups_right_answer_opens_the_page_or_says_why_it_could_not(string how, bool browserOpens, string note)
    {
        var ads = QuickAds();
        ads.StoreLink = "https://apps.example.com/publisher/playcare";
        await using var rig = await StartAsync(ads);
        // The stub returns this text as JavaScript: an object passes for an opened window, null
        // for a blocked one. The offline case gets the object too, so its note cannot come from a
        // refusal.
        var page = await TitleOnPhone(rig, browserOpens ? "{}" : "null");
        var context = page.Context;
        if (how == "offline")
        {
            // The browser says it is offline (a real cut would fail the page's own reads ahead as well).
            await page.EvaluateAsync("() => Object.defineProperty(navigator, 'onLine', { get: () => false })");
        }

        var like = await ClientPoint(page, await PointOf(page, "/Canvas/RateButton"));
        await page.Touchscreen.TapAsync(like.X, like.Y);
        await UntilObject(page, "/GrownUpCheck/Panel", o => o.Active, "the grown-up check to come up");
        // Finds the question among the drawn texts by its shape, three lower-case words with two
        // spaces between them, such as "seven  two  four". Items without text count as empty and
        // do not match.
        var words = await page.EvaluateAsync<string>("() => window.playcare.items().map((i) => i.tx).find((t) => /^[a-z]+  [a-z]+  [a-z]+$/.test(t ?? ''))");
        // A word's index is its digit, so "seven" leads to Key7; the order of this list must not
        // change.
        string[] names = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];
        // The keys are tapped in the order the words are shown.
        foreach (var word in words.Split("  "))
        {
            var key = await ClientPoint(page, await PointOf(page, $"/GrownUpCheck/Panel/Box/Key{Array.IndexOf(names, word)}"));
            await page.Touchscreen.TapAsync(key.X, key.Y);
        }
        await UntilObject(page, "/GrownUpCheck/Panel", o => !o.Active, "the right answer to close the check");

        var notice = page.Locator("#link-notice");
        if (note.Length == 0)
        {
            // Polled, because the check's closing does not prove that the page has opened yet.
            await Until(async () => await page.EvaluateAsync<int>("() => window.opened.length") == 1, "the page to open");
            Assert.False(await notice.IsVisibleAsync(), "no note when the page opened");
        }
        else
        {
            await notice.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = (float)Patience.TotalMilliseconds });
            Assert.Equal(note, await page.InnerTextAsync("#link-notice span"));
            await Screenshot(page, nameof(GesturePageTests), $"link-notice-{how}");
            await page.Locator("#link-notice button").TapAsync();
            Assert.True(await notice.IsHiddenAsync());
        }
        // The refused case still counts 1, because the stub records the address before it answers
        // null; offline must give 0, the page not having tried at all.
        Assert.Equal(how == "offline" ? 0 : 1, await page.EvaluateAsync<int>("() => window.opened.length"));
        Assert.Equal("", rig.Errors);
        await context.CloseAsync();
    }

    /// <summary>
    /// The title on a phone held sideways, by touch, with the page's window.open recording each address in
    /// window.opened and answering <paramref name="openAnswer"/> (null: the browser kept the page shut).
    /// </summary>
    private async Task<IPage> TitleOnPhone(PlayerRig rig, string openAnswer)
    {
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            IsMobile = true,
            HasTouch = true,
        });
        // The doubled braces come out as single ones in the script, and openAnswer is pasted in as
        // code, so it must be a valid JavaScript expression.
        await context.AddInitScriptAsync($"window.opened = []; window.open = (u) => {{ window.opened.push(u); return {openAnswer}; }};");
        var page = await context.NewPageAsync();
        // Watching starts before the navigation, so that the load is covered as well.
        rig.Watch(page);
        await page.GotoAsync(rig.Address.ToString());
        await UntilScene(page, "MainScene");
        // The context stays open for the caller, which reaches it through page.Context and closes
        // it.
        return page;
    }
}
