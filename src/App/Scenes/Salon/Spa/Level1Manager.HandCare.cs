using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using static Playcare.App.Scenes.Salon.Spa.SpaStages;

namespace Playcare.App.Scenes.Salon.Spa;

// Part one: soap, shower, towel, face mask and its wash, wax, and the six strips laid, rubbed and peeled.
public sealed partial class Level1Manager
{
    public SceneObject? SoapBubbleParent;
    public SceneObject? DustLaye;
    public SceneObject? waterDropParent;
    public SceneObject? ShowerTool;

    /// <summary>Hits of the shower stage, reused by the oil stage (set by code).</summary>
    public int counter1;

    public SceneObject? Towel;
    public SceneObject? SoapTool;
    public SceneObject? MaskTool;
    public SceneObject? maskParent;

    /// <summary>The shower's second turn, which washes the face mask off (set by code).</summary>
    public bool isShowerTurn2;

    public SceneObject? ThirdToolSet;
    public SceneObject? waxmaskParent;

    /// <summary>
    /// Wax for the strip place no wax spot lies under, drawn only, not counted: it fills in at the wax stage's
    /// end with the spots left, so no strip is laid on bare skin (unset: that place stays bare).
    /// </summary>
    public SceneObject? waxFill;
    public SceneObject? HairLayer;
    public SceneObject? stripTool;

    /// <summary>Strips laid so far, 0 to 6 (set by code).</summary>
    public int stripCouner;

    public SceneObject? stParent;
    public ParticleEmitter? ApplyEffect;
    public SceneObject? stripCollider;
    public SceneObject? stripIndications;
    public SceneObject? RubText;

    /// <summary>
    /// The two places the hint hand's rubbing clip moves it between (its "HintPlaces"), laid over the strip to
    /// rub next: the clip rubs there, as the other scenes' hint hands rub their spots.
    /// </summary>
    public SceneObject? rubPath;

    /// <summary>Strips rubbed down so far (set by code).</summary>
    public int applyCounter;

    public SpriteAsset? OpenStrip;

    /// <summary>
    /// The back of a peeled strip that lay where no wax was: plain, without the wax and hairs of
    /// <see cref="OpenStrip"/> (unset: every strip shows <see cref="OpenStrip"/>).
    /// </summary>
    public SpriteAsset? OpenBareStrip;

    /// <summary>The look of a strip rubbed all the way down, told apart from one still to rub (unset: the rubbed picture stays).</summary>
    public SpriteAsset? DoneStrip;

    public SceneObject? removingparent;

    /// <summary>Strips peeled so far (set by code).</summary>
    public int stCounter;

    /// <summary>Scratch colour of the alpha changes (set by code); it carries nothing between steps.</summary>
    public Rgba cl;

    private MaskStage? soapStage;
    private MaskStage? showerStage;
    private MaskStage? towelStage;
    private MaskStage? faceMaskStage;
    private MaskStage? maskWashStage;
    private MaskStage? waxStage;
    private SceneObject? maskTip;
    private SceneObject? waxTip;
    private StageTool? stripToolParts;
    private readonly Target?[] strips = new Target?[Strips];
    private readonly SpriteRenderer?[] rubbedStrips = new SpriteRenderer?[Strips];
    private readonly SpriteRenderer?[] pressedBands = new SpriteRenderer?[Strips];
    private readonly bool[] bareStrips = new bool[Strips];
    private TargetSet? waxSpots;
    private SceneObject?[] waxAll = [];
    private bool[] waxSpread = [];

