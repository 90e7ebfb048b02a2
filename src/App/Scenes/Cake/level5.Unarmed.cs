using System.Collections;
using System.Globalization;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// Routines that no step of the scene arms or calls: the chocolate drop, three glue drops, a second powder
// pour and a second bowl, two knife cuts, the bomb joke, and the public wrappers that start a routine from a
// button. The shipped scene leaves their tools unarmed and their wrappers unbound; where scene data binds
// them, the chocolate offers the handle again only while it is unlocked, and EatFun does nothing while a
// bite runs. The glue re-arms itself after its third drop.
public sealed partial class level5
{
    public SceneObject? glue;

    /// <summary>Glue drops made, also the shape the next drop goes on (set by code).</summary>
    public int glueCount;

    public SceneObject? powder2;
    public SceneObject? bowl2;
    public SceneObject? knife;

    /// <summary>Cuts made (set by code).</summary>
    public int knifeCount;

    public AudioSource? knifeSound;
    public SceneObject? bomb;
    public SceneObject? bgBlast;
    public ParticleEmitter? blastparticle;
    public AudioSource? blastSound;

    /// <summary>The glue drops after which the glue stage ends.</summary>
    public const int GlueDrops = 3;

    /// <summary>The cuts after which the cut stage ends.</summary>
    public const int Cuts = 2;

    private static readonly Vector3 GluePark = new(-1.58f, -13.42f, 0f);
    private static readonly Vector3 KnifePark = new(1.94f, -13.86f, 0f);

    /// <summary>The glue's drop: sound and effect, the effect again at 2.5 s, done at 3 s; parked and armed again after the third.</summary>
    private StrokeRow GlueStrokes => new("glueMove4", dropSound, true, 2.5f, 0.5f, 0.8f, GlueDrops, 0f, GluePark, 0.5f, true, glitterBlink1);

    /// <summary>The knife's cut: its sound, the mark hidden at 0.5 s, done at 2 s; parked after the second, 1.8 s later.</summary>
    private StrokeRow KnifeStrokes => new("knifeMove", knifeSound, false, 0.5f, 1.5f, 1f, Cuts, 0.8f, KnifePark, 1f, false, bowlcreamcome);
    private static readonly Vector3 BombShake = new(0f, 0.16f, 0f);
    private static readonly TweenOptions BombLoop = new() { Ease = Ease.ElasticOut, Loop = LoopKind.Loop };

    internal StageTool? choclateTool;
    internal StageTool? glueTool;
    internal StageTool? powder2Tool;
    internal StageTool? knifeTool;
    internal Target? bowl2Target;
    private PourStage? powder2Pouring;

    private void ResolveUnarmed()
    {
        choclateTool = StageTool.Of(choclate);
        glueTool = StageTool.Of(glue);
        powder2Tool = StageTool.Of(powder2);
        knifeTool = StageTool.Of(knife);
        bowl2Target = bowl2 is null ? null : new Target(bowl2);
        if (powder2Tool is not null)
        {
            powder2Pouring = Pour(powder2Tool, "powderMove42", powderound, milkCome);
        }
    }

    // ---------- chocolate ----------

    /// <summary>
    /// The chocolate meets the machine: it goes in, and the handle is offered once more unless the machine's
    /// stage has locked it (a locked handle would ignore its release and the machine would run on).
    /// </summary>
    public IEnumerator choclatePlace()
    {
        machineTarget.SetCollider(false);
        choclateTool?.Disarm();
        yield return Wait.Seconds(0.1f);
        PlayTableClip("choclatePlace");
        itemDropSound?.Play();
        yield return Wait.Seconds(1f);
        kit.Celebration.BurstThenSound();
        if (!handleTool.Locked)
        {
            StartRoutine(handleIndi());
        }
    }

    public void choclatePlaceFun() => StartRoutine(choclatePlace());

    public void waterPourFun() => StartRoutine(waterPour());

    public void BowlStoveMoveFun() => StartRoutine(BowlStoveMove());

    public void powderPourFun() => StartRoutine(powderPour());

    public void milkPourFun() => StartRoutine(milkPour());

    public void eggCrackFun() => StartRoutine(eggCrack());

    public void sugarPourFun() => StartRoutine(sugarPour());

    // ---------- glue ----------

    /// <summary>
    /// One glue drop on shape <see cref="glueCount"/>: its clip ("glueMove4" and the drop's number), the
    /// glue's sound and drops; after the third the glue is parked and the first colour comes. The glue is
    /// armed again after every drop, the third included. A drop past the last shape is logged and makes none.
    /// </summary>
    public IEnumerator glueMove()
    {
        if (glueTool is not { } tool)
        {
            return Nothing();
        }
        if (glueCount < 0 || glueCount >= shapes.Length)
        {
            Engine.Log.Error($"{Object.Path}: glue drop {glueCount + 1} has no shape to go on; none made");
            return Nothing();
        }
        return Strokes.Run(this, tool, shapes[glueCount].Get<BoxTrigger>(), glueCount, GlueStrokes, static (_, t, _) => t.PlayEffect(), () => ++glueCount);
    }

    public void glueMoveFun() => StartRoutine(glueMove());

    // ---------- second powder and second bowl ----------

    /// <summary>The second powder meets the bowl: a pour, then the milk arrival (which parks the first powder).</summary>
    public IEnumerator powderPour2() => powder2Pouring is { } row ? PourStep.Run(kit, row) : Nothing();

    public void powderPourFun2() => StartRoutine(powderPour2());

