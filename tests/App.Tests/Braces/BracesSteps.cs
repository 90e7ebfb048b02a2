using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>
/// Whole stages played on a rig by the calls the dispatcher makes (one step per frame), for tests of what
/// follows them. Each returns right after its stage's end, with no frame run since.
/// </summary>
internal static class BracesSteps
{
    public const string GlueSpots = "/glueTeeth/spots";

    public static SceneObject GlueSpot(BracesRig rig, int i) => rig.Find(GlueSpots).GetChild(i);

    /// <summary>The glue dabbed on every spot but the last.</summary>
    public static void Glue(BracesRig rig)
    {
        rig.UntilArmed("/glue");
        var n = rig.Find(GlueSpots).ChildCount;
        for (var i = 0; i < n - 1; i++)
        {
            rig.Scene.glueApply(GlueSpot(rig, i));
        }
    }

    /// <summary>
    /// Each piece, as soon as it rests armed on the tray, pressed (which shows its drop place) and fitted:
    /// <paramref name="count"/> brackets (or wires).
    /// </summary>
    public static void Fit(BracesRig rig, string pieces, int count, bool wires)
    {
        for (var i = 0; i < count; i++)
        {
            rig.FramesUntil(() => Armed(rig, $"{pieces}/{i}"));
            rig.Play.Press(rig.Find($"{pieces}/{i}"));
            if (wires)
            {
                rig.Scene.wirePlaceFun();
            }
            else
            {
                rig.Scene.itemPlaceFun2();
            }
            rig.Play.Release();
        }
    }

    public static bool Armed(BracesRig rig, string piece) =>
        rig.Find(piece).IsActiveInTree && rig.Collider(piece).Enabled && !rig.Moving(piece);

    /// <summary>Glue, brackets and wires; returns when the last wire's fitting is counted.</summary>
    public static void ToHoleTool(BracesRig rig)
    {
        Glue(rig);
        Fit(rig, "/Brackets", 20, wires: false);
        Fit(rig, "/Wires", 19, wires: true);
        rig.FramesUntil(() => rig.Scene.wireCount == 0 && rig.Coins == 3);
    }

    /// <summary>One contact step on each spot of a set, in order, from the frame the tool is armed.</summary>
    public static void Spots(BracesRig rig, string tool, string spots, Action<SceneObject> step)
    {
        rig.UntilArmed(tool);
        var set = rig.Find(spots);
        for (var i = 0; i < set.ChildCount; i++)
        {
            step(set.GetChild(i));
        }
    }

    /// <summary>Everything up to the brackets armed for taking off.</summary>
    public static void ToTakeOff(BracesRig rig)
    {
        ToHoleTool(rig);
        Spots(rig, "/holeTool", "/HoleSpots", rig.Scene.holeToolRub);
        Spots(rig, "/nailTool", "/NailSpots", rig.Scene.nailToolRub);
        rig.FramesUntil(() => rig.Collider("/BracketPlaces/place0").Enabled, 1000);
    }

    /// <summary>Frames after which every celebration burst has finished, so that the next one is seen starting.</summary>
    public const int BurstOver = 81;

    /// <summary>Takes the pieces at these paths off onto the tray, in the given order, one contact start each, <paramref name="gap"/> frames apart.</summary>
    public static void TakeOff(BracesRig rig, IEnumerable<string> pieces, bool wires, int gap = 1)
    {
        var tray = rig.Find("/tray2");
        foreach (var path in pieces.ToList())
        {
            var piece = rig.Find(path);
            rig.Frames(gap);
            if (wires)
            {
                rig.Scene.putOffWireFun(piece, tray);
            }
            else
            {
                rig.Scene.putOffBracesFun(piece, tray);
            }
        }
    }

    public static IEnumerable<string> Brackets(IEnumerable<int> order) => order.Select(i => $"/BracketPlaces/place{i}");

    public static IEnumerable<string> Wires(IEnumerable<int> order) => order.Select(i => $"/WirePlaces/wirePlace{i}");

    /// <summary>Everything up to the cotton armed.</summary>
    public static void ToCotton(BracesRig rig)
    {
        ToTakeOff(rig);
        TakeOff(rig, Brackets(Enumerable.Range(0, 20)), wires: false);
        TakeOff(rig, Wires(Enumerable.Range(0, 19)), wires: true);
        rig.UntilArmed("/cotton");
    }

    /// <summary>Everything up to the spray armed: the cotton wipes every glue spot but the last.</summary>
    public static void ToSpray(BracesRig rig)
    {
        ToCotton(rig);
        var spots = rig.Find(GlueSpots);
        for (var i = 0; i < spots.ChildCount - 1; i++)
        {
            rig.Scene.cottonApply(spots.GetChild(i));
        }
        rig.UntilArmed("/spray2");
    }
}
