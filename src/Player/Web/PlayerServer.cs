using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Playcare.Platform;

namespace Playcare.Player.Web;

/// <summary>
/// The browser player: the framework's web server serving the page from its own folder and one WebSocket
/// per tab at <c>/ws</c>, each with its own <see cref="PlayerSession"/>. Only requests whose Host is the
/// listening address (any host when a non-loopback address was chosen) are served; a WebSocket must come
/// from a page of the same host and port (its Origin), or it is refused with 403.
/// </summary>
public sealed class PlayerServer : IAsyncDisposable
{
    /// <summary>The WebSocket path of the page's connection.</summary>
    public const string SocketPath = "/ws";

    /// <summary>Where the page finds the scene folder's pictures and sound recipes.</summary>
    public const string ScenesPath = "/scenes";

    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    private readonly WebApplication app;
    private readonly PlayerServerOptions options;
    private readonly TextWriter error;
    private readonly ConcurrentDictionary<int, PlayerSession> sessions = new();
    private readonly App.AdsSettings ads;
    private readonly object sharedGate = new();
    private readonly Lazy<KeyValueStore>? sharedStore;
    private WebBundle? bundle;
    private int lastId;
    private int stopped;
    private int runningEngines;

    private PlayerServer(WebApplication app, PlayerServerOptions options, TextWriter error)
    {
        this.app = app;
        this.options = options;
        this.error = error;
        ads = PlayerSettings.ForPage(options.Ads);
        if (options.DataFolder is { } folder)
        {
            sharedStore = new Lazy<KeyValueStore>(() => OpenSharedStore(folder), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>The page's address, such as http://127.0.0.1:5080/.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>The tabs connected now.</summary>
    public IReadOnlyList<PlayerSession> Sessions
    {
        get
        {
            var list = new List<PlayerSession>(sessions.Values);
            list.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            return list;
        }
    }

    /// <summary>
    /// Tab engines whose thread still runs: one from each connection's start until its engine has been
    /// disposed. Back at its idle count once every connection has ended, however it ended.
    /// </summary>
    public int RunningEngines => Volatile.Read(ref runningEngines);

    /// <summary>Whether an address is reachable from this machine only (a loopback address, or "localhost").</summary>
    public static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// Starts listening and returns once the address is bound. Throws <see cref="ArgumentException"/> for a
    /// host that is neither an IP address nor "localhost", or a port outside 0..65535;
    /// <see cref="DirectoryNotFoundException"/> when the page's folder is missing; <see cref="IOException"/>
    /// when the address cannot be bound (the port is taken).
    /// </summary>
    public static async Task<PlayerServer> StartAsync(PlayerServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentException($"--port must lie between 0 and 65535, not {options.Port}", nameof(options));
        }
        var localhost = string.Equals(options.Host, "localhost", StringComparison.OrdinalIgnoreCase);
        IPAddress? ip = null;
        if (!localhost && !IPAddress.TryParse(options.Host, out ip))
        {
            throw new ArgumentException($"--host must be an IP address or \"localhost\", not \"{options.Host}\"", nameof(options));
        }
        var webRoot = Path.GetFullPath(options.WebRoot);
        if (!File.Exists(Path.Combine(webRoot, "index.html")))
        {
            throw new DirectoryNotFoundException($"The player's page is missing: no index.html in \"{webRoot}\"");
        }
        var error = TextWriter.Synchronized(options.Error);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = webRoot,
            WebRootPath = webRoot,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 16 * 1024;
            // What a tab may have queued beyond the one message its session has in flight.
            k.Limits.MaxResponseBufferSize = 64 * 1024;
            if (localhost && options.Port != 0)
            {
                k.ListenLocalhost(options.Port);
            }
            else
            {
                k.Listen(ip ?? IPAddress.Loopback, options.Port);
            }
        });
        var loopback = localhost || IPAddress.IsLoopback(ip!);
        builder.Services.Configure<HostFilteringOptions>(o =>
        {
            // Loopback serves only requests made to a loopback name, so a page of another site whose name
            // was pointed at this machine cannot reach the player.
            o.AllowedHosts = loopback ? ["127.0.0.1", "localhost", "[::1]"] : ["*"];
            o.AllowEmptyHosts = false;
            o.IncludeFailureMessage = false;
        });
        builder.Services.AddResponseCompression(o =>
        {
            o.EnableForHttps = true;
            o.MimeTypes = BundleFiles.CompressedTypes;
        });
        var app = builder.Build();
        var server = new PlayerServer(app, options, error);
        server.Configure(webRoot);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? $"http://{options.Host}:{options.Port}";
        server.Address = new Uri(address.EndsWith('/') ? address : address + "/");
        app.Lifetime.ApplicationStopping.Register(server.StopSessions);
        _ = server.sharedStore?.Value; // opened now, so its lines come at the start and a stop always has it to close
        AppDomain.CurrentDomain.UnhandledException += server.CloseStoreOnError;
        return server;
    }

