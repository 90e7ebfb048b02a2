using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

// The eight make-up stages and the glitter and glow wipes, each a row of MakeupStages over the shared mask step.
public sealed partial class level4
{
    public SceneObject? brushBlush2;
    public SceneObject? brushEyebrow;
    public SceneObject? brushLiner;
    public SceneObject? brushBlush;
    public SceneObject? brushLash;
    public SceneObject? brushLip;
    public SceneObject? brushLip2;
    public SceneObject? brushShadow;
    public SpriteAsset?[] brushBlushSprites2 = [];
    public SpriteAsset?[] brushLipSprites2 = [];
    public SpriteAsset?[] brushEyebrowSprites = [];

    /// <summary>
    /// The blush, eye shadow, lipstick, eyeliner and mascara brushes' pictures, indexed by the item number: each brush
    /// comes in the colour it paints (none: it keeps its own picture).
    /// </summary>
    public SpriteAsset?[] brushBlushSprites = [];
    public SpriteAsset?[] brushShadowSprites = [];
    public SpriteAsset?[] brushLipSprites = [];
    public SpriteAsset?[] brushLinerSprites = [];
    public SpriteAsset?[] brushLashSprites = [];
    public SceneObject?[] maskMakeUp1 = [];
    public SceneObject?[] maskMakeUp2 = [];
    public SceneObject?[] maskMakeUp3 = [];
    public SceneObject?[] maskMakeUp4 = [];
    public SceneObject?[] maskMakeUp5 = [];
    public SceneObject?[] maskMakeUp6 = [];

    /// <summary>The glitter is baked and not wiped off yet: the cotton is armed (set by code).</summary>
    public bool isGlitterApplied;

    public SceneObject? cotton;
    public SceneObject? gRemover;

    /// <summary>The glow is baked and not wiped off yet: the glow remover is armed (set by code).</summary>
    public bool isGlowApplied;

    /// <summary>The baked layers, drawn without masks: entry 0 for stage 1 up to entry 7 for stage 8.</summary>
    public SceneObject?[] backItmes = [];

    public SceneObject? dec1;
    public SceneObject? dec2;
    public SceneObject? dec3;
    public SceneObject? dec4;
    public SceneObject? dec5;
    public SceneObject? dec6;
    public SceneObject? dec7;
    public SceneObject? dec8;

    private static readonly Wait ArrivalWaitStep = Wait.Seconds(MakeupStages.ArrivalWait);
    private static readonly Wait BrushLeaveStep = Wait.Seconds(MakeupStages.BrushLeaveSeconds);

    /// <summary>A finished brush's glide from under the finger back to the tray slot it came to.</summary>
    private static readonly ToolReturn BrushHome =
        new(MakeupStages.TraySlot, MakeupStages.BrushLeaveSeconds) { World = true, Ease = Ease.QuadOut };

    private LayerStage<MakeupStageRow>[] stages = [];
    private LayerStage<WipeRow>[] wipes = [];

    /// <summary>Each wipe tool's place on the tray (local), where it glides back at its wipe's end.</summary>
    private Vector3[] wipeHomes = [];

    /// <summary>Each wipe tool's faded alpha while it has nothing to wipe (its scene data's start colour).</summary>
    private float[] wipeFaded = [];
    private MaskSpots[] maskSets = [];

    /// <summary>The spot of the running mask step, where its stage's or wipe's end puts the burst.</summary>
    private SceneObject? workedSpot;

    /// <summary>The spot a running stage's ending touch leaves untouched, where its end flashes the twinkle.</summary>
    private SceneObject? filledSpot;

    /// <summary>The twinkle flashed on <see cref="filledSpot"/>, found at load.</summary>
    private SpriteRenderer? fillTwinkle;

    /// <summary>The mask steps keep their progress in the slider alone; this only takes the stage end's reset.</summary>
    private float noFill;

