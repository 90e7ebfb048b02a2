using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Playcare.Platform;

namespace Playcare.Store.Sqlite;

/// <summary>
/// The store's SQLite file: one row per key in table <c>entries(key, value)</c>, an INTEGER value for an
/// integer and a TEXT value for a string. The journal is a write-ahead log, so readers never wait for a
/// writer, several processes may write at once (each write waits its turn for a bounded time), and each
/// write is one small transaction that a crash leaves either done or undone. Another connection's commit
/// shows in <c>PRAGMA data_version</c>. <c>user_version</c> 1 marks a file whose one-time import of the
/// earlier JSON file is done. Closing moves the log into the main file, which then holds every value.
/// </summary>
internal sealed class StoreDatabase : IStoreBacking
{
    // Opening may wait for another process's import; a write during a frame waits at most a second.
    private const int OpenWaitSeconds = 5;
    private const int WriteWaitSeconds = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand select;
    private readonly SqliteCommand dataVersion;
    private Dictionary<string, StoreEntry>? opened;
    private int openedBadKeys;
    private long seenVersion;
    private bool initialisedNew;
    // Why a file opened read-only takes no change, for the line that names what was not saved.
    private string readOnlyWhy = "it is read-only";

    private StoreDatabase(string path, bool readOnly = false, bool immutable = false)
    {
        Path = path;
        CanWrite = !readOnly;
        var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // one connection for the store's life; closing it must release the file
            DefaultTimeout = OpenWaitSeconds,
        }.ToString());
        upsert = Prepare("INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", SqliteType.Text, SqliteType.Integer);
        delete = Prepare("DELETE FROM entries WHERE key = $key", SqliteType.Text);
        select = Prepare("SELECT typeof(value), value, CAST(value AS BLOB) FROM entries WHERE key = $key", SqliteType.Text);
        dataVersion = Prepare("PRAGMA data_version");
        connection.Open();
        if (!readOnly)
        {
            // FULL: a write is on the device when the call returns, as the store promises.
            Execute($"PRAGMA busy_timeout = {OpenWaitSeconds * 1000}; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL");
        }
    }

    /// <summary>The database file's full path.</summary>
    public string Path { get; }

    public string Where => Path;

    public bool IsDurable => true;

    public bool CanWrite { get; }

    /// <summary>
    /// Opens or creates the database and reads every entry; on first creation imports
    /// <paramref name="jsonPath"/> when it exists. A damaged file is set aside with its journal and replaced
    /// by a fresh one holding every row that could still be read. A folder that cannot be written opens the
    /// file read-only. Returns null, after one line to <paramref name="report"/>, when the store must keep to
    /// memory. Never throws.
    /// </summary>
    public static StoreDatabase? Open(string path, string? jsonPath, Action<string> report)
    {
        StoreDatabase? db = null;
        try
        {
            if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            if (OrphanedLog(path, report) is { } fromLog)
            {
                return fromLog;
            }
            var wasEmpty = new FileInfo(path) is { Exists: true, Length: 0 };
            db = new StoreDatabase(path);
            if (!db.Initialise(jsonPath, report))
            {
                db.Dispose();
                return null;
            }
            // Empty and still new once this program holds the lock: not another program's store in the making.
            if (wasEmpty && db.initialisedNew)
            {
                report($"Store file \"{path}\" is empty; the values it held are lost, starting it afresh");
            }
            db.ReadAll();
            db.Ready();
            // A log left by a program that stopped without closing goes into the main file now.
            db.Execute("PRAGMA wal_checkpoint(PASSIVE)");
            return db;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            var read = db?.opened ?? [];
            db?.Dispose();
            return Replace(path, Plain(ex), read, report);
        }
        catch (SqliteException ex) when ((IsReadOnly(ex) || IsFull(ex)) && File.Exists(path))
        {
            db?.Dispose();
            return OpenReadOnly(path, report, IsFull(ex) ? "the disk is full" : "read-only");
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            db?.Dispose();
            return OpenReadOnly(path, report, "read-only");
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            report($"Store file \"{path}\" could not be opened ({Plain(ex)}); running on defaults, not saving");
            return null;
        }
    }

    public int LoadAll(Dictionary<string, StoreEntry> entries)
    {
        if (opened is null)
        {
            try
            {
                ReadAll();
            }
            catch (SqliteException ex)
            {
                throw new StoreBackingException($"Store file \"{Path}\" could not be read again ({Plain(ex)}); keeping the values read before");
            }
        }
        foreach (var (key, entry) in opened!)
        {
            entries[key] = entry;
        }
        opened = null;
        return openedBadKeys;
    }

    public bool ChangedElsewhere()
    {
        try
        {
            return Convert.ToInt64(dataVersion.ExecuteScalar(), CultureInfo.InvariantCulture) != seenVersion;
        }
        catch (SqliteException ex)
        {
            throw new StoreBackingException(Plain(ex));
        }
    }

    public string? Commit(IReadOnlyList<StoreChange> changes)
    {
        if (!CanWrite)
        {
            return readOnlyWhy;
        }
        SqliteTransaction? tx = null;
        try
        {
            var counts = false;
            for (var i = 0; i < changes.Count; i++)
            {
                counts |= !changes[i].Replaces;
            }
            if (changes.Count > 1 || counts)
            {
                // IMMEDIATE: the write lock is taken before a count is read, so no other writer comes between.
                tx = connection.BeginTransaction();
            }
            upsert.Transaction = delete.Transaction = select.Transaction = tx;
            for (var i = 0; i < changes.Count; i++)
            {
                var change = changes[i];
                var next = change.Apply(change.Replaces ? null : ReadOne(change.Key));
                WriteOne(change.Key, next);
                change.Done(next);
            }
            tx?.Commit();
            return null;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            return Plain(ex);
        }
        finally
        {
            upsert.Transaction = delete.Transaction = select.Transaction = null;
            tx?.Dispose();
        }
    }

    public void Close()
    {
        if (!CanWrite)
        {
            return;
        }
        try
        {
            // Everything into the main file; the last connection to close then deletes the log.
            Execute("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException ex)
        {
            throw new StoreBackingException($"Store file \"{Path}\" could not take in its write-ahead log at closing ({Plain(ex)}); the log keeps the values");
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        select.Dispose();
        dataVersion.Dispose();
        connection.Dispose();
    }

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    // SQLITE_READONLY, SQLITE_CANTOPEN, SQLITE_PERM: a folder or file this program may not write.
    private static bool IsReadOnly(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) is 8 or 14 or 3;

    // SQLITE_IOERR, SQLITE_FULL: opening writes the log's files, which a full disk refuses.
    private static bool IsFull(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) is 10 or 13;

    private static string Described(string message)
    {
        var open = message.IndexOf('\'', StringComparison.Ordinal);
        var close = message.LastIndexOf('\'');
        return close > open && open >= 0 ? message[(open + 1)..close] : message;
    }

    /// <summary>Why a file could not be opened, in words a player follows rather than the database engine's.</summary>
    internal static string Plain(Exception ex) => ex switch
    {
        SqliteException s when IsReadOnly(s) => "its folder cannot be written",
        SqliteException s when IsFull(s) => "the disk is full",
        SqliteException s when (s.SqliteErrorCode & 0xFF) is 5 or 6 => "another program holds it locked",
        // The engine's own description without its code: "database disk image is malformed".
        SqliteException s => Described(s.Message),
        UnauthorizedAccessException => "permission denied",
        _ => ex.Message,
    };

    private void Ready()
    {
        if (CanWrite)
        {
            Execute($"PRAGMA busy_timeout = {WriteWaitSeconds * 1000}");
        }
        upsert.CommandTimeout = delete.CommandTimeout = select.CommandTimeout = WriteWaitSeconds;
    }

    /// <summary>The file read but not written: a read-only folder, or a disk too full to open it for writing (<paramref name="why"/>).</summary>
    private static StoreDatabase? OpenReadOnly(string path, Action<string> report, string why)
    {
        foreach (var immutable in new[] { false, true })
        {
            StoreDatabase? db = null;
            try
            {
                // Without its shared-memory file a logged database opens only as immutable.
                db = new StoreDatabase(path, readOnly: true, immutable) { readOnlyWhy = why == "read-only" ? "it is read-only" : why };
                db.ReadAll();
                db.Ready();
                report($"Store file \"{path}\" cannot be written ({why}); its {db.opened!.Count} values are read, but changes will not be kept");
                return db;
            }
            catch (SqliteException ex) when (!immutable && !IsDamage(ex))
            {
                db?.Dispose();
            }
            catch (SqliteException ex)
            {
                db?.Dispose();
                report($"Store file \"{path}\" cannot be written ({why}) and could not be read ({Plain(ex)}); running on defaults, not saving");
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// A write-ahead log beside a missing or empty main file holds values that SQLite would drop: the log is
    /// set aside, its rows read back into a fresh database. Null when there is no such log.
    /// </summary>
    private static StoreDatabase? OrphanedLog(string path, Action<string> report)
    {
        var wal = path + "-wal";
        var main = new FileInfo(path);
        var log = new FileInfo(wal);
        if (main.Exists && main.Length > 0)
        {
            return null;
        }
        if (!log.Exists || log.Length == 0)
        {
            return null;
        }
        var rows = StoreSalvage.Read([], File.ReadAllBytes(wal));
        var state = main.Exists ? "empty" : "missing";
        if (DamagedFile.SetAside(wal) is not { } target)
        {
            report($"Store file \"{path}\" is {state} beside its write-ahead log \"{wal}\", which could not be set aside; running on defaults, not saving");
            throw new IOException("the orphaned log is in the way");
        }
        File.Delete(path + "-shm");
        var db = Fresh(path, rows);
        report($"Store file \"{path}\" is {state} beside its write-ahead log \"{wal}\"; the log is set aside as \"{target}\" and its {rows.Count} entries read back");
        return db;
    }

    private static StoreDatabase? Replace(string path, string reason, Dictionary<string, StoreEntry> read, Action<string> report)
    {
        Dictionary<string, StoreEntry> rows;
        try
        {
            rows = StoreSalvage.Read(File.ReadAllBytes(path), File.Exists(path + "-wal") ? File.ReadAllBytes(path + "-wal") : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            rows = new(StringComparer.Ordinal);
        }
        foreach (var (key, entry) in read)
        {
            rows[key] = entry;
        }
        // Unreadable rows stay only in the set-aside file.
        foreach (var key in rows.Where(r => r.Value.Kind == StoreEntryKind.Unreadable).Select(r => r.Key).ToList())
        {
            rows.Remove(key);
        }
        var kept = rows.Count == 0 ? "running on defaults" : $"keeping the {rows.Count} entries that could still be read";
        if (DamagedFile.SetAside(path, "-wal", "-shm") is not { } target)
        {
            report($"Store file \"{path}\" is damaged ({reason}) and could not be set aside; {kept}, not saving");
            return null;
        }
        try
        {
            var db = Fresh(path, rows);
            report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", {kept}");
            return db;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", but a new one could not be made ({Plain(ex)}); {kept}, not saving");
            return null;
        }
    }

    /// <summary>A new database holding <paramref name="rows"/>; no import, as the JSON file went into the file these come from.</summary>
    private static StoreDatabase Fresh(string path, Dictionary<string, StoreEntry> rows)
    {
        var db = new StoreDatabase(path);
        try
        {
            db.Initialise(jsonPath: null, _ => { });
            db.Ready();
            var changes = new List<StoreChange>(rows.Count);
            foreach (var (key, entry) in rows)
            {
                var change = new StoreChange(key);
                change.Replace(entry);
                changes.Add(change);
            }
            if (changes.Count > 0 && db.Commit(changes) is { } failed)
            {
                throw new IOException(failed);
            }
            db.ReadAll();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Creates the table and does the one-time import; false when the import must wait (its file is unreadable).</summary>
    private bool Initialise(string? jsonPath, Action<string> report)
    {
        // IMMEDIATE: a second process opening at the same moment waits here instead of importing twice.
        using var tx = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "PRAGMA user_version";
        var version = Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        initialisedNew = version == 0;
        command.CommandText = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";
        command.ExecuteNonQuery();
        if (version == 0)
        {
            if (jsonPath is not null)
            {
                var rows = new List<JsonStoreImport.Row>();
                if (JsonStoreImport.Read(jsonPath, rows, report) == JsonStoreImport.Outcome.Unreadable)
                {
                    return false; // rolled back: a later open imports it once it can be read
                }
                upsert.Transaction = tx;
                foreach (var row in rows)
                {
                    upsert.Parameters[0].Value = row.Key;
                    upsert.Parameters[1].SqliteType = row.Value is int ? SqliteType.Integer : SqliteType.Text;
                    upsert.Parameters[1].Value = row.Value;
                    upsert.ExecuteNonQuery();
                }
                upsert.Transaction = null;
            }
            command.CommandText = "PRAGMA user_version = 1";
            command.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    /// <summary>Reads every row into <see cref="opened"/>, noting the data version it was read at.</summary>
    private void ReadAll()
    {
        opened = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
        openedBadKeys = 0;
        using var tx = connection.BeginTransaction(deferred: true); // the version and the rows of one moment
        dataVersion.Transaction = tx;
        try
        {
            seenVersion = Convert.ToInt64(dataVersion.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        finally
        {
            dataVersion.Transaction = null;
        }
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        // Bytes, not strings: text that is not valid UTF-8 must be found, not silently replaced.
        command.CommandText = "SELECT CAST(key AS BLOB), typeof(value), value, CAST(value AS BLOB) FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (Decode(reader, 0) is not { } key)
            {
                openedBadKeys++;
                continue;
            }
            opened[key] = EntryOf(reader, 1);
        }
    }

    /// <summary>The entry of a row's (typeof, value, value as bytes) columns from <paramref name="first"/> on.</summary>
    private static StoreEntry EntryOf(SqliteDataReader reader, int first) => reader.GetString(first) switch
    {
        "integer" when reader.GetInt64(first + 1) is var n and >= int.MinValue and <= int.MaxValue => StoreEntry.Of((int)n),
        "text" when Decode(reader, first + 2) is { } text => StoreEntry.Of(text),
        _ => StoreEntry.Unreadable,
    };

    /// <summary>A column's bytes as text; null when NULL or not valid UTF-8.</summary>
    private static string? Decode(SqliteDataReader reader, int column)
    {
        if (reader.IsDBNull(column))
        {
            return null;
        }
        try
        {
            return StrictUtf8.GetString(reader.GetFieldValue<byte[]>(column));
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private StoreEntry? ReadOne(string key)
    {
        select.Parameters[0].Value = key;
        using var reader = select.ExecuteReader();
        return reader.Read() ? EntryOf(reader, 0) : null;
    }

    private void WriteOne(string key, StoreEntry? entry)
    {
        if (entry is not { } e)
        {
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            return;
        }
        if (e.Kind == StoreEntryKind.Unreadable)
        {
            return; // never written over unasked
        }
        upsert.Parameters[0].Value = key;
        if (e.Kind == StoreEntryKind.String)
        {
            upsert.Parameters[1].SqliteType = SqliteType.Text;
            upsert.Parameters[1].Value = e.Text;
        }
        else
        {
            upsert.Parameters[1].SqliteType = SqliteType.Integer;
            upsert.Parameters[1].Value = e.Int;
        }
        upsert.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params ReadOnlySpan<SqliteType> parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        var names = sql.Split(' ', ',', '(', ')').Where(w => w.StartsWith('$')).Distinct().ToArray();
        for (var i = 0; i < parameters.Length; i++)
        {
            command.Parameters.Add(names[i], parameters[i]);
        }
        return command;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
