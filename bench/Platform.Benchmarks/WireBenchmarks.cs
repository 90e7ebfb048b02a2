using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Playcare.App;
using Playcare.Platform.Testing;
using Playcare.Player.Web;

namespace Playcare.Platform.Benchmarks;

/// <summary>
/// The browser player's server side of one frame: the engine's step plus the delta encoding of what the
/// page must draw, for the check-up scene "level1" (the synthetic scene while "level1" is not on the scene
/// list) at rest and while the first tool is dragged and rubbed on the water. Each iteration starts from a
/// fresh scene with the tool arrived, then runs 240 frames (4 s); the Bytes/frame column is the mean and
/// the largest message of such a run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Settings))]
public class WireBenchmarks
{
    private WireScenario scenario = null!;

    public static IEnumerable<string> Scenes => [WireScenario.Level1Available ? WireScenario.Level1 : WireScenario.Synthetic];

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = WireScenario.Synthetic;

    [IterationSetup(Target = nameof(AtRest))]
    public void SetUpRest() => scenario = WireScenario.Create(Scene, drag: false);

    [IterationSetup(Target = nameof(Drag))]
    public void SetUpDrag() => scenario = WireScenario.Create(Scene, drag: true);

    [Benchmark]
    public int AtRest() => scenario.Frame();

    [Benchmark]
    public int Drag() => scenario.Frame();

    private sealed class Settings : ManualConfig
    {
        public Settings()
        {
            AddJob(Job.Default.WithInvocationCount(WireScenario.FramesPerRun).WithUnrollFactor(1).WithWarmupCount(3).WithIterationCount(15));
            AddColumn(new BytesPerFrameColumn());
        }
    }

    /// <summary>Mean and largest frame message of one run, measured in the host process.</summary>
    private sealed class BytesPerFrameColumn : IColumn
    {
        public string Id => nameof(BytesPerFrameColumn);

        public string ColumnName => "Bytes/frame (max)";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => false;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Mean bytes of the frame messages of one run of 240 frames, and the largest";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var scene = (string)benchmarkCase.Parameters[nameof(Scene)]!;
            var drag = benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(Drag);
            var s = WireScenario.Create(scene, drag);
            long total = 0;
            var max = 0;
            for (var i = 0; i < WireScenario.FramesPerRun; i++)
            {
                var n = s.Frame();
                total += n;
                max = Math.Max(max, n);
            }
            return string.Create(CultureInfo.InvariantCulture, $"{total / (double)WireScenario.FramesPerRun:F0} ({max})");
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}

/// <summary>An engine and a frame encoder as one tab of the player runs them, at rest or in a drag.</summary>
public sealed class WireScenario
{
    public const string Level1 = "level1";
    public const string Synthetic = "synthetic";
    public const int FramesPerRun = 240;

    private const double FrameSeconds = 1 / 60.0;

    private readonly Engine engine;
    private readonly FrameEncoder encoder = new();
    private readonly bool drag;
    private readonly Vector2 target;
    private int frame;

    private WireScenario(Engine engine, bool drag, Vector2 target)
    {
        this.engine = engine;
        this.drag = drag;
        this.target = target;
    }

    /// <summary>Whether the build's scene list has the check-up scene.</summary>
    public static bool Level1Available => SceneList.Load(AppInfo.ScenesFolder).Find(Level1) is not null;