    /// <summary>A make-up stage's or a wipe's row with its objects resolved: its tool (and tip), spots, layer and baked layer, and its mask stage.</summary>
    /// <summary>
    /// Each category tab's tick (its child "done"), by tab: shown while the tab's layer is on her face, so the
    /// tab bar tells which make-up she wears; a wipe takes it off again. Any layer can still be done again.
    /// </summary>
    private Image?[] tabDone = [];

    private void ShowTabDone(int tab, bool on)
    {
        if ((uint)tab < (uint)tabDone.Length && tabDone[tab] is { } tick)
        {
            tick.Enabled = on;
        }
    }

    private sealed class LayerStage<TRow>(TRow row, StageTool tool, BoxTrigger? tip, MaskSpots spots, Target? layer, Target? baked)
    {
        public TRow Row { get; } = row;

        public StageTool Tool { get; } = tool;

        public BoxTrigger? Tip { get; } = tip;

        public MaskSpots Spots { get; } = spots;

        public Target? Layer { get; } = layer;

        public Target? Baked { get; } = baked;

        public MaskStage Mask { get; set; } = null!;
    }

    private void ResolveStages()
    {
        tabDone = Array.ConvertAll(decBtns, static tab => tab?.FindChild("done")?.Get<Image>());
        fillTwinkle = Engine.FindPath("/fillTwinkle")?.Get<SpriteRenderer>();
        maskSets = [new(maskMakeUp1), new(maskMakeUp2), new(maskMakeUp3), new(maskMakeUp4), new(maskMakeUp5), new(maskMakeUp6)];
        stages = new LayerStage<MakeupStageRow>[MakeupStages.Rows.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            var row = MakeupStages.Rows[i];
            var brush = row.BrushObject(this);
            stages[i] = Resolve(row, brush, $"{row.Brush} brush", brush?.GetOnChild<BoxTrigger>(0), row.MaskSet, row.Layer, row.Baked, BrushHome, StageDone, true);
            // An arrived brush wears the "next" mark; the hand's clip shows the way to the face while it is held
            // (the layer's centre is the middle of the face, not where a brush paints). The liner paints only
            // along the lash line, so while it is held its mark shows the nearest spot of that line.
            stages[i].Tool.Hint = row.MarksSpots ? NextHint.OnTargets(new TargetSet(MaskSet(row.MaskSet))) : NextHint.ToolOnly;
        }
        wipes = new LayerStage<WipeRow>[MakeupStages.Wipes.Length];
        wipeHomes = new Vector3[wipes.Length];
        wipeFaded = new float[wipes.Length];
        for (var i = 0; i < wipes.Length; i++)
        {
            var row = MakeupStages.Wipes[i];
            var tool = row.Tool(this);
            wipeHomes[i] = tool?.LocalPosition ?? Vector3.Zero;
            wipeFaded[i] = Pictures.Alpha(tool?.Get<SpriteRenderer>());
            var home = new ToolReturn(wipeHomes[i], MakeupStages.WipeHomeSeconds) { Ease = Ease.QuadOut };
            wipes[i] = Resolve(row, tool, row.Name, null, row.MaskSet, row.Layer, row.Baked, home, WipeDone, false);
            // Wiping is a choice, not the next step: armed, a wipe tool wears no mark (it pointed the child at
            // undoing what she had just made); held, the mark goes to the nearest spot still to wipe
            // (the hand's clip starts at the brushes' tray, which a held wipe tool has nothing to do with).
            wipes[i].Tool.Hint = NextHint.OnTargets(new TargetSet(MaskSet(row.MaskSet)));
        }
    }

