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

    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(5);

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
        app.Use((context, next) => BundleFiles.ServeAsync(site, context, next));
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }
}
