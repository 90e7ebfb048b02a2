using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>
/// The shipped "Level4" scene opened headless on the shared scene rig at one physics step per frame, with
/// the engine's trace recorded: the scene's own objects and layout are what the tests play.
/// </summary>
internal sealed class NailArtRig : ITraceSink
{
    public const string Grids = "/Canvas/Grids";
    public const string Hand = "/DecoratedHand";
    public const string TattooSpray = "/TattooRack/TattoTool";
    public const string LayerSpray = "/SecondWorking/SprayRack/MaskingTool";

    private NailArtRig(KeyValueStore store, string scene)
    {
        Store = store;
        Host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            Assemblies = [typeof(AppInfo).Assembly],
            StartScene = scene,
            Store = store,
            FrameSeconds = SceneRig.PhysicsFrame,
            Trace = this,
        });
        Play = new SceneRig(Host.Engine, SceneRig.PhysicsFrame);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public KeyValueStore Store { get; }

    public SceneRig Play { get; }

    public PlayerDriver Driver => Play.Driver;

    public List<TraceEvent> Events { get; } = [];

    public Level2Manager Scene => Level2Manager.Instance ?? throw new Xunit.Sdk.XunitException("no nail-art controller");

    /// <summary>"Level4" opened and its first frame run (part one open, the tab bar sliding in).</summary>
    public static NailArtRig Open(KeyValueStore? store = null)
    {
        var rig = new NailArtRig(store ?? new KeyValueStore(), "Level4");
        rig.Play.Frames(1);
        return rig;
    }

    public void Record(in TraceEvent e) => Events.Add(e);

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    public int Bursts(string path) => Events.Count(e => e.Kind == TraceKind.ParticlePlay && e.A == path);

    public SceneObject Find(string path) => Play.Find(path);

    public T Get<T>(string path) where T : class => Play.Get<T>(path);

    public void Click(string path) => Driver.Click(path);

    public void Seconds(float s) => Driver.RunSeconds(s);
}
