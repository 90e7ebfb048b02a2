namespace Playcare.Platform.Tests;

/// <summary>Small engines built in code for the platform tests.</summary>
internal static class Fixtures
{
    public const double Frame = 1 / 60.0;

    /// <summary>An engine whose first scene is built by the given code, started (the scene is open).</summary>
    public static Engine Start(Action<Engine> build, int seed = 1)
    {
        var engine = new Engine(new EngineOptions { Seed = seed, Scenes = [new CodeScene("test", build)] });
        engine.Start();
        return engine;
    }

    public static void Frames(this Engine engine, int n, double seconds = Frame)
    {
        for (var i = 0; i < n; i++)
        {
            engine.Step(seconds);
        }
    }
}

/// <summary>Writes each lifecycle call it receives into a shared journal as "name:step".</summary>
internal class LifecycleRecorder : Component
{
    public List<string> Journal = [];
    public string Label = "";
    public Action<LifecycleRecorder>? OnCreateDo;
    public Action<LifecycleRecorder>? OnFrameDo;

    private void Note(string step) => Journal.Add($"{Label}:{step}");

    protected internal override void OnCreate()
    {
        Note("create");
        OnCreateDo?.Invoke(this);
    }

    protected internal override void OnSwitchOn() => Note("on");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnFrame()
    {
        Note("frame");
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnSwitchOff() => Note("off");

    protected internal override void OnDestroyed() => Note("destroy");
}
