using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>What one frame of a hold step did.</summary>
public enum HoldResult
{
    /// <summary>Nothing: the button is not held, or the slider is full and the button is not held.</summary>
    Idle,

    /// <summary>The button is held: the slider was shown and raised.</summary>
    Added,

    /// <summary>The slider is above the threshold and the button is held: the stage is done.</summary>
    Done,
}

/// <summary>
/// The hold step, run by the controller's per-frame step: while a button is held the slider's value rises by
/// a fixed amount per frame (not per second); letting go keeps it. The frame that first lifts the value above
/// 0.97 only adds; the stage ends in the next frame in which the button is still held, so from 0 it ends in
/// the 390th held frame (float32 sums: 0.9699992 after 388 frames, 0.9724992 after 389).
/// </summary>
public static class HoldStep
{
    public const float Amount = 0.0025f;

    public const float DoneAbove = 0.97f;

    /// <summary>One frame of the hold step. Allocates nothing.</summary>
    public static HoldResult Frame(Slider slider, bool working)
    {
        if (slider.Value > DoneAbove)
        {
            return working ? HoldResult.Done : HoldResult.Idle;
        }
        if (!working)
        {
            return HoldResult.Idle;
        }
        slider.Object.SetActivation(true);
        slider.Value += Amount;
        return HoldResult.Added;
    }
}
