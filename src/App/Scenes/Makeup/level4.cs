using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The make-up and nail-polish scene's controller. The scene has no fixed order: half a second after the
/// start the panel of category grids comes up; the player picks a girl, opens grids from the tab bar and taps
/// items. An item of categories 1 to 8 brings a brush whose make-up layer is painted by a mask step and baked
/// (<see cref="MakeupStages"/>); glitter and glow can be wiped off again; the accessories go on at once; the
/// nail-polish button switches to nail mode. The drag script <see cref="level4DragTool"/> and the trigger
/// dispatcher <see cref="level4Collider"/> call its step methods by these names.
/// </summary>
/// <remarks>
/// Every call comes on the main thread. The fields are scene data unless marked "set by code"; the flags and
/// counters start false or 0 at every load of the scene.
/// </remarks>
public sealed partial class level4 : Component, ISceneDataCheck
{
    /// <summary>The scene controller's registration; reads as absent once the scene is replaced.</summary>
    public static readonly Registration<level4> instance = new();

    /// <summary>The scroll bar <see cref="tweenOnUpdateCallBack1"/> drives.</summary>
    public ScrollBar? sb;

    /// <summary>The tool grid: its horizontal scrolling is off while a wipe tool or an accessory is held.</summary>
    public SceneObject? toolGrid;

    /// <summary>The stored "girlSelected" value, read at the start (set by code).</summary>
    public int girlSelected;

    public SceneObject? nailHand1;
    public SceneObject? nailhand2;

    /// <summary>The nail hands' palm pictures, one per girl in the order of <see cref="girls"/>.</summary>
    public SpriteAsset?[] nailHandSprites = [];

    /// <summary>
    /// The second (right-hand) nail hand's pictures, one per girl: its thumb is on the other side. Empty (or
    /// short) gives it <see cref="nailHandSprites"/>' picture.
    /// </summary>
    public SpriteAsset?[] rightNailHandSprites = [];

    /// <summary>The nail hands' finger pictures (the hands' children named "finger…"), one per girl; empty leaves them.</summary>
    public SpriteAsset?[] nailFingerSprites = [];

    /// <summary>The arms' pictures, one per girl; empty leaves them.</summary>
    public SpriteAsset?[] armSprites = [];
    public SceneObject? coin;
    public Text? TotalCoins;

    /// <summary>The coin total written last (set by code).</summary>
    public int tempCoins;

    public AudioSource? coinsSound;
    public ParticleEmitter? magicShine;

    /// <summary>From the end of a make-up stage or wipe until the next brush arrival (set by code).</summary>
    public bool isToolDone;

    public AudioSource? clickSound;
    public AudioSource? completion;

    /// <summary>The mask steps' rubbing sound: started when idle, stopped at a stage or wipe end only.</summary>
    public AudioSource? rubSound;

    /// <summary>The one celebration burst; every stage, wipe, accessory and nail moves it to where it plays.</summary>
    public ParticleEmitter? explosion;

    /// <summary>The girl's face, where the finishing burst plays.</summary>
    public SceneObject? face;

    /// <summary>The number last read from a pressed button's or item's name (set by code).</summary>
    public int current;

    [Needed]
    public Slider statusSlider = null!;
    [Needed]
    public SceneObject handIndi = null!;

    /// <summary>Spots counted in the running make-up stage, wipe or nail step (set by code).</summary>
    public int MaskCounter;

    /// <summary>The panel of the tab bar and the category grids, shown 0.5 s after the start.</summary>
    public SceneObject? gridParent;

    /// <summary>The stored key of the nail hands' picture at the start; no part of the app writes it, so it reads 0 until a girl is picked.</summary>
    private const string GirlKey = "girlSelected";

    private const float GridPanelWait = 0.5f;

    private StageKit kit = null!;
    private ClipAnimator? coinAnimation;
    private ScrollView? toolScroll;
    private SpriteRenderer[] fingers = [];

    /// <summary>The liner and lash layers, made and baked, hidden while the chosen girl blinks.</summary>
    private SpriteRenderer?[] eyeLayers = [];

    /// <summary>The chosen girl's closed-eyes object (set at the girl pick).</summary>
    private SceneObject? closedEyes;

    /// <summary>The chosen girl's blink (set at the girl pick), held open while a brush works at her eyes.</summary>
    private EyeClose? blink;

    private bool eyesShut;

    /// <summary>The static read accessor of the registration.</summary>
    public static level4? Instance => instance.Value;

    /// <summary>The hand hint, resolved once (the drag script and dispatcher use it too).</summary>
    internal HandHint Hint => kit.Hint;

    /// <summary>Resolves every brush, layer, set and wipe once, at the creation step, so no step looks a component up.</summary>
    protected override void OnCreate()
    {
        kit = new StageKit(this, statusSlider, new HandHint(handIndi), new Celebration(Engine, [explosion], completion), CoinMove);
        coinAnimation = coin?.Get<ClipAnimator>();
        toolScroll = toolGrid?.Get<ScrollView>();
        ResolveStages();
        ResolveAccessories();
        ResolveNails();
        ResolveFingers();
        eyeLayers = [Layer(4)?.Get<SpriteRenderer>(), BakedLayer(3)?.Get<SpriteRenderer>(), Layer(5)?.Get<SpriteRenderer>(), BakedLayer(4)?.Get<SpriteRenderer>()];
    }

