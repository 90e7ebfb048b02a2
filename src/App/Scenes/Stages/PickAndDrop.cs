using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The scene's side of its pick-and-drop stages: which half comes next (the controller's <c>isTrayTurn</c>),
/// the items dropped so far, which is also the tray child the next drop moves, and the tray in use.
/// </summary>
public interface IPickAndDropScene
{
    bool TrayTurn { get; set; }

    int Dropped { get; set; }

    Target Tray { get; }
}

/// <summary>
/// One pick-and-drop stage: its tool stage (no sound; its end names the celebration and the next arrival), the
/// items, the open-tool picture shown while an item is held, the tool's tray slot, the lift after a pick, the
/// hand-over's turn and landing height, the tool's pose after each drop and the items that end the stage.
/// </summary>
public sealed record PickStage(ToolStage Stage, TargetSet Items, SpriteRenderer? OpenPicture, TraySlot Slot, Vector3 Lift, float HandOverZ, float LandY, Vector3 RestEuler, Vector3 RestScale, int Count)
{
    public AudioSource? PickSound { get; init; }

    public AudioSource? DropSound { get; init; }

    /// <summary>True when the picked item leaves (deactivated) and the held picture takes its picture.</summary>
    public bool TakesItem { get; init; }

    /// <summary>What happens to a picked item before the tool holds it (the tooth is pulled and shaken), as a routine.</summary>
    public Func<Target, IEnumerator>? Pull { get; init; }

    /// <summary>True when the stage end hands the pick turn and a count from 0 to a following pick-and-drop stage.</summary>
    public bool HandsOnTurn { get; init; }

    /// <summary>
    /// How far apart (x) the dropped items land on the tray, in drop order about its middle, so that each shows;
    /// 0 lands them all on one point.
    /// </summary>
    public float LandSpread { get; init; }

    /// <summary>
    /// How many landing places the tray lays out about its middle for <see cref="LandSpread"/>, where the
    /// stage's drops outnumber its row (a stage of one drop per row); 0: the row's count.
    /// </summary>
    public int LandPlaces { get; init; }

    /// <summary>
    /// True when the tool carries its item to the tray itself rather than to <see cref="PickAndDrop.DropPoint"/>:
    /// it moves so that the item it holds (its child 0) hangs its lift above the item's landing place, so the
    /// item drops from the tool where the tool is, not from a point above the tray.
    /// </summary>
    public bool DropsAtTip { get; init; }

    /// <summary>
    /// How high above its landing place a <see cref="DropsAtTip"/> tool holds the item when it lets go; none: the
    /// pick's <see cref="Lift"/>. A high pick lift would leave the tool hanging in the air over the tray.
    /// </summary>
    public Vector3? DropLift { get; init; }

    /// <summary>True when the dropped item turns upright as it lands, lying in the tray as it stood, not at the tool's slant.</summary>
    public bool LandsUpright { get; init; }

    /// <summary>Seconds of the tool's way back to its slot after a hand-over.</summary>
    public float ReturnSeconds { get; init; } = PickAndDrop.DropMoveSeconds;

    private PickAndDrop.Picking? picking;
    private PickAndDrop.Dropping? dropping;

    /// <summary>The pick routine, kept so that a pick allocates nothing of its own; made at the first pick.</summary>
    internal PickAndDrop.Picking Picking => picking ??= new();

    /// <summary>The drop routine, kept so that a drop allocates nothing; made at the first drop.</summary>
    internal PickAndDrop.Dropping Dropping => dropping ??= new();
}

/// <summary>
/// The pick-and-drop step: a tool picks an item by tag when contact begins and drops it on the tray when it
/// next touches the tray; the controller's <c>isTrayTurn</c> says which half comes next. The pick and the drop
/// are each one routine over the stage's row.
/// </summary>
/// <remarks>
/// The lifts take a world position plus an offset as a local target, and the drops the tray's local position
/// plus an offset as a world target, as the scenes do; with tools and trays whose parents have the world's
/// frame they amount to a lift above the tool and a landing above the tray.
/// </remarks>
public static class PickAndDrop
{
    /// <summary>Where a tool carries its item before the hand-over (local).</summary>
    public static readonly Vector3 DropPoint = new(-0.8f, -3.87f, 0f);

    /// <summary>World units from the tray within which the held tool shows the hint kit's drop mark on it.</summary>
    public const float TrayNear = 1.8f;

    public const float LiftSeconds = 0.3f;

    public const float DropMoveSeconds = 0.4f;

