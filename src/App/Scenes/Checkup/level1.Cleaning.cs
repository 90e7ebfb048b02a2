using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 1 to 4: suction pipe, toothpaste, brushing, shower.
public sealed partial class level1
{
    [Needed]
    public SceneObject pasteTube = null!;
    [Needed]
    public SceneObject brush = null!;

    /// <summary>The paste on the brush head: shown when the tube has touched the brush, gone onto the teeth at the brush's press.</summary>
    public SceneObject? brushPaste;

    [Needed]
    public SceneObject yellow = null!;
    public AudioSource? rubSoundTeeth;
    public ParticleEmitter? teethBubbles;
    [Needed]
    public SceneObject shower = null!;
    public SceneObject? openMouth;

    /// <summary>
    /// Where the squeezed tube stands, from the paste on the brush head: its cap (the picture's lower end, half
    /// the tube's 1.4 units below its middle) just on the paste.
    /// </summary>
    private static readonly Vector3 TubeOverPaste = new(0f, 0.8f, 0f);

    internal StageTool pipeTool = null!;
    internal StageTool tubeTool = null!;
    internal StageTool brushTool = null!;
    internal StageTool showerTool = null!;
    internal Target waterTarget = null!;
    internal Target yellowTarget = null!;
    internal SpriteRenderer? brushPastePicture;
    private RubStage pipeRub = null!;
    private RubStage brushRub = null!;
    private RubStage showerRinse = null!;

    private void ResolveCleaning()
    {
        pipeTool = StageTool.Of(pipeM)!;
        tubeTool = StageTool.Of(pasteTube)!;
        brushTool = StageTool.Of(brush)!;
        showerTool = StageTool.Of(shower)!;
        waterTarget = new Target(water);
        yellowTarget = new Target(yellow);
        brushPastePicture = brushPaste?.Get<SpriteRenderer>();
        pipeRub = new RubStage(
            new ToolStage(pipeTool) { Sound = showerSound, Effects = [pipeTool.Effect], Back = ToolReturn.ToSlot(CheckupTray.Pipe, 0.4f), Next = pasteCome },
            waterTarget, RubStep.DefaultFactor, TargetFade.Sprite)
        { ShowsStepsDone = true };
        brushRub = new RubStage(
            new ToolStage(brushTool)
            {
                Sound = rubSoundTeeth,
                Effects = [teethBubbles],
                Back = ToolReturn.ToSlot(CheckupTray.Brush, 0.4f, Vector3.Zero, new Vector3(1f, 1f, 0f)),
                AtEnd = () => brushTool.ShowHeldPictures(false),
                Next = showerCome,
            },
            yellowTarget, RubStep.BrushFactor, TargetFade.Sprite)
        { Layer = yellow, LayerFade = LayerFade.In };
        showerRinse = new RubStage(
            new ToolStage(showerTool)
            {
                Sound = showerSound,
                Effects = [showerTool.Effect, teethBubbles],
                Back = ToolReturn.ToSlot(CheckupTray.Shower, 0.4f, Vector3.Zero, new Vector3(0.8f, 0.8f, 0f)),
                AtEnd = () => toolCount = 0, // the black-dust stage counts its spots from 0
                Next = dotRemoverCome,
            },
            waterTarget)
        { Layer = yellow, LayerFade = LayerFade.Out, ShowsStepsDone = true };
    }

    /// <summary>Stage 1 arrival: the pipe slides onto the tray and is armed.</summary>
    public IEnumerator pipeCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(pipeM, CheckupTray.Pipe, 0.8f);
        pipeTool.Arm();
    }

    /// <summary>Stage 1 rub step, every physics step of the pipe on "water": factor 0.005, the water fades out.</summary>
    public void RubPipe(SceneObject target) => RubStep.Step(kit, pipeRub, target, ref fillValue);

    /// <summary>Stage 2 arrival: the pipe parks, brush and tube come to the tray, the tube is armed.</summary>
    public IEnumerator pasteCome()
    {
        yield return Wait.Seconds(1f);
        ToolMoves.ToPark(pipeM, CheckupTray.Pipe, 1f);
        ToolMoves.ToSlot(brush, CheckupTray.Brush, 0.8f);
        ToolMoves.ToSlot(pasteTube, CheckupTray.Tube, 0.8f);
        yield return Wait.Seconds(0.8f);
        tubeTool.Arm();
    }

    /// <summary>Starts <see cref="pasteDrop"/>; only scene data calls it.</summary>
    public void pasteDropFun() => StartRoutine(pasteDrop());

    /// <summary>Stage 2, one-shot: the tube touched the brush; the paste clip plays and brushing is armed 1.5 s later.</summary>
    public IEnumerator pasteDrop() => PasteDrop.Drop(kit, tubeTool, brushTool, tableAnimation, brushBlink, brushPastePicture, CheckupTray.Tube, TubeOverPaste);

    /// <summary>Stage 3 arming: the brush, already on the tray.</summary>
    public IEnumerator brushBlink() => ChainMoves.ArmLater(brushTool);

    /// <summary>Stage 3 rub step on "yellow": factor 0.008; the plaque fades out while the foam pictures fade in.</summary>
    public void brushRubTeeth(SceneObject target) => RubStep.Step(kit, brushRub, target, ref fillValue);

    /// <summary>Stage 4 arrival: the mouth opens, brush and tube park, the shower comes and is armed.</summary>
    public IEnumerator showerCome()
    {
        yield return Wait.Seconds(1.2f);
        openMouth?.SetActivation(true);
        ToolMoves.ToPark(brush, CheckupTray.Brush, 0.8f);
        ToolMoves.ToPark(pasteTube, CheckupTray.Tube, 0.8f);
        yield return Wait.Seconds(0.1f);
        ToolMoves.ToSlot(shower, CheckupTray.Shower, 0.8f);
        showerTool.Arm();
    }

    /// <summary>Stage 4 rub step on "water": factor 0.005; the foam fades out, the water itself is left as it is.</summary>
    public void showerRub(SceneObject target) => RubStep.Step(kit, showerRinse, target, ref fillValue);
}
