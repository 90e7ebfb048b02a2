using System.Numerics;
using Playcare.Platform.Ads;

namespace Playcare.Platform.Tests.Hosting;

/// <summary>A headless host given a stepped simulated ads SDK: the player's ads, on the simulated clock.</summary>
public class HeadlessAdsTests
{
    /// <summary>Starts the SDK at its first start and loads an interstitial once it is up, noting when each callback came.</summary>
    private sealed class AdUser : Component
    {
        public readonly List<(string What, long Frame, int Thread)> Calls = [];
        public IInterstitialAd? Ad;

        protected internal override void OnStart()
        {
            var sdk = Engine.Services.Get<IAdsSdk>()!;
            sdk.Start(_ =>
            {
                Note("started");
                sdk.LoadInterstitial("unit", new AdLoadRequest(), (ad, _) =>
                {
                    Note(ad is null ? "no fill" : "loaded");
                    Ad = ad;
                    if (ad is not null)
                    {
                        ad.Opened += () => Note("opened");
                        ad.Closed += () => Note("closed");
                    }
                });
            });
        }

        private void Note(string what) => Calls.Add((what, Engine.Clock.Frame, Environment.CurrentManagedThreadId));
    }

    private static (HeadlessHost Host, AdUser User, SimulatedAdsSdk Sdk) Open()
    {
        AdUser user = null!;
        SimulatedAdsSdk sdk = null!;
        var host = new HeadlessHost(
            [new CodeScene("s", e => user = e.CreateObject("Ads").Add<AdUser>())],
            new HostOptions
            {
                FrameSeconds = 0.1,
                Services = h =>
                {
                    sdk = SimulatedAdsSdk.Stepped(new SimulatedAdsOptions { StartDelaySeconds = 0.5, LoadLatencySeconds = 0.25, FillRate = 1, AutoCloseSeconds = 0 }, h.Engine.Log, h.Time);
                    h.Engine.Services.Set<IAdsSdk>(sdk);
                },
            });
        return (host, user, sdk);
    }

    [Fact]
    public void The_sdk_is_in_place_before_the_start_and_calls_back_on_the_driver_thread_at_its_simulated_delays()
    {
        var (host, user, sdk) = Open();
        using var _ = sdk;
        Assert.Same(sdk, host.Driver.Ads);
        host.Driver.RunSeconds(1.2f);
        var me = Environment.CurrentManagedThreadId;
        // Started in frame 1 (0.1 s): 0.5 s later is the end of frame 6, so the callback runs before frame 7;
        // the load 0.25 s after that is due at 0.85 s and runs before frame 10.
        Assert.Equal([("started", 6L, me), ("loaded", 9L, me)], user.Calls);
    }

    [Fact]
    public void A_shown_full_screen_ad_covers_the_screen_until_the_player_closes_it()
    {
        var (host, user, sdk) = Open();
        using var _ = sdk;
        var d = host.Driver;
        Assert.True(d.RunUntil(() => user.Ad is not null, 2f));
        Assert.Throws<DriverException>(d.CloseAd);

        user.Ad!.Show();
        Assert.True(d.AdOnScreen);
        var press = Assert.Throws<DriverException>(() => d.PressAt(new Vector2(100, 100)));
        Assert.Contains("full-screen ad covers the screen", press.Message, StringComparison.Ordinal);

        d.CloseAd();
        Assert.False(d.AdOnScreen);
        d.RunFrames(1);
        Assert.Equal(["started", "loaded", "opened", "closed"], user.Calls.Select(c => c.What));
        d.TapAt(new Vector2(100, 100));
    }
}
