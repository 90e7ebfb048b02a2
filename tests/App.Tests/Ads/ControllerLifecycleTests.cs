/*
 * Follows the ad controller through creation, set-up, scene changes and destruction, with the
 * scripted SDK standing behind it. Start creates the controller, the next Step runs its set-up and
 * starts the SDK, and CompleteStart reports back on another thread; StartInitialised brings a test
 * past all of that. The follow-up work is posted to the main thread, so a test has to Step once
 * more before banners and loads appear. Several tests rely on one controller staying registered
 * across scene loads, with its delayed calls intact.
 */
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

public class ControllerLifecycleTests
{
    [Fact]
    public void Creation_registers_detaches_to_the_root_and_survives_loads()
    {
        var f = new AdsFixture();
        f.Start();
        var c = f.Controller;
        Assert.NotNull(c);
        Assert.Null(c.Object.Parent);
        Assert.True(c.Object.IsPersistent);

        // Load takes effect at the end of the frame, so the Step completes the change before the
        // checks run.
        f.Engine.Scenes.Load("Plain");
        f.Step();
        Assert.Equal("Plain", f.Engine.Scenes.ActiveName);
        Assert.Same(c, f.Controller);
        Assert.True(c.IsAlive);
    }

    [Fact]
    public void Set_up_before_the_first_frame_configures_then_initialises_once()
    {
        var f = new AdsFixture();
        f.Start();
        Assert.Equal(0, f.Sdk.StartCalls); // creation only; set-up waits for the first start
        f.Step();

        Assert.True(f.Sdk.PauseOnBackground);
        Assert.NotNull(f.Sdk.Configuration);
        Assert.Equal(ChildAudienceTag.Unspecified, f.Sdk.Configuration.ChildAudience);
        // The number is pinned beside the name, since renumbering the enum would still satisfy the
        // check above.
        Assert.Equal(-1, (int)f.Sdk.Configuration.ChildAudience);
        Assert.Equal([AdTargeting.AnySimulator, "device-1"], f.Sdk.Configuration.TestDeviceIds);
        Assert.Equal(1, f.Sdk.StartCalls);
        Assert.Empty(f.Sdk.Banners);
        Assert.Empty(f.Sdk.Loads);
    }

    [Fact]
    public void Initialisation_completing_on_another_thread_requests_banner_and_interstitial_on_the_main_thread_next_frame()
    {
        var f = new AdsFixture();
        f.Start();
        f.Step();
        // Runs the completion callback on a thread other than the main one; its log line is
        // therefore written there and needs no Step.
        f.Sdk.CompleteStart();

        Assert.NotEqual(f.MainThread, f.Sdk.StartCallbackThreadId);
        Assert.Equal("Initialization complete.", f.Lines[^1]);
        Assert.Empty(f.Sdk.Banners); // posted, not run on the SDK's thread

        f.Step();
        var banner = Assert.Single(f.Sdk.Banners);
        Assert.Equal("unit-banner", banner.AdUnitId);
        Assert.Equal(BannerAnchor.Top, banner.Position);
        // One entry means the adaptive size was asked for once, with the full screen width.
        Assert.Equal([f.Engine.Screen.Width], f.Sdk.AdaptiveWidths);
        Assert.Equal(1, banner.LoadCount);
        Assert.Equal(["keyword-1"], banner.LastRequest!.Keywords);
        Assert.Equal(0, banner.ShowCount); // only ShowBannerAd displays it

        var load = Assert.Single(f.Sdk.LoadsOf(AdKind.Interstitial));
        Assert.Equal("unit-interstitial", load.AdUnitId);
        Assert.Equal(["keyword-1"], load.Request.Keywords);

        var lines = f.Lines;
        // Reading the two lines straight after the completion line fixes their order, banner
        // first, and shows that nothing is logged between them.
        var at = lines.ToList().IndexOf("Initialization complete.");
        Assert.Equal(["Requesting Banner ad.", "Requesting Interstitial ad."], lines.Skip(at + 1).Take(2));
    }

    [Fact]
    public void A_copy_in_a_later_scene_is_destroyed_and_the_first_keeps_its_pending_reload()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var first = f.Controller!;
        f.FillInterstitial();
        var held = f.Sdk.LoadsOf(AdKind.Interstitial)[0].Ad!;

        first.ShowInterstitialAd(); // reload due 3 s from now
        // Dividing the ticks by 1e6 gives seconds, the unit that TimesOf returns.
        var shownAt = f.Engine.Clock.GameTicks / 1e6;
        f.Run(0.5);
        f.Engine.Scenes.Load("GameWithCopy");
        f.Step();

        Assert.Same(first, f.Controller);
        Assert.Null(f.Engine.FindPath("/AdsCopy")); // the copy took its object with it
        Assert.NotNull(f.Engine.Find("Controller"));
        Assert.Equal(1, f.Sdk.StartCalls);
        Assert.Single(f.Sdk.Banners);
        Assert.False(held.IsDestroyed);

