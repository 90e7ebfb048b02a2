/*
 * Runs the braces scene "level3" without a window and checks its start, its scene changes and one
 * whole game. The short tests open the scene through BracesRig and step it by a set number of
 * frames, so a check can name the very frame in which something happens. The last test builds its
 * own HeadlessHost instead, because it has to hand in a key-value store before the scene starts,
 * and lets BracesWalkthrough play through the host's driver.
 */
using System.Globalization;
using Playcare.App.Scenes.Braces;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The braces scene's start-up, navigation and the shipped file played from start to end.</summary>
public class BracesFrameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_glue_is_armed_0_6_s_after_the_start_with_or_without_an_ads_controller(bool withAds)
    {
        var rig = BracesRig.Open(withAds: withAds);
        // The scene starts in frame 1 (clock 0.02 s): 0.1 s in adLoad, 0.5 s in glueCome.
        rig.Frames(30);
        // Thirty frames of 0.02 s bring the clock to 0.60 s. The glue is due at 0.02 + 0.1 + 0.5 =
        // 0.62 s, so it must still be off here and on one frame later; the two checks together pin
        // the exact frame.
        Assert.False(rig.Collider("/glue").Enabled);
        rig.Frames(1);
        Assert.Equal(0.62f, rig.Engine.Clock.Time, 5);
        Assert.True(rig.Collider("/glue").Enabled);
        Assert.False(rig.Tool("/glue").isStop);
        Assert.True(rig.Find("/glue").Get<ScaleHelper2>()!.Enabled);
        Assert.True(rig.Moving("/glue"));
        Assert.All(rig.Find(BracesSteps.GlueSpots).Children, s => Assert.True(s.Get<CircleTrigger>()!.Enabled));
        var asked = rig.Engine.Log.Entries.Where(l => l.Text == "Interstitial ad is not ready yet.").Select(l => Math.Round(l.GameTime, 6));
        // The ad is asked for when the 0.1 s wait ends: 0.02 + 0.1 = 0.12 s, and only once.
        // Without the controller the list is empty, while the glue keeps the same timing.
        Assert.Equal(withAds ? [0.12] : [], asked);
    }

    [Theory]
    [InlineData("GoTolevel3", "level3")]
    [InlineData("GoToLevel4", "level4")]
    [InlineData("GoToSelection", "Selection2")]
    public void The_panel_buttons_ask_for_their_scene_and_hide_the_panel(string handler, string scene)
    {
        var rig = BracesRig.Open();
        // The empty scenes only give the requests a target. Where a scene is not registered the
        // request is refused with a warning and the panel stays up, as the next test shows for
        // "level4".
        rig.Engine.Scenes.Add(new CodeScene("Selection2", _ => { }));
        rig.Engine.Scenes.Add(new CodeScene("level4", _ => { }));
        rig.Frames(1);
        rig.Scene.levelUpCall();
        typeof(level3).GetMethod(handler)!.Invoke(rig.Scene, null);
        // No frame runs after the call, so the change of scene is still pending and the old
        // scene's panel can be checked.
        Assert.Equal(scene, rig.Engine.Scenes.PendingName);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
    }

    [Fact]
    public void The_next_scene_button_leaves_the_panel_up_with_one_warning_where_the_next_scene_is_not_built()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        rig.Scene.levelUpCall();
        // Only entries logged after this count belong to the click.
        var mark = rig.Engine.Log.Count;
        rig.Play.Driver.Click("/Canvas/levelUp/nextBtn");
        Assert.Equal("level3", rig.Engine.Scenes.ActiveName);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
        var warning = Assert.Single(rig.Engine.Log.Entries.Skip(mark), l => l.Level == LogLevel.Warning);
        Assert.Contains("\"level4\"", warning.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, 10)]
    [InlineData(7, 17)]
    public void A_full_run_through_input_alone_reaches_the_panel_and_adds_exactly_ten_coins(int? stored, int expected)
    {
        var store = new KeyValueStore();
        // With null nothing is written, so the run starts with the key absent and must end at 0 +
        // 10; with 7 stored it must end at 17.
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "level3", Store = store });
        Assert.True(new BracesWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(expected, store.GetInt("TotalCoins"));
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), host.Driver.Get<Text>("/Canvas/TotalCoins").Value);
        // Comparing the texts rather than a count makes a failure print the warnings or errors
        // themselves.
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }
}