    /// <summary>
    /// The pick of <paramref name="item"/>: every item's and the tool's collider off and the tool locked; the
    /// row's pull; the tool takes the item (its held picture, its open picture) with the pick sound; 0.2 s later
    /// it lifts, and 0.5 s after that it is unlocked and offers the tray; let go meanwhile, it then takes the
    /// item to the tray on its own (<see cref="Drop"/>).
    /// </summary>
    public static IEnumerator Pick(StageKit kit, PickStage row, IPickAndDropScene scene, SceneObject item) =>
        row.Picking.Again(kit, row, scene, item);

    /// <summary>
    /// The drop on <paramref name="touchedTray"/>: the tool carries the item to <see cref="DropPoint"/>, hands it
    /// to the tray 0.4 s later, goes back to its slot after 0.5 s (in the row's return time) and takes its rest
    /// pose 0.5 s after that. Then it is armed for the next pick, or, at the stage's last item, the stage ends.
    /// A row whose count is 1 ends at every drop, and its end state says what follows (an arrival, a choice).
    /// </summary>
    public static IEnumerator Drop(StageKit kit, PickStage row, IPickAndDropScene scene, SceneObject touchedTray) =>
        row.Dropping.Again(kit, row, scene, touchedTray);

    /// <summary>The pick (see <see cref="Pick"/>), step by step; the row's pull runs inside it.</summary>
    internal sealed class Picking : KeptRoutine
    {
        private StageKit kit = null!;
        private PickStage row = null!;
        private IPickAndDropScene scene = null!;
        private SceneObject item = null!;
        private StageTool tool = null!;
        private Target picked = null!;
        private IEnumerator? pull;
        private bool inHand;

        public Picking Again(StageKit kit, PickStage row, IPickAndDropScene scene, SceneObject item)
        {
            var body = Take<Picking>();
            body.kit = kit;
            body.row = row;
            body.scene = scene;
            body.item = item;
            body.pull = null;
            return body;
        }

        protected override KeptRoutine Twin() => new Picking();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    tool = row.Stage.Tool;
                    picked = row.Items.For(item);
                    // Held, or let go and gliding back when it met the item: either way the child's hand was on it.
                    inHand = tool.Held || tool.Gliding;
                    BeginPick(row.Items, tool);
                    picked.SetCollider(false);
                    pull = row.Pull?.Invoke(picked);
                    Step = 1;
                    return MoveNext();
                case 1:
                    if (pull is not null && pull.MoveNext())
                    {
                        Current = pull.Current;
                        return true;
                    }
                    pull = null;
                    if (row.TakesItem)
                    {
                        item.SetActivation(false);
                    }
                    var held = TakeInHand(tool, row.OpenPicture);
                    if (row.TakesItem && held.Get<SpriteRenderer>() is { } heldSprite)
                    {
                        heldSprite.Sprite = picked.Sprite?.Sprite;
                    }
                    row.PickSound?.Play();
                    Step = 2;
                    Current = Wait.Seconds(0.2f);
                    return true;
                case 2:
                    ToolMoves.MoveLocal(tool.Object, tool.Object.WorldPosition + row.Lift, LiftSeconds);
                    Step = 3;
                    Current = Wait.Seconds(0.5f);
                    return true;
                case 3:
                    Step = 4;
                    var tray = scene.Tray;
                    scene.TrayTurn = true;
                    // Let go while the pick held it locked, the tool takes the item to the tray itself: the child
                    // pulled it, and a tool that went back to its slot still holding it showed the pull undone.
                    if (inHand && !tool.Held)
                    {
                        kit.Owner.StartRoutine(Drop(kit, row, scene, tray.Object));
                        return false;
                    }
                    tool.SetCollider(true);
                    tool.SetLocked(false);
                    tray.SetCollider(true);
                    kit.Hint.At(tray.Object, 0f, 1f);
                    kit.Hints?.Step(tool.Object, tray.Object, TrayNear);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The drop (see <see cref="Drop"/>), step by step.</summary>
    internal sealed class Dropping : KeptRoutine
    {
        private StageKit kit = null!;
        private PickStage row = null!;
        private IPickAndDropScene scene = null!;
        private SceneObject touchedTray = null!;
        private StageTool tool = null!;
        private Vector3 over;

        public Dropping Again(StageKit kit, PickStage row, IPickAndDropScene scene, SceneObject touchedTray)
        {
            var body = Take<Dropping>();
            body.kit = kit;
            body.row = row;
            body.scene = scene;
            body.touchedTray = touchedTray;
            return body;
        }

