/*
 * Exercises the ad controller's banner calls, the log lines they write and the scene events they
 * raise. Tests that need a banner call StartInitialised, because the first banner is requested
 * only once the SDK has finished starting. The scripted SDK keeps the banners it made in creation
 * order, and tests raise SDK events on those objects by hand. Log lines can be read at once, while
 * scene events arrive with the next f.Step().
 */
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

public class BannerTests
{
    [Fact]
    public void Show_before_initialisation_logs_one_line_and_requests_nothing()
    {
        var f = new AdsFixture();
        f.Start();
        f.Step();
        // Nothing has completed the SDK's start, so there is no banner yet. The count taken here
        // lets Skip drop the lines written during set-up.
        var before = f.Lines.Count;
        f.Controller!.ShowBannerAd();
        Assert.Equal(["Banner ad cannot be shown: no banner has been requested yet."], f.Lines.Skip(before));
        Assert.Empty(f.Sdk.Banners);
    }

    [Fact]
    public void Show_hide_and_destroy_act_on_the_banner_and_a_refused_show_is_logged()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var c = f.Controller!;
        var banner = f.Sdk.Banners[0];

        c.ShowBannerAd();
        Assert.True(banner.IsVisible);
        c.RemoveBannerAd();
        Assert.False(banner.IsVisible);

        // Only the message reaches the log line; the code 2 does not appear in it.
        banner.ShowError = new AdFailure(2, "Not loaded.");
        c.ShowBannerAd();
        Assert.Equal("Banner ad cannot be shown: Not loaded.", f.Lines[^1]);

        c.DestroyBannerAd();
        Assert.True(banner.IsDestroyed);
        c.ShowBannerAd();
        Assert.Equal("Banner ad cannot be shown: no banner has been requested yet.", f.Lines[^1]);
    }

    [Fact]
    public void A_new_banner_request_destroys_the_old_banner()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var old = f.Sdk.Banners[0];
        // StartInitialised already led to one request, so this one makes the second banner, at
        // index 1.
        f.Controller!.RequestBannerAd();
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, f.Sdk.Banners.Count);
        f.Controller.ShowBannerAd();
        Assert.True(f.Sdk.Banners[1].IsVisible);
    }

    [Fact]
    public void Banner_events_log_their_lines_on_the_sdk_thread_and_raise_the_scene_events_on_the_main_thread()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var rec = new EventRecorder();
        rec.Listen(f.Controller!);
        var banner = f.Sdk.Banners[0];
        var before = f.Lines.Count;

        ScriptedAdsSdk.Run(CallbackThread.Background, () =>
        {
            banner.RaiseLoaded();
            banner.RaiseLoadFailed("Network error.");
            banner.RaiseOpened();
            banner.RaiseClosed();
        });

        Assert.Equal(
            ["Banner ad loaded.", "Banner ad failed to load with error: Network error.", "Banner ad opening.", "Banner ad closed."],
            f.Lines.Skip(before));
        // The handlers ran on the background thread and have logged, but the scene events are
        // still queued for the main thread. Each recorded pair holds the event's name and the id
        // of the thread that raised it.
        Assert.Empty(rec.Raised);
        f.Step();
        Assert.Equal(
            [("loaded", f.MainThread), ("failed", f.MainThread), ("opening", f.MainThread), ("closed", f.MainThread)],
            rec.Raised);
    }

    [Fact]
    public void Scene_data_bindings_of_the_events_are_called()
    {
        var f = new AdsFixture();
        f.StartInitialised();
        var target = f.Engine.CreateObject("Listener").Add<BindingTarget>();
        var entry = ComponentType.Of(typeof(BindingTarget)).Find(nameof(BindingTarget.Count))!;
        f.Controller!.OnAdLoadedEvent.Bind(new BoundCall(target, entry, CallArg.None, false));

        // The bound call is delivered with the queued event, so the counter moves only after the
        // Step.
        f.Sdk.Banners[0].RaiseLoaded();
        f.Step();
        Assert.Equal(1, target.Calls);
    }

    internal sealed class BindingTarget : Component
    {
        public int Calls;

        public void Count() => Calls++;
    }
}
