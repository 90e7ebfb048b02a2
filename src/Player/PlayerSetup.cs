using System.Reflection;
using Playcare.App;

namespace Playcare.Player;

/// <summary>What the program's commands work on and write to; the shipped build's, or a test's.</summary>
public sealed class PlayerSetup
{
    /// <summary>The folder holding scenes.json and the scene files.</summary>
    public required string ScenesFolder { get; init; }

    /// <summary>The assemblies of the app's components and walkthroughs (the engine's are always in).</summary>
    public required IReadOnlyList<Assembly> Assemblies { get; init; }

    public TextWriter Out { get; init; } = Console.Out;

    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>Output goes to a terminal: progress is drawn as a bar; otherwise it is written as plain lines.</summary>
    public bool IsTerminal { get; init; }

    /// <summary>The build beside the program: its Scenes/ folder, the app's assembly, the console.</summary>
    public static PlayerSetup Shipped() => new()
    {
        ScenesFolder = AppInfo.ScenesFolder,
        Assemblies = [AppInfo.Assembly],
        IsTerminal = !Console.IsOutputRedirected,
    };
}
