using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// The spa scenes' controller: the hand-care part (soap to the peeled wax strips, then "Level4Part2") and
/// the nail part (damaged nail, cutting, filing, oil, massage, done panel). Which stages a scene plays is its
/// scene data: the tools it arms and the tool sets it shows. The drag script <see cref="Drag"/> (and, for the
/// strip rubbing, the dress-up script on the strip collider) calls the step methods by these names.
/// </summary>
/// <remarks>
/// A stage end gives no coin: it plays the completion feedback (<see cref="CompletionFeedback"/>) and arms the
/// next tool. Counting stages run on the shared mask step with their own ends; each hit adds 1/n to the slider,
/// n read at that hit. Scene-data references are optional in type because the two spa scenes hold different
/// parts; <see cref="SpaSceneRules"/> checks that each part present is complete.
/// </remarks>
public sealed partial class Level1Manager : Component, ISceneDataCheck
{
    /// <summary>Seconds after creation (and after <see cref="StartSecondPart"/>) until <see cref="part2"/> and the table show.</summary>
    public const float PartTwoWait = 1f;

    /// <summary>The controller's registration; reads as absent once its scene is replaced.</summary>
    public static readonly Registration<Level1Manager> instance = new();

    /// <summary>Nails the cutting and the filing count: 5 in "Level1", 10 in "Level3", the scene data's elsewhere.</summary>
    public int NumbeberOfNail;

    /// <summary>Hits of the running counting stage; scratch value of the name counter (set by code).</summary>
    public int counter;

    public SceneObject? part2;
    public ParticleEmitter? FullScreenEffect;
    public Image? FrontTable;
    [Needed]
    public Slider StatusSlider = null!;

    /// <summary>State of the sound switch; the stored value is never read back into it.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;
    public SceneObject[] HideItems = [];
    public SceneObject? cameraLight;

    // ---- read by the drag script ----
    public SceneObject? pingpongHand;
    public SceneObject? PetalHand;
    public SceneObject? handIndication;
    public ParticleEmitter? magicShine;
    public SceneObject? DoneButton;

    private StageKit kit = null!;
    private WrongToolNudge? nudge;
    private Camera? camera;

    /// <summary>The nail count for the two scenes that fix it by name; null leaves the scene data's.</summary>
    public static int? NailsFor(string scene) => scene switch
    {
        "Level1" => 5,
        "Level3" => 10,
        _ => null,
    };

    /// <summary>
    /// Creation: registers, starts <see cref="wait1"/>, hides the slider, fixes the nail count by scene name,
    /// then resolves every stage once so that no step looks anything up while it runs.
    /// </summary>
    protected override void OnCreate()
    {
        instance.Set(this);
        StartRoutine(wait1());
        counter = 0;
        StatusSlider.Object.SetActivation(false);
        if (NailsFor(Engine.Scenes.ActiveName) is { } nails)
        {
            NumbeberOfNail = nails;
        }
        kit = new StageKit(this, StatusSlider, new HandHint(handIndication ?? Object), new Celebration(Engine, null, null));
        ResolveHandCare();
        ResolveNails();
        nudge = new WrongToolNudge(Engine, [SoapTool, ShowerTool, Towel, MaskTool, waxTip?.Parent, stripTool, nailTool, NailCutter, Nailfiler, oilBottle, MassageHand]);
    }

    /// <summary>Before the first frame: the music switch shows the stored music; the interstitial, when an ads controller is registered; the "next" mark on the soap or the nail tool when the scene starts with it.</summary>
    protected override void OnStart()
    {
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.ShowInterstitialIfPresent();
        if (SoapTool?.Get<BoxTrigger>() is { Enabled: true })
        {
            Next(SoapTool, SoapBubbleParent);
        }
        else if (nailTool?.Get<BoxTrigger>() is { Enabled: true })
        {
            Next(nailTool, DamagedNail);
        }
    }

    /// <summary>Each frame: a tool pressed before its turn wiggles (see <see cref="WrongToolNudge"/>).</summary>
    protected override void OnFrame() => nudge?.Frame(camera ??= Engine.MainCamera);

    /// <summary>The "next" mark: on <paramref name="tool"/> until it is held, then on <paramref name="place"/>, where its targets are.</summary>
    private static void Next(SceneObject? tool, SceneObject? place)
    {
        if (tool is not null)
        {
            HintKit.Current?.Step(tool, place);
        }
    }

    /// <summary>Waits 1 s, then shows <see cref="part2"/> and the table.</summary>
    public IEnumerator wait1()
    {
        yield return Wait.Seconds(PartTwoWait);
        part2?.SetActivation(true);
        FrontTable?.Object.SetActivation(true);
    }

