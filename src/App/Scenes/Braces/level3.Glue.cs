using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Stages 1 and 9: glue dabbed on the spots, and the cotton wiping them again (the mask step both ways).
public sealed partial class level3
{
    [Needed]
    public SceneObject glue = null!;
    [Needed]
    public SceneObject glueTeeth = null!;
    public AudioSource? dropSound;
    [Needed]
    public SceneObject cotton = null!;
    public AudioSource? rubSound;

    /// <summary>The tools' tilt on the tray after the glue and cotton stages.</summary>
    private static readonly Vector3 ToolTilt = new(0f, 0f, 34f);

    internal StageTool glueTool = null!;
    internal StageTool cottonTool = null!;
    internal Target glueTip = null!;
    internal Target cottonTip = null!;
    private MaskSpots glueSpots = null!;
    private MaskStage glueStage = null!;
    private MaskStage cottonStage = null!;

    private void ResolveGlue()
    {
        glueTool = StageTool.Of(glue)!;
        cottonTool = StageTool.Of(cotton)!;
        glueTip = new Target(glue.GetChild(1));
        cottonTip = new Target(cotton.GetChild(1));
        glueSpots = new MaskSpots(glueTeeth.GetChild(1));
        glueStage = new MaskStage(
            new ToolStage(glueTool)
            {
                Sound = dropSound,
                Effects = [glueTool.Effect],
                Back = new ToolReturn(BracesTray.Glue.Slot, 0.4f) { Euler = ToolTilt },
                // A child still rubbing when the last spot is done keeps the tool under the finger until the let-go.
                BackWhenLetGo = true,
                AtEnd = () =>
                {
                    glueTip.SetCollider(false);
                    itemCount = 0;
                    itemDropCount = 0;
                },
                Next = bracesCome,
            },
            glueSpots,
            MaskSpotState.Painted);
        cottonStage = new MaskStage(
            new ToolStage(cottonTool)
            {
                Sound = rubSound,
                Back = new ToolReturn(BracesTray.Cotton.Slot, 0.4f) { Euler = ToolTilt },
                BackWhenLetGo = true,
                AtEnd = () =>
                {
                    cottonTip.SetCollider(false);
                    itemDropCount = 0;
                },
                Next = sprayBlink2,
            },
            glueSpots,
            MaskSpotState.Away)
        { Reveals = false };
    }

    /// <summary>Stage 1 arrival: the glue slides onto the tray and is armed, and every glue spot is armed to be painted.</summary>
    public IEnumerator glueCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(glue, BracesTray.Glue, 0.8f);
        glueTool.Arm();
        glueTeeth.SetActivation(true);
        glueSpots.SetAll(MaskSpotState.Armed);
        MaskCounter = 0;
    }

    /// <summary>Stage 1 mask step, at the contact start of "glueCollider" with a spot tagged "mask": the spot shows its glue.</summary>
    public void glueApply(SceneObject spot) => MaskStep.Step(kit, glueStage, spot, ref fillValue, ref MaskCounter);

    /// <summary>Stage 9 arrival: the tray with the taken-off pieces parks, the cotton comes and every spot shows its glue again.</summary>
    public IEnumerator cottonCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(tray2, BracesTray.Tray2, 0.5f);
        ToolMoves.ToSlot(cotton, BracesTray.Cotton, 0.4f);
        cottonTool.Arm();
        glueTeeth.SetActivation(true);
        glueSpots.SetAll(MaskSpotState.ArmedToWipe);
        MaskCounter = 0;
    }

    /// <summary>Stage 9 mask step, wiping: at the contact start of "cottonCollider" with a spot tagged "mask" its glue goes.</summary>
    public void cottonApply(SceneObject spot) => MaskStep.Step(kit, cottonStage, spot, ref fillValue, ref MaskCounter);
}
