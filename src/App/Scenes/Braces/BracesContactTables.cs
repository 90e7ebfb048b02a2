using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The tables of <see cref="level3Collider"/>: (own name or tag, touched name or tag) to the controller's
/// stage methods, once at contact start or on every physics step of contact. Every matching row hides the
/// hand hint first unless it says otherwise.
/// </summary>
internal static class BracesContactTables
{
    /// <summary>The contact-start rules 1 to 13; rules 3 and 11 leave the hint alone, 12 and 13 pass both objects.</summary>
    public static readonly ContactRow<level3>[] OnStart =
    [
        /* 1 */ new("magnifierM", MatchBy.Name, "dummyMag", true, static (s, o) => s.magnifierMoveFun()),
        /* 2 */ new("glueCollider", MatchBy.Tag, "mask", true, static (s, o) => s.glueApply(o)),
        /* 3 */ new("flower", MatchBy.Tag, "Finish", false, static (s, o) => s.itemPlaceFun2(), OwnBy: MatchBy.Tag),
        /* 4 */ new("ribbon", MatchBy.Tag, "Done", true, static (s, o) => s.wirePlaceFun(), OwnBy: MatchBy.Tag),
        /* 5 */ new("cottonCollider", MatchBy.Tag, "mask", true, static (s, o) => s.cottonApply(o)),
        /* 6 */ new("plucker", MatchBy.Tag, "Done", true, static (s, o) => s.pluckerMove(o), static s => !s.isTrayTurn),
        /* 7 */ new("plucker", MatchBy.Name, "tray", true, static (s, o) => s.pluckerMove2(o), static s => s.isTrayTurn),
        /* 8 */ new("plasCollider", MatchBy.Tag, "Respawn", true, static (s, o) => s.plaserMove(o), static s => !s.isTrayTurn),
        /* 9 */ new("plasCollider", MatchBy.Name, "tray", true, static (s, o) => s.plasMove2(o), static s => s.isTrayTurn),
        /* 10 */ new("oxygenMask", MatchBy.Name, "maskCollider", true, static (s, o) => s.maskPlaceOnMouth()),
        /* 11 */ new("bp", MatchBy.Name, "bpCollider", false, static (s, o) => s.bpMoveFun()),
        /* 12 */ new("circle2", MatchBy.Name, "tray2", true, static (s, own, o) => s.putOffBracesFun(own, o), OwnBy: MatchBy.Tag),
        /* 13 */ new("circle1", MatchBy.Name, "tray2", true, static (s, own, o) => s.putOffWireFun(own, o), OwnBy: MatchBy.Tag),
    ];

    /// <summary>The contact-step rules 1 to 20, each hiding the hint first.</summary>
    public static readonly ContactRow<level3>[] EveryStep =
    [
        /* 1 */ new("ice", MatchBy.Name, "swelling", true, static (s, o) => s.iceRub(o)),
        /* 2 */ new("gel", MatchBy.Name, "dummyMag", true, static (s, o) => s.gelRub(o)),
        /* 3 */ new("creamCollider", MatchBy.Name, "dummyMag", true, static (s, o) => s.spreadCream(o)),
        /* 4 */ new("dustCollider", MatchBy.Name, "dustHard", true, static (s, o) => s.hardDustRub(o)),
        /* 5 */ new("pimpleCollider", MatchBy.Tag, "circle4", true, static (s, o) => s.pimpleRub(o)),
        /* 6 */ new("spray2", MatchBy.Name, "spryaCollider2", true, static (s, o) => s.sprayCollide2()),
        /* 7 */ new("holeCollider", MatchBy.Tag, "circle3", true, static (s, o) => s.holeToolRub(o)),
        /* 8 */ new("nailCollider", MatchBy.Tag, "circle4", true, static (s, o) => s.nailToolRub(o)),
        /* 9 */ new("hammer", MatchBy.Name, "teethH", true, static (s, o) => s.hammerWorking(o)),
        /* 10 */ new("dirtCollider", MatchBy.Tag, "circle3", true, static (s, o) => s.greenDustRub(o)),
        /* 11 */ new("dotCollider", MatchBy.Tag, "band", true, static (s, o) => s.blackDustRub(o)),
        /* 12 */ new("xRay", MatchBy.Name, "xRayImage", true, static (s, o) => s.xRaymove()),
        /* 13 */ new("holeCollider", MatchBy.Tag, "circle4", true, static (s, o) => s.holeRub(o)),
        /* 14 */ new("tube", MatchBy.Name, "brush", true, static (s, o) => s.pasteDropFun()),
        /* 15 */ new("brush", MatchBy.Name, "yellow", true, static (s, o) => s.brushRubTeeth(o)),
        /* 16 */ new("shower", MatchBy.Name, "water", true, static (s, o) => s.showerRub(o)),
        /* 17 */ new("towel", MatchBy.Name, "waterScreen", true, static (s, o) => s.towelRub(o)),
        /* 18 */ new("gun", MatchBy.Name, "water", true, static (s, o) => s.gunMoveFun()),
        /* 19 */ new("pipeM", MatchBy.Name, "water", true, static (s, o) => s.RubPipe(o)),
        /* 20 */ new("stethoScope", MatchBy.Name, "stethoCollider", true, static (s, o) => s.stethoRub(o)),
    ];

    /// <summary>Both tables and the hint (declared after the tables: static fields initialise in text order).</summary>
    public static readonly ContactRules<level3> Rules = new(OnStart, EveryStep, static s => s.Hint);
}
