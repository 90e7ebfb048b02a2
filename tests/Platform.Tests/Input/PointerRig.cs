using System.Numerics;
using Playcare.Platform.Testing;

namespace Playcare.Platform.Tests;

/// <summary>
/// A small engine for pointer and UI tests: 1920 × 1080 screen, main camera at (0, 0, −10) with size 5,
/// so one world unit is 108 pixels and a canvas of reference height 1080 has one unit per pixel.
/// </summary>
internal sealed class PointerRig
{
    public const float Ppu = 108f;

    private PointerRig(Engine engine)
    {
        Engine = engine;
        Play = new SceneRig(engine, 1 / 60.0);
    }

    public Engine Engine { get; }

    /// <summary>The shared stepping and input fixture on this engine, 60 frames a second.</summary>
    public SceneRig Play { get; }

    public PointerRouter Input => Engine.Input;

    public static PointerRig Build(Action<Engine> build)
    {
        var e = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", eng =>
            {
                var cam = eng.CreateObject("Main Camera");
                cam.LocalPosition = new Vector3(0, 0, -10);
                var c = cam.Add<Camera>();
                c.IsMain = true;
                build(eng);
            })],
        });
        e.Start();
        return new PointerRig(e);
    }

    /// <summary>Screen pixels of a world point.</summary>
    public static Vector2 Px(float x, float y) => new(960f + (x * Ppu), 540f + (y * Ppu));

    /// <summary>Screen pixels of a canvas point (canvas units from the screen centre).</summary>
    public static Vector2 Ui(float x, float y) => new(960f + x, 540f + y);

    public void Step(int frames = 1) => Play.Frames(frames);

    public void Tap(Vector2 screen) => Play.Driver.TapAt(screen);

    public static SceneObject Tool(Engine e, string name, float x, float y, int order = 0, float z = 0, SceneObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        o.Add<SpriteRenderer>().SortingOrder = order;
        o.Add<BoxTrigger>().Size = new Vector2(1, 1);
        o.Add<Recorder>();
        return o;
    }

    public static SceneObject Canvas(Engine e, int order = 0)
    {
        var o = e.CreateObject("Canvas");
        o.Add<Canvas>().SortingOrder = order;
        return o;
    }

    public static SceneObject Button(Engine e, string name, SceneObject parent, float x = 0, float y = 0, float w = 200, float h = 100)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add<UiRect>().Size = new Vector2(w, h);
        o.Add<Image>();
        o.Add<Button>();
        return o;
    }
}

/// <summary>Records every pointer call it gets, with the frame number of each drag.</summary>
public sealed class Recorder : Component, IPointerHandler
{
    public List<string> Calls { get; } = [];

    public List<long> DragFrames { get; } = [];

    public Action? OnPress { get; set; }

    public void OnPointerPress()
    {
        Calls.Add("press");
        OnPress?.Invoke();
    }

    public void OnPointerDrag()
    {
        Calls.Add("drag");
        DragFrames.Add(Engine.Clock.Frame);
    }

    public void OnPointerRelease() => Calls.Add("release");

    public int Count(string call) => Calls.FindAll(c => c == call).Count;
}

/// <summary>Records UI drag calls into a list (another recorder's, to see the order of both paths).</summary>
public sealed class DragProbe : Component, IUiDragHandler
{
    public List<string> Calls { get; set; } = [];

    public void OnBeginDrag() => Calls.Add("begin");

    public void OnDrag() => Calls.Add("uidrag");

    public void OnEndDrag() => Calls.Add("end");
}
