using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Chains that no code of the scene starts: spray, towel and the decoration grid (its steps are shared). They run only where scene
// data binds their first method; once started, each plays through to its end and into the run.
public sealed partial class level1
{
    public SceneObject? spray2;
    public SceneObject? spryaCollider2;
    public AudioSource? spraySound;
    public ParticleEmitter? shineParticle;
    public SceneObject? towel;
    public SceneObject? waterScreen;
    public AudioSource? rubSound;

    internal StageTool? sprayTool;
    internal StageTool? towelTool;
    internal Target? sprayTarget;
    internal Target? screenTarget;
    private RubStage? sprayRub;
    private RubStage? towelWipe;

    private void ResolveUnstarted()
    {
        sprayTool = StageTool.Of(spray2);
        towelTool = StageTool.Of(towel);
        sprayTarget = spryaCollider2 is null ? null : new Target(spryaCollider2);
        screenTarget = waterScreen is null ? null : new Target(waterScreen);
        if (sprayTool is not null)
        {
            sprayRub = new RubStage(
                new ToolStage(sprayTool)
                {
                    Sound = spraySound,
                    Effects = [shineParticle, sprayTool.Effect],
                    Back = new ToolReturn(CheckupTray.SprayGone, 0.4f) { Euler = Vector3.Zero, Scale = new Vector3(0.6f, 0.6f, 0f) },
                    Next = dotRemoverCome,
                },
                sprayTarget);
        }
        if (towelTool is not null)
        {
            towelWipe = new RubStage(
                new ToolStage(towelTool) { Sound = rubSound, Back = new ToolReturn(CheckupTray.TowelGone, 0.4f), Next = magnifierMCome },
                screenTarget, RubStep.DefaultFactor, TargetFade.Image);
        }
        ResolveGrid(clickSound, kit.Celebration, "level1");
    }

    // ---- spray ----

    /// <summary>Spray arrival: gun back to its slot, magnifier small, both park; the spray comes and is armed.</summary>
    public IEnumerator sprayBlink2()
    {
        ToolMoves.ToSlot(gun, CheckupTray.Gun, 0.4f);
        ToolMoves.ScaleTo(magnifierM, new Vector3(0.5f, 0.5f, 0f), 0.4f);
        yield return Wait.Seconds(1f);
        ToolMoves.ToPark(magnifierM, CheckupTray.Magnifier, 0.8f);
        ToolMoves.ToPark(gun, CheckupTray.Gun, 0.8f);
        ToolMoves.ToSlot(spray2!, CheckupTray.Spray, 0.4f);
        yield return Wait.Seconds(0.8f);
        sprayTool!.Arm();
    }

    /// <summary>Spray rub step on "spryaCollider2": factor 0.005; its end leads to the black-dust arrival.</summary>
    public void sprayCollide2()
    {
        if (sprayRub is not null)
        {
            RubStep.Step(kit, sprayRub, null, ref fillValue);
        }
    }

    // ---- towel ----

    /// <summary>Towel arrival: it comes and is armed at once; no other tool moves.</summary>
    public IEnumerator towelCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(towel!, CheckupTray.Towel, 0.4f);
        towelTool!.Arm();
    }

    /// <summary>Towel rub step on "waterScreen": factor 0.005; the wet screen's image fades out; its end leads to the magnifier arrival.</summary>
    public void towelRub(SceneObject collision)
    {
        if (towelWipe is not null)
        {
            RubStep.Step(kit, towelWipe, collision, ref fillValue);
        }
    }
}
