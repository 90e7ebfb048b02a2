namespace Playcare.Platform.Ads;

/// <summary>
/// How the simulated SDK behaves: its delays (wall-clock seconds on background threads, or seconds of the
/// host's clock for a stepped SDK), how often a load
/// fills, and what a shown ad earns and grants. A plain settings class, bound from the player's settings.
/// </summary>
public sealed class SimulatedAdsOptions
{
    /// <summary>Seconds from <see cref="IAdsSdk.Start"/> to its completion callback.</summary>
    public double StartDelaySeconds { get; set; } = 1.0;

    /// <summary>Seconds from a load request to its outcome.</summary>
    public double LoadLatencySeconds { get; set; } = 1.5;

    /// <summary>Share of loads that fill, from 0 (none) to 1 (all).</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>The error message of a load that did not fill.</summary>
    public string NoFillMessage { get; set; } = "No ad to show.";

    /// <summary>
    /// Seconds a shown full-screen ad stays up before it closes by itself (headless hosts). Zero or less: it
    /// stays until the front end closes it with <see cref="SimulatedAdsSdk.CloseFullScreen"/>.
    /// </summary>
    public double AutoCloseSeconds { get; set; } = 5.0;

    /// <summary>Seed of the fill decisions, so that a run can be repeated.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Currency of the paid events.</summary>
    public string PaidCurrency { get; set; } = "USD";

    /// <summary>Value of each paid event, in millionths of the currency.</summary>
    public long PaidValue { get; set; } = 1500;

    /// <summary>What a rewarded format grants when it is watched to its close.</summary>
    public double RewardAmount { get; set; } = 10;

    public string RewardType { get; set; } = "coins";

    /// <summary>The first problem with these values, or null when they are usable.</summary>
    public string? Validate()
    {
        if (!(StartDelaySeconds >= 0) || !(LoadLatencySeconds >= 0) || double.IsInfinity(StartDelaySeconds) || double.IsInfinity(LoadLatencySeconds))
        {
            return "StartDelaySeconds and LoadLatencySeconds must be finite and not negative";
        }
        if (!(FillRate >= 0 && FillRate <= 1))
        {
            return "FillRate must lie between 0 and 1";
        }
        if (double.IsNaN(AutoCloseSeconds) || double.IsInfinity(AutoCloseSeconds))
        {
            return "AutoCloseSeconds must be finite";
        }
        return null;
    }
}
