using Playcare.App;

namespace Playcare.Player.Web;

/// <summary>How the browser player serves the game's files.</summary>
public sealed class PlayerServerOptions
{
    /// <summary>The port used when none is given.</summary>
    public const int DefaultPort = 5080;

    /// <summary>The address to listen on: an IP address or "localhost". Loopback by default; anything else is reachable from the network.</summary>
    public string Host { get; init; } = "127.0.0.1";

    /// <summary>The port to listen on; 0 picks a free one (see <see cref="PlayerServer.Address"/>).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The ads settings handed to the page's engine; the simulator's full-screen ads always wait for the page's close button.</summary>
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
}
