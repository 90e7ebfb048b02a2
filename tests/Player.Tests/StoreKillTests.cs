/*
 * Checks that a stored coin outlives an abrupt end of the browser. One profile folder is reused by
 * six launches in turn: each launch opens the page and reads the coin total left by the one
 * before. All but the last then press for one more coin, wait until it is shown, and signal the
 * process group after a set delay. The verdict on a delay therefore comes from the following
 * launch, and the launches must stay in order with each browser gone before the next starts.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Playwright;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// A coin the screen has shown is kept when the whole browser is ended a moment later (its process group
/// killed, as a phone's system ends a browser in the background, or stopped), and the browser opened again on
/// the same profile finds it.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class StoreKillTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Seconds between a coin being shown and the signal; zero sends it with no added wait.
    /// </summary>
    private static readonly double[] Delays = [0, 0.5, 1, 2, 4];

    [Theory]
    [InlineData("KILL")]
    [InlineData("TERM")]
    public async Task Every_coin_shown_survives_the_browser_ended_at_once_or_seconds_later(string signal)
    {
        using var scenes = InPageFaultTests.CoinScenes.Make();
        await using var rig = await StartAsync(NoFill(), scenes.Folder);
        var profile = Directory.CreateTempSubdirectory("playcare-profile-").FullName;
        using var playwright = await Playwright.CreateAsync();
        var kept = new List<string>();
        try
        {
            var coins = 0;
            double? previous = null;
            // The appended -1 marks a last launch that only reads, since the coin pressed before
            // the 4 s delay still needs checking.
            foreach (var delay in Delays.Append(-1))
            {
                var (browser, process) = await Launch(playwright, profile);
                var page = await Open(browser, rig);
                var found = await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')");
                // Null on the first launch, when no earlier coin exists to check.
                if (previous is { } d)
                {
                    kept.Add($"{d:0.0} s: {(found == coins.ToString(CultureInfo.InvariantCulture) ? "kept" : $"lost ({found} of {coins})")}");
                }
                if (delay >= 0)
                {
                    // Counts on from what was found, not from what was expected, so one lost coin
                    // does not make the later delays fail too. An empty probe counts as 0, making
                    // the first expected total 1.
                    coins = int.Parse(found.Length == 0 ? "0" : found, CultureInfo.InvariantCulture) + 1;
                    await Press(page, InPageFaultTests.CoinScenes.CoinButton);
                    // Shown: the store holds the coin and the canvas has been drawn since.
                    await page.WaitForFunctionAsync(
                        "(n) => { const p = window.playcare; if (p.probe('TotalCoins') !== n) { return false; } window.paintedAt ??= p.pictures.painted; return p.pictures.painted > window.paintedAt; }",
                        coins.ToString(CultureInfo.InvariantCulture),
                        new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds, PollingInterval = 1 });
                    await Task.Delay(TimeSpan.FromSeconds(delay));
                    previous = delay;
                }
                // Signalled while the page is still open and connected, so that disposing the
                // connection cannot come first. The reading launch has nothing to test and is
                // simply killed.
                End(process, delay >= 0 ? signal : "KILL");
                await DisposeQuietly(browser);
            }
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        // Asserted after the loop, so a failure lists the result of all five delays.
        Assert.True(kept.All(k => k.EndsWith("kept", StringComparison.Ordinal)), $"SIG{signal}, a coin shown and the browser ended so long after:\n{string.Join('\n', kept)}");
    }

    /// <summary>A headless chromium on the profile, in a process group of its own (the renderers and the storage service with it).</summary>
    private static async Task<(IBrowser Browser, Process Process)> Launch(IPlaywright playwright, string profile)
    {
        var portFile = Path.Combine(profile, "DevToolsActivePort");
        // A killed browser can leave this file behind in the profile, and the loop below would
        // then read the old port.
        File.Delete(portFile);
        // setsid makes the browser the leader of a new group, so its process id is also the group
        // id that End signals.
        var start = new ProcessStartInfo("setsid") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Chromium.Executable, "--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--mute-audio", "--no-first-run", "--remote-debugging-port=0", $"--user-data-dir={profile}", "about:blank" })
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow + Patience;
        // The file may exist before its first line, the port chosen by chromium for port 0, has
        // been written.
        while (!File.Exists(portFile) || File.ReadAllLines(portFile).Length < 1)
        {
            Assert.True(DateTime.UtcNow < until && !process.HasExited, "chromium did not start");
            await Task.Delay(50);
        }
        var port = File.ReadAllLines(portFile)[0];
        var browser = await playwright.Chromium.ConnectOverCDPAsync($"http://127.0.0.1:{port}");
        return (browser, process);
    }

    private static async Task<IPage> Open(IBrowser browser, PlayerRig rig)
    {
        // The default context is the one backed by the profile on disk; a new context would keep
        // nothing between launches.
        var context = browser.Contexts[0];
        var page = await context.NewPageAsync();
        await page.SetViewportSizeAsync(1280, 720);
        await page.GotoAsync(new Uri(rig.PageAddress, "?seed=1&scene=level1").ToString());
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') === 'level1' && window.playcare.frame > 60", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        return page;
    }

    private static async Task Press(IPage page, string asset)
    {
        // Takes the first item with this asset and clicks its centre: the origin plus half of both
        // axis vectors. Origin (2, 1) with axes (4, 0) and (0, 2) gives (4, 2), which toClient
        // turns into page coordinates.
        var p = await page.EvaluateAsync<float[]>(
            "(name) => { const it = window.playcare.items().find(i => i.asset === name); const p = window.playcare.toClient(it.g[0] + (it.g[2] + it.g[4]) / 2, it.g[1] + (it.g[3] + it.g[5]) / 2); return [p.x, p.y]; }", asset);
        await page.Mouse.ClickAsync(p[0], p[1]);
    }

    /// <summary>The signal to the browser's whole process group, and its end awaited.</summary>
    private static void End(Process browser, string signal)
    {
        // The minus before the id addresses the group, and "--" keeps kill from reading it as an
        // option.
        using (var kill = Process.Start("kill", ["-" + signal, "--", "-" + browser.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        Assert.True(browser.WaitForExit(TimeSpan.FromSeconds(30)), "the browser did not end");
        browser.Dispose();
    }

    /// <summary>
    /// The browser is already dead here, so a Playwright error from the broken connection is
    /// expected and dropped; other exceptions still surface.
    /// </summary>
    private static async Task DisposeQuietly(IBrowser browser)
    {
        try
        {
            await browser.DisposeAsync();
        }
        catch (PlaywrightException)
        {
        }
    }
}
