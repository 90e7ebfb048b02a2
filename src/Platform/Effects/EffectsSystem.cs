namespace Playcare.Platform;

/// <summary>Clip animations (with their events) and particles advance here, in phase 10 of a frame.</summary>
public sealed class EffectsSystem
{
    private readonly Engine engine;

    internal EffectsSystem(Engine engine) => this.engine = engine;

    internal void Advance()
    {
        _ = engine;
    }
}
