using System.Numerics;
using System.Text.Json;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>
/// A player server started in the test's process on a free loopback port, with helpers to open its page,
/// read the page's game between its frames, and save screenshots under the test output.
/// </summary>
internal sealed class PlayerRig : IAsyncDisposable
{
    /// <summary>How long a test waits for the page or the game before it fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private static readonly JsonSerializerOptions ProbeJson = new(JsonSerializerDefaults.Web);

    private readonly List<string> errors = [];

    // The pages' contexts opened here, closed with the rig: a page left open plays on through the later tests,
    // taking their processor time.
    private readonly List<IBrowserContext> contexts = [];

    private PlayerRig(PlayerServer server) => Server = server;

    public PlayerServer Server { get; }

    /// <summary>The page's address: the game runs in the page.</summary>
    public Uri Address => Server.Address;

    /// <summary>The same address as <see cref="Address"/>.</summary>
    public Uri PageAddress => Address;

    /// <summary>What the pages opened by <see cref="OpenAsync"/> reported as errors (the game's errors among them), one line each.</summary>
    public string Errors
    {
        get
        {
            lock (errors)
            {
                return string.Join('\n', errors);
            }
        }
    }

    /// <summary>Ads that start and fill quickly, so that a test sees them within a second.</summary>
    public static AdsSettings QuickAds() => new()
    {
        BannerAdUnitId = "test/banner",
        InterstitialAdUnitId = "test/interstitial",
        RewardedAdUnitId = "test/rewarded",
        RewardedInterstitialAdUnitId = "test/rewarded-interstitial",
        AppOpenAdUnitId = "test/app-open",
        RequestKeyword = "test",
        Simulator = new Platform.Ads.SimulatedAdsOptions { StartDelaySeconds = 0.05, LoadLatencySeconds = 0.05, FillRate = 1 },
    };

    /// <summary>Quick ads that never fill, so that no full-screen ad covers a scene.</summary>
    public static AdsSettings NoFill()
    {
        var ads = QuickAds();
        ads.Simulator.FillRate = 0;
        return ads;
    }

    /// <summary>
    /// Serves the game over a scene folder (the build's by default) with the given ads settings
    /// (<see cref="QuickAds"/> by default), on a free port or the one given (that of a rig stopped before).
    /// </summary>
    public static async Task<PlayerRig> StartAsync(AdsSettings? ads = null, string? scenesFolder = null, int port = 0)
    {
        var server = await PlayerServer.StartAsync(new PlayerServerOptions
        {
            Port = port,
            Ads = ads ?? QuickAds(),
            ScenesFolder = scenesFolder ?? AppInfo.ScenesFolder,
        });
        return new PlayerRig(server);
    }