        // The earlier 0.5 s and these 3.0 s bring the clock past the due time of shownAt + 3. The
        // filter on shownAt leaves out the request made after initialisation.
        f.Run(3.0);
        var reload = Assert.Single(f.TimesOf("Requesting Interstitial ad."), t => t > shownAt);
        Assert.Equal(shownAt + 3.0, reload, 6);
        // The reload destroys the ad held by the first controller, so the pending call outlived
        // both the scene change and the removal of the copy.
        Assert.True(held.IsDestroyed);
    }

    [Fact]
    public void A_copy_in_the_same_scene_gets_no_further_call()
    {
        // Beginning in Plain means no controller is registered before scene Two loads, so A,
        // created first, wins over B.
        var f = new AdsFixture(first: "Plain");
        f.Engine.Scenes.Add(new CodeScene("Two", e =>
        {
            e.CreateObject("A").Add<GoogleAdMobController>();
            e.CreateObject("B").Add<GoogleAdMobController>();
        }));
        f.Start();
        f.Engine.Scenes.LoadNow("Two");
        // Three frames give B time to run its set-up if it were still called; a second SDK start
        // would show in StartCalls.
        f.Step(3);

        Assert.Equal("A", f.Controller!.Object.Name);
        Assert.Null(f.Engine.FindPath("/B"));
        Assert.Equal(1, f.Sdk.StartCalls);
    }

    [Fact]
    public void Without_an_sdk_the_controller_writes_one_line_and_every_call_is_safe()
    {
        var f = new AdsFixture(withSdk: false);
        f.Start();
        f.Step();
        var c = f.Controller!;
        Assert.Equal(["No ads SDK is available; ads are off."], f.Lines);

        c.RequestBannerAd();
        c.ShowBannerAd();
        c.RemoveBannerAd();
        c.DestroyBannerAd();
        // With no ad held, this schedules a reload three seconds later.
        // RequestAndLoadInterstitialAd is not called directly here, so the single request line
        // counted below comes from that reload, which falls inside Run(4).
        c.ShowInterstitialAd();
        c.RequestAndLoadRewardedAd();
        c.ShowRewardedAd();
        c.RequestAndLoadRewardedInterstitialAd();
        c.ShowRewardedInterstitialAd();
        c.RequestAndLoadAppOpenAd();
        c.ShowAppOpenAd();
        c.OpenAdInspector();
        f.Run(4);

        Assert.Equal(0, f.Engine.Log.CountOf(LogLevel.Error));
        Assert.False(c.IsAppOpenAdAvailable);
        Assert.Contains("Interstitial ad is not ready yet.", f.Lines);
        Assert.Equal(1, f.CountOf("Requesting Interstitial ad.")); // the delayed reload ran, and asked nothing
    }

    [Fact]
    public void Consent_button_loads_the_consent_scene_and_the_flag_operation_stores_zero()
    {
        var f = new AdsFixture();
        f.Start();
        // A non-zero value goes in first, so the zero read back cannot be the default of a missing
        // key; HasKey also rules out that the key was deleted.
        f.Engine.Store.SetInt("appOpenAd", 5);
        f.Controller!.setAdOpenBoolOn();
        Assert.Equal(0, f.Engine.Store.GetInt("appOpenAd"));
        Assert.True(f.Engine.Store.HasKey("appOpenAd"));

        f.Controller.LoadUmpScene();
        Assert.Equal("Title", f.Engine.Scenes.ActiveName); // deferred to the end of the frame
        f.Step();
        Assert.Equal("GoogleUmpScene", f.Engine.Scenes.ActiveName);
        Assert.NotNull(f.Controller);
    }

    [Fact]
    public void Background_then_foreground_writes_two_lines_and_nothing_else()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var before = f.Lines.Count;
        var loads = f.Sdk.Loads.Count;

        f.Sdk.RaiseVisibility(AppVisibility.Background, CallbackThread.Background);
        f.Sdk.RaiseVisibility(AppVisibility.Foreground, CallbackThread.Background);
        f.Step(3);

        Assert.Equal(["App State is Background", "App State is Foreground"], f.Lines.Skip(before));
        // Returning to the foreground starts no load, so the app open ad is not requested or shown
        // by this path.
        Assert.Equal(loads, f.Sdk.Loads.Count);
    }

    [Fact]
    public void A_destroyed_controller_stops_listening_to_app_state()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        // Destruction clears the registration at once, without a Step. A subscription left behind
        // would add an App State line to the count below.
        f.Engine.Destroy(f.Controller!.Object);
        Assert.Null(f.Controller);
        var before = f.Lines.Count;
        f.Sdk.RaiseVisibility(AppVisibility.Background);
        Assert.Equal(before, f.Lines.Count);
    }
}
