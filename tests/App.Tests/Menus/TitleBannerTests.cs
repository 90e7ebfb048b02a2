using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The banner the title asks for: back on the title from the character menu, it shows at the top and the
/// title's top buttons stand clear below it; leaving the title takes it off the screen again.
/// </summary>
public class TitleBannerTests
{
    private static readonly string[] TopButtons = ["/Canvas/SoundButton", "/Canvas/RateButton", "/Canvas/MoreButton"];

    private static (HeadlessHost Host, SimulatedAdsSdk Sdk) Start(int width, int height)
    {
        SimulatedAdsSdk? sdk = null;
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = "MainScene",
            Assemblies = [AppInfo.Assembly],
            ScreenWidth = width,
            ScreenHeight = height,
            Services = h =>
            {
                sdk = SimulatedAdsSdk.Stepped(new SimulatedAdsOptions { FillRate = 1 }, h.Engine.Log, h.Time);
                AdsHosting.Install(h.Engine, new AdsSettings { BannerAdUnitId = "banner", InterstitialAdUnitId = "interstitial", StoreLink = "https://apps.example.com/p" }, sdk);
            },
        });
        host.Driver.Ads = sdk;
        return (host, sdk!);
    }

    /// <summary>Screen pixels (from the bottom) of a top button's upper edge.</summary>
    private static float TopEdge(PlayerDriver d, string path)
    {
        var button = d.Find(path);
        var perUnit = d.Engine.Screen.Height / 1080f;
        return d.PointOn(button).Y + (button.Get<UiRect>()!.Size.Y / 2f * perUnit);
    }

    [Theory]
    [InlineData(2532, 1170)] // a phone held sideways, at three device pixels to the point
    [InlineData(1280, 720)]
    public void Back_on_the_title_the_banner_lies_over_none_of_its_buttons_and_the_next_scene_has_no_banner(int width, int height)
    {
        var (host, sdk) = Start(width, height);
        var (d, e) = (host.Driver, host.Engine);
        d.RunSeconds(4f); // the first visit: the banner is not ready when the title asks, so none shows
        Assert.Empty(sdk.View.Banners);
        var homes = TopButtons.Select(p => d.Find(p).LocalPosition).ToArray();

        e.Scenes.Load("Selection1");
        d.RunSeconds(3f);
        d.Click("/Canvas/HomeButton");
        d.RunSeconds(1f);
        Assert.Equal("MainScene", e.Scenes.ActiveName);
        var banner = Assert.Single(sdk.View.Banners);
        Assert.Equal(BannerAnchor.Top, banner.Position);
        var bannerEdge = height - banner.Size.Height;
        foreach (var path in TopButtons)
        {
            Assert.True(TopEdge(d, path) <= bannerEdge, $"{path} reaches {TopEdge(d, path)} px, the banner's edge is at {bannerEdge}");
            Assert.Same(d.Find(path), e.Input.FrontMostAt(d.PointOn(d.Find(path))));
        }

        // Off the title the banner goes, and with it the need to make room.
        d.Click("/Canvas/PlayButton");
        d.RunSeconds(1.5f);
        Assert.Equal("level1", e.Scenes.ActiveName);
        Assert.Empty(sdk.View.Banners);
        e.Scenes.Load("MainScene");
        d.RunSeconds(1f);
        Assert.Single(sdk.View.Banners);
        GoogleAdMobController.Instance!.RemoveBannerAd();
        d.RunFrames(1);
        Assert.Equal(homes, TopButtons.Select(p => d.Find(p).LocalPosition));
    }

    [Theory]
    [InlineData(2532, 1170, 3)] // a phone held sideways: 844 x 390 CSS px
    [InlineData(1280, 720, 1)]
    public void Each_top_button_of_the_title_is_at_least_a_fingertip_wide(int width, int height, int devicePixelsPerCssPixel)
    {
        var (host, _) = Start(width, height);
        host.Driver.RunFrames(1);
        var cssPerUnit = host.Engine.Screen.Height / 1080f / devicePixelsPerCssPixel;
        foreach (var path in TopButtons)
        {
            var size = host.Driver.Find(path).Get<UiRect>()!.Size * cssPerUnit;
            Assert.True(size.X >= 48f && size.Y >= 48f, $"{path} is {size.X:0.#} x {size.Y:0.#} CSS px, under a fingertip's 48");
        }
    }
}
