/*
 * Runs the "level1" scene file from the app's scenes folder, where other check-up tests use a
 * scene built in code. Two tests load the file as data and apply its checks, once as it is and
 * once with a spot moved in the text. The others open it in a headless host and drive it by
 * frames, presses and a complete walkthrough.
 */
using Playcare.App.Scenes.Checkup;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>The shipped "level1" scene file: sound, within the scene rules, and played to the level-up panel by its walkthrough.</summary>
public class CheckupSceneFileTests
{
    /// <summary>
    /// The caller keeps the store, so it can set a value before the run and read the result after
    /// it.
    /// </summary>
    private static HeadlessHost Host(KeyValueStore store) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "level1", Store = store });

    private static string ShippedPath => SceneList.Load(AppInfo.ScenesFolder).Find("level1")!.FullPath;

    [Fact]
    public void The_shipped_scene_file_loads_and_keeps_the_scene_rules()
    {
        var file = new SceneFile("level1", ShippedPath, new ComponentCatalog(typeof(AppInfo).Assembly));
        Assert.Empty(file.CheckAll());
    }

    [Fact]
    public void The_check_reports_a_spot_on_a_live_tip_s_way_back_in_the_scene_file()
    {
        // The text must match the file to the last space. If nothing matches, Replace returns the
        // text unchanged, the check finds no problem and NotEmpty fails.
        var json = File.ReadAllText(ShippedPath).Replace(
            "\"name\": \"swelling1\",\n          \"tag\": \"Finish\",\n          \"pos\": [-1.2, -1.45, 0]",
            "\"name\": \"swelling1\",\n          \"tag\": \"Finish\",\n          \"pos\": [-1.2, -3.5, 0]",
            StringComparison.Ordinal);
        var problems = SceneFile.FromText("level1", json, new ComponentCatalog(typeof(AppInfo).Assembly)).CheckAll();
        Assert.NotEmpty(problems);
        // Assert.All passes on an empty list, so it relies on the NotEmpty before it.
        Assert.All(problems.Select(p => p.ToString()), problem =>
        {
            Assert.Contains("/Swellings/swelling1: lies on the way of \"crackCollider\"", problem, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void The_paste_shows_on_the_brush_head_once_the_tube_touched_it_and_goes_onto_the_teeth_at_the_brush_s_press()
    {
        var host = Host(new KeyValueStore());
        host.Driver.RunFrames(1);
        var paste = host.Engine.FindPath("/brush/brushPaste")!.Get<SpriteRenderer>()!;
        var brush = host.Engine.FindPath("/brush")!;
        Assert.False(paste.Enabled);
        // Starts the paste routine directly, without playing the stages before it.
        level1.Instance!.StartRoutine(level1.Instance.pasteDrop());
        host.Driver.RunFrames(1);
        Assert.True(paste.Enabled);
        // Waits for the brush to become pressable, for 500 frames at most. Reaching the cap is no
        // failure here; it shows in the last assertion, as the press then hits nothing.
        for (var i = 0; i < 500 && !brush.Get<BoxTrigger>()!.Enabled; i++)
        {
            host.Driver.RunFrames(1);
        }
        host.Driver.PressAtWorld(brush.WorldPosition);
        host.Driver.RunFrames(1);
        Assert.False(paste.Enabled);
        host.Driver.Release();
    }

    [Theory]
    [InlineData(null, 10)]
    [InlineData(7, 17)]
    public void A_full_run_reaches_the_level_up_panel_and_adds_exactly_ten_coins(int? stored, int expected)
    {
        var store = new KeyValueStore();
        // With null the key is never written, so the run starts from a store without coins and
        // ends at 10; with 7 it ends at 17.
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var host = Host(store);
        Assert.True(new CheckupWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(expected, store.GetInt("TotalCoins"));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Driver.Get<Text>("/Canvas/TotalCoins").Value);
        // Any entry above or below Info fails the run, and the texts appear in the failure
        // message.
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }
}
