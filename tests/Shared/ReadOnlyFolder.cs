using System.Diagnostics;

namespace Playcare.Platform.Testing;

/// <summary>The folder as a program without write permission sees it: by its mode, or for root by a read-only bind mount.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string folder;
    private readonly string? mount;

    public ReadOnlyFolder(string folder)
    {
        this.folder = folder;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanWrite(folder))
        {
            Path = folder;
            return;
        }
        mount = Directory.CreateTempSubdirectory("playcare-ro-").FullName;
        if (Mount.Run("mount", "--bind", folder, mount) && Mount.Run("mount", "-o", "remount,ro,bind", mount) && !CanWrite(mount))
        {
            Path = mount;
        }
    }

    public string? Path { get; }

    public void Dispose()
    {
        if (mount is not null)
        {
            Mount.Run("umount", mount);
            Directory.Delete(mount);
        }
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(System.IO.Path.Combine(folder, "probe"), "");
            File.Delete(System.IO.Path.Combine(folder, "probe"));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

}

internal static class Mount
{
    /// <summary>Runs a mounting program; false when it fails or is not there.</summary>
    public static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>
/// A small folder of its own file system, filled to the last byte once <see cref="Fill"/> is called, as a
/// full disk is; <see cref="Path"/> is null where this user cannot mount one (the test then has nothing to try).
/// </summary>
internal sealed class FullFolder : IDisposable
{
    public FullFolder()
    {
        var folder = Directory.CreateTempSubdirectory("playcare-full-").FullName;
        if (!OperatingSystem.IsWindows() && Mount.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", folder))
        {
            Path = folder;
        }
        else
        {
            Directory.Delete(folder);
        }
    }

    public string? Path { get; }

    /// <summary>Writes a filler file until the file system refuses another byte.</summary>
    public void Fill()
    {
        using var filler = File.OpenWrite(System.IO.Path.Combine(Path!, "filler"));
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // full
        }
    }

    public void Dispose()
    {
        if (Path is not null)
        {
            Mount.Run("umount", Path);
            Directory.Delete(Path, recursive: true);
        }
    }
}