    /// <summary>One row's tool, spots and layers, and its mask stage that paints (or wipes) them with the slider as its progress.</summary>
    private LayerStage<TRow> Resolve<TRow>(
        TRow row, SceneObject? toolObject, string name, BoxTrigger? tip, int maskSet, int layer, int baked, ToolReturn back, Action<LayerStage<TRow>> atEnd, bool reveals)
    {
        var tool = StageTool.Of(toolObject) ?? throw new InvalidOperationException($"{Object.Path}: level4.{name} is not set");
        var st = new LayerStage<TRow>(row, tool, tip, maskSets[maskSet - 1], TargetOf(Layer(layer)), TargetOf(BakedLayer(baked)));
        st.Mask = new MaskStage(
            // A brush still held at its end goes home at the let-go (it stays under the finger meanwhile); a wipe
            // tool glides home from its strip's side as before.
            new ToolStage(tool) { Sound = rubSound, Back = back, BackWhenLetGo = reveals, AtEnd = () => atEnd(st), Finally = Speak },
            st.Spots,
            MaskSpotState.Away)
        { Progress = MaskProgress.Slider, Reveals = reveals };
        return st;
    }

    private static Target? TargetOf(SceneObject? obj) => obj is null ? null : new Target(obj);

    /// <summary>The make-up or accessory layer <c>dec1</c> to <c>dec10</c>.</summary>
    public SceneObject? Layer(int n) => n switch
    {
        1 => dec1,
        2 => dec2,
        3 => dec3,
        4 => dec4,
        5 => dec5,
        6 => dec6,
        7 => dec7,
        8 => dec8,
        9 => dec9,
        10 => dec10,
        _ => null,
    };

    /// <summary>The mask set <c>maskMakeUp1</c> to <c>maskMakeUp6</c>.</summary>
    public SceneObject?[] MaskSet(int k) => k switch
    {
        1 => maskMakeUp1,
        2 => maskMakeUp2,
        3 => maskMakeUp3,
        4 => maskMakeUp4,
        5 => maskMakeUp5,
        6 => maskMakeUp6,
        _ => [],
    };

    private SceneObject? BakedLayer(int i) => i >= 0 && i < backItmes.Length ? backItmes[i] : null;

    /// <summary>The tip collider of a brush, for the press and release rows.</summary>
    internal BoxTrigger? TipOf(Brush brush) => stages[(int)brush].Tip;

    internal StageTool BrushTool(Brush brush) => stages[(int)brush].Tool;

    /// <summary>The tip collider of a pressed brush, found among the eight (null for another tool).</summary>
    internal BoxTrigger? TipOf(StageTool pressed)
    {
        foreach (var st in stages)
        {
            if (st.Tool == pressed)
            {
                return st.Tip;
            }
        }
        return null;
    }

    // ---- arrivals: started by the item buttons of categories 1 to 8 ----

    public IEnumerator brushBlushBlink() => BrushArrival(Brush.Blush);

    public IEnumerator brushShadowBlink() => BrushArrival(Brush.Shadow);

    public IEnumerator brushLipBlink() => BrushArrival(Brush.Lip);

    public IEnumerator brushLinerBlink() => BrushArrival(Brush.Liner);

    public IEnumerator brushLashBlink() => BrushArrival(Brush.Lash);

    public IEnumerator brushEyeBrowBlink() => BrushArrival(Brush.Eyebrow);

    public IEnumerator brushBlushBlink2() => BrushArrival(Brush.Blush2);

    public IEnumerator brushLipBlink2() => BrushArrival(Brush.Lip2);

    /// <summary>
    /// A brush arrival: 0.1 s after the item press the brush is put on its tray slot (taking its row's picture
    /// of the pressed item), shown with its make-up layer, its mask spots armed, the brush armed, the count at 0.
    /// </summary>
    /// <remarks>
    /// The item number is read when the arrival starts, in the item press's own frame: a girl, tab, item or
    /// nail press within the 0.1 s overwrites <see cref="current"/>, and read after the wait it would give the
    /// brush another item's picture or an index past its array, leaving the brush unarmed.
    /// </remarks>
    private IEnumerator BrushArrival(Brush brush)
    {
        var item = current;
        yield return ArrivalWaitStep;
        var st = stages[(int)brush];
        var obj = st.Tool.Object;
        // A brush still leaving from its last stage comes back whole.
        Engine.Tweens.Stop(obj);
        Pictures.SetAlpha(st.Tool.Sprite, 1f);
        obj.WorldPosition = MakeupStages.TraySlot;
        if (st.Row.Pictures?.Invoke(this) is { Length: > 0 } pictures)
        {
            SceneFrame.SetPicture(obj, pictures[item]);
        }
        obj.SetActivation(true);
        st.Layer?.Object.SetActivation(true);
        st.Spots.SetAll(MaskSpotState.Armed);
        st.Tool.Arm();
        isToolDone = false;
        MaskCounter = 0;
    }

