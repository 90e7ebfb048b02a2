using System.Collections.Concurrent;
using Playcare.Platform.Ads;

namespace Playcare.Platform.Tests.Ads;

public class SimulatedAdsSdkTests
{
    // A cap on waiting for a background callback, never a measured duration.
    private static readonly TimeSpan Cap = TimeSpan.FromSeconds(20);

    private static SimulatedAdsOptions Instant(double fill = 1, double autoClose = 0) => new()
    {
        StartDelaySeconds = 0,
        LoadLatencySeconds = 0,
        FillRate = fill,
        AutoCloseSeconds = autoClose,
    };

    /// <summary>Collects what the SDK reports, with the thread of each report.</summary>
    private sealed class Recorder
    {
        private readonly BlockingCollection<(string What, int Thread)> seen = [];

        public void Add(string what) => seen.Add((what, Environment.CurrentManagedThreadId));

        public (string What, int Thread) Next()
        {
            Assert.True(seen.TryTake(out var item, Cap), "the SDK did not call back");
            return item;
        }

        public List<string> Next(int n) => [.. Enumerable.Range(0, n).Select(_ => Next().What)];

        public void Watch(IFullScreenAd ad)
        {
            ad.Opened += () => Add("opened");
            ad.Impression += () => Add("impression");
            ad.Paid += v => Add($"paid {v.Currency} {v.Micros}");
            ad.Clicked += () => Add("clicked");
            ad.Closed += () => Add("closed");
            ad.FailedToShow += e => Add("failed " + e.Message);
        }
    }

    private static T LoadInterstitial<T>(SimulatedAdsSdk sdk, string unit = "unit") where T : class
    {
        var got = new BlockingCollection<object>();
        sdk.LoadInterstitial(unit, new AdLoadRequest(), (ad, err) => got.Add((object?)ad ?? err!));
        Assert.True(got.TryTake(out var result, Cap));
        return Assert.IsType<T>(result, exactMatch: false);
    }

    [Fact]
    public void Initialisation_completes_on_a_background_thread()
    {
        using var sdk = new SimulatedAdsSdk(Instant());
        var rec = new Recorder();
        sdk.Start(_ => rec.Add("init"));
        var (what, thread) = rec.Next();
        Assert.Equal("init", what);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.True(sdk.IsStarted);
    }

    [Fact]
    public void Initialisation_and_loads_wait_for_their_configured_delays()
    {
        var clock = new ManualTimeProvider();
        using var sdk = new SimulatedAdsSdk(new SimulatedAdsOptions { StartDelaySeconds = 1, LoadLatencySeconds = 2, FillRate = 1 }, time: clock);
        var done = new List<string>();
        sdk.Start(_ => done.Add("init"));
        sdk.LoadRewarded("unit", new AdLoadRequest(), (ad, _) => done.Add(ad is null ? "none" : "rewarded"));

        clock.Advance(TimeSpan.FromSeconds(0.999));
        Assert.Empty(done);
        clock.Advance(TimeSpan.FromSeconds(0.001));
        Assert.Equal(["init"], done);
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(["init", "rewarded"], done);
    }

    [Theory]
    [InlineData(1.0, "unit", null)]
    [InlineData(0.0, "unit", "No ad to show.")]
    [InlineData(1.0, "", "Invalid ad unit id.")]
    public void A_load_fills_at_the_rate_or_fails_with_a_message(double fill, string unit, string? error)
    {
        using var sdk = new SimulatedAdsSdk(Instant(fill));
        if (error is null)
        {
            var ad = LoadInterstitial<IInterstitialAd>(sdk, unit);
            Assert.Equal(AdKind.Interstitial, ad.Format);
            Assert.True(ad.CanShow);
        }
        else
        {
            Assert.Equal(error, LoadInterstitial<AdFailure>(sdk, unit).Message);
        }
    }

    [Fact]
    public void A_show_raises_opened_impression_and_paid_stays_up_for_the_front_end_and_closes_with_its_reward()
    {
        using var sdk = new SimulatedAdsSdk(Instant());
        var rec = new Recorder();
        var got = new BlockingCollection<IRewardedAd>();
        sdk.LoadRewarded("unit-r", new AdLoadRequest(), (ad, _) => got.Add(ad!));
        Assert.True(got.TryTake(out var rewarded, Cap));
        rec.Watch(rewarded);

        rewarded.Show(r => rec.Add($"reward {r.Amount} {r.Type}"));
        Assert.Equal(["opened", "impression", "paid USD 1500"], rec.Next(3));
        Assert.Equal(new SimulatedFullScreenView(AdKind.Rewarded, "unit-r"), sdk.View.FullScreen);
        Assert.False(rewarded.CanShow);

        Assert.True(sdk.ClickFullScreen());
        Assert.Equal("clicked", rec.Next().What);
        Assert.True(sdk.CloseFullScreen());
        Assert.Equal(["reward 10 coins", "closed"], rec.Next(2));
        Assert.Null(sdk.View.FullScreen);
        Assert.False(sdk.CloseFullScreen());

        rewarded.Show(_ => rec.Add("second reward"));
        Assert.Equal("failed The ad has already been shown.", rec.Next().What);
    }

