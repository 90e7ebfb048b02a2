using System.Runtime.ExceptionServices;

namespace Playcare.Platform.Ads.Testing;

/// <summary>Where a scripted callback runs.</summary>
public enum CallbackThread
{
    /// <summary>Inside the call that caused it, on the caller's thread.</summary>
    Caller,

    /// <summary>On a fresh background thread, which the causing call waits for, so tests stay deterministic.</summary>
    Background,
}

/// <summary>How a load ends.</summary>
public enum LoadOutcome
{
    /// <summary>The callback gets an ad.</summary>
    Fill,

    /// <summary>The callback gets an error.</summary>
    Fail,

    /// <summary>The callback gets neither an ad nor an error.</summary>
    Empty,
}

/// <summary>Events a scripted show raises, in the order listed.</summary>
public enum ScriptedEvent
{
    Opened,
    Impression,
    Clicked,
    Reward,
    Closed,
    Paid,
}

/// <summary>What the scripted SDK does for one format.</summary>
public sealed class FormatScript
{
    /// <summary>How each load ends by itself; null (the default) holds every load until the test ends it.</summary>
    public LoadOutcome? AutoOutcome { get; set; }

    /// <summary>The error message of an automatic failed load.</summary>
    public string FailMessage { get; set; } = "No fill.";

    /// <summary>Where automatic load outcomes and show events run.</summary>
    public CallbackThread Thread { get; set; } = CallbackThread.Background;

    /// <summary>When set, a show raises failed-to-show with this message and nothing else.</summary>
    public string? ShowFailure { get; set; }

    /// <summary>The events a successful show raises, in order.</summary>
    public List<ScriptedEvent> ShowEvents { get; set; } = [ScriptedEvent.Opened, ScriptedEvent.Impression, ScriptedEvent.Closed, ScriptedEvent.Paid];

    public AdEarning PaidValue { get; set; } = new("USD", 1000);

    /// <summary>What the rewarded formats grant at <see cref="ScriptedEvent.Reward"/>.</summary>
    public AdReward Reward { get; set; } = new(10, "coins");

    /// <summary>Whether a fresh ad of this format reports that it can be shown.</summary>
    public bool CanShow { get; set; } = true;
}

/// <summary>
/// A scriptable ads SDK for tests. It records every call; initialisation and loads wait for the test
/// (or end by themselves where the script says so), on the caller's thread or a background thread as
/// scripted. Ads and banners it hands out can raise any event from any thread the test chooses.
/// Its bookkeeping is locked, so tests may fire callbacks from many threads at once.
/// </summary>
public sealed class ScriptedAdsSdk : IAdsSdk
{
    private readonly object gate = new();
    private readonly Dictionary<AdKind, FormatScript> scripts = [];
    private readonly List<ScriptedLoad> loads = [];
    private readonly List<ScriptedBanner> banners = [];
    private readonly List<Action<AdsStartStatus>> pendingInit = [];

    public event Action<AppVisibility>? VisibilityChanged;

    public bool PauseOnBackground { get; set; }

    /// <summary>The configuration last set, or null.</summary>
    public AdTargeting? Configuration { get; private set; }

    /// <summary>How often <see cref="Start"/> was called.</summary>
    public int StartCalls { get; private set; }

    /// <summary>When set, <see cref="Start"/> completes inside the call, on <see cref="StartThread"/>.</summary>
    public bool CompleteStartAtOnce { get; set; }

    /// <summary>Where the initialisation callback runs.</summary>
    public CallbackThread StartThread { get; set; } = CallbackThread.Background;

    /// <summary>The managed thread id the last initialisation callback ran on.</summary>
    public int StartCallbackThreadId { get; private set; }

    /// <summary>Widths asked of <see cref="AdaptiveBannerSize"/>, in order.</summary>
    public List<int> AdaptiveWidths { get; } = [];

    /// <summary>How often the ad inspector was opened.</summary>
    public int InspectorOpens { get; private set; }

    /// <summary>What the ad inspector reports; null means it opened.</summary>
    public AdFailure? InspectorError { get; set; }

    public CallbackThread InspectorThread { get; set; } = CallbackThread.Background;

