/*
 * Talks to a running server as a page would, over web sockets and raw HTTP, and checks what it
 * accepts, refuses and closes. StartAsync gives a rig with the server and its addresses;
 * ConnectAsync opens a tab with the origin the server accepts, and SendAsync and the read helpers
 * carry the messages. Each open tab has a session with its own engine, which tests reach through
 * InvokeAsync to see the effect of a message. Frames keep arriving unasked, so tests that wait for
 * a close must read past them, and changes in the server are polled for with Until.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Playcare.Platform;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary>The server without a browser: origin check, refused messages, static files only from the page's folder.</summary>
public sealed class ProtocolTests
{
    [Fact]
    public async Task The_first_message_is_a_full_snapshot_of_the_first_scene_then_only_changes_come()
    {
        await using var rig = await StartAsync();
        using var socket = await ConnectAsync(rig);
        using var first = await ReadAsync(socket);
        var root = first.RootElement;
        Assert.Equal("frame", root.GetProperty("t").GetString());
        Assert.Equal(1, root.GetProperty("full").GetInt32());
        Assert.Equal(TestScenes.Title, root.GetProperty("scene").GetString());
        Assert.Equal([1920, 1080], root.GetProperty("size").EnumerateArray().Select(e => e.GetInt32()));
        // A full frame has one order entry for each item. The count is also the yardstick for the
        // later, partial messages.
        var items = root.GetProperty("items").GetArrayLength();
        Assert.Equal(items, root.GetProperty("order").GetArrayLength());
        Assert.Contains(root.GetProperty("assets").EnumerateArray(), a => a[1].GetString() == "playButton" && a[4].GetString() == "Play");

        // Pressing the back key shows the dialog: the next messages carry its items, not the whole scene again.
        await SendAsync(socket, """{"t":"back"}""");
        // Messages without items may come before the dialog does, so up to 20 are read and the
        // first with changed items ends the loop.
        var added = 0;
        for (var i = 0; i < 20 && added == 0; i++)
        {
            using var next = await ReadAsync(socket);
            Assert.False(next.RootElement.TryGetProperty("full", out _));
            if (next.RootElement.TryGetProperty("items", out var changed))
            {
                added = changed.GetArrayLength();
            }
        }
        // If the first frame had 12 items, 1 to 11 would pass: 0 means the dialog never came, 12
        // or more that the whole scene may have been sent again.
        Assert.InRange(added, 1, items - 1);
    }

    [Fact]
    public async Task A_page_of_another_origin_or_without_one_is_refused_with_403()
    {
        await using var rig = await StartAsync();
        // In turn: another host, a host that only begins with localhost, the right host and port
        // under the wrong scheme, the word null that browsers send for an opaque origin, and no
        // header at all.
        foreach (var origin in new[] { "http://evil.example", $"http://localhost.evil.example:{rig.Address.Port}", $"https://{rig.Address.Authority}", "null", null })
        {
            using var socket = new ClientWebSocket();
            // Without this option the socket does not keep the status of a failed handshake, and
            // the 403 could not be checked.
            socket.Options.CollectHttpResponseDetails = true;
            if (origin is not null)
            {
                socket.Options.SetRequestHeader("Origin", origin);
            }
            await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(rig.SocketAddress, CancellationToken.None));
            Assert.Equal(HttpStatusCode.Forbidden, socket.HttpStatusCode);
        }
        // The refusal comes before a session is made, so none is left behind.
        Assert.Empty(rig.Server.Sessions);
    }

    /// <summary>
    /// Each case breaks one rule: no JSON, a missing coordinate, an unknown type, a number sent as
    /// text, an extra property, an array, two values in one message, and half a surrogate pair in a
    /// value and in a name. The last two fit JSON's grammar but cannot become valid text.
    /// </summary>
    [Theory]
    [InlineData("""not json""")]
    [InlineData("""{"t":"down","x":1}""")]
    [InlineData("""{"t":"jump"}""")]
    [InlineData("""{"t":"move","x":"1","y":2}""")]
    [InlineData("""{"t":"back","extra":1}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""{"t":"back"} {"t":"back"}""")]
    [InlineData("""{"t":"\ud800"}""")]
    [InlineData("""{"\ud800":"back"}""")]
    public async Task A_malformed_message_closes_only_its_own_connection_and_disposes_its_engine(string message)
    {
        await using var rig = await StartAsync();
        using var good = await ConnectAsync(rig);
        using var bad = await ConnectAsync(rig);
        // Sessions are listed in the order they connected, so once both are there index 1 belongs
        // to the bad tab.
        await Until(() => rig.Server.Sessions.Count == 2, "both tabs");
        var badSession = rig.Server.Sessions[1];

        await SendAsync(bad, message);
        var (close, reason) = await ReadCloseAsync(bad);
        Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, close);
        Assert.StartsWith("Malformed message: ", reason, StringComparison.Ordinal);
        // The close can reach the client before the session has ended, so its completion is
        // awaited before the engine is expected to be gone.
        await badSession.Completion.WaitAsync(Patience);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => badSession.InvokeAsync(e => e.Clock.Frame));

        // The other tab plays on: its engine still answers and its frames still run.
        await Until(() => rig.Server.Sessions.Count == 1, "the closed tab to leave the session list");
        var goodSession = rig.Server.Sessions.Single();
        Assert.NotSame(badSession, goodSession);
        // The number is noted only after the bad tab has left the list, so a higher one proves
        // frames that ran without it.
        var frame = goodSession.Frame;
        await Until(() => goodSession.Frame > frame, "the other tab's frames");
        Assert.Equal(WebSocketState.Open, good.State);
        await SendAsync(good, """{"t":"back"}""");
        await UntilEngine(goodSession, e => e.FindPath("/Canvas/ExitPanel/Dialog")!.IsActiveInTree, "the other tab to take input");
    }

    [Fact]
    public async Task An_oversized_or_binary_message_closes_the_connection()
    {
        await using var rig = await StartAsync();
        using (var big = await ConnectAsync(rig))
        {
            // Spaces before the closing brace are legal JSON, so size is the only thing wrong: 12
            // characters of message plus 5000 make 5012 bytes, over the limit of 4096.
            var padding = new string(' ', 5000);
            await SendAsync(big, $$"""{"t":"back"{{padding}}}""");
            Assert.Equal(WebSocketCloseStatus.MessageTooBig, await ReadUntilCloseAsync(big));
        }
        using (var binary = await ConnectAsync(rig))
        {
            await binary.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
            Assert.Equal(WebSocketCloseStatus.InvalidMessageType, await ReadUntilCloseAsync(binary));
        }
        await Until(() => rig.Server.Sessions.Count == 0, "both sessions to end");
    }

    [Fact]
    public async Task A_message_of_exactly_the_limit_is_read()
    {
        await using var rig = await StartAsync();
        using var socket = await ConnectAsync(rig);
        var session = await rig.SessionAsync();
        var message = """{"t":"back"}""";
        // The message has 12 characters, so 4084 spaces go in before the closing brace: 11 + 4084
        // + 1 = 4096. The limit itself is thus still allowed.
        message = message[..^1] + new string(' ', 4096 - message.Length) + "}";
        Assert.Equal(4096, Encoding.UTF8.GetByteCount(message));
        await SendAsync(socket, message);
        await UntilEngine(session, e => e.FindPath("/Canvas/ExitPanel/Dialog")!.IsActiveInTree, "the back key");
    }

    /// <summary>
    /// The cases climb out with plain dots, with encoded dots, slashes and a backslash, and from
    /// inside a subfolder; others name a file directly, give an absolute path, or ask for a folder.
    /// </summary>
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
    [InlineData("/ws/../appsettings.json")]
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
        // The connection still goes to the loopback address; only the Host header differs, and
        // that alone brings the 400.
        Assert.Equal(400, (await RawGetAsync(rig, "/", host: "evil.example")).Status);
        // A plain GET on the socket path lacks the upgrade headers, so it is a bad request and not
        // a missing page.
        Assert.Equal(400, (await RawGetAsync(rig, $"{PlayerServer.SocketPath}")).Status);
    }

    [Fact]
    public async Task Tabs_that_keep_a_store_folder_share_one_store()
    {
        // Only a name so far: the folder is not created here, which is why the cleanup checks that
        // it exists.
        var folder = Path.Combine(Path.GetTempPath(), "playcare-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it uses.
            await using var rig = await StartAsync(dataFolder: folder);
            using var a = await ConnectAsync(rig);
            using var b = await ConnectAsync(rig);
            await Until(() => rig.Server.Sessions.Count == 2, "both tabs");
            var (first, second) = (rig.Server.Sessions[0], rig.Server.Sessions[1]);
            await first.InvokeAsync(e =>
            {
                e.Store.SetInt("coins", 7);
                return 0;
            });
            // Each tab writes a different key. With a copy per tab, the second would not see the
            // 7, or its save could drop it from the file.
            await second.InvokeAsync(e =>
            {
                e.Store.SetString("levelSelected", "level1");
                return 0;
            });
            Assert.Equal(7, await second.InvokeAsync(e => e.Store.GetInt("coins")));
            // Opened beside the running server, so both values must have reached the disk without
            // any tab closing.
            using var onDisk = KeyValueStore.OpenFolder(folder);
            Assert.Equal(7, onDisk.GetInt("coins"));
            Assert.Equal("level1", onDisk.GetString("levelSelected"));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public async Task A_store_file_with_a_value_that_is_not_valid_text_leaves_every_tab_playing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "playcare-tests", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // The file holds the escape itself, half a surrogate pair, next to a sound value. The
            // sound one must still be read as 4.
            await File.WriteAllTextAsync(Path.Combine(folder, KeyValueStore.JsonFileName), "{\"coins\": 4, \"name\": \"\\ud800\"}");
            await using var rig = await StartAsync(dataFolder: folder);
            using var a = await ConnectAsync(rig);
            using var b = await ConnectAsync(rig);
            await Until(() => rig.Server.Sessions.Count == 2, "both tabs");
            var (first, second) = (rig.Server.Sessions[0], rig.Server.Sessions[1]);
            Assert.Equal(4, await first.InvokeAsync(e => e.Store.GetInt("coins")));
            var frame = second.Frame;
            await Until(() => second.Frame > frame, "the second tab's frames");
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public async Task Stopping_the_server_closes_every_tab()
    {
        // Not declared with await using, because the stop is the step under test; the rig is
        // disposed by hand at the end.
        var rig = await StartAsync();
        using var socket = await ConnectAsync(rig);
        var session = await rig.SessionAsync();
        await rig.Server.StopAsync();
        Assert.Equal(WebSocketCloseStatus.EndpointUnavailable, await ReadUntilCloseAsync(socket));
        // Checked without waiting: once StopAsync has returned, the session must already have
        // ended.
        Assert.True(session.Completion.IsCompleted);
        await rig.DisposeAsync();
    }

    /// <summary>
    /// Sends the rig's own origin, without which the server answers 403. The caller owns the socket
    /// and disposes it.
    /// </summary>
    internal static async Task<ClientWebSocket> ConnectAsync(PlayerRig rig)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", rig.Origin);
        await socket.ConnectAsync(rig.SocketAddress, CancellationToken.None);
        return socket;
    }

    /// <summary>
    /// Sends the text as one complete message, so the server sees its end at once.
    /// </summary>
    internal static Task SendAsync(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text message as JSON.</summary>
    internal static async Task<JsonDocument> ReadAsync(ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[1 << 16];
        using var message = new MemoryStream();
        WebSocketReceiveResult r;
        // One message may take several receives: 150,000 bytes need at least three with this
        // buffer of 65,536. The bytes are joined before parsing, so a character split between two
        // receives stays whole.
        do
        {
            r = await socket.ReceiveAsync(buffer, timeout.Token);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                // A close here is a failure, reported with the server's reason instead of a later
                // parse error.
                throw new Xunit.Sdk.XunitException($"closed: {r.CloseStatus} {r.CloseStatusDescription}");
            }
            message.Write(buffer, 0, r.Count);
        }
        while (!r.EndOfMessage);
        return JsonDocument.Parse(message.ToArray());
    }

    /// <summary>Reads (and drops) frames until the server closes; the close status.</summary>
    internal static async Task<WebSocketCloseStatus?> ReadUntilCloseAsync(ClientWebSocket socket) =>
        (await ReadCloseAsync(socket)).Status;

    /// <summary>Reads (and drops) frames until the server closes; the close status and reason.</summary>
    internal static async Task<(WebSocketCloseStatus? Status, string? Reason)> ReadCloseAsync(ClientWebSocket socket)
    {
        // One limit for the whole loop: frames keep coming, so a limit per receive might never run
        // out.
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[1 << 16];
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer, timeout.Token);
            if (r.MessageType == WebSocketMessageType.Close)
            {
                return (r.CloseStatus, r.CloseStatusDescription);
            }
        }
    }

    /// <summary>One GET written byte for byte, so that no client library tidies the path first.</summary>
    private static async Task<(int Status, string Body)> RawGetAsync(PlayerRig rig, string path, string? host = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, rig.Address.Port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the connection after its answer, which is what
        // ends the read below.
        var request = $"GET {path} HTTP/1.1\r\nHost: {host ?? rig.Address.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // From "HTTP/1.1 404 Not Found" the second of the three parts is 404.
        var status = int.Parse(response.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        // The body is what follows the first blank line, just as sent: chunk sizes would stay in
        // it, so callers search it and do not compare it whole.
        var body = response.Contains("\r\n\r\n", StringComparison.Ordinal) ? response[(response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..] : "";
        return (status, body);
    }
}
