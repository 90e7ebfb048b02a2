namespace Playcare.Platform;

/// <summary>What a stored value is.</summary>
public enum StoreEntryKind
{
    Int,
    String,

    /// <summary>Stored, but neither a 32-bit integer nor valid text: read as the default, never written over unasked.</summary>
    Unreadable,
}

/// <summary>A value as held in memory and handed across the store's backing; <see cref="Text"/> is set for a string only.</summary>
public readonly record struct StoreEntry(StoreEntryKind Kind, int Int, string? Text)
{
    public static StoreEntry Of(int value) => new(StoreEntryKind.Int, value, null);

    public static StoreEntry Of(string value) => new(StoreEntryKind.String, 0, value);

    /// <summary>A value that is there but cannot be read: kept as found.</summary>
    public static StoreEntry Unreadable => new(StoreEntryKind.Unreadable, 0, null);
}
