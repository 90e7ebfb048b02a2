using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// Baking, stages 12 to 17: powder, milk, egg and sugar (pours), stirring with the spoon and mixing with
// the mixer (rubs), then the hand-over to the oven scene.
public sealed partial class level5
{
    [Needed]
    public SceneObject powder = null!;
    [Needed]
    public SceneObject milk = null!;
    [Needed]
    public SceneObject egg = null!;
    [Needed]
    public SceneObject sugar = null!;
    public AudioSource? powderound;
    public AudioSource? eggCrackSound;
    [Needed]
    public SceneObject spoon = null!;
    [Needed]
    public SceneObject grander = null!;
    [Needed]
    public SceneObject bowlCollider = null!;

    /// <summary>The bowl's contents pictures: 0 to 3 take part in stirring, 3 and 4 in mixing.</summary>
    public SceneObject[] bowlItems = [];

    public AudioSource? mixSound;
    public AudioSource? granderSOund;
    public ParticleEmitter? mixParticle;

    /// <summary>The scene the baking half ends in.</summary>
    public const string OvenScene = "CakeMaking5";

    /// <summary>The factor of stirring and mixing.</summary>
    public const float MixFactor = 0.005f;

    /// <summary>The sorting order of a mixing tool in the bowl, and at rest.</summary>
    public const int InBowlOrder = 47;

    public const int RestOrder = 51;

    private static readonly Vector3 SpoonSlot = new(1.75f, -3.99f, 0f);
    private static readonly Vector3 GranderSlot = new(1.81f, -3.3f, 0f);
    private static readonly Vector3 MixPark = new(2.0f, -13.6f, 0f);
    private static readonly Vector3 GranderPark = new(0.8f, -10.0f, 0f);
    private static readonly Vector3 BowlOvenScale = new(0.6730884f, 0.6730884f, 0f);
    private static readonly Vector3 BowlOvenPlace = new(-1.01f, -3.42f, 0f);
    private static readonly RubShake ItemShake = new(new Vector3(0f, 0.16f, 0f), 0.4f, new TweenOptions { Ease = Ease.ElasticOut, Loop = LoopKind.Loop });

    internal StageTool powderTool = null!;
    internal StageTool milkTool = null!;
    internal StageTool eggTool = null!;
    internal StageTool sugarTool = null!;
    internal StageTool spoonTool = null!;
    internal StageTool granderTool = null!;
    internal Target bowlColliderTarget = null!;

    /// <summary>The sugar poured into the bowl, stirred in with the bowl's first contents (none in an older scene file).</summary>
    internal SceneObject? sugarIn;
    private ToolArrival powderArrival = null!;
    private ToolArrival milkArrival = null!;
    private ToolArrival eggArrival = null!;
    private ToolArrival sugarArrival = null!;
    private ToolArrival spoonArrival = null!;
    private ToolArrival granderArrival = null!;
    private PourStage powderPouring = null!;
    private PourStage milkPouring = null!;
    private PourStage eggCracking = null!;
    private PourStage sugarPouring = null!;
    private RubStage stirring = null!;
    private RubStage mixing = null!;

