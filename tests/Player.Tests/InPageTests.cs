using Microsoft.Playwright;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The game running in the page itself: the engine on the page's runtime, fed to the same renderer.</summary>
[Collection(BrowserCollection.Name)]
public sealed class InPageTests(BrowserFixture browser)
{
    [Fact]
    public async Task The_shipped_title_scene_runs_in_the_page_and_is_drawn()
    {
        await using var rig = await StartAsync();
        var page = await browser.Browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 844, Height = 390 } });
        var console = new List<string>();
        page.Console += (_, m) => console.Add($"{m.Type}: {m.Text}");
        await page.GotoAsync(new Uri(rig.Address, "?engine=page").ToString());
        try
        {
            await page.WaitForFunctionAsync("() => window.playcare.scene === 'MainScene' && window.playcare.frame > 30", null, new PageWaitForFunctionOptions { Timeout = 30000 });
        }
        finally
        {
            await Screenshot(page, nameof(InPageTests), "title");
            File.WriteAllLines(Path.Combine(Path.GetTempPath(), "inpage-console.txt"), console);
        }
        Assert.True(await page.EvaluateAsync<bool>("() => window.playcare.inPage"));
        Assert.True(await page.EvaluateAsync<int>("() => window.playcare.items().length") > 3);
        Assert.Empty(rig.Server.Sessions);
    }
}
