using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 11 to 13: leaves and tooth by pick-and-drop, then the new tooth.
public sealed partial class level1
{
    [Needed]
    public SceneObject plucker = null!;
    public SceneObject? pluckerOpen;
    public SceneObject[] leaves = [];
    [Needed]
    public SceneObject tray = null!;
    [Needed]
    public SceneObject tray2 = null!;
    [Needed]
    public SceneObject plas = null!;
    public SceneObject? plasOpen;
    public SceneObject[] teethPick = [];

    /// <summary>The pulled tooth, from its pick on the socket of the new tooth (set by code).</summary>
    public SceneObject? newTeeth;

    [Needed]
    public SceneObject teethN = null!;
    public AudioSource? pickSound;

    /// <summary>The leaves dropped before the tooth arrival starts.</summary>
    private const int LeafCount = 3;

    /// <summary>The tool's pose after each drop: turned away and small on its slot.</summary>
    private static readonly Vector3 DroppedTurn = new(0f, 0f, -100f);

    private static readonly Vector3 LeafLift = new(0f, 1f, 0f);

    /// <summary>How far apart the three leaves lie in the dish (world x), so that each shows.</summary>
    private const float LeafSpread = 0.55f;
    private static readonly Vector3 ToothLift = new(0f, 0.2f, 0f);
    private static readonly Vector3 PickedToolScale = new(0.6f, 0.6f, 0f);

    internal StageTool pluckerTool = null!;
    internal StageTool plasTool = null!;
    internal StageTool teethNTool = null!;
    internal TargetSet leafSet = null!;
    internal TargetSet toothSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    internal Target? newTeethTarget;
    private SpriteRenderer? pluckerOpenSprite;
    private SpriteRenderer? plasOpenSprite;
    private PickStage leafPicks = null!;
    private PickStage toothPick = null!;

    /// <summary>The tray in use: <see cref="tray"/>, the second tray from the tooth arrival on.</summary>
    private protected override Target PickTray => Target.Pick(trayTarget, tray);

    private void ResolvePicks()
    {
        pluckerTool = StageTool.Of(plucker)!;
        plasTool = StageTool.Of(plas)!;
        teethNTool = StageTool.Of(teethN)!;
        leafSet = new TargetSet(leaves);
        toothSet = new TargetSet(teethPick);
        // While held, the plucker's mark is on a leaf and the pliers' on the tooth nearest to them.
        pluckerTool.Hint = NextHint.OnTargets(leafSet);
        plasTool.Hint = NextHint.OnTargets(toothSet);
        leafBeats = new HeartBeatAnimationEffect?[leafSet.Count];
        for (var i = 0; i < leafSet.Count; i++)
        {
            leafBeats[i] = leafSet[i].Object.Get<HeartBeatAnimationEffect>();
        }
        trayTarget = new Target(tray);
        pluckerOpenSprite = pluckerOpen?.Get<SpriteRenderer>();
        plasOpenSprite = plasOpen?.Get<SpriteRenderer>();
        if (newTeeth is not null)
        {
            newTeethTarget = new Target(newTeeth);
        }
        // Both tools carry what they hold down onto its place in the tray and let it go just above it: taken to a
        // point above the tray, they hung in the air over the lip while the leaf or tooth flew on to the tray alone.
        // The leaves' stage hands the pick turn and a count from 0 to the tooth's; the tooth leaves the turn as it is.
        leafPicks = new PickStage(
            new ToolStage(pluckerTool) { Celebration = CelebrationOrder.None, PaysCoin = false, Next = plasCome },
            leafSet, pluckerOpenSprite, CheckupTray.Plucker, LeafLift, -100f, 0.2f, DroppedTurn, PickedToolScale, LeafCount)
        { PickSound = pickSound, DropSound = dragSound, TakesItem = true, HandsOnTurn = true, LandSpread = LeafSpread, DropsAtTip = true, DropLift = ToothLift };
        toothPick = new PickStage(
            new ToolStage(plasTool) { PaysCoin = false, Next = teethNBlink, NextAfter = 0.5f },
            toothSet, plasOpenSprite, CheckupTray.Plas, ToothLift, -10f, 0.1f, DroppedTurn, PickedToolScale, 1)
        { PickSound = pickSound, DropSound = dragSound, Pull = PullTooth, DropsAtTip = true };
    }

