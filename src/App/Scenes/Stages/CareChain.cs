using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Where the care chain's tools go (local positions, the meter's world positions): the pipe, the mask on
/// and off, the enlarged view and the stethoscope in and out, the meter's place and its place away, and
/// where the pipe and the stethoscope go at their stage ends.
/// </summary>
public sealed record CarePlaces(
    Vector3 Pipe, Vector3 Mask, Vector3 MaskGone, Vector3 ZoomInStetho, Vector3 Stethoscope,
    Vector3 ZoomInStethoGone, Vector3 StethoscopeGone, Vector3 BloodPressure, Vector3 BloodPressureGone,
    ToolReturn PipeBack, ToolReturn StethoscopeBack);

/// <summary>
/// The moves between the care chain's steps (suction pipe, oxygen mask, stethoscope, blood pressure) of the
/// dental scenes. The steps themselves are the rub, hold and tap steps; these are only the arrivals and
/// departures around them, as routines of the controller.
/// </summary>
public static class CareChain
{
    /// <summary>
    /// The hold's end: <paramref name="finish"/> when the routine first runs; 0.5 s, the mask away (0.4 s);
    /// 0.5 s, then <paramref name="next"/>.
    /// </summary>
    public static IEnumerator MaskDone(StageKit kit, Action finish, SceneObject mask, Vector3 gone, Func<IEnumerator> next)
    {
        finish();
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(mask, gone, 0.4f);
        yield return Wait.Seconds(0.5f);
        kit.Start(next);
    }

    /// <summary>0.5 s, then the enlarged view and the stethoscope to their places (0.4 s); the stethoscope armed at once.</summary>
    public static IEnumerator StethoCome(SceneObject view, SceneObject stetho, CarePlaces places, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(view, places.ZoomInStetho, 0.4f);
        ToolMoves.MoveLocal(stetho, places.Stethoscope, 0.4f);
        armed.Arm();
    }

    /// <summary>
    /// 0.3 s, the enlarged view and the stethoscope away (0.4 s); 0.5 s, the meter to its place (0.6 s,
    /// world); 0.4 s, then its collider and pulse on.
    /// </summary>
    public static IEnumerator MeterCome(SceneObject view, SceneObject stetho, SceneObject meter, CarePlaces places, StageTool armed)
    {
        yield return Wait.Seconds(0.3f);
        ToolMoves.MoveLocal(view, places.ZoomInStethoGone, 0.4f);
        ToolMoves.MoveLocal(stetho, places.StethoscopeGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveWorld(meter, places.BloodPressure, 0.6f);
        yield return Wait.Seconds(0.4f);
        armed.SetCollider(true);
        armed.SetPulse(true);
        armed.Hint?.Show(armed.Object);
    }

    /// <summary><paramref name="seconds"/>, then <paramref name="then"/>.</summary>
    public static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>The bulb offered for its taps, and the needle at its starting angle.</summary>
    public static void OfferBulb(StageKit kit, TapStage taps, ref int presses, ref float angle)
    {
        TapStep.Offer(kit, taps, ref presses);
        angle = NeedleTap.StartAngle;
    }

    /// <summary>
    /// One tap, counted now: a pump with the needle turned back, or, at the last tap,
    /// <paramref name="end"/>'s routine.
    /// </summary>
    public static IEnumerator Pump(StageKit kit, TapStage taps, ref int presses, SceneObject? needle, ref float angle, Func<IEnumerator> end)
    {
        if (TapStep.Tap(kit, taps, ref presses) is not { } pump)
        {
            return end();
        }
        NeedleTap.Turn(needle, ref angle);
        return pump;
    }
}

/// <summary>
/// The care chain's objects as a controller's scene-data fields hold them; any may be left out, and a step
/// whose objects are missing gets no row.
/// </summary>
public readonly record struct CareObjects(
    SceneObject? Pipe, SceneObject? Mask, SceneObject? MaskCollider, SceneObject? OxyBtn, ParticleEmitter? MaskParticle, AudioSource? MaskSound,
    SceneObject? View, SceneObject? Stetho, SceneObject? StethoCollider, AudioSource? StethoSound,
    SceneObject? Meter, SceneObject? Bulb, SceneObject? Dial, SceneObject? MeterCollider, SceneObject? Needle, AudioSource? BulbSound);

/// <summary>
/// The sounds and successors around the care chain that the scene gives: the pipe's sound and its target
/// (the water), the table's clip player (the needle's way back), the meter's drop sound and the routine after
/// the last step, and the controller's routine that ends the hold.
/// </summary>
public readonly record struct CareSurroundings(Target? Water, AudioSource? PipeSound, ClipAnimator? Table, AudioSource? DropSound, Func<IEnumerator> After, Func<IEnumerator> HoldEnd);

/// <summary>
/// The care chain of the dental scenes (suction pipe, oxygen mask with its hold step, stethoscope, blood
/// pressure with its taps), resolved once from the controller's fields and the scene's places. The
/// controller keeps its named fields and members; each member hands its counters to one of these.
/// </summary>
public sealed class CareChainStages
{
    private static readonly Vector3 BulbRestScale = new(1f, 1f, 1f);

