using System.Globalization;
using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The 32-bit helpers whose exact rounding the game's step counts depend on.
/// Every operation here is done in float, never in double.
/// </summary>
public static class FloatMath
{
    /// <summary>Squared distance under which two vectors count as equal (a distance within 1e-5).</summary>
    public const float EqualitySquared = 1e-10f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>a + (b - a) * clamp01(t), in float. The form a*(1-t)+b*t would change the last digits.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        return new Vector3(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));
    }

    /// <summary>Smooth-step from a to b: s = 3t² − 2t³ with t clamped, result b·s + a·(1 − s).</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Clamp01(t);
        var s = (3f * t * t) - (2f * t * t * t);
        return (b * s) + (a * (1f - s));
    }

    /// <summary>
    /// Moves current toward target by at most maxDelta. Returns target exactly once it is within reach.
    /// </summary>
    public static Vector3 MoveToward(Vector3 current, Vector3 target, float maxDelta)
    {
        var dx = target.X - current.X;
        var dy = target.Y - current.Y;
        var dz = target.Z - current.Z;
        var sq = (dx * dx) + (dy * dy) + (dz * dz);
        if (sq == 0f || (maxDelta >= 0f && sq <= maxDelta * maxDelta))
        {
            return target;
        }
        var dist = MathF.Sqrt(sq);
        return new Vector3(current.X + (dx / dist * maxDelta), current.Y + (dy / dist * maxDelta), current.Z + (dz / dist * maxDelta));
    }

    public static float MoveToward(float current, float target, float maxDelta)
    {
        var d = target - current;
        if (MathF.Abs(d) <= maxDelta)
        {
            return target;
        }
        return current + (MathF.Sign(d) * maxDelta);
    }

    /// <summary>Approximate vector equality: |a − b|² below 1e-10.</summary>
    public static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EqualitySquared;

    public static bool NearlyEqual(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < EqualitySquared;

    /// <summary>Reads an object name as a decimal integer (invariant culture, integer style).</summary>
    public static bool TryParseName(string? name, out int value) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Difference b − a normalised to (−180, 180], for shorter-arc rotation.</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d <= -180f)
        {
            d += 360f;
        }
        return d;
    }
}
