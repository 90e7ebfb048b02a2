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
    public const string Grids = "/NailCanvas/Grids";
    public const string Hand = "/DecoratedHand";
    public const string TattooSpray = "/TattooRack/TattoTool";
    public const string LayerSpray = "/SecondWorking/SprayRack/MaskingTool";

    /// <summary>The close-up's layer tabs and grids, its finger, and the layer grids' names by layer.</summary>
    public const string Layers = "/NailCanvas/Grid2Parent";
    public const string Finger = "/SecondWorking/finger";
    public static readonly string[] Designs = ["NailColor", "NailPattern", "NailRainbow", "NailStone", "fingerring"];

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

    /// <summary>Clicks a part-one tab and lets its slides end.</summary>
    public void Tab(string tab)
    {
        Click($"{Grids}/UpperGrid2/{tab}");
        Play.Frames(26);
    }

    /// <summary>
    /// Presses the spray, brings the finger onto the spot (a spray is held by its nozzle), holds it there a few
    /// physics steps and lets go; the spray glides back before this returns.
    /// </summary>
    public void SprayOn(string tool, string spot)
    {
        var toolObject = Find(tool);
        Driver.PressOn(toolObject);
        Driver.DragTo(Find(spot).WorldPosition, 1); // straight onto the spot: no other spot on the way counts
        Driver.Hold(2);
        Driver.Release();
        Play.FramesUntil(() => !toolObject.Get<Drag2>()!.isDone, 200);
    }

    /// <summary>Drags the tattoo spray, where it stands within reach, through every point and lets go.</summary>
    public void SprayOnEvery(IEnumerable<System.Numerics.Vector3> points)
    {
        var tool = Find(TattooSpray);
        if (tool.LocalPosition != new System.Numerics.Vector3(-2f, -2.6f, 0f))
        {
            return; // parked off the screen: out of the player's reach
        }
        Driver.PressOn(tool);
        foreach (var p in points)
        {
            Driver.DragTo(p, 6);
        }
        Driver.Release();
        Play.FramesUntil(() => !tool.Get<Drag2>()!.isDone, 200);
    }

    /// <summary>Presses a grid item, drags the preview to a world point, holds a moment and lets go.</summary>
    public void DragItem(string item, System.Numerics.Vector3 to, bool release = true)
    {
        Driver.PressOn(item);
        Driver.DragTo(to, 12);
        Driver.Hold(3);
        if (release)
        {
            Driver.Release();
            Play.Frames(2);
        }
    }

    /// <summary>The names of the drop targets written to the log since <paramref name="mark"/>: one line per drop.</summary>
    public List<string> Drops(int mark = 0) => [.. Engine.Log.Entries.Skip(mark).Where(e => e.Level == LogLevel.Info).Select(e => e.Text)];

    public static bool Revealed(SceneObject spot) => spot.Get<RevealMask>()!.Enabled;

    public static bool ColliderOn(SceneObject o) => o.Get<BoxTrigger>()!.Enabled;
}
