using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Chain 6, which no code of the scene starts: suction pipe, oxygen mask (hold step), stethoscope and blood
// pressure (tap step with the needle), into the level-up panel; as in the cavity scene, at its places.
public sealed partial class level3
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

    private static readonly Vector3 BulbRestScale = new(1f, 1f, 1f);

    /// <summary>Where the hint points while the bulb can be tapped: beside the dial.</summary>
    private static readonly Vector3 DialHint = new(1.7f, 1f, 0f);

    internal StageTool? pipeTool;
    internal StageTool? maskTool;
    internal StageTool? oxyBtnTool;
    internal StageTool? stethoTool;
    internal StageTool? bpTool;
    internal StageTool? bulbTool;
    internal Target? maskTarget;
    internal Target? stethoTarget;
    internal Target? bpTarget;
    internal ListeningView listening = null!;
    private RubStage pipeRub = null!;
    private HoldStage maskHold = null!;
    private RubStage stethoListen = null!;
    private TapStage bulbTaps = null!;
    private MeterStage meter = null!;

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
        listening = new ListeningView(ZoomInStetho);
        if (pipeTool is not null && waterTarget is not null)
        {
            pipeRub = new RubStage(
                new ToolStage(pipeTool) { Sound = showerSound, Effects = [pipeTool.Effect], Back = CavityRests.Pipe, Next = maskCome },
                waterTarget, RubStep.DefaultFactor, TargetFade.Sprite);
        }
        if (oxyBtnTool is not null)
        {
            maskHold = new HoldStage(new ToolStage(oxyBtnTool) { Sound = maskSound, Effects = [maskParticle], PaysCoin = false });
        }
        if (stethoTool is not null && stethoTarget is not null)
        {
            stethoListen = new RubStage(
                new ToolStage(stethoTool) { Sound = stethoSound, Back = CavityRests.Stethoscope, AtEnd = () => listening.Show(false), Next = bpCome },
                stethoTarget)
            { OnSoundStart = () => listening.Show(true) };
        }
        if (bulbTool is not null && bp2 is not null && bp3 is not null)
        {
            bulbTaps = new TapStage(new ToolStage(bulbTool), bPSound, null, "", bp3.WorldPosition - bp2.WorldPosition + DialHint, BulbRestScale);
            if (bpTool is not null)
            {
                meter = new MeterStage(bpTool, bulbTaps, bp3, CavityChainPlaces.BloodPressureGone)
                {
                    NeedleBack = () => Clips.Play(tableAnimation, "needleMoveBack"),
                    NeedleBackSeconds = 3f,
                };
            }
        }
    }

    /// <summary>Every frame: the oxygen button's hold step (nothing while the button is not held).</summary>
    protected override void OnFrame()
    {
        if (isMaskWorking && HoldStep.Frame(kit, maskHold, isMaskWorking) == HoldResult.Done)
        {
            StartRoutine(maskDone());
        }
    }

    /// <summary>Head of chain 6: the pipe comes, armed at once.</summary>
    public IEnumerator pipeCome() => ChainMoves.Come(pipeM!, CavityChainPlaces.Pipe, pipeTool!);

    /// <summary>The pipe, every physics step on "water": factor 0.005, the water fades out; then the oxygen mask.</summary>
    public void RubPipe(SceneObject collision) => RubStep.Step(kit, pipeRub, collision, ref fillValue);

    /// <summary>The oxygen mask comes and is armed 0.5 s later.</summary>
    public IEnumerator maskCome() => ChainMoves.SettleCome(oxygenMask!, CavityChainPlaces.Mask, maskTool!);

    /// <summary>The mask's first contact with "maskCollider": it stays, loses its physics body and grows; then the oxygen button.</summary>
    public void maskPlaceOnMouth() => OxygenMask.Place(kit, maskTool!, maskTarget, null, maskIndi);

    /// <summary>After a burst the hint points at the oxygen button, which is armed (no coin).</summary>
    public IEnumerator maskIndi() => OxygenMask.Offer(kit, oxygenMask!, oxyBtnTool!);

    /// <summary>The oxygen button is pressed: the hold step works while it is held.</summary>
    public void maskWorking() => HoldStep.Press(kit, maskHold, ref isMaskWorking);

    /// <summary>The oxygen button is let go: the progress is kept.</summary>
    public void maskWorkingStop() => HoldStep.Release(kit, maskHold, ref isMaskWorking);

    /// <summary>The hold step's end: no coin; the mask goes below the screen and the stethoscope comes.</summary>
    public IEnumerator maskDone() =>
        CareChain.MaskDone(kit, () => HoldStep.Finish(kit, maskHold, ref isMaskWorking), oxygenMask!, CavityChainPlaces.MaskGone, stethoCome);

    /// <summary>The enlarged view and the stethoscope come; the stethoscope is armed at once.</summary>
    public IEnumerator stethoCome() => CareChain.StethoCome(ZoomInStetho!, stethoScope!, CavityChainPlaces.Care, stethoTool!);

    /// <summary>The stethoscope, every physics step on "stethoCollider": factor 0.005; the listening picture pulses while its sound plays.</summary>
    public void stethoRub(SceneObject collision) => RubStep.Step(kit, stethoListen, collision, ref fillValue);

    /// <summary>The stethoscope tools go below the screen and the meter comes (a world move); its collider and pulse go on.</summary>
    public IEnumerator bpCome() => CareChain.MeterCome(ZoomInStetho!, stethoScope!, bp!, CavityChainPlaces.Care, bpTool!);

    /// <summary>The meter's first contact with "bpCollider": it turns into its placed form with the bulb and the dial.</summary>
    public void bpMoveFun() => PressureMeter.Place(kit, meter, bpindi);

    /// <summary>A second later the hint points at the dial and the bulb can be tapped; the needle starts at 265.</summary>
    public IEnumerator bpindi() => CareChain.After(1f, () => CareChain.OfferBulb(kit, bulbTaps, ref bpPress, ref rotateVar));

    /// <summary>Starts <see cref="bpMoveUser"/>: the press of "bp2".</summary>
    public void bpMoveFun0() => StartRoutine(bpMoveUser());

    /// <summary>One tap on the bulb: taps one to eight pump and turn the needle 15 degrees back; the ninth ends the stage.</summary>
    public IEnumerator bpMoveUser() => CareChain.Pump(kit, bulbTaps, ref bpPress, needle, ref rotateVar, bpMove);

    /// <summary>The tap stage's end: the needle's way back, a burst and a coin, the meter away, then the level-up wait.</summary>
    public IEnumerator bpMove() => PressureMeter.Finish(kit, meter, dragSound, levelUpCal);
}