    // ---- step methods: every physics step of a tip on a spot tagged "mask" ----

    public void BlushOnApply(SceneObject spot) => Paint(Brush.Blush, spot);

    public void shadowApply(SceneObject spot) => Paint(Brush.Shadow, spot);

    public void LipsTickApply(SceneObject spot) => Paint(Brush.Lip, spot);

    public void linerApply(SceneObject spot) => Paint(Brush.Liner, spot);

    public void lashApply(SceneObject spot) => Paint(Brush.Lash, spot);

    public void eyeBrowApply(SceneObject spot) => Paint(Brush.Eyebrow, spot);

    public void BlushOnApply2(SceneObject spot) => Paint(Brush.Blush2, spot);

    public void LipsTickApply2(SceneObject spot) => Paint(Brush.Lip2, spot);

    /// <summary>
    /// The mask step: the spot reveals the layer and counts once; L − 1 spots end the stage. A spot of another
    /// set (a nail's, while a face brush is still armed as nail mode begins) is not this brush's to paint.
    /// </summary>
    private void Paint(Brush brush, SceneObject spot)
    {
        var st = stages[(int)brush];
        if (st.Mask.Spots.Contains(spot))
        {
            workedSpot = spot;
            filledSpot = UntouchedBesides(MaskSet(st.Row.MaskSet), spot);
            MaskStep.Step(kit, st.Mask, spot, ref noFill, ref MaskCounter);
        }
    }

    /// <summary>The one spot of <paramref name="set"/> still to be touched besides <paramref name="spot"/>, or null when none or several are.</summary>
    private static SceneObject? UntouchedBesides(SceneObject?[] set, SceneObject spot)
    {
        SceneObject? left = null;
        foreach (var s in set)
        {
            if (s is not null && s != spot && s.Get<Trigger2D>() is { Enabled: true })
            {
                if (left is not null)
                {
                    return null;
                }
                left = s;
            }
        }
        return left;
    }

    /// <summary>
    /// A layer ends one spot short, so its last spot fills in untouched (the second eye, while the brush is still
    /// on the first): a twinkle flashes there, so the colour is seen to come by magic, not from nowhere.
    /// </summary>
    private void TwinkleOnFilledSpot()
    {
        if (filledSpot is null || fillTwinkle is null)
        {
            return;
        }
        var obj = fillTwinkle.Object;
        Engine.Tweens.Stop(obj);
        obj.WorldPosition = filledSpot.WorldPosition;
        obj.LocalScale = new Vector3(MakeupStages.FillTwinkleFrom, MakeupStages.FillTwinkleFrom, 1f);
        Pictures.SetAlpha(fillTwinkle, 1f);
        Engine.Tweens.ScaleTo(obj, new Vector3(MakeupStages.FillTwinkleTo, MakeupStages.FillTwinkleTo, 1f), MakeupStages.FillTwinkleSeconds);
        Engine.Tweens.FadeTo(obj, 0f, MakeupStages.FillTwinkleSeconds, new TweenOptions { Delay = MakeupStages.FillTwinkleSeconds / 2f, Ease = Ease.Linear });
        filledSpot = null;
    }

