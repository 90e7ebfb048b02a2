using System.Collections;
using System.Globalization;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// Decorating: the cream (mask), the decoration grid with its three piping cones (mask) and six direct
// decorations, the finishing tick and three bites of the cake.
public sealed partial class level5
{
    public AudioSource? rubSound;
    [Needed]
    public SceneObject knife2 = null!;
    [Needed]
    public SceneObject creamOnDoll = null!;
    public SceneObject[] maskCream1 = [];
    public AudioSource? decApplySound;

    /// <summary>The number of the tab or grid item pressed last (set by code).</summary>
    public int current;

    public SceneObject[] maskDec1 = [];
    public SceneObject[] maskdec2 = [];
    public SceneObject[] maskdec3 = [];
    [Needed]
    public SceneObject cone = null!;

    /// <summary>The tab pressed last: it picks the cone step, the preview and the kept copy (set by code).</summary>
    public int decConeTurn;

    public SceneObject[] decback = [];
    public SceneObject[] shadowDec = [];
    public SceneObject[] decGrids = [];
    [Needed]
    public SceneObject gridBtns = null!;
    [Needed]
    public SceneObject gridPos1 = null!;
    [Needed]
    public SceneObject gridPos2 = null!;
    [Needed]
    public SceneObject dec1 = null!;
    [Needed]
    public SceneObject dec2 = null!;
    [Needed]
    public SceneObject dec3 = null!;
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
    public SceneObject? captureBtn;
    [Needed]
    public SceneObject cakeEat = null!;
    public SceneObject? texteat;
    public ParticleEmitter? eatParticle;
    public AudioSource? eatSound;

    /// <summary>Bites taken (set by code).</summary>
    public int eatCount;

    /// <summary>The bites that end the eating.</summary>
    public const int Bites = 3;

    /// <summary>Seconds of one bite.</summary>
    public const float BiteSeconds = 1.9f;

    /// <summary>True while a bite runs.</summary>
    private bool biting;

    private static readonly Vector3 CakeIn = new(-0.82f, -3.56f, 0f);
    private static readonly Vector3 KnifeIn = new(1.99f, -4.33f, 0f);
    private static readonly Vector3 KnifeAway = new(1.99f, -14.33f, 0f);
    private static readonly Vector3 ConeIn = new(0.42f, 3.49f, 0f);
    private static readonly Vector3 ConePark = new(0.27f, 10.69f, 0f);
    private static readonly Vector3 Highlighted = new(1.2f, 1.2f, 1.2f);

    internal StageTool knife2Tool = null!;
    internal StageTool coneTool = null!;
    internal StageTool cakeEatTool = null!;
    internal BoxTrigger? knife2Tip;
    internal BoxTrigger? coneTip;

    /// <summary>The icing in the piping bag, tinted the colour of the decoration chosen; the bag's child of this name.</summary>
    private SpriteRenderer? coneIcing;

    private const string ConeIcing = "icing";
    private MaskStage creaming = null!;
    private StrokeFinish creamFinish = null!;
    private ConeDecoration[] cones = [];
    private Action<SceneObject>[] coneSteps = [];
    private DecorationGrid grid = null!;

    /// <summary>A piping-cone decoration: its picture on the cake, its pictures, its spots, its mask stage and the bag's "next" mark for it.</summary>
    private sealed record ConeDecoration(int Number, SceneObject Decoration, SpriteAsset[] Pictures, MaskSpots Spots, MaskStage Stage, NextHint Hint, StrokeFinish Finish);

