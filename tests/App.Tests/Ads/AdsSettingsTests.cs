/*
 * Checks how AdsSettings turns JSON into ad settings, and what it reports when the text is
 * unusable. Two tests read the player's real appsettings.json, located through RepoFile; the rest
 * use defaults, literal JSON or a temporary file. Faults come back through a callback rather than
 * as exceptions, so tests pass the Add method of a fresh list and assert on both the messages and
 * the resulting values.
 */
using Playcare.Platform.Ads;

namespace Playcare.App.Tests.Ads;

public class AdsSettingsTests
{
    /// <summary>A file of the repository, found from the test's output folder up.</summary>
    internal static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Stops at the folder holding the solution file, or with null once the drive's root has no
        // parent, so the build's output depth does not matter.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Playcare.sln")))
        {
            dir = dir.Parent;
        }
        // Running the tests from outside the repository ends here.
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    private static string PlayerSettings => RepoFile("src", "Player", "appsettings.json");

    [Fact]
    public void The_shipped_settings_load_cleanly_and_fill_every_value()
    {
        var problems = new List<string>();
        var s = AdsSettings.Load(PlayerSettings, problems.Add);

        Assert.Empty(problems);
        Assert.All(
            new[] { s.BannerAdUnitId, s.InterstitialAdUnitId, s.RewardedAdUnitId, s.RewardedInterstitialAdUnitId, s.AppOpenAdUnitId, s.RequestKeyword },
            v => Assert.False(string.IsNullOrWhiteSpace(v)));
        Assert.Equal(ChildAudienceTag.Unspecified, s.ChildAudience);
        // The order matters: the any-simulator constant comes first and a real device's identifier
        // second, which the next test picks by index 1.
        Assert.Equal(2, s.TestDeviceIds.Count);
        Assert.Equal(AdTargeting.AnySimulator, s.TestDeviceIds[0]);
        Assert.True(Uri.TryCreate(s.StoreLink, UriKind.Absolute, out var link) && link.Scheme == Uri.UriSchemeHttps);
        Assert.Null(s.Simulator.Validate());
    }

