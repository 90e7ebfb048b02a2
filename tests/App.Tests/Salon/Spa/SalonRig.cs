using Playcare.App.Scenes.Salon.DressUp;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>
/// A salon scene from its file (the shipped ones, or the "Level3" fixture beside these tests), opened among the
/// build's other scenes so that its loads land, and stepped at 0.02 s a frame: one physics step per frame.
/// The file's text may be edited before it is built, and the scene may be opened under another name.
/// </summary>
internal sealed class SalonRig : ITraceSink
{
    public const double Step = SceneRig.PhysicsFrame;

    private static readonly ComponentCatalog Catalog = new(typeof(AppInfo).Assembly);

    private SalonRig(string file, string name, Func<string, string>? edit, KeyValueStore? store)
    {
        var text = File.ReadAllText(PathOf(file));
        if (edit is not null)
        {
            var edited = edit(text);
            Assert.NotEqual(text, edited);
            text = edited;
        }
        var scene = SceneFile.FromText(name, text, Catalog);
        Assert.Empty(scene.Problems);
        var others = SceneList.Load(AppInfo.ScenesFolder).CreateScenes(Catalog).Where(s => s.Name != name);
        Store = store ?? new KeyValueStore();
        Host = new HeadlessHost([scene, .. others], new HostOptions { StartScene = name, Store = Store, Trace = this, FrameSeconds = Step });
        Play = new SceneRig(Host.Engine, Step);
        Play.Frames(1);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public KeyValueStore Store { get; }

    public SceneRig Play { get; }

    public List<TraceEvent> Events { get; } = [];

    /// <summary>The shipped scene (or the "Level3" fixture) <paramref name="file"/>, opened as <paramref name="name"/>.</summary>
    public static SalonRig Open(string file, string? name = null, Func<string, string>? edit = null, KeyValueStore? store = null) =>
        new(file, name ?? file, edit, store);

    public void Record(in TraceEvent e) => Events.Add(e);

    public Level1Manager Spa => Level1Manager.instance.Value ?? throw new Xunit.Sdk.XunitException("no spa controller");

    public DressUpManager DressUp => DressUpManager.instance.Value ?? throw new Xunit.Sdk.XunitException("no dress-up controller");

    public SceneObject Find(string path) => Play.Find(path);

    public T Get<T>(string path) where T : class => Play.Get<T>(path);

    public bool Box(string path) => Get<BoxTrigger>(path).Enabled;

    public float Alpha(string path) => Get<SpriteRenderer>(path).Color.A;

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    /// <summary>Game seconds of the simulated clock.</summary>
    public double Now => Engine.Clock.Time;

    public void Frames(int n) => Play.Frames(n);

    public void Seconds(double seconds) => Play.Frames((int)Math.Round(seconds / Step));

    public int FramesUntil(Func<bool> condition, int cap = 2000) => Play.FramesUntil(condition, cap);

    private static string PathOf(string file) =>
        file == "Level3"
            ? Path.Combine(AppContext.BaseDirectory, "Salon", "Spa", "Level3.scene.json")
            : SceneList.Load(AppInfo.ScenesFolder).Find(file)?.FullPath ?? throw new ArgumentException($"no scene file \"{file}\"");
}
