using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The tables of <see cref="level2Collider"/>, in the order they are tested: (own name, touched name or tag,
/// condition) to the controller's step methods, once at contact start or on every physics step of contact.
/// Every row but the meter's and the resting jaws' hides the hand hint before its call. Enter rows 1, 2 and 5 to 7 and Stay rows 8
/// to 15 serve the chains that only scene data starts.
/// </summary>
internal static class CavityContactTables
{
    public static readonly ContactRow<level2>[] OnStart =
    [
        new("plucker", MatchBy.Tag, "Done", true, static (s, o) => s.pluckerMove(o), static s => !s.isTrayTurn),
        new("plucker", MatchBy.Name, "tray", true, static (s, o) => s.pluckerMove2(o), static s => s.isTrayTurn),
        new("plasCollider", MatchBy.Tag, "Respawn", true, static (s, o) => s.plaserMove(o), static s => !s.isTrayTurn && s.JawsAtRest),
        new("plasCollider", MatchBy.Name, "tray", true, static (s, o) => s.plasMove2(o), static s => s.isTrayTurn),
        new("magnifierM", MatchBy.Name, "water", true, static (s, o) => s.magnifierMoveFun()),
        new("oxygenMask", MatchBy.Name, "maskCollider", true, static (s, o) => s.maskPlaceOnMouth()),
        new("bp", MatchBy.Name, "bpCollider", false, static (s, o) => s.bpMoveFun()),
    ];

    public static readonly ContactRow<level2>[] EveryStep =
    [
        new("spray2", MatchBy.Name, "spryaCollider2", true, static (s, o) => s.sprayCollide2()),
        new("cream", MatchBy.Tag, "Finish", true, static (s, o) => s.creamRub(o)),
        new("dirtCollider", MatchBy.Tag, "circle3", true, static (s, o) => s.greenDustRub(o)),
        new("dotCollider", MatchBy.Tag, "band", true, static (s, o) => s.blackDustRub(o)),
        new("dustCollider", MatchBy.Name, "dustHard", true, static (s, o) => s.hardDustRub(o)),
        new("xRay", MatchBy.Name, "xRayImage", true, static (s, o) => s.xRaymove()),
        new("gel", MatchBy.Name, "xRayImage", true, static (s, o) => s.gelRub(o)),
        new("holeCollider", MatchBy.Tag, "circle4", true, static (s, o) => s.holeRub(o)),
        new("tube", MatchBy.Name, "brush", true, static (s, o) => s.pasteDropFun()),
        new("brush", MatchBy.Name, "yellow", true, static (s, o) => s.brushRubTeeth(o)),
        new("shower", MatchBy.Name, "water", true, static (s, o) => s.showerRub(o)),
        new("towel", MatchBy.Name, "waterScreen", true, static (s, o) => s.towelRub(o)),
        new("gun", MatchBy.Name, "water", true, static (s, o) => s.gunMoveFun()),
        new("pipeM", MatchBy.Name, "water", true, static (s, o) => s.RubPipe(o)),
        new("stethoScope", MatchBy.Name, "stethoCollider", true, static (s, o) => s.stethoRub(o)),
        new("plasCollider", MatchBy.Tag, "Respawn", false, static (s, o) => s.JawsOnTooth(o), static s => !s.isTrayTurn),
    ];

    /// <summary>Both tables and the hint (declared after the tables: static fields initialise in text order).</summary>
    public static readonly ContactRules<level2> Rules = new(OnStart, EveryStep, static s => s.Hint);
}