    /// <summary>Where the hint points while the bulb can be tapped: beside the dial.</summary>
    private static readonly Vector3 DialHint = new(1.7f, 1f, 0f);

    private readonly StageKit kit;
    private readonly CareObjects o;
    private readonly CarePlaces places;
    private readonly CareSurroundings around;
    private readonly RubStage pipeRub = null!;
    private readonly HoldStage maskHold = null!;
    private readonly RubStage stethoListen = null!;
    private readonly TapStage bulbTaps = null!;
    private readonly MeterStage meter = null!;

    public CareChainStages(StageKit kit, CareObjects objects, CarePlaces places, CareSurroundings around)
    {
        this.kit = kit;
        o = objects;
        this.places = places;
        this.around = around;
        Pipe = StageTool.Of(o.Pipe);
        Mask = StageTool.Of(o.Mask);
        OxyBtn = StageTool.Of(o.OxyBtn);
        Stetho = StageTool.Of(o.Stetho);
        Meter = StageTool.Of(o.Meter);
        var bulb = StageTool.Of(o.Bulb);
        MaskTarget = o.MaskCollider is null ? null : new Target(o.MaskCollider);
        StethoTarget = o.StethoCollider is null ? null : new Target(o.StethoCollider);
        MeterTarget = o.MeterCollider is null ? null : new Target(o.MeterCollider);
        Listening = new ListeningView(o.View);
        if (Pipe is not null && around.Water is not null)
        {
            pipeRub = new RubStage(
                new ToolStage(Pipe) { Sound = around.PipeSound, Effects = [Pipe.Effect], Back = places.PipeBack, Next = MaskCome },
                around.Water, RubStep.DefaultFactor, TargetFade.Sprite);
        }
        if (OxyBtn is not null)
        {
            maskHold = new HoldStage(new ToolStage(OxyBtn) { Sound = o.MaskSound, Effects = [o.MaskParticle], PaysCoin = false });
        }
        if (Stetho is not null && StethoTarget is not null)
        {
            stethoListen = new RubStage(
                new ToolStage(Stetho) { Sound = o.StethoSound, Back = places.StethoscopeBack, AtEnd = () => Listening.Show(false), Next = MeterCome },
                StethoTarget)
            { OnSoundStart = () => Listening.Show(true) };
        }
        if (bulb is not null && o.Dial is not null)
        {
            // No clip: the needle turns instead. The hint points beside the dial, wherever the dial stands then.
            bulbTaps = new TapStage(new ToolStage(bulb), o.BulbSound, null, "", DialHint, BulbRestScale) { HintAnchor = o.Dial };
            if (Meter is not null)
            {
                // The needle winds back on the table's clip, 3 s, before the stage end.
                meter = new MeterStage(Meter, bulbTaps, o.Dial, places.BloodPressureGone)
                {
                    NeedleBack = () => Clips.Play(around.Table, "needleMoveBack"),
                    NeedleBackSeconds = 3f,
                };
            }
        }
    }

