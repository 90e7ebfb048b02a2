using System.Net.WebSockets;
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
