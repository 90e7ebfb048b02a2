namespace Playcare.Platform;

/// <summary>
/// Where a <see cref="KeyValueStore"/> keeps its values: a database file on the desktop, the browser's
/// storage in the page, or memory. A backing only stores and reads; every rule of the store (defaults,
/// damaged values read as the default with one log line, nothing thrown, failed writes kept and retried,
/// counts that two writers change at once) lives once, in the store above it.
/// </summary>
/// <remarks>
/// A backing is used from one thread at a time. Its methods may throw <see cref="StoreBackingException"/>
/// for storage that cannot be read; the store turns that into one log line.
/// </remarks>
public interface IStoreBacking : IDisposable
{
    /// <summary>Where the values are kept, as log lines name it: a file's full path, or a name for the browser's storage.</summary>
    string Where { get; }

    /// <summary>True when the values outlive the process.</summary>
    bool IsDurable { get; }

    /// <summary>False when the values can be read but changes cannot be kept (a read-only folder).</summary>
    bool CanWrite { get; }

    /// <summary>
    /// Reads every stored entry into <paramref name="entries"/>, which the caller has emptied. A value that is
    /// neither a 32-bit integer nor valid text goes in as <see cref="StoreEntry.Unreadable"/>; a key that is
    /// not valid text is left out and counted. Returns the count of keys left out.
    /// </summary>
    int LoadAll(Dictionary<string, StoreEntry> entries);

    /// <summary>
    /// Whether another writer (another process, another tab) has stored something since this backing last
    /// loaded. Cheap: asked before every write and before a read that will be written back.
    /// </summary>
    bool ChangedElsewhere();

    /// <summary>
    /// Stores every change in one write transaction: each change's new entry is
    /// <see cref="StoreChange.Apply"/> of the entry stored at that moment (read inside the transaction, so
    /// no other writer's change slips between the read and the write), and is recorded with
    /// <see cref="StoreChange.Done"/>. Returns null once all are stored; otherwise the failure's message, and
    /// nothing of the transaction is stored.
    /// </summary>
    string? Commit(IReadOnlyList<StoreChange> changes);

    /// <summary>
    /// Puts the storage in order for a stop (every committed value in its main file, no journal left behind
    /// where none is needed). The backing is not used afterwards except for <see cref="IDisposable.Dispose"/>.
    /// </summary>
    void Close();
}

/// <summary>Thrown by a backing whose storage cannot be read.</summary>
public sealed class StoreBackingException(string message) : Exception(message);

/// <summary>
/// A key's change that is not yet stored: a value (or the key's removal) that replaces what is stored, or a
/// difference added to the integer stored at the moment of the write. Several writes of one key fold into
/// one change, so a count stays a difference until it reaches the storage.
/// </summary>
public sealed class StoreChange
{
    internal StoreChange(string key) => Key = key;

    public string Key { get; }

    /// <summary>True when the change replaces the stored value (with <see cref="Value"/>); false when it adds <see cref="Delta"/> to it.</summary>
    public bool Replaces { get; private set; }

    /// <summary>The replacing entry; null for the key's removal. Meaningful when <see cref="Replaces"/>.</summary>
    public StoreEntry? Value { get; private set; }

    /// <summary>The difference to add to the stored integer. Meaningful when not <see cref="Replaces"/>.</summary>
    public long Delta { get; private set; }

    /// <summary>True for a count's difference: a stored value below 0 counts as 0, as a count reads.</summary>
    public bool CountsFromZero { get; private set; }

    /// <summary>The entry to store given the one stored now (null when absent); null means remove the key.</summary>
    public StoreEntry? Apply(StoreEntry? stored) => Replaces ? Value : AddTo(stored, Delta, CountsFromZero);

    /// <summary>Called by the backing once the change is stored, with the entry it stored.</summary>
    public void Done(StoreEntry? stored) => Stored = stored;

    internal StoreEntry? Stored { get; private set; }

    internal void Replace(StoreEntry? value)
    {
        Replaces = true;
        Value = value;
        Delta = 0;
    }

    internal void Add(int delta, bool countsFromZero)
    {
        CountsFromZero |= countsFromZero;
        if (Replaces)
        {
            Value = AddTo(Value, delta, countsFromZero);
        }
        else
        {
            Delta += delta;
        }
    }

    /// <summary>
    /// An integer plus a difference, saturating at the integer range instead of wrapping, so a huge total
    /// never turns negative. Anything but an integer counts as 0, as it reads, and so does a count below 0.
    /// </summary>
    internal static StoreEntry AddTo(StoreEntry? stored, long delta, bool countsFromZero)
    {
        var had = stored is { Kind: StoreEntryKind.Int } e ? e.Int : 0L;
        var sum = (countsFromZero && had < 0 ? 0L : had) + delta;
        return StoreEntry.Of(sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum);
    }
}