    [Fact]
    public void No_identifier_of_the_settings_is_written_in_code()
    {
        var s = AdsSettings.Load(PlayerSettings);
        // The first test device is left out because code names it itself, as
        // AdTargeting.AnySimulator. The values must not be empty, since Contains finds an empty
        // string in any text.
        string[] values = [s.BannerAdUnitId, s.InterstitialAdUnitId, s.RewardedAdUnitId, s.RewardedInterstitialAdUnitId, s.AppOpenAdUnitId, s.RequestKeyword, s.StoreLink, s.TestDeviceIds[1]];
        // Only C# files under src count, so the settings file itself and the literals in tests
        // cannot match.
        foreach (var file in Directory.EnumerateFiles(RepoFile("src"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (var v in values)
            {
                Assert.False(text.Contains(v, StringComparison.Ordinal), $"{file} holds \"{v}\"");
            }
        }
    }

    [Fact]
    public void Defaults_carry_no_identifier_and_the_not_specified_tag()
    {
        var s = new AdsSettings();
        Assert.Equal("", s.BannerAdUnitId);
        Assert.Equal("", s.InterstitialAdUnitId);
        Assert.Equal("", s.RequestKeyword);
        Assert.Empty(s.TestDeviceIds);
        Assert.Equal(-1, s.ChildDirectedTreatmentTag);
    }

    [Theory]
    [InlineData("{ \"Ads\": { \"BannerAdUnitId\": 5 } }", "Ads.BannerAdUnitId")]
    [InlineData("{ \"Ads\": { \"BanerAdUnitId\": \"x\" } }", "BanerAdUnitId")]
    [InlineData("{ \"Ads\": { \"Simulator\": { \"FillRate\": \"high\" } } }", "Ads.Simulator.FillRate")]
    [InlineData("{ \"Ads\": { \"TestDeviceIds\": \"one\" } }", "Ads.TestDeviceIds")]
    [InlineData("{ \"Ads\": { \"RequestKeyword\": \"k\", } ", "line")]
    [InlineData("[1, 2]", "(top level)")]
    [InlineData("{ \"Ads\": { \"TestDeviceIds\": [\"a\", 3] } }", "Ads.TestDeviceIds[1]")]
    [InlineData("{ \"Ads\": { \"Simulator\": { \"Sed\": 3 } } }", "Ads.Simulator.Sed")]
    [InlineData("{ \"Ads\": { \"ChildDirectedTreatmentTag\": 1.5 } }", "Ads.ChildDirectedTreatmentTag")]
    [InlineData("{ \"Ads\": { \"Simulator\": { \"Seed\": null } } }", "Ads.Simulator.Seed")]
    [InlineData("{ \"Other\": [1, { \"x\": tru }], \"Ads\": { } }", "Other")]
    [InlineData("{\n  \"Ads\": {\n    \"Simulator\": {\n      \"FillRate\": true\n    }\n  }\n}", "(line 4)")]
    [InlineData("{ \"Ads\": { \"RequestKeyword\": \"k\" } } x", "(top level)")]
    public void Bad_values_are_reported_with_the_file_and_field_and_defaults_are_used(string json, string named)
    {
        var problems = new List<string>();
        var s = AdsSettings.Parse(json, "appsettings.json", problems.Add);

        // One fault must give exactly one message, without follow-up reports.
        var problem = Assert.Single(problems);
        Assert.StartsWith("appsettings.json: ", problem);
        Assert.Contains(named, problem);
        Assert.Equal("", s.BannerAdUnitId);
        Assert.Equal(-1, s.ChildDirectedTreatmentTag);
    }

    /// <summary>
    /// These values have the right JSON type but are out of range, so the keyword beside them
    /// survives. A FillRate of 2 is reported against the whole Simulator section, where a wrongly
    /// typed one is reported by its field.
    /// </summary>
    [Theory]
    [InlineData("{ \"Ads\": { \"ChildDirectedTreatmentTag\": 7, \"RequestKeyword\": \"k\" } }", "Ads.ChildDirectedTreatmentTag")]
    [InlineData("{ \"Ads\": { \"RequestKeyword\": \"k\", \"Simulator\": { \"FillRate\": 2 } } }", "Ads.Simulator")]
    public void An_unusable_part_falls_back_alone(string json, string named)
    {
        var problems = new List<string>();
        var s = AdsSettings.Parse(json, "appsettings.json", problems.Add);
        Assert.Contains(named, Assert.Single(problems));
        Assert.Equal("k", s.RequestKeyword);
        Assert.Equal(-1, s.ChildDirectedTreatmentTag);
        // Null means Validate has no complaint, so the simulator is usable after the fallback.
        Assert.Null(s.Simulator.Validate());
    }

    [Fact]
    public void Nulls_read_as_empty_and_the_written_out_tag_is_accepted()
    {
        var problems = new List<string>();
        var s = AdsSettings.Parse(
            "// a comment\n{ \"Ads\": { \"ChildAudience\": -1, \"BannerAdUnitId\": null, \"TestDeviceIds\": [\"a\", null, \"\", \"b\"], \"Simulator\": { \"NoFillMessage\": null, \"Seed\": 3, }, }, }",
            "a.json",
            problems.Add);
        Assert.Empty(problems);
        Assert.Equal("", s.BannerAdUnitId);
        // Null and empty entries are dropped: four elements leave two, in order.
        Assert.Equal(["a", "b"], s.TestDeviceIds);
        Assert.Equal("", s.Simulator.NoFillMessage);
        Assert.Equal(3, s.Simulator.Seed);
        // Absent from the text, so it keeps its default although its neighbours were set.
        Assert.Equal("USD", s.Simulator.PaidCurrency);
    }

    [Fact]
    public void Other_sections_are_left_to_the_program_and_a_missing_section_or_file_is_reported()
    {
        var problems = new List<string>();
        // Section and field names match whatever their case, and an unknown section beside Ads is
        // not a problem, unlike an unknown name inside it.
        var s = AdsSettings.Parse("{ \"Logging\": { \"Level\": \"Info\" }, \"ads\": { \"requestKeyword\": \"k\" } }", "a.json", problems.Add);
        Assert.Empty(problems);
        Assert.Equal("k", s.RequestKeyword);

        AdsSettings.Parse("{ \"Logging\": {} }", "b.json", problems.Add);
        // The new GUID ensures the folder does not exist. Both calls add to the same list, so
        // their order fixes the indexes below.
        AdsSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid(), "c.json"), problems.Add);
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("b.json: no \"Ads\" section", problems[0]);
        Assert.Contains("c.json: cannot read", problems[1]);
    }

    [Fact]
    public void A_settings_file_is_read_with_or_without_a_byte_order_mark()
    {
        var path = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid() + ".json");
        try
        {
            var problems = new List<string>();
            foreach (var bom in new[] { ""u8.ToArray(), "\uFEFF"u8.ToArray() })
            {
                // Raw bytes control whether the mark is present. The accented letter takes two
                // bytes in UTF-8, so decoding with another encoding would change the keyword.
                File.WriteAllBytes(path, [.. bom, .. "{ \"Ads\": { \"RequestKeyword\": \"k\u00e9\" } }"u8]);
                Assert.Equal("k\u00e9", AdsSettings.Load(path, problems.Add).RequestKeyword);
            }
            Assert.Empty(problems);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