    public bool IsStartPending
    {
        get
        {
            lock (gate)
            {
                return pendingInit.Count > 0;
            }
        }
    }

    /// <summary>Every load asked for, in order.</summary>
    public IReadOnlyList<ScriptedLoad> Loads
    {
        get
        {
            lock (gate)
            {
                return [.. loads];
            }
        }
    }

    /// <summary>Every banner created, in order.</summary>
    public IReadOnlyList<ScriptedBanner> Banners
    {
        get
        {
            lock (gate)
            {
                return [.. banners];
            }
        }
    }

    /// <summary>The script of one format (created on first use).</summary>
    public FormatScript For(AdKind format)
    {
        lock (gate)
        {
            if (!scripts.TryGetValue(format, out var s))
            {
                s = new FormatScript();
                scripts[format] = s;
            }
            return s;
        }
    }

    /// <summary>The loads of one format, in order.</summary>
    public IReadOnlyList<ScriptedLoad> LoadsOf(AdKind format)
    {
        lock (gate)
        {
            return loads.FindAll(l => l.Format == format);
        }
    }

    /// <summary>The oldest load of a format still waiting for its outcome, or null.</summary>
    public ScriptedLoad? PendingLoad(AdKind format)
    {
        lock (gate)
        {
            return loads.Find(l => l.Format == format && !l.IsResolved);
        }
    }

    public void ApplyTargeting(AdTargeting targeting) => Configuration = targeting;

    public void Start(Action<AdsStartStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        StartCalls++;
        lock (gate)
        {
            pendingInit.Add(onComplete);
        }
        if (CompleteStartAtOnce)
        {
            CompleteStart();
        }
    }

    /// <summary>Makes every pending initialisation callback, on <see cref="StartThread"/>. False if none was pending.</summary>
    public bool CompleteStart()
    {
        Action<AdsStartStatus>[] callbacks;
        lock (gate)
        {
            callbacks = [.. pendingInit];
            pendingInit.Clear();
        }
        foreach (var cb in callbacks)
        {
            Run(StartThread, () =>
            {
                StartCallbackThreadId = Environment.CurrentManagedThreadId;
                cb(new AdsStartStatus(true));
            });
        }
        return callbacks.Length > 0;
    }

    /// <summary>The host's foreground or background notice.</summary>
    public void RaiseVisibility(AppVisibility state, CallbackThread thread = CallbackThread.Caller) =>
        Run(thread, () => VisibilityChanged?.Invoke(state));

    public BannerSize AdaptiveBannerSize(int width)
    {
        lock (gate)
        {
            AdaptiveWidths.Add(width);
        }
        return new BannerSize(width, 50);
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerAnchor anchor)
    {
        var b = new ScriptedBanner(this, adUnitId, size, anchor);
        lock (gate)
        {
            banners.Add(b);
        }
        return b;
    }

    public void LoadInterstitial(string adUnitId, AdLoadRequest request, Action<IInterstitialAd?, AdFailure?> onLoaded) =>
        Record(AdKind.Interstitial, adUnitId, request, null, (ad, err) => onLoaded(ad, err));

    public void LoadRewarded(string adUnitId, AdLoadRequest request, Action<IRewardedAd?, AdFailure?> onLoaded) =>
        Record(AdKind.Rewarded, adUnitId, request, null, (ad, err) => onLoaded(ad, err));

    public void LoadRewardedInterstitial(string adUnitId, AdLoadRequest request, Action<IRewardedInterstitialAd?, AdFailure?> onLoaded) =>
        Record(AdKind.RewardedInterstitial, adUnitId, request, null, (ad, err) => onLoaded(ad, err));

    public void LoadAppOpen(string adUnitId, AdOrientation orientation, AdLoadRequest request, Action<IAppOpenAd?, AdFailure?> onLoaded) =>
        Record(AdKind.AppOpen, adUnitId, request, orientation, (ad, err) => onLoaded(ad, err));

    public void OpenInspector(Action<AdFailure?> onClosed)
    {
        InspectorOpens++;
        var error = InspectorError;
        Run(InspectorThread, () => onClosed(error));
    }

