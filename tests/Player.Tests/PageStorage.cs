using Microsoft.Playwright;

namespace Playcare.Player.Tests;

/// <summary>
/// The page's store of record as a test reaches it from the page: the IndexedDB database "playcare", a record
/// per key whose "v" is the value in its text form ("i:5", "s:level2"). The page must have opened once.
/// </summary>
internal static class PageStorage
{
    private const string Open = """
        const db = await new Promise((ok, no) => { const o = indexedDB.open('playcare'); o.onsuccess = () => ok(o.result); o.onerror = () => no(o.error); });
        const run = (mode, fill) => new Promise((ok, no) => { const tx = db.transaction('values', mode); const r = fill(tx.objectStore('values')); tx.oncomplete = () => { db.close(); ok(r?.result); }; tx.onabort = () => no(tx.error); });
        """;

    /// <summary>Stores the values as they are (also ones the game cannot read), as another tab or an earlier visit would have.</summary>
    public static Task Put(IPage page, IReadOnlyDictionary<string, string> values) =>
        page.EvaluateAsync($$"""async (values) => { {{Open}} await run('readwrite', (s) => { for (const [k, v] of Object.entries(values)) { s.put({ v, n: 1 }, k); } }); }""", values);

    /// <summary>The stored value of the key in its text form; null when there is none.</summary>
    public static Task<string?> Stored(IPage page, string key) =>
        page.EvaluateAsync<string?>($$"""async (key) => { {{Open}} return (await run('readonly', (s) => s.get(key)))?.v ?? null; }""", key);

    /// <summary>The stored value once it is <paramref name="expected"/>, or as it is after a few seconds: a save reaches the disk a moment after it is made.</summary>
    public static async Task<string?> StoredOnce(IPage page, string key, string expected)
    {
        for (var i = 0; i < 50; i++)
        {
            var now = await Stored(page, key);
            if (now == expected)
            {
                return now;
            }
            await Task.Delay(100);
        }
        return await Stored(page, key);
    }
}
