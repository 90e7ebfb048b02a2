using System.Diagnostics;
using System.Numerics;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.Web;

/// <summary>
/// One game in the page: its engine, ads stand-in and frame writer, and what it decides to send the page
/// (through an <see cref="IPageSink"/>) from the frame's input and what the engine did. It calls nothing of
/// the page itself, so it runs headless as it does there.
/// </summary>
internal sealed class PageSession
{
    private readonly Engine engine;
    private readonly SimulatedAdsSdk sdk;
    private readonly PageFrame frame;
    private readonly IPageSink sink;
    private readonly List<string> urls = [];
    private readonly List<string> banners = [];
    private long adsVersion = -1;
    private long stepTicks, writeTicks, handTicks, splitFrames, stepBytes, writeBytes, handBytes;
    private long aheadCalls, aheadPieces, aheadTicks, aheadLongestCall, aheadLongestPiece;
    private bool paused;
    private bool storeTold;
    private StartMarks? startMarks;

    private PageSession(Engine engine, SimulatedAdsSdk sdk, IPageSink sink)
    {
        this.engine = engine;
        this.sdk = sdk;
        this.sink = sink;
        frame = new PageFrame(sink);
    }

    public Engine Engine => engine;

    /// <summary>The ads stand-in, stepped on the engine's clock; for tests, which hear what it is told.</summary>
    public SimulatedAdsSdk Ads => sdk;

    /// <summary>
    /// Makes and starts the engine over the scene list in <paramref name="scenesFolder"/> (a scene whose file
    /// is missing stays on the list, to show the card of a scene that could not be opened) with its store on
    /// <paramref name="backing"/> and the ads settings file at <paramref name="settingsPath"/>, opening
    /// <paramref name="startScene"/> first (the list's first scene when ""). Everything for the page goes to
    /// <paramref name="sink"/>. Throws when the list has no scene or the start scene is not on it.
    /// </summary>
    public static PageSession Open(string scenesFolder, string settingsPath, int seed, string startScene, IPageSink sink, IStoreBacking backing)
    {
        var marks = new StartMarks();
        var list = SceneList.Load(scenesFolder);
        marks.Mark("list");
        foreach (var p in list.Problems)
        {
            Console.Error.WriteLine(p);
        }
        if (list.Entries.Count == 0)
        {
            throw new InvalidOperationException($"Nothing to play: the scene list in \"{scenesFolder}\" has no scene.");
        }
        var store = KeyValueStore.Open(backing);
        marks.Mark("store");
        var catalog = new ComponentCatalog(AppInfo.Assembly);
        marks.Mark("catalog");
        var engine = new Engine(new EngineOptions
        {
            Store = store,
            Seed = seed,
            // A scene whose file the page could not fetch stays on the list: its menu card then shows the card
            // of a scene that could not be opened, with the way home, rather than doing nothing.
            Scenes = list.CreateScenes(catalog, withMissing: true),
        });
        marks.Mark("engine");
        // Lines from before the engine existed (a damaged stored value found at opening) are in its log already.
        foreach (var line in engine.Log.Entries)
        {
            Relay(sink, line);
        }
        engine.Log.LineWritten += line => Relay(sink, line);
        if (startScene.Length > 0)
        {
            if (!engine.Scenes.Contains(startScene))
            {
                throw new ArgumentException($"Scene \"{startScene}\" is not in the scene list");
            }
            engine.Scenes.StartName = startScene;
        }
        var settings = AdsSettings.Load(settingsPath, Console.Error.WriteLine);
        marks.Mark("settings");
        var sdk = SimulatedAdsSdk.Stepped(settings.Simulator, engine.Log, new SimulatedTime(engine));
        AdsHosting.Install(engine, settings, sdk);
        marks.Mark("ads");
        var session = new PageSession(engine, sdk, sink) { startMarks = marks };
        engine.App.UrlOpened += session.urls.Add;
        // A scene that could not be opened, or a load the list cannot take, would leave the child on an empty
        // screen with nothing to press: the page shows a card with a way home instead. The causes are logged.
        engine.Scenes.Loaded += name =>
        {
            if (engine.Scenes.Find(name) is SceneFile { IsSound: false })
            {
                // The way home leads to the first scene: where that is the one that failed, the card offers a
                // reload instead of a home button that would open the same card again.
                sink.Control(name == engine.Scenes.Names[0] ? "lost" : "broken", $"Scene \"{name}\" could not be opened");
            }
        };
        engine.Scenes.Refused += name => sink.Control("broken", $"Scene \"{name}\" is not in the scene list");
        engine.MakeCurrent();
        engine.Start();
        // The page keeps the last scene's picture while the next one is built over its frames.
        engine.LoadsInPieces = true;
        marks.Mark("scene");
        return session;
    }

