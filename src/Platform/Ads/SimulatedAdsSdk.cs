namespace Playcare.Platform.Ads;

/// <summary>
/// The ads SDK stand-in the player runs with. Initialisation and every load complete on a background thread
/// after the configured wall-clock delay; a load fills at the configured rate or fails with the configured
/// message. A shown full-screen ad raises opened, impression and paid at once and closed when it closes: after
/// <see cref="SimulatedAdsOptions.AutoCloseSeconds"/>, or when the front end calls <see cref="CloseFullScreen"/>.
/// Only one full-screen ad is up at a time, and each can be shown once. Destroying a shown ad closes it.
/// All members are safe from any thread; callbacks run outside the SDK's lock, and an exception thrown by
/// one is written to the log given at construction.
/// </summary>
/// <remarks>
/// A stepped SDK (<see cref="Stepped"/>) is the same stand-in for a host on a simulated clock: its delays are
/// measured on the host's clock and it starts no thread; every delay and callback waits for the host's
/// <see cref="RunDue"/>, which runs those that are due in the order they were scheduled. Runs repeat exactly.
/// </remarks>
public sealed partial class SimulatedAdsSdk : IAdsSdk, IDisposable
{
    private readonly SimulatedAdsOptions options;
    private readonly Log? log;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource stopping = new();
    private readonly object gate = new();
    private readonly Random random;
    private readonly List<SimBanner> banners = [];
    private SimFullScreenAd? onScreen;
    private AdTargeting configuration = new();
    private bool pauseOnBackground;
    private bool initialized;
    private long version;

    // Stepped mode only: the delays and callbacks waiting for RunDue, and the order they were scheduled in.
    private readonly List<(long Due, long Serial, Action Action)>? waiting;
    private long scheduled;

    /// <param name="options">Delays, fill rate and values; the defaults when null.</param>
    /// <param name="log">Where exceptions thrown by callbacks are reported.</param>
    /// <param name="time">The wall clock of the delays; the system's when null.</param>
    public SimulatedAdsSdk(SimulatedAdsOptions? options = null, Log? log = null, TimeProvider? time = null)
    {
        this.options = options ?? new SimulatedAdsOptions();
        var problem = this.options.Validate();
        if (problem is not null)
        {
            throw new ArgumentException($"Simulated ads options: {problem}", nameof(options));
        }
        this.log = log;
        this.time = time ?? TimeProvider.System;
        random = new Random(this.options.Seed);
    }

    private SimulatedAdsSdk(SimulatedAdsOptions? options, Log? log, TimeProvider time, bool stepped)
        : this(options, log, time)
    {
        if (stepped)
        {
            waiting = [];
        }
    }

    /// <summary>
    /// A stepped SDK: delays are measured on <paramref name="time"/> (a host's simulated clock), and nothing
    /// runs until the host calls <see cref="RunDue"/>, on the host's thread.
    /// </summary>
    /// <exception cref="ArgumentException">The options do not hold together.</exception>
    public static SimulatedAdsSdk Stepped(SimulatedAdsOptions? options, Log? log, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        return new SimulatedAdsSdk(options, log, time, stepped: true);
    }

    /// <summary>Whether this SDK waits for <see cref="RunDue"/> instead of calling back on its own threads.</summary>
    public bool IsStepped => waiting is not null;

    /// <summary>Whether a full-screen ad is on screen now.</summary>
    public bool HasFullScreen
    {
        get
        {
            lock (gate)
            {
                return onScreen is not null;
            }
        }
    }

    /// <summary>Raised after every change of <see cref="View"/>, on the thread that made it.</summary>
    public event Action? Changed;

    public event Action<AppVisibility>? VisibilityChanged;

    public bool PauseOnBackground
    {
        get
        {
            lock (gate)
            {
                return pauseOnBackground;
            }
        }
        set
        {
            lock (gate)
            {
                pauseOnBackground = value;
            }
        }
    }

    /// <summary>The configuration last set.</summary>
    public AdTargeting Configuration
    {
        get
        {
            lock (gate)
            {
                return configuration;
            }
        }
    }

    /// <summary>Whether the initialisation callback has been made.</summary>
    public bool IsStarted
    {
        get
        {
            lock (gate)
            {
                return initialized;
            }
        }
    }

    /// <summary>The <see cref="SimulatedAdsView.Version"/> the view has now, read without making the view.</summary>
    public long ViewVersion
    {
        get
        {
            lock (gate)
            {
                return version;
            }
        }
    }

