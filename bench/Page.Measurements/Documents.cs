using System.Globalization;
using Microsoft.Playwright;
using Playcare.App;

namespace Playcare.Page.Measurements;

/// <summary>
/// What each SVG picture a page holds read costs every task the page's thread runs, on a blank page of the
/// game's own origin: the time of a task (a message posted to itself) with no pictures, with the game's own
/// pictures read and kept, and after each way of letting them go or of holding them elsewhere. A picture read
/// is an SVG document of the browser's own, and the browser visits every one at the end of each task; these
/// say which ways take that cost away at once (without waiting for a garbage collection, which a page that
/// allocates little may not see for a long time) and which hold only pixels.
/// </summary>
internal static class Documents
{
    private const int Count = 400, Tasks = 5000, Runs = 5;

    // Reads a picture as an image; resolves once it is read.
    private const string Helpers = """
        () => {
          window.read = (src) => new Promise((ok, fail) => { const im = new Image(); im.onload = () => ok(im); im.onerror = fail; im.src = src; });
          window.tasks = (n) => new Promise((done) => {
            const ch = new MessageChannel(); let k = 0; const t0 = performance.now();
            ch.port1.onmessage = () => { if (++k >= n) done((performance.now() - t0) * 1000 / n); else ch.port2.postMessage(0); };
            ch.port2.postMessage(0);
          });
        }
        """;

    // Each way: what is done with the pictures (paths) before tasks are timed.
    private static readonly (string Name, string Script)[] Ways =
    [
        ("no pictures", "async (paths) => {}"),
        ("read and kept", "async (paths) => { window.kept = []; for (const p of paths) kept.push(await read(p)); }"),
        ("read, src emptied, let go", "async (paths) => { let k = []; for (const p of paths) k.push(await read(p)); for (const im of k) im.src = ''; k = null; }"),
        ("read, removed from the page, let go", "async (paths) => { let k = []; for (const p of paths) { const im = await read(p); document.body.append(im); k.push(im); } for (const im of k) im.remove(); k = null; }"),
        ("decoded, rasterised to a bitmap (kept), let go", "async (paths) => { window.kept = []; for (const p of paths) { const im = await read(p); await im.decode(); kept.push(await createImageBitmap(im, { resizeWidth: 64, resizeHeight: 64 })); im.src = ''; } }"),
        ("drawn on a canvas (kept), let go", "async (paths) => { window.kept = []; for (const p of paths) { const im = await read(p); const c = new OffscreenCanvas(64, 64); c.getContext('2d').drawImage(im, 0, 0, 64, 64); kept.push(c); im.src = ''; } }"),
        ("read from data: addresses, kept", "async (paths) => { window.kept = []; for (const p of paths) { const t = await (await fetch(p)).text(); kept.push(await read('data:image/svg+xml,' + encodeURIComponent(t))); } }"),
        ("read from blob: addresses (revoked), kept", "async (paths) => { window.kept = []; for (const p of paths) { const u = URL.createObjectURL(await (await fetch(p)).blob()); kept.push(await read(u)); URL.revokeObjectURL(u); } }"),
        ("one file read as many times, kept", "async (paths) => { window.kept = []; for (const p of paths) kept.push(await read(paths[0])); }"),
        ("texts fetched only, kept", "async (paths) => { window.kept = []; for (const p of paths) kept.push(await (await fetch(p)).text()); }"),
        ("read and kept in a sandboxed frame", """
            async (paths) => {
              const f = document.createElement('iframe');
              f.sandbox = 'allow-scripts';
              const list = JSON.stringify(paths.map((p) => new URL(p, location.href).href));
              f.srcdoc = '<script>const k = []; let n = 0; for (const u of ' + list + ') { const im = new Image(); im.onload = im.onerror = () => { if (++n === k.length) parent.postMessage(n, "*"); }; im.src = u; k.push(im); }</' + 'script>';
              const came = new Promise((r) => addEventListener('message', r, { once: true }));
              document.body.append(f);
              await came;
            }
            """),
    ];

    public static async Task MeasureAsync(IBrowser browser, string address)
    {
        // The scenes' own pictures, as the server serves them (under scenes/).
        var root = AppInfo.ScenesFolder;
        var paths = Directory.EnumerateFiles(root, "*.svg", SearchOption.AllDirectories)
            .Select(f => "scenes/" + Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).Take(Count).ToArray();
        Console.WriteLine($"{paths.Length} of the game's pictures; µs a task, the median of {Runs} runs of {Tasks} tasks (fastest in brackets)");
        var blank = new Uri(new Uri(address), "blank-for-measuring.html").ToString();
        var none = double.NaN;
        foreach (var (name, script) in Ways)
        {
            // Each way in a page of its own: what an earlier one let go is not there to be collected later.
            var context = await browser.NewContextAsync();
            await context.RouteAsync(blank, route => route.FulfillAsync(new RouteFulfillOptions { ContentType = "text/html", Body = "<!doctype html><body></body>" }));
            var page = await context.NewPageAsync();
            await page.GotoAsync(blank);
            await page.EvaluateAsync(Helpers);
            await page.EvaluateAsync(script, paths);
            await page.WaitForTimeoutAsync(200);
            await page.EvaluateAsync("(n) => tasks(n)", Tasks);
            var runs = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                runs.Add(await page.EvaluateAsync<double>("(n) => tasks(n)", Tasks));
            }
            runs.Sort();
            var median = runs[Runs / 2];
            if (double.IsNaN(none))
            {
                none = median;
            }
            var per = (median - none) / paths.Length;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-48} {median,7:0.0} ({runs[0]:0.0}) µs a task; {per,6:0.000} µs more a picture"));
            await context.CloseAsync();
        }
    }
}
