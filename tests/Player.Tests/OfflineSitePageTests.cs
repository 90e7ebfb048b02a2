using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The service worker of a published site on a plain static server, as the server sees it: a first visit asks
/// for each file once, a new build only for the files that changed (even when the deploy left its worker
/// script an older date than the one before), and an install that could not have every file keeps the others,
/// says so once, and keeps the rest at a later visit. And the loop of a person editing a scene: <c>play</c>
/// restarted over a rebuilt scene folder plays the new build at the page's next load, and then offline.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class OfflineSitePageTests(BrowserFixture browser) : IDisposable
{
    private static readonly float Wait = (float)Patience.TotalMilliseconds;

    private readonly string root = Directory.CreateTempSubdirectory("playcare-offline-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Scenes => Path.Combine(root, "scenes");

    private string Site => Path.Combine(root, "site");

    [Fact]
    public async Task A_first_visit_fetches_each_file_once_and_a_new_build_only_what_changed_though_its_worker_is_dated_older()
    {
        TestScenes.Copy(AppInfo.ScenesFolder, Scenes);
        Publish();
        using var host = new StaticHost(Site);
        // A phone held sideways: the offline copy plays there as in a window.
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            DeviceScaleFactor = 3,
            HasTouch = true,
            IsMobile = true,
        });
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(host.Address.ToString());
            await UntilKept(page);
            // The worker's script is read once to learn its build and once by the browser to run it; every
            // other file comes once, the worker taking what the page has just fetched from the browser's cache.
            var twice = host.Requests.Where(r => r.Status == 200 && r.Path != "sw.js").GroupBy(r => r.Path).Where(g => g.Count() > 1).Select(g => $"{g.Key} x{g.Count()}").ToList();
            Assert.True(twice.Count == 0, "fetched more than once at a first visit: " + string.Join(", ", twice));
            var build = await Builds(page);

            // A new build with one scene file changed, deployed with every file dated long ago.
            var changed = SceneList.Load(Scenes).Entries[1].File;
            await File.AppendAllTextAsync(Path.Combine(Scenes, changed), "\n");
            Publish();
            var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            foreach (var f in Directory.GetFiles(Site, "*", SearchOption.AllDirectories))
            {
                File.SetLastWriteTimeUtc(f, longAgo);
            }
            host.Clear();
            // The next load plays the new build, under the new build's worker; its cache takes the old one's
            // place (the old is dropped as the new worker takes charge, which may end a moment after the load).
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
            await Until(async () => await Builds(page) is [var now] && now != build[0], "the new build's cache to take the old one's place");
            var kept = (await Builds(page))[0];
            Assert.EndsWith("?build=" + kept["playcare-".Length..], await page.EvaluateAsync<string>("() => navigator.serviceWorker.controller?.scriptURL ?? ''"), StringComparison.Ordinal);
            await UntilKept(page);
            var fetched = host.Requests.Where(r => r.Status == 200).Select(r => r.Path).Distinct().Order(StringComparer.Ordinal).ToList();
            Assert.Equal(new[] { "bundle.json", "scenes/" + changed, "sw.js" }.Order(StringComparer.Ordinal), fetched);

            // And the new build plays with no network.
            host.Stop();
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.scene === 'MainScene' && window.playcare.frame > 10", null, new PageWaitForFunctionOptions { Timeout = Wait });
            await Screenshot(page, nameof(OfflineSitePageTests), "offline-phone");
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    [Fact]
    public async Task After_play_restarts_over_a_changed_scene_the_next_load_plays_the_change_and_then_plays_it_offline()
    {
        static string Scene(string marker) => $$"""
            { "objects": [
              { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
              { "name": "{{marker}}" } ] }
            """;
        using var scenes = new TestScenes(("Edited.scene.json", Scene("Before")));
        var first = await StartAsync(NoFill(), scenes.Folder);
        var port = first.Address.Port;
        var page = await first.OpenAsync(browser.Browser);
        PlayerRig? second = null;
        try
        {
            await UntilKept(page);
            Assert.NotNull(await ObjectAt(page, "/Before"));

            // The scene edited and play run again on the same address, as a person does after a rebuild.
            await first.Server.StopAsync();
            File.WriteAllText(Path.Combine(scenes.Folder, "Edited.scene.json"), Scene("After"));
            second = await StartAsync(NoFill(), scenes.Folder, port);
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
            Assert.Null(await ObjectAt(page, "/Before"));
            Assert.NotNull(await ObjectAt(page, "/After"));
            Assert.Equal("", first.Errors);

            await UntilKept(page);
            await second.Server.StopAsync();
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 10", null, new PageWaitForFunctionOptions { Timeout = Wait });
            Assert.NotNull(await ObjectAt(page, "/After"));
        }
        finally
        {
            if (second is not null)
            {
                await second.DisposeAsync();
            }
            await first.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_install_that_cannot_have_a_file_keeps_the_others_says_so_once_and_keeps_it_at_a_later_visit()
    {
        Publish(AppInfo.ScenesFolder);
        var icon = Path.Combine(Site, "icon-512.png");
        var saved = Path.Combine(root, "icon-512.png");
        File.Move(icon, saved);
        using var host = new StaticHost(Site);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        try
        {
            var page = await context.NewPageAsync();
            var warnings = new List<string>();
            page.Console += (_, m) =>
            {
                if (m.Text.Contains("not kept for offline play", StringComparison.Ordinal))
                {
                    lock (warnings)
                    {
                        warnings.Add(m.Text);
                    }
                }
            };
            await page.GotoAsync(host.Address.ToString());
            await page.WaitForFunctionAsync("async () => (await navigator.serviceWorker.ready).active !== null", null, new PageWaitForFunctionOptions { Timeout = Wait });
            await Until(() => warnings.Count > 0, "the page to say the game is not kept yet");
            Assert.Contains("icon-512.png", warnings[0], StringComparison.Ordinal);
            Assert.True(await page.EvaluateAsync<bool>("async () => (await caches.match('js/main.js')) !== undefined"), "the files that could be had are kept");
            Assert.NotEqual("kept", await page.EvaluateAsync<string>("() => window.playcare.offline"));
            await Task.Delay(1000);
            Assert.Single(warnings);

            File.Move(saved, icon);
            await page.ReloadAsync();
            await UntilKept(page);
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    private static Task UntilKept(IPage page) =>
        page.WaitForFunctionAsync("() => window.playcare && window.playcare.offline === 'kept'", null, new PageWaitForFunctionOptions { Timeout = Wait });

    private static async Task<string[]> Builds(IPage page) =>
        (await page.EvaluateAsync<string[]>("async () => (await caches.keys())")).Where(k => k.StartsWith("playcare-", StringComparison.Ordinal)).ToArray();

    private void Publish(string? scenes = null)
    {
        var output = new StringWriter();
        var from = scenes ?? Scenes;
        var code = PlayerCommands.Run(["--scenes", from, "publish", Site], new PlayerSetup { ScenesFolder = from, Assemblies = [AppInfo.Assembly], Out = output, Error = output });
        Assert.True(code == PlayerCommands.Ok, output.ToString());
    }
}
