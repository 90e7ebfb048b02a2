using System.Text.Json;
using System.Text.Json.Nodes;
using Playcare.App.Scenes.Cake;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// The shipped "level5" scene opened on its own (the oven scene beside it), stepped at 0.02 s so that each
/// frame is one physics step, with a trace of the sounds, bursts and clips it plays. Tests reach the
/// controller and its objects directly, press and release the drag scripts as the pointer would, and make
/// contacts through the dispatchers.
/// </summary>
internal sealed class CakeRig : ITraceSink
{
    public const double Step = 0.02;

    private CakeRig(KeyValueStore store, bool ads, bool? nextScene, Action<JsonNode>? edit)
    {
        Store = store;
        var list = SceneList.Load(AppInfo.ScenesFolder);
        var catalog = new ComponentCatalog(AppInfo.Assembly);
        var scenes = list.CreateScenes(catalog).Cast<ISceneSource>().ToList();
        if (edit is not null)
        {
            var root = JsonNode.Parse(File.ReadAllText(list.Find("level5")!.FullPath), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
            edit(root);
            scenes[scenes.FindIndex(x => x.Name == "level5")] = SceneFile.FromText("level5", root.ToJsonString(), catalog);
        }
        if (nextScene == false)
        {
            scenes.RemoveAll(x => x.Name == level5.NextScene);
        }
        else if (nextScene == true && !scenes.Exists(x => x.Name == level5.NextScene))
        {
            scenes.Add(new CodeScene(level5.NextScene, _ => { }));
        }
        Host = new HeadlessHost(scenes, new HostOptions
        {
            Assemblies = [AppInfo.Assembly],
            StartScene = "level5",
            Store = store,
            FrameSeconds = Step,
            Trace = this,
            Services = ads
                ? h =>
                {
                    h.Engine.Services.Set<IAdsSdk>(new ScriptedAdsSdk());
                    h.Engine.Services.Set(new AdsSettings { InterstitialAdUnitId = "unit-interstitial", StoreLink = "https://apps.example.com/cake-maker" });
                }
            : null,
        });
        if (ads)
        {
            Engine.CreateObject("AdsController").Add<GoogleAdMobController>();
        }
        Play = new SceneRig(Engine, Step);
        Scene = Engine.FindPath("/Controller")!.Get<level5>()!;
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public KeyValueStore Store { get; }

    public level5 Scene { get; }

    public SceneRig Play { get; }

    public List<TraceEvent> Events { get; } = [];

    /// <summary>
    /// The scene open, no frame run yet; <paramref name="baked"/> is the stored "cakeBaked", if any;
    /// <paramref name="nextScene"/> makes sure the dress-up scene is in the build (true) or not (false);
    /// <paramref name="edit"/> changes the
    /// scene file's text before it is built (a fixture that binds or arms what the shipped scene leaves alone).
    /// </summary>
    public static CakeRig Open(int? baked = null, bool ads = false, bool? nextScene = null, Action<JsonNode>? edit = null)
    {
        var store = new KeyValueStore();
        if (baked is { } b)
        {
            store.SetInt(level5.BakedKey, b);
        }
        return new CakeRig(store, ads, nextScene, edit);
    }

    /// <summary>The scene open in its baking half, 0.5 s in (the choice made), the machine arriving.</summary>
    public static CakeRig Baking()
    {
        var rig = Open(level5.Baking);
        rig.Frames(27);
        return rig;
    }

    /// <summary>The scene open in its decorating half, 0.5 s in.</summary>
    public static CakeRig Decorating(bool? nextScene = null)
    {
        var rig = Open(nextScene: nextScene);
        rig.Frames(27);
        return rig;
    }

    public void Record(in TraceEvent e) => Events.Add(e);

    public float Time => Engine.Clock.Time;

    public void Frames(int n) => Play.Frames(n);

    public int FramesUntil(Func<bool> condition, int cap = 5000) => Play.FramesUntil(condition, cap);

    /// <summary>Runs frames until the condition holds; the game seconds that took.</summary>
    public float SecondsUntil(Func<bool> condition, int cap = 5000)
    {
        var from = Time;
        FramesUntil(condition, cap);
        return Time - from;
    }

    public SceneObject Find(string path) => Play.Find(path);

    public BoxTrigger Collider(string path) => Find(path).Get<BoxTrigger>()!;

    public level5DragTool Tool(string path) => Find(path).Get<level5DragTool>()!;

    public float Alpha(string path) => Find(path).Get<SpriteRenderer>()!.Color.A;

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    public int Bursts(string path = "/Effects/burstStars") => Events.Count(e => e.Kind == TraceKind.ParticlePlay && e.A == path);

    public int ClipPlays(string clip) => Events.Count(e => e.Kind == TraceKind.AnimationPlay && e.B == clip);

    public int Coins => Store.GetInt("TotalCoins");

    /// <summary>Shows the hint, so a test can see a row hide it.</summary>
    public void ShowHint() => Scene.handIndi.SetActivation(true);

    public bool HintShown => Scene.handIndi.IsActiveSelf;

    /// <summary>A contact start between two objects, through the first one's dispatcher.</summary>
    public void ContactStart(string own, string other) =>
        Find(own).Get<level5Collider>()!.OnContactStart(Find(other).Get<Trigger2D>()!);

    /// <summary>One physics step of contact between two objects, through the first one's dispatcher.</summary>
    public void ContactStep(string own, string other) =>
        Find(own).Get<level5Collider>()!.OnContactStep(Find(other).Get<Trigger2D>()!);

    /// <summary>Arms a tool as an arrival does: collider on, idle pulse on, lock off.</summary>
    public void Arm(string path)
    {
        var obj = Find(path);
        obj.SetActivation(true);
        obj.Get<BoxTrigger>()!.Enabled = true;
        if (obj.Get<ScaleHelper2>() is { } pulse)
        {
            pulse.Enabled = true;
        }
        Tool(path).isStop = false;
    }
}
