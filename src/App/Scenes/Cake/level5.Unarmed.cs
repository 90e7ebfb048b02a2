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
            yield break;
        }
        if (glueCount < 0 || glueCount >= shapes.Length)
        {
            Engine.Log.Error($"{Object.Path}: glue drop {glueCount + 1} has no shape to go on; none made");
            yield break;
        }
        Pictures.SetCollider(shapes[glueCount].Get<BoxTrigger>(), false);
        tool.Disarm();
        PlayTableClip("glueMove4" + (glueCount + 1).ToString(CultureInfo.InvariantCulture));
        dropSound?.Play();
        tool.PlayEffect();
        yield return Wait.Seconds(2.5f);
        tool.PlayEffect();
        yield return Wait.Seconds(0.5f);
        dropSound?.Stop();
        kit.Celebration.BurstThenSound();
        glueCount++;
        yield return Wait.Seconds(0.8f);
        if (glueCount == GlueDrops)
        {
            ToolMoves.SlideLocal(tool.Object, GluePark, 0.5f);
            yield return Wait.Seconds(0.8f);
            StartRoutine(glitterBlink1());
        }
        tool.Arm();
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
            yield break;
        }
        var k = knifeCount;
        if (k < 0 || k + 2 >= dollCake.ChildCount)
        {
            Engine.Log.Error($"{Object.Path}: cut {k + 1} has no target on \"{dollCake.Path}\"; none made");
            yield break;
        }
        Pictures.SetCollider(dollCake.GetChild(k).Get<BoxTrigger>(), false);
        tool.Disarm();
        PlayTableClip("knifeMove" + (k + 1).ToString(CultureInfo.InvariantCulture));
        knifeSound?.Play();
        yield return Wait.Seconds(0.5f);
        dollCake.GetChild(k + 2).SetActivation(false);
        yield return Wait.Seconds(1.5f);
        knifeSound?.Stop();
        kit.Celebration.BurstThenSound();
        knifeCount++;
        yield return Wait.Seconds(1f);
        if (knifeCount != Cuts)
        {
            tool.Arm();
            yield break;
        }
        yield return Wait.Seconds(0.8f);
        ToolMoves.SlideLocal(tool.Object, KnifePark, 1f);
        yield return Wait.Seconds(0.8f);
        StartRoutine(bowlcreamcome());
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
