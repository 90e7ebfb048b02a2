using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// The nail art's tables: where the tabs send the grids and sprays, the design handlers, the preview and drop
/// pictures by category, the grid categories' press and release, and the drag script's rows and contact rules.
/// </summary>
internal static class NailArtTables
{
    /// <summary>A part-one grid slid in and slid out, in its container's space.</summary>
    public static readonly Vector3 GridIn = Vector3.Zero;
    public static readonly Vector3 GridOut = new(0f, -450f, 0f);

    /// <summary>Where the tabs and a finger choice park a spray, and where the ring tab parks it lower down.</summary>
    public static readonly Vector3 Park = new(-7f, -2.6f, 0f);
    public static readonly Vector3 LowPark = new(-7f, -12.6f, 0f);

    /// <summary>Where the tattoo spray stands to be used, and where its stage end sends it.</summary>
    public static readonly Vector3 TattooHome = new(-2f, -2.6f, 0f);

    /// <summary>Where a design choice brings the layer spray, and where a layer end sends it.</summary>
    public static readonly Vector3 SprayAtWork = new(-2.35f, -1f, 0f);
    public static readonly Vector3 SprayAway = new(-12.35f, -1f, 0f);

    /// <summary>A layer grid slid out and slid in, in its container's space.</summary>
    public static readonly Vector3 LayerGridOut = new(0f, -570f, 0f);
    public static readonly Vector3 LayerGridIn = new(0f, 177f, 0f);

    /// <summary>The camera's size over the hand and at the deepest point of the zoom.</summary>
    public const float FullSize = 6.4f;
    public const float ZoomedSize = 0.1f;

    /// <summary>The sorting order of the colour or rainbow layer on top, of the other one, and of the colour's fixed copy on top.</summary>
    public const int OnTop = 4;
    public const int Under = 2;
    public const int ColourFixedOnTop = OnTop - 1;

    /// <summary>Spots short of all at which a layer and the tattoo end.</summary>
    public const int LayerShort = 3;
    public const int TattooShort = 2;

    /// <summary>The tag of every spray spot and tooth spot.</summary>
    public const string SpotTag = "mask";

    /// <summary>The tag of a grid item, whose press sets up the drag preview.</summary>
    public const string GridItemTag = "GridItem";

    /// <summary>The tips whose contacts run the layer spray, the tattoo spray and the tooth brush.</summary>
    public const string LayerTip = "MaskingToolCollider";
    public const string TattooTip = "MaskingToolCollider2";
    public const string BrushTip = "brushCollider";

    public static readonly TabMove[] ToneTab =
    [
        new(static s => s.ToneGrid, GridIn), new(static s => s.NaiGrid, GridOut), new(static s => s.MaskingTool, Park),
    ];

    public static readonly TabMove[] NailTab =
    [
        new(static s => s.ToneGrid, GridOut), new(static s => s.NaiGrid, GridIn), new(static s => s.MaskingTool, Park),
    ];

    /// <summary>The bracelet tab also slides the ring grid out: left in after the ring tab, it covered the bracelets, and the tab seemed to do nothing.</summary>
    public static readonly TabMove[] BraceletTab =
    [
        new(static s => s.BracletGrid, GridIn), new(static s => s.TattoGrid, GridOut), new(static s => s.ringsGrid, GridOut),
        new(static s => s.MaskingTool, Park), new(static s => s.TattoTool, Park),
    ];

    /// <summary>The tattoo tab also brings the tattoo spray back: the bracelet tab and a finger choice park it, and nothing else would.</summary>
    public static readonly TabMove[] TattooTab =
    [
        new(static s => s.BracletGrid, GridOut), new(static s => s.TattoGrid, GridIn), new(static s => s.ringsGrid, GridOut),
        new(static s => s.MaskingTool, Park), new(static s => s.TattoTool, TattooHome),
    ];

