using System.Numerics;
using Playcare.App.Scenes.Cavity;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// The shipped "level2" scene, built from its file, optionally with more objects added before any lifecycle
/// step (an ads controller, the chain fixture). Tests step it at 0.02 s so that each frame is one physics step.
/// </summary>
internal sealed class CavityRig : ITraceSink
{
    public const double Step = 0.02;

    private CavityRig(KeyValueStore? store, bool withAds, Action<Engine, level2>? extra)
    {
        Store = store ?? new KeyValueStore();
        Engine = ShippedScene.Open<level2>("level2", Store, withAds, this, (e, c) =>
        {
            Scene = c;
            extra?.Invoke(e, c);
        });
        Play = new SceneRig(Engine, Step);
    }

    public static string ShippedPath => ShippedScene.PathOf("level2");

    public Engine Engine { get; }

    public KeyValueStore Store { get; }

    public level2 Scene { get; private set; } = null!;

    public List<TraceEvent> Events { get; } = [];

    /// <summary>The shared stepping and input fixture on this rig's engine, at <see cref="Step"/> per frame.</summary>
    public SceneRig Play { get; }

    public int Coins => Store.GetInt("TotalCoins");

    /// <summary>A rig with its scene open (no frame run yet).</summary>
    public static CavityRig Open(KeyValueStore? store = null, bool withAds = false, Action<Engine, level2>? extra = null) =>
        new(store, withAds, extra);

    /// <summary>A rig whose scene also carries the chain fixture (<see cref="CavityChainFixture"/>), one frame run.</summary>
    public static CavityRig WithChains()
    {
        var rig = new CavityRig(null, false, CavityChainFixture.Add);
        rig.Frames(1);
        return rig;
    }

    public void Record(in TraceEvent e) => Events.Add(e);

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    public void Frames(int n) => Play.Frames(n);

    public int FramesUntil(Func<bool> condition, int cap = 5000) => Play.FramesUntil(condition, cap);

    public SceneObject Find(string path) => Play.Find(path);

    public BoxTrigger Collider(string path) => Play.Get<BoxTrigger>(path);

    public level2DragTool Tool(string path) => Play.Get<level2DragTool>(path);

    public float Alpha(string path) => Play.Get<SpriteRenderer>(path).Color.A;

    public bool Moving(string path) => Engine.Tweens.Has(Find(path), TweenChannel.Position);

    /// <summary>Runs frames until the tool is armed and at rest on its slot.</summary>
    public void UntilArmed(string tool) => FramesUntil(() => Collider(tool).Enabled && !Tool(tool).isStop && !Moving(tool));

    /// <summary>Puts a tool where its contact point (its own collider, or a tip) lies on the target.</summary>
    public void Over(string tool, string contact, string target)
    {
        var t = Find(tool);
        t.WorldPosition = PlayerDriver.AimFor(t, Find(contact), Find(target).WorldPosition);
    }

    /// <summary>Takes a tool far away from every target.</summary>
    public void Away(string tool) => Find(tool).WorldPosition = new Vector3(0f, 30f, 0f);
}
