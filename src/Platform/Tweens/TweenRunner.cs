using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Playcare.Platform;

/// <summary>
/// The tweening facility. Requests are made on the main thread, in any phase; tweens advance in phase 9 of
/// every frame on game time (after routines, so a tween requested on a routine's resumption applies in the
/// same frame), whether or not their object is active in the tree.
/// </summary>
/// <remarks>
/// <para><b>Time.</b> A tween's elapsed time is 0 in the frame of its request and grows by each later frame's
/// game delta, in integer ticks, while it is not paused: a 1 s linear move is exactly half-way when 0.5 s have
/// passed and exactly on its target from 1 s on. The delay runs once, before the first pass. The start value
/// is captured at the request, or when the delay ends. Loop restarts every pass from that start; ping-pong
/// runs forward, then backward (the curve with time reversed), for ever. A tween without loop writes exactly
/// its end value when it ends, overshooting curves included, then gets its completion call.</para>
/// <para><b>Channels.</b> At most one tween runs per object and <see cref="TweenChannel"/> (value tweens:
/// per object and per-step callback name). A request identical in kind and every parameter to the running
/// (unpaused; a delay counts as running) tween of its channel is ignored; any other request replaces that
/// tween, running or paused, without a completion call. Different channels run side by side.</para>
/// <para><b>Offsets.</b> Punch and shake add an offset to the value: each frame the previous offset is taken off
/// and the new one put on, so whatever else moves the object meanwhile is kept. When the tween ends, is
/// stopped or is replaced, its offset is taken off.</para>
/// <para><b>Callbacks</b> are methods by name on the components of the callback target (the tweened object by
/// default), resolved once at the request. The per-step callback takes a float: the new value of a value
/// tween, the eased progress of any other kind. The completion callback takes no argument, or an int when one
/// is given; it comes only to tweens without loop that reach their end, after the final value and final
/// per-step call, on every component that has it, in component order. If none has it, one warning line.
/// An exception in a callback is logged and the tween goes on; a callback that returns a routine has it started
/// on its component. Callbacks whose target object is destroyed are skipped silently.</para>
/// <para><b>Destroyed objects.</b> Destroying an object drops the tweens of its subtree at once, silently.
/// Requests and operations on a destroyed object do nothing and log one warning; reads return defaults.</para>
/// </remarks>
public sealed class TweenRunner
{
    // Room for a scene's usual tweens from the start, so that play does not grow the pools and tables.
    private const int Reserved = 64;

    private readonly Engine engine;
    private readonly List<Tween> active = new(Reserved);
    private readonly Stack<Tween> pool = new(Reserved);
    private readonly Dictionary<SceneObject, ObjectTweens> byObject = new(Reserved);
    // Objects keep their tween records only while a tween is on them; idle records wait here for the next object.
    private readonly Stack<ObjectTweens> statePool = new(Reserved);
    private readonly List<ObjectTweens> dropped = [];
    private bool hasRemoved;