    /// <summary>Completes when the server has been asked to stop (Ctrl+C, SIGTERM or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Closes every tab (their engines are disposed) and stops listening. Idempotent.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }
        StopSessions();
        var ends = new List<Task>();
        foreach (var s in sessions.Values)
        {
            ends.Add(s.Completion);
        }
        await Task.WhenAny(Task.WhenAll(ends), Task.Delay(StopGrace)).ConfigureAwait(false);
        using var timeout = new CancellationTokenSource(StopGrace);
        await app.StopAsync(timeout.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        AppDomain.CurrentDomain.UnhandledException -= CloseStoreOnError;
        CloseStore();
    }

    /// <summary>Closes the shared store once no tab plays on it, so its database file alone holds every value.</summary>
    private void CloseStore(int waitMilliseconds = Timeout.Infinite)
    {
        if (sharedStore is not { IsValueCreated: true })
        {
            return;
        }
        // On an error a tab's thread may be stuck holding the gate: the process is ending either way.
        if (Monitor.TryEnter(sharedGate, waitMilliseconds))
        {
            try
            {
                sharedStore.Value.Close();
            }
            finally
            {
                Monitor.Exit(sharedGate);
            }
        }
    }

    private void CloseStoreOnError(object? sender, UnhandledExceptionEventArgs e) => CloseStore(waitMilliseconds: 2000);

    private void StopSessions()
    {
        foreach (var s in sessions.Values)
        {
            s.Stop(WebSocketCloseStatus.EndpointUnavailable, "The player is stopping.");
        }
    }

    private void Configure(string webRoot)
    {
        bundle = WebBundle.Build(webRoot, options.Framework, options.ScenesFolder, options.Ads);
        app.UseHostFiltering();
        app.Use(static (context, next) =>
        {
            var h = context.Response.Headers;
            h.XContentTypeOptions = "nosniff";
            h.XFrameOptions = "DENY";
            h["Referrer-Policy"] = "no-referrer";
            h.ContentSecurityPolicy = "default-src 'self'; connect-src 'self'; script-src 'self' 'wasm-unsafe-eval'; style-src 'self'; img-src 'self' data:; object-src 'none'; base-uri 'none'; frame-ancestors 'none'";
            h.CacheControl = "no-cache";
            return next(context);
        });
        app.UseResponseCompression();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.Map(SocketPath, ws => ws.Run(AcceptAsync));
        var site = bundle;
        app.Use((context, next) => BundleFiles.ServeAsync(site, context, next));
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }

    /// <summary>Whether the request's Origin is this server's own page: the same scheme, host and port it was addressed to.</summary>
    internal static bool IsSameOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        if (string.IsNullOrEmpty(origin) || !Uri.TryCreate(origin, UriKind.Absolute, out var uri) || !request.Host.HasValue)
        {
            return false;
        }
        return string.Equals(uri.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
            && uri.AbsolutePath == "/"
            && string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }

