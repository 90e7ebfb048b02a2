namespace Playcare.Platform.Ads;

/// <summary>What a front end draws of a visible banner.</summary>
public sealed record SimulatedBannerView(string AdUnitId, BannerSize Size, BannerAnchor Position, bool Loaded);

/// <summary>What a front end draws of the full-screen ad on screen; it offers a close action.</summary>
public sealed record SimulatedFullScreenView(AdKind Format, string AdUnitId);

/// <summary>A snapshot of what the simulated SDK has on screen; <see cref="Version"/> grows with every change.</summary>
public sealed record SimulatedAdsView(long Version, IReadOnlyList<SimulatedBannerView> Banners, SimulatedFullScreenView? FullScreen);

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
public sealed class SimulatedAdsSdk : IAdsSdk, IDisposable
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

    /// <summary>
    /// Stepped SDK: runs on the calling thread every delay and callback due by the clock's time now, earliest
    /// first and in scheduling order among equals, including those they schedule due by now. Allocates
    /// nothing when nothing is due. Does nothing on an SDK that is not stepped.
    /// </summary>
    public void RunDue()
    {
        if (waiting is null)
        {
            return;
        }
        var now = time.GetTimestamp();
        while (true)
        {
            Action next;
            lock (gate)
            {
                var at = -1;
                for (var i = 0; i < waiting.Count; i++)
                {
                    var w = waiting[i];
                    if (w.Due <= now && (at < 0 || w.Due < waiting[at].Due || (w.Due == waiting[at].Due && w.Serial < waiting[at].Serial)))
                    {
                        at = i;
                    }
                }
                if (at < 0)
                {
                    return;
                }
                next = waiting[at].Action;
                waiting.RemoveAt(at);
            }
            Guarded(next);
        }
    }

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

    /// <summary>Cancels every pending delay; no callback comes after this returns, except one already running.</summary>
    public void Dispose()
    {
        if (!stopping.IsCancellationRequested)
        {
            stopping.Cancel();
        }
        stopping.Dispose();
        if (waiting is not null)
        {
            lock (gate)
            {
                waiting.Clear();
            }
        }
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

    private void After(double seconds, Action action)
    {
        CancellationToken token;
        try
        {
            token = stopping.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (waiting is not null)
        {
            var due = time.GetTimestamp() + (long)Math.Round(Math.Max(0, seconds) * time.TimestampFrequency);
            lock (gate)
            {
                waiting.Add((due, scheduled++, action));
            }
            return;
        }
        if (seconds <= 0)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                if (!token.IsCancellationRequested)
                {
                    Guarded(action);
                }
            });
            return;
        }
        _ = Task.Delay(TimeSpan.FromSeconds(seconds), time, token).ContinueWith(
            t =>
            {
                if (!t.IsCanceled)
                {
                    Guarded(action);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            log?.Error($"{ex.GetType().Name} in an ads callback: {ex.Message}\n{ex.StackTrace}");
        }
    }

    /// <summary>Runs one ad's callbacks one after another, in the order they were queued, off the caller's thread.</summary>
    private sealed class EventQueue(SimulatedAdsSdk sdk)
    {
        private readonly object gate = new();
        private Task tail = Task.CompletedTask;

        public void Enqueue(Action action)
        {
            if (sdk.IsStepped)
            {
                sdk.After(0, action); // one queue for the whole SDK keeps each ad's order too
                return;
            }
            lock (gate)
            {
                tail = tail.ContinueWith(_ => sdk.Guarded(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    private sealed class SimBanner(SimulatedAdsSdk sdk, string adUnitId, BannerSize size, BannerAnchor anchor) : IBannerAd
    {
        private readonly EventQueue events = new(sdk);
        private bool destroyed;
        private bool paidOnce;
        private int loadSerial;

        public string AdUnitId { get; } = adUnitId;

        public BannerSize Size { get; } = size;

        public BannerAnchor Position { get; } = anchor;

        // Read under the SDK's lock.
        public bool Visible { get; private set; }

        public bool IsLoaded { get; private set; }

        public event Action? Loaded;

        public event Action<AdFailure>? LoadFailed;

        public event Action? Opened;

        public event Action? Closed;

        public event Action<AdEarning>? Paid;

        public void Load(AdLoadRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            int serial;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                serial = ++loadSerial;
            }
            sdk.After(sdk.options.LoadLatencySeconds, () => events.Enqueue(() =>
            {
                var error = sdk.Decide(AdUnitId);
                bool payNow;
                lock (sdk.gate)
                {
                    if (destroyed || serial != loadSerial)
                    {
                        return; // destroyed, or overtaken by a later load
                    }
                    IsLoaded = error is null || IsLoaded;
                    payNow = error is null && Visible && !paidOnce;
                    paidOnce |= payNow;
                }
                if (error is null)
                {
                    Loaded?.Invoke();
                }
                else
                {
                    LoadFailed?.Invoke(error);
                }
                sdk.Touch();
                if (payNow)
                {
                    Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue));
                }
            }));
        }

        public AdFailure? Show()
        {
            bool payNow;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return new AdFailure(4, "The banner has been destroyed.");
                }
                Visible = true;
                payNow = IsLoaded && !paidOnce;
                paidOnce |= payNow;
            }
            sdk.Touch();
            if (payNow)
            {
                events.Enqueue(() => Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue)));
            }
            return null;
        }

        public void Hide()
        {
            lock (sdk.gate)
            {
                if (destroyed || !Visible)
                {
                    return;
                }
                Visible = false;
            }
            sdk.Touch();
        }

        public void Destroy()
        {
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                destroyed = true;
                Visible = false;
                sdk.banners.Remove(this);
            }
            sdk.Touch();
        }

        /// <summary>A tap opens the advertiser's page, which the simulator closes again at once.</summary>
        internal bool Tap()
        {
            lock (sdk.gate)
            {
                if (destroyed || !Visible || !IsLoaded)
                {
                    return false;
                }
            }
            events.Enqueue(() =>
            {
                Opened?.Invoke();
                Closed?.Invoke();
            });
            return true;
        }
    }

    private sealed class SimFullScreenAd(SimulatedAdsSdk sdk, AdKind format, string adUnitId)
        : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
    {
        private readonly EventQueue events = new(sdk);
        private bool destroyed;
        private bool used;
        private Action<AdReward>? onReward;
        private long showSerial;

        public AdKind Format { get; } = format;

        public string AdUnitId { get; } = adUnitId;

        public bool CanShow
        {
            get
            {
                lock (sdk.gate)
                {
                    return !destroyed && !used;
                }
            }
        }

        public event Action? Opened;

        public event Action? Closed;

        public event Action? Impression;

        public event Action? Clicked;

        public event Action<AdFailure>? FailedToShow;

        public event Action<AdEarning>? Paid;

        public void Show() => ShowWith(null);

        public void Show(Action<AdReward> onRewardEarned) => ShowWith(onRewardEarned);

        public void Destroy()
        {
            bool wasOnScreen;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    return;
                }
                destroyed = true;
                wasOnScreen = sdk.onScreen == this;
            }
            if (wasOnScreen)
            {
                Close(granted: false);
            }
        }

        internal void RaiseClicked() => events.Enqueue(() => Clicked?.Invoke());

        internal bool Close(bool granted)
        {
            Action<AdReward>? reward;
            lock (sdk.gate)
            {
                if (sdk.onScreen != this)
                {
                    return false;
                }
                sdk.onScreen = null;
                reward = onReward;
                onReward = null;
            }
            sdk.Touch();
            events.Enqueue(() =>
            {
                if (granted && reward is not null)
                {
                    reward(new AdReward(sdk.options.RewardAmount, sdk.options.RewardType));
                }
                Closed?.Invoke();
            });
            return true;
        }

        private void ShowWith(Action<AdReward>? rewardCallback)
        {
            AdFailure? failure = null;
            long serial = 0;
            lock (sdk.gate)
            {
                if (destroyed)
                {
                    failure = new AdFailure(5, "The ad has been destroyed.");
                }
                else if (used)
                {
                    failure = new AdFailure(6, "The ad has already been shown.");
                }
                else if (sdk.onScreen is not null)
                {
                    failure = new AdFailure(7, "Another full-screen ad is showing.");
                }
                else
                {
                    used = true;
                    onReward = rewardCallback;
                    sdk.onScreen = this;
                    serial = ++showSerial;
                }
            }
            if (failure is not null)
            {
                events.Enqueue(() => FailedToShow?.Invoke(failure));
                return;
            }
            sdk.Touch();
            events.Enqueue(() =>
            {
                Opened?.Invoke();
                Impression?.Invoke();
                Paid?.Invoke(new AdEarning(sdk.options.PaidCurrency, sdk.options.PaidValue));
            });
            if (sdk.options.AutoCloseSeconds > 0)
            {
                sdk.After(sdk.options.AutoCloseSeconds, () =>
                {
                    lock (sdk.gate)
                    {
                        if (serial != showSerial)
                        {
                            return;
                        }
                    }
                    Close(granted: true);
                });
            }
        }
    }
}
