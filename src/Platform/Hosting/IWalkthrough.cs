namespace Playcare.Platform;

/// <summary>
/// A script of player actions that plays one scene from its start to its end, through the driver's input
/// path only (never by calling app methods). `playcare autoplay SCENE` runs it headless.
/// </summary>
public interface IWalkthrough
{
    /// <summary>The scene this walkthrough plays.</summary>
    string Scene { get; }

    /// <summary>Plays the scene. Returns true when the walkthrough reached its end.</summary>
    bool Play(PlayerDriver driver);
}
