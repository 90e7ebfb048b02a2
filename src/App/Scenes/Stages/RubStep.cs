using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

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

    /// <summary>The fading target of a rub step: its alpha is 1 − progress, its colour otherwise kept.</summary>
    public static void FadeOut(SpriteRenderer? target, float fillValue) => Pictures.SetAlpha(target, 1f - fillValue);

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
}