    /// <summary>
    /// What a make-up stage's end does besides the shared end (tip and brush colliders off, brush locked and
    /// gliding back to its tray slot, spots away, slider reset, burst, coin, completion, voice line): the brush
    /// leaving, the layer baked, the glitter or glow extra.
    /// </summary>
    private void StageDone(LayerStage<MakeupStageRow> st)
    {
        BurstOnWorkedSpot();
        TwinkleOnFilledSpot();
        Pictures.SetCollider(st.Tip, false);
        isToolDone = true;
        StartRoutine(BrushLeaves(st));
        if (st.Row.Extra == StageExtra.ArmsCotton)
        {
            ArmWipe(MakeupStages.Glitter);
        }
        if (st.Layer is { } layer && st.Baked is { } baked)
        {
            if (baked.Sprite is not null)
            {
                baked.Sprite.Sprite = layer.Sprite?.Sprite;
            }
            layer.Object.SetActivation(false);
            baked.Object.SetActivation(true);
            Pictures.Show(baked.Sprite, true);
        }
        if (st.Row.Extra == StageExtra.ArmsGlowRemover)
        {
            SetOrder(BakedLayer(stages[(int)Brush.Lip].Row.Baked), MakeupStages.BakedLipOrder);
            SetOrder(st.Baked?.Object, MakeupStages.BakedGlowOrder);
            ArmWipe(MakeupStages.Glow);
        }
        ShowTabDone(st.Row.Layer - 1, true);
        // The finishing tick waits hidden until a stage has ended: before that one tap would end the scene.
        tickBtnDec?.SetActivation(true);
    }

    /// <summary>
    /// A finished brush leaves: it glides from under the finger back to its tray slot, fading, then is hidden
    /// and laid at its rest spot. Hidden at once, it vanished from under the pressing finger, which told a
    /// child nothing of the stage being done. A brush brought again meanwhile (it is unlocked) stays.
    /// </summary>
    private IEnumerator BrushLeaves(LayerStage<MakeupStageRow> st)
    {
        var obj = st.Tool.Object;
        // Still held, it stays whole under the finger: it fades on its way home once let go.
        while (st.Tool.Held)
        {
            yield return null;
        }
        if (!st.Tool.Locked)
        {
            yield break;
        }
        // Linear, so the brush is seen on its way home rather than gone in the first frames.
        Engine.Tweens.FadeTo(obj, 0f, MakeupStages.BrushLeaveSeconds, new TweenOptions { Ease = Ease.Linear });
        yield return BrushLeaveStep;
        if (!st.Tool.Locked)
        {
            yield break;
        }
        obj.SetActivation(false);
        Engine.Tweens.Stop(obj);
        obj.WorldPosition = st.Row.Rest;
        Pictures.SetAlpha(st.Tool.Sprite, 1f);
    }

    /// <summary>The end's burst (played after this) goes where the tool touched last, not where the last burst was left.</summary>
    private void BurstOnWorkedSpot()
    {
        if (workedSpot is not null)
        {
            MoveBurstTo(workedSpot);
        }
    }

    private static void SetOrder(SceneObject? obj, int order)
    {
        if (obj?.Get<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingOrder = order;
        }
    }

    /// <summary>
    /// A wipe tool armed on its tray place: collider on, unlocked, no longer faded (put there, should its
    /// glide home from a wipe still be under way). It wears no "next" mark: the child may wipe, or go on.
    /// </summary>
    private void ArmWipe(int wipe)
    {
        var w = wipes[wipe];
        w.Tool.Object.LocalPosition = wipeHomes[wipe];
        w.Row.SetArmed(this, true);
        w.Tool.SetCollider(true);
        w.Tool.SetLocked(false);
        Pictures.SetAlpha(w.Tool.Sprite, 1f);
    }

    // ---- the wipes ----

