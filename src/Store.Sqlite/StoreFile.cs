using Playcare.Platform;

namespace Playcare.Store.Sqlite;

/// <summary>
/// The program's store on disk: a <see cref="KeyValueStore"/> over the database file of
/// <see cref="StoreDatabase"/>, in a data folder or at a path of its own.
/// </summary>
public static class StoreFile
{
    /// <summary>The store's database file name inside a data folder.</summary>
    public const string FileName = "store.db";

    /// <summary>The earlier store file inside a data folder, imported once when the database is created.</summary>
    public const string JsonFileName = "store.json";

    /// <summary>The user's data folder for the app: <c>$XDG_DATA_HOME/playcare</c>, else the local application data folder.</summary>
    public static string DefaultFolder
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(root, "playcare");
        }
    }

    /// <summary>
    /// Opens the store kept in the database file at <paramref name="path"/>, creating it (and its folder) and
    /// importing the JSON file beside it when the database is new. Never throws for a missing, unreadable or
    /// damaged file: see <see cref="KeyValueStore"/>'s remarks. <paramref name="log"/> receives the store's
    /// log lines; when null they go to the log of the engine that takes the store.
    /// </summary>
    public static KeyValueStore Open(string path, Action<string>? log = null)
    {
        var full = Path.GetFullPath(path);
        var json = Path.ChangeExtension(full, ".json");
        return KeyValueStore.Open(report => StoreDatabase.Open(full, json == full ? null : json, report), log, full);
    }

    /// <summary>Opens the store file <see cref="FileName"/> in a data folder (see <see cref="Open"/>).</summary>
    public static KeyValueStore OpenFolder(string folder, Action<string>? log = null) =>
        Open(Path.Combine(folder, FileName), log);
}