    /// <summary>
    /// Each frame: while the chosen girl blinks, her liner and lashes are not drawn. They lie along the open
    /// eye's upper lid; over the closed eye (whose picture has its own lashes) they floated above it.
    /// </summary>
    protected override void OnFrame()
    {
        var shut = closedEyes is { IsActiveSelf: true };
        if (shut == eyesShut)
        {
            return;
        }
        eyesShut = shut;
        foreach (var layer in eyeLayers)
        {
            Pictures.SetAlpha(layer, shut ? 0f : 1f);
        }
    }

    /// <summary>The start-up: register, time scale 1, <see cref="adLoad"/>, the coins, the slider hidden, the nail hands' picture.</summary>
    protected override void OnStart()
    {
        instance.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        Engine.Clock.TimeScale = 1f;
        StartRoutine(adLoad());
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref noFill);
        girlSelected = Engine.Store.GetInt(GirlKey);
        if (girlSelected >= 0 && girlSelected < nailHandSprites.Length)
        {
            SetNailHands(girlSelected);
        }
        else
        {
            Engine.Log.Warn($"{Object.Path}: no nail-hand picture for the stored \"{GirlKey}\" {girlSelected}; the hands keep theirs");
        }
    }

    /// <summary>
    /// The picked girl's skin on the nail hands, their fingers and the arms: the stored key read at the start
    /// is written by nothing, so without this the hands of the first entry went to either girl.
    /// </summary>
    private void DressInGirlsSkin(int girl)
    {
        girlSelected = girl;
        blink = girls[girl]?.Get<EyeClose>();
        closedEyes = blink?.closeEye;
        if (girl < nailHandSprites.Length)
        {
            SetNailHands(girl);
        }
        if (girl < nailFingerSprites.Length)
        {
            foreach (var finger in fingers)
            {
                finger.Sprite = nailFingerSprites[girl];
            }
        }
        if (girl < armSprites.Length)
        {
            SceneFrame.SetPicture(rightArm, armSprites[girl]);
            SceneFrame.SetPicture(leftArm, armSprites[girl]);
        }
    }

    /// <summary>
    /// A brush pressed: the eye shadow, liner and mascara paint on the eyes, so while one is held
    /// the girl does not blink (her lids would close over what is being painted).
    /// </summary>
    internal void EyeBrushHeld(Brush brush)
    {
        if (brush is Brush.Shadow or Brush.Liner or Brush.Lash)
        {
            blink?.HoldOpen(true);
        }
    }

    /// <summary>A brush let go (one is held at a time): the girl blinks again.</summary>
    internal void EyeBrushLetGo() => blink?.HoldOpen(false);

    /// <summary>Both nail hands' pictures for a girl whose entry <see cref="nailHandSprites"/> has.</summary>
    private void SetNailHands(int girl)
    {
        SceneFrame.SetPicture(nailHand1, nailHandSprites[girl]);
        SceneFrame.SetPicture(nailhand2, girl < rightNailHandSprites.Length ? rightNailHandSprites[girl] : nailHandSprites[girl]);
    }

    /// <summary>The finger pictures of both nail hands: their children named "finger…".</summary>
    private void ResolveFingers()
    {
        var list = new List<SpriteRenderer>();
        foreach (var hand in new[] { nailHand1, nailhand2 })
        {
            for (var i = 0; i < (hand?.ChildCount ?? 0); i++)
            {
                if (hand!.GetChild(i) is { } child && child.Name.StartsWith("finger", StringComparison.Ordinal) && child.Get<SpriteRenderer>() is { } sprite)
                {
                    list.Add(sprite);
                }
            }
        }
        fingers = [.. list];
    }

    /// <summary>Waits 0.5 s, shows the grid panel, then asks the ads controller, if one is registered, for its interstitial.</summary>
    public IEnumerator adLoad()
    {
        yield return Wait.Seconds(GridPanelWait);
        gridParent?.SetActivation(true);
        // The tabs wait for a girl: the hint shows what comes first.
        if (girlBtns.Length > 0 && girlBtns[0] is { IsActiveInTree: true } first)
        {
            HintKit.Current?.Point(first);
        }
        GameSceneStart.ShowInterstitialIfPresent();
    }

    /// <summary>The scene data's duties that no step checks while it runs (see <see cref="MakeupSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(MakeupSceneRules.Check(this));

    /// <summary>The coin reward: one coin, then the coin picture's animation.</summary>
    public void CoinMove()
    {
        UpdateCoins(1);
        CoinReward.PlayCoin(coinAnimation);
    }

    /// <summary>Adds <paramref name="coins"/> to the stored "TotalCoins", shows and stores the sum.</summary>
    public void UpdateCoins(int coins) => tempCoins = CoinReward.Update(Engine.Store, coinsSound, TotalCoins, coins);

    /// <summary>Switches the tool grid's horizontal scrolling (off while a wipe tool or an accessory is held).</summary>
    internal void ToolGridScrolls(bool on)
    {
        if (toolScroll is not null)
        {
            toolScroll.Horizontal = on;
        }
    }

    /// <summary>A voice line of the scene's sound bank; a scene without a bank stays silent rather than failing.</summary>
    private static void Speak() => SoundsManagerr.instance?.speakingSound();

    /// <summary>The pressed UI button's number, read from its name; false (with a log line) when it has none.</summary>
    private bool ReadPressed(out int number) => SceneFrame.TryReadNumber(Engine, Engine.Input.Selected, out number);
}
