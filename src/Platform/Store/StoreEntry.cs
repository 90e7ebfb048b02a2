using System.Globalization;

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

    /// <summary>An entry in the text form the browser's storage keeps: "i:" and the integer, or "s:" and the text; anything else is <see cref="Unreadable"/>.</summary>
    public static StoreEntry FromText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.StartsWith("s:", StringComparison.Ordinal))
        {
            return Of(text[2..]);
        }
        return text.StartsWith("i:", StringComparison.Ordinal) && int.TryParse(text.AsSpan(2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? Of(n)
            : Unreadable;
    }

    /// <summary>The entry in the text form of <see cref="FromText"/>; an unreadable entry has none.</summary>
    public string ToText() => Kind switch
    {
        StoreEntryKind.Int => "i:" + Int.ToString(CultureInfo.InvariantCulture),
        StoreEntryKind.String => "s:" + Text,
        _ => throw new InvalidOperationException("An unreadable entry has no text form"),
    };
}
