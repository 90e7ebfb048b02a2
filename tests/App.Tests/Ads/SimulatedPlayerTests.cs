using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.App.Tests.Ads;

public class SimulatedPlayerTests
{
    [Fact]
    public void With_the_simulated_sdk_the_controller_initialises_loads_and_shows_an_interstitial()
    {
        var settings = new AdsSettings
        {
            BannerAdUnitId = "b",
            InterstitialAdUnitId = "i",
            RequestKeyword = "k",
            Simulator = new SimulatedAdsOptions { StartDelaySeconds = 0, LoadLatencySeconds = 0, FillRate = 1, AutoCloseSeconds = 0 },
        };
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("Title", e => e.CreateObject("Ads").Add<GoogleAdMobController>())],
        });
        using var sdk = AdsHosting.InstallSimulated(engine, settings);
        engine.Start();

        // Background completions arrive on the SDK's own threads; frames pick them up through the executor.
        // The bound is generous: on a machine busy with the other suites the thread pool may take seconds to
        // run a completion, and the loop ends as soon as it has come.
        bool RunUntil(Func<bool> done)
        {
            for (var i = 0; i < 30000 && !done(); i++)
            {
                engine.Step(0.02);
                Thread.Sleep(1);
            }
            return done();
        }

        Assert.True(RunUntil(() => engine.Log.Lines.Contains("Interstitial ad loaded.") && engine.Log.Lines.Contains("Banner ad loaded.")));
        engine.Step(0.02);
        var c = GoogleAdMobController.Instance!;
        c.ShowBannerAd();
        Assert.True(sdk.View.Banners[0].Loaded);

        c.ShowInterstitialAd();
        Assert.Contains("Interstitial ad is shown", engine.Log.Lines);
        Assert.Equal(AdKind.Interstitial, sdk.View.FullScreen!.Format);
        Assert.True(sdk.CloseFullScreen());
        Assert.True(RunUntil(() => engine.Log.Lines.Contains("Interstitial ad closed.")));
        Assert.Equal(0, engine.Log.CountOf(LogLevel.Error));
    }
}
