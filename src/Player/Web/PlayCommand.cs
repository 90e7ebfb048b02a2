using System.CommandLine;
using System.Globalization;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Playcare.Platform;

namespace Playcare.Player.Web;

/// <summary>What <c>playcare play</c> was asked for.</summary>
public sealed record PlayRequest(string ScenesFolder, string Host, int Port);

/// <summary>
/// <c>playcare play</c> (and <c>playcare</c> alone): serves the game's files over the scene list until
/// stopped (Ctrl+C or SIGTERM). Each page runs its own game from the list's first scene, on the store its
/// browser keeps.
/// </summary>
public static class PlayCommand
{
    /// <summary>The command with its options; the scene folder comes from the root's <c>--scenes</c>.</summary>
    public static Command Create(PlayerSetup setup, Func<ParseResult, string> scenesFolder)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(scenesFolder);
        var port = new Option<int>("--port")
        {
            Description = "The port to listen on (0: any free one)",
            DefaultValueFactory = _ => PlayerServerOptions.DefaultPort,
            CustomParser = r =>
            {
                if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 65535)
                {
                    return n;
                }
                r.AddError("--port must be a number from 0 to 65535");
                return 0;
            },
            HelpName = "N",
        };
        var host = new Option<string>("--host")
        {
            Description = "The address to listen on: an IP address or localhost; any other than loopback lets other machines in",
            DefaultValueFactory = _ => "127.0.0.1",
            HelpName = "ADDRESS",
        };
        var play = new Command("play", "Serve the game's files on this machine for a browser to play, until stopped (the default command)")
        {
            port, host,
        };
        play.SetAction(p => Run(setup, new PlayRequest(scenesFolder(p), p.GetValue(host)!, p.GetValue(port))));
        return play;
    }

    /// <summary>The request of <c>playcare</c> with no command: every option at its default.</summary>
    public static PlayRequest Defaults(string scenesFolder) => new(scenesFolder, "127.0.0.1", PlayerServerOptions.DefaultPort);

    public static int Run(PlayerSetup setup, PlayRequest request) =>
        RunAsync(setup, request, CancellationToken.None).GetAwaiter().GetResult();

    /// <summary>
    /// Starts the server, prints its address, and returns once it has been stopped (by a signal or by
    /// <paramref name="stop"/>). Exit 1 when there is nothing to play or the address cannot be bound, 2 for
    /// an address that is not one; each is one line naming what to change.
    /// </summary>
    public static async Task<int> RunAsync(PlayerSetup setup, PlayRequest request, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(request);
        var err = setup.Error;
        var list = SceneList.Load(request.ScenesFolder);
        foreach (var p in list.Problems)
        {
            err.WriteLine(p);
        }
        if (list.Entries.Count == 0)
        {
            err.WriteLine($"Nothing to play: the scene list in \"{request.ScenesFolder}\" has no scene.");
            return PlayerCommands.Failed;
        }
        if (PlayerServer.HostProblem(request.Host) is { } problem)
        {
            err.WriteLine(problem);
            return PlayerCommands.Usage;
        }
        var ads = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, report: err.WriteLine);
        var at = $"{request.Host}:{request.Port}";
        PlayerServer server;
        try
        {
            server = await PlayerServer.StartAsync(
                new PlayerServerOptions
                {
                    Host = request.Host,
                    Port = request.Port,
                    ScenesFolder = request.ScenesFolder,
                    Ads = ads,
                },
                stop).ConfigureAwait(false);
        }
        catch (ArgumentException ex)
        {
            err.WriteLine(ex.Message);
            return PlayerCommands.Usage;
        }
        catch (IOException ex) when (ex.InnerException is AddressInUseException)
        {
            err.WriteLine($"Cannot start the player on {at}: the port is in use. Choose another with --port N, or --port 0 for any free one.");
            return PlayerCommands.Failed;
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressNotAvailable)
        {
            err.WriteLine($"Cannot start the player on {at}: this machine has no address {request.Host}. Give one it has with --host, or leave --host out to play on 127.0.0.1.");
            return PlayerCommands.Failed;
        }
        catch (Exception ex) when (ex is IOException or SocketException or UnauthorizedAccessException)
        {
            err.WriteLine($"Cannot start the player on {at}: {ex.Message}");
            return PlayerCommands.Failed;
        }
        catch (OperationCanceledException)
        {
            return PlayerCommands.Ok;
        }
        if (!PlayerServer.IsLoopback(request.Host))
        {
            err.WriteLine($"Warning: {request.Host} is not a loopback address: anyone who can reach this machine on port {server.Address.Port} can open the player.");
        }
        await using (server.ConfigureAwait(false))
        {
            setup.Out.WriteLine($"Playcare is playing at {server.Address}");
            setup.Out.WriteLine("Open it in a browser; each browser keeps its own progress. Press Ctrl+C to stop.");
            await server.WaitForShutdownAsync(stop).ConfigureAwait(false);
        }
        setup.Out.WriteLine("Stopped.");
        return PlayerCommands.Ok;
    }
}
