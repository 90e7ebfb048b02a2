using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// The store's values in the browser's local storage of the page's origin, one item per key ("playcare:" and
/// the key; the value "i:" and a number or "s:" and text), kept by the page's store (js/store.js), which every
/// tab and window of the game shares. A commit hands the page each change as what it does (a value to set, a
/// difference to add, a removal), so that the page applies it to the value stored at that moment, in turn with
/// the other tabs: a coin earned in two tabs at once is two coins. The page keeps the changes before the call
/// returns; a storage that cannot be used at all (turned off, private mode) or that is full fails the commit
/// with the browser's reason and keeps nothing of it; the store above keeps the value and retries.
/// </summary>
internal sealed partial class BrowserStoreBacking : IStoreBacking
{
    private readonly List<string> ops = [];

    public string Where => "the browser's local storage";

    public bool IsDurable => true;

    public bool CanWrite => true;

    public int LoadAll(Dictionary<string, StoreEntry> entries)
    {
        string[] pairs;
        try
        {
            pairs = All();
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
            return Changed();
        }
        catch (JSException)
        {
            return false;
        }
    }

    public string? Commit(IReadOnlyList<StoreChange> changes)
    {
        ops.Clear();
        try
        {
            foreach (var change in changes)
            {
                ops.Add(change.Key);
                if (!change.Replaces)
                {
                    ops.Add("add");
                    ops.Add(change.Delta.ToString(CultureInfo.InvariantCulture));
                }
                else if (change.Value is { } e)
                {
                    ops.Add("set");
                    ops.Add(Format(e));
                }
                else
                {
                    ops.Add("remove");
                    ops.Add("");
                }
            }
            // What this tab now reads: the stored value with the change on top. Another tab's count made
            // meanwhile shows once the store reloads.
            var next = new StoreEntry?[changes.Count];
            for (var i = 0; i < changes.Count; i++)
            {
                var raw = Get(changes[i].Key);
                next[i] = changes[i].Apply(raw is null ? null : Parse(raw));
            }
            Store([.. ops]);
            for (var i = 0; i < changes.Count; i++)
            {
                changes[i].Done(next[i]);
            }
            return null;
        }
        catch (JSException ex)
        {
            return $"the browser's storage did not take the change: {ex.Message}";
        }
        finally
        {
            ops.Clear();
        }
    }

    public void Close()
    {
    }

    public void Dispose()
    {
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

    /// <summary>The stored value of a key as this tab sees it (its own changes not yet applied on top); null when absent.</summary>
    [JSImport("storeGet", PageInterop.Module)]
    private static partial string? Get(string key);

    /// <summary>Every stored value as this tab sees it: key, value, key, value...</summary>
    [JSImport("storeAll", PageInterop.Module)]
    private static partial string[] All();

    /// <summary>Whether another tab has stored something since this one last read every value.</summary>
    [JSImport("storeChanged", PageInterop.Module)]
    private static partial bool Changed();

    /// <summary>Keeps the changes (key, "set" / "add" / "remove", value or difference...) or throws having kept none.</summary>
    [JSImport("storeCommit", PageInterop.Module)]
    private static partial void Store(string[] changes);
}
