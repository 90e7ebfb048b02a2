namespace Playcare.Platform;

internal enum StoreEntryKind
{
    Int,
    String,

    /// <summary>Stored, but neither a 32-bit integer nor valid text: read as the default, never written over unasked.</summary>
    Unreadable,
}

/// <summary>A value as held in memory; <see cref="Text"/> is set for a string only.</summary>
internal readonly record struct StoreEntry(StoreEntryKind Kind, int Int, string? Text);
