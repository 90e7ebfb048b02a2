using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

public class SameKindRuleTests
{
    private static readonly Vector3 Pulse = new(1.2f, 1.2f, 1f);

    private static readonly TweenOptions PulseOptions = new() { Ease = Ease.SineInOut, Loop = LoopKind.PingPong };

    private static (float Min, float Max) RangeOver(TweenRig rig, SceneObject a, int frames)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < frames; i++)
        {
            rig.Frames(1);
            min = MathF.Min(min, a.LocalScale.X);
            max = MathF.Max(max, a.LocalScale.X);
        }
        return (min, max);
    }

    [Fact]
    public void Idle_pulse_off_then_on_keeps_one_pulse_whose_range_does_not_shrink()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.ScaleTo(a, Pulse, 0.5f, PulseOptions);
        rig.Frames(20); // mid-pulse
        rig.Tweens.Pause(a);
        rig.Frames(30);
        rig.Tweens.Resume(a);
        rig.Tweens.ScaleTo(a, Pulse, 0.5f, PulseOptions); // the switch-on repeats the request
        Assert.Equal(1, rig.Tweens.CountOn(a));
        var (min, max) = RangeOver(rig, a, 120);
        Assert.Equal(1f, min, 3);
        Assert.Equal(1.2f, max, 3);
    }

    [Fact]
    public void An_identical_shake_requested_every_step_is_not_restarted()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        a.LocalPosition = new Vector3(3f, 0f, 0f);
        var frames = 0;
        while (rig.Tweens.Has(a, TweenChannel.ShakePosition) || frames == 0)
        {
            rig.Tweens.ShakePosition(a, new Vector3(0.1f, 0.1f, 0f), 0.5f);
            rig.Frames(1);
            frames++;
            Assert.True(frames < 60, "the shake keeps restarting");
        }
        Assert.Equal(30, frames);
        Assert.Equal(new Vector3(3f, 0f, 0f), a.LocalPosition);
    }

    [Fact]
    public void The_second_of_two_moves_in_one_call_decides()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.MoveTo(a, new Vector3(5f, 0f, 0f), 0.5f);
        rig.Tweens.MoveTo(a, new Vector3(0f, 5f, 0f), 0.5f);
        Assert.Equal(1, rig.Tweens.CountOn(a));
        rig.Frames(30);
        Assert.Equal(new Vector3(0f, 5f, 0f), a.WorldPosition);
    }

    [Fact]
    public void A_move_after_a_pause_runs_and_so_does_a_move_identical_to_the_paused_one()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var b = rig.Make("b");
        var there = new Vector3(10f, 0f, 0f);
        rig.Tweens.MoveTo(a, there, 1f, TweenRig.Linear);
        rig.Tweens.MoveTo(b, there, 1f, TweenRig.Linear);
        rig.Frames(30);
        rig.Tweens.Pause(a);
        rig.Tweens.Pause(b);
        rig.Tweens.MoveTo(a, new Vector3(0f, 10f, 0f), 1f, TweenRig.Linear);
        rig.Tweens.MoveTo(b, there, 1f, TweenRig.Linear); // identical to the paused one: it still runs
        Assert.False(rig.Tweens.IsPaused(a, TweenChannel.Position));
        Assert.False(rig.Tweens.IsPaused(b, TweenChannel.Position));
        rig.Frames(30);
        Assert.Equal(new Vector3(2.5f, 5f, 0f), a.WorldPosition);
        Assert.Equal(new Vector3(7.5f, 0f, 0f), b.WorldPosition); // started afresh from 5
        rig.Frames(30);
        Assert.Equal(new Vector3(0f, 10f, 0f), a.WorldPosition);
        Assert.Equal(there, b.WorldPosition);
    }

    [Fact]
    public void A_second_punch_during_a_running_punch_is_ignored_and_the_object_rests_at_its_own_scale()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        a.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var amount = new Vector3(0.2f, 0.2f, 0f);
        rig.Tweens.PunchScale(a, amount, 0.3f, TweenRig.Linear);
        rig.Frames(5);
        rig.Tweens.PunchScale(a, amount, 0.3f, TweenRig.Linear);
        Assert.Equal(5 / 60f, rig.Tweens.ElapsedOn(a, TweenChannel.Punch), 4);
        rig.Frames(13);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), a.LocalScale);

        // A different punch replaces the running one; its offset is taken off first.
        rig.Tweens.PunchScale(a, amount, 0.3f, TweenRig.Linear);
        rig.Frames(5);
        rig.Tweens.PunchScale(a, amount * 2f, 0.3f, TweenRig.Linear);
        rig.Frames(7);
        rig.Tweens.ShakeScale(a, amount, 0.2f);
        rig.Frames(20);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), a.LocalScale);
    }

    public static TheoryData<string, TweenOptions, float, bool> Variants() => new()
    {
        { "identical", TweenRig.Linear, 1f, true },
        { "duration", TweenRig.Linear, 2f, false },
        { "delay", TweenRig.Linear with { Delay = 0.1f }, 1f, false },
        { "ease", new TweenOptions(), 1f, false },
        { "loop", TweenRig.Linear with { Loop = LoopKind.Loop }, 1f, false },
        { "space", TweenRig.Linear with { Space = Space.Local }, 1f, false },
        { "step callback", TweenRig.Linear with { OnStep = nameof(Receiver.OnValue) }, 1f, false },
        { "completion", TweenRig.Linear with { OnComplete = nameof(Receiver.Done) }, 1f, false },
        { "completion argument", TweenRig.Linear with { CompleteArg = 1 }, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_request_is_ignored_only_when_equal_in_kind_and_every_parameter(string change, TweenOptions options, float duration, bool ignored)
    {
        _ = change;
        var rig = new TweenRig();
        var a = rig.Make();
        a.Add<Receiver>();
        rig.Tweens.MoveTo(a, Vector3.One, 1f, TweenRig.Linear);
        rig.Frames(12);
        rig.Tweens.MoveTo(a, Vector3.One, duration, options);
        Assert.Equal(ignored ? 0.2f : 0f, rig.Tweens.ElapsedOn(a, TweenChannel.Position), 4);
        Assert.Equal(1, rig.Tweens.CountOn(a));
    }

    [Fact]
    public void Value_tweens_conflict_per_step_method_and_other_channels_run_side_by_side()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        a.Add<Receiver>();
        rig.Tweens.ValueTo(a, 0f, 1f, 1f, new TweenOptions { OnStep = nameof(Receiver.OnValue) });
        rig.Tweens.ValueTo(a, 0f, 1f, 1f, new TweenOptions { OnStep = nameof(Receiver.Boom) });
        rig.Tweens.ValueTo(a, 0f, 2f, 1f, new TweenOptions { OnStep = nameof(Receiver.OnValue) });
        rig.Tweens.MoveTo(a, Vector3.One, 1f);
        rig.Tweens.ScaleTo(a, Vector3.One, 1f);
        rig.Tweens.MoveFrom(a, Vector3.One, 1f); // same channel as the move
        Assert.Equal(4, rig.Tweens.CountOn(a));
    }
}
