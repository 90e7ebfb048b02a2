using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The server without a browser: the game's files with their types, compression and caching, nothing outside them, only to its own host names.</summary>
public sealed class ServerTests
{
    [Theory]
    [InlineData("/../appsettings.json")]
    [InlineData("/..%2fappsettings.json")]
    [InlineData("/%2e%2e/appsettings.json")]
    [InlineData("/%2e%2e%2fappsettings.json")]
    [InlineData("/js/../../playcare.dll")]
    [InlineData("/js/%2e%2e/%2e%2e/playcare.deps.json")]
    [InlineData("/..%5cappsettings.json")]
    [InlineData("/appsettings.json")]
    [InlineData("//etc/passwd")]
    [InlineData("/%2fetc%2fpasswd")]
    [InlineData("/js/")]
    [InlineData("/ws")]
    public async Task A_path_outside_the_page_folder_gets_404(string path)
    {
        await using var rig = await StartAsync();
        var (status, body) = await RawGetAsync(rig, path);
        Assert.Equal(404, status);
        Assert.DoesNotContain("Ads", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_page_is_served_with_its_own_files_and_a_request_for_another_host_name_is_refused()
    {
        await using var rig = await StartAsync();
        var (status, body) = await RawGetAsync(rig, "/");
        Assert.Equal(200, status);
        Assert.Contains("<canvas", body, StringComparison.Ordinal);
        Assert.Equal(200, (await RawGetAsync(rig, "/js/main.js")).Status);
        Assert.Equal(400, (await RawGetAsync(rig, "/", host: "evil.example")).Status);
    }

    // The pictures' frame runs its script inline, read from the served file: a policy that allowed anything else
    // (another script, a hash of other bytes) would leave the pictures on the page.
    [Fact]
    public async Task The_policy_allows_inline_only_the_served_pictures_frame_script_by_its_hash()
    {
        await using var rig = await StartAsync();
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
        using var script = await http.GetAsync(new Uri(rig.Address, "js/pictureframe.js"));
        Assert.Equal(HttpStatusCode.OK, script.StatusCode);
        var hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(await script.Content.ReadAsByteArrayAsync()));
        using var page = await http.GetAsync(rig.Address);
        var policy = string.Join(' ', page.Headers.GetValues("Content-Security-Policy"));
        var scripts = policy.Split(';').Select(d => d.Trim()).Single(d => d.StartsWith("script-src ", StringComparison.Ordinal));
        Assert.Equal($"script-src 'self' 'wasm-unsafe-eval' 'sha256-{hash}'", scripts);
    }

    [Fact]
    public async Task The_files_come_with_their_type_compressed_and_cached_by_what_they_are()
    {
        await using var rig = await StartAsync();
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });

        // The page is checked again on every visit, and not sent again while it is unchanged.
        using var page = await http.GetAsync(rig.Address);
        Assert.Equal("text/html; charset=utf-8", page.Content.Headers.ContentType?.ToString());
        Assert.Equal("no-cache", page.Headers.CacheControl?.ToString());
        var tag = page.Headers.ETag ?? throw new Xunit.Sdk.XunitException("no ETag on the page");
        using var again = new HttpRequestMessage(HttpMethod.Get, rig.Address);
        again.Headers.IfNoneMatch.Add(tag);
        using var unchanged = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

        // The engine's files carry their content's hash in their name: kept for a year, sent as their compressed twin.
        var files = JsonDocument.Parse(await http.GetStringAsync(new Uri(rig.Address, "bundle.json"))).RootElement.GetProperty("files").EnumerateObject().Select(f => f.Name).ToArray();
        var wasm = files.First(f => f.StartsWith("_framework/Playcare.App.", StringComparison.Ordinal) && f.EndsWith(".wasm", StringComparison.Ordinal));
        using var brotli = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Address, wasm));
        brotli.Headers.AcceptEncoding.ParseAdd("gzip, br");
        using var engine = await http.SendAsync(brotli);
        Assert.Equal(HttpStatusCode.OK, engine.StatusCode);
        Assert.Equal("application/wasm", engine.Content.Headers.ContentType?.ToString());
        Assert.Equal(["br"], engine.Content.Headers.ContentEncoding);
        Assert.Equal("public, max-age=31536000, immutable", engine.Headers.CacheControl?.ToString());

        // Every picture of the scene folder once more in one file, sent as its smallest Brotli: what the page keeps for offline play.
        using var packed = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Address, WebBundle.PicturesPack));
        packed.Headers.AcceptEncoding.ParseAdd("gzip, br");
        using var pack = await http.SendAsync(packed);
        Assert.Equal(["br"], pack.Content.Headers.ContentEncoding);
        await using (var body = new System.IO.Compression.BrotliStream(await pack.Content.ReadAsStreamAsync(), System.IO.Compression.CompressionMode.Decompress))
        {
            var pictures = JsonSerializer.Deserialize<Dictionary<string, string>>(body)!;
            Assert.Equal(files.Where(f => f.StartsWith("scenes/", StringComparison.Ordinal) && f.EndsWith(".svg", StringComparison.Ordinal)).Select(f => f["scenes/".Length..]).Order(StringComparer.Ordinal), pictures.Keys.Order(StringComparer.Ordinal));
            Assert.All(pictures.Values, v => Assert.StartsWith("<svg", v.TrimStart(), StringComparison.Ordinal));
        }

        // A script without a twin is compressed on the way.
        using var gzip = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Address, "js/main.js"));
        gzip.Headers.AcceptEncoding.ParseAdd("gzip");
        using var script = await http.SendAsync(gzip);
        Assert.Equal("text/javascript; charset=utf-8", script.Content.Headers.ContentType?.ToString());
        Assert.Equal(["gzip"], script.Content.Headers.ContentEncoding);
    }

    /// <summary>The files made when the server starts carry an ETag too: a visit that has one gets "not modified", not the file again.</summary>
    [Theory]
    [InlineData("sw.js", "")]
    [InlineData("bundle.json", "")]
    [InlineData("settings.json", "")]
    [InlineData("scenes/files.json", "")]
    [InlineData(WebBundle.PicturesPack, "")]
    [InlineData(WebBundle.PicturesPack, "br")]
    public async Task A_made_file_is_sent_again_only_when_it_changed(string path, string encoding)
    {
        await using var rig = await StartAsync();
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
        HttpRequestMessage Get()
        {
            var m = new HttpRequestMessage(HttpMethod.Get, new Uri(rig.Address, path));
            if (encoding.Length > 0)
            {
                m.Headers.AcceptEncoding.ParseAdd(encoding);
            }
            return m;
        }
        using var first = await http.SendAsync(Get());
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("no-cache", first.Headers.CacheControl?.ToString());
        var tag = first.Headers.ETag ?? throw new Xunit.Sdk.XunitException($"no ETag on {path}");
        using var again = Get();
        again.Headers.IfNoneMatch.Add(tag);
        using var second = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());
    }

    /// <summary>One GET written byte for byte, so that no client library tidies the path first.</summary>
    private static async Task<(int Status, string Body)> RawGetAsync(PlayerRig rig, string path, string? host = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, rig.Address.Port);
        await using var stream = tcp.GetStream();
        var request = $"GET {path} HTTP/1.1\r\nHost: {host ?? rig.Address.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        var status = int.Parse(response.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        var body = response.Contains("\r\n\r\n", StringComparison.Ordinal) ? response[(response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..] : "";
        return (status, body);
    }
}
