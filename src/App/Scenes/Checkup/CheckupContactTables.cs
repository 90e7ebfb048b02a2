using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The tables of <see cref="level1Collider"/>: (own name, touched name or tag) to the controller's stage
/// methods, once at contact start or on every physics step of contact. Routines are started on the controller.
/// </summary>
internal static class CheckupContactTables
{
    public static readonly ContactRow<level1>[] OnStart =
    [
        new("magnifierM", MatchBy.Name, "water", true, static (s, o) => s.StartRoutine(s.magnifierMove())),
        new("pluckerCollider", MatchBy.Tag, "Done", true, static (s, o) => s.StartRoutine(s.pickLevae(o)), static s => !s.isTrayTurn),
        new("pluckerCollider", MatchBy.Name, "tray", true, static (s, o) => s.StartRoutine(s.leaveDrop(o)), static s => s.isTrayTurn),
        new("plasCollider", MatchBy.Tag, "Respawn", true, static (s, o) => s.StartRoutine(s.pickTeeth(o)), static s => !s.isTrayTurn),
        new("plasCollider", MatchBy.Name, "tray", true, static (s, o) => s.StartRoutine(s.teethDrop(o)), static s => s.isTrayTurn),
        new("teethN", MatchBy.Tag, "Lock", true, static (s, o) => s.StartRoutine(s.TeethnApply())),
        new("oxygenMask", MatchBy.Name, "maskCollider", true, static (s, o) => s.maskPlaceOnMouth()),
        new("bp", MatchBy.Name, "bpCollider", false, static (s, o) => s.bpMoveFun()),
    ];

    public static readonly ContactRow<level1>[] EveryStep =
    [
        new("pipeM", MatchBy.Name, "water", true, static (s, o) => s.RubPipe(o)),
        new("tube", MatchBy.Name, "brush", true, static (s, o) => s.StartRoutine(s.pasteDrop())),
        new("brush", MatchBy.Name, "yellow", true, static (s, o) => s.brushRubTeeth(o)),
        new("shower", MatchBy.Name, "water", true, static (s, o) => s.showerRub(o)),
        new("towel", MatchBy.Name, "waterScreen", true, static (s, o) => s.towelRub(o)),
        new("gun", MatchBy.Name, "water", true, static (s, o) => s.gunMoveFun()),
        new("spray2", MatchBy.Name, "spryaCollider2", true, static (s, o) => s.sprayCollide2()),
        new("dotCollider", MatchBy.Tag, "band", true, static (s, o) => s.blackDustRub(o)),
        new("dirtCollider", MatchBy.Tag, "circle3", true, static (s, o) => s.greenDustRub(o)),
        new("crackCollider", MatchBy.Tag, "Finish", true, static (s, o) => s.cracksRub(o)),
        new("swellCollider", MatchBy.Tag, "Finish", true, static (s, o) => s.swellingRub(o)),
        new("stethoScope", MatchBy.Name, "stethoCollider", true, static (s, o) => s.stethoRub(o)),
    ];

    /// <summary>Both tables and the hint (declared after the tables: static fields initialise in text order).</summary>
    public static readonly ContactRules<level1> Rules = new(OnStart, EveryStep, static s => s.Hint);
}
