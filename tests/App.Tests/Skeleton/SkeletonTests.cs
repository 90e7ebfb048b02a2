using Playcare.App.Tests.Ads;
using Playcare.Platform;

namespace Playcare.App.Scenes.Tiny;

/// <summary>
/// The skeleton scene that docs/adding-a-scene.md shows, kept here (no button leads to it, and it ships in no
/// build): the guide shows these files as they are, the file passes the scene checks, and its walkthrough
/// plays it to the level-up panel with its one coin. A field the controller needs, left unset, is a problem.
/// </summary>
public sealed class SkeletonTests
{
    private static readonly string Here = Path.Combine(AppContext.BaseDirectory, "Skeleton");
    private static readonly ComponentCatalog Catalog = new(typeof(AppInfo).Assembly, typeof(Tiny).Assembly);

    private static SceneFile Scene(string json) => SceneFile.FromText("Tiny", json, Catalog, "Scenes/Tiny/Tiny.scene.json", AppInfo.ScenesFolder);

    private static string SceneText => File.ReadAllText(Path.Combine(Here, "Tiny.scene.json"));

    [Theory]
    [InlineData("Tiny.scene.json")]
    [InlineData("Tiny.cs")]
    [InlineData("TinyDragTool.cs")]
    [InlineData("TinyCollider.cs")]
    [InlineData("TinyWalkthrough.cs")]
    public void The_guide_shows_each_file_of_the_skeleton_as_it_is(string file)
    {
        var guide = File.ReadAllText(AdsSettingsTests.RepoFile("docs", "adding-a-scene.md")).ReplaceLineEndings("\n");
        var text = File.ReadAllText(AdsSettingsTests.RepoFile("tests", "App.Tests", "Skeleton", file)).ReplaceLineEndings("\n").Trim();
        Assert.Contains(text, guide, StringComparison.Ordinal);
    }

    [Fact]
    public void The_skeleton_passes_the_checks_and_its_walkthrough_plays_it_to_the_level_up_with_one_coin()
    {
        var file = Scene(SceneText);
        Assert.Empty(file.CheckAll());
        var store = new KeyValueStore();
        var host = new HeadlessHost([file], new HostOptions { Assemblies = [typeof(AppInfo).Assembly, typeof(Tiny).Assembly], StartScene = "Tiny", Store = store });
        Assert.True(new TinyWalkthrough().Play(host.Driver));
        Assert.Equal(1, store.GetInt("TotalCoins"));
        Assert.Equal(0, host.Engine.Log.CountOf(LogLevel.Error));
    }

    /// <summary>A field marked needed and left out of the scene file is a problem of the file, naming the field.</summary>
    [Theory]
    [InlineData(", \"water\": \"/water\"", "Scenes/Tiny/Tiny.scene.json: /Controller: Tiny.water: not set: the component needs it, so the scene must give it")]
    [InlineData("\"levelUp\": \"/Canvas/levelUp\",", "Scenes/Tiny/Tiny.scene.json: /Controller: Tiny.levelUp: not set: the component needs it, so the scene must give it")]
    public void A_needed_field_the_scene_leaves_unset_is_a_problem(string cut, string problem)
    {
        Assert.Contains(cut, SceneText, StringComparison.Ordinal);
        var found = Scene(SceneText.Replace(cut, "", StringComparison.Ordinal)).CheckAll();
        Assert.Equal(problem, Assert.Single(found).ToString());
    }
}
