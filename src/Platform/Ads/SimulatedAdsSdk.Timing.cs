namespace Playcare.Platform.Ads;

// The simulated SDK's delays and callbacks: on the wall clock and the thread pool, or stepped by the host.
public sealed partial class SimulatedAdsSdk
{
    /// <summary>
    /// Stepped SDK: runs on the calling thread every delay and callback due by the clock's time now, earliest
    /// first and in scheduling order among equals, including those they schedule due by now. Allocates
    /// nothing when nothing is due. Does nothing on an SDK that is not stepped.
    /// </summary>
    public void RunDue()
    {
        if (waiting is null)
        {
            return;
        }
        var now = time.GetTimestamp();
        while (true)
        {
            Action next;
            lock (gate)
            {
                var at = -1;
                for (var i = 0; i < waiting.Count; i++)
                {
                    var w = waiting[i];
                    if (w.Due <= now && (at < 0 || w.Due < waiting[at].Due || (w.Due == waiting[at].Due && w.Serial < waiting[at].Serial)))
                    {
                        at = i;
                    }
                }
                if (at < 0)
                {
                    return;
                }
                next = waiting[at].Action;
                waiting.RemoveAt(at);
            }
            Guarded(next);
        }
    }

    /// <summary>Cancels every pending delay; no callback comes after this returns, except one already running.</summary>
    public void Dispose()
    {
        if (!stopping.IsCancellationRequested)
        {
            stopping.Cancel();
        }
        stopping.Dispose();
        if (waiting is not null)
        {
            lock (gate)
            {
                waiting.Clear();
            }
        }
    }

    private void After(double seconds, Action action)
    {
        CancellationToken token;
        try
        {
            token = stopping.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (waiting is not null)
        {
            var due = time.GetTimestamp() + (long)Math.Round(Math.Max(0, seconds) * time.TimestampFrequency);
            lock (gate)
            {
                waiting.Add((due, scheduled++, action));
            }
            return;
        }
        if (seconds <= 0)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                if (!token.IsCancellationRequested)
                {
                    Guarded(action);
                }
            });
            return;
        }
        _ = Task.Delay(TimeSpan.FromSeconds(seconds), time, token).ContinueWith(
            t =>
            {
                if (!t.IsCanceled)
                {
                    Guarded(action);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            log?.Error($"{ex.GetType().Name} in an ads callback: {ex.Message}\n{ex.StackTrace}");
        }
    }

    /// <summary>Runs one ad's callbacks one after another, in the order they were queued, off the caller's thread.</summary>
    private sealed class EventQueue(SimulatedAdsSdk sdk)
    {
        private readonly object gate = new();
        private Task tail = Task.CompletedTask;

        public void Enqueue(Action action)
        {
            if (sdk.IsStepped)
            {
                sdk.After(0, action); // one queue for the whole SDK keeps each ad's order too
                return;
            }
            lock (gate)
            {
                tail = tail.ContinueWith(_ => sdk.Guarded(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }
}