    /// <summary>
    /// Opens the page (with a query such as "?scene=level1") in a new browser context of a 16:9 window (or
    /// the given size) and waits for the game's first frame. The page's errors go to <see cref="Errors"/>.
    /// </summary>
    public async Task<IPage> OpenAsync(IBrowser browser, int width = 1280, int height = 720, string query = "")
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        contexts.Add(context);
        var page = await context.NewPageAsync();
        Watch(page);
        await page.GotoAsync(new Uri(Address, query).ToString());
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        return page;
    }

    /// <summary>Collects what a page reports as errors into <see cref="Errors"/>.</summary>
    public void Watch(IPage page)
    {
        page.Console += (_, m) =>
        {
            if (m.Type == "error")
            {
                lock (errors)
                {
                    errors.Add(m.Text);
                }
            }
        };
        page.PageError += (_, e) =>
        {
            lock (errors)
            {
                errors.Add(e);
            }
        };
    }

    /// <summary>Waits for a condition, checked every 50 ms, or fails naming what it waited for.</summary>
    public static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}.");
            }
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for a condition that is read from the page, checked every 50 ms.</summary>
    public static async Task Until(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new Xunit.Sdk.XunitException($"Gave up waiting for {what}.");
            }
            await Task.Delay(50);
        }
    }

    /// <summary>Waits for the page's game to show a scene.</summary>
    public static Task UntilScene(IPage page, string scene) =>
        page.WaitForFunctionAsync("(s) => window.playcare && window.playcare.scene === s", scene, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });

    /// <summary>The scene object at a path in the page's game, read between two of its frames; null when there is none.</summary>
    public static async Task<PageObject?> ObjectAt(IPage page, string path)
    {
        var json = await page.EvaluateAsync<string>("(p) => window.playcare.probe(p)", path);
        return json.Length == 0 ? null : JsonSerializer.Deserialize<PageObject>(json, ProbeJson);
    }

    /// <summary>The scene object at a path, which must be there.</summary>
    public static async Task<PageObject> Object(IPage page, string path) =>
        await ObjectAt(page, path) ?? throw new Xunit.Sdk.XunitException($"no object at {path}");

    /// <summary>Waits for the object at a path to be there and meet a condition.</summary>
    public static Task UntilObject(IPage page, string path, Func<PageObject, bool> condition, string what) =>
        Until(async () => await ObjectAt(page, path) is { } o && condition(o), what);

    /// <summary>Waits for the title scene's Play button to slide in from below the screen and come to rest; its screen point.</summary>
    public static async Task<Vector2> OpenTitleAsync(IPage page)
    {
        await UntilScene(page, "MainScene");
        await Until(
            async () => (await Object(page, "/Canvas/PlayButton")).WorldPosition == (await Object(page, "/Canvas/PlayButtonPos")).WorldPosition,
            "the Play button to slide to its place");
        return await PointOf(page, "/Canvas/PlayButton");
    }

    /// <summary>The screen point (pixels, origin bottom-left) that presses the object at a path.</summary>
    public static async Task<Vector2> PointOf(IPage page, string path) => (await Object(page, path)).PressPoint;

    /// <summary>Client (CSS) pixels of a screen point, as the page maps it.</summary>
    public static async Task<(float X, float Y)> ClientPoint(IPage page, Vector2 screen)
    {
        var p = await page.EvaluateAsync<float[]>("([x, y]) => { const p = window.playcare.toClient(x, y); return [p.x, p.y]; }", new[] { (double)screen.X, (double)screen.Y });
        return (p[0], p[1]);
    }

    /// <summary>The drawn colour at a screen point.</summary>
    public static async Task<Rgba> PixelAt(IPage page, Vector2 screen)
    {
        var c = await page.EvaluateAsync<int[]>("([x, y]) => window.playcare.pixel(x, y)", new[] { (double)screen.X, (double)screen.Y });
        return new Rgba(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f);
    }

    public static bool Near(Rgba a, Rgba b, float tolerance = 0.06f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    public static Rgba Hex(string hex) => Rgba.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>Saves a screenshot as screenshots/TEST/STEP.png under the test output folder.</summary>
    public static async Task<string> Screenshot(IPage page, string test, string step)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots", test);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, step + ".png");
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = file });
        Assert.True(new FileInfo(file).Length > 0, $"screenshot {file} is empty");
        return file;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var context in contexts)
        {
            await context.CloseAsync();
        }
        await Server.DisposeAsync();
    }
}

/// <summary>
/// A scene object of the page's game as <c>window.playcare.probe("/path")</c> describes it: whether it is
/// active (in the tree, and itself), its tag, its local and world positions, its screen point (<c>At</c>)
/// and the point that presses it, whether a position tween moves it, and its sprite, trigger, slider and
/// camera facts where it has those components.
/// </summary>
internal sealed record PageObject(
    bool Active, bool Self, string Tag, float[] Local, float[] World, float[]? At, float[] Press, bool Moving,
    string? Sprite, bool? Drawn, bool? Trigger, float? Slider, float? Size)
{
    public Vector3 LocalPosition => new(Local[0], Local[1], Local[2]);

    public Vector3 WorldPosition => new(World[0], World[1], World[2]);

    public Vector2 ScreenPoint => At is null ? throw new InvalidOperationException("no main camera") : new(At[0], At[1]);

    public Vector2 PressPoint => new(Press[0], Press[1]);
}
