using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.App;

/// <summary>What a host does to give an engine its ads: one call before <see cref="Engine.Start"/>.</summary>
public static class AdsHosting
{
    /// <summary>
    /// Hands the ads settings and an SDK to the engine's services, for the ads controller to find at creation.
    /// </summary>
    public static void Install(Engine engine, AdsSettings settings, IAdsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(settings);
        engine.Services.Set(sdk);
    }

    /// <summary>
    /// Installs a simulated SDK made from the settings' simulator values, reporting callback faults to the
    /// engine's log. The host keeps it: it feeds the host's pause and resume to
    /// <see cref="SimulatedAdsSdk.NotifyVisibility"/>, draws <see cref="SimulatedAdsSdk.View"/>, and disposes it
    /// with the engine.
    /// </summary>
    public static SimulatedAdsSdk InstallSimulated(Engine engine, AdsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var sdk = new SimulatedAdsSdk(settings.Simulator, engine.Log);
        Install(engine, settings, sdk);
        return sdk;
    }
}
