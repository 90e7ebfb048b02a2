using Playcare.App.Scenes.Dental;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The tables of <see cref="level1Collider"/>: (own name, touched name or tag) to the controller's stage
/// methods, once at contact start or on every physics step of contact. Routines are started on the controller.
/// </summary>
internal static class CheckupContactTables
{
    public static readonly ContactRow<level1>[] OnStart =
    [
        new("magnifierM", OtherBy.Name, "water", true, static (s, o) => s.StartRoutine(s.magnifierMove())),
        new("plucker", OtherBy.Tag, "Done", true, static (s, o) => s.StartRoutine(s.pickLevae(o)), static s => !s.isTrayTurn),
        new("plucker", OtherBy.Name, "tray", true, static (s, o) => s.StartRoutine(s.leaveDrop(o)), static s => s.isTrayTurn),
        new("plasCollider", OtherBy.Tag, "Respawn", true, static (s, o) => s.StartRoutine(s.pickTeeth(o)), static s => !s.isTrayTurn),
        new("plasCollider", OtherBy.Name, "tray", true, static (s, o) => s.StartRoutine(s.teethDrop(o)), static s => s.isTrayTurn),
        new("teethN", OtherBy.Tag, "Lock", true, static (s, o) => s.StartRoutine(s.TeethnApply())),
        new("oxygenMask", OtherBy.Name, "maskCollider", true, static (s, o) => s.maskPlaceOnMouth()),
        new("bp", OtherBy.Name, "bpCollider", false, static (s, o) => s.bpMoveFun()),
    ];

    public static readonly ContactRow<level1>[] EveryStep =
    [
        new("pipeM", OtherBy.Name, "water", true, static (s, o) => s.RubPipe(o)),
        new("tube", OtherBy.Name, "brush", true, static (s, o) => s.StartRoutine(s.pasteDrop())),
        new("brush", OtherBy.Name, "yellow", true, static (s, o) => s.brushRubTeeth(o)),
        new("shower", OtherBy.Name, "water", true, static (s, o) => s.showerRub(o)),
        new("towel", OtherBy.Name, "waterScreen", true, static (s, o) => s.towelRub(o)),
        new("gun", OtherBy.Name, "water", true, static (s, o) => s.gunMoveFun()),
        new("spray2", OtherBy.Name, "spryaCollider2", true, static (s, o) => s.sprayCollide2()),
        new("dotCollider", OtherBy.Tag, "band", true, static (s, o) => s.blackDustRub(o)),
        new("dirtCollider", OtherBy.Tag, "circle3", true, static (s, o) => s.greenDustRub(o)),
        new("crackCollider", OtherBy.Tag, "Finish", true, static (s, o) => s.cracksRub(o)),
        new("swellCollider", OtherBy.Tag, "Finish", true, static (s, o) => s.swellingRub(o)),
        new("stethoScope", OtherBy.Name, "stethoCollider", true, static (s, o) => s.stethoRub(o)),
    ];
}
