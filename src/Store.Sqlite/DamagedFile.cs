using System.Globalization;

namespace Playcare.Store.Sqlite;

/// <summary>Moves a damaged store file out of the way under a name of its own, never over another file.</summary>
internal static class DamagedFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to <c>path.damaged-STAMP[-n]</c> and each companion (a suffix such
    /// as "-wal") to the same new name plus its suffix, so the set-aside files still belong together.
    /// Returns the new name, or null when the file could not be moved (then nothing was moved).
    /// </summary>
    public static string? SetAside(string path, params ReadOnlySpan<string> companions)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var target = n == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (Exists(target) || AnyCompanionTaken(target, companions))
            {
                continue;
            }
            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (Exists(target))
            {
                continue; // taken meanwhile: try the next name
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            foreach (var suffix in companions)
            {
                try
                {
                    if (File.Exists(path + suffix))
                    {
                        File.Move(path + suffix, target + suffix, overwrite: false);
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The main file is out of the way; a companion left behind is reported by its next reader.
                }
            }
            return target;
        }
        return null;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static bool AnyCompanionTaken(string target, ReadOnlySpan<string> companions)
    {
        foreach (var suffix in companions)
        {
            if (Exists(target + suffix))
            {
                return true;
            }
        }
        return false;
    }
}
