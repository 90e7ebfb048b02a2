/*
 * Runs the check-up scene frame by frame on a CheckupRig and checks what each handler or routine
 * leaves in the scene objects, the key-value store, the log and the recorded trace events. Each
 * test opens its own rig, passing in a store when a saved value matters, and lets the scene start
 * in the first frame before it calls or taps anything. Timings are pinned as exact frame counts,
 * at 0.02 s a frame unless a test passes another length. Waits are checked one frame before they
 * end and again in the frame that ends them.
 */
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Checkup;

/// <summary>The check-up scene's start-up, coin reward, photo flash, sound switch and level-up panel.</summary>
public class CheckupFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pipe_is_armed_0_6_s_after_the_scene_starts_with_or_without_an_ads_controller(bool withAds)
    {
        // With ads, the scene gains an AdsController object and finds a scripted SDK and its
        // settings among the services. Both cases must then pass the same pipe checks, so asking
        // for an ad may not delay the pipe.
        var rig = withAds
            ? CheckupRig.Open(
                extra: (e, _) => e.CreateObject("AdsController").Add<GoogleAdMobController>(),
                services: e =>
                {
                    e.Services.Set<IAdsSdk>(new ScriptedAdsSdk());
                    e.Services.Set(new AdsSettings { InterstitialAdUnitId = "unit-interstitial" });
                })
            : CheckupRig.Open();
        // The scene starts in frame 1 (clock 0.02 s): 0.1 s in adLoad, 0.5 s in pipeCome.
        rig.Frames(30);
        // Frame 30 ends at 0.60 s, one frame before 0.02 + 0.1 + 0.5 = 0.62 s, so this check and
        // the next pin one exact frame.
        Assert.False(rig.Collider("/pipeM").Enabled);
        rig.Frames(1);
        Assert.Equal(0.62f, rig.Engine.Clock.Time, 5);
        Assert.True(rig.Collider("/pipeM").Enabled);
        Assert.False(rig.Tool("/pipeM").isStop);
        Assert.True(rig.Find("/pipeM").Get<ScaleHelper2>()!.Enabled);
        Assert.True(rig.Engine.Tweens.Has(rig.Find("/pipeM"), TweenChannel.Position));
        // The ad is asked for right after the first arrival has started, in the frame that ends the 0.1 s wait.
        var asked = rig.Engine.Log.Entries.Where(l => l.Text == "Interstitial ad is not ready yet.").Select(l => l.GameTime).ToList();
        // The start at 0.02 s plus the 0.1 s wait gives 0.12 s. Comparing the whole list also
        // catches a second request, or any request without ads.
        Assert.Equal(withAds ? [0.12] : [], asked.Select(t => Math.Round(t, 6)));
    }

    [Theory]
    [InlineData(null, "0", "1")]
    [InlineData(7, "7", "8")]
    public void The_coin_text_starts_from_the_store_and_each_reward_adds_one(int? stored, string shown, string afterReward)
    {
        var store = new KeyValueStore();
        // With null the key stays unset, and the scene must then show 0.
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var rig = CheckupRig.Open(store);
        rig.Frames(1);
        Assert.Equal(shown, rig.Find("/Canvas/TotalCoins").Get<Text>()!.Value);
        rig.Scene.CoinMove();
        Assert.Equal(afterReward, rig.Find("/Canvas/TotalCoins").Get<Text>()!.Value);
        Assert.Equal(int.Parse(afterReward, System.Globalization.CultureInfo.InvariantCulture), store.GetInt("TotalCoins"));
        Assert.Equal(1, rig.Plays("/Sounds/coinsSound"));
        Assert.Equal(1, rig.AnimationPlays("coinTurn"));
    }

    [Fact]
    public void A_reward_adds_to_what_another_scene_stored_meanwhile_and_never_wraps()
    {
        var store = new KeyValueStore();
        var rig = CheckupRig.Open(store);
        rig.Frames(1);
        // Written while the scene is running: 42 comes out only if the reward reads the store
        // again, as a total kept from start-up would give 1.
        store.SetInt("TotalCoins", 41);
        rig.Scene.UpdateCoins(1);
        Assert.Equal(42, store.GetInt("TotalCoins"));
        // One more than int.MaxValue would wrap to a negative total, so the reward has to stop at
        // the limit.
        store.SetInt("TotalCoins", int.MaxValue);
        rig.Scene.UpdateCoins(1);
        Assert.Equal(int.MaxValue, store.GetInt("TotalCoins"));
    }

    /// <summary>
    /// Frames last 0.01 s here. At scale 1 the waits take 4 + 6 = 10 frames, at 0.5 they take 8 + 6
    /// = 14, and at 2 they take 2 + 6 = 8: only the first wait follows the time scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 14)]
    [InlineData(2f, 8)]
    public void The_photo_flash_waits_0_04_s_of_game_time_then_0_06_s_of_real_time(float timeScale, int frames)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Engine.Clock.TimeScale = timeScale;
        rig.Scene.CaptureScreenShot();
        Assert.False(rig.Find("/Canvas/soundBtn").IsActiveSelf);
        Assert.True(rig.Find("/Canvas/cameraLight").IsActiveSelf);
        Assert.Equal(1, rig.Plays("/Sounds/captureSound"));
        rig.Frames(frames - 1, 0.01);
        Assert.False(rig.Find("/Canvas/photoBtn").IsActiveSelf);
        rig.Frames(1, 0.01);
        Assert.True(rig.Find("/Canvas/soundBtn").IsActiveSelf);
        Assert.True(rig.Find("/Canvas/photoBtn").IsActiveSelf);
        Assert.True(rig.Find("/Canvas/coin").IsActiveSelf);
        Assert.False(rig.Find("/Canvas/cameraLight").IsActiveSelf);
    }

    [Fact]
    public void The_level_up_panel_shows_1_5_s_after_levelUpCal_with_its_sounds_and_burst_in_that_frame()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Scene.StartRoutine(rig.Scene.levelUpCal());
        // 1.5 s at 0.02 s a frame is 75 frames, so the panel is still hidden after 74.
        rig.Frames(74);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        var frame = rig.Engine.Clock.Frame;
        Assert.Contains(rig.Events, e => e.Kind == TraceKind.AudioPlay && e.A == "/Sounds/congratzSound" && e.Frame == frame);
        Assert.Contains(rig.Events, e => e.Kind == TraceKind.AudioPlay && e.A == "/Sounds/levelUpSound" && e.Frame == frame);
        Assert.Contains(rig.Events, e => e.Kind == TraceKind.ParticlePlay && e.A == "/Effects/levelUpBurst" && e.Frame == frame);
    }

    [Theory]
    [InlineData("GoTolevel2", "level2")]
    [InlineData("GoTolevel1", "level1")]
    [InlineData("GoToSelection", "Selection2")]
    public void The_navigation_buttons_ask_for_their_scene_and_hide_the_panel(string handler, string scene)
    {
        var rig = CheckupRig.Open();
        // Empty scenes are enough, since the handlers only need the names to be known to the
        // engine.
        rig.Engine.Scenes.Add(new CodeScene("level2", _ => { }));
        rig.Engine.Scenes.Add(new CodeScene("Selection2", _ => { }));
        rig.Frames(1);
        rig.Scene.levelUpCall();
        // GetMethod with a name alone finds public methods only, so a handler made private or
        // renamed gives null and the call throws.
        typeof(Playcare.App.Scenes.Checkup.level1).GetMethod(handler)!.Invoke(rig.Scene, null);
        // No frame has run since the handler, so the change of scene is still pending and this
        // scene's panel can be read.
        Assert.Equal(scene, rig.Engine.Scenes.PendingName);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
    }

    [Theory]
    [InlineData("GoTolevel2", "level2")]
    [InlineData("GoToSelection", "Selection2")]
    public void A_navigation_button_whose_scene_is_not_built_leaves_the_panel_up_with_one_warning(string handler, string scene)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        rig.Scene.levelUpCall();
        // Counted after the panel is up, so that only lines logged from the button press onwards
        // are judged.
        var lines = rig.Engine.Log.Count;
        typeof(Playcare.App.Scenes.Checkup.level1).GetMethod(handler)!.Invoke(rig.Scene, null);
        // A change of scene queued by mistake would get two frames to take effect and show in the
        // checks below.
        rig.Frames(2);
        Assert.Null(rig.Engine.Scenes.PendingName);
        Assert.Equal("level1", rig.Engine.Scenes.ActiveName);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        var added = rig.Engine.Log.Entries.Skip(lines).ToList();
        var line = Assert.Single(added);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"\"{scene}\"", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sound_button_starts_from_the_stored_music_switch_and_flips_it()
    {
        var store = new KeyValueStore();
        // A stored 1 means the music is off: the button starts as soundOff, and the first tap
        // stores 0 and shows soundOn.
        store.SetInt("bgsound", 1);
        var rig = CheckupRig.Open(store);
        rig.Frames(1);
        var image = rig.Find("/Canvas/soundBtn").Get<Image>()!;
        Assert.Equal("soundOff", image.Sprite!.Name);
        rig.Tap(rig.Find("/Canvas/soundBtn"));
        Assert.Equal("soundOn", image.Sprite!.Name);
        Assert.Equal(0, store.GetInt("bgsound"));
        rig.Tap(rig.Find("/Canvas/soundBtn"));
        Assert.Equal("soundOff", image.Sprite!.Name);
        Assert.Equal(1, store.GetInt("bgsound"));
        // isSound goes with the stored 1, so it is true while the button shows soundOff.
        Assert.True(rig.Scene.isSound);
    }
}
