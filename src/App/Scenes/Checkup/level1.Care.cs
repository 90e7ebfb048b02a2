using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 14 to 16: oxygen mask (hold step), stethoscope (rub step), blood pressure (tap step).
public sealed partial class level1
{
    [Needed]
    public SceneObject oxygenMask = null!;
    [Needed]
    public SceneObject maskCollider = null!;
    [Needed]
    public SceneObject oxyBtn = null!;

    /// <summary>True while the oxygen button is held during the hold step (set by code).</summary>
    public bool isMaskWorking;

    public ParticleEmitter? maskParticle;
    public AudioSource? maskSound;
    [Needed]
    public SceneObject ZoomInStetho = null!;
    [Needed]
    public SceneObject stethoScope = null!;
    [Needed]
    public SceneObject stethoCollider = null!;
    public AudioSource? stethoSound;
    [Needed]
    public SceneObject bp = null!;
    [Needed]
    public SceneObject bpCollider = null!;
    [Needed]
    public SceneObject bp2 = null!;
    public SceneObject? bp3;

    /// <summary>The dial's needle: each counted tap on the bulb turns it, so the pumping shows.</summary>
    public SceneObject? needle;

    /// <summary>Taps counted in the blood-pressure stage (set by code).</summary>
    public int bpPress;

    /// <summary>The needle's angle about z, degrees (set by code).</summary>
    private float needleAngle;

    public AudioSource? bPSound;

    /// <summary>
    /// The nine marks under the dial, one for each tap the pump takes: each counted tap fills the next, so a
    /// child sees how many are left, and a tap that lands on the dark bulb fills none.
    /// </summary>
    public SceneObject[] bpMarks = [];

    /// <summary>A mark's colour once its tap has counted (the star's gold); an open mark is drawn white.</summary>
    public static readonly Rgba MarkFilled = new(1f, 0.824f, 0.247f, 1f);

    private SpriteRenderer?[] markPictures = [];

    /// <summary>Marks filled in this blood-pressure stage (set by code).</summary>
    private int marksFilled;

    private static readonly Vector3 MaskRestScale = new(0.7f, 0.7f, 0f);
    private static readonly Vector3 BulbRestScale = new(1f, 1f, 1f);
    private static readonly Vector3 BulbHint = new(-0.5f, 1f, 0f);

    internal StageTool maskTool = null!;
    internal StageTool oxyBtnTool = null!;
    internal StageTool stethoTool = null!;
    internal StageTool bpTool = null!;
    internal StageTool bulbTool = null!;
    internal Target maskTarget = null!;
    internal Target stethoTarget = null!;
    internal Target bpTarget = null!;
    internal ListeningView listening = null!;
    private HoldStage maskHold = null!;
    private RubStage stethoListen = null!;
    private TapStage bulbTaps = null!;
    private MeterStage meter = null!;

    private void ResolveCare()
    {
        maskTool = StageTool.Of(oxygenMask)!;
        oxyBtnTool = StageTool.Of(oxyBtn)!;
        stethoTool = StageTool.Of(stethoScope)!;
        bpTool = StageTool.Of(bp)!;
        bulbTool = StageTool.Of(bp2)!;
        maskTarget = new Target(maskCollider);
        stethoTarget = new Target(stethoCollider);
        bpTarget = new Target(bpCollider);
        listening = new ListeningView(ZoomInStetho);
        // The stethoscope listens while it is held on the cheek: the mark there acts out a hold.
        stethoTool.Hint = new NextHint(stethoCollider, ActsHold: true);
        maskHold = new HoldStage(new ToolStage(oxyBtnTool) { Sound = maskSound, Effects = [maskParticle], PaysCoin = false, AtEnd = () => Pictures.Show(oxyBtnTool.Sprite, false) });
        stethoListen = new RubStage(
            new ToolStage(stethoTool)
            {
                Sound = stethoSound,
                Back = ToolReturn.ToSlot(CheckupTray.Stethoscope, 0.4f),
                AtEnd = () =>
                {
                    listening.Show(false);
                    StopTableClip();
                },
                Next = bpCome,
            },
            stethoTarget)
        { OnSoundStart = () => listening.Show(true), ShowsRing = true };
        bulbTaps = new TapStage(new ToolStage(bulbTool), bPSound, tableAnimation, "bpWaveAni", BulbHint, BulbRestScale);
        meter = new MeterStage(bpTool, bulbTaps, bp3, CheckupTray.BloodPressureGone);
        markPictures = Array.ConvertAll(bpMarks, m => m.Get<SpriteRenderer>());
    }

    /// <summary>Stage 14 arrival: the mouth closes and the oxygen mask comes and is armed.</summary>
    public IEnumerator maskCome()
    {
        yield return Wait.Seconds(1f);
        openMouth?.SetActivation(false);
        ToolMoves.ToSlot(oxygenMask, CheckupTray.Mask, 0.8f);
        yield return Wait.Seconds(0.5f);
        maskTool.Arm();
    }

