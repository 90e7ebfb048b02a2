using System.Globalization;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.App;

/// <summary>
/// The persistent ads controller: the one object through which the app talks to the ads SDK. The first one
/// created registers in <see cref="Instance"/>, becomes a root object and survives every scene load; a copy
/// created while one is registered destroys its own object in its creation step and takes no part.
/// Before its first frame it configures and initialises the SDK; once initialised, the banner and an
/// interstitial are requested on the main thread. Every step and ad event writes one status line.
/// </summary>
/// <remarks>
/// Threads: the SDK may call back on any thread. Those callbacks write their status line (the log is
/// thread-safe) and post everything else to the engine's main-thread executor: a loaded ad is handed to its
/// field there, its handlers attached first, and the four scene events are raised there, one frame later.
/// The SDK and the settings come from <see cref="Engine.Services"/>; without an SDK the controller writes
/// one line at set-up and shows nothing, but every call stays safe.
/// </remarks>
public sealed class GoogleAdMobController : Component
{
    private static readonly Registration<GoogleAdMobController> Registered = new();

    private readonly TimeSpan APPOPEN_TIMEOUT;
    private DateTime appOpenExpireTime;
    private IAppOpenAd? appOpenAd;
    private IBannerAd? bannerView;
    private bool bannerShown;
    private IInterstitialAd? interstitialAd;
    private IRewardedAd? rewardedAd;
    private IRewardedInterstitialAd? rewardedInterstitialAd;

    /// <summary>Raised on the main thread when the banner has loaded.</summary>
    public SceneEvent OnAdLoadedEvent = new();

    /// <summary>Raised on the main thread when the banner failed to load.</summary>
    public SceneEvent OnAdFailedToLoadEvent = new();

    /// <summary>Raised on the main thread when any ad opens full-screen content.</summary>
    public SceneEvent OnAdOpeningEvent = new();

    /// <summary>Raised on the main thread when that content closes.</summary>
    public SceneEvent OnAdClosedEvent = new();

    // Set at creation; the log and the executor are the only services used off the main thread.
    private Log? log;
    private MainThreadExecutor? executor;
    private IAdsSdk? sdk;
    private AdsSettings settings = new();
    private bool subscribedToAppState;

    // Delegates made once, so that posting and attaching allocate nothing per event.
    private readonly Action raiseLoaded;
    private readonly Action raiseFailedToLoad;
    private readonly Action raiseOpening;
    private readonly Action raiseClosed;
    private readonly Action requestAfterInitialization;
    private readonly Action<AppVisibility> appStateHandler;
    private readonly Action<AdFailure?> inspectorHandler;
    private readonly Action<AdReward> rewardedRewardHandler;
    private readonly Action<AdReward> rewardedInterstitialRewardHandler;
    private readonly FullScreenHandlers interstitialHandlers;
    private readonly FullScreenHandlers rewardedHandlers;
    private readonly FullScreenHandlers rewardedInterstitialHandlers;
    private readonly FullScreenHandlers appOpenHandlers;

    public GoogleAdMobController()
    {
        APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
        raiseLoaded = () => Raise(OnAdLoadedEvent);
        raiseFailedToLoad = () => Raise(OnAdFailedToLoadEvent);
        raiseOpening = () => Raise(OnAdOpeningEvent);
        raiseClosed = () => Raise(OnAdClosedEvent);
        requestAfterInitialization = () =>
        {
            if (IsAlive)
            {
                RequestBannerAd();
                RequestAndLoadInterstitialAd();
            }
        };
        appStateHandler = OnAppStateChanged;
        inspectorHandler = HandleAdInspectorClosed;
        rewardedRewardHandler = r => PrintStatus(Lines.Rewarded.RewardEarned + FormatAmount(r.Amount));
        rewardedInterstitialRewardHandler = r => PrintStatus(Lines.RewardedInterstitial.RewardEarned + FormatAmount(r.Amount));
        interstitialHandlers = new FullScreenHandlers(this, Lines.Interstitial);
        rewardedHandlers = new FullScreenHandlers(this, Lines.Rewarded);
        rewardedInterstitialHandlers = new FullScreenHandlers(this, Lines.RewardedInterstitial);
        appOpenHandlers = new FullScreenHandlers(this, Lines.AppOpen);
    }

