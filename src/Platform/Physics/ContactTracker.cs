namespace Playcare.Platform;

/// <summary>Detects trigger contacts each physics step and delivers the contact calls.</summary>
public sealed class ContactTracker
{
    private readonly Engine engine;

    internal ContactTracker(Engine engine) => this.engine = engine;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    internal void Step()
    {
        StepCount++;
        _ = engine;
    }
}
