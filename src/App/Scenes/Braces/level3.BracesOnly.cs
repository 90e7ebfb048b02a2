using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// The braces-only chain, which no code of the scene starts: ice, magnifier, five germs, gel, cream spreader,
// hard dust and pimples, into the spray of the run. It runs only where scene data binds iceCome; the fields
// the scene data leaves out stay unset.
public sealed partial class level3
{
    public SceneObject? ice;
    public SceneObject? swelling;
    public ParticleEmitter? iceParticle;
    public SceneObject? magnifierM;
    public SceneObject? dummyMag;
    public SceneObject? magnifier2;
    public SceneObject? bgMag;
    public AudioSource? dragSound;
    public SceneObject[] germsM = [];

    /// <summary>Germs tapped; never set back, the chain is one pass per scene load (set by code).</summary>
    public int germCount;

    public ParticleEmitter? germParticle;
    public AudioSource? killSound;
    public SceneObject? gel;
    public SceneObject? creamDrop;
    public SceneObject? creamFill;
    public SceneObject? creamSpreader;
    public AudioSource? creamSpreaderSound;
    public SceneObject? dustRemover;
    public SceneObject? dustHard;
    public SceneObject? pRemover;
    public SceneObject[] pimples = [];

    /// <summary>The germ tap that ends the germ stage.</summary>
    internal const int GermsToTap = 5;

    private static readonly Vector3 GermSwell = new(1.2f, 1.2f, 1f);
    private static readonly TweenOptions GermSpring = new() { Ease = Ease.Spring };

    internal StageTool? iceTool;
    internal StageTool? magnifierTool;
    internal StageTool? gelTool;
    internal StageTool? creamTool;
    internal StageTool? dustTool;
    internal StageTool? pimpleTool;
    internal Target? swellingTarget;
    internal Target? dummyMagTarget;
    internal Target? hardDust;
    private TargetSet germs = null!;
    private TargetSet pimpleSpots = null!;
    private RubStage iceRubbing = null!;
    private RubStage gelRubbing = null!;
    private RubStage creamSpreading = null!;
    private RubStage hardDustRubbing = null!;
    private SpotStage pimpleStage = null!;

    private void ResolveBracesOnly()
    {
        iceTool = StageTool.Of(ice);
        magnifierTool = StageTool.Of(magnifierM);
        gelTool = StageTool.Of(gel);
        creamTool = StageTool.Of(creamSpreader);
        dustTool = StageTool.Of(dustRemover);
        pimpleTool = StageTool.Of(pRemover);
        swellingTarget = swelling is null ? null : new Target(swelling);
        dummyMagTarget = dummyMag is null ? null : new Target(dummyMag);
        hardDust = dustHard is null ? null : new Target(dustHard);
        germs = new TargetSet(germsM);
        pimpleSpots = new TargetSet(pimples);
        if (iceTool is not null)
        {
            iceRubbing = new RubStage(
                new ToolStage(iceTool) { Sound = rubSound, Effects = [iceParticle], Back = new ToolReturn(BracesChainPlaces.IceGone, 0.4f), Next = magnifierMCome },
                swellingTarget, RubStep.DefaultFactor, TargetFade.Sprite);
        }
        if (gelTool is not null)
        {
            gelRubbing = new RubStage(
                Remover(gelTool, dropSound, creamSpreaderCome, () => toolCount = 0),
                dummyMagTarget, RubStep.BrushFactor)
            { Items = [new FadeItem(creamDrop, LayerFade.In)] };
        }
        if (creamTool is not null)
        {
            creamSpreading = new RubStage(
                Remover(creamTool, creamSpreaderSound, dustRemoverCome, null),
                dummyMagTarget, RubStep.BrushFactor)
            { Items = [new FadeItem(creamDrop, LayerFade.Out), new FadeItem(creamFill, LayerFade.In)] };
        }
        if (dustTool is not null && dustHard is not null)
        {
            var dust = new List<FadeItem> { new(dustHard, LayerFade.Out) };
            foreach (var piece in dustHard.Children)
            {
                dust.Add(new FadeItem(piece, LayerFade.Out));
            }
            hardDustRubbing = new RubStage(Remover(dustTool, creamSpreaderSound, pimpleRemoverCome, () => toolCount = 0), hardDust, RubStep.BrushFactor)
            { Items = [.. dust] };
        }
        if (pimpleTool is not null)
        {
            pimpleStage = new SpotStage(
                new ToolStage(pimpleTool)
                {
                    Sound = creamSpreaderSound,
                    Effects = [pimpleTool.Effect],
                    Back = new ToolReturn(BracesChainPlaces.SpotToolGone, 0.4f) { Euler = Vector3.Zero, Scale = new Vector3(0.8f, 0.8f, 0f) },
                    Next = sprayBlink2,
                },
                pimpleSpots);
        }
    }

