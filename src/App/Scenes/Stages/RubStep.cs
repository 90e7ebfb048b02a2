using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>How a rub stage fades its touched target: not at all, its sprite, or its UI image.</summary>
public enum TargetFade
{
    None,
    Sprite,
    Image,
}

/// <summary>How a rub stage fades a layer of pictures with the progress: in (alpha = progress) or out (1 − progress).</summary>
public enum LayerFade
{
    In,
    Out,
}

/// <summary>A picture of a rub stage that fades with its progress, in or out, resolved once.</summary>
public sealed class FadeItem(SceneObject? obj, LayerFade fade)
{
    public SceneObject? Object { get; } = obj;

    public SpriteRenderer? Sprite { get; } = obj?.Get<SpriteRenderer>();

    public LayerFade Fade { get; } = fade;

    /// <summary>The alpha at a progress: the progress fading in, 1 − progress fading out.</summary>
    public float AlphaAt(float progress) => Fade == LayerFade.In ? progress : 1f - progress;
}

/// <summary>
/// A position shake that a rub stage asks for on each of its items at every step. The tweens keep a running
/// shake when the same request comes again, so the items shake steadily while the contact lasts.
/// </summary>
public readonly record struct RubShake(Vector3 Amount, float Seconds, TweenOptions Options);

/// <summary>
/// One rub stage: its tool stage, the known target (the touched object stands in when it is another), the
/// factor, how the target and an optional layer of pictures fade, the effects it plays and leaves running,
/// and a hook for the moment its sound starts (again).
/// </summary>
public sealed record RubStage(ToolStage Stage, Target? Target, float Factor = RubStep.DefaultFactor, TargetFade Fade = TargetFade.None)
{
    /// <summary>Pictures under this object, all its children but the last, fade with the progress.</summary>
    public SceneObject? Layer { get; init; }

    public LayerFade LayerFade { get; init; }

    /// <summary>Played on every step and never stopped by the stage.</summary>
    public ParticleEmitter?[] LeftRunning { get; init; } = [];

    /// <summary>Runs whenever a step finds the stage's sound stopped, just before it starts it again.</summary>
    public Action? OnSoundStart { get; init; }

    /// <summary>
    /// Pictures that fade with the progress whatever the tool touches, each set at every step after its shake
    /// request (if any); at the end their tweens stop and they take exactly 0 (fading out) or 1 (fading in).
    /// </summary>
    public FadeItem[] Items { get; init; } = [];

    /// <summary>The shake each of <see cref="Items"/> is asked for at every step; none shakes nothing.</summary>
    public RubShake? ItemShake { get; init; }

    /// <summary>Whether the hint kit's ring shows the stage's progress on its tool (a long rub the child must keep at).</summary>
    public bool ShowsRing { get; init; }

    /// <summary>
    /// Whether the slider shows the share of the stage's contact steps that is done, and the pictures fade with
    /// that share only as far as a finished spot's alpha, in place of the rub progress, which stands near 0.9 at
    /// the end while a fading picture is all but gone: a child then sees the slider full when, and only when,
    /// the picture goes, and until then sees what is left to rub.
    /// </summary>
    public bool ShowsStepsDone { get; init; }

    /// <summary>Pieces of the target that wear away where the tool works (see <see cref="WornPieces"/>); none: no pieces.</summary>
    public WornPieces? Pieces { get; init; }
}

/// <summary>
/// The rub step: each physics step of contact moves the progress a fixed fraction of the way to 1 and
/// copies it to the progress slider; the stage is done at 0.9 or more. Progress is counted in contact
/// steps, not in time, and is kept across releases. The arithmetic is float32, so the step that ends a
/// stage is exact (0.005 ends at the 460th step, 0.008 at the 287th).
/// </summary>
public static class RubStep
{
    /// <summary>The default factor (pipe, shower, germ gun, stethoscope, spray, towel).</summary>
    public const float DefaultFactor = 0.005f;

    /// <summary>The factor of brushing (and of the cream, gel, hard-dust and spray steps of later scenes).</summary>
    public const float BrushFactor = 0.008f;

    /// <summary>The progress at which a rub stage is done.</summary>
    public const float DoneAt = 0.9f;

