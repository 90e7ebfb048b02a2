using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

#pragma warning disable IDE1006 // the scene data binds these names as written

/// <summary>
/// The nail-art scene's controller. Part one works on the whole hand (skin tone, nail shape, bracelets,
/// tattoos with their spray, rings); a finger button zooms into that finger for part two, five decoration
/// layers chosen from their grids and sprayed on, and the done button copies them onto the decorated hand.
/// It also carries a teeth-decoration and tooth-colouring mode that only scene bindings reach. No coins, no
/// slider, no stored progress: the scene runs until a navigation button leaves it.
/// </summary>
/// <remarks>
/// The drag script <see cref="Drag2"/> on its tools, tips, grid items and drag preview calls in through
/// <see cref="instance"/>. The fields are scene data unless marked "set by code"; everything a step touches
/// is resolved once, at creation or at the first start. Sounds come from the scene's
/// <see cref="SoundsManagerr"/>, read when they play.
/// </remarks>
public sealed partial class Level2Manager : Component, ISceneDataCheck
{
    /// <summary>The running controller, set when it is created; reads as absent once its scene is gone.</summary>
    public static readonly Registration<Level2Manager> instance = new();

    /// <summary>Marks where the upper grid rests, by its local position.</summary>
    public SceneObject UpperGridPos = null!;

    /// <summary>Put under the pointer while a tool is dragged.</summary>
    public ParticleEmitter? magicShine;

    /// <summary>The full-screen effect of the completion feedback.</summary>
    public ParticleEmitter? fullScreenEffect;

    /// <summary>The local scale of the button the choice highlight enlarged last (set by code).</summary>
    public Vector3 tempSize;

    /// <summary>The tab bar of part one, slid in at start.</summary>
    public SceneObject UpperGrid2 = null!;

    /// <summary>The bracelet grid; it carries a scroll view, and its parent holds every part-one grid.</summary>
    public SceneObject BracletGrid = null!;

    /// <summary>The scroll view a grid-item press stops (set by code: the bracelet grid's, then the chosen layer grid's).</summary>
    public ScrollView? sr;

    /// <summary>Switched on when the photo flash ends (they are not hidden before it).</summary>
    public SceneObject[] HideItems = [];

    public SceneObject? cameraLight;

    /// <summary>The sound switch's state; starts from the scene data, never from the store.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;

    /// <summary>
    /// The next-scene button: hidden until every finger is decorated, then shown with the praise that ends the
    /// activity and marked; shown from the start, it told a child to leave before she had begun.
    /// </summary>
    public SceneObject? nextBtn;

    /// <summary>The scene the next-scene button opens (the make-up scene).</summary>
    public const string NextScene = "level4";

    /// <summary>Seconds of every slide of a grid or a spray.</summary>
    private const float SlideSeconds = 0.5f;

    private Camera? camera;

    /// <summary>The static read accessor of the registration.</summary>
    public static Level2Manager? Instance => instance.Value;

    /// <summary>Registers at once (the drag scripts may ask before the first frame) and resolves the stages.</summary>
    protected override void OnCreate()
    {
        instance.Set(this);
        StyleMaskCounter = 0;
        ResolveSprays();
        ResolveLayers();
        ResolveTeeth();
    }

    /// <summary>Before the first frame: part one opens, then the interstitial is asked for when an ads controller is registered.</summary>
    protected override void OnStart()
    {
        camera = Engine.MainCamera;
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        ToneOfCharacter();
        ShowTattooSprayReady(false);
        Done();
        if (GoogleAdMobController.Instance is { } ads)
        {
            ads.ShowInterstitialAd();
        }
    }

    /// <summary>Each frame: a preview let go goes back; a design dragged from its tray onto the nail is chosen.</summary>
    protected override void OnFrame()
    {
        PreviewBackFrame();
        if (layers.Length > 0)
        {
            DesignDrag();
        }
    }

    /// <summary>Slides the upper grid in, takes the bracelet grid's scroll view and shows the part-one grids (also run at start).</summary>
    public void Done()
    {
        if (UpperGridPos is not null)
        {
            Slide(UpperGrid2, UpperGridPos.LocalPosition, SlideSeconds);
        }
        sr = BracletGrid?.Get<ScrollView>();
        BracletGrid?.Parent?.SetActivation(true);
    }

