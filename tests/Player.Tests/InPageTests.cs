/*
 * Runs the game in a real browser through Playwright and judges it by what the page reports on
 * `window.playcare`, such as the scene, the frame count and the picture counts. Two tests take
 * their page from a `PlayerRig`; the third publishes a site to a temporary folder and serves it
 * with a separate Python process. Where a scene should play, each load or reload is followed by
 * `UntilScene`, because navigation finishes before the game is running. The browser comes from the
 * fixture, while each test opens and closes its own page or context.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The game running in the page itself: the engine on the page's runtime, fed to the same renderer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class InPageTests(BrowserFixture browser)
{
    /// <summary>
    /// Playwright takes timeouts as float milliseconds, so this is 40000. A wait that runs past it
    /// throws and fails the test.
    /// </summary>
    private static readonly float Wait = (float)TimeSpan.FromSeconds(40).TotalMilliseconds;

    /// <summary>
    /// The reload stays within one browser context, which keeps its storage, while everything the
    /// page held in memory is lost. A value read afterwards must therefore have been stored.
    /// </summary>
    [Fact]
    public async Task The_shipped_title_scene_runs_in_the_page_and_the_music_switch_and_coins_survive_a_reload()
    {
        await using var rig = await StartAsync();
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.PageAddress.ToString());
        await UntilScene(page, "MainScene");
        await Screenshot(page, nameof(InPageTests), "title");
        Assert.True(await page.EvaluateAsync<bool>("() => window.playcare.inPage"));
        Assert.True(await page.EvaluateAsync<int>("() => window.playcare.items().length") > 3);

        // Coins another tab stored, a damaged value, and the music switch turned off with a press on its button.
        await PageStorage.Put(page, new Dictionary<string, string> { ["TotalCoins"] = "i:37", ["CurrentKitty"] = "x:?" });
        // The item's `g` holds an offset in its first two numbers and two opposite corners in the
        // next four, so the centre is the offset plus the corners' midpoint: 100, 50, -20, -10,
        // 20, 10 gives (100, 50). `toClient` turns that into the page coordinates the mouse needs.
        var music = await page.EvaluateAsync<float[]>(
            "() => { const it = window.playcare.items().find(i => i.asset === 'soundOnPic'); const p = window.playcare.toClient(it.g[0] + (it.g[2] + it.g[4]) / 2, it.g[1] + (it.g[3] + it.g[5]) / 2); return [p.x, p.y]; }");
        await page.Mouse.ClickAsync(music[0], music[1]);
        // The press is handled asynchronously; reloading before the switch reads '1' could lose
        // it.
        await page.WaitForFunctionAsync("() => window.playcare.probe('bgsound') === '1'", null, new PageWaitForFunctionOptions { Timeout = Wait });

        await page.ReloadAsync();
        await UntilScene(page, "MainScene");
        Assert.Equal("1", await page.EvaluateAsync<string>("() => window.playcare.probe('bgsound')"));
        // The stored text was `i:37`; the game reads it back without its prefix.
        Assert.Equal("37", await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins')"));
        Assert.Equal("x:?", await PageStorage.Stored(page, "CurrentKitty")); // kept as it was
        await context.CloseAsync();
    }

    [Fact]
    public async Task A_scene_list_with_nothing_to_play_is_a_clear_message_and_no_loop()
    {
        var folder = Directory.CreateTempSubdirectory("playcare-empty-").FullName;
        await File.WriteAllTextAsync(Path.Combine(folder, "scenes.json"), """{ "scenes": [] }""");
        await using var rig = await StartAsync(scenesFolder: folder);
        var page = await browser.Browser.NewPageAsync();
        var errors = new List<string>();
        page.Console += (_, m) => errors.Add(m.Text);
        await page.GotoAsync(rig.PageAddress.ToString());
        // The card of a game that could not be opened, its cause in a small line, and a button to try again.
        await page.WaitForFunctionAsync("() => window.playcare.broken", null, new PageWaitForFunctionOptions { Timeout = Wait });
        Assert.Contains("Nothing to play", await page.InnerTextAsync("#broken-card .card-cause"));
        Assert.Equal("Try again", await page.GetAttributeAsync("#broken-card .card-home", "aria-label"));
        // Checked only after the card is up, since a page still loading would also report frame 0.
        Assert.Equal(0, await page.EvaluateAsync<int>("() => window.playcare.frame"));
        await page.CloseAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task A_published_site_plays_from_a_plain_static_server_and_every_scene_with_every_picture_once_that_server_has_stopped()
    {
        var site = Directory.CreateTempSubdirectory("playcare-site-").FullName;
        var output = new StringWriter();
        // Output and errors share one writer, so a failed publish shows all its text in the
        // assertion message.
        var code = PlayerCommands.Run(["publish", site], new PlayerSetup { ScenesFolder = App.AppInfo.ScenesFolder, Assemblies = [App.AppInfo.Assembly], Out = output, Error = output });
        Assert.True(code == PlayerCommands.Ok, output.ToString());
        foreach (var f in new[] { "index.html", "sw.js", "manifest.webmanifest", "bundle.json", "settings.json", "scenes/scenes.json", "scenes/files.json", "_framework/dotnet.js" })
        {
            Assert.True(File.Exists(Path.Combine(site, f)), $"the site has {f}");
        }

        var port = FreePort();
        using var server = Process.Start(new ProcessStartInfo("python3", ["-m", "http.server", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--directory", site])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        try
        {
            var page = await context.NewPageAsync();
            var address = $"http://127.0.0.1:{port}/";
            // The process starts before it listens, so early attempts are refused and tried again.
            await Until(async () => await TryGoto(page, address), "the static server to answer");
            await UntilScene(page, "MainScene");
            await page.WaitForFunctionAsync("async () => (await navigator.serviceWorker.ready).active !== null", null, new PageWaitForFunctionOptions { Timeout = Wait });
            // An active service worker is not enough: the server may stop only once the page
            // reports its files as kept, or the reload would have nothing to load from.
            await page.WaitForFunctionAsync("() => window.playcare.offline === 'kept'", null, new PageWaitForFunctionOptions { Timeout = Wait });

            server.Kill();
            await server.WaitForExitAsync();
            await page.ReloadAsync();
            await UntilScene(page, "MainScene");
            await Screenshot(page, nameof(InPageTests), "offline");

            // One visit to the title kept every scene, each of its pictures included: none is drawn as a stand-in shape.
            var scenes = SceneList.Load(Path.Combine(site, "scenes")).Entries.Select(e => e.Name).ToList();
            // Guards the loop below, which would pass without checking anything on an empty list.
            Assert.True(scenes.Count > 10, $"the site lists {scenes.Count} scenes");
            // Problems are gathered, not asserted one at a time, so a single run names each
            // failing scene.
            var stand = new List<string>();
            foreach (var scene in scenes)
            {
                await page.GotoAsync($"{address}?scene={scene}");
                await UntilScene(page, scene);
                // Nothing pending is also true before the first picture is requested, hence the
                // second condition.
                await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0 && window.playcare.pictures.loaded > 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
                var frame = await page.EvaluateAsync<long>("() => window.playcare.frame");
                // Lets fresh frames be drawn with the loaded pictures before the report is read:
                // from frame 50, it waits for 53.
                await page.WaitForFunctionAsync($"() => window.playcare.frame > {frame + 2}", null, new PageWaitForFunctionOptions { Timeout = Wait });
                var report = await page.EvaluateAsync<JsonElement>("() => window.playcare.pictures");
                if (report.GetProperty("fallbacks").GetInt32() != 0 || report.GetProperty("failed").GetInt32() != 0)
                {
                    stand.Add($"{scene}: {report}");
                }
                // The drawing worker's scripts are kept too: offline, the canvas is not drawn on the page instead.
                if (!report.GetProperty("remote").GetBoolean())
                {
                    stand.Add($"{scene}: drawn on the page, with no drawing worker");
                }
            }
            Assert.True(stand.Count == 0, string.Join("\n", stand));
        }
        finally
        {
            // The server is still running here only if the test failed before stopping it.
            if (!server.HasExited)
            {
                server.Kill();
            }
            await context.CloseAsync();
            Directory.Delete(site, recursive: true);
        }
    }

    /// <summary>
    /// `window.playcare` is tested first because it is undefined until the page's script sets it.
    /// More than 10 frames shows that the scene is advancing, not merely named.
    /// </summary>
    private static async Task UntilScene(IPage page, string scene) =>
        await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.scene === '{scene}' && window.playcare.frame > 10", null, new PageWaitForFunctionOptions { Timeout = Wait });

    /// <summary>
    /// Turns a refused connection into false, so that `Until` can poll with it.
    /// </summary>
    private static async Task<bool> TryGoto(IPage page, string address)
    {
        try
        {
            await page.GotoAsync(address);
            return true;
        }
        catch (PlaywrightException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, known only after `Start`. Disposing the
        // listener on return releases it for the server to bind.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