    public static readonly TabMove[] RingsTab =
    [
        new(static s => s.ringsGrid, GridIn), new(static s => s.TattoGrid, GridOut), new(static s => s.BracletGrid, GridOut),
        new(static s => s.MaskingTool, LowPark), new(static s => s.TattoTool, LowPark),
    ];

    public static readonly DesignRow Colour = new("NailColor", 0, static s => s.ColourSet, HighlightFirst: true,
        [DesignStep.ReArm, DesignStep.SprayPicture, DesignStep.BringSpray, DesignStep.ResetCount]);

    public static readonly DesignRow Pattern = new("NailPattern", 1, static s => s.Engine.Scenes.ActiveName == Level2Manager.NailArtScene ? s.PatternSprites : s.PatternSet, HighlightFirst: false,
        [DesignStep.ResetCount, DesignStep.ReArm, DesignStep.PlainSprayPicture, DesignStep.BringSpray]);

    public static readonly DesignRow Rainbow = new("NailRainbow", 2, static s => s.RainbowSet, HighlightFirst: false,
        [DesignStep.PlainSprayPicture, DesignStep.BringSprayIfMatched, DesignStep.ResetCount, DesignStep.ReArm]);

    public static readonly DesignRow Stone = new("NailStone", 3, static s => s.StonesSprites, HighlightFirst: false,
        [DesignStep.ResetCount, DesignStep.PlainSprayPicture, DesignStep.BringSpray]);

    public static readonly DesignRow Ring = new("fingerring", 4, static s => s.RingSprites, HighlightFirst: false,
        [DesignStep.ResetCount, DesignStep.ReArm, DesignStep.PlainSprayPicture, DesignStep.BringSpray]);

    /// <summary>The preview's picture by the category name it carries (the teeth categories take theirs at the press).</summary>
    public static readonly PreviewRow[] PreviewPictures =
    [
        new("bracelet", static s => s.BraceletSprite),
        new("tatto", static s => s.TattoSprite),
        new("ringF", static s => s.ringFSprite),
        new("NailColor", static s => s.ColourSet),
        new("NailPattern", static s => s.PatternSet),
        new("NailRainbow", static s => s.RainbowSet),
        new("NailStone", static s => s.StonesSprites),
        new("fingerring", static s => s.RingSprites),
    ];

    /// <summary>What a drop does to a hand target, by its name: its picture, and for the tattoo and ring the white colour and the taken tag.</summary>
    public static readonly DropRow[] HandDrops =
    [
        new("bracelet", static s => s.BraceletSprite, Taken: false),
        new("tatto", static s => s.TattoSprite, Taken: true),
        new("ringF", static s => s.ringFSprite, Taken: true),
    ];

    /// <summary>The grid categories with a press and release of their own, by the name of the items' parent.</summary>
    public static readonly CategoryRow[] Categories =
    [
        new("tatto", static (s, _) => Level2Manager.ShowTarget(s.tatto), static s => Level2Manager.HideUntaken(s.tatto)),
        new("ringF", static (s, _) => Level2Manager.ShowTarget(s.ringF), static s => Level2Manager.HideUntaken(s.ringF)),
        new("design", static (s, item) => s.PressTeethItem(item, 0), static s => s.ReleaseTeethItem(0)),
        new("steaker", static (s, item) => s.PressTeethItem(item, 1), static s => s.ReleaseTeethItem(1)),
        new("glasses", static (s, item) => s.PressTeethItem(item, 2), static s => s.ReleaseTeethItem(2)),
        new("braces", static (s, item) => s.PressTeethItem(item, 3), static s => s.ReleaseTeethItem(3)),
        new("textures", static (s, item) => s.PressTeethItem(item, 4), static s => s.ReleaseTeethItem(4)),
        new("lips", static (s, item) => s.PressTeethItem(item, 5), static s => s.ReleaseTeethItem(5)),
    ];