    /// <summary>Runs an action on the given thread kind; a background thread is waited for and its exception rethrown here.</summary>
    public static void Run(CallbackThread thread, Action action)
    {
        if (thread == CallbackThread.Caller)
        {
            action();
            return;
        }
        ExceptionDispatchInfo? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        { IsBackground = true, Name = "scripted-ads" };
        t.Start();
        t.Join();
        failure?.Throw();
    }

    private void Record(AdKind format, string adUnitId, AdLoadRequest request, AdOrientation? orientation, Action<ScriptedAd?, AdFailure?> callback)
    {
        var load = new ScriptedLoad(this, format, adUnitId, request, orientation, callback);
        lock (gate)
        {
            loads.Add(load);
        }
        var script = For(format);
        switch (script.AutoOutcome)
        {
            case LoadOutcome.Fill:
                load.Fill(script.Thread);
                break;
            case LoadOutcome.Fail:
                load.Fail(script.FailMessage, script.Thread);
                break;
            case LoadOutcome.Empty:
                load.Empty(script.Thread);
                break;
            default:
                break;
        }
    }
}

/// <summary>One load asked of the scripted SDK; the test ends it once with a fill, an error or neither.</summary>
public sealed class ScriptedLoad
{
    private readonly ScriptedAdsSdk sdk;
    private readonly Action<ScriptedAd?, AdFailure?> callback;
    private int resolved;

    internal ScriptedLoad(ScriptedAdsSdk sdk, AdKind format, string adUnitId, AdLoadRequest request, AdOrientation? orientation, Action<ScriptedAd?, AdFailure?> callback)
    {
        this.sdk = sdk;
        this.callback = callback;
        Format = format;
        AdUnitId = adUnitId;
        Request = request;
        Orientation = orientation;
    }

    public AdKind Format { get; }

    public string AdUnitId { get; }

    public AdLoadRequest Request { get; }

    /// <summary>The orientation an app-open load asked for; null for the other formats.</summary>
    public AdOrientation? Orientation { get; }

    public bool IsResolved => Volatile.Read(ref resolved) != 0;

    /// <summary>The ad this load handed out, once filled.</summary>
    public ScriptedAd? Ad { get; private set; }

    /// <summary>Ends the load with a fresh ad, calling back on the given thread.</summary>
    public ScriptedAd Fill(CallbackThread thread = CallbackThread.Background)
    {
        Claim();
        var ad = new ScriptedAd(sdk.For(Format), Format, AdUnitId);
        Ad = ad;
        ScriptedAdsSdk.Run(thread, () => callback(ad, null));
        return ad;
    }

    public void Fail(string message, CallbackThread thread = CallbackThread.Background)
    {
        Claim();
        var error = new AdFailure(3, message);
        ScriptedAdsSdk.Run(thread, () => callback(null, error));
    }

    public void Empty(CallbackThread thread = CallbackThread.Background)
    {
        Claim();
        ScriptedAdsSdk.Run(thread, () => callback(null, null));
    }

    private void Claim()
    {
        if (Interlocked.Exchange(ref resolved, 1) != 0)
        {
            throw new InvalidOperationException($"The {Format} load has already ended");
        }
    }
}

