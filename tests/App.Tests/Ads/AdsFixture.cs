using System.Collections;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

/// <summary>Asks for the interstitial a little after its scene starts, as the game scenes do.</summary>
internal sealed class InterstitialAsker : Component
{
    public float Delay = 0.1f;

    protected override void OnStart() => StartRoutine(Ask());

    private IEnumerator Ask()
    {
        yield return Wait.Seconds(Delay);
        GoogleAdMobController.Instance?.ShowInterstitialAd();
    }
}

/// <summary>Counts the controller's scene events, with the thread each came on.</summary>
internal sealed class EventRecorder
{
    public readonly List<(string Name, int Thread)> Raised = [];

    public void Listen(GoogleAdMobController c)
    {
        c.OnAdLoadedEvent.AddListener(() => Raised.Add(("loaded", Environment.CurrentManagedThreadId)));
        c.OnAdFailedToLoadEvent.AddListener(() => Raised.Add(("failed", Environment.CurrentManagedThreadId)));
        c.OnAdOpeningEvent.AddListener(() => Raised.Add(("opening", Environment.CurrentManagedThreadId)));
        c.OnAdClosedEvent.AddListener(() => Raised.Add(("closed", Environment.CurrentManagedThreadId)));
    }

    public int Count(string name) => Raised.Count(r => r.Name == name);
}

/// <summary>
/// An engine on 0.02 s frames with the scripted SDK. Scenes: "Title" holds the controller on a child object;
/// "GameA" and "GameB" ask for an interstitial 0.1 s after they start; "GameWithCopy" also holds a second
/// controller; "Plain" has nothing; "GoogleUmpScene" is the consent scene.
/// </summary>
internal sealed class AdsFixture
{
    public const double Frame = 0.02;

    public readonly ScriptedAdsSdk Sdk = new();

    public readonly AdsSettings Settings = new()
    {
        BannerAdUnitId = "unit-banner",
        InterstitialAdUnitId = "unit-interstitial",
        RewardedAdUnitId = "unit-rewarded",
        RewardedInterstitialAdUnitId = "unit-rewarded-interstitial",
        AppOpenAdUnitId = "unit-app-open",
        RequestKeyword = "keyword-1",
        TestDeviceIds = [AdTargeting.AnySimulator, "device-1"],
    };

    public DateTime Now = new(2030, 5, 1, 8, 0, 0, DateTimeKind.Utc);

    public AdsFixture(bool withSdk = true, bool withController = true, string first = "Title")
    {
        var scenes = new List<ISceneSource>
        {
            new CodeScene("Title", e =>
            {
                var holder = e.CreateObject("Holder");
                if (withController)
                {
                    e.CreateObject("AdsController", holder).Add<GoogleAdMobController>();
                }
            }),
            new CodeScene("GameA", e => e.CreateObject("Controller").Add<InterstitialAsker>()),
            new CodeScene("GameB", e => e.CreateObject("Controller").Add<InterstitialAsker>()),
            new CodeScene("GameWithCopy", e =>
            {
                e.CreateObject("AdsCopy").Add<GoogleAdMobController>();
                e.CreateObject("Controller").Add<InterstitialAsker>();
            }),
            new CodeScene("Plain", e => e.CreateObject("Nothing")),
            new CodeScene("GoogleUmpScene", e => e.CreateObject("Consent")),
        };
        var firstScene = scenes.Find(s => s.Name == first)!;
        scenes.Remove(firstScene);
        scenes.Insert(0, firstScene);
        Engine = new Engine(new EngineOptions { Scenes = scenes, UtcNow = () => Now });
        if (withSdk)
        {
            Engine.Services.Set<IAdsSdk>(Sdk);
        }
        Engine.Services.Set(Settings);
        MainThread = Environment.CurrentManagedThreadId;
    }

    public Engine Engine { get; }

    /// <summary>The thread that steps the engine.</summary>
    public int MainThread { get; }

    public GoogleAdMobController? Controller => GoogleAdMobController.Instance;

    public IReadOnlyList<string> Lines => Engine.Log.Lines;

    public void Start()
    {
        Engine.Start();
        Engine.MakeCurrent();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>Runs frames until at least this much more game time has passed.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Starts, runs the set-up frame and completes initialisation; the next frame makes the requests.</summary>
    public void StartInitialised()
    {
        Start();
        Step();
        Sdk.CompleteStart();
        Step();
    }

    /// <summary>The game time of every log line with exactly this text.</summary>
    public List<double> TimesOf(string line) =>
        [.. Engine.Log.Entries.Where(e => e.Text == line).Select(e => e.GameTime)];

    public int CountOf(string line) => Lines.Count(l => l == line);

    /// <summary>The interstitial of the oldest pending load, filled on a background thread and handed over.</summary>
    public ScriptedAd FillInterstitial()
    {
        var ad = Sdk.PendingLoad(AdKind.Interstitial)!.Fill();
        Step();
        return ad;
    }
}
