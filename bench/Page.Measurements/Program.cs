using System.Globalization;
using Microsoft.Playwright;
using Playcare.Platform;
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
    Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--mute-audio", .. (Environment.GetEnvironmentVariable("CHROMIUM_ARGS") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries)],
});
var wait = new PageWaitForFunctionOptions { Timeout = 60000 };
var address = server.Address.ToString();
string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);

var only = args.Length > 0 ? args[0] : "";
if (only == "pictures")
{
    await Playcare.Page.Measurements.Pictures.MeasureAsync(browser);
    return;
}
if (only == "documents")
{
    await Playcare.Page.Measurements.Documents.MeasureAsync(browser, address);
    return;
}
if (only == "drawing")
{
    await Playcare.Page.Measurements.Drawing.MeasureAsync(browser, address);
    return;
}
if (only == "painting")
{
    var scene = args.Skip(1).FirstOrDefault(a => a is not ("phone" or "page" or "1x")) ?? "";
    await Playcare.Page.Measurements.Painting.MeasureAsync(browser, address, Walkthrough, scene, args.Contains("phone"), args.Contains("page"), args.Contains("1x"));
    return;
}
if (only == "start")
{
    // Where the first frame's time goes, cold (a new profile) and then warm (the service worker's cache): the
    // page's marks, the engine's own start marks, the runtime's files as they arrive, the console.
    var marks = "() => [...performance.getEntriesByType('navigation').map(n => `  page worker ${n.workerStart.toFixed(1)} asked ${n.requestStart.toFixed(1)} answered ${n.responseStart.toFixed(1)}..${n.responseEnd.toFixed(1)} loaded ${n.domContentLoadedEventStart.toFixed(1)}`), ...performance.getEntriesByType('mark').map(m => `  mark ${m.name} ${m.startTime.toFixed(1)}`), ...performance.getEntriesByType('resource').filter(r => r.duration > 20).map(r => `  file ${r.name.split('/').pop()} ${r.startTime.toFixed(1)}..${r.responseEnd.toFixed(1)} ${r.encodedBodySize}`)].join(String.fromCharCode(10))";
    for (var i = 0; i < 2; i++)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
        var page = await context.NewPageAsync();
        page.Console += (_, m) => Console.WriteLine($"  console: {m.Text}");
        await page.GotoAsync(address);
        for (var visit = 0; visit < 3; visit++)
        {
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
            Console.WriteLine($"{(visit == 0 ? "cold" : "warm")} {i}: first frame {F(await page.EvaluateAsync<double>("() => window.playcare.firstFrameAt"))} ms");
            Console.WriteLine($"  start (ms): {await page.EvaluateAsync<string>("() => window.playcare.probe('start')")}");
            Console.WriteLine(await page.EvaluateAsync<string>(marks));
            if (visit == 0)
            {
                await page.WaitForFunctionAsync("async () => (await navigator.serviceWorker.ready).active !== null && navigator.serviceWorker.controller !== null || (location.reload(), false)", null, wait);
                await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
            }
            await page.ReloadAsync();
        }
        await context.CloseAsync();
    }
    return;
}
if (only == "shot")
{
    // A scene as a person sees it: the real clock, five seconds after its first frame, on a phone held
    // sideways and on a desktop; written to the working folder.
    foreach (var (w, h) in new[] { (844, 390), (1280, 720) })
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = w, Height = h } });
        var page = await context.NewPageAsync();
        await page.GotoAsync($"{address}?scene={args[1]}");
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
        await Task.Delay(5000);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = $"shot-{args[1]}-{w}x{h}.png" });
        await context.CloseAsync();
    }
    return;
}
if (only == "switch")
{
    // A scene switch as a walkthrough plays it in the page on the test clock (a phone held sideways at scale 3,
    // touch; "4x" throttles the CPU). The last ten seconds before the switch run one frame an animation frame,
    // as a screen shows them, so that the page has the idle moments a child's play leaves it; the frames
    // before run back to back. Printed: the longest frames of the switch (from the tap that asks for the next
    // scene to a second after its first picture), each with its engine call (the step, the writing and the
    // page's reading) and its drawing, the pictures rasterised in it; and the time from the tap to the first
    // frame the canvas shows the next scene with all its pictures.
    var scene = args.Length > 1 ? args[1] : "Selection1";
    var rate = args.Contains("4x") ? 4 : 1;
    var held = false;
    var flat = new List<double>();
    foreach (var input in Walkthrough(scene))
    {
        if (input.Kind is DriverInputKind.Down or DriverInputKind.Up || (input.Kind == DriverInputKind.Move && held))
        {
            flat.AddRange([input.Frame, (int)input.Kind, input.Screen.X, input.Screen.Y]);
        }
        held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
    }
    var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 }, DeviceScaleFactor = 3, HasTouch = true, ServiceWorkers = ServiceWorkerPolicy.Block });
    var page = await context.NewPageAsync();
    page.Console += (_, m) => Console.WriteLine($"  console: {m.Text}");
    await page.GotoAsync($"{address}?clock=test&seed=1&scene={scene}");
    await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}' && window.playcare.pictures.pending === 0", null, wait);
    var cdp = await context.NewCDPSessionAsync(page);
    await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = rate });
    if (args.Contains("settled"))
    {
        // "settled": as a child who has been on the page a while: the walkthrough starts once the page has
        // loaded no picture for five seconds (the page's work ahead is done), or after a minute.
        var settled = await page.EvaluateAsync<string>("""
            async () => {
              const t0 = performance.now();
              let count = -1;
              let since = t0;
              while (performance.now() - t0 < 60000 && performance.now() - since < 5000) {
                await new Promise((r) => setTimeout(r, 250));
                const p = window.playcare.pictures;
                if (p.loaded + p.failed !== count || p.pending > 0) { count = p.loaded + p.failed; since = performance.now(); }
              }
              return `${count} pictures loaded in ${((since - t0) / 1000).toFixed(1)} s`;
            }
            """);
        Console.WriteLine($"  settled: {settled}");
        // calls pieces ms-all ms-longest-call ms-longest-piece (see PageSession's probe "ahead")
        Console.WriteLine($"  work ahead: {await page.EvaluateAsync<string>("() => window.playcare.probe('ahead')")}");
    }
    var load = File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
    var rows = await page.EvaluateAsync<string[]>("""
        async ([inputs, extra, paced]) => {
          const p = window.playcare;
          const first = p.probe('scene');
          const rows = [];
          let i = 0;
          let tap = -1; // the wall time the last input before the switch was played at
          let tapRow = -1;
          let switched = -1; // the row of the first frame in the next scene
          let shown = -1; // the row of the first frame the canvas shows the next scene with all its pictures
          const last = inputs.length ? inputs[inputs.length - 4] : 0;
          const end = last + extra;
          const frame = () => new Promise((r) => requestAnimationFrame(r));
          // The page's thread's tasks over 50 ms, as the browser sees them (drawing between the frames included).
          const long = [];
          const watch = new PerformanceObserver((l) => { for (const e of l.getEntries()) long.push([e.startTime, e.duration]); });
          watch.observe({ type: 'longtask' });
          // The screen's frames as the browser runs them: the longest gap between two is the longest the
          // picture stood still.
          const ticks = [];
          let ticking = true;
          const tick = (t) => { ticks.push(t); if (ticking) requestAnimationFrame(tick); };
          requestAnimationFrame(tick);
          let mark = p.pictures;
          let t = performance.now();
          for (let f = p.advance(0); f < end && (shown < 0 || rows.length < shown + 60);) {
            if (f >= last - paced) {
              await frame();
            }
            let j = i;
            while (j < inputs.length && inputs[j] <= f) j += 4;
            const t0 = performance.now();
            if (j > i && switched < 0) { tap = t0; tapRow = rows.length; }
            if (j > i) { p.play(inputs.slice(i, j), true); i = j; }
            p.probe('split');
            const t1 = performance.now();
            f = p.step ? p.step() : p.advance(1);
            const t2 = performance.now();
            const split = p.probe('split').split(' ').slice(0, 3).map((us) => (Number(us) / 1000).toFixed(1)).join(' + ');
            await p.paint();
            const t3 = performance.now();
            const after = p.pictures;
            if (switched < 0 && p.scene !== first) switched = rows.length;
            if (switched >= 0 && shown < 0 && after.pending === 0 && (after.shows === undefined || after.shows === p.scene)) shown = rows.length;
            // A frame's time: from the one before it was shown to this one shown, the wait for the screen's next
            // frame and what the page drew in it included.
            rows.push({ ms: t3 - t, f, engine: t2 - t1, draw: t3 - t2, scene: p.scene, pending: after.pending, split, rasters: after.rasters - mark.rasters, rasterMs: after.rasterMs - mark.rasterMs, start: t0, end: t3 });
            mark = after;
            t = t3;
          }
          watch.disconnect();
          ticking = false;
          if (switched < 0) return ['no switch'];
          const from = tapRow >= 0 ? tapRow : switched;
          const to = shown >= 0 ? Math.min(rows.length, shown + 60) : rows.length;
          const at = rows.slice(from, to).sort((a, b) => b.ms - a.ms);
          const t0 = rows[from].start;
          const t1 = rows[to - 1].end;
          const tasks = long.filter((e) => e[0] + e[1] >= t0 && e[0] <= t1).map((e) => e[1]).sort((a, b) => b - a);
          let gap = 0;
          for (let k = 1; k < ticks.length; k++) {
            if (ticks[k] >= t0 && ticks[k - 1] <= t1) gap = Math.max(gap, ticks[k] - ticks[k - 1]);
          }
          const out = [`${first} -> ${rows[switched].scene}: the tap at frame ${rows[from].f}, the switch at frame ${rows[switched].f}, `
            + (shown >= 0 ? `the first picture at frame ${rows[shown].f}, ${(rows[shown].end - tap).toFixed(0)} ms after the tap (${(rows[shown].end - rows[switched].start).toFixed(0)} ms after the switch's frame began)` : 'no picture')
            + `; the longest frame of the switch ${at[0].ms.toFixed(1)} ms, between two animation frames ${gap.toFixed(1)} ms; the page's tasks over 50 ms: ${tasks.length ? tasks.map((d) => d.toFixed(0)).join(', ') : 'none'}`];
          for (const r of at.slice(0, 6)) {
            out.push(`frame ${r.f} in ${r.scene}: ${r.ms.toFixed(1)} ms (engine ${r.engine.toFixed(1)}: step + writing + hand-over ${r.split}; drawing and its wait ${r.draw.toFixed(1)}; ${r.rasters} rasters in ${r.rasterMs.toFixed(1)} ms since the frame before; pictures loading ${r.pending})`);
          }
          return out;
        }
        """, new object[] { flat.ToArray(), 240, 600 });
    // page frames pieces ms-all ms-longest-piece of the scene loads done over the page's frames (see the probe "load")
    Console.WriteLine($"  loads in pieces: {await page.EvaluateAsync<string>("() => window.playcare.probe('load')")}");
    Console.WriteLine($"{scene} at {rate}x (load average {load}):");
    foreach (var row in rows)
    {
        Console.WriteLine($"  {row}");
    }
    await context.CloseAsync();
    return;
}
if (only == "hitches")
{
    // The longest of a scene's first 400 frames (1/60 s each, no input): one-off work that lands in a frame.
    var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
    var page = await context.NewPageAsync();
    await page.GotoAsync($"{address}?clock=test&seed=1&scene={(args.Length > 1 ? args[1] : "MainScene")}");
    await page.WaitForFunctionAsync("() => window.playcare && window.playcare.probe('scene') !== ''", null, wait);
    Console.WriteLine(await page.EvaluateAsync<string>("() => { const t = []; for (let i = 0; i < 400; i++) { const a = performance.now(); window.playcare.advance(1); t.push([performance.now() - a, i]); } t.sort((x, y) => y[0] - x[0]); return t.slice(0, 6).map(x => `frame ${x[1]}: ${x[0].toFixed(1)} ms`).join(', '); }"));
    await context.CloseAsync();
    return;
}
// A new profile that has visited the game once and has its service worker in charge.
async Task<(IBrowserContext, IPage)> Visited()
{
    var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
    var page = await context.NewPageAsync();
    await page.GotoAsync(address);
    await page.WaitForFunctionAsync("async () => (await navigator.serviceWorker.ready).active !== null && navigator.serviceWorker.controller !== null || (location.reload(), false)", null, wait);
    await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
    return (context, page);
}

