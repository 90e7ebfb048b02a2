using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Chain 4, which no code of the scene starts: suction pipe, oxygen mask (hold step), stethoscope and blood
// pressure (tap step with the needle), into the level-up panel.
public sealed partial class level2
{
    public SceneObject? pipeM;
    public SceneObject? oxygenMask;
    public SceneObject? maskCollider;
    public SceneObject? oxyBtn;

    /// <summary>True while the oxygen button is held during the hold step (set by code).</summary>
    public bool isMaskWorking;

    public ParticleEmitter? maskParticle;
    public AudioSource? maskSound;
    public SceneObject? ZoomInStetho;
    public SceneObject? stethoScope;
    public SceneObject? stethoCollider;
    public AudioSource? stethoSound;
    public SceneObject? bp;
    public SceneObject? bp2;
    public SceneObject? bp3;
    public SceneObject? bpCollider;
    public SceneObject? needle;
    public AudioSource? bPSound;

    /// <summary>Taps counted in the blood-pressure stage (set by code).</summary>
    public int bpPress;

    /// <summary>The needle's angle about z, degrees (set by code).</summary>
    public float rotateVar;

    private static readonly Vector3 MaskOnMouthScale = new(1f, 1f, 0f);
    private static readonly Vector3 BulbRestScale = new(1f, 1f, 1f);
    private static readonly Wait PumpPulse = Wait.Seconds(TapStep.PulseSeconds);

    internal StageTool? pipeTool;
    internal StageTool? maskTool;
    internal StageTool? oxyBtnTool;
    internal StageTool? stethoTool;
    internal StageTool? bpTool;
    internal StageTool? bulbTool;
    internal Target? maskTarget;
    internal Target? stethoTarget;
    internal Target? bpTarget;
    internal ScaleHelper2? listeningPulse;
    private SceneObject? listening;

    private void ResolveCare()
    {
        pipeTool = StageTool.Of(pipeM);
        maskTool = StageTool.Of(oxygenMask);
        oxyBtnTool = StageTool.Of(oxyBtn);
        stethoTool = StageTool.Of(stethoScope);
        bpTool = StageTool.Of(bp);
        bulbTool = StageTool.Of(bp2);
        maskTarget = maskCollider is null ? null : new Target(maskCollider);
        stethoTarget = stethoCollider is null ? null : new Target(stethoCollider);
        bpTarget = bpCollider is null ? null : new Target(bpCollider);
        listening = ZoomInStetho is { ChildCount: > 0 } zoom ? zoom.GetChild(0) : null;
        listeningPulse = listening?.Get<ScaleHelper2>();
    }

    /// <summary>Every frame: the oxygen button's hold step (nothing while the button is not held).</summary>
    protected override void OnFrame()
    {
        if (HoldStep.Frame(statusSlider, isMaskWorking) == HoldResult.Done)
        {
            StartRoutine(maskDone());
        }
    }