    /// <summary>Stage 11 arrival: the crack tools park, tray and plucker come, the plucker and the leaves are armed.</summary>
    public IEnumerator pluckerCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.Change(0.8f, [(crackRemover, CheckupTray.CrackRemover), (swellRemover, CheckupTray.SwellRemover)], [(tray, CheckupTray.Tray), (plucker, CheckupTray.Plucker)]);
        yield return Wait.Seconds(0.5f);
        pluckerTool.Arm();
        leafSet.SetColliders(true);
    }

    public void pluckerMove(SceneObject leaf) => StartRoutine(pickLevae(leaf));

    public void pluckerMove2(SceneObject touchedTray) => StartRoutine(leaveDrop(touchedTray));

    public void plaserMove(SceneObject tooth) => StartRoutine(pickTeeth(tooth));

    public void plasMove2(SceneObject touchedTray) => StartRoutine(teethDrop(touchedTray));

    public void TeethnApplyFun() => StartRoutine(TeethnApply());

    /// <summary>Stage 11 pick, at the contact of the plucker's tips ("pluckerCollider") with a leaf tagged "Done": the leaf goes into the plucker, which lifts and offers the tray.</summary>
    public IEnumerator pickLevae(SceneObject leaf) => PickAndDrop.Pick(kit, leafPicks, this, leaf);

    /// <summary>Stage 11 drop, at the contact of the plucker's tips with "tray": the leaf lands on the tray; the third ends the stage.</summary>
    public IEnumerator leaveDrop(SceneObject touchedTray) => PickAndDrop.Drop(kit, leafPicks, this, touchedTray);

    /// <summary>Stage 12 arrival: tray and plucker park, the second tray and the pliers come, the pliers and the teeth are armed.</summary>
    public IEnumerator plasCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.ToPark(tray, CheckupTray.Tray, 0.8f);
        ToolMoves.ToPark(plucker, CheckupTray.Plucker, 0.8f);
        yield return Wait.Seconds(0.8f);
        tray = tray2;
        trayTarget = new Target(tray);
        ToolMoves.ToSlot(tray, CheckupTray.Tray, 0.4f);
        ToolMoves.ToSlot(plas, CheckupTray.Plas, 0.4f);
        yield return Wait.Seconds(0.5f);
        plasTool.Arm();
        toothSet.SetColliders(true);
    }

    /// <summary>Stage 12 pick, at the pliers' contact with a tooth tagged "Respawn": the tooth is pulled, shaken and taken.</summary>
    public IEnumerator pickTeeth(SceneObject tooth) => PickAndDrop.Pick(kit, toothPick, this, tooth);

    /// <summary>Stage 12 drop, at the pliers' contact with "tray": the tooth lands on the second tray, with a burst and no coin.</summary>
    public IEnumerator teethDrop(SceneObject touchedTray) => PickAndDrop.Drop(kit, toothPick, this, touchedTray);

    /// <summary>
    /// The pull of the picked tooth: it becomes the socket of the new tooth (retagged "Lock", its beat off),
    /// the pliers grip it and both shake for 1.8 s; then it is back in its place with its picture hidden, and
    /// the empty socket drawn under it (its child, in the scene data) shows where the new tooth goes. The
    /// scene offers one loose tooth, so no other tooth changes its look without the child's doing.
    /// </summary>
    private IEnumerator PullTooth(Target pulled)
    {
        newTeeth = pulled.Object;
        newTeethTarget = pulled;
        return ToothPull.Pull(plas, pulled, static tooth => Pictures.Show(tooth.Sprite, false));
    }

    /// <summary>Stage 13 arrival: the second tray and the pliers park, the new tooth shows and is armed.</summary>
    public IEnumerator teethNBlink()
    {
        yield return Wait.Seconds(0.7f);
        ToolMoves.ToPark(tray, CheckupTray.Tray, 0.4f);
        ToolMoves.ToPark(plas, CheckupTray.Plas, 0.4f);
        yield return Wait.Seconds(0.5f);
        teethN.SetActivation(true);
        // The new tooth is marked like every tool, and then the socket the pull left, known only now.
        teethNTool.Hint = newTeeth is { } socket ? new NextHint(socket) : NextHint.ToolOnly;
        teethNTool.Arm();
    }

    /// <summary>Stage 13, one-shot at the new tooth's contact with the socket (tagged "Lock"): the socket takes its picture.</summary>
    public IEnumerator TeethnApply()
    {
        newTeethTarget?.SetCollider(false);
        teethNTool.SetCollider(false);
        teethNTool.SetLocked(true);
        if (newTeethTarget?.Sprite is { } socket)
        {
            socket.Sprite = teethNTool.Sprite?.Sprite;
        }
        teethN.SetActivation(false);
        Pictures.Show(newTeethTarget?.Sprite, true);
        newTeeth?.SetActivation(true);
        dragSound?.Play();
        yield return Wait.Seconds(0.5f);
        // The burst marks the tooth it praises, not the spot the scene left the burst at.
        kit.Celebration.BurstAt((newTeethTarget?.Object ?? teethN).WorldPosition);
        kit.Celebration.Sound();
        yield return Wait.Seconds(0.5f);
        StartRoutine(maskCome());
    }
}
