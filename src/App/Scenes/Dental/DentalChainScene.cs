using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Dental;

/// <summary>
/// What the cavity and braces controllers have alike beyond <see cref="DentalScene"/>: the care chain, which no
/// code of the scene starts: suction pipe, oxygen mask (hold step), stethoscope and blood pressure (tap step
/// with the needle), into the level-up panel, at the same places in both scenes; and the template chains'
/// steps from the hole remover to the germ gun, on the shared rows. Each scene builds the template chains
/// with its own successors.
/// </summary>
public abstract class DentalChainScene : DentalScene
{
    // ---- the template chains: hole remover, paste to towel, germ gun ----
    public SceneObject? holeRemover;
    public SceneObject[] holes = [];
    public SceneObject? pasteTube;
    public SceneObject? brush;
    public SceneObject? yellow;
    public SceneObject? openMouth;
    public SceneObject? shower;
    public SceneObject? water;
    public SceneObject? waterScreen;
    public SceneObject? towel;
    public AudioSource? rubSoundTeeth;
    public ParticleEmitter? teethBubbles;
    public AudioSource? showerSound;
    public SceneObject? gun;
    public AudioSource? CRemoverSound;

    internal TemplateChainStages chains = null!;

    // ---- the care chain ----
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

    /// <summary>The chain's tools, targets and rows, resolved once from the fields above.</summary>
    internal CareChainStages care = null!;

    /// <summary>Resolves the chain once, at the scene's creation step, from the fields above and what the scene hands it.</summary>
    private protected void ResolveCare(ClipAnimator? tableAnimation, AudioSource? dragSound) => care = new CareChainStages(
        kit,
        new(pipeM, oxygenMask, maskCollider, oxyBtn, maskParticle, maskSound, ZoomInStetho, stethoScope, stethoCollider, stethoSound, bp, bp2, bp3, bpCollider, needle, bPSound),
        DentalChainPlaces.Care,
        new(chains.Water, showerSound, tableAnimation, dragSound, levelUpCal, maskDone));

    /// <summary>Every frame: the oxygen button's hold step (nothing while the button is not held).</summary>
    protected override void OnFrame() => care.Frame(isMaskWorking);

    /// <summary>Head of the chain: the pipe comes and is armed at once.</summary>
    public IEnumerator pipeCome() => care.PipeCome();

    /// <summary>The pipe, every physics step on "water": factor 0.005, the water fades out; then the oxygen mask.</summary>
    public void RubPipe(SceneObject collision) => care.RubPipe(collision, ref fillValue);

    /// <summary>The oxygen mask comes and is armed 0.5 s later.</summary>
    public IEnumerator maskCome() => care.MaskCome();

    /// <summary>
    /// The mask's first contact with "maskCollider": it stays where it touched, loses its physics body (so it
    /// takes part in no contact any more) and grows to full size; then the oxygen button.
    /// </summary>
    public void maskPlaceOnMouth() => care.PlaceMask();

    /// <summary>After a burst the hint points at the oxygen button, which is armed (no coin).</summary>
    public IEnumerator maskIndi() => care.MaskOffer();

    /// <summary>The oxygen button is pressed: the hold step works while it is held.</summary>
    public void maskWorking() => care.MaskPress(ref isMaskWorking);

    /// <summary>The oxygen button is let go: the progress is kept.</summary>
    public void maskWorkingStop() => care.MaskRelease(ref isMaskWorking);

    /// <summary>The hold step's end, started by the per-frame step: no coin; the mask goes below the screen and the stethoscope comes.</summary>
    public IEnumerator maskDone() => care.MaskDone(() => care.FinishHold(ref isMaskWorking));

    /// <summary>The enlarged view and the stethoscope come; the stethoscope is armed at once.</summary>
    public IEnumerator stethoCome() => care.StethoCome();

    /// <summary>The stethoscope, every physics step on "stethoCollider": factor 0.005, no fade; the listening picture pulses while its sound plays.</summary>
    public void stethoRub(SceneObject collision) => care.StethoRub(collision, ref fillValue);

