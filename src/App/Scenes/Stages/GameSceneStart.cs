using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// What every game scene's controller does when its scene starts, around its own registration and first
/// routine: the coin total shown from the store, the progress slider hidden at 0 with the progress 0; and the
/// start-up routine's ad call, made only when an ads controller is registered.
/// </summary>
public static class GameSceneStart
{
    /// <summary>Shows the stored coin total, hides the slider and sets it and the progress to 0.</summary>
    public static void Open(KeyValueStore store, Text? coinTotal, Slider slider, ref float fillValue)
    {
        CoinReward.ShowStored(store, coinTotal);
        slider.Object.SetActivation(false);
        slider.Value = 0f;
        fillValue = 0f;
    }

    /// <summary>Asks the ads controller for its interstitial; a scene without one makes no ad call.</summary>
    public static void ShowInterstitialIfPresent()
    {
        if (GoogleAdMobController.Instance is { } ads)
        {
            ads.ShowInterstitialAd();
        }
    }
}
