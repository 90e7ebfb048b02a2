using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// The nail art's drag script and trigger dispatcher, on its sprays and their tips, on the grid items and on
/// the drag preview: its rows (<see cref="NailArtTables"/>) over the shared <see cref="DragCore{TScene, TTool}"/>
/// and <see cref="ContactCore{TScene}"/>. A spray follows the pointer and glides back, 700 local units per
/// second, to where it was pressed. A grid item (tag "GridItem") stays in its grid (its lock is set) and sets
/// up the preview <see cref="dragged"/>, which follows the pointer while it is held and drops the item on the
/// first target of its own tag that it touches.
/// </summary>
/// <remarks>
/// The stage lock blocks following and the glide, not the press and not the release handling. Contacts are
/// dispatched at their start only. The contact rules need a physics body on one side, and the scene gives
/// bodies to the preview, the sprays and their tips only, so grid items, targets and spots never report each
/// other; <see cref="CheckSceneData"/> warns about a body whose tag another body's object shares.
/// </remarks>
public sealed class Drag2 : DragTool<Level2Manager, Drag2>, IContactHandler, ISceneDataCheck
{
    /// <summary>On grid items only: the preview the press shows and the frame step moves with the pointer.</summary>
    public SceneObject? dragged;

    /// <summary>The tag whose objects hide their preview at a release (the teeth mode's previews).</summary>
    public const string HiddenOnReleaseTag = "dummy";

    private readonly ContactCore<Level2Manager> contacts = new(Level2Manager.instance, NailArtTables.Contacts);
    private PreviewParts? draggedParts;
    private Camera? camera;

    // The controller resolves its sprays before this script's own creation step.
    protected override DragCore<Level2Manager, Drag2> NewCore() => new(this, Level2Manager.instance, NailArtTables.Script, static t => (Drag2)t.Lock!);

    private bool IsGridItem => dragged is not null && Object.Tag == NailArtTables.GridItemTag;

    protected override void OnStart()
    {
        Core.Start();
        camera = Engine.MainCamera;
        draggedParts = dragged is null ? null : new PreviewParts(dragged);
    }

    /// <summary>Every frame: the glide; a held pointer carries the preview; a release hides a "dummy" preview.</summary>
    protected override void OnFrame()
    {
        Core.Frame();
        StayUnderFingerWhileLocked();
        if (lifted && !Core.Tool.Held)
        {
            Lift(false);
        }
        if (dragged is null)
        {
            return;
        }
        var input = Engine.Input;
        if (input.IsHeld)
        {
            draggedParts?.Follow(DragModel.PointerWorld(Engine, camera));
        }
        if (input.ReleasedThisFrame && dragged.Tag == HiddenOnReleaseTag && draggedParts is { } parts)
        {
            parts.SetShown(false);
            Pictures.SetCollider(parts.Box, false);
        }
    }

    /// <summary>The press: the pick sound when the bank has one, then the shared press (a grid item sets up the preview).</summary>
    public override void OnPointerPress()
    {
        SoundsManagerr.instance?.PickSound?.Play();
        pressedFree = !Core.Tool.Locked;
        Core.Press();
        if (pressedFree && dragged is null && Level2Manager.Instance is { } scene && scene.IsSpray(Object))
        {
            Lift(true);
        }
    }

    private bool pressedFree;

    /// <summary>
    /// The drawing order of a spray in the finger (its label one above): over the trays (27), the hand's
    /// stickers and the marks, under the frame's buttons and dialogs (30).
    /// </summary>
    public const int CarriedOrder = 28;

    private SpriteRenderer[] pictures = [];
    private int[] restOrders = [];
    private bool lifted;

    /// <summary>
    /// A spray in the finger is drawn over everything of the scene and goes back to its own order at the
    /// let-go: at its resting order it slid under the sticker, the bracelet and the close-up's trays.
    /// </summary>
    private void Lift(bool up)
    {
        if (pictures.Length == 0)
        {
            var found = new List<SpriteRenderer>();
            Collect(Object, found);
            pictures = [.. found];
            restOrders = [.. pictures.Select(p => p.SortingOrder)];
        }
        lifted = up;
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i].SortingOrder = up ? CarriedOrder + restOrders[i] - restOrders[0] : restOrders[i];
        }
    }

    private static void Collect(SceneObject at, List<SpriteRenderer> found)
    {
        if (at.Get<SpriteRenderer>() is { } picture)
        {
            found.Add(picture);
        }
        for (var i = 0; i < at.ChildCount; i++)
        {
            Collect(at.GetChild(i), found);
        }
    }

    /// <summary>
    /// A spray whose stage ends while the finger still holds it stays under the finger (its tip is off, so it
    /// sprays nothing) until the let-go sends it away: frozen where the stage ended, it sat apart from a finger
    /// that moved on, and looked stuck to the nail. A spray pressed while locked is not carried.
    /// </summary>
    private void StayUnderFingerWhileLocked()
    {
        var tool = Core.Tool;
        if (pressedFree && tool.Locked && tool.HeldAtTip && tool.Held)
        {
            DragModel.Follow(Object, DragModel.PointerWorld(Engine, camera) + DragModel.TipUnderFinger(Object, tool.TipChild));
        }
    }

    public void OnContactStart(Trigger2D other) => contacts.Start(Object, other.Object);

    /// <summary>A grid item's press, before its row: the preview comes under the finger before its collider goes on.</summary>
    internal void BringPreview(Vector3 pointerWorld)
    {
        if (IsGridItem)
        {
            draggedParts?.Follow(pointerWorld);
        }
    }

    /// <summary>A grid item's press row.</summary>
    internal void PressGridItem(Level2Manager scene)
    {
        if (IsGridItem && draggedParts is { } parts)
        {
            scene.PressGridItem(Object, parts);
        }
    }

    /// <summary>A grid item's release row: the preview, taken, is hidden; not taken, it goes back to where it was picked up first.</summary>
    internal void ReleaseGridItem(Level2Manager scene)
    {
        if (IsGridItem)
        {
            if (dragged == scene.dummySprite)
            {
                scene.SendPreviewBack();
            }
            else
            {
                draggedParts?.SetShown(false);
            }
            scene.ReleaseGridItem(Object);
        }
    }

    /// <summary>Warns about a body of this script whose tag another body's object shares: the two would drop on each other.</summary>
    public void CheckSceneData(SceneDataCheck check) => DropPairCheck.Check(check, MatchBy.Tag);
}
