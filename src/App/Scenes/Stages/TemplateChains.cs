using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Where the dental scenes' template chains put their tools (local positions, z = 0; the meter's are world
/// positions) and where their stage ends send them: below the screen, at y -15 or lower.
/// </summary>
public static class DentalChainPlaces
{
    public static readonly Vector3 HoleRemover = new(0.54f, -4.93f, 0f);
    public static readonly Vector3 Brush = new(-1.21f, -5.49f, 0f);
    public static readonly Vector3 Tube = new(1.32f, -5.38f, 0f);
    public static readonly Vector3 BrushGone = new(-1.21f, -15.49f, 0f);
    public static readonly Vector3 TubeGone = new(1.32f, -15.38f, 0f);
    public static readonly Vector3 Shower = new(0.27f, -5.6f, 0f);
    public static readonly Vector3 Towel = new(0f, -5f, 0f);
    public static readonly Vector3 Gun = new(0f, -5f, 0f);
    public static readonly Vector3 Stethoscope = new(-1.48f, -5.19f, 0f);

    private static readonly Vector3 Upright = Vector3.Zero;

    public static readonly ToolReturn HoleRemoverBack = new(new Vector3(0.27f, -17.71f, 0f), 0.4f) { Euler = new Vector3(0f, 0f, 7.7f), Scale = new Vector3(0.8f, 0.8f, 0f) };
    public static readonly ToolReturn BrushBack = new(Brush, 0.4f) { Euler = Upright, Scale = new Vector3(1f, 1f, 0f) };
    public static readonly ToolReturn ShowerBack = new(new Vector3(0.27f, -15.6f, 0f), 0.4f) { Euler = Upright, Scale = new Vector3(0.8f, 0.8f, 0f) };
    public static readonly ToolReturn TowelBack = new(new Vector3(0f, -15f, 0f), 0.4f);
    public static readonly ToolReturn GunBack = new(new Vector3(0f, -15f, 0f), 0.4f);

    /// <summary>The care chain's places as one row (declared after the places it reads).</summary>
    public static readonly CarePlaces Care = new(
        Pipe: new(0.3f, -6.55f, 0f), Mask: new(0.61f, -6.63f, 0f), MaskGone: new(-1.13f, -15.38f, 0f),
        ZoomInStetho: new(1.57f, -5f, 0f), Stethoscope: Stethoscope, ZoomInStethoGone: new(1.57f, -15f, 0f), StethoscopeGone: new(-1.48f, -15.19f, 0f),
        BloodPressure: new(-0.12f, -5.16f, 0f), BloodPressureGone: new(-0.12f, -15.16f, 0f),
        PipeBack: new(new Vector3(0.3f, -26.55f, 0f), 0.4f), StethoscopeBack: new(Stethoscope, 0.4f));
}

/// <summary>
/// The template chains' objects as a controller's scene-data fields hold them: the hole remover and its holes,
/// paste to towel, and the germ gun with its germs; any may be left out.
/// </summary>
public readonly record struct TemplateObjects(
    SceneObject? HoleRemover, SceneObject[] Holes, SceneObject? PasteTube, SceneObject? Brush, SceneObject? Yellow, SceneObject? OpenMouth,
    SceneObject? Shower, SceneObject? Water, SceneObject? WaterScreen, SceneObject? Towel, SceneObject? Gun, TargetSet Germs);

/// <summary>The template chains' sounds, effects and the table's clip player, as the controller's fields hold them.</summary>
public readonly record struct TemplateSounds(
    AudioSource? HoleRemover, AudioSource? Brush, ParticleEmitter? Bubbles, AudioSource? Shower, AudioSource? Towel,
    AudioSource? Gun, ParticleEmitter? GunParticle, ClipAnimator? Table);

/// <summary>The routines of the controller that follow the template chains: the level-up wait, the magnifier after the towel, the spray after the gun.</summary>
public readonly record struct TemplateSuccessors(Func<IEnumerator> LevelUp, Func<IEnumerator> Magnifier, Func<IEnumerator> Spray);

/// <summary>
/// The template chains the dental scenes share (the hole remover; paste, brush, shower and towel; the germ
/// gun), resolved once from the controller's fields at the shared places. The controller keeps its named
/// fields and members; each member hands its counters to one of these.
/// </summary>
public sealed class TemplateChainStages
{
    private readonly StageKit kit;
    private readonly TemplateObjects o;
    private readonly RubStage brushRub = null!;
    private readonly RubStage showerRinse = null!;
    private readonly RubStage towelDry = null!;
    private readonly RubStage gunSpray = null!;
    private readonly SpotStage? holeRemoval;
    private readonly TargetSet holeSpots;

