using System.Globalization;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The page's store and the game's store apply one table of stored values and changes alike: what the page
/// stores for each is what the game's store hands a backing to store, and a change that is not one (a
/// difference that is not an integer) is refused by both.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class PageStoreRulesTests(BrowserFixture browser)
{
    private static readonly string?[] StoredValues = [null, "i:5", "i:0", "i:-50", "i:2147483646", "i:-2147483647", "i:+7", "s:abc", "s:", "i:12x", "i:NaN", "i:1e400", "i: 5", "x:?"];

    private static readonly (string Kind, string Value)[] Changes =
    [
        ("count", "2"), ("count", "-5"), ("add", "2"), ("add", "-5"), ("add", "2147483647"), ("count", "-2147483648"),
        ("set", "i:7"), ("set", "s:hi"), ("remove", ""),
        ("add", "NaN"), ("add", "abc"), ("add", "1e400"), ("count", "1.5"), ("count", ""), ("set", "i:NaN"), ("set", "7"),
    ];

    [Fact]
    public async Task The_page_and_the_game_store_alike_what_each_change_makes_of_each_stored_value()
    {
        await using var rig = await StartAsync(NoFill());
        var context = await browser.Browser.NewContextAsync();
        var page = await context.NewPageAsync();
        await page.GotoAsync(new Uri(rig.PageAddress, "settings.json").ToString());
        var rows = StoredValues.SelectMany(raw => Changes.Select(c => new[] { raw, c.Kind, c.Value })).ToArray();
        var onPage = await page.EvaluateAsync<string?[]>("""
            async (rows) => {
              const { applied, refusal } = await import(new URL('js/storevalues.js', location.href).href);
              return rows.map(([raw, kind, value]) => (refusal(kind, value) !== '' ? 'refused' : applied(raw, kind, value)));
            }
            """, rows);
        var differ = new List<string>();
        for (var i = 0; i < rows.Length; i++)
        {
            var game = InTheGame(rows[i][0], rows[i][1]!, rows[i][2]!);
            if (game != onPage[i])
            {
                differ.Add($"{rows[i][0] ?? "none"} {rows[i][1]} {rows[i][2]}: the game {game ?? "none"}, the page {onPage[i] ?? "none"}");
            }
        }
        Assert.True(differ.Count == 0, string.Join('\n', differ));
        Assert.True(rows.Length > 200 && onPage.Count(v => v == "refused") == 7 * StoredValues.Length);
        await context.CloseAsync();
    }

    /// <summary>What the game's store hands its backing to store for the change over the stored value; "refused" for a change it cannot make.</summary>
    private static string? InTheGame(string? raw, string kind, string value)
    {
        var backing = new OneValue(raw is null ? null : StoreEntry.FromText(raw));
        using var store = KeyValueStore.Open(backing, _ => { });
        var n = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed) ? parsed : (int?)null;
        var set = StoreEntry.FromText(value);
        switch (kind)
        {
            case "count" when n is { } d:
                store.AddCount("k", d);
                break;
            case "add" when n is { } d:
                store.AddInt("k", d);
                break;
            case "set" when set.Kind == StoreEntryKind.Int:
                store.SetInt("k", set.Int);
                break;
            case "set" when set.Kind == StoreEntryKind.String:
                store.SetString("k", set.Text!);
                break;
            case "remove":
                store.DeleteKey("k");
                break;
            default:
                return "refused";
        }
        return backing.Stored;
    }

    /// <summary>A storage of one key, "k", kept in the text form; an unreadable value stands as it was given.</summary>
    private sealed class OneValue(StoreEntry? entry) : IStoreBacking
    {
        private readonly string? text = entry is { Kind: StoreEntryKind.Unreadable } ? null : entry?.ToText();

        public string? Stored { get; private set; }

        public string Where => "one value";

        public bool IsDurable => true;

        public bool CanWrite => true;

        public int LoadAll(Dictionary<string, StoreEntry> entries)
        {
            if (entry is { } e)
            {
                entries["k"] = e;
            }
            Stored = text;
            return 0;
        }

        public bool ChangedElsewhere() => false;

        public string? Commit(IReadOnlyList<StoreChange> changes)
        {
            foreach (var change in changes)
            {
                var next = change.Apply(entry);
                Stored = next is { } e ? e.ToText() : null;
                change.Done(next);
            }
            return null;
        }

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }
}
