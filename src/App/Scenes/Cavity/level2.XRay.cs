using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// Stages 2 to 4: spray, x-ray lens with its tick, gel over the x-ray picture.
public sealed partial class level2
{
    [Needed]
    public SceneObject spray2 = null!;
    [Needed]
    public SceneObject spryaCollider2 = null!;
    public ParticleEmitter? shineParticle;
    public AudioSource? spraySound;

    /// <summary>The slime over the teeth that the spray washes off: its pictures (all children but the last) thin as the spray works and are gone at its end.</summary>
    public SceneObject? slimeFilm;

    [Needed]
    public SceneObject xRay = null!;
    [Needed]
    public SceneObject xRayImage = null!;
    public AudioSource? xRaySound;

    /// <summary>
    /// The x-ray view left where the lens was let go before the tick: a reveal mask of the lens's shape that
    /// closes as the lens glides back, so what the lens showed goes with it (none: the view goes at once).
    /// </summary>
    public SceneObject? xRayView;
    public SceneObject? tickBtn2;

    /// <summary>
    /// What the x-ray found, one mark on each decayed tooth in the order of the teeth's numbers: hidden until
    /// the tick, then shown, each until its tooth is pulled.
    /// </summary>
    public SceneObject[] foundMarks = [];
    [Needed]
    public SceneObject gel = null!;

    /// <summary>How long the view left by a let-go lens takes to close.</summary>
    private const float XRayViewCloseSeconds = 0.5f;

    internal StageTool sprayTool = null!;
    internal StageTool lensTool = null!;
    internal StageTool gelTool = null!;
    internal Target sprayTarget = null!;
    internal Target xRayTarget = null!;
    private RubStage sprayRub = null!;
    private RubStage gelRubbing = null!;
    private SpriteRenderer?[] foundPictures = [];

    private void ResolveXRay()
    {
        sprayTool = StageTool.Of(spray2)!;
        lensTool = StageTool.Of(xRay)!;
        gelTool = StageTool.Of(gel)!;
        sprayTarget = new Target(spryaCollider2);
        xRayTarget = new Target(xRayImage);
        foundPictures = Array.ConvertAll(foundMarks, m => m.Get<SpriteRenderer>());
        // The spray works on its fixed target; the shine plays with its own effect, and the slime on the teeth
        // thins with the slider, so the spraying shows, and is gone at the stage end.
        sprayRub = new RubStage(
            new ToolStage(sprayTool)
            {
                Sound = spraySound,
                Effects = [sprayTool.Effect, shineParticle],
                Back = CavityRests.Spray,
                Next = xRayCome,
            },
            sprayTarget, RubStep.BrushFactor)
        { Layer = slimeFilm, LayerFade = LayerFade.Out, ShowsStepsDone = true };
        gelRubbing = new RubStage(
            new ToolStage(gelTool) { Sound = dropSound, Effects = [gelTool.Effect], Back = CavityRests.Gel, AtEnd = () => toolCount = 0, Next = dirtRemoverCome },
            xRayTarget, RubStep.BrushFactor, TargetFade.Sprite)
        { ShowsStepsDone = true };
    }

    /// <summary>Stage 2 arrival: the cream parks, the spray comes and is armed 1.8 s after the fourth hole.</summary>
    public IEnumerator sprayBlink2()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToPark(cream, CavityTray.Cream, 0.8f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToSlot(spray2, CavityTray.Spray, 0.4f);
        yield return Wait.Seconds(0.8f);
        sprayTool.Arm();
    }

    /// <summary>
    /// Stage 2 rub step, every physics step of "spray2" on "spryaCollider2": factor 0.008 on the fixed target,
    /// no fade; the shine plays with the spray's own effect.
    /// </summary>
    public void sprayCollide2() => RubStep.Step(kit, sprayRub, null, ref fillValue);

    /// <summary>Stage 3 arrival: the spray parks, the lens comes, the x-ray picture shows and the lens is armed.</summary>
    public IEnumerator xRayCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToPark(spray2, CavityTray.Spray, 0.4f);
        ToolMoves.ToSlot(xRay, CavityTray.XRay, 0.4f);
        xRayImage.SetActivation(true);
        lensTool.Arm();
    }

    /// <summary>Stage 3, every physics step of the lens on "xRayImage": the tick button shows; no progress.</summary>
    public void xRaymove() => LensStep.Touch(tickBtn2, xRaySound);

    /// <summary>
    /// The x-ray tick: the lens is locked and parks, the whole picture shows, and the gel comes. No burst and
    /// no coin. The button hides itself, so the stage ends once.
    /// </summary>
    public void tickPress2()
    {
        if (!TickButton.Take(tickBtn2))
        {
            return;
        }
        LensStep.Close(lensTool, xRayTarget, xRaySound);
        xRayView?.SetActivation(false);
        foreach (var found in foundPictures)
        {
            Pictures.SetAlpha(found, 1f);
        }
        ToolMoves.ToPark(xRay, CavityTray.XRay, 0.4f);
        StartRoutine(gelCome());
    }

    /// <summary>
    /// The lens let go before the tick: what it showed closes where it was over a moment, as the lens glides
    /// back, so the child sees the lens take the hidden picture with it, not a stain left on the teeth.
    /// </summary>
    internal void LeaveXRayView()
    {
        if (xRayView is null)
        {
            return;
        }
        var at = xRay.WorldPosition;
        xRayView.WorldPosition = new Vector3(at.X, at.Y, xRayView.WorldPosition.Z);
        xRayView.SetActivation(true);
        Engine.Tweens.Stop(xRayView);
        xRayView.LocalScale = xRay.LocalScale;
        Engine.Tweens.ScaleTo(xRayView, Vector3.Zero, XRayViewCloseSeconds, new TweenOptions { Ease = Ease.QuadIn });
    }

    /// <summary>Stage 4 arrival: the gel slides in for 0.8 s and is armed at once, 0.1 s after the tick.</summary>
    public IEnumerator gelCome()
    {
        yield return Wait.Seconds(0.1f);
        ToolMoves.ToSlot(gel, CavityTray.Gel, 0.8f);
        gelTool.Arm();
    }

    /// <summary>
    /// Stage 4 rub step, every physics step of "gel" on "xRayImage": factor 0.008 on the fixed x-ray picture,
    /// which fades out; the spot stages count from 0 after it.
    /// </summary>
    public void gelRub(SceneObject collision) => RubStep.Step(kit, gelRubbing, null, ref fillValue);

    /// <summary>The decayed tooth numbered <paramref name="tooth"/> is pulled: what the x-ray found there is dealt with, and its mark goes.</summary>
    private void FoundDealtWith(int tooth)
    {
        if (tooth >= 0 && tooth < foundPictures.Length)
        {
            Pictures.SetAlpha(foundPictures[tooth], 0f);
        }
    }
}