    public StageTool? Pipe { get; }

    public StageTool? Mask { get; }

    public StageTool? OxyBtn { get; }

    public StageTool? Stetho { get; }

    public StageTool? Meter { get; }

    public Target? MaskTarget { get; }

    public Target? StethoTarget { get; }

    public Target? MeterTarget { get; }

    public ListeningView Listening { get; }

    /// <summary>Every frame: the oxygen button's hold step while it is held; once it is done, the controller's hold end starts.</summary>
    public void Frame(bool working)
    {
        if (working && HoldStep.Frame(kit, maskHold, working) == HoldResult.Done)
        {
            kit.Start(around.HoldEnd);
        }
    }

    /// <summary>The pipe comes and is armed at once.</summary>
    public IEnumerator PipeCome() => ChainMoves.Come(o.Pipe!, places.Pipe, Pipe!);

    /// <summary>The pipe's rub on the water.</summary>
    public void RubPipe(SceneObject collision, ref float fill) => RubStep.Step(kit, pipeRub, collision, ref fill);

    /// <summary>The oxygen mask comes and is armed 0.5 s later.</summary>
    public IEnumerator MaskCome() => ChainMoves.SettleCome(o.Mask!, places.Mask, Mask!);

    /// <summary>The mask's first contact with its place on the mouth; then the oxygen button is offered.</summary>
    public void PlaceMask() => OxygenMask.Place(kit, Mask!, MaskTarget, null, MaskOffer);

    /// <summary>After a burst the hint points at the oxygen button, which is armed (no coin).</summary>
    public IEnumerator MaskOffer() => OxygenMask.Offer(kit, o.Mask!, OxyBtn!);

    public void MaskPress(ref bool working) => HoldStep.Press(kit, maskHold, ref working);

    public void MaskRelease(ref bool working) => HoldStep.Release(kit, maskHold, ref working);

    /// <summary>The hold's end: no coin; the mask goes below the screen and the stethoscope comes.</summary>
    public IEnumerator MaskDone(Action finish) => CareChain.MaskDone(kit, finish, o.Mask!, places.MaskGone, StethoCome);

    /// <summary>The hold step's end on the button's row (for the controller's <c>finish</c> callback).</summary>
    public void FinishHold(ref bool working) => HoldStep.Finish(kit, maskHold, ref working);

    public IEnumerator StethoCome() => CareChain.StethoCome(o.View!, o.Stetho!, places, Stetho!);

    public void StethoRub(SceneObject collision, ref float fill) => RubStep.Step(kit, stethoListen, collision, ref fill);

    public IEnumerator MeterCome() => CareChain.MeterCome(o.View!, o.Stetho!, o.Meter!, places, Meter!);

    /// <summary>The meter's first contact with the arm; a second later the bulb is offered through <paramref name="offer"/>.</summary>
    public void PlaceMeter(Func<IEnumerator> offer) => PressureMeter.Place(kit, meter, offer);

    /// <summary>The bulb offered for its taps, and the needle at its starting angle.</summary>
    public void OfferBulb(ref int presses, ref float angle) => CareChain.OfferBulb(kit, bulbTaps, ref presses, ref angle);

    /// <summary>One tap on the bulb, counted now: a pump, or at the last tap <paramref name="end"/>'s routine.</summary>
    public IEnumerator Pump(ref int presses, ref float angle, Func<IEnumerator> end) => CareChain.Pump(kit, bulbTaps, ref presses, o.Needle, ref angle, end);

    /// <summary>The tap stage's end: the needle's way back, a burst and a coin, the meter away, then the scene's routine after.</summary>
    public IEnumerator MeterDone() => PressureMeter.Finish(kit, meter, around.DropSound, around.After);
}
