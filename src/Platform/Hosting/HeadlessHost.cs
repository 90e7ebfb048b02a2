using System.Reflection;
using Playcare.Platform.Ads;

namespace Playcare.Platform;

/// <summary>What a headless host is made with; every part has a default fit for tests.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of the app's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The store to run on; a fresh one in memory when null.</summary>
    public KeyValueStore? Store { get; init; }

    /// <summary>
    /// The UTC time at the first frame; "now" then advances with the simulated (unscaled) clock, so runs
    /// are repeatable. The wall clock's time at the start when null.
    /// </summary>
    public DateTime? UtcStart { get; init; }

    /// <summary>The real-time length of each frame the driver runs.</summary>
    public double FrameSeconds { get; init; } = 1 / 60.0;

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>The assemblies whose components scene files may name (the app's); the engine's are always in.</summary>
    public IEnumerable<Assembly> Assemblies { get; init; } = [];

    /// <summary>The scene opened first; the first of the list when null.</summary>
    public string? StartScene { get; init; }

    /// <summary>Receives every engine event from the start on.</summary>
    public ITraceSink? Trace { get; init; }

    /// <summary>
    /// Runs once the engine, its clock's <see cref="HeadlessHost.Time"/> and the driver are made, before the
    /// engine starts: hands the engine services such as the ads SDK and its settings (<see cref="Engine.Services"/>),
    /// which app code reads when its objects are created. A simulated ads SDK set there is also given to the
    /// driver (<see cref="PlayerDriver.Ads"/>).
    /// </summary>
    public Action<HeadlessHost>? Services { get; init; }
}

/// <summary>
/// An engine on a simulated clock with a driver, for tests, bots and the program's headless commands.
/// Nothing reads the wall clock after the start: frames have a fixed length, "now" follows the simulated
/// clock, and the random source is seeded. Services given at construction are in place before the first
/// scene opens, so a headless run plays the same game as the player (with a stepped ads SDK, the same ads
/// on every run).
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>A host over scenes given directly (code-built scenes, scene files).</summary>
    /// <exception cref="ArgumentException">The start scene is not among the scenes.</exception>
    public HeadlessHost(IEnumerable<ISceneSource> scenes, HostOptions? options = null)
        : this(scenes, options ?? new HostOptions(), null, null)
    {
    }

    private HeadlessHost(IEnumerable<ISceneSource> scenes, HostOptions options, SceneList? list, ComponentCatalog? catalog)
    {
        List = list;
        Catalog = catalog;
        var start = options.UtcStart ?? DateTime.UtcNow;
        Engine? engine = null;
        engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Store = options.Store ?? new KeyValueStore(),
            UtcNow = () => start.AddTicks(engine!.Clock.RealTicks * (TimeSpan.TicksPerSecond / SimClock.TicksPerSecond)),
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Scenes = scenes,
        });
        Engine = engine;
        if (options.StartScene is not null && !engine.Scenes.Contains(options.StartScene))
        {
            throw new ArgumentException($"Scene \"{options.StartScene}\" is not in the scene list", nameof(options));
        }
        engine.Trace.Sink = options.Trace;
        engine.Scenes.StartName = options.StartScene;
        Time = new SimulatedTime(engine);
        Driver = new PlayerDriver(engine, options.FrameSeconds);
        if (list is not null)
        {
            foreach (var p in list.Problems)
            {
                engine.Log.Error(p.ToString());
            }
        }
        if (options.Services is not null)
        {
            options.Services(this);
            Driver.Ads = engine.Services.Get<IAdsSdk>() as SimulatedAdsSdk;
        }
        engine.Start();
    }

    /// <summary>
    /// A host over the scene list of a folder (its <c>scenes.json</c> and scene files). Problems of the list
    /// are logged as errors and the sound entries are used; a scene file's problems are logged when it loads.
    /// </summary>
    /// <exception cref="ArgumentException">The start scene is not in the list.</exception>
    public static HeadlessHost FromFolder(string scenesFolder, HostOptions? options = null)
    {
        options ??= new HostOptions();
        var list = SceneList.Load(scenesFolder);
        var catalog = new ComponentCatalog(options.Assemblies);
        return new HeadlessHost(list.CreateScenes(catalog), options, list, catalog);
    }

    public Engine Engine { get; }

    /// <summary>The engine's simulated clock as a time provider, for services that measure delays (a stepped ads SDK).</summary>
    public TimeProvider Time { get; }

    /// <summary>Plays the engine like a player; frames run at the options' frame length.</summary>
    public PlayerDriver Driver { get; }

    /// <summary>The folder's scene list, when the host was made from one.</summary>
    public SceneList? List { get; }

    /// <summary>The component types the scene files may name, when the host was made from a folder.</summary>
    public ComponentCatalog? Catalog { get; }
}
