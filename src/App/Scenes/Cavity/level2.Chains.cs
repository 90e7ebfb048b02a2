using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Chains that no code of the scene starts: leaves (into the green spots), the hole remover (into the level-up
// panel) and paste to germ gun (into the spray). They run only where scene data binds their head; the fields
// of a chain the scene data leaves out stay unset.
public sealed partial class level2
{
    // ---- chain 1, leaves ----
    public SceneObject? plucker;
    public SceneObject? pluckerOpen;
    public SceneObject[] leaves = [];

    // ---- chain 2, hole remover ----
    public SceneObject? holeRemover;
    public SceneObject[] holes = [];

    // ---- chain 3, paste to germ gun ----
    public SceneObject? pasteTube;
    public SceneObject? brush;
    public SceneObject? yellow;
    public SceneObject? tableItems;
    public SceneObject? openMouth;
    public SceneObject? shower;
    public SceneObject? water;
    public SceneObject? waterScreen;
    public SceneObject? towel;
    public SceneObject? magnifierM;
    public SceneObject[] germsM = [];

    /// <summary>Where the magnifier settles over the mouth (local).</summary>
    public Vector3 magMovePos;

    public SceneObject? gun;
    public AudioSource? rubSoundTeeth;
    public ParticleEmitter? teethBubbles;
    public AudioSource? showerSound;
    public AudioSource? CRemoverSound;
    public ParticleEmitter? germParticle;

    /// <summary>The leaves chain 1 drops before it hands over to the green spots.</summary>
    private const int LeafCount = 3;

    private static readonly Vector3 LeafLift = new(0f, 1f, 0f);
    private static readonly Vector3 LeafPickedScale = new(0.6f, 0.6f, 0f);
    private static readonly Vector3 LeafRest = new(0f, 0f, -100f);
    private static readonly Vector3 MagnifierOverMouth = new(1.4f, 1.4f, 0f);

    internal StageTool? pluckerTool;
    internal StageTool? holeRemoverTool;
    internal StageTool? tubeTool;
    internal StageTool? brushTool;
    internal StageTool? showerTool;
    internal StageTool? towelTool;
    internal StageTool? magnifierTool;
    internal StageTool? gunTool;
    internal TargetSet leafSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    internal Target? waterTarget;
    internal Target? yellowTarget;
    internal Target? screenTarget;
    private TargetSet holeRemoverSpots = null!;
    private TargetSet germs = null!;
    private ClipAnimator? tableAnimation;
    private PickStage leafPicks = null!;
    private SpotStage holeRemoval = null!;
    private RubStage brushRub = null!;
    private RubStage showerRinse = null!;
    private RubStage towelDry = null!;
    private RubStage gunSpray = null!;

    private void ResolveChains()
    {
        pluckerTool = StageTool.Of(plucker);
        leafSet = new TargetSet(leaves);
        leafBeats = new HeartBeatAnimationEffect?[leafSet.Count];
        for (var i = 0; i < leafSet.Count; i++)
        {
            leafBeats[i] = leafSet[i].Object.Get<HeartBeatAnimationEffect>();
        }
        holeRemoverTool = StageTool.Of(holeRemover);
        holeRemoverSpots = new TargetSet(holes);
        tubeTool = StageTool.Of(pasteTube);
        brushTool = StageTool.Of(brush);
        showerTool = StageTool.Of(shower);
        towelTool = StageTool.Of(towel);
        magnifierTool = StageTool.Of(magnifierM);
        gunTool = StageTool.Of(gun);
        waterTarget = water is null ? null : new Target(water);
        yellowTarget = yellow is null ? null : new Target(yellow);
        screenTarget = waterScreen is null ? null : new Target(waterScreen);
        germs = new TargetSet(germsM);
        tableAnimation = tableItems?.Get<ClipAnimator>();
        ResolveChainStages();
        ResolveCare();
        ResolveGrid();
    }

    /// <summary>The chains' rows; a chain whose tool the scene data leaves out gets none.</summary>
    private void ResolveChainStages()
    {
        if (pluckerTool is not null)
        {
            // Every drop ends the row: after the third leaf the green spots come, else the leaf arrival again.
            leafPicks = new PickStage(
                new ToolStage(pluckerTool) { Celebration = CelebrationOrder.None, PaysCoin = false, AtEnd = LeafDropped },
                leafSet, pluckerOpen?.Get<SpriteRenderer>(), CavityChainPlaces.PluckerSlot, LeafLift, -100f, 0.2f, LeafRest, LeafPickedScale, 1)
            { PickSound = pickSound, DropSound = dragSound, Pull = TakeLeaf, ReturnSeconds = 0.5f };
        }
        if (holeRemoverTool is not null)
        {
            holeRemoval = new SpotStage(
                new ToolStage(holeRemoverTool) { Sound = dirtRemoverSound, Effects = [holeRemoverTool.Effect], Back = CavityRests.HoleRemover, Next = levelUpCal },
                holeRemoverSpots);
        }
        if (brushTool is not null && yellowTarget is not null)
        {
            brushRub = new RubStage(
                new ToolStage(brushTool)
                {
                    Sound = rubSoundTeeth,
                    Effects = [teethBubbles],
                    Back = CavityRests.Brush,
                    AtEnd = () => brushTool.ShowHeldPictures(false),
                    Next = showerCome,
                },
                yellowTarget, RubStep.BrushFactor, TargetFade.Sprite)
            { Layer = yellow, LayerFade = LayerFade.In };
        }
        if (showerTool is not null && waterTarget is not null)
        {
            showerRinse = new RubStage(
                new ToolStage(showerTool)
                {
                    Sound = showerSound,
                    Effects = [showerTool.Effect, teethBubbles],
                    Back = CavityRests.Shower,
                    AtEnd = () => SetScreenAlpha(1f),
                    Next = towelCome,
                },
                waterTarget)
            { Layer = yellow, LayerFade = LayerFade.Out };
        }
        if (towelTool is not null && screenTarget is not null)
        {
            towelDry = new RubStage(
                new ToolStage(towelTool) { Sound = rubSound, Back = CavityRests.Towel, Next = magnifierMCome },
                screenTarget, RubStep.DefaultFactor, TargetFade.Image);
        }
        if (gunTool is not null && waterTarget is not null)
        {
            gunSpray = new RubStage(
                new ToolStage(gunTool)
                {
                    Sound = CRemoverSound,
                    Effects = [gunTool.Effect],
                    Back = CavityRests.Gun,
                    AtEnd = () => germs.SetActive(false),
                    Next = sprayBlink2,
                },
                waterTarget)
            { LeftRunning = [germParticle], OnSoundStart = ShakeGerms };
        }
    }

    // ---------------- chain 1, leaves ----------------

    /// <summary>Head of chain 1, and the rerun after the first and second leaf: tray and plucker come, the plucker and the leaves are armed.</summary>
    public IEnumerator pluckerCome() => ChainMoves.PairCome(tray, CavityChainPlaces.LeafTray, plucker!, CavityChainPlaces.Plucker, pluckerTool!, leafSet);

    /// <summary>Starts <see cref="pickLevae"/>: the dispatcher's contact of "plucker" with a leaf tagged "Done".</summary>
    public void pluckerMove(SceneObject collision) => StartRoutine(pickLevae(collision));

    /// <summary>Starts <see cref="leaveDrop"/>: the dispatcher's contact of "plucker" with "tray".</summary>
    public void pluckerMove2(SceneObject collision) => StartRoutine(leaveDrop(collision));

    /// <summary>The leaf pick: the leaf goes, the plucker shows its held leaf (the picture the scene gives it), lifts and offers the tray.</summary>
    public IEnumerator pickLevae(SceneObject collision) => PickAndDrop.Pick(kit, leafPicks, this, collision);

    /// <summary>The leaf drop: the leaf lands on the tray; the third hands over to the green spots, the others rerun the arrival.</summary>
    public IEnumerator leaveDrop(SceneObject collision) => PickAndDrop.Drop(kit, leafPicks, this, collision);

    /// <summary>The picked leaf goes away before the plucker shows its own held leaf.</summary>
    private static IEnumerator TakeLeaf(Target leaf)
    {
        leaf.Object.SetActivation(false);
        yield break;
    }

    /// <summary>A leaf's drop ends its row: the next pick is the plucker's, after the third leaf the green spots come.</summary>
    private void LeafDropped() => ChainMoves.Dropped(kit, ref isTrayTurn, ref toolCount, LeafCount, dirtRemoverCome, pluckerCome);

    // ---------------- chain 2, hole remover ----------------

    /// <summary>Head of chain 2: the hole remover comes and is armed at once with its holes.</summary>
    public IEnumerator holeRemoverCome() => ChainMoves.Come(holeRemover!, CavityChainPlaces.HoleRemover, holeRemoverTool!, holeRemoverSpots);

    /// <summary>Spot step of "holeCollider" on a hole tagged "circle4"; the fourth finished hole ends the chain with the level-up wait.</summary>
    public void holeRub(SceneObject collision) => SpotStep.Step(kit, holeRemoval, collision, ref fillValue, ref toolCount);

    // ---------------- chain 3, paste to germ gun ----------------

    /// <summary>Head of chain 3: brush and tube come; the tube is armed.</summary>
    public IEnumerator pasteCome() => ChainMoves.PairCome(brush!, CavityChainPlaces.Brush, pasteTube!, CavityChainPlaces.Tube, tubeTool!);

    /// <summary>Starts <see cref="pasteDrop"/>: the dispatcher's contact of "tube" with "brush".</summary>
    public void pasteDropFun() => StartRoutine(pasteDrop());

    /// <summary>The paste goes onto the brush (the table's clip), a burst, then the brush is armed. No coin.</summary>
    public IEnumerator pasteDrop() => PasteDrop.Drop(kit, tubeTool!, brushTool!, tableAnimation, brushBlink);

    /// <summary>The brush, already on the tray, is armed 0.5 s later.</summary>
    public IEnumerator brushBlink() => ChainMoves.ArmLater(brushTool!);

    /// <summary>Brushing, every physics step of "brush" on "yellow": factor 0.008; the plaque fades out while the foam fades in.</summary>
    public void brushRubTeeth(SceneObject collision) => RubStep.Step(kit, brushRub, collision, ref fillValue);

    /// <summary>The mouth opens, brush and tube go below the screen, the shower comes and is armed at once.</summary>
    public IEnumerator showerCome() => ChainMoves.SwapCome(
        openMouth, brush!, CavityChainPlaces.BrushGone, pasteTube!, CavityChainPlaces.TubeGone, shower!, CavityChainPlaces.Shower, showerTool!);

    /// <summary>
    /// The shower, every physics step on "water": factor 0.005; the foam fades out and the water screen fades
    /// in with the progress; at the end the screen is left fully opaque.
    /// </summary>
    public void showerRub(SceneObject collision) => ChainMoves.Rinse(kit, showerRinse, collision, ref fillValue, screenTarget, ref cl);

    /// <summary>The towel comes and is armed at once.</summary>
    public IEnumerator towelCome() => ChainMoves.Come(towel!, CavityChainPlaces.Towel, towelTool!);

    /// <summary>The towel, every physics step on "waterScreen": factor 0.005; the water screen fades out.</summary>
    public void towelRub(SceneObject collision) => RubStep.Step(kit, towelDry, collision, ref fillValue);

    /// <summary>The magnifier comes at once and is armed 0.5 s later.</summary>
    public IEnumerator magnifierMCome() => ChainMoves.ComeThenArm(magnifierM!, CavityChainPlaces.Magnifier, magnifierTool!);

    /// <summary>Starts <see cref="magnifierMove"/>: the dispatcher's first contact of "magnifierM" with "water".</summary>
    public void magnifierMoveFun() => StartRoutine(magnifierMove());

    /// <summary>The magnifier settles over the mouth, the germs show with a burst (no coin), and the gun comes.</summary>
    public IEnumerator magnifierMove() =>
        MagnifierReveal.Settle(kit, magnifierTool!, waterTarget, germs, dragSound, MagnifierOverMouth, magMovePos, gunCome);

    /// <summary>The gun comes at once and is armed 0.5 s later.</summary>
    public IEnumerator gunCome() => ChainMoves.ComeThenArm(gun!, CavityChainPlaces.Gun, gunTool!);

    /// <summary>
    /// The germ gun, every physics step on "water": factor 0.005; whenever its sound is not playing it starts
    /// again with the germs' shakes. The end hides the germs and hands over to the spray.
    /// </summary>
    public void gunMoveFun() => RubStep.Step(kit, gunSpray, null, ref fillValue);

    private void ShakeGerms() => TargetShake.Start(germs);

    /// <summary>The gun's release: every germ stops shaking.</summary>
    internal void StopGermShakes() => TargetShake.Stop(germs);

    /// <summary>The water screen's image alpha, red, green and blue kept.</summary>
    private void SetScreenAlpha(float alpha) => ChainMoves.SetAlpha(screenTarget, alpha, ref cl);
}