    [Fact]
    public void Headless_a_shown_ad_closes_by_itself()
    {
        using var sdk = new SimulatedAdsSdk(Instant(autoClose: 0.01));
        var rec = new Recorder();
        var ad = LoadInterstitial<IInterstitialAd>(sdk);
        rec.Watch(ad);
        ad.Show();
        Assert.Equal(["opened", "impression", "paid USD 1500", "closed"], rec.Next(4));
    }

    [Fact]
    public void Destroying_a_shown_ad_closes_it_without_reward_and_one_ad_is_up_at_a_time()
    {
        using var sdk = new SimulatedAdsSdk(Instant());
        var rec = new Recorder();
        var first = LoadInterstitial<IInterstitialAd>(sdk);
        var second = LoadInterstitial<IInterstitialAd>(sdk);
        rec.Watch(first);
        first.Show();
        Assert.Equal(3, rec.Next(3).Count);

        second.FailedToShow += e => rec.Add("second failed " + e.Message);
        second.Show();
        Assert.Equal("second failed Another full-screen ad is showing.", rec.Next().What);

        first.Destroy();
        Assert.Equal("closed", rec.Next().What);
        Assert.Null(sdk.View.FullScreen);
        Assert.False(first.CanShow);
    }

    [Fact]
    public void A_banner_shows_once_loaded_pays_once_and_leaves_the_view_when_hidden_or_destroyed()
    {
        using var sdk = new SimulatedAdsSdk(Instant());
        var rec = new Recorder();
        var size = sdk.AdaptiveBannerSize(1920);
        var banner = sdk.CreateBanner("unit-b", size, BannerAnchor.Top);
        banner.Loaded += () => rec.Add("loaded");
        banner.Paid += v => rec.Add("paid");

        Assert.Null(banner.Show());
        Assert.Equal([new SimulatedBannerView("unit-b", new BannerSize(1920, 90), BannerAnchor.Top, false)], sdk.View.Banners);
        banner.Load(new AdLoadRequest().AddKeyword("k"));
        Assert.Equal(["loaded", "paid"], rec.Next(2));
        Assert.True(sdk.View.Banners[0].Loaded);

        var version = sdk.View.Version;
        banner.Hide();
        Assert.Empty(sdk.View.Banners);
        Assert.True(sdk.View.Version > version);
        Assert.Null(banner.Show()); // shown again: no second paid event
        banner.Destroy();
        Assert.Empty(sdk.View.Banners);
        Assert.Equal("The banner has been destroyed.", banner.Show()!.Message);
    }

    [Theory]
    [InlineData(320, 50)]
    [InlineData(400, 50)]
    [InlineData(720, 60)]
    [InlineData(1080, 90)]
    public void The_adaptive_banner_height_follows_the_width(int width, int height)
    {
        using var sdk = new SimulatedAdsSdk();
        Assert.Equal(new BannerSize(width, height), sdk.AdaptiveBannerSize(width));
    }

    [Fact]
    public void Configuration_app_state_and_the_inspector()
    {
        using var sdk = new SimulatedAdsSdk(Instant());
        var config = new AdTargeting { TestDeviceIds = ["d"] };
        sdk.ApplyTargeting(config);
        sdk.PauseOnBackground = true;
        Assert.Same(config, sdk.Configuration);
        Assert.True(sdk.PauseOnBackground);

        var states = new List<AppVisibility>();
        sdk.VisibilityChanged += states.Add;
        sdk.NotifyVisibility(AppVisibility.Background);
        sdk.NotifyVisibility(AppVisibility.Foreground);
        Assert.Equal([AppVisibility.Background, AppVisibility.Foreground], states);

        var rec = new Recorder();
        sdk.OpenInspector(e => rec.Add(e is null ? "opened" : "error"));
        Assert.Equal("opened", rec.Next().What);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_sdk_goes_on()
    {
        var engine = new Engine();
        using var sdk = new SimulatedAdsSdk(Instant(), engine.Log);
        var rec = new Recorder();
        sdk.Start(_ => throw new InvalidOperationException("boom"));
        sdk.Start(_ => rec.Add("second"));
        Assert.Equal("second", rec.Next().What);
        SpinWait.SpinUntil(() => engine.Log.CountOf(LogLevel.Error) == 1, Cap);
        Assert.Contains(engine.Log.Lines, l => l.StartsWith("InvalidOperationException in an ads callback: boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(-1, 0, 0.5)]
    [InlineData(0, double.NaN, 0.5)]
    [InlineData(0, 0, 1.5)]
    public void Unusable_options_are_refused(double init, double latency, double fill)
    {
        var options = new SimulatedAdsOptions { StartDelaySeconds = init, LoadLatencySeconds = latency, FillRate = fill };
        Assert.NotNull(options.Validate());
        Assert.Throws<ArgumentException>(() => new SimulatedAdsSdk(options));
    }

    [Fact]
    public void Dispose_cancels_what_is_still_waiting()
    {
        var clock = new ManualTimeProvider();
        var sdk = new SimulatedAdsSdk(new SimulatedAdsOptions { StartDelaySeconds = 1 }, time: clock);
        var called = false;
        sdk.Start(_ => called = true);
        sdk.Dispose();
        clock.Advance(TimeSpan.FromSeconds(2));
        sdk.Start(_ => called = true);
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.False(called);
    }
}
