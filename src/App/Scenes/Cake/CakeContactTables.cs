using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The tables of <see cref="level5Collider"/>: (own name or tag, touched name or tag) to the controller's stage
/// methods. Every matching row hides the hand hint first, also where the stage then does nothing; the three
/// rub rows hide the arrow too. The glitter and cone rows pick their step by the running turn when they are
/// called, so a step that moves the turn on does not reach the next colour's step with the same spot.
/// Routines are started on the controller.
/// </summary>
internal static class CakeContactTables
{
    public static readonly ContactRow<level5>[] OnStart =
    [
        new("choclate", MatchBy.Name, "machine", true, static (s, o) => s.StartRoutine(s.choclatePlace())),
        new("bowl", MatchBy.Name, "stove", true, static (s, o) => s.StartRoutine(s.BowlStoveMove())),
        new("powder", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.powderPour())),
        new("jug", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.waterPour())),
        new("powder2", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.powderPour2())),
        new("milk", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.milkPour())),
        new("egg", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.eggCrack())),
        new("sugar", MatchBy.Name, "bowl", true, static (s, o) => s.StartRoutine(s.sugarPour())),
        new("bowl", MatchBy.Name, "bowl2", true, static (s, o) => s.StartRoutine(s.putDoughInBowl2())),
        new("pot", MatchBy.Tag, "Finish", true, static (s, o) => s.itemPlaceFun(), OwnBy: MatchBy.Tag),
        new("glue", MatchBy.Tag, "Finish", true, static (s, o) => s.StartRoutine(s.glueMove())),
        new("knife", MatchBy.Tag, "Done", true, static (s, o) => s.StartRoutine(s.knifeMove())),
        new("band", MatchBy.Tag, "Finish", true, static (s, o) => s.itemPlaceFun2(), OwnBy: MatchBy.Tag),
    ];

    public static readonly ContactRow<level5>[] EveryStep =
    [
        new("spoon", MatchBy.Name, "bowlCollider", true, static (s, o) => { s.HideArrow(); s.spoonRub(); }),
        new("grander", MatchBy.Name, "bowlCollider", true, static (s, o) => { s.HideArrow(); s.granderRub(); }),
        new("roller", MatchBy.Name, "doughCake", true, static (s, o) => { s.HideArrow(); s.doughRub(); }),
        new("glitterCollider", MatchBy.Tag, "mask", true, static (s, o) => s.ColourStep(o)),
        new("knifeCollider", MatchBy.Tag, "mask", true, static (s, o) => s.creamApply1(o)),
        new("coneCollider", MatchBy.Tag, "mask", true, static (s, o) => s.ConeStep(o)),
    ];

    /// <summary>Both tables and the hint (declared after the tables: static fields initialise in text order).</summary>
    public static readonly ContactRules<level5> Rules = new(OnStart, EveryStep, static s => s.Hint);
}
