using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Stages 7 and 8: the magnifier reveals the germs, the germ gun sprays them away.
public sealed partial class level1
{
    [Needed]
    public SceneObject magnifierM = null!;
    [Needed]
    public SceneObject gun = null!;
    public SceneObject[] germsM = [];
    public ParticleEmitter? germParticle;
    public AudioSource? CRemoverSound;
    public AudioSource? dragSound;

    private static readonly Vector3 MagnifierOverScale = new(1.1f, 1.1f, 0f);

    internal StageTool magnifierTool = null!;
    internal StageTool gunTool = null!;
    internal TargetSet germs = null!;
    private RubStage gunSpray = null!;

    private void ResolveGerms()
    {
        magnifierTool = StageTool.Of(magnifierM)!;
        gunTool = StageTool.Of(gun)!;
        germs = new TargetSet(germsM);
        gunSpray = new RubStage(
            new ToolStage(gunTool)
            {
                Sound = CRemoverSound,
                Effects = [gunTool.Effect],
                Back = ToolReturn.ToSlot(CheckupTray.Gun, 0.4f),
                AtEnd = () => germs.SetActive(false),
                Next = crackRemoverCome,
            },
            waterTarget)
        {
            LeftRunning = [germParticle],
            OnSoundStart = ShakeGerms,
            // The germs fade as the spray works on them and the slider shows the share done, so a child sees the
            // spray doing something until they go, where before they stood unchanged and then vanished at once.
            Items = Array.ConvertAll(germsM, g => new FadeItem(g, LayerFade.Out)),
            ShowsStepsDone = true,
        };
    }

    /// <summary>Stage 7 arrival: the dust removers park, magnifier and gun come, the magnifier is armed.</summary>
    public IEnumerator magnifierMCome()
    {
        yield return Wait.Seconds(1.2f);
        ToolMoves.Change(0.8f, [(dotRemover, CheckupTray.DotRemover), (dirtRemover, CheckupTray.DirtRemover)], [(magnifierM, CheckupTray.Magnifier), (gun, CheckupTray.Gun)]);
        magnifierTool.Arm();
    }

    /// <summary>Starts <see cref="magnifierMove"/>; only scene data calls it.</summary>
    public void magnifierMoveFun() => StartRoutine(magnifierMove());

    /// <summary>Stage 7, one-shot at the magnifier's first contact with "water": it settles over the mouth and the germs show.</summary>
    public IEnumerator magnifierMove() =>
        MagnifierReveal.Settle(kit, magnifierTool, waterTarget, germs, dragSound, MagnifierOverScale, CheckupTray.MagnifierOverMouth, gunCome);

    /// <summary>Stage 8 arming: the gun, already on the tray.</summary>
    public IEnumerator gunCome() => ChainMoves.ArmLater(gunTool);

    /// <summary>
    /// Stage 8 rub step, every physics step of the gun on "water": factor 0.005. Whenever its sound is not
    /// playing it starts again, and so do the germs' shakes; the spray on the germs is left running.
    /// </summary>
    public void gunMoveFun() => RubStep.Step(kit, gunSpray, null, ref fillValue);

    private void ShakeGerms() => TargetShake.Start(germs);

    /// <summary>The gun's release: every germ stops shaking.</summary>
    internal void StopGermShakes() => TargetShake.Stop(germs);
}
