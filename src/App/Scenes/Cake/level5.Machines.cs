using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// Baking, stages 1 to 5: the chocolate machine's handle (hold), the water (pour), the bowl onto the stove,
// the stove (hold) and the dough button (hold).
public sealed partial class level5
{
    public AudioSource? itemDropSound;
    [Needed]
    public SceneObject machine = null!;
    public SceneObject? choclate;
    [Needed]
    public SceneObject handle = null!;
    public AudioSource? machineSound;
    public ParticleEmitter? machineParticle;
    [Needed]
    public SceneObject jug = null!;
    public AudioSource? waterSound;
    [Needed]
    public SceneObject stove = null!;
    public AudioSource? stoveSOund;
    [Needed]
    public SceneObject bgDough = null!;
    [Needed]
    public SceneObject doughBtn = null!;
    [Needed]
    public SceneObject dough = null!;
    [Needed]
    public SceneObject handDough1 = null!;
    [Needed]
    public SceneObject handDough2 = null!;
    public AudioSource? doughSound;
    public AudioSource? dragSound;

    /// <summary>Slider rise per held frame of the three hold buttons.</summary>
    public const float HoldAmount = 0.002f;

    /// <summary>Seconds from a hold stage's end to its leaving sequence.</summary>
    public const float HoldEndWait = 1.5f;

    private static readonly Vector3 MachineIn = new(-0.03f, -2.7f, 0f);
    private static readonly Vector3 MachinePark = new(-10.81f, -5.08f, 0f);
    private static readonly Vector3 BowlUnderMachine = new(0.01f, -3.9f, 0f);
    private static readonly Vector3 BowlMiddle = new(-1.43f, -4.03f, 0f);
    private static readonly Vector3 BowlPark = new(-1.43f, -14.03f, 0f);
    private static readonly Vector3 BowlOnStove = new(1.36f, -3.24f, 0f);
    private static readonly Vector3 BowlSmall = new(0.9f, 0.9f, 0f);
    private static readonly Vector3 Gauge = new(0.88f, 4.78f, 0f);
    private static readonly Vector3 BowlFill = new(0.9f, 1f, 1f);
    private static readonly Vector3 BowlFillDone = new(0.8f, 1f, 0f);
    private static readonly Vector3 HandleRest = new(0f, 0f, 10f);
    private static readonly Vector3 JugSlot = new(2.08f, -3.65f, 0f);
    private static readonly Vector3 StovePark = new(1.45f, -14.1f, 0f);
    private static readonly Vector3 StoveIn = new(1.45f, -4.1f, 0f);
    private static readonly Vector3 MachineShake = new(0f, 0.1f, 0f);
    private static readonly Vector3 StoveShake = new(0f, 0.0001f, 0f);
    private static readonly TweenOptions ShakeLoop = new() { Ease = Ease.Linear, Loop = LoopKind.Loop };
    private static readonly Vector3 KneadPress = new(0f, -0.12f, 0f);
    private static readonly Vector3 KneadSquash = new(1.12f, 0.88f, 1f);
    private static readonly TweenOptions KneadLoop = new() { Ease = Ease.SineInOut, Loop = LoopKind.PingPong, Space = Space.Local };
    private const float KneadBeat = 0.35f;

    internal StageTool handleTool = null!;
    internal StageTool jugTool = null!;
    internal StageTool stoveTool = null!;
    internal StageTool doughBtnTool = null!;
    internal StageTool bowlTool = null!;
    internal Target machineTarget = null!;
    internal Target bowlTarget = null!;
    private SceneObject bowlFill = null!;
    private SpriteRenderer?[] bowlRaw = [];
    private SpriteRenderer? bowlHeated;
    private ParticleEmitter? bowlSteam;
    private HoldStage machineHold = null!;
    private HoldStage stoveHold = null!;
    private HoldStage doughHold = null!;
    private HoldRule<level5>[] holdRules = [];
    private SceneObject[] kneaded = [];
    private Vector3[] kneadRest = [];
    private Vector3[] kneadScale = [];
    private ToolArrival jugArrival = null!;

    /// <summary>Where every ingredient goes, marked while it is held.</summary>
    private NextHint intoBowl = null!;

    /// <summary>A drop place's mark shows for as long as its item is held, wherever the finger is.</summary>
    private const float HeldDropNear = 1000f;
    private PourStage waterPouring = null!;

