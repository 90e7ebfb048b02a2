using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// What the three dental controllers have alike: the fields every stage shares, the coin reward, the scene buttons, the level-up panel and the decoration
/// grid that no code of the scene starts (it runs only where scene data binds its first method). Each scene
/// keeps its own wait before the panel, its navigation buttons and where it builds the grid.
/// </summary>
public abstract class DentalScene : Component, IPickAndDropScene
{
    // ---- shared by the stages ----
    public ParticleEmitter? magicShine;
    public SceneObject? coin;
    public Text? TotalCoins;

    /// <summary>The coin total written last (set by code).</summary>
    public int tempCoins;

    public AudioSource? coinsSound;
    public AudioSource? clickSound;
    public AudioSource? completion;
    public ParticleEmitter[] explosion = [];

    /// <summary>Progress of the running rub, spot or mask stage (set by code).</summary>
    public float fillValue;

    [Needed]
    public Slider statusSlider = null!;
    [Needed]
    public SceneObject handIndi = null!;

    /// <summary>Scratch colour of the alpha changes (set by code); it carries nothing between steps.</summary>
    public Rgba cl;

    /// <summary>
    /// The running stage's count (set by code): finished spots or holes, the next leaf or tray child in
    /// pick-and-drop, teeth dropped on the tray, pieces taken off.
    /// </summary>
    public int toolCount;

    /// <summary>Pick-and-drop phase: false picks, true drops on the tray (set by code).</summary>
    public bool isTrayTurn;

    private protected StageKit kit = null!;
    private ClipAnimator? coinAnimation;

    /// <summary>The pick-and-drop tray, resolved by the scene.</summary>
    private protected Target trayTarget = null!;

    // ---- the scene buttons and the level-up panel ----

    /// <summary>State of the sound switch; starts from the scene data, never from the store.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;

    /// <summary>The on-screen controls hidden during the photo flash; list only controls that are always shown.</summary>
    public SceneObject[] HideItems = [];

    public SceneObject? cameraLight;
    public AudioSource? CaptureSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;
    public AudioSource? congratzSound;
    public AudioSource? levelUpSound;

    // ---- the decoration grid, into the level-up panel ----

    public SceneObject[] decGrids = [];
    public SceneObject? gridBtns;
    public SceneObject? gridPos1;
    public SceneObject? gridPos2;
    public SceneObject? dec1;
    public SceneObject? dec2;
    public SceneObject? dec3;
    public SceneObject? dec4;
    public SceneObject? dec5;
    public SceneObject? dec6;
    public SceneObject? dec7;
    public SceneObject? dec8;
    public SceneObject? dec9;
    public SpriteAsset[] decSprites1 = [];
    public SpriteAsset[] decSprites2 = [];
    public SpriteAsset[] decSprites3 = [];
    public SpriteAsset[] decSprites4 = [];
    public SpriteAsset[] decSprites5 = [];
    public SpriteAsset[] decSprites6 = [];
    public SpriteAsset[] decSprites7 = [];
    public SpriteAsset[] decSprites8 = [];
    public SpriteAsset[] decSprites9 = [];
    public SceneObject? tickBtnDec;

    /// <summary>The number of the tab or item pressed last (set by code).</summary>
    public int current;

    public AudioSource? decApplySound;

    internal DecorationGrid grid = null!;

    /// <summary>Seconds from <see cref="levelUpCal"/> to the panel.</summary>
    private protected abstract float LevelUpWait { get; }

    bool IPickAndDropScene.TrayTurn
    {
        get => isTrayTurn;
        set => isTrayTurn = value;
    }

    int IPickAndDropScene.Dropped
    {
        get => toolCount;
        set => toolCount = value;
    }

    Target IPickAndDropScene.Tray => PickTray;

    /// <summary>The tray a pick-and-drop drops on: <see cref="trayTarget"/> unless the scene has more than one.</summary>
    private protected virtual Target PickTray => trayTarget;