        protected override KeptRoutine Twin() => new Dropping();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    tool = row.Stage.Tool;
                    Pictures.SetCollider(touchedTray.Get<BoxTrigger>(), false);
                    tool.SetCollider(false);
                    tool.SetLocked(true);
                    over = row.DropsAtTip ? OverLanding(tool, row, scene.Tray.Object, scene.Dropped) : DropPoint;
                    ToolMoves.MoveLocal(tool.Object, over, DropMoveSeconds);
                    Step = 1;
                    Current = Wait.Seconds(0.4f);
                    return true;
                case 1:
                    if (row.DropsAtTip)
                    {
                        // The wait ends in the move's last frame, before its last step: a tool that lets go over
                        // the landing place finishes its way there first, or the item leaves it short of the tray.
                        tool.Object.Engine.Tweens.Stop(tool.Object);
                        tool.Object.LocalPosition = over;
                    }
                    HandOver(tool, row, scene.Tray.Object, scene.Dropped);
                    Step = 2;
                    Current = Wait.Seconds(0.5f);
                    return true;
                case 2:
                    ToolMoves.ToSlot(tool.Object, row.Slot, row.ReturnSeconds);
                    Step = 3;
                    Current = Wait.Seconds(0.5f);
                    return true;
                case 3:
                    Step = 4;
                    Settle();
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>The rest pose and the count: armed for the next pick, or the stage's end.</summary>
        private void Settle()
        {
            ToolMoves.Pose(tool.Object, row.RestEuler, row.RestScale);
            scene.Dropped++;
            if (scene.Dropped < row.Count)
            {
                scene.TrayTurn = false;
                tool.Arm();
                row.Items.SetColliders(true);
                return;
            }
            if (row.HandsOnTurn)
            {
                scene.TrayTurn = false;
                scene.Dropped = 0;
            }
            StageEnd.Finish(kit, row.Stage, null);
        }
    }

    /// <summary>Where a tool that drops at its tip goes: its held item its lift above the item's landing place (the hand-over turns the tool after it lets go).</summary>
    private static Vector3 OverLanding(StageTool tool, PickStage row, SceneObject tray, int trayIndex) =>
        Landing(row, tray, trayIndex) + (row.DropLift ?? row.Lift) + DragModel.TipUnderFinger(tool.Object);

    /// <summary>Where the item dropped <paramref name="trayIndex"/>th lands (world): in drop order about the tray's middle.</summary>
    private static Vector3 Landing(PickStage row, SceneObject tray, int trayIndex)
    {
        var places = row.LandPlaces > 0 ? row.LandPlaces : row.Count;
        var beside = row.LandSpread * (trayIndex - ((places - 1) / 2f));
        return tray.LocalPosition + new Vector3(beside, row.LandY, 0f);
    }

    /// <summary>The pick's first step: every candidate's collider off, the tool's collider off, its lock set and its glide stopped.</summary>
    private static void BeginPick(TargetSet candidates, StageTool tool)
    {
        candidates.SetColliders(false);
        tool.SetCollider(false);
        tool.SetLocked(true);
        // A tool that met the item while gliding back goes to the item and pulls it, not on to its return point.
        tool.Gliding = false;
    }

    /// <summary>
    /// The tool takes the item: its child 0 (the held picture) is activated, its own picture hidden and the
    /// open-tool picture shown. Returns the held child.
    /// </summary>
    private static SceneObject TakeInHand(StageTool tool, SpriteRenderer? openPicture)
    {
        var held = tool.Object.GetChild(0);
        held.SetActivation(true);
        Pictures.Show(tool.Sprite, false);
        Pictures.Show(openPicture, true);
        return held;
    }

    /// <summary>
    /// The hand-over: the held picture (tool child 0) becomes the tray's last child, keeping its place on
    /// screen; the tool's own picture comes back; the tool turns to the row's hand-over angle; the tray child
    /// at <paramref name="trayIndex"/> glides (world) onto the tray's local position plus the landing height;
    /// the drop sound plays. The index is not checked: the tray must start empty (a scene-data rule).
    /// </summary>
    private static void HandOver(StageTool tool, PickStage row, SceneObject tray, int trayIndex)
    {
        tool.Object.GetChild(0).SetParent(tray, keepWorld: true);
        Pictures.Show(tool.Sprite, true);
        Pictures.Show(row.OpenPicture, false);
        tool.Object.LocalEuler = new Vector3(0f, 0f, row.HandOverZ);
        var landed = tray.GetChild(trayIndex);
        ToolMoves.MoveWorld(landed, Landing(row, tray, trayIndex), DropMoveSeconds);
        if (row.LandsUpright)
        {
            landed.Engine.Tweens.RotateTo(landed, Vector3.Zero, DropMoveSeconds);
        }
        row.DropSound?.Play();
    }
}
