using System.Text.RegularExpressions;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The frame's word layout is written once, in the engine: the page learns it at its start, and none of its
/// scripts restates a word's place, a word count or a kind's number.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed partial class FrameLayoutPageTests(BrowserFixture browser)
{
    [Fact]
    public async Task The_page_reads_the_frame_by_the_layout_the_engine_gives()
    {
        await using var rig = await StartAsync();
        var page = await browser.Browser.NewPageAsync();
        try
        {
            await page.GotoAsync(rig.PageAddress.ToString());
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
            var layout = System.Text.Json.JsonSerializer.Deserialize<LayoutSeen>(await page.EvaluateAsync<string>("""
                async () => {
                  const { Layout } = await import('./js/layout.js');
                  const { Rows } = await import('./js/paint/kinds.js');
                  const places = (table, words) => { const v = Object.values(table); return new Set(v).size === v.length && v.every((p) => p >= 0 && p < words) ? v.length : -1; };
                  return JSON.stringify({ Header: places(Layout.Header, Layout.HeaderWords), HeaderWords: Layout.HeaderWords, Item: places(Layout.Item, Layout.ItemWords), ItemWords: Layout.ItemWords, Kinds: Object.entries(Layout.Kind).map(([k, v]) => `${k}=${v}`).join(' '), Masks: Object.entries(Layout.Mask).map(([k, v]) => `${k}=${v}`).join(' '), Unpainted: Object.keys(Layout.Kind).filter((k) => !(k in Rows)).join(' ') });
                }
                """))!;
            // Every word of the header and of an item has a name, and no two names one place.
            Assert.Equal(layout.HeaderWords, layout.Header);
            Assert.Equal(layout.ItemWords, layout.Item);
            Assert.Equal(string.Join(' ', Enum.GetValues<RenderKind>().Select(k => $"{k}={(int)k}")), layout.Kinds);
            Assert.Equal(string.Join(' ', Enum.GetValues<MaskInteraction>().Select(k => $"{k}={(int)k}")), layout.Masks);
            // Every kind the engine draws has its painter's row on the page.
            Assert.Equal("", layout.Unpainted);
        }
        finally
        {
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// The decoder numbers its items by slot, which the painter's side table is kept by. An item forgotten while
    /// it is still among those that went (the painter repaints where they were) keeps its slot until the
    /// painter took that frame: given to a new item sooner, the painter would take the new item's record for
    /// the old one's and lose where it was.
    /// </summary>
    [Fact]
    public async Task A_slot_is_another_items_only_once_the_painter_took_the_items_that_went()
    {
        await using var rig = await StartAsync();
        var page = await browser.Browser.NewPageAsync();
        try
        {
            await page.GotoAsync(rig.PageAddress.ToString());
            await page.WaitForFunctionAsync("() => window.playcare && window.playcare.frame > 0", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
            var seen = await page.EvaluateAsync<int[]>("""
                async () => {
                  const { Layout } = await import('./js/layout.js');
                  const { PageEngine } = await import('./js/engine.js');
                  const state = { items: new Map(), assets: [], W: 1920, H: 1080, messages: 0 };
                  const engine = new PageEngine(state, { size() {}, sound() {}, burst() {} });
                  let listed = [];
                  const frame = (ids) => {
                    const went = listed.filter((id) => !ids.includes(id));
                    const w = new Int32Array(Layout.HeaderWords + ids.length * Layout.ItemWords + went.length * Layout.GoneWords);
                    w[Layout.Header.Width] = 1920;
                    w[Layout.Header.Height] = 1080;
                    w[Layout.Header.Items] = ids.length;
                    w[Layout.Header.Changed] = ids.length;
                    w[Layout.Header.Gone] = went.length;
                    ids.forEach((id, i) => {
                      const at = Layout.HeaderWords + i * Layout.ItemWords;
                      w[at + Layout.Item.Place] = i;
                      w[at + Layout.Item.Id] = id;
                      w[at + Layout.Item.Picture] = -1;
                      w[at + Layout.Item.Changes] = listed.includes(id) ? Layout.Change.Placed : Layout.Change.New;
                    });
                    went.forEach((id, g) => { w[Layout.HeaderWords + ids.length * Layout.ItemWords + g * Layout.GoneWords] = id; });
                    listed = ids;
                    engine.frame({ length: w.length, copyTo: (to) => to.set(w) });
                  };
                  const range = (from, n) => Array.from({ length: n }, (_, i) => from + i);
                  frame(range(1, 40));
                  frame([1000]); // the forty go, and are forgotten
                  frame([1000, ...range(2000, 40)]); // the painter has not drawn since
                  const gone = new Set(state.changed.gone.map((it) => it.slot));
                  const clash = state.list.filter((it) => gone.has(it.slot)).length;
                  state.changed.taken();
                  frame([1000, ...range(3000, 40)]);
                  return [gone.size, clash, Math.max(...state.list.map((it) => it.slot))];
                }
                """);
            Assert.Equal(40, seen[0]);
            Assert.Equal(0, seen[1]);
            // Once taken, their slots are given again: the table does not grow with every item that ever came.
            Assert.True(seen[2] < 81, $"the slots went up to {seen[2]}");
        }
        finally
        {
            await page.CloseAsync();
        }
    }

    [Fact]
    public void No_page_script_restates_the_frame_layout()
    {
        var scripts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "wwwroot", "js"), "*.js", SearchOption.AllDirectories);
        Assert.NotEmpty(scripts);
        foreach (var path in scripts)
        {
            var text = File.ReadAllText(path);
            var found = HandCopied().Match(text);
            Assert.False(found.Success, $"{Path.GetFileName(path)} restates the frame's layout: \"{found.Value}\"");
        }
    }

    /// <summary>A word read at a numbered place, a word count or a kind's number written out.</summary>
    [GeneratedRegex(@"\b[wr]\[at \+ \d+\]|\b(Header|Item|Clip|Cue|Burst)Words\s*=\s*\d|\b(Sprite|Image|Particles|Mask)\s*[:=]\s*\d|\bit\.(b|button) & \d")]
    private static partial Regex HandCopied();

    private sealed record LayoutSeen(int Header, int HeaderWords, int Item, int ItemWords, string Kinds, string Masks, string Unpainted);
}
