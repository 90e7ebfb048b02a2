using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices.JavaScript;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.Web;

/// <summary>
/// The game in the page: one engine on the page's only thread, stepped from the page's animation frames.
/// The page calls <see cref="Start"/> once the scene files are in the runtime's file system, then
/// <see cref="Frame"/> on every animation frame; its input comes through <see cref="Input"/> in between and
/// is applied before the next frame, in the order it came, as the player driver does.
/// </summary>
/// <remarks>
/// Clock: each frame is as long as the real time since the last one, never more than a quarter second (a
/// stall); the engine's own fixed physics step does the rest. While the page is out of view the engine is
/// held still and the ads stand-in hears of it; the page makes the first frame back one frame long. The ads stand-in is stepped on the
/// engine's clock right before each frame, so its callbacks run on this thread.
/// </remarks>
public static partial class PageGame
{
    /// <summary>What <see cref="Frame"/> returns.</summary>
    public const int Running = 0, Ended = 1, Failed = 2;

    private const int MaxInput = 512;

    private static readonly InputEvent[] Queue = new InputEvent[MaxInput];
    private static int queued;
    private static PageSession? session;

    /// <summary>What the page asks of the game; the numbers the page sends.</summary>
    public enum InputKind
    {
        Down, Move, Up, Cancel, Back, Hidden, Visible, AdClose, AdClick, BannerTap,

        /// <summary>The home button of the card a scene that could not be opened shows: back to the list's first scene.</summary>
        Home,
    }

    /// <summary>The running session, for tools and tests in the page.</summary>
    internal static PageSession? Session => session;

    /// <summary>
    /// Makes and starts the engine over the scene list in <paramref name="scenesFolder"/> (of the runtime's
    /// file system) with the ads settings file at <paramref name="settingsPath"/>, opening
    /// <paramref name="startScene"/> first (the list's first scene when ""). Returns "" when the game runs,
    /// else the reason it cannot (written to the console too).
    /// </summary>
    [JSExport]
    public static string Start(string scenesFolder, string settingsPath, int seed, string startScene)
    {
        try
        {
            session = PageSession.Open(scenesFolder, settingsPath, seed, startScene, new PageSink());
            return "";
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The game cannot start: {ex}");
            session = null;
            return ex.Message;
        }
    }

    /// <summary>The frame's word layout and the numbers the page reads it by (see <see cref="PageLayout"/>), as JSON.</summary>
    [JSExport]
    public static string Layout() => PageLayout.Json();

    /// <summary>Queues one input for the next frame; input beyond what a frame may take is dropped.</summary>
    [JSExport]
    public static void Input(int kind, double x, double y)
    {
        if (queued < MaxInput && (uint)kind <= (uint)InputKind.Home)
        {
            Queue[queued++] = new InputEvent((InputKind)kind, (float)x, (float)y);
        }
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time and hands its picture to the page.</summary>
    [JSExport]
    public static int Frame(double seconds)
    {
        var s = session;
        if (s is null)
        {
            return Failed;
        }
        try
        {
            var n = queued;
            queued = 0;
            return s.Frame(seconds, Queue.AsSpan(0, n));
        }
        catch (Exception ex)
        {
            // The page shows the stop and runs no further frame of a broken engine.
            Console.Error.WriteLine($"The game stopped on an error: {ex}");
            session = null;
            return Failed;
        }
    }

    /// <summary>
    /// For the page's tests: the engine's frame number ("frame"), its real time in seconds ("time"), the
    /// active scene ("scene"), the milliseconds of each step of the game's start and first frame ("start"), a
    /// scene object by its path ("/Canvas/PlayButton", see <see cref="PageProbe"/>),
    /// or a stored value by its key.
    /// </summary>
    [JSExport]
    public static string Probe(string key) => session?.Probe(key) ?? "";

    internal readonly record struct InputEvent(InputKind Kind, float X, float Y);

    private sealed class PageSink : PageFrame.ITableSink
    {
        public void Text(int id, string text) => PageInterop.Text(id, text);

        public void Asset(int index, SpriteAsset asset) =>
            PageInterop.Asset(index, asset.Name, asset.Shape, (int)PackedColor.Of(asset.Color), asset.Label, asset.Picture);

        public void Scene(string name) => PageInterop.Scene(name);
    }
}

/// <summary>One game in the page: its engine, ads stand-in and frame writer.</summary>
internal sealed class PageSession
{
    private readonly Engine engine;
    private readonly SimulatedAdsSdk sdk;
    private readonly PageFrame frame;
    private readonly List<string> urls = [];
    private readonly List<string> banners = [];
    private long adsVersion = -1;
    private long stepTicks, writeTicks, handTicks, splitFrames, stepBytes, writeBytes, handBytes;
    private bool paused;
    private bool storeTold;
    private StartMarks? startMarks;

    private PageSession(Engine engine, SimulatedAdsSdk sdk, PageFrame frame)
    {
        this.engine = engine;
        this.sdk = sdk;
        this.frame = frame;
    }

    public Engine Engine => engine;

