/*
 * Checks the level2 scene file at three depths: as it stands on disk, as text copies with one rule
 * broken each, and as a complete headless playthrough. The first two go through
 * SceneFile.CheckAll, which reports rule breaks as a list, so an empty list means the scene
 * passes. The playthrough builds a host around a store the test keeps hold of, lets
 * CavityWalkthrough drive it, then reads the results from store, screen and log.
 */
using Playcare.App.Scenes.Cavity;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>The shipped "level2" scene file: sound, within the scene rules, and played to the level-up panel by its walkthrough.</summary>
public class CavitySceneFileTests
{
    private static HeadlessHost Host(KeyValueStore store) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "level2", Store = store });

    [Fact]
    public void The_shipped_scene_file_loads_and_keeps_the_scene_rules()
    {
        var file = new SceneFile("level2", CavityRig.ShippedPath, new ComponentCatalog(typeof(AppInfo).Assembly));
        Assert.Empty(file.CheckAll());
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and part of the expected problem. Matching
    /// is exact, including indentation and \n line breaks, so reformatting the scene file breaks
    /// rows even when its values stay the same.
    /// </summary>
    [Theory]
    [InlineData("\"holesT\": [\"/Holes/0\", \"/Holes/1\"", "\"holesT\": [\"/Holes/1\", \"/Holes/0\"", "/Holes/1: a hole is named by its index in holesT: \"0\"")]
    [InlineData("\"name\": \"dustHard\",\n      \"pos\": [0, -3.17]", "\"name\": \"dustHard\",\n      \"pos\": [0, -3.6]", "/dustHard: lies under \"dustCollider\" while \"dustRemover\" waits on its tray slot")]
    [InlineData("\"name\": \"black4\",\n          \"tag\": \"band\"", "\"name\": \"black4\",\n          \"tag\": \"Untagged\"", "/DustBlack/black4: an element of dustBlack must be tagged \"band\"")]
    [InlineData("\"name\": \"tickBtn1\",\n              \"active\": false", "\"name\": \"tickBtn1\",\n              \"active\": true", "/StageCanvas/zoomInteeth/tickBtn1: must start hidden")]
    [InlineData("\"name\": \"tray\",\n      \"pos\": [-16.48, -5]", "\"name\": \"tray\",\n      \"children\": [{\"name\": \"leftover\"}],\n      \"pos\": [-16.48, -5]", "/tray: the tray must start empty")]
    public void The_check_names_the_object_that_breaks_a_scene_rule(string from, string to, string expected)
    {
        // Replace returns the text unchanged when nothing matches, so the assertion on the search
        // text makes a stale row fail there instead of as a missing problem.
        var json = File.ReadAllText(CavityRig.ShippedPath);
        Assert.Contains(from, json, StringComparison.Ordinal);
        var problems = SceneFile.FromText("level2", json.Replace(from, to, StringComparison.Ordinal), new ComponentCatalog(typeof(AppInfo).Assembly)).CheckAll();
        Assert.Contains(problems, p => p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// With null the key is never written and the run must end at 9; with 7 stored it must end at 7
    /// + 9 = 16.
    /// </summary>
    [Theory]
    [InlineData(null, 9)]
    [InlineData(7, 16)]
    public void A_full_run_reaches_the_level_up_panel_and_adds_exactly_nine_coins(int? stored, int expected)
    {
        var store = new KeyValueStore();
        if (stored is { } v)
        {
            store.SetInt("TotalCoins", v);
        }
        var host = Host(store);
        Assert.True(new CavityWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(expected, store.GetInt("TotalCoins"));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Driver.Get<Text>("/Canvas/TotalCoins").Value);
        Assert.Empty(host.Engine.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text));
    }
}
