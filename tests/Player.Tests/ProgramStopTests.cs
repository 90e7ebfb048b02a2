using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Playcare.Store.Sqlite;

namespace Playcare.Player.Tests;

/// <summary>The built program in a process of its own, stopped the ways a person or a service manager stops it.</summary>
public sealed class ProgramStopTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("playcare-stop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private static Process Start(params string[] args)
    {
        // Through env, which puts Ctrl+C back to its default first: a test run started as a background job
        // ignores SIGINT, the program rightly keeps ignoring a signal it was started ignoring, and Ctrl+C would
        // then never reach it.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "playcare.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")] // Ctrl+C
    public async Task Play_stopped_by_a_signal_says_so_and_exits_0(string signal)
    {
        using var play = Start("play", "--port", "0");
        var started = await play.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("Playcare is playing at", started);

        Signal(play, signal);
        var rest = await play.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(20));
        await play.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(play.ExitCode == 0, $"SIG{signal}: exit {play.ExitCode}, {rest} {await play.StandardError.ReadToEndAsync()}");
        Assert.Contains("Stopped.", rest);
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
            Assert.Equal([StoreFile.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        using var store = StoreFile.OpenFolder(folder);
        Assert.Equal(6, store.GetInt("cakeBaked"));
    }

    [Theory]
    [InlineData("TERM", "SIGTERM", 143)]
    [InlineData("INT", "Ctrl+C", 130)]
    public async Task Autoplay_stopped_while_its_store_opens_still_closes_the_store_and_says_so(string signal, string name, int exit)
    {
        using (var earlier = StoreFile.OpenFolder(folder))
        {
            earlier.SetInt("TotalCoins", 3);
        }
        var file = Path.Combine(folder, StoreFile.FileName);
        // Another program holds the write lock, so the run waits inside the store's opening, its file open.
        var holder = new SqliteConnection($"Data Source={file};Pooling=False");
        holder.Open();
        var hold = holder.BeginTransaction();
        using var autoplay = Start("autoplay", "level5", "--data-dir", folder, "--no-ads");
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!Directory.GetFiles($"/proc/{autoplay.Id}/fd").Any(fd => new FileInfo(fd).LinkTarget == file))
        {
            Assert.True(DateTime.UtcNow < deadline, "the run opens the store file");
            await Task.Delay(10);
        }

        Signal(autoplay, signal);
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