    /// <summary>The bowl meets the second bowl: the dough goes in and a burst ends it; nothing follows.</summary>
    public IEnumerator putDoughInBowl2()
    {
        kit.Hint.Hide();
        bowl2Target?.SetCollider(false);
        bowlTool.SetCollider(false);
        bowlTool.SetLocked(true);
        PlayTableClip("putInShapeBowl");
        yield return Wait.Seconds(0.9f);
        dragSound?.Play();
        yield return Wait.Seconds(1f);
        kit.Celebration.Burst();
    }

    public void putDoughInBowl2Fun() => StartRoutine(putDoughInBowl2());

    // ---------- knife cuts ----------

    /// <summary>
    /// One cut on the cake's target child <see cref="knifeCount"/>: its clip ("knifeMove" and the cut's number)
    /// and its mark; after the second cut the knife is parked and the cream stage comes. No coin.
    /// </summary>
    public IEnumerator knifeMove()
    {
        if (knifeTool is not { } tool)
        {
            return Nothing();
        }
        var k = knifeCount;
        if (k < 0 || k + 2 >= dollCake.ChildCount)
        {
            Engine.Log.Error($"{Object.Path}: cut {k + 1} has no target on \"{dollCake.Path}\"; none made");
            return Nothing();
        }
        return Strokes.Run(this, tool, dollCake.GetChild(k).Get<BoxTrigger>(), k, KnifeStrokes, static (s, _, cut) => s.dollCake.GetChild(cut + 2).SetActivation(false), () => ++knifeCount);
    }

    public void knifeMoveFun() => StartRoutine(knifeMove());

    /// <summary>A routine that ends at once, for a stage whose objects the scene does not hold.</summary>
    private static IEnumerator Nothing()
    {
        yield break;
    }

    // ---------- eating and the bomb joke ----------

    /// <summary>Starts a bite, as pressing the cake does; nothing while a bite runs (two would hide one piece for two bites).</summary>
    public void EatFun()
    {
        if (!biting)
        {
            StartRoutine(eatCake());
        }
    }

    public void bombBlastFun() => StartRoutine(bombBlast());

    /// <summary>The bomb shows and shakes, blows up, the cake goes, and the blast panel comes with a voice line.</summary>
    public IEnumerator bombBlast()
    {
        if (bomb is null)
        {
            yield break;
        }
        Pictures.Show(bomb.Get<SpriteRenderer>(), true);
        bomb.GetChild(0).SetActivation(true);
        Engine.Tweens.ShakePosition(bomb, BombShake, 0.4f, BombLoop);
        yield return Wait.Seconds(1.3f);
        Pictures.Show(bomb.Get<SpriteRenderer>(), false);
        blastparticle?.Play();
        blastSound?.Play();
        bomb.GetChild(0).SetActivation(false);
        dollCake.SetActivation(false);
        yield return Wait.Seconds(0.7f);
        bgBlast?.SetActivation(true);
        Voice(SoundManager23.instance?.blastSpeakSOund);
    }

    /// <summary>The blast panel goes and the cake is back as it was.</summary>
    public void retry()
    {
        bgBlast?.SetActivation(false);
        dollCake.SetActivation(true);
    }
}

/// <summary>
/// One kind of counted stroke of a tool on a target (the glue's drops, the knife's cuts): its clip's stem (the
/// stroke's number follows), its sound, whether the tool's effect plays at the start, the waits to the middle
/// step and from there to the stroke's end, the settle before the next arming, the strokes of the stage, and
/// the last stroke's park (after a delay, in its seconds) with the routine that follows and whether the tool
/// is armed once more after it.
/// </summary>
internal sealed record StrokeRow(
    string Clip, AudioSource? Sound, bool EffectAtStart, float MiddleWait, float EndWait, float Settle, int Strokes,
    float ParkDelay, Vector3 Park, float ParkSeconds, bool ArmsAfterLast, Func<IEnumerator> Next);

/// <summary>The counted strokes of the cake scene's unarmed tools.</summary>
internal static class Strokes
{
    /// <summary>
    /// Stroke <paramref name="index"/>: the target's collider off and the tool disarmed, the clip and the sound
    /// (and the effect); the middle step; the sound stops, a burst, the count goes up; after the settle the tool
    /// is armed again, or after the last stroke it is parked and the next routine starts.
    /// </summary>
    public static IEnumerator Run(level5 scene, StageTool tool, BoxTrigger? target, int index, StrokeRow row, Action<level5, StageTool, int> middle, Func<int> count)
    {
        Pictures.SetCollider(target, false);
        tool.Disarm();
        scene.PlayTableClip(row.Clip + (index + 1).ToString(CultureInfo.InvariantCulture));
        row.Sound?.Play();
        if (row.EffectAtStart)
        {
            tool.PlayEffect();
        }
        yield return Wait.Seconds(row.MiddleWait);
        middle(scene, tool, index);
        yield return Wait.Seconds(row.EndWait);
        row.Sound?.Stop();
        scene.Celebrate();
        var last = count() == row.Strokes;
        yield return Wait.Seconds(row.Settle);
        if (!last)
        {
            tool.Arm();
            yield break;
        }
        if (row.ParkDelay > 0f)
        {
            yield return Wait.Seconds(row.ParkDelay);
        }
        ToolMoves.SlideLocal(tool.Object, row.Park, row.ParkSeconds);
        yield return Wait.Seconds(0.8f);
        scene.StartRoutine(row.Next());
        if (row.ArmsAfterLast)
        {
            tool.Arm();
        }
    }
}