    public TemplateChainStages(StageKit kit, TemplateObjects objects, TemplateSounds sounds, TemplateSuccessors next)
    {
        this.kit = kit;
        o = objects;
        Sounds = sounds;
        HoleRemover = StageTool.Of(o.HoleRemover);
        holeSpots = new TargetSet(o.Holes);
        Tube = StageTool.Of(o.PasteTube);
        Brush = StageTool.Of(o.Brush);
        Shower = StageTool.Of(o.Shower);
        Towel = StageTool.Of(o.Towel);
        Gun = StageTool.Of(o.Gun);
        Water = o.Water is null ? null : new Target(o.Water);
        Yellow = o.Yellow is null ? null : new Target(o.Yellow);
        Screen = o.WaterScreen is null ? null : new Target(o.WaterScreen);
        if (HoleRemover is not null)
        {
            holeRemoval = SpotStage.Remover(HoleRemover, sounds.HoleRemover, holeSpots, DentalChainPlaces.HoleRemoverBack, next.LevelUp);
        }
        var brush = Brush;
        if (brush is not null && Yellow is not null)
        {
            brushRub = new RubStage(
                new ToolStage(brush)
                {
                    Sound = sounds.Brush,
                    Effects = [sounds.Bubbles],
                    Back = DentalChainPlaces.BrushBack,
                    AtEnd = () => brush.ShowHeldPictures(false),
                    Next = ShowerCome,
                },
                Yellow, RubStep.BrushFactor, TargetFade.Sprite)
            { Layer = o.Yellow, LayerFade = LayerFade.In };
        }
        if (Shower is not null && Water is not null)
        {
            showerRinse = new RubStage(
                new ToolStage(Shower)
                {
                    Sound = sounds.Shower,
                    Effects = [Shower.Effect, sounds.Bubbles],
                    Back = DentalChainPlaces.ShowerBack,
                    AtEnd = () => ChainMoves.SetAlpha(Screen, 1f, ref screenColor),
                    Next = TowelCome,
                },
                Water)
            { Layer = o.Yellow, LayerFade = LayerFade.Out };
        }
        if (Towel is not null && Screen is not null)
        {
            towelDry = new RubStage(
                new ToolStage(Towel) { Sound = sounds.Towel, Back = DentalChainPlaces.TowelBack, Next = next.Magnifier },
                Screen, RubStep.DefaultFactor, TargetFade.Image);
        }
        if (Gun is not null && Water is not null)
        {
            gunSpray = new RubStage(
                new ToolStage(Gun)
                {
                    Sound = sounds.Gun,
                    Effects = [Gun.Effect],
                    Back = DentalChainPlaces.GunBack,
                    AtEnd = () => o.Germs.SetActive(false),
                    Next = next.Spray,
                },
                Water)
            { LeftRunning = [sounds.GunParticle], OnSoundStart = () => TargetShake.Start(o.Germs) };
        }
    }

    /// <summary>Scratch colour of the screen's alpha at the rinse's end; it carries nothing between steps.</summary>
    private Rgba screenColor;

    public TemplateSounds Sounds { get; }

    public StageTool? HoleRemover { get; }

    public StageTool? Tube { get; }

    public StageTool? Brush { get; }

    public StageTool? Shower { get; }

    public StageTool? Towel { get; }

    public StageTool? Gun { get; }

    public Target? Water { get; }

    public Target? Yellow { get; }

    public Target? Screen { get; }

    /// <summary>The hole remover comes and is armed at once with its holes.</summary>
    public IEnumerator HoleRemoverCome() => ChainMoves.Come(o.HoleRemover!, DentalChainPlaces.HoleRemover, HoleRemover!, holeSpots);

    /// <summary>
    /// The hole remover's spot step; the fourth hole ends the chain with the level-up wait. A scene's other
    /// tool with a tip of the same name meets the holes' tag too: without a hole remover its contact does nothing.
    /// </summary>
    public void HoleRub(SceneObject collision, ref float fill, ref int finished)
    {
        if (holeRemoval is not null)
        {
            SpotStep.Step(kit, holeRemoval, collision, ref fill, ref finished);
        }
    }

