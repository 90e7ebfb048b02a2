namespace Playcare.Platform;

/// <summary>
/// A seedable random source. Floats are drawn on a 2^24 lattice with both ends reachable;
/// integer ranges exclude their maximum.
/// </summary>
public sealed class GameRandom
{
    private const int Lattice = 1 << 24;
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        var k = rng.Next(0, Lattice + 1);
        var u = k / (float)Lattice;
        return min + ((max - min) * u);
    }

    /// <summary>Uniform int in [0, count); 0 when count ≤ 0.</summary>
    public int Below(int count) => count <= 0 ? 0 : rng.Next(count);

    /// <summary>Uniform int in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + rng.Next(max - min);

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);
}
