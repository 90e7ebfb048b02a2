using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// The seven template chains, which no code of the scene starts: leaves and green spots, black spots with
// teeth and x-ray, the hole remover, paste to towel, the germ gun, pipe to blood pressure, and the decoration
// grid. The template chains run on the dental scenes' shared rows and places (chains 3 to 6, their fields
// and steps, are in the shared base); the others at this scene's positions, counts and successors. Fields a
// chain's scene data leaves out stay unset.
public sealed partial class level3 : IDentalChainScene
{
    // ---- chain 1, leaves and green spots ----
    public SceneObject? plucker;
    public SceneObject? pluckerOpen;
    public SceneObject? tray;
    public SceneObject[] leaves = [];
    public SceneObject? dirtRemover;
    public SceneObject[] dustGreen = [];
    public AudioSource? pickSound;
    public AudioSource? dirtRemoverSound;

    // ---- chain 2, black spots, teeth and x-ray ----
    public SceneObject? dotRemover;
    public SceneObject[] dustBlack = [];
    public AudioSource? dotRemoverSound;
    public SceneObject? plas;
    public SceneObject? plasOpen;
    public SceneObject[] teethPick = [];

    /// <summary>The number in the name of the tooth picked last (set by code).</summary>
    public int teethPicked;

    /// <summary>The tooth picked last, whose socket takes the chosen picture (set by code).</summary>
    public SceneObject? newTeeth;

    public SceneObject? zoomInteeth;
    public SpriteAsset[] teethSprites1 = [];
    public SpriteAsset[] teethSprites2 = [];
    public SceneObject? tickBtn1;
    public SceneObject? xRay;
    public SceneObject? xRayImage;
    public SceneObject? tickBtn2;
    public AudioSource? xRaySound;

    /// <summary>The teeth chain 2 picks before it goes on.</summary>
    private const int TeethCount = 2;

    private static readonly Vector3 PickedRest = new(0f, 0f, -100f);
    private static readonly Vector3 ToothLift = new(0f, 0.2f, 0f);
    private static readonly Vector3 PliersRestScale = new(0.6f, 0.6f, 0f);
    private static readonly Vector3 ToSpotsGoneScale = new(0.8f, 0.8f, 0f);

    internal StageTool? pluckerTool;
    internal StageTool? dirtTool;
    internal StageTool? dotTool;
    internal StageTool? plasTool;
    internal StageTool? lensTool;
    internal TargetSet leafSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    internal TargetSet toothSet = null!;
    internal Target? xRayTarget;
    private TargetSet greenSpots = null!;
    private TargetSet blackSpots = null!;
    private ToothChoice? choice;
    private PickStage leafPicks = null!;
    private PickStage toothPicks = null!;
    private SpotStage greenDustStage = null!;
    private SpotStage blackDustStage = null!;

    HandHint IDentalChainScene.Hint => kit.Hint;

    TemplateChainStages IDentalChainScene.Chains => chains;

    CareChainStages IDentalChainScene.Care => care;

    private void ResolveChains()
    {
        pluckerTool = StageTool.Of(plucker);
        dirtTool = StageTool.Of(dirtRemover);
        dotTool = StageTool.Of(dotRemover);
        plasTool = StageTool.Of(plas);
        lensTool = StageTool.Of(xRay);
        leafSet = new TargetSet(leaves);
        leafBeats = LeafPicks.Beats(leafSet);
        toothSet = new TargetSet(teethPick);
        greenSpots = new TargetSet(dustGreen);
        blackSpots = new TargetSet(dustBlack);
        trayTarget = new Target(tray ?? Object);
        xRayTarget = xRayImage is null ? null : new Target(xRayImage);
        choice = zoomInteeth is null ? null : new ToothChoice(zoomInteeth, [teethSprites1, teethSprites2]) { OthersKeepPictures = true };
        chains = new TemplateChainStages(
            kit,
            new(holeRemover, holes, pasteTube, brush, yellow, openMouth, shower, water, waterScreen, towel, gun, germs),
            new(dirtRemoverSound, rubSoundTeeth, teethBubbles, showerSound, rubSound, CRemoverSound, germParticle, tableAnimation),
            new(levelUpCal, magnifierMCome, sprayBlink2));
        ResolveChainRows();
        // Chain 6: suction pipe, oxygen mask, stethoscope and blood pressure, into the level-up panel, as in
        // the cavity scene, at its places.
        ResolveCare(tableAnimation, dragSound);
        // Chain 7: the decoration grid, into the level-up panel.
        ResolveGrid(clickSound, kit.Celebration);
    }