    /// <summary>Brush and tube come; the tube is armed.</summary>
    public IEnumerator PasteCome() => ChainMoves.PairCome(o.Brush!, DentalChainPlaces.Brush, o.PasteTube!, DentalChainPlaces.Tube, Tube!);

    /// <summary>The paste goes onto the brush (the table's clip), a burst, then the brush is armed through <paramref name="brushArm"/>. No coin.</summary>
    public IEnumerator PasteDrop(Func<IEnumerator> brushArm) => Stages.PasteDrop.Drop(kit, Tube!, Brush!, Sounds.Table, brushArm);

    /// <summary>The brush, already on the tray, is armed 0.5 s later.</summary>
    public IEnumerator BrushArm() => ChainMoves.ArmLater(Brush!);

    public void BrushRub(SceneObject collision, ref float fill) => RubStep.Step(kit, brushRub, collision, ref fill);

    /// <summary>The mouth opens, brush and tube go below the screen, the shower comes and is armed at once.</summary>
    public IEnumerator ShowerCome() => ChainMoves.SwapCome(
        o.OpenMouth, o.Brush!, DentalChainPlaces.BrushGone, o.PasteTube!, DentalChainPlaces.TubeGone, o.Shower!, DentalChainPlaces.Shower, Shower!);

    /// <summary>The shower's rinse: the foam fades out and the water screen in with the progress.</summary>
    public void ShowerRub(SceneObject collision, ref float fill, ref Rgba color) => ChainMoves.Rinse(kit, showerRinse, collision, ref fill, Screen, ref color);

    /// <summary>The towel comes and is armed at once.</summary>
    public IEnumerator TowelCome() => ChainMoves.Come(o.Towel!, DentalChainPlaces.Towel, Towel!);

    public void TowelRub(SceneObject collision, ref float fill) => RubStep.Step(kit, towelDry, collision, ref fill);

    /// <summary>The gun comes at once and is armed 0.5 s later.</summary>
    public IEnumerator GunCome() => ChainMoves.ComeThenArm(o.Gun!, DentalChainPlaces.Gun, Gun!);

    /// <summary>The gun's spray; whenever its sound is not playing it starts again with the germs' shakes.</summary>
    public void GunSpray(ref float fill) => RubStep.Step(kit, gunSpray, null, ref fill);

    /// <summary>The gun's release: every tween of every germ stopped.</summary>
    public void StopGermShakes() => TargetShake.Stop(o.Germs);
}

/// <summary>The leaf chain's pick row the dental scenes share: three leaves lifted off the teeth and dropped on the tray.</summary>
public static class LeafPicks
{
    /// <summary>The leaves the chain drops before it hands over.</summary>
    public const int Count = 3;

    private static readonly Vector3 Lift = new(0f, 1f, 0f);
    private static readonly Vector3 PickedScale = new(0.6f, 0.6f, 0f);
    private static readonly Vector3 Rest = new(0f, 0f, -100f);

    /// <summary>
    /// The plucker's row: every drop ends it (no burst, no coin) with <paramref name="dropped"/>; a picked leaf
    /// goes away before the plucker shows its own held leaf.
    /// </summary>
    public static PickStage Row(StageTool plucker, TargetSet leaves, SceneObject? open, TraySlot slot, AudioSource? pickSound, AudioSource? dropSound, Action dropped) =>
        new(new ToolStage(plucker) { Celebration = CelebrationOrder.None, PaysCoin = false, AtEnd = dropped },
            leaves, open?.Get<SpriteRenderer>(), slot, Lift, -100f, 0.2f, Rest, PickedScale, 1)
        { PickSound = pickSound, DropSound = dropSound, Pull = TakeLeaf, ReturnSeconds = 0.5f };

    /// <summary>The beats of the leaves, one per element of the set (null where a leaf has none).</summary>
    public static HeartBeatAnimationEffect?[] Beats(TargetSet leaves)
    {
        var beats = new HeartBeatAnimationEffect?[leaves.Count];
        for (var i = 0; i < beats.Length; i++)
        {
            beats[i] = leaves[i].Object.Get<HeartBeatAnimationEffect>();
        }
        return beats;
    }

    private static IEnumerator TakeLeaf(Target leaf)
    {
        leaf.Object.SetActivation(false);
        yield break;
    }
}
