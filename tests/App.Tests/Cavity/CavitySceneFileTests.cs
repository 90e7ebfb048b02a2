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
