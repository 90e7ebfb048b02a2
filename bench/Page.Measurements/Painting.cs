using System.Globalization;
using Microsoft.Playwright;
using Playcare.Platform;

namespace Playcare.Page.Measurements;

/// <summary>
/// The page playing a scene's walkthrough as fast as the browser paints it: one engine frame of 1/60 s per
/// animation frame, the walkthrough's input given at its frame, on a phone held sideways (844 x 390 CSS px at
/// device scale 3) and in a desktop window (1280 x 720 at scale 1), canvas rasterised in software, at 4x
/// CPU throttle (a slow phone) and unthrottled, up to the walkthrough's last input at most. Per run: animation
/// frames a second, the main thread's mean time a frame (the browser's own task time, rasterising included),
/// the engine's mean step and hand-over a frame (and its own step, writing and hand-over), the median of the
/// page's script time a frame (the engine's and the drawing script's), the device pixels the painter
/// repainted a frame, on average and in frames that changed nothing, the drawing script's spread, the
/// pictures that came and those rasterised while it played, how many frames took one display interval, two,
/// three or more (a frame whose work runs past one interval shows a frame later, so these say where the frames
/// a second go), and the drawings held back while a stored value was on its way to the disk.
/// </summary>
internal static class Painting
{
    /// <summary>The engine frames played fast first (the scene's start, its pictures' loading) and then paced.</summary>
    private const int From = 300, Paced = 600;

    private static readonly string[] Scenes = ["level1", "level4", "level5", "Level4", "Level4Part2", "level6"];

    // Paces the page: each animation frame gives the input of the engine's current frame, then runs one frame,
    // marking where it starts when a trace is taken.
    // Resolves with [animation frames, seconds, median script ms a frame, repainted device pixels a frame,
    // frames in which nothing changed, the pixels those repainted, frames drawn afresh, the drawing script's
    // p50, p90 and most ms, the engine's mean ms a frame, pictures that came, pictures rasterised and their ms,
    // the animation frames that took one display interval, two, three, and more, with the ms of those longer,
    // and the frames the drawing worker drew, its ms, and the frames left out while it drew] (NaN where the
    // painter does not count).
    private const string Pace = """
        ([inputs, touch, frames, marks]) => new Promise(done => {
          const p = window.playcare;
          let i = 0;
          while (i < inputs.length && inputs[i] < p.advance(0)) i += 4;
          const start = p.advance(0);
          let f = start; // the engine's frame: advance hands it back, so a frame asks for it once
          const script = [];
          const before = p.pictures;
          let t0 = 0, n = 0, last = 0;
          const late = [0, 0, 0, 0, 0]; // frames one, two, three and more intervals long, and the ms of the last
          const step = (t) => {
            if (marks) performance.mark('paced'); // where a frame starts, in a trace (a slow phone's frame pays for a mark)
            const a = performance.now();
            let j = i;
            while (j < inputs.length && inputs[j] <= f) j += 4;
            if (j > i) { p.play(inputs.slice(i, j), touch); i = j; }
            const was = f;
            f = p.advance(1);
            script.push(performance.now() - a);
            if (n === 0) t0 = t;
            else {
              // A frame's work past one display interval makes it two or more long (the display's 60 Hz).
              const k = Math.min(3, Math.max(0, Math.round((t - last) / (1000 / 60)) - 1));
              late[k]++;
              if (k === 3) late[4] += t - last;
            }
            last = t;
            n++;
            if (was + 1 - start < frames) { requestAnimationFrame(step); return; }
            requestAnimationFrame(() => {
              if (marks) {
                performance.mark('paced');
                performance.clearMarks('paced');
              }
              const d = p.pictures.drawMs;
              const after = p.pictures;
              const paint = d.slice(-Math.min(d.length, n));
              const per = script.map((s, k) => s + (paint[k] ?? 0)).sort((x, y) => x - y);
              const px = (after.repainted ?? NaN) - (before.repainted ?? NaN);
              const idle = (after.idle ?? NaN) - (before.idle ?? NaN);
              const idlePx = (after.idlePixels ?? NaN) - (before.idlePixels ?? NaN);
              const draw = paint.slice().sort((x, y) => x - y);
              const engine = script.reduce((x, y) => x + y, 0) / n;
              done([n, (t - t0) / 1000, per[per.length >> 1], px / n, idle, idlePx, (after.fulls ?? NaN) - (before.fulls ?? NaN), draw[draw.length >> 1], draw[Math.floor(draw.length * 0.9)], draw[draw.length - 1], engine, after.loaded + after.failed - before.loaded - before.failed, after.rasters - before.rasters, after.rasterMs - before.rasterMs, ...late, after.painted - before.painted, after.paintMs - before.paintMs, after.skipped - before.skipped]);
            });
          };
          requestAnimationFrame(step);
        })
        """;

