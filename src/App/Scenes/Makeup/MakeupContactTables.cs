using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The rules of <see cref="level4Collider"/>, every physics step of contact: (own name or tag, touched tag or
/// name) to the controller's step methods, every rule tested in order.
/// </summary>
internal static class MakeupContactTables
{
    public static readonly ContactRow<level4>[] EveryStep =
    [
        // The eight brush tips, each calling its stage's named step method.
        .. MakeupStages.Rows.Select(static r => new ContactRow<level4>(r.Tip, MatchBy.Tag, "mask", true, r.Step)),
        new("flower", MatchBy.Name, "stone", true, static (s, o) => { }, OwnBy: MatchBy.Tag),
        new("band", MatchBy.Name, "nosePin", true, static (s, o) => { }, OwnBy: MatchBy.Tag),
        // The wipe tools wipe with their pad (a small child on the working end), not with the whole tool's box.
        new("cottonPad", MatchBy.Tag, "mask", true, static (s, o) => s.glitterremove(o), static s => s.isGlitterApplied),
        new("gRemoverPad", MatchBy.Tag, "mask", true, static (s, o) => s.glowRemove(o), static s => s.isGlowApplied),
        new("brushCollider", MatchBy.Tag, "mask", false, static (s, o) => s.colorRub(o)),
    ];

    /// <summary>No contact-start rules; the per-step table and the hint (declared after the table: static fields initialise in text order).</summary>
    public static readonly ContactRules<level4> Rules = new([], EveryStep, static s => s.Hint);
}
