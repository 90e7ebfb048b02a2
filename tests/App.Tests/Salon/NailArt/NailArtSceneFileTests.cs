/*
 * Holds the shipped "Level4" scene file to its own checks, first as it stands and then with one
 * thing broken at a time. Problems is the shared path: it turns scene text into the list of
 * messages CheckAll gives. The first test wants that list empty and then plays the scene from the
 * folder; the second edits the text in memory, so the file on disk stays as it was.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>The shipped "Level4" file: clean, played to its end by its walkthrough, and each of its duties reported when broken.</summary>
public class NailArtSceneFileTests
{
    private static string ShippedPath => SceneList.Load(AppInfo.ScenesFolder).Find("Level4")!.FullPath;

    /// <summary>
    /// The checks run on text and not on a path, so that an edited copy goes through the same code
    /// as the shipped file.
    /// </summary>
    private static IReadOnlyList<string> Problems(string json) =>
        [.. SceneFile.FromText("Level4", json, new ComponentCatalog(typeof(AppInfo).Assembly)).CheckAll().Select(p => p.ToString())];

    [Fact]
    public void The_shipped_scene_is_clean_and_its_walkthrough_plays_it_to_the_decorated_hand_without_a_warning()
    {
        Assert.Empty(Problems(File.ReadAllText(ShippedPath)));
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { Assemblies = [typeof(AppInfo).Assembly], StartScene = "Level4" });
        var walkthrough = WalkthroughRegistry.Discover([typeof(AppInfo).Assembly]).Find("Level4")!;
        Assert.True(walkthrough.Play(host.Driver), $"stopped in stage \"{host.Driver.Stage}\": {string.Join("\n", host.Engine.Log.Lines)}");
        // Finishing is not enough: a walkthrough that ends with a warning or an error in the log
        // still fails here.
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>One break of the scene data per row, and the line that names it.</summary>
    [Theory]
    [InlineData("          \"tag\": \"tattooSpray\",\n          \"pos\": [-7, -2.6]", "          \"tag\": \"deco\",\n          \"pos\": [-7, -2.6]", "/TattooRack/TattoTool: Drag2.tag: its body shares the tag \"deco\" with /dummySprite")]
    [InlineData("\"OrthographicSize\": 6.4", "\"OrthographicSize\": 5", "the main camera must start at (0, 0, -10) with size 6.4")]
    [InlineData("\"name\": \"MaskingToolCollider2\"", "\"name\": \"tip\"", "needs its tip \"MaskingToolCollider2\" as child 0")]
    [InlineData("\"name\": \"dummySprite\",\n      \"tag\": \"deco\"", "\"name\": \"dummySprite\",\n      \"tag\": \"dummy\"", "must not be tagged \"dummy\"")]
    [InlineData("{\"type\": \"Drag2\", \"isStop\": true, ", "{\"type\": \"Drag2\", \"isStop\": false, ", "needs its Drag2 locked (isStop)")]
    [InlineData("\"name\": \"0\",\n                          \"pos\": [-255, 0]", "\"name\": \"7\",\n                          \"pos\": [-255, 0]", "ChangeTone: the button /NailCanvas/Grids/ToneSlot/ToneGrid/tones/7 is read as a number within handsTone (0 to 3)")]
    public void A_broken_duty_of_the_scene_data_is_reported_naming_the_object(string find, string replace, string expected)
    {
        var json = File.ReadAllText(ShippedPath);
        // The row's text must match the file exactly, indentation and "\n" line ends included.
        // Without this check a stale row would give IndexOf -1 and fail in the slice below with a
        // range error.
        Assert.Contains(find, json, StringComparison.Ordinal);
        var at = json.IndexOf(find, StringComparison.Ordinal);
        // Replaces the first match alone, so a text that occurs again further down is left as it
        // was.
        var broken = json[..at] + replace + json[(at + find.Length)..];
        var problems = Problems(broken);
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }
}
