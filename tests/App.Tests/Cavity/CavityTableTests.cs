/*
 * Runs one contact rule at a time against a fresh rig of the cavity scene and checks that the
 * right call happens, or that it does not. The rows of Rules feed the theory, which prepares the
 * tools, the tray phase and the hint, then passes the touched trigger straight to the
 * level2Collider of the own object. The call itself is not observed: its name picks a probe in
 * Called, which reads a visible effect from the scene. So a call name used in Rules must also be a
 * key of Called, and a probe must read false before the contact.
 */
using Playcare.App.Scenes.Cavity;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// The dispatcher's rules as one table of (own, other, pick-and-drop phase) → call, run on the shipped scene
/// with the chain fixture: each case hands one contact to the dispatcher on the own object and looks for the
/// one thing that call does first.
/// </summary>
public class CavityTableTests
{
    /// <summary>What each call does at once, read from the scene after the dispatch.</summary>
    private static readonly Dictionary<string, Func<CavityRig, bool>> Called = new()
    {
        ["pluckerMove"] = r => !r.Find("/Leaves/leaf0").IsActiveSelf,
        ["pluckerMove2"] = r => r.Tool("/plucker").isStop,
        ["plaserMove"] = r => r.Find("/2").Tag == "Lock",
        ["plasMove2"] = r => r.Tool("/plas").isStop,
        ["magnifierMoveFun"] = r => r.Tool("/magnifierM").isStop,
        ["maskPlaceOnMouth"] = r => r.Find("/oxygenMask").Get<PhysicsBody>() is null,
        ["bpMoveFun"] = r => !r.Find("/bp").IsActiveSelf,
        ["sprayCollide2"] = r => r.Scene.shineParticle!.IsPlaying,
        ["creamRub"] = r => r.Alpha("/zoomInHole/cavity") < 1f,
        ["greenDustRub"] = r => r.Alpha("/DustGreen/green1") < 1f,
        ["blackDustRub"] = r => r.Alpha("/DustBlack/black1") < 1f,
        ["hardDustRub"] = r => r.Alpha("/dustHard") < 1f,
        ["xRaymove"] = r => r.Find("/StageCanvas/tickBtn2").IsActiveSelf,
        ["gelRub"] = r => r.Alpha("/xRayImage") < 1f,
        ["holeRub"] = r => r.Alpha("/HoleSpots/spot0") < 1f,
        ["pasteDropFun"] = r => r.Tool("/tube").isStop,
        ["brushRubTeeth"] = r => r.Alpha("/yellow") < 1f,
        ["showerRub"] = r => r.Find("/waterScreen").Get<Image>()!.Color.A is > 0f and < 0.5f,
        ["towelRub"] = r => r.Find("/waterScreen").Get<Image>()!.Color.A > 0.5f,
        ["gunMoveFun"] = r => r.Scene.CRemoverSound!.IsPlaying,
        ["RubPipe"] = r => r.Alpha("/water") < 1f,
        ["stethoRub"] = r => r.Scene.stethoSound!.IsPlaying,
    };

