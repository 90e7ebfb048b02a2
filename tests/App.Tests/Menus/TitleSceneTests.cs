/*
 * Checks MainController in a title scene built in code, with an engine that knows just this scene
 * and an empty level1. Start wires the controller to its buttons, sounds and sprites, records the
 * ticks of Play presses and scene loads, and returns before the first frame has run. Tests
 * therefore step at least one frame themselves before they look at anything the controller does on
 * starting. Time moves in fixed frames of 0.05 s, so 1 s is 20 of them.
 */
using System.Numerics;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Menus;

public class TitleSceneTests
{
    private const double Frame = 0.05;

    private sealed class Title
    {
        public Engine E = null!;
        public MainController C = null!;
        public PlayerDriver Driver = null!;
        public readonly List<long> Presses = [];
        public readonly List<(string Scene, long At)> Loads = [];
        public readonly SpriteAsset On = new("soundOn");
        public readonly SpriteAsset Off = new("soundOff");
    }

    /// <summary>
    /// isSound sets the controller's own flag, extra adds objects to the scene as it is built, and
    /// sdk stands in for the ads service. Without an sdk none is registered, which is the case of a
    /// title without ads.
    /// </summary>
    private static Title Start(bool isSound = false, Action<Engine>? extra = null, IAdsSdk? sdk = null)
    {
        var t = new Title();
        var title = new CodeScene("MainScene", eng =>
        {
            var canvas = Ui.Canvas(eng);
            var ctrl = eng.CreateObject("Controller");
            t.C = ctrl.Add<MainController>();
            t.C.touchSound = Ui.Sound(ctrl, "click");
            t.C.playPart = Ui.Particle(eng, "PlayParticle");
            t.C.playPart.Looping = true;
            t.C.PlayButton = Ui.Button(eng, canvas, "Play", 0, -900, _ =>
            {
                t.C.ToSelection();
                t.Presses.Add(eng.Clock.GameTicks);
            });
            var rest = eng.CreateObject("playBtnPos", canvas);
            rest.LocalPosition = new(0, -200, 0);
            t.C.playBtnPos = rest;
            Ui.Button(eng, canvas, "Sound", 800, 400, _ => t.C.SoundSwitch());
            t.C.isSound = isSound;
            t.C.SoundOn = t.On;
            t.C.SoundOff = t.Off;
            extra?.Invoke(eng);
        });
        t.E = new Engine(new EngineOptions { Scenes = [title, Fixture.Empty("level1")] });
        // Registered before Start, so that an ads controller in the scene can find it from its
        // first frame.
        if (sdk is not null)
        {
            t.E.Services.Set(sdk);
        }
        // Subscribed before Start, so the title's own load is the first entry of Loads.
        t.E.Scenes.Loaded += n => t.Loads.Add((n, t.E.Clock.GameTicks));
        t.E.Start();
        t.Driver = new PlayerDriver(t.E, Frame);
        return t;
    }

    [Fact]
    public void The_play_button_slides_to_its_rest_place_in_1_s_in_world_space()
    {
        var t = Start();
        t.E.Step(Frame); // first start: the move is requested
        // Both ends are read after the first step: the move has been requested by then but has not
        // yet carried the button away from its start.
        var from = t.C.PlayButton!.WorldPosition;
        var to = t.C.playBtnPos!.WorldPosition;
        Assert.False(t.C.playPart!.IsPlaying);
        // Ten frames are 0.5 s, so an even slide is halfway. After nine more, at 0.95 s, the
        // button must still be short of its place, and the step after that completes the second.
        t.E.Frames(10, Frame);
        Assert.True(FloatMath.NearlyEqual(Vector3.Lerp(from, to, 0.5f), t.C.PlayButton.WorldPosition));
        t.E.Frames(9, Frame);
        Assert.False(FloatMath.NearlyEqual(to, t.C.PlayButton.WorldPosition));
        t.E.Step(Frame);
        Assert.True(FloatMath.NearlyEqual(to, t.C.PlayButton.WorldPosition)); // through the canvas: float rounding
        Assert.Same(t.C, MainController.instance);
    }