    private void ResolveDecorating()
    {
        knife2Tool = StageTool.Of(knife2)!;
        // The arrived cream knife wears the "next" mark until the cream's end.
        knife2Tool.Hint = NextHint.ToolOnly;
        coneTool = StageTool.Of(cone)!;
        cakeEatTool = StageTool.Of(cakeEat)!;
        knife2Tip = knife2.GetOnChild<BoxTrigger>(0);
        coneTip = cone.GetOnChild<BoxTrigger>(0);
        coneIcing = cone.FindChild(ConeIcing)?.Get<SpriteRenderer>();
        creamFinish = new StrokeFinish(dollCake, maskCream1);
        creaming = new MaskStage(
            new ToolStage(knife2Tool)
            {
                Sound = rubSound,
                Effects = [knife2.GetOnChild<ParticleEmitter>(1)],
                Back = new ToolReturn(KnifeAway, 0.7f) { Ease = Ease.Linear, World = true },
                BackWhenLetGo = true,
                AtEnd = () =>
                {
                    Pictures.SetCollider(knife2Tip, false);
                    // The cream stays where the knife went and the spot left fills in before the whole layer shows.
                    StartRoutine(creamFinish.Finish(creamOnDoll.Get<SpriteRenderer>()));
                },
                Next = creamDone,
            },
            new MaskSpots(maskCream1),
            MaskSpotState.Away)
        { OnTouch = creamFinish.Touched };
        cones =
        [
            Cone(1, dec1, decSprites1, maskDec1),
            Cone(2, dec2, decSprites2, maskdec2),
            Cone(3, dec3, decSprites3, maskdec3),
        ];
        coneSteps = [coneDecApply1, coneDecApply2, coneDecApply3];
        grid = new DecorationGrid(
            Engine, decGrids, gridBtns, gridPos1, gridPos2,
            [dec1, dec2, dec3, dec4, dec5, dec6, dec7, dec8, dec9],
            [decSprites1, decSprites2, decSprites3, decSprites4, decSprites5, decSprites6, decSprites7, decSprites8, decSprites9],
            tickBtnDec, clickSound, decApplySound, kit.Celebration, GridLayout.OnAnchors);
    }

    /// <summary>
    /// A cone stage's row: a mask step that sets the slider without showing it; its end sends the cone away,
    /// swaps the piped picture for its kept copy, hides the placed topping 0 after the first decoration and
    /// offers the photo and the tick after the third.
    /// </summary>
    private ConeDecoration Cone(int number, SceneObject decoration, SpriteAsset[] pictures, SceneObject[] spots)
    {
        var set = new MaskSpots(spots);
        var finish = new StrokeFinish(dollCake, spots);
        var stage = new MaskStage(
            new ToolStage(coneTool)
            {
                Sound = rubSound,
                Back = ToolReturn.Linear(ConePark, 0.5f),
                BackWhenLetGo = true,
                AtEnd = () => ConeFinished(number, decoration, finish),
            },
            set,
            MaskSpotState.Away)
        { Progress = MaskProgress.FillValueUnshown, OnTouch = finish.Touched };
        // The bag is marked until it is picked up, then the decoration's place on the cake, where to pipe.
        return new ConeDecoration(number, decoration, pictures, set, stage, new NextHint(Place: decoration), finish);
    }

    private void ConeFinished(int number, SceneObject decoration, StrokeFinish finish)
    {
        Pictures.SetCollider(coneTip, false);
        At(shadowDec, decConeTurn)?.SetActivation(false);
        decoration.SetActivation(false);
        if (At(decback, decConeTurn) is { } copy)
        {
            copy.SetActivation(true);
            SceneFrame.SetPicture(copy, decoration.Get<SpriteRenderer>()?.Sprite);
            // The kept copy shows only what was piped while the spots left fill in, then whole.
            StartRoutine(finish.Finish(copy.Get<SpriteRenderer>()));
        }
        if (number == 1 && At(itemsShadow2, 0) is { } first)
        {
            // The first drop place goes with the first cone; the topping drawn on it stays on the cake.
            KeepTopping(first);
            first.SetActivation(false);
        }
        if (number == 3)
        {
            captureBtn?.SetActivation(true);
            tickBtnDec?.SetActivation(true);
        }
        CueFinish();
    }

    // ---------- cream ----------

    /// <summary>Cream arrival: the cake and the cream knife slide in, the cream's spots are offered, the knife is armed.</summary>
    public IEnumerator bowlcreamcome()
    {
        yield return Wait.Seconds(1f);
        ToolMoves.SlideLocal(dollCake, CakeIn, 0.5f);
        ToolMoves.SlideWorld(knife2, KnifeIn, 0.7f);
        yield return Wait.Seconds(0.9f);
        creamOnDoll.SetActivation(true);
        creamFinish.Prepare();
        creaming.Spots.SetAll(MaskSpotState.Armed);
        knife2Tool.Arm();
        MaskCounter = 0;
    }

    /// <summary>A touch of a cream spot by the knife's tip: the mask step; its end shows the whole cream and gives a coin.</summary>
    public void creamApply1(SceneObject collision) => MaskStep.Step(kit, creaming, collision, ref fillValue, ref MaskCounter);

