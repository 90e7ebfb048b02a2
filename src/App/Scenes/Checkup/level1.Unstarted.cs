using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

// Chains that no code of the scene starts: spray, towel and the decoration grid. They run only where scene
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

    public SceneObject[] decGrids = [];
    public SceneObject? gridBtns;
    public SceneObject? gridPos1;
    public SceneObject? gridPos2;
    public SceneObject? dec1;
    public SceneObject? dec2;
    public SceneObject? dec3;
    public SceneObject? dec4;
    public SceneObject? dec5;
    public SceneObject? dec6;
    public SceneObject? dec7;
    public SceneObject? dec8;
    public SceneObject? dec9;
    public SpriteAsset[] decSprites1 = [];
    public SpriteAsset[] decSprites2 = [];
    public SpriteAsset[] decSprites3 = [];
    public SpriteAsset[] decSprites4 = [];
    public SpriteAsset[] decSprites5 = [];
    public SpriteAsset[] decSprites6 = [];
    public SpriteAsset[] decSprites7 = [];
    public SpriteAsset[] decSprites8 = [];
    public SpriteAsset[] decSprites9 = [];
    public SceneObject? tickBtnDec;

    /// <summary>The number of the tab or item pressed last (set by code).</summary>
    public int current;

    public AudioSource? decApplySound;

    internal StageTool? sprayTool;
    internal StageTool? towelTool;
    internal Target? sprayTarget;
    internal Target? screenTarget;
    private RubStage? sprayRub;
    private RubStage? towelWipe;
    private DecorationGrid grid = null!;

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
        grid = new DecorationGrid(
            Engine, decGrids, gridBtns, gridPos1, gridPos2,
            [dec1, dec2, dec3, dec4, dec5, dec6, dec7, dec8, dec9],
            [decSprites1, decSprites2, decSprites3, decSprites4, decSprites5, decSprites6, decSprites7, decSprites8, decSprites9],
            tickBtnDec, clickSound, decApplySound, kit.Celebration)
        { LogName = "level1" };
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

    // ---- decoration grid ----

    /// <summary>Slides every grid and the tab bar to their places.</summary>
    public IEnumerator decGridCome() => grid.Come();

    /// <summary>A tab: its grid slides in, every other grid out (the chosen grid's request replaces the first).</summary>
    public void decgridIn1() => current = grid.Tab() ?? current;

    public void changeDec1() => current = grid.Item(1) ?? current;

    public void changeDec2() => current = grid.Item(2) ?? current;

    public void changeDec3() => current = grid.Item(3) ?? current;

    public void changeDec4() => current = grid.Item(4) ?? current;

    public void changeDec5() => current = grid.Item(5) ?? current;

    public void changeDec6() => current = grid.Item(6) ?? current;

    public void changeDec7() => current = grid.Item(7) ?? current;

    public void changeDec8() => current = grid.Item(8) ?? current;

    public void changeDec9() => current = grid.Item(9) ?? current;

    /// <summary>The tick: the level-up panel 1.5 s later; nothing moves.</summary>
    public void tickPress11() => StartRoutine(levelUpCal());

    /// <summary>The tick with finish: the grids go away, a burst, then the level-up panel (3.4 s in all).</summary>
    public IEnumerator tickBtnPress1() => grid.Finish(() => StartRoutine(levelUpCal()));
}
