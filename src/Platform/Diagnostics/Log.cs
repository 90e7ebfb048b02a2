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
public sealed class Log
{
    private readonly List<LogEntry> entries = [];
    private readonly object gate = new();
    private readonly Func<(long Frame, double Time)> now;

    internal Log(Func<(long, double)> now) => this.now = now;

    /// <summary>Raised after every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? LineWritten;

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