    /// <summary>1.5 s after the cream, the knife is sent away and the toppings come.</summary>
    public IEnumerator creamDone()
    {
        yield return Wait.Seconds(1.5f);
        ToolMoves.SlideLocal(knife2, KnifeAway, 0.7f);
        yield return Wait.Seconds(0.1f);
        StartRoutine(itemsPlaceBlinkCome2());
    }

    // ---------- decoration grid ----------

    /// <summary>The grids go off the screen and the tab bar comes in; no grid is shown until a tab is pressed.</summary>
    public IEnumerator decGridCome()
    {
        var coming = StartRoutine(grid.Come());
        while (coming.IsRunning)
        {
            yield return null;
        }
        CueFinish();
    }

    /// <summary>
    /// The tab (by index) whose decorations all bring the finishing tick: the first direct category, marked
    /// while the tick is still to come, since only some decorations bring it and a child cannot guess which.
    /// </summary>
    public const int TickTab = 3;

    /// <summary>
    /// The "next" mark on what is still wanted to finish the cake: the tick once it shows, else the tab of
    /// <see cref="TickTab"/>. Asked when the grid has come and after each decoration.
    /// </summary>
    private void CueFinish()
    {
        if (HintKit.Current is not { } hints)
        {
            return;
        }
        if (tickBtnDec is { IsActiveSelf: true } tick)
        {
            hints.Point(tick);
        }
        else if (gridBtns.ChildCount > TickTab)
        {
            hints.Point(gridBtns.GetChild(TickTab));
        }
    }

    private void Direct(int category)
    {
        current = grid.Item(category) ?? current;
        CueFinish();
    }

    /// <summary>
    /// A tab: any cone stage is cancelled (its spots and picture go, the cone leaves, no coin), the tab's
    /// number becomes the cone turn, and its grid slides in while the others slide out.
    /// </summary>
    public void decgridIn1()
    {
        ConeReset();
        ToolMoves.SlideLocal(cone, ConePark, 0.5f);
        if (grid.Tab() is not { } tab)
        {
            return;
        }
        current = tab;
        decConeTurn = tab;
        Engine.Log.Info("currentvalue" + current.ToString(CultureInfo.InvariantCulture));
        CueItemOf(tab);
    }

    /// <summary>
    /// After a tab, the "next" mark goes to the first item of the grid it brought, the thing to tap now: left
    /// on the tick's tab, it told a child who had just chosen another tab to go back. The tick, once shown,
    /// keeps it.
    /// </summary>
    private void CueItemOf(int tab)
    {
        if (tickBtnDec is { IsActiveSelf: true } || At(decGrids, tab) is not { ChildCount: > 0 } shown)
        {
            CueFinish();
            return;
        }
        HintKit.Current?.Point(shown.GetChild(0));
    }

    /// <summary>An item of the first grid: cone decoration 1.</summary>
    public void changeDec1() => ChooseCone(cones[0], coneCome);

    /// <summary>An item of the second grid: cone decoration 2.</summary>
    public void changeDec2() => ChooseCone(cones[1], coneCome2);

    /// <summary>An item of the third grid: cone decoration 3.</summary>
    public void changeDec3() => ChooseCone(cones[2], coneCome3);

    /// <summary>Items of the other grids: a direct decoration, put on the cake at once with a burst on it.</summary>
    public void changeDec4() => Direct(4);

    public void changeDec5() => Direct(5);

    public void changeDec6() => Direct(6);

    public void changeDec7() => Direct(7);

    public void changeDec8() => Direct(8);

    public void changeDec9() => Direct(9);

    /// <summary>Cone arrival for decoration 1.</summary>
    public IEnumerator coneCome() => ConeCome(cones[0]);

    /// <summary>Cone arrival for decoration 2.</summary>
    public IEnumerator coneCome2() => ConeCome(cones[1]);

    /// <summary>Cone arrival for decoration 3.</summary>
    public IEnumerator coneCome3() => ConeCome(cones[2]);

    /// <summary>A touch of a spot of decoration 1 by the cone's tip.</summary>
    public void coneDecApply1(SceneObject collision) => MaskStep.Step(kit, cones[0].Stage, collision, ref fillValue, ref MaskCounter);

