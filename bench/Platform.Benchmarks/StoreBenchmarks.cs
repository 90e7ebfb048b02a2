using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Playcare.Store.Sqlite;

namespace Playcare.Platform.Benchmarks;

/// <summary>
/// One write and one read of the file-backed store, on an empty store and on one of about 100 MB
/// (100,000 keys of 1 KB strings): a write stores its one key, so its cost should not grow with the store;
/// a read is from memory.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private string folder = "";
    private KeyValueStore store = null!;
    private int coins;

    [Params(0, 100_000)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("playcare-store-bench-").FullName;
        // Filled in one transaction: a write per key through the store would take a device flush each.
        using (var seed = StoreFile.OpenFolder(folder))
        {
            seed.SetInt("TotalCoins", 0);
        }
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, StoreFile.FileName)};Pooling=False"))
        {
            connection.Open();
            using var tx = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value)";
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            insert.Parameters.AddWithValue("$value", new string('x', 1024));
            for (var i = 0; i < Keys; i++)
            {
                key.Value = $"filler{i:D6}";
                insert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        store = StoreFile.OpenFolder(folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A changed value each time, so every call reaches the disk.</summary>
    [Benchmark]
    public void WriteOneKey() => store.SetInt("TotalCoins", ++coins);

    /// <summary>A coin reward: the add to what is stored at that moment, in one write transaction.</summary>
    [Benchmark]
    public int AddOneCoin() => store.AddInt("TotalCoins", 1);

    /// <summary>The look for another program's writes before a read-modify-write, with none to load.</summary>
    [Benchmark]
    public void RefreshUnchanged() => store.Refresh();

    [Benchmark]
    public int ReadOneKey() => store.GetInt("TotalCoins");
}