    /// <param name="browser">The browser to open pages in.</param>
    /// <param name="address">Where the game is served.</param>
    /// <param name="walkthrough">A scene's walkthrough input, recorded headless.</param>
    /// <param name="only">One scene, or "" for all.</param>
    /// <param name="phoneOnly">Only the slow phone: 844 x 390 at scale 3 and 4x CPU throttle.</param>
    /// <param name="onPage">
    /// The canvas drawn on the page's thread, as where no worker can draw it; else by the page's drawing worker,
    /// slowed by hand as much as the page is throttled (the browser's throttle slows the page's thread only).
    /// </param>
    /// <param name="unthrottled">Unthrottled only (with <paramref name="phoneOnly"/>: the phone's size at 1x CPU).</param>
    public static async Task MeasureAsync(IBrowser browser, string address, Func<string, List<DriverInput>> walkthrough, string only, bool phoneOnly, bool onPage, bool unthrottled)
    {
        string F(double v) => double.IsNaN(v) ? "n/a" : v.ToString("0.0", CultureInfo.InvariantCulture);
        foreach (var (w, h, scale) in phoneOnly ? [(844, 390, 3f)] : new[] { (844, 390, 3f), (1280, 720, 1f) })
        {
            foreach (var throttle in unthrottled ? [1] : phoneOnly ? [4] : new[] { 4, 1 })
            {
                foreach (var scene in Scenes.Where(s => only.Length == 0 || s == only))
                {
                    var inputs = Inputs(walkthrough(scene));
                    var touch = w < 1000;
                    var context = await browser.NewContextAsync(new BrowserNewContextOptions
                    {
                        ViewportSize = new ViewportSize { Width = w, Height = h },
                        DeviceScaleFactor = scale,
                        HasTouch = touch,
                        ServiceWorkers = ServiceWorkerPolicy.Block,
                    });
                    var page = await context.NewPageAsync();
                    var cdp = await context.NewCDPSessionAsync(page);
                    await cdp.SendAsync("Performance.enable");
                    await page.GotoAsync($"{address}?clock=test&seed=1&scene={scene}{(onPage ? "&painter=page" : $"&paintslow={throttle}")}");
                    await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}' && window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
                    var early = inputs.TakeWhile(v => v.Frame < From).SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray();
                    // Drawn before the pictures are waited for: a drawing held back for a stored value asks for none.
                    await page.EvaluateAsync("async ([inputs, touch, to]) => { window.playcare.play(inputs, touch); window.playcare.advance(to - window.playcare.advance(0)); await window.playcare.paint(); }", new object[] { early, touch, From });
                    await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = 60000 });
                    await cdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = throttle });
                    var rest = inputs.SkipWhile(v => v.Frame < From).SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray();
                    // Unthrottled, a light trace gives each frame's main-thread time, for its median.
                    // PAINT_TRACE_CATEGORIES widens the trace (say with v8 and gc categories); PAINT_TRACE_FILE keeps its
                    // events, as Chrome's trace format, for reading what runs inside a slice.
                    var tracing = Environment.GetEnvironmentVariable("PAINT_TRACE") == "1" ? await Trace.StartAsync(cdp, Environment.GetEnvironmentVariable("PAINT_TRACE_CATEGORIES") ?? Trace.Busiest)
                        : throttle == 1 ? await Trace.StartAsync(cdp, Trace.Tasks) : null;
                    await page.EvaluateAsync<string>("() => window.playcare.probe('split')");
                    var before = await Drawing.TaskSeconds(cdp);
                    var held = await page.EvaluateAsync<double[]>("() => [window.playcare.held?.frames ?? NaN, window.playcare.held?.ms ?? NaN]");
                    var r = await page.EvaluateAsync<double[]>(Pace, new object[] { rest, touch, PacedFrames(inputs), tracing is not null });
                    var stored = await page.EvaluateAsync<double[]>("() => [window.playcare.held?.frames ?? NaN, window.playcare.held?.ms ?? NaN]");
                    var after = await Drawing.TaskSeconds(cdp);
                    var split = (await page.EvaluateAsync<string>("() => window.playcare.probe('split')")).Split(' ');
                    var median = double.NaN;
                    if (tracing is not null)
                    {
                        await tracing.EndAsync();
                        median = tracing.MedianFrameMs();
                        if (tracing.Categories != Trace.Tasks)
                        {
                            tracing.Print(r[0]);
                        }
                        if (Environment.GetEnvironmentVariable("PAINT_TRACE_FILE") is { Length: > 0 } file)
                        {
                            await tracing.SaveAsync(file);
                        }
                    }
                    // What a person sees: the page's frames but those left out while the worker drew the ones before.
                    var drawn = r[0] - (onPage ? 0 : r[21]);
                    var byWorker = onPage ? "" : $" ({r[21]} left out while the worker drew; it drew {r[19]}, {F(r[20] / r[19])} ms each, slowed {throttle}x by hand)";
                    Console.WriteLine($"{scene} {w}x{h}@{scale}x{(throttle > 1 ? $" {throttle}x CPU" : " 1x CPU")}{(onPage ? " drawn on the page" : "")}: {F(drawn / r[1])} fps over {r[0]} frames{byWorker}; main thread {F((after - before) * 1000 / r[0])} ms a frame{(double.IsNaN(median) ? "" : $", median {F(median)}")}; engine {F(r[10])} ms a frame (step {split[0]}, writing {split[1]}, hand-over {split[2]} µs); script median {F(r[2])} ms a frame; repainted {F(r[3] / 1e3)} k device px a frame; {r[4]} frames that changed nothing drew {r[5]} px; {r[6]} drawn afresh; drawing p50 {F(r[7])} p90 {F(r[8])} max {F(r[9])} ms; {r[11]} pictures came, {r[12]} rasterised in {F(r[13])} ms; frames one display interval long {r[14]}, two {r[15]}, three {r[16]}, more {r[17]} ({F(r[18])} ms); drawings held for a stored value {stored[0] - held[0]} ({F(stored[1] - held[1])} ms)");
                    await context.CloseAsync();
                }
            }
        }
    }

    /// <summary>
    /// Frames paced: <see cref="Paced"/>, or fewer when the walkthrough's last input (the press that leaves
    /// the scene) comes sooner: what follows it is the next scene's loading and play.
    /// </summary>
    private static int PacedFrames(List<(double Frame, double Kind, double X, double Y)> inputs) =>
        Math.Max(1, Math.Min(Paced, (int)inputs[^1].Frame - From));

    /// <summary>
    /// The walkthrough's pointer input as the page takes it (frame, kind, x, y): a pointer is followed only
    /// while pressed, and the play stops at the back key or an ad's close, which these runs leave out.
    /// </summary>
    private static List<(double Frame, double Kind, double X, double Y)> Inputs(List<DriverInput> all)
    {
        var list = new List<(double, double, double, double)>();
        var held = false;
        foreach (var input in all)
        {
            if (input.Kind is DriverInputKind.Back or DriverInputKind.CloseAd)
            {
                break;
            }
            if (input.Kind == DriverInputKind.Move && !held)
            {
                continue;
            }
            list.Add((input.Frame, (int)input.Kind, input.Screen.X, input.Screen.Y));
            held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
        }
        return list;
    }

    /// <summary>
    /// A browser trace of the paced frames: the main thread's busiest events by their own time (less the events
    /// nested in them), in milliseconds a frame; and each frame's main-thread time, from one frame's start
    /// (its "paced" mark) to the next.
    /// </summary>
    private sealed class Trace
    {
        /// <summary>What the busiest events need.</summary>
        public const string Busiest = "devtools.timeline,disabled-by-default-devtools.timeline,toplevel,blink,cc,v8,blink.user_timing";

        /// <summary>The main thread's tasks and the frames' marks only: it costs the page little.</summary>
        public const string Tasks = "toplevel,blink.user_timing";

        private readonly ICDPSession cdp;
        private readonly List<System.Text.Json.JsonElement> events = [];
        private readonly TaskCompletionSource done = new();
        private HashSet<(int, int)> main = [];

        private Trace(ICDPSession cdp, string categories) => (this.cdp, Categories) = (cdp, categories);

        public string Categories { get; }

        public static async Task<Trace> StartAsync(ICDPSession cdp, string categories)
        {
            var t = new Trace(cdp, categories);
            cdp.Event("Tracing.dataCollected").OnEvent += (_, e) => t.events.AddRange(e!.Value.GetProperty("value").EnumerateArray().Select(v => v.Clone()));
            cdp.Event("Tracing.tracingComplete").OnEvent += (_, _) => t.done.TrySetResult();
            await cdp.SendAsync("Tracing.start", new Dictionary<string, object> { ["categories"] = categories, ["transferMode"] = "ReportEvents" });
            return t;
        }

        public async Task EndAsync()
        {
            await cdp.SendAsync("Tracing.end");
            await done.Task;
            main = events.Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "thread_name" && e.GetProperty("args").GetProperty("name").GetString() == "CrRendererMain")
                .Select(Thread).ToHashSet();
        }

        private static (int, int) Thread(System.Text.Json.JsonElement e) => (e.GetProperty("pid").GetInt32(), e.GetProperty("tid").GetInt32());

        private IEnumerable<(double Ts, double Dur, string Name)> MainSlices() => events
            .Where(e => e.GetProperty("ph").GetString() == "X" && e.TryGetProperty("dur", out _) && main.Contains(Thread(e)))
            .Select(e => (Ts: e.GetProperty("ts").GetDouble(), Dur: e.GetProperty("dur").GetDouble(), Name: e.GetProperty("name").GetString()!))
            .OrderBy(e => e.Ts).ThenByDescending(e => e.Dur);

        /// <summary>The median of the frames' main-thread milliseconds: the time its tasks ran between one frame's start and the next.</summary>
        public double MedianFrameMs()
        {
            var marks = events.Where(e => e.TryGetProperty("name", out var n) && n.GetString() == "paced" && main.Contains(Thread(e)))
                .Select(e => e.GetProperty("ts").GetDouble()).Order().ToArray();
            // The tasks as the time the thread was busy, nested ones counted once.
            var busy = new List<(double Start, double End)>();
            foreach (var (ts, dur, _) in MainSlices())
            {
                if (busy.Count > 0 && ts <= busy[^1].End)
                {
                    busy[^1] = (busy[^1].Start, Math.Max(busy[^1].End, ts + dur));
                }
                else
                {
                    busy.Add((ts, ts + dur));
                }
            }
            var frames = new List<double>();
            var j = 0;
            for (var k = 0; k + 1 < marks.Length; k++)
            {
                var (a, b) = (marks[k], marks[k + 1]);
                while (j < busy.Count && busy[j].End <= a)
                {
                    j++;
                }
                var sum = 0.0;
                for (var q = j; q < busy.Count && busy[q].Start < b; q++)
                {
                    sum += Math.Min(b, busy[q].End) - Math.Max(a, busy[q].Start);
                }
                frames.Add(sum / 1000);
            }
            frames.Sort();
            return frames.Count == 0 ? double.NaN : frames[frames.Count / 2];
        }

        /// <summary>Writes the events as a trace file the browser's own tools open.</summary>
        public async Task SaveAsync(string path)
        {
            await using var stream = File.Create(path);
            await System.Text.Json.JsonSerializer.SerializeAsync(stream, new { traceEvents = events });
        }

        public void Print(double frames)
        {
            // Each event's own time: its duration less that of the events nested in it.
            var sums = new Dictionary<string, double>();
            var open = new List<(double End, string Name)>();
            foreach (var (ts, us, name) in MainSlices())
            {
                var dur = us / 1000;
                while (open.Count > 0 && open[^1].End <= ts)
                {
                    open.RemoveAt(open.Count - 1);
                }
                if (open.Count > 0)
                {
                    sums[open[^1].Name] = sums.GetValueOrDefault(open[^1].Name) - dur;
                }
                sums[name] = sums.GetValueOrDefault(name) + dur;
                open.Add((ts + us, name));
            }
            foreach (var (name, ms) in sums.OrderByDescending(x => x.Value).Take(30))
            {
                Console.WriteLine($"  {ms / frames,8:0.00} ms a frame  {name}");
            }
        }
    }
}
