using System.Net;
using System.Numerics;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// The page draws a sprite's SVG picture in the sprite's box (turned with a flip, multiplied by the tint) and
/// falls back to the shape for a picture that does not load, counting it; the server hands out the scenes'
/// pictures and sound recipes and nothing else.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class PicturePageTests : IDisposable
{
    // Four quarters: red top-left, blue top-right, green bottom-left, yellow bottom-right.
    private const string Quarters =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\">"
        + "<rect width=\"50\" height=\"50\" fill=\"#ff0000\"/><rect x=\"50\" width=\"50\" height=\"50\" fill=\"#0000ff\"/>"
        + "<rect y=\"50\" width=\"50\" height=\"50\" fill=\"#00ff00\"/><rect x=\"50\" y=\"50\" width=\"50\" height=\"50\" fill=\"#ffff00\"/></svg>";

    private static readonly SpriteAsset Picture = new("quarters") { PixelSize = new Vector2(200, 200), Shape = "ellipse", Color = TestScenes.Hex("#777777"), Picture = "Fixture/art/quarters.svg" };
    private static readonly SpriteAsset Next = new("nextPic") { PixelSize = new Vector2(200, 200), Shape = "roundrect", Color = TestScenes.Hex("#55efc4"), Label = "Next", Picture = "Fixture/art/quarters.svg" };
    private static readonly SpriteAsset Menu = new("menuButtonPic") { PixelSize = new Vector2(200, 200), Shape = "roundrect", Picture = "Fixture/art/quarters.svg" };
    private static readonly SpriteAsset Missing = new("missing") { PixelSize = new Vector2(200, 200), Shape = "rect", Color = TestScenes.Hex("#00ffff"), Picture = "Fixture/art/missing.svg" };

    private readonly BrowserFixture browser;
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-pictures-").FullName;

    public PicturePageTests(BrowserFixture browser)
    {
        this.browser = browser;
        Directory.CreateDirectory(Path.Combine(folder, "Fixture", "art"));
        File.WriteAllText(Path.Combine(folder, "Fixture", "art", "quarters.svg"), Quarters);
        File.WriteAllText(Path.Combine(folder, "Fixture", "art", "notes.txt"), "not served");
        File.WriteAllText(Path.Combine(folder, "sounds.json"), "{}");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static Engine Scene(KeyValueStore store) => new(new EngineOptions
    {
        Store = store,
        Scenes = [new CodeScene("Pictures", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.Add<Camera>().IsMain = true;
            Sprite(e, "Plain", Picture, -5, 0, Rgba.White, flip: false);
            Sprite(e, "Flipped", Picture, -1, 0, Rgba.White, flip: true);
            Sprite(e, "Tinted", Picture, 3, 0, new Rgba(0.5f, 0.5f, 1f, 1f), flip: false);
            Sprite(e, "Lost", Missing, 6, 0, Rgba.White, flip: false);
            var canvas = e.CreateObject("Canvas");
            canvas.Add<Canvas>().SortingOrder = 10;
            foreach (var (name, asset, x) in new[] { ("nextBtn", Next, 700f), ("menuBtn", Menu, 400f) })
            {
                var button = e.CreateObject(name, canvas);
                button.LocalPosition = new Vector3(x, -400, 0);
                button.Add<UiRect>().Size = asset.PixelSize;
                button.Add<Image>().Sprite = asset;
                button.Add<Button>().Click.AddListener(() => button.Name += "!");
            }
        })],
    });

    private static void Sprite(Engine e, string name, SpriteAsset asset, float x, float y, Rgba tint, bool flip)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        var sr = o.Add<SpriteRenderer>();
        sr.Sprite = asset;
        sr.Color = tint;
        sr.FlipX = flip;
    }

    // Screen pixels of a world point: 108 per unit from the screen centre.
    private static Vector2 At(float x, float y) => new(960 + (x * 108), 540 + (y * 108));

    // A still scene sends one frame, so the page is opened without waiting for a second.
    private async Task<(IBrowserContext Context, IPage Page)> OpenAsync(PlayerRig rig)
    {
        var context = await browser.Browser.NewContextAsync(new() { ViewportSize = new() { Width = 960, Height = 540 } });
        var page = await context.NewPageAsync();
        await page.GotoAsync(rig.Address.ToString());
        return (context, page);
    }

    [Fact]
    public async Task A_picture_fills_its_box_flipped_and_tinted_and_a_missing_one_falls_back_to_its_shape()
    {
        await using var rig = await StartAsync(Scene, scenesFolder: folder);
        var (context, page) = await OpenAsync(rig);
        await Until(async () => await page.EvaluateAsync<bool>("() => { const p = window.playcare.pictures; return p.pending === 0 && p.loaded + p.failed === 2 && p.rasters > 0; }"), "the pictures to load");
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");

        var (red, blue, green, yellow) = (TestScenes.Hex("#ff0000"), TestScenes.Hex("#0000ff"), TestScenes.Hex("#00ff00"), TestScenes.Hex("#ffff00"));
        // A quarter of the way in from each corner of a 2 × 2 unit box; y up, so +0.5 is the picture's top.
        var cases = new (string Sprite, float X, Rgba TopLeft, Rgba TopRight, Rgba BottomLeft, Rgba BottomRight)[]
        {
            ("Plain", -5, red, blue, green, yellow),
            ("Flipped", -1, blue, red, yellow, green),
            ("Tinted", 3, new Rgba(0.5f, 0, 0, 1), blue, new Rgba(0, 0.5f, 0, 1), new Rgba(0.5f, 0.5f, 0, 1)),
        };
        foreach (var c in cases)
        {
            foreach (var (dx, dy, want) in new[] { (-0.5f, 0.5f, c.TopLeft), (0.5f, 0.5f, c.TopRight), (-0.5f, -0.5f, c.BottomLeft), (0.5f, -0.5f, c.BottomRight) })
            {
                var got = await PixelAt(page, At(c.X + dx, dy));
                Assert.True(Near(got, want, 0.03f), $"{c.Sprite} at ({dx}, {dy}): drew {got}, expected {want}");
            }
        }
        Assert.True(Near(await PixelAt(page, At(6, 0)), TestScenes.Hex("#00ffff")), "the missing picture's sprite is drawn as its shape");
        var report = await page.EvaluateAsync<string>("() => { const p = window.playcare.pictures; return `${p.loaded} loaded, ${p.failed} failed, ${p.fallbacks} drawn as shapes: ${p.fallbackNames}`; }");
        Assert.Equal("1 loaded, 1 failed, 1 drawn as shapes: missing", report);
        Assert.Contains("Next", await page.Locator("#screen").TextContentAsync(), StringComparison.Ordinal);
        await context.CloseAsync();
    }

    [Fact]
    public async Task Buttons_drawn_as_pictures_keep_their_names_for_screen_readers_and_keys()
    {
        await using var rig = await StartAsync(Scene, scenesFolder: folder);
        var (context, page) = await OpenAsync(rig);
        var session = await rig.SessionAsync();
        var names = page.Locator("#screen button");
        await Until(async () => await names.CountAsync() == 2, "the buttons' names");

        // The label where the scene data gives one, else the asset's name in words; in draw order.
        Assert.Equal(["Next", "menu button pic"], await names.AllTextContentsAsync());
        // The canvas's fallback content has no box of its own, so the key goes to it by focus.
        await page.GetByRole(AriaRole.Button, new() { Name = "Next", IncludeHidden = true }).FocusAsync();
        await page.Keyboard.PressAsync("Enter");
        await UntilEngine(session, e => e.FindPath("/Canvas/nextBtn!") is not null, "the Next button to be pressed");
        Assert.NotNull(await session.InvokeAsync(e => e.FindPath("/Canvas/menuBtn")));
        await context.CloseAsync();
    }

    [Theory]
    [InlineData("scenes/Fixture/art/quarters.svg", HttpStatusCode.OK, "image/svg+xml")]
    [InlineData("scenes/sounds.json", HttpStatusCode.OK, "application/json; charset=utf-8")]
    [InlineData("scenes/Fixture/art/notes.txt", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/Fixture/art/missing.svg", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/..%2F..%2Fetc%2Fpasswd.json", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/Fixture/../../x.svg", HttpStatusCode.NotFound, null)]
    public async Task The_scenes_folder_serves_pictures_and_sound_recipes_only(string path, HttpStatusCode status, string? type)
    {
        await using var rig = await StartAsync(Scene, scenesFolder: folder);
        using var http = new HttpClient();
        using var response = await http.GetAsync(new Uri(rig.Address, path));
        Assert.Equal(status, response.StatusCode);
        if (type is not null)
        {
            Assert.Equal(type, response.Content.Headers.ContentType?.ToString());
        }
    }
}
