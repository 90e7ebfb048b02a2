using System.Text.Json;

namespace Playcare.Store.Sqlite;

/// <summary>
/// Reads the store's earlier format, one JSON object of key to value, for its one-time import into the
/// database. Never throws and never writes the file; a file that cannot be parsed is set aside.
/// </summary>
internal static class JsonStoreImport
{
    public enum Outcome
    {
        /// <summary>No file: nothing to import.</summary>
        Missing,

        /// <summary>The file was read; its entries are in the list.</summary>
        Read,

        /// <summary>The file was damaged and has been set aside: nothing to import.</summary>
        SetAside,

        /// <summary>The file is there but could not be read or moved: importing must wait.</summary>
        Unreadable,
    }

    /// <summary>One entry as it goes into the database: an <see cref="int"/> or a <see cref="string"/>.</summary>
    public readonly record struct Row(string Key, object Value);

    public static Outcome Read(string path, List<Row> rows, Action<string> report)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                report($"Store file \"{path}\" could not be read (it is a folder); running on defaults, not saving");
                return Outcome.Unreadable;
            }
            if (!File.Exists(path))
            {
                return Outcome.Missing;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            report($"Store file \"{path}\" could not be read ({ex.Message}); running on defaults, not saving");
            return Outcome.Unreadable;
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
            return SetAside(path, ex.Message, report);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return SetAside(path, $"expected an object, found {doc.RootElement.ValueKind}", report);
            }
            // By key, the last of duplicates winning as in any JSON reader; null for a value that cannot be read.
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            var index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    // A key is what finds a value; one that is not text cannot be stored. The file keeps it.
                    report($"Store entry number {index} in \"{path}\" has a key that is not valid Unicode; skipped");
                    continue;
                }
                values[name] = ValueOf(p.Value);
            }
            foreach (var (key, value) in values)
            {
                if (value is null)
                {
                    // Said once, here: what cannot be read stays in the old file and never reaches the database.
                    report($"Store entry \"{key}\" in \"{path}\" is not a 32-bit integer or a string; not imported (the file keeps it)");
                    continue;
                }
                rows.Add(new Row(key, value));
            }
        }
        return Outcome.Read;
    }

    /// <summary>The value as an <see cref="int"/> or a <see cref="string"/>; null when it is neither or its text is not valid Unicode.</summary>
    private static object? ValueOf(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
        {
            return i;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                return v.GetString()!;
            }
            catch (InvalidOperationException)
            {
                // a lone surrogate escape or a byte that is not UTF-8
            }
        }
        return null;
    }

    private static Outcome SetAside(string path, string reason, Action<string> report)
    {
        if (DamagedFile.SetAside(path) is { } target)
        {
            report($"Store file \"{path}\" is damaged ({reason}); set aside as \"{target}\", running on defaults");
            return Outcome.SetAside;
        }
        report($"Store file \"{path}\" is damaged ({reason}) and could not be set aside; running on defaults, not saving");
        return Outcome.Unreadable;
    }
}