    /// <summary>The home button: the nail-art home menu.</summary>
    public void home() => Engine.Scenes.Load("SelectioN");

    /// <summary>A button that names the scene to open.</summary>
    public void LoadNextScene(string LevelName) => Engine.Scenes.Load(LevelName);

    /// <summary>The next-scene button: the make-up scene "level4" (not the nail art's own "Level4").</summary>
    public void GoTolevel5() => Engine.Scenes.Load(NextScene);

    /// <summary>The menu button: the character menu.</summary>
    public void GoToSelection() => Engine.Scenes.Load("Selection1");

    /// <summary>The sound button: see <see cref="SceneFrame.SwitchSound"/>.</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>
    /// The photo button: the capture sound when a bank is registered, the screen read at the end of the frame,
    /// the flash picture, and <see cref="Reactive"/>; the controls stay as they are meanwhile.
    /// </summary>
    public void CaptureScreenShot() => FlashForm.NailArt.Play(this, HideItems, cameraLight, SoundsManagerr.instance?.captureSound);

    /// <summary>Reads the screen at the end of the frame into a picture that is let go at once.</summary>
    public IEnumerator TakeScreenshotAndSave() => PhotoFlash.Capture(Engine);

    /// <summary>0.04 s of game time, then 0.06 s of real time; then every <see cref="HideItems"/> object on and the flash off.</summary>
    public IEnumerator Reactive() => PhotoFlash.Restore(HideItems, cameraLight);

    /// <summary>The choice highlight of a pressed button inside its grid (see <see cref="ChoiceHighlight"/>).</summary>
    public void IncreaseSize(SceneObject obj, SceneObject parent) => ChoiceHighlight.IncreaseSize(obj, parent, ref tempSize);

    /// <summary>The scene data's duties that no step checks while it runs (see <see cref="NailArtSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => NailArtSceneRules.Check(this, check);

    /// <summary>The completion feedback of a spray stage: the bank's completion sound, then the effect on what was sprayed; no voice line.</summary>
    private void SprayDone(SceneObject at)
    {
        CompletionFeedback.Play(null, voice: false);
        Sparkle(at);
    }

    /// <summary>
    /// The completion effect on the work it praises: left at the middle of the screen it sparkled in empty
    /// space beside the hand, whatever had been done.
    /// </summary>
    private void Sparkle(SceneObject at) => Pictures.PlayAt(fullScreenEffect, at);

    /// <summary>
    /// The pressed button (the selected UI object) and the number its name reads as; false, with one log
    /// line, when nothing is selected or the name is no number.
    /// </summary>
    private bool Pressed(out SceneObject button, out int number)
    {
        var selected = Engine.Input.Selected;
        button = selected!;
        return SceneFrame.TryReadNumber(Engine, selected, out number);
    }

    /// <summary>The pressed button's choice highlight inside its own parent.</summary>
    private void Highlight(SceneObject button)
    {
        if (button.Parent is { } parent)
        {
            IncreaseSize(button, parent);
        }
    }

    /// <summary>Whether <paramref name="obj"/> is one of the two sprays (the tattoo's or the layers').</summary>
    internal bool IsSpray(SceneObject obj) => obj == TattoTool || obj == MaskingTool;

    private static void Touch() => SoundsManagerr.instance?.TouchSound?.Play();

    /// <summary>
    /// How much of a spray stage is done, on the shared ring round its spots: the spots sprayed against the
    /// <paramref name="needed"/> that end it (a stage ends short of every spot).
    /// </summary>
    private void SprayProgress(SceneObject spots, int needed) => HintKit.Current?.Hold(spots, StyleMaskCounter / (float)Math.Max(1, needed));

    /// <summary>
    /// Once a spray has begun on its place, the next mark leaves the place for the can (hidden in the finger,
    /// shown again at the let-go): on the place it covered the work while the child sprayed it.
    /// </summary>
    private void MarkOnlyTheCan(SceneObject? can)
    {
        if (can is not null && StyleMaskCounter == 1)
        {
            HintKit.Current?.Step(can);
        }
    }

    /// <summary>Every move of this scene: to a local position at an even pace.</summary>
    private static void Slide(SceneObject? obj, Vector3 local, float seconds)
    {
        if (obj is not null)
        {
            Stages.ToolMoves.SlideLocal(obj, local, seconds);
        }
    }
}
