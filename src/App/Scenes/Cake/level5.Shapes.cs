using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// Baking, stages 6 to 11: rolling the dough (rub), the cutter (placing, with the cutting sequence after
// it) and the three glitter colours on the first cut shape (mask).
public sealed partial class level5
{
    [Needed]
    public SceneObject roller = null!;

    /// <summary>The dough sheet being rolled, object "doughCake".</summary>
    [Needed]
    public SceneObject doughcake = null!;

    [Needed]
    public SceneObject doughcake2 = null!;
    public AudioSource? rollerSound;
    public ParticleEmitter? dougParticle;
    public SceneObject[] shapes = [];
    public SceneObject[] itemsShadow = [];
    public AudioSource? itemDropSound2;
    [Needed]
    public SceneObject glitter = null!;
    public SpriteAsset[] colorJars = [];
    public SceneObject[] maskColor1 = [];
    public SceneObject[] maskColor2 = [];
    public SceneObject[] maskColor3 = [];

    /// <summary>The running colour, 0 to 2 (set by code).</summary>
    public int colorTurn;

    /// <summary>Spots counted in the running mask stage (set by code).</summary>
    public int MaskCounter;

    public AudioSource? dropSound;

    /// <summary>The rolling factor of the rub step.</summary>
    public const float RollFactor = 0.0063f;

    private static readonly Vector3 DoughIn = new(0.38f, -4.12f, 0f);
    private static readonly Vector3 RollerSlot = new(0.17f, -3.77f, 0f);
    private static readonly Vector3 RollerPark = new(0.17f, -13.77f, 0f);
    private static readonly Vector3 Lift = new(0f, 2f, 0f);
    private static readonly Vector3 Fall = new(0f, -12f, 0f);

    /// <summary>How long the cookies that take no glitter take to drop away: gone before the first jar is in.</summary>
    internal const float OthersLeave = 0.8f;
    private static readonly Vector3 SheetShake = new(0.2f, 0.2f, 0f);
    private static readonly Vector3 GlitterPark = new(-1.2f, -13.68f, 0f);
    private static readonly Vector3 FirstColourParticles = new(-6.21f, 0.538f, 0f);
    private static readonly TweenOptions ElasticLoop = new() { Ease = Ease.ElasticOut, Loop = LoopKind.Loop };

    internal StageTool rollerTool = null!;
    internal StageTool glitterTool = null!;
    internal Target doughTarget = null!;
    internal BoxTrigger? glitterTip;
    private ToolArrival rollerArrival = null!;
    private RubStage rolling = null!;
    private ColourTurn[] colours = [];
    private Action<SceneObject>[] colourSteps = [];

    /// <summary>One glitter colour: its arrival's first wait and tray slot, its layer on the first shape, and its mask stage.</summary>
    private sealed record ColourTurn(float FirstWait, Vector3 Slot, int Layer, SceneObject[] Spots, MaskStage Stage);

    private void ResolveShapes()
    {
        rollerTool = StageTool.Of(roller)!;
        glitterTool = StageTool.Of(glitter)!;
        doughTarget = new Target(doughcake);
        glitterTip = glitter.GetOnChild<BoxTrigger>(0);
        rollerArrival = new ToolArrival(rollerTool, RollerSlot) { First = new Slide(doughcake, DoughIn, 0.5f), Settle = 0.9f };
        rolling = new RubStage(
            new ToolStage(rollerTool)
            {
                Sound = rollerSound,
                Effects = [dougParticle],
                QuietsPulse = true,
                Back = ToolReturn.Linear(RollerPark, 0.5f),
                AtEnd = () =>
                {
                    StopTableClip();
                    doughcake.SetActivation(false);
                    doughcake2.SetActivation(true);
                    Engine.Tweens.Stop(doughcake);
                },
                Next = itemsPlaceBlinkCome,
            },
            doughTarget,
            RollFactor)
        { OnSoundStart = () => PlayTableClip("doughMake") };
        colours =
        [
            Colour(0.9f, new Vector3(-1.2f, -4.68f, 0f), 1, maskColor1, new Vector3(-1.2f, -14.68f, 0f), 1, glitterBlink2),
            Colour(0.9f, new Vector3(-1.2f, -3.68f, 0f), 2, maskColor2, GlitterPark, 2, glitterBlink3),
            Colour(1.5f, new Vector3(-1.2f, -4.68f, 0f), 3, maskColor3, new Vector3(-1.2f, -4.68f, 0f), 2, colorDone),
        ];
        colourSteps = [colorApply1, colorApply2, colorApply3];
    }

