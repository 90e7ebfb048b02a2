using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data names this controller as written

/// <summary>
/// The character menu's controller. 0.5 s after the start the character list is shown and its scroll bar
/// glides to 0.92 over 1.8 s. A character button punches, stores its number under "characterSelected" and
/// opens the scene stored under "levelSelected" 1 s later; the home button opens "MainScene".
/// </summary>
public sealed class selection1 : Component, ISceneDataCheck
{
    /// <summary>The stored key of the chosen character.</summary>
    public const string CharacterKey = "characterSelected";

    /// <summary>The title scene the home button opens.</summary>
    public const string HomeScene = "MainScene";

    /// <summary>
    /// How many characters the menu offers: its buttons are named 0 to 3, and every character look has a
    /// picture for each.
    /// </summary>
    public const int CharacterCount = 4;

    /// <summary>The scroll value the character list glides to.</summary>
    public const float ScrollTarget = 0.92f;

    private static readonly Wait ListDelay = Wait.Seconds(0.5f);

    private static readonly Registration<selection1> Registered = new();

    /// <summary>The live character-menu controller, set when its scene starts; null once destroyed.</summary>
    public static selection1? instance => Registered.Value;

    /// <summary>Hidden by <see cref="BigBannerClose"/>.</summary>
    public SceneObject? adLoadBg;

    /// <summary>The character list's scroll bar, driven by the scroll glide.</summary>
    public ScrollBar? sb;

    public ParticleEmitter? clickParticle;

    /// <summary>The character list, activated 0.5 s after the start.</summary>
    public SceneObject? ScrollView;

    public AudioSource? selecSound;

    /// <summary>Played when a draggable item is pressed.</summary>
    public AudioSource? clickSound;

    /// <summary>The sound switch's state; starts from the scene's own value, set when the stored switch has the music off.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;

    public SpriteAsset? SoundOff;

    protected override void OnStart()
    {
        Registered.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        StartRoutine(nameof(adLoad));
    }

    /// <summary>Waits 0.5 s, shows the list and glides its scroll bar from where it stands to 0.92 in 1.8 s.</summary>
    public IEnumerator adLoad()
    {
        yield return ListDelay;
        ScrollView?.SetActivation(true);
        var from = sb?.Value ?? 0f;
        Engine.Tweens.ValueTo(Object, from, ScrollTarget, 1.8f,
            new TweenOptions { Ease = Ease.Linear, OnStep = nameof(tweenOnUpdateCallBack1) });
    }

    /// <summary>The scroll glide's per-step callback: sets the scroll bar's value.</summary>
    public void tweenOnUpdateCallBack1(float newValue)
    {
        if (sb is not null)
        {
            sb.Value = newValue;
        }
    }

    /// <summary>
    /// A character button: sound and particle; then, if the button's name is a number, stores it under
    /// "characterSelected", moves the particle to the button, punches it and loads the stored scene 1 s
    /// later. A name that is not a number stops after the sound and particle, with one log line.
    /// </summary>
    public void SelectionBtnPress()
    {
        var button = SceneFrame.PressFeedback(Engine, selecSound, clickParticle);
        if (!SceneFrame.TryReadNumber(Engine, button, out var number))
        {
            return;
        }
        Engine.Store.SetInt(CharacterKey, number);
        SceneFrame.Punch(Engine, button!, clickParticle);
        StartRoutine(nameof(goToLevel1));
    }

    /// <summary>
    /// Waits 1 s of game time, then loads the scene stored under "levelSelected" at that moment. With none
    /// stored (the menu reached from a game, not through the level menu) the first game opens, with one line.
    /// </summary>
    public IEnumerator goToLevel1() => SceneFrame.LoadStoredAfter(Engine, SceneFrame.PressLoadDelay, selection2.LevelKey, FirstGame);

    /// <summary>The game a friend's press opens when no game was chosen yet.</summary>
    public const string FirstGame = "level1";

    /// <summary>The home button: selection sound and "MainScene" at once, storing nothing.</summary>
    public void GoToMain()
    {
        selecSound?.Play();
        Engine.Scenes.Load(HomeScene);
    }

    /// <summary>The sound button: see <see cref="SceneFrame.SwitchSound"/>.</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>The close button of the ad backdrop: hides <see cref="adLoadBg"/>.</summary>
    public void BigBannerClose() => adLoadBg?.SetActivation(false);

    /// <summary>
    /// Scene-data duties: every sound button carries an image, and the character buttons are named by
    /// their numbers, 0 to 3, each number once.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        FrameChecks.SoundButtonsHaveImages(check);
        var seen = new bool[CharacterCount];
        FrameChecks.ForEachButtonCalling(this, nameof(SelectionBtnPress), b =>
        {
            if (!FloatMath.TryParseName(b.Name, out var n) || n < 0 || n >= CharacterCount)
            {
                check.Fail(nameof(SelectionBtnPress), $"the character button {b.Path} must be named by a character number, 0 to {CharacterCount - 1}");
            }
            else if (seen[n])
            {
                check.Fail(nameof(SelectionBtnPress), $"a second character button is named {n}: {b.Path}");
            }
            else
            {
                seen[n] = true;
            }
        });
    }

    /// <summary>Shows <paramref name="currBtn"/> at scale 1 and every sibling of it at 0.8.</summary>
    public void zoomInCuurBtn(SceneObject currBtn)
    {
        var parent = currBtn.Parent;
        if (parent is not null)
        {
            for (var i = 0; i < parent.ChildCount; i++)
            {
                parent.GetChild(i).LocalScale = new(0.8f, 0.8f, 0.8f);
            }
        }
        currBtn.LocalScale = System.Numerics.Vector3.One;
    }
}
