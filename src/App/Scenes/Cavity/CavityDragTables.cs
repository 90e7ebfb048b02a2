using System.Numerics;
using Playcare.App.Scenes.Stages;
using Rows = Playcare.App.Scenes.Dental.DentalChainRows<Playcare.App.Scenes.Cavity.level2>;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The press and release tables of <see cref="level2DragTool"/>, by the pressed object's name or tag, in the
/// order they are tested. Every row is tested on every press or release; "pulse" is the pressed object's idle
/// pulse unless a row names another object. Rows 4 and 12 to 24 of the press table and 3 and 10 to 21 of the
/// release table serve the chains that only scene data starts, so their objects may be unset.
/// </summary>
internal static class CavityDragTables
{
    public static readonly DragRow<level2, StageTool>[] Press =
    [
        new("dummy5", static (s, t) => s.zoomInHoleCome(t.Object), By: MatchBy.Tag),
        new("cream", static (s, t) =>
        {
            s.Hint.At(s.cavityPicture.Object, -0.4f, 0.8f);
            t.SetPulse(false);
            s.cavityPicture.SetCollider(true);
            Turn(t, 110f);
        }),
        new("spray2", static (s, t) => { s.Hint.At(s.spryaCollider2, 0f, 1f); s.sprayTarget.SetCollider(true); t.SetPulse(false); }),
        Rows.PluckerPress(static s => s.leafBeats, static s => s.leafSet),
        new("dirtremover", static (s, t) => { s.Hint.PlayClip("handIndiDot"); t.SetPulse(false); }),
        new("dotremover", static (s, t) => { s.Hint.PlayClip("handIndiCrack"); t.SetPulse(false); }),
        new("dustRemover", static (s, t) => { s.Hint.At(s.dustHard, -0.4f, 0.8f); t.SetPulse(false); s.hardDust.SetCollider(true); }),
        Rows.PliersPress(static s => s.toothSet),
        Rows.ChoicePress,
        new("xRay", static (s, t) => { s.Hint.At(s.xRayImage, -0.4f, 0.8f); t.SetPulse(false); s.xRayTarget.SetCollider(true); }),
        new("gel", static (s, t) =>
        {
            s.Hint.At(s.xRayImage, -0.4f, 0.8f);
            t.SetPulse(false);
            s.xRayTarget.SetCollider(true);
            Turn(t, 110f);
        }),
        Rows.HoleRemoverPress,
        new("magnifierM", static (s, t) => { s.Hint.StopClip(); Rows.WaterPress(s, t); }),
        .. Rows.PastePress,
        .. Rows.CarePress,
    ];

    public static readonly DragRow<level2, StageTool>[] Release =
    [
        new("cream", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.cavityPicture.SetCollider(false);
            t.StopEffect();
            s.dropSound?.Stop();
            Turn(t, 34f);
        }),
        new("spray2", static (s, t) =>
        {
            s.Hint.Hide();
            s.sprayTarget.SetCollider(false);
            t.SetPulse(false);
            s.spraySound?.Stop();
            t.StopEffect();
        }),
        .. Rows.PickRelease,
        new("dirtremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dirtRemoverSound?.Stop(); t.StopEffect(); }),
        new("dotremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dotRemoverSound?.Stop(); t.StopEffect(); }),
        new("dustRemover", static (s, t) => { s.Hint.Hide(); s.hardDust.SetCollider(false); t.SetPulse(true); t.StopEffect(); }),
        new("xRay", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.xRayTarget.SetCollider(false);
            s.xRaySound?.Stop();
            s.LeaveXRayView();
        }),
        new("gel", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.xRayTarget.SetCollider(false);
            s.dropSound?.Stop();
            t.StopEffect();
            Turn(t, 34f);
        }),
        Rows.HoleRemoverRelease,
        .. Rows.PasteRelease,
        new("magnifierM", static (s, t) => { s.Hint.Hide(); s.chains.Water?.SetCollider(false); t.SetPulse(true); }),
        .. Rows.CareRelease,
    ];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): click sound and sparkle
    /// (moved, not played) before the press rows, "oxyBtn" held in place, the 0.2-unit world glide.
    /// </summary>
    public static readonly DragScript<level2, StageTool> Script = new(Press, Release)
    {
        OnPress = static (s, t, pointer) =>
        {
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
        // Each works at its first child: the tubes' and the spray's nozzles, the removers' heads, the pliers' jaws (where the tooth is held), the pipe's mouth.
        WorkAtTip = ["cream", "gel", "spray2", "dirtremover", "dotremover", "dustRemover", "plas", "pipeM"],
        // The pliers turn at their press, so their jaws come under the finger then, not a hand's width beside it.
        TipUnderFingerAtPress = ["plas"],
        StayInPlace = ["oxyBtn"],
        LetGoOnto = static (s, t) => s.LetGoOnto(t),
    };

    /// <summary>A row's turn without a scale: rotation (0, 0, z).</summary>
    private static void Turn(StageTool t, float z) => t.Object.LocalEuler = new Vector3(0f, 0f, z);

}
