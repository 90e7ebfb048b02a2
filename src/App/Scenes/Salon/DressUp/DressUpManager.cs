using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.DressUp;

/// <summary>
/// The dress-up scene's controller: a tab brings in one category grid; an item dragged from it dresses the
/// slot of its category when its preview touches that slot; a lip colour brings the lipstick in, and rubbing
/// the lips is a mask step that paints them. Any order, as often as wanted; no step ends the scene.
/// </summary>
/// <remarks>
/// The drag script <see cref="Drag3"/> calls <see cref="ApplyDress"/> and <see cref="lipstickApply"/> and uses
/// <see cref="magicShine"/>, <see cref="CurrentGrid"/> and <see cref="decoNUmber"/>. No coin is given.
/// </remarks>
public sealed class DressUpManager : Component, ISceneDataCheck
{
    /// <summary>Canvas units below <see cref="pos"/> where the grids that are out wait.</summary>
    public const float GridOutDrop = 535f;

    public const float GridOutSeconds = 0.3f;
    public const float GridInSeconds = 0.5f;
    /// <summary>
    /// Over the top row's buttons (the next button, marked at the end) the hint's arrow sits under them,
    /// pointing up: over them it stood off the top of the screen. Her cap's place, lower, keeps it over.
    /// </summary>
    private const float ArrowUnderAbove = 3.6f;

    public static readonly Vector3 TabRingScale = new(0.11f, 0.11f, 0f);
    public static readonly Vector3 LipstickAway = new(12f, 0.66f, 0f);
    public const float LipstickAwaySeconds = 0.2f;
    public static readonly Vector3 LipstickIn = new(2.38f, -3.86f, 0f);
    public static readonly Vector3 LipstickDone = new(12.38f, -3.86f, 0f);
    public const float LipstickSeconds = 0.4f;
    public const float ScrollStep = 0.1f;

    /// <summary>The slots of the categories, in the order of their picture lists <see cref="decSprites1"/> to <see cref="decSprites5"/>.</summary>
    public static readonly string[] Slots = ["cap", "glasses", "dress", "teeth", "steaker"];

    /// <summary>The live dress-up controller; reads as absent once its scene is replaced.</summary>
    public static readonly Registration<DressUpManager> instance = new();

    private static readonly TweenOptions GridSlide = new() { Space = Space.Local, Ease = Ease.Linear };
    private static readonly Wait GridOutWait = Wait.Seconds(GridOutSeconds);

    public SceneObject? frontCanvas;

    /// <summary>
    /// The next-scene button: hidden until she is plainly dressed, then shown with the praise that ends the
    /// look and marked; shown from the start, "next" read as the way on before anything was done.
    /// </summary>
    public SceneObject? nextBtn;
    public ParticleEmitter[] explosion = [];
    public SceneObject[] DecoGrid = [];
    [Needed]
    public SceneObject pos = null!;
    public ParticleEmitter? clickEffect;
    public SceneObject? circle1;
    public ParticleEmitter? magicShine;

    /// <summary>The grid brought in last (set by code; the scene data may name the one in view at the start).</summary>
    public ScrollView? CurrentGrid;

    /// <summary>The burst of the last drop (set by code); the lipstick's end plays it at the lips.</summary>
    public ParticleEmitter? ApplyEffect;

    /// <summary>Number of the item being dragged (set by the drag script).</summary>
    public int decoNUmber;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;
    public AudioSource? congratzSound;
    public AudioSource? levelUpSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;
    public AudioSource? CaptureSound;
    public SceneObject[] HideItems = [];
    public SceneObject? cameraLight;
    public SpriteAsset[] decSprites1 = [];
    public SpriteAsset[] decSprites2 = [];
    public SpriteAsset[] decSprites3 = [];
    public SpriteAsset[] decSprites4 = [];
    public SpriteAsset[] decSprites5 = [];
    public SpriteAsset[] decSprites6 = [];
    [Needed]
    public SceneObject lipstick = null!;

