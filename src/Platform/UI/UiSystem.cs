namespace Playcare.Platform;

/// <summary>UI work that runs once per frame: real-time image fades advance in phase 9, after the tweens.</summary>
public sealed class UiSystem
{
    private readonly Engine engine;

    internal UiSystem(Engine engine) => this.engine = engine;

    internal void AdvanceFades()
    {
        _ = engine;
    }
}
