/*
 * Clicks through the salon menus of the shipped scenes and reads the outcome from the active
 * scene, the log and the key-value store. Each test creates the store itself and hands it to Host,
 * so it can see what the menu wrote under "levelSelected".
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>The spa and nail-art home "SelectioN" and the level menu's salon cards, on the shipped scene files.</summary>
public class SalonMenuTests
{
    private static HeadlessHost Host(string start, KeyValueStore store) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = start, Store = store, Assemblies = [typeof(AppInfo).Assembly] });

    [Theory]
    [InlineData("SelectioN", "Level1")]
    [InlineData("SelectioN", "Level4")]
    [InlineData("SelectioN", "level6")]
    [InlineData("Selection2", "Level1")]
    [InlineData("Selection2", "Level4")]
    [InlineData("Selection2", "level6")]
    public void Each_salon_card_offers_its_own_scene_and_stores_it_only_when_the_build_has_it(string menu, string card)
    {
        var store = new KeyValueStore();
        var host = Host(menu, store);
        host.Driver.RunSeconds(0.3f);
        host.Driver.Click($"/Canvas/LevelList/Content/{card}");
        host.Driver.RunSeconds(1.2f);
        // The engine's own scene list picks the branch, so a row moves to the first one by itself
        // once its scene joins the folder.
        if (host.Engine.Scenes.Contains(card))
        {
            Assert.Equal(card, store.GetString("levelSelected"));
            // The card's scene is only stored; the menu goes on to "Selection1".
            Assert.Equal("Selection1", host.Engine.Scenes.ActiveName);
        }
        else
        {
            // A scene not built yet leaves the menu as it is, with one warning naming it.
            Assert.Equal(menu, host.Engine.Scenes.ActiveName);
            // The quotes are part of the search, so "Level1" would not be satisfied by a name such
            // as "Level10".
            Assert.Contains(host.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"\"{card}\"", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_home_menu_plays_to_the_character_menu_with_the_nail_art_chosen()
    {
        var store = new KeyValueStore();
        var host = Host("SelectioN", store);
        var walkthrough = WalkthroughRegistry.Discover([typeof(AppInfo).Assembly]).Find("SelectioN")!;
        Assert.True(walkthrough.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        // Compared as one pair, so a failure shows both the scene reached and the level stored.
        Assert.Equal(("Selection1", "Level4"), (host.Engine.Scenes.ActiveName, store.GetString("levelSelected")));
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