    /// <summary>The lipstick's own picture per lip colour, in <see cref="decSprites6"/> order: the stick shows the colour it paints (none: it keeps its picture).</summary>
    public SpriteAsset[] lipstickSprites = [];
    public SceneObject? lipBack;
    public SceneObject? lipFront;
    [Needed]
    public SceneObject lipMask = null!;

    /// <summary>Lip spots counted in the running lipstick stage (set by code).</summary>
    public int MaskCounter;

    /// <summary>Progress of the lipstick stage (set by code).</summary>
    public float fillValue;

    [Needed]
    public Slider statusSlider = null!;

    /// <summary>False at every scene start, so the first press of a visit stores "bgsound" 1.</summary>
    private bool isSound;

    /// <summary>The scale the last highlighted button took.</summary>
    private Vector3 tempSize;

    private StageKit kit = null!;
    private StageTool lipstickTool = null!;
    private BoxTrigger? lipTipBox;
    private MaskStage lipStage = null!;
    private ScrollView?[] gridViews = [];
    private SpriteRenderer? lipFrontPicture;

    /// <summary>The grid in view (set by code): the first one until a tab brings another.</summary>
    private int gridShown;

    /// <summary>Whether the first item is dressed or the lipstick has come: from then each step marks its own way.</summary>
    private bool begun;

    /// <summary>The dress slots in <see cref="Slots"/> order, resolved at creation under the lips' parent (the character).</summary>
    private SceneObject?[] slotObjects = [];

    /// <summary>Whether the grid item held now has dressed its slot (set by a drop, cleared at each press).</summary>
    private bool dressedInHold;

    /// <summary>The item whose place pulses after a let-go that dressed nothing; a tab clears it with its grid.</summary>
    private SceneObject? shownPlaceOf;

    /// <summary>The parts of the look done in this visit: a bit per slot kind in <see cref="Slots"/> order, then the lips.</summary>
    private int dressedParts;

    /// <summary>The picture lists by slot, in <see cref="Slots"/> order, resolved at creation.</summary>
    private SpriteAsset[][] slotPictures = [];

    /// <summary>The picture lists by slot, in <see cref="Slots"/> order.</summary>
    internal SpriteAsset[][] PicturesBySlot() => [decSprites1, decSprites2, decSprites3, decSprites4, decSprites5];

    /// <summary>Before the first frame: the music switch shows the stored music; the first item of the grid in view is marked.</summary>
    protected override void OnStart()
    {
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        if (kit.Hints is { } hints)
        {
            hints.ArrowUnderAbove = ArrowUnderAbove;
        }
        MarkFirstItem();
    }

    /// <summary>Creation: registers, asks for the interstitial, shows the front canvas, hides the slider; resolves the lipstick stage.</summary>
    protected override void OnCreate()
    {
        instance.Set(this);
        GameSceneStart.ShowInterstitialIfPresent();
        frontCanvas?.SetActivation(true);
        statusSlider.Object.SetActivation(false);
        statusSlider.Value = 0f;
        fillValue = 0f;

        // No stage of this scene hides a hint: the kit's hint is never used.
        kit = new StageKit(this, statusSlider, new HandHint(Object), new Celebration(Engine, null, null));
        lipstickTool = StageTool.Of(lipstick)!;
        lipTipBox = lipstick.GetOnChild<BoxTrigger>(0);
        slotObjects = [.. Slots.Select(n => lipBack?.Parent?.FindChild(n))];
        lipFrontPicture = lipFront?.Get<SpriteRenderer>();
        lipStage = new MaskStage(
            new ToolStage(lipstickTool)
            {
                Back = new ToolReturn(LipstickDone, LipstickSeconds),
                Celebration = CelebrationOrder.None,
                PaysCoin = false,
                AtEnd = LipsDone,
            },
            new MaskSpots(lipMask),
            MaskSpotState.Away)
        {
            HidesHint = false,
        };
        slotPictures = PicturesBySlot();
        gridViews = new ScrollView?[DecoGrid.Length];
        for (var i = 0; i < DecoGrid.Length; i++)
        {
            gridViews[i] = DecoGrid[i]?.Get<ScrollView>();
        }
    }

