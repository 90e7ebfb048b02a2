using Playcare.App;
using Playcare.Platform;

namespace Playcare.Player.Web;

/// <summary>
/// Makes the engine of one browser tab over the build's scenes, on the store it is given, and does not
/// start it: the session installs the ads stand-in first and then starts it. Called on the session's own
/// thread; it may throw (an unreadable scene list), which ends that tab's session with the message.
/// </summary>
public delegate Engine EngineFactory(KeyValueStore store);

/// <summary>How the browser player serves its page and runs its tabs.</summary>
public sealed class PlayerServerOptions
{
    /// <summary>The port used when none is given.</summary>
    public const int DefaultPort = 5080;

    /// <summary>The address to listen on: an IP address or "localhost". Loopback by default; anything else is reachable from the network.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>The port to listen on; 0 picks a free one (see <see cref="PlayerServer.Address"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The engine of each tab.</summary>
    public required EngineFactory Engines { get; init; }

    /// <summary>
    /// The folder every tab keeps its store in (one store file shared by all tabs; each write replaces the
    /// file atomically). Null keeps each tab's store in memory.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The ads settings of every tab; the simulator's full-screen ads always wait for the page's close button.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>The page's folder.</summary>
    public string WebRoot { get; init; } = WebBundle.DefaultWebRoot;

    /// <summary>The page's engine (the runtime and assemblies), served under _framework/; none when the folder is missing.</summary>
    public string Framework { get; init; } = WebBundle.DefaultFramework;

    /// <summary>
    /// The scene folder, served under <c>scenes/</c>: the scene list and files the page's engine plays, the
    /// scenes' pictures (.svg) and sound recipes (.json). Null serves none.
    /// </summary>
    public string? ScenesFolder { get; init; } = AppInfo.ScenesFolder;

    /// <summary>Real-time length of a frame: 1/60 s.</summary>
    public double FrameSeconds { get; init; } = 1 / 60.0;

    /// <summary>The largest message the page may send, in bytes; a larger one closes its connection.</summary>
    public int MaxMessageBytes { get; init; } = 4096;

    /// <summary>Input messages that may wait for a frame; more closes the connection (a page that floods).</summary>
    public int MaxPendingInput { get; init; } = 512;

    /// <summary>
    /// How long a message may stay on its way to a page that takes nothing (a frozen or vanished tab) before
    /// that tab is let go: its engine stops and its connection is dropped. Meanwhile its frames are skipped.
    /// </summary>
    public double SendStallSeconds { get; init; } = 5;

    /// <summary>Where the address, warnings and session ends are written.</summary>
    public TextWriter Out { get; init; } = Console.Out;

    public TextWriter Error { get; init; } = Console.Error;
}
