using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// Every button in the shipped scenes that opens a link out of the game (its click calls "RateUs" or
/// "MoreGame") opens nothing at one tap: it brings up the one shared grown-up check, and only the digits
/// the check writes in words open the link.
/// </summary>
public class LinkCheckTests
{
    private const string Link = "https://apps.example.com/publisher/playcare";

    private static readonly string[] LinkMethods = ["RateUs", "MoreGame"];

    public static TheoryData<string> Scenes => [.. SceneList.Load(AppInfo.ScenesFolder).Entries.Select(e => e.Name)];

    private static HeadlessHost Host(string scene) => HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
    {
        StartScene = scene,
        Assemblies = [AppInfo.Assembly],
        Store = new KeyValueStore(),
        Services = h => h.Engine.Services.Set(new AdsSettings { StoreLink = Link }),
    });

    private static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);

    private static List<string> LinkButtons(Engine e) =>
    [
        .. e.Roots.SelectMany(All)
            .Where(o => o.Get<Button>() is { } b && b.Click.Calls.Any(c => LinkMethods.Contains(c.Method.Name)))
            .Select(o => o.Path),
    ];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void One_tap_on_a_link_button_opens_nothing_and_the_check_opens_it(string scene)
    {
        foreach (var path in LinkButtons(Host(scene).Engine))
        {
            var host = Host(scene);
            var (d, e) = (host.Driver, host.Engine);
            d.RunSeconds(1.5f);
            d.Find(path).SetActivation(true);
            d.Click(path);
            d.RunSeconds(0.3f);
            Assert.Empty(e.App.OpenedUrls);
            var check = d.Find("/GrownUpCheck").Get<GrownUpCheck>()!;
            Assert.True(check.Asking, $"{scene}: {path} brings up the grown-up check");
            foreach (var digit in check.Asked.ToArray())
            {
                d.Click("/GrownUpCheck/Panel/Box/Key" + digit);
            }
            Assert.False(check.Asking);
            Assert.Equal([Link], e.App.OpenedUrls);
        }
    }

    [Theory]
    [InlineData("MainScene", 2)]
    [InlineData("level5", 1)]
    public void The_scenes_with_link_buttons_have_them(string scene, int count) =>
        Assert.Equal(count, LinkButtons(Host(scene).Engine).Count);
}
