/*
 * Runs the same checks over the full-screen ad formats: load results, SDK events, paid events,
 * rewards, and showing with or without a held ad. Request and Show turn a format value into the
 * matching controller call, so one theory body serves several formats. The usual path is Ready,
 * then Request, then settling the pending load through the scripted SDK, then f.Step() to hand the
 * ad to the controller, then Show. Expected lines are compared exactly, spelling and letter case
 * included, so a change to a controller message must be made here too. The app open ad's time
 * limit and the ad inspector have tests of their own.
 */
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

public class FormatTests
{
    /// <summary>
    /// Starts a load for one format. Banner has no case and throws, so the paid-event test branches
    /// away before it gets here.
    /// </summary>
    private static void Request(GoogleAdMobController c, AdKind format)
    {
        switch (format)
        {
            case AdKind.Interstitial:
                c.RequestAndLoadInterstitialAd();
                break;
            case AdKind.Rewarded:
                c.RequestAndLoadRewardedAd();
                break;
            case AdKind.RewardedInterstitial:
                c.RequestAndLoadRewardedInterstitialAd();
                break;
            case AdKind.AppOpen:
                c.RequestAndLoadAppOpenAd();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(format));
        }
    }

    /// <summary>
    /// Counterpart of Request. A format without a case throws, so a new theory row cannot pass
    /// without showing anything.
    /// </summary>
    private static void Show(GoogleAdMobController c, AdKind format)
    {
        switch (format)
        {
            case AdKind.Interstitial:
                c.ShowInterstitialAd();
                break;
            case AdKind.Rewarded:
                c.ShowRewardedAd();
                break;
            case AdKind.RewardedInterstitial:
                c.ShowRewardedInterstitialAd();
                break;
            case AdKind.AppOpen:
                c.ShowAppOpenAd();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(format));
        }
    }

    /// <summary>
    /// Initialisation requests an interstitial by itself. Failing that load leaves none pending, so
    /// PendingLoad in a test finds the load the test asked for. The failed load still counts in
    /// LoadsOf(AdKind.Interstitial), at index 0.
    /// </summary>
    private static AdsFixture Ready()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        f.Sdk.PendingLoad(AdKind.Interstitial)!.Fail("first");
        return f;
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "Requesting Interstitial ad.", "Interstitial ad failed to load with error: No fill.", "Interstitial ad failed to load.", "Interstitial ad loaded.")]
    [InlineData(AdKind.Rewarded, "Requesting Rewarded ad.", "Rewarded ad failed to load with error: No fill.", "Rewarded ad failed to load.", "Rewarded ad loaded.")]
    [InlineData(AdKind.RewardedInterstitial, "Requesting Rewarded Interstitial ad.", "Rewarded intersitial ad failed to load with error: No fill.", "Rewarded intersitial ad failed to load.", "Rewarded interstitial ad loaded.")]
    [InlineData(AdKind.AppOpen, "Requesting App Open ad.", "App open ad failed to load with error: No fill.", "App open ad failed to load.", "App Open ad loaded. Please background the app and return.")]
    public void Load_lines(AdKind format, string request, string error, string noAd, string loaded)
    {
        var f = Ready();
        var c = f.Controller!;
        var before = f.Lines.Count;

        // Each load is settled before the next request, giving three pairs of lines: request and
        // error, request and no ad, request and loaded. Empty completes a load with neither an ad
        // nor an error, which has its own shorter message.
        Request(c, format);
        f.Sdk.PendingLoad(format)!.Fail("No fill.");
        Request(c, format);
        f.Sdk.PendingLoad(format)!.Empty();
        Request(c, format);
        f.Sdk.PendingLoad(format)!.Fill();

        Assert.Equal([request, error, request, noAd, request, loaded], f.Lines.Skip(before));
        // Taken from the end because the interstitial list also holds the load that Ready failed.
        var load = f.Sdk.LoadsOf(format)[^1];
        Assert.Equal(["keyword-1"], load.Request.Keywords);
        // An orientation is passed for the app open format alone; the others leave it null.
        Assert.Equal(format == AdKind.AppOpen ? AdOrientation.Portrait : null, load.Orientation);
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "Interstitial ad opening.", "Interstitial ad closed.", "Interstitial ad recorded an impression.", "Interstitial ad recorded a click.", "Interstitial ad failed to show with error: ")]
    [InlineData(AdKind.Rewarded, "Rewarded ad opening.", "Rewarded ad closed.", "Rewarded ad recorded an impression.", "Rewarded ad recorded a click.", "Rewarded ad failed to show with error: ")]
    [InlineData(AdKind.RewardedInterstitial, "Rewarded intersitial ad opening.", "Rewarded intersitial ad closed.", "Rewarded intersitial ad recorded an impression.", "Rewarded intersitial ad recorded a click.", "Rewarded intersitial ad failed to show with error: ")]
    [InlineData(AdKind.AppOpen, "App open ad opened.", "App open ad closed.", "App open ad recorded an impression.", "App open ad recorded a click.", "App open ad failed to show with error: ")]
    public void Event_lines_and_the_events_they_raise(AdKind format, string opened, string closed, string impression, string click, string failed)
    {
        var f = Ready();
        var c = f.Controller!;
        var rec = new EventRecorder();
        // Listening starts before the load, so the final list also proves that loading a
        // full-screen ad raises no "loaded" event on the recorder.
        rec.Listen(c);
        Request(c, format);
        var ad = f.Sdk.PendingLoad(format)!.Fill();
        f.Step();
        var before = f.Lines.Count;

        // The events are raised directly on the ad, without a show, so each handler is tested
        // apart from the show path.
        ad.RaiseOpened();
        ad.RaiseClosed();
        ad.RaiseImpression();
        ad.RaiseClicked();
        ad.RaiseFailedToShow("Busy.");

        Assert.Equal([opened, closed, impression, click, failed + "Busy."], f.Lines.Skip(before));
        f.Step();
        // Five lines but two scene events: impression, click and failure to show are only logged.
        Assert.Equal(["opening", "closed"], rec.Raised.Select(r => r.Name));
    }

    [Theory]
    [InlineData(AdKind.Banner, "Banner ad received a paid event. (currency: USD, value: 1234567890123")]
    [InlineData(AdKind.Interstitial, "Interstitial ad received a paid event. (currency: USD, value: 1234567890123")]
    [InlineData(AdKind.Rewarded, "Rewarded ad received a paid event. (currency: USD, value: 1234567890123")]
    [InlineData(AdKind.RewardedInterstitial, "Rewarded intersitial ad received a paid event. (currency: USD, value: 1234567890123")]
    [InlineData(AdKind.AppOpen, "App open ad received a paid event. (currency: USD, value: 1234567890123")]
    public void The_paid_line_keeps_its_open_bracket(AdKind format, string expected)
    {
        var f = Ready();
        // The amount is far above the largest 32-bit integer, 2,147,483,647, so a narrowing
        // anywhere on the way to the log would change the digits. It is printed without group
        // separators.
        var value = new AdEarning("USD", 1_234_567_890_123);
        // The banner already exists after Ready, while the other formats need a load and a
        // hand-over first.
        if (format == AdKind.Banner)
        {
            f.Sdk.Banners[0].RaisePaid(value);
        }
        else
        {
            Request(f.Controller!, format);
            var ad = f.Sdk.PendingLoad(format)!.Fill();
            f.Step();
            // The line is written on the background thread itself, so no Step is needed before it
            // is read.
            ScriptedAdsSdk.Run(CallbackThread.Background, () => ad.RaisePaid(value));
        }
        Assert.Equal(expected, f.Lines[^1]);
    }

    [Theory]
    [InlineData(AdKind.Rewarded, 10.0, "Rewarded ad granted a reward: 10")]
    [InlineData(AdKind.Rewarded, 2.5, "Rewarded ad granted a reward: 2.5")]
    [InlineData(AdKind.RewardedInterstitial, 10.0, "Rewarded interstitial granded a reward: 10")]
    [InlineData(AdKind.RewardedInterstitial, 2.5, "Rewarded interstitial granded a reward: 2.5")]
    [InlineData(AdKind.Rewarded, 0.1, "Rewarded ad granted a reward: 0.1")]
    public void Rewards_are_logged_in_general_decimal_form(AdKind format, double amount, string expected)
    {
        var f = Ready();
        // Replaces the events a show plays, placing the reward between opening and closing, and
        // sets the amount it carries.
        f.Sdk.For(format).ShowEvents = [ScriptedEvent.Opened, ScriptedEvent.Reward, ScriptedEvent.Closed];
        f.Sdk.For(format).Reward = new AdReward(amount, "coins");
        Request(f.Controller!, format);
        f.Sdk.PendingLoad(format)!.Fill();
        f.Step();

        Show(f.Controller!, format);
        // The closing line follows the reward line, so the reward is searched for and not expected
        // last. An amount of 10.0 is written as 10, and 2.5 as 2.5.
        Assert.Contains(expected, f.Lines);
    }

    /// <summary>
    /// A null expectation means the refused show stays silent, as it does for app open.
    /// Interstitial has no row because its refused show schedules a reload.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Rewarded, "Rewarded ad is not ready yet.")]
    [InlineData(AdKind.RewardedInterstitial, "Rewarded Interstitial ad is not ready yet.")]
    [InlineData(AdKind.AppOpen, null)]
    public void Show_without_a_held_ad(AdKind format, string? expected)
    {
        var f = Ready();
        var before = f.Lines.Count;
        Show(f.Controller!, format);
        Assert.Equal(expected is null ? [] : [expected], f.Lines.Skip(before));
        Assert.Empty(f.Sdk.LoadsOf(format)); // no load follows
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.RewardedInterstitial)]
    public void Rewarded_formats_keep_their_ad_show_it_again_and_leave_a_replaced_ad_alone(AdKind format)
    {
        var f = Ready();
        var c = f.Controller!;
        Request(c, format);
        var first = f.Sdk.PendingLoad(format)!.Fill();
        f.Step();

        // Both shows reach the same ad and the load count stays at one, so showing a rewarded ad
        // neither releases it nor fetches another.
        Show(c, format);
        Show(c, format);
        Assert.Equal(2, first.ShowCount);
        Assert.Single(f.Sdk.LoadsOf(format));

        Request(c, format);
        Request(c, format);
        // Index 0 is the load already filled above; 1 and 2 are in flight. They are completed in
        // reverse, 2 and then 1, so the ad from load 1 ends up held: completion order decides, not
        // request order.
        var loads = f.Sdk.LoadsOf(format);
        var completedFirst = loads[2].Fill();
        var completedLast = loads[1].Fill();
        f.Step();
        Show(c, format);
        Assert.Equal(1, completedLast.ShowCount);
        Assert.Equal(0, completedFirst.ShowCount);
        // For these formats neither a new request nor a replacement destroys the earlier ad,
        // unlike a new interstitial request, which destroys the held one.
        Assert.False(first.IsDestroyed);
        Assert.False(completedFirst.IsDestroyed);
    }

    [Fact]
    public void The_app_open_ad_shows_before_four_hours_and_is_ignored_from_four_hours_on()
    {
        var f = Ready();
        var c = f.Controller!;
        c.RequestAndLoadAppOpenAd();
        var first = f.Sdk.PendingLoad(AdKind.AppOpen)!.Fill();
        var loadedAt = f.Now;
        f.Step(); // handed over, expiry set from the engine's clock
        Assert.True(c.IsAppOpenAdAvailable);

        // One second inside the limit, at 3 h 59 min 59 s, the ad can still be shown.
        f.Now = loadedAt + TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1);
        c.ShowAppOpenAd();
        Assert.Equal(1, first.ShowCount);
        Assert.True(first.IsDestroyed); // the reload that follows at once destroys what was just shown
        Assert.Equal(2, f.Sdk.LoadsOf(AdKind.AppOpen).Count);

        // The show above has already requested this load, with no delay, so it can be filled
        // without another request.
        var second = f.Sdk.PendingLoad(AdKind.AppOpen)!.Fill();
        var secondAt = f.Now;
        f.Step();
        // Exactly four hours already counts as expired, so the limit itself is excluded.
        f.Now = secondAt + TimeSpan.FromHours(4);
        Assert.False(c.IsAppOpenAdAvailable);
        var before = f.Lines.Count;
        c.ShowAppOpenAd();
        Assert.Equal(0, second.ShowCount);
        Assert.False(second.IsDestroyed); // still held, just not available
        Assert.Equal(before, f.Lines.Count);
        // An ignored show does not request a fresh ad either; the count still covers the first
        // request and the one reload.
        Assert.Equal(2, f.Sdk.LoadsOf(AdKind.AppOpen).Count);
    }

    [Fact]
    public void An_app_open_ad_the_sdk_cannot_show_is_not_available()
    {
        var f = Ready();
        f.Controller!.RequestAndLoadAppOpenAd();
        var ad = f.Sdk.PendingLoad(AdKind.AppOpen)!.Fill();
        f.Step();
        // Changed after the hand-over, so availability has to be read from the ad on each query
        // and not remembered from loading.
        ad.CanShow = false;
        Assert.False(f.Controller.IsAppOpenAdAvailable);
        f.Controller.ShowAppOpenAd();
        Assert.Equal(0, ad.ShowCount);
    }

    [Theory]
    [InlineData(false, "Ad inspector opened successfully.")]
    [InlineData(true, "Ad inspector failed to open with error: ad failure 9: Inspector unavailable.")]
    public void Ad_inspector(bool fails, string expected)
    {
        var f = Ready();
        // A null error means the inspector opened. A failure is logged with its code and message,
        // 9 giving "ad failure 9: ...", whereas a refused banner show logs the message alone.
        f.Sdk.InspectorError = fails ? new AdFailure(9, "Inspector unavailable.") : null;
        var before = f.Lines.Count;
        f.Controller!.OpenAdInspector();
        Assert.Equal(["Opening Ad inspector.", expected], f.Lines.Skip(before));
        Assert.Equal(1, f.Sdk.InspectorOpens);
    }
}
