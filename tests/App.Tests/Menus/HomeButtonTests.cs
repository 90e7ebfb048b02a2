using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>A menu's home button shows and names where it leads: the title shows a house, the character menu its friends.</summary>
public class HomeButtonTests
{
    [Theory]
    [InlineData("Selection2", "Selection1", "Friends", "friends")]
    [InlineData("SelectioN", "Selection1", "Friends", "friends")]
    [InlineData("Selection1", "MainScene", "Home", "home")]
    public void The_home_button_shows_the_scene_it_opens(string menu, string opens, string label, string picture)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = menu, Assemblies = [AppInfo.Assembly] });
        var d = host.Driver;
        d.RunSeconds(1f);
        var sprite = d.Find("/Canvas/HomeButton").Get<Image>()!.Sprite!;
        Assert.Equal(label, sprite.Label);
        Assert.StartsWith($"Menus/art/{picture}", sprite.Picture, StringComparison.Ordinal);

        d.Click("/Canvas/HomeButton");
        d.RunSeconds(1.5f);
        Assert.Equal(opens, host.Engine.Scenes.ActiveName);
    }
}