    /// <summary>The scene data's duties (see <see cref="DressUpSceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(DressUpSceneRules.Check(this));

    // ---- tabs and grids ----

    /// <summary>A category tab: starts <see cref="dressGridCome"/>.</summary>
    public void ShowGrids() => StartRoutine(dressGridCome());

    /// <summary>
    /// The pressed tab is highlighted and ringed, every grid slides out, and 0.3 s later the tab's grid slides in
    /// (0.5 s) and becomes the current one; the lipstick is put away. The tab is read once, at the press.
    /// </summary>
    private IEnumerator dressGridCome()
    {
        var tab = Engine.Input.Selected;
        if (!SceneFrame.TryReadNumber(Engine, tab, out var n) || (uint)n >= (uint)DecoGrid.Length)
        {
            Engine.Log.Error($"{tab?.Path ?? "(no tab)"}: a tab's name must be the number of its grid (0 to {DecoGrid.Length - 1})");
            yield break;
        }
        Pictures.PlayAt(clickEffect, tab!);
        if (circle1 is { } ring)
        {
            ring.SetActivation(true);
            ring.SetParent(tab, keepWorld: true);
            ring.WorldPosition = tab!.WorldPosition;
            ring.LocalScale = TabRingScale;
        }
        IncreaseSize(tab!, tab!.Parent!);
        SoundsManagerr.instance?.TouchSound?.Play();
        var home = pos.LocalPosition;
        var outside = new Vector3(home.X, home.Y - GridOutDrop, home.Z);
        foreach (var grid in DecoGrid)
        {
            Engine.Tweens.MoveTo(grid, outside, GridOutSeconds, GridSlide);
        }
        yield return GridOutWait;
        Engine.Tweens.MoveTo(DecoGrid[n], pos.LocalPosition, GridInSeconds, GridSlide);
        CurrentGrid = gridViews[n];
        gridShown = n;
        if (shownPlaceOf is { } shown)
        {
            HintKit.Current?.ClearFor(shown);
            shownPlaceOf = null;
        }
        MarkFirstItem();
        lipstickTool.SetLocked(true);
        lipstickTool.SetCollider(false);
        Pictures.SetCollider(lipTipBox, false);
        ToolMoves.MoveLocal(lipstick, LipstickAway, LipstickAwaySeconds);
    }

    /// <summary>The choice highlight shared by the tabs and the lip colours (one remembered size for both).</summary>
    public void IncreaseSize(SceneObject obj, SceneObject parent) => ChoiceHighlight.IncreaseSize(obj, parent, ref tempSize);

    // ---- lipstick ----

    /// <summary>A lip colour: the lipstick comes in armed with that colour, every lip spot ready again and the count from 0.</summary>
    public void lipstickCome()
    {
        Engine.Log.Info(nameof(lipstickCome));
        var button = Engine.Input.Selected;
        if (!SceneFrame.TryReadNumber(Engine, button, out var n) || (uint)n >= (uint)decSprites6.Length)
        {
            Engine.Log.Error($"{button?.Path ?? "(no button)"}: a lip colour's name must be the number of its picture (0 to {decSprites6.Length - 1})");
            return;
        }
        IncreaseSize(button!, button!.Parent!);
        Pictures.PlayAt(clickEffect, button);
        if (lipFrontPicture is not null)
        {
            lipFrontPicture.Sprite = decSprites6[n];
        }
        if ((uint)n < (uint)lipstickSprites.Length)
        {
            SceneFrame.SetPicture(lipstick, lipstickSprites[n]);
        }
        ToolMoves.MoveLocal(lipstick, LipstickIn, LipstickSeconds);
        begun = true;
        lipstickTool.SetCollider(true);
        lipstickTool.SetPulse(true);
        lipstickTool.SetLocked(false);
        lipFront?.SetActivation(true);
        Pictures.SetCollider(lipTipBox, true);
        new MaskSpots(lipMask).SetAll(MaskSpotState.Armed);
        MaskCounter = 0;
        // The stick slides in beside the feet, far from the lips: marked, and the lips while it is held.
        HintKit.Current?.Step(lipstick, lipMask);
    }

