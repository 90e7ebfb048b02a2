using System.Net.WebSockets;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;
using static Playcare.Player.Tests.ProtocolTests;

namespace Playcare.Player.Tests;

/// <summary>How connections end, and what one bad or slow page costs the other tabs.</summary>
public sealed class ConnectionTests
{
    /// <summary>Each way a page can leave: a message the reader chokes on, a clean close, or just going away.</summary>
    public enum Ending
    {
        Poisoned,
        Closed,
        Gone,
    }

    [Theory]
    [InlineData(Ending.Poisoned, 100)]
    [InlineData(Ending.Closed, 20)]
    [InlineData(Ending.Gone, 20)]
    public async Task However_connections_end_their_engines_stop_and_the_server_returns_to_idle(Ending ending, int connections)
    {
        await using var rig = await StartAsync();
        string[] poisons = ["""{"t":"\ud800"}""", """{"\udc00":"back"}""", """{"t":"back","\udfff":1}"""];
        const int Batch = 10;
        for (var start = 0; start < connections; start += Batch)
        {
            var ends = new List<Task>();
            for (var i = start; i < Math.Min(connections, start + Batch); i++)
            {
                ends.Add(EndOne(rig, ending, poisons[i % poisons.Length]));
            }
            await Task.WhenAll(ends).WaitAsync(Patience);
        }
        await Until(() => rig.Server.RunningEngines == 0 && rig.Server.Sessions.Count == 0, $"the {connections} engines to stop");

        // The server still serves a new tab afterwards.
        using var socket = await ConnectAsync(rig);
        using var first = await ReadAsync(socket);
        Assert.Equal(1, rig.Server.RunningEngines);
    }

    [Fact]
    public async Task A_page_that_stops_reading_holds_up_no_other_tab_by_more_than_a_frame_and_is_let_go()
    {
        const double Frame = 0.05;
        var folder = Path.Combine(Path.GetTempPath(), "playcare-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Tabs on one store folder take turns at the store: the case where one tab could hold up the rest.
            await using var rig = await StartAsync(TestScenes.CreateBusy, dataFolder: folder, frameSeconds: Frame, sendStallSeconds: 3);
            using var reader = await ConnectAsync(rig);
            var readerSession = await rig.SessionAsync(1);
            using var draining = new CancellationTokenSource();
            var drain = DrainAsync(reader, draining.Token);
            using var quitter = await ConnectAsync(rig);
            var quitterSession = await rig.SessionAsync(2);
            using var frozen = await ConnectAsync(rig);
            var frozenSession = await rig.SessionAsync(3);
            await UntilStalled(quitterSession);
            await UntilStalled(frozenSession);
            readerSession.ResetGateWait();

            // One stalled tab quits (its last messages cannot go out); the other stays stalled until it is let go.
            await quitterSession.InvokeAsync(e =>
            {
                e.App.Quit();
                return 0;
            });
            await quitterSession.Completion.WaitAsync(Patience);
            // Measured at the shared gate, not between frames: the machine's own load (other test classes run
            // beside this one) stretches frame gaps, but only a tab holding the gate makes another wait at it.
            var longest = readerSession.LongestGateWait;
            Assert.True(longest <= Frame, $"the reading tab waited {longest / Frame:0.0} frames at the store while the other quit");

            await frozenSession.Completion.WaitAsync(Patience);
            Assert.Equal("The page stopped taking its frames.", frozenSession.CloseReason);
            Assert.Contains("tab 3: The page stopped taking its frames.", rig.Errors.ToString(), StringComparison.Ordinal);
            longest = readerSession.LongestGateWait;
            Assert.True(longest <= Frame, $"the reading tab waited {longest / Frame:0.0} frames at the store while the other was let go");
            Assert.Equal(WebSocketState.Open, reader.State);
            Assert.Equal(1, rig.Server.RunningEngines);
            await draining.CancelAsync();
            await drain;
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>Waits until the session runs frames but none of its messages gets out: the page stopped reading.</summary>
    private static Task UntilStalled(PlayerSession session)
    {
        var (frame, sent) = (session.Frame, session.MessagesSent);
        return Until(
            () =>
            {
                if (session.MessagesSent != sent)
                {
                    (frame, sent) = (session.Frame, session.MessagesSent);
                    return false;
                }
                return session.Frame - frame >= 6;
            },
            $"tab {session.Id} to have a message stuck on its way");
    }

    private static async Task DrainAsync(ClientWebSocket socket, CancellationToken stop)
    {
        var buffer = new byte[1 << 16];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var r = await socket.ReceiveAsync(buffer, stop);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or WebSocketException)
        {
        }
    }

    private static async Task EndOne(PlayerRig rig, Ending ending, string poison)
    {
        using var socket = await ConnectAsync(rig);
        using (await ReadAsync(socket))
        {
            // The first frame: the engine runs.
        }
        switch (ending)
        {
            case Ending.Poisoned:
                await SendAsync(socket, poison);
                var (status, reason) = await ReadCloseAsync(socket);
                Assert.Equal(WebSocketCloseStatus.InvalidPayloadData, status);
                Assert.StartsWith("Malformed message: ", reason, StringComparison.Ordinal);
                break;
            case Ending.Closed:
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                Assert.Equal(WebSocketCloseStatus.NormalClosure, await ReadUntilCloseAsync(socket));
                break;
            case Ending.Gone:
                socket.Abort();
                break;
        }
    }
}