    /// <summary>A touch of a spot of decoration 2.</summary>
    public void coneDecApply2(SceneObject collision) => MaskStep.Step(kit, cones[1].Stage, collision, ref fillValue, ref MaskCounter);

    /// <summary>A touch of a spot of decoration 3.</summary>
    public void coneDecApply3(SceneObject collision) => MaskStep.Step(kit, cones[2].Stage, collision, ref fillValue, ref MaskCounter);

    /// <summary>The cone tip's step on a spot: the step of the cone turn (the tab pressed last); for other tabs, none.</summary>
    internal void ConeStep(SceneObject spot) => StepOfTurn(coneSteps, decConeTurn, spot);

    /// <summary>Every cone spot put away and the three cone decorations hidden.</summary>
    internal void ConeReset()
    {
        foreach (var c in cones)
        {
            c.Spots.SetAll(MaskSpotState.Away);
            c.Decoration.SetActivation(false);
            c.Finish.Complete();
        }
    }

    private void ChooseCone(ConeDecoration deco, Func<IEnumerator> arrival)
    {
        if (!grid.TryReadPressed(deco.Pictures.Length, out var item))
        {
            return;
        }
        current = item;
        Highlight(Engine.Input.Selected!);
        SceneFrame.SetPicture(deco.Decoration, deco.Pictures[current]);
        SceneFrame.SetPicture(At(shadowDec, decConeTurn), deco.Pictures[current]);
        // The bag is filled with the icing chosen: the picture's own colour.
        if (coneIcing is not null)
        {
            coneIcing.Color = deco.Pictures[current].Color;
        }
        completion?.Play();
        ConeReset();
        StartRoutine(arrival());
    }

    private IEnumerator ConeCome(ConeDecoration deco)
    {
        cone.SetActivation(true);
        ToolMoves.SlideLocal(cone, ConeIn, 0.5f);
        yield return Wait.Seconds(0.3f);
        deco.Decoration.SetActivation(true);
        deco.Finish.Prepare();
        deco.Spots.SetAll(MaskSpotState.Armed);
        coneTool.Hint = deco.Hint;
        coneTool.Arm();
        MaskCounter = 0;
    }

    /// <summary>Every child of the item's grid but the last back to unit scale, the item itself a little larger.</summary>
    private static void Highlight(SceneObject item)
    {
        if (item.Parent is { } grid)
        {
            for (var i = 0; i < grid.ChildCount - 1; i++)
            {
                grid.GetChild(i).LocalScale = Vector3.One;
            }
        }
        item.LocalScale = Highlighted;
    }

    private static SceneObject? At(SceneObject[] objects, int index) => index >= 0 && index < objects.Length ? objects[index] : null;

    // ---------- the tick and eating ----------

    /// <summary>The finishing tick's handler.</summary>
    public void tickPress1() => StartRoutine(tickBtnPress1());

    /// <summary>
    /// The change from decorating to eating: the photo button and any cone stage go (no coin for it), the tab
    /// bar and the grids leave, and the cake to eat takes the decorated cake's place.
    /// </summary>
    public IEnumerator tickBtnPress1()
    {
        captureBtn?.SetActivation(false);
        ConeReset();
        ToolMoves.SlideLocal(cone, ConePark, 0.5f);
        yield return Wait.Seconds(0.4f);
        tickBtnDec?.SetActivation(false);
        HintKit.Current?.Clear();
        grid.PutAway(0.4f);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        cakeEat.SetActivation(true);
        ServeAsDecorated();
        dollCake.SetActivation(false);
        texteat?.SetActivation(true);
        cakeEatTool.SetCollider(true);
        PointAtNextBite();
        Voice(SoundManager23.instance?.cakeEatSpeaksSound);
    }

