/*
 * Resolves the path of the chromium executable once per process. Executable triggers Locate, which
 * tries the environment variable, then the PATH through OnPath, and finally an installation
 * through Apt followed by a second search. Failures surface as exceptions that carry the install
 * hint.
 */
using System.Diagnostics;

namespace Playcare.Player.Tests;

/// <summary>
/// Finds the chromium the browser tests drive: the one named by <c>PLAYCARE_CHROMIUM</c>, else Debian's
/// chromium on the PATH. When there is none and the tests run as root, Debian's package is installed;
/// otherwise the tests fail with a message that says how to install it. Browsers are never downloaded.
/// </summary>
internal static class Chromium
{
    public const string Variable = "PLAYCARE_CHROMIUM";

    private const string InstallHint =
        "The browser tests need Debian's chromium. Install it with `sudo apt-get update && sudo apt-get install -y chromium`, " +
        $"or name a chromium executable in the {Variable} environment variable.";

    /// <summary>
    /// The lock lets parallel callers wait for one search instead of running apt-get side by side.
    /// Lazy also keeps an exception from Locate, so later callers get the same failure without
    /// another attempt.
    /// </summary>
    private static readonly Lazy<string> Path = new(Locate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The executable; installs it or throws with the way to install it.</summary>
    public static string Executable => Path.Value;

    private static string Locate()
    {
        var named = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            // A wrong name throws instead of falling back to the PATH, so the tests never run on a
            // browser other than the one asked for.
            return File.Exists(named) ? named : throw new InvalidOperationException($"{Variable} names \"{named}\", which does not exist. {InstallHint}");
        }
        var found = OnPath();
        if (found is not null)
        {
            return found;
        }
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || !File.Exists("/usr/bin/apt-get"))
        {
            throw new InvalidOperationException($"No chromium was found on the PATH. {InstallHint}");
        }
        var log = new List<string>();
        // The package lists may be missing or stale, so a failed install is repeated after an
        // update. The later results are ignored because the search below decides.
        if (!Apt(log, "install", "-y", "chromium"))
        {
            Apt(log, "update");
            Apt(log, "install", "-y", "chromium");
        }
        return OnPath() ?? throw new InvalidOperationException(
            $"Installing chromium with apt-get did not succeed:\n{string.Join('\n', log)}\n{InstallHint}");
    }

    private static string? OnPath()
    {
        var dirs = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in new[] { "chromium", "chromium-browser" })
        {
            // The name is the outer loop, so "chromium" in a late directory wins over
            // "chromium-browser" in an early one. The appended directory covers a PATH that lacks
            // it.
            foreach (var dir in dirs.Append("/usr/bin"))
            {
                var candidate = System.IO.Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private static bool Apt(List<string> log, params string[] args)
    {
        var start = new ProcessStartInfo("apt-get")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // Keeps the package scripts from asking questions; with standard input closed as well,
        // nothing can wait for an answer.
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        // Both streams are read while the process runs; a full pipe would otherwise block apt-get
        // until the time limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(entireProcessTree: true);
            log.Add($"apt-get {string.Join(' ', args)}: gave up after 15 minutes");
            return false;
        }
        log.Add($"apt-get {string.Join(' ', args)}: exit {p.ExitCode}\n{Tail(output.Result)}\n{Tail(errors.Result)}");
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Keeps the last 2000 characters, so a text of 5000 loses its first 3000.
    /// </summary>
    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
}
