using System.Globalization;
using Microsoft.Playwright;

namespace Playcare.Page.Measurements;

/// <summary>
/// The page's drawing in its busiest scenes, in a desktop window and on a phone held sideways: frames a second
/// over four seconds, the page's main-thread time a frame (the game's step, the drawing script, and the
/// canvas's rasterising when the frame is committed, which is most of it without a GPU) and the drawing
/// script's own time a frame.
/// </summary>
internal static class Drawing
{
    private const string CountFrames = """
        () => new Promise(done => {
          let frames = 0;
          const t0 = performance.now();
          const step = (t) => { frames++; if (t - t0 < 4000) requestAnimationFrame(step); else done([frames, frames * 1000 / (t - t0)]); };
          requestAnimationFrame(step);
        })
        """;

    public static async Task MeasureAsync(IBrowser browser, string address)
    {
        string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        foreach (var (w, h) in new[] { (1280, 720), (844, 390) })
        {
            foreach (var scene in new[] { "level4", "level5", "Level4", "level1" })
            {
                var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = w, Height = h }, ServiceWorkers = ServiceWorkerPolicy.Block });
                var page = await context.NewPageAsync();
                var cdp = await context.NewCDPSessionAsync(page);
                await cdp.SendAsync("Performance.enable");
                await page.GotoAsync($"{address}?scene={scene}&seed=1");
                await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.scene === '{scene}' && window.playcare.frame > 200 && window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
                await page.WaitForTimeoutAsync(500);
                var before = await TaskSeconds(cdp);
                var counted = await page.EvaluateAsync<double[]>(CountFrames);
                var after = await TaskSeconds(cdp);
                var ms = (await page.EvaluateAsync<double[]>("() => window.playcare.pictures.drawMs")).Order().ToArray();
                Console.WriteLine($"{scene} {w}x{h}: {F(counted[1])} fps; main thread {F((after - before) * 1000 / counted[0])} ms a frame; drawing script p50 {F(ms[ms.Length / 2])} / p95 {F(ms[(int)(ms.Length * 0.95)])} ms");
                await context.CloseAsync();
            }
        }
    }

    // The page's main-thread time so far, in seconds.
    internal static async Task<double> TaskSeconds(ICDPSession cdp)
    {
        var reply = await cdp.SendAsync("Performance.getMetrics") ?? throw new InvalidOperationException("The browser sent no metrics.");
        foreach (var m in reply.GetProperty("metrics").EnumerateArray())
        {
            if (m.GetProperty("name").GetString() == "TaskDuration")
            {
                return m.GetProperty("value").GetDouble();
            }
        }
        throw new InvalidOperationException("The browser reports no TaskDuration metric.");
    }
}
