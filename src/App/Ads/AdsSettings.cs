using System.Text.Json;
using System.Text.Json.Serialization;
using Playcare.Platform.Ads;

namespace Playcare.App;

/// <summary>
/// The ads controller's settings: the "Ads" section of the player's settings file, which environment
/// variables may override (the program binds them). Identifiers live only in the settings file; the
/// defaults here carry none, so an unconfigured controller asks for nothing that could fill.
/// </summary>
public sealed partial class AdsSettings
{
    /// <summary>The section of the settings file these values come from.</summary>
    public const string SectionName = "Ads";

    /// <summary>The banner's ad unit (the app's own ad account).</summary>
    public string BannerAdUnitId { get; set; } = "";

    /// <summary>The interstitial's ad unit (the app's own ad account).</summary>
    public string InterstitialAdUnitId { get; set; } = "";

    /// <summary>The rewarded format's ad unit (a public test unit).</summary>
    public string RewardedAdUnitId { get; set; } = "";

    /// <summary>The rewarded interstitial's ad unit (a public test unit).</summary>
    public string RewardedInterstitialAdUnitId { get; set; } = "";

    /// <summary>The app-open format's ad unit (a public test unit).</summary>
    public string AppOpenAdUnitId { get; set; } = "";

    /// <summary>The one keyword every ad request carries.</summary>
    public string RequestKeyword { get; set; } = "";

    /// <summary>Devices that get test ads: the simulator marker and the test devices.</summary>
    public List<string> TestDeviceIds { get; set; } = [];

    /// <summary>The child-directed treatment tag of every request; -1 is "not specified".</summary>
    public int ChildDirectedTreatmentTag { get; set; } = (int)ChildAudienceTag.Unspecified;

    /// <summary>The publisher's page in the app store, opened by the cake scene's more-games button.</summary>
    public string StoreLink { get; set; } = "";

    /// <summary>How the simulated SDK of the player behaves.</summary>
    public SimulatedAdsOptions Simulator { get; set; } = new();

    /// <summary>The child-directed tag as the SDK's value; an unknown number reads as not specified.</summary>
    public ChildAudienceTag ChildAudience =>
        Enum.IsDefined((ChildAudienceTag)ChildDirectedTreatmentTag)
            ? (ChildAudienceTag)ChildDirectedTreatmentTag
            : ChildAudienceTag.Unspecified;

    /// <summary>
    /// Reads the "Ads" section of a settings file. Never throws: a missing file or section, bad JSON, an unknown
    /// key or a value of the wrong type is reported in one line naming the file and the field, and the defaults
    /// are used (for the simulator part alone when only its values are unusable).
    /// </summary>
    public static AdsSettings Load(string jsonPath, Action<string>? report = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(jsonPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report?.Invoke($"{jsonPath}: cannot read the settings file ({ex.Message}); ads run on defaults");
            return new AdsSettings();
        }
        return Parse(text, jsonPath, report);
    }

    /// <summary>Reads the "Ads" section from settings text; <paramref name="source"/> names it in reports.</summary>
    public static AdsSettings Parse(string json, string source = "settings", Action<string>? report = null)
    {
        try
        {
            var root = JsonSerializer.Deserialize(json, SettingsJson.Default.SettingsFile);
            if (root?.Ads is null)
            {
                report?.Invoke($"{source}: no \"{SectionName}\" section; ads run on defaults");
                return new AdsSettings();
            }
            root.Ads.Normalise(source, report);
            return root.Ads;
        }
        catch (JsonException ex)
        {
            var field = ex.Path?.TrimStart('$', '.') is { Length: > 0 } path ? path : "(top level)";
            var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            report?.Invoke($"{source}: {field}: {FirstSentence(ex.Message)}{where}; ads run on defaults");
            return new AdsSettings();
        }
    }

    /// <summary>The settings file: the ads section, and whatever other sections the program keeps.</summary>
    private sealed class SettingsFile
    {
        public AdsSettings? Ads { get; set; }

        [JsonExtensionData]
        public Dictionary<string, JsonElement>? Others { get; set; }
    }

    /// <summary>
    /// The settings file's reader, made at build time: the page's trimmed runtime has no reflection over these
    /// classes, and reading by reflection there took a quarter second at start.
    /// </summary>
    [JsonSourceGenerationOptions(
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(SettingsFile))]
    private sealed partial class SettingsJson : JsonSerializerContext;

    /// <summary>Puts back what a JSON null left unset and sets aside unusable simulator values.</summary>
    private void Normalise(string source, Action<string>? report)
    {
        BannerAdUnitId ??= "";
        InterstitialAdUnitId ??= "";
        RewardedAdUnitId ??= "";
        RewardedInterstitialAdUnitId ??= "";
        AppOpenAdUnitId ??= "";
        RequestKeyword ??= "";
        StoreLink ??= "";
        TestDeviceIds = TestDeviceIds is null ? [] : TestDeviceIds.FindAll(id => !string.IsNullOrEmpty(id));
        if (!Enum.IsDefined((ChildAudienceTag)ChildDirectedTreatmentTag))
        {
            report?.Invoke($"{source}: {SectionName}.ChildDirectedTreatmentTag: {ChildDirectedTreatmentTag} is not -1, 0 or 1; -1 (not specified) is used");
            ChildDirectedTreatmentTag = (int)ChildAudienceTag.Unspecified;
        }
        Simulator ??= new SimulatedAdsOptions();
        var problem = Simulator.Validate();
        if (problem is not null)
        {
            report?.Invoke($"{source}: {SectionName}.Simulator: {problem}; the simulator runs on its defaults");
            Simulator = new SimulatedAdsOptions();
        }
        Simulator.NoFillMessage ??= "";
        Simulator.PaidCurrency ??= "";
        Simulator.RewardType ??= "";
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..(cut + 1)] : message;
    }
}