    /// <summary>The order in which a decoration tab disarms the target arrays.</summary>
    public static readonly Func<Level2Manager, SceneObject[]>[] TeethTargetOrder =
    [
        static s => s.teethDesigns, static s => s.steakers, static s => s.glasses, static s => s.braces, static s => s.lips, static s => s.textures,
    ];

    /// <summary>
    /// The drag script: a press plays no row of its own but a grid item's (its preview brought under the
    /// finger first); every release hides the hand
    /// hints, and a grid item's cleans up; the return glide is 700 local units per second; a locked object's
    /// release still runs (grid items stay locked in their grids).
    /// </summary>
    public static readonly DragScript<Level2Manager, Drag2> Script = new(
        [new(GridItemTag, static (s, d) => d.PressGridItem(s), By: MatchBy.Tag)],
        [new(GridItemTag, static (s, d) => d.ReleaseGridItem(s), By: MatchBy.Tag)])
    {
        Glide = ReturnGlide.Local,
        OnPress = static (_, d, pointer) => d.BringPreview(pointer),
        OnDrag = static (s, _, pointer) => DragModel.PlaceShine(s.magicShine, pointer),
        OnRelease = static (s, _) => s.HideHints(),
        // A spray works at its nozzle: held by the can, the nozzle sat a can's height above the finger, and a
        // can put on the thin ring (or the tattoo) sprayed the air above it.
        WorkAtTip = ["MaskingTool", "TattoTool"],
        // From the press, not the first move: a finger pressed and held still had the nozzle a can's height
        // above it, and on a phone a child's press rarely moves before it sprays.
        TipUnderFingerAtPress = ["MaskingTool", "TattoTool"],
        QuietsTurning = true,
        LockedReleaseRuns = true,
    };

    /// <summary>
    /// The contact-start rules, every one tested: a tip on a spot (the spot spent first), and any object on
    /// one of its own tag, which drops the item there. Nothing runs on the later steps of a contact.
    /// </summary>
    public static readonly ContactRules<Level2Manager> Contacts = new(
        [
            new(LayerTip, MatchBy.Tag, SpotTag, false, static (s, o) =>
            {
                Spend(o);
                s.StyleMaskCollider2(o);
            }),
            new(TattooTip, MatchBy.Tag, SpotTag, false, static (s, o) =>
            {
                Spend(o);
                s.StyleMaskCollider34(o);
            }),
            new(BrushTip, MatchBy.Tag, SpotTag, false, static (s, o) => s.colorRub(o)),
            ContactRow<Level2Manager>.Alikes(MatchBy.Tag, false, static (s, own, o) =>
            {
                if (!Level2Manager.TakesDrop(own, o))
                {
                    return;
                }
                s.Engine.Log.Info(o.Name);
                s.HideHints();
                s.ApplyDress(own, o);
            }),
        ],
        [],
        static _ => null);

    /// <summary>The category row of a grid item's parent name, or null.</summary>
    public static CategoryRow? Category(string name)
    {
        foreach (var row in Categories)
        {
            if (row.Name == name)
            {
                return row;
            }
        }
        return null;
    }

    /// <summary>A sprayed spot counts once: its collider goes off before the step.</summary>
    private static void Spend(SceneObject spot) => Pictures.SetCollider(spot.Get<BoxTrigger>(), false);
}

/// <summary>A preview picture row: the category name the preview carries and the set its item number picks from.</summary>
internal sealed record PreviewRow(string Category, Func<Level2Manager, SpriteAsset?[]> Pictures);

/// <summary>A drop row: the hand target's name, the set the item number picks from, and whether the target is taken for good.</summary>
internal sealed record DropRow(string Target, Func<Level2Manager, SpriteAsset?[]> Pictures, bool Taken);

/// <summary>A grid category with a press and release of its own.</summary>
internal sealed record CategoryRow(string Name, Action<Level2Manager, SceneObject> Press, Action<Level2Manager> Release);
