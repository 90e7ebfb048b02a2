using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Chains that no code of the scene starts: leaves (into the green spots), the hole remover (into the level-up
// panel) and paste to germ gun (into the spray). They run only where scene data binds their head; the fields
// of a chain the scene data leaves out stay unset.
public sealed partial class level2
{
    // ---- chain 1, leaves ----
    public SceneObject? plucker;
    public SceneObject? pluckerOpen;
    public SceneObject[] leaves = [];

    // ---- chain 2, hole remover ----
    public SceneObject? holeRemover;
    public SceneObject[] holes = [];

    // ---- chain 3, paste to germ gun ----
    public SceneObject? pasteTube;
    public SceneObject? brush;
    public SceneObject? yellow;
    public SceneObject? tableItems;
    public SceneObject? openMouth;
    public SceneObject? shower;
    public SceneObject? water;
    public SceneObject? waterScreen;
    public SceneObject? towel;
    public SceneObject? magnifierM;
    public SceneObject[] germsM = [];

    /// <summary>Where the magnifier settles over the mouth (local).</summary>
    public Vector3 magMovePos;

    public SceneObject? gun;
    public AudioSource? rubSoundTeeth;
    public ParticleEmitter? teethBubbles;
    public AudioSource? showerSound;
    public AudioSource? CRemoverSound;
    public ParticleEmitter? germParticle;

    /// <summary>The leaves chain 1 drops before it hands over to the green spots.</summary>
    private const int LeafCount = 3;

    private static readonly Vector3 LeafLift = new(0f, 1f, 0f);
    private static readonly Vector3 LeafPickedScale = new(0.6f, 0.6f, 0f);
    private static readonly Vector3 MagnifierOverMouth = new(1.4f, 1.4f, 0f);
    private static readonly Vector3 GermShake = new(0.5f, 0.5f, 0f);
    private static readonly TweenOptions GermShakeOptions = new() { Ease = Ease.Linear, Loop = LoopKind.PingPong };

    internal StageTool? pluckerTool;
    internal StageTool? holeRemoverTool;
    internal StageTool? tubeTool;
    internal StageTool? brushTool;
    internal StageTool? showerTool;
    internal StageTool? towelTool;
    internal StageTool? magnifierTool;
    internal StageTool? gunTool;
    internal TargetSet leafSet = null!;
    internal HeartBeatAnimationEffect?[] leafBeats = [];
    internal Target? waterTarget;
    internal Target? yellowTarget;
    internal Target? screenTarget;
    private TargetSet holeRemoverSpots = null!;
    private TargetSet germs = null!;
    private SpriteRenderer? pluckerOpenSprite;
    private ClipAnimator? tableAnimation;

    private void ResolveChains()
    {
        pluckerTool = StageTool.Of(plucker);
        leafSet = new TargetSet(leaves);
        leafBeats = new HeartBeatAnimationEffect?[leafSet.Count];
        for (var i = 0; i < leafSet.Count; i++)
        {
            leafBeats[i] = leafSet[i].Object.Get<HeartBeatAnimationEffect>();
        }
        pluckerOpenSprite = pluckerOpen?.Get<SpriteRenderer>();
        holeRemoverTool = StageTool.Of(holeRemover);
        holeRemoverSpots = new TargetSet(holes);
        tubeTool = StageTool.Of(pasteTube);
        brushTool = StageTool.Of(brush);
        showerTool = StageTool.Of(shower);
        towelTool = StageTool.Of(towel);
        magnifierTool = StageTool.Of(magnifierM);
        gunTool = StageTool.Of(gun);
        waterTarget = water is null ? null : new Target(water);
        yellowTarget = yellow is null ? null : new Target(yellow);
        screenTarget = waterScreen is null ? null : new Target(waterScreen);
        germs = new TargetSet(germsM);
        tableAnimation = tableItems?.Get<ClipAnimator>();
        ResolveCare();
        ResolveGrid();
    }

    // ---------------- chain 1, leaves ----------------

    /// <summary>Head of chain 1, and the rerun after the first and second leaf: tray and plucker come, the plucker and the leaves are armed.</summary>
    public IEnumerator pluckerCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tray, CavityChainPlaces.LeafTray, 0.4f);
        ToolMoves.MoveLocal(plucker!, CavityChainPlaces.Plucker, 0.4f);
        yield return Wait.Seconds(0.5f);
        pluckerTool!.Arm();
        leafSet.SetColliders(true);
    }

    /// <summary>Starts <see cref="pickLevae"/>: the dispatcher's contact of "plucker" with a leaf tagged "Done".</summary>
    public void pluckerMove(SceneObject collision) => StartRoutine(pickLevae(collision));

    /// <summary>Starts <see cref="leaveDrop"/>: the dispatcher's contact of "plucker" with "tray".</summary>
    public void pluckerMove2(SceneObject collision) => StartRoutine(leaveDrop(collision));

    /// <summary>The leaf pick: the leaf goes, the plucker shows its held leaf (the picture the scene gives it), lifts and offers the tray.</summary>
    public IEnumerator pickLevae(SceneObject collision)
    {
        var tool = pluckerTool!;
        PickAndDrop.BeginPick(leafSet, tool);
        collision.SetActivation(false);
        PickAndDrop.TakeInHand(tool, pluckerOpenSprite);
        pickSound?.Play();
        yield return Wait.Seconds(0.2f);
        PickAndDrop.Lift(tool, LeafLift);
        yield return Wait.Seconds(0.5f);
        PickAndDrop.OfferTray(tool, trayTarget, kit.Hint, ref isTrayTurn);
    }

    /// <summary>The leaf drop: the leaf lands on the tray; the third hands over to the green spots, the others rerun the arrival.</summary>
    public IEnumerator leaveDrop(SceneObject collision)
    {
        var tool = pluckerTool!;
        PickAndDrop.BeginDrop(tool, collision.Get<BoxTrigger>());
        yield return Wait.Seconds(0.4f);
        PickAndDrop.HandOver(tool, pluckerOpenSprite, tray, toolCount, -100f, 0.2f, dragSound);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tool.Object, CavityChainPlaces.Plucker, 0.5f);
        yield return Wait.Seconds(0.5f);
        tool.Object.LocalScale = LeafPickedScale;
        isTrayTurn = false;
        toolCount++;
        if (toolCount >= LeafCount)
        {
            toolCount = 0;
            StartRoutine(dirtRemoverCome());
        }
        else
        {
            StartRoutine(pluckerCome());
        }
    }

    // ---------------- chain 2, hole remover ----------------

    /// <summary>Head of chain 2: the hole remover comes and is armed at once with its holes.</summary>
    public IEnumerator holeRemoverCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(holeRemover!, CavityChainPlaces.HoleRemover, 0.4f);
        holeRemoverTool!.Arm();
        holeRemoverSpots.SetColliders(true);
    }

    /// <summary>Spot step of "holeCollider" on a hole tagged "circle4"; the fourth finished hole ends the chain with the level-up wait.</summary>
    public void holeRub(SceneObject collision)
    {
        if (SpotRub(holeRemoverTool!, holeRemoverSpots, dirtRemoverSound, collision, CavityRests.HoleRemover))
        {
            StartRoutine(levelUpCal());
        }
    }

    // ---------------- chain 3, paste to germ gun ----------------

    /// <summary>Head of chain 3: brush and tube come; the tube is armed.</summary>
    public IEnumerator pasteCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(brush!, CavityChainPlaces.Brush, 0.4f);
        ToolMoves.MoveLocal(pasteTube!, CavityChainPlaces.Tube, 0.4f);
        yield return Wait.Seconds(0.5f);
        tubeTool!.Arm();
    }

    /// <summary>Starts <see cref="pasteDrop"/>: the dispatcher's contact of "tube" with "brush".</summary>
    public void pasteDropFun() => StartRoutine(pasteDrop());

    /// <summary>The paste goes onto the brush (the table's clip), a burst, then the brush is armed. No coin.</summary>
    public IEnumerator pasteDrop()
    {
        brushTool!.SetCollider(false);
        tubeTool!.SetCollider(false);
        tubeTool.SetLocked(true);
        PlayTableClip("pasteMove");
        yield return Wait.Seconds(1.5f);
        kit.Celebration.SoundThenBurst();
        StartRoutine(brushBlink());
    }

    /// <summary>The brush, already on the tray, is armed 0.5 s later.</summary>
    public IEnumerator brushBlink()
    {
        yield return Wait.Seconds(0.5f);
        brushTool!.Arm();
    }

    /// <summary>Brushing, every physics step of "brush" on "yellow": factor 0.008; the plaque fades out while the foam fades in.</summary>
    public void brushRubTeeth(SceneObject collision)
    {
        var touched = Target.Pick(yellowTarget!, collision);
        Pictures.PlayIfIdle(rubSoundTeeth);
        teethBubbles?.Play();
        var done = RubStep.Advance(ref fillValue, RubStep.BrushFactor, statusSlider);
        RubStep.FadeOut(touched.Sprite, fillValue);
        RubStep.SetAlphaOfAllButLast(yellow!, fillValue);
        if (!done)
        {
            return;
        }
        var tool = brushTool!;
        StageEnd.Close(tool, touched.Collider, ref fillValue, statusSlider);
        CavityRests.Brush.Apply(tool);
        tool.Object.GetChild(0).SetActivation(false);
        tool.Object.GetChild(1).SetActivation(false);
        Pictures.Show(tool.Sprite, true);
        Pictures.SetAlpha(touched.Sprite, 0f);
        RubStep.SetAlphaOfAllButLast(yellow!, 1f);
        teethBubbles?.Stop();
        kit.Celebration.BurstThenSound();
        rubSoundTeeth?.Stop();
        CoinMove();
        StartRoutine(showerCome());
    }

    /// <summary>The mouth opens, brush and tube go below the screen, the shower comes and is armed at once.</summary>
    public IEnumerator showerCome()
    {
        yield return Wait.Seconds(0.5f);
        openMouth?.SetActivation(true);
        ToolMoves.MoveLocal(brush!, CavityChainPlaces.BrushGone, 0.4f);
        ToolMoves.MoveLocal(pasteTube!, CavityChainPlaces.TubeGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(shower!, CavityChainPlaces.Shower, 0.4f);
        showerTool!.Arm();
    }

    /// <summary>
    /// The shower, every physics step on "water": factor 0.005; the foam fades out and the water screen fades
    /// in with the progress; at the end the screen is left fully opaque.
    /// </summary>
    public void showerRub(SceneObject collision)
    {
        var touched = Target.Pick(waterTarget!, collision);
        var tool = showerTool!;
        Pictures.PlayIfIdle(showerSound);
        tool.PlayEffect();
        teethBubbles?.Play();
        var done = RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider);
        RubStep.SetAlphaOfAllButLast(yellow!, 1f - fillValue);
        SetScreenAlpha(fillValue);
        if (!done)
        {
            return;
        }
        StageEnd.Close(tool, touched.Collider, ref fillValue, statusSlider);
        CavityRests.Shower.Apply(tool);
        RubStep.SetAlphaOfAllButLast(yellow!, 0f);
        SetScreenAlpha(1f);
        tool.StopEffect();
        teethBubbles?.Stop();
        kit.Celebration.BurstThenSound();
        showerSound?.Stop();
        CoinMove();
        StartRoutine(towelCome());
    }

    /// <summary>The towel comes and is armed at once.</summary>
    public IEnumerator towelCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(towel!, CavityChainPlaces.Towel, 0.4f);
        towelTool!.Arm();
    }

    /// <summary>The towel, every physics step on "waterScreen": factor 0.005; the water screen fades out.</summary>
    public void towelRub(SceneObject collision)
    {
        var screen = Target.Pick(screenTarget!, collision);
        var tool = towelTool!;
        Pictures.PlayIfIdle(rubSound);
        var done = RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider);
        SetScreenAlpha(1f - fillValue);
        if (!done)
        {
            return;
        }
        StageEnd.Close(tool, screen.Collider, ref fillValue, statusSlider);
        CavityRests.Towel.Apply(tool);
        SetScreenAlpha(0f);
        kit.Celebration.BurstThenSound();
        rubSound?.Stop();
        CoinMove();
        StartRoutine(magnifierMCome());
    }

    /// <summary>The magnifier comes at once and is armed 0.5 s later.</summary>
    public IEnumerator magnifierMCome()
    {
        ToolMoves.MoveLocal(magnifierM!, CavityChainPlaces.Magnifier, 0.4f);
        yield return Wait.Seconds(0.5f);
        magnifierTool!.Arm();
    }

    /// <summary>Starts <see cref="magnifierMove"/>: the dispatcher's first contact of "magnifierM" with "water".</summary>
    public void magnifierMoveFun() => StartRoutine(magnifierMove());

    /// <summary>The magnifier settles over the mouth, the germs show with a burst (no coin), and the gun comes.</summary>
    public IEnumerator magnifierMove()
    {
        var tool = magnifierTool!;
        waterTarget?.SetCollider(false);
        tool.SetCollider(false);
        tool.SetLocked(true);
        dragSound?.Play();
        ToolMoves.ScaleTo(tool.Object, MagnifierOverMouth, 0.5f);
        ToolMoves.MoveLocal(tool.Object, magMovePos, 0.5f);
        yield return Wait.Seconds(0.5f);
        germs.SetActive(true);
        kit.Celebration.BurstThenSound();
        yield return Wait.Seconds(0.5f);
        StartRoutine(gunCome());
    }

    /// <summary>The gun comes at once and is armed 0.5 s later.</summary>
    public IEnumerator gunCome()
    {
        ToolMoves.MoveLocal(gun!, CavityChainPlaces.Gun, 0.4f);
        yield return Wait.Seconds(0.5f);
        gunTool!.Arm();
    }

    /// <summary>
    /// The germ gun, every physics step on "water": factor 0.005; whenever its sound is not playing it starts
    /// again with the germs' shakes. The end hides the germs and hands over to the spray.
    /// </summary>
    public void gunMoveFun()
    {
        var tool = gunTool!;
        if (CRemoverSound is not null && !CRemoverSound.IsPlaying)
        {
            CRemoverSound.Play();
            for (var i = 0; i < germs.Count; i++)
            {
                Engine.Tweens.ShakeScale(germs[i].Object, GermShake, 0.2f, GermShakeOptions);
            }
        }
        germParticle?.Play();
        tool.PlayEffect();
        if (!RubStep.Advance(ref fillValue, RubStep.DefaultFactor, statusSlider))
        {
            return;
        }
        StageEnd.Close(tool, waterTarget?.Collider, ref fillValue, statusSlider);
        CavityRests.Gun.Apply(tool);
        germs.SetActive(false);
        kit.Celebration.BurstThenSound();
        CRemoverSound?.Stop();
        tool.StopEffect();
        CoinMove();
        StartRoutine(sprayBlink2());
    }

    /// <summary>The gun's release: every germ stops shaking.</summary>
    internal void StopGermShakes()
    {
        for (var i = 0; i < germs.Count; i++)
        {
            Engine.Tweens.Stop(germs[i].Object);
        }
    }

    /// <summary>The water screen's image alpha, red, green and blue kept.</summary>
    private void SetScreenAlpha(float alpha)
    {
        if (screenTarget?.Image is { } image)
        {
            cl = image.Color.WithAlpha(alpha);
            image.Color = cl;
        }
    }

    private void PlayTableClip(string clip)
    {
        if (tableAnimation is not null)
        {
            tableAnimation.SetClip(clip);
            tableAnimation.PlayCurrent();
        }
    }
}