    /// <summary>
    /// Stage 14, at the mask's first contact with "maskCollider": the mask goes onto the mouth for good. Its
    /// physics body is removed (the scene data gives it one), so it takes part in no contact any more.
    /// </summary>
    public void maskPlaceOnMouth() => OxygenMask.Place(kit, maskTool, maskTarget, CheckupTray.MaskOnMouth, maskIndi);

    /// <summary>Stage 14: after a burst, the hint points at the oxygen button, which is armed.</summary>
    public IEnumerator maskIndi() => OxygenMask.Offer(kit, oxygenMask, oxyBtnTool, actsHold: true);

    /// <summary>The oxygen button is pressed: the hold step works while it is held.</summary>
    public void maskWorking() => HoldStep.Press(kit, maskHold, ref isMaskWorking);

    /// <summary>The oxygen button is let go: the progress is kept.</summary>
    public void maskWorkingStop() => HoldStep.Release(kit, maskHold, ref isMaskWorking);

    /// <summary>
    /// Stage 14 end, started by the per-frame step once the slider is full and the button still held. No coin. The
    /// air button, shown for this stage alone, leaves the face with it: its picture is hidden (its collider is off).
    /// </summary>
    public IEnumerator maskDone()
    {
        HoldStep.Finish(kit, maskHold, ref isMaskWorking);
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(oxygenMask, CheckupTray.Mask, 0.4f);
        ToolMoves.ScaleTo(oxygenMask, MaskRestScale, 0.4f);
        yield return Wait.Seconds(0.5f);
        StartRoutine(stethoCome());
    }

    /// <summary>Stage 15 arrival: the mask parks, the enlarged view and the stethoscope come; the stethoscope is armed at once.</summary>
    public IEnumerator stethoCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(oxygenMask, CheckupTray.Mask, 0.4f);
        ToolMoves.ToSlot(ZoomInStetho, CheckupTray.ZoomInStetho, 0.4f);
        ToolMoves.ToSlot(stethoScope, CheckupTray.Stethoscope, 0.4f);
        stethoTool.Arm();
    }

    /// <summary>Stage 15 rub step on "stethoCollider": factor 0.005, no fade; the listening picture pulses while its sound plays.</summary>
    public void stethoRub(SceneObject collision) => RubStep.Step(kit, stethoListen, collision, ref fillValue);

    /// <summary>Stage 16 arrival: the stethoscope tools park and the meter comes (a world move); its collider and pulse go on.</summary>
    public IEnumerator bpCome()
    {
        yield return Wait.Seconds(1.1f);
        ToolMoves.ToPark(ZoomInStetho, CheckupTray.ZoomInStetho, 0.4f);
        ToolMoves.ToPark(stethoScope, CheckupTray.Stethoscope, 0.4f);
        yield return Wait.Seconds(0.1f);
        ToolMoves.MoveWorld(bp, CheckupTray.BloodPressure, 0.6f);
        yield return Wait.Seconds(0.4f);
        bpTool.SetCollider(true);
        bpTool.SetPulse(true);
        bpTool.Hint?.Show(bp);
    }

    /// <summary>Stage 16, at the meter's first contact with "bpCollider": it turns into its placed form with the bulb.</summary>
    public void bpMoveFun() => PressureMeter.Place(kit, meter, bpindi);

    /// <summary>Stage 16: a second later the hint points at the bulb, which can be tapped.</summary>
    public IEnumerator bpindi()
    {
        yield return Wait.Seconds(1f);
        CareChain.OfferBulb(kit, bulbTaps, ref bpPress, ref needleAngle);
        marksFilled = 0;
        foreach (var mark in markPictures)
        {
            if (mark is not null)
            {
                mark.Color = Rgba.White;
            }
        }
    }

    /// <summary>Starts <see cref="bpMoveUser"/>; only scene data calls it.</summary>
    public void bpMoveFun0() => StartRoutine(bpMoveUser());

    /// <summary>
    /// One tap on the bulb, counted when the routine is made (it is started at once). Taps one to eight pump:
    /// sound, pressure-wave clip, the needle 15 degrees on and a 1 s pulse during which the bulb has no collider.
    /// The ninth ends the stage. Each fills the next of the dial's marks.
    /// </summary>
    public IEnumerator bpMoveUser()
    {
        if (marksFilled < markPictures.Length)
        {
            if (markPictures[marksFilled] is { } mark)
            {
                mark.Color = MarkFilled;
            }
            marksFilled++;
        }
        return CareChain.Pump(kit, bulbTaps, ref bpPress, needle, ref needleAngle, bpMove);
    }

    /// <summary>Stage 16 end: a burst and a coin, the meter back in its tool form, then the level-up panel.</summary>
    public IEnumerator bpMove() => PressureMeter.Finish(kit, meter, dragSound, levelUpCal);
}
