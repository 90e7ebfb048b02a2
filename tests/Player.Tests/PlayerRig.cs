using System.Numerics;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>
/// A player server started in the test's process on a free loopback port, with helpers to open its page,
/// reach a tab's engine on its own thread, and save screenshots under the test output.
/// </summary>
internal sealed class PlayerRig : IAsyncDisposable
{
    /// <summary>How long a test waits for the page or the game before it fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private PlayerRig(PlayerServer server, StringWriter errors)
    {
        Server = server;
        Errors = errors;
    }

    public PlayerServer Server { get; }

    /// <summary>What the server wrote as warnings and errors.</summary>
    public StringWriter Errors { get; }

    /// <summary>The page with the game on the server's tab engine (the tests that look into that engine).</summary>
    public Uri Address => new(Server.Address, "?engine=socket");

    /// <summary>The page with the game running in the page itself.</summary>
    public Uri PageAddress => Server.Address;

    /// <summary>The Origin a page of this server sends.</summary>
    public string Origin => Address.GetLeftPart(UriPartial.Authority);

    public Uri SocketAddress => new($"ws://{Address.Authority}{PlayerServer.SocketPath}");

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

    public static async Task<PlayerRig> StartAsync(
        EngineFactory? engines = null, string? dataFolder = null, AdsSettings? ads = null, double frameSeconds = 1 / 60.0, double sendStallSeconds = 5, string? scenesFolder = null)
    {
        var errors = new StringWriter();
        var server = await PlayerServer.StartAsync(new PlayerServerOptions
        {
            Port = 0,
            Engines = engines ?? TestScenes.Create,
            DataFolder = dataFolder,
            Ads = ads ?? QuickAds(),
            FrameSeconds = frameSeconds,
            SendStallSeconds = sendStallSeconds,
            ScenesFolder = scenesFolder ?? Path.Combine(AppContext.BaseDirectory, "Scenes"),
            Out = TextWriter.Null,
            Error = errors,
        });
        return new PlayerRig(server, errors);
    }

    /// <summary>Opens the page in a new browser context of a 16:9 window (or the given size) and waits for its first frame.</summary>
    public async Task<IPage> OpenAsync(IBrowser browser, int width = 1280, int height = 720)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(Address.ToString());
        await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        return page;
    }

    /// <summary>The tab that connected last.</summary>
    public async Task<PlayerSession> SessionAsync(int count = 1)
    {
        await Until(() => Server.Sessions.Count >= count, "a tab to connect");
        return Server.Sessions[^1];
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

    /// <summary>Waits for a condition on the tab's engine, checked between frames.</summary>
    public static Task UntilEngine(PlayerSession session, Func<Engine, bool> condition, string what) =>
        Until(() => session.InvokeAsync(condition), what);

    /// <summary>The screen point (pixels, origin bottom-left) that presses the object at a path.</summary>
    public static Task<Vector2> PointOf(PlayerSession session, string path) =>
        session.InvokeAsync(e => e.Input.ScreenPointOf(e.FindPath(path) ?? throw new InvalidOperationException($"no object at {path}")));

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

    public async ValueTask DisposeAsync() => await Server.DisposeAsync();
}
