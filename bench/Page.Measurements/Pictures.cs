/*
 * Measures picture rasterising and drawing by serving a temporary copy of the scenes to a real
 * browser. MeasureAsync has StandInScenes copy the shipped scenes and add a generated SVG from
 * StandIn wherever a sprite lacks a picture, then starts a server on that folder, so the copy must
 * be finished first. OpenAsync then opens the listed scenes for raster counts and times, and
 * FramesAsync takes frame rates and drawing times in two of them. Both get their page from
 * PageAsync, which returns once Settle has seen the pictures load, and both close its context
 * after reading the page's counters through Stats.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;

namespace Playcare.Page.Measurements;

/// <summary>
/// The page's cost of pictures, over a copy of the shipped scenes in which every sprite that has no picture yet
/// gets a stand-in of realistic complexity (a shaded, outlined body with a face, a gradient and a few details):
/// the time to rasterise each scene's pictures when it opens, and the frame rate and drawing time in the
/// busiest scenes on a phone held sideways (3 device pixels per CSS pixel) and in a desktop window; and any
/// sprite drawn as its shape, not its picture. Written to the console and to measurements/pictures.txt.
/// </summary>
internal static class Pictures
{
    /// <summary>
    /// Lets scene files containing comments and trailing commas be parsed. Neither survives when a
    /// file is written back, which touches the temporary copy and not the shipped scenes.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Milliseconds allowed for a single wait, not for a whole page: PageAsync alone waits twice,
    /// so it may take up to 80 s besides the navigation. A wait that runs out throws and ends the
    /// measurement.
    /// </summary>
    private static readonly float Patience = 40000;

    // Frames a second the page is given over three seconds.
    private const string CountFrames = """
        () => new Promise(done => {
          let frames = 0;
          const t0 = performance.now();
          const step = (t) => { frames++; if (t - t0 < 3000) requestAnimationFrame(step); else done(frames * 1000 / (t - t0)); };
          requestAnimationFrame(step);
        })
        """;

    /// <summary>
    /// The report is built in memory and written out at the end, so a run that throws leaves an
    /// earlier pictures.txt as it was. The lines FramesAsync prints itself appear as it goes.
    /// </summary>
    public static async Task MeasureAsync(IBrowser browser)
    {
        var folder = Directory.CreateTempSubdirectory("playcare-standins-").FullName;
        try
        {
            var sprites = StandInScenes(folder);
            var list = SceneList.Load(folder);
            var ads = new AdsSettings { Simulator = new Platform.Ads.SimulatedAdsOptions { StartDelaySeconds = 0.05, LoadLatencySeconds = 0.05, FillRate = 0 } };
            // Port 0 asks the system for any free port, so the address has to be read back from
            // the started server. Being declared inside the try, the server is disposed before the
            // finally block deletes the folder it serves.
            await using var server = await PlayerServer.StartAsync(new PlayerServerOptions { Port = 0, Ads = ads, ScenesFolder = folder });
            var address = server.Address;
            var report = new StringBuilder($"{sprites} stand-in pictures\nscene, view: pictures rasterised, raster ms, navigation-to-drawn ms\n");
            var fallbacks = new List<string>();
            foreach (var entry in list.Entries)
            {
                var (rasters, ms, wall, names) = await OpenAsync(browser, address, entry.Name, 844, 390, 3);
                report.AppendLine(CultureInfo.InvariantCulture, $"{entry.Name}, phone x3: {rasters}, {ms:0.0}, {wall:0}");
                // Sprites drawn as shapes are gathered in this pass alone, so the report's closing
                // line speaks for the phone view at ratio 3, not for the frame-rate runs.
                if (names.Length > 0)
                {
                    fallbacks.Add($"{entry.Name}: {string.Join(", ", names)}");
                }
            }
            report.AppendLine("scene, view: frames per second, draw ms p50 / p95 / max");
            // These are the same three views as the scene runs below, giving each a baseline of
            // its own size. The middle one is the heaviest: 844 x 390 at ratio 3 is about 2.96
            // million device pixels, against 0.92 million for the desktop window.
            foreach (var (w, h, ratio) in new[] { (844, 390, 1f), (844, 390, 3f), (1280, 720, 1f) })
            {
                // What this browser gives an empty page, for comparison: headless and without a GPU it composites in software.
                var context = await browser.NewContextAsync(new() { ViewportSize = new() { Width = w, Height = h }, DeviceScaleFactor = ratio });
                var blank = await context.NewPageAsync();
                report.AppendLine(CultureInfo.InvariantCulture, $"an empty page, {w}x{h} x{ratio}: {await blank.EvaluateAsync<double>(CountFrames):0.0}");
                await context.CloseAsync();
            }
            foreach (var scene in new[] { "level4", "level5" })
            {
                foreach (var (w, h, ratio) in new[] { (844, 390, 1f), (844, 390, 3f), (1280, 720, 1f) })
                {
                    var (fps, p50, p95, max) = await FramesAsync(browser, address, scene, w, h, ratio);
                    report.AppendLine(CultureInfo.InvariantCulture, $"{scene}, {w}x{h} x{ratio}: {fps:0.0}, {p50:0.00} / {p95:0.00} / {max:0.00}");
                }
            }
            report.AppendLine(fallbacks.Count == 0 ? "every sprite was drawn from its picture" : $"drawn as their shape: {string.Join("; ", fallbacks)}");
            Console.Write(report.ToString());
            // Relative to the directory the program is run from; an existing file is overwritten.
            var file = Path.Combine("measurements", "pictures.txt");
            Directory.CreateDirectory("measurements");
            await File.WriteAllTextAsync(file, report.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A page opened on a scene, once its pictures have loaded and been drawn.</summary>
    private static async Task<(IBrowserContext Context, IPage Page)> PageAsync(IBrowser browser, Uri address, string scene, int w, int h, float ratio)
    {
        // The context is handed to the caller along with the page, and the caller must close it.
        var context = await browser.NewContextAsync(new() { ViewportSize = new() { Width = w, Height = h }, DeviceScaleFactor = ratio });
        var page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(address, $"?scene={scene}").ToString());
        // The first test guards against asking before the page has set up its playcare object;
        // Settle reads that object without such a guard, so it has to come after this wait.
        await page.WaitForFunctionAsync("(s) => window.playcare && window.playcare.scene === s", scene, new() { Timeout = Patience });
        await Settle(page);
        return (context, page);
    }

    private static async Task Settle(IPage page)
    {
        await page.WaitForFunctionAsync("() => window.playcare.pictures.pending === 0", null, new() { Timeout = Patience });
        // The inner callback runs a frame after the outer one, so a whole frame has gone by since
        // the last picture arrived before anything is read.
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");
    }

    /// <summary>The pictures rasterised for a scene opened in a new page, their raster time, the time from navigation to drawn, and the sprites drawn as shapes.</summary>
    private static async Task<(int Rasters, double Ms, double Wall, string[] Fallbacks)> OpenAsync(IBrowser browser, Uri address, string scene, int w, int h, float ratio)
    {
        // Started before the context is made, so the wall time takes in creating the context and
        // page and the frames Settle waits for, as well as the loading.
        var started = DateTime.UtcNow;
        var (context, page) = await PageAsync(browser, address, scene, w, h, ratio);
        var wall = (DateTime.UtcNow - started).TotalMilliseconds;
        var after = await Stats(page);
        var names = after.GetProperty("fallbackNames").EnumerateArray().Select(n => n.GetString()!).ToArray();
        await context.CloseAsync();
        return (after.GetProperty("rasters").GetInt32(), after.GetProperty("rasterMs").GetDouble(), wall, names);
    }

    private static async Task<(double Fps, double P50, double P95, double Max)> FramesAsync(IBrowser browser, Uri address, string scene, int w, int h, float ratio)
    {
        var (context, page) = await PageAsync(browser, address, scene, w, h, ratio);
        await page.WaitForFunctionAsync("() => Number(window.playcare.probe('frame')) >= 150", null, new() { Timeout = Patience }); // the scene's first tool has come in
        // Settled a second time because play up to frame 150 may have asked for more pictures,
        // whose loading would otherwise fall into the counted seconds.
        await Settle(page);
        var before = await Stats(page);
        var fps = await page.EvaluateAsync<double>(CountFrames);
        // Sorted so that percentiles are read by index: with 180 times, p50 is element 90, p95
        // element 171 and the maximum element 179. At least one time is needed, or the indexing
        // throws.
        var ms = (await page.EvaluateAsync<double[]>("() => window.playcare.pictures.drawMs")).Order().ToArray();
        var after = await Stats(page);
        // Rasters and tints are running totals, so the difference of the two readings is what was
        // made while counting; drawn and drawnPixels are printed from the later reading as they
        // stand.
        Console.WriteLine($"{scene} {w}x{h}: {after.GetProperty("rasters").GetInt32() - before.GetProperty("rasters").GetInt32()} rasters and {after.GetProperty("tints").GetInt32() - before.GetProperty("tints").GetInt32()} tints made while measuring; {after.GetProperty("drawn").GetInt32()} pictures of {after.GetProperty("drawnPixels").GetInt32() / 1e6:0.0} M device pixels a frame");
        await context.CloseAsync();
        return (fps, ms[ms.Length / 2], ms[(int)(ms.Length * 0.95)], ms[^1]);
    }

    /// <summary>
    /// Serialising in the page takes all the counters in one call. The document is not disposed,
    /// since the returned element reads from it; for the same reason the element stays usable after
    /// the page is closed.
    /// </summary>
    private static async Task<JsonElement> Stats(IPage page) => JsonDocument.Parse(await page.EvaluateAsync<string>("() => JSON.stringify(window.playcare.pictures)")).RootElement;

    /// <summary>Copies the shipped scenes and gives every sprite without a picture a stand-in; returns how many.</summary>
    private static int StandInScenes(string folder)
    {
        var source = AppInfo.ScenesFolder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Directory.CreateDirectory(Path.Combine(folder, "standin"));
        var made = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Where(f => f.EndsWith(".scene.json", StringComparison.Ordinal) || f.EndsWith(".part.json", StringComparison.Ordinal)))
        {
            var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: Relaxed)!;
            if (root["assets"]?["sprites"] is not JsonObject sprites)
            {
                continue;
            }
            foreach (var (name, node) in sprites)
            {
                if (node is not JsonObject sprite || sprite.ContainsKey("picture"))
                {
                    continue;
                }
                var size = sprite["size"]?.AsArray();
                // A missing size gives a 100 x 100 picture; one that is present must hold two
                // numbers, width first.
                var (w, h) = size is null ? (100.0, 100.0) : (size[0]!.GetValue<double>(), size[1]!.GetValue<double>());
                // Dropping just the last extension keeps scene and part files apart: sprite ball
                // in level4.scene.json gives standin/level4.scene-ball.svg. The path is relative
                // to the scenes folder and uses a forward slash.
                var path = $"standin/{Path.GetFileNameWithoutExtension(file)}-{name}.svg";
                File.WriteAllText(Path.Combine(folder, path), StandIn(w, h, made));
                // Changes the sprite's own object, not the collection being looped over, so the
                // enumeration stays valid.
                sprite["picture"] = path;
                made++;
            }
            File.WriteAllText(file, root.ToJsonString());
        }
        return made;
    }

    /// <summary>A picture as busy as a real one: a shaded body with a gradient, highlight and outline, a face, and spots.</summary>
    private static string StandIn(double w, double h, int seed)
    {
        // Invariant format, because a decimal comma would break the SVG's numbers.
        string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        // Round parts and corners scale with the shorter side, so they stay circular on a long
        // sprite. The outline is 4% of that side but at least 3 units, a floor that applies below
        // 75.
        var s = Math.Min(w, h);
        var sw = Math.Max(3, s * 0.04);
        // Steps the hue so that neighbouring pictures differ: seeds 0, 1 and 8 give 0, 47 and 16.
        // As 47 and 360 share no factor, a hue first repeats after 360 pictures.
        var hue = seed * 47 % 360;
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(w)}\" height=\"{N(h)}\" viewBox=\"0 0 {N(w)} {N(h)}\">");
        b.Append(CultureInfo.InvariantCulture, $"<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"hsl({hue},80%,70%)\"/><stop offset=\"1\" stop-color=\"hsl({hue},75%,58%)\"/></linearGradient>");
        b.Append(CultureInfo.InvariantCulture, $"<clipPath id=\"c\"><rect x=\"{N(sw)}\" y=\"{N(sw)}\" width=\"{N(w - (2 * sw))}\" height=\"{N(h - (2 * sw))}\" rx=\"{N(s * 0.25)}\"/></clipPath></defs>");
        b.Append(CultureInfo.InvariantCulture, $"<rect x=\"{N(sw)}\" y=\"{N(sw)}\" width=\"{N(w - (2 * sw))}\" height=\"{N(h - (2 * sw))}\" rx=\"{N(s * 0.25)}\" fill=\"url(#g)\"/>");
        b.Append(CultureInfo.InvariantCulture, $"<g clip-path=\"url(#c)\"><path d=\"M{N(w)} {N(h * 0.4)} Q{N(w * 0.9)} {N(h * 0.9)} {N(w * 0.2)} {N(h)} L{N(w)} {N(h)} Z\" fill=\"hsl({hue},70%,50%)\"/>");
        // Six spots run from 15% to 85% of the width, alternating between 75% and 80% of the
        // height. They sit inside the clipped group, so nothing spills past the body's rounded
        // edge.
        for (var i = 0; i < 6; i++)
        {
            b.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{N(w * (0.15 + (0.14 * i)))}\" cy=\"{N(h * (0.75 + (0.05 * (i % 2))))}\" r=\"{N(s * 0.05)}\" fill=\"hsl({(hue + 180) % 360},70%,75%)\" stroke=\"#4a3046\" stroke-width=\"{N(sw / 2)}\"/>");
        }
        b.Append("</g>");
        b.Append(CultureInfo.InvariantCulture, $"<ellipse cx=\"{N(w * 0.3)}\" cy=\"{N(h * 0.2)}\" rx=\"{N(w * 0.18)}\" ry=\"{N(h * 0.07)}\" fill=\"#fff\" opacity=\"0.35\"/>");
        foreach (var x in new[] { 0.38, 0.62 })
        {
            b.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{N(w * x)}\" cy=\"{N(h * 0.45)}\" r=\"{N(s * 0.11)}\" fill=\"#fff\" stroke=\"#4a3046\" stroke-width=\"{N(sw * 0.7)}\"/>");
            // Pupil and glint are shifted opposite ways from the eye's centre. On a 100 x 100
            // picture the left eye is centred at (38, 45), its pupil at (40, 47) and its glint at
            // (36, 42), on the pupil's upper-left rim.
            b.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{N((w * x) + (s * 0.02))}\" cy=\"{N((h * 0.45) + (s * 0.02))}\" r=\"{N(s * 0.06)}\" fill=\"#4a3046\"/><circle cx=\"{N((w * x) - (s * 0.02))}\" cy=\"{N((h * 0.45) - (s * 0.03))}\" r=\"{N(s * 0.02)}\" fill=\"#fff\"/>");
        }
        b.Append(CultureInfo.InvariantCulture, $"<path d=\"M{N(w * 0.42)} {N(h * 0.62)} Q{N(w * 0.5)} {N(h * 0.7)} {N(w * 0.58)} {N(h * 0.62)}\" fill=\"none\" stroke=\"#4a3046\" stroke-width=\"{N(sw * 0.8)}\" stroke-linecap=\"round\"/>");
        // Drawn last so the outline covers the edges of the shading and spots. A stroke is centred
        // on its path: with width 4 and an inset of 4 it covers 2 to 6, which keeps it inside the
        // picture.
        b.Append(CultureInfo.InvariantCulture, $"<rect x=\"{N(sw)}\" y=\"{N(sw)}\" width=\"{N(w - (2 * sw))}\" height=\"{N(h - (2 * sw))}\" rx=\"{N(s * 0.25)}\" fill=\"none\" stroke=\"#4a3046\" stroke-width=\"{N(sw)}\" stroke-linejoin=\"round\"/></svg>");
        return b.ToString();
    }
}