    private void ResolveHandCare()
    {
        maskTip = FindIn(MaskTool, "maskToolCollider");
        waxTip = FindIn(ThirdToolSet, "waxToolCollider");
        stripToolParts = StageTool.Of(stripTool);
        soapStage = Counting(SoapTool, SoapBubbleParent, SpaStages.Soap, static b =>
        {
            SetPulse(b, true);
            SetSprite(b, true);
            RubSound();
        }, SoapDone);
        showerStage = Counting(ShowerTool, waterDropParent, SpaStages.Shower, static d =>
        {
            d.Engine.Log.Info("shower1");
            SetPulse(d, true);
            SetSprite(d, true);
        }, ShowerDone);
        towelStage = Counting(Towel, waterDropParent, SpaStages.Towel, static d =>
        {
            SetPulse(d, true);
            SetSprite(d, false);
            RubSound();
        }, TowelDone, hideTool);
        faceMaskStage = Counting(MaskTool, maskParent, SpaStages.FaceMask, static _ => RubSound(), FaceMaskDone, wait2);
        maskWashStage = Counting(ShowerTool, maskParent, SpaStages.MaskWash, _ => waterDropParent?.SetActivation(false), MaskWashDone, stripCome);
        waxStage = Counting(waxTip?.Parent, waxmaskParent, SpaStages.Wax, Spread, WaxDone);
        var wax = new SceneObject?[waxmaskParent?.ChildCount ?? 0];
        for (var i = 0; i < wax.Length; i++)
        {
            wax[i] = waxmaskParent!.GetChild(i);
        }
        waxSpots = new TargetSet(wax);
        waxSpread = new bool[wax.Length];
        waxAll = waxFill is null ? wax : [.. wax, waxFill];
        for (var i = 0; i < Strips && stParent is not null && i < stParent.ChildCount; i++)
        {
            var strip = stParent.GetChild(i);
            strips[i] = new Target(strip);
            rubbedStrips[i] = strip.ChildCount > 1 ? strip.GetOnChild<SpriteRenderer>(1) : null;
            pressedBands[i] = strip.ChildCount > 2 ? strip.GetOnChild<SpriteRenderer>(2) : null;
            bareStrips[i] = !AnyUnder(strips[i]!, waxAll);
        }
    }