    private async Task AcceptAsync(HttpContext context)
    {
        if (context.Request.Path.HasValue && context.Request.Path.Value != "/")
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!IsSameOrigin(context.Request))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (Volatile.Read(ref stopped) != 0 || context.RequestAborted.IsCancellationRequested)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        var id = Interlocked.Increment(ref lastId);
        var gate = sharedStore is null ? new object() : sharedGate;
        var session = new PlayerSession(id, socket, options, ads, OpenStore, gate, error);
        sessions[id] = session;
        Interlocked.Increment(ref runningEngines);
        _ = session.Completion.ContinueWith(_ => Interlocked.Decrement(ref runningEngines), TaskScheduler.Default);
        try
        {
            session.Start();
            if (app.Lifetime.ApplicationStopping.IsCancellationRequested)
            {
                session.Stop(WebSocketCloseStatus.EndpointUnavailable, "The player is stopping.");
            }
            await ReceiveAsync(socket, session).ConfigureAwait(false);
        }
        finally
        {
            // However the connection ended, its engine ends with it (the first reason given is the one sent),
            // and the tab leaves the list only once the engine is gone. The wait is bounded: the session
            // gives up on a page that reads nothing.
            session.Stop(WebSocketCloseStatus.InternalServerError, "The player could not go on with this page.");
            await session.Completion.ConfigureAwait(false);
            sessions.TryRemove(id, out _);
        }
    }

    private KeyValueStore OpenStore() => sharedStore?.Value ?? new KeyValueStore();

    // The lazy value keeps whatever this returns for every tab, so a failure must become a working store.
    private KeyValueStore OpenSharedStore(string folder)
    {
        try
        {
            return KeyValueStore.OpenFolder(folder, line => error.WriteLine($"store: {line}"));
        }
        catch (Exception ex)
        {
            error.WriteLine($"store: the store in \"{folder}\" could not be opened ({ex.Message}); running on defaults, not saving");
            return new KeyValueStore();
        }
    }

    /// <summary>
    /// Reads the page's messages into the session until the page closes, the session ends, or a message is
    /// refused: binary, larger than the limit, or not one of the page's messages. A refused message ends
    /// only this connection and its engine.
    /// </summary>
    private async Task ReceiveAsync(WebSocket socket, PlayerSession session)
    {
        var buffer = new byte[options.MaxMessageBytes];
        using var giveUp = new CancellationTokenSource();
        // Once the session has closed its side, wait a little for the page's reply, then let go.
        _ = session.Completion.ContinueWith(_ => SafeCancelAfter(giveUp, StopGrace), TaskScheduler.Default);
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    if (count == buffer.Length)
                    {
                        session.Stop(WebSocketCloseStatus.MessageTooBig, $"A message may be {buffer.Length} bytes at most.");
                        return;
                    }
                    r = await socket.ReceiveAsync(buffer.AsMemory(count), giveUp.Token).ConfigureAwait(false);
                    if (r.MessageType == WebSocketMessageType.Close)
                    {
                        session.Stop(WebSocketCloseStatus.NormalClosure, "");
                        return;
                    }
                    count += r.Count;
                }
                while (!r.EndOfMessage);
                if (r.MessageType != WebSocketMessageType.Text)
                {
                    session.Stop(WebSocketCloseStatus.InvalidMessageType, "Only text messages are understood.");
                    return;
                }
                if (!PageInput.TryParse(buffer.AsSpan(0, count), out var message, out var problem))
                {
                    session.Stop(WebSocketCloseStatus.InvalidPayloadData, $"Malformed message: {problem}.");
                    return;
                }
                if (!session.Post(message))
                {
                    session.Stop(WebSocketCloseStatus.PolicyViolation, "Too many messages.");
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            session.Stop(WebSocketCloseStatus.NormalClosure, ""); // the page has gone
        }
        catch (Exception ex)
        {
            // Nothing a page sends may take the server down; whatever slipped through ends this tab alone.
            error.WriteLine($"tab {session.Id}: reading a message: {ex.GetType().Name}: {ex.Message}");
            session.Stop(WebSocketCloseStatus.InternalServerError, "The player could not read a message.");
        }
    }

    private static void SafeCancelAfter(CancellationTokenSource source, TimeSpan delay)
    {
        try
        {
            source.CancelAfter(delay);
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
