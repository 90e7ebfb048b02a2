using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

// Nail mode (the polish hands, the colour grid, the nail brush and its name-counted nails) and the finishing tick.
public sealed partial class level4
{
    public SceneObject? rightArm;
    public SceneObject? leftArm;
    public SceneObject? polishHands;

    /// <summary>The nail tick, shown when a nail is finished.</summary>
    public SceneObject? tickBtnPolish;

    /// <summary>The nail brush, named "brush".</summary>
    public SceneObject? brush;

    /// <summary>The nails: child 0 the colour layer, child 1 the spot group whose name counts the nail's touches.</summary>
    public SceneObject?[] nails = [];

    public SpriteAsset?[] nailColorSprites = [];

    /// <summary>
    /// The polished nails drawn on an arm's fist (the arms' children named "nails"), by colour number: out of
    /// nail mode the hands are fists, and without them the polish was gone once the nails' view closed.
    /// </summary>
    public SpriteAsset?[] fistNailSprites = [];

    /// <summary>The nail tick's pictures by colour number: its bottle shows the colour chosen (none: it keeps its picture).</summary>
    public SpriteAsset?[] nailTickSprites = [];

    /// <summary>The count of the nail touched last (set by code).</summary>
    public int pCounter;

    /// <summary>The colour number chosen last (set by code).</summary>
    public int colorSelected;

    /// <summary>The tab bar, hidden in nail mode.</summary>
    public SceneObject? gridBtns;

    /// <summary>The finishing tick.</summary>
    public SceneObject? tickBtnDec;

    /// <summary>Where the nail brush is put by its arrival (local).</summary>
    private static readonly Vector3 NailBrushSlot = new(0.37f, -3.71f, 0f);

    private const float NailCountClear = 0.5f;
    private const float FinishWait = 0.1f;
    private const float FinishSlideSeconds = 0.4f;

    /// <summary>How far the tool board slides down at the finish: its top goes below the screen's lower edge.</summary>
    private static readonly Vector3 BoardAway = new(0f, -1000f, 0f);

    /// <summary>The tool board behind the tabs and grids (the grid panel's "panel" child), found at load.</summary>
    private SceneObject? toolBoard;
    private const float FinishTail = 1.2f;
    private const float ColourUnselected = 0.9f;
    private const float ColourSelected = 1f;
    private const string FinishedTag = "Finish";
    private const string MaskTag = "mask";

    /// <summary>A nail spot at rest: shown, nothing revealed, its trigger off.</summary>
    private static readonly MaskSpotState SpotShownIdle = new(true, false, false);

    /// <summary>From the nail-polish button to the nail tick (set by code).</summary>
    private bool inNailMode;

    private StageTool nailBrush = null!;
    private BoxTrigger? nailTip;
    private SpriteRenderer? nailDab;
    private Nail[] nailSet = [];

    internal StageTool NailBrush => nailBrush;

    /// <summary>The nail brush's tip collider, "brushCollider".</summary>
    internal BoxTrigger? NailTip => nailTip;

    /// <summary>A nail with its parts resolved: its picture, its colour layer, its spot group and its arm's fist nails.</summary>
    private sealed class Nail(SceneObject obj, SpriteRenderer? fist)
    {
        public SceneObject Object { get; } = obj;

        public SpriteRenderer? Fist { get; } = fist;

        public SpriteRenderer? Sprite { get; } = obj.Get<SpriteRenderer>();

        public SpriteRenderer? Colour { get; } = obj.GetOnChild<SpriteRenderer>(0);

        public SceneObject Spots { get; } = obj.GetChild(1);
    }

