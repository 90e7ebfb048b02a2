using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 1 to 4: suction pipe, toothpaste, brushing, shower.
public sealed partial class level1
{
    public SceneObject pasteTube = null!;
    public SceneObject brush = null!;
    public SceneObject yellow = null!;
    public AudioSource? rubSoundTeeth;
    public ParticleEmitter? teethBubbles;
    public SceneObject shower = null!;
    public SceneObject? openMouth;

    internal StageTool pipeTool = null!;
    internal StageTool tubeTool = null!;
    internal StageTool brushTool = null!;
    internal StageTool showerTool = null!;
    internal Target waterTarget = null!;
    internal Target yellowTarget = null!;

    private void ResolveCleaning()
    {
        pipeTool = StageTool.Of(pipeM)!;
        tubeTool = StageTool.Of(pasteTube)!;
        brushTool = StageTool.Of(brush)!;
        showerTool = StageTool.Of(shower)!;
        waterTarget = new Target(water);
        yellowTarget = new Target(yellow);
    }

    /// <summary>Stage 1 arrival: the pipe slides onto the tray and is armed.</summary>
    public IEnumerator pipeCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(pipeM, CheckupTray.Pipe, 0.8f);
        pipeTool.Arm();
    }

    /// <summary>Stage 1 rub step, every physics step of the pipe on "water": factor 0.005, the water fades out.</summary>
    public void RubPipe(SceneObject target)
    {
        var touched = Target.Pick(waterTarget, target);
        Pictures.PlayIfIdle(showerSound);
        pipeTool.PlayEffect();
        var done = RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider);
        RubStep.FadeOut(touched.Sprite, fillValue);
        if (!done)
        {
            return;
        }
        StageEnd.Close(pipeTool, touched.Collider, ref fillValue, statusSlider);
        pipeTool.StopEffect();
        StageEnd.SendBack(pipeTool, CheckupTray.Pipe, 0.4f);
        Pictures.SetAlpha(touched.Sprite, 0f);
        kit.Celebration.BurstThenSound();
        showerSound?.Stop();
        CoinMove();
        StartRoutine(pasteCome());
    }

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
    public IEnumerator pasteDrop()
    {
        brushTool.SetCollider(false);
        tubeTool.SetCollider(false);
        tubeTool.SetLocked(true);
        PlayTableClip("pasteMove");
        yield return Wait.Seconds(1.5f);
        kit.Celebration.SoundThenBurst();
        StartRoutine(brushBlink());
    }

    /// <summary>Stage 3 arming: the brush, already on the tray.</summary>
    public IEnumerator brushBlink()
    {
        yield return Wait.Seconds(0.5f);
        brushTool.Arm();
    }

    /// <summary>Stage 3 rub step on "yellow": factor 0.008; the plaque fades out while the foam pictures fade in.</summary>
    public void brushRubTeeth(SceneObject target)
    {
        var touched = Target.Pick(yellowTarget, target);
        Pictures.PlayIfIdle(rubSoundTeeth);
        teethBubbles?.Play();
        var done = RubStep.Advance(ref fillValue, RubStep.BrushFactor, statusSlider);
        RubStep.FadeOut(touched.Sprite, fillValue);
        RubStep.SetAlphaOfAllButLast(yellow, fillValue);
        if (!done)
        {
            return;
        }
        StageEnd.Close(brushTool, touched.Collider, ref fillValue, statusSlider);
        StageEnd.SendBack(brushTool, Vector3.Zero, new Vector3(1f, 1f, 0f), CheckupTray.Brush, 0.4f);
        ShowBrushing(false);
        Pictures.SetAlpha(touched.Sprite, 0f);
        RubStep.SetAlphaOfAllButLast(yellow, 1f);
        teethBubbles?.Stop();
        kit.Celebration.BurstThenSound();
        rubSoundTeeth?.Stop();
        CoinMove();
        StartRoutine(showerCome());
    }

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
    public void showerRub(SceneObject target)
    {
        var touched = Target.Pick(waterTarget, target);
        Pictures.PlayIfIdle(showerSound);
        showerTool.PlayEffect();
        teethBubbles?.Play();
        var done = RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider);
        RubStep.SetAlphaOfAllButLast(yellow, 1f - fillValue);
        if (!done)
        {
            return;
        }
        StageEnd.Close(showerTool, touched.Collider, ref fillValue, statusSlider);
        StageEnd.SendBack(showerTool, Vector3.Zero, new Vector3(0.8f, 0.8f, 0f), CheckupTray.Shower, 0.4f);
        RubStep.SetAlphaOfAllButLast(yellow, 0f);
        showerTool.StopEffect();
        teethBubbles?.Stop();
        kit.Celebration.BurstThenSound();
        showerSound?.Stop();
        CoinMove();
        toolCount = 0;
        StartRoutine(dotRemoverCome());
    }

    /// <summary>The brush shows its two brushing pictures instead of its own while it is held.</summary>
    private void ShowBrushing(bool on)
    {
        brush.GetChild(0).SetActivation(on);
        brush.GetChild(1).SetActivation(on);
        Pictures.Show(brushTool.Sprite, !on);
    }
}
