using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// The persistent key-value store of 32-bit integers and strings, by case-sensitive key. An absent key reads
/// 0 or ""; a key stored under the other type reads the default and is left alone. Writes are visible to the
/// next read at once. Main thread only.
/// </summary>
/// <remarks>
/// A file-backed store (<see cref="OpenFile"/>, <see cref="OpenFolder"/>) keeps one JSON object of key to
/// value (a JSON number for an integer, a JSON string for a string). Every write reaches the disk before the
/// call returns, atomically: the whole store is written to a temporary file in the same folder, flushed to
/// the device, then renamed over the old file, so a kill at any moment leaves the old or the new file whole.
/// A file that cannot be parsed is set aside under a new name (never overwritten), one line is logged and the
/// store starts from defaults. An entry that is neither a 32-bit integer nor a string is skipped with one
/// log line and written back unchanged, so no stored data is lost. Reads never throw; a failed write logs
/// one line and the value stays in memory.
/// <para>
/// Log lines go to the callback given at opening; without one they go to the log of the engine the store is
/// handed to (through <see cref="EngineOptions.Store"/>), and lines from before that engine exists are held
/// and written to its log when it takes the store.
/// </para>
/// </remarks>
public sealed class KeyValueStore
{
    /// <summary>The store's file name inside a data folder.</summary>
    public const string FileName = "store.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly List<string> sortedKeys = [];
    private readonly Action<string>? logSink;
    private List<string>? heldLines;
    private Log? engineLog;
    private EngineTrace? trace;
    private bool persist;
    private bool unsaved;

    /// <summary>An in-memory store (tests, benchmarks): nothing reaches the disk.</summary>
    public KeyValueStore()
    {
    }

    private KeyValueStore(string path, Action<string>? log)
    {
        FilePath = Path.GetFullPath(path);
        logSink = log;
        persist = true;
        Load();
    }

    /// <summary>
    /// Opens the store kept in one JSON file, creating it (and its folder) at the first write. Never throws
    /// for a missing, unreadable or damaged file: see the type's remarks. <paramref name="log"/> receives the
    /// store's log lines; when null they go to the log of the engine that takes the store.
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

    /// <summary>False when the backing file could be neither read nor set aside: the store then keeps to memory.</summary>
    public bool IsPersistent => FilePath is not null && persist;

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
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : 0;

    /// <summary>The string under the key; "" when absent, stored as an integer, or unreadable.</summary>
    public string GetString(string key) =>
        key is not null && entries.TryGetValue(key, out var e) && e.Kind == EntryKind.String ? e.Text! : "";

    /// <summary>Stores an integer, replacing whatever the key held; on disk before the call returns.</summary>
    public void SetInt(string key, int value)
    {
        if (Put(key, new Entry(EntryKind.Int, value, null)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Stores a string (null as ""), replacing whatever the key held; on disk before the call returns.</summary>
    public void SetString(string key, string value)
    {
        value ??= "";
        if (Put(key, new Entry(EntryKind.String, 0, value)) && trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, value);
        }
    }

    /// <summary>Whether anything is stored under the key, of either type or unreadable.</summary>
    public bool HasKey(string key) => key is not null && entries.ContainsKey(key);

    /// <summary>Removes the key; on disk before the call returns. Traced as a write with no value.</summary>
    public void DeleteKey(string key)
    {
        if (key is null)
        {
            return;
        }
        WriteCount++;
        if (entries.Remove(key))
        {
            Save();
        }
        if (trace is { Enabled: true })
        {
            trace.Emit(TraceKind.StoreWrite, key, null);
        }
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

    private bool Put(string key, Entry entry)
    {
        if (key is null)
        {
            Report("Store write with a null key ignored");
            return false;
        }
        WriteCount++;
        if (!unsaved && entries.TryGetValue(key, out var old) && old == entry)
        {
            return true; // already stored: the file holds it
        }
        entries[key] = entry;
        Save();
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

    // ---------- the file ----------

    private void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never write over a file we could not read.
            persist = false;
            Report($"Store file \"{path}\" could not be read ({ex.Message}); running on defaults, not saving");
            return;
        }

        JsonDocument doc;
        try
        {
            // A byte-order mark from a hand edit is not damage.
            var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            doc = JsonDocument.Parse(bytes.AsMemory(start));
        }
        catch (JsonException ex)
        {
            SetAside(path, ex.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside(path, $"expected an object, found {doc.RootElement.ValueKind}");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    entries[p.Name] = new Entry(EntryKind.Int, i, null);
                }
                else if (v.ValueKind == JsonValueKind.String)
                {
                    entries[p.Name] = new Entry(EntryKind.String, 0, v.GetString());
                }
                else
                {
                    entries[p.Name] = new Entry(EntryKind.Unreadable, 0, v.GetRawText());
                    Report($"Store entry \"{p.Name}\" in \"{path}\" is not a 32-bit integer or a string; skipped");
                }
            }
        }
    }

    private void SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (File.Exists(target))
            {
                continue;
            }
            try
            {
                File.Move(path, target, overwrite: false);
                Report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", running on defaults");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // taken meanwhile: try the next name
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                break;
            }
        }
        persist = false;
        Report($"Store file \"{path}\" is damaged ({reason}) and could not be set aside; running on defaults, not saving");
    }

    private void Save()
    {
        if (FilePath is null || !persist)
        {
            return;
        }
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            sortedKeys.Clear();
            sortedKeys.AddRange(entries.Keys);
            sortedKeys.Sort(StringComparer.Ordinal);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, WriterOptions))
                {
                    w.WriteStartObject();
                    foreach (var key in sortedKeys)
                    {
                        var e = entries[key];
                        w.WritePropertyName(key);
                        switch (e.Kind)
                        {
                            case EntryKind.Int:
                                w.WriteNumberValue(e.Int);
                                break;
                            case EntryKind.String:
                                w.WriteStringValue(e.Text);
                                break;
                            default:
                                w.WriteRawValue(e.Text!);
                                break;
                        }
                    }
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            unsaved = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            unsaved = true; // the next write tries again, even of an unchanged value
            Report($"Store write to \"{path}\" failed ({ex.Message}); the value is kept in memory only");
        }
    }

    private enum EntryKind
    {
        Int,
        String,
        Unreadable,
    }

    /// <summary>A stored value; for an unreadable entry, <see cref="Text"/> holds its JSON as found.</summary>
    private readonly record struct Entry(EntryKind Kind, int Int, string? Text);
}
