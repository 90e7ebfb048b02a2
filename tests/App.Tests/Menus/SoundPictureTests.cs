/*
 * Runs the shipped menus and compares the sprite on the sound button with the number stored under
 * SceneFrame.SoundKey. One test carries a switched-off state from scene to scene within a single
 * host, whose store outlives the switch. The other fills a store before the host starts and checks
 * the first picture and the first press.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The music switch's picture in the title and the menus follows the stored switch across scenes: music
/// switched off in one scene shows off in the next, and its first press there turns the music on.
/// </summary>
public class SoundPictureTests
{
    /// <summary>
    /// Leaving out the store suits a test that makes its own state by pressing; a given store is
    /// read by the scene as it starts.
    /// </summary>
    private static HeadlessHost Host(string scene, KeyValueStore? store = null) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = scene,
            Store = store,
            Assemblies = [typeof(MainController).Assembly],
        });

    private static string Picture(PlayerDriver d) => d.Find("/Canvas/SoundButton").Get<Image>()!.Sprite!.Name;

    [Fact]
    public void Music_switched_off_in_the_spa_home_shows_off_in_the_character_menu_and_one_press_turns_it_on()
    {
        var host = Host("SelectioN");
        var d = host.Driver;
        d.RunSeconds(0.3f);
        Assert.Equal("soundOnPic", Picture(d));
        d.Click("/Canvas/SoundButton");
        // 1 stands for off and 0 for on, so the number rises when the music stops.
        Assert.Equal(1, host.Engine.Store.GetInt(SceneFrame.SoundKey));
        Assert.Equal("soundOffPic", Picture(d));

        d.Click("/Canvas/HomeButton");
        d.RunSeconds(0.3f);
        Assert.Equal("Selection1", host.Engine.Scenes.ActiveName);
        Assert.Equal("soundOffPic", Picture(d));
        d.Click("/Canvas/SoundButton");
        Assert.Equal(0, host.Engine.Store.GetInt(SceneFrame.SoundKey));
        Assert.Equal("soundOnPic", Picture(d));
    }

    /// <summary>
    /// The row with 2 shows that a stored value other than 0 or 1 counts as on: the picture is
    /// soundOnPic and the first press stores 1, just as it does from 0.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 0, "soundOnPic", 1)]
    [InlineData("MainScene", 1, "soundOffPic", 0)]
    [InlineData("Selection2", 2, "soundOnPic", 1)]
    [InlineData("Selection2", 1, "soundOffPic", 0)]
    [InlineData("Selection1", 1, "soundOffPic", 0)]
    [InlineData("SelectioN", 1, "soundOffPic", 0)]
    public void Each_menu_starts_with_the_picture_of_the_stored_switch(string scene, int stored, string shown, int firstPress)
    {
        var store = new KeyValueStore();
        store.SetInt(SceneFrame.SoundKey, stored);
        var host = Host(scene, store);
        var d = host.Driver;
        d.RunSeconds(0.3f);
        Assert.Equal(shown, Picture(d));
        d.Click("/Canvas/SoundButton");
        Assert.Equal(firstPress, host.Engine.Store.GetInt(SceneFrame.SoundKey));
    }
}
