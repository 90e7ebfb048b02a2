/*
 * Covers the interstitial from load to show to reload. A show request, whether or not an ad is
 * ready, schedules a new load three seconds later, and that load destroys the ad still held when
 * it starts. A loaded ad is logged on the SDK's thread but reaches the controller only on the next
 * f.Step(). The timing tests compare moments taken from the log lines, so they depend on the
 * fixture's clock moving through Run and Step.
 */
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// Starting states for the game scene test: no controller at all, a controller whose first load
    /// is still pending, and a controller holding an ad.
    /// </summary>
    public enum Case
    {
        NoController,
        NothingLoaded,
        AdLoaded,
    }

    [Theory]
    [InlineData(Case.NoController, null)]
    [InlineData(Case.NothingLoaded, "Interstitial ad is not ready yet.")]
    [InlineData(Case.AdLoaded, "Interstitial ad is shown")]
    public void A_game_scene_asking_for_the_interstitial(Case setup, string? expected)
    {
        var f = new AdsFixture(withController: setup != Case.NoController);
        f.StartInitialised();
        ScriptedAd? ad = null;
        if (setup == Case.AdLoaded)
        {
            ad = f.FillInterstitial();
        }
        // The test never calls a show method; the scene GameA makes the request itself within the
        // 0.2 s that follow.
        f.Engine.Scenes.Load("GameA");
        f.Step();
        f.Run(0.2);

        Assert.Equal("GameA", f.Engine.Scenes.ActiveName);
        Assert.Equal(0, f.Engine.Log.CountOf(LogLevel.Error));
        // Without a controller the scene's request passes silently, leaving no line and no error.
        if (expected is null)
        {
            Assert.Null(f.Controller);
            Assert.Empty(f.Lines);
            return;
        }
        Assert.Equal(1, f.CountOf(expected));
        Assert.Equal(setup == Case.AdLoaded ? 1 : 0, ad?.ShowCount ?? 0);
        // Due three seconds after the request, the reload is still pending after 0.2 s, both when
        // an ad was shown and when none was ready.
        Assert.True(f.Controller!.IsCallPending(nameof(GoogleAdMobController.RequestAndLoadInterstitialAd)));
    }

    [Fact]
    public void Not_ready_then_the_reload_three_seconds_later_across_a_scene_load()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        f.Engine.Scenes.Load("GameA");
        f.Step();
        f.Run(0.2);
        var asked = Assert.Single(f.TimesOf("Interstitial ad is not ready yet."));

        f.Run(1.0);
        f.Engine.Scenes.Load("Plain");
        f.Step();
        Assert.Equal("Plain", f.Engine.Scenes.ActiveName);
        // Together with the 1.0 s before the scene change this makes at least 3.5 s since the
        // request, enough for the reload to run in the new scene.
        f.Run(2.5);

        var reloads = f.TimesOf("Requesting Interstitial ad.");
        Assert.Equal(2, reloads.Count); // the post-initialisation load, then the reload
        Assert.Equal(asked + 3.0, reloads[1], 6);
        Assert.Equal(2, f.Sdk.LoadsOf(AdKind.Interstitial).Count);
    }

    [Fact]
    public void Two_requests_one_second_apart_give_two_reloads_one_second_apart_and_the_last_completed_load_is_held()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        // Settles the load made after initialisation, at index 0, so the two reloads are at 1 and
        // 2.
        f.Sdk.PendingLoad(AdKind.Interstitial)!.Fail("none");
        var c = f.Controller!;

        // Requests at 0 s and 1 s fall due at 3 s and 4 s, and the run ends at 5 s. The second
        // neither replaces nor merges with the pending call.
        c.ShowInterstitialAd();
        f.Run(1.0);
        c.ShowInterstitialAd();
        f.Run(4.0);

        var asked = f.TimesOf("Interstitial ad is not ready yet.");
        // Skip(1) drops the request made after initialisation.
        var reloads = f.TimesOf("Requesting Interstitial ad.").Skip(1).ToList();
        Assert.Equal(2, reloads.Count);
        Assert.Equal(asked[0] + 3.0, reloads[0], 6);
        Assert.Equal(asked[1] + 3.0, reloads[1], 6);
        Assert.Equal(1.0, reloads[1] - reloads[0], 6);

        // Both reloads are in flight; the one that completes last is the one held.
        var loads = f.Sdk.LoadsOf(AdKind.Interstitial);
        // The later reload completes first, so its ad is replaced by the one from loads[1] when
        // both are handed over in the next Step.
        var second = loads[2].Fill();
        var first = loads[1].Fill();
        f.Step();
        c.ShowInterstitialAd();
        Assert.Equal(1, first.ShowCount);
        Assert.Equal(0, second.ShowCount);
        Assert.False(second.IsDestroyed); // a replaced ad is left to the SDK
    }

    [Fact]
    public void The_hand_over_from_the_load_thread_reaches_the_show_request_only_through_the_main_thread()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var ad = f.Sdk.PendingLoad(AdKind.Interstitial)!.Fill(CallbackThread.Background);
        Assert.Equal("Interstitial ad loaded.", f.Lines[^1]);

        f.Controller!.ShowInterstitialAd(); // same frame: not handed over yet
        Assert.Equal("Interstitial ad is not ready yet.", f.Lines[^1]);
        Assert.Equal(0, ad.ShowCount);

        f.Step();
        var reloadDue = f.Controller.IsCallPending(nameof(GoogleAdMobController.RequestAndLoadInterstitialAd));
        Assert.True(reloadDue);
        // The refused show above scheduled this reload; cancelling it keeps it from destroying the
        // ad that has now arrived.
        f.Controller.CancelAllCalls();
        f.Controller.ShowInterstitialAd();
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal("Interstitial ad is shown", f.Lines[^1]);
        // Its handlers were attached before it became visible: the show's events are logged.
        Assert.Contains("Interstitial ad opening.", f.Lines);
    }

    [Fact]
    public void A_reload_destroys_the_held_ad_shown_or_not()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var unshown = f.FillInterstitial();
        f.Controller!.RequestAndLoadInterstitialAd();
        // The old ad goes as soon as the request is made, before the new load has completed.
        Assert.True(unshown.IsDestroyed);

        var shown = f.FillInterstitial();
        f.Controller.ShowInterstitialAd();
        // Showing alone does not destroy the ad; the reload three seconds later does.
        Assert.False(shown.IsDestroyed);
        f.Run(3.0);
        Assert.True(shown.IsDestroyed);
    }

    [Fact]
    public void An_ad_that_fails_to_show_stays_held_until_the_reload()
    {
        var f = new AdsFixture();
        f.Sdk.For(AdKind.Interstitial).ShowFailure = "Ad expired.";
        f.StartInitialised();
        var ad = f.FillInterstitial();
        f.Controller!.ShowInterstitialAd();

        Assert.Contains("Interstitial ad failed to show with error: Ad expired.", f.Lines);
        // This line reports that the show call was made, not that the ad appeared, so it follows
        // even a failed show.
        Assert.Equal("Interstitial ad is shown", f.Lines[^1]);
        // 2.9 s is just short of the reload; the next 0.2 s reach 3.1 s and pass it.
        f.Run(2.9);
        Assert.False(ad.IsDestroyed);
        f.Run(0.2);
        Assert.True(ad.IsDestroyed);
    }

    [Fact]
    public void An_ad_that_cannot_show_is_not_shown()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var ad = f.FillInterstitial();
        // The ad is already held, so the controller must ask it again at show time. A refusal
        // gives the same line as having no ad.
        ad.CanShow = false;
        f.Controller!.ShowInterstitialAd();
        Assert.Equal("Interstitial ad is not ready yet.", f.Lines[^1]);
        Assert.Equal(0, ad.ShowCount);
    }

    [Fact]
    public void A_show_logs_its_events_in_order_and_raises_opening_and_closed_on_the_main_thread_next_frame()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var rec = new EventRecorder();
        rec.Listen(f.Controller!);
        f.FillInterstitial();
        var before = f.Lines.Count;

        f.Controller!.ShowInterstitialAd(); // the fake raises opened, impression, closed, paid on its own thread
        // The SDK's lines are all written before the show call returns, so the controller's own
        // line comes last.
        Assert.Equal(
            [
                "Interstitial ad opening.",
                "Interstitial ad recorded an impression.",
                "Interstitial ad closed.",
                "Interstitial ad received a paid event. (currency: USD, value: 1000",
                "Interstitial ad is shown",
            ],
            f.Lines.Skip(before));
        Assert.Empty(rec.Raised);

        f.Step();
        // Impression and paid events have log lines only, so two of the four SDK events reach the
        // recorder.
        Assert.Equal([("opening", f.MainThread), ("closed", f.MainThread)], rec.Raised);
    }
}
