using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The scene list's "next" for each scene (what the page reads ahead while it plays) against where the
/// walkthroughs go: a switch to a scene the list does not name as next would find nothing read ahead.
/// </summary>
public class NextScenesTests
{
    public static TheoryData<string> Walked() =>
        [.. WalkthroughRegistry.Discover([typeof(MainController).Assembly]).Scenes.Where(s => s != "DragKitDemo")];

    [Theory]
    [MemberData(nameof(Walked))]
    public void Every_switch_of_a_walkthrough_goes_to_a_next_scene_of_the_one_it_leaves(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = scene,
            Assemblies = [typeof(MainController).Assembly],
        });
        var from = scene;
        var switches = new List<string>();
        host.Engine.Scenes.Loaded += name =>
        {
            if (name != from)
            {
                switches.Add($"{from} -> {name}");
                Assert.Contains(name, host.Engine.Scenes.Find(from)!.Next);
            }
            from = name;
        };
        Assert.True(WalkthroughRegistry.Discover([typeof(MainController).Assembly]).Find(scene)!.Play(host.Driver), string.Join("\n", host.Engine.Log.Lines));
        host.Driver.RunSeconds(0.1f); // a switch the walkthrough asked for at its end
        // Some walkthroughs end on their praise card; these four end in a switch.
        Assert.True(switches.Count > 0 || scene is not ("MainScene" or "Selection1" or "level4" or "level6"), $"{scene}'s walkthrough switched to no other scene");
    }
}
