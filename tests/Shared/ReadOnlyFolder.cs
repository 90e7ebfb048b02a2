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
        if (Run("mount", "--bind", folder, mount) && Run("mount", "-o", "remount,ro,bind", mount) && !CanWrite(mount))
        {
            Path = mount;
        }
    }

    public string? Path { get; }

    public void Dispose()
    {
        if (mount is not null)
        {
            Run("umount", mount);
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

    private static bool Run(string program, params string[] args)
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
