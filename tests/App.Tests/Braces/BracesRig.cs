using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Braces;

/// <summary>
/// The shipped "level3" scene, built from its file (or from an edited copy of its text), optionally with
/// more objects added before any lifecycle step (an ads controller, the chain fixture). Tests step it at
/// 0.02 s so that each frame is one physics step.
/// </summary>
internal sealed class BracesRig : ITraceSink
{
    public const double Step = 0.02;

    private BracesRig(KeyValueStore? store, bool withAds, Action<Engine, level3>? extra, Func<string, string>? edit)
    {
        Store = store ?? new KeyValueStore();
        Engine = ShippedScene.Open<level3>("level3", Store, withAds, this, (e, c) =>
        {
            Scene = c;
            extra?.Invoke(e, c);
        }, edit);
        Play = new SceneRig(Engine, Step);
    }

    public static string ShippedPath => ShippedScene.PathOf("level3");

    public Engine Engine { get; }

    public KeyValueStore Store { get; }

    public level3 Scene { get; private set; } = null!;

    public List<TraceEvent> Events { get; } = [];

    /// <summary>The shared stepping and input fixture on this rig's engine, at <see cref="Step"/> per frame.</summary>
    public SceneRig Play { get; }

    public int Coins => Store.GetInt("TotalCoins");

    /// <summary>A rig with its scene open (no frame run yet).</summary>
    public static BracesRig Open(KeyValueStore? store = null, bool withAds = false, Action<Engine, level3>? extra = null, Func<string, string>? edit = null) =>
        new(store, withAds, extra, edit);

    /// <summary>Called with every engine event as it happens, inside the call that caused it.</summary>
    public Action<TraceEvent>? Watch { get; set; }

    public void Record(in TraceEvent e)
    {
        Events.Add(e);
        Watch?.Invoke(e);
    }

    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    public int Bursts() => Events.Count(e => e.Kind == TraceKind.ParticlePlay && e.A.StartsWith("/Effects/burst", StringComparison.Ordinal));

    public void Frames(int n) => Play.Frames(n);

    public int FramesUntil(Func<bool> condition, int cap = 5000) => Play.FramesUntil(condition, cap);

    public SceneObject Find(string path) => Play.Find(path);

    public BoxTrigger Collider(string path) => Play.Get<BoxTrigger>(path);

    public level3DragTool Tool(string path) => Play.Get<level3DragTool>(path);

    public float Alpha(string path) => Play.Get<SpriteRenderer>(path).Color.A;

    public bool Moving(string path) => Engine.Tweens.Has(Find(path), TweenChannel.Position);

    /// <summary>Runs frames until the tool is armed and at rest on its slot.</summary>
    public void UntilArmed(string tool) => FramesUntil(() => Find(tool).IsActiveInTree && Collider(tool).Enabled && !Tool(tool).isStop && !Moving(tool));

    /// <summary>Puts a tool where its contact point (its own collider, or a tip) lies on the target.</summary>
    public void Over(string tool, string contact, string target)
    {
        var t = Find(tool);
        t.WorldPosition = PlayerDriver.AimFor(t, Find(contact), Find(target).WorldPosition);
    }

    /// <summary>Takes a tool far away from every target.</summary>
    public void Away(string tool) => Find(tool).WorldPosition = new Vector3(0f, 30f, 0f);
}