    public static PageSession Open(string scenesFolder, string settingsPath, int seed, string startScene, PageFrame.ITableSink sink)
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
        var store = KeyValueStore.Open(new BrowserStoreBacking());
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
            Relay(line);
        }
        engine.Log.LineWritten += Relay;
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
        var session = new PageSession(engine, sdk, new PageFrame(sink)) { startMarks = marks };
        engine.App.UrlOpened += session.urls.Add;
        // A scene that could not be opened, or a load the list cannot take, would leave the child on an empty
        // screen with nothing to press: the page shows a card with a way home instead. The causes are logged.
        engine.Scenes.Loaded += name =>
        {
            if (engine.Scenes.Find(name) is SceneFile { IsSound: false })
            {
                // The way home leads to the first scene: where that is the one that failed, the card offers a
                // reload instead of a home button that would open the same card again.
                PageInterop.Control(name == engine.Scenes.Names[0] ? "lost" : "broken", $"Scene \"{name}\" could not be opened");
            }
        };
        engine.Scenes.Refused += name => PageInterop.Control("broken", $"Scene \"{name}\" is not in the scene list");
        engine.MakeCurrent();
        engine.Start();
        marks.Mark("scene");
        return session;
    }

    public int Frame(double seconds, ReadOnlySpan<PageGame.InputEvent> input)
    {
        engine.MakeCurrent();
        Apply(input);
        var first = startMarks is { Frames: 0 };
        var t0 = Stopwatch.GetTimestamp();
        var b0 = GC.GetAllocatedBytesForCurrentThread();
        if (!paused)
        {
            sdk.RunDue();
            engine.Step(Math.Clamp(seconds, 0, 0.25));
        }
        var t1 = Stopwatch.GetTimestamp();
        var b1 = GC.GetAllocatedBytesForCurrentThread();
        var words = frame.Write(engine);
        var t2 = Stopwatch.GetTimestamp();
        var b2 = GC.GetAllocatedBytesForCurrentThread();
        PageInterop.Frame(MemoryMarshalSpan(words));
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
            PageInterop.Control("storage", "");
        }
        foreach (var url in urls)
        {
            PageInterop.Control("url", url);
        }
        urls.Clear();
        if (engine.App.QuitRequested)
        {
            PageInterop.Control("quit", "The game has ended.");
            return PageGame.Ended;
        }
        return PageGame.Running;
    }

    public string Probe(string key) => key switch
    {
        "frame" => engine.Clock.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "time" => (engine.Clock.RealTicks / (double)SimClock.TicksPerSecond).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        "scene" => engine.Scenes.ActiveName,
        "split" => Split(),
        "start" => startMarks?.ToString() ?? "",
        "allocated" => GC.GetAllocatedBytesForCurrentThread().ToString(System.Globalization.CultureInfo.InvariantCulture),
        ['/', ..] => PageProbe.Describe(engine, key),
        _ => engine.Store.HasKey(key) ? engine.Store.GetString(key) is { Length: > 0 } t ? t : engine.Store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
    };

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

    private static Span<int> MemoryMarshalSpan(ReadOnlySpan<int> words) =>
        System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref System.Runtime.InteropServices.MemoryMarshal.GetReference(words), words.Length);

    private void Apply(ReadOnlySpan<PageGame.InputEvent> input)
    {
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        foreach (var m in input)
        {
            var p = new Vector2(Math.Clamp(m.X, 0f, w), Math.Clamp(m.Y, 0f, h));
            switch (m.Kind)
            {
                case PageGame.InputKind.Down:
                    engine.Input.Down(p);
                    break;
                case PageGame.InputKind.Move:
                    engine.Input.Move(p);
                    break;
                case PageGame.InputKind.Up:
                    engine.Input.Up(p);
                    break;
                case PageGame.InputKind.Cancel:
                    engine.Input.Cancel();
                    break;
                case PageGame.InputKind.Back:
                    engine.Input.Back();
                    break;
                case PageGame.InputKind.Hidden when !paused:
                    paused = true;
                    sdk.NotifyVisibility(AppVisibility.Background);
                    break;
                case PageGame.InputKind.Visible when paused:
                    paused = false;
                    sdk.NotifyVisibility(AppVisibility.Foreground);
                    break;
                case PageGame.InputKind.AdClose:
                    sdk.CloseFullScreen();
                    break;
                case PageGame.InputKind.AdClick:
                    sdk.ClickFullScreen();
                    break;
                case PageGame.InputKind.BannerTap:
                    sdk.TapBanner();
                    break;
                case PageGame.InputKind.Home:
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
        PageInterop.Ads([.. banners], fs is null ? "" : fs.Format.ToString(), fs?.AdUnitId ?? "");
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
    private static void Relay(LogEntry line)
    {
        if (line.Level == LogLevel.Warning)
        {
            PageInterop.Control("warn", $"frame {line.Frame}: {line.Level}: {line.Text}");
        }
        else if (line.Level != LogLevel.Info)
        {
            Console.Error.WriteLine($"frame {line.Frame}: {line.Level}: {line.Text}");
        }
    }
}
