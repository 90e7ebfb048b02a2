using System.Globalization;

namespace Playcare.Platform.Ads;

/// <summary>The ad formats the SDK serves.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
}

/// <summary>The screen orientation an app-open ad is loaded for.</summary>
public enum AdOrientation
{
    Portrait,
    Landscape,
}

/// <summary>Whether the app is in front of the player, as the host reports it.</summary>
public enum AppVisibility
{
    Foreground,
    Background,
}

/// <summary>How ad requests are tagged for child-directed treatment.</summary>
public enum ChildAudienceTag
{
    /// <summary>Not stated either way; the SDK's default.</summary>
    Unspecified = -1,
    NotForChildren = 0,
    ForChildren = 1,
}

/// <summary>
/// Settings that apply to every request: the child-directed tag and the devices that get test ads.
/// Handed to <see cref="IAdsSdk.ApplyTargeting"/> before initialisation.
/// </summary>
public sealed class AdTargeting
{
    /// <summary>The marker that stands for every simulator or emulator in a test-device list.</summary>
    public const string AnySimulator = "any-simulator";

    public ChildAudienceTag ChildAudience { get; init; } = ChildAudienceTag.Unspecified;

    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}

/// <summary>One ad request and its targeting keywords. Build a fresh one for every load.</summary>
public sealed class AdLoadRequest
{
    private readonly List<string> keywords = [];

    public IReadOnlyList<string> Keywords => keywords;

    /// <summary>Adds a keyword and returns this request.</summary>
    public AdLoadRequest AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why a load, a show or the inspector failed: a numeric code and a message for people.</summary>
public sealed class AdFailure(int code, string message)
{
    public int Code { get; } = code;

    public string Message { get; } = message;

    /// <summary>The failure's whole text form, code and message.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"ad failure {Code}: {Message}");
}

/// <summary>The money an ad earned: an ISO currency code and the amount in millionths of that currency.</summary>
public readonly record struct AdEarning(string Currency, long Micros);

/// <summary>What a rewarded ad grants: an amount and the reward's type name.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>A banner's size in screen pixels.</summary>
public readonly record struct BannerSize(int Width, int Height);

/// <summary>What the SDK's start reports; the app does not depend on its contents.</summary>
public sealed class AdsStartStatus(bool ready)
{
    public bool Ready { get; } = ready;
}
