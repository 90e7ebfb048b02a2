namespace Playcare.Platform.Tests.Core;

public class DelayedCallTests
{
    private sealed class Target : Component
    {
        public List<float> Times = [];

        public void Reload() => Times.Add(Engine.Clock.Time);
    }

    private static (Engine, Target) Make()
    {
        Target t = null!;
        var engine = Fixtures.Start(e => t = e.CreateObject("t").Add<Target>());
        return (engine, t);
    }

    [Fact]
    public void Two_calls_of_one_name_coexist_and_run_at_their_own_times()
    {
        var (engine, t) = Make();
        t.CallLater(nameof(Target.Reload), 3f);
        engine.Frames(50, 0.02);
        t.CallLater(nameof(Target.Reload), 3f);
        engine.Frames(250, 0.02);
        Assert.Equal([3f, 4f], t.Times.Select(x => MathF.Round(x, 3)));
    }

    [Fact]
    public void Deactivation_does_not_cancel_but_destruction_does()
    {
        var (engine, t) = Make();
        t.CallLater(nameof(Target.Reload), 0.1f);
        t.Object.SetActivation(false);
        engine.Frames(10, 0.02);
        Assert.Single(t.Times);
        t.CallLater(nameof(Target.Reload), 0.1f);
        engine.Destroy(t.Object);
        engine.Frames(10, 0.02);
        Assert.Single(t.Times);
        Assert.Equal(0, engine.Delayed.Count);
    }

    [Fact]
    public void Cancel_by_name_and_unknown_names()
    {
        var (engine, t) = Make();
        t.CallLater(nameof(Target.Reload), 0.1f);
        t.CancelCall(nameof(Target.Reload));
        t.CallLater("Relaod", 0.1f);
        engine.Frames(10, 0.02);
        Assert.Empty(t.Times);
        Assert.Single(engine.Log.Lines, l => l.Contains("\"Relaod\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_of_a_persistent_object_survive_a_scene_load()
    {
        Target t = null!;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("a", e => t = e.CreateObject("t").Add<Target>()), new CodeScene("b", _ => { })],
        });
        engine.Start();
        engine.KeepAcrossLoads(t.Object);
        t.CallLater(nameof(Target.Reload), 0.5f);
        engine.Scenes.Load("b");
        engine.Frames(30, 0.02);
        Assert.Equal("b", engine.Scenes.ActiveName);
        Assert.Single(t.Times);
    }
}
