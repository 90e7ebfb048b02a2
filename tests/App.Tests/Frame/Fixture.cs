using Playcare.Platform;

namespace Playcare.App.Tests.Frame;

/// <summary>Code-built engines for the frame tests, stepped on the simulated clock.</summary>
internal static class Fixture
{
    public const double Frame60 = 1 / 60.0;

    /// <summary>An engine whose first scene "s" is built by <paramref name="build"/>, started, before frame 1.</summary>
    public static Engine Start(Action<Engine> build, int seed = 1, KeyValueStore? store = null, params ISceneSource[] more)
    {
        var e = new Engine(new EngineOptions { Seed = seed, Store = store, Scenes = [new CodeScene("s", build), .. more] });
        e.Start();
        return e;
    }

    /// <summary>A scene that holds nothing: a target for loads.</summary>
    public static CodeScene Empty(string name) => new(name, _ => { });

    public static void Frames(this Engine e, int n, double seconds = Frame60)
    {
        for (var i = 0; i < n; i++)
        {
            e.Step(seconds);
        }
    }

    /// <summary>Runs frames until at least this much game time has passed since the call.</summary>
    public static void Seconds(this Engine e, double s, double frame = Frame60)
    {
        var until = e.Clock.GameTicks + SimClock.ToTicks(s);
        while (e.Clock.GameTicks < until)
        {
            e.Step(frame);
        }
    }

    /// <summary>Adds a component to a new object and sets it up before the scene's creation steps run.</summary>
    public static T With<T>(this Engine e, string name, Action<T>? setup = null, SceneObject? parent = null) where T : Component, new()
    {
        var o = e.CreateObject(name, parent);
        var c = o.Add<T>();
        setup?.Invoke(c);
        return c;
    }
}
