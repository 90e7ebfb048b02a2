using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Stage 1: four holes, each tapped, zoomed and filled with cream.
public sealed partial class level2
{
    public SceneObject[] holesT = [];

    /// <summary>The fillings, one in each hole's place, clear until their hole is filled.</summary>
    public SceneObject[] fillings = [];

    /// <summary>Index in <see cref="holesT"/> of the hole being filled (set by code).</summary>
    public int holeSelected;

    [Needed]
    public SceneObject zoomInHole = null!;
    [Needed]
    public SceneObject cream = null!;
    public AudioSource? dropSound;

    /// <summary>The holes the stage fills before the spray comes.</summary>
    private const int HoleCount = 4;

    internal StageTool creamTool = null!;
    internal Target cavityPicture = null!;
    private TargetSet holeSet = null!;
    private RubStage creamFill = null!;

    private void ResolveHoles()
    {
        creamTool = StageTool.Of(cream)!;
        cavityPicture = new Target(zoomInHole.GetChild(2));
        holeSet = new TargetSet(holesT);
        creamFill = new RubStage(
            new ToolStage(creamTool) { Sound = dropSound, Effects = [creamTool.Effect], Back = CavityRests.Cream, AtEnd = HoleDone },
            cavityPicture, RubStep.BrushFactor, TargetFade.Sprite)
        { ShowsStepsDone = true };
    }

    /// <summary>1.5 s later every hole shows its marker; the holes answer to taps from the start.</summary>
    public IEnumerator holeBlink()
    {
        yield return Wait.Seconds(1.5f);
        foreach (var hole in holesT)
        {
            hole.GetChild(0).SetActivation(true);
        }
        PointAtNextHole();
    }

    /// <summary>The "next" mark on the first hole still to fill, so that a child sees where to tap.</summary>
    private void PointAtNextHole()
    {
        foreach (var hole in holesT)
        {
            if (hole.IsActiveInTree && hole.Tag != SpotStep.FinishedTag)
            {
                kit.Hints?.Point(hole);
                return;
            }
        }
    }

    /// <summary>
    /// The tap on a hole (tag "dummy5"): it becomes the hole being filled, no hole answers while it is filled,
    /// the zoomed view grows and the cream comes.
    /// </summary>
    public void zoomInHoleCome(SceneObject currentHole)
    {
        if (!TryReadNumber(currentHole, holesT.Length, out holeSelected))
        {
            return;
        }
        currentHole.Tag = SpotStep.FinishedTag;
        currentHole.GetChild(0).SetActivation(false);
        holeSet.SetColliders(false);
        ToolMoves.ScaleTo(zoomInHole, CavityTray.ZoomShown, 0.4f);
        Pictures.SetAlpha(cavityPicture.Sprite, 1f);
        StartRoutine(creamCome());
    }

    /// <summary>The cream slides onto the tray and is armed.</summary>
    public IEnumerator creamCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(cream, CavityTray.Cream, 0.4f);
        creamTool.Arm();
    }

    /// <summary>
    /// Rub step of the cream on the cavity picture (tag "Finish"): factor 0.008, the picture fades out. At 0.9
    /// the hole is done: one coin, the view shrinks, the hole goes; after the fourth the spray comes.
    /// </summary>
    public void creamRub(SceneObject collision) => RubStep.Step(kit, creamFill, collision, ref fillValue);

    /// <summary>A hole's own end: the view shrinks, the hole goes and its filling shows; the other holes answer again, or after the fourth the spray comes.</summary>
    private void HoleDone()
    {
        ToolMoves.ScaleTo(zoomInHole, System.Numerics.Vector3.Zero, 0.4f);
        holesT[holeSelected].SetActivation(false);
        // The hole goes, and its filling shows where it was.
        if (holeSelected < fillings.Length)
        {
            Pictures.SetAlpha(fillings[holeSelected].Get<SpriteRenderer>(), 1f);
        }
        toolCount++;
        if (toolCount >= HoleCount)
        {
            StartRoutine(sprayBlink2());
        }
        else
        {
            holeSet.SetColliders(true);
            PointAtNextHole();
        }
    }
}
