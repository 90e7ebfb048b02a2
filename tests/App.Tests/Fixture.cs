using Playcare.Platform;

namespace Playcare.App.Tests;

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

/// <summary>A camera and a screen-filling canvas with buttons, built in code.</summary>
internal static class Ui
{
    /// <summary>A main camera at (0, 0, −10) and a canvas root "/Canvas" (1920 × 1080 canvas units).</summary>
    public static SceneObject Canvas(Engine eng)
    {
        var cam = eng.CreateObject("Main Camera");
        cam.LocalPosition = new(0, 0, -10);
        cam.Add<Camera>().IsMain = true;
        var canvas = eng.CreateObject("Canvas");
        canvas.Add<Canvas>();
        canvas.Add<UiRect>().Size = new(1920, 1080);
        return canvas;
    }

    /// <summary>A button with an image at a canvas position; its click runs <paramref name="click"/>.</summary>
    public static SceneObject Button(Engine eng, SceneObject parent, string name, float x, float y, Action<SceneObject> click)
    {
        var o = eng.CreateObject(name, parent);
        o.LocalPosition = new(x, y, 0);
        o.Add<UiRect>().Size = new(160, 120);
        o.Add<Image>();
        o.Add<Button>().Click.AddListener(() => click(o));
        return o;
    }

    public static AudioSource Sound(SceneObject on, string clip, float length = 0.5f)
    {
        var s = on.Add<AudioSource>();
        s.Clip = new AudioClipAsset(clip) { Length = length };
        return s;
    }

    public static ParticleEmitter Particle(Engine eng, string name)
    {
        var p = eng.CreateObject(name).Add<ParticleEmitter>();
        p.Duration = 0.5f;
        p.Lifetime = 0.5f;
        return p;
    }
}
