using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data names this controller as written

/// <summary>
/// The level menu's controller. A level button punches, stores its scene name under "levelSelected" and
/// opens the character menu 1 s later; the home button opens the character menu at once.
/// </summary>
public sealed class selection2 : Component, ISceneDataCheck
{
    /// <summary>The stored key of the chosen game scene.</summary>
    public const string LevelKey = "levelSelected";

    /// <summary>The scene both the level buttons and the home button open.</summary>
    public const string NextScene = "Selection1";

    private static readonly Registration<selection2> Registered = new();

    /// <summary>The live level-menu controller, set when its scene starts; null once destroyed.</summary>
    public static selection2? instance => Registered.Value;

    public ScrollBar? sb;

    public ParticleEmitter? clickParticle;

    public AudioSource? selecSound;

    /// <summary>The sound switch's state; starts from the scene's own value, set when the stored switch has the music off.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;

    public SpriteAsset? SoundOff;

    protected override void OnStart()
    {
        Registered.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
    }

    /// <summary>
    /// A level button: sound, particle, "levelSelected" = <paramref name="levelName"/> at once, particle to
    /// the button, punch, and "Selection1" 1 s later. A later press within the second overwrites the name.
    /// A level not in the build leaves everything as it is, with one warning line: storing it would only
    /// lead to a refused load after the character menu.
    /// </summary>
    public void SelectionBtnPress(string levelName)
    {
        if (!SceneFrame.InBuild(Engine, levelName))
        {
            return;
        }
        var button = SceneFrame.PressFeedback(Engine, selecSound, clickParticle);
        Engine.Store.SetString(LevelKey, levelName);
        if (button is not null)
        {
            SceneFrame.Punch(Engine, button, clickParticle);
        }
        StartRoutine(nameof(goToLevel1));
    }

    /// <summary>Waits 1 s of game time, then loads "Selection1".</summary>
    public IEnumerator goToLevel1() => SceneFrame.LoadAfter(Engine, SceneFrame.PressLoadDelay, NextScene);

    /// <summary>The home button: selection sound and "Selection1" at once, storing nothing.</summary>
    public void Home()
    {
        selecSound?.Play();
        Engine.Scenes.Load(NextScene);
    }

    /// <summary>The sound button: see <see cref="SceneFrame.SwitchSound"/>.</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>A per-step value callback: sets the scroll bar's value.</summary>
    public void tweenOnUpdateCallBack1(float newValue)
    {
        if (sb is not null)
        {
            sb.Value = newValue;
        }
    }

    /// <summary>Scene-data duty: every sound button carries an image.</summary>
    public void CheckSceneData(SceneDataCheck check) => FrameChecks.SoundButtonsHaveImages(check);
}
