using System.Collections;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The title scene's controller. At start it asks the ads controller (when one is registered) for its
/// banner, which it takes off the screen again when the title ends, and slides the play button to <see cref="playBtnPos"/> in 1 s; Play gives a particle and a click
/// and loads "level1" 1 s later.
/// </summary>
public sealed class MainController : Component, ISceneDataCheck
{
    /// <summary>The scene the Play button opens.</summary>
    public const string FirstGameScene = "level1";

    private static readonly Registration<MainController> Registered = new();

    /// <summary>The live title controller, set when its scene starts; null once destroyed.</summary>
    public static MainController? instance => Registered.Value;

    public ParticleEmitter? playPart;

    /// <summary>Marks the world position where the play button comes to rest.</summary>
    public SceneObject? playBtnPos;

    public SceneObject? PlayButton;

    public AudioSource? touchSound;

    /// <summary>The sound switch's state; starts from the scene's own value, set when the stored switch has the music off.</summary>
    public bool isSound;

    public SpriteAsset? SoundOn;

    public SpriteAsset? SoundOff;

    /// <summary>The address the more-games button opens; when empty, the store link of the ads settings.</summary>
    public string moreGamesAddress = "";

    /// <summary>The grown-up check that stands before the Like and More links.</summary>
    public GrownUpCheck? grownUpCheck;

    /// <summary>How much of its colour's alpha a Like or More button keeps while it has no link to open.</summary>
    public const float NoLinkAlpha = 0.4f;

    protected override void OnStart()
    {
        // The title's one ad call, made only when an ads controller is registered.
        GoogleAdMobController.Instance?.ShowBannerAd();
        Registered.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        DimButtonsWithoutLink();
        playPart?.Stop();
        if (PlayButton is not null && playBtnPos is not null)
        {
            Engine.Tweens.MoveTo(PlayButton, playBtnPos.WorldPosition, 1f, new TweenOptions { Ease = Ease.Linear });
        }
    }

    /// <summary>
    /// The banner is the title's own: leaving the title takes it off the screen, where it would lie over the
    /// top buttons of the menus and the game scenes. Its buttons keep clear of it (<see cref="ClearOfBanner"/>).
    /// </summary>
    protected override void OnDestroyed() => GoogleAdMobController.Instance?.RemoveBannerAd();

    /// <summary>The Play button: particle, click, and "level1" after 1 s. Each press starts its own wait.</summary>
    public void ToSelection()
    {
        playPart?.Play();
        touchSound?.Play();
        StartRoutine(nameof(goToSelection));
    }

    /// <summary>Waits 1 s of game time, then loads "level1".</summary>
    public IEnumerator goToSelection() => SceneFrame.LoadAfter(Engine, SceneFrame.PressLoadDelay, FirstGameScene);

    /// <summary>The sound button: see <see cref="SceneFrame.SwitchSound"/>.</summary>
    public void SoundSwitch() => isSound = SceneFrame.SwitchSound(Engine, isSound, SoundOn, SoundOff);

    /// <summary>
    /// The Like (rate) button: the store link of the ads settings, opened once a grown-up has passed
    /// <see cref="grownUpCheck"/>; with no link set, nothing.
    /// </summary>
    public void RateUs()
    {
        if (StoreLink.Length > 0)
        {
            GrownUpCheck.Through(grownUpCheck, Engine, StoreLink, "the title");
        }
    }

    /// <summary>
    /// The More button: <see cref="moreGamesAddress"/>, else the store link, opened once a grown-up has passed
    /// <see cref="grownUpCheck"/>; with neither, logs one line and opens nothing.
    /// </summary>
    public void MoreGame() => GrownUpCheck.Through(grownUpCheck, Engine, MoreLink, "the title");

    private string StoreLink => Engine.Services.Get<AdsSettings>()?.StoreLink ?? "";

    private string MoreLink => moreGamesAddress.Length > 0 ? moreGamesAddress : StoreLink;

    /// <summary>
    /// A button that would open no link is shown dimmed and takes no press, never one that silently does
    /// nothing. The buttons are the ones whose click calls <see cref="RateUs"/> or <see cref="MoreGame"/>,
    /// found once at the start.
    /// </summary>
    private void DimButtonsWithoutLink()
    {
        var buttons = new List<Button>();
        var objects = new Stack<SceneObject>(Engine.Roots);
        while (objects.TryPop(out var o))
        {
            o.GetAll(buttons);
            foreach (var child in o.Children)
            {
                objects.Push(child);
            }
        }
        foreach (var button in buttons)
        {
            foreach (var call in button.Click.Calls)
            {
                var link = call.Target != this ? null : call.Method.Name switch
                {
                    nameof(RateUs) => StoreLink,
                    nameof(MoreGame) => MoreLink,
                    _ => null,
                };
                if (link is { Length: 0 })
                {
                    button.Interactable = false;
                    if (button.Object.Get<Image>() is { } image)
                    {
                        image.Alpha *= NoLinkAlpha;
                    }
                }
            }
        }
    }

    /// <summary>Scene-data duties: every sound button carries an image, and a Like or More button has its grown-up check.</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        FrameChecks.SoundButtonsHaveImages(check);
        if (grownUpCheck is null)
        {
            foreach (var method in new[] { nameof(RateUs), nameof(MoreGame) })
            {
                FrameChecks.ForEachButtonCalling(this, method, b =>
                    check.Fail(nameof(grownUpCheck), $"is not set: the button {b.Path} opens a link out of the game, which needs a grown-up's check"));
            }
        }
    }
}
