/*
 * Checks the heartbeat scale effect frame by frame at a fixed step of 0.016 s. Leaf starts an
 * engine with one object carrying the effect; the tests step it and read the object's x scale and
 * the effect's animationFlag. The expected counts form one timetable: the beat starts in frame 1,
 * grows in frames 2 to 13, shrinks in 14 to 45, has its flag up in 53 and starts again in 54.
 * Another value of Frame would shift these numbers.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Motion;

public class HeartBeatTests
{
    private const double Frame = 0.016;

    private static (Engine E, SceneObject Leaf, HeartBeatAnimationEffect Beat) Leaf(float intensity = 1.1f)
    {
        // Filled by the callback, which must have run by the time Start returns, because both are
        // handed out right after it.
        SceneObject leaf = null!;
        HeartBeatAnimationEffect beat = null!;
        var e = Fixture.Start(eng =>
        {
            leaf = eng.CreateObject("leaf");
            beat = leaf.Add<HeartBeatAnimationEffect>();
            beat.intensity = intensity;
        });
        return (e, leaf, beat);
    }

    [Fact]
    public void A_beat_grows_for_12_frames_to_exactly_1_1_shrinks_for_32_to_exactly_1_and_rests()
    {
        var (e, leaf, _) = Leaf();
        var xs = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            e.Step(Frame);
            xs.Add(leaf.LocalScale.X);
        }

        // frame 1 starts the beat, its zero delay ends at frame 2
        Assert.Equal(1f, xs[0]);
        var grow = 0;
        var i0 = 1;
        // Counts strictly rising frames, so a repeated value ends the run. The first one is
        // compared with the rest scale 1.
        while (xs[i0 + grow] > (grow == 0 ? 1f : xs[i0 + grow - 1]))
        {
            grow++;
        }
        Assert.Equal(12, grow);
        Assert.Equal(1.1f, xs[i0 + grow - 1]);

        var s0 = i0 + grow;
        var shrink = 0;
        while (xs[s0 + shrink] < (shrink == 0 ? 1.1f : xs[s0 + shrink - 1]))
        {
            shrink++;
        }
        Assert.Equal(32, shrink);
        Assert.Equal(1f, xs[s0 + shrink - 1]);

        // at rest: the test frame, 0.1 s (7 frames of 0.016), the frame that starts the next beat and its
        // zero delay; then the next beat grows
        var r0 = s0 + shrink;
        var rest = 0;
        while (xs[r0 + rest] == 1f)
        {
            rest++;
        }
        Assert.Equal(9, rest);
        Assert.True(xs[r0 + rest] > 1f);
    }

    [Theory]
    [InlineData(1.1f)]
    [InlineData(1f)]
    [InlineData(0.9f)]
    public void Every_intensity_keeps_the_beat_timing(float intensity)
    {
        var (e, leaf, beat) = Leaf(intensity);
        var flagFrames = new List<int>();
        var extreme = 1f;
        // One period is 12 + 32 + 9 = 53 frames, so 160 frames take in three of them: 53, 106 and
        // 159.
        for (var f = 1; f <= 160; f++)
        {
            e.Step(Frame);
            if (beat.animationFlag)
            {
                flagFrames.Add(f);
            }
            // Measures distance from 1 instead of a maximum, so 0.9, which dips below rest, is
            // caught too. At intensity 1 nothing moves and the initial 1 stands.
            if (MathF.Abs(leaf.LocalScale.X - 1f) > MathF.Abs(extreme - 1f))
            {
                extreme = leaf.LocalScale.X;
            }
        }
        Assert.Equal([53, 106, 159], flagFrames);
        Assert.Equal(intensity, extreme);
    }

    [Fact]
    public void Switched_off_while_growing_the_beat_finishes_and_the_next_starts_the_frame_after_switching_on()
    {
        var (e, leaf, beat) = Leaf();
        e.Frames(5, Frame);
        beat.Enabled = false;
        e.Frames(75, Frame); // frame 80
        Assert.Equal(1f, leaf.LocalScale.X);
        // The interrupted beat was due to end in frame 45; the flag then stays up until the
        // component is on again to use it.
        Assert.True(beat.animationFlag);

        beat.Enabled = true;
        e.Step(Frame); // frame 81 starts the beat
        Assert.Equal(1f, leaf.LocalScale.X);
        e.Step(Frame);
        Assert.True(leaf.LocalScale.X > 1f);
        Assert.Equal(1f, beat.startScaleX);
    }

    [Theory]
    [InlineData("scale changed between the halves")]
    [InlineData("object deactivated and reactivated")]
    public void An_interrupted_beat_ends_the_beating_for_good(string interruption)
    {
        var (e, leaf, beat) = Leaf();
        e.Frames(13, Frame); // the last growth frame
        if (interruption.StartsWith("scale", StringComparison.Ordinal))
        {
            // Replaces the 1.1 reached in frame 13, so the shrink due next does not find the scale
            // that growth left.
            leaf.LocalScale = new(1.05f, 1.05f, 1f);
        }
        else
        {
            leaf.SetActivation(false);
            e.Step(Frame);
            leaf.SetActivation(true);
        }
        var held = leaf.LocalScale;
        // Almost four periods, long enough for another beat to show if one could still start.
        e.Frames(200, Frame);
        Assert.False(beat.animationFlag);
        Assert.Equal(held, leaf.LocalScale);
    }
}