    /// <summary>The stethoscope tools go below the screen and the meter comes (a world move); its collider and pulse go on.</summary>
    public IEnumerator bpCome() => care.MeterCome();

    /// <summary>The meter's first contact with "bpCollider": it turns into its placed form with the bulb and the dial.</summary>
    public void bpMoveFun() => care.PlaceMeter(bpindi);

    /// <summary>A second later the hint points beside the dial and the bulb can be tapped; the needle starts at 265.</summary>
    public IEnumerator bpindi() => CareChain.After(1f, () => care.OfferBulb(ref bpPress, ref rotateVar));

    /// <summary>Starts <see cref="bpMoveUser"/>: the drag script's press of "bp2".</summary>
    public void bpMoveFun0() => StartRoutine(bpMoveUser());

    /// <summary>
    /// One tap on the bulb, counted when the routine is made (it is started at once). Taps one to eight pump:
    /// sound, the needle 15 degrees back, a 1 s pulse during which the bulb has no collider. The ninth ends the stage.
    /// </summary>
    public IEnumerator bpMoveUser() => care.Pump(ref bpPress, ref rotateVar, bpMove);

    /// <summary>The tap stage's end: the needle's way back, a burst and a coin, the meter away, then the level-up wait.</summary>
    public IEnumerator bpMove() => care.MeterDone();

    // ---- the template chains' steps ----

    /// <summary>Head of the hole-remover chain: the hole remover comes and is armed at once with its holes.</summary>
    public IEnumerator holeRemoverCome() => chains.HoleRemoverCome();

    /// <summary>
    /// Spot step of "holeCollider" on a hole tagged "circle4"; the fourth finished hole ends the chain with the
    /// level-up wait. Without a hole remover in the scene such a contact does nothing (a run tool may have a tip
    /// of the same name).
    /// </summary>
    public void holeRub(SceneObject collision) => chains.HoleRub(collision, ref fillValue, ref toolCount);

    /// <summary>Head of the paste chain: brush and tube come, then the tube is armed.</summary>
    public IEnumerator pasteCome() => chains.PasteCome();

    /// <summary>Starts <see cref="pasteDrop"/>: the dispatcher's contact of "tube" with "brush".</summary>
    public void pasteDropFun() => StartRoutine(pasteDrop());

    /// <summary>The paste goes onto the brush (the table's clip), a burst, then the brush is armed. No coin.</summary>
    public IEnumerator pasteDrop() => chains.PasteDrop(brushBlink);

    /// <summary>The brush, already on the tray, is armed 0.5 s later.</summary>
    public IEnumerator brushBlink() => chains.BrushArm();

    /// <summary>Brushing, every physics step of "brush" on "yellow": factor 0.008; the plaque fades out while the foam fades in.</summary>
    public void brushRubTeeth(SceneObject collision) => chains.BrushRub(collision, ref fillValue);

    /// <summary>The mouth opens, brush and tube go below the screen, the shower comes and is armed at once.</summary>
    public IEnumerator showerCome() => chains.ShowerCome();

    /// <summary>
    /// The shower, every physics step on "water": factor 0.005; the foam fades out and the water screen fades
    /// in with the progress; at the end the screen is left fully opaque.
    /// </summary>
    public void showerRub(SceneObject collision) => chains.ShowerRub(collision, ref fillValue, ref cl);

    /// <summary>The towel comes and is armed at once.</summary>
    public IEnumerator towelCome() => chains.TowelCome();

    /// <summary>The towel, every physics step on "waterScreen": factor 0.005; the water screen fades out.</summary>
    public void towelRub(SceneObject collision) => chains.TowelRub(collision, ref fillValue);

    /// <summary>The gun comes at once and is armed 0.5 s later.</summary>
    public IEnumerator gunCome() => chains.GunCome();

    /// <summary>
    /// The germ gun, every physics step on "water": factor 0.005; whenever its sound is not playing it starts
    /// again with the germs' shakes. The end hides the germs and hands over to the spray.
    /// </summary>
    public void gunMoveFun() => chains.GunSpray(ref fillValue);
}