    internal TweenRunner(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < Reserved; i++)
        {
            pool.Push(new Tween());
            statePool.Push(new ObjectTweens());
        }
    }

    /// <summary>Tweens that exist (running, delayed or paused), over every object.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in byObject.Values)
            {
                n += s.Count;
            }
            return n;
        }
    }

    // ---------- requests ----------

    /// <summary>
    /// Moves the object to a position [position channel]. In world space (the default) the world position is
    /// interpolated and written each frame, in local space the local position; the vector is used as given.
    /// </summary>
    public void MoveTo(SceneObject obj, Vector3 target, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.MoveTo, TweenChannel.Position, target, 0f, 0f, duration, options);

    /// <summary>
    /// Puts the object at a position at once and moves it back to where it stood at the request [position
    /// channel], in world or local space.
    /// </summary>
    public void MoveFrom(SceneObject obj, Vector3 from, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.MoveFrom, TweenChannel.Position, from, 0f, 0f, duration, options);

    /// <summary>Scales the object's local scale to a value [scale channel]. The space is not used.</summary>
    public void ScaleTo(SceneObject obj, Vector3 target, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.ScaleTo, TweenChannel.Scale, target, 0f, 0f, duration, options);

    /// <summary>
    /// Gives the object a local scale at once and tweens it back to the scale it had at the request [scale channel].
    /// </summary>
    public void ScaleFrom(SceneObject obj, Vector3 from, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.ScaleFrom, TweenChannel.Scale, from, 0f, 0f, duration, options);

    /// <summary>
    /// Turns the object to Euler angles in world or local space [rotation channel], each axis along the shorter
    /// arc (the difference taken in (−180, 180]). Without loop it ends on the angles exactly as given.
    /// </summary>
    public void RotateTo(SceneObject obj, Vector3 euler, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.RotateTo, TweenChannel.Rotation, euler, 0f, 0f, duration, options);

    /// <summary>
    /// Adds a damped swing to the local scale [punch channel]: zero at the start and at the end, never larger
    /// than the amount on any axis. The ease maps time before the swing is taken.
    /// </summary>
    public void PunchScale(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.PunchScale, TweenChannel.Punch, amount, 0f, 0f, duration, options);

    /// <summary>
    /// Adds to the position, each frame, a fresh offset drawn within ±amount per axis that decays to 0 by the end
    /// of each pass [shake-position channel]. In world space the offset is in world units. Draws come from the
    /// facility's own random stream, never the app's.
    /// </summary>
    public void ShakePosition(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.ShakePosition, TweenChannel.ShakePosition, amount, 0f, 0f, duration, options);

    /// <summary>As <see cref="ShakePosition"/>, on the local scale [shake-scale channel].</summary>
    public void ShakeScale(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.ShakeScale, TweenChannel.ShakeScale, amount, 0f, 0f, duration, options);

    /// <summary>
    /// Fades the alpha of the object's sprite renderer, or else of its UI image [alpha channel]: each frame the
    /// colour is read, its alpha replaced and the whole colour written, so red, green and blue are kept.
    /// With neither component the request logs one warning and does nothing.
    /// </summary>
    public void FadeTo(SceneObject obj, float alpha, float duration, in TweenOptions options = default) =>
        Request(obj, TweenKind.FadeTo, TweenChannel.Alpha, Vector3.Zero, 0f, alpha, duration, options);

    /// <summary>
    /// Tweens a float from one value to another and hands every new value, the final one included, to the
    /// per-step callback <see cref="TweenOptions.OnStep"/> [value channel, keyed by that callback name].
    /// </summary>
    public void ValueTo(SceneObject obj, float from, float to, float duration, in TweenOptions options) =>
        Request(obj, TweenKind.ValueTo, TweenChannel.Value, Vector3.Zero, from, to, duration, options);

    // ---------- operations per object ----------

    /// <summary>
    /// Freezes every tween of the object (not of its children) where it stands, running or in its delay.
    /// Later requests are not affected. On a destroyed object: one warning, nothing else.
    /// </summary>
    public void Pause(SceneObject obj) => SetPaused(obj, true, "Pause tweens");

    /// <summary>Continues the paused tweens of the object without restarting them. On a destroyed object: one warning.</summary>
    public void Resume(SceneObject obj) => SetPaused(obj, false, "Resume tweens");

    /// <summary>
    /// Removes every tween of the object (not of its children), paused or not, without completion calls.
    /// Offsets (punch, shake) are taken off; other kinds leave their values where they got to.
    /// On a destroyed object: one warning, nothing else.
    /// </summary>
    public void Stop(SceneObject obj)
    {
        if (!obj.Guard("Stop tweens") || !byObject.TryGetValue(obj, out var state))
        {
            return;
        }
        for (var c = 0; c < ObjectTweens.FixedChannels; c++)
        {
            var t = state.Slots[c];
            if (t is not null)
            {
                Remove(t, takeOffOffset: true);
            }
        }
        for (var i = state.Values.Count - 1; i >= 0; i--)
        {
            Remove(state.Values[i], takeOffOffset: true);
        }
    }

    /// <summary>The number of tweens on the object (running, delayed or paused); 0 for a destroyed object.</summary>
    public int CountOn(SceneObject obj) => byObject.TryGetValue(obj, out var s) ? s.Count : 0;

    /// <summary>Whether the object has a tween on the channel (any value tween for <see cref="TweenChannel.Value"/>).</summary>
    public bool Has(SceneObject obj, TweenChannel channel)
    {
        if (!byObject.TryGetValue(obj, out var s))
        {
            return false;
        }
        return channel == TweenChannel.Value ? s.Values.Count > 0 : s.Slots[(int)channel] is not null;
    }

    /// <summary>Whether the object's tween on the channel is paused (any paused value tween for the value channel).</summary>
    public bool IsPaused(SceneObject obj, TweenChannel channel)
    {
        if (!byObject.TryGetValue(obj, out var s))
        {
            return false;
        }
        if (channel != TweenChannel.Value)
        {
            return s.Slots[(int)channel]?.Paused == true;
        }
        foreach (var t in s.Values)
        {
            if (t.Paused)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Game seconds the object's tween on the channel has run since its request, delay included and paused
    /// time excluded (the first value tween for <see cref="TweenChannel.Value"/>); 0 when there is none.
    /// </summary>
    public float ElapsedOn(SceneObject obj, TweenChannel channel)
    {
        if (!byObject.TryGetValue(obj, out var s))
        {
            return 0f;
        }
        var t = channel == TweenChannel.Value ? (s.Values.Count > 0 ? s.Values[0] : null) : s.Slots[(int)channel];
        return t is null ? 0f : t.Elapsed / (float)SimClock.TicksPerSecond;
    }

    // ---------- the frame ----------

    /// <summary>Phase 9: advances every tween. Tweens requested during this phase start in the next frame.</summary>
    internal void Advance()
    {
        var frame = engine.Clock.Frame;
        var delta = engine.Clock.GameDeltaTicks;
        var underDialog = engine.Input.Dialog is not null;
        var count = active.Count;
        // Large scenes go in batches, each warmed first (see Warm); small ones in one batch, unwarmed.
        var batch = count >= WarmFrom ? WarmBatch : count;
        for (var from = 0; from < count; from += batch)
        {
            var to = Math.Min(count, from + batch);
            if (batch == WarmBatch)
            {
                Warm(from, to);
            }
            for (var i = from; i < to; i++)
            {
                var t = active[i];
                if (t.Removed || t.Paused || (underDialog && t.StillUnderDialog))
                {
                    continue;
                }
                if (!t.Obj.IsAlive)
                {
                    Remove(t, takeOffOffset: false);
                    continue;
                }
                if (t.RequestFrame != frame)
                {
                    t.Elapsed += delta;
                }
                Step(t);
            }
        }
        Compact();
    }

    /// <summary>Below this many, everything stays in the cache and warming only costs.</summary>
    private const int WarmFrom = 1024;

    private const int WarmBatch = 64;

    private int warmSeen;

    /// <summary>
    /// Reads a batch of tweens and their objects in a short loop of its own, so that the cache misses of a
    /// large scene overlap instead of coming one after another.
    /// </summary>
    private void Warm(int from, int to)
    {
        var seen = 0;
        for (var k = from; k < to; k++)
        {
            var t = active[k];
            seen += t.Paused || !t.Obj.IsAlive ? 0 : 1;
        }
        warmSeen = seen; // kept, so that the reads are not dropped as unused
    }

    /// <summary>Drops the tweens of a destroyed subtree, silently: no writes, no callbacks.</summary>
    internal void OnSubtreeDestroyed(SceneObject root)
    {
        if (byObject.Count == 0)
        {
            return;
        }
        Drop(root);
    }

    private void Drop(SceneObject obj)
    {
        if (byObject.Remove(obj, out var state))
        {
            dropped.Add(state);
            for (var c = 0; c < ObjectTweens.FixedChannels; c++)
            {
                if (state.Slots[c] is { } t)
                {
                    t.Removed = true;
                }
            }
            foreach (var t in state.Values)
            {
                t.Removed = true;
            }
            hasRemoved = true;
        }
        for (var i = 0; i < obj.children.Count; i++)
        {
            Drop(obj.children[i]);
        }
    }

    // ---------- internals ----------

    private void Request(SceneObject obj, TweenKind kind, TweenChannel channel, Vector3 value, float from, float to, float duration, in TweenOptions o)
    {
        if (!obj.IsAlive)
        {
            engine.Log.Warn($"Tween {kind} on destroyed object \"{obj.Name}\" ignored");
            return;
        }
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(from) || !float.IsFinite(to))
        {
            engine.Log.Warn($"Tween {kind} on \"{obj.Path}\" ignored: the value is not a finite number");
            return;
        }
        duration = duration > 0f ? duration : 0f;
        var delay = o.Delay > 0f ? o.Delay : 0f;
        var ease = o.EaseOrDefault;
        var callbackObj = o.CallbackTarget ?? obj;
        var key = channel == TweenChannel.Value ? o.OnStep ?? "" : null;

        if (!byObject.TryGetValue(obj, out var state))
        {
            state = statePool.Count > 0 ? statePool.Pop() : new ObjectTweens();
            byObject.Add(obj, state);
        }
        var existing = state.Find(channel, key);
        if (existing is not null && !existing.Paused && existing.Kind == kind && existing.Value == value
            && existing.FromValue == from && existing.ToValue == to && existing.Duration == duration
            && existing.Delay == delay && existing.Ease == ease && existing.Loop == o.Loop && existing.Space == o.Space
            && existing.CallbackObj == callbackObj && existing.OnStep == o.OnStep && existing.OnComplete == o.OnComplete
            && existing.CompleteArg == o.CompleteArg && existing.StillUnderDialog == o.StillUnderDialog)
        {
            return;
        }

        if (!TweenKinds.CanRequest(kind, obj, engine.Log, out var fader))
        {
            return;
        }
        if (existing is not null)
        {
            Remove(existing, takeOffOffset: true);
        }

        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Obj = obj;
        t.Owner = state;
        t.Kind = kind;
        t.Channel = channel;
        t.Value = value;
        t.FromValue = from;
        t.ToValue = to;
        t.Duration = duration;
        t.Delay = delay;
        t.Ease = ease;
        t.Loop = o.Loop;
        t.Space = o.Space;
        t.CallbackObj = callbackObj;
        t.OnStep = o.OnStep;
        t.OnComplete = o.OnComplete;
        t.CompleteArg = o.CompleteArg;
        t.StillUnderDialog = o.StillUnderDialog;
        t.DurationTicks = SimClock.ToTicks(duration);
        t.DelayTicks = SimClock.ToTicks(delay);
        t.RequestFrame = engine.Clock.Frame;
        t.Fader = fader;
        Resolve(t, o.OnStep, ArgKind.Float, t.StepCalls);
        Resolve(t, o.OnComplete, o.CompleteArg.HasValue ? ArgKind.Int : ArgKind.None, t.CompleteCalls);
        t.HasStepCalls = t.StepCalls.Count > 0;
        if (o.OnStep is not null && t.StepCalls.Count == 0 && callbackObj.IsAlive)
        {
            engine.Log.Warn($"Tween {kind} on \"{obj.Path}\": no component on \"{callbackObj.Path}\" has a step method \"{o.OnStep}\"");
        }

        TweenKinds.Requested(t);
        if (t.DelayTicks == 0)
        {
            TweenKinds.Begin(t);
        }
        state.Add(t);
        active.Add(t);
    }

    private static void Resolve(Tween t, string? name, ArgKind arg, List<(Component, MethodEntry)> into)
    {
        if (name is null || !t.CallbackObj.IsAlive)
        {
            return;
        }
        foreach (var c in t.CallbackObj.components)
        {
            if (c.IsAlive && c.Type.Find(name, arg) is { } m)
            {
                into.Add((c, m));
            }
        }
    }

    private void SetPaused(SceneObject obj, bool paused, string operation)
    {
        if (!obj.Guard(operation) || !byObject.TryGetValue(obj, out var state))
        {
            return;
        }
        foreach (var t in state.Slots)
        {
            if (t is not null)
            {
                t.Paused = paused;
            }
        }
        foreach (var t in state.Values)
        {
            t.Paused = paused;
        }
    }

    private void Step(Tween t)
    {
        if (t.Elapsed < t.DelayTicks)
        {
            return;
        }
        if (!t.Started)
        {
            TweenKinds.Begin(t);
        }
        var run = t.Elapsed - t.DelayTicks;
        if (t.Loop == LoopKind.None)
        {
            if (run >= t.DurationTicks)
            {
                Finish(t);
                return;
            }
            Apply(t, (float)(run / (double)t.DurationTicks), false);
            return;
        }
        var d = Math.Max(1L, t.DurationTicks);
        // The pass and the time into it follow run by steps: a frame is shorter than a pass, so at most one
        // pass boundary is crossed and no 64-bit division is needed. The result is exactly run / d and run % d.
        var into = run - t.PassStart;
        if ((ulong)into >= (ulong)d)
        {
            if (into >= 0 && into - d < d)
            {
                t.PassStart += d;
                t.Pass++;
                into -= d;
            }
            else
            {
                t.Pass = run / d;
                t.PassStart = t.Pass * d;
                into = run - t.PassStart;
            }
        }
        var u = (float)(into / (double)d);
        Apply(t, u, t.Loop == LoopKind.PingPong && (t.Pass & 1) == 1);
    }

    /// <summary>The kind's value at progress u of the pass, then the per-step call.</summary>
    private void Apply(Tween t, float u, bool backward)
    {
        var stepValue = TweenKinds.Apply(t, u, backward, engine.ShakeRandom);
        if (t.HasStepCalls)
        {
            CallStep(t, stepValue);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CallStep(Tween t, float value) => Call(t, t.StepCalls, CallArg.Of(value));

    /// <summary>End of a tween without loop: the exact end value, the last step call, then completion.</summary>
    private void Finish(Tween t)
    {
        var stepValue = TweenKinds.Finish(t);
        if (t.IsOffset)
        {
            OffsetGroup.TakeOff(t);
        }
        if (t.StepCalls.Count > 0)
        {
            Call(t, t.StepCalls, CallArg.Of(stepValue));
            if (t.Removed)
            {
                return; // the step call stopped or replaced it: no completion
            }
        }
        Remove(t, takeOffOffset: false);
        if (t.OnComplete is null || !t.CallbackObj.IsAlive)
        {
            return;
        }
        if (t.CompleteCalls.Count == 0)
        {
            engine.Log.Warn($"Tween {t.Kind} on \"{(t.Obj.IsAlive ? t.Obj.Path : t.Obj.Name)}\": no component on \"{t.CallbackObj.Path}\" has a completion method \"{t.OnComplete}\"");
            return;
        }
        Call(t, t.CompleteCalls, t.CompleteArg is { } n ? CallArg.Of(n) : CallArg.None);
    }

    private void Call(Tween t, List<(Component Target, MethodEntry Method)> calls, CallArg arg)
    {
        for (var i = 0; i < calls.Count; i++)
        {
            if (!t.CallbackObj.IsAlive)
            {
                return;
            }
            var (c, m) = calls[i];
            if (!c.IsAlive)
            {
                continue;
            }
            try
            {
                if (m.Invoke(c, arg) is IEnumerator routine)
                {
                    c.StartRoutine(routine);
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, m.Name);
            }
        }
    }

    private void Remove(Tween t, bool takeOffOffset)
    {
        if (t.Removed)
        {
            return;
        }
        if (takeOffOffset && t.IsOffset && t.Obj.IsAlive)
        {
            OffsetGroup.TakeOff(t);
        }
        t.Removed = true;
        t.Owner.Remove(t);
        hasRemoved = true;
    }

    /// <summary>
    /// Takes removed records out of the active list, keeping the order, and returns them to the pool. Only at
    /// the end of the tween phase, so a record is never reused while the phase may still read it.
    /// </summary>
    private void Compact()
    {
        if (!hasRemoved)
        {
            return;
        }
        hasRemoved = false;
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.Removed)
            {
                if (t.Owner.IsIdle && byObject.TryGetValue(t.Obj, out var state) && state == t.Owner)
                {
                    byObject.Remove(t.Obj);
                    ReturnState(state);
                }
                t.Reset();
                pool.Push(t);
            }
            else
            {
                active[w++] = t;
            }
        }
        active.RemoveRange(w, active.Count - w);
        foreach (var state in dropped)
        {
            ReturnState(state);
        }
        dropped.Clear();
    }

    /// <summary>Empties a record no object holds any more (its tweens are all compacted away) and pools it.</summary>
    private void ReturnState(ObjectTweens state)
    {
        state.Clear();
        statePool.Push(state);
    }
}
