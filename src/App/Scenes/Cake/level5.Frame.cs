using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

// The scene buttons, the photo flash, the level-up panel and the store link.
public sealed partial class level5
{
    /// <summary>State of the sound switch; from the scene data, set at the start when the store says the music is off.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;
    public SpriteAsset? SoundOff;
    public AudioSource? congratzSound;
    public AudioSource? levelUpSound;
    public SceneObject? levelUp;
    public ParticleEmitter? explosion1;
    public AudioSource? CaptureSound;

    /// <summary>The on-screen controls hidden during the photo flash; list only controls that are always shown.</summary>
    public SceneObject[] HideItems = [];

    /// <summary>Seconds from <see cref="levelUpCal"/> to the panel.</summary>
    public const float LevelUpWait = 2.5f;

    /// <summary>The scene the replay button loads.</summary>
    public const string ThisScene = "level5";

    /// <summary>The scene the next-scene button loads.</summary>
    public const string NextScene = "level6";

    /// <summary>The character menu, which the menu button loads.</summary>
    public const string MenuScene = "Selection1";

    /// <summary>What the next-scene button and the hand-over to the oven store under "cakeBaked", so the next visit decorates.</summary>
    public const int AfterNextScene = 6;

    /// <summary>The sound button: shows the picture of the new state on the pressed button and stores "bgsound" (1 = music off).</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The photo button: the controls go away, the capture sound plays, the screen is read and the controls come back.</summary>
    public void CaptureScreenShot()
    {
        PhotoFlash.Begin(HideItems, null, CaptureSound);
        StartRoutine(TakeScreenshotAndSave());
        StartRoutine(Reactive());
    }

    /// <summary>At the end of the frame, reads the screen into a picture that is neither stored nor shown, and frees it.</summary>
    public IEnumerator TakeScreenshotAndSave() => PhotoFlash.Capture(Engine);

    /// <summary>0.04 s of game time, then 0.06 s of real time, then every hidden control shows again.</summary>
    public IEnumerator Reactive() => PhotoFlash.Restore(HideItems, null);

    /// <summary>Waits 2.5 s, then shows the level-up panel.</summary>
    public IEnumerator levelUpCal()
    {
        yield return Wait.Seconds(LevelUpWait);
        levelUpCall();
    }

    /// <summary>Shows the level-up panel at once, with its two sounds and its burst.</summary>
    public void levelUpCall() => LevelUpPanel.Show(congratzSound, explosion1, levelUpSound, levelUp);

    /// <summary>The replay button.</summary>
    public void GoTolevel5() => LevelUpPanel.Leave(Engine, ThisScene, levelUp);

    /// <summary>
    /// The next-scene button: "cakeBaked" becomes 6 first, so the next visit decorates. A build without the
    /// next scene leaves everything as it is (the stored value too), with one warning line.
    /// </summary>
    public void GoTolevel6()
    {
        if (!SceneFrame.InBuild(Engine, NextScene))
        {
            return;
        }
        Engine.Store.SetInt(BakedKey, AfterNextScene);
        LevelUpPanel.Leave(Engine, NextScene, levelUp);
    }

    /// <summary>The menu button: the character menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, MenuScene, levelUp);

    /// <summary>The grown-up check in front of the more-games link.</summary>
    public GrownUpCheck? grownUpCheck;

    /// <summary>
    /// The more-games button: the store link of the ads settings, opened once a grown-up has passed
    /// <see cref="grownUpCheck"/>. Without settings, or with an address that is not a store or https
    /// address, one line is logged and nothing opens.
    /// </summary>
    public void MoreGame() => GrownUpCheck.Through(grownUpCheck, Engine, Engine.Services.Get<AdsSettings>()?.StoreLink ?? "", "the cake scene");
}
