using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.Platform.Tests.Ads;

public class ScriptedAdsSdkTests
{
    [Fact]
    public void A_background_callback_runs_on_another_thread_and_has_run_when_the_call_returns()
    {
        var sdk = new ScriptedAdsSdk();
        var thread = -1;
        sdk.Start(_ => thread = Environment.CurrentManagedThreadId);
        Assert.True(sdk.IsStartPending);
        Assert.True(sdk.CompleteStart());
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.False(sdk.CompleteStart());

        sdk.StartThread = CallbackThread.Caller;
        sdk.CompleteStartAtOnce = true;
        sdk.Start(_ => thread = Environment.CurrentManagedThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_background_exception_is_rethrown_to_the_test()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => ScriptedAdsSdk.Run(CallbackThread.Background, () => throw new InvalidOperationException("x")));
        Assert.Equal("x", ex.Message);
    }

    [Fact]
    public void Loads_wait_for_the_test_unless_scripted_and_end_once()
    {
        var sdk = new ScriptedAdsSdk();
        sdk.For(AdKind.Rewarded).AutoOutcome = LoadOutcome.Fail;
        sdk.For(AdKind.Rewarded).FailMessage = "none here";
        var results = new List<string>();

        sdk.LoadInterstitial("i", new AdLoadRequest(), (ad, err) => results.Add(ad is null ? "i-none" : "i-ad"));
        sdk.LoadRewarded("r", new AdLoadRequest(), (ad, err) => results.Add("r " + err?.Message));
        sdk.LoadAppOpen("a", AdOrientation.Portrait, new AdLoadRequest(), (ad, err) => results.Add(ad is null && err is null ? "a-empty" : "a?"));
        Assert.Equal(["r none here"], results);

        var load = sdk.PendingLoad(AdKind.Interstitial)!;
        load.Fill();
        Assert.Throws<InvalidOperationException>(() => load.Fill());
        sdk.PendingLoad(AdKind.AppOpen)!.Empty();
        Assert.Equal(["r none here", "i-ad", "a-empty"], results);
        Assert.Equal(AdOrientation.Portrait, sdk.LoadsOf(AdKind.AppOpen)[0].Orientation);
        Assert.Null(sdk.PendingLoad(AdKind.Interstitial));
    }

    [Theory]
    [InlineData(null, "opened,impression,closed,paid")]
    [InlineData("Expired.", "failed Expired.")]
    public void A_show_plays_the_scripted_sequence_or_the_scripted_failure(string? failure, string expected)
    {
        var sdk = new ScriptedAdsSdk();
        sdk.For(AdKind.Interstitial).ShowFailure = failure;
        sdk.For(AdKind.Interstitial).AutoOutcome = LoadOutcome.Fill;
        IInterstitialAd? ad = null;
        sdk.LoadInterstitial("i", new AdLoadRequest(), (a, _) => ad = a);
        var seen = new List<string>();
        ad!.Opened += () => seen.Add("opened");
        ad.Impression += () => seen.Add("impression");
        ad.Closed += () => seen.Add("closed");
        ad.Paid += _ => seen.Add("paid");
        ad.FailedToShow += e => seen.Add("failed " + e.Message);

        ad.Show();
        Assert.Equal(expected, string.Join(",", seen));
    }
}