    /// <summary>Head of chain 4: the pipe comes and is armed at once.</summary>
    public IEnumerator pipeCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(pipeM!, CavityChainPlaces.Pipe, 0.4f);
        pipeTool!.Arm();
    }

    /// <summary>The pipe, every physics step on "water": factor 0.005, the water fades out; then the oxygen mask.</summary>
    public void RubPipe(SceneObject collision)
    {
        var touched = Target.Pick(waterTarget!, collision);
        var tool = pipeTool!;
        Pictures.PlayIfIdle(showerSound);
        tool.PlayEffect();
        var done = RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider);
        RubStep.FadeOut(touched.Sprite, fillValue);
        if (!done)
        {
            return;
        }
        EndStage(tool, touched.Collider, CavityRests.Pipe, touched.Sprite, showerSound);
        StartRoutine(maskCome());
    }

    /// <summary>The oxygen mask comes and is armed 0.5 s later.</summary>
    public IEnumerator maskCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(oxygenMask!, CavityChainPlaces.Mask, 0.4f);
        yield return Wait.Seconds(0.5f);
        maskTool!.Arm();
    }

    /// <summary>
    /// The mask's first contact with "maskCollider": it stays where it touched, loses its physics body (so it
    /// takes part in no contact any more) and grows to full size; then the oxygen button.
    /// </summary>
    public void maskPlaceOnMouth()
    {
        var tool = maskTool!;
        tool.SetCollider(false);
        Engine.Destroy(tool.Object.Get<PhysicsBody>());
        maskTarget?.SetCollider(false);
        tool.SetLocked(true);
        ToolMoves.ScaleTo(tool.Object, MaskOnMouthScale, 0.4f);
        StartRoutine(maskIndi());
    }

    /// <summary>After a burst the hint points at the oxygen button, which is armed (no coin).</summary>
    public IEnumerator maskIndi()
    {
        yield return Wait.Seconds(0.5f);
        kit.Celebration.SoundThenBurst();
        yield return Wait.Seconds(0.5f);
        kit.Hint.At(oxygenMask!, -0.6f, 2.2f);
        oxyBtnTool!.SetCollider(true);
        oxyBtnTool.SetLocked(false);
    }

    /// <summary>The oxygen button is pressed: the hold step works while it is held.</summary>
    public void maskWorking()
    {
        kit.Hint.Hide();
        isMaskWorking = true;
        maskParticle?.Play();
        maskSound?.Play();
    }

    /// <summary>The oxygen button is let go: the progress is kept.</summary>
    public void maskWorkingStop()
    {
        kit.Hint.Show();
        isMaskWorking = false;
        maskParticle?.Stop();
        maskSound?.Stop();
    }

    /// <summary>The hold step's end, started by the per-frame step: no coin; the mask goes below the screen and the stethoscope comes.</summary>
    public IEnumerator maskDone()
    {
        isMaskWorking = false;
        maskParticle?.Stop();
        maskSound?.Stop();
        kit.Hint.Hide();
        statusSlider.Value = 0f;
        statusSlider.Object.SetActivation(false);
        oxyBtnTool!.SetCollider(false);
        oxyBtnTool.SetLocked(true);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(oxygenMask!, CavityChainPlaces.MaskGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        StartRoutine(stethoCome());
    }

    /// <summary>The enlarged view and the stethoscope come; the stethoscope is armed at once.</summary>
    public IEnumerator stethoCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(ZoomInStetho!, CavityChainPlaces.ZoomInStetho, 0.4f);
        ToolMoves.MoveLocal(stethoScope!, CavityChainPlaces.Stethoscope, 0.4f);
        stethoTool!.Arm();
    }

    /// <summary>The stethoscope, every physics step on "stethoCollider": factor 0.005, no fade; the listening picture pulses while its sound plays.</summary>
    public void stethoRub(SceneObject collision)
    {
        if (stethoSound is not null && !stethoSound.IsPlaying)
        {
            SetListening(true);
            stethoSound.Play();
        }
        if (!RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider))
        {
            return;
        }
        var tool = stethoTool!;
        StageEnd.Close(tool, Target.Pick(stethoTarget!, collision).Collider, ref fillValue, statusSlider);
        CavityRests.Stethoscope.Apply(tool);
        SetListening(false);
        kit.Celebration.BurstThenSound();
        stethoSound?.Stop();
        CoinMove();
        StartRoutine(bpCome());
    }

    /// <summary>The stethoscope tools go below the screen and the meter comes (a world move); its collider and pulse go on.</summary>
    public IEnumerator bpCome()
    {
        yield return Wait.Seconds(0.3f);
        ToolMoves.MoveLocal(ZoomInStetho!, CavityChainPlaces.ZoomInStethoGone, 0.4f);
        ToolMoves.MoveLocal(stethoScope!, CavityChainPlaces.StethoscopeGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveWorld(bp!, CavityChainPlaces.BloodPressure, 0.6f);
        yield return Wait.Seconds(0.4f);
        bpTool!.SetCollider(true);
        bpTool.SetPulse(true);
    }

    /// <summary>The meter's first contact with "bpCollider": it turns into its placed form with the bulb and the dial.</summary>
    public void bpMoveFun()
    {
        kit.Hint.Hide();
        bpTool!.SetCollider(false);
        bpTool.SetLocked(true);
        bulbTool!.SetLocked(true);
        bp!.SetActivation(false);
        bp2!.SetActivation(true);
        bp3?.SetActivation(true);
        StartRoutine(bpindi());
    }

    /// <summary>A second later the hint points at the dial and the bulb can be tapped; the needle starts at 265.</summary>
    public IEnumerator bpindi()
    {
        yield return Wait.Seconds(1f);
        HintAtDial();
        bulbTool!.SetCollider(true);
        bpPress = 0;
        rotateVar = NeedleTap.StartAngle;
    }

    /// <summary>Starts <see cref="bpMoveUser"/>: the drag script's press of "bp2".</summary>
    public void bpMoveFun0() => StartRoutine(bpMoveUser());

    /// <summary>
    /// One tap on the bulb. Taps one to eight pump: sound, the needle 15 degrees back, a 1 s pulse during which
    /// the bulb has no collider. The ninth ends the stage.
    /// </summary>
    public IEnumerator bpMoveUser()
    {
        var bulb = bulbTool!;
        kit.Hint.Hide();
        bulb.SetCollider(false);
        bulb.SetLocked(true);
        if (!TapStep.Pump(ref bpPress))
        {
            StartRoutine(bpMove());
            yield break;
        }
        bPSound?.Play();
        NeedleTap.Turn(needle, ref rotateVar);
        bulb.SetPulse(true);
        yield return PumpPulse;
        bulb.SetPulse(false);
        bulb.Object.LocalScale = BulbRestScale;
        bulb.SetCollider(true);
        HintAtDial();
        bPSound?.Stop();
    }

    /// <summary>The tap stage's end: the needle's way back, a burst and a coin, the meter away, then the level-up panel (7.2 s after the ninth tap).</summary>
    public IEnumerator bpMove()
    {
        kit.Hint.Hide();
        kit.Hint.StopClip();
        yield return Wait.Seconds(0.1f);
        dragSound?.Play();
        bulbTool!.SetCollider(false);
        bulbTool.SetLocked(true);
        PlayTableClip("needleMoveBack");
        yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(3f);
        yield return Wait.Seconds(0.5f);
        statusSlider.Object.SetActivation(false);
        statusSlider.Value = 0f;
        kit.Celebration.BurstThenSound();
        CoinMove();
        yield return Wait.Seconds(0.8f);
        bp!.SetActivation(true);
        bp2!.SetActivation(false);
        bp3?.SetActivation(false);
        ToolMoves.MoveWorld(bp, CavityChainPlaces.BloodPressureGone, 0.6f);
        yield return Wait.Seconds(0.8f);
        StartRoutine(levelUpCal());
    }

    private void HintAtDial()
    {
        if (bp3 is not null)
        {
            kit.Hint.At(bp3, 1.7f, 1f);
        }
    }

    /// <summary>The listening picture shown, its pulse on or off (first contact step and stage end).</summary>
    private void SetListening(bool pulse)
    {
        listening?.SetActivation(true);
        if (listeningPulse is not null)
        {
            listeningPulse.Enabled = pulse;
        }
    }
}
