using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

// The scene buttons and the level-up panel.
public sealed partial class level2
{
    /// <summary>State of the sound switch; starts from the scene data, never from the store.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;

    /// <summary>The on-screen controls hidden during the photo flash; list only controls that are always shown.</summary>
    public SceneObject[] HideItems = [];

    public SceneObject? cameraLight;
    public AudioSource? CaptureSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;
    public AudioSource? congratzSound;
    public AudioSource? levelUpSound;

    /// <summary>Seconds from <see cref="levelUpCal"/> to the panel.</summary>
    private const float LevelUpWait = 1.5f;

    /// <summary>The sound button: shows the picture of the new state on the pressed button and stores "bgsound" (1 = music off).</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The photo button: the flash, then <see cref="Reactive"/> brings the controls back.</summary>
    public void CaptureScreenShot()
    {
        PhotoFlash.Begin(HideItems, cameraLight, CaptureSound);
        StartRoutine(Reactive());
    }

    /// <summary>0.04 s of game time, then 0.06 s of real time, then every hidden control shows again.</summary>
    public IEnumerator Reactive() => PhotoFlash.Restore(HideItems, cameraLight);

    /// <summary>Waits 1.5 s, then shows the level-up panel.</summary>
    public IEnumerator levelUpCal() => LevelUpPanel.ShowAfter(LevelUpWait, congratzSound, explosion1, levelUpSound, levelUp);

    /// <summary>Shows the level-up panel at once, with its two sounds and its burst.</summary>
    public void levelUpCall() => LevelUpPanel.Show(congratzSound, explosion1, levelUpSound, levelUp);

    /// <summary>The replay button.</summary>
    public void GoTolevel2() => LevelUpPanel.Leave(Engine, "level2", levelUp);

    /// <summary>The next-scene button: the braces scene (until it is listed, one log line and the scene stays).</summary>
    public void GoToLevel3() => LevelUpPanel.Leave(Engine, "level3", levelUp);

    /// <summary>The menu button: the level menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection2", levelUp);
}
