/*
 * Checks which methods a tween calls by name on its callback target, in what order, and in which
 * cases it calls none. Each test builds a TweenRig, adds Receiver components that write each call
 * into a Calls list, requests tweens through rig.Tweens and steps the engine before comparing that
 * list. Method names travel as strings in TweenOptions, and without a CallbackTarget they are
 * looked up on the tweened object itself.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

public class TweenCallbackTests
{
    [Fact]
    public void Completion_comes_after_the_final_step_on_every_component_that_has_it_in_order()
    {
        var rig = new TweenRig();
        var a = rig.Make("a");
        var target = rig.Make("t");
        var calls = new List<string>();
        target.Add<Receiver>().Calls = calls;
        // Bystander has neither method; sitting between two receivers it shows that a component
        // without the method is passed over with no warning, as long as another one has it.
        target.Add<Bystander>();
        var second = target.Add<Receiver>();
        second.Calls = calls;
        second.Label = "s";
        rig.Tweens.ValueTo(a, 0f, 1f, 1f, new TweenOptions
        {
            Ease = Ease.Linear,
            CallbackTarget = target,
            OnStep = nameof(Receiver.OnValue),
            OnComplete = nameof(Receiver.Done),
            CompleteArg = 7,
        });
        // Steps of 0.5 s are exact in binary, so the values print as "0.5" and "1" and the strings
        // can be compared literally.
        rig.Engine.Step(0.5);
        rig.Engine.Step(0.5);
        Assert.Equal(["r:step 0.5", "s:step 0.5", "r:step 1", "s:step 1", "r:done 7", "s:done 7"], calls);
        Assert.Equal(0, rig.Warnings);
    }

    [Fact]
    public void Completion_without_an_argument_calls_the_plain_overload_and_a_missing_method_warns_once()
    {
        var rig = new TweenRig();
        var a = rig.Make("a");
        var r = a.Add<Receiver>();
        rig.Tweens.MoveTo(a, Vector3.One, 0.1f, new TweenOptions { OnComplete = nameof(Receiver.Done) });
        var b = rig.Make("b");
        b.Add<Bystander>();
        rig.Tweens.MoveTo(b, Vector3.One, 0.1f, new TweenOptions { OnComplete = "Nowhere" });
        // Ten frames are about 0.167 s, enough for both 0.1 s moves to end.
        rig.Frames(10);
        Assert.Equal(["r:done"], r.Calls);
        Assert.Equal(1, rig.Warnings);
        Assert.Contains("Nowhere", rig.Engine.Log.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Looped_stopped_and_replaced_tweens_get_no_completion()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var r = a.Add<Receiver>();
        var done = new TweenOptions { Ease = Ease.Linear, OnComplete = nameof(Receiver.Done) };
        rig.Tweens.ScaleTo(a, new Vector3(2f, 2f, 2f), 0.1f, done with { Loop = LoopKind.Loop });
        rig.Tweens.MoveTo(a, Vector3.One, 0.1f, done);
        rig.Tweens.RotateTo(a, Vector3.One, 0.1f, done);
        rig.Frames(1);
        rig.Tweens.MoveTo(a, new Vector3(2f, 2f, 2f), 0.1f); // replaces the move
        rig.Tweens.Stop(a);
        rig.Tweens.ScaleTo(a, new Vector3(2f, 2f, 2f), 0.1f, done with { Loop = LoopKind.PingPong });
        // One second is ten passes of the ping-pong, so a completion sent at a pass end would show
        // up here.
        rig.Frames(60);
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_tween_goes_on_and_a_routine_callback_is_started()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var r = a.Add<Receiver>();
        rig.Tweens.ValueTo(a, 0f, 1f, 0.05f, new TweenOptions { Ease = Ease.Linear, OnStep = nameof(Receiver.Boom), OnComplete = nameof(Receiver.Later) });
        rig.Frames(3);
        // 0.05 s is three frames, and each step call throws, giving three errors. The third call
        // already carries the end value 1, and Later starts in that same frame, then resumes after
        // its yield one frame later.
        Assert.Equal(3, rig.Engine.Log.CountOf(LogLevel.Error));
        Assert.Equal("r:boom 1", r.Calls[2]);
        Assert.Equal("r:later begins", r.Calls[^1]);
        rig.Frames(1);
        Assert.Equal("r:later resumed", r.Calls[^1]);
    }

    [Fact]
    public void A_callback_whose_target_is_destroyed_is_skipped_silently_and_the_tween_still_ends()
    {
        var rig = new TweenRig();
        var a = rig.Make("a");
        var target = rig.Make("t");
        var r = target.Add<Receiver>();
        rig.Tweens.MoveTo(a, Vector3.One, 0.1f, new TweenOptions { CallbackTarget = target, OnStep = nameof(Receiver.OnValue), OnComplete = nameof(Receiver.Done) });
        rig.Frames(1);
        var before = r.Calls.Count;
        rig.Engine.Destroy(target);
        rig.Frames(10);
        Assert.Equal(before, r.Calls.Count);
        Assert.Equal(Vector3.One, a.WorldPosition);
        Assert.Equal(0, rig.Warnings);
    }
}
