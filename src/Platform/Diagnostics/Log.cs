namespace Playcare.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One log line: the exact text app code wrote, with its level and time kept apart.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame, double GameTime);

/// <summary>
/// The engine's log. Thread-safe: this and the main-thread executor are the only things that may
/// be called from another thread. Nothing is added to a line's text.
/// </summary>
/// <remarks>
/// Lines reach the engine's trace on the engine thread only and in the order they were written: a line
/// written there goes at once (after any still waiting), one written on another thread (an ads SDK
/// callback) waits for the next frame's phase 2. Trace sinks need not be thread-safe.
/// </remarks>
public sealed class Log
{
    private static readonly string[] LevelNames = [nameof(LogLevel.Info), nameof(LogLevel.Warning), nameof(LogLevel.Error)];

    private readonly List<LogEntry> entries = [];
    private readonly object gate = new();
    private readonly Func<(long Frame, double Time)> now;
    private readonly EngineTrace? trace;

    // The entries list is the queue: lines before this index have gone to the trace. Engine thread only.
    private int traced;
    private volatile int engineThread;

    internal Log(Func<(long, double)> now, EngineTrace? trace = null)
    {
        this.now = now;
        this.trace = trace;
        engineThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Raised after every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? LineWritten;

    /// <summary>The thread that steps the engine; set by the engine when it steps.</summary>
    internal int EngineThread
    {
        set => engineThread = value;
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warn(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var (frame, time) = now();
        var entry = new LogEntry(level, text, frame, time);
        lock (gate)
        {
            entries.Add(entry);
        }
        LineWritten?.Invoke(entry);
        if (Environment.CurrentManagedThreadId == engineThread)
        {
            FlushToTrace();
        }
    }

    /// <summary>
    /// Hands the lines not yet traced to the trace, in order, on the calling thread, which must be the
    /// engine's. Allocates nothing.
    /// </summary>
    internal void FlushToTrace()
    {
        while (true)
        {
            LogEntry next;
            lock (gate)
            {
                if (traced >= entries.Count)
                {
                    return;
                }
                if (trace is null || !trace.Enabled)
                {
                    traced = entries.Count; // nobody listens: nothing to hand on
                    return;
                }
                next = entries[traced++];
            }
            trace.Emit(TraceKind.Log, next.Text, LevelNames[(int)next.Level]);
        }
    }

    /// <summary>A copy of every line so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>The texts of every line so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var list = new string[entries.Count];
                for (var i = 0; i < list.Length; i++)
                {
                    list[i] = entries[i].Text;
                }
                return list;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return entries.Count;
            }
        }
    }

    public int CountOf(LogLevel level)
    {
        lock (gate)
        {
            var n = 0;
            foreach (var e in entries)
            {
                if (e.Level == level)
                {
                    n++;
                }
            }
            return n;
        }
    }
}