    private void ResolveChainRows()
    {
        var toSpotsGone = new ToolReturn(BracesChainPlaces.SpotToolGone, 0.4f) { Scale = ToSpotsGoneScale };
        if (pluckerTool is not null)
        {
            leafPicks = LeafPicks.Row(pluckerTool, leafSet, pluckerOpen, BracesChainPlaces.PluckerSlot, pickSound, dragSound, LeafDropped);
        }
        if (dirtTool is not null)
        {
            greenDustStage = SpotStage.Remover(dirtTool, dirtRemoverSound, greenSpots, toSpotsGone with { Euler = Vector3.Zero }, dustRemoverCome);
        }
        if (dotTool is not null)
        {
            blackDustStage = SpotStage.Remover(dotTool, dotRemoverSound, blackSpots, toSpotsGone, plasCome);
        }
        if (plasTool is not null)
        {
            toothPicks = new PickStage(
                new ToolStage(plasTool) { Celebration = CelebrationOrder.None, PaysCoin = false, AtEnd = () => choice?.Offer(teethPicked) },
                toothSet, plasOpen?.Get<SpriteRenderer>(), BracesChainPlaces.PliersSlot, ToothLift, -10f, 0.1f, PickedRest, PliersRestScale, 1)
            { PickSound = pickSound, DropSound = dragSound, Pull = PullTooth, ReturnSeconds = 0.4f };
        }
    }

    // ---------------- chain 1, leaves and green spots ----------------

    /// <summary>Head of chain 1, and the rerun after the first and second leaf: tray and plucker come, then they are armed.</summary>
    public IEnumerator pluckerCome() => ChainMoves.TrayCome(tray!, BracesChainPlaces.LeafTray, plucker!, BracesChainPlaces.PluckerSlot, pluckerTool!, leafSet);

    /// <summary>Starts <see cref="pickLevae"/>: "plucker" meets a leaf tagged "Done" on its pick turn.</summary>
    public void pluckerMove(SceneObject collision) => StartRoutine(pickLevae(collision));

    /// <summary>Starts <see cref="leaveDrop"/>: "plucker" meets "tray" on its drop turn.</summary>
    public void pluckerMove2(SceneObject collision) => StartRoutine(leaveDrop(collision));

    public IEnumerator pickLevae(SceneObject collision) => PickAndDrop.Pick(kit, leafPicks, this, collision);

    public IEnumerator leaveDrop(SceneObject collision) => PickAndDrop.Drop(kit, leafPicks, this, collision);

    /// <summary>After each leaf the plucker comes again; after the third the green remover's arrival.</summary>
    private void LeafDropped() => ChainMoves.Dropped(kit, ref isTrayTurn, ref toolCount, LeafPicks.Count, dirtRemoverCome, pluckerCome);

    /// <summary>Plucker and tray go below the screen, the dropped leaves go for good, and the green remover comes armed.</summary>
    public IEnumerator dirtRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(plucker!, BracesChainPlaces.PluckerGone, 0.4f);
        ToolMoves.MoveLocal(tray!, BracesChainPlaces.LeafTrayGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        while (tray!.ChildCount > 0)
        {
            Engine.Destroy(tray.GetChild(tray.ChildCount - 1));
        }
        ToolMoves.MoveLocal(dirtRemover!, BracesChainPlaces.DirtRemover, 0.4f);
        dirtTool!.Arm();
        greenSpots.SetColliders(true);
    }

    /// <summary>Green spot step of "dirtCollider" on a spot tagged "circle3"; the fourth brings the hard dust.</summary>
    public void greenDustRub(SceneObject collision) => SpotStep.Step(kit, greenDustStage, collision, ref fillValue, ref toolCount);

    // ---------------- chain 2, black spots, teeth and x-ray ----------------

