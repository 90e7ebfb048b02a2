namespace Playcare.Platform.Tests.Store;

/// <summary>The store's rules above its backing, on shared memory handles that stand for two programs (or two tabs).</summary>
[Collection(MeasuredAlone.Name)]
public sealed class StoreRulesTests
{
    [Fact]
    public void Counts_added_by_two_stores_from_stale_copies_keep_both_and_a_read_modify_write_sees_the_newest()
    {
        var storage = new MemoryStoreBacking();
        using var a = KeyValueStore.Open(storage);
        using var b = KeyValueStore.Open(storage.Connect());
        for (var i = 0; i < 50; i++)
        {
            a.AddInt("TotalCoins", 1);
            b.AddInt("TotalCoins", 2);
        }
        Assert.Equal(150, b.GetInt("TotalCoins"));
        Assert.Equal(148, a.GetInt("TotalCoins")); // its copy until it next looks: reads stay in memory
        Assert.Equal((50, 100), (a.OwnAdditions("TotalCoins"), b.OwnAdditions("TotalCoins"))); // each its own, apart from the other's

        b.SetInt("cakeBaked", 8);
        a.Refresh();
        Assert.Equal(150, a.GetInt("TotalCoins"));
        Assert.Equal(8, a.GetInt("cakeBaked"));

        // A write equal to a stale copy still reaches the storage.
        b.SetInt("cakeBaked", 6);
        a.SetInt("cakeBaked", 8);
        using var c = KeyValueStore.Open(storage.Connect());
        Assert.Equal(8, c.GetInt("cakeBaked"));
        Assert.Equal(int.MaxValue, c.AddInt("TotalCoins", int.MaxValue));
        Assert.Equal(0, c.AddInt("name", 0) + c.GetString("name").Length);
    }

    [Fact]
    public void Failed_writes_wait_in_memory_go_again_on_the_engine_timer_and_a_count_stays_a_difference()
    {
        var storage = new MemoryStoreBacking();
        var store = KeyValueStore.Open(storage.Connect());
        var engine = new Engine(new EngineOptions { Store = store });
        using var other = KeyValueStore.Open(storage.Connect());
        storage.Failure = "disk full";

        store.AddInt("TotalCoins", 10);
        store.AddInt("TotalCoins", 5);
        store.SetString("levelSelected", "level2");
        Assert.Equal(2, store.UnsavedCount);
        Assert.Equal(15, store.GetInt("TotalCoins"));
        Assert.Single(engine.Log.Lines, l => l.Contains("disk full"));

        storage.Failure = null;
        other.AddInt("TotalCoins", 100); // another program earns meanwhile
        engine.Step(0.5);
        Assert.Equal(2, store.UnsavedCount); // not yet: the timer has not run out
        for (var i = 0; i < 120 && store.UnsavedCount > 0; i++)
        {
            engine.Step(1 / 60.0);
        }
        Assert.Equal(0, store.UnsavedCount);
        other.Refresh();
        Assert.Equal(115, other.GetInt("TotalCoins"));
        Assert.Equal("level2", other.GetString("levelSelected"));
        Assert.Equal(115, store.GetInt("TotalCoins"));
        Assert.Equal(0, store.Close());
    }

    [Fact]
    public void Values_still_unsaved_at_close_are_counted_and_named_in_one_line()
    {
        var lines = new List<string>();
        var storage = new MemoryStoreBacking();
        var store = KeyValueStore.Open(storage, lines.Add);
        storage.Failure = "quota exceeded";
        store.SetInt("bgsound", 1);
        store.AddInt("TotalCoins", 3);

        Assert.Equal(2, store.Close());
        var line = lines[^1];
        Assert.Contains("2 stored values were not saved to \"memory\" (quota exceeded)", line);
        Assert.Contains("TotalCoins", line);
        Assert.Equal(0, store.Close());
    }

    [Fact]
    public void Reads_on_the_frame_path_allocate_nothing()
    {
        using var store = new KeyValueStore();
        store.SetInt("TotalCoins", 5);
        store.SetString("levelSelected", "level1");
        var sum = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            sum += store.GetInt("TotalCoins") + store.GetString("levelSelected").Length;
            store.Tick(16_667);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(11_000, sum);
    }

    public static TheoryData<string, Action<KeyValueStore>, int, int, string?> MisreadCounts => new()
    {
        // what another program left under the count, GetInt and GetCount of it, and the one line said
        { "a text", s => s.SetString("TotalCoins", "many"), 0, 0, "holds text where a number belongs; read as 0" },
        { "below 0", s => s.SetInt("TotalCoins", -5), -5, 0, "holds -5, below 0, where a count belongs; read as 0" },
        { "a count", s => s.SetInt("TotalCoins", 7), 7, 7, null },
    };

    [Theory]
    [MemberData(nameof(MisreadCounts))]
    public void A_count_that_reads_below_0_or_as_text_reads_0_with_one_line_and_counts_on_from_0(string stored, Action<KeyValueStore> leave, int asInt, int asCount, string? line)
    {
        var storage = new MemoryStoreBacking();
        using (var other = KeyValueStore.Open(storage.Connect()))
        {
            leave(other);
        }
        var lines = new List<string>();
        using var store = KeyValueStore.Open(storage.Connect(), lines.Add);
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(asInt, store.GetInt("TotalCoins"));
            Assert.Equal(asCount, store.GetCount("TotalCoins"));
        }
        Assert.Equal(line is null ? [] : [$"Store entry \"TotalCoins\" in \"memory\" {line}"], lines);
        Assert.Equal(asCount + 10, store.AddCount("TotalCoins", 10));
        Assert.True(lines.Count <= 1, stored);
        using var later = KeyValueStore.Open(storage.Connect());
        Assert.Equal(asCount + 10, later.GetInt("TotalCoins"));
    }
}
