using System.Collections;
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
/// One hold stage: its tool stage (the held button, with the sound and effects that run while it is held)
/// and the amount the slider rises per held frame.
/// </summary>
public sealed record HoldStage(ToolStage Stage, float Amount = HoldStep.Amount);

/// <summary>
/// One rule of a scene's hold-step driver: the flag that says its button is held, its stage, the stage-end
/// routine the frame that ends it starts, and what a held frame adds (given the slider's value before the
/// frame's rise) and what the ending frame does first.
/// </summary>
public sealed record HoldRule<TScene>(Func<TScene, bool> Held, HoldStage Stage, Func<TScene, IEnumerator> Done)
    where TScene : Component
{
    /// <summary>Runs in every held frame that raises the slider, with the value before the rise.</summary>
    public Action<TScene, float>? OnHeld { get; init; }

    /// <summary>Runs in the frame that ends the stage, before its stage-end routine starts.</summary>
    public Action<TScene>? OnDone { get; init; }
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
    public static HoldResult Frame(Slider slider, bool working, float amount = Amount)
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
        slider.Value += amount;
        return HoldResult.Added;
    }

    /// <summary>
    /// One frame of a scene's hold-step driver: the first rule whose button is held runs, and only that one;
    /// with none held nothing happens. The frame that ends a stage starts its routine on the controller,
    /// whose first step clears the flag, so a stage ends once. Allocates nothing but that routine.
    /// </summary>
    public static HoldResult Drive<TScene>(HoldRule<TScene>[] rules, TScene scene, Slider slider)
        where TScene : Component
    {
        foreach (var rule in rules)
        {
            if (!rule.Held(scene))
            {
                continue;
            }
            var before = slider.Value;
            var result = Frame(slider, true, rule.Stage.Amount);
            ShowRing(rule.Stage, slider.Value);
            if (result == HoldResult.Done)
            {
                rule.OnDone?.Invoke(scene);
                scene.StartRoutine(rule.Done(scene));
            }
            else
            {
                rule.OnHeld?.Invoke(scene, before);
            }
            return result;
        }
        return HoldResult.Idle;
    }

    /// <summary>One frame of <paramref name="row"/>'s hold step; while held, the hint kit's ring shows its progress on the button.</summary>
    public static HoldResult Frame(StageKit kit, HoldStage row, bool working)
    {
        var result = Frame(kit.Slider, working, row.Amount);
        if (result != HoldResult.Idle)
        {
            ShowRing(row, kit.Slider.Value);
        }
        return result;
    }

    /// <summary>The hint kit's ring on the stage's button at this slider value: full exactly when the hold can end.</summary>
    public static void ShowRing(HoldStage row, float value) =>
        HintKit.Current?.Hold(row.Stage.Tool.Object, value > DoneAbove ? 1f : value / DoneAbove * 0.999f);

    /// <summary>The button is pressed: the hint hides and the stage works, with its effects and sound, while it is held.</summary>
    public static void Press(StageKit kit, HoldStage row, ref bool working)
    {
        kit.Hint.Hide();
        working = true;
        row.Stage.PlayEffects();
        row.Stage.Sound?.Play();
    }

    /// <summary>The button is let go: the hint shows, effects and sound stop, the slider keeps its value.</summary>
    public static void Release(StageKit kit, HoldStage row, ref bool working)
    {
        kit.Hint.Show();
        working = false;
        row.Stage.StopEffects();
        row.Stage.Sound?.Stop();
    }

    /// <summary>
    /// The hold stage's end, in its first step so that the per-frame step starts it once: the stage stops
    /// working with its effects and sound, the hint hides and the slider is reset before the stage end
    /// switches the button off and locks it and plays the celebration.
    /// </summary>
    public static void Finish(StageKit kit, HoldStage row, ref bool working)
    {
        working = false;
        row.Stage.StopEffects();
        row.Stage.Sound?.Stop();
        kit.Hint.Hide();
        kit.Slider.Value = 0f;
        kit.Slider.Object.SetActivation(false);
        StageEnd.Finish(kit, row.Stage, null);
    }
}
