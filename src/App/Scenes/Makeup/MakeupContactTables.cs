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
        new("brushCollider1", MatchBy.Tag, "mask", true, static (s, o) => s.BlushOnApply(o)),
        new("brushCollider2", MatchBy.Tag, "mask", true, static (s, o) => s.shadowApply(o)),
        new("brushCollider3", MatchBy.Tag, "mask", true, static (s, o) => s.LipsTickApply(o)),
        new("brushCollider4", MatchBy.Tag, "mask", true, static (s, o) => s.linerApply(o)),
        new("brushCollider5", MatchBy.Tag, "mask", true, static (s, o) => s.lashApply(o)),
        new("brushCollider6", MatchBy.Tag, "mask", true, static (s, o) => s.eyeBrowApply(o)),
        new("brushCollider7", MatchBy.Tag, "mask", true, static (s, o) => s.BlushOnApply2(o)),
        new("brushCollider8", MatchBy.Tag, "mask", true, static (s, o) => s.LipsTickApply2(o)),
        new("flower", MatchBy.Name, "stone", true, static (s, o) => { }, OwnBy: MatchBy.Tag),
        new("band", MatchBy.Name, "nosePin", true, static (s, o) => { }, OwnBy: MatchBy.Tag),
        new("cotton", MatchBy.Tag, "mask", true, static (s, o) => s.glitterremove(o), static s => s.isGlitterApplied),
        new("gRemover", MatchBy.Tag, "mask", true, static (s, o) => s.glowRemove(o), static s => s.isGlowApplied),
        new("brushCollider", MatchBy.Tag, "mask", false, static (s, o) => s.colorRub(o)),
    ];

    /// <summary>No contact-start rules; the per-step table and the hint (declared after the table: static fields initialise in text order).</summary>
    public static readonly ContactRules<level4> Rules = new([], EveryStep, static s => s.Hint);
}
