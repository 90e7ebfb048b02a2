using System.Reflection;

namespace Playcare.App;

/// <summary>Where the app's scene data lies beside the build, and the assembly its components and walkthroughs are in.</summary>
public static class AppInfo
{
    /// <summary>The folder of the scene list and scene files in the build output.</summary>
    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "Scenes");

    /// <summary>The app's assembly: the component types scene files name, and the scenes' walkthroughs.</summary>
    public static Assembly Assembly => typeof(AppInfo).Assembly;
}
