/*
 * Checks the parts of the cake scene that surround the tools: which half opens, the coins, the
 * level-up panel and the buttons. The number stored under BakedKey decides the half about half a
 * second after the scene opens, and the scene then stores 8, so the next visit bakes. Only the way
 * on to the next scene stores 6, which brings the decorating half back. Timed checks count frames
 * of 0.02 s. Tests of the panel's buttons call levelUpCall first, because the panel has to be open
 * for them.
 */
using Playcare.App.Scenes.Cake;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>The choice of the half, the coin reward and the scene buttons of the cake scene.</summary>
public class CakeFrameTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(6, true)]
    [InlineData(8, true)]
    [InlineData(8, false)]
    public void The_stored_cake_baked_picks_the_half_half_a_second_in(int? stored, bool withAds)
    {
        // Only a stored 8 opens the baking half. No stored value, 0 and 6 all lead to decorating,
        // since a null compared with a number is false.
        var bakes = stored == level5.Baking;
        var rig = CakeRig.Open(stored, withAds);
        // 25 frames are 0.50 s, just before the choice: the store is untouched, a missing key
        // reads as 0, and the bowl is still shown in both halves. The next frame, at 0.52 s, makes
        // the choice.
        rig.Frames(25);
        Assert.Equal(stored ?? 0, rig.Store.GetInt(level5.BakedKey));
        Assert.True(rig.Find("/bowl").IsActiveSelf);
        rig.Frames(1);
        Assert.Equal(0.52f, rig.Time, 5);
        Assert.Equal(8, rig.Store.GetInt(level5.BakedKey));
        Assert.Equal(bakes, rig.Find("/bowl").IsActiveSelf);
        Assert.Equal(bakes ? 1 : 0, rig.Plays("/Voices/startVoice"));
        Assert.Equal(bakes, rig.Engine.Tweens.Has(rig.Find("/machine"), TweenChannel.Position));
        // The log line of an ad that is not ready stands for the ad call itself. It is expected
        // once, and only in the baking half with ads set up.
        var adCalls = rig.Engine.Log.Entries.Count(l => l.Text == "Interstitial ad is not ready yet.");
        Assert.Equal(bakes && withAds ? 1 : 0, adCalls);
        // The decorating half's first arrival begins 1 s after the choice.
        rig.Frames(51);
        Assert.Equal(!bakes, rig.Engine.Tweens.Has(rig.Find("/dollCake"), TweenChannel.Position));
    }

    [Fact]
    public void Each_coin_reward_adds_one_to_the_stored_total_as_read_at_that_moment()
    {
        var rig = CakeRig.Open();
        rig.Store.SetInt("TotalCoins", 4);
        rig.Frames(1);
        Assert.Equal("4", rig.Find("/Canvas/TotalCoins").Get<Text>()!.Value);
        // The store is changed behind the scene's back after the label has shown 4. Two rewards
        // must then give 10 + 1 + 1 = 12; a total remembered from the start would give 6.
        rig.Store.SetInt("TotalCoins", 10);
        rig.Scene.CoinMove();
        rig.Scene.CoinMove();
        Assert.Equal(12, rig.Coins);
        Assert.Equal(12, rig.Scene.tempCoins);
        Assert.Equal("12", rig.Find("/Canvas/TotalCoins").Get<Text>()!.Value);
        Assert.Equal(2, rig.Plays("/Sounds/coinsSound"));
        Assert.Equal(2, rig.ClipPlays("coinTurn"));
    }

    [Fact]
    public void The_level_up_panel_shows_2_5_s_after_its_wait_starts_with_its_sounds_and_burst()
    {
        var rig = CakeRig.Open();
        rig.Frames(1);
        // The routine is started directly, so the 2.5 s are measured from its first step and not
        // from the opening of the scene.
        rig.Scene.StartRoutine(rig.Scene.levelUpCal());
        var panel = rig.Find("/Canvas/levelUp");
        Assert.Equal(2.5f, rig.SecondsUntil(() => panel.IsActiveSelf), 4);
        Assert.Equal(1, rig.Plays("/Sounds/congratzSound"));
        Assert.Equal(1, rig.Plays("/Sounds/levelUpSound"));
        Assert.Equal(1, rig.Bursts("/Effects/levelUpBurst"));
    }

    [Theory]
    [InlineData("replayBtn", "level5")]
    [InlineData("menuBtn", "Selection1")]
    public void A_navigation_button_asks_for_its_scene_and_hides_the_panel(string button, string scene)
    {
        var rig = CakeRig.Decorating();
        rig.Scene.levelUpCall();
        rig.Play.Driver.Click("/Canvas/levelUp/" + button);
        Assert.Equal(scene, rig.Engine.Scenes.ActiveName);
        // The store still holds 8 after either button, so a replay starts with baking.
        Assert.Equal(level5.Baking, rig.Store.GetInt(level5.BakedKey));
    }

    [Fact]
    public void The_next_scene_button_stores_6_then_asks_for_the_dress_up_scene()
    {
        var rig = CakeRig.Decorating(nextScene: true);
        rig.Scene.levelUpCall();
        // Loads made while the rig was opened are counted too, so the check is for one more than
        // before and not for a fixed number.
        var loads = rig.Engine.Scenes.LoadCount;
        rig.Scene.GoTolevel6();
        Assert.Equal(level5.AfterNextScene, rig.Store.GetInt(level5.BakedKey));
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        // The number is stored and the panel hidden at once, but the scene changes only when a
        // frame runs.
        rig.Frames(1);
        Assert.Equal(level5.NextScene, rig.Engine.Scenes.ActiveName);
        Assert.Equal(loads + 1, rig.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void The_next_scene_button_changes_nothing_in_a_build_without_the_dress_up_scene()
    {
        var rig = CakeRig.Decorating(nextScene: false);
        rig.Scene.levelUpCall();
        rig.Scene.GoTolevel6();
        // Storing 6 without leaving would send the next visit to the decorating half again.
        Assert.Equal(level5.Baking, rig.Store.GetInt(level5.BakedKey));
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Contains(rig.Engine.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("\"level6\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "https://apps.example.com/cake-maker")]
    [InlineData(false, null)]
    public void More_games_opens_the_store_link_of_the_settings_only_through_the_grown_up_check(bool withSettings, string? link)
    {
        var rig = CakeRig.Open(ads: withSettings);
        rig.Frames(1);
        rig.Scene.MoreGame();
        // Asking for the link opens nothing by itself. With a link the check comes up and waits;
        // without one no check appears and a warning is logged.
        Assert.Empty(rig.Engine.App.OpenedUrls);
        var check = rig.Find("/GrownUpCheck").Get<GrownUpCheck>()!;
        Assert.Equal(link is not null, check.Asking);
        if (link is null)
        {
            Assert.Contains(rig.Engine.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.StartsWith("OpenUrl ignored", StringComparison.Ordinal));
            return;
        }
        // The right answer is typed digit by digit. The digits are copied out first, so the loop
        // does not depend on Asked while Key is working on it.
        foreach (var digit in check.Asked.ToArray())
        {
            check.Key(digit);
        }
        Assert.Equal([link], rig.Engine.App.OpenedUrls);
    }

    [Fact]
    public void The_photo_flash_hides_the_controls_reads_the_screen_once_and_frees_the_picture()
    {
        var rig = CakeRig.Decorating();
        var hidden = rig.Scene.HideItems;
        rig.Scene.CaptureScreenShot();
        // The controls are already hidden before the frame in which the screen is read, so they
        // are not in the picture. The photo button itself stays on.
        Assert.All(hidden, o => Assert.False(o.IsActiveSelf));
        Assert.True(rig.Find("/Canvas/photoBtn").IsActiveSelf);
        rig.Frames(1);
        Assert.Equal(1, rig.Engine.Screen.CaptureCount);
        // One capture and no living picture after the same frame: the picture is freed right after
        // it is read and not kept until the controls return.
        Assert.Equal(0, rig.Engine.Screen.LivePictures);
        rig.FramesUntil(() => hidden[0].IsActiveSelf, 20);
        Assert.All(hidden, o => Assert.True(o.IsActiveSelf));
        Assert.Equal(1, rig.Plays("/Sounds/captureSound"));
    }

    [Fact]
    public void The_sound_switch_flips_from_the_scene_s_own_state_and_stores_bgsound()
    {
        var rig = CakeRig.Decorating();
        var button = rig.Find("/Canvas/soundBtn");
        // With the music on, the first press turns it off: the picture's promise, never a press that does nothing.
        rig.Play.Driver.Click("/Canvas/soundBtn");
        // The stored value tells whether the music is off: 1 is off and 0 is on. The second press
        // brings both the number and the picture back to where they began.
        Assert.Equal(1, rig.Store.GetInt("bgsound"));
        Assert.Equal("soundOffPic", button.Get<Image>()!.Sprite!.Name);
        rig.Play.Driver.Click("/Canvas/soundBtn");
        Assert.Equal(0, rig.Store.GetInt("bgsound"));
        Assert.Equal("soundOnPic", button.Get<Image>()!.Sprite!.Name);
    }
}
