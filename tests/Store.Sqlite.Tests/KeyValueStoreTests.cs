/*
 * Checks the key-value store through its public calls, mostly on a SQLite file in a temporary
 * folder. The usual path is to prepare the folder (a damaged file, a JSON store, a directory in
 * the way), open it, and then look at the values, the reported lines and the files left behind.
 * Lines arrive through the callback given at opening or in the log of an engine built on the
 * store. Many tests open the folder a second time, often while the first store is still open,
 * because only a fresh open shows what reached the disk.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Playcare.Platform;

namespace Playcare.Store.Sqlite.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, including each
    /// row of a theory, starts with an empty folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DatabaseFile => Path.Combine(folder, StoreFile.FileName);

    private string JsonFile => Path.Combine(folder, StoreFile.JsonFileName);

    /// <summary>
    /// Removes the log files with the main file, since a log left alone beside a missing database
    /// would be a case of its own. File.Delete does nothing when the file is absent, so no check is
    /// needed.
    /// </summary>
    private void DeleteDatabase()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            File.Delete(DatabaseFile + suffix);
        }
    }

    /// <summary>
    /// Each call opens the folder anew, so a second engine knows only what the files hold. No
    /// callback is passed here; what the store reports while opening is still found in the engine's
    /// log.
    /// </summary>
    private Engine EngineOnFolder() => new(new EngineOptions { Store = StoreFile.OpenFolder(folder) });

    /// <summary>
    /// False runs a theory on a store in memory, true on one backed by the folder; both must give
    /// the same answers.
    /// </summary>
    public static TheoryData<bool> Backings => [false, true];

    private KeyValueStore Make(bool onDisk) => onDisk ? StoreFile.OpenFolder(folder) : new KeyValueStore();

    /// <summary>
    /// A missing key reads as 0 or an empty string, so only HasKey can tell it from a stored
    /// default. After "coins" is set to -7, "Coins" still reads 0, and deleting the key brings the
    /// default back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backings))]
    public void Absent_keys_read_defaults_and_keys_are_case_sensitive(bool onDisk)
    {
        var store = Make(onDisk);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal("", store.GetString("name"));
        Assert.False(store.HasKey("coins"));

        store.SetInt("coins", -7);
        Assert.Equal(-7, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.True(store.HasKey("coins"));

        store.DeleteKey("coins");
        Assert.False(store.HasKey("coins"));
        Assert.Equal(0, store.GetInt("coins"));
    }

    /// <summary>
    /// The store must neither convert nor replace on a mismatched read: "level" holds the integer
    /// 3, reads as an empty string through GetString, and is still 3 afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Backings))]
    public void A_read_of_the_other_type_gives_the_default_and_leaves_the_value_alone(bool onDisk)
    {
        var store = Make(onDisk);
        store.SetInt("level", 3);
        store.SetString("scene", "level4");

        Assert.Equal("", store.GetString("level"));
        Assert.Equal(0, store.GetInt("scene"));
        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal("level4", store.GetString("scene"));
        // A new store on the same folder shows that the mismatched reads did not change the file
        // either, which the first store's own answers could not prove.
        if (onDisk)
        {
            var reopened = StoreFile.OpenFolder(folder);
            Assert.Equal(3, reopened.GetInt("level"));
            Assert.Equal("level4", reopened.GetString("scene"));
        }
    }

    /// <summary>
    /// The first engine is left undisposed on purpose, since closing it could save something that a
    /// dying process would lose. The values sit at the edges: the largest int, a non-ASCII letter,
    /// quotes, a line break, and a key that was deleted again.
    /// </summary>
    [Fact]
    public void Every_write_survives_a_new_engine_on_the_same_folder()
    {
        var first = EngineOnFolder();
        first.Store.SetInt("coins", int.MaxValue);
        first.Store.SetString("name", "Zoë \"quoted\"\n");
        first.Store.SetInt("gone", 1);
        first.Store.DeleteKey("gone");
        // No shutdown, no flush call: the process could die here.

        var second = EngineOnFolder();
        Assert.Equal(int.MaxValue, second.Store.GetInt("coins"));
        Assert.Equal("Zoë \"quoted\"\n", second.Store.GetString("name"));
        Assert.False(second.Store.HasKey("gone"));
        // No temp file left: only the database and its write-ahead log.
        Assert.All(Directory.GetFiles(folder).Select(Path.GetFileName), f => Assert.StartsWith(StoreFile.FileName, f));
        // Opening beside a store that is still open, with its log files present, must not be
        // reported as damage.
        Assert.Equal(0, second.Log.Count);
    }

    /// <summary>
    /// Pairs a file name with its content. The JSON rows are a text cut short, a valid document
    /// whose root is an array, an empty file and bytes that are no JSON. The database rows are JSON
    /// under the database's name, and the 16-byte SQLite header followed by 4080 filler bytes, 4096
    /// in all, so that the header looks right and the rest does not.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles =>
    new()
    {
        { StoreFile.JsonFileName, Encoding.UTF8.GetBytes("{\"coins\": 5,") },
        { StoreFile.JsonFileName, Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { StoreFile.JsonFileName, [] },
        { StoreFile.JsonFileName, [0xFF, 0xFE, 0x00, 0x7B] },
        { StoreFile.FileName, Encoding.UTF8.GetBytes("{\"coins\": 5}") },
        { StoreFile.FileName, [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Enumerable.Repeat((byte)0xA5, 4080)] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_its_bytes_and_the_store_runs_on_defaults(string name, byte[] damaged)
    {
        File.WriteAllBytes(Path.Combine(folder, name), damaged);

        var engine = EngineOnFolder();
        Assert.Equal(0, engine.Store.GetInt("coins"));
        var line = Assert.Single(engine.Log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains(name, line);
        // The store has to stay writable after the damage. Disposing it next releases the database
        // before the files are deleted and replaced.
        engine.Store.SetInt("coins", 2);
        engine.Store.Dispose();

        // A second damage later gets its own name: nothing set aside is ever overwritten.
        DeleteDatabase();
        File.WriteAllBytes(Path.Combine(folder, name), damaged);
        var again = EngineOnFolder();
        again.Store.SetInt("coins", 3);

        // The pattern also matches whatever is added after ".damaged" to keep the names apart.
        // Both copies must hold the damaged bytes unchanged, so that they can still be examined or
        // repaired.
        var asides = Directory.GetFiles(folder, name + ".damaged*");
        Assert.Equal(2, asides.Length);
        Assert.All(asides, a => Assert.Equal(damaged, File.ReadAllBytes(a)));
        Assert.Equal(3, StoreFile.OpenFolder(folder).GetInt("coins"));
    }

    /// <summary>
    /// Spoils one page of an otherwise good database, so that part of the rows stays readable. The
    /// store must rescue those rows, keep the damaged file, and put the rescued rows into a new
    /// database.
    /// </summary>
    [Fact]
    public void A_database_damaged_part_way_keeps_what_could_be_read_and_sets_the_file_aside()
    {
        var values = new Dictionary<string, string>();
        // The store is closed before the bytes are read, because until then rows may be in the
        // write-ahead log and not in the main file.
        using (var store = StoreFile.OpenFolder(folder))
        {
            for (var i = 0; i < 400; i++)
            {
                // The letter changes with the index, so key000 holds 100 times 'a', key027 holds
                // 'b', and a row rescued under the wrong key would usually show.
                values[$"key{i:D3}"] = new string((char)('a' + (i % 26)), 100);
                store.SetString($"key{i:D3}", values[$"key{i:D3}"]);
            }
        }
        var bytes = File.ReadAllBytes(DatabaseFile);
        Assert.True(bytes.Length >= 8 * 4096, "the rows span several pages");
        bytes.AsSpan(bytes.Length - 4096, 64).Fill(0xA5); // the last page's header
        File.WriteAllBytes(DatabaseFile, bytes);

        var lines = new List<string>();
        using var reopened = StoreFile.OpenFolder(folder, lines.Add);

        Assert.Contains("damaged", Assert.Single(lines));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, StoreFile.FileName + ".damaged*"))));
        // Which rows are lost depends on how SQLite laid out the pages, so no count is expected,
        // only that something was rescued and that each rescued value is right.
        Assert.NotEmpty(reopened.Keys);
        Assert.All(reopened.Keys, k => Assert.Equal(values[k], reopened.GetString(k)));
        using var fresh = StoreFile.OpenFolder(folder);
        // The fresh store reads the new file on its own; equal keys show that the rescued rows
        // were written there and not just held in memory.
        Assert.Equal(reopened.Keys, fresh.Keys);
    }

    /// <summary>
    /// Makes 13 variants for each byte of a small JSON store: one with the byte removed and 12 with
    /// it replaced. Each must open as a persistent store, keep the entries a plain JSON reader can
    /// still read, and leave the changed bytes somewhere in the folder.
    /// </summary>
    [Fact]
    public void Every_one_byte_change_of_a_store_file_opens_without_throwing_and_loses_nothing_readable()
    {
        var original = Encoding.UTF8.GetBytes("""
            {"TotalCoins": 120, "bgsound": 1, "levelSelected": "level1", "name": "Zo\u00eb \ud83d\ude00 é"}
            """);
        byte[] replacements = [0x00, (byte)'"', (byte)'\\', (byte)'{', (byte)',', (byte)'9', (byte)'u', (byte)'d', 0x80, 0xC3, 0xED, 0xFF];
        var changes = new List<byte[]>();
        for (var i = 0; i < original.Length; i++)
        {
            changes.Add([.. original.AsSpan(0, i), .. original.AsSpan(i + 1)]);
            foreach (var b in replacements)
            {
                var changed = (byte[])original.Clone();
                changed[i] = b;
                changes.Add(changed);
            }
        }

        foreach (var changed in changes)
        {
            // The database from the previous round has to go, or the next changed JSON file would
            // not be imported at all.
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }
            File.WriteAllBytes(JsonFile, changed);
            var lines = new List<string>();
            using (var store = StoreFile.OpenFolder(folder, lines.Add))
            {
                Assert.True(store.IsPersistent);
                foreach (var (key, value) in ReadableEntries(changed))
                {
                    // Both branches are boxed to object, so an integer is compared with an integer
                    // and a string with a string. The store may read more than the plain reader
                    // does, but not less.
                    Assert.Equal(value, value is int ? store.GetInt(key) : store.GetString(key));
                }
                // Written now and read by the next open, which shows that the store really saves
                // and did not merely survive the opening.
                store.SetInt("probe", 1);
            }
            // The file's bytes are kept, as it was or set aside.
            Assert.Contains(Directory.GetFiles(folder, StoreFile.JsonFileName + "*"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(changed));
            using var reopened = StoreFile.OpenFolder(folder, lines.Add);
            Assert.Equal(1, reopened.GetInt("probe"));
        }
    }

    /// <summary>What a plain JSON reader makes of a file's 32-bit integers and valid strings, if it parses at all.</summary>
    private static List<(string Key, object Value)> ReadableEntries(byte[] file)
    {
        // A null marks a key whose last value cannot be checked. Assignment by key lets the last
        // duplicate win: for {"a": 1, "a": 1.5} the 1 is replaced by null and "a" is left out of
        // the result.
        var found = new Dictionary<string, object?>();
        try
        {
            using var doc = JsonDocument.Parse(file);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return [];
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name;
                // Reading the name throws when it is not valid Unicode, for example with a lone
                // surrogate escape. Such an entry has no key to ask the store for, so it is
                // skipped.
                try
                {
                    name = p.Name;
                }
                catch (InvalidOperationException)
                {
                    continue;
                }
                try
                {
                    // TryGetInt32 fails for 1.5 and for 99999999999, so these fall to the last arm
                    // with booleans, nulls, arrays and objects. GetString throws for text that is
                    // not valid Unicode.
                    found[name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.Number when p.Value.TryGetInt32(out var n) => n,
                        JsonValueKind.String => p.Value.GetString(),
                        _ => null,
                    };
                }
                catch (InvalidOperationException)
                {
                    found[name] = null; // a later duplicate that cannot be read hides the earlier one
                }
            }
        }
        catch (JsonException)
        {
            return [];
        }
        var readable = new List<(string, object)>();
        foreach (var (key, value) in found)
        {
            if (value is not null)
            {
                readable.Add((key, value));
            }
        }
        return readable;
    }

    [Fact]
    public void Entries_of_an_old_file_that_cannot_be_read_are_named_once_at_the_import_and_not_copied()
    {
        // Put together from pieces because the single bytes 0xFF and 0xC3 cannot come out of
        // encoding a string as UTF-8. The first spoils the value of "bytes"; the second, followed
        // by a plain "d", spoils the last key.
        byte[] text = [
            .. Encoding.UTF8.GetBytes("""
                { "coins": 5, "half": 1.5, "huge": 99999999999, "flag": true, "nested": { "x": [1, null] }, "name": "Ada",
                  "lone": "\udc00", "bytes": "a
                """),
            0xFF,
            .. Encoding.UTF8.GetBytes("\", \"b"),
            0xC3,
            .. Encoding.UTF8.GetBytes("d\": 1 }"),
        ];
        File.WriteAllBytes(JsonFile, text);
        var lines = new List<string>();

        var store = StoreFile.OpenFolder(folder, lines.Add);
        string[] unreadable = ["half", "huge", "flag", "nested", "lone", "bytes"];
        // Six entries can be named by their key. The extra line is for the entry whose key itself
        // is unreadable, and which can only be described.
        Assert.Equal(unreadable.Length + 1, lines.Count);
        Assert.All(unreadable, k => Assert.Single(lines, l => l.Contains($"\"{k}\"") && l.Contains(JsonFile) && l.Contains("not imported")));
        Assert.Contains(lines, l => l.Contains("key that is not valid Unicode") && l.Contains(JsonFile));
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(0, store.GetInt("half"));
        Assert.Equal("", store.GetString("flag"));
        Assert.Equal("", store.GetString("lone"));

        store.SetInt("coins", 6);
        // A key that was not imported is still free for use; the new value goes to the database
        // and the old file keeps its 1.5.
        store.SetString("half", "replaced on request");
        store.Dispose();

        Assert.Equal(text, File.ReadAllBytes(JsonFile)); // imported, never rewritten
        lines.Clear();
        // Looks at the table directly, below the store's own type checks. With pooling off,
        // disposing the connection really closes the file.
        using (var raw = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            raw.Open();
            using var odd = raw.CreateCommand();
            odd.CommandText = "SELECT count(*) FROM entries WHERE typeof(value) NOT IN ('integer', 'text')";
            Assert.Equal(0L, odd.ExecuteScalar()); // nothing raw copied in
        }
        using var reopened = StoreFile.OpenFolder(folder, lines.Add);
        Assert.Empty(lines); // said once, at the import, not on every later run
        Assert.All(unreadable.Where(k => k != "half"), k => Assert.False(reopened.HasKey(k)));
        Assert.Equal(6, reopened.GetInt("coins"));
        Assert.Equal("replaced on request", reopened.GetString("half"));
    }

    /// <summary>
    /// Follows one import and what comes after it: values arrive with their escapes decoded,
    /// changes go to the database alone, and the JSON text stays the same to the character.
    /// </summary>
    [Fact]
    public void A_json_store_is_imported_once_into_a_new_database_and_left_as_it_was()
    {
        const string Text = """{ "TotalCoins": 40, "bgsound": 1, "levelSelected": "level1", "name": "Zoë \"q\"\n" }""";
        File.WriteAllText(JsonFile, Text);

        using (var first = StoreFile.OpenFolder(folder))
        {
            Assert.Equal(40, first.GetInt("TotalCoins"));
            Assert.Equal(1, first.GetInt("bgsound"));
            Assert.Equal("level1", first.GetString("levelSelected"));
            Assert.Equal("Zoë \"q\"\n", first.GetString("name"));
            first.SetInt("TotalCoins", 41);
            first.DeleteKey("bgsound");
        }
        Assert.Equal(Text, File.ReadAllText(JsonFile));

        // Once imported, the database is the store: a later change to the old file is not read.
        File.WriteAllText(JsonFile, """{ "TotalCoins": 1000 }""");
        using var second = StoreFile.OpenFolder(folder);
        // 41 and not 1000 shows that the changed JSON file was ignored; a second import would also
        // have brought "bgsound" back or lost "levelSelected".
        Assert.Equal(41, second.GetInt("TotalCoins"));
        Assert.False(second.HasKey("bgsound"));
        Assert.Equal("level1", second.GetString("levelSelected"));
    }

    [Fact]
    public void A_folder_where_the_json_store_should_be_is_reported_like_an_unreadable_file()
    {
        Directory.CreateDirectory(JsonFile);
        // Opened twice because the first attempt must not leave a database behind: the second
        // would then take the import as done and report nothing.
        for (var open = 0; open < 2; open++)
        {
            var lines = new List<string>();
            using var store = StoreFile.OpenFolder(folder, lines.Add);
            var line = Assert.Single(lines);
            Assert.Contains($"\"{JsonFile}\" could not be read", line);
            Assert.Contains("running on defaults, not saving", line);
            Assert.False(store.IsPersistent);
            store.SetInt("coins", 1);
            Assert.Equal(1, store.GetInt("coins"));
        }
        Assert.True(Directory.Exists(JsonFile));
        using var later = StoreFile.OpenFolder(folder, _ => { });
        // The 1 set in each round lived only in that store's memory, so a later store starts from
        // the default again.
        Assert.Equal(0, later.GetInt("coins"));
    }

    [Fact]
    public async Task Two_stores_on_one_folder_writing_their_own_keys_at_once_keep_all_of_them()
    {
        const int Writes = 300;
        using var a = StoreFile.OpenFolder(folder);
        using var b = StoreFile.OpenFolder(folder);
        a.SetInt("shared", 1);
        // Holds both tasks until each has arrived, so that their writes overlap instead of running
        // one after the other.
        using var start = new Barrier(2);
        void Write(KeyValueStore store, string prefix)
        {
            start.SignalAndWait();
            for (var i = 0; i < Writes; i++)
            {
                store.SetInt($"{prefix}{i % 50}", i);
                store.SetString($"{prefix}text", $"{i}");
            }
        }
        await Task.WhenAll(Task.Run(() => Write(a, "a")), Task.Run(() => Write(b, "b")));

        var lines = new List<string>();
        using var after = StoreFile.OpenFolder(folder, lines.Add);
        Assert.Empty(lines);
        Assert.Equal(1, after.GetInt("shared"));
        foreach (var prefix in new[] { "a", "b" })
        {
            Assert.Equal($"{Writes - 1}", after.GetString($"{prefix}text"));
            for (var k = 0; k < 50; k++)
            {
                // Key k was last written by the highest i below 300 with i % 50 equal to k, which
                // is 250 + k: "a0" ends at 250 and "a49" at 299.
                Assert.Equal(Writes - 50 + k, after.GetInt($"{prefix}{k}"));
            }
        }
        // Each sees the other's writes at its next write or refresh.
        a.Refresh();
        Assert.Equal($"{Writes - 1}", a.GetString("btext"));
    }

    [Fact]
    public void A_write_kept_waiting_by_another_writer_is_logged_kept_and_written_with_the_next()
    {
        using var store = StoreFile.OpenFolder(folder);
        store.SetInt("coins", 1);
        var engine = new Engine(new EngineOptions { Store = store });
        using (var other = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            other.Open();
            using var hold = other.BeginTransaction(); // BEGIN IMMEDIATE: holds the write lock

            // The lock is held by this same test, so waiting cannot succeed. The call has to give
            // up, report the key once and keep 2 in memory.
            store.SetInt("coins", 2);

            Assert.Contains("\"coins\"", Assert.Single(engine.Log.Lines));
            Assert.Equal(2, store.GetInt("coins"));
        }
        // The transaction ended with the block above, so this write gets through and takes the
        // waiting "coins" along with it.
        store.SetInt("level", 3);

        using var reopened = StoreFile.OpenFolder(folder);
        Assert.Equal(2, reopened.GetInt("coins"));
        Assert.Equal(3, reopened.GetInt("level"));
    }

    /// <summary>
    /// Reads with a null key give the defaults, and a null string reads back as empty. A write
    /// under a null key is reported in one line instead of thrown.
    /// </summary>
    [Fact]
    public void Null_keys_and_values_neither_throw_nor_store()
    {
        var store = StoreFile.OpenFolder(folder);
        Assert.Equal(0, store.GetInt(null!));
        Assert.Equal("", store.GetString(null!));
        Assert.False(store.HasKey(null!));
        store.SetString("empty", null!);
        Assert.Equal("", StoreFile.OpenFolder(folder).GetString("empty"));
        var engine = new Engine(new EngineOptions { Store = store });
        store.SetInt(null!, 1);
        Assert.Single(engine.Log.Lines);
    }

    [Fact]
    public void A_failed_write_logs_a_line_keeps_the_value_in_memory_and_never_throws()
    {
        // An ordinary file stands where the path needs a folder, so the database below it cannot
        // be opened. The opening and the write together give one line, and the file in the way
        // keeps its content.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = StoreFile.Open(Path.Combine(blocker, StoreFile.FileName));
        var engine = new Engine(new EngineOptions { Store = store });

        store.SetInt("coins", 9);

        Assert.Equal(9, store.GetInt("coins"));
        Assert.Single(engine.Log.Lines);
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