    /// <summary>Head of chain 2: the black-spot remover comes, armed at once with its spots.</summary>
    public IEnumerator dotRemoverCome() => ChainMoves.Come(dotRemover!, BracesChainPlaces.DotRemover, dotTool!, blackSpots);

    /// <summary>Black spot step of "dotCollider" on a spot tagged "band"; the fourth brings the pliers.</summary>
    public void blackDustRub(SceneObject collision) => SpotStep.Step(kit, blackDustStage, collision, ref fillValue, ref toolCount);

    /// <summary>Tray and pliers come; 0.5 s later the pliers and the teeth are armed (again after each tick but the last).</summary>
    public IEnumerator plasCome() => ChainMoves.TrayCome(tray!, BracesChainPlaces.ToothTray, plas!, BracesChainPlaces.PliersSlot, plasTool!, toothSet);

    /// <summary>Starts <see cref="pickTeeth"/>: "plasCollider" meets a tooth tagged "Respawn" on its pick turn.</summary>
    public void plaserMove(SceneObject collision) => StartRoutine(pickTeeth(collision));

    /// <summary>Starts <see cref="teethDrop"/>: "plasCollider" meets "tray" on its drop turn.</summary>
    public void plasMove2(SceneObject collision) => StartRoutine(teethDrop(collision));

    /// <summary>Starts <see cref="replaceNewTeeth"/>: the press of a choice tagged "dummy1".</summary>
    public void replaceNewTeethFun(SceneObject teethColored) => StartRoutine(replaceNewTeeth(teethColored));

    public IEnumerator pickTeeth(SceneObject collision) => PickAndDrop.Pick(kit, toothPicks, this, collision);

    /// <summary>The drop: the tooth lands on the tray, the pliers go back in 0.4 s, and the choice panel comes with tooth 0's or 1's pictures.</summary>
    public IEnumerator teethDrop(SceneObject collision) => PickAndDrop.Drop(kit, toothPicks, this, collision);

    /// <summary>A press on a choice: it is marked and fills the socket; 0.2 s later the burst and the tick button. No coin.</summary>
    public IEnumerator replaceNewTeeth(SceneObject teethColored) => ToothChoice.Replace(kit, choice, clickSound, teethColored, newTeeth, tickBtn1);

    /// <summary>
    /// The tick after a choice: the panel goes; after the first tooth the whole tooth arrival runs again, after
    /// the second the tray and pliers leave and the x-ray lens comes. The button hides itself, so each showing
    /// takes one press.
    /// </summary>
    public void tick1Press() => ToothChoice.Tick(tickBtn1, zoomInteeth, this, TeethCount, () => StartRoutine(plasCome()), LastTooth);

    private void LastTooth()
    {
        ToolMoves.MoveLocal(tray!, BracesChainPlaces.ToothTrayGone, 0.4f);
        ToolMoves.MoveLocal(plas!, BracesChainPlaces.PliersGone, 0.4f);
        StartRoutine(xRayCome());
    }

    /// <summary>The lens comes, the x-ray picture shows, and the lens is armed.</summary>
    public IEnumerator xRayCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(xRay!, BracesChainPlaces.XRay, 0.4f);
        xRayImage?.SetActivation(true);
        lensTool!.Arm();
    }

    /// <summary>Every physics step of the lens on "xRayImage": the tick button shows; no progress.</summary>
    public void xRaymove() => LensStep.Touch(tickBtn2, xRaySound);

    /// <summary>The x-ray tick: the lens is locked and goes below the screen, and the gel of the braces-only chain comes.</summary>
    public void tickPress2()
    {
        if (!TickButton.Take(tickBtn2) || lensTool is null || xRayTarget is null)
        {
            return;
        }
        LensStep.Close(lensTool, xRayTarget, xRaySound);
        ToolMoves.MoveLocal(xRay!, BracesChainPlaces.XRayGone, 0.4f);
        StartRoutine(gelCome());
    }

    /// <summary>The pull of the picked tooth: its number picks the panel's pictures and it becomes the socket; then it goes away.</summary>
    private IEnumerator PullTooth(Target pulled) => ToothChoice.Pull(this, plas!, pulled, ref teethPicked, out newTeeth);
}
