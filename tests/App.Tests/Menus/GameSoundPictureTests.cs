using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// Every game scene's music switch starts with the picture of the stored switch and its first press does
/// what the picture promises: with the music stored off, the off picture, and the press turns the music on;
/// with it on, the on picture, and the press turns it off.
/// </summary>
public class GameSoundPictureTests
{
    public static TheoryData<string, int> Scenes
    {
        get
        {
            var rows = new TheoryData<string, int>();
            foreach (var scene in new[] { "level1", "level2", "level3", "level4", "level5", "Level1", "Level4Part2", "Level4", "level6" })
            {
                rows.Add(scene, 1);
                rows.Add(scene, 0);
            }
            return rows;
        }
    }

    private static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_switch_starts_with_the_picture_of_the_stored_music(string scene, int stored)
    {
        var store = new KeyValueStore();
        store.SetInt(SceneFrame.SoundKey, stored);
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Store = store, Assemblies = [AppInfo.Assembly] });
        var d = host.Driver;
        d.RunSeconds(0.3f);
        var switches = host.Engine.Roots.SelectMany(All)
            .Where(o => o.Get<Button>() is { } b && b.Click.Calls.Any(c => c.Method.Name == "SoundSwitch"))
            .ToList();
        var button = Assert.Single(switches);
        Assert.Equal(stored == 1 ? "soundOffPic" : "soundOnPic", button.Get<Image>()!.Sprite!.Name);
        d.Click(button.Path);
        Assert.Equal(1 - stored, host.Engine.Store.GetInt(SceneFrame.SoundKey));
        Assert.Equal(stored == 1 ? "soundOnPic" : "soundOffPic", button.Get<Image>()!.Sprite!.Name);
    }
}
