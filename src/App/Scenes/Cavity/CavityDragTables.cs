using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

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
        new("plucker", static (s, t) =>
        {
            foreach (var beat in s.leafBeats)
            {
                if (beat is not null)
                {
                    beat.Enabled = true;
                }
            }
            ColliderAt(s.leafSet, s.toolCount);
            t.SetPulse(false);
            t.Pose(-150f, 0.7f);
        }, static s => !s.isTrayTurn),
        new("dirtremover", static (s, t) => { s.Hint.PlayClip("handIndiDot"); t.SetPulse(false); }),
        new("dotremover", static (s, t) => { s.Hint.PlayClip("handIndiCrack"); t.SetPulse(false); }),
        new("dustRemover", static (s, t) => { s.Hint.At(s.dustHard, -0.4f, 0.8f); t.SetPulse(false); s.hardDust.SetCollider(true); }),
        new("plas", static (s, t) => { ColliderAt(s.toothSet, s.toolCount); t.SetPulse(false); t.Pose(-50f, 0.7f); }, static s => !s.isTrayTurn),
        new("dummy1", static (s, t) => s.replaceNewTeethFun(t.Object), By: MatchBy.Tag),
        new("xRay", static (s, t) => { s.Hint.At(s.xRayImage, -0.4f, 0.8f); t.SetPulse(false); s.xRayTarget.SetCollider(true); }),
        new("gel", static (s, t) =>
        {
            s.Hint.At(s.xRayImage, -0.4f, 0.8f);
            t.SetPulse(false);
            s.xRayTarget.SetCollider(true);
            Turn(t, 110f);
        }),
        new("holeRemover", static (s, t) => { s.Hint.Show(); s.Hint.Animation?.PlayCurrent(); t.SetPulse(false); }),
        new("tube", static (s, t) => { HintAt(s, s.brush, -1f, 1f); s.brushTool?.SetCollider(true); t.SetPulse(false); }),
        new("brush", static (s, t) =>
        {
            HintAt(s, s.yellow?.GetChild(0), 0f, 1f);
            s.yellowTarget?.SetCollider(true);
            t.SetPulse(false);
            t.Pose(0f, 1f);
            t.ShowHeldPictures(true);
        }),
        new("shower", static (s, t) => { HintAt(s, s.water, -0.3f, 0.8f); s.waterTarget?.SetCollider(true); t.SetPulse(false); }),
        new("towel", static (s, t) =>
        {
            if (s.waterScreen is not null)
            {
                s.Hint.PlaceHidden(s.waterScreen, 0f, -2f);
            }
            s.screenTarget?.SetCollider(true);
            t.SetPulse(false);
        }),
        new("magnifierM", static (s, t) =>
        {
            s.Hint.StopClip();
            HintAt(s, s.water, -0.3f, 0.8f);
            s.waterTarget?.SetCollider(true);
            t.SetPulse(false);
        }),
        new("gun", static (s, t) => { HintAt(s, s.water, -0.3f, 0.8f); s.waterTarget?.SetCollider(true); t.SetPulse(false); }),
        new("pipeM", static (s, t) => { HintAt(s, s.water, -0.3f, 0.8f); s.waterTarget?.SetCollider(true); t.SetPulse(false); }),
        new("oxygenMask", static (s, t) => { HintAt(s, s.maskCollider, -1f, 1f); t.SetPulse(false); s.maskTarget?.SetCollider(true); }),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorking(); }),
        new("stethoScope", static (s, t) => { HintAt(s, s.stethoCollider, -1f, 1f); t.SetPulse(false); s.stethoTarget?.SetCollider(true); }),
        new("bp", static (s, t) => { HintAt(s, s.bpCollider, -1f, 1f); s.bpTool?.SetPulse(false); s.bpTarget?.SetCollider(true); }),
        new("bp2", static (s, t) => s.bpMoveFun0()),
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
        new("plucker", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.isTrayTurn),
        new("dirtremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dirtRemoverSound?.Stop(); t.StopEffect(); }),
        new("dotremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dotRemoverSound?.Stop(); t.StopEffect(); }),
        new("dustRemover", static (s, t) => { s.Hint.Hide(); s.hardDust.SetCollider(false); t.SetPulse(true); t.StopEffect(); }),
        new("plas", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.isTrayTurn),
        new("xRay", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.xRayTarget.SetCollider(false); s.xRaySound?.Stop(); }),
        new("gel", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.xRayTarget.SetCollider(false);
            s.dropSound?.Stop();
            t.StopEffect();
            Turn(t, 34f);
        }),
        new("holeRemover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dirtRemoverSound?.Stop(); t.StopEffect(); }),
        new("brush", static (s, t) =>
        {
            s.Hint.Hide();
            s.yellowTarget?.SetCollider(false);
            t.SetPulse(true);
            t.Pose(0f, 1f);
            s.rubSoundTeeth?.Stop();
            s.teethBubbles?.Stop();
            t.ShowHeldPictures(false);
        }),
        new("tube", static (s, t) => { s.Hint.Hide(); s.brushTool?.SetCollider(false); t.SetPulse(true); }),
        new("shower", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget?.SetCollider(false);
            t.SetPulse(true);
            s.showerSound?.Stop();
            t.StopEffect();
            s.teethBubbles?.Stop();
        }),
        new("towel", static (s, t) => { s.Hint.Hide(); s.screenTarget?.SetCollider(false); t.SetPulse(true); s.rubSound?.Stop(); }),
        new("magnifierM", static (s, t) => { s.Hint.Hide(); s.waterTarget?.SetCollider(false); t.SetPulse(true); }),
        new("gun", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget?.SetCollider(false);
            t.SetPulse(true);
            s.CRemoverSound?.Stop();
            t.StopEffect();
            s.StopGermShakes();
        }),
        new("pipeM", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget?.SetCollider(false);
            t.SetPulse(true);
            s.showerSound?.Stop();
            t.StopEffect();
        }),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorkingStop(); }),
        new("oxygenMask", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.maskTarget?.SetCollider(false); }),
        new("stethoScope", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.stethoTarget?.SetCollider(false);
            s.listening.SetPulse(false);
        }),
        new("bp", static (s, t) => { s.Hint.Hide(); s.Hint.StopClip(); s.bpTool?.SetPulse(true); s.bpTarget?.SetCollider(true); }),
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
        StayInPlace = ["oxyBtn"],
    };

    /// <summary>A row's turn without a scale: rotation (0, 0, z).</summary>
    private static void Turn(StageTool t, float z) => t.Object.LocalEuler = new Vector3(0f, 0f, z);

    /// <summary>The hint at an object of a chain, skipped where the scene data leaves it out.</summary>
    private static void HintAt(level2 s, SceneObject? target, float dx, float dy) => DragRows.HintAt(s.Hint, target, dx, dy);

    /// <summary>The collider of the set's element at <paramref name="index"/> on; an index past the set arms nothing.</summary>
    private static void ColliderAt(TargetSet set, int index) => DragRows.ColliderAt(set, index);
}