/// <summary>A full-screen ad from the scripted SDK, of any format; the test raises its events from any thread.</summary>
public sealed class ScriptedAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    private readonly FormatScript script;
    private int showCount;
    private volatile bool canShow;
    private volatile bool destroyed;

    internal ScriptedAd(FormatScript script, AdKind format, string adUnitId)
    {
        this.script = script;
        Format = format;
        AdUnitId = adUnitId;
        canShow = script.CanShow;
    }

    public event Action? Opened;

    public event Action? Closed;

    public event Action? Impression;

    public event Action? Clicked;

    public event Action<AdFailure>? FailedToShow;

    public event Action<AdEarning>? Paid;

    public AdKind Format { get; }

    public string AdUnitId { get; }

    /// <summary>What the ad reports to a can-show test; false once destroyed.</summary>
    public bool CanShow
    {
        get => canShow && !destroyed;
        set => canShow = value;
    }

    public bool IsDestroyed => destroyed;

    public int ShowCount => Volatile.Read(ref showCount);

    /// <summary>The reward callback of the last show of a rewarded format.</summary>
    public Action<AdReward>? RewardCallback { get; private set; }

    public void Show() => ShowWith(null);

    public void Show(Action<AdReward> onRewardEarned) => ShowWith(onRewardEarned);

    public void Destroy() => destroyed = true;

    public void RaiseOpened() => Opened?.Invoke();

    public void RaiseClosed() => Closed?.Invoke();

    public void RaiseImpression() => Impression?.Invoke();

    public void RaiseClicked() => Clicked?.Invoke();

    public void RaiseFailedToShow(string message) => FailedToShow?.Invoke(new AdFailure(8, message));

    public void RaisePaid(AdEarning value) => Paid?.Invoke(value);

    /// <summary>Grants a reward through the last show's callback; false if there was none.</summary>
    public bool GrantReward(AdReward reward)
    {
        var cb = RewardCallback;
        cb?.Invoke(reward);
        return cb is not null;
    }

    public void Raise(ScriptedEvent e)
    {
        switch (e)
        {
            case ScriptedEvent.Opened:
                RaiseOpened();
                break;
            case ScriptedEvent.Impression:
                RaiseImpression();
                break;
            case ScriptedEvent.Clicked:
                RaiseClicked();
                break;
            case ScriptedEvent.Reward:
                GrantReward(script.Reward);
                break;
            case ScriptedEvent.Closed:
                RaiseClosed();
                break;
            case ScriptedEvent.Paid:
                RaisePaid(script.PaidValue);
                break;
            default:
                break;
        }
    }

    private void ShowWith(Action<AdReward>? onReward)
    {
        Interlocked.Increment(ref showCount);
        RewardCallback = onReward;
        var failure = script.ShowFailure;
        var sequence = script.ShowEvents.ToArray();
        ScriptedAdsSdk.Run(script.Thread, () =>
        {
            if (failure is not null)
            {
                RaiseFailedToShow(failure);
                return;
            }
            foreach (var e in sequence)
            {
                Raise(e);
            }
        });
    }
}

/// <summary>A banner from the scripted SDK; loads wait for the test unless the banner script ends them.</summary>
public sealed class ScriptedBanner : IBannerAd
{
    private readonly ScriptedAdsSdk sdk;

    internal ScriptedBanner(ScriptedAdsSdk sdk, string adUnitId, BannerSize size, BannerAnchor anchor)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = anchor;
    }

    public event Action? Loaded;

    public event Action<AdFailure>? LoadFailed;

    public event Action? Opened;

    public event Action? Closed;

    public event Action<AdEarning>? Paid;

    public string AdUnitId { get; }

    public BannerSize Size { get; }

    public BannerAnchor Position { get; }

    public int LoadCount { get; private set; }

    public AdLoadRequest? LastRequest { get; private set; }

    public int ShowCount { get; private set; }

    public int HideCount { get; private set; }

    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>When set, <see cref="Show"/> reports this error.</summary>
    public AdFailure? ShowError { get; set; }

    public void Load(AdLoadRequest request)
    {
        LoadCount++;
        LastRequest = request;
        var script = sdk.For(AdKind.Banner);
        switch (script.AutoOutcome)
        {
            case LoadOutcome.Fill:
                ScriptedAdsSdk.Run(script.Thread, RaiseLoaded);
                break;
            case LoadOutcome.Fail:
                ScriptedAdsSdk.Run(script.Thread, () => RaiseLoadFailed(script.FailMessage));
                break;
            default:
                break;
        }
    }

    public AdFailure? Show()
    {
        ShowCount++;
        if (ShowError is not null)
        {
            return ShowError;
        }
        IsVisible = true;
        return null;
    }

    public void Hide()
    {
        HideCount++;
        IsVisible = false;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsVisible = false;
    }

    public void RaiseLoaded() => Loaded?.Invoke();

    public void RaiseLoadFailed(string message) => LoadFailed?.Invoke(new AdFailure(3, message));

    public void RaiseOpened() => Opened?.Invoke();

    public void RaiseClosed() => Closed?.Invoke();

    public void RaisePaid(AdEarning value) => Paid?.Invoke(value);
}