    private void ResolveMachines()
    {
        handleTool = StageTool.Of(handle)!;
        jugTool = StageTool.Of(jug)!;
        stoveTool = StageTool.Of(stove)!;
        doughBtnTool = StageTool.Of(doughBtn)!;
        bowlTool = StageTool.Of(bowl)!;
        machineTarget = new Target(machine);
        bowlTarget = new Target(bowl);
        bowlFill = bowl.GetChild(0);
        bowlRaw = [bowl.GetChild(0).Get<SpriteRenderer>(), bowl.GetChild(1).Get<SpriteRenderer>()];
        bowlHeated = bowl.GetChild(2).Get<SpriteRenderer>();
        bowlSteam = bowl.GetOnChild<ParticleEmitter>(3);
        kneaded = [handDough1, handDough2, dough];
        kneadRest = [handDough1.LocalPosition, handDough2.LocalPosition, dough.LocalPosition];
        kneadScale = [handDough1.LocalScale, handDough2.LocalScale, dough.LocalScale];
        machineHold = new HoldStage(new ToolStage(handleTool) { Sound = machineSound, Effects = [machineParticle], PaysCoin = false, Next = machineDone, NextAfter = HoldEndWait }, HoldAmount);
        stoveHold = new HoldStage(new ToolStage(stoveTool) { Sound = stoveSOund, Effects = [stoveTool.Effect], PaysCoin = false, Next = stoveDone, NextAfter = HoldEndWait }, HoldAmount);
        doughHold = new HoldStage(new ToolStage(doughBtnTool) { Sound = doughSound, PaysCoin = false, Next = doughDone, NextAfter = HoldEndWait }, HoldAmount);
        holdRules =
        [
            new(static s => s.isMachineWorking, machineHold, static s => s.machine2Done()),
            new(static s => s.isStoveWorking, stoveHold, static s => s.stove2Done())
            {
                OnHeld = static (s, before) => s.HeatBowl(before, steam: true),
                OnDone = static s => s.HeatBowl(1f, steam: false),
            },
            new(static s => s.isDoughWorking, doughHold, static s => s.dough2Done()),
        ];
        // What is poured goes into the bowl's body: the bowl carries the drop mark for as long as an ingredient
        // is held, so a drop on the rim or beside it is not the child's guess.
        intoBowl = new NextHint(bowl, HeldDropNear);
        jugArrival = new ToolArrival(jugTool, JugSlot) { Lead = 0.1f, Hint = intoBowl };
        bowlTool.Hint = new NextHint(stove, HeldDropNear);
        waterPouring = new PourStage(
            new ToolStage(jugTool) { Sound = waterSound, Effects = [jugTool.Effect], PaysCoin = false, Next = stoveCome },
            bowlTarget, tableAnimation, "waterMove5")
        {
            // The water shows in the bowl as it pours (the heat fades it out again with the chocolate).
            OnPour = () => Engine.Tweens.FadeTo(bowl.GetChild(1), 1f, PourStep.Flow),
        };
    }

    /// <summary>The bowl's cross-fade with the heat: children 0 and 1 at 1 − v, child 2 at v; the steam while it heats.</summary>
    private void HeatBowl(float v, bool steam)
    {
        Pictures.SetAlpha(bowlHeated, v);
        Pictures.SetAlpha(bowlRaw[0], 1f - v);
        Pictures.SetAlpha(bowlRaw[1], 1f - v);
        if (steam)
        {
            bowlSteam?.Play();
        }
    }

