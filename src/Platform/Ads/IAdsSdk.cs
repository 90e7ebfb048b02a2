namespace Playcare.Platform.Ads;

/// <summary>
/// The mobile ads SDK as the app sees it. Calls into it are made on the engine's main thread; every
/// callback and event it gives back may come on another thread, where only the engine's log and
/// main-thread executor may be used. Loads never throw: their outcome comes to the callback, later.
/// A host provides one through <see cref="Engine.Services"/>; without one the app shows no ads.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether the app's sound and frames pause while a full-screen ad covers it.</summary>
    bool PauseOnBackground { get; set; }

    /// <summary>Sets what every later request carries: the child-directed tag and the test devices.</summary>
    void ApplyTargeting(AdTargeting targeting);

    /// <summary>Starts the SDK. <paramref name="onComplete"/> is called once, later, possibly on another thread.</summary>
    void Start(Action<AdsStartStatus> onComplete);

    /// <summary>Raised when the host reports that the app went to the background or came back.</summary>
    event Action<AppVisibility>? VisibilityChanged;

    /// <summary>The anchored adaptive banner size at a width in pixels, for the current orientation.</summary>
    BannerSize AdaptiveBannerSize(int width);

    /// <summary>Creates an empty banner view; it shows nothing until loaded and shown.</summary>
    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerAnchor anchor);

    /// <summary>Loads an interstitial; the callback gets the ad or an error (or, rarely, neither).</summary>
    void LoadInterstitial(string adUnitId, AdLoadRequest request, Action<IInterstitialAd?, AdFailure?> onLoaded);

    void LoadRewarded(string adUnitId, AdLoadRequest request, Action<IRewardedAd?, AdFailure?> onLoaded);

    void LoadRewardedInterstitial(string adUnitId, AdLoadRequest request, Action<IRewardedInterstitialAd?, AdFailure?> onLoaded);

    void LoadAppOpen(string adUnitId, AdOrientation orientation, AdLoadRequest request, Action<IAppOpenAd?, AdFailure?> onLoaded);

    /// <summary>Opens the SDK's ad inspector; the callback gets an error, or null when it opened.</summary>
    void OpenInspector(Action<AdFailure?> onClosed);
}