    /// <summary>
    /// One bite of 1.9 s, the cake taking no press meanwhile; the third starts the level-up wait, so the panel
    /// shows 4.4 s after the third press.
    /// </summary>
    public IEnumerator eatCake()
    {
        biting = true;
        var bite = eatCount;
        cakeEatTool.SetCollider(false);
        // The mark comes back, on the piece to eat next, when the next bite can be taken.
        if (bite >= 0 && bite < cakeEat.ChildCount)
        {
            HintKit.Current?.ClearFor(cakeEat.GetChild(bite));
            cakeEat.GetChild(bite).SetActivation(false);
        }
        EatDecorationOn(bite);
        eatParticle?.Play();
        texteat?.SetActivation(false);
        eatSound?.Play();
        yield return Wait.Seconds(BiteSeconds);
        biting = false;
        eatSound?.Stop();
        eatCount++;
        if (eatCount == Bites)
        {
            Voice(SoundManager23.instance?.cakeEatSpeaksSound2);
            StartRoutine(levelUpCal());
            yield break;
        }
        texteat?.SetActivation(true);
        cakeEatTool.SetCollider(true);
        PointAtNextBite();
    }

    /// <summary>
    /// The "next" mark on the piece the next bite takes, not on the middle of the cake, which may be eaten
    /// already; it acts out a tap there at the tap stages' pace, so the picture says "tap" as well as the words.
    /// </summary>
    private void PointAtNextBite()
    {
        if (eatCount >= 0 && eatCount < Bites && eatCount < cakeEat.ChildCount)
        {
            HintKit.Current?.Point(cakeEat.GetChild(eatCount), tapsEvery: TapStep.PulseSeconds);
        }
    }

    /// <summary>
    /// A topping's drop place about to be hidden: its picture, if it shows one, is drawn on in its stead by
    /// the cake's kept topping, so the topping the child placed does not vanish.
    /// </summary>
    private void KeepTopping(SceneObject place)
    {
        if (dollCake.FindChild(KeptTopping) is not { } kept || kept.Get<SpriteRenderer>() is not { } keptSprite
            || !place.IsActiveInTree || place.Get<SpriteRenderer>() is not { Enabled: true, Sprite: { } picture } shown)
        {
            return;
        }
        kept.WorldPosition = place.WorldPosition;
        kept.LocalScale = place.LocalScale;
        keptSprite.Sprite = picture;
        keptSprite.Color = shown.Color;
        keptSprite.Enabled = true;
    }

    /// <summary>The cake's child that keeps drawing a topping whose drop place is hidden.</summary>
    private const string KeptTopping = "keptTopping";

    /// <summary>Wider than this (world units), a carried picture lies across the cake and is eaten with every bite.</summary>
    private const float WholeCakeWidth = 1f;

    /// <summary>How far (world units) a picture may reach over a piece's edge and still be left standing after that piece's bite.</summary>
    private const float EdgeOverlap = 0.04f;

    /// <summary>The bite of a picture that lies across the whole cake: each bite takes its share of it.</summary>
    private const int Across = -1;

    /// <summary>The cake to eat's child whose reveal mask covers the pieces not yet eaten; pictures across the cake show only inside it.</summary>
    private const string Uneaten = "uneaten";

    /// <summary>
    /// The cake's child holding the round masks along the uneaten mask's left side, one on each point between
    /// two bite marks of the sponge's cut, so what lies on the cake is cut in bites too, not along a line.
    /// </summary>
    private const string BiteEdge = "biteEdge";

    /// <summary>How far (local units) the uneaten mask reaches past the cake's sides, above and below, so nothing standing on what is left is cut.</summary>
    private const float UneatenMargin = 1.5f;

    /// <summary>A picture carried onto the cake to eat and the bite that takes it (or <see cref="Across"/>).</summary>
    private readonly record struct Served(SpriteRenderer Picture, int Bite);

    /// <summary>The decorated cake's pictures carried onto the cake to eat.</summary>
    private readonly List<Served> served = [];

    /// <summary>
    /// The cake to eat is the cake decorated: every picture the child put on the decorated cake (cream, topping,
    /// piping, decorations, with the spots that reveal them) moves, where it is drawn, onto the cake to eat
    /// before the decorated one is put away. The knife's cut places stay behind.
    /// </summary>
    private void ServeAsDecorated()
    {
        if (cakeEat.ChildCount <= Bites)
        {
            return;
        }
        var plate = cakeEat.GetChild(Bites);
        served.Clear();
        var parts = new List<SceneObject>();
        foreach (var part in dollCake.Children)
        {
            if (part.IsActiveSelf && part.Get<Trigger2D>() is null)
            {
                parts.Add(part);
            }
        }
        foreach (var part in parts)
        {
            part.SetParent(plate);
            Serve(part);
        }
        CoverUneaten(-1);
    }