    /// <summary>
    /// Applies <paramref name="input"/> in the order it came (pointers kept to the screen), runs one frame of
    /// <paramref name="seconds"/> real time (at most a quarter second; none while the page is hidden), hands the
    /// frame's words over, then the ads view if it changed and the controls the frame calls for. Returns true
    /// once the game has ended (the "quit" control sent).
    /// </summary>
    /// <remarks>
    /// A frame that opens another scene leaves its load in pieces (see <see cref="Engine.LoadsInPieces"/>):
    /// each call then does about <see cref="LoadSliceMilliseconds"/> of it and hands nothing over, while the
    /// page keeps the last picture; its input waits (see <see cref="Loading"/>) and its real time is not the
    /// game's, as the clock stands still for the load. The call that ends the load hands over the switch's
    /// frame, the same words a load done at once gives.
    /// </remarks>
    public bool Frame(double seconds, ReadOnlySpan<PageInput> input)
    {
        engine.MakeCurrent();
        var first = startMarks is { Frames: 0 };
        var t0 = Stopwatch.GetTimestamp();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        if (engine.Loading)
        {
            if (!LoadOn(t0))
            {
                return false;
            }
        }
        else
        {
            Apply(input);
            if (!paused)
            {
                sdk.RunDue();
                engine.Step(Math.Clamp(seconds, 0, 0.25));
            }
            if (engine.Loading && !LoadOn(t0))
            {
                return false;
            }
        }
        var t1 = Stopwatch.GetTimestamp();
        var b1 = GC.GetAllocatedBytesForCurrentThread();
        var words = frame.Write(engine);
        handedScene = engine.Scenes.ActiveName;
        var t2 = Stopwatch.GetTimestamp();
        var b2 = GC.GetAllocatedBytesForCurrentThread();
        sink.Frame(words);
        var t3 = Stopwatch.GetTimestamp();
        var b3 = GC.GetAllocatedBytesForCurrentThread();
        stepTicks += t1 - t0;
        writeTicks += t2 - t1;
        handTicks += t3 - t2;
        stepBytes += b1 - b0;
        writeBytes += b2 - b1;
        handBytes += b3 - b2;
        splitFrames++;
        if (first)
        {
            startMarks!.Frames = 1;
            startMarks.Mark("step", t1 - t0);
            startMarks.Mark("write", t2 - t1);
            startMarks.Mark("hand", t3 - t2);
        }
        SendAds();
        // Values the browser did not take (its storage full or turned off) are lost at the next reload: the
        // grown-up is told once, by the page's notice; the store's own line says why.
        if (!storeTold && engine.Store.UnsavedCount > 0)
        {
            storeTold = true;
            sink.Control("storage", "");
        }
        foreach (var url in urls)
        {
            sink.Control("url", url);
        }
        urls.Clear();
        if (engine.App.QuitRequested)
        {
            sink.Control("quit", "The game has ended.");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Milliseconds of a scene's load a frame does, from the frame's start; at least one piece a frame
    /// (0: one piece, for tests).
    /// </summary>
    /// <remarks>
    /// The page shows nothing new while the load goes on, so its frames can be longer than a frame of play:
    /// a slice of a frame's length left a slow phone's frame just over it, the next frame a screen frame
    /// later, and half the wait idle. A piece begun just before the end can take a slow phone another
    /// 15-20 ms; the frame stays well under 100 ms.
    /// </remarks>
    public double LoadSliceMilliseconds { get; set; } = 32;

    /// <summary>
    /// Whether a scene's load is under way across the page's frames: the page's input is then kept for the
    /// frame after it, as the game's frames stand still meanwhile.
    /// </summary>
    public bool Loading => engine.Loading;

    // Pieces of the load under way until the slice from began is spent; true once the load is done.
    private bool LoadOn(long began)
    {
        var until = began + (long)(LoadSliceMilliseconds * Stopwatch.Frequency / 1000);
        loadFrames++;
        while (true)
        {
            var t0 = Stopwatch.GetTimestamp();
            var more = engine.LoadPiece();
            var t1 = Stopwatch.GetTimestamp();
            loadPieces++;
            loadTicks += t1 - t0;
            loadLongestPiece = Math.Max(loadLongestPiece, t1 - t0);
            if (!more)
            {
                return true;
            }
            if (t1 >= until)
            {
                return false;
            }
        }
    }

    // The scene of the last frame handed over: while a load is under way, the one the page shows.
    private string handedScene = "";

    // The scene loads in pieces so far, for measurements (see the probe "load").
    private long loadFrames, loadPieces, loadTicks, loadLongestPiece;

    /// <summary>
    /// Between frames, in the page's idle moments: pieces of work ahead for the scenes a child can open next
    /// from this one (see <see cref="SceneDirector.PrepareAhead"/>), until about <paramref name="milliseconds"/>
    /// have passed, so that the frame that opens one only builds it. Changes nothing of the game. Returns the
    /// pictures of the first next scene once it is finished (their paths under the scenes folder, each once;
    /// else none), for the page to load ahead too; null once nothing is left to do from this scene.
    /// </summary>
    public string[]? Prepare(double milliseconds)
    {
        if (engine.Loading)
        {
            return []; // the load under way has the page's time: reading ahead waits for the next scene
        }
        var began = Stopwatch.GetTimestamp();
        var until = began + (long)(milliseconds * Stopwatch.Frequency / 1000);
        List<string>? paths = null;
        aheadCalls++;
        do
        {
            var t0 = Stopwatch.GetTimestamp();
            var (scene, finished) = engine.Scenes.PrepareAhead();
            var t1 = Stopwatch.GetTimestamp();
            aheadPieces++;
            aheadTicks += t1 - t0;
            aheadLongestPiece = Math.Max(aheadLongestPiece, t1 - t0);
            aheadLongestCall = Math.Max(aheadLongestCall, t1 - began);
            if (scene is null)
            {
                return paths is null ? null : [.. paths];
            }
            if (finished)
            {
                paths ??= [];
                if (!IsLikeliestNext(scene))
                {
                    continue;
                }
                foreach (var sprite in scene.Sprites)
                {
                    if (sprite.Picture is { Length: > 0 } path && !paths.Contains(path))
                    {
                        paths.Add(path);
                    }
                }
            }
        }
        while (Stopwatch.GetTimestamp() < until);
        return paths is null ? [] : [.. paths];
    }

    /// <summary>What <see cref="PageGame.Probe"/> reads of the running game by key.</summary>
    public string Probe(string key) => key switch
    {
        "frame" => engine.Clock.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "time" => (engine.Clock.RealTicks / (double)SimClock.TicksPerSecond).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        "scene" => engine.Loading ? handedScene : engine.Scenes.ActiveName,
        "split" => Split(),
        "ahead" => Ahead(),
        "load" => Load(),
        "start" => startMarks?.ToString() ?? "",
        "allocated" => GC.GetAllocatedBytesForCurrentThread().ToString(System.Globalization.CultureInfo.InvariantCulture),
        ['/', ..] => PageProbe.Describe(engine, key),
        _ => engine.Store.HasKey(key) ? engine.Store.GetString(key) is { Length: > 0 } t ? t : engine.Store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
    };

    // The first of the active scene's next scenes (its next arrow, a menu's first choice): only its pictures
    // are loaded ahead, as a menu's many choices would have the page hold hundreds of pictures.
    private bool IsLikeliestNext(ISceneSource scene) =>
        engine.Scenes.Find(engine.Scenes.ActiveName) is { Next: [var first, ..] } && first == scene.Name;

    /// <summary>
    /// The work ahead so far (see <see cref="Prepare"/>), for measurements: the page's calls, the pieces, the
    /// milliseconds of all of them, of the longest call and of the longest piece.
    /// </summary>
    private string Ahead()
    {
        static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        return $"{aheadCalls} {aheadPieces} {Ms(aheadTicks)} {Ms(aheadLongestCall)} {Ms(aheadLongestPiece)}";
    }

    /// <summary>
    /// The scene loads done in pieces so far, for measurements: the page frames they took, their pieces, the
    /// milliseconds of all pieces and of the longest.
    /// </summary>
    private string Load() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{loadFrames} {loadPieces} {loadTicks * 1000.0 / Stopwatch.Frequency:0.0} {loadLongestPiece * 1000.0 / Stopwatch.Frequency:0.0}");

    /// <summary>
    /// Since the last ask, per frame: mean microseconds of the step, the writing of the frame and its hand-over
    /// to the page; the frames; then mean managed bytes allocated by each of the three.
    /// </summary>
    private string Split()
    {
        var n = Math.Max(1, splitFrames);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency / n;
        double B(long b) => b / (double)n;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Us(stepTicks):0.0} {Us(writeTicks):0.0} {Us(handTicks):0.0} {splitFrames} {B(stepBytes):0.0} {B(writeBytes):0.0} {B(handBytes):0.0}");
        stepTicks = writeTicks = handTicks = splitFrames = stepBytes = writeBytes = handBytes = 0;
        return text;
    }

    private void Apply(ReadOnlySpan<PageInput> input)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        foreach (var m in input)
        {
            var p = new Vector2(Math.Clamp(m.X, 0f, w), Math.Clamp(m.Y, 0f, h));
            switch (m.Kind)
            {
                case PageInputKind.Down:
                    engine.Input.Down(p);
                    break;
                case PageInputKind.Move:
                    engine.Input.Move(p);
                    break;
                case PageInputKind.Up:
                    engine.Input.Up(p);
                    break;
                case PageInputKind.Cancel:
                    engine.Input.Cancel();
                    break;
                case PageInputKind.Back:
                    engine.Input.Back();
                    break;
                case PageInputKind.Hidden when !paused:
                    paused = true;
                    sdk.NotifyVisibility(AppVisibility.Background);
                    break;
                case PageInputKind.Visible when paused:
                    paused = false;
                    sdk.NotifyVisibility(AppVisibility.Foreground);
                    break;
                case PageInputKind.AdClose:
                    sdk.CloseFullScreen();
                    break;
                case PageInputKind.AdClick:
                    sdk.ClickFullScreen();
                    break;
                case PageInputKind.BannerTap:
                    sdk.TapBanner();
                    break;
                case PageInputKind.Home:
                    engine.Scenes.Load(engine.Scenes.Names[0]);
                    break;
                default:
                    break;
            }
        }
    }

