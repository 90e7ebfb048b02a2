/*
 * Drives the make-up scene through MakeupRig, which opens the scene, steps its frames and reads
 * back objects, sounds, coins and log lines. Tests of the start call Open and step the first
 * frames themselves, while the finishing tick and the replay begin from Ready. Time is checked in
 * whole frames: Frames(n) moves the clock 0.02 s a frame, and Play.Frames takes its own step
 * length. What a click must do at once is asserted before another frame is stepped, and delayed
 * effects after a counted number of frames.
 */
using Playcare.App.Scenes.Makeup;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Makeup;

/// <summary>The make-up scene's start-up, photo flash, finishing tick, level-up panel, navigation and sound switch.</summary>
public class MakeupFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_grids_come_up_0_5_s_after_the_start_with_or_without_an_ads_controller(bool withAds)
    {
        // Both cases must keep the same timing. With ads, the controller gets a scripted SDK on
        // which no interstitial has been made ready, so its request shows up as a log line.
        var rig = withAds
            ? MakeupRig.Open(
                change: (e, _) => e.CreateObject("AdsController").Add<GoogleAdMobController>(),
                services: e =>
                {
                    e.Services.Set<IAdsSdk>(new ScriptedAdsSdk());
                    e.Services.Set(new AdsSettings { InterstitialAdUnitId = "unit-interstitial" });
                })
            : MakeupRig.Open();
        // The scene starts in frame 1 (clock 0.02 s); its 0.5 s wait ends at 0.52 s.
        rig.Frames(25);
        // 25 frames of 0.02 s end at 0.50 s, one frame short of the end of the wait, so the grids
        // must still be hidden.
        Assert.False(rig.Find(MakeupRig.Grids).IsActiveSelf);
        rig.Frames(1);
        Assert.Equal(0.52f, rig.Engine.Clock.Time, 5);
        Assert.True(rig.Find(MakeupRig.Grids).IsActiveSelf);
        // The time of the log line shows that the ad is asked for in the very frame that shows the
        // grids. Rounding removes the float noise, so the time can be compared with 0.52 exactly.
        var asked = rig.Engine.Log.Entries.Where(l => l.Text == "Interstitial ad is not ready yet.").Select(l => Math.Round(l.GameTime, 6));
        Assert.Equal(withAds ? [0.52] : [], asked);
    }

    /// <summary>A stored girl with no hand picture keeps the scene's own picture (the first), with one warning.</summary>
    [Theory]
    [InlineData(null, 0, "0")]
    [InlineData(1, 1, "12")]
    [InlineData(5, 0, "3")]
    public void The_start_shows_the_stored_coins_and_the_nail_hands_of_the_stored_girl(int? girl, int picture, string coins)
    {
        var store = new KeyValueStore();
        store.SetInt("TotalCoins", int.Parse(coins, System.Globalization.CultureInfo.InvariantCulture));
        if (girl is { } g)
        {
            store.SetInt("girlSelected", g);
        }
        var rig = MakeupRig.Open(store);
        rig.Frames(1);
        Assert.Equal(coins, rig.Get<Text>("/Canvas/TotalCoins").Value);
        // The stored number is kept as it is, even 5, which has no picture; only the pictures fall
        // back to index 0. With no stored girl the field reads 0.
        Assert.Equal(girl ?? 0, rig.Scene.girlSelected);
        Assert.Equal(girl == 5 ? 1 : 0, rig.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("\"girlSelected\" 5", StringComparison.Ordinal)));
        Assert.Equal(rig.Scene.nailHandSprites[picture], rig.Get<SpriteRenderer>("/polishHands/nailHand1").Sprite);
        Assert.Equal(rig.Scene.rightNailHandSprites[picture], rig.Get<SpriteRenderer>("/polishHands/nailhand2").Sprite);
        Assert.False(rig.Find("/Canvas/statusSlider").IsActiveSelf);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
    }

    /// <summary>0.04 s of game time (four 0.01 s frames at scale 1, eight at 0.5), then 0.06 s of real time (six).</summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 14)]
    public void The_photo_flash_reads_the_screen_once_and_waits_0_04_s_of_game_time_then_0_06_s_of_real_time(float timeScale, int frames)
    {
        var rig = MakeupRig.Open();
        rig.Frames(1);
        rig.Find("/Canvas/coin").SetActivation(false);
        rig.Engine.Clock.TimeScale = timeScale;
        rig.Scene.CaptureScreenShot();
        Assert.False(rig.Find("/Canvas/soundBtn").IsActiveSelf);
        Assert.True(rig.Find("/Canvas/cameraLight").IsActiveSelf);
        Assert.Equal(1, rig.Plays("/Sounds/captureSound"));
        // One frame is enough for the screen to be read. No live picture is left by then, so the
        // captured one is released at once and not held until the flash ends.
        rig.Play.Frames(1, 0.01);
        Assert.Equal((1, 0), (rig.Engine.Screen.CaptureCount, rig.Engine.Screen.LivePictures));
        // Together with the frame before, this stops one frame short of the end: 1 + 8 of 10 at
        // scale 1, or 1 + 12 of 14 at scale 0.5.
        rig.Play.Frames(frames - 2, 0.01);
        Assert.False(rig.Find("/Canvas/photoBtn").IsActiveSelf);
        rig.Play.Frames(1, 0.01);
        Assert.True(rig.Find("/Canvas/soundBtn").IsActiveSelf && rig.Find("/Canvas/photoBtn").IsActiveSelf);
        Assert.True(rig.Find("/Canvas/coin").IsActiveSelf, "the flash shows every control again, one hidden before it too");
        Assert.False(rig.Find("/Canvas/cameraLight").IsActiveSelf);
        Assert.Equal(1, rig.Engine.Screen.CaptureCount);
    }

    [Fact]
    public void The_finishing_tick_brings_the_level_up_panel_at_once_and_clears_the_grids_away_0_1_s_later()
    {
        var rig = MakeupRig.Ready();
        // The marker's place is read before the click, so the expected point stays put whatever
        // the click moves. The grids must end 10 units to its left.
        var away = rig.Find("/gridPos2").WorldPosition + new System.Numerics.Vector3(-10f, 0f, 0f);
        rig.Find($"{MakeupRig.Grids}/tickBtnDec").SetActivation(true); // as the first stage end does
        rig.Click($"{MakeupRig.Grids}/tickBtnDec");
        // Read straight after the click: the sound and the burst must carry this frame number,
        // which rules out a start in a later frame.
        var frame = rig.Engine.Clock.Frame;
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Contains(rig.Events, e => e.Kind == TraceKind.AudioPlay && e.A == "/Sounds/congratzSound" && e.Frame == frame);
        Assert.Contains(rig.Events, e => e.Kind == TraceKind.ParticlePlay && e.A == "/Effects/levelUpBurst" && e.Frame == frame);
        Assert.Equal(0, rig.Plays("/Sounds/levelUpSound"));
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        Assert.True(rig.Find($"{MakeupRig.Grids}/tickBtnDec").IsActiveSelf);
        // Five frames of 0.02 s make up the 0.1 s delay. The tick then goes, the stars burst once,
        // and the completion sound plays for the second time, its first play having come with the
        // click.
        rig.Frames(5);
        Assert.False(rig.Find($"{MakeupRig.Grids}/tickBtnDec").IsActiveSelf);
        Assert.Equal((1, 2), (rig.Bursts("/Effects/burstStars"), rig.Plays("/Sounds/completionSound")));
        // Another 20 frames, 0.4 s, let the grids finish their slide before their exact positions
        // are compared.
        rig.Frames(20);
        foreach (var grid in rig.Scene.decGrids)
        {
            Assert.Equal(away, grid!.WorldPosition);
        }
        Assert.True(rig.Find($"{MakeupRig.Grids}/gridBtns").IsActiveSelf);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void The_finishing_tick_slides_the_tool_board_off_the_screen_from_under_the_level_up_panel()
    {
        var rig = MakeupRig.Ready();
        var board = rig.Find($"{MakeupRig.Grids}/panel");
        rig.Find($"{MakeupRig.Grids}/tickBtnDec").SetActivation(true); // as the first stage end does
        rig.Click($"{MakeupRig.Grids}/tickBtnDec");
        rig.Frames(30);
        // The grid panel's place on the canvas, plus the board's own, plus half its height: its top edge.
        var top = rig.Find(MakeupRig.Grids).LocalPosition.Y + board.LocalPosition.Y + board.Get<UiRect>()!.Size.Y / 2f;
        // The canvas is measured from its centre, so its lower edge lies at minus half the
        // reference height. With a height of 1000, say, the board's top edge would have to lie
        // below -500.
        Assert.True(top < -rig.Find("/MakeupCanvas").Get<Canvas>()!.ReferenceHeight / 2f, $"the board's top edge stays on the screen at {top}");
    }

    [Theory]
    [InlineData(nameof(level4.GoTolevel3), "level4")]
    [InlineData(nameof(level4.GoToSelection), "Selection1")]
    public void The_navigation_buttons_ask_for_their_scene(string handler, string scene)
    {
        var rig = MakeupRig.Open();
        // An empty scene under this name gives the request something to find. A name with no scene
        // behind it only brings a warning, as the level6 test shows.
        rig.Engine.Scenes.Add(new CodeScene("Selection1", _ => { }));
        rig.Frames(1);
        // The handler is looked up by name, so it must stay public and take no parameters. No
        // frame runs before the check, so the request is still pending.
        typeof(level4).GetMethod(handler)!.Invoke(rig.Scene, null);
        Assert.Equal(scene, rig.Engine.Scenes.PendingName);
    }

    [Fact]
    public void The_replay_starts_the_scene_afresh_and_keeps_the_coins()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(1);
        rig.Frames(6);
        // Painting the spots after the first is enough to end the stage and earn the one coin that
        // must outlive the reload.
        rig.Scene.maskMakeUp1.Skip(1).ToList().ForEach(spot => rig.Scene.BlushOnApply(spot!));
        rig.Scene.GoTolevel3();
        rig.Frames(2);
        Assert.Equal(2, rig.Engine.Scenes.LoadCount);
        Assert.False(rig.Scene.isToolDone);
        Assert.Equal(1, rig.Coins);
        Assert.Equal("1", rig.Get<Text>("/Canvas/TotalCoins").Value);
        // Only 0.04 s have passed since the replay was asked for, so the new start's 0.5 s wait is
        // still running.
        Assert.False(rig.Find(MakeupRig.Grids).IsActiveSelf);
    }

    [Fact]
    public void The_next_scene_button_leaves_the_panel_up_while_the_dress_up_scene_is_not_built()
    {
        var rig = MakeupRig.Open();
        rig.Frames(1);
        // The panel is brought up directly, without the finishing tick. The request for the
        // missing scene must then leave the running one as it is.
        rig.Scene.levelUpCall();
        rig.Scene.GoTolevel6();
        rig.Frames(2);
        Assert.Equal("level4", rig.Engine.Scenes.ActiveName);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Contains(rig.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"level6\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "soundOnPic", 0)]
    [InlineData(false, "soundOffPic", 1)]
    public void The_sound_switch_starts_from_the_scene_s_own_flag_not_the_store(bool isSound, string picture, int stored)
    {
        var store = new KeyValueStore();
        store.SetInt("bgsound", 1 - stored);
        // The flag is set before the first frame runs the scene's start. The store begins with the
        // opposite of the expected value, so only a write by the click can pass. From true, the
        // click leaves the flag false, the store at 0 and soundOnPic on the button.
        var rig = MakeupRig.Open(store, change: (_, s) => s.isSound = isSound);
        rig.Frames(1);
        rig.Click("/Canvas/soundBtn");
        Assert.Equal(picture, rig.Get<Image>("/Canvas/soundBtn").Sprite!.Name);
        Assert.Equal(stored, store.GetInt("bgsound"));
        Assert.Equal(!isSound, rig.Scene.isSound);
    }
}
