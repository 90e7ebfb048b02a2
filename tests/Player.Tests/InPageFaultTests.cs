using System.Globalization;
using Microsoft.Playwright;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The game in the page when something around it goes wrong: a step that fails, a browser storage that is
/// full or turned off, a second tab of the game, a tab put in the background, a drawing surface taken
/// away, a scene file or a stored value that is damaged. Each is told or logged, keeps what was stored and
/// never freezes the page.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class InPageFaultTests(BrowserFixture browser)
{
    private static readonly float Wait = (float)TimeSpan.FromSeconds(40).TotalMilliseconds;

    [Fact]
    public async Task A_failing_engine_step_stops_the_game_once_with_a_message_and_a_reload_button()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        // The renderer takes the next scene's name during the engine's frame; made to throw there, the step fails.
        await context.AddInitScriptAsync("""
            const title = Object.getOwnPropertyDescriptor(Document.prototype, 'title');
            Object.defineProperty(Document.prototype, 'title', {
              configurable: true,
              get() { return title.get.call(this); },
              set(v) { if (window.breakScene) { throw new Error('the renderer broke'); } title.set.call(this, v); },
            });
            """);
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene", 80);

        await page.EvaluateAsync("() => { window.breakScene = true; }");
        await ClickAsset(page, "playButton");
        await page.WaitForFunctionAsync("() => !document.getElementById('notice').hidden", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("The game stopped on an error.", await page.InnerTextAsync("#notice p"));
        Assert.True(await page.IsVisibleAsync("#notice .again"));

        const string Seen = "() => [window.playcare.frame, window.playcare.messages]";
        var seen = await page.EvaluateAsync<long[]>(Seen);
        await page.WaitForTimeoutAsync(600); // the page goes on drawing; no frame of the game runs
        Assert.Equal(seen, await page.EvaluateAsync<long[]>(Seen));
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.playcare.advance(5)")); // no engine left to step
        var stops = log.Lines.Where(l => l.Contains("The game stopped on an error", StringComparison.Ordinal)).ToList();
        Assert.True(stops.Count == 1, log.ToString());
        Assert.Contains("the renderer broke", stops[0], StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>
    /// Every write refused (private mode), or every transaction cut off once its writes are made (the quota
    /// reached at the commit): the grown-up is told once, by a small notice that covers no play and closes, and
    /// by warnings.
    /// </summary>
    [Theory]
    [InlineData("put", 1280, 720)]
    [InlineData("commit", 844, 390)]
    public async Task A_storage_that_refuses_writes_keeps_the_game_going_and_takes_the_values_once_it_works(string refused, int width, int height)
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(scenesFolder: scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        await context.AddInitScriptAsync("""
            const put = IDBObjectStore.prototype.put;
            IDBObjectStore.prototype.put = function (...args) {
              if (window.refused === 'put') {
                throw new DOMException('The quota has been exceeded.', 'QuotaExceededError');
              }
              const done = put.apply(this, args);
              if (window.refused === 'commit') {
                this.transaction.abort();
              }
              return done;
            };
            """);
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await OpenLevel(page, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:5", ["levelSelected"] = "s:level2" });

        await page.EvaluateAsync("(k) => { window.refused = k; }", refused);
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        await ClickAsset(page, CoinScenes.MusicButton, testClock: true);
        Assert.Equal("6", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal("1", await page.EvaluateAsync<string>("() => window.playcare.probe('bgsound')"));
        var frame = await page.EvaluateAsync<long>("() => window.playcare.advance(300)"); // five seconds of retries
        Assert.Equal("i:5", await Stored(page, "TotalCoins"));
        Assert.Null(await Stored(page, "bgsound"));
        Assert.True(log.Lines.Count(l => l.Contains("is kept in memory", StringComparison.Ordinal)) == 1, log.ToString());
        Assert.StartsWith("warning: ", log.Lines.Single(l => l.Contains("is kept in memory", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal("Progress cannot be kept in this browser", await page.InnerTextAsync("#store-notice span"));
        await page.WaitForTimeoutAsync(200); // its picture in
        await Screenshot(page, nameof(InPageFaultTests), $"store-notice-{width}x{height}");
        var notice = await page.Locator("#store-notice").BoundingBoxAsync();
        Assert.True(notice is { } n && n.Height < height / 8f && n.Width < width / 2f, "a small notice"); // not covering play
        await page.ClickAsync("#store-notice button");
        Assert.True(await page.IsHiddenAsync("#store-notice"));

        await page.EvaluateAsync("() => { window.refused = null; }");
        Assert.Equal(frame + 150, await page.EvaluateAsync<long>("() => window.playcare.advance(150)"));
        Assert.Equal("i:6", await StoredOnce(page, "TotalCoins", "i:6")); // one coin, written once
        Assert.Equal("i:1", await StoredOnce(page, "bgsound", "i:1"));
        Assert.Equal("s:level2", await Stored(page, "levelSelected"));
        Assert.Contains(log.Lines, l => l.Contains("work again", StringComparison.Ordinal));
        Assert.True(await page.IsHiddenAsync("#notice"));
        await context.CloseAsync();
    }

    [Fact]
    public async Task A_storage_turned_off_shows_the_notice_at_once_and_the_game_plays_on()
    {
        await using var rig = await StartAsync(NoFill());
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        // As a browser whose settings keep sites from storing anything: the storage itself cannot be reached.
        await context.AddInitScriptAsync("""
            for (const name of ['localStorage', 'indexedDB']) {
              Object.defineProperty(window, name, { configurable: true, get() { throw new DOMException('The storage is turned off.', 'SecurityError'); } });
            }
            """);
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene", 30);
        Assert.True(await page.IsVisibleAsync("#store-notice"), log.ToString());
        Assert.True(await page.IsHiddenAsync("#notice"));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("cannot be read", StringComparison.Ordinal));

        // A value stored in memory only: the game goes on, the music switch with it.
        await ClickAsset(page, "soundOnPic");
        await page.WaitForFunctionAsync("() => window.playcare.probe('bgsound') === '1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        var frame = await page.EvaluateAsync<long>("() => window.playcare.frame");
        await page.WaitForFunctionAsync("(f) => window.playcare.frame > f + 10", frame, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    [Fact]
    public async Task Two_tabs_of_the_game_keep_every_coin_either_earns()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(scenesFolder: scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var first = await context.NewPageAsync();
        await OpenLevel(first, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:10" });
        var second = await context.NewPageAsync();
        await OpenLevel(second, rig, null);

        // Turns about: each tab's store last read before the other tab's coins.
        foreach (var page in new[] { first, second, second, first, second, first, first })
        {
            await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        }
        Assert.Equal("i:17", await StoredOnce(first, "TotalCoins", "i:17"));
        Assert.Equal("17", await first.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')")); // the sum, as the last tab shows it
        await second.ReloadAsync();
        await second.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("17", await second.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        await context.CloseAsync();
    }

    /// <summary>
    /// Both tabs press the coin button at one instant of the machine's clock, round after round: the two
    /// saves run at the same moment in two processes, which a storage read and written back in one step of
    /// script does not keep apart.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public async Task Tabs_saving_coins_in_the_same_instant_keep_every_coin(int tabs)
    {
        const int Rounds = 10;
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(scenesFolder: scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var first = await context.NewPageAsync();
        var log = new PageLog(first);
        await OpenLevel(first, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:10" });
        var pages = new List<IPage> { first };
        while (pages.Count < tabs)
        {
            var other = await context.NewPageAsync();
            await OpenLevel(other, rig, null);
            pages.Add(other);
        }
        var second = pages[1];

        const string Press = """
            ([name, at]) => {
              const it = window.playcare.items().find((i) => i.asset === name);
              const x = it.g[0] + (it.g[2] + it.g[4]) / 2;
              const y = it.g[1] + (it.g[3] + it.g[5]) / 2;
              const frame = window.playcare.advance(0);
              while (performance.timeOrigin + performance.now() < at) {
                // both tabs wait for the same instant
              }
              window.playcare.play([frame + 1, 0, x, y, frame + 3, 2, x, y]);
              return window.playcare.advance(2);
            }
            """;
        for (var round = 0; round < Rounds; round++)
        {
            var at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 150;
            await Task.WhenAll(pages.Select(p => p.EvaluateAsync<long>(Press, new object[] { CoinScenes.CoinButton, at })));
        }
        var all = $"i:{10 + (tabs * Rounds)}";
        Assert.Equal(all, await StoredOnce(first, "TotalCoins", all));
        await second.ReloadAsync();
        await second.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal($"{10 + (tabs * Rounds)}", await second.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>
    /// A tab closed in the frames right after a coin, before anything else happens: the next tab finds it.
    /// </summary>
    [Fact]
    public async Task A_tab_closed_right_after_a_coin_keeps_it()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        for (var coins = 1; coins <= 3; coins++)
        {
            var page = await context.NewPageAsync();
            await OpenLevel(page, rig, null);
            Assert.Equal(coins == 1 ? "" : $"{coins - 1}", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
            await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
            await page.CloseAsync();
        }
        var last = await context.NewPageAsync();
        await OpenLevel(last, rig, null);
        Assert.Equal("3", await last.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        await context.CloseAsync();
    }

    /// <summary>
    /// A tab ended while its coin is on the way to the disk: the write's transaction held open, so that the
    /// tab's end cuts it off ("held"), or done but not yet heard of by the page ("late"). The next tab finds the
    /// coin once, and a reload after it does not count it again.
    /// </summary>
    [Theory]
    [InlineData("held")]
    [InlineData("late")]
    public async Task A_tab_ended_while_its_coin_goes_to_the_disk_leaves_it_to_the_next_tab_once(string disk)
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await context.AddInitScriptAsync(HeldDisk);
        var page = await context.NewPageAsync();
        await OpenLevel(page, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:5" });

        await page.EvaluateAsync("(d) => { window.disk = d; }", disk);
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        Assert.Equal("6", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal(1, await PendingJournals(page));
        if (disk == "late")
        {
            Assert.Equal("i:6", await StoredOnce(page, "TotalCoins", "i:6")); // on disk, the journal not yet emptied
        }
        await page.CloseAsync();

        var next = await context.NewPageAsync();
        await OpenLevel(next, rig, null);
        Assert.Equal("i:6", await StoredOnce(next, "TotalCoins", "i:6"));
        Assert.Equal(0, await PendingJournals(next));
        await next.ReloadAsync();
        await next.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        await next.EvaluateAsync("() => window.playcare.advance(60)");
        Assert.Equal("6", await next.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal("i:6", await Stored(next, "TotalCoins"));
        await context.CloseAsync();
    }

    /// <summary>
    /// A tab whose storage refuses its coin keeps it in its journal while it lives: a second tab opened then
    /// leaves the journal to it (it cannot tell it from a tab ended where the browser has no Web Locks or
    /// refuses them, and hands the coin on at once, which the first tab's own write then leaves out). Whether the first tab's
    /// storage works again or the tab is closed, the coin is stored once, and the second tab's next coin counts on from it.
    /// </summary>
    [Theory]
    [InlineData("work", "works again")]
    [InlineData("work", "closed")]
    [InlineData("missing", "works again")]
    [InlineData("missing", "closed")]
    [InlineData("refused", "closed")]
    public async Task A_journal_of_a_tab_still_open_is_left_to_it_and_its_coin_stored_once(string webLocks, string then)
    {
        var locks = webLocks == "work";
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await context.AddInitScriptAsync(HeldDisk);
        if (webLocks == "missing")
        {
            await context.AddInitScriptAsync("Object.defineProperty(Navigator.prototype, 'locks', { configurable: true, get: () => undefined });");
        }
        else if (webLocks == "refused") // as in a sandboxed frame
        {
            await context.AddInitScriptAsync("LockManager.prototype.request = () => Promise.reject(new DOMException('Locks are not allowed here.', 'SecurityError'));");
        }
        var first = await context.NewPageAsync();
        var log = new PageLog(first);
        await OpenLevel(first, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:5" });
        await first.EvaluateAsync("() => { window.disk = 'refused'; }");
        await ClickAsset(first, CoinScenes.CoinButton, testClock: true);
        Assert.Equal("6", await first.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));

        var second = await context.NewPageAsync();
        await OpenLevel(second, rig, null);
        Assert.Equal(locks ? "i:5" : "i:6", await Stored(second, "TotalCoins"));
        Assert.Equal(locks ? "5" : "6", await second.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));

        if (then == "closed")
        {
            await first.CloseAsync();
        }
        else
        {
            await first.EvaluateAsync("() => { window.disk = ''; }");
            await first.EvaluateAsync("() => window.playcare.advance(150)"); // the next try
            await first.WaitForFunctionAsync("() => !Object.keys(localStorage).some((k) => k.startsWith('playcare~pending:'))", null, new PageWaitForFunctionOptions { Timeout = Wait });
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
            await first.CloseAsync();
        }
        Assert.Equal("i:6", await StoredOnce(second, "TotalCoins", "i:6"));
        await ClickAsset(second, CoinScenes.CoinButton, testClock: true); // a coin reads the total afresh
        Assert.Equal("7", await second.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal("i:7", await StoredOnce(second, "TotalCoins", "i:7"));

        var third = await context.NewPageAsync();
        await OpenLevel(third, rig, null);
        Assert.Equal("7", await third.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal("i:7", await Stored(third, "TotalCoins"));
        // Without Web Locks a closed tab's journal stays, every change in it taken.
        Assert.Equal(!locks && then == "closed" ? 1 : 0, await PendingJournals(third));
        await context.CloseAsync();
    }

    /// <summary>
    /// Journals as ended tabs left them: one that is not readable is told by name once and left as it is;
    /// of another, a change the database took before is left out and a change the rules refuse is told.
    /// </summary>
    [Fact]
    public async Task A_journal_left_by_an_ended_tab_is_taken_change_by_change_and_an_unreadable_one_kept()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 } });
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await OpenLevel(page, rig, new Dictionary<string, string> { ["TotalCoins"] = "i:5" });
        await page.EvaluateAsync("""
            async () => {
              localStorage.setItem('playcare~pending:0', '{ cut');
              localStorage.setItem('playcare~pending:3', JSON.stringify({ seq: 4, ops: ['TotalCoins', 'add', '2', 'TotalCoins', 'add', 'NaN', 'bgsound', 'set', 'i:1', 'TotalCoins', 'add', '3'] }));
              const db = await new Promise((ok, no) => { const o = indexedDB.open('playcare'); o.onsuccess = () => ok(o.result); o.onerror = () => no(o.error); });
              await new Promise((ok, no) => { const tx = db.transaction('values', 'readwrite'); tx.objectStore('values').put({ v: null, n: 0, seq: 4 }, ['journal', 'playcare~pending:3']); tx.oncomplete = ok; tx.onabort = () => no(tx.error); });
              db.close();
            }
            """);
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("i:8", await Stored(page, "TotalCoins")); // 5, the 2 taken before, the 3
        Assert.Equal("i:1", await Stored(page, "bgsound"));
        Assert.Equal("8", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.True(log.Lines.Count(l => l.Contains("\"playcare~pending:0\" is not readable", StringComparison.Ordinal)) == 1, log.ToString());
        Assert.True(log.Lines.Count(l => l.Contains("\"NaN\" is not an integer", StringComparison.Ordinal) && l.Contains("playcare~pending:3", StringComparison.Ordinal)) == 1, log.ToString());
        Assert.Equal("{ cut", await page.EvaluateAsync<string>("() => localStorage.getItem('playcare~pending:0')"));
        Assert.Null(await page.EvaluateAsync<string?>("() => localStorage.getItem('playcare~pending:3')"));

        await page.EvaluateAsync("() => window.playcare.advance(60)");
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        Assert.Equal("i:9", await StoredOnce(page, "TotalCoins", "i:9"));
        Assert.Equal("{ cut", await page.EvaluateAsync<string>("() => localStorage.getItem('playcare~pending:0')"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>
    /// The first visit after the store moved to IndexedDB takes over what local storage holds, an earlier
    /// version's journal applied on top (a difference in it that is not an integer refused with one line);
    /// the coin total below 0 counts from 0; and local storage is left alone from then on.
    /// </summary>
    [Fact]
    public async Task The_first_visit_takes_over_the_values_in_local_storage_once_and_a_total_below_zero_counts_from_zero()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 } });
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await page.GotoAsync(new Uri(rig.PageAddress, "settings.json").ToString()); // the site, without the game
        await page.EvaluateAsync("""
            () => {
              localStorage.setItem('playcare:TotalCoins', 'i:-50');
              localStorage.setItem('playcare:levelSelected', 's:level2');
              localStorage.setItem('playcare:CurrentKitty', 'x:?');
              localStorage.setItem('playcare~journal:a', JSON.stringify(['TotalCoins', 'add', '3', 'bgsound', 'set', 'i:1', 'TotalCoins', 'add', 'NaN']));
              localStorage.setItem('playcare~journal:b', '{ cut');
            }
            """);
        await OpenLevel(page, rig, null);
        Assert.Equal("i:-47", await Stored(page, "TotalCoins"));
        Assert.Equal("i:1", await Stored(page, "bgsound"));
        Assert.Equal("s:level2", await Stored(page, "levelSelected"));
        Assert.Equal("x:?", await Stored(page, "CurrentKitty"));
        Assert.True(log.Lines.Count(l => l.Contains("\"NaN\" is not an integer", StringComparison.Ordinal)) == 1, log.ToString());
        Assert.True(log.Lines.Count(l => l.Contains("\"playcare~journal:b\" is not readable", StringComparison.Ordinal)) == 1, log.ToString());

        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        Assert.Equal("i:2", await StoredOnce(page, "TotalCoins", "i:2"));
        await page.EvaluateAsync("() => localStorage.setItem('playcare:TotalCoins', 'i:999')");
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("2", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>
    /// A disk that takes half a second to keep a coin: the game holds its frames and the screen its drawing
    /// until the coin is kept, so that what the screen shows is saved.
    /// </summary>
    [Fact]
    public async Task A_coin_is_shown_only_once_it_is_kept()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var (context, page) = await OnSlowDisk();
        await page.GotoAsync(new Uri(rig.PageAddress, "?seed=1&scene=level1").ToString());
        await UntilScene(page, "level1", 60);
        await page.EvaluateAsync("() => { window.slowDisk = 500; }");
        await ClickAsset(page, CoinScenes.CoinButton);
        await page.WaitForFunctionAsync("() => window.playcare.probe('TotalCoins') === '1'", null, new PageWaitForFunctionOptions { Timeout = Wait, PollingInterval = 1 });
        const string Seen = "() => [window.playcare.frame, window.playcare.pictures.painted]";
        var held = await page.EvaluateAsync<long[]>(Seen);
        await page.WaitForTimeoutAsync(250);
        Assert.Equal(held, await page.EvaluateAsync<long[]>(Seen)); // neither a frame of the game nor a drawing
        await page.WaitForFunctionAsync("(p) => window.playcare.pictures.painted > p", held[1], new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("i:1", await Stored(page, "TotalCoins"));
        Assert.True((await page.EvaluateAsync<long[]>(Seen))[0] > held[0]);
        await context.CloseAsync();
    }

    /// <summary>
    /// The same slow disk on the test clock: a test's frame drawn at once (its paint) waits for the coin's
    /// write as an animation frame does, so a test never sees a coin on the screen that is not kept.
    /// </summary>
    [Fact]
    public async Task A_coin_drawn_at_once_on_the_test_clock_waits_until_it_is_kept()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var (context, page) = await OnSlowDisk();
        await OpenLevel(page, rig, null);
        await page.EvaluateAsync("() => window.playcare.paint()");
        await page.EvaluateAsync("() => { window.slowDisk = 500; }");
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        Assert.Equal("1", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        // The canvas's drawings by the time the write is half done, and once the paint is done.
        var drawn = await page.EvaluateAsync<long[]>("""
            async () => {
              const p = window.playcare;
              const painted = p.pictures.painted;
              let midway = -1;
              setTimeout(() => { midway = p.pictures.painted; }, 250);
              await p.paint();
              return [midway - painted, p.pictures.painted - painted];
            }
            """);
        Assert.Equal(0, drawn[0]);
        Assert.True(drawn[1] > 0);
        Assert.Equal("i:1", await Stored(page, "TotalCoins"));
        await context.CloseAsync();
    }

    /// <summary>A browser that refuses IndexedDB (some private modes): the values go to local storage, with one line and no notice.</summary>
    [Fact]
    public async Task Without_indexed_db_the_values_are_kept_in_local_storage()
    {
        using var scenes = CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await context.AddInitScriptAsync("IDBFactory.prototype.open = () => { throw new DOMException('IndexedDB is not allowed here.', 'InvalidStateError'); };");
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await page.GotoAsync(new Uri(rig.PageAddress, "settings.json").ToString());
        await page.EvaluateAsync("() => localStorage.setItem('playcare:TotalCoins', 'i:10')");
        await OpenLevel(page, rig, null);
        await ClickAsset(page, CoinScenes.CoinButton, testClock: true);
        await page.WaitForFunctionAsync("() => localStorage.getItem('playcare:TotalCoins') === 'i:11'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("11", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.True(log.Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("keeps no IndexedDB", StringComparison.Ordinal)) == 2, log.ToString()); // a line a visit
        Assert.True(await page.IsHiddenAsync("#store-notice"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    [Fact]
    public async Task A_tab_in_the_background_holds_the_game_still_and_resumes_without_a_jump()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        // Visibility as the test says; while "frozen" no animation frame runs, as a browser does for a tab out of view.
        await context.AddInitScriptAsync("""
            window.away = false;
            window.frozen = false;
            Object.defineProperty(Document.prototype, 'hidden', { configurable: true, get() { return window.away; } });
            Object.defineProperty(Document.prototype, 'visibilityState', { configurable: true, get() { return window.away ? 'hidden' : 'visible'; } });
            const raf = window.requestAnimationFrame.bind(window);
            const held = [];
            window.requestAnimationFrame = (f) => (window.frozen ? held.push(f) : raf(f));
            window.thaw = () => { window.frozen = false; held.splice(0).forEach((f) => raf(f)); };
            window.nextFrame = () => new Promise((r) => raf(() => r()));
            """);
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene", 30);
        await ClickAsset(page, "soundOnPic"); // the music switch: turned off, then on, and the press starts the sound
        await ClickAsset(page, "soundOffPic");
        await page.WaitForFunctionAsync("() => window.playcare.audio.state === 'running'", null, new PageWaitForFunctionOptions { Timeout = Wait });

        await page.EvaluateAsync("async () => { window.away = true; document.dispatchEvent(new Event('visibilitychange')); await window.nextFrame(); await window.nextFrame(); }");
        var held = await Clock(page);
        await page.WaitForTimeoutAsync(400); // frames go on drawing; the game holds still
        Assert.Equal(held, await Clock(page));
        Assert.Equal("suspended", await page.EvaluateAsync<string>("() => window.playcare.audio.state"));
        await page.EvaluateAsync("() => { window.frozen = true; }");
        await page.WaitForTimeoutAsync(600);

        // Back in view: the first frame is one frame long, not the time the tab was away.
        var back = await page.EvaluateAsync<double[]>("""
            async () => {
              window.away = false;
              document.dispatchEvent(new Event('visibilitychange'));
              window.thaw();
              await window.nextFrame();
              return [Number(window.playcare.probe('frame')), Number(window.playcare.probe('time'))];
            }
            """);
        Assert.Equal(held.Frame + 1, (long)back[0]);
        Assert.InRange(back[1] - held.Time, 0.001, 0.05);
        await page.WaitForFunctionAsync("() => window.playcare.audio.state === 'running'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        await context.CloseAsync();
    }

    [Fact]
    public async Task A_lost_drawing_surface_is_logged_and_drawn_again_once_it_is_back()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene", 80);
        var centre = new System.Numerics.Vector2(960, 540);
        var drawn = await PixelAt(page, centre);

        // A lost 2D surface comes back blank and with its drawing state reset, as a fresh one.
        await page.EvaluateAsync("""
            () => {
              const canvas = document.getElementById('screen');
              canvas.dispatchEvent(new Event('contextlost'));
              canvas.getContext('2d').reset();
              canvas.dispatchEvent(new Event('contextrestored'));
            }
            """);
        var frame = await page.EvaluateAsync<long>("() => window.playcare.frame");
        await page.WaitForFunctionAsync($"() => window.playcare.frame > {frame + 10}", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.True(Near(drawn, await PixelAt(page, centre)), "the game is drawn again where it was");
        Assert.Contains(log.Lines, l => l.Contains("drawing surface was lost", StringComparison.Ordinal));
        Assert.True(await page.IsHiddenAsync("#notice"));
        await context.CloseAsync();
    }

    /// <summary>A scene file that is not JSON, and one with a field of the wrong type: the line names file, object, component and field.</summary>
    [Theory]
    [InlineData("""{ "name": "Broken", "objects": [ { "name": "Main Camera", "pos": [0, 0, """, "Broken.scene.json: not valid JSON")]
    [InlineData("""{ "name": "Broken", "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera", "IsMain": "yes" } ] } ] }""", "Broken.scene.json: /Main Camera: Camera.IsMain")]
    public async Task A_damaged_scene_file_or_stored_value_is_logged_by_name_and_the_game_goes_on(string sceneText, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("playcare-broken-").FullName;
        try
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "scenes.json"), """{ "scenes": [ { "name": "Broken", "file": "Broken.scene.json" } ] }""");
            await File.WriteAllTextAsync(Path.Combine(folder, "Broken.scene.json"), sceneText);
            await using var rig = await StartAsync(scenesFolder: folder);
            var context = await browser.Browser.NewContextAsync();
            var page = await context.NewPageAsync();
            var log = new PageLog(page);
            await page.GotoAsync(rig.PageAddress.ToString());
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 10", null, new PageWaitForFunctionOptions { Timeout = Wait });
            await PageStorage.Put(page, new Dictionary<string, string> { ["TotalCoins"] = "i:12x" });
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 10", null, new PageWaitForFunctionOptions { Timeout = Wait });

            Assert.True(log.Lines.Count(l => l.Contains(expected, StringComparison.Ordinal)) >= 1, log.ToString());
            Assert.True(log.Lines.Count(l => l.Contains("Store entry \"TotalCoins\"", StringComparison.Ordinal)) == 1, log.ToString());
            Assert.Equal("0", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')")); // read as the default
            Assert.Equal("i:12x", await Stored(page, "TotalCoins")); // and kept as it was
            Assert.Equal("Broken", await page.EvaluateAsync<string>("() => window.playcare.scene"));
            Assert.True(await page.IsHiddenAsync("#notice"));
            await context.CloseAsync();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A scene file cut in half and opened; a scene file the server does not have, asked for by the character
    /// menu, or pressed on the level menu (which then goes on to the character menu, as for any level); a
    /// stored level naming no scene, asked for by the character menu. Each ends on the card, whose home button
    /// leads to the title; the title itself starts with the file missing.
    /// </summary>
    [Theory]
    [InlineData("cut", 1280, 720)]
    [InlineData("missing", 844, 390)]
    [InlineData("pressed", 1280, 720)]
    [InlineData("stale", 844, 390)]
    public async Task A_scene_that_cannot_be_opened_shows_a_card_whose_home_button_leads_to_the_title(string fault, int width, int height)
    {
        using var scenes = CoinScenes.Make();
        if (fault == "cut")
        {
            await CutInHalf(Path.Combine(scenes.Folder, "Scenes", "Checkup", "level1.scene.json"));
        }
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        // No worker: the page's own requests are the ones the test answers.
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, ServiceWorkers = ServiceWorkerPolicy.Block });
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        if (fault is "missing" or "pressed")
        {
            await page.RouteAsync("**/scenes/Scenes/Cavity/level2.scene.json", r => r.FulfillAsync(new RouteFulfillOptions { Status = 404, Body = "File not found" }));
        }
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene", 10);
        Assert.True(await page.IsHiddenAsync("#notice"), log.ToString());
        string cause;
        if (fault == "cut")
        {
            await page.GotoAsync(new Uri(rig.PageAddress, "?scene=level1").ToString());
            cause = "level1.scene.json: not valid JSON";
        }
        else
        {
            var level = fault == "stale" ? "nowhere" : "level2";
            if (fault == "pressed")
            {
                await page.GotoAsync(new Uri(rig.PageAddress, "?scene=Selection2").ToString());
                await UntilScene(page, "Selection2", 90);
                await UntilObject(page, "/Canvas/LevelList/Content/level2", o => !o.Moving, "the level card to stand still");
                var (lx, ly) = await ClientPoint(page, await PointOf(page, "/Canvas/LevelList/Content/level2"));
                await page.Mouse.ClickAsync(lx, ly);
                await page.WaitForFunctionAsync("() => window.playcare.scene === 'Selection1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
                Assert.Equal("s:level2", await Stored(page, "levelSelected"));
                var at = await page.EvaluateAsync<long>("() => window.playcare.frame");
                await page.WaitForFunctionAsync($"() => window.playcare.frame > {at + 90}", null, new PageWaitForFunctionOptions { Timeout = Wait }); // the cards come in
            }
            else
            {
                await PageStorage.Put(page, new Dictionary<string, string> { ["levelSelected"] = "s:" + level });
                await page.GotoAsync(new Uri(rig.PageAddress, "?scene=Selection1").ToString());
            }
            await UntilScene(page, "Selection1", 90); // the cards have come in
            await UntilObject(page, "/Canvas/CharacterList/Content/0", o => !o.Moving, "the first card to stand still");
            var (x, y) = await ClientPoint(page, await PointOf(page, "/Canvas/CharacterList/Content/0"));
            await page.Mouse.ClickAsync(x, y);
            // A file the site lost keeps its scene on the list, which is then not built; an unknown name is refused.
            cause = fault == "stale" ? $"Scene \"{level}\" cannot be loaded: it is not in the scene list" : $"Scene \"{level}\" was not built";
        }
        await page.WaitForFunctionAsync("() => window.playcare.broken", null, new PageWaitForFunctionOptions { Timeout = Wait });
        await page.WaitForTimeoutAsync(300); // the card's pictures in
        await Screenshot(page, nameof(InPageFaultTests), $"card-{fault}-{width}x{height}");
        Assert.True(await page.IsVisibleAsync("#broken-card .card-home"));
        Assert.Equal("This game could not be opened", await page.InnerTextAsync("#broken-card p"));
        Assert.True(log.Lines.Count(l => l.Contains(cause, StringComparison.Ordinal)) == 1, log.ToString());

        await page.ClickAsync("#broken-card .card-home");
        await UntilScene(page, "MainScene", 10);
        Assert.False(await page.EvaluateAsync<bool>("() => window.playcare.broken"));
        Assert.True(await page.IsHiddenAsync("#notice"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>
    /// Where the way home cannot help: the title's file cut in half, a part the title includes, the list of
    /// files or the scene list missing from the site. The card says the game could not be opened and its
    /// button reloads (a home button would only bring the card back); without the ads settings the game plays
    /// with ads on defaults.
    /// </summary>
    [Theory]
    [InlineData("title cut", 1280, 720)]
    [InlineData("**/scenes/Menus/parts/grown-up-check.part.json", 844, 390)]
    [InlineData("**/scenes/files.json", 1280, 720)]
    [InlineData("**/scenes/scenes.json", 844, 390)]
    [InlineData("**/settings.json", 1280, 720)]
    public async Task A_title_or_start_file_that_cannot_be_had_offers_a_reload_and_no_loop(string fault, int width, int height)
    {
        using var scenes = CoinScenes.Make();
        if (fault == "title cut")
        {
            await CutInHalf(Path.Combine(scenes.Folder, "Menus", "MainScene.scene.json"));
        }
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height }, ServiceWorkers = ServiceWorkerPolicy.Block });
        var page = await context.NewPageAsync();
        var log = new PageLog(page);
        if (fault.StartsWith("**", StringComparison.Ordinal))
        {
            await page.RouteAsync(fault, r => r.FulfillAsync(new RouteFulfillOptions { Status = 404, Body = "File not found" }));
        }
        await page.GotoAsync(rig.PageAddress.ToString());
        if (fault.EndsWith("settings.json", StringComparison.Ordinal) && !fault.Contains("scenes", StringComparison.Ordinal))
        {
            await UntilScene(page, "MainScene", 10);
            Assert.False(await page.EvaluateAsync<bool>("() => window.playcare.broken"));
            Assert.True(await page.IsHiddenAsync("#notice"));
            Assert.Contains(log.Lines, l => l.Contains("ads run on defaults", StringComparison.Ordinal));
            await context.CloseAsync();
            return;
        }
        const string CardUp = "() => { const c = document.getElementById('broken-card'); return c && !c.hidden; }";
        await page.WaitForFunctionAsync(CardUp, null, new PageWaitForFunctionOptions { Timeout = Wait });
        await page.WaitForTimeoutAsync(300); // the card's pictures in
        await Screenshot(page, nameof(InPageFaultTests), $"lost-{fault.Split('/')[^1].Replace(' ', '-')}-{width}x{height}");
        Assert.Equal("The game could not be opened", await page.InnerTextAsync("#broken-card p"));
        Assert.Equal("Try again", await page.GetAttributeAsync("#broken-card .card-home", "aria-label"));
        Assert.True(await page.IsHiddenAsync("#notice"));
        if (fault.Contains(".json", StringComparison.Ordinal) && !fault.Contains("part", StringComparison.Ordinal))
        {
            Assert.StartsWith("The game cannot start: ", await page.InnerTextAsync("#broken-card .card-cause"), StringComparison.Ordinal);
        }

        // The button reloads: the same fault brings the same card, with nothing else on the way.
        await page.EvaluateAsync("() => { window.beforeReload = true; }");
        await page.ClickAsync("#broken-card .card-home");
        await page.WaitForFunctionAsync("() => !window.beforeReload", null, new PageWaitForFunctionOptions { Timeout = Wait });
        await page.WaitForFunctionAsync(CardUp, null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Equal("The game could not be opened", await page.InnerTextAsync("#broken-card p"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("pageerror", StringComparison.Ordinal));
        await context.CloseAsync();
    }

    /// <summary>A scene file as a transfer cut off half way leaves it.</summary>
    private static async Task CutInHalf(string file)
    {
        var text = await File.ReadAllTextAsync(file);
        await File.WriteAllTextAsync(file, text[..(text.Length / 2)]);
    }

    private static async Task UntilScene(IPage page, string scene, int frames) =>
        await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.scene === '{scene}' && window.playcare.frame > {frames}", null, new PageWaitForFunctionOptions { Timeout = Wait });

    /// <summary>The coin scene on the test clock, after <paramref name="before"/> has been stored and the page has reloaded.</summary>
    private static async Task OpenLevel(IPage page, PlayerRig rig, IReadOnlyDictionary<string, string>? before)
    {
        var address = new Uri(rig.PageAddress, "?clock=test&seed=1&scene=level1").ToString();
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        if (before is not null)
        {
            await PageStorage.Put(page, before);
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1'", null, new PageWaitForFunctionOptions { Timeout = Wait });
        }
        await page.EvaluateAsync("() => window.playcare.advance(60)");
    }

    /// <summary>Presses the middle of the drawn item with the asset; on the test clock a frame runs after the press and after the release.</summary>
    private static async Task ClickAsset(IPage page, string asset, bool testClock = false)
    {
        await page.WaitForFunctionAsync("(name) => window.playcare.items().some(i => i.asset === name)", asset, new PageWaitForFunctionOptions { Timeout = Wait });
        var p = await page.EvaluateAsync<float[]>(
            "(name) => { const it = window.playcare.items().find(i => i.asset === name); const p = window.playcare.toClient(it.g[0] + (it.g[2] + it.g[4]) / 2, it.g[1] + (it.g[3] + it.g[5]) / 2); return [p.x, p.y]; }", asset);
        await page.Mouse.MoveAsync(p[0], p[1]);
        await page.Mouse.DownAsync();
        if (testClock)
        {
            await page.EvaluateAsync("() => window.playcare.advance(2)");
        }
        await page.Mouse.UpAsync();
        if (testClock)
        {
            await page.EvaluateAsync("() => window.playcare.advance(2)");
        }
    }

    /// <summary>A page whose IndexedDB transactions each complete "window.slowDisk" milliseconds late, as on a slow disk.</summary>
    private async Task<(IBrowserContext Context, IPage Page)> OnSlowDisk()
    {
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        await context.AddInitScriptAsync(SlowDisk);
        return (context, await context.NewPageAsync());
    }

    /// <summary>
    /// A page whose IndexedDB writes go as "window.disk" says: "held", each write's transaction kept open (it
    /// never completes, and the tab's end cuts it off); "late", each completes but the page hears so a minute
    /// later; "refused", every write refused as by a full disk; anything else, as usual.
    /// </summary>
    private const string HeldDisk = """
        const put = IDBObjectStore.prototype.put;
        IDBObjectStore.prototype.put = function (...args) {
          if (window.disk === 'refused') {
            throw new DOMException('The quota has been exceeded.', 'QuotaExceededError');
          }
          const done = put.apply(this, args);
          const store = this;
          const spin = () => { if (window.disk === 'held') { store.get('').onsuccess = spin; } };
          spin();
          return done;
        };
        const complete = Object.getOwnPropertyDescriptor(IDBTransaction.prototype, 'oncomplete');
        Object.defineProperty(IDBTransaction.prototype, 'oncomplete', {
          configurable: true,
          get() { return complete.get.call(this); },
          set(f) { complete.set.call(this, this.mode === 'readwrite' && window.disk === 'late' ? (e) => setTimeout(() => f.call(this, e), 60000) : f); },
        });
        """;

    /// <summary>How many journals of changes on their way to the disk the page's local storage holds.</summary>
    private static Task<int> PendingJournals(IPage page) =>
        page.EvaluateAsync<int>("() => Object.keys(localStorage).filter((k) => k.startsWith('playcare~pending:')).length");

    private const string SlowDisk = """
        const complete = Object.getOwnPropertyDescriptor(IDBTransaction.prototype, 'oncomplete');
        Object.defineProperty(IDBTransaction.prototype, 'oncomplete', {
          configurable: true,
          get() { return complete.get.call(this); },
          set(f) { complete.set.call(this, (e) => setTimeout(() => f.call(this, e), window.slowDisk ?? 0)); },
        });
        """;

    private static Task<string?> Stored(IPage page, string key) => PageStorage.Stored(page, key);

    private static Task<string?> StoredOnce(IPage page, string key, string expected) => PageStorage.StoredOnce(page, key, expected);

    private static async Task<(long Frame, double Time)> Clock(IPage page)
    {
        var c = await page.EvaluateAsync<string[]>("() => [window.playcare.probe('frame'), window.playcare.probe('time')]");
        return (long.Parse(c[0], CultureInfo.InvariantCulture), double.Parse(c[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The page's console lines ("error: ...", "warning: ...") and uncaught errors ("pageerror: ..."), as they come.</summary>
    private sealed class PageLog
    {
        private readonly List<string> lines = [];

        public PageLog(IPage page)
        {
            page.Console += (_, m) => Add($"{m.Type}: {m.Text}");
            page.PageError += (_, e) => Add($"pageerror: {e}");
        }

        public string[] Lines
        {
            get
            {
                lock (lines)
                {
                    return [.. lines];
                }
            }
        }

        public override string ToString() => string.Join("\n", Lines);

        private void Add(string line)
        {
            lock (lines)
            {
                lines.Add(line);
            }
        }
    }

    /// <summary>
    /// The shipped scenes with one change for these tests: the check-up scene's photo button earns a coin
    /// (through the scene controller's own coin reward) instead of taking a photo.
    /// </summary>
    internal sealed class CoinScenes : IDisposable
    {
        public const string CoinButton = "photoPic";
        public const string MusicButton = "soundOnPic";

        private CoinScenes(string folder) => Folder = folder;

        public string Folder { get; }

        public static CoinScenes Make()
        {
            var source = Path.Combine(AppContext.BaseDirectory, "Scenes");
            var folder = Directory.CreateTempSubdirectory("playcare-coins-").FullName;
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(folder, Path.GetRelativePath(source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            var level = Path.Combine(folder, "Scenes", "Checkup", "level1.scene.json");
            var text = File.ReadAllText(level);
            const string Photo = "\"/Canvas/photoBtn:Button.Click\": [{\"target\": \"/Controller\", \"method\": \"CaptureScreenShot\"}]";
            const string Coin = "\"/Canvas/photoBtn:Button.Click\": [{\"target\": \"/Controller\", \"method\": \"UpdateCoins\", \"arg\": 1}]";
            Assert.Contains(Photo, text, StringComparison.Ordinal);
            File.WriteAllText(level, text.Replace(Photo, Coin, StringComparison.Ordinal));
            return new CoinScenes(folder);
        }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