    /// <summary>What is on screen now.</summary>
    public SimulatedAdsView View
    {
        get
        {
            lock (gate)
            {
                var visible = new List<SimulatedBannerView>();
                foreach (var b in banners)
                {
                    if (b.Visible)
                    {
                        visible.Add(new SimulatedBannerView(b.AdUnitId, b.Size, b.Position, b.IsLoaded));
                    }
                }
                var fs = onScreen is null ? null : new SimulatedFullScreenView(onScreen.Format, onScreen.AdUnitId);
                return new SimulatedAdsView(version, visible, fs);
            }
        }
    }

    public void ApplyTargeting(AdTargeting targeting)
    {
        ArgumentNullException.ThrowIfNull(targeting);
        lock (gate)
        {
            configuration = targeting;
        }
    }

    public void Start(Action<AdsStartStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        After(options.StartDelaySeconds, () =>
        {
            lock (gate)
            {
                initialized = true;
            }
            onComplete(new AdsStartStatus(true));
        });
    }

    /// <summary>The host's pause (background) or resume (foreground); raises <see cref="VisibilityChanged"/> on this thread.</summary>
    public void NotifyVisibility(AppVisibility state) => Guarded(() => VisibilityChanged?.Invoke(state));

    /// <summary>Height 50 up to 400 pixels wide, 60 up to 720, else 90.</summary>
    public BannerSize AdaptiveBannerSize(int width)
    {
        width = Math.Max(0, width);
        var height = width <= 400 ? 50 : width <= 720 ? 60 : 90;
        return new BannerSize(width, height);
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerAnchor anchor)
    {
        var banner = new SimBanner(this, adUnitId ?? "", size, anchor);
        lock (gate)
        {
            banners.Add(banner);
        }
        return banner;
    }

    public void LoadInterstitial(string adUnitId, AdLoadRequest request, Action<IInterstitialAd?, AdFailure?> onLoaded) =>
        LoadFullScreen(AdKind.Interstitial, adUnitId, request, onLoaded);

    public void LoadRewarded(string adUnitId, AdLoadRequest request, Action<IRewardedAd?, AdFailure?> onLoaded) =>
        LoadFullScreen(AdKind.Rewarded, adUnitId, request, onLoaded);

    public void LoadRewardedInterstitial(string adUnitId, AdLoadRequest request, Action<IRewardedInterstitialAd?, AdFailure?> onLoaded) =>
        LoadFullScreen(AdKind.RewardedInterstitial, adUnitId, request, onLoaded);

    public void LoadAppOpen(string adUnitId, AdOrientation orientation, AdLoadRequest request, Action<IAppOpenAd?, AdFailure?> onLoaded) =>
        LoadFullScreen(AdKind.AppOpen, adUnitId, request, onLoaded);

    /// <summary>The simulator has no inspector to show; it reports success on a background thread.</summary>
    public void OpenInspector(Action<AdFailure?> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        After(0, () => onClosed(null));
    }

    /// <summary>The front end's close action: closes the full-screen ad on screen (granting its reward). False if none.</summary>
    public bool CloseFullScreen()
    {
        SimFullScreenAd? ad;
        lock (gate)
        {
            ad = onScreen;
        }
        return ad is not null && ad.Close(granted: true);
    }

    /// <summary>The front end's tap on the full-screen ad: raises its click event. False if none is up.</summary>
    public bool ClickFullScreen()
    {
        SimFullScreenAd? ad;
        lock (gate)
        {
            ad = onScreen;
        }
        if (ad is null)
        {
            return false;
        }
        ad.RaiseClicked();
        return true;
    }

    /// <summary>The front end's tap on a visible, loaded banner: raises its opened and closed events. False if none.</summary>
    public bool TapBanner()
    {
        SimBanner? banner = null;
        lock (gate)
        {
            foreach (var b in banners)
            {
                if (b.Visible && b.IsLoaded)
                {
                    banner = b;
                }
            }
        }
        return banner is not null && banner.Tap();
    }

    private void LoadFullScreen(AdKind format, string adUnitId, AdLoadRequest request, Action<SimFullScreenAd?, AdFailure?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var unit = adUnitId ?? "";
        After(options.LoadLatencySeconds, () =>
        {
            var error = Decide(unit);
            if (error is not null)
            {
                onLoaded(null, error);
                return;
            }
            onLoaded(new SimFullScreenAd(this, format, unit), null);
        });
    }

    /// <summary>The outcome of one load: null when it fills.</summary>
    private AdFailure? Decide(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            return new AdFailure(1, "Invalid ad unit id.");
        }
        double draw;
        lock (gate)
        {
            draw = random.NextDouble();
        }
        return draw < options.FillRate ? null : new AdFailure(3, options.NoFillMessage);
    }

    private void Touch()
    {
        lock (gate)
        {
            version++;
        }
        Guarded(() => Changed?.Invoke());
    }
}
