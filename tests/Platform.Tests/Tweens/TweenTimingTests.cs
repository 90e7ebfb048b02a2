/*
 * Checks when a tween has which value: exact half-way and end points, default options, local
 * space, overshooting eases, loop passes and the start delay. Most tests use the rig's 1/60 s
 * frames, whose lengths are differences of rounded tick counts, so that 30 frames add up to
 * exactly 0.5 s. One test steps the engine with uneven tick counts instead, to show that passes
 * depend on elapsed time and not on the number of frames.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void A_one_second_linear_move_is_exactly_half_way_at_half_a_second_and_on_target_from_one_second()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var target = new Vector3(2f, -4f, 6f);
        // Requested inside frame 1: elapsed is 0 in that frame, so nothing moves yet.
        a.Add<RequestInFrame>().Request = o => rig.Tweens.MoveTo(o, target, 1f, TweenRig.Linear);
        rig.Frames(1);
        Assert.Equal(Vector3.Zero, a.WorldPosition);
        // Frame 1 ends at tick 16,667 and frame 31 at 516,667, so exactly 500,000 ticks have
        // passed since the request and the middle can be compared without tolerance.
        rig.Frames(30);
        Assert.Equal(new Vector3(1f, -2f, 3f), a.WorldPosition);
        rig.Frames(30);
        Assert.Equal(target, a.WorldPosition);
        Assert.False(rig.Tweens.Has(a, TweenChannel.Position));
        rig.Frames(5);
        Assert.Equal(target, a.WorldPosition);
    }

    [Fact]
    public void Defaults_are_world_space_and_exponential_out()
    {
        var rig = new TweenRig();
        var parent = rig.Make("p");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var a = rig.Make("a", parent);
        rig.Tweens.MoveTo(a, new Vector3(14f, 0f, 0f), 1f);
        rig.Frames(30);
        // Exponential out at half time is 1 - 2^(-10 × 0.5) = 1 - 1/32 = 0.96875, applied to the 4
        // units between the start at 10 and the target at 14.
        Assert.Equal(10f + (4f * 0.96875f), a.WorldPosition.X, 4);
        rig.Frames(30);
        Assert.Equal(new Vector3(14f, 0f, 0f), a.WorldPosition);
        // World 14 under a parent at 10 with scale 2 is local (14 - 10) / 2 = 2.
        Assert.Equal(new Vector3(2f, 0f, 0f), a.LocalPosition);
    }

    [Fact]
    public void A_local_move_writes_the_local_position_with_the_vector_as_given()
    {
        var rig = new TweenRig();
        var parent = rig.Make("p");
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        var a = rig.Make("a", parent);
        rig.Tweens.MoveTo(a, new Vector3(1f, 1f, 0f), 0.5f, new TweenOptions { Space = Space.Local });
        rig.Frames(30);
        Assert.Equal(new Vector3(1f, 1f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(11f, 1f, 0f), a.WorldPosition);
    }

    [Theory]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.Spring)]
    public void Without_loop_an_overshooting_ease_ends_exactly_on_its_value(Ease ease)
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var target = new Vector3(1.3f, 0.7f, 1f);
        rig.Tweens.ScaleTo(a, target, 0.3f, new TweenOptions { Ease = ease });
        var max = 0f;
        // 18 frames are the whole 0.3 s, so the largest value is taken over the full run and the
        // last frame is the end.
        for (var i = 0; i < 18; i++)
        {
            rig.Frames(1);
            max = MathF.Max(max, a.LocalScale.X);
        }
        // Makes sure the ease really went beyond its target; otherwise the exact end would prove
        // nothing about overshooting.
        Assert.True(max > 1.3f, $"{ease} did not overshoot");
        Assert.Equal(target, a.LocalScale);
    }

    // A 0.5 s pass from scale 1 to 2; t in seconds after the request.
    [Theory]
    [InlineData(LoopKind.PingPong, Ease.Linear, 0.25, 1.5)]
    [InlineData(LoopKind.PingPong, Ease.Linear, 0.5, 2.0)]
    [InlineData(LoopKind.PingPong, Ease.Linear, 0.75, 1.5)]
    [InlineData(LoopKind.PingPong, Ease.Linear, 1.0, 1.0)]
    [InlineData(LoopKind.PingPong, Ease.Linear, 1.25, 1.5)]
    [InlineData(LoopKind.PingPong, Ease.QuadIn, 0.25, 1.25)]
    [InlineData(LoopKind.PingPong, Ease.QuadIn, 0.6, 1.64)] // backward: QuadIn(1 − 0.2)
    [InlineData(LoopKind.PingPong, Ease.QuadIn, 1.1, 1.04)]
    [InlineData(LoopKind.Loop, Ease.Linear, 0.25, 1.5)]
    [InlineData(LoopKind.Loop, Ease.Linear, 0.5, 1.0)]
    [InlineData(LoopKind.Loop, Ease.Linear, 0.75, 1.5)]
    [InlineData(LoopKind.Loop, Ease.Linear, 1.25, 1.5)]
    public void Loop_and_ping_pong_passes(LoopKind loop, Ease ease, double seconds, double expected)
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.ScaleTo(a, new Vector3(2f, 2f, 2f), 0.5f, new TweenOptions { Ease = ease, Loop = loop });
        // Ping-pong QuadIn at 0.6 s is frame 36: 0.1 s into the second pass, or 0.2 of it. Running
        // back gives 0.8 squared = 0.64, so the scale is 1.64.
        rig.Frames((int)Math.Round(seconds * 60));
        // A pass end counts as the start of the next pass: at 0.5 s Loop is back at 1, whereas
        // PingPong is at 2 and about to turn.
        Assert.Equal(expected, a.LocalScale.X, 5);
        Assert.True(rig.Tweens.Has(a, TweenChannel.Scale));
    }

    // Frames of uneven length, some crossing several passes of a 0.1 s pass at once, one landing on a pass end.
    [Theory]
    [InlineData(LoopKind.PingPong)]
    [InlineData(LoopKind.Loop)]
    public void Passes_follow_the_elapsed_time_whatever_the_frame_lengths(LoopKind loop)
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.ScaleTo(a, new Vector3(2f, 2f, 2f), 0.1f, new TweenOptions { Ease = Ease.Linear, Loop = loop });
        // The running sums are 16,667, 100,000, 350,000, 350,001, 450,000 and so on. The second
        // lands on a pass end, the third goes from pass 1 to pass 3 in one step, and the last
        // crosses ten passes.
        long[] frames = [16_667, 83_333, 250_000, 1, 99_999, 16_666, 450_000, 33_334, 1_000_000];
        long elapsed = 0;
        foreach (var ticks in frames)
        {
            rig.Engine.Step(ticks);
            elapsed += ticks;
            var pass = elapsed / 100_000;
            var into = (elapsed % 100_000) / 100_000.0;
            // Odd passes of a ping-pong run backwards. At 916,666 ticks the pass is 9 and the part
            // into it 0.16666, so the scale is 1.83334; a loop would show 1.16666 there.
            var expected = loop == LoopKind.PingPong && pass % 2 == 1 ? 2.0 - into : 1.0 + into;
            Assert.Equal(expected, a.LocalScale.X, 5);
        }
    }

    [Fact]
    public void The_delay_runs_once_and_the_start_is_taken_when_it_ends()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.MoveTo(a, new Vector3(10f, 0f, 0f), 1f, new TweenOptions { Ease = Ease.Linear, Delay = 0.5f, Loop = LoopKind.Loop });
        rig.Frames(15);
        Assert.Equal(Vector3.Zero, a.WorldPosition);
        a.WorldPosition = new Vector3(2f, 0f, 0f); // moved during the delay: the pass starts from here
        rig.Frames(15 + 30);
        // Half-way from the captured start: 2 + (10 - 2) × 0.5 = 6. A start taken at the request
        // would give 5.
        Assert.Equal(new Vector3(6f, 0f, 0f), a.WorldPosition);
        rig.Frames(30 + 30); // next pass: from the captured start, with no second delay
        Assert.Equal(new Vector3(6f, 0f, 0f), a.WorldPosition);
    }
}
