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
            return false;
        }
        finished = 0;
        StageEnd.Finish(kit, stage, null, ref fillValue);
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