    private void ResolveNails()
    {
        toolBoard = gridParent?.FindChild("panel");
        nailBrush = StageTool.Of(brush) ?? throw new InvalidOperationException($"{Object.Path}: level4.brush is not set");
        nailTip = brush?.GetOnChild<BoxTrigger>(0);
        nailDab = nailTip?.Object.FindChild("dab")?.Get<SpriteRenderer>();
        var list = new List<Nail>();
        // The first nail hand is the one drawn on the right arm's side of the screen.
        var rightFist = rightArm?.FindChild("nails")?.Get<SpriteRenderer>();
        var leftFist = leftArm?.FindChild("nails")?.Get<SpriteRenderer>();
        foreach (var nail in nails)
        {
            if (nail is not null && nail.ChildCount >= 2)
            {
                list.Add(new Nail(nail, nail.Parent == nailHand1 ? rightFist : leftFist));
            }
        }
        nailSet = [.. list];
        // Like every other tool, the arrived nail brush wears the "next" mark, and while it is held the mark
        // goes to the nearest nail spot still unpainted: a nail half painted shows that it wants more.
        var spots = new List<SceneObject>();
        foreach (var nail in nailSet)
        {
            for (var i = 0; i < nail.Spots.ChildCount; i++)
            {
                spots.Add(nail.Spots.GetChild(i));
            }
        }
        nailBrush.Hint = NextHint.OnTargets(new TargetSet([.. spots]));
    }

    /// <summary>The nail-polish button: nail mode, the make-up reset, the nail colour grid in the tab bar's place.</summary>
    public void nailPolishBtnPress()
    {
        if (!ReadPressed(out current))
        {
            return;
        }
        inNailMode = true;
        ShowArms(false);
        resetMask();
        GridsOut();
        // The second request on the chosen grid replaces the slide out.
        MoveLocal(decGrids[current], gridBtns?.LocalPosition ?? Vector3.Zero, GridMoveSeconds);
    }

    /// <summary>A colour button: the colour on every nail's colour layer, then the nail brush's arrival.</summary>
    public void NailColorSelect()
    {
        var pressed = Engine.Input.Selected;
        // The colour grid still sliding away after the nail tick takes no tap: the brush would come out of nail mode.
        if (!inNailMode || !ReadPressed(out colorSelected) || pressed is null)
        {
            return;
        }
        ScaleChildren(pressed.Parent, ColourUnselected);
        pressed.LocalScale = new Vector3(ColourSelected, ColourSelected, 0f);
        var colour = nailColorSprites[colorSelected];
        // The brush's tip carries the chosen colour.
        if (nailDab is not null)
        {
            nailDab.Sprite = colour;
        }
        foreach (var nail in nailSet)
        {
            if (nail.Colour is not null)
            {
                nail.Colour.Sprite = colour;
            }
        }
        if (colorSelected < nailTickSprites.Length)
        {
            SceneFrame.SetPicture(tickBtnPolish, nailTickSprites[colorSelected]);
        }
        StartRoutine(brushBlink());
    }

    /// <summary>The nail brush's arrival: shown on its slot and armed, every nail's count at "0" and its spots armed; the count cleared 0.5 s later.</summary>
    public IEnumerator brushBlink()
    {
        nailBrush.Object.LocalPosition = NailBrushSlot;
        nailBrush.Object.SetActivation(true);
        nailBrush.Arm();
        foreach (var nail in nailSet)
        {
            NameCounter.Reset(nail.Spots);
            SetNailSpots(nail, MaskSpotState.Armed);
        }
        yield return Wait.Seconds(NailCountClear);
        MaskCounter = 0;
    }