if (only == "visits")
{
    // A returning visitor: one profile, then a visit every few seconds (the runtime keeps what it learned of
    // the start a little after each first frame), each visit's first frame after navigation.
    var times = new List<double>();
    for (var round = 0; round < 2; round++)
    {
        var (context, page) = await Visited();
        var line = new List<string>();
        for (var visit = 0; visit < 8; visit++)
        {
            await Task.Delay(3000);
            await page.ReloadAsync();
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
            var t = await page.EvaluateAsync<double>("() => window.playcare.firstFrameAt");
            var managed = (await page.EvaluateAsync<string>("() => window.playcare.probe('start')")).Split(' ').Where((_, i) => i % 2 == 1).Sum(v => double.Parse(v, CultureInfo.InvariantCulture));
            var boot = await page.EvaluateAsync<double>("() => performance.getEntriesByName('playcare:runtime')[0].startTime - performance.getEntriesByName('playcare:boot')[0].startTime");
            line.Add($"{F(t)} ({boot:0}+{managed:0})");
            if (visit >= 2)
            {
                times.Add(t);
            }
        }
        Console.WriteLine($"visits: {string.Join(", ", line)} ms");
        await context.CloseAsync();
    }
    times.Sort();
    Console.WriteLine($"from the third visit on: median {F(times[times.Count / 2])} ms");
    return;
}
if (only == "trace")
{
    // A browser trace of one warm start (navigation to first frame), written to warm-start.json for a trace viewer.
    var (context, page) = await Visited();
    await page.ReloadAsync();
    await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
    var cdp = await context.NewCDPSessionAsync(page);
    var events = new List<string>();
    var done = new TaskCompletionSource();
    cdp.Event("Tracing.dataCollected").OnEvent += (_, e) =>
    {
        foreach (var v in e!.Value.GetProperty("value").EnumerateArray())
        {
            events.Add(v.GetRawText());
        }
    };
    cdp.Event("Tracing.tracingComplete").OnEvent += (_, _) => done.TrySetResult();
    await cdp.SendAsync("Tracing.start", new Dictionary<string, object> { ["categories"] = "devtools.timeline,v8,v8.wasm,disabled-by-default-v8.compile,loading,blink,toplevel,disabled-by-default-devtools.timeline,ServiceWorker,disabled-by-default-devtools.timeline.frame", ["transferMode"] = "ReportEvents" });
    await page.ReloadAsync();
    await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
    Console.WriteLine($"first frame {F(await page.EvaluateAsync<double>("() => window.playcare.firstFrameAt"))} ms");
    await cdp.SendAsync("Tracing.end");
    await done.Task;
    await File.WriteAllTextAsync("warm-start.json", "[" + string.Join(",\n", events) + "]");
    return;
}
if (only == "profile")
{
    // Where a warm start's time goes, by the browser's sampling profiler: self and inclusive time per
    // function, from navigation to the first frame, for three visits. WASM_SYMBOLS names the runtime's
    // functions: the runtime pack's dotnet.native.js.symbols (in the NuGet folder). PROFILE=1 profiles the
    // measured frames of the per-frame runs the same way.
    var (context, page) = await Visited();
    var cdp = await context.NewCDPSessionAsync(page);
    await cdp.SendAsync("Profiler.enable");
    await cdp.SendAsync("Profiler.setSamplingInterval", new Dictionary<string, object> { ["interval"] = 100 });
    var profiles = new List<System.Text.Json.JsonElement?>();
    for (var visit = 0; visit < 3; visit++)
    {
        await cdp.SendAsync("Profiler.start");
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.firstFrameAt > 0", null, wait);
        var result = await cdp.SendAsync("Profiler.stop");
        profiles.Add(result);
    }
    foreach (var r in profiles)
    {
        PrintProfile(r, 1);
    }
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
    if (only == "first")
    {
        return;
    }
}

