using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The tables of <see cref="level3Collider"/>: (own name or tag, touched name or tag) to the controller's
/// stage methods, once at contact start or on every physics step of contact. Every matching row hides the
/// hand hint first unless it says otherwise.
/// </summary>
internal static class BracesContactTables
{
    public static readonly ContactRow<level3>[] OnStart =
    [
        new("glueCollider", MatchBy.Tag, "mask", true, static (s, o) => s.glueApply(o)),
        new("flower", MatchBy.Tag, "Finish", false, static (s, o) => s.itemPlaceFun2(), OwnBy: MatchBy.Tag),
        new("ribbon", MatchBy.Tag, "Done", true, static (s, o) => s.wirePlaceFun(), OwnBy: MatchBy.Tag),
        new("cottonCollider", MatchBy.Tag, "mask", true, static (s, o) => s.cottonApply(o)),
        new("circle2", MatchBy.Name, "tray2", true, static (s, own, o) => s.putOffBracesFun(own, o), OwnBy: MatchBy.Tag),
        new("circle1", MatchBy.Name, "tray2", true, static (s, own, o) => s.putOffWireFun(own, o), OwnBy: MatchBy.Tag),
    ];

    public static readonly ContactRow<level3>[] EveryStep =
    [
        new("spray2", MatchBy.Name, "spryaCollider2", true, static (s, o) => s.sprayCollide2()),
        new("holeCollider", MatchBy.Tag, "circle3", true, static (s, o) => s.holeToolRub(o)),
        new("nailCollider", MatchBy.Tag, "circle4", true, static (s, o) => s.nailToolRub(o)),
        new("hammer", MatchBy.Name, "teethH", true, static (s, o) => s.hammerWorking(o)),
    ];

    /// <summary>Both tables and the hint (declared after the tables: static fields initialise in text order).</summary>
    public static readonly ContactRules<level3> Rules = new(OnStart, EveryStep, static s => s.Hint);
}
