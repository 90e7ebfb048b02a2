namespace Playcare.Platform.Ads;

/// <summary>
/// A banner view created by <see cref="IAdsSdk.CreateBanner"/>. Its events may be raised on any thread;
/// a handler may then use only the engine's log and main-thread executor. After <see cref="Destroy"/> the
/// banner raises nothing more and every call on it does nothing.
/// </summary>
public interface IBannerAd
{
    string AdUnitId { get; }

    BannerSize Size { get; }

    BannerAnchor Position { get; }

    /// <summary>Raised when a load has filled the banner.</summary>
    event Action? Loaded;

    /// <summary>Raised when a load failed; the banner stays empty.</summary>
    event Action<AdFailure>? LoadFailed;

    /// <summary>Raised when the banner opens full-screen content (the player tapped it).</summary>
    event Action? Opened;

    /// <summary>Raised when that full-screen content closes.</summary>
    event Action? Closed;

    /// <summary>Raised when the banner earned money.</summary>
    event Action<AdEarning>? Paid;

    /// <summary>Starts loading; the outcome comes as <see cref="Loaded"/> or <see cref="LoadFailed"/>, later.</summary>
    void Load(AdLoadRequest request);

    /// <summary>Displays the banner (once it has loaded). Never throws: a failure comes back as the result.</summary>
    /// <returns>Null when the banner is displayed or will be once loaded; otherwise why it cannot be.</returns>
    AdFailure? Show();

    /// <summary>Takes the banner off the screen; a later <see cref="Show"/> displays it again.</summary>
    void Hide();

    /// <summary>Removes the banner for good.</summary>
    void Destroy();
}

/// <summary>
/// A loaded full-screen ad. Its events may be raised on any thread; a handler may then use only the
/// engine's log and main-thread executor. A show that fails is reported by <see cref="FailedToShow"/>,
/// never thrown. After <see cref="Destroy"/> the ad cannot be shown, and destroying it while shown closes it.
/// </summary>
public interface IFullScreenAd
{
    AdKind Format { get; }

    string AdUnitId { get; }

    /// <summary>Whether a show now would display the ad.</summary>
    bool CanShow { get; }

    event Action? Opened;

    event Action? Closed;

    event Action? Impression;

    event Action? Clicked;

    event Action<AdFailure>? FailedToShow;

    event Action<AdEarning>? Paid;

    void Destroy();
}

/// <summary>A full-screen ad shown between scenes.</summary>
public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

/// <summary>A full-screen ad that grants a reward; the reward callback may come on any thread.</summary>
public interface IRewardedAd : IFullScreenAd
{
    void Show(Action<AdReward> onRewardEarned);
}

/// <summary>An interstitial that grants a reward; the reward callback may come on any thread.</summary>
public interface IRewardedInterstitialAd : IFullScreenAd
{
    void Show(Action<AdReward> onRewardEarned);
}

/// <summary>A full-screen ad shown when the app comes to the front.</summary>
public interface IAppOpenAd : IFullScreenAd
{
    void Show();
}
