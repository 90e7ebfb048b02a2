using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.Player.Web;

/// <summary>
/// The build's game headless as the page plays it: the shipped scenes from a scene, seed 1, and the player's
/// ads settings as the page gets them, on the simulated SDK stepped by the engine's clock. For the page's
/// replays and measurements, which compare against it; disposing it stops the SDK.
/// </summary>
public sealed class PageHeadless : IDisposable
{
    private SimulatedAdsSdk? sdk;

    /// <param name="scene">The scene to start in; it must have a walkthrough.</param>
    /// <param name="ads">The page's ads settings; the player's settings file made ready for the page when null.</param>
    public PageHeadless(string scene, AdsSettings? ads = null)
    {
        var settings = ads ?? PlayerSettings.ForPage(PlayerSettings.LoadAds(PlayerSettings.DefaultPath));
        Walkthrough = WalkthroughRegistry.Discover(AppInfo.Assembly).Find(scene)
            ?? throw new ArgumentException($"Scene \"{scene}\" has no walkthrough.", nameof(scene));
        Host = new HeadlessHost(SceneList.Load(AppInfo.ScenesFolder).CreateScenes(new ComponentCatalog(AppInfo.Assembly)), new HostOptions
        {
            Seed = 1,
            StartScene = scene,
            Assemblies = [AppInfo.Assembly],
            Services = h =>
            {
                sdk = SimulatedAdsSdk.Stepped(settings.Simulator, h.Engine.Log, h.Time);
                AdsHosting.Install(h.Engine, settings, sdk);
            },
        });
    }

    public HeadlessHost Host { get; }

    /// <summary>The scene's walkthrough, to play on <see cref="HeadlessHost.Driver"/>.</summary>
    public IWalkthrough Walkthrough { get; }

    public void Dispose() => sdk?.Dispose();
}
