using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Chains that no code of the scene starts: leaves (into the green spots), the hole remover (into the level-up
// panel) and paste to germ gun (into the spray). They run only where scene data binds their head; the fields
// of a chain the scene data leaves out stay unset.
public sealed partial class level2 : IDentalChainScene
{
    // ---- chain 1, leaves ----
    public SceneObject? plucker;
    public SceneObject? pluckerOpen;
    public SceneObject[] leaves = [];

    // ---- chain 3, paste to germ gun (chain 2, the hole remover, and the shared steps are in the base) ----
    public SceneObject? tableItems;
    public SceneObject? magnifierM;
    public SceneObject[] germsM = [];

    /// <summary>Where the magnifier settles over the mouth (local).</summary>
    public Vector3 magMovePos;

    public ParticleEmitter? germParticle;

    private static readonly Vector3 MagnifierOverMouth = new(1.4f, 1.4f, 0f);

    internal StageTool? pluckerTool;
    internal StageTool? magnifierTool;
    internal TargetSet leafSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    private TargetSet germs = null!;
    private ClipAnimator? tableAnimation;
    private PickStage leafPicks = null!;

    HandHint IDentalChainScene.Hint => kit.Hint;

    TemplateChainStages IDentalChainScene.Chains => chains;

    CareChainStages IDentalChainScene.Care => care;

    private void ResolveChains()
    {
        pluckerTool = StageTool.Of(plucker);
        leafSet = new TargetSet(leaves);
        leafBeats = LeafPicks.Beats(leafSet);
        magnifierTool = StageTool.Of(magnifierM);
        germs = new TargetSet(germsM);
        tableAnimation = tableItems?.Get<ClipAnimator>();
        chains = new TemplateChainStages(
            kit,
            new(holeRemover, holes, pasteTube, brush, yellow, openMouth, shower, water, waterScreen, towel, gun, germs),
            new(dirtRemoverSound, rubSoundTeeth, teethBubbles, showerSound, rubSound, CRemoverSound, germParticle, tableAnimation),
            new(levelUpCal, magnifierMCome, sprayBlink2));
        if (pluckerTool is not null)
        {
            leafPicks = LeafPicks.Row(pluckerTool, leafSet, pluckerOpen, CavityChainPlaces.PluckerSlot, pickSound, dragSound, LeafDropped);
        }
        // Chain 4: suction pipe, oxygen mask, stethoscope and blood pressure, into the level-up panel.
        ResolveCare(tableAnimation, dragSound);
        // Chain 5: the decoration grid, into the level-up panel.
        ResolveGrid(clickSound, kit.Celebration);
    }

    // ---------------- chain 1, leaves ----------------

    /// <summary>Head of chain 1, and the rerun after the first and second leaf: tray and plucker come, the plucker and the leaves are armed.</summary>
    public IEnumerator pluckerCome() => ChainMoves.TrayCome(tray, CavityChainPlaces.LeafTray, plucker!, CavityChainPlaces.PluckerSlot, pluckerTool!, leafSet);

    /// <summary>Starts <see cref="pickLevae"/>: the dispatcher's contact of "plucker" with a leaf tagged "Done".</summary>
    public void pluckerMove(SceneObject collision) => StartRoutine(pickLevae(collision));

    /// <summary>Starts <see cref="leaveDrop"/>: the dispatcher's contact of "plucker" with "tray".</summary>
    public void pluckerMove2(SceneObject collision) => StartRoutine(leaveDrop(collision));

    /// <summary>The leaf pick: the leaf goes, the plucker shows its held leaf (the picture the scene gives it), lifts and offers the tray.</summary>
    public IEnumerator pickLevae(SceneObject collision) => PickAndDrop.Pick(kit, leafPicks, this, collision);

    /// <summary>The leaf drop: the leaf lands on the tray; the third hands over to the green spots, the others rerun the arrival.</summary>
    public IEnumerator leaveDrop(SceneObject collision) => PickAndDrop.Drop(kit, leafPicks, this, collision);

    /// <summary>A leaf's drop ends its row: the next pick is the plucker's, after the third leaf the green spots come.</summary>
    private void LeafDropped() => ChainMoves.Dropped(kit, ref isTrayTurn, ref toolCount, LeafPicks.Count, dirtRemoverCome, pluckerCome);

    // ---------------- chain 3, paste to germ gun: this scene's magnifier ----------------

    /// <summary>The magnifier comes at once and is armed 0.5 s later.</summary>
    public IEnumerator magnifierMCome() => ChainMoves.ComeThenArm(magnifierM!, CavityChainPlaces.Magnifier, magnifierTool!);

    /// <summary>Starts <see cref="magnifierMove"/>: the dispatcher's first contact of "magnifierM" with "water".</summary>
    public void magnifierMoveFun() => StartRoutine(magnifierMove());

    /// <summary>The magnifier settles over the mouth, the germs show with a burst (no coin), and the gun comes.</summary>
    public IEnumerator magnifierMove() =>
        MagnifierReveal.Settle(kit, magnifierTool!, chains.Water, germs, dragSound, MagnifierOverMouth, magMovePos, gunCome);

}
