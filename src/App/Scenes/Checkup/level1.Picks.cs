using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 11 to 13: leaves and tooth by pick-and-drop, then the new tooth.
public sealed partial class level1
{
    public SceneObject plucker = null!;
    public SceneObject? pluckerOpen;
    public SceneObject[] leaves = [];
    public SceneObject tray = null!;
    public SceneObject tray2 = null!;
    public SceneObject plas = null!;
    public SceneObject? plasOpen;
    public SceneObject[] teethPick = [];

    /// <summary>The pulled tooth, from its pick on the socket of the new tooth (set by code).</summary>
    public SceneObject? newTeeth;

    public SceneObject teethN = null!;
    public AudioSource? pickSound;

    /// <summary>The leaves dropped before the tooth arrival starts.</summary>
    private const int LeafCount = 3;

    private static readonly Vector3 LeafLift = new(0f, 1f, 0f);
    private static readonly Vector3 ToothLift = new(0f, 0.2f, 0f);
    private static readonly Vector3 PliersGrip = new(0.5f, -0.5f, 0f);
    private static readonly Vector3 ToothShake = new(0f, 0.16f, 0f);
    private static readonly TweenOptions ToothShakeOptions = new() { Ease = Ease.ElasticOut, Loop = LoopKind.Loop };
    private static readonly Vector3 PickedToolScale = new(0.6f, 0.6f, 0f);

    internal StageTool pluckerTool = null!;
    internal StageTool plasTool = null!;
    internal StageTool teethNTool = null!;
    internal TargetSet leafSet = null!;
    internal TargetSet toothSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    internal Target? newTeethTarget;
    private Target trayTarget = null!;
    private SpriteRenderer? pluckerOpenSprite;
    private SpriteRenderer? plasOpenSprite;

    private void ResolvePicks()
    {
        pluckerTool = StageTool.Of(plucker)!;
        plasTool = StageTool.Of(plas)!;
        teethNTool = StageTool.Of(teethN)!;
        leafSet = new TargetSet(leaves);
        toothSet = new TargetSet(teethPick);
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
    }

