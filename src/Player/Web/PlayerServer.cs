using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Playcare.Player.Web;

/// <summary>
/// The browser player: the framework's web server serving the game's files (<see cref="WebBundle"/>); the
/// game runs in each page. Only requests whose Host is the listening address (any host when a non-loopback
/// address was chosen) are served.
/// </summary>
public sealed class PlayerServer : IAsyncDisposable
{
    /// <summary>Where the page finds the scene folder's pictures and sound recipes.</summary>
    public const string ScenesPath = "/scenes";

    /// <summary>How long a stop lets requests under way finish before their connections are closed.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The connections served at once: a few browsers open six each, and every connection costs memory, so
    /// a flood of them is turned away at the door instead of taking the process down.
    /// </summary>
    public const int MaxConnections = 1000;

    /// <summary>How long a connection may wait idle for its next request, or send one request's headers.</summary>
    public static readonly TimeSpan IdleLimit = TimeSpan.FromSeconds(10);

    private readonly WebApplication app;
    private readonly PlayerServerOptions options;
    private int stopped;

    private PlayerServer(WebApplication app, PlayerServerOptions options)
    {
        this.app = app;
        this.options = options;
    }

    /// <summary>The page's address, such as http://127.0.0.1:5080/.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Whether an address is reachable from this machine only (a loopback address, or "localhost").</summary>
    public static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Why a host is not one to listen on (neither an IP address nor "localhost"); null when it is.</summary>
    public static string? HostProblem(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) || IPAddress.TryParse(host, out _)
            ? null
            : $"--host must be an IP address or \"localhost\", not \"{host}\"";

    /// <summary>
    /// Starts listening and returns once the address is bound. Throws <see cref="ArgumentException"/> for a
    /// host that is neither an IP address nor "localhost", or a port outside 0..65535;
    /// <see cref="DirectoryNotFoundException"/> when the page's folder is missing; <see cref="IOException"/>
    /// when the address cannot be bound (<see cref="Microsoft.AspNetCore.Connections.AddressInUseException"/>
    /// within when the port is taken); <see cref="System.Net.Sockets.SocketException"/> when this machine has
    /// no such address.
    /// </summary>
    public static async Task<PlayerServer> StartAsync(PlayerServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Port is < 0 or > 65535)
        {
            throw new ArgumentException($"--port must lie between 0 and 65535, not {options.Port}");
        }
        if (HostProblem(options.Host) is { } problem)
        {
            throw new ArgumentException(problem);
        }
        var localhost = string.Equals(options.Host, "localhost", StringComparison.OrdinalIgnoreCase);
        var ip = localhost ? null : IPAddress.Parse(options.Host);
        var webRoot = Path.GetFullPath(options.WebRoot);
        if (!File.Exists(Path.Combine(webRoot, "index.html")))
        {
            throw new DirectoryNotFoundException($"The player's page is missing: no index.html in \"{webRoot}\"");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = webRoot,
            WebRootPath = webRoot,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        // A start that fails is thrown to the caller, which says it in one line: the host's own report of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", Microsoft.Extensions.Logging.LogLevel.None);
        // A connection turned away for the limit is the limit working, not a warning a line per connection.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", Microsoft.Extensions.Logging.LogLevel.Error);
        // A stop (SIGTERM, Ctrl+C) waits for requests under way no longer than the grace, as StopAsync does.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = StopGrace);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 16 * 1024;
            k.Limits.MaxConcurrentConnections = MaxConnections;
            k.Limits.KeepAliveTimeout = IdleLimit;
            k.Limits.RequestHeadersTimeout = IdleLimit;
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
        var server = new PlayerServer(app, options);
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
        return server;
    }

    /// <summary>Completes when the server has been asked to stop (Ctrl+C, SIGTERM or <see cref="StopAsync"/>).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops listening, letting requests under way finish for a few seconds. Idempotent.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }
        using var timeout = new CancellationTokenSource(StopGrace);
        await app.StopAsync(timeout.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private void Configure(string webRoot)
    {
        var site = WebBundle.Build(webRoot, options.Framework, options.ScenesFolder, options.Ads);
        app.UseHostFiltering();
        // The pictures' frame runs its script inline (it is read through the offline cache and written into the
        // frame, which the cache cannot serve): exactly that script is allowed, by its hash.
        var frame = site.Entries.TryGetValue(WebBundle.PictureFrameFile, out var f) ? $" 'sha256-{WebBundle.ScriptHash(f)}'" : "";
        var policy = $"default-src 'self'; connect-src 'self'; script-src 'self' 'wasm-unsafe-eval'{frame}; style-src 'self'; img-src 'self' data:; object-src 'none'; base-uri 'none'; frame-ancestors 'none'";
        app.Use((context, next) =>
        {
            var h = context.Response.Headers;
            h.XContentTypeOptions = "nosniff";
            h.XFrameOptions = "DENY";
            h["Referrer-Policy"] = "no-referrer";
            h.ContentSecurityPolicy = policy;
            h.CacheControl = "no-cache";
            return next(context);
        });
        app.UseResponseCompression();
        app.Use((context, next) => BundleFiles.ServeAsync(site, context, next));
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }
}