    private void ResolveMixing()
    {
        powderTool = StageTool.Of(powder)!;
        milkTool = StageTool.Of(milk)!;
        eggTool = StageTool.Of(egg)!;
        sugarTool = StageTool.Of(sugar)!;
        spoonTool = StageTool.Of(spoon)!;
        granderTool = StageTool.Of(grander)!;
        bowlColliderTarget = new Target(bowlCollider);

        powderArrival = new ToolArrival(powderTool, new Vector3(2.0f, -3.6f, 0f)) { First = new Slide(bowl, new Vector3(-0.69f, -4.02f, 0f), 0.8f), Between = 0.5f, Hint = intoBowl };
        milkArrival = Following(powder, new Vector3(2.05f, -13.6f, 0f), milkTool, new Vector3(2.05f, -3.19f, 0f)) with { Hint = intoBowl };
        eggArrival = Following(milk, MixPark, eggTool, new Vector3(2.0f, -3.6f, 0f)) with { Hint = intoBowl };
        sugarArrival = Following(egg, MixPark, sugarTool, new Vector3(2.0f, -3.6f, 0f)) with { Hint = intoBowl };
        // The spoon and the mixer are kept in the bowl for seconds: while held, their mark acts out that hold in the bowl.
        var inBowlHeld = new NextHint(bowlCollider, ActsHold: true);
        spoonArrival = Following(sugar, MixPark, spoonTool, SpoonSlot) with { AfterLead = () => Voice(SoundManager23.instance?.mixSpeakSound), Hint = inBowlHeld };
        granderArrival = Following(spoon, MixPark, granderTool, GranderSlot) with { Hint = inBowlHeld };

        // What is poured shows in the bowl as it pours: the contents start unseen and fade in with the flow.
        powderPouring = Pour(powderTool, "powderMove5", powderound, milkCome) with { OnPour = () => FillBowl(0, PourStep.Flow) };
        milkPouring = Pour(milkTool, "milkMove5", waterSound, eggCome) with
        {
            OnPour = () =>
            {
                ToolMoves.ScaleLinear(bowl.GetChild(2), Vector3.One, 2.4f);
                FillBowl(1, PourStep.Flow);
            },
        };
        eggCracking = new PourStage(new ToolStage(eggTool) { PaysCoin = false, Next = sugarCome }, bowlTarget, tableAnimation, "eggMove5")
        {
            Crack = eggCrackSound,
            OnPour = () => FillBowl(2, PourStep.CrackAfter),
        };
        // The sugar shows in the bowl too, and is stirred in with the rest (it is no contents picture of its own).
        sugarIn = bowl.FindChild("items")?.FindChild("sugar");
        sugarPouring = Pour(sugarTool, "sugarMove5", powderound, spoonCome) with
        {
            OnPour = () =>
            {
                if (sugarIn is { } poured)
                {
                    Engine.Tweens.FadeTo(poured, 1f, PourStep.Flow);
                }
            },
        };

        stirring = Mix(spoonTool, mixSound, [(0, LayerFade.Out), (1, LayerFade.Out), (2, LayerFade.Out), (3, LayerFade.In)], new Vector3(1.65f, -3.8f, 0f), new Vector3(0f, 0f, -36f), null, granderCome);
        if (sugarIn is { } stirred)
        {
            stirring = stirring with { Items = [.. stirring.Items, new FadeItem(stirred, LayerFade.Out)] };
        }
        mixing = Mix(granderTool, granderSOund, [(3, LayerFade.Out), (4, LayerFade.In)], GranderSlot, Vector3.Zero, "granderAni", ovenSceneCome);
    }

    /// <summary>An arrival that parks the tool before it: 0.4 s, the park in 0.5 s, 0.8 s, the slide, 1 s, armed.</summary>
    private static ToolArrival Following(SceneObject previous, Vector3 park, StageTool next, Vector3 slot) =>
        new(next, slot) { Lead = 0.4f, First = new Slide(previous, park, 0.5f), Between = 0.8f };

    private PourStage Pour(StageTool ingredient, string clip, AudioSource? sound, Func<IEnumerator> next) =>
        new(new ToolStage(ingredient) { Sound = sound, Effects = [ingredient.Effect], PaysCoin = false, Next = next }, bowlTarget, tableAnimation, clip);

    /// <summary>
    /// A mixing stage: a rub of the bowl's rub target whose items shake and cross-fade; its sound starting
    /// (again) puts the tool in the bowl (and plays the table clip, for the mixer); the end stops the clip,
    /// turns the tool to its end rotation, puts it back at rest order and slides it to its end place.
    /// </summary>
    private RubStage Mix(StageTool tool, AudioSource? sound, (int Index, LayerFade Fade)[] items, Vector3 end, Vector3 endTurn, string? clip, Func<IEnumerator> next) =>
        new(
            new ToolStage(tool)
            {
                Sound = sound,
                Effects = [mixParticle],
                QuietsPulse = true,
                Back = new ToolReturn(end, 0.5f) { Euler = endTurn, Ease = Ease.Linear },
                AtEnd = () =>
                {
                    if (clip is not null)
                    {
                        StopTableClip();
                    }
                    SetOrder(tool, RestOrder);
                },
                Next = next,
            },
            bowlColliderTarget,
            MixFactor)
        {
            Items = BowlItems(items),
            ItemShake = ItemShake,
            ShowsRing = true,
            OnSoundStart = () =>
            {
                SetOrder(tool, InBowlOrder);
                if (clip is not null)
                {
                    PlayTableClip(clip);
                }
            },
        };

