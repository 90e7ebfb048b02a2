using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>
/// A plain static file server over a folder (python's http.server on a free loopback port), as a person
/// serves a published site: files as they are, answered by their date, no compression. It logs each request,
/// which <see cref="Requests"/> keeps as (path without the query, status).
/// </summary>
internal sealed partial class StaticHost : IDisposable
{
    private readonly Process server;
    private readonly List<(string Path, int Status)> requests = [];

    public StaticHost(string folder)
    {
        int port;
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        server = Process.Start(new ProcessStartInfo("python3", ["-u", "-m", "http.server", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--directory", folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Its log is read as it comes: a full pipe would stop the server.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && RequestLine().Match(line) is { Success: true } m)
            {
                lock (requests)
                {
                    requests.Add((Uri.UnescapeDataString(m.Groups["path"].Value), int.Parse(m.Groups["status"].Value, CultureInfo.InvariantCulture)));
                }
            }
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        Address = new Uri($"http://127.0.0.1:{port}/");
        Until(Answers, "the static server to answer").GetAwaiter().GetResult();
    }

    public Uri Address { get; }

    /// <summary>The requests answered so far, in order.</summary>
    public IReadOnlyList<(string Path, int Status)> Requests
    {
        get
        {
            lock (requests)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>Forgets the requests answered so far.</summary>
    public void Clear()
    {
        lock (requests)
        {
            requests.Clear();
        }
    }

    /// <summary>Stops the server: the site is then offline.</summary>
    public void Stop()
    {
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    public void Dispose()
    {
        Stop();
        server.Dispose();
    }

    [GeneratedRegex("\"GET /(?<path>[^ ?]*)[^ ]* HTTP/[0-9.]+\" (?<status>[0-9]{3})")]
    private static partial Regex RequestLine();

    private bool Answers()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Address.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