    /// <summary>
    /// A colour's row: it ends with the glitter turned straight and sent to its end place, its tip off, the
    /// colour layer shown whole (with its first child for colours 2 and 3), the colour's mark hidden, and
    /// <see cref="colorTurn"/> set to <paramref name="nextTurn"/> (the third colour keeps 2).
    /// </summary>
    private ColourTurn Colour(float firstWait, Vector3 slot, int layer, SceneObject[] spots, Vector3 end, int nextTurn, Func<IEnumerator> next)
    {
        var stage = new MaskStage(
            new ToolStage(glitterTool)
            {
                Sound = dropSound,
                Effects = [glitter.GetOnChild<ParticleEmitter>(layer)],
                Back = new ToolReturn(end, 0.7f) { Euler = Vector3.Zero, Ease = Ease.Linear },
                AtEnd = () =>
                {
                    Pictures.SetCollider(glitterTip, false);
                    ShowWhole(shapes[0].GetChild(layer), firstChildToo: layer > 1);
                    shapes[0].GetChild(colorTurn + 4).SetActivation(false);
                    colorTurn = nextTurn;
                },
                Next = next,
            },
            new MaskSpots(spots),
            MaskSpotState.Away);
        return new ColourTurn(firstWait, slot, layer, spots, stage);
    }

    private static void ShowWhole(SceneObject layer, bool firstChildToo)
    {
        if (layer.Get<SpriteRenderer>() is { } sprite)
        {
            sprite.MaskInteraction = MaskInteraction.None;
        }
        if (firstChildToo && layer.ChildCount > 0 && layer.GetChild(0).Get<SpriteRenderer>() is { } inner)
        {
            inner.MaskInteraction = MaskInteraction.None;
        }
    }

    /// <summary>Rolling arrival: the dough sheet and the roller slide in; the roller is armed 0.9 s later.</summary>
    public IEnumerator doughCome2() => ArrivalStep.Run(rollerArrival);

    /// <summary>One physics step of the roller on the dough (factor 0.0063, done at 0.9: the 365th step from 0).</summary>
    public void doughRub() => RubStep.Step(kit, rolling, null, ref fillValue);