    /// <summary>Machine arrival: the machine and the bowl slide in, then the handle is offered.</summary>
    public IEnumerator machineCome()
    {
        ToolMoves.SlideLocal(machine, MachineIn, 0.8f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.SlideLocal(bowl, BowlUnderMachine, 0.5f);
        yield return Wait.Seconds(1f);
        StartRoutine(handleIndi());
    }

    /// <summary>0.5 s, then the hint plays its machine clip and the handle takes presses.</summary>
    public IEnumerator handleIndi() => Offer(handleTool, "handIndiMachine2");

    /// <summary>The handle is pressed: it turns, the machine works and shakes, the bowl fills; the driver raises the slider while it is held.</summary>
    public void machineAqkingFun()
    {
        handleTool.SetTurning(true);
        ToolMoves.SlideLocal(machine.GetChild(0), Gauge, 10f);
        ToolMoves.ScaleLinear(bowlFill, BowlFill, 12f);
        HoldStep.Press(kit, machineHold, ref isMachineWorking);
        Engine.Tweens.ShakePosition(machine, MachineShake, 1f, ShakeLoop);
        Engine.Tweens.ShakePosition(bowl, MachineShake, 1f, ShakeLoop);
    }

    /// <summary>
    /// The handle is let go: it stops turning and rests at 10 degrees, the machine stops, the hint plays again;
    /// the shakes and the bowl's filling stop where they are, the slider keeps its value. The gauge runs on.
    /// </summary>
    public void machine2WorkingStopFun()
    {
        handleTool.SetTurning(false);
        handle.LocalEuler = HandleRest;
        HoldStep.Release(kit, machineHold, ref isMachineWorking);
        kit.Hint.PlayCurrent();
        StopMachineTweens();
    }

    /// <summary>The machine's stage end, in its first step; the leaving sequence follows 1.5 s later.</summary>
    public IEnumerator machine2Done()
    {
        handleTool.SetTurning(false);
        handle.LocalEuler = HandleRest;
        bowlFill.LocalScale = BowlFillDone;
        StopMachineTweens();
        HoldStep.Finish(kit, machineHold, ref isMachineWorking);
        yield break;
    }

    /// <summary>The machine leaves, the bowl moves to the middle and shrinks a little, then the jug comes.</summary>
    public IEnumerator machineDone()
    {
        ToolMoves.SlideLocal(machine, MachinePark, 0.8f);
        ToolMoves.SlideLocal(bowl, BowlMiddle, 0.8f);
        ToolMoves.ScaleLinear(bowl, BowlSmall, 0.8f);
        yield return Wait.Seconds(0.8f);
        StartRoutine(jugCome());
    }

    /// <summary>The jug slides to its slot and is armed.</summary>
    public IEnumerator jugCome() => ArrivalStep.Run(jugArrival);

    /// <summary>The jug meets the bowl: the water pour, then <see cref="stoveCome"/>.</summary>
    public IEnumerator waterPour() => PourStep.Run(kit, waterPouring);

    /// <summary>The jug leaves and the stove comes; the bowl is armed to be put on it.</summary>
    public IEnumerator stoveCome()
    {
        yield return Wait.Seconds(0.7f);
        ToolMoves.SlideLocal(jug, StovePark, 0.5f);
        ToolMoves.SlideLocal(stove, StoveIn, 0.5f);
        yield return Wait.Seconds(0.1f);
        bowlTool.Arm();
    }

    /// <summary>The bowl meets the stove: it settles on the stove, locked; a burst, then the stove is offered.</summary>
    public IEnumerator BowlStoveMove()
    {
        stoveTool.SetCollider(false);
        bowlTool.Disarm();
        ToolMoves.SlideLocal(bowl, BowlOnStove, 0.6f);
        yield return Wait.Seconds(1f);
        dragSound?.Play();
        kit.Celebration.BurstThenSound();
        StartRoutine(stoveIndi());
    }

    /// <summary>0.5 s, then the hint plays its stove clip and the stove takes presses.</summary>
    public IEnumerator stoveIndi() => Offer(stoveTool, "handInidStove");

    /// <summary>The stove is pressed: it heats and trembles; the driver raises the slider and cross-fades the bowl while it is held.</summary>
    public void stoveAqkingFun()
    {
        HoldStep.Press(kit, stoveHold, ref isStoveWorking);
        Engine.Tweens.ShakePosition(stove, StoveShake, 1f, ShakeLoop);
    }

    /// <summary>The stove is let go: its flame, sound and tremble stop, the hint plays again; the bowl steams on.</summary>
    public void StoveWorkingStopFun()
    {
        HoldStep.Release(kit, stoveHold, ref isStoveWorking);
        kit.Hint.PlayCurrent();
        Engine.Tweens.Stop(stove);
    }

    /// <summary>The heating's stage end, in its first step (the driver has just set the bowl's end alphas).</summary>
    public IEnumerator stove2Done()
    {
        Engine.Tweens.Stop(stove);
        HoldStep.Finish(kit, stoveHold, ref isStoveWorking);
        yield break;
    }

    /// <summary>The stove leaves and the bowl moves back to full size; its steam stops, then the dough set comes.</summary>
    public IEnumerator stoveDone()
    {
        ToolMoves.SlideLocal(stove, StovePark, 0.5f);
        ToolMoves.SlideLocal(bowl, BowlMiddle, 0.8f);
        ToolMoves.ScaleLinear(bowl, Vector3.One, 0.8f);
        yield return Wait.Seconds(0.8f);
        bowlSteam?.Stop();
        StartRoutine(doughCome());
    }

    /// <summary>The bowl leaves and the dough set is shown, then the dough button is offered.</summary>
    public IEnumerator doughCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.SlideLocal(bowl, BowlPark, 0.8f);
        yield return Wait.Seconds(0.5f);
        ShowDoughSet(true);
        yield return Wait.Seconds(0.2f);
        StartRoutine(doughBtnIndi());
    }

