using System.Globalization;
using System.Runtime.InteropServices;

namespace Playcare.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and strings, by case-sensitive key. An absent key reads
/// 0 or ""; a key stored under the other type reads the default and is left alone. Writes are visible to the
/// next read at once. Main thread only.
/// </summary>
/// <remarks>
/// Every entry is read into memory at opening, so reads never touch the storage. The values are kept by a
/// backing (<see cref="IStoreBacking"/>): the program's database file (in its own assembly, so that the page
/// carries no database engine), the browser's storage, or memory. Every write
/// stores its key before the call returns. Several stores, in this process or others, may share the
/// storage: each writes only the keys it is asked to, so none drops another's keys; before each write, and
/// at <see cref="Refresh"/>, a store that notices another's write reloads, so a value read and written back
/// is the newest; and <see cref="AddInt"/> adds to the value stored at the moment of the write, so two
/// programs counting at once keep both counts.
/// <para>
/// An entry that is neither a 32-bit integer nor valid text is skipped with one log line and kept as found.
/// Opening and reads never throw. A failed write logs one line; the value stays in memory and is written
/// again with the next write, every <see cref="RetrySeconds"/> of engine time while any is waiting, and at
/// <see cref="Close"/>, which says how many values were lost if some still cannot be written. A store whose
/// file could not be opened keeps to memory and keeps trying to open it on the same timer; once it can, it
/// writes what changed, a count as its difference, so no newer value on disk is lost.
/// </para>
/// <para>
/// Log lines go to the callback given at opening; without one they go to the log of the engine the store is
/// handed to (through <see cref="EngineOptions.Store"/>), and lines from before that engine exists are held
/// and written to its log when it takes the store.
/// </para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>How often, in engine seconds, writes that failed are tried again (and an unopened file opened).</summary>
    public const double RetrySeconds = 2;

    private static readonly long RetryTicks = (long)(RetrySeconds * SimClock.TicksPerSecond);

    private readonly Dictionary<string, StoreEntry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreChange> pending = new(StringComparer.Ordinal);
    private readonly List<StoreChange> batch = [];
    private readonly HashSet<string> reportedUnreadable = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMisread = new(StringComparer.Ordinal);
    // Room for the few counted keys from the start, so that counting allocates nothing.
    private readonly Dictionary<string, long> ownAdditions = new(4, StringComparer.Ordinal);
    private readonly Action<string>? logSink;
    private readonly Func<Action<string>, IStoreBacking?>? reopen;
    private IStoreBacking? backing;
    private List<string>? heldLines;
    private Log? engineLog;
    private EngineTrace? trace;
    private long sinceRetry;
    private bool failing;
    private string? lastFailure;
    private bool closed;

    /// <summary>An in-memory store (tests, benchmarks): nothing reaches the disk.</summary>
    public KeyValueStore()
        : this(new MemoryStoreBacking(), null)
    {
    }

    private KeyValueStore(IStoreBacking? backing, Action<string>? log, string? path = null, Func<Action<string>, IStoreBacking?>? reopen = null)
    {
        logSink = log;
        FilePath = path;
        this.reopen = reopen;
        this.backing = backing ?? reopen?.Invoke(Report);
        if (this.backing is not null)
        {
            Load();
        }
    }

    /// <summary>A store on a backing of the caller's (the browser's storage, a test's); it takes the backing over and disposes it.</summary>
    public static KeyValueStore Open(IStoreBacking backing, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(backing);
        return new(backing, log);
    }

    /// <summary>
    /// A store on the backing that <paramref name="open"/> makes (its lines go to the callback it is given);
    /// while it returns null the store keeps to memory and calls it again on the retry timer and at closing,
    /// then writes what changed meanwhile. <paramref name="filePath"/> names the backing's file, if it has
    /// one, for <see cref="FilePath"/> and for the lines written while it is not open.
    /// </summary>
    public static KeyValueStore Open(Func<Action<string>, IStoreBacking?> open, Action<string>? log = null, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(open);
        return new(null, log, filePath, open);
    }

    /// <summary>The backing file's full path; null for a store not kept in a file.</summary>
    public string? FilePath { get; }

    /// <summary>True while the values reach a durable storage that takes changes; false for memory, a read-only file, after <see cref="Close"/>, and while the file could not be opened.</summary>
    public bool IsPersistent => backing is { IsDurable: true, CanWrite: true };

    /// <summary>Calls to the setters, <see cref="AddInt"/> and <see cref="DeleteKey"/> so far.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Values changed in memory that the storage does not hold yet (their writes failed, or wait for the file to open).</summary>
    public int UnsavedCount => pending.Count;

    /// <summary>True while the key's latest change is only in memory: its write failed, or waits for the file to open or to become writable.</summary>
    public bool IsUnsaved(string key) => key is not null && pending.ContainsKey(key);

    /// <summary>The stored keys, readable or not, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = new List<string>(entries.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>
    /// The integer under the key; 0 when absent, stored as a string, or unreadable. From memory,
    /// allocation-free. A string where the integer belongs gives one log line for the key, at its first read.
    /// </summary>
    public int GetInt(string key)
    {
        if (key is null || !entries.TryGetValue(key, out var e))
        {
            return 0;
        }
        if (e.Kind == StoreEntryKind.String)
        {
            Misread(key, "holds text where a number belongs; read as 0");
        }
        return e.Kind == StoreEntryKind.Int ? e.Int : 0;
    }

    /// <summary>
    /// A count (the coin total): the integer under the key, never below 0. A value below 0 reads as 0 with
    /// one log line for the key; otherwise as <see cref="GetInt"/>. From memory, allocation-free.
    /// </summary>
    public int GetCount(string key)
    {
        var n = GetInt(key);
        if (n < 0)
        {
            Misread(key, string.Create(CultureInfo.InvariantCulture, $"holds {n}, below 0, where a count belongs; read as 0"));
            return 0;
        }
        return n;
    }

    /// <summary>The string under the key; "" when absent, stored as an integer, or unreadable. From memory, allocation-free.</summary>
    public string GetString(string key) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.String ? e.Text! : "";

    /// <summary>Stores an integer, replacing whatever the key held; stored before the call returns.</summary>
    public void SetInt(string key, int value)
    {
        if (Replace(key, StoreEntry.Of(value)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Stores a string (null as ""), replacing whatever the key held; stored before the call returns.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (Replace(key, StoreEntry.Of(value)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value);
        }
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer stored under the key at the moment of the write (0 when
    /// absent or not an integer, which the sum replaces), in one write: another program's additions made
    /// meanwhile are kept, not written over. The sum saturates at the integer range instead of wrapping.
    /// Returns the new value, which reads from now on.
    /// </summary>
    public int AddInt(string key, int delta) => Add(key, delta, countsFromZero: false);

    /// <summary>
    /// As <see cref="AddInt"/>, for a count: what is stored counts as it reads with <see cref="GetCount"/>,
    /// so a stored value below 0 counts as 0 (with its one line) and the count starts again from there.
    /// </summary>
    public int AddCount(string key, int delta)
    {
        if (key is not null)
        {
            GetCount(key);
        }
        return Add(key!, delta, countsFromZero: true);
    }

    /// <summary>
    /// The sum of what this store's <see cref="AddInt"/> and <see cref="AddCount"/> calls added under the key since it opened: what this
    /// program counted, apart from what other programs on the same storage added meanwhile. 0 when none.
    /// </summary>
    public long OwnAdditions(string key) => key is not null && ownAdditions.TryGetValue(key, out var n) ? n : 0;

    /// <summary>Whether anything is stored under the key, of either type or unreadable.</summary>
    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    /// <summary>
    /// Removes the key, also when this store does not hold it (another process may have written it since
    /// this store was opened); stored before the call returns. Traced as a write with no value.
    /// </summary>
    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }
        WriteCount++;
        CatchUp();
        entries.Remove(key);
        Pending(key).Replace(null);
        Save(key);
        if (trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, null);
        }
    }

    /// <summary>
    /// Reloads when another program has stored something since this store last read: called before a value
    /// is read to be changed and written back, and when a scene shows stored values. Not for every frame.
    /// </summary>
    public void Refresh() => CatchUp();

    /// <summary>
    /// The engine's clock, once a frame: while writes wait (or the file waits to be opened), tries again
    /// every <see cref="RetrySeconds"/>. Nothing to do, and nothing allocated, while all is stored.
    /// </summary>
    public void Tick(long deltaTicks)
    {
        if (pending.Count == 0 || closed || backing is { CanWrite: false })
        {
            sinceRetry = 0;
            return;
        }
        sinceRetry += deltaTicks;
        if (sinceRetry >= RetryTicks)
        {
            sinceRetry = 0;
            Retry();
        }
    }

    /// <summary>
    /// Writes what is waiting, closes the storage (the database file alone then holds every value) and keeps
    /// to memory. Returns how many changed values could not be saved, after one log line that says so and
    /// where; 0 when all are stored. Idempotent.
    /// </summary>
    public int Close()
    {
        if (closed)
        {
            return 0;
        }
        if (pending.Count > 0)
        {
            Retry();
        }
        closed = true;
        var lost = pending.Count;
        if (lost > 0)
        {
            var where = backing?.Where ?? FilePath ?? "memory";
            // A backing that takes no change says why when asked to store nothing.
            var why = backing is { CanWrite: false } ? backing.Commit([]) ?? "it is read-only" : lastFailure ?? "it could not be opened";
            Report($"{lost} stored {(lost == 1 ? "value was" : "values were")} not saved to \"{where}\" ({why}) and {(lost == 1 ? "is" : "are")} lost: {string.Join(", ", pending.Keys.Order(StringComparer.Ordinal))}");
            pending.Clear();
        }
        if (backing is not null)
        {
            try
            {
                backing.Close();
            }
            catch (StoreBackingException ex)
            {
                Report(ex.Message);
            }
            backing.Dispose();
            backing = null;
        }
        return lost;
    }

    /// <summary>Closes the store (see <see cref="Close"/>).</summary>
    public void Dispose() => Close();

    /// <summary>Hands the store to an engine: its trace records writes and its log takes the store's lines.</summary>
    internal void Attach(Engine engine)
    {
        trace = engine.Trace;
        engineLog = engine.Log;
        if (heldLines is not null && logSink is null)
        {
            foreach (var line in heldLines)
            {
                engine.Log.Warn(line);
            }
        }
        heldLines = null;
    }

    private int Add(string key, int delta, bool countsFromZero)
    {
        if (key is null)
        {
            Report("Store write with a null key ignored");
            return 0;
        }
        WriteCount++;
        CatchUp();
        CollectionsMarshal.GetValueRefOrAddDefault(ownAdditions, key, out _) += delta;
        entries[key] = StoreChange.AddTo(entries.TryGetValue(key, out var e) ? e : null, delta, countsFromZero);
        Pending(key).Add(delta, countsFromZero);
        Save(key);
        var now = GetInt(key);
        if (trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, now.ToString(CultureInfo.InvariantCulture));
        }
        return now;
    }

    /// <summary>One log line for a key whose stored value is not what its read wants, the first time only.</summary>
    private void Misread(string key, string what)
    {
        if (reportedMisread.Add(key))
        {
            Report($"Store entry \"{key}\" in \"{backing?.Where ?? FilePath ?? "memory"}\" {what}");
        }
    }

    private bool Replace(string key, StoreEntry entry)
    {
        if (key is null)
        {
            Report("Store write with a null key ignored");
            return false;
        }
        WriteCount++;
        CatchUp();
        if (entries.TryGetValue(key, out var old) && old == entry && !pending.ContainsKey(key))
        {
            return true; // already stored: the storage holds it
        }
        entries[key] = entry;
        Pending(key).Replace(entry);
        Save(key);
        return true;
    }

    private StoreChange Pending(string key)
    {
        if (!pending.TryGetValue(key, out var change))
        {
            change = new StoreChange(key);
            pending[key] = change;
        }
        return change;
    }

    /// <summary>Reloads from the storage when another writer has stored something, keeping this store's waiting changes on top.</summary>
    private void CatchUp()
    {
        if (closed || backing is null)
        {
            return;
        }
        bool changed;
        try
        {
            changed = backing.ChangedElsewhere();
        }
        catch (StoreBackingException)
        {
            return; // the write that follows says what is wrong
        }
        if (changed)
        {
            Load();
        }
    }

    private void Load()
    {
        var fresh = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
        int badKeys;
        try
        {
            badKeys = backing!.LoadAll(fresh);
        }
        catch (StoreBackingException ex)
        {
            Report(ex.Message);
            return; // keep what memory holds
        }
        entries.Clear();
        foreach (var (key, entry) in fresh)
        {
            entries[key] = entry;
            if (entry.Kind == StoreEntryKind.Unreadable && reportedUnreadable.Add(key))
            {
                Report($"Store entry \"{key}\" in \"{backing.Where}\" is not a 32-bit integer or a string; skipped");
            }
        }
        for (var i = 0; i < badKeys; i++)
        {
            Report($"Store entry with a key that is not valid Unicode in \"{backing.Where}\"; skipped");
        }
        foreach (var (key, change) in pending)
        {
            if (change.Apply(entries.TryGetValue(key, out var e) ? e : null) is { } value)
            {
                entries[key] = value;
            }
            else
            {
                entries.Remove(key);
            }
        }
    }

    private void Retry()
    {
        if (backing is null && reopen is not null && !closed)
        {
            // Quiet: the line that said the file could not be opened stands until it can.
            backing = reopen(line => { });
            if (backing is null)
            {
                return;
            }
            Report($"Store file \"{backing.Where}\" is open again; writing the {pending.Count} values changed meanwhile");
            Load();
        }
        Save(null);
    }

    /// <summary>Stores every waiting change in one transaction; <paramref name="key"/> names the write that asked, for the log.</summary>
    private void Save(string? key)
    {
        if (backing is null || !backing.CanWrite || pending.Count == 0)
        {
            return;
        }
        batch.Clear();
        batch.AddRange(pending.Values);
        var failure = backing.Commit(batch);
        if (failure is not null)
        {
            lastFailure = failure;
            if (!failing)
            {
                failing = true;
                var what = key is null ? $"{pending.Count} waiting values" : $"\"{key}\"";
                Report($"Store write of {what} to \"{backing.Where}\" failed ({failure}); the value is kept in memory and written with the next write or within {RetrySeconds} seconds");
            }
            batch.Clear();
            return;
        }
        if (failing)
        {
            failing = false;
            Report($"Store writes to \"{backing.Where}\" work again; the waiting values are stored");
        }
        foreach (var change in batch)
        {
            // The stored result: for a count, what this program added on top of what others stored.
            if (change.Stored is { } value)
            {
                entries[change.Key] = value;
            }
            else
            {
                entries.Remove(change.Key);
            }
        }
        pending.Clear();
        batch.Clear();
    }

    private void Report(string line)
    {
        if (logSink is not null)
        {
            logSink(line);
        }
        else if (engineLog is not null)
        {
            engineLog.Warn(line);
        }
        else
        {
            (heldLines ??= []).Add(line);
        }
    }
}