    /// <summary>The live ads controller, or null. Test it right before every ad call.</summary>
    public static GoogleAdMobController? Instance => Registered.Value;

    /// <summary>
    /// True while an app-open ad is held, the SDK says it can be shown, and it was loaded less than four hours
    /// ago by the engine's UTC clock. Main thread.
    /// </summary>
    public bool IsAppOpenAdAvailable =>
        appOpenAd is not null && appOpenAd.CanShow && Engine.UtcNow() < appOpenExpireTime;

    // ---------- lifecycle ----------

    /// <summary>Registers this controller, or destroys its object when another one is registered already.</summary>
    protected override void OnCreate()
    {
        if (!Registered.ClaimPersistent(this))
        {
            return;
        }
        log = Engine.Log;
        executor = Engine.Executor;
        sdk = Engine.Services.Get<IAdsSdk>();
        settings = Engine.Services.Get<AdsSettings>() ?? new AdsSettings();
    }

    /// <summary>Configures the SDK and starts its initialisation, before the controller's first frame.</summary>
    protected override void OnStart()
    {
        if (sdk is null)
        {
            PrintStatus("No ads SDK is available; ads are off.");
            return;
        }
        sdk.PauseOnBackground = true;
        sdk.ApplyTargeting(new AdTargeting
        {
            ChildAudience = settings.ChildAudience,
            TestDeviceIds = [.. settings.TestDeviceIds],
        });
        sdk.Start(HandleInitCompleteAction);
        sdk.VisibilityChanged += appStateHandler;
        subscribedToAppState = true;
    }

    protected override void OnDestroyed()
    {
        if (subscribedToAppState && sdk is not null)
        {
            sdk.VisibilityChanged -= appStateHandler;
            subscribedToAppState = false;
        }
    }

    /// <summary>
    /// The SDK's initialisation callback, on any thread: writes its line and posts the banner and interstitial
    /// requests to the main thread. The status is not read.
    /// </summary>
    public void HandleInitCompleteAction(AdsStartStatus status)
    {
        PrintStatus("Initialization complete.");
        executor?.Post(requestAfterInitialization);
    }

    // ---------- banner ----------

