using System.Collections;

namespace Playcare.Platform;

/// <summary>
/// A started routine. Reads as not running once it has ended, been stopped or lost its owner. The runner
/// reuses its records, so a handle also carries the run it was given for: a handle kept past its routine's
/// end reads as not running and stops nothing, whatever routine the record serves next.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly Routine? routine;
    private readonly int run;

    internal RoutineHandle(Routine routine)
    {
        this.routine = routine;
        run = routine.Run;
    }

    /// <summary>The handle of no routine (a start that ran nothing); never running.</summary>
    internal static RoutineHandle Dead => default;

    public bool IsRunning => routine is not null && routine.Run == run && routine.IsLive;

    /// <summary>Stops the routine if this handle's run is still going; it resumes no more. Otherwise nothing.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            routine!.Done = true;
        }
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Game,
    Real,
    EndOfFrame,
}

/// <summary>One run of a routine; the record is reused for later runs, counted by <see cref="Run"/>.</summary>
internal sealed class Routine
{
    public Component Owner = null!;
    public IEnumerator Body = null!;
    public string? Name;
    public int Epoch;
    public int Run;
    public WaitKind Kind;
    public long Due;
    public long BeganFrame;
    public bool Done;

    /// <summary>Set once the run is queued to go back to the pool, so that it goes there once.</summary>
    public bool Ending;

    public bool IsLive => !Done && Owner.IsAlive && Owner.Object.IsActiveInTree && Epoch == Owner.routineEpoch;

    public void Begin(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
        Epoch = owner.routineEpoch;
        Kind = WaitKind.None;
        Due = 0;
        BeganFrame = 0;
        Done = false;
        Ending = false;
    }

    /// <summary>Ends this run for good and lets go of its owner and body; stale handles stop matching.</summary>
    public void Retire()
    {
        Done = true;
        Run++;
        Owner = null!;
        Body = null!;
        Name = null;
    }
}

/// <summary>
/// Runs timed routines (C# iterators). A routine's first segment runs inside the start call; a wait of t
/// seconds begun in a frame whose clock reads T resumes in phase 8 of the first later frame whose clock
/// reads at least T + t (a 0 s wait is the next frame). Due routines resume in the order their waits began.
/// End-of-frame waits resume in phase 11 of the same frame (of the next one if begun in phase 11).
/// A routine ends for good when its owner's object leaves the active tree or is destroyed.
/// </summary>
public sealed class RoutineRunner
{
    // Room for a scene's usual routines from the start, so a list first used in play (a wait begun during a
    // pass goes to the tail) does not grow then.
    private const int Reserved = 32;

    private readonly Engine engine;
    private List<Routine> waiting = new(Reserved);
    private List<Routine> keep = new(Reserved);
    private readonly List<Routine> tail = new(Reserved);
    private List<Routine> endOfFrame = new(Reserved);
    private List<Routine> endOfFrameRunning = new(Reserved);
    private readonly Stack<Routine> free = new(Reserved);
    // Runs that ended while a list holding them may still be read; they go back to the pool between passes.
    private readonly List<Routine> ended = new(Reserved);
    private bool inPass;

    internal RoutineRunner(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < Reserved; i++)
        {
            free.Push(new Routine());
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator body, string? name)
    {
        if (!owner.IsAlive || !owner.Object.IsActiveInTree)
        {
            engine.Log.Warn($"Routine {name ?? body.GetType().Name} not started: {owner.GetType().Name} on \"{owner.Object.Name}\" is inactive or destroyed");
            return RoutineHandle.Dead;
        }
        var r = free.Count > 0 ? free.Pop() : new Routine();
        r.Begin(owner, body, name);
        var handle = new RoutineHandle(r);
        if (body is KeptRoutine kept)
        {
            kept.LastRun = handle;
        }
        Advance(r);
        return handle;
    }

