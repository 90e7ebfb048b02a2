namespace Playcare.Platform;

/// <summary>
/// A particle system stand-in. Play while playing does nothing; emission starts at the next particle step
/// at the object's position then; a non-looping system plays for its duration plus its particle lifetime.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float Duration { get; set; } = 1f;

    public float Lifetime { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnActivate { get; set; }

    public Rgba Color { get; set; } = new(1f, 0.85f, 0.2f, 1f);

    public void Play() => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    public bool IsPlaying => false;
}
