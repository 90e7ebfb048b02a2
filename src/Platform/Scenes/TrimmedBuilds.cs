namespace Playcare.Platform;

/// <summary>Why the reflection over component types and walkthroughs holds in a trimmed build.</summary>
internal static class TrimmedBuilds
{
    /// <summary>The reason given where the trimmer's analysis cannot follow the reflection.</summary>
    public const string KeptWhole =
        "Scene data names component types, their fields, properties and methods as text, and walkthroughs are found by type: "
        + "a trimmed build (the page's) keeps the engine's and the app's assemblies whole, so every member reflected over is there.";
}
