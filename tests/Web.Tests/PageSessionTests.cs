using System.Globalization;
using System.Numerics;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Player.Web;

namespace Playcare.Web.Tests;

/// <summary>
/// What the page's session decides, headless, with a record in place of the page: the input it applies, the
/// engine it holds still, and what it sends (the frame's words, the ads view, the controls). Frames are a
/// sixtieth of a second of the engine's simulated clock.
/// </summary>
public sealed class PageSessionTests
{
    private const double FrameSeconds = 1 / 60.0;

    /// <summary>
    /// One frame's input, as "Kind x y" items: the pointer ends where and as the last item leaves it, so a
    /// frame applied in another order ends elsewhere or otherwise held; a place off the screen (1920 by 1080)
    /// reaches the engine at the screen's edge.
    /// </summary>
    [Theory]
    [InlineData("Down 100 200, Up 300 400", 300f, 400f, false)]
    [InlineData("Up 300 400, Down 100 200", 100f, 200f, true)]
    [InlineData("Down 100 200, Move -50 5000", 0f, 1080f, true)]
    [InlineData("Down 10 10, Up 20 20, Down 2500 -7", 1920f, 0f, true)]
    public void Input_is_applied_in_the_order_it_came_and_kept_to_the_screen(string input, float x, float y, bool held)
    {
        using var scenes = new SceneFolder("First");
        var (session, _) = Open(scenes.Folder);
        var frame = new List<PageInput>();
        foreach (var item in input.Split(", "))
        {
            var p = item.Split(' ');
            frame.Add(new PageInput(Enum.Parse<PageInputKind>(p[0]), float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture)));
        }

        session.Frame(FrameSeconds, [.. frame]);

