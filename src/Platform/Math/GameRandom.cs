namespace Playcare.Platform;

/// <summary>
/// A seedable random source: the same seed gives the same draws. Floats are drawn on a 2^24 lattice with
/// both ends reachable; integer ranges exclude their maximum. Main thread only.
/// </summary>
public sealed class GameRandom
{
    /// <summary>Lattice steps of the float draw: u = k / 2^24 with k uniform in [0, 2^24].</summary>
    internal const int Lattice = 1 << 24;

    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Uniform float in [min, max], both ends included (either order of the bounds).</summary>
    public float Range(float min, float max) => OnLattice(rng.Next(0, Lattice + 1), min, max);

    /// <summary>Uniform int in [0, count); 0 when count ≤ 0.</summary>
    public int Below(int count) => count <= 0 ? 0 : rng.Next(count);

    /// <summary>Uniform int in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (long)max - min;
        // A span wider than int (for example int.MinValue..int.MaxValue) needs the 64-bit draw.
        return span <= int.MaxValue ? min + rng.Next((int)span) : (int)(min + rng.NextInt64(span));
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public float Value() => Range(0f, 1f);

    /// <summary>
    /// The value of lattice point k (0..2^24) in [min, max]: min + (max − min)·k/2^24 in float32. The ends are
    /// exact, and float rounding never carries a value past either bound.
    /// </summary>
    internal static float OnLattice(int k, float min, float max)
    {
        if (k <= 0)
        {
            return min;
        }
        if (k >= Lattice)
        {
            return max; // min + (max − min) need not round back to max
        }
        var u = k / (float)Lattice;
        var v = (float)(min + (float)((max - min) * u)); // rounded to float32 at each step
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }
}