    /// <summary>
    /// A scene opened, run until its first tool has arrived and unlocked, and its snapshot encoded; for a
    /// drag, the tool is pressed and carried onto the water.
    /// </summary>
    public static WireScenario Create(string scene, bool drag)
    {
        Engine engine;
        string tool;
        string water;
        if (scene == Level1)
        {
            var list = SceneList.Load(AppInfo.ScenesFolder);
            engine = new Engine(new EngineOptions { Scenes = list.CreateScenes(new ComponentCatalog(AppInfo.Assembly)) });
            engine.Scenes.StartName = Level1;
            (tool, water) = ("/pipeM", "/water");
        }
        else
        {
            engine = new Engine(new EngineOptions { Scenes = [new CodeScene(Synthetic, e => SyntheticPlay(e, 200))] });
            (tool, water) = ("/tool", "/water");
        }
        engine.Start();
        // Past the first frames (starts, lists reaching their sizes), then until the tool is ready.
        for (var i = 0; i < 60 * 20 && (i < 30 || !Ready(engine, tool)); i++)
        {
            engine.Step(FrameSeconds);
        }
        var s = new WireScenario(engine, drag, engine.Input.ScreenPointOf(engine.FindPath(water)!));
        if (drag)
        {
            var from = engine.Input.ScreenPointOf(engine.FindPath(tool)!);
            engine.Input.Down(from);
            for (var i = 1; i <= 20; i++)
            {
                engine.Input.Move(Vector2.Lerp(from, s.target, i / 20f));
                s.Frame();
            }
        }
        s.encoder.Encode(engine);
        return s;
    }

    /// <summary>One frame: the pointer input of the frame, the step, and the frame message; its length in bytes.</summary>
    public int Frame()
    {
        if (drag)
        {
            // Rubbing: a small circle on the water, one turn a second.
            var a = frame++ * (MathF.PI * 2f / 60f);
            engine.Input.Move(target + new Vector2(MathF.Cos(a) * 40f, MathF.Sin(a) * 20f));
        }
        engine.Step(FrameSeconds);
        return encoder.Encode(engine).Length;
    }

    private static bool Ready(Engine engine, string toolPath) =>
        engine.FindPath(toolPath) is { } t && t.Get<BoxTrigger>() is { Enabled: true } && !engine.Tweens.Has(t, TweenChannel.Position);

    /// <summary>The synthetic scene with a camera, a progress slider and a tool to carry onto water.</summary>
    private static void SyntheticPlay(Engine e, int objects)
    {
        SyntheticScene.Populate(e, objects);
        var cam = e.CreateObject("cam");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.Add<Camera>().IsMain = true;
        var picture = new SpriteAsset("pipe") { PixelSize = new Vector2(60, 180) };
        var water = e.CreateObject("water");
        water.LocalPosition = new Vector3(3, -2, 0);
        water.Add<SpriteRenderer>().Sprite = new SpriteAsset("water") { PixelSize = new Vector2(300, 100), Shape = "ellipse" };
        var tool = e.CreateObject("tool");
        tool.LocalPosition = new Vector3(-6, -2, 0);
        var sr = tool.Add<SpriteRenderer>();
        sr.Sprite = picture;
        sr.SortingOrder = 10;
        tool.Add<BoxTrigger>().Size = new Vector2(0.6f, 1.8f);
        var canvas = e.CreateObject("Canvas");
        canvas.Add<Canvas>().SortingOrder = 20;
        var bar = e.CreateObject("statusSlider", canvas);
        bar.LocalPosition = new Vector3(0, 470, 0);
        bar.Add<UiRect>().Size = new Vector2(800, 50);
        var carry = tool.Add<Carry>();
        carry.Slider = bar.Add<Slider>();
        carry.Water = water;
    }

    /// <summary>Follows the held pointer and fills the slider while over the water, as a rub stage does.</summary>
    private sealed class Carry : Component, IPointerHandler
    {
        public Slider Slider = null!;
        public SceneObject Water = null!;

        public void OnPointerDrag()
        {
            var p = Engine.ScreenToWorld(Engine.Input.Position);
            Object.LocalPosition = new Vector3(p.X, p.Y, 0);
            var d = Object.WorldPosition - Water.WorldPosition;
            if (MathF.Abs(d.X) < 1.5f && MathF.Abs(d.Y) < 0.8f)
            {
                Slider.Value = FloatMath.Lerp(Slider.Value, 1f, 0.005f);
            }
        }
    }
}