    internal RoutineHandle StartByName(Component owner, string methodName)
    {
        var entry = owner.Type.Find(methodName, ArgKind.None);
        if (entry is null || !entry.ReturnsRoutine)
        {
            engine.Log.Warn($"Routine \"{methodName}\" not found on {owner.GetType().Name}");
            return RoutineHandle.Dead;
        }
        if (!owner.IsAlive || !owner.Object.IsActiveInTree)
        {
            engine.Log.Warn($"Routine {methodName} not started: {owner.GetType().Name} on \"{owner.Object.Name}\" is inactive or destroyed");
            return RoutineHandle.Dead;
        }
        IEnumerator? body;
        try
        {
            body = entry.Invoke(owner, CallArg.None) as IEnumerator;
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, owner, methodName);
            return RoutineHandle.Dead;
        }
        return body is null ? RoutineHandle.Dead : Start(owner, body, methodName);
    }

    internal void StopAll(Component owner) => owner.routineEpoch++;

    internal void StopByName(Component owner, string name)
    {
        Mark(waiting);
        Mark(tail);
        Mark(keep);
        Mark(endOfFrame);

        void Mark(List<Routine> list)
        {
            foreach (var r in list)
            {
                if (r.Owner == owner && r.Name == name)
                {
                    r.Done = true;
                }
            }
        }
    }

    /// <summary>Live routines owned by a component, for inspection.</summary>
    public int CountOwnedBy(Component owner)
    {
        var n = 0;
        Count(waiting);
        Count(tail);
        Count(endOfFrame);
        return n;

        void Count(List<Routine> list)
        {
            foreach (var r in list)
            {
                if (r.Owner == owner && r.IsLive)
                {
                    n++;
                }
            }
        }
    }

    /// <summary>All live routines, for inspection.</summary>
    public int LiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in waiting)
            {
                n += r.IsLive ? 1 : 0;
            }
            foreach (var r in endOfFrame)
            {
                n += r.IsLive ? 1 : 0;
            }
            return n;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            r.Done = true;
            engine.ReportException(ex, r.Owner, $"routine {r.Name ?? r.Body.GetType().Name}");
            End(r);
            return;
        }
        if (!more || !r.IsLive)
        {
            r.Done = true;
            End(r);
            return;
        }
        var clock = engine.Clock;
        r.BeganFrame = clock.Frame;
        switch (r.Body.Current)
        {
            case GameSeconds g when g.Duration > 0f:
                r.Kind = WaitKind.Game;
                r.Due = clock.GameTicks + SimClock.ToTicks(g.Duration);
                break;
            case ReusableSeconds v when v.Duration > 0f:
                r.Kind = WaitKind.Game;
                r.Due = clock.GameTicks + SimClock.ToTicks(v.Duration);
                break;
            case RealTimeSeconds rs when rs.Duration > 0f:
                r.Kind = WaitKind.Real;
                r.Due = clock.RealTicks + SimClock.ToTicks(rs.Duration);
                break;
            case Wait.EndOfFrameWait:
                r.Kind = WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                return;
            case IEnumerator or RoutineHandle:
                // Routines wait only for time or the frame's end; a yielded routine would otherwise pass for
                // a silent one-frame wait while its body never runs.
                engine.Log.Error($"routine {r.Name ?? r.Body.GetType().Name} on \"{r.Owner.Object.Name}\" yielded another routine, which routines do not wait for: it does not run, and this one goes on next frame. Start it with StartRoutine and wait with \"while (handle.IsRunning) yield return null;\"");
                r.Kind = WaitKind.NextFrame;
                break;
            default:
                r.Kind = WaitKind.NextFrame;
                break;
        }
        (inPass ? tail : waiting).Add(r);
    }

    /// <summary>Phase 8: resumes every routine whose wait is due, in the order the waits began.</summary>
    internal void RunDue()
    {
        ReturnEnded();
        if (waiting.Count == 0)
        {
            return;
        }
        var clock = engine.Clock;
        inPass = true;
        var current = waiting;
        for (var i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (!r.IsLive)
            {
                End(r);
                continue;
            }
            var due = r.BeganFrame < clock.Frame && r.Kind switch
            {
                WaitKind.Game => clock.GameTicks >= r.Due,
                WaitKind.Real => clock.RealTicks >= r.Due,
                _ => true,
            };
            if (due)
            {
                Advance(r);
            }
            else
            {
                keep.Add(r);
            }
        }
        inPass = false;
        current.Clear();
        waiting = keep;
        keep = current;
        waiting.AddRange(tail);
        tail.Clear();
    }

    /// <summary>Phase 11: resumes the routines waiting for the end of this frame.</summary>
    internal void RunEndOfFrame()
    {
        ReturnEnded();
        if (endOfFrame.Count == 0)
        {
            return;
        }
        (endOfFrameRunning, endOfFrame) = (endOfFrame, endOfFrameRunning);
        foreach (var r in endOfFrameRunning)
        {
            if (r.IsLive)
            {
                Advance(r);
            }
            else
            {
                End(r);
            }
        }
        endOfFrameRunning.Clear();
    }

    /// <summary>Drops every routine owned by a destroyed component (scene unload).</summary>
    internal void Sweep()
    {
        Drop(waiting);
        Drop(endOfFrame);
        ReturnEnded();

        void Drop(List<Routine> list)
        {
            var w = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.IsLive)
                {
                    list[w++] = r;
                }
                else
                {
                    End(r);
                }
            }
            list.RemoveRange(w, list.Count - w);
        }
    }

    private void End(Routine r)
    {
        if (!r.Ending)
        {
            r.Ending = true;
            ended.Add(r);
        }
    }

    /// <summary>Puts the records of ended runs back in the pool; only while no list of routines is being read.</summary>
    private void ReturnEnded()
    {
        if (inPass)
        {
            return;
        }
        foreach (var r in ended)
        {
            r.Retire();
            free.Push(r);
        }
        ended.Clear();
    }
}
