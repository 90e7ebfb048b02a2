/*
 * Opens the player's page in a real browser against a server in the test's process, and judges
 * what it draws by reading back pixels, the page's own counters and its button names. Each page
 * test goes through OpenAsync, which starts a rig over the fixture's scene folder and returns once
 * the page reports the scene. A scene can be reported before its pictures are drawn, so the tests
 * then poll with Until before they assert. The points they read are worked out from the positions
 * and sizes in the scene JSON, so the two must change together. Each of them closes its browser
 * context, then the rig is disposed, and the scene folder goes last.
 */
using System.Net;
using System.Numerics;
using Microsoft.Playwright;
using Playcare.Platform;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// How the page draws sprites, on two small scenes of its own: an SVG picture in the sprite's box (turned
/// with a flip, multiplied by the tint) and the shape for a picture that does not load, counted; buttons
/// drawn as pictures that keep their names; placeholders that write only the labels the scene data gives;
/// the hand hint as a pointing hand. The server hands out the scenes' pictures and sound recipes and nothing else.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class PicturePageTests(BrowserFixture browser) : IDisposable
{
    // Four quarters: red top-left, blue top-right, green bottom-left, yellow bottom-right.
    private const string Quarters =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\">"
        + "<rect width=\"50\" height=\"50\" fill=\"#ff0000\"/><rect x=\"50\" width=\"50\" height=\"50\" fill=\"#0000ff\"/>"
        + "<rect y=\"50\" width=\"50\" height=\"50\" fill=\"#00ff00\"/><rect x=\"50\" y=\"50\" width=\"50\" height=\"50\" fill=\"#ffff00\"/></svg>";

    // Sprites with pictures (plain, flipped, tinted), one whose picture is missing, and two buttons drawn as
    // pictures: Next sounds its clip when pressed. 108 screen pixels per world unit from the screen centre.
    private const string Pictures = """
        {
          "assets": {
            "sprites": {
              "quarters": { "size": [200, 200], "shape": "ellipse", "color": "#777777", "picture": "Fixture/art/quarters.svg" },
              "nextPic": { "size": [200, 200], "shape": "roundrect", "color": "#55efc4", "label": "Next", "picture": "Fixture/art/quarters.svg" },
              "menuButtonPic": { "size": [200, 200], "shape": "roundrect", "picture": "Fixture/art/quarters.svg" },
              "missing": { "size": [200, 200], "shape": "rect", "color": "#00ffff", "picture": "Fixture/art/missing.svg" }
            },
            "audio": { "next": { "length": 0.2 } }
          },
          "objects": [
            { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
            { "name": "Plain", "pos": [-5, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "quarters" } ] },
            { "name": "Flipped", "pos": [-1, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "quarters", "FlipX": true } ] },
            { "name": "Tinted", "pos": [3, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "quarters", "Color": [0.5, 0.5, 1, 1] } ] },
            { "name": "Lost", "pos": [6, 0], "components": [ { "type": "SpriteRenderer", "Sprite": "missing" } ] },
            {
              "name": "Canvas", "components": [ { "type": "Canvas", "SortingOrder": 10 } ],
              "children": [
                { "name": "nextBtn", "pos": [700, -400], "components": [
                  { "type": "UiRect", "Size": [200, 200] }, { "type": "Image", "Sprite": "nextPic" }, { "type": "AudioSource", "Clip": "next" },
                  { "type": "Button", "Click": [ { "target": "/Canvas/nextBtn", "method": "Play" } ] } ] },
                { "name": "menuBtn", "pos": [400, -400], "components": [
                  { "type": "UiRect", "Size": [200, 200] }, { "type": "Image", "Sprite": "menuButtonPic" }, { "type": "Button" } ] }
              ]
            }
          ]
        }
        """;

    // Placeholders only: a labelled backdrop, an unlabelled star, labelled water, a logo and a Play button,
    // a slider, and four hand hints turned 0, 90, -90 and 180 degrees.
    private const string Placeholders = """
        {
          "assets": {
            "sprites": {
              "titleBg": { "size": [1920, 1080], "ppu": 108, "color": "#8fd3f4", "label": "Title background" },
              "star": { "size": [120, 120], "shape": "ellipse", "color": "#fff2a8" },
              "water": { "size": [300, 100], "shape": "ellipse", "color": "#3d85c6", "label": "Water" },
              "hand": { "size": [120, 160], "shape": "triangle", "color": "#e8590c", "label": "hand" },
              "logo": { "size": [900, 260], "shape": "roundrect", "color": "#ff7eb6", "label": "Playcare" },
              "playButton": { "size": [360, 160], "shape": "roundrect", "color": "#ffcc33", "label": "Play" }
            }
          },
          "objects": [
            { "name": "Main Camera", "pos": [0, 0, -10], "components": [ { "type": "Camera", "IsMain": true } ] },
            { "name": "Background", "components": [ { "type": "SpriteRenderer", "Sprite": "titleBg", "SortingOrder": -10 } ] },
            { "name": "Star", "pos": [-7, 3.5], "components": [ { "type": "SpriteRenderer", "Sprite": "star" } ] },
            { "name": "water", "pos": [2, -1], "components": [ { "type": "SpriteRenderer", "Sprite": "water" } ] },
            { "name": "handIndi0", "pos": [-6, -3.5], "components": [ { "type": "SpriteRenderer", "Sprite": "hand", "SortingOrder": 20 } ] },
            { "name": "handIndi90", "pos": [-2, -3.5], "rot": [0, 0, 90], "components": [ { "type": "SpriteRenderer", "Sprite": "hand", "SortingOrder": 20 } ] },
            { "name": "handIndi-90", "pos": [2, -3.5], "rot": [0, 0, -90], "components": [ { "type": "SpriteRenderer", "Sprite": "hand", "SortingOrder": 20 } ] },
            { "name": "handIndi180", "pos": [6, -3.5], "rot": [0, 0, 180], "components": [ { "type": "SpriteRenderer", "Sprite": "hand", "SortingOrder": 20 } ] },
            {
              "name": "Canvas", "components": [ { "type": "Canvas", "SortingOrder": 10 } ],
              "children": [
                { "name": "Logo", "pos": [0, 250], "components": [ { "type": "UiRect", "Size": [900, 260] }, { "type": "Image", "Sprite": "logo" } ] },
                { "name": "PlayButton", "pos": [-500, -100], "components": [ { "type": "UiRect", "Size": [360, 160] }, { "type": "Image", "Sprite": "playButton" }, { "type": "Button" } ] },
                { "name": "statusSlider", "pos": [0, 450], "components": [ { "type": "UiRect", "Size": [800, 50] }, { "type": "Slider" } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>The hand hint's box in world units.</summary>
    private static readonly Vector2 HandSize = new(1.2f, 1.6f);

    /// <summary>
    /// The same colour as the "hand" sprite in Placeholders; the hand test finds the hint by it, so
    /// change both together.
    /// </summary>
    private static readonly Rgba HandColor = Hex("#e8590c");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// folder. Fixture/art/missing.svg is named by the Pictures scene but left out here, which is
    /// what makes one picture fail. notes.txt does exist, so its 404 in the last test comes from
    /// its kind and not from its absence.
    /// </summary>
    private readonly TestScenes scenes = new(
        ("Fixture/Pictures.scene.json", Pictures),
        ("Fixture/Placeholders.scene.json", Placeholders),
        ("Fixture/art/quarters.svg", Quarters),
        ("Fixture/art/notes.txt", "not served"),
        ("sounds.json", "{}"));

    /// <summary>
    /// xUnit calls this after the test method has ended, by which time the method's own "await
    /// using" has stopped the server that reads the folder.
    /// </summary>
    public void Dispose() => scenes.Dispose();

    // Screen pixels of a world point: 108 per unit from the screen centre.
    private static Vector2 At(float x, float y) => new(960 + (x * 108), 540 + (y * 108));

    /// <summary>
    /// Does by hand what the rig's own OpenAsync does, because the script and the routes must be on
    /// the context before its page exists. That context is not in the rig's list, so a test that
    /// calls this closes it itself. The query is joined after the scene's name and must begin with
    /// "&amp;", as in "&amp;painter=page".
    /// </summary>
    private async Task<(PlayerRig Rig, IPage Page)> OpenAsync(string scene, string? initScript = null, string query = "", Func<IBrowserContext, Task>? setUp = null)
    {
        var rig = await StartAsync(scenesFolder: scenes.Folder);
        // Half of 1920 × 1080 each way, so the window has the 16:9 shape that At counts in. Points
        // given to PixelAt are the game's screen pixels, not the window's CSS pixels.
        var context = await browser.Browser.NewContextAsync(new() { ViewportSize = new() { Width = 960, Height = 540 } });
        if (initScript is not null)
        {
            await context.AddInitScriptAsync(initScript);
        }
        // Runs before the page is made, so a route set here also catches the requests of the first
        // load, and a console handler hears its first messages.
        if (setUp is not null)
        {
            await setUp(context);
        }
        var page = await context.NewPageAsync();
        // Subscribed before the navigation, so that errors raised while the page loads are
        // collected too.
        rig.Watch(page);
        await page.GotoAsync(new Uri(rig.Address, $"?scene={scene}{query}").ToString());
        // This waits for the scene's name only; pictures may still be loading when the method
        // returns.
        await UntilScene(page, scene);
        return (rig, page);
    }

    [Fact]
    public async Task A_picture_fills_its_box_flipped_and_tinted_and_a_missing_one_falls_back_to_its_shape()
    {
        var (rig, page) = await OpenAsync("Pictures");
        await using var _ = rig;
        // Three sprites share quarters.svg and one names missing.svg, and the page counts files,
        // not sprites, so the sum to wait for is 2. A pending count of 0 would not do alone, since
        // it also fits a page that has not asked for anything yet.
        await Until(async () => await page.EvaluateAsync<bool>("() => { const p = window.playcare.pictures; return p.pending === 0 && p.loaded + p.failed === 2 && p.rasters > 0; }"), "the pictures to load");
        // The inner callback runs one frame after the outer one, so the page has had a whole frame
        // to draw with the loaded pictures before any pixel is read.
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");

        // The picture's four colours in the order top-left, top-right, bottom-left, bottom-right.
        // The flipped case swaps left with right in both rows. The tinted case multiplies by (0.5,
        // 0.5, 1): red becomes (0.5, 0, 0) and yellow (0.5, 0.5, 0), while blue stays as it is.
        var (red, blue, green, yellow) = (Hex("#ff0000"), Hex("#0000ff"), Hex("#00ff00"), Hex("#ffff00"));
        // A quarter of the way in from each corner of a 2 × 2 unit box; y up, so +0.5 is the picture's top.
        var cases = new (string Sprite, float X, Rgba TopLeft, Rgba TopRight, Rgba BottomLeft, Rgba BottomRight)[]
        {
            ("Plain", -5, red, blue, green, yellow),
            ("Flipped", -1, blue, red, yellow, green),
            ("Tinted", 3, new Rgba(0.5f, 0, 0, 1), blue, new Rgba(0, 0.5f, 0, 1), new Rgba(0.5f, 0.5f, 0, 1)),
        };
        foreach (var c in cases)
        {
            // Half a unit from the centre is the middle of a quarter, well away from the edges
            // where two colours may blend. For Plain's top-left, At(-5.5, 0.5) gives the pixel
            // (366, 594).
            foreach (var (dx, dy, want) in new[] { (-0.5f, 0.5f, c.TopLeft), (0.5f, 0.5f, c.TopRight), (-0.5f, -0.5f, c.BottomLeft), (0.5f, -0.5f, c.BottomRight) })
            {
                var got = await PixelAt(page, At(c.X + dx, dy));
                // A tolerance of 0.03 is about 7 steps of 255, which allows for rounding of the
                // tint's halves but not for a missing tint.
                Assert.True(Near(got, want, 0.03f), $"{c.Sprite} at ({dx}, {dy}): drew {got}, expected {want}");
            }
        }
        // Cyan is in no quarter of the picture, so finding it at the sprite's centre can only mean
        // that the sprite's own colour was drawn.
        Assert.True(Near(await PixelAt(page, At(6, 0)), Hex("#00ffff")), "the missing picture's sprite is drawn as its shape");
        var report = await page.EvaluateAsync<string>("() => { const p = window.playcare.pictures; return `${p.loaded} loaded, ${p.failed} failed, ${p.fallbacks} drawn as shapes: ${p.fallbackNames}`; }");
        Assert.Equal("1 loaded, 1 failed, 1 drawn as shapes: missing", report);
        await page.Context.CloseAsync();
    }

    // The pictures' frame does not start: its script is not served, or is not the one the server's policy allows.
    [Theory]
    [InlineData("not served")]
    [InlineData("changed")]
    public async Task Pictures_whose_frame_does_not_start_are_read_and_drawn_on_the_page(string fault)
    {
        // The console handler is called by Playwright while the test's own code runs, so the list
        // is locked for both the writes and the read.
        var warnings = new List<string>();
        var (rig, page) = await OpenAsync("Pictures", setUp: context =>
        {
            context.Console += (_, m) => { lock (warnings) { warnings.Add(m.Text); } };
            return context.RouteAsync("**/js/pictureframe.js", async r =>
        {
            // Both faults leave the rest of the page as served. This one answers 404 in place of
            // the script.
            if (fault == "not served")
            {
                await r.FulfillAsync(new RouteFulfillOptions { Status = 404, Body = "File not found" });
                return;
            }
            // Fetches the real script and answers with its status and headers but a longer body.
            // The added line is only a comment, so the script would do the same work if it ran;
            // its text is all that differs.
            var served = await r.FetchAsync();
            await r.FulfillAsync(new RouteFulfillOptions { Response = served, Body = await served.TextAsync() + "\n// changed\n" });
        });
        });
        await using var _ = rig;
        await Until(async () => await page.EvaluateAsync<bool>("() => { const p = window.playcare.pictures; return p.pending === 0 && p.loaded + p.failed === 2 && p.rasters > 0; }"), "the pictures to load on the page");
        await page.EvaluateAsync("() => new Promise(done => requestAnimationFrame(() => requestAnimationFrame(done)))");

        // The middle of Plain's top-left quarter, which is red only if the picture itself was
        // drawn: its shape's colour is the grey #777777.
        Assert.True(Near(await PixelAt(page, At(-5.5f, 0.5f)), Hex("#ff0000"), 0.03f), $"{fault}: the plain picture is drawn from the page's own image");
        // The same counts as with the frame running: the missing file is still the only failure.
        Assert.Equal("1 loaded, 1 failed", await page.EvaluateAsync<string>("() => { const p = window.playcare.pictures; return `${p.loaded} loaded, ${p.failed} failed`; }"));
        lock (warnings)
        {
            // The pixels and counts look the same either way, so this message is what proves that
            // the page took the other path.
            Assert.Contains(warnings, w => w.Contains("The pictures are read on the page", StringComparison.Ordinal));
        }
        await page.Context.CloseAsync();
    }

    [Fact]
    public async Task Buttons_drawn_as_pictures_keep_their_names_for_screen_readers_and_keys()
    {
        var (rig, page) = await OpenAsync("Pictures");
        await using var _ = rig;
        var names = page.Locator("#screen button");
        // The Pictures scene has two Button components, and the names are read only when both are
        // there.
        await Until(async () => await names.CountAsync() == 2, "the buttons' names");

        // The label where the scene data gives one, else the asset's name in words; in draw order.
        Assert.Equal(["Next", "menu button pic"], await names.AllTextContentsAsync());
        // The canvas's fallback content has no box of its own, so the key goes to it by focus.
        await page.GetByRole(AriaRole.Button, new() { Name = "Next", IncludeHidden = true }).FocusAsync();
        // Enter on a focused button clicks it. Next's Click calls Play on its own AudioSource,
        // whose clip is "next", so the sound list shows that the press reached the game.
        await page.Keyboard.PressAsync("Enter");
        await Until(async () => (await page.EvaluateAsync<string[]>("() => window.playcare.sounds.map(s => s[2])")).Contains("next"), "the Next button to be pressed");
        // The whole list is compared, so a press handled twice, which would add a second "next",
        // fails as well.
        Assert.Equal(["next"], await page.EvaluateAsync<string[]>("() => window.playcare.sounds.map(s => s[2])")); // and nothing else
        await page.Context.CloseAsync();
    }

    /// <summary>
    /// The init script runs before the page's own code, so fillText is already wrapped when the
    /// page first draws. The wrapper notes the text and passes the call on, so the drawing itself
    /// does not change.
    /// </summary>
    [Fact]
    public async Task Only_the_labels_the_scene_data_gives_are_written_never_a_picture_or_object_name()
    {
        // Drawn on the page, not by its drawing worker, so that what it writes can be watched.
        var (rig, page) = await OpenAsync("Placeholders", """
            window.__written = new Set();
            // The page draws on canvases and on offscreen ones.
            for (const type of [CanvasRenderingContext2D, globalThis.OffscreenCanvasRenderingContext2D]) {
              if (!type) continue;
              const fillText = type.prototype.fillText;
              type.prototype.fillText = function (text, ...rest) {
                window.__written.add(String(text));
                return fillText.call(this, text, ...rest);
              };
            }
            """, "&painter=page");
        await using var _ = rig;
        // One label from the canvas and one from the world's sprites, so both kinds have been
        // drawn before the list is read.
        await page.WaitForFunctionAsync("() => window.__written.has('Play') && window.__written.has('Water')", null, new PageWaitForFunctionOptions { Timeout = (float)Patience.TotalMilliseconds });
        // A name that must not appear cannot be waited for, so the page gets a little longer to
        // write one.
        await Task.Delay(200);
        var written = await page.EvaluateAsync<string[]>("() => [...window.__written]");
        Assert.Contains("Playcare", written);
        // Whole strings are compared, with case: the label "Water" is allowed while the object
        // name "water" is not. "hand" is on the list although the scene gives it as a label,
        // because the hint is drawn as a hand without any text.
        foreach (var name in new[] { "star", "Star", "hand", "handIndi0", "titleBg", "playButton", "PlayButton", "Background", "statusSlider", "water" })
        {
            Assert.DoesNotContain(name, written);
        }
        await page.Context.CloseAsync();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(180f)]
    public async Task The_hand_hint_is_a_pointing_hand_that_points_along_its_objects_minus_y(float degrees)
    {
        var (rig, page) = await OpenAsync("Placeholders");
        await using var _ = rig;
        // The number in the object's name is its rotation, so -90 reads "/handIndi-90". The point
        // that presses the object serves as the centre of its box.
        var centre = await PointOf(page, $"/handIndi{degrees:0}");
        // A point of the hint's box: u across it, v from its pointing end (0) to its back (1), in screen pixels.
        var size = HandSize * 108;
        // The box's axes turned with the object, with y up. At 90° across is (0, 1) and back is
        // (-1, 0), so the fingertip at v = 0.06 lies 0.44 × 172.8 ≈ 76 pixels to the right of the
        // centre; at 0° it lies as far below it.
        var a = degrees * MathF.PI / 180;
        var across = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var back = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        Vector2 Point(float u, float v) => centre + ((u - 0.5f) * size.X * across) + ((v - 0.5f) * size.Y * back);
        await Until(async () => Near(await PixelAt(page, Point(0.5f, 0.06f)), HandColor), $"the fingertip drawn at {degrees}°");
        // Taken before the checks, so there is an image to look at when one of them fails.
        await Screenshot(page, nameof(PicturePageTests), $"hand-{degrees:0}");
        // The finger is narrow and the back of the hand wide, so the points beside the fingertip
        // must miss. A filled box would pass the first four points and fail the last two.
        foreach (var (u, v, hand) in new[] { (0.5f, 0.06f, true), (0.5f, 0.3f, true), (0.2f, 0.9f, true), (0.8f, 0.9f, true), (0.12f, 0.08f, false), (0.88f, 0.08f, false) })
        {
            Assert.True(Near(await PixelAt(page, Point(u, v)), HandColor) == hand, $"at {degrees}°, ({u}, {v}) of the hint is {(hand ? "" : "not ")}the hand");
        }
        await page.Context.CloseAsync();
    }

    /// <summary>
    /// The refused cases differ in kind: a file that exists but is neither picture nor JSON, a
    /// picture that does not exist, a path whose encoded slashes stay encoded, and one whose dot
    /// segments Uri resolves before sending, so that it asks for x.svg at the root.
    /// </summary>
    [Theory]
    [InlineData("scenes/Fixture/art/quarters.svg", HttpStatusCode.OK, "image/svg+xml")]
    [InlineData("scenes/sounds.json", HttpStatusCode.OK, "application/json; charset=utf-8")]
    [InlineData("scenes/Fixture/art/notes.txt", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/Fixture/art/missing.svg", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/..%2F..%2Fetc%2Fpasswd.json", HttpStatusCode.NotFound, null)]
    [InlineData("scenes/Fixture/../../x.svg", HttpStatusCode.NotFound, null)]
    public async Task The_scenes_folder_serves_pictures_and_sound_recipes_only(string path, HttpStatusCode status, string? type)
    {
        await using var rig = await StartAsync(scenesFolder: scenes.Folder);
        using var http = new HttpClient();
        using var response = await http.GetAsync(new Uri(rig.Address, path));
        Assert.Equal(status, response.StatusCode);
        // The refused cases give no type, and for them only the status is checked.
        if (type is not null)
        {
            Assert.Equal(type, response.Content.Headers.ContentType?.ToString());
        }
    }
}
