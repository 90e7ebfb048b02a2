using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Menus;

/// <summary>
/// The shipped title's grown-up check against taps that do not read: a bot bashing its keys at five taps a
/// second, and a child tapping anywhere on the title. Measured on the simulated clock.
/// </summary>
public class GrownUpBashingTests
{
    private const string Link = "https://apps.example.com/publisher/playcare";

    /// <summary>Taps a second of the bot; a tap is a press and a release, one frame each.</summary>
    private const int TapsPerSecond = 5;

    private static HeadlessHost Title(int seed) => HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
    {
        StartScene = "MainScene",
        Seed = seed,
        Assemblies = [AppInfo.Assembly],
        FrameSeconds = 1.0 / (2 * TapsPerSecond),
        Services = h => h.Engine.Services.Set(new AdsSettings { StoreLink = Link }),
    });

    /// <summary>
    /// Links opened by a bot that taps a random key of the keypad five times a second for the given simulated
    /// minutes; after each pass the check is asked again at once.
    /// </summary>
    private static int Passes(float restSeconds, int minutes, int seed)
    {
        var host = Title(seed);
        var d = host.Driver;
        d.RunSeconds(1.5f);
        var check = d.Find("/GrownUpCheck").Get<GrownUpCheck>()!;
        check.restSeconds = restSeconds;
        d.Click("/Canvas/RateButton");
        var keys = Enumerable.Range(1, 9).Select(k => d.PointOn(d.Find("/GrownUpCheck/Panel/Box/Key" + k))).ToArray();
        var random = new Random(~seed); // not the game's own sequence, which would read the number
        var start = host.Engine.Clock.GameTicks;
        for (var tap = 0; tap < minutes * 60 * TapsPerSecond; tap++)
        {
            d.TapAt(keys[random.Next(keys.Length)]);
            if (!check.Asking)
            {
                check.Ask(Link);
            }
        }
        Assert.Equal(minutes * 60.0, (host.Engine.Clock.GameTicks - start) / (double)SimClock.TicksPerSecond, 1);
        Assert.Equal("MainScene", host.Engine.Scenes.ActiveName);
        return host.Engine.App.OpenedUrls.Count;
    }

    [Fact]
    public void Bashing_the_keys_at_five_taps_a_second_passes_less_than_once_in_half_an_hour()
    {
        // Ten simulated hours, twenty half-hours: the rest after each wrong digit holds the bot to about
        // 0.6 passes a half-hour (once in some fifty minutes), where without it the check gave way about ten times.
        const int Minutes = 600;
        var passes = Passes(new GrownUpCheck().restSeconds, Minutes, seed: 7);
        var perHalfHour = passes / (Minutes / 30.0);
        Assert.True(perHalfHour < 1, $"{passes} passes in {Minutes} min: {perHalfHour:0.00} a half-hour");

        var unrested = Passes(0f, 60, seed: 7) / 2.0;
        Assert.True(unrested > 5, $"without the rest: {unrested:0.00} a half-hour");
    }

    [Fact]
    public void A_child_tapping_anywhere_on_the_title_opens_no_page()
    {
        var host = Title(3);
        var (d, e) = (host.Driver, host.Engine);
        d.RunSeconds(1.5f);
        var random = new Random(~3);
        foreach (var taps in new[] { 120, 500 })
        {
            for (var i = 0; i < taps; i++)
            {
                d.TapAt(new Vector2(random.NextSingle() * e.Screen.Width, random.NextSingle() * e.Screen.Height));
                if (e.Scenes.ActiveName != "MainScene")
                {
                    e.Scenes.Load("MainScene"); // Play was hit: back to the title
                    d.RunSeconds(1.5f);
                }
            }
            Assert.Empty(e.App.OpenedUrls);
        }
    }
}