    /// <summary>Replaces the banner with a new top-anchored adaptive one at the full screen width and loads it. Main thread.</summary>
    public void RequestBannerAd()
    {
        PrintStatus("Requesting Banner ad.");
        if (sdk is null)
        {
            return;
        }
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
            bannerShown = false;
        }
        var size = sdk.AdaptiveBannerSize(Engine.Screen.Width);
        var banner = sdk.CreateBanner(settings.BannerAdUnitId, size, BannerAnchor.Top);
        banner.Loaded += HandleBannerLoaded;
        banner.LoadFailed += HandleBannerLoadFailed;
        banner.Opened += HandleBannerOpened;
        banner.Closed += HandleBannerClosed;
        banner.Paid += HandleBannerPaid;
        bannerView = banner;
        banner.Load(CreateAdRequest());
    }

    /// <summary>Asks the banner to show. Without a banner, or when the SDK refuses, one line is logged; nothing reaches the caller.</summary>
    public void ShowBannerAd()
    {
        try
        {
            if (bannerView is null)
            {
                PrintStatus("Banner ad cannot be shown: no banner has been requested yet.");
                return;
            }
            var error = bannerView.Show();
            if (error is not null)
            {
                PrintStatus("Banner ad cannot be shown: " + error.Message);
                return;
            }
            bannerShown = true;
        }
        catch (Exception ex)
        {
            PrintStatus("Banner ad cannot be shown: " + ex.Message);
        }
    }

    /// <summary>Hides the banner, when there is one.</summary>
    public void RemoveBannerAd()
    {
        bannerView?.Hide();
        bannerShown = false;
    }

    /// <summary>Destroys the banner, when there is one, and drops it.</summary>
    public void DestroyBannerAd()
    {
        if (bannerView is not null)
        {
            bannerView.Destroy();
            bannerView = null;
        }
        bannerShown = false;
    }

    /// <summary>
    /// Screen pixels from the top of the screen that the banner covers while it is shown (asked to show and not
    /// hidden, destroyed or replaced since), loaded or not, as the SDK keeps its place; 0 otherwise. What the
    /// player must press stays clear of it (<see cref="ClearOfBanner"/>).
    /// </summary>
    public int BannerCover => bannerShown && bannerView is { Position: BannerAnchor.Top } b ? b.Size.Height : 0;

    private void HandleBannerLoaded()
    {
        PrintStatus("Banner ad loaded.");
        executor?.Post(raiseLoaded);
    }

    private void HandleBannerLoadFailed(AdFailure error)
    {
        PrintStatus("Banner ad failed to load with error: " + error.Message);
        executor?.Post(raiseFailedToLoad);
    }

    private void HandleBannerOpened()
    {
        PrintStatus("Banner ad opening.");
        executor?.Post(raiseOpening);
    }

    private void HandleBannerClosed()
    {
        PrintStatus("Banner ad closed.");
        executor?.Post(raiseClosed);
    }

    private void HandleBannerPaid(AdEarning value) => PrintStatus(PaidLine("Banner ad received a paid event.", value));

    // ---------- interstitial ----------

    /// <summary>
    /// Destroys the held interstitial, shown or not, and loads a new one. Main thread; also run by name
    /// 3 s after every <see cref="ShowInterstitialAd"/>.
    /// </summary>
    public void RequestAndLoadInterstitialAd()
    {
        PrintStatus(Lines.Interstitial.Request);
        DestroyInterstitialAd();
        sdk?.LoadInterstitial(settings.InterstitialAdUnitId, CreateAdRequest(), HandleInterstitialLoaded);
    }

    /// <summary>
    /// Shows the held interstitial when the SDK says it can be shown, else logs that it is not ready; in both
    /// cases a reload follows 3 s of game time later (a delayed call by name, kept across scene loads).
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShow)
        {
            interstitialAd.Show();
            PrintStatus("Interstitial ad is shown");
        }
        else
        {
            PrintStatus(Lines.Interstitial.NotReady!);
        }
        CallLater(nameof(RequestAndLoadInterstitialAd), 3f);
    }

    /// <summary>Destroys the held interstitial, when there is one, and drops it.</summary>
    public void DestroyInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
    }

    private void HandleInterstitialLoaded(IInterstitialAd? ad, AdFailure? error)
    {
        if (Loaded(Lines.Interstitial, ad, error))
        {
            executor?.Post(() =>
            {
                if (Adopt(ad!, interstitialHandlers))
                {
                    interstitialAd = ad;
                }
            });
        }
    }

    // ---------- rewarded ----------

    /// <summary>Loads a rewarded ad; the ad held so far stays until the new one replaces it. Main thread.</summary>
    public void RequestAndLoadRewardedAd()
    {
        PrintStatus(Lines.Rewarded.Request);
        sdk?.LoadRewarded(settings.RewardedAdUnitId, CreateAdRequest(), HandleRewardedLoaded);
    }

    /// <summary>Shows the held rewarded ad (no readiness test; it stays held), or logs that none is ready.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is null)
        {
            PrintStatus(Lines.Rewarded.NotReady!);
            return;
        }
        rewardedAd.Show(rewardedRewardHandler);
    }

    private void HandleRewardedLoaded(IRewardedAd? ad, AdFailure? error)
    {
        if (Loaded(Lines.Rewarded, ad, error))
        {
            executor?.Post(() =>
            {
                if (Adopt(ad!, rewardedHandlers))
                {
                    rewardedAd = ad;
                }
            });
        }
    }

    // ---------- rewarded interstitial ----------

    /// <summary>Loads a rewarded interstitial; the ad held so far stays until the new one replaces it. Main thread.</summary>
    public void RequestAndLoadRewardedInterstitialAd()
    {
        PrintStatus(Lines.RewardedInterstitial.Request);
        sdk?.LoadRewardedInterstitial(settings.RewardedInterstitialAdUnitId, CreateAdRequest(), HandleRewardedInterstitialLoaded);
    }

    /// <summary>Shows the held rewarded interstitial (no readiness test; it stays held), or logs that none is ready.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is null)
        {
            PrintStatus(Lines.RewardedInterstitial.NotReady!);
            return;
        }
        rewardedInterstitialAd.Show(rewardedInterstitialRewardHandler);
    }

    private void HandleRewardedInterstitialLoaded(IRewardedInterstitialAd? ad, AdFailure? error)
    {
        if (Loaded(Lines.RewardedInterstitial, ad, error))
        {
            executor?.Post(() =>
            {
                if (Adopt(ad!, rewardedInterstitialHandlers))
                {
                    rewardedInterstitialAd = ad;
                }
            });
        }
    }

    // ---------- app open ----------

    /// <summary>Destroys the held app-open ad and loads a new one for portrait orientation. Main thread.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus(Lines.AppOpen.Request);
        DestroyAppOpenAd();
        sdk?.LoadAppOpen(settings.AppOpenAdUnitId, AdOrientation.Portrait, CreateAdRequest(), HandleAppOpenLoaded);
    }

    /// <summary>When an app-open ad is available, shows it and at once reloads (which destroys it); else does nothing.</summary>
    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable)
        {
            return;
        }
        appOpenAd!.Show();
        RequestAndLoadAppOpenAd();
    }

    /// <summary>Destroys the held app-open ad, when there is one, and drops it.</summary>
    public void DestroyAppOpenAd()
    {
        if (appOpenAd is not null)
        {
            appOpenAd.Destroy();
            appOpenAd = null;
        }
    }

    private void HandleAppOpenLoaded(IAppOpenAd? ad, AdFailure? error)
    {
        if (Loaded(Lines.AppOpen, ad, error))
        {
            executor?.Post(() =>
            {
                if (Adopt(ad!, appOpenHandlers))
                {
                    appOpenAd = ad;
                    appOpenExpireTime = Engine.UtcNow() + APPOPEN_TIMEOUT;
                }
            });
        }
    }

    // ---------- app state, inspector, consent, store ----------

    /// <summary>The SDK's foreground and background notice, on any thread: one status line, nothing else.</summary>
    public void OnAppStateChanged(AppVisibility state) =>
        PrintStatus(state == AppVisibility.Background ? "App State is Background" : "App State is Foreground");

    /// <summary>Opens the SDK's ad inspector; its answer is logged from whatever thread it comes on.</summary>
    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        sdk?.OpenInspector(inspectorHandler);
    }

    /// <summary>Loads the consent scene "GoogleUmpScene" (at the end of this frame).</summary>
    public void LoadUmpScene() => Engine.Scenes.Load("GoogleUmpScene");

    /// <summary>Stores 0 under "appOpenAd".</summary>
    public void setAdOpenBoolOn() => Engine.Store.SetInt("appOpenAd", 0);

    private void HandleAdInspectorClosed(AdFailure? error) =>
        PrintStatus(error is null ? "Ad inspector opened successfully." : "Ad inspector failed to open with error: " + error);

    // ---------- shared ----------

    /// <summary>A new request carrying the one keyword of the settings.</summary>
    private AdLoadRequest CreateAdRequest() => new AdLoadRequest().AddKeyword(settings.RequestKeyword);

    /// <summary>One status line, from whatever thread produced it.</summary>
    private void PrintStatus(string message) => log?.Info(message);

    /// <summary>A load callback's status line; true when an ad came and should be handed to the main thread.</summary>
    private bool Loaded(FormatLines lines, IFullScreenAd? ad, AdFailure? error)
    {
        if (error is not null)
        {
            PrintStatus(lines.LoadError + error.Message);
            return false;
        }
        if (ad is null)
        {
            PrintStatus(lines.NoAd);
            return false;
        }
        PrintStatus(lines.Loaded);
        return true;
    }

    /// <summary>Main thread: attaches the format's handlers before the ad becomes visible to any show request.</summary>
    private bool Adopt(IFullScreenAd ad, FullScreenHandlers handlers)
    {
        if (!IsAlive)
        {
            ad.Destroy(); // no controller is left to own it
            return false;
        }
        handlers.Attach(ad);
        return true;
    }

    private void Raise(SceneEvent e)
    {
        if (IsAlive)
        {
            e.Raise();
        }
    }

    private static string PaidLine(string text, AdEarning value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", text, value.Currency, value.Micros);

    private static string FormatAmount(double amount) => amount.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>The status lines of one full-screen format.</summary>
    private sealed record FormatLines(
        string Request,
        string LoadError,
        string NoAd,
        string Loaded,
        string Opened,
        string Closed,
        string Impression,
        string Click,
        string FailedToShow,
        string Paid,
        string? NotReady,
        string? RewardEarned);

    /// <summary>The status lines of every full-screen format, exactly as the app writes them.</summary>
    private static class Lines
    {
        public static readonly FormatLines Interstitial = new(
            Request: "Requesting Interstitial ad.",
            LoadError: "Interstitial ad failed to load with error: ",
            NoAd: "Interstitial ad failed to load.",
            Loaded: "Interstitial ad loaded.",
            Opened: "Interstitial ad opening.",
            Closed: "Interstitial ad closed.",
            Impression: "Interstitial ad recorded an impression.",
            Click: "Interstitial ad recorded a click.",
            FailedToShow: "Interstitial ad failed to show with error: ",
            Paid: "Interstitial ad received a paid event.",
            NotReady: "Interstitial ad is not ready yet.",
            RewardEarned: null);

        public static readonly FormatLines Rewarded = new(
            Request: "Requesting Rewarded ad.",
            LoadError: "Rewarded ad failed to load with error: ",
            NoAd: "Rewarded ad failed to load.",
            Loaded: "Rewarded ad loaded.",
            Opened: "Rewarded ad opening.",
            Closed: "Rewarded ad closed.",
            Impression: "Rewarded ad recorded an impression.",
            Click: "Rewarded ad recorded a click.",
            FailedToShow: "Rewarded ad failed to show with error: ",
            Paid: "Rewarded ad received a paid event.",
            NotReady: "Rewarded ad is not ready yet.",
            RewardEarned: "Rewarded ad granted a reward: ");

        public static readonly FormatLines RewardedInterstitial = new(
            Request: "Requesting Rewarded Interstitial ad.",
            LoadError: "Rewarded intersitial ad failed to load with error: ",
            NoAd: "Rewarded intersitial ad failed to load.",
            Loaded: "Rewarded interstitial ad loaded.",
            Opened: "Rewarded intersitial ad opening.",
            Closed: "Rewarded intersitial ad closed.",
            Impression: "Rewarded intersitial ad recorded an impression.",
            Click: "Rewarded intersitial ad recorded a click.",
            FailedToShow: "Rewarded intersitial ad failed to show with error: ",
            Paid: "Rewarded intersitial ad received a paid event.",
            NotReady: "Rewarded Interstitial ad is not ready yet.",
            RewardEarned: "Rewarded interstitial granded a reward: ");

        public static readonly FormatLines AppOpen = new(
            Request: "Requesting App Open ad.",
            LoadError: "App open ad failed to load with error: ",
            NoAd: "App open ad failed to load.",
            Loaded: "App Open ad loaded. Please background the app and return.",
            Opened: "App open ad opened.",
            Closed: "App open ad closed.",
            Impression: "App open ad recorded an impression.",
            Click: "App open ad recorded a click.",
            FailedToShow: "App open ad failed to show with error: ",
            Paid: "App open ad received a paid event.",
            NotReady: null,
            RewardEarned: null);
    }

    /// <summary>
    /// The event handler set of one full-screen format, made once: each handler writes its line on the SDK's
    /// thread, and opened and closed post the matching scene event to the main thread.
    /// </summary>
    private sealed class FullScreenHandlers
    {
        private readonly Action opened;
        private readonly Action closed;
        private readonly Action impression;
        private readonly Action clicked;
        private readonly Action<AdFailure> failedToShow;
        private readonly Action<AdEarning> paid;

        public FullScreenHandlers(GoogleAdMobController owner, FormatLines lines)
        {
            opened = () =>
            {
                owner.PrintStatus(lines.Opened);
                owner.executor?.Post(owner.raiseOpening);
            };
            closed = () =>
            {
                owner.PrintStatus(lines.Closed);
                owner.executor?.Post(owner.raiseClosed);
            };
            impression = () => owner.PrintStatus(lines.Impression);
            clicked = () => owner.PrintStatus(lines.Click);
            failedToShow = e => owner.PrintStatus(lines.FailedToShow + e.Message);
            paid = v => owner.PrintStatus(PaidLine(lines.Paid, v));
        }

        /// <summary>Attaches the set in the order opened, closed, impression, click, failed to show, paid.</summary>
        public void Attach(IFullScreenAd ad)
        {
            ad.Opened += opened;
            ad.Closed += closed;
            ad.Impression += impression;
            ad.Clicked += clicked;
            ad.FailedToShow += failedToShow;
            ad.Paid += paid;
        }
    }
}
