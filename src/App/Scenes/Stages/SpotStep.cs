using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The spot step: each physics step of contact lowers the touched spot's alpha by a fixed amount while the
/// slider advances as in a rub step. A spot whose alpha is then 0.2 or less is finished (collider off, fully
/// transparent, retagged "Lock"). The stage ends when its count of finished spots is reached, whatever the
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
    /// One contact step on <paramref name="spot"/>. Returns true when this step finished the stage's last
    /// spot (<paramref name="finished"/> reaching <paramref name="spots"/>).
    /// </summary>
    public static bool Advance(Target spot, ref float fillValue, ref int finished, Slider slider, int spots = SpotCount)
    {
        RubStep.Advance(ref fillValue, RubStep.DefaultFactor, slider);
        var alpha = Pictures.Alpha(spot.Sprite) - AlphaStep;
        Pictures.SetAlpha(spot.Sprite, alpha);
        if (alpha > DoneAlpha)
        {
            return false;
        }
        spot.SetCollider(false);
        Pictures.SetAlpha(spot.Sprite, 0f);
        spot.Object.Tag = FinishedTag;
        finished++;
        return finished == spots;
    }
}
