/*
 * Checks how ad settings are built from the shipped file with configuration values laid over it,
 * and how they are then prepared for the page. The tests call PlayerSettings.LoadAds on the
 * default file, pass in-memory overrides and collect whatever it reports in a list of lines. An
 * empty list therefore stands for a clean load. The expected numbers and names are those of the
 * shipped settings file, so changing that file can fail these tests.
 */
using Microsoft.Extensions.Configuration;
using Playcare.Player.Web;

namespace Playcare.Player.Tests;

/// <summary>The settings file beside the program, with the configuration's "Ads" values over it.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Keys use the configuration's colon form, such as "Ads:Simulator:FillRate". Called with no
    /// pairs it gives an empty configuration, which leaves the file's values alone.
    /// </summary>
    private static IConfiguration Overrides(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();

    [Fact]
    public void The_shipped_settings_file_is_read_and_environment_style_values_override_it()
    {
        var lines = new List<string>();
        var plain = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, Overrides(), lines.Add);
        Assert.Empty(lines);
        Assert.Equal("playcare-ads/banner-top", plain.BannerAdUnitId);
        Assert.Equal(2, plain.TestDeviceIds.Count);

        // One override of each shape: a plain value, a nested number given as text, and a list
        // element by index.
        var changed = PlayerSettings.LoadAds(
            PlayerSettings.DefaultPath,
            Overrides(("Ads:BannerAdUnitId", "other/banner"), ("Ads:Simulator:FillRate", "0.25"), ("Ads:TestDeviceIds:0", "only-device")),
            lines.Add);
        Assert.Empty(lines);
        Assert.Equal("other/banner", changed.BannerAdUnitId);
        Assert.Equal(0.25, changed.Simulator.FillRate);
        // The file lists two devices, yet overriding index 0 alone leaves one: the override
        // replaces the whole list and is not merged into it.
        Assert.Equal(["only-device"], changed.TestDeviceIds);
        Assert.Equal(plain.InterstitialAdUnitId, changed.InterstitialAdUnitId);
    }

    /// <summary>
    /// Three ways to fail: text that is no number, a number outside 0 to 1, and a name the settings
    /// do not have.
    /// </summary>
    [Theory]
    [InlineData("Ads:Simulator:FillRate", "lots", "FillRate")]
    [InlineData("Ads:Simulator:FillRate", "2", "FillRate must lie between 0 and 1")]
    [InlineData("Ads:NoSuchSetting", "1", "NoSuchSetting")]
    public void An_override_that_does_not_fit_is_reported_and_the_file_values_kept(string key, string value, string named)
    {
        var lines = new List<string>();
        var settings = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, Overrides((key, value)), lines.Add);
        Assert.Contains(lines, l => l.Contains(named, StringComparison.Ordinal));
        Assert.Equal(0.9, settings.Simulator.FillRate);
    }

    [Fact]
    public void The_page_closes_full_screen_ads_itself()
    {
        var settings = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, Overrides());
        Assert.Equal(5.0, settings.Simulator.AutoCloseSeconds);
        var forPage = PlayerSettings.ForPage(settings);
        Assert.Equal(0, forPage.Simulator.AutoCloseSeconds);
        // Read a second time after ForPage, to show that the zero went into a separate object and
        // the loaded settings still hold 5.
        Assert.Equal(5.0, settings.Simulator.AutoCloseSeconds);
        Assert.Equal(settings.BannerAdUnitId, forPage.BannerAdUnitId);
        Assert.Equal(settings.Simulator.Seed, forPage.Simulator.Seed);
    }

    [Fact]
    public void The_settings_file_written_for_the_page_reads_back_whole()
    {
        var settings = PlayerSettings.LoadAds(PlayerSettings.DefaultPath, Overrides());
        var bundle = WebBundle.Build(WebBundle.DefaultWebRoot, null, null, settings);
        var lines = new List<string>();
        var read = Playcare.App.AdsSettings.Parse(System.Text.Encoding.UTF8.GetString(bundle.Entries["settings.json"].Bytes!), "settings.json", lines.Add);
        Assert.Empty(lines);
        // Both sides are compared as JSON text, so a difference in any serialised value fails the
        // test, nested ones included.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(PlayerSettings.ForPage(settings)), System.Text.Json.JsonSerializer.Serialize(read));
    }
}
