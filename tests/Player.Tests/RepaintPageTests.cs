using Microsoft.Playwright;
using Playcare.Platform;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>
/// The page repaints only where something changed: a walkthrough played in the page on a phone held sideways
/// at device scale 3, the canvas as those repaints left it compared at many points with the same moment drawn
/// afresh. The make-up scene has a scroll view, reveal masks, tinted pictures, images filling and sliders, and
/// its walkthrough ends in another scene; the check-up scene rubs masks and fills a bar. Scenes of their own
/// move one piece alone over a still background: a growing text, and stars and a burst beside a pulse.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class RepaintPageTests(BrowserFixture browser)
{
    private static readonly float Wait = (float)TimeSpan.FromSeconds(60).TotalMilliseconds;

    /// <summary>
    /// Pixels a comparison may find off by more, one by one where a repaint's rectangle cuts a picture drawn
    /// scaled; a picture left behind or missing is hundreds.
    /// </summary>
    private const int Stray = 16;

    /// <summary>Frames between the comparisons.</summary>
    private const int Every = 150;

    /// <summary>
    /// A channel may differ this much: a picture drawn scaled is sampled a little otherwise where a repaint's
    /// rectangle cuts it (an eighth of a channel's range at most); a picture left behind or missing differs by far more.
    /// </summary>
    private const int Tolerance = 32;

    [Theory]
    [InlineData("level4", "level6")]
    [InlineData("level1", "level1")]
    public async Task What_the_repaints_leave_is_what_drawing_everything_afresh_draws(string scene, string ends)
    {
        var (inputs, frames) = Record(scene);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            DeviceScaleFactor = 3,
            HasTouch = true,
            ServiceWorkers = ServiceWorkerPolicy.Block,
        });
        await using var rig = await PlayerRig.StartAsync();
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(new Uri(rig.PageAddress, $"?clock=test&seed=1&scene={scene}").ToString(), new PageGotoOptions { Timeout = Wait });
            await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}'", null, new PageWaitForFunctionOptions { Timeout = Wait });
            // One engine frame an animation frame, as a person's page runs, each painted as it comes; every
            // so many frames the canvas is compared with the same moment drawn afresh.
            var flat = inputs.SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray();
            var result = await page.EvaluateAsync<double[]>(Paced, new object[] { flat, frames + Every, Every, Tolerance });
            var checks = (int)result[0];
            var edges = result[1];
            Assert.True(result[2] <= Stray, $"after frame {result[3]} of {scene}, {result[2]} device pixels differ from a whole repaint (and {result[4]} at edges), by up to {result[5]}, in device pixels ({result[6]}, {result[7]})..({result[8]}, {result[9]}), where it draws {await page.EvaluateAsync<string>(Near, result.Skip(3).ToArray())}");
            Assert.True(checks > 5, $"{scene} was compared {checks} times");
            // Edges shaded otherwise are a few pixels of millions, not the outline of something left behind.
            Assert.True(edges < 2000, $"{edges} pixels of {scene} were off at edges");
            Assert.Equal(ends, await page.EvaluateAsync<string>("() => window.playcare.scene"));
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    /// <summary>
    /// The worker that draws the canvas draws what the page's own drawing does: a scene played to the same
    /// frames both ways, and the canvases sampled on a grid. The make-up walkthrough has masks, tints, a scroll
    /// view and fills; a scene of its own has a picture drawn only outside two masks (the nail care's nails
    /// once cut), which the worker once lost whole.
    /// </summary>
    [Theory]
    [InlineData("level4", 240, 600)]
    [InlineData("OutsideMasks", 30, 60)]
    [InlineData("LongLabel", 30, 60)]
    public async Task The_drawing_worker_draws_what_the_page_draws(string scene, int first, int second)
    {
        using var scenes = Fixtures.TryGetValue(scene, out var fixture) ? new TestScenes(($"Fixture/{scene}.scene.json", fixture)) : null;
        var flat = scenes is null ? Record(scene).Inputs.SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray() : [];
        await using var rig = await PlayerRig.StartAsync(scenesFolder: scenes?.Folder);
        var seen = await ByEachPainter(rig, scene, async page =>
        {
            var samples = new List<int>();
            foreach (var frame in new[] { first, second })
            {
                await page.EvaluateAsync<double[]>(Paced, new object[] { flat, frame, int.MaxValue, Tolerance });
                samples.AddRange(await page.EvaluateAsync<int[]>(Sample));
            }
            // The grid is read at once; it reads what single pixels do, the box's edges and the page round it included.
            Assert.Equal(await page.EvaluateAsync<int[]>(Single, Probes), await page.EvaluateAsync<int[]>("(points) => window.playcare.pixels(points)", Probes));
            return [.. samples];
        });
        Assert.Equal(seen[1].Length, seen[0].Length);
        var off = new List<string>();
        for (var i = 0; i < seen[0].Length; i += 4)
        {
            if (Enumerable.Range(i, 4).Any(k => Math.Abs(seen[0][k] - seen[1][k]) > Tolerance))
            {
                var at = (i / 4) % (160 * 90);
                off.Add($"frame {(i / 4 < 160 * 90 ? first : second)} ({6 + (12 * (at % 160))}, {6 + (12 * (at / 160))}): {string.Join(' ', seen[0][i..(i + 4)])} against {string.Join(' ', seen[1][i..(i + 4)])}");
            }
        }
        Assert.True(off.Count <= Stray, $"{off.Count} of {seen[0].Length / 4} samples differ between the worker's canvas and the page's: {string.Join("; ", off.Take(12))}");
    }

    /// <summary>
    /// Many engine frames run between two drawings (a test clock's run, a worker that fell behind) are handed to
    /// the drawing worker in one go: the make-up scene's walkthrough and two seconds past it, into the next
    /// scene, and half of the check-up's, each run at once and drawn once, look as the page's thread draws them.
    /// Besides the grid, each item is read where it is drawn (a text all over its box), so that an item the
    /// batch changed in an earlier frame, or a text that came with the batch, is read whether or not the grid
    /// meets it; and the worker is still the one drawing at the end (a worker that failed on the batch hands
    /// the canvas to the page, whose drawing the comparison would then read twice).
    /// </summary>
    [Theory]
    [InlineData("level4", "level6", 1.0, 120)]
    [InlineData("level1", "level1", 0.5, 0)]
    public async Task Frames_run_between_two_drawings_are_drawn_as_the_page_draws_them(string scene, string ends, double share, int past)
    {
        var (inputs, frames) = Record(scene);
        var to = (long)(frames * share) + past;
        var flat = inputs.Where(v => v.Frame < to).SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray();
        await using var rig = await PlayerRig.StartAsync();
        var seen = await ByEachPainter(rig, scene, async page =>
        {
            await page.EvaluateAsync("async ([inputs, touch, to]) => { const p = window.playcare; p.play(inputs, touch); p.advance(to - p.advance(0)); await p.paint(); }", new object[] { flat, true, to });
            await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
            await page.EvaluateAsync("() => window.playcare.paint()");
            Assert.Equal(ends, await page.EvaluateAsync<string>("() => window.playcare.probe('scene')"));
            var grid = await page.EvaluateAsync<int[]>(Sample);
            var items = await page.EvaluateAsync<int[]>(ItemSample);
            var byWorker = page.Url.Contains("painter=worker", StringComparison.Ordinal);
            Assert.True(byWorker == await page.EvaluateAsync<bool>("() => window.playcare.pictures.remote"), $"after {to} frames of {scene} drawn once, the drawing worker failed and the page draws");
            return [.. grid, .. items];
        });
        Assert.Equal(seen[0].Length, seen[1].Length);
        var off = Enumerable.Range(0, seen[0].Length / 4).Count(i => Enumerable.Range(4 * i, 4).Any(k => Math.Abs(seen[0][k] - seen[1][k]) > Tolerance));
        Assert.True(off <= Stray, $"{off} of {seen[0].Length / 4} samples differ between the worker's canvas and the page's after {to} frames of {scene} drawn once");
    }

    /// <summary>
    /// A scene switch lets go of the pictures the scene left behind: every picture the page keeps read is a
    /// document of the browser's own that the page's thread pays for at the end of each task, so a visit that
    /// kept every scene it opened would slow each frame of play the longer it lasted. Played from the make-up
    /// into the dress-up, the page keeps no more pictures than the dress-up opened on its own, by each painter.
    /// </summary>
    [Theory]
    [InlineData("worker")]
    [InlineData("page")]
    public async Task A_scene_switch_keeps_only_the_open_scenes_pictures(string painter)
    {
        var (inputs, frames) = Record("level4");
        var flat = inputs.SelectMany(v => new[] { v.Frame, v.Kind, v.X, v.Y }).ToArray();
        await using var rig = await PlayerRig.StartAsync();
        var kept = new Dictionary<string, double>();
        foreach (var (opened, played) in new[] { ("level6", false), ("level4", true) })
        {
            var context = await PhoneAsync();
            try
            {
                var page = await context.NewPageAsync();
                await page.GotoAsync(new Uri(rig.PageAddress, $"?clock=test&seed=1&scene={opened}&painter={painter}").ToString(), new PageGotoOptions { Timeout = Wait });
                await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{opened}'", null, new PageWaitForFunctionOptions { Timeout = Wait });
                // The scene's first frame, drawn: its pictures go over with it.
                await page.EvaluateAsync("async () => { window.playcare.advance(1); await window.playcare.paint(); }");
                await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
                if (played)
                {
                    kept["level4"] = await page.EvaluateAsync<double>("() => window.playcare.pictures.kept");
                    await page.EvaluateAsync("async ([inputs, touch, to]) => { const p = window.playcare; p.play(inputs, touch); p.advance(to - p.advance(0)); await p.paint(); }", new object[] { flat, true, frames + 120 });
                    await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
                    await page.EvaluateAsync("() => window.playcare.paint()");
                    Assert.Equal("level6", await page.EvaluateAsync<string>("() => window.playcare.probe('scene')"));
                }
                kept[played ? "level4 then level6" : "level6"] = await page.EvaluateAsync<double>("() => window.playcare.pictures.kept");
            }
            finally
            {
                await context.CloseAsync();
            }
        }
        Assert.True(kept["level6"] > 0 && kept["level4"] > 0, $"the pictures kept are counted: {string.Join(", ", kept)}");
        Assert.True(kept["level4 then level6"] <= kept["level6"], $"after the switch the page keeps the make-up's pictures too: {string.Join(", ", kept)}");
    }

    /// <summary>
    /// The canvas's colours where each drawn item is: a text's box on a grid of 20 by 10 points, any other
    /// item's middle; read once the page has drawn the engine's last frame.
    /// </summary>
    private const string ItemSample = """
        async () => {
          await new Promise((drawn) => requestAnimationFrame(() => requestAnimationFrame(drawn)));
          const points = [];
          for (const it of window.playcare.items()) {
            const [ox, oy, xx, xy, yx, yy] = it.g;
            const at = (u, v) => points.push(ox + u * xx + v * yx, oy + u * xy + v * yy);
            if (it.tx) {
              for (let u = 0.025; u < 1; u += 0.05) for (let v = 0.05; v < 1; v += 0.1) at(u, v);
            } else {
              at(0.5, 0.5);
            }
          }
          return window.playcare.pixels(points);
        }
        """;

    // A phone held sideways: 844 x 390 CSS px at scale 3, touch, no service worker.
    private Task<IBrowserContext> PhoneAsync() => browser.Browser.NewContextAsync(new BrowserNewContextOptions
    {
        ViewportSize = new ViewportSize { Width = 844, Height = 390 },
        DeviceScaleFactor = 3,
        HasTouch = true,
        ServiceWorkers = ServiceWorkerPolicy.Block,
    });

    /// <summary>
    /// The scene opened on the test clock on a phone held sideways, drawn by the drawing worker and then by the
    /// page's thread, its pictures loaded; what <paramref name="sample"/> reads of each, the worker's first.
    /// </summary>
    private async Task<List<int[]>> ByEachPainter(PlayerRig rig, string scene, Func<IPage, Task<int[]>> sample)
    {
        var seen = new List<int[]>();
        foreach (var painter in new[] { "worker", "page" })
        {
            var context = await PhoneAsync();
            try
            {
                var page = await context.NewPageAsync();
                await page.GotoAsync(new Uri(rig.PageAddress, $"?clock=test&seed=1&scene={scene}&painter={painter}").ToString(), new PageGotoOptions { Timeout = Wait });
                await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}' && window.playcare.pictures.pending === 0", null, new PageWaitForFunctionOptions { Timeout = Wait });
                Assert.Equal(painter == "worker", await page.EvaluateAsync<bool>("() => window.playcare.pictures.remote"));
                seen.Add(await sample(page));
            }
            finally
            {
                await context.CloseAsync();
            }
        }
        return seen;
    }

    /// <summary>
    /// The canvas's colours on a grid of engine screen points, every 12 pixels, four numbers each, once the page
    /// has drawn the engine's last frame (the walkthrough ran it after the page drew), read at once.
    /// </summary>
    private const string Sample = """
        async () => {
          await new Promise((drawn) => requestAnimationFrame(() => requestAnimationFrame(drawn)));
          const points = [];
          for (let y = 6; y < 1080; y += 12) for (let x = 6; x < 1920; x += 12) points.push(x, y);
          return window.playcare.pixels(points);
        }
        """;

    /// <summary>Engine screen points to read one by one and at once: the middle, the corners, and past the box.</summary>
    private static readonly int[] Probes = [960, 540, 0, 0, 1919, 1079, 300, 900, -40, 500, 2000, 1200];

    private const string Single = """
        async (points) => {
          const out = [];
          for (let i = 0; i < points.length; i += 2) out.push(...(await window.playcare.pixel(points[i], points[i + 1])));
          return out;
        }
        """;

    /// <summary>
    /// Scenes of their own for the worker's comparison, by name: a picture drawn only outside masks, under two
    /// masks that cover parts of it (one overlapping its edge); a placeholder whose label is far wider than its
    /// box, which the painter squeezes into the box's width (drawn at full width it runs past the box).
    /// </summary>
    private static readonly Dictionary<string, string> Fixtures = new()
    {
        ["OutsideMasks"] = """
            {
              "assets": { "sprites": {
                "bg": { "size": [1920, 1080], "ppu": 108, "color": "#8fd3f4" },
                "nail": { "size": [324, 324], "ppu": 108, "color": "#e17055", "shape": "roundrect" },
                "cut": { "size": [108, 108], "ppu": 108, "color": "#ffffff" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "bg", "SortingOrder": -10 } ] },
                { "name": "Nail", "pos": [-3, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "nail", "MaskInteraction": "VisibleOutsideMask" } ] },
                { "name": "CutA", "pos": [-3, 1.2], "components": [ { "type": "RevealMask", "Shape": "cut" } ] },
                { "name": "CutB", "pos": [-4.4, -0.6], "scale": [2, 2, 1], "components": [ { "type": "RevealMask", "Shape": "cut" } ] }
              ]
            }
            """,
        ["LongLabel"] = """
            {
              "assets": { "sprites": {
                "bg": { "size": [1920, 1080], "ppu": 108, "color": "#0984e3" },
                "sign": { "size": [1000, 300], "ppu": 108, "color": "#ffeaa7", "label": "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "bg", "SortingOrder": -10 } ] },
                { "name": "Sign", "components": [ { "type": "SpriteRenderer", "Sprite": "sign" } ] }
              ]
            }
            """,
    };

    /// <summary>
    /// Scenes of one piece moving alone over a still background, by name: a line of writing far wider than its
    /// box that grows to twice its size and back twice a second; and a particle system's stars and its burst at
    /// the right while a dot pulses far to the left, so that a frame repaints two rectangles apart; and a square
    /// that goes behind a dot and comes out in front of it again, twice a second, without moving on the screen
    /// (only its place in the drawing order changes).
    /// </summary>
    private static readonly Dictionary<string, string> Alone = new()
    {
        ["Growing"] = """
            {
              "assets": { "sprites": { "bg": { "size": [1920, 1080], "ppu": 108, "color": "#8fd3f4" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "bg", "SortingOrder": -10 } ] },
                { "name": "Canvas", "components": [ { "type": "Canvas", "SortingOrder": 10 } ], "children": [
                  { "name": "Praise", "components": [
                    { "type": "UiRect", "Size": [100, 40] }, { "type": "Text", "Value": "Well done, well done!", "FontSize": 90, "Color": "#4a3046" },
                    { "type": "ScaleHelper", "FinalScale": [2, 2, 1], "easeType": "SineInOut", "loopType": "PingPong", "time": 0.5 } ] } ] }
              ]
            }
            """,
        ["Sparkling"] = """
            {
              "assets": { "sprites": {
                "bg": { "size": [1920, 1080], "ppu": 108, "color": "#8fd3f4" },
                "dot": { "size": [108, 108], "ppu": 108, "color": "#e17055", "shape": "ellipse" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "bg", "SortingOrder": -10 } ] },
                { "name": "Dot", "pos": [-6, 0, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "dot" },
                  { "type": "ScaleHelper", "FinalScale": [2, 2, 1], "easeType": "SineInOut", "loopType": "PingPong", "time": 0.5 } ] },
                { "name": "Sparkles", "pos": [5, 1, 0], "scale": [3, 3, 1], "components": [
                  { "type": "ParticleEmitter", "Duration": 1, "Lifetime": 1, "Color": "#fdcb6e", "Looping": true, "PlayOnActivate": true } ] }
              ]
            }
            """,
        ["Passing"] = """
            {
              "assets": { "sprites": {
                "bg": { "size": [1920, 1080], "ppu": 108, "color": "#8fd3f4" },
                "dot": { "size": [108, 108], "ppu": 108, "color": "#e17055", "shape": "ellipse" },
                "square": { "size": [108, 108], "ppu": 108, "color": "#0984e3" } } },
              "objects": [
                { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
                { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "bg", "SortingOrder": -10 } ] },
                { "name": "Dot", "scale": [3, 3, 1], "components": [ { "type": "SpriteRenderer", "Sprite": "dot" } ] },
                { "name": "Square", "pos": [1.2, 0.8, 1], "scale": [3, 3, 1], "components": [ { "type": "SpriteRenderer", "Sprite": "square" },
                  { "type": "MoveHelperGenZ", "FinalScale": [1.2, 0.8, -1], "loopType": "PingPong", "time": 0.5 } ] }
              ]
            }
            """,
    };

    [Theory]
    [InlineData("Growing")]
    [InlineData("Sparkling")]
    [InlineData("Passing")]
    public async Task A_piece_moving_alone_is_repainted_wherever_it_reaches(string scene)
    {
        using var scenes = new TestScenes(($"Fixture/{scene}.scene.json", Alone[scene]));
        await using var rig = await PlayerRig.StartAsync(scenesFolder: scenes.Folder);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 }, DeviceScaleFactor = 3 });
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(new Uri(rig.PageAddress, $"?clock=test&seed=1&scene={scene}").ToString(), new PageGotoOptions { Timeout = Wait });
            await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}'", null, new PageWaitForFunctionOptions { Timeout = Wait });
            // Every third frame: a burst is over in about 40.
            var result = await page.EvaluateAsync<double[]>(Paced, new object[] { Array.Empty<double>(), 120, 3, Tolerance });
            Assert.True(result[2] <= Stray, $"after frame {result[3]} of {scene}, {result[2]} device pixels differ from a whole repaint, by up to {result[5]}, in device pixels ({result[6]}, {result[7]})..({result[8]}, {result[9]})");
            Assert.True(result[0] > 10, $"compared {result[0]} times");
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    /// <summary>
    /// Plays the input (frame, kind, x, y each) up to a frame, each frame drawn as it comes, as a person's page
    /// draws it, but at once rather than at the next animation frame: with the test clock a frame draws the same
    /// whenever it is drawn. Pictures still loading are waited for, so that every run draws the same frames.
    /// Every so many frames the canvas is compared with the same moment drawn afresh. Resolves with
    /// [comparisons, pixels off at edges in all, then of the worst comparison: pixels that differ, its frame,
    /// pixels off at edges, the largest difference, x0, y0, x1, y1].
    /// </summary>
    private const string Paced = """
        async ([inputs, end, every, tolerance]) => {
          const p = window.playcare;
          const nextFrame = () => new Promise((r) => requestAnimationFrame(r));
          let i = 0, checks = 0, edges = 0, worst = [0, 0, 0, 0, 0, 0, 0, 0];
          for (;;) {
            while (p.pictures.pending > 0) await nextFrame();
            const f = p.advance(0);
            if (f > 0 && f % every === 0) {
              const r = await p.repaintCheck(tolerance);
              checks++;
              edges += r[1];
              if (r[0] > worst[0]) worst = [r[0], f, r[1], r[2], r[3], r[4], r[5], r[6]];
            }
            if (f >= end) return [checks, edges, ...worst];
            let j = i;
            while (j < inputs.length && inputs[j] <= f) j += 4;
            if (j > i) { p.play(inputs.slice(i, j), true); i = j; }
            p.advance(1);
            await p.paint();
          }
        }
        """;

    /// <summary>The items whose drawing reaches a device-pixel rectangle (the worst comparison's), for a failure's message.</summary>
    private const string Near = "(r) => window.playcare.items().filter((i) => i.dr && i.dr[0] < r[5] && i.dr[2] > r[3] && i.dr[1] < r[6] && i.dr[3] > r[4]).map((i) => `${i.asset ?? i.tx ?? i.k} (kind ${i.k}, mask ${i.m}, at ${i.dr.map(Math.round).join(' ')})`).join(', ')";

    /// <summary>The walkthrough headless: its pointer input as a finger gives it to the page, and its frames.</summary>
    private static (List<(double Frame, double Kind, double X, double Y)> Inputs, long Frames) Record(string scene)
    {
        using var game = new PageHeadless(scene);
        var all = new List<DriverInput>();
        game.Host.Driver.InputSent += all.Add;
        Assert.True(game.Walkthrough.Play(game.Host.Driver), "the walkthrough reaches its end headless");
        var inputs = new List<(double, double, double, double)>();
        var held = false;
        foreach (var input in all)
        {
            Assert.True(input.Kind is not (DriverInputKind.Back or DriverInputKind.CloseAd), $"the walkthrough of {scene} presses only the screen");
            if (input.Kind == DriverInputKind.Move && !held)
            {
                continue;
            }
            inputs.Add((input.Frame, (int)input.Kind, input.Screen.X, input.Screen.Y));
            held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
        }
        return (inputs, game.Host.Engine.Clock.Frame);
    }
}
