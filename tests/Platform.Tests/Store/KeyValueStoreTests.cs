using System.Text;
using System.Text.Json;

namespace Playcare.Platform.Tests.Store;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StoreFile => Path.Combine(folder, KeyValueStore.FileName);

    private Engine EngineOnFolder() => new(new EngineOptions { Store = KeyValueStore.OpenFolder(folder) });

    public static TheoryData<bool> Backings => [false, true];

    private KeyValueStore Make(bool onDisk) => onDisk ? KeyValueStore.OpenFolder(folder) : new KeyValueStore();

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
        if (onDisk)
        {
            var reopened = KeyValueStore.OpenFolder(folder);
            Assert.Equal(3, reopened.GetInt("level"));
            Assert.Equal("level4", reopened.GetString("scene"));
        }
    }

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
        Assert.Equal([KeyValueStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temp file left
        Assert.Equal(0, second.Log.Count);
    }

    public static TheoryData<byte[]> DamagedFiles =>
    [
        Encoding.UTF8.GetBytes("{\"coins\": 5,"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        [],
        [0xFF, 0xFE, 0x00, 0x7B],
    ];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_its_bytes_and_the_store_runs_on_defaults(byte[] damaged)
    {
        File.WriteAllBytes(StoreFile, damaged);

        var engine = EngineOnFolder();
        Assert.Equal(0, engine.Store.GetInt("coins"));
        var line = Assert.Single(engine.Log.Lines);
        Assert.Contains("damaged", line);
        engine.Store.SetInt("coins", 2);

        // A second damage later gets its own name: nothing set aside is ever overwritten.
        File.WriteAllBytes(StoreFile, damaged);
        var again = EngineOnFolder();
        again.Store.SetInt("coins", 3);

        var asides = Directory.GetFiles(folder, KeyValueStore.FileName + ".damaged*");
        Assert.Equal(2, asides.Length);
        Assert.All(asides, a => Assert.Equal(damaged, File.ReadAllBytes(a)));
        Assert.Equal(3, KeyValueStore.OpenFolder(folder).GetInt("coins"));
    }

    [Fact]
    public void Damaged_entries_are_skipped_with_a_line_each_and_kept_on_write_back()
    {
        File.WriteAllText(StoreFile, """
            { "coins": 5, "half": 1.5, "huge": 99999999999, "flag": true, "nested": { "x": [1, null] }, "name": "Ada" }
            """);
        var lines = new List<string>();

        var store = KeyValueStore.OpenFile(StoreFile, lines.Add);
        Assert.Equal(4, lines.Count);
        Assert.Contains(lines, l => l.Contains("\"half\""));
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Equal(0, store.GetInt("half"));
        Assert.Equal("", store.GetString("flag"));
        Assert.True(store.HasKey("nested"));

        store.SetInt("coins", 6);

        using var written = JsonDocument.Parse(File.ReadAllBytes(StoreFile));
        var root = written.RootElement;
        Assert.Equal(6, root.GetProperty("coins").GetInt32());
        Assert.Equal("1.5", root.GetProperty("half").GetRawText());
        Assert.Equal("99999999999", root.GetProperty("huge").GetRawText());
        Assert.Equal(JsonValueKind.True, root.GetProperty("flag").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nested").GetProperty("x")[1].ValueKind);
        Assert.Equal("Ada", root.GetProperty("name").GetString());
    }

    [Fact]
    public void Null_keys_and_values_neither_throw_nor_store()
    {
        var store = KeyValueStore.OpenFolder(folder);
        Assert.Equal(0, store.GetInt(null!));
        Assert.Equal("", store.GetString(null!));
        Assert.False(store.HasKey(null!));
        store.SetString("empty", null!);
        Assert.Equal("", KeyValueStore.OpenFolder(folder).GetString("empty"));
        var engine = new Engine(new EngineOptions { Store = store });
        store.SetInt(null!, 1);
        Assert.Single(engine.Log.Lines);
    }

    [Fact]
    public void A_failed_write_logs_a_line_keeps_the_value_in_memory_and_never_throws()
    {
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = KeyValueStore.OpenFile(Path.Combine(blocker, KeyValueStore.FileName));
        var engine = new Engine(new EngineOptions { Store = store });

        store.SetInt("coins", 9);

        Assert.Equal(9, store.GetInt("coins"));
        Assert.Single(engine.Log.Lines);
        Assert.Equal("x", File.ReadAllText(blocker));
    }
}