        Assert.Equal(new Vector2(x, y), session.Engine.Input.Position);
        Assert.Equal(held, session.Engine.Input.IsHeld);
    }

    [Fact]
    public void Home_loads_the_list_s_first_scene()
    {
        using var scenes = new SceneFolder("First", "Second");
        var (session, _) = Open(scenes.Folder, "Second");
        session.Frame(FrameSeconds, []);
        Assert.Equal("Second", session.Engine.Scenes.ActiveName);

        session.Frame(FrameSeconds, [new PageInput(PageInputKind.Home, 0, 0)]);

        Assert.Equal("First", session.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_hidden_page_holds_the_engine_still_and_tells_the_ads_stand_in_once_and_visible_resumes()
    {
        using var scenes = new SceneFolder("First");
        var (session, _) = Open(scenes.Folder);
        var heard = new List<AppVisibility>();
        session.Ads.VisibilityChanged += heard.Add;
        Run(session, 3);
        var still = session.Engine.Clock.Frame;

        session.Frame(FrameSeconds, [new PageInput(PageInputKind.Hidden, 0, 0)]);
        session.Frame(FrameSeconds, [new PageInput(PageInputKind.Hidden, 0, 0)]);
        Run(session, 3);
        Assert.Equal(still, session.Engine.Clock.Frame);
        Assert.Equal([AppVisibility.Background], heard);

        session.Frame(FrameSeconds, [new PageInput(PageInputKind.Visible, 0, 0)]);
        session.Frame(FrameSeconds, [new PageInput(PageInputKind.Visible, 0, 0)]);
        Assert.Equal(still + 2, session.Engine.Clock.Frame);
        Assert.Equal([AppVisibility.Background, AppVisibility.Foreground], heard);
    }

    /// <summary>
    /// The scene list (a name without a file is on the list with its file missing, "Cut" is not JSON), the scene
    /// to start in ("": the list's first), the scene then asked for ("": none), and the one card control the
    /// page is sent over the frames that follow: "lost" where the scene that failed is the list's first.
    /// </summary>
    [Theory]
    [InlineData("First Second Gone", "Second", "Gone", "broken", "Scene \"Gone\" could not be opened")]
    [InlineData("First Second Cut", "Second", "Cut", "broken", "Scene \"Cut\" could not be opened")]
    [InlineData("First Second", "Second", "Nope", "broken", "Scene \"Nope\" is not in the scene list")]
    [InlineData("Gone First", "", "", "lost", "Scene \"Gone\" could not be opened")]
    public void A_scene_that_cannot_be_opened_sends_its_card_once_with_its_name(string list, string start, string asked, string type, string text)
    {
        using var scenes = new SceneFolder(list.Split(' '));
        var (session, sink) = Open(scenes.Folder, start);
        Run(session, 2);
        if (asked.Length > 0)
        {
            session.Engine.Scenes.Load(asked);
        }
        Run(session, 5);

        Assert.Equal([(type, text)], sink.Controls.FindAll(c => c.Type is "broken" or "lost"));
    }

    /// <summary>The failure the store's backing gives every write (none: it keeps them), and how often the page is told.</summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("the storage is full", 1)]
    public void A_store_that_cannot_keep_values_is_told_to_the_page_once(string? failure, int told)
    {
        using var scenes = new SceneFolder("First");
        var (session, sink) = Open(scenes.Folder, backing: new MemoryStoreBacking { Failure = failure });
        for (var i = 0; i < 3; i++)
        {
            session.Engine.Store.SetInt("TotalCoins", i);
            Run(session, 3);
        }

        Assert.Equal(told, sink.Controls.Count(c => c.Type == "storage"));
    }

    [Fact]
    public void Each_address_the_game_opens_goes_out_once_in_order_and_quit_ends_the_game()
    {
        using var scenes = new SceneFolder("First");
        var (session, sink) = Open(scenes.Folder);
        session.Engine.App.OpenUrl("https://example.org/a");
        session.Engine.App.OpenUrl("https://example.org/b");

        Assert.False(session.Frame(FrameSeconds, []));
        Assert.False(session.Frame(FrameSeconds, []));
        Assert.Equal([("url", "https://example.org/a"), ("url", "https://example.org/b")], sink.Controls.FindAll(c => c.Type == "url"));

        session.Engine.App.Quit();
        Assert.True(session.Frame(FrameSeconds, []));
        Assert.Equal(("quit", "The game has ended."), sink.Controls[^1]);
        Assert.Single(sink.Controls, c => c.Type == "quit");
    }

    /// <summary>
    /// The build's game from its first scene, pressed in the middle of the screen: after every frame a page that
    /// keeps the items it was handed holds exactly the engine's render list, words handed over once a frame.
    /// </summary>
    [Fact]
    public void The_words_handed_over_each_frame_are_the_frame_the_engine_shows()
    {
        var (session, sink) = Open(AppInfo.ScenesFolder);
        var list = new RenderList();
        for (var i = 1; i <= 240; i++)
        {
            PageInput[] input = i == 100 ? [new(PageInputKind.Down, 960, 540)] : i == 105 ? [new(PageInputKind.Up, 960, 540)] : [];
            session.Frame(FrameSeconds, input);

            Assert.Equal(i, sink.Frames);
            Assert.Equal(session.Engine.Clock.Frame, sink.Words[PageFrame.Header.Frame]);
            sink.Page.Apply(sink.Words);
            list.Build(session.Engine);
            sink.Page.Check(list, i);
        }
    }

    /// <summary>
    /// A banner made, shown and hidden over 60 frames: its view goes to the page on each frame it changed (the
    /// first frame's included), and on no other.
    /// </summary>
    [Fact]
    public void The_ads_view_is_sent_only_when_it_changed()
    {
        using var scenes = new SceneFolder("First");
        var (session, sink) = Open(scenes.Folder);
        IBannerAd? banner = null;
        var changed = 0;
        var sent = -1L;
        for (var i = 0; i < 60; i++)
        {
            switch (i)
            {
                case 10:
                    banner = session.Ads.CreateBanner("unit", new BannerSize(320, 50), BannerAnchor.Bottom);
                    break;
                case 20:
                    banner!.Show();
                    break;
                case 40:
                    banner!.Hide();
                    break;
                default:
                    break;
            }
            session.Frame(FrameSeconds, []);
            if (session.Ads.ViewVersion != sent)
            {
                sent = session.Ads.ViewVersion;
                changed++;
            }
            Assert.Equal(changed, sink.Ads.Count);
        }

        Assert.Equal(["", "unit 320 50 bottom ", ""], sink.Ads.ConvertAll(a => string.Join(' ', a.Banners)));
        Assert.All(sink.Ads, a => Assert.Equal(("", ""), (a.Format, a.Unit)));
    }

    private static (PageSession Session, RecordingSink Sink) Open(string scenesFolder, string startScene = "", IStoreBacking? backing = null)
    {
        var sink = new RecordingSink();
        var session = PageSession.Open(scenesFolder, PlayerSettings.DefaultPath, 1, startScene, sink, backing ?? new MemoryStoreBacking());
        return (session, sink);
    }

    private static void Run(PageSession session, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            session.Frame(FrameSeconds, []);
        }
    }

    /// <summary>What the session sends the page, kept: the tables and items through <see cref="RecordingPage"/>.</summary>
    private sealed class RecordingSink : IPageSink
    {
        public RecordingPage Page { get; } = new();

        public List<(string Type, string Text)> Controls { get; } = [];

        public List<(string[] Banners, string Format, string Unit)> Ads { get; } = [];

        /// <summary>Frames handed over.</summary>
        public int Frames { get; private set; }

        /// <summary>A copy of the last frame's words.</summary>
        public int[] Words { get; private set; } = [];

        public void Frame(ReadOnlySpan<int> words)
        {
            Frames++;
            Words = words.ToArray();
        }

        void IPageSink.Ads(string[] banners, string format, string unit) => Ads.Add((banners, format, unit));

        public void Control(string type, string text) => Controls.Add((type, text));

        public void Text(int id, string text) => Page.Text(id, text);

        public void Asset(int index, SpriteAsset asset) => Page.Asset(index, asset);

        public void Scene(string name) => Page.Scene(name);
    }

    /// <summary>
    /// A scene folder written for a test, its list in the order given: each name a scene with a camera, but
    /// "Gone" listed with no file and "Cut" a file that is not JSON. Deleted with the fixture.
    /// </summary>
    private sealed class SceneFolder : IDisposable
    {
        public SceneFolder(params string[] names)
        {
            Folder = Directory.CreateTempSubdirectory("playcare-session-").FullName;
            var list = new List<string>();
            foreach (var name in names)
            {
                list.Add($$"""{ "name": "{{name}}", "file": "{{name}}.scene.json" }""");
                var text = name switch
                {
                    "Gone" => null,
                    "Cut" => """{ "name": "Cut", "objects": [ { "name": """,
                    _ => $$"""{ "name": "{{name}}", "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""",
                };
                if (text is not null)
                {
                    File.WriteAllText(Path.Combine(Folder, $"{name}.scene.json"), text);
                }
            }
            File.WriteAllText(Path.Combine(Folder, SceneList.FileName), $$"""{ "scenes": [{{string.Join(", ", list)}}] }""");
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
