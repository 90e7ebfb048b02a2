using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>The eight make-up brushes, in the order of the stage table (stage 1 is <see cref="Blush"/>).</summary>
internal enum Brush
{
    Blush,
    Shadow,
    Lip,
    Liner,
    Lash,
    Eyebrow,
    Blush2,
    Lip2,
}

/// <summary>What a make-up stage does at its end besides the bake.</summary>
internal enum StageExtra
{
    None,

    /// <summary>The glitter: the cotton is armed to wipe it off.</summary>
    ArmsCotton,

    /// <summary>The glow: drawn above the baked lipstick, and the glow remover is armed.</summary>
    ArmsGlowRemover,
}

/// <summary>
/// Every fact of one make-up brush and its stage, the other tables reading them from here: the brush, its
/// object's name and field, the picture array it takes at its arrival (none, or an empty one, keeps the brush's picture), its
/// mask set (1 to 6), its make-up layer (<c>dec1</c> to <c>dec8</c>, also its item category), its tip's
/// name and the named step method the tip's contacts call, the hint clip of its press, its item buttons'
/// unselected and selected scales, its baked layer (index into <c>backItmes</c>), where the brush is laid
/// at the end, and the end's extra. With <c>MarksSpots</c> the held brush's mark goes to the nearest of its
/// spots still to paint: a place too narrow to find from the hand's clip alone.
/// </summary>
internal sealed record MakeupStageRow(
    Brush Brush,
    string Name,
    Func<level4, SceneObject?> BrushObject,
    Func<level4, SpriteAsset?[]>? Pictures,
    int MaskSet,
    int Layer,
    string Tip,
    Action<level4, SceneObject> Step,
    string Clip,
    float Unselected,
    float Selected,
    int Baked,
    Vector3 Rest,
    StageExtra Extra,
    bool MarksSpots = false);

/// <summary>
/// One wipe: its tool, the mask set it wipes, the baked layer it brings back as a revealed layer and that
/// layer, where the layer is put first (none leaves it), the flag that arms it, and the category tab (index into <c>decBtns</c>) whose stage bakes what it wipes.
/// </summary>
internal sealed record WipeRow(
    string Name,
    Func<level4, SceneObject?> Tool,
    int MaskSet,
    int Baked,
    int Layer,
    Vector3? LayerAt,
    Func<level4, bool> Armed,
    Action<level4, bool> SetArmed,
    int Tab);

/// <summary>
/// The make-up stages and the two wipes as tables: one arrival, one mask step and one stage end serve all
/// eight stages, one wipe start and one wiping step both wipes.
/// </summary>
internal static class MakeupStages
{
    /// <summary>Where an arriving brush is put, at once: its tray slot (world).</summary>
    public static readonly Vector3 TraySlot = new(2.16f, 2.15f, 0f);

    /// <summary>Where the cheek brushes are laid at their stage end (world).</summary>
    public static readonly Vector3 CheekRest = new(-3f, 0.9f, 0f);

    /// <summary>Seconds from an item press to its brush's arrival.</summary>
    public const float ArrivalWait = 0.1f;

    /// <summary>Seconds of a finished brush's glide back to its tray slot, fading, before it is hidden.</summary>
    public const float BrushLeaveSeconds = 0.35f;

    /// <summary>Seconds of a wipe tool's glide from under the finger back to its tray place at its wipe's end.</summary>
    public const float WipeHomeSeconds = 0.35f;

    /// <summary>Sorting orders of the baked lipstick and the baked glow after a glow bake: the glow on top.</summary>
    public const int BakedLipOrder = 9;

    /// <summary>The twinkle on the spot a layer fills in untouched: its scale from and to, and its time (it fades in the second half).</summary>
    public const float FillTwinkleFrom = 0.6f;
    public const float FillTwinkleTo = 1.8f;
    public const float FillTwinkleSeconds = 0.6f;

    public const int BakedGlowOrder = 10;

    public static readonly MakeupStageRow[] Rows =
    [
        new(Brush.Blush, "brushBlush", static s => s.brushBlush, static s => s.brushBlushSprites, 1, 1, "brushCollider1", static (s, o) => s.BlushOnApply(o), "handIndiMakeUp1", 0.9f, 1f, 0, CheekRest, StageExtra.None),
        new(Brush.Shadow, "brushShadow", static s => s.brushShadow, static s => s.brushShadowSprites, 2, 2, "brushCollider2", static (s, o) => s.shadowApply(o), "handIndiMakeUp2", 0.9f, 1f, 1, TraySlot, StageExtra.None),
        new(Brush.Lip, "brushLip", static s => s.brushLip, static s => s.brushLipSprites, 3, 3, "brushCollider3", static (s, o) => s.LipsTickApply(o), "handIndiMakeUp3", 0.9f, 1f, 2, TraySlot, StageExtra.None),
        new(Brush.Liner, "brushLiner", static s => s.brushLiner, static s => s.brushLinerSprites, 4, 4, "brushCollider4", static (s, o) => s.linerApply(o), "handIndiMakeUp4", 0.9f, 1.1f, 3, TraySlot, StageExtra.None, MarksSpots: true),
        new(Brush.Lash, "brushLash", static s => s.brushLash, static s => s.brushLashSprites, 5, 5, "brushCollider5", static (s, o) => s.lashApply(o), "handIndiMakeUp5", 0.9f, 1f, 4, TraySlot, StageExtra.None),
        new(Brush.Eyebrow, "brushEyebrow", static s => s.brushEyebrow, static s => s.brushEyebrowSprites, 6, 6, "brushCollider6", static (s, o) => s.eyeBrowApply(o), "handIndiMakeUp6", 1f, 1.13f, 5, TraySlot, StageExtra.None),
        new(Brush.Blush2, "brushBlush2", static s => s.brushBlush2, static s => s.brushBlushSprites2, 1, 7, "brushCollider7", static (s, o) => s.BlushOnApply2(o), "handIndiMakeUp7", 1f, 1.13f, 6, CheekRest, StageExtra.ArmsCotton),
        new(Brush.Lip2, "brushLip2", static s => s.brushLip2, static s => s.brushLipSprites2, 3, 8, "brushCollider8", static (s, o) => s.LipsTickApply2(o), "handIndiMakeUp8", 1f, 1.13f, 7, TraySlot, StageExtra.ArmsGlowRemover),
    ];

    /// <summary>The eight brushes' object names, in the order of <see cref="Rows"/>.</summary>
    public static readonly string[] BrushNames = Array.ConvertAll(Rows, static r => r.Name);

    public static readonly WipeRow[] Wipes =
    [
        new("cotton", static s => s.cotton, 1, 6, 7, null, static s => s.isGlitterApplied, static (s, on) => s.isGlitterApplied = on, 6),
        new("gRemover", static s => s.gRemover, 3, 7, 8, new Vector3(0.008f, 0.358f, 0f), static s => s.isGlowApplied, static (s, on) => s.isGlowApplied = on, 7),
    ];

    /// <summary>The glitter wipe (the cotton).</summary>
    public const int Glitter = 0;

    /// <summary>The glow wipe (the glow remover).</summary>
    public const int Glow = 1;
}
