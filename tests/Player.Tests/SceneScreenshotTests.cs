using Microsoft.Playwright;
using Playcare.App;
using Playcare.Platform;
using Xunit.Abstractions;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// Every scene of the build's scene list drawn by the page on a phone held sideways and in a desktop window,
/// saved as screenshots/SceneScreenshotTests/SCENE[-VIEW].png under the test output for
/// a person to look at, each with SCENE[-VIEW].pictures.json: the page's count of sprites drawn as their
/// placeholder shape (no picture, or one that did not load) and their assets' names, which must be none.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class SceneScreenshotTests(BrowserFixture browser, ITestOutputHelper output)
{
    /// <summary>A phone held sideways, in CSS pixels.</summary>
    private static readonly ViewportSize Phone = new() { Width = 844, Height = 390 };

    /// <summary>Game time after a scene opens before its picture is taken: its first tool has come in by then.</summary>
    private const float Settle = 2.5f;

    /// <summary>
    /// The views a scene is drawn in. A phone held upright is left out: the page pauses the game there and asks
    /// for the phone to be turned, the same for every scene (the page tests show it).
    /// </summary>
    public enum View
    {
        PhoneSideways,
        Desktop,
    }

    public static TheoryData<string, View> Scenes()
    {
        var cases = new TheoryData<string, View>();
        foreach (var entry in SceneList.Load(AppInfo.ScenesFolder).Entries)
        {
            foreach (var view in Enum.GetValues<View>())
            {
                cases.Add(entry.Name, view);
            }
        }
        return cases;
    }

    private static BrowserNewContextOptions Options(View view) => view switch
    {
        View.Desktop => new() { ViewportSize = new() { Width = 1280, Height = 720 } },
        _ => new() { ViewportSize = Phone },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task Each_scene_is_drawn_in_each_view(string scene, View view)
    {
        // No ad fills, so nothing covers the scene.
        await using var rig = await StartAsync(NoFill());
        var context = await browser.Browser.NewContextAsync(Options(view));
        var page = await context.NewPageAsync();
        rig.Watch(page);
        // The scene opened first, on the test clock: exactly its first seconds of game time run.
        await page.GotoAsync(new Uri(rig.Address, $"?clock=test&seed=1&scene={scene}").ToString());
        await page.WaitForFunctionAsync("(s) => window.playcare && window.playcare.probe('scene') === s", scene, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        await page.EvaluateAsync("(n) => window.playcare.advance(n)", (int)(Settle * 60));
        Assert.Equal(scene, await page.EvaluateAsync<string>("() => window.playcare.scene"));
        await Until(async () => await page.TitleAsync() == scene, $"the page to show \"{scene}\" (it shows \"{await page.TitleAsync()}\")");
        await Until(async () => await page.EvaluateAsync<bool>("() => window.playcare.pictures.pending === 0"), $"the pictures of \"{scene}\" to load");
        // Two paints of the page after the scene's last state and its pictures came in.
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");

        // The game's errors reach the page's console (its warnings may stand), as do the page's own.
        Assert.DoesNotContain(rig.Errors.Split('\n'), l => l.Length > 0 && !l.Contains(": Warning: ", StringComparison.Ordinal));
        var shot = await Screenshot(page, nameof(SceneScreenshotTests), view == View.PhoneSideways ? scene : $"{scene}-{view}");
        // Beside the picture: how many sprites the page drew as their placeholder shape, and which.
        var pictures = await page.EvaluateAsync<string>("() => JSON.stringify(window.playcare.pictures)");
        await File.WriteAllTextAsync(Path.ChangeExtension(shot, ".pictures.json"), pictures);
        output.WriteLine($"{scene} ({view}): {pictures}");
        // Every shipped sprite has its drawn picture: none may fall back to its placeholder shape.
        var fallbacks = await page.EvaluateAsync<int>("() => window.playcare.pictures.fallbacks");
        Assert.True(fallbacks == 0, $"\"{scene}\" drew {fallbacks} sprites as shapes: {pictures}");
        await context.CloseAsync();
    }
}