    /// <summary>
    /// The wipe tools stay on the tray only for the girl whose tabs bake what they wipe: the other could
    /// never use them, so they leave her tray. Hers take a press from now on, still faded and locked, so a
    /// press before her layer is baked shows what comes first. True when one left.
    /// </summary>
    private bool OfferWipeTools(int girl)
    {
        var left = false;
        foreach (var w in wipes)
        {
            if (!GirlHasTab(girl, w.Row.Tab))
            {
                w.Tool.Object.SetActivation(false);
                left = true;
            }
            else if (!w.Row.Armed(this))
            {
                w.Tool.SetCollider(true);
            }
        }
        return left;
    }

    /// <summary>A wipe tool pressed before its layer is baked: the mark shows the tab of what comes first.</summary>
    internal void PointToWhatComesFirst(int wipe)
    {
        var tab = wipes[wipe].Row.Tab;
        if (tab < decBtns.Length && decBtns[tab] is { IsActiveInTree: true } first)
        {
            HintKit.Current?.Point(first);
        }
    }

    /// <summary>Every press of the cotton while the glitter is baked: the full glitter again, the count and the bar at 0.</summary>
    public void resetGlitterMask() => WipeStart(MakeupStages.Glitter);

    /// <summary>Every press of the glow remover while the glow is baked: the full glow again, the count and the bar at 0.</summary>
    public void resetGlowMask() => WipeStart(MakeupStages.Glow);

    /// <summary>The glitter wiping step, every physics step of the cotton on a spot tagged "mask".</summary>
    public void glitterremove(SceneObject spot) => WipeStep(MakeupStages.Glitter, spot);

    /// <summary>The glow wiping step, every physics step of the glow remover on a spot tagged "mask".</summary>
    public void glowRemove(SceneObject spot) => WipeStep(MakeupStages.Glow, spot);

    /// <summary>
    /// A wipe start: the set's spots shown with their masks on, the baked layer's picture switched off and
    /// carried over to the make-up layer, which shows it in full through the masks.
    /// </summary>
    /// <remarks>
    /// Each press starts the wipe again from the full layer, so the bar starts again too: kept at the last
    /// stroke's value, two strokes filled it while the count, started afresh, never reached the end.
    /// </remarks>
    private void WipeStart(int wipe)
    {
        var w = wipes[wipe];
        w.Spots.SetAll(MaskSpotState.ArmedToWipe);
        Pictures.Show(w.Baked?.Sprite, false);
        if (w.Layer is { } layer)
        {
            layer.Object.SetActivation(true);
            if (w.Row.LayerAt is { } at)
            {
                layer.Object.LocalPosition = at;
            }
            if (layer.Sprite is not null)
            {
                layer.Sprite.Sprite = w.Baked?.Sprite?.Sprite;
            }
        }
        MaskCounter = 0;
        statusSlider.Value = 0f;
    }

    private void WipeStep(int wipe, SceneObject spot)
    {
        var mask = wipes[wipe].Mask;
        if (mask.Spots.Contains(spot))
        {
            workedSpot = spot;
            MaskStep.Step(kit, mask, spot, ref noFill, ref MaskCounter);
        }
    }

    /// <summary>
    /// What a wipe's end does besides the shared end (tool collider off and locked, spots away, slider reset,
    /// burst, coin, completion, voice line). The tool glides from under the finger back to its tray place and
    /// waits there faded, taking a press that shows what comes first, as before its layer was baked: sent off
    /// to a far spot, it vanished under the finger and left a gap in the tray, and a child took it for gone
    /// for good, though baking the layer again brings it back.
    /// </summary>
    private void WipeDone(LayerStage<WipeRow> w)
    {
        BurstOnWorkedSpot();
        isToolDone = true;
        w.Layer?.Object.SetActivation(false);
        w.Row.SetArmed(this, false);
        ShowTabDone(w.Row.Tab, false);
        ToolGridScrolls(true);
        var i = Array.IndexOf(wipes, w);
        Pictures.SetAlpha(w.Tool.Sprite, wipeFaded[i]);
        w.Tool.SetCollider(true);
    }
}
