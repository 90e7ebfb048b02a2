namespace Playcare.App;

/// <summary>Where the app's scene data lies beside the build.</summary>
public static class AppInfo
{
    /// <summary>The folder of the scene list and scene files in the build output.</summary>
    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "Scenes");
}
