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
                  const places = (table, words) => { const v = Object.values(table); return new Set(v).size === v.length && v.every((p) => p >= 0 && p < words) ? v.length : -1; };
                  return JSON.stringify({ Header: places(Layout.Header, Layout.HeaderWords), HeaderWords: Layout.HeaderWords, Item: places(Layout.Item, Layout.ItemWords), ItemWords: Layout.ItemWords, Kinds: Object.entries(Layout.Kind).map(([k, v]) => `${k}=${v}`).join(' '), Masks: Object.entries(Layout.Mask).map(([k, v]) => `${k}=${v}`).join(' ') });
                }
                """))!;
            // Every word of the header and of an item has a name, and no two names one place.
            Assert.Equal(layout.HeaderWords, layout.Header);
            Assert.Equal(layout.ItemWords, layout.Item);
            Assert.Equal(string.Join(' ', Enum.GetValues<RenderKind>().Select(k => $"{k}={(int)k}")), layout.Kinds);
            Assert.Equal(string.Join(' ', Enum.GetValues<MaskInteraction>().Select(k => $"{k}={(int)k}")), layout.Masks);
        }
        finally
        {
            await page.CloseAsync();
        }
    }

    [Fact]
    public void No_page_script_restates_the_frame_layout()
    {
        var scripts = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "wwwroot", "js"), "*.js");
        Assert.NotEmpty(scripts);
        foreach (var path in scripts)
        {
            var text = File.ReadAllText(path);
            var found = HandCopied().Match(text);
            Assert.False(found.Success, $"{Path.GetFileName(path)} restates the frame's layout: \"{found.Value}\"");
        }
    }

    /// <summary>A word read at a numbered place, a word count or a kind's number written out.</summary>
    [GeneratedRegex(@"\b[wr]\[at \+ \d+\]|\b(Header|Item|Clip|Cue|Burst)Words\s*=\s*\d|\b(Sprite|Image|Particles|Mask)\s*[:=]\s*\d|\bit\.b & \d")]
    private static partial Regex HandCopied();

    private sealed record LayoutSeen(int Header, int HeaderWords, int Item, int ItemWords, string Kinds, string Masks);
}
