using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Rows = Playcare.App.Scenes.Dental.DentalChainRows<Playcare.App.Scenes.Braces.level3>;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The press and release tables of <see cref="level3DragTool"/>, by the pressed object's name or, where a row
/// says so, its tag. Every row is tested on every press or release, in order; "pulse" is the pressed object's
/// idle pulse unless a row names another object. The release table runs in its own order.
/// </summary>
internal static class BracesDragTables
{
    /// <summary>The hint clip of the glue, the tools and the cotton.</summary>
    private const string ToolHintClip = "handIndiBraces";

    /// <summary>The press rows 1 to 35 in table order; rows 1 to 7 and 18 to 35 serve the chains that only scene data starts.</summary>
    public static readonly DragRow<level3, StageTool>[] Press =
    [
        /* 1 */ new("ice", static (s, t) => { HintAt(s, s.swelling, -0.4f, 0.8f); s.swellingTarget?.SetCollider(true); t.SetPulse(false); }),
        /* 2 */ new("magnifierM", static (s, t) =>
        {
            s.Hint.StopClip();
            HintAt(s, s.magnifier2, -0.3f, 0.8f);
            s.dummyMagTarget?.SetCollider(true);
            t.SetPulse(false);
        }),
        /* 3 */ new("dummy2", static (s, t) => s.killGerms(t.Object), By: MatchBy.Tag),
        /* 4 */ new("gel", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); s.dummyMagTarget?.SetCollider(true); }),
        /* 5 */ new("creamSpreader", static (s, t) => { HintAt(s, s.creamDrop, -0.4f, 0.5f); t.SetPulse(false); s.dummyMagTarget?.SetCollider(true); }),
        /* 6 */ new("dustRemover", static (s, t) => { HintAt(s, s.dustHard, -0.4f, 0.8f); t.SetPulse(false); s.hardDust?.SetCollider(true); }),
        /* 7 */ new("pRemover", static (s, t) => { s.Hint.Show(); s.Hint.Animation?.PlayCurrent(); t.SetPulse(false); }),
        /* 8 */ new("spray2", static (s, t) => { s.Hint.At(s.spryaCollider2, 0f, 1f); s.sprayTarget.SetCollider(true); t.SetPulse(false); }),
        /* 9 */ new("glue", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); s.glueTip.SetCollider(true); }),
        // The held piece's place is shown by the hint kit's mark; a hand there too stayed on the finished tooth after the fitting.
        /* 10 */ new("flower", static (s, t) => { FittingStep.Preview(s.braceStage, t.Object, true); t.SetPulse(false); }, By: MatchBy.Tag),
        /* 11 */ new("ribbon", static (s, t) => { FittingStep.Preview(s.wireStage, t.Object, true); t.SetPulse(false); }, By: MatchBy.Tag),
        /* 12 */ new("holeTool", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); }),
        /* 13 */ new("nailTool", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); }),
        /* 14 */ new("circle2", static (s, t) => HoldOverTray(s, t, level3.HeldBracketOrder), By: MatchBy.Tag),
        /* 15 */ new("circle1", static (s, t) => HoldOverTray(s, t, level3.HeldWireOrder), By: MatchBy.Tag),
        /* 16 */ new("cotton", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); s.cottonTip.SetCollider(true); }),
        /* 17 */ new("hammer", static (s, t) => { s.Hint.At(s.teetH, -0.4f, 0.8f); s.hammerTarget.SetCollider(true); t.SetPulse(false); }),
        /* 18 */ Rows.PluckerPress(static s => s.leafBeats, static s => s.leafSet),
        /* 19 */ new("dirtremover", static (s, t) => { s.Hint.PlayClip("handIndiDirt2"); t.SetPulse(false); }),
        /* 20 */ new("dotremover", static (s, t) => { s.Hint.Show(); s.Hint.Animation?.PlayCurrent(); t.SetPulse(false); }),
        /* 21 */ Rows.PliersPress(static s => s.toothSet),
        /* 22 */ Rows.ChoicePress,
        /* 23 */ new("xRay", static (s, t) => { HintAt(s, s.xRayImage, -0.4f, 0.8f); t.SetPulse(false); s.xRayTarget?.SetCollider(true); }),
        /* 24 */ Rows.HoleRemoverPress,
        /* 25 to 28 */ .. Rows.PastePress,
        /* 29 to 35 */ .. Rows.CarePress,
    ];

    /// <summary>The release rows, in the release order 1, 2, 4 to 11, 14, 15, 16, 12, 13, 17, 18, 21, 19, 20, 23, 24, 26, 25, 27 to 30, 32, 31, 33, 34.</summary>
    public static readonly DragRow<level3, StageTool>[] Release =
    [
        /* 1 */ new("ice", static (s, t) => { s.Hint.Hide(); s.swellingTarget?.SetCollider(false); t.SetPulse(true); }),
        /* 2 */ new("magnifierM", static (s, t) => { s.Hint.Hide(); s.dummyMagTarget?.SetCollider(false); t.SetPulse(true); }),
        /* 4 */ new("gel", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(false);
            s.dummyMagTarget?.SetCollider(false);
            s.dropSound?.Stop();
            t.StopEffect();
        }),
        /* 5 */ new("creamSpreader", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(false);
            s.dummyMagTarget?.SetCollider(false);
            s.creamSpreaderSound?.Stop();
            t.StopEffect();
        }),
        /* 6 */ new("dustRemover", static (s, t) =>
        {
            s.Hint.Hide();
            s.hardDust?.SetCollider(false);
            t.SetPulse(true);
            t.StopEffect();
            s.creamSpreaderSound?.Stop();
        }),
        /* 7 */ new("pRemover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.StopEffect(); s.creamSpreaderSound?.Stop(); }),
        /* 8 */ new("spray2", static (s, t) =>
        {
            s.Hint.Hide();
            s.sprayTarget.SetCollider(false);
            t.SetPulse(true);
            s.spraySound?.Stop();
            t.StopEffect();
        }),
        /* 9 */ new("glue", static (s, t) => { s.Hint.Hide(); s.glueTip.SetCollider(false); t.SetPulse(true); t.StopEffect(); }),
        /* 10 */ new("flower", static (s, t) => { s.Hint.Hide(); FittingStep.Preview(s.braceStage, t.Object, false); HintKit.Current?.Missed(t.Object); t.SetPulse(true); }, By: MatchBy.Tag),
        /* 11 */ new("ribbon", static (s, t) => { s.Hint.Hide(); FittingStep.Preview(s.wireStage, t.Object, false); HintKit.Current?.Missed(t.Object); t.SetPulse(true); }, By: MatchBy.Tag),
        /* 14 */ new("circle2", static (s, t) => { s.Hint.Hide(); s.tray2Target.SetCollider(false); }, By: MatchBy.Tag),
        /* 15 */ new("circle1", static (s, t) => { s.Hint.Hide(); s.tray2Target.SetCollider(false); }, By: MatchBy.Tag),
        /* 16 */ new("cotton", static (s, t) => { s.Hint.Hide(); s.cottonTip.SetCollider(false); t.SetPulse(true); }),
        /* 12 */ new("holeTool", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.toolSound?.Stop(); }),
        /* 13 */ new("nailTool", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.toolSound?.Stop(); }),
        /* 17 */ new("hammer", static (s, t) =>
        {
            s.Hint.Hide();
            s.hammerTarget.SetCollider(false);
            t.SetTurning(false);
            t.Object.LocalEuler = Vector3.Zero;
            t.SetPulse(true);
        }),
        /* 18, 21 */ .. Rows.PickRelease,
        /* 19 */ new("dirtremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dirtRemoverSound?.Stop(); t.StopEffect(); }),
        /* 20 */ new("dotremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dotRemoverSound?.Stop(); t.StopEffect(); }),
        /* 23 */ new("xRay", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.xRayTarget?.SetCollider(false); s.xRaySound?.Stop(); }),
        /* 24 */ Rows.HoleRemoverRelease,
        /* 26, 25, 27, 28 */ .. Rows.PasteRelease,
        /* 29, 30, 32, 31, 33, 34 */ .. Rows.CareRelease,
    ];

    /// <summary>The run's tools held by their working end, not their middle (declared before the script, which reads it).</summary>
    private static readonly string[] HeldByTip = ["glue", "holeTool", "nailTool", "spray2", "hammer", "cotton"];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): click sound and
    /// sparkle (moved, not played) before the press rows, the tools that work at a tip held by it, the 0.2-unit world glide.
    /// </summary>
    public static readonly DragScript<level3, StageTool> Script = new(Press, Release)
    {
        OnPress = static (s, t, pointer) =>
        {
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
        // Each works at its first child, where its tip (child 1) lies: the glue's nozzle, the hole and nail tools'
        // heads; the spray's first child is its mist at the nozzle, so the mouthwash comes out under the finger;
        // the mallet's is its head, the cotton's wiping tip its child 1. Each is under the finger from the press.
        WorkAtTip = [.. HeldByTip],
        TipChild = [("cotton", 1)],
        TipUnderFingerAtPress = [.. HeldByTip],
        StayInPlace = ["oxyBtn"],
        LetGoOnto = static (s, t) => s.LetGoOnto(t),
    };

    /// <summary>The hint at an object of a chain, skipped where the scene data leaves it out.</summary>
    private static void HintAt(level3 s, SceneObject? target, float dx, float dy) => DragRows.HintAt(s.Hint, target, dx, dy);

    /// <summary>A fitted piece pressed in a take-off stage: the hint over the tray, the tray's collider on, the piece drawn on top.</summary>
    private static void HoldOverTray(level3 s, StageTool piece, int sortingOrder)
    {
        s.Hint.StopClip();
        s.Hint.At(s.tray2, 0f, 1f);
        s.tray2Target.SetCollider(true);
        if (piece.Sprite is not null)
        {
            piece.Sprite.SortingOrder = sortingOrder;
        }
    }
}
