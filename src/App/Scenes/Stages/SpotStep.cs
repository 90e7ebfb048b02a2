using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One spot stage: its tool stage, its spots, how many finished spots end it, the slider's factor, the alpha
/// change per step (negative fades a spot out; the braces scene's hole and nail tools raise it) and the alpha
/// a finished spot takes.
/// </summary>
public sealed record SpotStage(ToolStage Stage, TargetSet Spots, int Count = SpotStep.SpotCount)
{
    public float Factor { get; init; } = RubStep.DefaultFactor;

    public float AlphaChange { get; init; } = -SpotStep.AlphaStep;

    public float FinishedAlpha { get; init; }

    /// <summary>Whether the end's burst plays on the spot finished last, where the child worked, not where the burst stands.</summary>
    public bool BurstsOnLastSpot { get; init; }

    /// <summary>
    /// The fade-in variant: a touched spot gains <paramref name="alphaStep"/> per contact step, the slider moves
    /// by the factor 0.2, and a spot whose new alpha is still 0.2 or less is finished at once and turns fully
    /// opaque, so a spot that starts clear counts at its first contact step.
    /// </summary>
    public static SpotStage FadeIn(ToolStage stage, TargetSet spots, float alphaStep, int count) =>
        new(stage, spots, count) { Factor = SpotStep.FadeInFactor, AlphaChange = alphaStep, FinishedAlpha = 1f };

    /// <summary>
    /// Whether the slider shows how much of the stage's spots is done (each spot's fading, in its count) in place
    /// of the rub-step progress, which stands near 0.9 at the last spot whatever is left: a child then sees the
    /// slider full when, and only when, the last spot goes.
    /// </summary>
    public bool ShowsSpotsDone { get; init; }

    /// <summary>Whether a spot that starts at <paramref name="alpha"/> can ever be finished by this stage.</summary>
    public bool CanFinishFrom(float alpha) => AlphaChange <= 0f || alpha + AlphaChange <= SpotStep.DoneAlpha;

    /// <summary>A remover's spot stage: its sound, the effect on its first child, its way back, the spots, a coin and the next arrival.</summary>
    public static SpotStage Remover(StageTool tool, AudioSource? sound, TargetSet spots, ToolReturn back, Func<IEnumerator> next) =>
        new(new ToolStage(tool) { Sound = sound, Effects = [tool.Effect], Back = back, Next = next }, spots);
}

/// <summary>
/// The spot step: each physics step of contact changes the touched spot's alpha by a fixed amount while the
/// slider advances as in a rub step. A spot whose alpha is then 0.2 or less is finished (collider off, its
/// finished alpha, retagged "Lock"). The stage ends when its count of finished spots is reached, whatever the
/// slider shows. A tip over two spots advances both, and the slider twice, in one physics step.
/// </summary>
public static class SpotStep
{
    public const float AlphaStep = 0.007f;

    public const float DoneAlpha = 0.2f;

    public const int SpotCount = 4;

    /// <summary>The slider factor of the fade-in spot stages.</summary>
    public const float FadeInFactor = 0.2f;

    /// <summary>The tag a finished spot gets.</summary>
    public const string FinishedTag = "Lock";

    /// <summary>
    /// One contact step of <paramref name="row"/> on <paramref name="touched"/>: the stage's sound unless
    /// playing, its effects, the spot step, and at the last finished spot the stage end, with the count back at
    /// 0 for the next spot stage. Returns true when the stage ended.
    /// </summary>
    public static bool Step(StageKit kit, SpotStage row, SceneObject touched, ref float fillValue, ref int finished)
    {
        var stage = row.Stage;
        Pictures.PlayIfIdle(stage.Sound);
        stage.PlayEffects();
        if (!Advance(row.Spots.For(touched), ref fillValue, ref finished, kit.Slider, row))
        {
            if (row.ShowsSpotsDone)
            {
                kit.Slider.Value = SpotsDone(row);
            }
            return false;
        }
        finished = 0;
        StageEnd.Finish(kit, stage, null, ref fillValue, row.BurstsOnLastSpot ? touched : null);
        return true;
    }

    /// <summary>
    /// One contact step on <paramref name="spot"/> with the check-up values. Returns true when this step
    /// finished the stage's last spot (<paramref name="finished"/> reaching <paramref name="spots"/>).
    /// </summary>
    public static bool Advance(Target spot, ref float fillValue, ref int finished, Slider slider, int spots = SpotCount)
    {
        RubStep.Advance(ref fillValue, RubStep.DefaultFactor, slider);
        return Spot(spot, ref finished, -AlphaStep, 0f) && finished == spots;
    }

    private static bool Advance(Target spot, ref float fillValue, ref int finished, Slider slider, SpotStage row)
    {
        RubStep.Advance(ref fillValue, row.Factor, slider);
        return Spot(spot, ref finished, row.AlphaChange, row.FinishedAlpha) && finished == row.Count;
    }

    /// <summary>
    /// How much of a fading stage's spots is done, 0..1 of its count: each spot by how far it has faded toward
    /// done (a finished one, clear, counts whole); short of 1 until the stage ends. A fade-in spot is finished
    /// at its first touch and shows at once, so there each finished spot counts whole and an untouched one
    /// nothing. Allocates nothing.
    /// </summary>
    public static float SpotsDone(SpotStage row)
    {
        var done = 0f;
        var fadesIn = row.AlphaChange > 0f;
        for (var i = 0; i < row.Spots.Count; i++)
        {
            done += fadesIn
                ? (row.Spots[i].Object.Tag == FinishedTag ? 1f : 0f)
                : FloatMath.Clamp01((1f - Pictures.Alpha(row.Spots[i].Sprite)) / (1f - DoneAlpha));
        }
        return MathF.Min(done / row.Count, AlmostDone);
    }

    /// <summary>The most the slider shows of a spot stage that has not ended.</summary>
    public const float AlmostDone = 0.99f;

    /// <summary>The spot's own part of a step; true when it finished the spot.</summary>
    private static bool Spot(Target spot, ref int finished, float change, float finishedAlpha)
    {
        var alpha = Pictures.Alpha(spot.Sprite) + change;
        Pictures.SetAlpha(spot.Sprite, alpha);
        if (alpha > DoneAlpha)
        {
            return false;
        }
        spot.SetCollider(false);
        Pictures.SetAlpha(spot.Sprite, finishedAlpha);
        spot.Object.Tag = FinishedTag;
        finished++;
        return true;
    }
}