    /// <summary>Item <paramref name="index"/> of the bowl's contents fades in over <paramref name="seconds"/>, as it is poured.</summary>
    private void FillBowl(int index, float seconds)
    {
        if (index < bowlItems.Length && bowlItems[index] is { } item)
        {
            Engine.Tweens.FadeTo(item, 1f, seconds);
        }
    }

    /// <summary>The mixing stage's items; an index past the scene's pictures is left out (the scene check names it).</summary>
    private FadeItem[] BowlItems((int Index, LayerFade Fade)[] items)
    {
        var list = new List<FadeItem>(items.Length);
        foreach (var (index, fade) in items)
        {
            if (index < bowlItems.Length && bowlItems[index] is { } item)
            {
                list.Add(new FadeItem(item, fade));
            }
        }
        return [.. list];
    }

    internal static void SetOrder(StageTool tool, int order)
    {
        if (tool.Sprite is { } sprite)
        {
            sprite.SortingOrder = order;
        }
    }

    /// <summary>Powder arrival: the bowl comes back to the middle, then the powder.</summary>
    public IEnumerator powderCome() => ArrivalStep.Run(powderArrival);

    /// <summary>Milk arrival: the powder is parked, then the milk.</summary>
    public IEnumerator milkCome() => ArrivalStep.Run(milkArrival);

    /// <summary>Egg arrival: the milk is parked, then the egg.</summary>
    public IEnumerator eggCome() => ArrivalStep.Run(eggArrival);

    /// <summary>Sugar arrival: the egg is parked, then the sugar.</summary>
    public IEnumerator sugarCome() => ArrivalStep.Run(sugarArrival);

    /// <summary>The powder meets the bowl: the pour, then the milk.</summary>
    public IEnumerator powderPour() => PourStep.Run(kit, powderPouring);

    /// <summary>The milk meets the bowl: the pour, with the contents growing to full size in 2.4 s; then the egg.</summary>
    public IEnumerator milkPour() => PourStep.Run(kit, milkPouring);

    /// <summary>The egg meets the bowl: its clip, its crack, and the sugar 2.3 s after the drop.</summary>
    public IEnumerator eggCrack() => PourStep.Run(kit, eggCracking);

    /// <summary>The sugar meets the bowl: the pour, then the spoon.</summary>
    public IEnumerator sugarPour() => PourStep.Run(kit, sugarPouring);

    /// <summary>Spoon arrival, with the voice line that asks for stirring.</summary>
    public IEnumerator spoonCome() => ArrivalStep.Run(spoonArrival);

    /// <summary>Mixer arrival: the spoon is parked, then the mixer.</summary>
    public IEnumerator granderCome() => ArrivalStep.Run(granderArrival);

    /// <summary>One physics step of the spoon in the bowl (factor 0.005: the 460th step ends it).</summary>
    public void spoonRub() => RubStep.Step(kit, stirring, null, ref fillValue);

    /// <summary>One physics step of the mixer in the bowl.</summary>
    public void granderRub() => RubStep.Step(kit, mixing, null, ref fillValue);

    /// <summary>The mixer leaves, the bowl shrinks and moves, and the oven scene is asked for 0.9 s after the mixer's end.</summary>
    public IEnumerator ovenSceneCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.SlideLocal(grander, GranderPark, 0.5f);
        ToolMoves.ScaleLinear(bowl, BowlOvenScale, 0.2f);
        ToolMoves.SlideLocal(bowl, BowlOvenPlace, 0.5f);
        yield return Wait.Seconds(0.4f);
        kit.Celebration.Burst();
        // The cake is baked: the next visit decorates it. Left at 8, every later visit baked again and the
        // decorating half, whose own next button alone stored anything else, was never reached.
        Engine.Store.SetInt(BakedKey, AfterNextScene);
        Engine.Scenes.Load(OvenScene);
    }
}
