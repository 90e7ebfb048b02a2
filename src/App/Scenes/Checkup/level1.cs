using System.Collections;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The check-up scene's controller: sixteen tool stages from the suction pipe to the blood-pressure meter,
/// closed by the level-up panel, plus the spray, towel and decoration-grid chains that only scene data can
/// start. The drag script <see cref="level1DragTool"/> and the trigger dispatcher <see cref="level1Collider"/>
/// call its stage methods by these names; each stage hands its own objects and constants to the shared models.
/// </summary>
/// <remarks>
/// The run has no state variable: which tool is armed and which routine runs say where it stands. Every call
/// comes on the main thread. The fields are scene data unless marked "set by code".
/// </remarks>
public sealed partial class level1 : DentalScene, ISceneDataCheck
{
    /// <summary>The scene controller's registration; reads as absent once the scene is replaced.</summary>
    public static readonly Registration<level1> instance = new();

    // ---- shared by the stages (the rest are in the shared base) ----
    [Needed]
    public SceneObject water = null!;
    [Needed]
    public SceneObject pipeM = null!;
    public AudioSource? showerSound;
    [Needed]
    public SceneObject tableItems = null!;

    private ClipAnimator? tableAnimation;

    /// <summary>The static read accessor of the registration.</summary>
    public static level1? Instance => instance.Value;

    /// <summary>
    /// Resolves every tool, target and set once, at the scene's creation step, so that no stage looks a
    /// component up while it runs.
    /// </summary>
    protected override void OnCreate()
    {
        ResolveKit();
        tableAnimation = tableItems.Get<ClipAnimator>();
        ResolveCleaning();
        ResolveSpots();
        ResolveGerms();
        ResolvePicks();
        ResolveCare();
        ResolveUnstarted();
        NextHint.MarkTools(CheckupSceneRules.Tools(this));
    }

    /// <summary>The scene's start-up, once before its first frame: register, show the coins, hide the slider, start <see cref="adLoad"/>.</summary>
    protected override void OnStart()
    {
        instance.Set(this);
        if (HintKit.Current is { } hints)
        {
            // The air button and the stethoscope are held for seconds: their ring lights from the press. A new
            // tool's mark waits till it rests in its place and no other tool is in the hand.
            hints.LightsAtPress = true;
            hints.WaitsForRest = true;
        }
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref fillValue);
        StartRoutine(adLoad());
    }

    /// <summary>Every frame: the oxygen button's hold step.</summary>
    protected override void OnFrame()
    {
        if (HoldStep.Frame(kit, maskHold, isMaskWorking) == HoldResult.Done)
        {
            StartRoutine(maskDone());
        }
    }

    /// <summary>Waits 0.1 s, starts the first arrival, then asks the ads controller, if one is registered, for its interstitial.</summary>
    public IEnumerator adLoad()
    {
        yield return Wait.Seconds(0.1f);
        StartRoutine(pipeCome());
        GameSceneStart.ShowInterstitialIfPresent();
    }

    /// <summary>The scene data's duties that no stage checks while it runs (see <see cref="CheckupSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(CheckupSceneRules.Check(this));

    internal void StopTableClip() => tableAnimation?.StopClip();
}
