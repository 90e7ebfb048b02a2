using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests;

/// <summary>
/// A shipped scene built from its file (or from an edited copy of its text) in an engine of its own, optionally
/// with a scripted ads controller, and with a hook that adds objects before any lifecycle step. The scene rigs
/// of the game scenes stand on it.
/// </summary>
internal static class ShippedScene
{
    /// <summary>The file of <paramref name="scene"/> as the build's scene list has it.</summary>
    public static string PathOf(string scene) => SceneList.Load(AppInfo.ScenesFolder).Find(scene)!.FullPath;

    /// <summary>
    /// A started engine on <paramref name="store"/> whose one scene is the shipped <paramref name="scene"/>;
    /// <paramref name="built"/> gets the engine and the scene's controller (on "/Controller") once the file is
    /// built and the ads controller added, before any lifecycle step.
    /// </summary>
    public static Engine Open<TController>(
        string scene,
        KeyValueStore store,
        bool withAds,
        ITraceSink sink,
        Action<Engine, TController> built,
        Func<string, string>? edit = null)
        where TController : Component
    {
        var catalog = new ComponentCatalog(typeof(AppInfo).Assembly);
        var path = PathOf(scene);
        var file = edit is null
            ? new SceneFile(scene, path, catalog)
            : SceneFile.FromText(scene, edit(File.ReadAllText(path)), catalog, folder: AppInfo.ScenesFolder);
        var engine = new Engine(new EngineOptions
        {
            Store = store,
            Scenes = [new CodeScene(scene, e =>
            {
                file.Build(e);
                var controller = e.FindPath("/Controller")!.Get<TController>()!;
                if (withAds)
                {
                    e.CreateObject("AdsController").Add<GoogleAdMobController>();
                }
                built(e, controller);
            })],
        });
        engine.Trace.Sink = sink;
        if (withAds)
        {
            engine.Services.Set<IAdsSdk>(new ScriptedAdsSdk());
            engine.Services.Set(new AdsSettings { InterstitialAdUnitId = "unit-interstitial" });
        }
        engine.Start();
        return engine;
    }
}