    /// <summary>
    /// One contact step of <paramref name="row"/> on <paramref name="touched"/> (null: the row's own target):
    /// its sound unless playing, its effects, the progress and the fades; at 0.9 the target, layer and items
    /// take their end alpha (the items' shakes stop) and the stage ends. Returns true when the stage ended. Allocates nothing for the
    /// row's own target.
    /// </summary>
    public static bool Step(StageKit kit, RubStage row, SceneObject? touched, ref float fillValue)
    {
        var target = touched is null ? row.Target : row.Target is null ? new Target(touched) : Target.Pick(row.Target, touched);
        var stage = row.Stage;
        if (stage.Sound is { IsPlaying: false } sound)
        {
            row.OnSoundStart?.Invoke();
            sound.Play();
        }
        foreach (var effect in row.LeftRunning)
        {
            effect?.Play();
        }
        stage.PlayEffects();
        var before = row.Pieces is null ? 0f : StepsDone(fillValue);
        var done = Advance(ref fillValue, row.Factor, kit.Slider);
        if (row.ShowsRing && !done)
        {
            kit.Hints?.Hold(stage.Tool.Object, StepsDone(fillValue));
        }
        var shown = fillValue;
        if (row.ShowsStepsDone && !done)
        {
            // Short of 1 until the end step: the last step before it stands at 286/287 or 459/460.
            var steps = StepsDone(fillValue);
            kit.Slider.Value = steps;
            shown = steps * (1f - SpotStep.DoneAlpha);
        }
        Fade(row, target, shown);
        FadeItems(kit.Engine, row, shown);
        if (!done)
        {
            row.Pieces?.Work(StepsDone(fillValue) - before);
            return false;
        }
        Fade(row, target, 1f);
        row.Pieces?.Clear();
        foreach (var item in row.Items)
        {
            if (item.Object is { } moved)
            {
                kit.Engine.Tweens.Stop(moved);
            }
            Pictures.SetAlpha(item.Sprite, item.AlphaAt(1f));
        }
        StageEnd.Finish(kit, stage, target?.Collider, ref fillValue);
        return true;
    }

    /// <summary>Each item in index order: its shake asked for again, then its alpha at the progress.</summary>
    private static void FadeItems(Engine engine, RubStage row, float progress)
    {
        foreach (var item in row.Items)
        {
            if (row.ItemShake is { } shake && item.Object is { } shaken)
            {
                engine.Tweens.ShakePosition(shaken, shake.Amount, shake.Seconds, shake.Options);
            }
            Pictures.SetAlpha(item.Sprite, item.AlphaAt(progress));
        }
    }

    /// <summary>
    /// One contact step: shows the slider's object, sets <paramref name="fillValue"/> to
    /// lerp(fillValue, 1, factor) and copies it to the slider. Returns true when the stage is done.
    /// Allocates nothing.
    /// </summary>
    public static bool Advance(ref float fillValue, float factor, Slider slider)
    {
        slider.Object.SetActivation(true);
        fillValue = FloatMath.Lerp(fillValue, 1f, factor);
        slider.Value = fillValue;
        return fillValue >= DoneAt;
    }

    /// <summary>The share of its contact steps a rub has done at this progress (whatever its factor): linear in steps, 1 at <see cref="DoneAt"/>.</summary>
    public static float StepsDone(float fillValue) =>
        fillValue >= DoneAt ? 1f : fillValue <= 0f ? 0f : MathF.Log(1f - fillValue) / MathF.Log(1f - DoneAt);

    /// <summary>
    /// Sets the alpha of every child of <paramref name="parent"/> but the last (index 0 to count − 2), as the
    /// foam pictures under the plaque do: brushing shows them with the progress, the shower fades them.
    /// </summary>
    public static void SetAlphaOfAllButLast(SceneObject parent, float alpha)
    {
        var n = parent.ChildCount - 1;
        for (var i = 0; i < n; i++)
        {
            Pictures.SetAlpha(parent.GetChild(i).Get<SpriteRenderer>(), alpha);
        }
    }

    /// <summary>The fades at a progress: the target at 1 − progress, the layer at the progress or 1 − it.</summary>
    private static void Fade(RubStage row, Target? target, float progress)
    {
        switch (row.Fade)
        {
            case TargetFade.Sprite:
                Pictures.SetAlpha(target?.Sprite, 1f - progress);
                break;
            case TargetFade.Image:
                Pictures.SetAlpha(target?.Image, 1f - progress);
                break;
        }
        if (row.Layer is not null)
        {
            SetAlphaOfAllButLast(row.Layer, row.LayerFade == LayerFade.In ? progress : 1f - progress);
        }
    }
}
