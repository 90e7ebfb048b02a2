using System.Globalization;

namespace Playcare.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and strings, by case-sensitive key. An absent key reads
/// 0 or ""; a key stored under the other type reads the default and is left alone. Writes are visible to the
/// next read at once. Main thread only.
/// </summary>
/// <remarks>
/// A file-backed store (<see cref="OpenFile"/>, <see cref="OpenFolder"/>) keeps one SQLite database, one row
/// per key, in write-ahead-log mode. Every entry is read into memory at opening, so reads never touch the
/// disk. Every write stores its one key before the call returns, as one transaction: a kill at any moment
/// leaves the old or the new value. Several stores, in this process or others, may share the file: each
/// writes only the keys it is asked to, so none drops another's keys; a key written by two is last-writer-
/// wins, and a store sees another's writes when it is next opened.
/// <para>
/// At its creation the database imports the earlier format, a JSON file of the same name with the
/// extension ".json" (<see cref="JsonFileName"/> in a data folder); that file is never written or deleted.
/// A file that cannot be parsed, a database file that is damaged, is set aside under a new name (never
/// overwritten) with one log line, and the store starts from defaults (from a damaged database, with the
/// entries read before the damage). An entry that is neither a 32-bit integer nor valid text is skipped with
/// one log line and kept as found. A file that is there but cannot be read (a folder, no permission) makes
/// the store keep to memory. Opening and reads never throw; a failed write logs one line, the value stays in
/// memory and is written again with the next write.
/// </para>
/// <para>
/// Log lines go to the callback given at opening; without one they go to the log of the engine the store is
/// handed to (through <see cref="EngineOptions.Store"/>), and lines from before that engine exists are held
/// and written to its log when it takes the store.
/// </para>
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The store's database file name inside a data folder.</summary>
    public const string FileName = "store.db";

    /// <summary>The earlier store file inside a data folder, imported once when the database is created.</summary>
    public const string JsonFileName = "store.json";

    private readonly Dictionary<string, StoreEntry> entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    private readonly Action<string>? logSink;
    private StoreDatabase? database;
    private List<string>? heldLines;
    private Log? engineLog;
    private EngineTrace? trace;

    /// <summary>An in-memory store (tests, benchmarks): nothing reaches the disk.</summary>
    public KeyValueStore()
    {
    }

    private KeyValueStore(string path, Action<string>? log)
    {
        FilePath = Path.GetFullPath(path);
        logSink = log;
        var json = Path.ChangeExtension(FilePath, ".json");
        database = StoreDatabase.Open(FilePath, json == FilePath ? null : json, entries, Report);
    }

    /// <summary>
    /// Opens the store kept in the database file at <paramref name="path"/>, creating it (and its folder) and
    /// importing the JSON file beside it when the database is new. Never throws for a missing, unreadable or
    /// damaged file: see the type's remarks. <paramref name="log"/> receives the store's log lines; when null
    /// they go to the log of the engine that takes the store.
    /// </summary>
    public static KeyValueStore OpenFile(string path, Action<string>? log = null) => new(path, log);

    /// <summary>Opens the store file <see cref="FileName"/> in a data folder (see <see cref="OpenFile"/>).</summary>
    public static KeyValueStore OpenFolder(string folder, Action<string>? log = null) =>
        new(Path.Combine(folder, FileName), log);

    /// <summary>The user's data folder for the app: <c>$XDG_DATA_HOME/playcare</c>, else the local application data folder.</summary>
    public static string DefaultFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(root, "playcare");
        }
    }

    /// <summary>The backing file's full path; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>False for an in-memory store, after <see cref="Dispose"/>, and when the backing file could be neither read nor set aside: the store then keeps to memory.</summary>
    public bool IsPersistent => database is not null;

    /// <summary>Calls to the setters and <see cref="DeleteKey"/> so far.</summary>
    public int WriteCount { get; private set; }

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

    /// <summary>The integer under the key; 0 when absent, stored as a string, or unreadable.</summary>
    public int GetInt(string key) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.Int ? e.Int : 0;

    /// <summary>The string under the key; "" when absent, stored as an integer, or unreadable.</summary>
    public string GetString(string key) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == StoreEntryKind.String ? e.Text! : "";

    /// <summary>Stores an integer, replacing whatever the key held; on disk before the call returns.</summary>
    public void SetInt(string key, int value)
    {
        if (Put(key, new StoreEntry(StoreEntryKind.Int, value, null)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Stores a string (null as ""), replacing whatever the key held; on disk before the call returns.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (Put(key, new StoreEntry(StoreEntryKind.String, 0, value)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value);
        }
    }

    /// <summary>Whether anything is stored under the key, of either type or unreadable.</summary>
    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    /// <summary>
    /// Removes the key, also when this store does not hold it (another process may have written it since
    /// this store was opened); on disk before the call returns. Traced as a write with no value.
    /// </summary>
    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }
        WriteCount++;
        entries.Remove(key);
        Save(key);
        if (trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, null);
        }
    }

    /// <summary>Closes the database file; the store then keeps to memory. An in-memory store has nothing to close.</summary>
    public void Dispose()
    {
        database?.Dispose();
        database = null;
    }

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

    private bool Put(string key, StoreEntry entry)
    {
        if (key is null)
        {
            Report("Store write with a null key ignored");
            return false;
        }
        WriteCount++;
        if (entries.TryGetValue(key, out var old) && old == entry && !unsaved.Contains(key))
        {
            return true; // already stored: the file holds it
        }
        entries[key] = entry;
        Save(key);
        return true;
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

    private void Save(string key)
    {
        if (database is null)
        {
            return;
        }
        // Keys whose last write failed go again with this one, in the same transaction.
        unsaved.Add(key);
        if (database.Write(unsaved, entries) is { } failure)
        {
            Report($"Store write of \"{key}\" to \"{database.Path}\" failed ({failure}); the value is kept in memory and written with the next write");
            return;
        }
        unsaved.Clear();
    }
}
