using Playcare.Platform;

namespace Playcare.App.Tests.Frame;

/// <summary>The shipped title's Like and More buttons: live with a link to open, dimmed and not pressable without one.</summary>
public class TitleLinkTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("https://apps.example.com/publisher/playcare", true)]
    public void Like_and_More_open_the_store_link_or_without_one_are_dimmed_and_take_no_press(string link, bool live)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            StartScene = "MainScene",
            Assemblies = [typeof(MainController).Assembly],
            Services = h => h.Engine.Services.Set(new AdsSettings { StoreLink = link }),
        });
        var d = host.Driver;
        d.RunSeconds(1.5f);
        var e = host.Engine;

        foreach (var path in new[] { "/Canvas/RateButton", "/Canvas/MoreButton" })
        {
            var button = d.Find(path);
            Assert.Equal(live, button.Get<Button>()!.Interactable);
            Assert.Equal(live ? 1f : MainController.NoLinkAlpha, button.Get<Image>()!.Color.A);
            var log = e.Log.Count;
            d.Click(path);
            d.RunSeconds(0.2f);
            Assert.Equal(log, e.Log.Count); // nothing silent, nothing logged: pressed or not pressable
        }
        Assert.Equal(live ? [link, link] : [], e.App.OpenedUrls);
        Assert.Equal("MainScene", e.Scenes.ActiveName);
    }
}
