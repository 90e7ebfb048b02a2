using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

// The scene buttons, the photo flash, the level-up panel and the scroll-bar callback.
public sealed partial class level4
{
    /// <summary>State of the sound switch; from the scene data, set at the start when the store says the music is off.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;
    public AudioSource? congratzSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;
    public AudioSource? CaptureSound;

    /// <summary>The on-screen controls hidden during the photo flash; list only controls that are always shown.</summary>
    public SceneObject[] HideItems = [];

    public SceneObject? cameraLight;

    /// <summary>The sound button: shows the picture of the new state on the pressed button and stores "bgsound" (1 = music off).</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The photo button: the flash, the end-of-frame screen read, then <see cref="Reactive"/> brings the controls back.</summary>
    public void CaptureScreenShot()
    {
        PhotoFlash.Begin(HideItems, cameraLight, CaptureSound);
        StartRoutine(TakeScreenshotAndSave());
        StartRoutine(Reactive());
    }

    /// <summary>At the end of the frame, reads the screen into a picture and lets it go again; nothing is stored.</summary>
    public IEnumerator TakeScreenshotAndSave() => PhotoFlash.Capture(Engine);

    /// <summary>0.04 s of game time, then 0.06 s of real time, then every hidden control shows again.</summary>
    public IEnumerator Reactive() => PhotoFlash.Restore(HideItems, cameraLight);

    /// <summary>Shows the level-up panel at once: the congratulation sound, its burst, the completion sound.</summary>
    public void levelUpCall() => LevelUpPanel.Show(congratzSound, explosion1, completion, levelUp);

    /// <summary>The replay button: this scene again.</summary>
    public void GoTolevel3() => LevelUpPanel.Leave(Engine, "level4", levelUp);

    /// <summary>The next-scene button: the dress-up scene.</summary>
    public void GoTolevel6() => LevelUpPanel.Leave(Engine, "level6", levelUp);

    /// <summary>The menu button: the character menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection1", levelUp);

    /// <summary>A value tween's per-step callback, by name: the scroll bar takes the value.</summary>
    public void tweenOnUpdateCallBack1(float newValue)
    {
        if (sb is not null)
        {
            sb.Value = newValue;
        }
    }
}
