using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The press and release tables of <see cref="level1DragTool"/>, by the pressed object's name. Every row is
/// tested on every press or release, in order; "pulse" is the pressed object's idle pulse unless a row names
/// another object.
/// </summary>
internal static class CheckupDragTables
{
    /// <summary>
    /// How far the hand hint's fingertip lies below its middle (half its 90 px picture): the stethoscope's hint
    /// is raised by it, so the fingertip rests on the cheek it listens at, not up by the lips' corner.
    /// </summary>
    private const float HandFingertip = 0.45f;

    public static readonly DragRow<level1, StageTool>[] Press =
    [
        new("pipeM", static (s, t) => { s.Hint.At(s.water, -0.3f, 0.8f); s.waterTarget.SetCollider(true); t.SetPulse(false); }),
        new("tube", static (s, t) => { s.Hint.At(s.brush, -1f, 1f); s.brushTool.SetCollider(true); t.SetPulse(false); }),
        new("brush", static (s, t) =>
        {
            s.Hint.At(s.yellow.GetChild(0), 0f, 1f);
            s.yellowTarget.SetCollider(true);
            t.SetPulse(false);
            t.Pose(0f, 1f);
            t.ShowHeldPictures(true);
            Pictures.Show(s.brushPastePicture, false);
        }),
        new("shower", static (s, t) => { s.Hint.At(s.water, -0.3f, 0.8f); s.waterTarget.SetCollider(true); t.SetPulse(false); }),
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
            s.Hint.At(s.water, -0.3f, 0.8f);
            s.waterTarget.SetCollider(true);
            t.SetPulse(false);
        }),
        new("gun", static (s, t) => { s.Hint.At(s.water, -0.3f, 0.8f); s.waterTarget.SetCollider(true); t.SetPulse(false); }),
        new("plucker", static (s, t) =>
        {
            foreach (var beat in s.leafBeats)
            {
                if (beat is not null)
                {
                    beat.Enabled = true;
                }
            }
            s.leafSet[s.toolCount].SetCollider(true);
            t.SetPulse(false);
            t.Pose(-150f, 0.7f);
        }, static s => !s.isTrayTurn),
        new("plas", static (s, t) =>
        {
            s.Hint.At(s.teethPick[0], -0.6f, 0.8f);
            s.toothSet[s.toolCount].SetCollider(true);
            t.SetPulse(false);
            t.Pose(-50f, 0.7f);
        }, static s => !s.isTrayTurn),
        new("teethN", static (s, t) =>
        {
            if (s.newTeeth is not null)
            {
                s.Hint.At(s.newTeeth, -0.6f, 0.8f);
            }
            t.SetPulse(false);
            s.newTeethTarget?.SetCollider(true);
            s.newTeeth?.SetActivation(true);
            Pictures.Show(s.newTeethTarget?.Sprite, false);
        }),
        new("spray2", static (s, t) =>
        {
            if (s.spryaCollider2 is not null)
            {
                s.Hint.At(s.spryaCollider2, 0f, 1f);
            }
            s.sprayTarget?.SetCollider(true);
            t.SetPulse(false);
        }),
        new("dotremover", static (s, t) => { s.Hint.PlayClip("handIndiDot"); t.SetPulse(false); }),
        new("dirtremover", static (s, t) => { s.Hint.PlayClip("handIndiDirt"); t.SetPulse(false); }),
        new("crackRemover", static (s, t) => { s.Hint.PlayClip("handIndiCrack"); t.SetPulse(false); }),
        new("swellRemover", static (s, t) => { s.Hint.PlayClip("handIndiSwell"); t.SetPulse(false); }),
        new("oxygenMask", static (s, t) => { s.Hint.At(s.maskCollider, -0.2f, 0.8f); t.SetPulse(false); s.maskTarget.SetCollider(true); }),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorking(); }),
        new("stethoScope", static (s, t) => { s.Hint.At(s.stethoCollider, 0f, HandFingertip); t.SetPulse(false); s.stethoTarget.SetCollider(true); }),
        new("bp", static (s, t) => { s.Hint.At(s.bpCollider, -1f, 1f); s.bpTool.SetPulse(false); s.bpTarget.SetCollider(true); }),
        new("bp2", static (s, t) => s.StartRoutine(s.bpMoveUser())),
    ];

    public static readonly DragRow<level1, StageTool>[] Release =
    [
        new("plucker", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.isTrayTurn),
        new("plas", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.isTrayTurn),
        new("teethN", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.newTeethTarget?.SetCollider(false); }),
        new("pipeM", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget.SetCollider(false);
            t.SetPulse(true);
            s.showerSound?.Stop();
            t.StopEffect();
        }),
        new("brush", static (s, t) =>
        {
            s.Hint.Hide();
            s.yellowTarget.SetCollider(false);
            t.SetPulse(true);
            t.Pose(0f, 1f);
            s.rubSoundTeeth?.Stop();
            s.teethBubbles?.Stop();
            t.ShowHeldPictures(false);
        }),
        new("tube", static (s, t) => { s.Hint.Hide(); s.brushTool.SetCollider(false); t.SetPulse(true); }),
        new("shower", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget.SetCollider(false);
            t.SetPulse(true);
            s.showerSound?.Stop();
            t.StopEffect();
            s.teethBubbles?.Stop();
        }),
        new("towel", static (s, t) => { s.Hint.Hide(); s.screenTarget?.SetCollider(false); t.SetPulse(true); s.rubSound?.Stop(); }),
        new("magnifierM", static (s, t) => { s.Hint.Hide(); s.waterTarget.SetCollider(false); t.SetPulse(true); }),
        new("gun", static (s, t) =>
        {
            s.Hint.Hide();
            s.waterTarget.SetCollider(false);
            t.SetPulse(true);
            s.CRemoverSound?.Stop();
            t.StopEffect();
            s.StopGermShakes();
        }),
        new("spray2", static (s, t) =>
        {
            s.Hint.Hide();
            s.sprayTarget?.SetCollider(false);
            t.SetPulse(false);
            s.spraySound?.Stop();
            t.StopEffect();
        }),
        new("dotremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dotRemoverSound?.Stop(); t.StopEffect(); }),
        new("dirtremover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.dirtRemoverSound?.Stop(); t.StopEffect(); }),
        new("crackRemover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.crackRemoverSound?.Stop(); t.StopEffect(); }),
        new("swellRemover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.swellRemoverSound?.Stop(); t.StopEffect(); }),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorkingStop(); }),
        new("oxygenMask", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.maskTarget.SetCollider(false); }),
        new("stethoScope", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.stethoTarget.SetCollider(false);
            s.listening.SetPulse(false);
            s.StopTableClip();
        }),
        new("bp", static (s, t) => { s.Hint.Hide(); s.Hint.StopClip(); s.bpTool.SetPulse(true); s.bpTarget.SetCollider(true); }),
    ];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): click sound and sparkle (moved, not played) before the press rows, the tools
    /// that work at a tip held by it, "oxyBtn" held in place, the 0.2-unit world glide.
    /// </summary>
    public static readonly DragScript<level1, StageTool> Script = new(Press, Release)
    {
        OnPress = static (s, t, pointer) =>
        {
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
        // Each works at its tip (its first child): the shower's and the gun's nozzles, the removers' heads, the tweezers' and pliers' jaws,
        // the stethoscope's chest piece; the brush at its bristles (its second child, the brushing picture on them). The shower, the
        // stethoscope and the brush are held by that end from the press: a tool taken by its handle and carried with its working end a
        // finger's width above the finger reads as not the one touching.
        WorkAtTip = ["shower", "dotremover", "dirtremover", "crackRemover", "swellRemover", "gun", "plucker", "plas", "stethoScope", "brush"],
        TipChild = [("brush", 1)],
        TipUnderFingerAtPress = ["plucker", "plas", "shower", "stethoScope", "brush"],
        StayInPlace = ["oxyBtn"],
    };
}
