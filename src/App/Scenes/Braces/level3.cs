using System.Collections;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The braces scene's controller: glue, twenty brackets and nineteen wires fitted one by one, the hole and
/// nail tools over twenty spots each, the clock, the brackets and wires taken off onto a tray, cotton, spray
/// and hammer, closed by the level-up panel; plus the braces-only chain and seven template chains that only
/// scene data can start. The drag script <see cref="level3DragTool"/> and the trigger dispatcher
/// <see cref="level3Collider"/> call its stage methods by these names; each stage hands its own objects and
/// constants to the shared models.
/// </summary>
/// <remarks>
/// The run has no state variable: which tool is armed and which routine runs say where it stands. Every call
/// comes on the main thread. The fields are scene data unless marked "set by code".
/// </remarks>
public sealed partial class level3 : DentalChainScene, ISceneDataCheck
{
    /// <summary>The scene controller's registration; reads as absent once the scene is replaced.</summary>
    public static readonly Registration<level3> instance = new();

    // ---- shared by the stages (the rest are in the shared base) ----
    [Needed]
    public SceneObject tableItems = null!;

    /// <summary>Glue or cotton spots touched in the running mask stage (set by code).</summary>
    public int MaskCounter;

    /// <summary>Brackets fitted so far, the index of the bracket in play (set by code).</summary>
    public int itemDropCount;

    /// <summary>Wires fitted so far, the index of the wire in play (set by code).</summary>
    public int wireCount;

    /// <summary>Set back to 0 at several stage ends and never read (set by code).</summary>
    public int itemCount;

    /// <summary>
    /// Between the rows: the hint's arrow for the upper row sits under it, pointing up, since over it the arrow
    /// ran into the sound and photo buttons.
    /// </summary>
    private const float ArrowUnderAbove = -2.1f;

    private ClipAnimator? tableAnimation;

    /// <summary>The static read accessor of the registration.</summary>
    public static level3? Instance => instance.Value;

    /// <summary>
    /// Resolves every tool, target and set once, at the scene's creation step, so that no stage looks a
    /// component up while it runs.
    /// </summary>
    protected override void OnCreate()
    {
        ResolveKit();
        tableAnimation = tableItems.Get<ClipAnimator>();
        ResolveGlue();
        ResolvePlacing();
        ResolveTools();
        ResolveTakeOff();
        ResolveFinish();
        ResolveBracesOnly();
        ResolveChains();
        NextHint.MarkTools(BracesSceneRules.RunTools(this));
    }

    /// <summary>The scene's start-up, once before its first frame: register, show the coins, hide the slider, start <see cref="adLoad"/>.</summary>
    protected override void OnStart()
    {
        instance.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref fillValue);
        if (kit.Hints is { } hints)
        {
            hints.ArrowUnderAbove = ArrowUnderAbove;
            hints.FollowsAfterTweens = true;
        }
        StartRoutine(adLoad());
    }

    /// <summary>Every frame: the care chain's hold step (nothing while the oxygen button is not held), the clock's ring and the piece in play's look.</summary>
    protected override void OnFrame()
    {
        base.OnFrame();
        ClockFrame();
        PlacingFrame();
    }

    /// <summary>Waits 0.1 s, starts the glue's arrival, then asks the ads controller, if one is registered, for its interstitial.</summary>
    public IEnumerator adLoad() => GameSceneStart.AdLoad(this, glueCome);

    /// <summary>The scene data's duties that no stage checks while it runs (see <see cref="BracesSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(BracesSceneRules.Check(this));
}