    /// <summary>The scene data's duties that no stage checks while it runs (see <see cref="SpaSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(SpaSceneRules.Check(this));

    // ---- buttons ----

    /// <summary>The home button: the spa and nail-art home.</summary>
    public void Home() => Engine.Scenes.Load("SelectioN");

    /// <summary>Reloads the scene that is active now ("Level4Part2" restarts itself).</summary>
    public void Replay() => Engine.Scenes.Load(Engine.Scenes.ActiveName);

    /// <summary>Loads the scene the button names.</summary>
    public void LoadNextScene(string LevelName) => Engine.Scenes.Load(LevelName);

    public void GoTolevel5() => Engine.Scenes.Load("level5");

    public void GoToSelection() => Engine.Scenes.Load("Selection1");

    /// <summary>The sound button: the pressed button shows the new state's picture and "bgsound" is stored (1 = music off).</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The spa flash: the bank's capture sound (when a bank is registered), the capture and the restore; nothing is hidden.</summary>
    public void CaptureScreenShot() => FlashForm.Spa.Play(this, HideItems, cameraLight, SoundsManagerr.instance?.captureSound);

    /// <summary>Shows the second part again after 1 s and restarts the hit count.</summary>
    public void StartSecondPart()
    {
        StartRoutine(wait1());
        counter = 0;
    }

    // ---- shared by the stages ----

    /// <summary>The spa stage end's feedback: completion sound, a voice line, the full-screen effect.</summary>
    private void Feedback() => CompletionFeedback.Play(FullScreenEffect);

    /// <summary>
    /// A counting stage on the shared mask step: the slider rises by 1/n per hit, no hint is touched, no coin is
    /// given, no celebration but the stage's own end. Null when the scene lacks its tool or targets.
    /// </summary>
    private static MaskStage? Counting(SceneObject? tool, SceneObject? targets, in SpaCounting row, Action<SceneObject>? onTouch, Action atEnd, Func<IEnumerator>? next = null)
    {
        if (tool is null || targets is null)
        {
            return null;
        }
        var held = StageTool.Of(tool)!;
        return new MaskStage(
            new ToolStage(held)
            {
                LocksTool = row.LocksTool,
                Back = row.Back,
                BackWhenLetGo = row.Back is not null,
                AtLetGo = row.LocksAtLetGo ? () => held.SetLocked(true) : null,
                Celebration = CelebrationOrder.None,
                PaysCoin = false,
                AtEnd = atEnd,
                Next = next,
            },
            new MaskSpots(targets),
            row.EndState)
        {
            Short = row.Short,
            Reveals = row.Reveals,
            Progress = MaskProgress.Slider,
            HidesHint = false,
            OnTouch = onTouch,
        };
    }

    /// <summary>One hit of a counting stage; a scene without that stage logs the stray call.</summary>
    private void Count(MaskStage? stage, SceneObject target, ref int hits, string method)
    {
        if (stage is null)
        {
            Engine.Log.Error($"{Object.Path}: {method} reached a scene without that stage ({target.Path})");
            return;
        }
        MaskStep.Step(kit, stage, target, ref hits);
    }

    /// <summary>The first object named <paramref name="name"/> in <paramref name="root"/>'s subtree (itself included), depth first; resolved at load only.</summary>
    internal static SceneObject? FindIn(SceneObject? root, string name)
    {
        if (root is null)
        {
            return null;
        }
        if (root.Name == name)
        {
            return root;
        }
        foreach (var child in root.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static void SetSprite(SceneObject obj, bool shown) => Pictures.Show(obj.Get<SpriteRenderer>(), shown);

    private static void SetPulse(SceneObject obj, bool on)
    {
        if (obj.Get<ScaleHelper2>() is { } pulse)
        {
            pulse.Enabled = on;
        }
    }

    private static void SetBox(SceneObject? obj, bool on) => Pictures.SetCollider(obj?.Get<BoxTrigger>(), on);

    /// <summary>Arms a spa tool the way the stage ends do: its box collider and idle pulse on (its lock stays).</summary>
    private static void ArmTool(SceneObject? tool)
    {
        if (tool is not null)
        {
            SetBox(tool, true);
            SetPulse(tool, true);
        }
    }

    /// <summary>Moves the apply effect onto an object and plays it.</summary>
    private void ApplyAt(SceneObject target)
    {
        if (ApplyEffect is not null)
        {
            ApplyEffect.Object.WorldPosition = target.WorldPosition;
            ApplyEffect.Play();
        }
    }

    private static void RubSound() => Pictures.PlayIfIdle(SoundsManagerr.instance?.rubSound);
}
