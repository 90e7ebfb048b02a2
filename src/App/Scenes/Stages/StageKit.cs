using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// What every stage of a game scene shares, resolved once by its controller: the progress slider, the hand
/// hint, the hint kit, the celebration burst, the coin reward and the controller that runs the stage's
/// routines. The stage models take the scene through this and their rows, so they hold no scene type of their own.
/// </summary>
public sealed class StageKit(Component owner, Slider slider, HandHint hint, Celebration celebration, Action? coinReward = null)
{
    public Engine Engine => Owner.Engine;

    /// <summary>The scene controller: routines of the stages (next arrivals, pick and drop) run on it.</summary>
    public Component Owner { get; } = owner;

    public Slider Slider { get; } = slider;

    public HandHint Hint { get; } = hint;

    public Celebration Celebration { get; } = celebration;

    /// <summary>The scene's shared hints ("next" mark, hold ring, drop mark); null in a scene without them.</summary>
    public HintKit? Hints => HintKit.Current;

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
        Owner.StartRoutine(after > 0f ? (later ??= new Later()).Again(Owner, after, next) : next());

    private Later? later;

    /// <summary>A wait, then the next routine started on the controller; kept so that a delayed start allocates nothing of its own.</summary>
    private sealed class Later : KeptRoutine
    {
        private Component owner = null!;
        private float seconds;
        private Func<IEnumerator> next = null!;

        public Later Again(Component owner, float seconds, Func<IEnumerator> next)
        {
            var body = Take<Later>();
            body.owner = owner;
            body.seconds = seconds;
            body.next = next;
            return body;
        }

        protected override KeptRoutine Twin() => new Later();

        public override bool MoveNext()
        {
            if (Step == 0)
            {
                Step = 1;
                Current = Wait.Seconds(seconds);
                return true;
            }
            if (Step == 1)
            {
                Step = 2;
                owner.StartRoutine(next());
            }
            return false;
        }
    }
}
