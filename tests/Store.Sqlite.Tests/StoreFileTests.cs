/*
 * Puts the store's database file through what happens around it: other processes writing, a disk
 * that fills up, a log without its main file, a file cut in half, a folder that cannot be written.
 * Failures come from a wrapper around the real backing, from an opener that returns null, or from
 * real files and folders. An engine's Step moves the retry timer, so no test waits for real time
 * to pass. Values are then read through a new store, and the count returned by Close says how many
 * were not saved.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.Store.Sqlite.Tests;

/// <summary>The store's file across programs, stops, full disks, read-only folders and damage.</summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DatabaseFile => Path.Combine(folder, StoreFile.FileName);

    [Fact]
    public void Two_programs_earning_500_coins_each_at_once_end_with_all_1000_and_no_log_left()
    {
        // The helper is found through one of its types, so its path follows the build output. Both
        // processes are started before either is waited for, since otherwise they would not
        // compete for the file.
        var helper = typeof(StoreHelperProgram).Assembly.Location;
        var children = new List<Process>();
        foreach (var seed in new[] { "1", "2" })
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true };
            foreach (var arg in new[] { "exec", helper, "coins", folder, "500", seed })
            {
                start.ArgumentList.Add(arg);
            }
            children.Add(Process.Start(start)!);
        }
        foreach (var child in children)
        {
            // Reading to the end comes before waiting, because a child that fills the error pipe
            // would block and never exit. The text then serves as the message if the exit code is
            // not 0.
            var errors = child.StandardError.ReadToEnd();
            Assert.True(child.WaitForExit(30_000), "the helper finishes");
            Assert.True(child.ExitCode == 0, errors);
            child.Dispose();
        }

        // The last process to close has to fold the log into the main file; a "-wal" or "-shm"
        // file left here would fail the comparison.
        Assert.Equal([StoreFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        using var store = StoreFile.OpenFolder(folder);
        Assert.Equal(1000, store.GetInt("TotalCoins"));
    }

    /// <summary>The real file under a backing whose writes fail while <see cref="Full"/> is set, as on a full disk.</summary>
    private sealed class FullDisk(IStoreBacking file) : IStoreBacking
    {
        /// <summary>
        /// Looked at on each Commit, so a test can fill the disk and free it again while the store
        /// stays open.
        /// </summary>
        public bool Full { get; set; }

        public string Where => file.Where;

        public bool IsDurable => true;

        /// <summary>
        /// Stays true while the disk is full: the store learns of the trouble only from a failing
        /// Commit, not from being told beforehand that it cannot write.
        /// </summary>
        public bool CanWrite => true;

        public int LoadAll(Dictionary<string, StoreEntry> entries) => file.LoadAll(entries);

        public bool ChangedElsewhere() => file.ChangedElsewhere();

        /// <summary>
        /// The returned text is the reason for the failure, which the store repeats in its own
        /// line. While full, nothing is passed on to the file.
        /// </summary>
        public string? Commit(IReadOnlyList<StoreChange> changes) => Full ? "database or disk is full" : file.Commit(changes);

        public void Close() => file.Close();

        public void Dispose() => file.Dispose();
    }

    /// <summary>
    /// Two stores add to the same count while one of them cannot write. The waiting additions have
    /// to be applied as amounts: 37 on top of the other store's 100 gives 137, while writing the
    /// total known in memory would lose the 100.
    /// </summary>
    [Fact]
    public void A_full_disk_loses_no_value_once_space_returns_and_says_what_was_lost_if_it_never_does()
    {
        var lines = new List<string>();
        var disk = new FullDisk(StoreDatabase.Open(DatabaseFile, null, lines.Add)!);
        var store = KeyValueStore.Open(disk, lines.Add);
        var engine = new Engine(new EngineOptions { Store = store });
        using (var other = StoreFile.OpenFolder(folder))
        {
            disk.Full = true;
            for (var i = 0; i < 37; i++)
            {
                store.AddInt("TotalCoins", 1);
            }
            store.SetInt("bgsound", 1);
            Assert.Single(lines); // one line for the run of failures, not one per write
            other.AddInt("TotalCoins", 100);

            disk.Full = false;
            // A little more than the retry interval, so that the timer is certainly due in this
            // one step.
            engine.Step(KeyValueStore.RetrySeconds + 0.1); // no further write: the timer stores them
            Assert.Equal(0, store.UnsavedCount);
        }
        using (var reopened = StoreFile.OpenFolder(folder))
        {
            Assert.Equal(137, reopened.GetInt("TotalCoins"));
            Assert.Equal(1, reopened.GetInt("bgsound"));
        }

        disk.Full = true;
        store.SetString("levelSelected", "level3");
        store.AddInt("TotalCoins", 2);
        // Two keys are waiting, "levelSelected" and "TotalCoins", and Close returns that number
        // after its last attempt fails. The closing line must name the file and the reason.
        Assert.Equal(2, store.Close());
        Assert.Contains($"2 stored values were not saved to \"{DatabaseFile}\" (database or disk is full)", lines[^1]);
    }

    /// <summary>
    /// Starts without a file and gets it later. The 5 added in memory must join the 40 stored
    /// earlier and the 10 another store added meanwhile, which makes 55.
    /// </summary>
    [Fact]
    public void A_store_that_could_not_open_its_file_keeps_trying_and_then_adds_its_counts_to_newer_values()
    {
        using (var earlier = StoreFile.OpenFolder(folder))
        {
            earlier.SetInt("TotalCoins", 40);
        }
        var lines = new List<string>();
        var openable = false;
        // The store calls this function again at each retry; null means that the file could not be
        // opened this time.
        var store = KeyValueStore.Open(report => openable ? StoreDatabase.Open(DatabaseFile, null, report) : null, lines.Add);
        var engine = new Engine(new EngineOptions { Store = store });
        store.AddInt("TotalCoins", 5);
        store.SetString("name", "Ada");
        Assert.False(store.IsPersistent);
        using (var other = StoreFile.OpenFolder(folder))
        {
            other.AddInt("TotalCoins", 10); // newer on disk than anything the memory store knew
            other.SetString("levelSelected", "level2");
        }

        // The first retry still fails and must leave the store running in memory. Only the second
        // finds the file openable.
        engine.Step(KeyValueStore.RetrySeconds + 0.1);
        Assert.False(store.IsPersistent);
        openable = true;
        engine.Step(KeyValueStore.RetrySeconds + 0.1);

        Assert.True(store.IsPersistent);
        Assert.Equal(55, store.GetInt("TotalCoins"));
        // This value was never set through this store, so reading it shows that the file's entries
        // were loaded when it opened.
        Assert.Equal("level2", store.GetString("levelSelected"));
        Assert.Equal(0, store.Close());
        using var reopened = StoreFile.OpenFolder(folder);
        Assert.Equal(55, reopened.GetInt("TotalCoins"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.Contains(lines, l => l.Contains("open again"));
    }

    [Fact]
    public void A_closed_store_leaves_only_its_main_file_which_alone_holds_every_value()
    {
        var store = StoreFile.OpenFolder(folder);
        for (var i = 0; i < 200; i++)
        {
            store.SetString($"key{i}", new string('x', 100));
        }
        store.AddInt("TotalCoins", 7);
        // Makes sure there is a log to fold in; without one, the check after Close would prove
        // nothing.
        Assert.True(File.Exists(DatabaseFile + "-wal"));
        store.Close();

        Assert.Equal([StoreFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The main file is copied alone into another folder, so no log can supply a missing value.
        // The 201 keys are the 200 strings and "TotalCoins".
        var copy = Directory.CreateTempSubdirectory("playcare-copy-").FullName;
        File.Copy(DatabaseFile, Path.Combine(copy, StoreFile.FileName));
        using var alone = StoreFile.OpenFolder(copy);
        Assert.Equal(7, alone.GetInt("TotalCoins"));
        Assert.Equal(201, alone.Keys.Count);
        alone.Close();
        Directory.Delete(copy, recursive: true);
    }

    [Theory]
    [InlineData(false, "is missing beside its write-ahead log")]
    [InlineData(true, "is empty beside its write-ahead log")]
    public void A_log_left_without_its_main_file_is_said_set_aside_and_read_back(bool emptyMain, string said)
    {
        // A program that never closed: everything is in the log. Then the main file is lost or emptied.
        var source = Directory.CreateTempSubdirectory("playcare-src-").FullName;
        using (var running = new SqliteConnection($"Data Source={Path.Combine(source, StoreFile.FileName)};Pooling=False"))
        {
            running.Open();
            var store = StoreFile.OpenFolder(source);
            using (var hold = running.CreateCommand())
            {
                // BEGIN alone takes no snapshot; the SELECT starts the read. The transaction
                // belongs to the connection, so it stays open after this command is disposed, and
                // the two values written next remain in the log.
                hold.CommandText = "PRAGMA wal_autocheckpoint = 0; BEGIN; SELECT count(*) FROM entries;"; // a reader holds off checkpoints
                hold.ExecuteNonQuery();
            }
            store.SetInt("TotalCoins", 12);
            store.SetString("levelSelected", "level4");
            // Copied while the store is still open, as a program that died would have left it.
            // Only the log goes to the folder under test.
            File.Copy(Path.Combine(source, StoreFile.FileName + "-wal"), DatabaseFile + "-wal");
            store.Dispose();
        }
        Directory.Delete(source, recursive: true);
        // Otherwise the main file stays absent, which is the other case of the theory.
        if (emptyMain)
        {
            File.WriteAllBytes(DatabaseFile, []);
        }

        var lines = new List<string>();
        using var reopened = StoreFile.OpenFolder(folder, lines.Add);
        var line = Assert.Single(lines);
        Assert.Contains($"\"{DatabaseFile}\" {said}", line);
        Assert.Equal(12, reopened.GetInt("TotalCoins"));
        Assert.Equal("level4", reopened.GetString("levelSelected"));
        // Reading the values back is not enough: the log itself has to be kept under a new name
        // too.
        Assert.Single(Directory.GetFiles(folder, StoreFile.FileName + "-wal.damaged*"));
    }

    /// <summary>
    /// An empty file holds nothing to set aside or rescue, yet it is still reported, because a
    /// store that once had values may have been emptied. The store then saves normally.
    /// </summary>
    [Fact]
    public void An_empty_store_file_is_said_in_one_line()
    {
        File.WriteAllBytes(DatabaseFile, []);
        var lines = new List<string>();
        using var store = StoreFile.OpenFolder(folder, lines.Add);
        Assert.Contains($"\"{DatabaseFile}\" is empty", Assert.Single(lines));
        store.SetInt("coins", 1);
        Assert.True(store.IsPersistent);
    }

    /// <summary>
    /// Each value equals the number in its key, so "key0042" must read 42 and any row that survives
    /// can be checked without a list of what was written.
    /// </summary>
    [Fact]
    public void A_store_truncated_mid_file_keeps_the_rows_of_every_intact_page()
    {
        using (var store = StoreFile.OpenFolder(folder))
        {
            for (var i = 0; i < 3004; i++)
            {
                store.SetInt($"key{i:D4}", i);
            }
        }
        var bytes = File.ReadAllBytes(DatabaseFile);
        File.WriteAllBytes(DatabaseFile, bytes[..(bytes.Length / 2)]);

        var lines = new List<string>();
        using var reopened = StoreFile.OpenFolder(folder, lines.Add);

        var kept = reopened.Keys.Count;
        // The upper bound is one less than the 3004 rows written, so at least one must be lost;
        // the lower bound fails a rescue that gives up at the first bad page.
        Assert.InRange(kept, 1200, 3003); // about the half of the pages that is left
        Assert.All(reopened.Keys, k => Assert.Equal(int.Parse(k[3..], System.Globalization.CultureInfo.InvariantCulture), reopened.GetInt(k)));
        Assert.Contains($"keeping the {kept} entries that could still be read", Assert.Single(lines));
        Assert.Single(Directory.GetFiles(folder, StoreFile.FileName + ".damaged*"));
    }

    [Fact]
    public void A_store_in_a_read_only_folder_reads_its_values_and_says_changes_will_not_be_kept()
    {
        using (var store = StoreFile.OpenFolder(folder))
        {
            store.SetInt("TotalCoins", 30);
        }
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var readOnly = new ReadOnlyFolder(folder);
        // The usable path comes from the helper and may differ from the folder above, so the rest
        // of the test goes through it. Null means that this user cannot be kept from writing, and
        // the test ends without checking.
        if (readOnly.Path is not { } path)
        {
            return; // neither permissions nor a read-only mount can hold this user back here
        }

        var lines = new List<string>();
        var again = StoreFile.OpenFolder(path, lines.Add);
        Assert.Equal(30, again.GetInt("TotalCoins"));
        Assert.Contains("changes will not be kept", Assert.Single(lines));
        Assert.False(again.IsPersistent);
        // The addition works in memory and adds no second line, since the warning was given at
        // opening. Close then counts it as the one value not saved.
        again.AddInt("TotalCoins", 5);
        Assert.Equal(35, again.GetInt("TotalCoins"));
        Assert.Single(lines);
        Assert.Equal(1, again.Close());
        Assert.Contains("read-only", lines[^1]);
    }

    /// <summary>
    /// A folder that cannot take the store: what it reads and the line it says, in the program's words (no
    /// database engine's code). A full disk at opening reads the file as a read-only folder does.
    /// </summary>
    [Theory]
    [InlineData("read-only, no file yet", "could not be opened (its folder cannot be written); running on defaults, not saving", 0)]
    [InlineData("full disk, file holds 30", "cannot be written (the disk is full); its 1 values are read, but changes will not be kept", 30)]
    public void A_folder_that_cannot_take_the_store_says_why_in_plain_words_and_reads_what_it_can(string folderCase, string said, int coins)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var full = new FullFolder();
        var where = folder;
        ReadOnlyFolder? readOnly = null;
        if (folderCase.StartsWith("full", StringComparison.Ordinal))
        {
            if (full.Path is null)
            {
                return; // this user cannot mount a small file system
            }
            where = full.Path;
            // The value has to be stored and the store closed before the disk is filled, or there
            // would be nothing to read back.
            using (var store = StoreFile.OpenFolder(where))
            {
                store.SetInt("TotalCoins", 30);
            }
            full.Fill();
        }
        else
        {
            readOnly = new ReadOnlyFolder(folder);
            if (readOnly.Path is not { } path)
            {
                // The finally block below does not cover this return, so the helper is disposed
                // here.
                readOnly.Dispose();
                return; // neither permissions nor a read-only mount can hold this user back here
            }
            where = path;
        }
        try
        {
            var lines = new List<string>();
            using var store = StoreFile.OpenFolder(where, lines.Add);
            Assert.Equal(coins, store.GetInt("TotalCoins"));
            Assert.False(store.IsPersistent);
            var line = Assert.Single(lines);
            // The line begins with the file's path, which differs on each run, so only its ending
            // is compared.
            Assert.EndsWith(said, line, StringComparison.Ordinal);
            Assert.DoesNotContain("SQLite", line, StringComparison.Ordinal);
            store.AddInt("TotalCoins", 1);
            Assert.Equal(1, store.Close());
            // The reason given at closing matches the one at opening: a file that could be read
            // but not written names the full disk, and one that never existed says it could not be
            // opened.
            Assert.Contains(coins > 0 ? "(the disk is full) and is lost" : "(it could not be opened) and is lost", lines[^1], StringComparison.Ordinal);
        }
        finally
        {
            // The store is declared inside the try block, so it is already disposed when the
            // folder's protection is lifted. The full file system goes last, when the method
            // returns.
            readOnly?.Dispose();
        }
    }
}
