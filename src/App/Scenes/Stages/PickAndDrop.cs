using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The pick-and-drop step: a tool picks an item by tag when contact begins and drops it on the tray when it
/// next touches the tray; the controller's <c>isTrayTurn</c> says which half comes next. These are the steps
/// the leaf and tooth routines share; the waits between them stay in the routines.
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

    public const float LiftSeconds = 0.3f;

    public const float DropMoveSeconds = 0.4f;

    /// <summary>The pick's first step: every candidate's collider off, the tool's collider off and its lock set.</summary>
    public static void BeginPick(TargetSet candidates, StageTool tool)
    {
        candidates.SetColliders(false);
        tool.SetCollider(false);
        tool.SetLocked(true);
    }

    /// <summary>
    /// The tool takes the item: its child 0 (the held picture) is activated, its own picture hidden and the
    /// open-tool picture shown. Returns the held child.
    /// </summary>
    public static SceneObject TakeInHand(StageTool tool, SpriteRenderer? openPicture)
    {
        var held = tool.Object.GetChild(0);
        held.SetActivation(true);
        Pictures.Show(tool.Sprite, false);
        Pictures.Show(openPicture, true);
        return held;
    }

    /// <summary>Lifts the tool: a local move to its current world position plus the offset.</summary>
    public static void Lift(StageTool tool, Vector3 offset) =>
        ToolMoves.MoveLocal(tool.Object, tool.Object.WorldPosition + offset, LiftSeconds);

    /// <summary>
    /// The pick's last step: the tool's collider on and its lock off, the tray's collider on, the hint over the
    /// tray, and the next contact with the tray drops the item.
    /// </summary>
    public static void OfferTray(StageTool tool, Target tray, HandHint hint, ref bool isTrayTurn)
    {
        tool.SetCollider(true);
        tool.SetLocked(false);
        tray.SetCollider(true);
        hint.At(tray.Object, 0f, 1f);
        isTrayTurn = true;
    }

    /// <summary>The drop's first step: the touched tray's and the tool's colliders off, the lock set, the tool carried to <see cref="DropPoint"/>.</summary>
    public static void BeginDrop(StageTool tool, BoxTrigger? touchedTray)
    {
        Pictures.SetCollider(touchedTray, false);
        tool.SetCollider(false);
        tool.SetLocked(true);
        ToolMoves.MoveLocal(tool.Object, DropPoint, DropMoveSeconds);
    }

    /// <summary>
    /// The hand-over: the held picture (tool child 0) becomes the tray's last child, keeping its place on
    /// screen; the tool's own picture comes back; the tool turns to <paramref name="restZ"/> degrees; the tray
    /// child at <paramref name="trayIndex"/> glides (world) onto the tray's local position plus
    /// <paramref name="landY"/>; the drop sound plays. The index is not checked: the tray must start empty.
    /// </summary>
    public static void HandOver(StageTool tool, SpriteRenderer? openPicture, SceneObject tray, int trayIndex, float restZ, float landY, AudioSource? dropSound)
    {
        tool.Object.GetChild(0).SetParent(tray, keepWorld: true);
        Pictures.Show(tool.Sprite, true);
        Pictures.Show(openPicture, false);
        tool.Object.LocalEuler = new Vector3(0f, 0f, restZ);
        ToolMoves.MoveWorld(tray.GetChild(trayIndex), tray.LocalPosition + new Vector3(0f, landY, 0f), DropMoveSeconds);
        dropSound?.Play();
    }
}
