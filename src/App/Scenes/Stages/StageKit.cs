using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// What every stage of a game scene shares, resolved once by its controller: the progress slider, the hand
/// hint, the celebration burst, the coin reward and the controller that runs the stage's routines. The stage
/// models take the scene through this and their rows, so they hold no scene type of their own.
/// </summary>
public sealed class StageKit(Component owner, Slider slider, HandHint hint, Celebration celebration, Action? coinReward = null)
{
    public Engine Engine => Owner.Engine;

    /// <summary>The scene controller: routines of the stages (next arrivals, pick and drop) run on it.</summary>
    public Component Owner { get; } = owner;

    public Slider Slider { get; } = slider;

    public HandHint Hint { get; } = hint;

    public Celebration Celebration { get; } = celebration;

    /// <summary>Gives the scene's coin reward; a scene without coins passes none.</summary>
    public void Coin() => coinReward?.Invoke();

    /// <summary>Shows the slider's object and sets its value.</summary>
    public void ShowProgress(float value)
    {
        Slider.Object.SetActivation(true);
        Slider.Value = value;
    }

    /// <summary>Starts <paramref name="next"/> on the controller at once, or after a wait of <paramref name="after"/> seconds.</summary>
    public void Start(Func<IEnumerator> next, float after = 0f) =>
        Owner.StartRoutine(after > 0f ? After(after, next) : next());

    private IEnumerator After(float seconds, Func<IEnumerator> next)
    {
        yield return Wait.Seconds(seconds);
        Owner.StartRoutine(next());
    }
}
