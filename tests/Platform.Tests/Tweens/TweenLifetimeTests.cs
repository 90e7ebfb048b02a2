/*
 * Covers what happens to running tweens when they are paused, resumed or stopped, when their
 * object is destroyed or inactive, and while a dialog is open. Tweens belong to the object they
 * were requested on, so each test acts on that object, its parent or its child and then looks at
 * the values, the counts on rig.Tweens and the calls recorded by a Receiver. Frame counts are
 * chosen so that an action falls at a known fraction of the tween.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

public class TweenLifetimeTests
{
    [Fact]
    public void Pause_freezes_the_objects_tweens_in_flight_and_in_delay_but_not_its_childrens()
    {
        var rig = new TweenRig();
        var a = rig.Make("a");
        var child = rig.Make("c", a);
        rig.Tweens.MoveTo(a, new Vector3(10f, 0f, 0f), 1f, TweenRig.Linear);
        rig.Tweens.ScaleTo(a, new Vector3(2f, 2f, 2f), 1f, TweenRig.Linear with { Delay = 0.5f });
        // Local space keeps the child's own movement apart from that of its parent, so the frozen
        // parent cannot hide whether the child went on.
        rig.Tweens.MoveTo(child, new Vector3(0f, 10f, 0f), 1f, TweenRig.Linear with { Space = Space.Local });
        rig.Frames(15);
        rig.Tweens.Pause(a);
        // A full second passes while paused, at 0.25 s into the move and half-way through the
        // scale's delay; neither may use up any of it.
        rig.Frames(60);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), a.WorldPosition);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.True(rig.Tweens.IsPaused(a, TweenChannel.Scale));
        Assert.Equal(new Vector3(0f, 10f, 0f), child.LocalPosition);

        rig.Tweens.Resume(a);
        rig.Frames(45); // 0.75 s more: the move ends, and the scale is half-way after its delay
        Assert.Equal(new Vector3(10f, 0f, 0f), a.WorldPosition);
        Assert.Equal(1.5f, a.LocalScale.X, 5);
    }

    [Fact]
    public void Stop_leaves_values_where_they_got_to_and_takes_offsets_off_without_completion()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var r = a.Add<Receiver>();
        var done = TweenRig.Linear with { OnComplete = nameof(Receiver.Done) };
        rig.Tweens.MoveTo(a, new Vector3(10f, 0f, 0f), 1f, done);
        // Shake and punch both add offsets to the scale at the same time, so Stop has to take off
        // two separate offsets to get back to exactly 1.
        rig.Tweens.ShakeScale(a, new Vector3(0.5f, 0.5f, 0f), 1f, done);
        rig.Tweens.PunchScale(a, new Vector3(0.5f, 0.5f, 0f), 1f, done);
        rig.Frames(30);
        // Pausing first shows that Stop also ends paused tweens.
        rig.Tweens.Pause(a);
        rig.Tweens.Stop(a);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.WorldPosition);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(0, rig.Tweens.CountOn(a));
        rig.Frames(60);
        Assert.Equal(new Vector3(5f, 0f, 0f), a.WorldPosition);
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Destroying_an_object_drops_the_tweens_of_its_subtree_silently()
    {
        var rig = new TweenRig();
        var root = rig.Make("root");
        var child = rig.Make("child", root);
        var watcher = rig.Make("watcher");
        var r = watcher.Add<Receiver>();
        // The callback target lies outside the destroyed subtree and stays alive, so the silence
        // afterwards comes from dropping the tweens and not from a lost target.
        var calls = TweenRig.Linear with { CallbackTarget = watcher, OnStep = nameof(Receiver.OnValue), OnComplete = nameof(Receiver.Done) };
        rig.Tweens.MoveTo(root, Vector3.One, 0.5f, calls);
        rig.Tweens.ShakePosition(child, Vector3.One, 0.5f, calls);
        rig.Tweens.ValueTo(child, 0f, 1f, 0.5f, calls);
        rig.Frames(1);
        var before = r.Calls.Count;
        // Counts entries of every level, so a warning, an error or a plain message would all be
        // noticed.
        var logBefore = rig.Engine.Log.Count;
        rig.Engine.Destroy(root);
        // Read before another frame runs: the tweens must be gone as soon as Destroy returns,
        // including those of the child.
        Assert.Equal(0, rig.Tweens.ActiveCount);
        rig.Frames(60);
        Assert.Equal(before, r.Calls.Count);
        Assert.Equal(logBefore, rig.Engine.Log.Count);
    }

    [Fact]
    public void Operations_on_a_destroyed_object_do_nothing_but_warn_once_each()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Engine.Destroy(a);
        rig.Tweens.MoveTo(a, Vector3.One, 1f);
        rig.Tweens.ValueTo(a, 0f, 1f, 1f, new TweenOptions { OnStep = "X" });
        rig.Tweens.Pause(a);
        rig.Tweens.Resume(a);
        rig.Tweens.Stop(a);
        // One warning for each of the five requests above. The count is read before CountOn and
        // Has, so it says nothing about those two.
        Assert.Equal(5, rig.Warnings);
        Assert.Equal(0, rig.Tweens.CountOn(a));
        Assert.False(rig.Tweens.Has(a, TweenChannel.Position));
    }

    [Fact]
    public void Tweens_advance_while_their_object_is_inactive()
    {
        var rig = new TweenRig();
        var parent = rig.Make("p");
        var a = rig.Make("a", parent);
        var r = a.Add<Receiver>();
        rig.Tweens.MoveTo(a, new Vector3(4f, 0f, 0f), 0.5f, TweenRig.Linear with { OnComplete = nameof(Receiver.Done) });
        // Switching off the parent makes the child inactive through the hierarchy, while the tween
        // and its completion callback on that child carry on.
        parent.SetActivation(false);
        rig.Frames(15);
        Assert.Equal(new Vector3(2f, 0f, 0f), a.WorldPosition);
        rig.Frames(15);
        Assert.Equal(new Vector3(4f, 0f, 0f), a.WorldPosition);
        Assert.Equal(["r:done"], r.Calls);
    }

    /// <summary>
    /// A tween asked to stand still under a dialog freezes while one holds the pointer and goes on from there once
    /// it closes; the same tween without that wish, and a move on the same object, run on under the dialog.
    /// </summary>
    [Fact]
    public void A_tween_that_stands_still_under_a_dialog_waits_while_one_is_open_and_the_others_run_on()
    {
        var rig = new TweenRig();
        var dialog = rig.Make("dialog");
        var still = rig.Make("still");
        var free = rig.Make("free");
        // The wish is set per tween: the same object also gets a move without it, so the dialog
        // must hold back single tweens and not whole objects.
        rig.Tweens.ScaleTo(still, new Vector3(2f, 2f, 2f), 1f, TweenRig.Linear with { StillUnderDialog = true });
        rig.Tweens.MoveTo(still, new Vector3(10f, 0f, 0f), 1f, TweenRig.Linear);
        rig.Tweens.ScaleTo(free, new Vector3(2f, 2f, 2f), 1f, TweenRig.Linear);
        rig.Frames(15);
        rig.Engine.Input.OpenDialog(dialog);
        // 15 + 30 frames are 0.75 s for the free tweens, while the still one remains at the 0.25 s
        // it had reached when the dialog opened.
        rig.Frames(30);
        Assert.Equal(1.25f, still.LocalScale.X, 5);
        Assert.Equal(7.5f, still.WorldPosition.X, 4); // the move went on: 0.75 s of its 1 s
        Assert.Equal(1.75f, free.LocalScale.X, 5);

        rig.Engine.Input.CloseDialog(dialog);
        // The still tween goes from 0.25 s to 0.75 s and shows 1.75; had it caught up on the time
        // spent under the dialog, it would be at 2.
        rig.Frames(30);
        Assert.Equal(1.75f, still.LocalScale.X, 5);
        Assert.Equal(2f, free.LocalScale.X, 5);
    }
}