    /// <summary>The lipstick's tip on a lip spot: it shows the colour and counts once; all spots but one paint the lips.</summary>
    public void lipstickApply(SceneObject spot) => MaskStep.Step(kit, lipStage, spot, ref fillValue, ref MaskCounter);

    private void LipsDone()
    {
        Pictures.SetCollider(lipTipBox, false);
        SceneFrame.SetPicture(lipBack, lipFrontPicture?.Sprite);
        lipFront?.SetActivation(false);
        MaskCounter = 0;
        if (ApplyEffect is { } effect && lipBack is not null)
        {
            effect.Object.WorldPosition = lipBack.WorldPosition;
        }
        CompletionFeedback.Play(ApplyEffect);
        Dressed(1 << Slots.Length);
    }

    // ---- item drop ----

    /// <summary>The preview has touched the slot of its name: the slot takes the item's picture with a sound and a burst.</summary>
    public void ApplyDress(SceneObject preview, SceneObject slot)
    {
        SoundsManagerr.instance?.CompletionSound?.Play();
        if (explosion.Length > 0)
        {
            ApplyEffect = explosion[Engine.Random.Below(explosion.Length)];
            // On the slot dressed: where it stood, by the shoulder, it burst in the same place whatever was put on.
            Pictures.PlayAt(ApplyEffect, slot);
        }
        var slotPicture = slot.Get<SpriteRenderer>();
        Pictures.Show(slotPicture, true);
        var kind = Array.IndexOf(Slots, slot.Name);
        if (kind == 0 && characterManager.instance?.cap is { } cap)
        {
            cap.SetActivation(false);
        }
        if (kind >= 0 && slotPicture is not null)
        {
            var pictures = slotPictures[kind];
            if ((uint)decoNUmber < (uint)pictures.Length)
            {
                slotPicture.Sprite = pictures[decoNUmber];
            }
            else
            {
                Engine.Log.Error($"{slot.Path}: no picture {decoNUmber} for \"{slot.Name}\" (it has {pictures.Length})");
            }
        }
        Pictures.Show(preview.Get<SpriteRenderer>(), false);
        begun = true;
        dressedInHold = true;
        if (kind >= 0)
        {
            Dressed(1 << kind);
        }
    }

    /// <summary>
    /// Until the first item is dressed or the lipstick comes, the shared mark rests on the first item of the grid
    /// in view, and while that item is held on its place on her. A tutorial hand that moved from the tray onto
    /// her read as a stray piece on her belly, and went where the caps in view do not go.
    /// </summary>
    internal void MarkFirstItem()
    {
        if (begun || (uint)gridShown >= (uint)gridViews.Length || gridViews[gridShown]?.Content is not { ChildCount: > 0 } items)
        {
            return;
        }
        var kind = Array.IndexOf(Slots, items.Name);
        if (kind >= 0 && slotObjects[kind] is { } slot)
        {
            HintKit.Current?.Step(items.GetChild(0), slot, HeldDropNear);
        }
    }

    /// <summary>While a grid item is held, its slot on the character carries the drop-place mark (the item's category names its slot).</summary>
    internal void MarkDropPlace(SceneObject item)
    {
        dressedInHold = false;
        var kind = Array.IndexOf(Slots, item.Parent?.Name);
        if (kind >= 0 && slotObjects[kind] is { } slot)
        {
            HintKit.Current?.Step(item, slot, HeldDropNear);
        }
    }