// Per-frame cost of the engine's step and hand-over mid-play, measured in the page around the call, and the
// managed bytes the runtime allocated on its thread over the same frames. The scene's walkthrough is played
// headless once and its input delivered to the page as mouse events between frames of the page's test clock,
// so the page plays the walkthrough; frames From..To are measured.
const long From = 300, To = 1500;
var runs = new[] { ("level1", 1, true), ("level4", 1, true), ("level5", 1, true), ("level1", 4, true), ("level1", 1, false) };
foreach (var (scene, throttle, play) in only.Length > 0 && only != "frames" ? runs.Where(r => r.Item1 == only) : runs)
{
    var inputs = play ? Walkthrough(scene) : [];
    var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } });
    var page = await context.NewPageAsync();
    var cdp = await context.NewCDPSessionAsync(page);
    await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = throttle });
    await page.GotoAsync($"{address}?clock=test&scene={scene}&seed=1");
    await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}'", null, wait);
    var before = "";
    var held = false;
    var profiling = Environment.GetEnvironmentVariable("PROFILE") == "1";
    async Task RunTo(long frame)
    {
        var at = await page.EvaluateAsync<long>($"() => window.playcare.advance(Math.min({frame}, {From}) - Number(window.playcare.probe('frame')))");
        if (before.Length == 0 && at >= From)
        {
            await page.EvaluateAsync<string>("() => window.playcare.probe('split')");
            before = await page.EvaluateAsync<string>("() => [window.playcare.frame, window.playcare.probe('allocated')].join(' ')");
            if (profiling)
            {
                await cdp.SendAsync("Profiler.enable");
                await cdp.SendAsync("Profiler.setSamplingInterval", new Dictionary<string, object> { ["interval"] = 50 });
                await cdp.SendAsync("Profiler.start");
            }
        }
        await page.EvaluateAsync<long>($"() => window.playcare.advance({frame} - Number(window.playcare.probe('frame')))");
    }
    foreach (var input in inputs)
    {
        if (input.Frame >= To)
        {
            break;
        }
        if (input.Kind is not (DriverInputKind.Down or DriverInputKind.Up) && !(input.Kind == DriverInputKind.Move && held))
        {
            continue; // a mouse is followed only while pressed; ads and the back key are not part of this play
        }
        await RunTo(input.Frame);
        var p = await page.EvaluateAsync<double[]>($"() => {{ const c = window.playcare.toClient({input.Screen.X.ToString("R", CultureInfo.InvariantCulture)}, {input.Screen.Y.ToString("R", CultureInfo.InvariantCulture)}); return [c.x, c.y]; }}");
        var type = input.Kind switch { DriverInputKind.Down => "mousePressed", DriverInputKind.Move => "mouseMoved", _ => "mouseReleased" };
        await cdp.SendAsync("Input.dispatchMouseEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["x"] = p[0],
            ["y"] = p[1],
            ["button"] = "left",
            ["buttons"] = input.Kind == DriverInputKind.Up ? 0 : 1,
            ["clickCount"] = 1,
        });
        held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
    }
    await RunTo(To);
    if (profiling)
    {
        PrintProfile(await cdp.SendAsync("Profiler.stop"), 1);
    }
    var after = await page.EvaluateAsync<string>("() => [window.playcare.frame, window.playcare.probe('allocated')].join(' ')");
    var costs = await page.EvaluateAsync<double[]>("() => window.playcare.costs()");
    var split = (await page.EvaluateAsync<string>("() => window.playcare.probe('split')")).Split(' ');
    var b = before.Split(' ').Select(long.Parse).ToArray();
    var a = after.Split(' ').Select(long.Parse).ToArray();
    var perFrame = (a[1] - b[1]) / (double)(a[0] - b[0]);
    Console.WriteLine($"{scene} {(play ? "mid-play" : "idle")}{(throttle > 1 ? $" at {throttle}x CPU throttle" : "")}: step + hand-over median {F(costs[costs.Length / 2] * 1000)} µs, p90 {F(costs[costs.Length * 9 / 10] * 1000)} µs over the last {costs.Length} frames; managed allocation {F(perFrame)} bytes/frame over {a[0] - b[0]} frames; mean step {split[0]} µs, writing {split[1]} µs, hand-over and drawing state {split[2]} µs; of it allocated in the step {split[4]}, writing {split[5]}, hand-over {split[6]} bytes/frame");
    await context.CloseAsync();
}

