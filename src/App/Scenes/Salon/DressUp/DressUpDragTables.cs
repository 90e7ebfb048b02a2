using Playcare.App.Scenes.Salon.Spa;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.DressUp;

/// <summary>
/// The rows of <see cref="Drag3"/>: a grid item's press sets the preview up as its category with its picture
/// and holds the grid still; its release hides the preview and lets the grid scroll again. The contact rules:
/// alike names dress, the lipstick's tip paints, and (in the spa) the strip collider rubs.
/// </summary>
internal static class DressUpDragTables
{
    /// <summary>The tag of a grid item, which sets up the preview.</summary>
    public const string ItemTag = "tool";

    /// <summary>The tag of the drag preview, whose collider goes off in the release frame.</summary>
    public const string PreviewTag = "dummy";

    /// <summary>The make-up scene, the one scene whose grid the release frame lets scroll again by itself.</summary>
    public const string MakeUpScene = "level4";

    /// <summary>Written at every press.</summary>
    public const string PressLine = "skskdjkdkdj";

    public static readonly DragRow<DressUpManager, Drag3>[] Press =
    [
        new(ItemTag, static (s, d) =>
        {
            if (d.Preview is not { } preview)
            {
                return;
            }
            var item = d.Object;
            if (SceneFrame.TryReadNumber(item.Engine, item, out var number))
            {
                s.decoNUmber = number;
            }
            preview.Object.Name = item.Parent?.Name ?? preview.Object.Name;
            preview.SetShown(true);
            if (s.CurrentGrid is { } grid)
            {
                grid.Horizontal = false;
            }
            Pictures.SetCollider(preview.Box, true);
            if (preview.Sprite is not null)
            {
                preview.Sprite.Sprite = item.Get<Image>()?.Sprite;
            }
            s.MarkDropPlace(item);
        }, By: MatchBy.Tag),
    ];

    public static readonly DragRow<DressUpManager, Drag3>[] Release =
    [
        new(ItemTag, static (s, d) =>
        {
            if (s.CurrentGrid is { } grid)
            {
                grid.Horizontal = true;
            }
            if (d.Preview is { } preview)
            {
                Pictures.SetCollider(preview.Box, false);
                preview.SetShown(false);
            }
            s.LetGo(d.Object);
        }, By: MatchBy.Tag),
    ];

    /// <summary>
    /// The script (after its tables): the sparkle moved to the finger at each press and unlocked drag, a grid
    /// item's preview put under the finger at its press, the turning motion quieted with the pulse, the release
    /// rows run when locked, the glide 700 local units per second.
    /// </summary>
    public static readonly DragScript<DressUpManager, Drag3> Script = new(Press, Release)
    {
        Glide = ReturnGlide.Local,
        OnPress = static (s, d, pointer) =>
        {
            DragModel.PlaceShine(s.magicShine, pointer);

            if (d.Preview is { } preview && d.Object.Tag == ItemTag)
            {
                preview.Follow(pointer);
            }
        },
        OnDrag = static (s, d, pointer) => DragModel.PlaceShine(s.magicShine, pointer),
        // The lipstick paints with its tip: held by its middle, the colour went on a stick's length away
        // from where the child's finger was on the lips.
        WorkAtTip = ["lipstick"],
        TipUnderFingerAtPress = ["lipstick"],
        QuietsTurning = true,
        LockedReleaseRuns = true,
    };

    public static readonly ContactRules<DressUpManager> DressRules = new(
        [
            ContactRow<DressUpManager>.Alikes(MatchBy.Name, false, static (s, own, other) => s.ApplyDress(own, other)),
            new("lipCollider", MatchBy.Tag, "mask", false, static (s, spot) => s.lipstickApply(spot)),
        ],
        [],
        static _ => null);

    public static readonly ContactRules<Level1Manager> SpaRules = new(
        [],
        [new("stripCollider", MatchBy.Tag, "strip2", false, static (s, own, other) => s.StripColliderr(own, other))],
        static _ => null);
}