    /// <summary>
    /// A grid item let go: when it dressed nothing (a tap, or a drop away from her) the item stays marked and its
    /// place on her pulses until the next press or tab, so a tap shows where to drag it; a tap alone puts nothing
    /// on, as only the preview touching its slot dresses it. Before anything is dressed the first item is marked again.
    /// </summary>
    internal void LetGo(SceneObject item)
    {
        HintKit.Current?.ClearFor(item);
        var kind = Array.IndexOf(Slots, item.Parent?.Name);
        if (!dressedInHold && kind >= 0 && slotObjects[kind] is { } slot)
        {
            HintKit.Current?.Step(item, slot, markPlace: true);
            shownPlaceOf = item;
            return;
        }
        MarkFirstItem();
    }

    /// <summary>The drop mark's reach for a held grid item: the item stays in its grid while its preview moves, so the mark shows all the while it is held.</summary>
    private const float HeldDropNear = 1000f;

    /// <summary>
    /// Notes a finished part of the look (a slot's kind, or the lips). The look is praised once, the first time
    /// the dress is on with enough other parts that the child has plainly dressed her: waiting for every slot
    /// and the lips left a child who skipped one (the sticker, say) with no praise at all.
    /// </summary>
    private void Dressed(int part)
    {
        var before = dressedParts;
        dressedParts |= part;
        if (Praised(dressedParts) && !Praised(before))
        {
            ActivityEnd.Show(nextBtn); // the look is done
        }
    }

    /// <summary>Parts of the look, the dress among them, that make her plainly dressed.</summary>
    public const int PraisedParts = 4;

    /// <summary>The bit of the dress among the look's parts.</summary>
    private static readonly int DressPart = 1 << Array.IndexOf(Slots, "dress");

    /// <summary>Whether the parts done (a bit each) dress her plainly: the dress and enough others.</summary>
    internal static bool Praised(int parts) => (parts & DressPart) != 0 && BitOperations.PopCount((uint)parts) >= PraisedParts;

    // ---- scroll buttons ----

    /// <summary>The scroll bar on the third child of the pressed button's parent moves up by 0.1.</summary>
    public void UpScroller()
    {
        if (PressedBar() is { } bar)
        {
            Up1(bar);
        }
    }

    /// <summary>The scroll bar on the third child of the pressed button's parent moves down by 0.1.</summary>
    public void DownScroller()
    {
        if (PressedBar() is { } bar)
        {
            Down1(bar);
        }
    }

    public void Up1(ScrollBar bar) => bar.Value = Math.Min(bar.Value + ScrollStep, 1f);

    public void Down1(ScrollBar bar) => bar.Value = Math.Max(bar.Value - ScrollStep, 0f);

    private ScrollBar? PressedBar()
    {
        var bar = Engine.Input.Selected?.Parent?.GetOnChild<ScrollBar>(2);
        if (bar is null)
        {
            Engine.Log.Error("a scroll button's parent needs a scroll bar on its third child");
        }
        return bar;
    }

    // ---- frame ----

    public void home() => Engine.Scenes.Load("Selection2");

    public void GoToSelection() => Engine.Scenes.Load("Selection2");

    public void Next() => Engine.Scenes.Load("level5");

    public void replay() => Engine.Scenes.Load("level6");

    /// <summary>Loads the scene the button names.</summary>
    public void PreveLevel(string scene) => Engine.Scenes.Load(scene);

    /// <summary>The sound button; the switch starts cleared at every visit, so the first press stores 1.</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The dress-up flash: controls hidden, the flash picture, the scene's capture sound, the capture and the restore.</summary>
    public void CaptureScreenShot() => FlashForm.DressUp.Play(this, HideItems, cameraLight, CaptureSound);

    /// <summary>The level-up panel, where the scene data binds it.</summary>
    public void levelUpCall() => LevelUpPanel.Show(congratzSound, explosion1, levelUpSound, levelUp);
}
