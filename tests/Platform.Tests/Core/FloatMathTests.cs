using System.Numerics;

namespace Playcare.Platform.Tests.Core;

public class FloatMathTests
{
    [Theory]
    [InlineData(0.005f, 459, 0.8998171f)]
    [InlineData(0.005f, 460, 0.9003180f)]
    [InlineData(0.0063f, 364, 0.8997866f)]
    [InlineData(0.0063f, 365, 0.9004179f)]
    public void Repeated_lerp_toward_one_matches_the_float32_counts(float factor, int steps, float expected)
    {
        var v = 0f;
        for (var i = 0; i < steps; i++)
        {
            v = FloatMath.Lerp(v, 1f, factor);
        }
        Assert.Equal(expected, v, 7);
    }

    [Theory]
    [InlineData(0.0025f, 388, 0.9699992f)]
    [InlineData(0.0025f, 389, 0.9724992f)]
    [InlineData(0.002f, 200, 0.4000005f)]
    [InlineData(0.002f, 485, 0.9699946f)]
    [InlineData(0.002f, 486, 0.9719946f)]
    [InlineData(0.01f, 98, 0.97999936f)]
    [InlineData(0.01f, 99, 0.98999935f)]
    public void Float32_accumulation_gives_the_stated_values(float step, int n, float expected)
    {
        var v = 0f;
        for (var i = 0; i < n; i++)
        {
            v += step;
        }
        Assert.Equal(expected, v, 7);
    }

    [Theory]
    [InlineData(2.9f, 0.2f, 15)]
    [InlineData(3.1f, 0.2f, 16)]
    [InlineData(1.0f, 0.3f, 4)]
    public void Move_toward_reaches_the_target_in_the_stated_frames(float distance, float step, int frames)
    {
        foreach (var dir in new[] { new Vector3(1, 0, 0), Vector3.Normalize(new Vector3(1, 1, 0)), new Vector3(0, -1, 0) })
        {
            var target = dir * distance;
            var at = Vector3.Zero;
            var n = 0;
            while (at != target && n < 100)
            {
                at = FloatMath.MoveToward(at, target, step);
                n++;
            }
            Assert.Equal(frames, n);
        }
    }

    [Fact]
    public void Smooth_step_clamps_and_hits_its_ends()
    {
        Assert.Equal(1f, FloatMath.SmoothStep(1f, 1.1f, -1f));
        Assert.Equal(1.1f, FloatMath.SmoothStep(1f, 1.1f, 2f));
        Assert.Equal(1.05f, FloatMath.SmoothStep(1f, 1.1f, 0.5f), 6);
    }

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData(" 7", true, 7)]
    [InlineData("1.5", false, 0)]
    [InlineData("Finish", false, 0)]
    [InlineData("", false, 0)]
    public void Object_names_parse_as_invariant_integers(string name, bool ok, int value)
    {
        Assert.Equal(ok, FloatMath.TryParseName(name, out var v));
        Assert.Equal(value, v);
    }
}
