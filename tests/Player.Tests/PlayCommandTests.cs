/*
 * Runs the play command in three ways: through PlayCommand.RunAsync with captured writers, through
 * PlayerCommands.Run for wrong command lines, and as a separate program for its exact output. A
 * run that serves does not return until its token is cancelled, so those tests keep the task, poll
 * the captured output for the address, then cancel and check the exit code. A run that is refused
 * returns by itself and is simply awaited.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Playcare.App;
using Playcare.Player.Web;
using static Playcare.Player.Tests.PlayerRig;

namespace Playcare.Player.Tests;

/// <summary><c>playcare play</c> on the build's scene list: the address it prints, its warnings and refusals.</summary>
public sealed partial class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Only the empty scene list test creates this folder; the random name keeps runs apart.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "playcare-play-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public void Dispose()
    {
        // Deleting a folder that is not there would throw, and most tests never make it.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each call wraps the same two writers, so the text of several runs in one test adds up.
    /// </summary>
    private PlayerSetup Setup() => new()
    {
        ScenesFolder = AppInfo.ScenesFolder,
        Assemblies = [AppInfo.Assembly],
        Out = TextWriter.Synchronized(output),
        Error = TextWriter.Synchronized(errors),
    };

    /// <summary>
    /// The closing slash is part of the match, so a port still being written is not taken for a
    /// whole one.
    /// </summary>
    [GeneratedRegex(@"http://[^\s/]+:\d+/")]
    private static partial Regex AddressPattern();

    [Fact]
    public async Task Play_prints_its_address_serves_the_page_there_and_returns_0_once_stopped()
    {
        using var stop = new CancellationTokenSource();
        var run = PlayCommand.RunAsync(Setup(), new PlayRequest(AppInfo.ScenesFolder, "127.0.0.1", 0), stop.Token);
        // Also stops waiting when the run has ended, so a command that fails at once does not hold
        // the test for all of Patience.
        await Until(() => AddressPattern().IsMatch(output.ToString()) || run.IsCompleted, "the address");
        var address = new Uri(AddressPattern().Match(output.ToString()).Value);
        Assert.Equal("127.0.0.1", address.Host);
        using (var http = new HttpClient())
        {
            var page = await http.GetStringAsync(address);
            Assert.Contains("<canvas", page, StringComparison.Ordinal);
        }
        Assert.DoesNotContain("Warning", errors.ToString(), StringComparison.Ordinal);

        // Cancelling is the normal way to stop: the command returns Ok and does not throw.
        await stop.CancelAsync();
        Assert.Equal(PlayerCommands.Ok, await run.WaitAsync(Patience));
        Assert.Contains("Stopped.", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_host_other_than_loopback_is_served_with_a_warning()
    {
        using var stop = new CancellationTokenSource();
        var run = PlayCommand.RunAsync(Setup(), new PlayRequest(AppInfo.ScenesFolder, "0.0.0.0", 0), stop.Token);
        await Until(() => AddressPattern().IsMatch(output.ToString()) || run.IsCompleted, "the address");
        // Looked for once, so the command must have written the warning by the time its address
        // appears.
        Assert.Contains("Warning: 0.0.0.0 is not a loopback address", errors.ToString(), StringComparison.Ordinal);
        await stop.CancelAsync();
        Assert.Equal(PlayerCommands.Ok, await run.WaitAsync(Patience));
    }

    [Fact]
    public async Task A_host_that_is_no_address_exits_2_and_a_port_in_use_exits_1()
    {
        Assert.Equal(PlayerCommands.Usage, await PlayCommand.RunAsync(Setup(), new PlayRequest(AppInfo.ScenesFolder, "example.org", 0), CancellationToken.None));
        Assert.Contains("--host must be an IP address", errors.ToString(), StringComparison.Ordinal);

        // Port 0 lets the system pick a free port, which this listener then holds, so it is
        // certainly in use.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        Assert.Equal(PlayerCommands.Failed, await PlayCommand.RunAsync(Setup(), new PlayRequest(AppInfo.ScenesFolder, "127.0.0.1", port), CancellationToken.None));
        Assert.Contains($"Cannot start the player on 127.0.0.1:{port}", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The program itself, as a person runs it: its whole output is the one line, with no trace of the host.</summary>
    [Theory]
    [InlineData("taken", "127.0.0.1", PlayerCommands.Failed, "the port is in use. Choose another with --port N, or --port 0 for any free one.")]
    [InlineData("0", "192.0.2.1", PlayerCommands.Failed, "this machine has no address 192.0.2.1. Give one it has with --host, or leave --host out")]
    [InlineData("0", "not-a-host", PlayerCommands.Usage, "--host must be an IP address or \"localhost\", not \"not-a-host\"")]
    public async Task A_play_that_cannot_start_says_why_and_what_to_change_in_one_line(string port, string host, int exit, string line)
    {
        // Opened in every case but used only for "taken", a marker for a port that attribute
        // arguments, being constants, cannot hold. The second case's host is from a block reserved
        // for documentation, which no machine should have.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        if (port == "taken")
        {
            port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var (code, written, error) = await ProgramProcess.RunAsync("play", "--port", port, "--host", host);
        Assert.Equal(exit, code);
        Assert.Equal("", written);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole error text is the message, so a failure shows the extra lines.
        Assert.True(lines.Length == 1, error);
        Assert.Contains(line, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_empty_scene_list_has_nothing_to_play()
    {
        Directory.CreateDirectory(data);
        await File.WriteAllTextAsync(Path.Combine(data, "scenes.json"), """{ "scenes": [] }""");
        // The request's folder differs from the one in Setup, and it is the request's that decides
        // what is played.
        Assert.Equal(PlayerCommands.Failed, await PlayCommand.RunAsync(Setup(), new PlayRequest(data, "127.0.0.1", 0), CancellationToken.None));
        Assert.Contains("Nothing to play", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// 70000 is above the highest port, 65535, and "many" is no number; the other two give options
    /// that play does not take.
    /// </summary>
    [Theory]
    [InlineData("play", "--port", "70000")]
    [InlineData("play", "--port", "many")]
    [InlineData("play", "--colour", "red")]
    [InlineData("play", "--data-dir", "somewhere")]
    public void A_wrong_play_command_line_exits_2(params string[] args)
    {
        // Run is synchronous, so the refusal must come before any serving starts.
        Assert.Equal(PlayerCommands.Usage, PlayerCommands.Run(args, Setup()));
    }
}