    /// <summary>Every drawn picture of <paramref name="part"/> and below it, with the bite that takes it.</summary>
    private void Serve(SceneObject part)
    {
        if (!part.IsActiveSelf)
        {
            return;
        }
        if (part.Get<SpriteRenderer>() is { } sprite)
        {
            // Shown only over the pieces left: the bitten part of one across the cake goes while the rest keeps
            // its shape, and one left standing just over a bitten edge is cut there, not left in the air.
            sprite.MaskInteraction = MaskInteraction.VisibleInsideMask;
            served.Add(new Served(sprite, BiteOf(sprite)));
        }
        foreach (var child in part.Children)
        {
            Serve(child);
        }
    }

    /// <summary>
    /// Which bite takes a picture: one as wide as most of the cake (the cream, the piped lines, the beads)
    /// lies <see cref="Across"/> it; any other goes with the first piece it stands on, counting from the
    /// left as the bites go, so once its piece is eaten no part of it stands on nothing.
    /// </summary>
    private int BiteOf(SpriteRenderer sprite)
    {
        var width = WorldWidth(sprite);
        if (width > WholeCakeWidth)
        {
            return Across;
        }
        var left = sprite.Object.WorldPosition.X - ((sprite.Sprite?.Pivot.X ?? 0.5f) * width);
        for (var b = 0; b < Bites - 1; b++)
        {
            var piece = cakeEat.GetChild(b);
            var right = piece.WorldPosition.X + (WorldWidth(piece.Get<SpriteRenderer>()) / 2f);
            if (left < right - EdgeOverlap)
            {
                return b;
            }
        }
        return Bites - 1;
    }

    private static float WorldWidth(SpriteRenderer? sprite) =>
        sprite is null ? 0f : (sprite.Sprite?.WorldSize.X ?? 0f) * MathF.Abs(sprite.Object.WorldScale.X);

    /// <summary>
    /// The carried pictures of a bite go with its piece; one across the cake is eaten from the left with the
    /// sponge, the uneaten mask now starting where the eaten piece ended, and the last bite takes the rest.
    /// </summary>
    private void EatDecorationOn(int bite)
    {
        var left = Bites - 1 - bite;
        foreach (var each in served)
        {
            if (each.Bite == bite || (each.Bite == Across && left <= 0))
            {
                each.Picture.Enabled = false;
            }
        }
        CoverUneaten(bite);
    }

    /// <summary>
    /// The uneaten mask over the pieces after <paramref name="eaten"/> (-1: the whole cake), in the cake's
    /// own space, reaching past its right side, above and below by <see cref="UneatenMargin"/>.
    /// </summary>
    private void CoverUneaten(int eaten)
    {
        if (cakeEat.FindChild(Uneaten) is not { } mask || mask.Get<RevealMask>()?.EffectiveShape is not { } shape
            || shape.WorldSize.X <= 0f || shape.WorldSize.Y <= 0f)
        {
            return;
        }
        var last = cakeEat.GetChild(Bites - 1);
        var right = Edge(last, +1) + UneatenMargin;
        var from = eaten < 0 ? Edge(cakeEat.GetChild(0), -1) - UneatenMargin : Edge(cakeEat.GetChild(Math.Min(eaten, Bites - 1)), +1);
        var height = (last.Get<SpriteRenderer>()?.Sprite?.WorldSize.Y ?? 1f) + (2f * UneatenMargin);
        mask.LocalPosition = new Vector3((from + right) / 2f, 0f, mask.LocalPosition.Z);
        mask.LocalScale = new Vector3(MathF.Max(right - from, 0f) / shape.WorldSize.X, height / shape.WorldSize.Y, 1f);
        if (cakeEat.FindChild(BiteEdge) is { } edge)
        {
            for (var i = 0; i < edge.ChildCount; i++)
            {
                var point = edge.GetChild(i);
                point.LocalPosition = point.LocalPosition with { X = from };
            }
        }
    }

    /// <summary>The local x of a piece's left (-1) or right (+1) side, in the cake's space.</summary>
    private static float Edge(SceneObject piece, int side)
    {
        var width = (piece.Get<SpriteRenderer>()?.Sprite?.WorldSize.X ?? 0f) * MathF.Abs(piece.LocalScale.X);
        return piece.LocalPosition.X + (side * width / 2f);
    }
}
