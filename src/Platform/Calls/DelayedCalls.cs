namespace Playcare.Platform;

/// <summary>
/// Delayed calls by method name. A call is due after its game-time seconds and runs in phase 7, by due
/// time and then by scheduling order, through the component's name registry. Several pending calls of one
/// name coexist. Only the owner's destruction or an explicit cancel removes one; deactivation does not.
/// An unknown name logs one warning at its due time.
/// </summary>
public sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<Pending> pending = [];
    private long nextSeq;

    internal DelayedCalls(Engine engine) => this.engine = engine;

    private readonly record struct Pending(Component Owner, string Method, long Due, long Seq);

    internal void Schedule(Component owner, string method, float seconds)
    {
        if (!owner.IsAlive)
        {
            engine.Log.Warn($"Delayed call {method} on destroyed {owner.GetType().Name} ignored");
            return;
        }
        var due = engine.Clock.GameTicks + SimClock.ToTicks(Math.Max(0f, seconds));
        var p = new Pending(owner, method, due, nextSeq++);
        var i = pending.Count;
        while (i > 0 && pending[i - 1].Due > due)
        {
            i--;
        }
        pending.Insert(i, p);
    }

    internal void Cancel(Component owner, string method) =>
        pending.RemoveAll(p => p.Owner == owner && p.Method == method);

    internal void CancelAll(Component owner) => pending.RemoveAll(p => p.Owner == owner);

    internal bool IsPending(Component owner, string method)
    {
        foreach (var p in pending)
        {
            if (p.Owner == owner && p.Method == method && owner.IsAlive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Pending calls with a live owner, for inspection.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var p in pending)
            {
                n += p.Owner.IsAlive ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Phase 7: runs the calls that are due; calls scheduled during this phase wait for a later frame.</summary>
    internal void RunDue()
    {
        var now = engine.Clock.GameTicks;
        var limit = nextSeq;
        var i = 0;
        while (i < pending.Count)
        {
            var p = pending[i];
            if (p.Due > now)
            {
                break;
            }
            if (p.Seq >= limit)
            {
                i++;
                continue;
            }
            pending.RemoveAt(i);
            if (!p.Owner.IsAlive)
            {
                continue;
            }
            Invoke(p);
        }
    }

    private void Invoke(Pending p)
    {
        var entry = p.Owner.Type.Find(p.Method, ArgKind.None);
        if (entry is null)
        {
            engine.Log.Warn($"Delayed call: no method \"{p.Method}\" on {p.Owner.GetType().Name}");
            return;
        }
        try
        {
            var result = entry.Invoke(p.Owner, CallArg.None);
            if (result is System.Collections.IEnumerator routine)
            {
                p.Owner.StartRoutine(routine);
            }
        }
        catch (Exception ex)
        {
            engine.ReportException(ex, p.Owner, p.Method);
        }
    }
}
