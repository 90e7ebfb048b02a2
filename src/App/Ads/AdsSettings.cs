using System.Text.Json;
using Playcare.Platform.Ads;

namespace Playcare.App;

/// <summary>
/// The ads controller's settings: the "Ads" section of the player's settings file, which environment
/// variables may override (the program binds them). Identifiers live only in the settings file; the
/// defaults here carry none, so an unconfigured controller asks for nothing that could fill.
/// </summary>
public sealed class AdsSettings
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
        IsKnownTag(ChildDirectedTreatmentTag)
            ? (ChildAudienceTag)ChildDirectedTreatmentTag
            : ChildAudienceTag.Unspecified;

    // The tag's three values spelt out: the enum's own lookup is reflection, dear at the page's start.
    private static bool IsKnownTag(int tag) =>
        tag is (int)ChildAudienceTag.Unspecified or (int)ChildAudienceTag.NotForChildren or (int)ChildAudienceTag.ForChildren;

    /// <summary>
    /// Reads the "Ads" section of a settings file. Never throws: a missing file or section, bad JSON, an unknown
    /// key or a value of the wrong type is reported in one line naming the file and the field, and the defaults
    /// are used (for the simulator part alone when only its values are unusable).
    /// </summary>
    public static AdsSettings Load(string jsonPath, Action<string>? report = null)
    {
        byte[] bytes;
        try
        {
            // Bytes, as the reader takes them: no decoding to text and back.
            bytes = File.ReadAllBytes(jsonPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report?.Invoke($"{jsonPath}: cannot read the settings file ({ex.Message}); ads run on defaults");
            return new AdsSettings();
        }
        return Parse(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes, jsonPath, report);
    }

    /// <summary>Reads the "Ads" section from settings text; <paramref name="source"/> names it in reports.</summary>
    public static AdsSettings Parse(string json, string source = "settings", Action<string>? report = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), source, report);

    private static AdsSettings Parse(byte[] json, string source, Action<string>? report)
    {
        var reader = new SettingsReader(json);
        try
        {
            var ads = reader.ReadFile();
            if (ads is null)
            {
                report?.Invoke($"{source}: no \"{SectionName}\" section; ads run on defaults");
                return new AdsSettings();
            }
            ads.Normalise(source, report);
            return ads;
        }
        catch (JsonException ex)
        {
            var field = reader.Path.Length > 0 ? reader.Path : "(top level)";
            var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            report?.Invoke($"{source}: {field}: {FirstSentence(ex.Message)}{where}; ads run on defaults");
            return new AdsSettings();
        }
    }

    /// <summary>Sets aside unusable values: test devices without a name, an unknown tag, simulator values that do not hold together.</summary>
    private void Normalise(string source, Action<string>? report)
    {
        TestDeviceIds = TestDeviceIds.FindAll(id => !string.IsNullOrEmpty(id));
        if (!IsKnownTag(ChildDirectedTreatmentTag))
        {
            report?.Invoke($"{source}: {SectionName}.ChildDirectedTreatmentTag: {ChildDirectedTreatmentTag} is not -1, 0 or 1; -1 (not specified) is used");
            ChildDirectedTreatmentTag = (int)ChildAudienceTag.Unspecified;
        }
        var problem = Simulator.Validate();
        if (problem is not null)
        {
            report?.Invoke($"{source}: {SectionName}.Simulator: {problem}; the simulator runs on its defaults");
            Simulator = new SimulatedAdsOptions();
        }
    }

    /// <summary>
    /// The settings file's reader, one pass of the JSON reader: the serializer's first use took a fifth of a
    /// second of the page's start, for a dozen values. Keys match in any case; comments and trailing commas
    /// are allowed; other sections are skipped; an unknown key, a value of the wrong type or bad JSON throws,
    /// with <see cref="Path"/> at the field. A JSON null is the empty string, list or simulator.
    /// </summary>
    private sealed class SettingsReader(byte[] json)
    {
        private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>The field being read ("Ads.Simulator.FillRate"); "" at the top level.</summary>
        public string Path { get; private set; } = "";

        /// <summary>The "Ads" section, or null when there is none.</summary>
        public AdsSettings? ReadFile()
        {
            var r = new Utf8JsonReader(json, Options);
            if (Next(ref r) != JsonTokenType.StartObject)
            {
                throw Fault(ref r, "The settings file must be a JSON object.");
            }
            AdsSettings? ads = null;
            while (Next(ref r) == JsonTokenType.PropertyName)
            {
                var name = r.GetString()!;
                Path = name;
                Next(ref r);
                if (!Is(name, SectionName))
                {
                    r.Skip();
                }
                else
                {
                    ads = r.TokenType == JsonTokenType.Null ? null : ReadAds(ref r);
                }
                Path = "";
            }
            // Past the object only comments may follow.
            r.Read();
            return ads;
        }

        private AdsSettings ReadAds(ref Utf8JsonReader r)
        {
            var ads = new AdsSettings();
            var at = Object(ref r, typeof(AdsSettings));
            while (Next(ref r) == JsonTokenType.PropertyName)
            {
                var name = Property(ref r, at);
                if (Is(name, nameof(BannerAdUnitId)))
                {
                    ads.BannerAdUnitId = String(ref r);
                }
                else if (Is(name, nameof(InterstitialAdUnitId)))
                {
                    ads.InterstitialAdUnitId = String(ref r);
                }
                else if (Is(name, nameof(RewardedAdUnitId)))
                {
                    ads.RewardedAdUnitId = String(ref r);
                }
                else if (Is(name, nameof(RewardedInterstitialAdUnitId)))
                {
                    ads.RewardedInterstitialAdUnitId = String(ref r);
                }
                else if (Is(name, nameof(AppOpenAdUnitId)))
                {
                    ads.AppOpenAdUnitId = String(ref r);
                }
                else if (Is(name, nameof(RequestKeyword)))
                {
                    ads.RequestKeyword = String(ref r);
                }
                else if (Is(name, nameof(TestDeviceIds)))
                {
                    ads.TestDeviceIds = Strings(ref r);
                }
                else if (Is(name, nameof(ChildDirectedTreatmentTag)))
                {
                    ads.ChildDirectedTreatmentTag = Int(ref r);
                }
                else if (Is(name, nameof(StoreLink)))
                {
                    ads.StoreLink = String(ref r);
                }
                else if (Is(name, nameof(Simulator)))
                {
                    ads.Simulator = ReadSimulator(ref r);
                }
                else if (Is(name, nameof(ChildAudience)))
                {
                    // Read-only: written out with the settings (the page's settings file has it), never read.
                    Next(ref r);
                    r.Skip();
                }
                else
                {
                    throw Unknown(ref r, name, typeof(AdsSettings));
                }
                Path = at;
            }
            return ads;
        }

        private SimulatedAdsOptions ReadSimulator(ref Utf8JsonReader r)
        {
            var s = new SimulatedAdsOptions();
            if (Next(ref r) == JsonTokenType.Null)
            {
                return s;
            }
            var at = Object(ref r, typeof(SimulatedAdsOptions));
            while (Next(ref r) == JsonTokenType.PropertyName)
            {
                var name = Property(ref r, at);
                if (Is(name, nameof(SimulatedAdsOptions.StartDelaySeconds)))
                {
                    s.StartDelaySeconds = Double(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.LoadLatencySeconds)))
                {
                    s.LoadLatencySeconds = Double(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.FillRate)))
                {
                    s.FillRate = Double(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.NoFillMessage)))
                {
                    s.NoFillMessage = String(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.AutoCloseSeconds)))
                {
                    s.AutoCloseSeconds = Double(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.Seed)))
                {
                    s.Seed = Int(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.PaidCurrency)))
                {
                    s.PaidCurrency = String(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.PaidValue)))
                {
                    s.PaidValue = Number(ref r) && r.TryGetInt64(out var v) ? v : throw NotConverted(ref r, typeof(long));
                }
                else if (Is(name, nameof(SimulatedAdsOptions.RewardAmount)))
                {
                    s.RewardAmount = Double(ref r);
                }
                else if (Is(name, nameof(SimulatedAdsOptions.RewardType)))
                {
                    s.RewardType = String(ref r);
                }
                else
                {
                    throw Unknown(ref r, name, typeof(SimulatedAdsOptions));
                }
                Path = at;
            }
            return s;
        }

        private static bool Is(string name, string key) => string.Equals(name, key, StringComparison.OrdinalIgnoreCase);

        /// <summary>The object's path, its value read already; anything but an object is a fault.</summary>
        private string Object(ref Utf8JsonReader r, Type type) =>
            r.TokenType == JsonTokenType.StartObject ? Path : throw NotConverted(ref r, type);

        private string Property(ref Utf8JsonReader r, string at)
        {
            var name = r.GetString()!;
            Path = $"{at}.{name}";
            return name;
        }

        private string String(ref Utf8JsonReader r) => Next(ref r) switch
        {
            JsonTokenType.String => r.GetString()!,
            JsonTokenType.Null => "",
            _ => throw NotConverted(ref r, typeof(string)),
        };

        private List<string> Strings(ref Utf8JsonReader r)
        {
            var list = new List<string>();
            if (Next(ref r) == JsonTokenType.Null)
            {
                return list;
            }
            if (r.TokenType != JsonTokenType.StartArray)
            {
                throw NotConverted(ref r, typeof(List<string>));
            }
            var at = Path;
            while (Next(ref r) != JsonTokenType.EndArray)
            {
                Path = $"{at}[{list.Count}]";
                list.Add(r.TokenType switch
                {
                    JsonTokenType.String => r.GetString()!,
                    JsonTokenType.Null => "",
                    _ => throw NotConverted(ref r, typeof(string)),
                });
            }
            Path = at;
            return list;
        }

        private int Int(ref Utf8JsonReader r) =>
            Number(ref r) && r.TryGetInt32(out var v) ? v : throw NotConverted(ref r, typeof(int));

        private double Double(ref Utf8JsonReader r) =>
            Number(ref r) && r.TryGetDouble(out var v) ? v : throw NotConverted(ref r, typeof(double));

        /// <summary>Reads the next value; true when it is a number.</summary>
        private static bool Number(ref Utf8JsonReader r) => Next(ref r) == JsonTokenType.Number;

        private static JsonTokenType Next(ref Utf8JsonReader r)
        {
            r.Read();
            return r.TokenType;
        }

        private JsonException NotConverted(ref Utf8JsonReader r, Type type) =>
            Fault(ref r, $"The JSON value could not be converted to {type}.");

        private JsonException Unknown(ref Utf8JsonReader r, string name, Type type) =>
            Fault(ref r, $"The JSON property '{name}' could not be mapped to any .NET member contained in type '{type}'.");

        /// <summary>A fault at the reader's token, with its line (counted from 0, as the reader's own faults have it).</summary>
        private JsonException Fault(ref Utf8JsonReader r, string message) =>
            new(message, null, json.AsSpan(0, (int)r.TokenStartIndex).Count((byte)'\n'), null);
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..(cut + 1)] : message;
    }
}