    /// <summary>
    /// Columns are atStart, own, other, isTrayTurn, call and expected. A row ending in false names
    /// the call that must stay away, so its probe has to remain false: the plucker touching the
    /// tray outside the tray phase must leave its isStop at false. Some pairs appear under both
    /// kinds of contact, as /bp and /stethoScope do, to pin a rule to the start of a contact or to
    /// its steps.
    /// </summary>
    public static TheoryData<bool, string, string, bool, string, bool> Rules => new()
    {
        // contact start: own, other, isTrayTurn → call (or, last column false, no call)
        { true, "/plucker", "/Leaves/leaf0", false, "pluckerMove", true },
        { true, "/plucker", "/Leaves/leaf0", true, "pluckerMove", false },
        { true, "/plucker", "/tray", true, "pluckerMove2", true },
        { true, "/plucker", "/tray", false, "pluckerMove2", false },
        { true, "/plas/plasCollider", "/2", false, "plaserMove", true },
        { true, "/plas/plasCollider", "/2", true, "plaserMove", false },
        { true, "/plas/plasCollider", "/tray", true, "plasMove2", true },
        { true, "/plas/plasCollider", "/tray", false, "plasMove2", false },
        { true, "/magnifierM", "/water", false, "magnifierMoveFun", true },
        { true, "/oxygenMask", "/maskCollider", false, "maskPlaceOnMouth", true },
        { true, "/bp", "/bpCollider", false, "bpMoveFun", true },
        { false, "/bp", "/bpCollider", false, "bpMoveFun", false },
        // every physics step of contact
        { false, "/spray2", "/spryaCollider2", false, "sprayCollide2", true },
        { false, "/cream", "/zoomInHole/cavity", false, "creamRub", true },
        { false, "/dirtremover/dirtCollider", "/DustGreen/green1", false, "greenDustRub", true },
        { false, "/dirtremover/dirtCollider", "/DustBlack/black1", false, "blackDustRub", false },
        { false, "/dotremover/dotCollider", "/DustBlack/black1", false, "blackDustRub", true },
        { false, "/dustRemover/dustCollider", "/dustHard", false, "hardDustRub", true },
        { false, "/dirtremover/dirtCollider", "/dustHard", false, "hardDustRub", false },
        { false, "/xRay", "/xRayImage", false, "xRaymove", true },
        { false, "/gel", "/xRayImage", false, "gelRub", true },
        { false, "/holeRemover/holeCollider", "/HoleSpots/spot0", false, "holeRub", true },
        { false, "/tube", "/brush", false, "pasteDropFun", true },
        { false, "/brush", "/yellow", false, "brushRubTeeth", true },
        { false, "/shower", "/water", false, "showerRub", true },
        { false, "/towel", "/waterScreen", false, "towelRub", true },
        { false, "/gun", "/water", false, "gunMoveFun", true },
        { false, "/pipeM", "/water", false, "RubPipe", true },
        { false, "/stethoScope", "/stethoCollider", false, "stethoRub", true },
        { true, "/stethoScope", "/stethoCollider", false, "stethoRub", false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_contact_calls_its_rule_and_the_call_starts_with_the_hint_hidden(bool atStart, string own, string other, bool trayTurn, string call, bool expected)
    {
        var rig = CavityRig.WithChains();
        // The probes for pluckerMove2, plasMove2, magnifierMoveFun and pasteDropFun look for
        // isStop being true. Clearing it on these four tools first makes a true value afterwards
        // the work of the call.
        foreach (var tool in new[] { "/plucker", "/plas", "/magnifierM", "/tube" })
        {
            rig.Tool(tool).isStop = false;
        }
        rig.Scene.isTrayTurn = trayTurn;
        // The hint is shown beforehand so that finding it hidden at the end proves a rule ran.
        rig.Scene.handIndi.SetActivation(true);
        // The dispatcher sits on the object that touches, which can be a tip such as
        // /plas/plasCollider, while the probe reads the tool above it, /plas.
        var dispatcher = rig.Find(own).Get<level2Collider>()!;
        var touched = rig.Find(other).Get<Trigger2D>()!;
        if (atStart)
        {
            dispatcher.OnContactStart(touched);
        }
        else
        {
            dispatcher.OnContactStep(touched);
        }
        // One event has been delivered, so the probes look for a first small change, such as an
        // alpha just under 1. The shower and towel probes read the same image, and the 0.5
        // boundary tells them apart: a shower step leaves the alpha below it, a towel step above
        // it.
        Assert.Equal(expected, Called[call](rig));
        // The meter's rule leaves the hint to its call, which hides it first; every other rule hides it itself.
        Assert.Equal(!expected, rig.Scene.handIndi.IsActiveSelf);
    }
}
