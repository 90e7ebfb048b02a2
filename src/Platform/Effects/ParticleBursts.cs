using System.Numerics;

namespace Playcare.Platform;

/// <summary>A particle system that began emitting: where, in which colour, and for how long.</summary>
public readonly record struct ParticleBurst(ParticleEmitter Emitter, Vector3 Position, Rgba Color, bool Looping, float Duration, float Lifetime, long Frame);

/// <summary>
/// The particle systems that began emitting, in particle-step order, for a front end that draws them. The
/// host drains it after each frame with <see cref="TryTake"/>. It keeps at most <see cref="Capacity"/>
/// bursts; when nobody drains it, the oldest give way, so it never grows. Main thread only.
/// </summary>
public sealed class ParticleBursts
{
    public const int Capacity = 256;

    private readonly CueRing<ParticleBurst> ring = new(Capacity);

    internal ParticleBursts()
    {
    }

    public int Count => ring.Count;

    /// <summary>Bursts that gave way to newer ones because the buffer was full.</summary>
    public long Dropped => ring.Dropped;

    /// <summary>The waiting burst at an index, oldest first, without taking it.</summary>
    public ParticleBurst this[int index] => index >= 0 && index < ring.Count ? ring[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Takes the oldest waiting burst; false when there is none.</summary>
    public bool TryTake(out ParticleBurst burst) => ring.TryTake(out burst);

    public void Clear() => ring.Clear();

    internal void Add(in ParticleBurst burst) => ring.Add(burst);
}
