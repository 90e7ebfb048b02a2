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
    private MaskStage creaming = null!;
    private ConeDecoration[] cones = [];
    private Action<SceneObject>[] coneSteps = [];
    private DecorationGrid grid = null!;

    /// <summary>A piping-cone decoration: its picture on the cake, its pictures, its spots and its mask stage.</summary>
    private sealed record ConeDecoration(int Number, SceneObject Decoration, SpriteAsset[] Pictures, MaskSpots Spots, MaskStage Stage);

    private void ResolveDecorating()
    {
        knife2Tool = StageTool.Of(knife2)!;
        // The arrived cream knife wears the "next" mark until the cream's end.
        knife2Tool.Hint = NextHint.ToolOnly;
        coneTool = StageTool.Of(cone)!;
        cakeEatTool = StageTool.Of(cakeEat)!;
        knife2Tip = knife2.GetOnChild<BoxTrigger>(0);
        coneTip = cone.GetOnChild<BoxTrigger>(0);
        creaming = new MaskStage(
            new ToolStage(knife2Tool)
            {
                Sound = rubSound,
                Effects = [knife2.GetOnChild<ParticleEmitter>(1)],
                Back = new ToolReturn(KnifeAway, 0.7f) { Ease = Ease.Linear, World = true },
                AtEnd = () =>
                {
                    Pictures.SetCollider(knife2Tip, false);
                    ShowWhole(creamOnDoll, firstChildToo: false);
                },
                Next = creamDone,
            },
            new MaskSpots(maskCream1),
            MaskSpotState.Away);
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
        var stage = new MaskStage(
            new ToolStage(coneTool)
            {
                Sound = rubSound,
                Back = ToolReturn.Linear(ConePark, 0.5f),
                AtEnd = () => ConeFinished(number, decoration),
            },
            set,
            MaskSpotState.Away)
        { Progress = MaskProgress.FillValueUnshown };
        return new ConeDecoration(number, decoration, pictures, set, stage);
    }

    private void ConeFinished(int number, SceneObject decoration)
    {
        Pictures.SetCollider(coneTip, false);
        At(shadowDec, decConeTurn)?.SetActivation(false);
        decoration.SetActivation(false);
        if (At(decback, decConeTurn) is { } copy)
        {
            copy.SetActivation(true);
            SceneFrame.SetPicture(copy, decoration.Get<SpriteRenderer>()?.Sprite);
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
    public IEnumerator decGridCome() => grid.Come();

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
    }

    /// <summary>An item of the first grid: cone decoration 1.</summary>
    public void changeDec1() => ChooseCone(cones[0], coneCome);

    /// <summary>An item of the second grid: cone decoration 2.</summary>
    public void changeDec2() => ChooseCone(cones[1], coneCome2);

    /// <summary>An item of the third grid: cone decoration 3.</summary>
    public void changeDec3() => ChooseCone(cones[2], coneCome3);

    /// <summary>Items of the other grids: a direct decoration, put on the cake at once with a burst on it.</summary>
    public void changeDec4() => current = grid.Item(4) ?? current;

    public void changeDec5() => current = grid.Item(5) ?? current;

    public void changeDec6() => current = grid.Item(6) ?? current;

    public void changeDec7() => current = grid.Item(7) ?? current;

    public void changeDec8() => current = grid.Item(8) ?? current;

    public void changeDec9() => current = grid.Item(9) ?? current;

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
        deco.Spots.SetAll(MaskSpotState.Armed);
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
        grid.PutAway(0.4f);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        cakeEat.SetActivation(true);
        ServeAsDecorated();
        dollCake.SetActivation(false);
        texteat?.SetActivation(true);
        cakeEatTool.SetCollider(true);
        HintKit.Current?.Point(cakeEat);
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
        // The mark comes back on the cake when the next bite can be taken.
        HintKit.Current?.ClearFor(cakeEat);
        if (bite >= 0 && bite < cakeEat.ChildCount)
        {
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
        HintKit.Current?.Point(cakeEat);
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

    /// <summary>The bite of a picture that lies across the whole cake: each bite takes its share of it.</summary>
    private const int Across = -1;

    /// <summary>A picture carried onto the cake to eat: the bite that takes it (or <see cref="Across"/>), and where it lay and how wide.</summary>
    private readonly record struct Served(SpriteRenderer Picture, int Bite, Vector3 Place, Vector3 Scale);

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
            served.Add(new Served(sprite, BiteOf(sprite), part.WorldPosition, part.LocalScale));
        }
        foreach (var child in part.Children)
        {
            Serve(child);
        }
    }

    /// <summary>
    /// Which bite takes a picture: one as wide as most of the cake (the cream, the piped lines) lies
    /// <see cref="Across"/> it, any other goes with the piece under its middle.
    /// </summary>
    private int BiteOf(SpriteRenderer sprite)
    {
        var size = sprite.Sprite?.WorldSize ?? Vector2.Zero;
        if (size.X * sprite.Object.WorldScale.X > WholeCakeWidth)
        {
            return Across;
        }
        var x = sprite.Object.WorldPosition.X;
        var best = 0;
        var near = float.MaxValue;
        for (var b = 0; b < Bites; b++)
        {
            var d = MathF.Abs(cakeEat.GetChild(b).WorldPosition.X - x);
            if (d < near)
            {
                near = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// The carried pictures of a bite go with its piece; one across the cake is eaten from the left with the
    /// sponge: what is left of it covers only the pieces left, up to the cake's right edge, and the last bite
    /// takes the rest.
    /// </summary>
    private void EatDecorationOn(int bite)
    {
        var left = Bites - 1 - bite;
        var edge = CakeRightEdge();
        foreach (var each in served)
        {
            if (each.Bite == bite || (each.Bite == Across && left <= 0))
            {
                each.Picture.Enabled = false;
            }
            else if (each.Bite == Across)
            {
                var share = left / (float)Bites;
                var picture = each.Picture.Object;
                picture.WorldPosition = each.Place with { X = edge - ((edge - each.Place.X) * share) };
                picture.LocalScale = each.Scale with { X = each.Scale.X * share };
            }
        }
    }

    /// <summary>The world x of the right edge of the cake to eat: that of its last piece.</summary>
    private float CakeRightEdge()
    {
        var last = cakeEat.GetChild(Bites - 1);
        var width = last.Get<SpriteRenderer>()?.Sprite?.WorldSize.X ?? 0f;
        return last.WorldPosition.X + (width * last.WorldScale.X / 2f);
    }
}
