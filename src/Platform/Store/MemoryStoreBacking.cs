namespace Playcare.Platform;

/// <summary>
/// Values kept in memory: the backing of a store that nothing must outlive (tests, benchmarks). Several
/// handles (<see cref="Connect"/>) share one set of values as two programs share a file, each noticing the
/// others' writes; <see cref="Failure"/> makes writes fail, as a full disk or storage quota does.
/// </summary>
public sealed class MemoryStoreBacking : IStoreBacking
{
    private readonly Shared shared;
    private long seenVersion;

    public MemoryStoreBacking()
        : this(new Shared())
    {
    }

    private MemoryStoreBacking(Shared shared)
    {
        this.shared = shared;
        seenVersion = shared.Version;
    }

    public string Where => "memory";

    public bool IsDurable => false;

    public bool CanWrite => true;

    /// <summary>When set, every commit fails with this message and stores nothing, on every handle.</summary>
    public string? Failure
    {
        get => shared.Failure;
        set => shared.Failure = value;
    }

    /// <summary>Another handle on the same values.</summary>
    public MemoryStoreBacking Connect() => new(shared);

    public int LoadAll(Dictionary<string, StoreEntry> entries)
    {
        foreach (var (key, entry) in shared.Entries)
        {
            entries[key] = entry;
        }
        seenVersion = shared.Version;
        return 0;
    }

    public bool ChangedElsewhere() => shared.Version != seenVersion;

    public string? Commit(IReadOnlyList<StoreChange> changes)
    {
        if (shared.Failure is { } failure)
        {
            return failure;
        }
        var stale = ChangedElsewhere();
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            var next = change.Apply(shared.Entries.TryGetValue(change.Key, out var e) ? e : null);
            if (next is { } value)
            {
                shared.Entries[change.Key] = value;
            }
            else
            {
                shared.Entries.Remove(change.Key);
            }
            change.Done(next);
        }
        shared.Version++;
        // Our own write is not another's: only a change made before it still counts as one.
        seenVersion = stale ? seenVersion : shared.Version;
        return null;
    }

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    private sealed class Shared
    {
        public readonly Dictionary<string, StoreEntry> Entries = new(StringComparer.Ordinal);
        public long Version;
        public string? Failure;
    }
}
