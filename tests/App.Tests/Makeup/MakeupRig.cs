using System.Numerics;
using Playcare.App.Scenes.Makeup;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Makeup;

/// <summary>
/// The shipped "level4" scene file built into a fresh engine, with an optional change to the built objects
/// before any lifecycle step (a mask set of another size, extra nail spots, an ads controller), stepped at
/// 0.02 s so that each frame is one physics step. It journals the engine's trace.
/// </summary>
internal sealed class MakeupRig : ITraceSink
{
    public const double Step = 0.02;

    public const string Grids = "/MakeupCanvas/gridParent";
    public const string Tools = "/MakeupCanvas/toolGrid/content";

    private static readonly Lazy<SceneFile> Shipped = new(() =>
    {
        var list = SceneList.Load(AppInfo.ScenesFolder);
        var entry = list.Find("level4")!;
        return new SceneFile("level4", entry.FullPath, new ComponentCatalog(typeof(AppInfo).Assembly), entry.File, list.Folder);
    });

    private MakeupRig(KeyValueStore? store, Action<Engine, level4>? change, Action<Engine>? services)
    {
        Store = store ?? new KeyValueStore();
        Engine = new Engine(new EngineOptions
        {
            Store = Store,
            Scenes = [new CodeScene("level4", e =>
            {
                Shipped.Value.Build(e);
                Scene = e.FindPath("/Controller")!.Get<level4>()!;
                change?.Invoke(e, Scene);
            })],
        });
        Engine.Trace.Sink = this;
        services?.Invoke(Engine);
        Engine.Start();
        Play = new SceneRig(Engine, Step);
    }

    public Engine Engine { get; }

    public KeyValueStore Store { get; }

    public level4 Scene { get; private set; } = null!;

    public SceneRig Play { get; }

    public List<TraceEvent> Events { get; } = [];

    /// <summary>Called with every trace event as it happens, while the scene is mid-step (set by a test).</summary>
    public Action<TraceEvent>? Probe { get; set; }

    /// <summary>The scene open, nothing run yet.</summary>
    public static MakeupRig Open(KeyValueStore? store = null, Action<Engine, level4>? change = null, Action<Engine>? services = null) =>
        new(store, change, services);

    /// <summary>The scene open with its grid panel up (the first 0.5 s run).</summary>
    public static MakeupRig Ready(KeyValueStore? store = null, Action<Engine, level4>? change = null)
    {
        var rig = Open(store, change);
        rig.Play.FramesUntil(() => rig.Find(Grids).IsActiveInTree, 60);
        return rig;
    }

    public void Record(in TraceEvent e)
    {
        Events.Add(e);
        Probe?.Invoke(e);
    }

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    public int Bursts(string path) => Events.Count(e => e.Kind == TraceKind.ParticlePlay && e.A == path);

    public int AnimationPlays(string clip) => Events.Count(e => e.Kind == TraceKind.AnimationPlay && e.B == clip);

    public int Voices => Plays("/ToolSounds/voice1") + Plays("/ToolSounds/voice2") + Plays("/ToolSounds/voice3");

    public int Coins => Store.GetInt("TotalCoins");

    public void Frames(int n) => Play.Frames(n);

    public SceneObject Find(string path) => Play.Find(path);

    public T Get<T>(string path) where T : class => Play.Get<T>(path);

    public BoxTrigger Box(string path) => Get<BoxTrigger>(path);

    public level4DragTool Drag(string path) => Get<level4DragTool>(path);

    /// <summary>A click on a UI button through the input path (two frames).</summary>
    public void Click(string path) => Play.Driver.Click(path);

    /// <summary>Lets a 0.5 s grid slide end.</summary>
    public void Settle() => Frames(30);

    /// <summary>Picks a girl, then lets her and the grids move.</summary>
    public void Girl(int girl)
    {
        Click($"/MakeupCanvas/girlBtns/{girl}");
        Settle();
    }

    /// <summary>Opens a tab's grid and lets it slide in.</summary>
    public void Tab(int tab)
    {
        Click($"{Grids}/gridBtns/{tab}");
        Settle();
    }

    /// <summary>Presses an item of category K (1 to 10), its grid slid in first.</summary>
    public void Item(int category, int item)
    {
        Tab(category - 1);
        Click($"{Grids}/grid{category}/items/{item}");
    }

    /// <summary>Picks the girl whose tab bar offers the category, then presses its item.</summary>
    public void Choose(int category, int item = 0)
    {
        Girl(category <= 4 ? 0 : 1);
        Item(category, item);
    }

    /// <summary>Adds hidden mask spots to a holder, as the scene data makes them, and returns them.</summary>
    public static SceneObject[] AddSpots(Engine e, SceneObject holder, int count, float radius = 0.3f)
    {
        var added = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var spot = e.CreateObject($"extra{holder.ChildCount + 1}", holder);
            spot.LocalPosition = new Vector3(0.3f * i, -2.5f, 0f);
            spot.Tag = "mask";
            spot.SetActivation(false);
            spot.Add<RevealMask>();
            spot.Add<CircleTrigger>().Radius = radius;
            added[i] = spot;
        }
        return added;
    }

    /// <summary>Makes the mask set K (1 to 6) exactly <paramref name="count"/> spots of its holder, adding spots where it has fewer.</summary>
    public static void ResizeSet(Engine e, level4 s, int set, int count)
    {
        var spots = s.MaskSet(set);
        var holder = spots[0]!.Parent!;
        var all = holder.Children.ToList();
        if (all.Count < count)
        {
            all.AddRange(AddSpots(e, holder, count - all.Count));
        }
        var chosen = all.Take(count).ToArray();
        switch (set)
        {
            case 1: s.maskMakeUp1 = chosen; break;
            case 2: s.maskMakeUp2 = chosen; break;
            case 3: s.maskMakeUp3 = chosen; break;
            case 4: s.maskMakeUp4 = chosen; break;
            case 5: s.maskMakeUp5 = chosen; break;
            default: s.maskMakeUp6 = chosen; break;
        }
    }
}
