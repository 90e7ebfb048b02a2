using System.Text;
using Microsoft.Data.Sqlite;

namespace Playcare.Platform;

/// <summary>
/// The store's SQLite file: one row per key in table <c>entries(key, value)</c>, an INTEGER value for an
/// integer and a TEXT value for a string. The journal is a write-ahead log, so readers never wait for a
/// writer, several processes may write at once (each write waits its turn for a bounded time), and each
/// write is one small transaction that a crash leaves either done or undone. <c>user_version</c> 1 marks a
/// file whose one-time import of the earlier JSON file is done.
/// </summary>
internal sealed class StoreDatabase : IDisposable
{
    // Opening may wait for another process's import; a write during a frame waits at most a second.
    private const int OpenWaitSeconds = 5;
    private const int WriteWaitSeconds = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly SqliteConnection connection;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;

    private StoreDatabase(string path)
    {
        Path = path;
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // one connection for the store's life; closing it must release the file
            DefaultTimeout = OpenWaitSeconds,
        }.ToString());
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$value", SqliteType.Integer);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM entries WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        connection.Open();
        // FULL: a write is on the device when the call returns, as the store promises.
        Execute($"PRAGMA busy_timeout = {OpenWaitSeconds * 1000}; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL");
    }

    /// <summary>The database file's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens or creates the database and loads every readable entry into <paramref name="entries"/>; on
    /// first creation imports <paramref name="jsonPath"/> when it exists. A damaged file is set aside with
    /// its journal and replaced by a fresh one holding the entries read before the damage. Returns null,
    /// after one line to <paramref name="report"/>, when the store must keep to memory. Never throws.
    /// </summary>
    public static StoreDatabase? Open(string path, string? jsonPath, Dictionary<string, StoreEntry> entries, Action<string> report)
    {
        StoreDatabase? db = null;
        try
        {
            if (System.IO.Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            db = new StoreDatabase(path);
            if (!db.Initialise(jsonPath, report))
            {
                db.Dispose();
                return null;
            }
            db.Load(entries, report);
            db.Execute($"PRAGMA busy_timeout = {WriteWaitSeconds * 1000}");
            db.upsert.CommandTimeout = db.delete.CommandTimeout = WriteWaitSeconds;
            return db;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            db?.Dispose();
            return Replace(path, ex.Message, entries, report);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            report($"Store file \"{path}\" could not be opened ({ex.Message}); running on defaults, not saving");
            return null;
        }
    }

    /// <summary>
    /// Writes the in-memory state of each key in one transaction: its value, or its removal when absent.
    /// Returns the failure's message, or null once all are on disk.
    /// </summary>
    public string? Write(HashSet<string> keys, Dictionary<string, StoreEntry> entries)
    {
        SqliteTransaction? tx = null;
        try
        {
            if (keys.Count > 1)
            {
                tx = connection.BeginTransaction();
            }
            upsert.Transaction = delete.Transaction = tx;
            foreach (var key in keys)
            {
                WriteOne(key, entries);
            }
            tx?.Commit();
            return null;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            return ex.Message;
        }
        finally
        {
            upsert.Transaction = delete.Transaction = null;
            tx?.Dispose();
        }
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static StoreDatabase? Replace(string path, string reason, Dictionary<string, StoreEntry> entries, Action<string> report)
    {
        // Unreadable rows stay only in the set-aside file; the readable ones read so far carry over.
        var unreadable = new List<string>();
        foreach (var (key, entry) in entries)
        {
            if (entry.Kind == StoreEntryKind.Unreadable)
            {
                unreadable.Add(key);
            }
        }
        foreach (var key in unreadable)
        {
            entries.Remove(key);
        }
        var kept = entries.Count == 0 ? "running on defaults" : $"keeping the {entries.Count} entries read before the damage";
        if (DamagedFile.SetAside(path, "-wal", "-shm") is not { } target)
        {
            report($"Store file \"{path}\" is damaged ({reason}) and could not be set aside; {kept}, not saving");
            return null;
        }
        StoreDatabase? db = null;
        try
        {
            // No import: the JSON file was imported into the database just set aside.
            db = new StoreDatabase(path);
            db.Initialise(jsonPath: null, report);
            db.Execute($"PRAGMA busy_timeout = {WriteWaitSeconds * 1000}");
            db.upsert.CommandTimeout = db.delete.CommandTimeout = WriteWaitSeconds;
            if (entries.Count > 0 && db.Write([.. entries.Keys], entries) is { } failed)
            {
                throw new IOException(failed);
            }
            report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", {kept}");
            return db;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            db?.Dispose();
            report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", but a new one could not be made ({ex.Message}); {kept}, not saving");
            return null;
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
        var version = Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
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
                    upsert.Parameters[1].SqliteType = row.Value switch
                    {
                        int => SqliteType.Integer,
                        string => SqliteType.Text,
                        _ => SqliteType.Blob,
                    };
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

    private void Load(Dictionary<string, StoreEntry> entries, Action<string> report)
    {
        using var command = connection.CreateCommand();
        // Bytes, not strings: text that is not valid UTF-8 must be found, not silently replaced.
        command.CommandText = "SELECT CAST(key AS BLOB), typeof(value), value, CAST(value AS BLOB) FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (Decode(reader, 0) is not { } key)
            {
                report($"Store entry with a key that is not valid Unicode in \"{Path}\"; skipped");
                continue;
            }
            StoreEntry? entry = reader.GetString(1) switch
            {
                "integer" when reader.GetInt64(2) is var n and >= int.MinValue and <= int.MaxValue =>
                    new StoreEntry(StoreEntryKind.Int, (int)n, null),
                "text" when Decode(reader, 3) is { } text => new StoreEntry(StoreEntryKind.String, 0, text),
                _ => null,
            };
            if (entry is null)
            {
                report($"Store entry \"{key}\" in \"{Path}\" is not a 32-bit integer or a string; skipped");
            }
            entries[key] = entry ?? new StoreEntry(StoreEntryKind.Unreadable, 0, null);
        }
    }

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

    private void WriteOne(string key, Dictionary<string, StoreEntry> entries)
    {
        if (!entries.TryGetValue(key, out var entry))
        {
            delete.Parameters[0].Value = key;
            delete.ExecuteNonQuery();
            return;
        }
        if (entry.Kind == StoreEntryKind.Unreadable)
        {
            return; // never written over unasked
        }
        upsert.Parameters[0].Value = key;
        if (entry.Kind == StoreEntryKind.String)
        {
            upsert.Parameters[1].SqliteType = SqliteType.Text;
            upsert.Parameters[1].Value = entry.Text;
        }
        else
        {
            upsert.Parameters[1].SqliteType = SqliteType.Integer;
            upsert.Parameters[1].Value = entry.Int;
        }
        upsert.ExecuteNonQuery();
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
