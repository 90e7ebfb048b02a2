using System.Runtime.InteropServices;
using System.Runtime.InteropServices.JavaScript;
using Playcare.Platform;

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

    private static readonly PageInput[] Queue = new PageInput[MaxInput];
    private static int queued;
    private static PageSession? session;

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
            session = PageSession.Open(scenesFolder, settingsPath, seed, startScene, new PageSink(), new BrowserStoreBacking());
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

    /// <summary>Queues one input (a <see cref="PageInputKind"/>) for the next frame; input beyond what a frame may take is dropped.</summary>
    [JSExport]
    public static void Input(int kind, double x, double y)
    {
        if (queued < MaxInput && (uint)kind <= (uint)PageInputKind.Home)
        {
            Queue[queued++] = new PageInput((PageInputKind)kind, (float)x, (float)y);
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
            // While a scene is built over the page's frames, its input waits for the first frame after it.
            var n = s.Loading ? 0 : queued;
            queued -= n;
            return s.Frame(seconds, Queue.AsSpan(0, n)) ? Ended : Running;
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
    /// Called by the page in its idle moments between frames: work ahead for the scenes a child can open next,
    /// for about <paramref name="milliseconds"/> (see <see cref="PageSession.Prepare"/>). Returns the paths of
    /// the pictures of the scenes it finished, for the page to load ahead; null once there is nothing left
    /// to do for this scene, or no game.
    /// </summary>
    [JSExport]
    public static string[]? Prepare(double milliseconds)
    {
        try
        {
            return session?.Prepare(milliseconds);
        }
        catch (Exception ex)
        {
            // Work ahead is only ahead: the game goes on as it was, and a scene not read here is at its load.
            Console.Error.WriteLine($"A scene could not be read ahead: {ex}");
            return null;
        }
    }

    /// <summary>
    /// For the page's tests: the engine's frame number ("frame"), its real time in seconds ("time"), the
    /// active scene ("scene"; while a scene is built over the page's frames, the one the page still shows),
    /// the milliseconds of each step of the game's start and first frame ("start"), a scene object by its path
    /// ("/Canvas/PlayButton", see <see cref="PageProbe"/>), or a stored value by its key.
    /// </summary>
    [JSExport]
    public static string Probe(string key) => session?.Probe(key) ?? "";

    /// <summary>What the session sends the page, into the page's scripts.</summary>
    private sealed class PageSink : IPageSink
    {
        public void Frame(ReadOnlySpan<int> words) =>
            PageInterop.Frame(MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(words), words.Length));

        public void Ads(string[] banners, string format, string unit) => PageInterop.Ads(banners, format, unit);

        public void Control(string type, string text) => PageInterop.Control(type, text);

        public void Text(int id, string text) => PageInterop.Text(id, text);

        public void Asset(int index, SpriteAsset asset) =>
            PageInterop.Asset(index, asset.Name, asset.Shape, (int)PackedColor.Of(asset.Color), asset.Label, asset.Picture);

        public void Scene(string name) => PageInterop.Scene(name);
    }
}