// The input a scene's walkthrough gives headless, frame by frame, as the page's engine would get it.
static List<DriverInput> Walkthrough(string scene)
{
    using var game = new PageHeadless(scene);
    var inputs = new List<DriverInput>();
    game.Host.Driver.InputSent += inputs.Add;
    game.Walkthrough.Play(game.Host.Driver);
    return inputs;
}

static void PrintProfile(System.Text.Json.JsonElement? result, int runs)
{
    var profile = result!.Value.GetProperty("profile");
    var symbols = Environment.GetEnvironmentVariable("WASM_SYMBOLS") is { } sp ? File.ReadLines(sp).Select(l => l.Split(':', 2)).ToDictionary(a => "wasm-function[" + a[0] + "]", a => a[1]) : [];
    var names = new Dictionary<int, string>();
    var parents = new Dictionary<int, int>();
    foreach (var node in profile.GetProperty("nodes").EnumerateArray())
    {
        var frame = node.GetProperty("callFrame");
        var url = frame.GetProperty("url").GetString() ?? "";
        var fn = frame.GetProperty("functionName").GetString() ?? "";
        var id = node.GetProperty("id").GetInt32();
        names[id] = $"{symbols.GetValueOrDefault(fn, fn)} {url.Split('/').Last()}";
        if (node.TryGetProperty("children", out var ch))
        {
            foreach (var c in ch.EnumerateArray())
            {
                parents[c.GetInt32()] = id;
            }
        }
    }
    var samples = profile.GetProperty("samples").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    var deltas = profile.GetProperty("timeDeltas").EnumerateArray().Select(e => e.GetDouble()).ToArray();
    var self = new Dictionary<string, double>();
    var incl = new Dictionary<string, double>();
    var total = 0.0;
    for (var i = 1; i < samples.Length; i++)
    {
        var ms = deltas[i] / 1000;
        total += ms;
        self[names[samples[i]]] = self.GetValueOrDefault(names[samples[i]]) + ms;
        var seen = new HashSet<string>();
        for (var n = samples[i]; ; n = parents[n])
        {
            if (seen.Add(names[n]))
            {
                incl[names[n]] = incl.GetValueOrDefault(names[n]) + ms;
            }
            if (!parents.ContainsKey(n))
            {
                break;
            }
        }
    }
    Console.WriteLine($"sampled {total / runs:0.0} ms a run; self, inclusive (ms a run):");
    foreach (var (name, ms) in self.OrderByDescending(e => e.Value).Take(70))
    {
        Console.WriteLine($"  {ms / runs,8:0.0} {incl[name] / runs,8:0.0} {name}");
    }
}
