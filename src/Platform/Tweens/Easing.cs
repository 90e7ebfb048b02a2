namespace Playcare.Platform;

/// <summary>
/// The ease curves as closed forms in 32-bit floats. Every curve maps 0 to 0 and 1 to 1, except
/// <see cref="Ease.Punch"/>, a damped swing that is 0 at both ends and never larger than 1 in size.
/// Spring, back and elastic curves overshoot between the ends.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The curve's value at t. t is clamped to 0..1, and the ends are exact: 0 and 1 (0 and 0 for punch),
    /// so a finished tween never carries a rounding error from the closed form.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return ease == Ease.Punch ? 0f : 1f;
        }
        return ease switch
        {
            Ease.QuadIn => t * t,
            Ease.QuadOut => 1f - ((1f - t) * (1f - t)),
            Ease.QuadInOut => t < 0.5f ? 2f * t * t : 1f - (Pow2(2f - (2f * t)) / 2f),
            Ease.CubicIn => t * t * t,
            Ease.CubicOut => 1f - Pow3(1f - t),
            Ease.CubicInOut => t < 0.5f ? 4f * t * t * t : 1f - (Pow3(2f - (2f * t)) / 2f),
            Ease.QuartIn => Pow2(t * t),
            Ease.QuartOut => 1f - Pow2(Pow2(1f - t)),
            Ease.QuartInOut => t < 0.5f ? 8f * Pow2(t * t) : 1f - (Pow2(Pow2(2f - (2f * t))) / 2f),
            Ease.QuintIn => Pow2(t * t) * t,
            Ease.QuintOut => 1f - (Pow2(Pow2(1f - t)) * (1f - t)),
            Ease.QuintInOut => t < 0.5f ? 16f * Pow2(t * t) * t : 1f - (Pow2(Pow2(2f - (2f * t))) * (2f - (2f * t)) / 2f),
            Ease.SineIn => 1f - MathF.Cos(t * HalfPi),
            Ease.SineOut => MathF.Sin(t * HalfPi),
            Ease.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.ExpoIn => MathF.Pow(2f, (10f * t) - 10f),
            Ease.ExpoOut => 1f - MathF.Pow(2f, -10f * t),
            Ease.ExpoInOut => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.CircIn => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.CircOut => MathF.Sqrt(1f - Pow2(t - 1f)),
            Ease.CircInOut => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                : (MathF.Sqrt(1f - Pow2(2f - (2f * t))) + 1f) / 2f,
            Ease.Linear => t,
            Ease.Spring => Spring(t),
            Ease.BounceIn => 1f - BounceOut(1f - t),
            Ease.BounceOut => BounceOut(t),
            Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - (2f * t))) / 2f : (1f + BounceOut((2f * t) - 1f)) / 2f,
            Ease.BackIn => (BackC3 * t * t * t) - (BackC1 * t * t),
            Ease.BackOut => 1f + (BackC3 * Pow3(t - 1f)) + (BackC1 * Pow2(t - 1f)),
            Ease.BackInOut => t < 0.5f
                ? Pow2(2f * t) * (((BackC2 + 1f) * 2f * t) - BackC2) / 2f
                : ((Pow2((2f * t) - 2f) * (((BackC2 + 1f) * ((t * 2f) - 2f)) + BackC2)) + 2f) / 2f,
            Ease.ElasticIn => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((10f * t) - 10.75f) * ElasticC4),
            Ease.ElasticOut => (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticC4)) + 1f,
            Ease.ElasticInOut => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticC5) / 2f) + 1f,
            Ease.Punch => MathF.Pow(2f, -10f * t) * MathF.Sin(2f * MathF.PI * t / 0.3f),
            _ => t,
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    // A spring that rings past the target and settles on it.
    private static float Spring(float t)
    {
        var rest = 1f - t;
        var swing = MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(rest, 2.2f);
        return (swing + t) * (1f + (1.2f * rest));
    }

    private static float BounceOut(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }
        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
