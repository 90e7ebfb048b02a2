using System.Globalization;
using Microsoft.Playwright;
using Playcare.Player.Web;

// Serves the built game on a loopback port, opens it in headless chromium and prints the page's figures.
var chromium = Environment.GetEnvironmentVariable("CHROMIUM") ?? "/usr/bin/chromium";
await using var server = await PlayerServer.StartAsync(new PlayerServerOptions
{
    Port = 0,
    Ads = PlayerSettings.LoadAds(PlayerSettings.DefaultPath),
});
using var playwright = await Playwright.CreateAsync();
await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
{
    ExecutablePath = chromium,
    Headless = true,
    Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--mute-audio"],
});
var wait = new PageWaitForFunctionOptions { Timeout = 60000 };
var address = server.Address.ToString();
string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

var only = args.Length > 0 ? args[0] : "";
if (only == "drawing")
{
    await Playcare.Page.Measurements.Drawing.MeasureAsync(browser, address);
    return;
}
if (only != "frames")
{
    // First frame: cold (a new browser profile each time), then warm (the service worker's cache, same profile).
    var cold = new List<double>();
    var warm = new List<double>();
    for (var i = 0; i < 3; i++)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
        cold.Add(await page.EvaluateAsync<double>("() => window.playcare.firstFrameAt"));
        await page.WaitForFunctionAsync("async () => (await navigator.serviceWorker.ready).active !== null && navigator.serviceWorker.controller !== null || (location.reload(), false)", null, wait);
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
        for (var j = 0; j < 3; j++)
        {
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
            warm.Add(await page.EvaluateAsync<double>("() => window.playcare.firstFrameAt"));
        }
        await context.CloseAsync();
    }
    cold.Sort();
    warm.Sort();
    Console.WriteLine($"first frame after navigation, cold: {string.Join(", ", cold.Select(v => F(v)))} ms (median {F(cold[cold.Count / 2])})");
    Console.WriteLine($"first frame after navigation, warm (service worker): {string.Join(", ", warm.Select(v => F(v)))} ms (median {F(warm[warm.Count / 2])})");
}

// Per-frame cost of the engine's step and hand-over, measured in the page around the call, and the managed
// bytes the runtime allocated on its thread over the same frames.
foreach (var (scene, throttle) in new[] { ("level1", 1), ("level3", 1), ("level4", 1), ("level5", 1), ("level1", 4) })
{
    var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
    var page = await context.NewPageAsync();
    var cdp = await context.NewCDPSessionAsync(page);
    await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = throttle });
    await page.GotoAsync($"{address}?scene={scene}&seed=1");
    await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.scene === '{scene}' && window.playcare.frame > 300", null, wait);
    await page.EvaluateAsync<string>("() => window.playcare.probe('split')");
    var before = await page.EvaluateAsync<string>("() => [window.playcare.frame, window.playcare.probe('allocated')].join(' ')");
    await page.WaitForFunctionAsync($"() => window.playcare.frame > {before.Split(' ')[0]} + 1100", null, wait);
    var after = await page.EvaluateAsync<string>("() => [window.playcare.frame, window.playcare.probe('allocated')].join(' ')");
    var costs = await page.EvaluateAsync<double[]>("() => window.playcare.costs()");
    var split = (await page.EvaluateAsync<string>("() => window.playcare.probe('split')")).Split(' ');
    var b = before.Split(' ').Select(long.Parse).ToArray();
    var a = after.Split(' ').Select(long.Parse).ToArray();
    var perFrame = (a[1] - b[1]) / (double)(a[0] - b[0]);
    Console.WriteLine($"{scene}{(throttle > 1 ? $" at {throttle}x CPU throttle" : "")}: step + hand-over median {F(costs[costs.Length / 2] * 1000)} µs, p90 {F(costs[costs.Length * 9 / 10] * 1000)} µs over {costs.Length} frames; managed allocation {F(perFrame)} bytes/frame over {a[0] - b[0]} frames; mean step {split[0]} µs, writing {split[1]} µs, hand-over and drawing state {split[2]} µs");
    await context.CloseAsync();
}
