using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// What every stage of a game scene shares, resolved once by its controller: the progress slider, the
/// hand hint and the celebration burst.
/// </summary>
public sealed class StageKit(Engine engine, Slider slider, HandHint hint, Celebration celebration)
{
    public Engine Engine { get; } = engine;

    public Slider Slider { get; } = slider;

    public HandHint Hint { get; } = hint;

    public Celebration Celebration { get; } = celebration;
}
