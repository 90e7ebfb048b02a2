using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// The store's values in the browser, kept by the page's store (js/store.js) in IndexedDB, which every tab and
/// window of the game shares, one record per key with the value in its text form ("i:" and a number or "s:"
/// and text, <see cref="StoreEntry.FromText"/>). A commit hands the page each change as what it does (a value
/// to set, a difference to add, as a count or not, a removal), so that the page applies it to the value stored
/// at that moment, in turn with the other tabs, by the same rules as <see cref="StoreChange.Apply"/>: a coin
/// earned in two tabs at once is two coins. The page takes the changes into its copy at once and shows no
/// frame until they are on disk; a write the storage refuses it keeps and tries again itself, with the notice.
/// </summary>
internal sealed partial class BrowserStoreBacking : IStoreBacking
{
    private readonly List<string> ops = [];

    public string Where => "the browser's storage";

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
            entries[pairs[i]] = StoreEntry.FromText(pairs[i + 1]);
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
                    ops.Add(change.CountsFromZero ? "count" : "add");
                    ops.Add(change.Delta.ToString(CultureInfo.InvariantCulture));
                }
                else if (change.Value is { } e)
                {
                    ops.Add("set");
                    ops.Add(e.ToText());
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
                next[i] = changes[i].Apply(raw is null ? null : StoreEntry.FromText(raw));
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

    /// <summary>The stored value of a key as this tab sees it (its own changes not yet applied on top); null when absent.</summary>
    [JSImport("storeGet", PageInterop.Module)]
    private static partial string? Get(string key);

    /// <summary>Every stored value as this tab sees it: key, value, key, value...</summary>
    [JSImport("storeAll", PageInterop.Module)]
    private static partial string[] All();

    /// <summary>Whether another tab has stored something since this one last read every value.</summary>
    [JSImport("storeChanged", PageInterop.Module)]
    private static partial bool Changed();

    /// <summary>Hands the page the changes (key, "set" / "add" / "count" / "remove", value or difference...).</summary>
    [JSImport("storeCommit", PageInterop.Module)]
    private static partial void Store(string[] changes);
}
