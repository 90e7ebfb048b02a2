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

    private static readonly TweenOptions GridLinear = new() { Ease = Ease.Linear };
    private static readonly TweenOptions GridIn = new() { Ease = Ease.CubicOut };
    private static readonly TweenOptions GridAway = new() { Ease = Ease.BounceOut };
    private static readonly Vector3 GridOut = new(-10f, 0f, 0f);
    private static readonly Vector3 GridShown = new(1.8f, 0f, 0f);
    private static readonly Vector3 TabsShown = new(0.9f, 0f, 0f);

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
    public IEnumerator decGridCome()
    {
        yield return Wait.Seconds(0.1f);
        MoveGrids(GridOut, 0.4f);
        MoveGridItem(gridBtns, gridPos1, TabsShown, 0.4f, GridLinear);
    }

    /// <summary>A tab: its grid slides in, every other grid out (the chosen grid's request replaces the first).</summary>
    public void decgridIn1()
    {
        clickSound?.Play();
        if (!TryReadPressed(decGrids.Length, out var index))
        {
            return;
        }
        current = index;
        MoveGrids(GridOut, 0.5f);
        MoveGridItem(decGrids[current], gridPos2, GridShown, 0.5f, GridIn);
    }

    public void changeDec1() => ChangeDec(dec1, decSprites1, showsTick: true);

    public void changeDec2() => ChangeDec(dec2, decSprites2, showsTick: false);

    public void changeDec3() => ChangeDec(dec3, decSprites3, showsTick: true);

    public void changeDec4() => ChangeDec(dec4, decSprites4, showsTick: true);

    public void changeDec5() => ChangeDec(dec5, decSprites5, showsTick: false);

    public void changeDec6() => ChangeDec(dec6, decSprites6, showsTick: true);

    public void changeDec7() => ChangeDec(dec7, decSprites7, showsTick: true);

    public void changeDec8() => ChangeDec(dec8, decSprites8, showsTick: false);

    public void changeDec9() => ChangeDec(dec9, decSprites9, showsTick: true);

    /// <summary>The tick: the level-up panel 1.5 s later; nothing moves.</summary>
    public void tickPress11() => StartRoutine(levelUpCal());

    /// <summary>The tick with finish: the grids go away, a burst, then the level-up panel (3.4 s in all).</summary>
    public IEnumerator tickBtnPress1()
    {
        yield return Wait.Seconds(0.1f);
        tickBtnDec?.SetActivation(false);
        MoveGridItem(gridBtns, gridPos1, GridOut, 0.4f, GridAway);
        MoveGrids(GridOut, 0.4f);
        yield return Wait.Seconds(0.8f);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(1f);
        StartRoutine(levelUpCal());
    }

    /// <summary>An item of one category: its picture on the category's layer, a burst and two sounds, maybe the tick button.</summary>
    private void ChangeDec(SceneObject? layer, SpriteAsset[] pictures, bool showsTick)
    {
        if (!TryReadPressed(pictures.Length, out var index))
        {
            return;
        }
        current = index;
        var sprite = layer?.Get<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Sprite = pictures[current];
            sprite.Enabled = true;
        }
        kit.Celebration.Burst();
        decApplySound?.Play();
        completion?.Play();
        if (showsTick)
        {
            tickBtnDec?.SetActivation(true);
        }
    }

    private void MoveGrids(Vector3 offset, float seconds)
    {
        foreach (var grid in decGrids)
        {
            MoveGridItem(grid, gridPos2, offset, seconds, GridLinear);
        }
    }

    private static void MoveGridItem(SceneObject? item, SceneObject? anchor, Vector3 offset, float seconds, in TweenOptions options)
    {
        if (item is not null && anchor is not null)
        {
            item.Engine.Tweens.MoveTo(item, anchor.WorldPosition + offset, seconds, options);
        }
    }

    /// <summary>
    /// Reads the pressed button's name as an index below <paramref name="count"/>. Button names are decimal
    /// numbers in range by scene data; any other name logs one line and the press does nothing.
    /// </summary>
    private bool TryReadPressed(int count, out int index)
    {
        var pressed = Engine.Input.Selected;
        if (FloatMath.TryParseName(pressed?.Name, out index) && index >= 0 && index < count)
        {
            return true;
        }
        Engine.Log.Warn($"level1: button \"{pressed?.Name}\" is not an item number below {count}");
        return false;
    }
}
