using System.Reflection;

namespace Playcare.Platform;

/// <summary>
/// Makes the key-value store a host runs on: in memory, or kept in a folder. The one place that knows how
/// a folder store is opened, so hosts do not change when the store does.
/// </summary>
public static class StoreFactory
{
    // The folder-backed store is the store's own concern; until it exposes KeyValueStore.OpenFile(folder)
    // this falls back to memory. Found once by reflection so that hosts pick it up without a change here;
    // replace with a direct call once it exists.
    private static readonly MethodInfo? OpenFile = FindOpenFile();

    /// <summary>Whether <see cref="Open"/> can keep a store in a folder (otherwise folder stores are in memory).</summary>
    public static bool CanUseFolders => OpenFile is not null;

    /// <summary>A store kept in the folder, or in memory when the folder is null (or folder stores are not available).</summary>
    public static KeyValueStore Open(string? folder)
    {
        if (folder is null || OpenFile is null)
        {
            return new KeyValueStore();
        }
        Directory.CreateDirectory(folder);
        var ps = OpenFile.GetParameters();
        var args = new object?[ps.Length];
        args[0] = folder;
        for (var i = 1; i < ps.Length; i++)
        {
            args[i] = Type.Missing;
        }
        try
        {
            return (KeyValueStore)OpenFile.Invoke(null, BindingFlags.OptionalParamBinding, null, args, null)!;
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            throw;
        }
    }

    private static MethodInfo? FindOpenFile()
    {
        foreach (var m in typeof(KeyValueStore).GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            var ps = m.GetParameters();
            if (m.Name == "OpenFile" && m.ReturnType == typeof(KeyValueStore) && ps.Length >= 1
                && ps[0].ParameterType == typeof(string) && ps.Skip(1).All(p => p.IsOptional))
            {
                return m;
            }
        }
        return null;
    }
}
