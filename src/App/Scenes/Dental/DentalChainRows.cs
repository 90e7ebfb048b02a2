using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// What the shared chain rows of the dental scenes' drag scripts reach on their controller: the hint, the
/// template and care chains, the pick-and-drop turn, and the controller's own members a press or release calls.
/// </summary>
public interface IDentalChainScene : IPickAndDropScene
{
    HandHint Hint { get; }

    TemplateChainStages Chains { get; }

    CareChainStages Care { get; }

    void maskWorking();

    void maskWorkingStop();

    void bpMoveFun0();

    void replaceNewTeethFun(SceneObject teethColored);
}

/// <summary>
/// The press and release rows the dental scenes' drag scripts share for their template chains: the pick
/// tools, paste to towel, the gun, and the care chain from the pipe to the meter. A scene's table spreads
/// these sets where its rows stand; every object they name may be left out by the scene data.
/// </summary>
public static class DentalChainRows<TScene>
    where TScene : class, IDentalChainScene
{
    /// <summary>The plucker's pick turn: the leaves beat, the next leaf's collider on, the plucker turned to pick.</summary>
    public static DragRow<TScene, StageTool> PluckerPress(Func<TScene, HeartBeatAnimationEffect?[]> beats, Func<TScene, TargetSet> leaves) =>
        new("plucker", (s, t) =>
        {
            foreach (var beat in beats(s))
            {
                if (beat is not null)
                {
                    beat.Enabled = true;
                }
            }
            DragRows.ColliderAt(leaves(s), s.Dropped);
            t.SetPulse(false);
            t.Pose(-150f, 0.7f);
        }, static s => !s.TrayTurn);

    /// <summary>The pliers' pick turn: the next tooth's collider on, the pliers turned to pick.</summary>
    public static DragRow<TScene, StageTool> PliersPress(Func<TScene, TargetSet> teeth) =>
        new("plas", (s, t) => { DragRows.ColliderAt(teeth(s), s.Dropped); t.SetPulse(false); t.Pose(-50f, 0.7f); }, static s => !s.TrayTurn);

    /// <summary>A press on a tooth choice is the choice itself.</summary>
    public static readonly DragRow<TScene, StageTool> ChoicePress = new("dummy1", static (s, t) => s.replaceNewTeethFun(t.Object), By: MatchBy.Tag);

    /// <summary>The releases of the pick tools: back to their rest pose, on their pick turn only.</summary>
    public static readonly DragRow<TScene, StageTool>[] PickRelease =
    [
        new("plucker", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.TrayTurn),
        new("plas", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); t.Pose(-100f, 0.7f); }, static s => !s.TrayTurn),
    ];

    public static readonly DragRow<TScene, StageTool> HoleRemoverPress = new("holeRemover", static (s, t) => { s.Hint.Show(); s.Hint.Animation?.PlayCurrent(); t.SetPulse(false); });

    public static readonly DragRow<TScene, StageTool> HoleRemoverRelease =
        new("holeRemover", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.Chains.Sounds.HoleRemover?.Stop(); t.StopEffect(); });

    /// <summary>Paste to towel: the tube, the brush, the shower and the towel.</summary>
    public static readonly DragRow<TScene, StageTool>[] PastePress =
    [
        new("tube", static (s, t) => { DragRows.HintAt(s.Hint, s.Chains.Brush?.Object, -1f, 1f); s.Chains.Brush?.SetCollider(true); t.SetPulse(false); }),
        new("brush", static (s, t) =>
        {
            DragRows.HintAt(s.Hint, s.Chains.Yellow?.Object.GetChild(0), 0f, 1f);
            s.Chains.Yellow?.SetCollider(true);
            t.SetPulse(false);
            t.Pose(0f, 1f);
            t.ShowHeldPictures(true);
        }),
        new("shower", static (s, t) => WaterPress(s, t)),
        new("towel", static (s, t) =>
        {
            if (s.Chains.Screen is { } screen)
            {
                s.Hint.PlaceHidden(screen.Object, 0f, -2f);
            }
            s.Chains.Screen?.SetCollider(true);
            t.SetPulse(false);
        }),
    ];

    /// <summary>The releases of paste to towel, brush before tube.</summary>
    public static readonly DragRow<TScene, StageTool>[] PasteRelease =
    [
        new("brush", static (s, t) =>
        {
            s.Hint.Hide();
            s.Chains.Yellow?.SetCollider(false);
            t.SetPulse(true);
            t.Pose(0f, 1f);
            s.Chains.Sounds.Brush?.Stop();
            s.Chains.Sounds.Bubbles?.Stop();
            t.ShowHeldPictures(false);
        }),
        new("tube", static (s, t) => { s.Hint.Hide(); s.Chains.Brush?.SetCollider(false); t.SetPulse(true); }),
        new("shower", static (s, t) => { WaterRelease(s, t, s.Chains.Sounds.Shower); s.Chains.Sounds.Bubbles?.Stop(); }),
        new("towel", static (s, t) => { s.Hint.Hide(); s.Chains.Screen?.SetCollider(false); t.SetPulse(true); s.Chains.Sounds.Towel?.Stop(); }),
    ];

    /// <summary>The gun, then the care chain from the pipe to the bulb.</summary>
    public static readonly DragRow<TScene, StageTool>[] CarePress =
    [
        new("gun", static (s, t) => WaterPress(s, t)),
        new("pipeM", static (s, t) => WaterPress(s, t)),
        new("oxygenMask", static (s, t) => { DragRows.HintAt(s.Hint, s.Care.MaskTarget?.Object, -1f, 1f); t.SetPulse(false); s.Care.MaskTarget?.SetCollider(true); }),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorking(); }),
        new("stethoScope", static (s, t) => { DragRows.HintAt(s.Hint, s.Care.StethoTarget?.Object, -1f, 1f); t.SetPulse(false); s.Care.StethoTarget?.SetCollider(true); }),
        new("bp", static (s, t) => { DragRows.HintAt(s.Hint, s.Care.MeterTarget?.Object, -1f, 1f); s.Care.Meter?.SetPulse(false); s.Care.MeterTarget?.SetCollider(true); }),
        new("bp2", static (s, t) => s.bpMoveFun0()),
    ];

    /// <summary>The releases of the gun and the care chain, the oxygen button before the mask.</summary>
    public static readonly DragRow<TScene, StageTool>[] CareRelease =
    [
        new("gun", static (s, t) => { WaterRelease(s, t, s.Chains.Sounds.Gun); s.Chains.StopGermShakes(); }),
        new("pipeM", static (s, t) => WaterRelease(s, t, s.Chains.Sounds.Shower)),
        new("oxyBtn", static (s, t) => { s.Hint.Show(); s.maskWorkingStop(); }),
        new("oxygenMask", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.Care.MaskTarget?.SetCollider(false); }),
        new("stethoScope", static (s, t) =>
        {
            s.Hint.Hide();
            t.SetPulse(true);
            s.Care.StethoTarget?.SetCollider(false);
            s.Care.Listening.SetPulse(false);
        }),
        new("bp", static (s, t) => { s.Hint.Hide(); s.Hint.StopClip(); s.Care.Meter?.SetPulse(true); s.Care.MeterTarget?.SetCollider(true); }),
    ];

    /// <summary>A tool over the water: the hint beside it, its collider on, the tool's pulse off.</summary>
    public static void WaterPress(TScene s, StageTool t)
    {
        DragRows.HintAt(s.Hint, s.Chains.Water?.Object, -0.3f, 0.8f);
        s.Chains.Water?.SetCollider(true);
        t.SetPulse(false);
    }

    /// <summary>A tool let go over the water: the hint hidden, the water's collider off, the pulse on, its sound and effect stopped.</summary>
    private static void WaterRelease(TScene s, StageTool t, AudioSource? sound)
    {
        s.Hint.Hide();
        s.Chains.Water?.SetCollider(false);
        t.SetPulse(true);
        sound?.Stop();
        t.StopEffect();
    }
}