    /// <summary>0.5 s, then the hint plays its button clip and the dough button takes presses.</summary>
    public IEnumerator doughBtnIndi() => Offer(doughBtnTool, "handIndiFridgeBtnnew");

    /// <summary>The dough button is pressed: the dough is worked (the table's clip) while it is held.</summary>
    public void doughAqkingFun()
    {
        HoldStep.Press(kit, doughHold, ref isDoughWorking);
        PlayTableClip("doughAni");
        Knead(true);
    }

    /// <summary>The dough button is let go: the clip stops (it starts again from its beginning), the hint plays again.</summary>
    public void doughWorkingStopFun()
    {
        StopTableClip();
        Knead(false);
        HoldStep.Release(kit, doughHold, ref isDoughWorking);
        kit.Hint.PlayCurrent();
    }

    /// <summary>The dough's stage end, in its first step.</summary>
    public IEnumerator dough2Done()
    {
        StopTableClip();
        Knead(false);
        HoldStep.Finish(kit, doughHold, ref isDoughWorking);
        yield break;
    }

    /// <summary>The dough set goes; a second burst, then the rolling stage.</summary>
    public IEnumerator doughDone()
    {
        StopTableClip();
        doughSound?.Stop();
        ShowDoughSet(false);
        yield return Wait.Seconds(0.2f);
        kit.Celebration.SoundThenBurst();
        yield return Wait.Seconds(0.5f);
        StartRoutine(doughCome2());
    }

    /// <summary>A hold button offered: 0.5 s, then the hint plays its clip (which points at the button), the button takes presses and carries the next mark.</summary>
    private IEnumerator Offer(StageTool button, string clip)
    {
        yield return Wait.Seconds(0.5f);
        kit.Hint.PlayClip(clip);
        button.SetCollider(true);
        // The thing to hold carries the next mark too (the hand alone pointed near the bowl on the stove). It is
        // held, not tapped: the mark acts out a hold and the empty ring waits on it, to fill while it is pressed.
        kit.Hints?.Point(button.Object, actsHold: true);
        kit.Hints?.Hold(button.Object, 0f);
    }

    /// <summary>
    /// While the dough button is held the hands press the dough and it squashes under them, so the child sees
    /// the kneading the button does; let go, they rest where they stood at the start.
    /// </summary>
    private void Knead(bool on)
    {
        for (var i = 0; i < kneaded.Length; i++)
        {
            Engine.Tweens.Stop(kneaded[i]);
            kneaded[i].LocalPosition = kneadRest[i];
            kneaded[i].LocalScale = kneadScale[i];
        }
        if (!on)
        {
            return;
        }
        Engine.Tweens.MoveTo(handDough1, kneadRest[0] + KneadPress, KneadBeat, KneadLoop);
        Engine.Tweens.MoveTo(handDough2, kneadRest[1] + KneadPress, KneadBeat, KneadLoop with { Delay = KneadBeat });
        Engine.Tweens.ScaleTo(dough, kneadScale[2] * KneadSquash, KneadBeat, KneadLoop);
    }

    private void StopMachineTweens()
    {
        Engine.Tweens.Stop(machine);
        Engine.Tweens.Stop(bowl);
        Engine.Tweens.Stop(bowlFill);
    }

    private void ShowDoughSet(bool on)
    {
        bgDough.SetActivation(on);
        dough.SetActivation(on);
        doughBtn.SetActivation(on);
        handDough1.SetActivation(on);
        handDough2.SetActivation(on);
    }
}