    [Fact]
    public void Without_an_ads_controller_the_title_starts_the_same_and_quietly()
    {
        var t = Start();
        // 1.5 s, long enough to include the whole slide of the Play button.
        t.E.Frames(30, Frame);
        Assert.Equal(0, t.E.Log.Count);
        Assert.Equal("MainScene", t.E.Scenes.ActiveName);
    }

    [Fact]
    public void A_registered_ads_controller_is_asked_for_its_banner_at_every_title_start()
    {
        var sdk = new ScriptedAdsSdk();
        var t = Start(extra: eng => eng.CreateObject("AdsController").Add<GoogleAdMobController>(), sdk: sdk);
        t.E.Step(Frame);
        // not initialised yet: the controller logs that it has no banner, and the title goes on
        Assert.Contains("Banner ad cannot be shown: no banner has been requested yet.", t.E.Log.Lines);
        Assert.Same(t.C, MainController.instance);

        sdk.CompleteStart();
        t.E.Frames(2, Frame);
        // Once the SDK has started, a banner is requested but not shown: the title had asked for
        // it too early, and its request is not kept for later.
        var banner = Assert.Single(sdk.Banners);
        Assert.Equal(0, banner.ShowCount);

        t.E.Scenes.Load("MainScene");
        t.E.Frames(2, Frame);
        // The second title start finds the banner ready and shows that same one, so the SDK still
        // counts a single banner.
        Assert.Equal(1, banner.ShowCount);
        Assert.Single(sdk.Banners);
        Assert.Equal(0, t.E.Log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void Play_pressed_twice_loads_level1_once_1_s_after_the_first_press()
    {
        var t = Start();
        t.E.Frames(5, Frame);
        t.Driver.Click("/Canvas/Play");
        Assert.True(t.C.playPart!.IsPlaying);
        Assert.True(t.C.touchSound!.IsPlaying);
        // Puts the second press at least 0.4 s after the first, well inside the 1 s wait.
        t.E.Frames(8, Frame);
        t.Driver.Click("/Canvas/Play");
        t.E.Seconds(2, Frame);

        Assert.Equal(2, t.Presses.Count);
        var load = Assert.Single(t.Loads, l => l.Scene == "level1");
        Assert.Equal(SimClock.ToTicks(1), load.At - t.Presses[0]);
        // The title itself and level1, with no further load from the second press.
        Assert.Equal(2, t.Loads.Count);
        Assert.Null(MainController.instance);
    }

    /// <summary>
    /// A first press from false stores 1, shows the off picture and turns the flag to true; from
    /// true it stores 0 and shows the on picture. So true goes with music off here, whatever the
    /// name suggests. The second press leads back to the start.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void The_sound_switch_stores_and_shows_from_the_scenes_own_flag(bool isSound, int first, int second)
    {
        var t = Start(isSound);
        // If the switch began from the store, the 5 would show in the result; both rows must come
        // out the same as without it.
        t.E.Store.SetInt("bgsound", 5); // the stored value is not where the switch starts
        t.E.Frames(2, Frame);
        var image = t.E.FindPath("/Canvas/Sound")!.Get<Image>()!;

        t.Driver.Click("/Canvas/Sound");
        Assert.Equal(first, t.E.Store.GetInt("bgsound"));
        Assert.Same(first == 1 ? t.Off : t.On, image.Sprite);
        Assert.Equal(!isSound, t.C.isSound);

        t.Driver.Click("/Canvas/Sound");
        Assert.Equal(second, t.E.Store.GetInt("bgsound"));
        Assert.Same(second == 1 ? t.Off : t.On, image.Sprite);
        Assert.Equal(isSound, t.C.isSound);
    }

    [Fact]
    public void More_games_with_no_address_logs_once_and_opens_nothing_and_rate_does_nothing()
    {
        var t = Start();
        t.E.Step(Frame);
        // Rate comes first, since its silence can be checked only while the log is still empty.
        t.C.RateUs();
        Assert.Equal(0, t.E.Log.Count);
        t.C.MoreGame();
        Assert.Equal(1, t.E.Log.Count);
        Assert.Empty(t.E.App.OpenedUrls);
    }
}
