using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The scene-frame operations that several scene controllers share: the sound switch, the menus' press
/// punch, the navigation buttons' check that their scene is built, and navigation after a wait. Each controller keeps its own public handlers (the names the scene
/// data binds) and calls in here with its own objects and constants.
/// </summary>
public static class SceneFrame
{
    /// <summary>The stored key of the music switch: 1 means music off, anything else (or none) on.</summary>
    public const string SoundKey = "bgsound";

    /// <summary>Seconds a menu or the title waits after a press before its scene load.</summary>
    public const float PressLoadDelay = 1f;

    /// <summary>The press punch's swing of the button scale.</summary>
    public static readonly Vector3 PunchAmount = new(0.2f, 0.2f, 0f);

    /// <summary>Seconds of the press punch.</summary>
    public const float PunchSeconds = 0.3f;

    /// <summary>
    /// The sound switch: when <paramref name="isSound"/> is set, shows <paramref name="soundOn"/> on the image
    /// of the pressed button (the selected UI object) and stores 0 under "bgsound"; otherwise shows
    /// <paramref name="soundOff"/> and stores 1. Returns the flipped flag for the caller to keep.
    /// A pressed button without an image only stores.
    /// </summary>
    public static bool SwitchSound(Engine engine, bool isSound, SpriteAsset? soundOn, SpriteAsset? soundOff)
    {
        var image = engine.Input.Selected?.Get<Image>();
        if (image is not null)
        {
            image.Sprite = isSound ? soundOn : soundOff;
        }
        engine.Store.SetInt(SoundKey, isSound ? 0 : 1);
        return !isSound;
    }

    /// <summary>
    /// A scene's start: when the stored switch says the music is off, every sound button bound to the
    /// controller's <c>SoundSwitch</c> shows <paramref name="soundOff"/> and the returned flag is set, so the
    /// picture tells the truth and the next press turns the music on. With the music on, the scene's own
    /// flag and pictures stand: the returned flag is <paramref name="isSound"/>.
    /// </summary>
    public static bool SoundAtStart(Component controller, bool isSound, SpriteAsset? soundOff)
    {
        if (controller.Engine.Store.GetInt(SoundKey) != 1)
        {
            return isSound;
        }
        FrameChecks.ForEachButtonCalling(controller, "SoundSwitch", b =>
        {
            if (b.Get<Image>() is { } image)
            {
                image.Sprite = soundOff;
            }
        });
        return true;
    }

    /// <summary>
    /// The first half of the press punch: plays the selection sound and the click particle, and returns the
    /// pressed button (the selected UI object), or null when none is selected.
    /// </summary>
    public static SceneObject? PressFeedback(Engine engine, AudioSource? sound, ParticleEmitter? particle)
    {
        sound?.Play();
        particle?.Play();
        return engine.Input.Selected;
    }

    /// <summary>
    /// The second half of the press punch, once the menu has stored its choice: moves the click particle to
    /// the button (it emits there from this frame's particle step) and punches the button's scale by 0.2 in
    /// x and y over 0.3 s, linear, no loop. A punch requested while one runs is ignored by the tweens.
    /// </summary>
    public static void Punch(Engine engine, SceneObject button, ParticleEmitter? particle)
    {
        if (particle is not null)
        {
            particle.Object.WorldPosition = button.WorldPosition;
        }
        engine.Tweens.PunchScale(button, PunchAmount, PunchSeconds, new TweenOptions { Ease = Ease.Linear });
    }

    /// <summary>
    /// Reads a pressed button's object name as a decimal integer (invariant culture). On failure writes one
    /// log line naming the button and returns false.
    /// </summary>
    public static bool TryReadNumber(Engine engine, SceneObject? button, out int number)
    {
        if (button is not null && FloatMath.TryParseName(button.Name, out number))
        {
            return true;
        }
        number = 0;
        engine.Log.Error(button is null
            ? "Pressed button not found: no UI object is selected"
            : $"Button \"{button.Path}\" has no number for a name");
        return false;
    }

    /// <summary>
    /// A navigation button's first question: whether <paramref name="scene"/> is in the build. When it is not
    /// (a scene not built yet), writes one warning line naming the scene and returns false; the caller then
    /// changes nothing, so the child stays where the button was and can choose again.
    /// </summary>
    public static bool InBuild(Engine engine, string? scene)
    {
        if (engine.Scenes.Contains(scene))
        {
            return true;
        }
        engine.Log.Warn($"Scene \"{scene}\" is not in this build: the button leaves everything as it is");
        return false;
    }

    /// <summary>A routine body: waits <paramref name="seconds"/> of game time, then asks for the scene.</summary>
    public static IEnumerator LoadAfter(Engine engine, float seconds, string scene)
    {
        yield return Wait.Seconds(seconds);
        engine.Scenes.Load(scene);
    }

    /// <summary>
    /// A routine body: waits <paramref name="seconds"/> of game time, then asks for the scene whose name is
    /// stored under <paramref name="key"/> at that moment. With nothing stored there it asks for
    /// <paramref name="whenNone"/> instead, with one line, so a child who came by another way is not left on a
    /// menu whose buttons do nothing. An unknown name is refused by the engine with one warning line, and the
    /// scene stays.
    /// </summary>
    public static IEnumerator LoadStoredAfter(Engine engine, float seconds, string key, string whenNone)
    {
        yield return Wait.Seconds(seconds);
        var scene = engine.Store.GetString(key);
        if (scene.Length == 0)
        {
            engine.Log.Info($"Nothing is stored under \"{key}\" yet: \"{whenNone}\" opens");
            scene = whenNone;
        }
        engine.Scenes.Load(scene);
    }

    /// <summary>Puts a picture on an object's sprite renderer, or else on its UI image. False when it has neither.</summary>
    public static bool SetPicture(SceneObject? obj, SpriteAsset? sprite)
    {
        if (obj is null || !obj.IsAlive)
        {
            return false;
        }
        var renderer = obj.Get<SpriteRenderer>();
        if (renderer is not null)
        {
            renderer.Sprite = sprite;
            return true;
        }
        var image = obj.Get<Image>();
        if (image is not null)
        {
            image.Sprite = sprite;
            return true;
        }
        return false;
    }
}