    /// <summary>Whether one of the objects sits inside the target's box (a wax spot under a strip's place).</summary>
    private static bool AnyUnder(Target place, SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            if (o is not null && Inside(place, o.WorldPosition))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a point lies in the target's box grown by <paramref name="reach"/> each side; a target without a box holds none.</summary>
    private static bool Inside(Target place, System.Numerics.Vector3 p, System.Numerics.Vector2 reach = default) =>
        Gap(place, p, reach) >= 0f;

    /// <summary>The point's city-block distance from the middle of the target's grown box when inside it; -1 outside.</summary>
    private static float Gap(Target place, System.Numerics.Vector3 p, System.Numerics.Vector2 reach)
    {
        if (place.Collider is not { } box)
        {
            return -1f;
        }
        var at = place.Object.WorldPosition;
        var scale = place.Object.LocalScale;
        var dx = MathF.Abs(p.X - at.X);
        var dy = MathF.Abs(p.Y - at.Y);
        var inside = dx <= box.Size.X * 0.5f * MathF.Abs(scale.X) + reach.X && dy <= box.Size.Y * 0.5f * MathF.Abs(scale.Y) + reach.Y;
        return inside ? dx + dy : -1f;
    }

    /// <summary>
    /// The free strip place (still tagged "strip") the strip tool was let go over, the nearest of those its box
    /// overlaps, or null: a strip dropped on any free place goes there, not only on the one marked next.
    /// </summary>
    public SceneObject? FreeStripUnder(SceneObject tool)
    {
        var p = tool.WorldPosition;
        var reach = tool.Get<BoxTrigger>() is { } own ? own.Size * 0.5f : System.Numerics.Vector2.Zero;
        SceneObject? best = null;
        var nearest = float.MaxValue;
        foreach (var strip in strips)
        {
            if (strip is { Object.Tag: "strip" } && Gap(strip, p, reach) is var gap and >= 0f && gap < nearest)
            {
                nearest = gap;
                best = strip.Object;
            }
        }
        return best;
    }

    // ---- the counting stages (contact start, rows 1 and 3 to 8 of the drag script) ----

    /// <summary>The soap on a bubble.</summary>
    public void SoapCollider(SceneObject tool, SceneObject bubble) => Count(soapStage, bubble, ref counter, nameof(SoapCollider));

    /// <summary>The shower's tip on a water drop, in its first turn.</summary>
    public void ShowerCollider(SceneObject tool, SceneObject drop) => Count(showerStage, drop, ref counter1, nameof(ShowerCollider));

    /// <summary>The towel on a water drop.</summary>
    public void TowelCollider(SceneObject tool, SceneObject drop) => Count(towelStage, drop, ref counter, nameof(TowelCollider));

    /// <summary>The face-mask tip on a mask spot.</summary>
    public void MaskCollider(SceneObject tool, SceneObject spot) => Count(faceMaskStage, spot, ref counter, nameof(MaskCollider));

    /// <summary>The shower's tip in its second turn (or a cotton tool) on a mask spot: the wash.</summary>
    public void MaskCollider2(SceneObject tool, SceneObject spot) => Count(maskWashStage, spot, ref counter, nameof(MaskCollider2));

    /// <summary>The wax tip on a wax spot.</summary>
    public void WaxMaskCollider(SceneObject tool, SceneObject spot) => Count(waxStage, spot, ref counter, nameof(WaxMaskCollider));

    private void SoapDone()
    {
        SoapTool!.Tag = "done";
        Feedback();
        ArmTool(ShowerTool);
        Next(ShowerTool, waterDropParent);
        counter = 0;
        DustLaye?.SetActivation(false);
        waterDropParent?.SetActivation(true);
        CompletionFeedback.Voice();
    }

    /// <summary>
    /// The shower's water on or off. While it runs the upright shower gives way to the water's own picture: the
    /// head turned down over the finger, its spray falling onto the place the finger washes.
    /// </summary>
    internal static void Spray(SceneObject shower, bool on)
    {
        shower.GetChild(0).SetActivation(on);
        SetSprite(shower, !on);
    }

    private void ShowerDone()
    {
        SetBox(ShowerTool!.GetChild(1), false);
        ShowerTool.Tag = "done";
        Feedback();
        Spray(ShowerTool, false);
        ArmTool(Towel);
        Next(Towel, waterDropParent);
        counter = 0;
        ForEachChild(waterDropParent, static d =>
        {
            SetSprite(d, true);
            SetPulse(d, true);
        });
        ForEachChild(SoapBubbleParent, static b => b.SetActivation(false));
        CompletionFeedback.Voice();
    }

    private void TowelDone()
    {
        Towel!.Tag = "done";
        Feedback();
        counter = 0;
        ForEachChild(waterDropParent, static d => SetSprite(d, false));
        CompletionFeedback.Voice();
    }

    private void FaceMaskDone()
    {
        MaskTool!.Tag = "done";
        SetBox(maskTip, false);
        Feedback();
        counter = 0;
        CompletionFeedback.Voice();
    }

    private void MaskWashDone()
    {
        SetBox(ShowerTool!.GetChild(1), false);
        ShowerTool.Tag = "done";
        Feedback();
        counter = 0;
        isShowerTurn2 = false;
        // Its work is done: the water stops now, not only at the let-go.
        Spray(ShowerTool, false);
        SoundsManagerr.instance?.ShowerSound?.Stop();
    }

    /// <summary>A counted touch of a wax spot: the stick spread it.</summary>
    private void Spread(SceneObject spot)
    {
        RubSound();
        var i = Array.IndexOf(waxAll, spot);
        if ((uint)i < (uint)waxSpread.Length)
        {
            waxSpread[i] = true;
        }
    }

    /// <summary>
    /// The stage ends a spot short: shown whole at once, the wax left looked never spread, and the place no
    /// spot covers stayed bare under its strip. Each fills in, one after another, growing from its middle.
    /// Drawing only: nothing counted or switched moves.
    /// </summary>
    private IEnumerator FillWaxLeft()
    {
        for (var i = 0; i < waxAll.Length; i++)
        {
            if (waxAll[i] is not { } wax || (i < waxSpread.Length && waxSpread[i]))
            {
                continue;
            }
            var size = wax.LocalScale;
            wax.LocalScale = size * WaxFillFrom;
            Pictures.Show(wax.Get<SpriteRenderer>(), true);
            Engine.Tweens.ScaleTo(wax, size, WaxFillSeconds, new TweenOptions { Ease = Ease.SineOut });
            yield return Wait.Seconds(WaxFillSeconds);
        }
    }

    private void WaxDone()
    {
        StartRoutine(FillWaxLeft());
        waxTip!.Parent!.Tag = "done";
        Feedback();
        HairLayer?.SetActivation(false);
        SetBox(waxTip, false);
        counter = 0;
        ArmTool(stripTool);
        NextStrip();
    }

    // ---- the routines between the first stages ----

    /// <summary>After the towel: the soap goes, the mask set comes, the drops are reset and the mask spots shown.</summary>
    private IEnumerator hideTool()
    {
        yield return Wait.Seconds(HideToolWait);
        ToolMoves.SlideLocal(SoapTool!, SoapAway, SetSlideSeconds);
        if (MaskTool?.Parent is { } maskSet)
        {
            ToolMoves.SlideLocal(maskSet, MaskSetIn, SetSlideSeconds);
        }
        ForEachChild(waterDropParent, static d =>
        {
            SetBox(d, true);
            SetSprite(d, false);
        });
        maskParent?.SetActivation(true);
        counter = 0;
        Next(MaskTool, maskParent);
    }

    /// <summary>2 s after the face mask: the shower is armed again, for its second turn.</summary>
    private IEnumerator wait2()
    {
        yield return Wait.Seconds(SecondShowerWait);
        var shower = ShowerTool!;
        SetBox(shower, true);
        SetBox(shower.GetChild(1), true);
        SetPulse(shower, true);
        StageTool.Of(shower)!.SetLocked(false);
        shower.Tag = "Untagged";
        isShowerTurn2 = true;
        Next(shower, maskParent);
    }

    /// <summary>1.4 s after the wash: towel and mask set slide away (the shower left at its let-go), then <see cref="waxCome"/>.</summary>
    private IEnumerator stripCome()
    {
        yield return Wait.Seconds(StripComeWait);
        ToolMoves.SlideLocal(Towel!, TowelAway, SetSlideSeconds);
        if (MaskTool?.Parent is { } maskSet)
        {
            ToolMoves.SlideLocal(maskSet, MaskSetAway, SetSlideSeconds);
        }
        StartRoutine(waxCome());
    }

    /// <summary>1 s later: the mask tool leaves, the wax set comes, the wax spots show and the face-mask spots go.</summary>
    private IEnumerator waxCome()
    {
        yield return Wait.Seconds(WaxComeWait);
        ToolMoves.SlideWorld(MaskTool!, MaskToolAway, ToolSetSeconds);
        ToolMoves.SlideWorld(ThirdToolSet!, ThirdSetIn, ToolSetSeconds);
        counter = 0;
        waxmaskParent?.SetActivation(true);
        maskParent?.SetActivation(false);
        // The wax drops came with the pot: while its stick is held, the mark goes to the nearest drop still
        // to spread, so the drops read as the stick's work and not as new dirt.
        if (waxTip?.Parent is { } pot)
        {
            HintKit.Current?.Step(pot, waxmaskParent, places: waxSpots);
        }
    }

    // ---- the strips ----

    /// <summary>
    /// The strip tool has laid the strip it touches (already retagged "strip2"): the strip turns white, the tool
    /// is put back and locked for a moment; the sixth strip makes all six ready to be rubbed.
    /// </summary>
    public void StripCollider(SceneObject tool, SceneObject strip)
    {
        SetBox(strip, false);
        ApplyAt(strip);
        if (strip.Get<SpriteRenderer>() is { } picture)
        {
            picture.Color = Rgba.White;
        }
        var parts = StageTool.Of(tool)!;
        parts.SetLocked(true);
        Pictures.Show(parts.Sprite, false);
        ToolMoves.SlideLocal(tool, StripToolRest, StripToolSeconds);
        parts.SetCollider(false);
        StatusSlider.Object.SetActivation(false);
        SoundsManagerr.instance?.TouchSound?.Play();
        stripCouner++;
        if (stripCouner == Strips)
        {
            RubText?.SetActivation(true);
            Feedback();
            stripIndications?.SetActivation(true);
            ReadyStrips(null);
            stripCouner = 0;
            HintKit.Current?.Clear(); // the strip tool is done with; the strips are marked once the finger can rub them
            StartRoutine(hideTool3());
        }
        else
        {
            StartRoutine(wait3(tool));
        }
        CompletionFeedback.Voice();
    }

    /// <summary>Keeps the strip tool locked for 0.5 s, then shows and re-arms it for the next strip.</summary>
    private IEnumerator wait3(SceneObject obj)
    {
        var parts = StageTool.Of(obj)!;
        parts.SetLocked(true);
        yield return Wait.Seconds(NextStripWait);
        parts.SetLocked(false);
        Pictures.Show(parts.Sprite, true);
        parts.SetCollider(true);
        NextStrip();
    }

    /// <summary>After the sixth strip: the set leaves, and 1 s later the strip collider waits off-screen for the finger.</summary>
    private IEnumerator hideTool3()
    {
        yield return Wait.Seconds(HideSetWait);
        ToolMoves.SlideWorld(ThirdToolSet!, ThirdSetAway, ToolSetSeconds);
        stripCouner = 0;
        SetBox(stripCollider, true);
        yield return Wait.Seconds(StripColliderWait);
        if (stripCollider is { } rubber)
        {
            rubber.SetActivation(true);
            SetBox(rubber, true);
            rubber.WorldPosition = StripColliderStart;
        }
        PointAtStrip();
    }

    /// <summary>
    /// Every physics step of the strip collider on a laid strip: the strip fades out and its rubbed picture in,
    /// by 0.01 each; once that picture is above 0.98 the strip is done and stops reacting. The sixth done strip
    /// makes all six ready to be peeled.
    /// </summary>
    public void StripColliderr(SceneObject tool, SceneObject strip)
    {
        var i = StripIndex(strip);
        var picture = i >= 0 ? strips[i]!.Sprite : strip.Get<SpriteRenderer>();
        var rubbed = i >= 0 ? rubbedStrips[i] : strip.GetOnChild<SpriteRenderer>(1);
        cl = picture?.Color ?? Rgba.White;
        Pictures.SetAlpha(picture, cl.A - StripRubStep);
        cl = rubbed?.Color ?? Rgba.White;
        Pictures.SetAlpha(rubbed, cl.A + StripRubStep);
        RubSound();
        if (kit.Hint.Object.IsActiveSelf)
        {
            kit.Hint.Hide(); // the finger rubs: the hand that showed how has done its work
        }
        if (Pictures.Alpha(rubbed) <= RubbedAbove)
        {
            ShowPressed(i, Pictures.Alpha(rubbed) / RubbedAbove);
            // The shared ring on the strip fills as it is rubbed down: a quick sweep over all six leaves each
            // part done, and the ring says that this one wants more.
            HintKit.Current?.Hold(strip, Pictures.Alpha(rubbed) / RubbedAbove * 0.999f);
            return;
        }
        HintKit.Current?.ClearHold();
        ShowPressed(i, 0f);
        strip.GetChild(0).SetActivation(false);
        stripIndications?.SetActivation(false);
        SoundsManagerr.instance?.ApplySound?.Play();
        Pictures.SetCollider(i >= 0 ? strips[i]!.Collider : strip.Get<BoxTrigger>(), false);
        ApplyAt(strip);
        Pictures.SetAlpha(picture, 0f);
        if (rubbed is not null)
        {
            rubbed.Color = Rgba.White;
            // Done looks done: pressed flat with a tick, so a child does not rub it again.
            if (DoneStrip is not null)
            {
                SceneFrame.SetPicture(rubbed.Object, DoneStrip);
            }
        }
        applyCounter++;
        if (applyCounter == Strips)
        {
            RubText?.SetActivation(false);
            Feedback();
            stripCollider?.SetActivation(false);
            ReadyStrips(PeelTag);
        }
        PointAtStrip();
    }

    /// <summary>A pressed strip tagged "apl" is peeled: its piece shows, it grows and leaves; the sixth peel loads part two.</summary>
    public void StripClick(SceneObject obj)
    {
        if (removingparent is { } pieces && stCounter < pieces.ChildCount)
        {
            if (FloatMath.TryParseName(obj.Name, out var index) && (uint)index < (uint)pieces.ChildCount)
            {
                pieces.GetChild(index).SetActivation(true);
            }
            else
            {
                Engine.Log.Error($"{obj.Path}: a strip's name must be the number of its piece under {pieces.Path}");
            }
        }
        stCounter++;
        SoundsManagerr.instance?.TouchSound?.Play();
        SetBox(obj, false);
        obj.GetChild(0).SetActivation(false);
        // The back shows only what lay under the strip: no wax and no hairs where there was no wax.
        var i = StripIndex(obj);
        SceneFrame.SetPicture(obj.GetChild(1), i >= 0 && bareStrips[i] && OpenBareStrip is not null ? OpenBareStrip : OpenStrip);
        // It leaves over the strips still on the hand, not sliding behind them.
        if (obj.GetChild(1).Get<SpriteRenderer>() is { } back)
        {
            back.SortingOrder = PeeledOrder;
        }
        PointAtStrip();
        if (stCounter > Strips - 1)
        {
            Feedback();
            PraiseCard.Current?.Show();
            stripCouner = 0;
            StartRoutine(lodPart2());
        }
        StartRoutine(hideStrip(obj));
    }

    /// <summary>
    /// A peeled strip grows, waits 1 s and leaves to the right in 1.5 s. Through the wait it turns up from
    /// where it lay, coming off the skin: standing still, then gone, it looked as if it jumped off.
    /// </summary>
    private IEnumerator hideStrip(SceneObject obj)
    {
        obj.LocalScale = PeeledScale;
        Engine.Tweens.RotateTo(obj, new System.Numerics.Vector3(0f, 0f, PeelTurn), PeelWait);
        yield return Wait.Seconds(PeelWait);
        ToolMoves.SlideWorld(obj, new System.Numerics.Vector3(PeelAwayX, obj.WorldPosition.Y, 0f), PeelSeconds);
        yield return Wait.Seconds(PeelSeconds);
        // On a wide screen the slide's end still lies in view, over the plant: the strip is gone wholly.
        Pictures.Show(obj.Get<SpriteRenderer>(), false);
        for (var i = 0; i < obj.ChildCount; i++)
        {
            Pictures.Show(obj.GetChild(i).Get<SpriteRenderer>(), false);
        }
    }

    /// <summary>2.5 s after the sixth peel: the apply effect, then part two.</summary>
    private IEnumerator lodPart2()
    {
        yield return Wait.Seconds(LoadEffectWait);
        ApplyEffect?.Play();
        yield return Wait.Seconds(LoadWait);
        Engine.Scenes.Load(PartTwoScene);
    }

    /// <summary>Each of the six strips: collider on, drag script on, hint mark on (drawn for the peel only), and the tag when one is given.</summary>
    private void ReadyStrips(string? tag)
    {
        foreach (var strip in strips)
        {
            if (strip is null)
            {
                continue;
            }
            strip.SetCollider(true);
            if (strip.Object.Get<Drag>() is { } drag)
            {
                drag.Enabled = true;
            }
            strip.Object.GetChild(0).SetActivation(true);
            // The mark is an arrow up, "pull": drawn only once the strips are to be peeled, not while they are
            // still to be rubbed (the rub hints say that).
            Pictures.Show(strip.Object.GetOnChild<SpriteRenderer>(0), tag is not null);
            if (tag is not null)
            {
                strip.Object.Tag = tag;
            }
        }
    }

    /// <summary>The "next" mark: the strip tool, and while it is held the first strip still to lay, with its drop mark.</summary>
    private void NextStrip()
    {
        foreach (var strip in strips)
        {
            if (strip?.Object is { Tag: "strip" } slot && stripTool is not null)
            {
                // The strip's place shows for the whole step, not only once the tool is near it: six places
                // alike, and this one is where to go next (a drop on another free place is taken too).
                HintKit.Current?.Step(stripTool, slot, StripDropNear, markPlace: true);
                return;
            }
        }
    }

    /// <summary>
    /// The "next" mark on the first strip still to rub down (laid, its collider on), and the hint hand rubbing
    /// to and fro on it, as the other scenes' hint hands rub their spots; both hidden when none is left. Once
    /// the strips are to be peeled each wears its own arrow up, "pull": the mark's arrow, pointing down at a
    /// strip, said the opposite.
    /// </summary>
    private void PointAtStrip()
    {
        foreach (var strip in strips)
        {
            if (strip is { Collider.Enabled: true } && strip.Object.Tag != PeelTag)
            {
                HintKit.Current?.Point(strip.Object);
                if (rubPath is not null)
                {
                    rubPath.WorldPosition = strip.Object.WorldPosition;
                    kit.Hint.PlayClip(RubClip);
                }
                return;
            }
        }
        HintKit.Current?.Clear();
        if (rubPath is not null && kit.Hint.Object.IsActiveSelf)
        {
            kit.Hint.Hide();
        }
    }

    /// <summary>
    /// Each strip shows its own share rubbed down as a pressed band growing from its left end, so a sweep over
    /// several leaves each one plainly part done; the shared ring marks only the strip under the finger, and the
    /// strip's own fade is too faint for a few steps of rubbing to show. Hidden at 0 and once the strip is done.
    /// </summary>
    private void ShowPressed(int i, float done)
    {
        if (i < 0 || pressedBands[i] is not { } band)
        {
            return;
        }
        done = FloatMath.Clamp01(done);
        Pictures.Show(band, done > 0f);
        if (done <= 0f)
        {
            return;
        }
        var at = band.Object.LocalPosition;
        band.Object.LocalPosition = new System.Numerics.Vector3(PressedLeft + PressedWidth * done * 0.5f, at.Y, at.Z);
        band.Object.LocalScale = new System.Numerics.Vector3(done, 1f, 1f);
    }

    /// <summary>Which of the six strips resolved at load this is; -1 for another object.</summary>
    private int StripIndex(SceneObject strip)
    {
        for (var i = 0; i < Strips; i++)
        {
            if (strips[i]?.Object == strip)
            {
                return i;
            }
        }
        return -1;
    }

    private static void ForEachChild(SceneObject? parent, Action<SceneObject> each)
    {
        if (parent is null)
        {
            return;
        }
        var n = parent.ChildCount;
        for (var i = 0; i < n; i++)
        {
            each(parent.GetChild(i));
        }
    }
}