    private void SendAds()
    {
        // The view is made only when it has changed: most frames it has not.
        if (sdk.ViewVersion == adsVersion)
        {
            return;
        }
        var view = sdk.View;
        adsVersion = view.Version;
        banners.Clear();
        foreach (var b in view.Banners)
        {
            banners.Add(b.AdUnitId);
            banners.Add(b.Size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture));
            banners.Add(b.Size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
            banners.Add(b.Position == BannerAnchor.Top ? "top" : "bottom");
            banners.Add(b.Loaded ? "1" : "");
        }
        var fs = view.FullScreen;
        sink.Ads([.. banners], fs is null ? "" : fs.Format.ToString(), fs?.AdUnitId ?? "");
    }

    /// <summary>Where the game's start went: milliseconds of each step of <see cref="Open"/> and of the first frame's parts.</summary>
    private sealed class StartMarks
    {
        private readonly System.Text.StringBuilder text = new();
        private long last = Stopwatch.GetTimestamp();

        public int Frames { get; set; }

        public void Mark(string name)
        {
            var now = Stopwatch.GetTimestamp();
            Mark(name, now - last);
            last = now;
        }

        public void Mark(string name, long ticks) =>
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(text.Length > 0 ? " " : "")}{name} {ticks * 1000.0 / Stopwatch.Frequency:0.0}");

        public override string ToString() => text.ToString();
    }

    /// <summary>The engine's warnings and errors into the page's console, each at its own level.</summary>
    private static void Relay(IPageSink sink, LogEntry line)
    {
        if (line.Level == LogLevel.Warning)
        {
            sink.Control("warn", $"frame {line.Frame}: {line.Level}: {line.Text}");
        }
        else if (line.Level != LogLevel.Info)
        {
            Console.Error.WriteLine($"frame {line.Frame}: {line.Level}: {line.Text}");
        }
    }
}
