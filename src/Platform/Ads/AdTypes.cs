using System.Globalization;

namespace Playcare.Platform.Ads;

/// <summary>The ad formats the SDK serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>The screen orientation an app-open ad is loaded for.</summary>
public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>Whether the app is in front of the player, as the host reports it.</summary>
public enum AppState
{
    Foreground,
    Background,
}

/// <summary>How ad requests are tagged for child-directed treatment.</summary>
public enum ChildDirectedTreatment
{
    /// <summary>Not stated either way; the SDK's default.</summary>
    Unspecified = -1,
    NotChildDirected = 0,
    ChildDirected = 1,
}

/// <summary>
/// Settings that apply to every request: the child-directed tag and the devices that get test ads.
/// Handed to <see cref="IAdsSdk.SetRequestConfiguration"/> before initialisation.
/// </summary>
public sealed class AdRequestConfiguration
{
    /// <summary>The marker that stands for every simulator or emulator in a test-device list.</summary>
    public const string SimulatorDeviceId = "SIMULATOR";

    public ChildDirectedTreatment ChildDirected { get; init; } = ChildDirectedTreatment.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}

/// <summary>One ad request and its targeting keywords. Build a fresh one for every load.</summary>
public sealed class AdRequest
{
    private readonly List<string> keywords = [];

    public IReadOnlyList<string> Keywords => keywords;

    /// <summary>Adds a keyword and returns this request.</summary>
    public AdRequest AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }
}

/// <summary>An error the SDK reports: a numeric code, a message and the domain it came from.</summary>
public sealed class AdError(int code, string message, string domain = "ads")
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    public string Domain { get; } = domain;

    /// <summary>The error's whole text form: domain, code and message.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Domain} error {Code}: {Message}");
}

/// <summary>The money an ad earned: an ISO currency code and the amount in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded ad grants: an amount and the reward's type name.</summary>
public readonly record struct Reward(double Amount, string Type);

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height);

/// <summary>What initialisation reports; the app does not depend on its contents.</summary>
public sealed class AdsInitStatus(bool ready)
{
    public bool Ready { get; } = ready;
}