    /// <summary>The hand hint, resolved once (the drag script and dispatcher use it too).</summary>
    internal HandHint Hint => kit.Hint;

    /// <summary>The coin reward: one coin, then the coin picture's animation.</summary>
    public void CoinMove()
    {
        UpdateCoins(1);
        CoinReward.PlayCoin(coinAnimation);
    }

    /// <summary>Adds <paramref name="coins"/> to the stored "TotalCoins", shows and stores the sum.</summary>
    public void UpdateCoins(int coins) => tempCoins = CoinReward.Update(Engine.Store, coinsSound, TotalCoins, coins);

    /// <summary>The stages' kit and the coin picture's clip, first thing at the scene's creation step.</summary>
    private protected void ResolveKit()
    {
        kit = new StageKit(this, statusSlider, new HandHint(handIndi), new Celebration(Engine, explosion, completion), CoinMove);
        coinAnimation = coin?.Get<ClipAnimator>();
    }

    /// <summary>The sound button: shows the picture of the new state on the pressed button and stores "bgsound" (1 = music off).</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The photo button: the flash, then <see cref="Reactive"/> brings the controls back.</summary>
    public void CaptureScreenShot()
    {
        PhotoFlash.Begin(HideItems, cameraLight, CaptureSound);
        StartRoutine(Reactive());
    }

    /// <summary>0.04 s of game time, then 0.06 s of real time, then every hidden control shows again.</summary>
    public IEnumerator Reactive() => PhotoFlash.Restore(HideItems, cameraLight);

    /// <summary>Waits the scene's <see cref="LevelUpWait"/>, then shows the level-up panel.</summary>
    public IEnumerator levelUpCal() => LevelUpPanel.ShowAfter(LevelUpWait, congratzSound, explosion1, levelUpSound, levelUp);

    /// <summary>Shows the level-up panel at once, with its two sounds and its burst.</summary>
    public void levelUpCall() => LevelUpPanel.Show(congratzSound, explosion1, levelUpSound, levelUp);

    /// <summary>Builds the grid from its scene data, once, at the scene's creation step.</summary>
    private protected void ResolveGrid(AudioSource? click, Celebration celebration, string logName = DecorationGrid.DefaultLogName) => grid = new DecorationGrid(
        Engine, decGrids, gridBtns, gridPos1, gridPos2,
        [dec1, dec2, dec3, dec4, dec5, dec6, dec7, dec8, dec9],
        [decSprites1, decSprites2, decSprites3, decSprites4, decSprites5, decSprites6, decSprites7, decSprites8, decSprites9],
        tickBtnDec, click, decApplySound, celebration)
    { LogName = logName };

    /// <summary>Head of the grid's chain: the grids and the tab bar slide in.</summary>
    public IEnumerator decGridCome() => grid.Come();

    /// <summary>A tab: its grid slides in, every other grid out (the chosen grid's request replaces the first).</summary>
    public void decgridIn1() => current = grid.Tab() ?? current;

    public void changeDec1() => current = grid.Item(1) ?? current;

    public void changeDec2() => current = grid.Item(2) ?? current;

    public void changeDec3() => current = grid.Item(3) ?? current;

    public void changeDec4() => current = grid.Item(4) ?? current;

    public void changeDec5() => current = grid.Item(5) ?? current;

    public void changeDec6() => current = grid.Item(6) ?? current;

    public void changeDec7() => current = grid.Item(7) ?? current;

    public void changeDec8() => current = grid.Item(8) ?? current;

    public void changeDec9() => current = grid.Item(9) ?? current;

    /// <summary>The grid's tick: the level-up panel after the scene's wait; nothing moves.</summary>
    public void tickPress11() => StartRoutine(levelUpCal());

    /// <summary>The tick with finish: the grids go away, a burst, then the level-up panel (1.9 s and the scene's wait in all).</summary>
    public IEnumerator tickBtnPress1() => grid.Finish(() => StartRoutine(levelUpCal()));
}
