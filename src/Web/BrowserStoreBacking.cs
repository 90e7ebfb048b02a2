using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// The store's values in the browser's local storage of the page's origin, one item per key ("playcare:" and
/// the key; the value "i:" and a number or "s:" and text). Every tab of the game shares it: a counter item
/// goes up at each commit, so a tab sees another's writes before it writes. The storage is synchronous, so a
/// commit (read each stored value, apply the change, write) runs with no other tab's script between its steps.
/// A storage that cannot be used at all (turned off, private mode) or that is full fails the commit with
/// the browser's reason and keeps nothing of it (the items it had written are put back); the store above
/// keeps the value and retries.
/// </summary>
internal sealed partial class BrowserStoreBacking : IStoreBacking
{
    private const string Prefix = "playcare:";
    private const string VersionKey = "playcare#version";
    private readonly List<(string Key, string? Raw)> undo = [];
    private string seenVersion = "";

    public string Where => "the browser's local storage";

    public bool IsDurable => true;

    public bool CanWrite => true;

    public int LoadAll(Dictionary<string, StoreEntry> entries)
    {
        string[] pairs;
        try
        {
            seenVersion = Get(VersionKey) ?? "";
            pairs = All(Prefix);
        }
        catch (JSException ex)
        {
            throw new StoreBackingException($"the browser's storage cannot be read: {ex.Message}");
        }
        for (var i = 0; i + 1 < pairs.Length; i += 2)
        {
            entries[pairs[i]] = Parse(pairs[i + 1]);
        }
        return 0;
    }

    public bool ChangedElsewhere()
    {
        try
        {
            return !string.Equals(Get(VersionKey) ?? "", seenVersion, StringComparison.Ordinal);
        }
        catch (JSException)
        {
            return false;
        }
    }

    public string? Commit(IReadOnlyList<StoreChange> changes)
    {
        undo.Clear();
        try
        {
            var stale = ChangedElsewhere();
            foreach (var change in changes)
            {
                var key = Prefix + change.Key;
                var raw = Get(key);
                StoreEntry? stored = raw is null ? null : Parse(raw);
                var next = change.Apply(stored);
                undo.Add((key, raw));
                if (next is { } e)
                {
                    Set(key, Format(e));
                }
                else
                {
                    Remove(key);
                }
                change.Done(next);
            }
            var version = (long.TryParse(Get(VersionKey), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0) + 1;
            var text = version.ToString(CultureInfo.InvariantCulture);
            Set(VersionKey, text);
            // Another tab's writes stay unseen until the store reloads; only our own commit is caught up with.
            if (!stale)
            {
                seenVersion = text;
            }
            return null;
        }
        catch (JSException ex)
        {
            Undo();
            return $"the browser's storage did not take the change: {ex.Message}";
        }
        finally
        {
            undo.Clear();
        }
    }

    public void Close()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Puts back what a failed commit had written before it failed: the store keeps the whole change and
    /// writes it again, so a count must not stay added twice. Removing an item or putting a value back where
    /// it stood fits a full storage; a put-back refused all the same is left as the commit wrote it.
    /// </summary>
    private void Undo()
    {
        for (var i = undo.Count - 1; i >= 0; i--)
        {
            var (key, raw) = undo[i];
            try
            {
                if (raw is null)
                {
                    Remove(key);
                }
                else
                {
                    Set(key, raw);
                }
            }
            catch (JSException)
            {
            }
        }
    }

    private static StoreEntry Parse(string raw)
    {
        if (raw.StartsWith("s:", StringComparison.Ordinal))
        {
            return StoreEntry.Of(raw[2..]);
        }
        if (raw.StartsWith("i:", StringComparison.Ordinal) && int.TryParse(raw.AsSpan(2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return StoreEntry.Of(n);
        }
        return StoreEntry.Unreadable;
    }

    private static string Format(StoreEntry e) => e.Kind == StoreEntryKind.Int
        ? "i:" + e.Int.ToString(CultureInfo.InvariantCulture)
        : "s:" + (e.Text ?? "");

    [JSImport("storeGet", PageInterop.Module)]
    private static partial string? Get(string key);

    [JSImport("storeSet", PageInterop.Module)]
    private static partial void Set(string key, string value);

    [JSImport("storeRemove", PageInterop.Module)]
    private static partial void Remove(string key);

    /// <summary>Every item whose name starts with the prefix: name without it, value, name, value...</summary>
    [JSImport("storeAll", PageInterop.Module)]
    private static partial string[] All(string prefix);
}
