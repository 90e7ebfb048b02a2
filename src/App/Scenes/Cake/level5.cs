using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The cake scene's controller. 0.5 s after the start the stored "cakeBaked" picks one of two halves: 8
/// plays the baking half (machine, water, stove, dough, rolling, a cutter, three glitter colours, four
/// pours, stirring and mixing), which ends by loading the oven scene; any other value stores 8 and plays
/// the decorating half (cream, a topping, the decoration grid and its piping cones, eating the cake), which
/// ends in the level-up panel. Every frame it drives the baking half's three hold buttons. The drag script
/// <see cref="level5DragTool"/> and the trigger dispatcher <see cref="level5Collider"/> call its stage
/// methods by these names; each stage hands its own objects and constants to the shared models.
/// </summary>
/// <remarks>
/// Every call comes on the main thread. The fields are scene data unless marked "set by code". The hand-over
/// to the oven scene stores "cakeBaked" 6, as <see cref="GoTolevel6"/> does, so the visit after a bake
/// decorates; a decorating visit stores 8, so the one after it bakes.
/// </remarks>
public sealed partial class level5 : Component, ISceneDataCheck, IPlacingCounts
{
    /// <summary>The stored key that picks the half.</summary>
    public const string BakedKey = "cakeBaked";

    /// <summary>The stored value that plays the baking half; the decorating half stores it.</summary>
    public const int Baking = 8;

    /// <summary>Seconds from the start to the choice of the half.</summary>
    public const float ChoiceWait = 0.5f;

    /// <summary>The scene controller's registration; reads as absent once the scene is replaced.</summary>
    public static readonly Registration<level5> instance = new();

    // ---- shared by the stages ----
    public ParticleEmitter? magicShine;
    public SceneObject? coin;
    public Text? TotalCoins;

    /// <summary>The coin total written last (set by code).</summary>
    public int tempCoins;

    public AudioSource? coinsSound;
    public AudioSource? clickSound;
    public AudioSource? completion;

    /// <summary>The celebration burst; this scene has one.</summary>
    public ParticleEmitter? explosion;

    /// <summary>Progress of the running rub or mask stage (set by code).</summary>
    public float fillValue;

    [Needed]
    public Slider statusSlider = null!;
    [Needed]
    public SceneObject handIndi = null!;
    public SceneObject? arrow;

    /// <summary>Scratch colour of the alpha changes (set by code); it carries nothing between steps.</summary>
    public Rgba cl;

    /// <summary>The machine's handle is held (set by code).</summary>
    public bool isMachineWorking;

    /// <summary>The stove is held (set by code).</summary>
    public bool isStoveWorking;

    /// <summary>The dough button is held (set by code).</summary>
    public bool isDoughWorking;

    /// <summary>The mixing bowl: children 0 and 1 fade out and 2 in while the stove heats; child 3 steams.</summary>
    [Needed]
    public SceneObject bowl = null!;

    [Needed]
    public SceneObject tableItems = null!;

    private StageKit kit = null!;
    private ClipAnimator? coinAnimation;
    private ClipAnimator? tableAnimation;

    /// <summary>The static read accessor of the registration.</summary>
    public static level5? Instance => instance.Value;

    /// <summary>The hand hint, resolved once (the drag script and dispatcher use it too).</summary>
    internal HandHint Hint => kit.Hint;

    int IPlacingCounts.ItemCount
    {
        get => itemCount;
        set => itemCount = value;
    }

    int IPlacingCounts.DropCount
    {
        get => itemDropCount;
        set => itemDropCount = value;
    }

    /// <summary>Resolves every tool, target and stage row once, at the scene's creation step.</summary>
    protected override void OnCreate()
    {
        kit = new StageKit(this, statusSlider, new HandHint(handIndi), new Celebration(Engine, [explosion], completion), CoinMove);
        coinAnimation = coin?.Get<ClipAnimator>();
        tableAnimation = tableItems.Get<ClipAnimator>();
        ResolveMachines();
        ResolveShapes();
        ResolveMixing();
        ResolvePlacing();
        ResolveDecorating();
        ResolveUnarmed();
    }

    /// <summary>The scene's start-up, once before its first frame: register, show the coins, hide the slider, start <see cref="adLoad"/>.</summary>
    protected override void OnStart()
    {
        instance.Set(this);
        if (HintKit.Current is { } hints)
        {
            // The handle, the stove, the dough button and the mixing are held for seconds: their ring lights from the press.
            hints.LightsAtPress = true;
        }
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref fillValue);
        StartRoutine(adLoad());
    }

    /// <summary>Every frame: the hold-step driver, the first held button of <see cref="holdRules"/> only.</summary>
    protected override void OnFrame() => HoldStep.Drive(holdRules, this, statusSlider);

    /// <summary>
    /// 0.5 s after the start, the choice of the half: a stored 8 bakes (start voice, the interstitial when an
    /// ads controller is registered, the machine); anything else stores 8 and decorates (no ad).
    /// </summary>
    public IEnumerator adLoad()
    {
        yield return Wait.Seconds(ChoiceWait);
        Engine.Store.Refresh(); // read to be written back: another program's choice counts
        if (Engine.Store.GetInt(BakedKey) == Baking)
        {
            Voice(SoundManager23.instance?.startSOund);
            GameSceneStart.ShowInterstitialIfPresent();
            StartRoutine(machineCome());
        }
        else
        {
            Engine.Store.SetInt(BakedKey, Baking);
            bowl.SetActivation(false);
            StartRoutine(bowlcreamcome());
        }
    }

    /// <summary>The scene data's duties that no stage checks while it runs (see <see cref="CakeSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(CakeSceneRules.Check(this));

    /// <summary>The coin reward: one coin, then the coin picture's animation.</summary>
    public void CoinMove()
    {
        UpdateCoins(1);
        CoinReward.PlayCoin(coinAnimation);
    }

    /// <summary>Adds <paramref name="coins"/> to the stored "TotalCoins", shows and stores the sum.</summary>
    public void UpdateCoins(int coins) => tempCoins = CoinReward.Update(Engine.Store, coinsSound, TotalCoins, coins);

    internal void HideArrow() => arrow?.SetActivation(false);

    internal void StopTableClip() => tableAnimation?.StopClip();

    internal void PlayTableClip(string clip) => Clips.Play(tableAnimation, clip);

    /// <summary>The burst, then the completion sound.</summary>
    internal void Celebrate() => kit.Celebration.BurstThenSound();

    /// <summary>
    /// A voice line of the scene's sound bank. The bank is scene data the scene must hold (the scene check
    /// asks for it); without one the line is logged as missing and the stage goes on.
    /// </summary>
    private void Voice(AudioSource? line)
    {
        if (line is null)
        {
            Engine.Log.Warn($"{Object.Path}: a voice line of the sound bank SoundManager23 is missing; none played");
            return;
        }
        line.Play();
    }
}
