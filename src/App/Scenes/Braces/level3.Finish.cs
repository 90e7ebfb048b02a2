using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Stages 10 and 11: the spray and the swinging hammer (rub steps), each showing on the teeth, then the level-up wait.
public sealed partial class level3
{
    [Needed]
    public SceneObject spray2 = null!;
    [Needed]
    public SceneObject spryaCollider2 = null!;
    public AudioSource? spraySound;
    public ParticleEmitter? shineParticle;
    [Needed]
    public SceneObject hammer = null!;
    [Needed]
    public SceneObject teetH = null!;
    public AudioSource? hammerSound;

    /// <summary>The mouthwash over the teeth: it fills in as the spray works and rinses away at the stage's end.</summary>
    public SceneObject? rinse;

    /// <summary>The teeth's gloss and glints: they come in as the hammer works and stay, the teeth done.</summary>
    public SceneObject? teethShine;

    /// <summary>The hammer's rub factor.</summary>
    internal const float HammerFactor = 0.01f;

    internal StageTool sprayTool = null!;
    internal StageTool hammerTool = null!;
    internal Target sprayTarget = null!;
    internal Target hammerTarget = null!;
    private RubStage sprayRub = null!;
    private RubStage hammerRub = null!;

    private void ResolveFinish()
    {
        sprayTool = StageTool.Of(spray2)!;
        hammerTool = StageTool.Of(hammer)!;
        sprayTarget = new Target(spryaCollider2);
        hammerTarget = new Target(teetH);
        var rinseFade = new FadeItem(rinse, LayerFade.In);
        sprayRub = new RubStage(
            new ToolStage(sprayTool)
            {
                Sound = spraySound,
                Effects = [shineParticle, sprayTool.Effect],
                Back = ToolReturn.ToSlot(BracesTray.Spray, 0.4f, Vector3.Zero, HalfScale),
                AtEnd = () => Pictures.SetAlpha(rinseFade.Sprite, 0f),
                Next = hammerBlink,
            },
            sprayTarget,
            RubStep.BrushFactor)
        { Items = [rinseFade], ShowsStepsDone = true };
        hammerRub = new RubStage(
            new ToolStage(hammerTool)
            {
                Sound = hammerSound,
                // Switching the swing off freezes every tween of the hammer, so it goes before the move back.
                BeforeBack = hammerTool.RemoveTurning,
                // The run's last tool parks off the table: on its slot its handle showed from under the level-up panel.
                Back = new ToolReturn(BracesTray.Hammer.Park, 0.4f) { Euler = Vector3.Zero },
                AtEnd = () => teetH.WorldEuler = Vector3.Zero,
                Next = levelUpCal,
            },
            hammerTarget,
            HammerFactor)
        { Items = [new FadeItem(teethShine, LayerFade.In)], OnSoundStart = () => hammerTool.SetTurning(true), ShowsStepsDone = true };
    }

    /// <summary>Stage 10 arrival: the cotton parks (once let go), the spray comes and is armed 0.8 s later.</summary>
    public IEnumerator sprayBlink2()
    {
        yield return Wait.Seconds(1.2f);
        // The cotton still in the finger is parked once it is let go, not pulled out of the finger.
        if (cottonTool.Held)
        {
            while (cottonTool.Held)
            {
                yield return null;
            }
            // One frame more: the let-go first sends it home, then this parks it.
            yield return null;
        }
        ToolMoves.MoveLocal(cotton, BracesTray.CottonPark, 0.4f);
        ToolMoves.ToSlot(spray2, BracesTray.Spray, 0.4f);
        yield return Wait.Seconds(0.8f);
        sprayTool.Arm();
    }

    /// <summary>Stage 10 rub step, every physics step of "spray2" on "spryaCollider2": factor 0.008, no fade.</summary>
    public void sprayCollide2() => RubStep.Step(kit, sprayRub, null, ref fillValue);

    /// <summary>Stage 11 arrival: the spray parks, the hammer comes and is armed 0.8 s later.</summary>
    public IEnumerator hammerBlink()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.MoveLocal(spray2, BracesTray.SprayPark, 0.4f);
        ToolMoves.ToSlot(hammer, BracesTray.Hammer, 0.4f);
        yield return Wait.Seconds(0.8f);
        hammerTool.Arm();
    }

    /// <summary>
    /// Stage 11 rub step, every physics step of "hammer" on "teethH": factor 0.01; the hammer swings whenever a
    /// step finds its sound stopped, and at the end it loses its swing for good and lies upright.
    /// </summary>
    public void hammerWorking(SceneObject collision) => RubStep.Step(kit, hammerRub, collision, ref fillValue);
}
