using System.Globalization;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// Every scene's walkthrough played in the page: the walkthrough runs headless once, its input is recorded
/// frame by frame, and the same input is played in the page on its test clock as a person's pointer events, a
/// mouse's in a 16:9 window from the player's server and a finger's on a phone held sideways from the published
/// site on a plain static server. The page's game ends with the same coins and in the same scene as the
/// headless one, drawing the same items.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class WalkthroughPageTests(BrowserFixture browser, PublishedSite site) : IClassFixture<PublishedSite>
{
    private static readonly float Wait = (float)TimeSpan.FromSeconds(60).TotalMilliseconds;

    /// <summary>Pointer inputs per call into the page.</summary>
    private const int Batch = 1000;

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var scene in WalkthroughRegistry.Discover(AppInfo.Assembly).Scenes)
        {
            data.Add(scene, false);
            data.Add(scene, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_walkthrough_played_in_the_page_ends_with_the_headless_coins(string scene, bool touch)
    {
        var ads = PlayerSettings.LoadAds(PlayerSettings.DefaultPath);
        var (inputs, frames, coins, endScene, width, height, drawn) = PlayHeadless(scene, PlayerSettings.ForPage(ads));
        // A headless engine takes any point, but in the page a press off the screen is no press and a drag stops
        // at the screen's edge: a walkthrough that goes there plays another game in the page.
        foreach (var p in inputs.Where(i => i.Kind is DriverInputKind.Down or DriverInputKind.Move or DriverInputKind.Up))
        {
            Assert.True(p.Screen.X >= 0 && p.Screen.X < width && p.Screen.Y >= 0 && p.Screen.Y < height, $"the walkthrough of {scene} has a pointer {p.Kind} at ({p.Screen.X}, {p.Screen.Y}) after frame {p.Frame}, off the {width} x {height} screen");
        }

        await using var rig = touch ? null : await StartAsync(ads: ads);
        var address = rig?.PageAddress ?? site.Address;
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = touch ? new ViewportSize { Width = 844, Height = 390 } : new ViewportSize { Width = 1280, Height = 720 },
            HasTouch = touch,
            // Each case is a first visit; the offline copy is shown by the published site's own test.
            ServiceWorkers = ServiceWorkerPolicy.Block,
        });
        try
        {
            var page = await context.NewPageAsync();
            await page.GotoAsync(new Uri(address, $"?clock=test&seed=1&scene={scene}").ToString(), new PageGotoOptions { Timeout = Wait });
            await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}'", null, new PageWaitForFunctionOptions { Timeout = Wait });
            var batch = new List<double>(4 * Batch);
            var held = false;
            foreach (var input in inputs)
            {
                switch (input.Kind)
                {
                    case DriverInputKind.Move when !held:
                        continue; // the page follows a pointer only while it is pressed, as a finger is
                    case DriverInputKind.Back or DriverInputKind.CloseAd:
                        await Play(page, batch, touch);
                        await Advance(page, input.Frame);
                        await (input.Kind == DriverInputKind.Back ? page.Keyboard.PressAsync("Escape") : touch ? page.TapAsync(AdClose) : page.ClickAsync(AdClose));
                        continue;
                    case DriverInputKind.Cancel when !touch:
                        throw new InvalidOperationException("a mouse cannot cancel a press");
                    default:
                        batch.AddRange([input.Frame, (int)input.Kind, input.Screen.X, input.Screen.Y]);
                        if (batch.Count >= 4 * Batch)
                        {
                            await Play(page, batch, touch);
                        }
                        break;
                }
                held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
            }
            await Play(page, batch, touch);
            Assert.Equal(frames, await Advance(page, frames));
            Assert.Equal(endScene, await page.EvaluateAsync<string>("() => window.playcare.scene"));
            Assert.Equal(coins, await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins') || '0'"));
            // The page keeps each item's words until the list changes the item: what it draws at the end is
            // what a list made afresh there holds.
            Assert.Equal(drawn, await page.EvaluateAsync<string>(DrawnInPage));
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    private const string AdClose = "#fullscreen-ad .ad-close";

    /// <summary>Plays the batched pointer inputs in the page, each after its frame, and empties the batch.</summary>
    private static async Task Play(IPage page, List<double> batch, bool touch)
    {
        if (batch.Count > 0)
        {
            await page.EvaluateAsync<long>("([inputs, touch]) => window.playcare.play(inputs, touch)", new object[] { batch, touch });
            batch.Clear();
        }
    }

    /// <summary>Runs the page's frames up to a frame number; returns the frame it is at.</summary>
    private static Task<long> Advance(IPage page, long frame) =>
        page.EvaluateAsync<long>("(f) => window.playcare.advance(f - window.playcare.advance(0))", frame);

    /// <summary>
    /// The walkthrough headless as autoplay plays it: its input, frames, final coins and scene, the screen's
    /// size, and what a render list made at its end draws (see <see cref="Drawn"/>).
    /// </summary>
    private static (List<DriverInput> Inputs, long Frames, string Coins, string Scene, int Width, int Height, string Drawn) PlayHeadless(string scene, AdsSettings ads)
    {
        using var game = new PageHeadless(scene, ads);
        var inputs = new List<DriverInput>();
        game.Host.Driver.InputSent += inputs.Add;
        Assert.True(game.Walkthrough.Play(game.Host.Driver), "the walkthrough reaches its end headless");
        var engine = game.Host.Engine;
        var list = new RenderList();
        list.Build(engine);
        return (inputs, engine.Clock.Frame, engine.Store.GetInt(CoinReward.TotalKey).ToString(CultureInfo.InvariantCulture), engine.Scenes.ActiveName, engine.Screen.Width, engine.Screen.Height, Drawn(list));
    }

    /// <summary>A line per item in draw order (ids are counted per process, so left out): kind, placement (each float's bits), colours, picture, text, button flags and clip.</summary>
    private static string Drawn(RenderList list)
    {
        static int F(float v) => BitConverter.SingleToInt32Bits(v);
        var lines = new List<string>();
        foreach (var it in list.Items)
        {
            var flags = (it.IsButton ? 1 : 0) | (it.Interactable ? 2 : 0);
            lines.Add($"{(int)it.Kind} {F(it.Origin.X)} {F(it.Origin.Y)} {F(it.AxisX.X)} {F(it.AxisX.Y)} {F(it.AxisY.X)} {F(it.AxisY.Y)} {PackedColor.Of(it.Color)} {PackedColor.Of(it.FillColor)} {it.Sprite?.Name} {it.Text} {flags} {it.Clip}");
        }
        return string.Join("\n", lines);
    }

    private const string DrawnInPage = "() => window.playcare.items().map((i) => [i.k, ...i.g.map((v) => new Int32Array(new Float32Array([v]).buffer)[0]), i.c, i.fc, i.asset ?? '', i.tx, i.b, i.cl].join(' ')).join('\\n')";
}

/// <summary>The game published as a static site (<c>playcare publish</c>) and served by a plain static file server.</summary>
public sealed class PublishedSite : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-site-").FullName;
    private readonly StaticHost host;

    public PublishedSite()
    {
        var output = new StringWriter();
        var code = PlayerCommands.Run(["publish", folder], new PlayerSetup { ScenesFolder = AppInfo.ScenesFolder, Assemblies = [AppInfo.Assembly], Out = output, Error = output });
        Assert.True(code == PlayerCommands.Ok, output.ToString());
        host = new StaticHost(folder);
    }

    public Uri Address => host.Address;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
