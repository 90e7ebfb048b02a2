using System.Globalization;
using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// Every scene's walkthrough played in the page: the walkthrough runs headless once, its input is recorded
/// frame by frame, and the same input is delivered to the page as mouse or touch events between frames of a
/// test clock. The page's game ends with the same coins and in the same scene as the headless one.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class WalkthroughPageTests(BrowserFixture browser)
{
    private static readonly float Wait = (float)TimeSpan.FromSeconds(60).TotalMilliseconds;

    /// <summary>
    /// The menus, the dress-up scene and the drag kit's scene. The long care scenes' walkthroughs (thousands of
    /// drag moves, each one call into the page here) take minutes this way and are played headless only.
    /// </summary>
    private static readonly string[] Scenes = ["MainScene", "Selection1", "Selection2", "level6", "DragKitDemo"];

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var scene in Scenes)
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
        var (inputs, frames, coins, endScene) = PlayHeadless(scene, PlayerSettings.ForPage(ads));

        await using var rig = await StartAsync(ads: ads);
        var context = await browser.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = touch ? new ViewportSize { Width = 844, Height = 390 } : new ViewportSize { Width = 1280, Height = 720 },
            HasTouch = touch,
        });
        try
        {
            var page = await context.NewPageAsync();
            var cdp = await context.NewCDPSessionAsync(page);
            await page.GotoAsync(new Uri(rig.PageAddress, $"?clock=test&seed=1&scene={scene}").ToString());
            await page.WaitForFunctionAsync($"() => window.playcare && window.playcare.probe('scene') === '{scene}'", null, new PageWaitForFunctionOptions { Timeout = Wait });
            var held = false;
            foreach (var input in inputs)
            {
                if (input.Kind == DriverInputKind.Move && !held)
                {
                    continue; // the page follows a pointer only while it is pressed, as a finger is
                }
                // One call runs the frames up to the input and maps its point to the page's pixels.
                var p = await page.EvaluateAsync<float[]>(
                    $"() => {{ window.playcare.advance({input.Frame} - Number(window.playcare.probe('frame'))); const c = window.playcare.toClient({F(input.Screen.X)}, {F(input.Screen.Y)}); return [c.x, c.y]; }}");
                await Deliver(page, cdp, input, p, touch);
                held = input.Kind == DriverInputKind.Down || (held && input.Kind == DriverInputKind.Move);
            }
            var end = await page.EvaluateAsync<long>($"() => window.playcare.advance({frames} - Number(window.playcare.probe('frame')))");
            Assert.Equal(frames, end);
            Assert.Equal(endScene, await page.EvaluateAsync<string>("() => window.playcare.scene"));
            Assert.Equal(coins, await page.EvaluateAsync<string>("() => window.playcare.probe('TotalCoins') || '0'"));
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    private static async Task Deliver(IPage page, ICDPSession cdp, DriverInput input, float[] p, bool touch)
    {
        switch (input.Kind)
        {
            case DriverInputKind.Back:
                await page.Keyboard.PressAsync("Escape");
                return;
            case DriverInputKind.CloseAd:
                await page.ClickAsync("#fullscreen-ad .ad-close");
                return;
            case DriverInputKind.Cancel when touch:
                await cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = "touchCancel", ["touchPoints"] = Array.Empty<object>() });
                return;
            case DriverInputKind.Cancel:
                throw new InvalidOperationException("a mouse cannot cancel a press");
            default:
                break;
        }
        if (touch)
        {
            var type = input.Kind switch { DriverInputKind.Down => "touchStart", DriverInputKind.Move => "touchMove", _ => "touchEnd" };
            object[] points = input.Kind == DriverInputKind.Up ? [] : [new Dictionary<string, object> { ["x"] = p[0], ["y"] = p[1] }];
            await cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = type, ["touchPoints"] = points });
            return;
        }
        var mouse = input.Kind switch { DriverInputKind.Down => "mousePressed", DriverInputKind.Move => "mouseMoved", _ => "mouseReleased" };
        await cdp.SendAsync("Input.dispatchMouseEvent", new Dictionary<string, object>
        {
            ["type"] = mouse,
            ["x"] = p[0],
            ["y"] = p[1],
            ["button"] = "left",
            ["buttons"] = input.Kind == DriverInputKind.Up ? 0 : 1,
            ["clickCount"] = 1,
        });
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The walkthrough headless as autoplay plays it: its input, frames, final coins and scene.</summary>
    private static (List<DriverInput> Inputs, long Frames, string Coins, string Scene) PlayHeadless(string scene, AdsSettings ads)
    {
        var list = SceneList.Load(AppInfo.ScenesFolder);
        SimulatedAdsSdk? sdk = null;
        var host = new HeadlessHost(list.CreateScenes(new ComponentCatalog(AppInfo.Assembly)), new HostOptions
        {
            Seed = 1,
            StartScene = scene,
            Assemblies = [AppInfo.Assembly],
            Services = h =>
            {
                sdk = SimulatedAdsSdk.Stepped(ads.Simulator, h.Engine.Log, h.Time);
                AdsHosting.Install(h.Engine, ads, sdk);
            },
        });
        var inputs = new List<DriverInput>();
        host.Driver.InputSent += inputs.Add;
        Assert.True(WalkthroughRegistry.Discover(AppInfo.Assembly).Find(scene)!.Play(host.Driver), "the walkthrough reaches its end headless");
        var engine = host.Engine;
        sdk?.Dispose();
        return (inputs, engine.Clock.Frame, engine.Store.GetInt(CoinReward.TotalKey).ToString(CultureInfo.InvariantCulture), engine.Scenes.ActiveName);
    }
}
