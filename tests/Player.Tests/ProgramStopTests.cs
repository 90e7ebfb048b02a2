/*
 * Runs the built program as a child process and judges it by what can be seen from outside: exit
 * code, output, open sockets and the files it leaves. A test first waits for a sign that the
 * program has reached the wanted state, then signals it or lets it run out. For play that sign is
 * the first output line, which also carries the address; for the interrupted autoplay it is the
 * open store file. The autoplay tests keep their store in a temporary folder and open it again
 * after the exit to see what was saved.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Playcare.Player.Web;
using Playcare.Store.Sqlite;
using static Playcare.Player.Tests.ProgramProcess;

namespace Playcare.Player.Tests;

/// <summary>The built program in a process of its own, stopped the ways a person or a service manager stops it.</summary>
public sealed class ProgramStopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so cases do not share this folder, while the runs
    /// inside one case do.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-stop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")] // Ctrl+C
    public async Task Play_stopped_by_a_signal_says_so_and_exits_0(string signal)
    {
        // Port 0 makes the system pick a free port, so the real one is known only from the line
        // read next.
        using var play = Start("play", "--port", "0");
        // Waiting for this line keeps the signal from reaching a program that is still starting.
        var started = await play.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("Playcare is playing at", started);

        Signal(play, signal);
        // The read ends when the program closes its output. Reading before waiting for the exit
        // also keeps a full pipe from blocking the program.
        var rest = await play.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        await play.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(play.ExitCode == 0, $"SIG{signal}: exit {play.ExitCode}, {rest} {await play.StandardError.ReadToEndAsync()}");
        Assert.Contains("Stopped.", rest);
    }

    /// <summary>
    /// A bounded load on 127.0.0.1 alone: more idle connections than the server takes, then half-sent requests
    /// held open through a SIGTERM. Connections past the limit are turned away at once, the idle ones closed
    /// after the idle limit, the page served again after them, and the stop comes within its grace.
    /// </summary>
    [Fact]
    public async Task Play_turns_away_a_flood_of_connections_keeps_serving_and_stops_in_time_under_half_sent_requests()
    {
        using var play = Start("play", "--port", "0");
        var started = await play.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("Playcare is playing at", started);
        var address = new Uri(started!["Playcare is playing at ".Length..]);
        var flood = new List<TcpClient>();
        try
        {
            const int Past = 300;
            // Opens 300 more than the limit: with a limit of 100 it would be 400, of which at
            // least 300 must be turned away.
            for (var i = 0; i < PlayerServer.MaxConnections + Past; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, address.Port);
                flood.Add(c);
            }
            // A closed connection reads as ready with nothing to read.
            static bool Closed(TcpClient c) => c.Client.Poll(0, SelectMode.SelectRead) && c.Client.Available == 0;
            // At least 300, not exactly, since idle connections may reach their own limit while
            // this one polls.
            await PlayerRig.Until(() => flood.Count(Closed) >= Past, $"{Past} connections past the limit to be turned away");
            // A crash would close the sockets too, so the closed count proves nothing unless the
            // program still runs.
            Assert.False(play.HasExited);
            await PlayerRig.Until(() => flood.All(Closed), "the idle connections to be closed after the idle limit");
            // A new request succeeds only if the closed connections gave their places back.
            using (var http = new HttpClient())
            {
                Assert.Contains("<canvas", await http.GetStringAsync(address), StringComparison.Ordinal);
            }
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
        }

        var half = new List<TcpClient>();
        try
        {
            // Each request stops before the blank line that ends the headers, so the server is
            // left waiting for the rest.
            for (var i = 0; i < 50; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, address.Port);
                await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET / HTTP/1.1\r\nHost: {address.Authority}\r\n"));
                half.Add(c);
            }
            await Task.Delay(200);
            // Started before the signal, so the time of the kill command counts too. The 40 s
            // below only ends a hang; the limit under test is the grace plus 2.5 s.
            var clock = Stopwatch.StartNew();
            Signal(play, "TERM");
            await play.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(40));
            var took = clock.Elapsed;
            Assert.True(took < PlayerServer.StopGrace + TimeSpan.FromSeconds(2.5), $"stopped {took.TotalSeconds:0.0} s after SIGTERM");
            Assert.Equal(0, play.ExitCode);
        }
        finally
        {
            half.ForEach(c => c.Dispose());
        }
    }

    [Fact]
    public async Task Autoplay_of_the_cake_passes_on_every_run_of_one_folder_and_closes_its_store()
    {
        // Every run decorates then bakes: the bake leaves "cakeBaked" at 6, so the next run decorates first again.
        for (var run = 1; run <= 3; run++)
        {
            using var autoplay = Start("autoplay", "level5", "--data-dir", folder, "--no-ads");
            var output = await autoplay.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
            await autoplay.WaitForExitAsync();
            Assert.True(autoplay.ExitCode == 0, $"run {run}: {output}");
            Assert.Contains("autoplay level5: reached the end", output);
            // An exact list: a journal or other side file left by SQLite would fail here.
            Assert.Equal([StoreFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        using var store = StoreFile.OpenFolder(folder);
        Assert.Equal(6, store.GetInt("cakeBaked"));
    }

    /// <summary>
    /// The exit codes are 128 plus the signal number: 15 for TERM gives 143, 2 for INT gives 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", "SIGTERM", 143)]
    [InlineData("INT", "Ctrl+C", 130)]
    public async Task Autoplay_stopped_while_its_store_opens_still_closes_the_store_and_says_so(string signal, string name, int exit)
    {
        // Creates the file to be locked and a value to look for at the end; it is closed before
        // the lock is taken.
        using (var earlier = StoreFile.OpenFolder(folder))
        {
            earlier.SetInt("TotalCoins", 3);
        }
        var file = Path.Combine(folder, StoreFile.FileName);
        // Another program holds the write lock, so the run waits inside the store's opening, its file open.
        var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        // BeginTransaction takes SQLite's write lock at once, without waiting for a first write.
        var hold = holder.BeginTransaction();
        using var autoplay = Start("autoplay", "level5", "--data-dir", folder, "--no-ads");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // On Linux this folder has a link for each open file of the process. The id fits because
        // env replaces itself with dotnet instead of starting a child.
        while (!Directory.GetFiles($"/proc/{autoplay.Id}/fd").Any(fd => new FileInfo(fd).LinkTarget == file))
        {
            Assert.True(DateTime.UtcNow < deadline, "the run opens the store file");
            await Task.Delay(10);
        }

        Signal(autoplay, signal);
        // Lets the signal be handled while the lock still blocks the opening; only then is the
        // lock released so that the run can go on.
        await Task.Delay(300);
        hold.Dispose();
        holder.Dispose();
        var output = await autoplay.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await autoplay.WaitForExitAsync();

        Assert.True(autoplay.ExitCode == exit, $"exit {autoplay.ExitCode}: {output}");
        Assert.Contains("autoplay level5: failed", output);
        Assert.Contains($"stopped by {name}", output);
        Assert.Equal([StoreFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        using var store = StoreFile.OpenFolder(folder);
        Assert.Equal(3, store.GetInt("TotalCoins"));
    }
}