    /// <summary>
    /// The nail step, every physics step of the nail brush's tip on a spot tagged "mask": the spot shows the
    /// colour and counts once on its nail's name; the fourth touch finishes the nail (burst at the spot, its
    /// picture takes the colour, voice line, apply sound, nail tick shown) and its count starts again.
    /// </summary>
    public void colorRub(SceneObject spot)
    {
        // Only a nail's own spots count: a face spot still armed by a make-up stage is not a nail, and its
        // group's name is no hit count.
        if (!MaskStep.Counts(spot, spentByCaller: false, out var trigger) || spot.Parent is not { } group || NailOf(group) is not { } nail)
        {
            return;
        }
        MaskCounter++;
        // Unlike a mask stage's touch, the spot is also shown (a no-op for a spot whose contact reached here),
        // and the hint and the slider stay as they are: the nail counts on its name.
        spot.SetActivation(true);
        MaskStep.Mark(spot, trigger, rubSound, reveals: true);
        pCounter = NameCounter.Hit(group);
        if (!NameCounter.IsFinished(pCounter))
        {
            // The shared ring on the nail fills with its touches, as the other rubbing steps show theirs.
            HintKit.Current?.Hold(nail.Object, pCounter / (float)NameCounter.FinishedAt);
            return;
        }
        HintKit.Current?.ClearHold();
        NameCounter.Reset(group);
        if (explosion is not null)
        {
            explosion.Object.WorldPosition = spot.WorldPosition;
            explosion.Play();
        }
        spot.Tag = FinishedTag;
        MaskStep.Set(spot, SpotShownIdle);
        if (nail.Sprite is { } picture)
        {
            picture.Sprite = nail.Colour?.Sprite;
        }
        if (nail.Fist is { } fist && colorSelected < fistNailSprites.Length)
        {
            fist.Sprite = fistNailSprites[colorSelected];
            fist.Enabled = true;
        }
        Speak();
        SoundsManagerr.instance?.ApplySound?.Play();
        tickBtnPolish?.SetActivation(true);
    }

    /// <summary>The nail tick: make-up mode again, the make-up reset, the nail brush put away, the nails' spots re-tagged and off, the grids out.</summary>
    public void polishDone()
    {
        tickBtnPolish?.SetActivation(false);
        HintKit.Current?.ClearHold(); // a half-painted nail's ring; the brush's mark goes with its collider
        inNailMode = false;
        ShowArms(true);
        resetMask();
        nailBrush.Object.SetActivation(false);
        nailBrush.SetCollider(false);
        nailBrush.SetPulse(false);
        nailBrush.SetLocked(false);
        foreach (var nail in nailSet)
        {
            NameCounter.Reset(nail.Spots);
            SetNailSpots(nail, SpotShownIdle);
        }
        GridsOut();
    }

    /// <summary>The finishing tick: starts <see cref="tickBtnPress1"/>.</summary>
    public void tickPressDec() => StartRoutine(tickBtnPress1());

    /// <summary>
    /// 0.1 s, then the tick hidden, every grid away in 0.4 s with the tool board sliding down off the screen,
    /// the burst on her face and the completion sound.
    /// </summary>
    public IEnumerator tickBtnPress1()
    {
        yield return Wait.Seconds(FinishWait);
        tickBtnDec?.SetActivation(false);
        GridsAway(FinishSlideSeconds);
        // Left in place, the empty board's lower edge showed under the level-up panel drawn over it.
        if (toolBoard is not null)
        {
            MoveLocal(toolBoard, toolBoard.LocalPosition + BoardAway, FinishSlideSeconds);
        }
        // On her, not wherever the last burst was left.
        if (face is not null)
        {
            MoveBurstTo(face);
        }
        explosion?.Play();
        completion?.Play();
        yield return Wait.Seconds(FinishTail);
    }

    private void ShowArms(bool on)
    {
        rightArm?.SetActivation(on);
        leftArm?.SetActivation(on);
        polishHands?.SetActivation(!on);
        gridBtns?.SetActivation(on);
    }

    private Nail? NailOf(SceneObject group)
    {
        foreach (var nail in nailSet)
        {
            if (nail.Spots == group)
            {
                return nail;
            }
        }
        return null;
    }

    /// <summary>Every spot of a nail tagged "mask" and put in <paramref name="state"/>.</summary>
    private static void SetNailSpots(Nail nail, MaskSpotState state)
    {
        for (var i = 0; i < nail.Spots.ChildCount; i++)
        {
            var spot = nail.Spots.GetChild(i);
            spot.Tag = MaskTag;
            MaskStep.Set(spot, state);
        }
    }
}
