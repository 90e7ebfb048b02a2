using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The photo button's flash: the on-screen controls go away, a white picture shows, the camera sound plays,
/// and after a short game-time wait followed by a short real-time wait everything comes back. No picture is
/// stored: a scene that reads the screen (<see cref="Capture"/>) lets the picture go at once. Scenes without a
/// flash picture or a sound pass null.
/// </summary>
public static class PhotoFlash
{
    /// <summary>Game-time seconds before the controls come back.</summary>
    public const float GameWait = 0.04f;

    /// <summary>Real-time seconds, after the game-time wait, before the controls come back.</summary>
    public const float RealWait = 0.06f;

    private static readonly Wait GameWaitStep = Wait.Seconds(GameWait);
    private static readonly Wait RealWaitStep = Wait.RealSeconds(RealWait);

    /// <summary>
    /// The start of the flash, at the button press: hides every listed control in order, shows the flash
    /// picture and plays the capture sound. The controller then starts <see cref="Restore"/> as its routine.
    /// </summary>
    public static void Begin(SceneObject?[]? hideItems, SceneObject? cameraLight, AudioSource? captureSound)
    {
        SetAll(hideItems, false);
        cameraLight?.SetActivation(true);
        captureSound?.Play();
    }

    /// <summary>
    /// The flash's routine (the controllers' <c>Reactive</c>): waits <see cref="GameWait"/> of game time, then
    /// <see cref="RealWait"/> of real time, shows every listed control again and hides the flash picture, then
    /// waits for the end of the frame. It stops if its owner's object leaves the active tree.
    /// </summary>
    public static IEnumerator Restore(SceneObject?[]? hideItems, SceneObject? cameraLight)
    {
        yield return GameWaitStep;
        yield return RealWaitStep;
        SetAll(hideItems, true);
        cameraLight?.SetActivation(false);
        yield return Wait.EndOfFrame;
    }

    /// <summary>
    /// The flash's screen read (the controllers' <c>TakeScreenshotAndSave</c>): at the end of the frame it was
    /// started in, reads the rendered screen into a new picture of the screen's size and disposes of it
    /// again, so a scene that flashes often holds no pictures. It stops if its owner's object leaves the
    /// active tree before the frame ends.
    /// </summary>
    public static IEnumerator Capture(Engine engine)
    {
        yield return Wait.EndOfFrame;
        using var picture = engine.Screen.Capture();
    }

    private static void SetAll(SceneObject?[]? items, bool on)
    {
        if (items is null)
        {
            return;
        }
        foreach (var item in items)
        {
            item?.SetActivation(on);
        }
    }
}
