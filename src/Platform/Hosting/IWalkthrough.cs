namespace Playcare.Platform;

/// <summary>
/// A script of player actions that plays one scene from its start to its end, through the driver's input
/// path only (never by calling app methods). `playcare autoplay SCENE` runs it headless.
/// </summary>
/// <remarks>
/// Implementations are found by <see cref="WalkthroughRegistry"/> in the app's assemblies: a concrete class
/// with a public parameterless constructor, one per scene. The scene is opened directly as the first scene
/// before <see cref="Play"/> is called.
/// </remarks>
public interface IWalkthrough
{
    /// <summary>The scene this walkthrough plays.</summary>
    string Scene { get; }

    /// <summary>
    /// About how many game seconds a play takes, for the progress bar; 0 when unknown. It bounds nothing.
    /// </summary>
    float ExpectedSeconds => 0f;

    /// <summary>Plays the scene. Returns true when the walkthrough reached its end.</summary>
    bool Play(PlayerDriver driver);
}
