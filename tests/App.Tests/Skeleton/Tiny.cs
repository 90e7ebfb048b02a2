using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Tiny;

/// <summary>The smallest game scene: the frame, one rub stage (the straw over the water), a coin, the level-up panel.</summary>
public sealed class Tiny : Component
{
    /// <summary>The controller's registration: the drag script and the dispatcher reach it by this.</summary>
    public static readonly Registration<Tiny> instance = new();

    // ---- the frame's fields, every one set by the scene file ----
    [Needed] public ParticleEmitter? magicShine;
    [Needed] public SceneObject? coin;
    [Needed] public Text? TotalCoins;
    [Needed] public AudioSource? coinsSound;
    [Needed] public AudioSource? clickSound;
    [Needed] public AudioSource? completion;
    public ParticleEmitter[] explosion = [];
    [Needed] public Slider statusSlider = null!;
    [Needed] public SceneObject handIndi = null!;
    public bool isSound;
    [Needed] public SpriteAsset? SoundOn;
    [Needed] public SpriteAsset? SoundOff;
    public SceneObject[] HideItems = [];
    [Needed] public SceneObject? cameraLight;
    [Needed] public AudioSource? CaptureSound;
    [Needed] public SceneObject? levelUp;
    [Needed] public ParticleEmitter? explosion1;
    [Needed] public AudioSource? congratzSound;
    [Needed] public AudioSource? levelUpSound;

    /// <summary>The coin total written last (set by code).</summary>
    public int tempCoins;

    /// <summary>Progress of the rub stage (set by code).</summary>
    public float fillValue;

    // ---- the one stage ----
    [Needed] public SceneObject straw = null!;
    [Needed] public SceneObject water = null!;

    private static readonly TraySlot StrawSlot = new(0f, -5.4f);

    private StageKit kit = null!;
    private StageTool strawTool = null!;
    private RubStage strawRub = null!;

    internal HandHint Hint => kit.Hint;

    internal Target WaterTarget { get; private set; } = null!;

    /// <summary>Everything looked up once, at creation: no stage looks anything up while it runs.</summary>
    protected override void OnCreate()
    {
        kit = new StageKit(this, statusSlider, new HandHint(handIndi), new Celebration(Engine, explosion, completion), CoinMove);
        strawTool = StageTool.Of(straw)!;
        WaterTarget = new Target(water);
        strawRub = new RubStage(
            new ToolStage(strawTool) { Back = ToolReturn.ToSlot(StrawSlot, 0.4f), Next = LevelUpCome },
            WaterTarget, RubStep.DefaultFactor, TargetFade.Sprite);
    }

    protected override void OnStart()
    {
        instance.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref fillValue);
        StartRoutine(strawCome());
    }

    /// <summary>The stage's arrival: the straw slides to its slot and is armed.</summary>
    public IEnumerator strawCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(straw, StrawSlot, 0.8f);
        strawTool.Arm();
    }

    /// <summary>The dispatcher's step, on every physics step of the straw on the water.</summary>
    public void RubWater(SceneObject target) => RubStep.Step(kit, strawRub, target, ref fillValue);

    /// <summary>After the last stage: the level-up panel, 1.5 s later.</summary>
    public IEnumerator LevelUpCome()
    {
        yield return Wait.Seconds(1.5f);
        LevelUpPanel.Show(congratzSound, explosion1, levelUpSound, levelUp);
    }

    public void CoinMove() => tempCoins = CoinReward.Update(Engine.Store, coinsSound, TotalCoins, 1);

    // ---- the frame's five buttons ----
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    public void CaptureScreenShot()
    {
        PhotoFlash.Begin(HideItems, cameraLight, CaptureSound);
        StartRoutine(PhotoFlash.Restore(HideItems, cameraLight));
    }

    public void GoToTiny() => LevelUpPanel.Leave(Engine, "Tiny", levelUp);

    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection2", levelUp);

    public void GoToNext() => LevelUpPanel.Leave(Engine, "level1", levelUp);
}