    /// <summary>
    /// After the cutter is placed: the other cutters join it on the sheet, the rolled sheet wobbles, the cut shapes appear one by one while each drop
    /// place lifts and falls away, then the first colour comes. With n shapes it takes 4.4 s + 0.8 s × n.
    /// The drop places' moves are worked out from world positions and applied as local ones, so their
    /// parent sits at the origin with unit scale (scene data).
    /// </summary>
    public IEnumerator cutShape()
    {
        // Three shapes are cut: the two cutters left on the tray go onto the dough beside the chosen one,
        // so the child sees why there are three cookies (and no faded cutter waits on the tray after).
        StartRoutine(PlacingStep.PlaceTheRest(Engine, cutters));
        yield return Wait.Seconds(1.5f);
        Engine.Tweens.ShakeScale(doughcake2, SheetShake, 0.4f, ElasticLoop);
        yield return Wait.Seconds(2.5f);
        Engine.Tweens.Stop(doughcake2);
        Pictures.Show(doughcake2.Get<SpriteRenderer>(), false);
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i].SetActivation(true);
            Pictures.Show(shapes[i].Get<SpriteRenderer>(), true);
            var place = itemsShadow[i];
            ToolMoves.SlideLocal(place, place.WorldPosition + Lift, 0.4f);
            yield return Wait.Seconds(0.4f);
            ToolMoves.SlideLocal(place, place.WorldPosition + Fall, 0.5f);
            itemDropSound2?.Play();
            yield return Wait.Seconds(0.4f);
        }
        kit.Celebration.BurstThenSound();
        // Only the first cookie takes the glitter: the others drop away before the jar comes, so no cookie
        // waits there looking as if it were to be decorated and then leaves plain.
        for (var i = 1; i < shapes.Length; i++)
        {
            ToolMoves.SlideLocal(shapes[i], shapes[i].WorldPosition + Fall, OthersLeave);
        }
        yield return Wait.Seconds(0.4f);
        StartRoutine(glitterBlink1());
    }

    /// <summary>First colour's arrival.</summary>
    public IEnumerator glitterBlink1() => ColourCome(colours[0]);

    /// <summary>Second colour's arrival; it also moves the first colour's particles away.</summary>
    public IEnumerator glitterBlink2() => ColourCome(colours[1]);

    /// <summary>Third colour's arrival.</summary>
    public IEnumerator glitterBlink3() => ColourCome(colours[2]);

    /// <summary>A touch of the first colour's spot: the mask step; its end brings the second colour.</summary>
    public void colorApply1(SceneObject spot) => MaskStep.Step(kit, colours[0].Stage, spot, ref fillValue, ref MaskCounter);

    /// <summary>A touch of the second colour's spot; its end brings the third colour.</summary>
    public void colorApply2(SceneObject spot) => MaskStep.Step(kit, colours[1].Stage, spot, ref fillValue, ref MaskCounter);

    /// <summary>A touch of the third colour's spot; its end starts <see cref="colorDone"/>.</summary>
    public void colorApply3(SceneObject spot) => MaskStep.Step(kit, colours[2].Stage, spot, ref fillValue, ref MaskCounter);

    /// <summary>The glitter tip's step on a spot: the running colour's mask step; with no colour running, none.</summary>
    internal void ColourStep(SceneObject spot) => StepOfTurn(colourSteps, colorTurn, spot);

    /// <summary>The step of <paramref name="turn"/> among <paramref name="steps"/>; a turn outside them calls none.</summary>
    private static void StepOfTurn(Action<SceneObject>[] steps, int turn, SceneObject spot)
    {
        if (turn >= 0 && turn < steps.Length)
        {
            steps[turn](spot);
        }
    }

    /// <summary>After the third colour: a voice line, the glitter and every shape leave, then the powder comes.</summary>
    public IEnumerator colorDone()
    {
        Voice(SoundManager23.instance?.shapesSpeakSOund);
        yield return Wait.Seconds(1.8f);
        ToolMoves.SlideLocal(glitter, GlitterPark, 0.7f);
        foreach (var shape in shapes)
        {
            ToolMoves.SlideLocal(shape, shape.WorldPosition + Fall, 1f);
            itemDropSound2?.Play();
        }
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(1.2f);
        StartRoutine(powderCome());
    }

    /// <summary>A colour's arrival: the glitter takes the colour's jar and slides in; the layer and its spots are offered; the glitter is armed.</summary>
    private IEnumerator ColourCome(ColourTurn turn)
    {
        yield return Wait.Seconds(turn.FirstWait);
        if (glitterTool.Sprite is { } jar && colorTurn >= 0 && colorTurn < colorJars.Length)
        {
            jar.Sprite = colorJars[colorTurn];
        }
        ToolMoves.SlideLocal(glitter, turn.Slot, 0.7f);
        yield return Wait.Seconds(0.9f);
        shapes[0].GetChild(turn.Layer).SetActivation(true);
        turn.Stage.Spots.SetAll(MaskSpotState.Armed);
        glitterTool.Arm();
        MaskCounter = 0;
        if (turn.Layer == 2)
        {
            glitter.GetChild(1).WorldPosition = FirstColourParticles;
        }
    }
}
