using Microsoft.Extensions.Configuration;
using Playcare.App;
using Playcare.Platform.Ads;

namespace Playcare.Player.Web;

/// <summary>The player's settings: the settings file beside the program, with environment variables over it.</summary>
public static class PlayerSettings
{
    /// <summary>The settings file's name.</summary>
    public const string FileName = "appsettings.json";

    /// <summary>The settings file beside the program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// The "Ads" section of the settings file (checked and reported by <see cref="AdsSettings.Load"/>), with
    /// every value the configuration gives under "Ads" laid over it: environment variables such as
    /// <c>Ads__BannerAdUnitId</c> or <c>Ads__Simulator__FillRate</c>. A list given there replaces the file's
    /// list. An override that does not fit its field, or simulator values that do not hold together, are
    /// reported in one line and the file's values are kept. Never throws.
    /// </summary>
    /// <param name="path">The settings file.</param>
    /// <param name="overrides">The configuration to lay over it; the process's environment variables when null.</param>
    /// <param name="report">Receives one line per problem.</param>
    public static AdsSettings LoadAds(string path, IConfiguration? overrides = null, Action<string>? report = null)
    {
        var settings = AdsSettings.Load(path, report);
        overrides ??= new ConfigurationBuilder().AddEnvironmentVariables().Build();
        var section = overrides.GetSection(AdsSettings.SectionName);
        if (!section.Exists())
        {
            return settings;
        }
        var merged = AdsSettings.Load(path);
        try
        {
            if (section.GetSection(nameof(AdsSettings.TestDeviceIds)).Exists())
            {
                merged.TestDeviceIds.Clear();
            }
            section.Bind(merged, o => o.ErrorOnUnknownConfiguration = true);
        }
        catch (InvalidOperationException ex)
        {
            report?.Invoke($"environment: {AdsSettings.SectionName}: {ex.Message}; the settings file's values are used");
            return settings;
        }
        merged.TestDeviceIds = merged.TestDeviceIds.FindAll(id => !string.IsNullOrEmpty(id));
        var problem = merged.Simulator.Validate();
        if (problem is not null)
        {
            report?.Invoke($"environment: {AdsSettings.SectionName}.Simulator: {problem}; the settings file's values are used");
            merged.Simulator = settings.Simulator;
        }
        return merged;
    }

    /// <summary>
    /// A copy of the settings whose simulated full-screen ads stay up until the page's close button: a person
    /// closes them, as on a device.
    /// </summary>
    public static AdsSettings ForPage(AdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = settings.Simulator ?? new SimulatedAdsOptions();
        return new AdsSettings
        {
            BannerAdUnitId = settings.BannerAdUnitId,
            InterstitialAdUnitId = settings.InterstitialAdUnitId,
            RewardedAdUnitId = settings.RewardedAdUnitId,
            RewardedInterstitialAdUnitId = settings.RewardedInterstitialAdUnitId,
            AppOpenAdUnitId = settings.AppOpenAdUnitId,
            RequestKeyword = settings.RequestKeyword,
            TestDeviceIds = [.. settings.TestDeviceIds],
            ChildDirectedTreatmentTag = settings.ChildDirectedTreatmentTag,
            StoreLink = settings.StoreLink,
            Simulator = new SimulatedAdsOptions
            {
                StartDelaySeconds = s.StartDelaySeconds,
                LoadLatencySeconds = s.LoadLatencySeconds,
                FillRate = s.FillRate,
                NoFillMessage = s.NoFillMessage,
                AutoCloseSeconds = 0,
                Seed = s.Seed,
                PaidCurrency = s.PaidCurrency,
                PaidValue = s.PaidValue,
                RewardAmount = s.RewardAmount,
                RewardType = s.RewardType,
            },
        };
    }
}
