/*
 * Runs whole menu scenes headlessly and checks where the player ends up and what is left in the
 * key-value store. Host builds an engine on the scene folder, For finds the walkthrough for a
 * scene name, and Play drives it through that host's driver. Scene changes stay inside one host,
 * so walkthroughs can be chained as long as each is played while its own scene is active.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>The frame's walkthroughs on the shipped scene files, through the player's input path only.</summary>
public class WalkthroughTests
{
    private static HeadlessHost Host(string start, KeyValueStore? store = null) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = start,
            Store = store,
            Assemblies = [typeof(MainController).Assembly],
        });

    private static IWalkthrough For(string scene) =>
        WalkthroughRegistry.Discover([typeof(MainController).Assembly]).Find(scene)!;

    [Theory]
    [InlineData("MainScene", null, "level1")]
    [InlineData("Selection2", null, "Selection1")]
    [InlineData("Selection1", null, "level1")]
    [InlineData("Selection1", "Selection2", "Selection2")]
    public void Each_frame_scene_plays_to_its_end(string scene, string? levelStored, string endsIn)
    {
        var store = new KeyValueStore();
        // With null the key stays absent and Selection1 ends in level1; with "Selection2" stored,
        // the same walkthrough ends in Selection2.
        if (levelStored is not null)
        {
            store.SetString("levelSelected", levelStored);
        }
        var host = Host(scene, store);
        Assert.True(For(scene).Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        Assert.Equal(endsIn, host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Level_menu_then_character_menu_stores_both_choices_and_asks_for_the_level()
    {
        var host = Host("Selection2");
        Assert.True(For("Selection2").Play(host.Driver));
        // Needs the first walkthrough to have ended in Selection1 on this same host, so the order
        // of the two cannot be swapped.
        Assert.True(For("Selection1").Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        Assert.Equal("level1", host.Engine.Store.GetString("levelSelected"));
        Assert.Equal(2, host.Engine.Store.GetInt("characterSelected"));
    }

    [Fact]
    public void Home_from_the_character_menu_reloads_the_title_with_one_exit_dialog_and_one_music_source()
    {
        var host = Host("MainScene");
        var d = host.Driver;
        d.RunSeconds(0.5f);
        host.Engine.Scenes.Load("Selection1"); // as a game scene's menu button would
        d.RunSeconds(0.5f);
        d.Click("/Canvas/HomeButton");
        d.RunSeconds(0.5f);
        Assert.Equal("MainScene", host.Engine.Scenes.ActiveName);

        var panels = 0;
        var playing = 0;
        // Visits the whole object tree from the roots, so a copy left over from the first title is
        // counted wherever it hangs.
        var stack = new Stack<SceneObject>(host.Engine.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            panels += o.Get<ExitPanel>() is not null ? 1 : 0;
            // A missing source or clip fails the pattern and counts as 0, as does a silent source
            // holding the theme.
            playing += o.Get<AudioSource>() is { IsPlaying: true, Clip.Name: "theme" } ? 1 : 0;
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
        Assert.Equal(1, panels);
        Assert.Equal(1, playing);
    }
}
