namespace Playcare.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Controller : Component
    {
        private static readonly Registration<Controller> Registered = new();

        public static Controller? instance => Registered.Value;

        protected internal override void OnCreate() => Registered.Set(this);

        public void Go(string scene)
        {
            Engine.Scenes.Load(scene);
            Object.Name = "still here";
        }
    }

    private static Engine TwoScenes()
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes =
            [
                new CodeScene("first", e => e.CreateObject("c").Add<Controller>()),
                new CodeScene("second", e => e.CreateObject("other")),
            ],
        });
        engine.Start();
        return engine;
    }

    [Fact]
    public void A_load_is_deferred_to_the_end_of_the_frame_and_the_registration_of_the_old_controller_reads_absent()
    {
        var engine = TwoScenes();
        var c = Controller.instance;
        Assert.NotNull(c);
        c.Go("second");
        Assert.Equal("first", engine.Scenes.ActiveName);
        Assert.Equal("still here", c.Object.Name);
        engine.Step(Fixtures.Frame);
        Assert.Equal("second", engine.Scenes.ActiveName);
        Assert.Null(Controller.instance);
        Assert.False(c.IsAlive);
        Assert.NotNull(engine.Find("other"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Second")]
    [InlineData("../second")]
    [InlineData("second.scene.json")]
    public void Unknown_or_empty_names_are_refused_with_one_warning_and_the_scene_stays(string? name)
    {
        var engine = TwoScenes();
        var refused = new List<string?>();
        engine.Scenes.Refused += refused.Add;
        Assert.False(engine.Scenes.Contains(name));
        engine.Scenes.Load(name);
        engine.Step(Fixtures.Frame);
        Assert.Equal("first", engine.Scenes.ActiveName);
        Assert.Equal([LogLevel.Warning], engine.Log.Entries.Select(e => e.Level));
        Assert.Equal([name], refused); // the host hears of it, once
        engine.Scenes.Load("second");
        Assert.Single(refused);
    }

    [Fact]
    public void The_last_valid_request_of_a_frame_wins()
    {
        var engine = TwoScenes();
        engine.Scenes.Load("second");
        engine.Scenes.Load("first");
        engine.Scenes.Load("nope");
        engine.Step(Fixtures.Frame);
        Assert.Equal("first", engine.Scenes.ActiveName);
        Assert.Equal(2, engine.Scenes.LoadCount);
    }

    [Fact]
    public void A_persistent_child_is_detached_keeping_its_world_placement_and_survives()
    {
        SceneObject child = null!;
        var engine = new Engine(new EngineOptions
        {
            Scenes =
            [
                new CodeScene("first", e =>
                {
                    var p = e.CreateObject("p");
                    p.LocalPosition = new(1, 2, 0);
                    p.LocalScale = new(2, 2, 1);
                    child = e.CreateObject("keep", p);
                    child.LocalPosition = new(1, 0, 0);
                }),
                new CodeScene("second", _ => { }),
            ],
        });
        engine.Start();
        engine.KeepAcrossLoads(child);
        Assert.Null(child.Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 2, 0), child.WorldPosition);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), child.LocalScale);
        engine.Scenes.Load("second");
        engine.Step(Fixtures.Frame);
        Assert.True(child.IsAlive);
        Assert.Single(engine.Roots);
    }

    [Fact]
    public void Registrations_are_kept_apart_per_engine()
    {
        var a = TwoScenes();
        var ca = Controller.instance;
        var b = TwoScenes();
        var cb = Controller.instance;
        Assert.NotSame(ca, cb);
        a.MakeCurrent();
        Assert.Same(ca, Controller.instance);
        b.MakeCurrent();
        Assert.Same(cb, Controller.instance);
    }
}