    /// <summary>Stage 11 arrival: the crack tools park, tray and plucker come, the plucker and the leaves are armed.</summary>
    public IEnumerator pluckerCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(crackRemover, CheckupTray.CrackRemover, 0.8f);
        ToolMoves.ToPark(swellRemover, CheckupTray.SwellRemover, 0.8f);
        ToolMoves.ToSlot(tray, CheckupTray.Tray, 0.8f);
        ToolMoves.ToSlot(plucker, CheckupTray.Plucker, 0.8f);
        yield return Wait.Seconds(0.5f);
        pluckerTool.Arm();
        leafSet.SetColliders(true);
    }

    public void pluckerMove(SceneObject leaf) => StartRoutine(pickLevae(leaf));

    public void pluckerMove2(SceneObject touchedTray) => StartRoutine(leaveDrop(touchedTray));

    public void plaserMove(SceneObject tooth) => StartRoutine(pickTeeth(tooth));

    public void plasMove2(SceneObject touchedTray) => StartRoutine(teethDrop(touchedTray));

    public void TeethnApplyFun() => StartRoutine(TeethnApply());

    /// <summary>Stage 11 pick, at the plucker's contact with a leaf tagged "Done": the leaf goes into the plucker, which lifts and offers the tray.</summary>
    public IEnumerator pickLevae(SceneObject leaf)
    {
        PickAndDrop.BeginPick(leafSet, pluckerTool);
        var leafSprite = leaf.Get<SpriteRenderer>();
        leaf.SetActivation(false);
        var held = PickAndDrop.TakeInHand(pluckerTool, pluckerOpenSprite);
        var heldSprite = held.Get<SpriteRenderer>();
        if (heldSprite is not null)
        {
            heldSprite.Sprite = leafSprite?.Sprite;
        }
        pickSound?.Play();
        yield return Wait.Seconds(0.2f);
        PickAndDrop.Lift(pluckerTool, LeafLift);
        yield return Wait.Seconds(0.5f);
        PickAndDrop.OfferTray(pluckerTool, trayTarget, kit.Hint, ref isTrayTurn);
    }

    /// <summary>Stage 11 drop, at the plucker's contact with "tray": the leaf lands on the tray; the third ends the stage.</summary>
    public IEnumerator leaveDrop(SceneObject touchedTray)
    {
        PickAndDrop.BeginDrop(pluckerTool, touchedTray.Get<BoxTrigger>());
        yield return Wait.Seconds(0.4f);
        PickAndDrop.HandOver(pluckerTool, pluckerOpenSprite, tray, toolCount, -100f, 0.2f, dragSound);
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(plucker, CheckupTray.Plucker, 0.4f);
        yield return Wait.Seconds(0.5f);
        plucker.LocalScale = PickedToolScale;
        isTrayTurn = false;
        toolCount++;
        if (toolCount >= LeafCount)
        {
            toolCount = 0;
            StartRoutine(plasCome());
        }
        else
        {
            pluckerTool.Arm();
            leafSet.SetColliders(true);
        }
    }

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
    public IEnumerator pickTeeth(SceneObject tooth)
    {
        var rest = tooth.LocalPosition;
        var pulled = toothSet.For(tooth);
        newTeeth = tooth;
        newTeethTarget = pulled;
        tooth.Tag = "Lock";
        var beat = tooth.Get<HeartBeatAnimationEffect>();
        if (beat is not null)
        {
            beat.Enabled = false;
        }
        PickAndDrop.BeginPick(toothSet, plasTool);
        pulled.SetCollider(false);
        ToolMoves.MoveLocal(plas, tooth.WorldPosition + PliersGrip, PickAndDrop.LiftSeconds);
        yield return Wait.Seconds(0.4f);
        Engine.Tweens.ShakePosition(plas, ToothShake, 0.4f, ToothShakeOptions);
        Engine.Tweens.ShakePosition(tooth, ToothShake, 0.4f, ToothShakeOptions);
        yield return Wait.Seconds(1.8f);
        Engine.Tweens.Stop(plas);
        Engine.Tweens.Stop(tooth);
        tooth.LocalPosition = rest;
        Pictures.Show(pulled.Sprite, false);
        PickAndDrop.TakeInHand(plasTool, plasOpenSprite);
        pickSound?.Play();
        yield return Wait.Seconds(0.2f);
        PickAndDrop.Lift(plasTool, ToothLift);
        yield return Wait.Seconds(0.5f);
        PickAndDrop.OfferTray(plasTool, trayTarget, kit.Hint, ref isTrayTurn);
    }

    /// <summary>Stage 12 drop, at the pliers' contact with "tray": the tooth lands on the second tray, with a burst and no coin.</summary>
    public IEnumerator teethDrop(SceneObject touchedTray)
    {
        PickAndDrop.BeginDrop(plasTool, touchedTray.Get<BoxTrigger>());
        yield return Wait.Seconds(0.4f);
        PickAndDrop.HandOver(plasTool, plasOpenSprite, tray, toolCount, -10f, 0.1f, dragSound);
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(plas, CheckupTray.Plas, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.Pose(plas, new Vector3(0f, 0f, -100f), PickedToolScale);
        kit.Celebration.BurstThenSound();
        toolCount++;
        yield return Wait.Seconds(0.5f);
        StartRoutine(teethNBlink());
    }

    /// <summary>Stage 13 arrival: the second tray and the pliers park, the new tooth shows and is armed.</summary>
    public IEnumerator teethNBlink()
    {
        yield return Wait.Seconds(0.7f);
        ToolMoves.ToPark(tray, CheckupTray.Tray, 0.4f);
        ToolMoves.ToPark(plas, CheckupTray.Plas, 0.4f);
        yield return Wait.Seconds(0.5f);
        teethN.SetActivation(true);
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
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        StartRoutine(maskCome());
    }
}