    /// <summary>A rub tool of the chain that plays its first child's effect and goes below the tray at its end.</summary>
    private static ToolStage Remover(StageTool tool, AudioSource? sound, Func<IEnumerator> next, Action? atEnd) => new(tool)
    {
        Sound = sound,
        Effects = [tool.Effect],
        Back = new ToolReturn(BracesChainPlaces.RemoverGone, 0.4f),
        AtEnd = atEnd,
        Next = next,
    };

    /// <summary>Head of the chain: the ice slides in and is armed 0.5 s later.</summary>
    public IEnumerator iceCome() => ChainMoves.SettleCome(ice!, BracesChainPlaces.Ice, iceTool!);

    /// <summary>The ice, every physics step on "swelling": factor 0.005; the touched swelling fades out.</summary>
    public void iceRub(SceneObject collision) => RubStep.Step(kit, iceRubbing, collision, ref fillValue);

    /// <summary>The magnifier slides in and is armed 0.5 s later (also the towel's successor in the template chain).</summary>
    public IEnumerator magnifierMCome() => ChainMoves.SettleCome(magnifierM!, BracesChainPlaces.Magnifier, magnifierTool!);

    /// <summary>Starts <see cref="magnifierMove"/>: the first contact of "magnifierM" with "dummyMag".</summary>
    public void magnifierMoveFun() => StartRoutine(magnifierMove());

    /// <summary>The magnified view comes up in place of the magnifier; 0.5 s later the germs show, armed, with a burst. No coin.</summary>
    public IEnumerator magnifierMove()
    {
        dummyMagTarget?.SetCollider(false);
        magnifierTool!.SetCollider(false);
        magnifierTool.SetLocked(true);
        magnifier2?.SetActivation(true);
        magnifierM!.SetActivation(false);
        bgMag?.SetActivation(true);
        dragSound?.Play();
        yield return Wait.Seconds(0.5f);
        germs.SetActive(true);
        germs.SetColliders(true);
        kit.Celebration.BurstThenSound();
    }

    /// <summary>
    /// A press on a germ: it swells and fades away, its collider off so it counts once; the fifth germ tapped
    /// brings the gel. No coin.
    /// </summary>
    public void killGerms(SceneObject cuurentgGrm)
    {
        Engine.Tweens.ScaleTo(cuurentgGrm, GermSwell, 0.1f, GermSpring);
        Pictures.SetCollider(cuurentgGrm.Get<BoxTrigger>(), false);
        Engine.Tweens.FadeTo(cuurentgGrm, 0f, 0.7f);
        germParticle?.Play();
        killSound?.Play();
        if (germParticle is not null)
        {
            germParticle.Object.LocalPosition = cuurentgGrm.LocalPosition;
        }
        germCount++;
        if (germCount == GermsToTap)
        {
            kit.Celebration.SoundThenBurst();
            StartRoutine(gelCome());
        }
    }

    /// <summary>The gel slides in, armed at once.</summary>
    public IEnumerator gelCome() => ChainMoves.Come(gel!, BracesChainPlaces.Gel, gelTool!);

    /// <summary>The gel, every physics step on "dummyMag": factor 0.008; the drop of cream fades in.</summary>
    public void gelRub(SceneObject collision) => RubStep.Step(kit, gelRubbing, collision, ref fillValue);

    /// <summary>The cream spreader slides in, armed at once.</summary>
    public IEnumerator creamSpreaderCome() => ChainMoves.Come(creamSpreader!, BracesChainPlaces.CreamSpreader, creamTool!);

    /// <summary>The cream spreader, every physics step of "creamCollider" on "dummyMag": the drop fades out as the layer fades in.</summary>
    public void spreadCream(SceneObject collision) => RubStep.Step(kit, creamSpreading, collision, ref fillValue);

    /// <summary>The magnified view goes and the magnifier leaves below; the dust remover slides in, armed.</summary>
    public IEnumerator dustRemoverCome()
    {
        yield return Wait.Seconds(1f);
        bgMag?.SetActivation(false);
        magnifier2?.SetActivation(false);
        magnifierM?.SetActivation(true);
        if (magnifierM is not null)
        {
            ToolMoves.MoveLocal(magnifierM, BracesChainPlaces.MagnifierGone, 0.7f);
        }
        yield return Wait.Seconds(0.7f);
        ToolMoves.MoveLocal(dustRemover!, BracesChainPlaces.DustRemover, 0.4f);
        dustTool!.Arm();
    }

    /// <summary>The dust remover, every physics step of "dustCollider" on "dustHard": the dust and its pieces fade out.</summary>
    public void hardDustRub(SceneObject collision) => RubStep.Step(kit, hardDustRubbing, collision, ref fillValue);

    /// <summary>The pimple remover slides in, armed at once, with every pimple switched on.</summary>
    public IEnumerator pimpleRemoverCome() => ChainMoves.Come(pRemover!, BracesChainPlaces.PimpleRemover, pimpleTool!, pimpleSpots);

    /// <summary>The pimple spot step, every physics step of "pimpleCollider" on a pimple tagged "circle4"; the fourth brings the spray.</summary>
    public void pimpleRub(SceneObject collision) => SpotStep.Step(kit, pimpleStage, collision, ref fillValue, ref toolCount);
}
