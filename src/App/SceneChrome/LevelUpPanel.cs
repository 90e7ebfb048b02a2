using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The end-of-scene level-up panel and the buttons on it. Each controller waits its own time before
/// <see cref="Show"/> and passes its own sounds, burst and panel.
/// </summary>
public static class LevelUpPanel
{
    /// <summary>
    /// Shows the panel at once: the congratulation sound, the level-up burst, the level-up sound, then the
    /// panel itself, all in the calling frame. Unset parts are skipped.
    /// </summary>
    public static void Show(AudioSource? congratzSound, ParticleEmitter? burst, AudioSource? levelUpSound, SceneObject? panel)
    {
        congratzSound?.Play();
        burst?.Play();
        levelUpSound?.Play();
        panel?.SetActivation(true);
    }

    /// <summary>A routine body (a controller's level-up wait): waits <paramref name="seconds"/> of game time, then shows the panel.</summary>
    public static IEnumerator ShowAfter(float seconds, AudioSource? congratzSound, ParticleEmitter? burst, AudioSource? levelUpSound, SceneObject? panel)
    {
        yield return Wait.Seconds(seconds);
        Show(congratzSound, burst, levelUpSound, panel);
    }

    /// <summary>
    /// A navigation button: asks for the scene by name (it loads at the end of the frame) and hides the panel.
    /// A scene not in the build leaves everything as it is: the panel stays up with its buttons, and one
    /// warning line names the scene (<see cref="SceneFrame.InBuild"/>).
    /// </summary>
    public static void Leave(Engine engine, string sceneName, SceneObject? panel)
    {
        if (!SceneFrame.InBuild(engine, sceneName))
        {
            return;
        }
        engine.Scenes.Load(sceneName);
        panel?.SetActivation(false);
    }
}
