using System.Numerics;
using Playcare.App.DragKit;
using Playcare.Platform;

namespace Playcare.App.Tests.DragKit;

/// <summary>
/// A tiny UI step built in code: a canvas of one canvas unit per world unit (so every position is exact),
/// a manager "/Canvas/Step" with items "0", "1", "2" (single) and "0-0", "1-0" (group 0) under "Items",
/// three hidden targets for the singles at x = 0, 2, 4 (y 3), two hidden group-0 targets at x = 6 and 6.5,
/// a model at (8, 3), a hand, a ghost and a reward burst; <c>hitValue</c> 1. Frames are 0.02 s, so 250 of
/// them are exactly 5 s. Frame 1 (the manager's start-up) has run when <see cref="Build"/> returns.
/// </summary>
internal sealed class DragKitRig
{
    public const double Frame = 0.02;

    private DragKitRig(Engine engine)
    {
        Engine = engine;
        Manager = Find("/Canvas/Step").Get<SimpleDragManager>()!;
    }

    public Engine Engine { get; }

    public SimpleDragManager Manager { get; }

    public int Completions { get; private set; }

    public SceneObject Ghost => Manager.runObj!;

    public static SpriteAsset Picture(string name) => new(name) { PixelSize = new Vector2(80, 80) };

    /// <summary>Builds and starts the step; <paramref name="setup"/> adjusts the manager before its start-up.</summary>
    public static DragKitRig Build(Action<SimpleDragManager>? setup = null, bool feeding = false)
    {
        var e = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("kit", eng =>
            {
                var cam = eng.CreateObject("Main Camera");
                cam.LocalPosition = new Vector3(0, 0, -10);
                cam.Add<Camera>().IsMain = true;
                var canvas = eng.CreateObject("Canvas");
                canvas.Add<Canvas>().ReferenceHeight = 10f;
                var step = eng.CreateObject("Step", canvas);
                var m = step.Add<SimpleDragManager>();
                m.hitValue = 1f;
                m.isDefaultStart = true;
                m.hand = Widget(eng, "Hand", canvas, -6, -3, "hand");
                m.runObj = Widget(eng, "Ghost", canvas, 0, 0, "none", active: false);
                m.rewP = eng.CreateObject("Sparkle", canvas).Add<ParticleEmitter>();
                m.model = Widget(eng, "Model", step, 8, 3, "model");
                var items = eng.CreateObject("Items", step);
                m.dragObjsParent = items;
                if (feeding)
                {
                    m.mouth = Widget(eng, "Mouth", step, 0, 3, "mouth");
                    m.animFood = Widget(eng, "Eaten", step, 0, 3, "none", active: false);
                    m.curFoodId = 1;
                    m.isDefaultStart = false;
                    for (var i = 0; i < 3; i++)
                    {
                        Widget(eng, $"{i}", items, -4 + (2 * i), -3, $"food{i}");
                    }
                }
                else
                {
                    string[] names = ["0", "1", "2", "0-0", "1-0"];
                    for (var i = 0; i < names.Length; i++)
                    {
                        Widget(eng, names[i], items, -4 + (2 * i), -3, $"item{i}");
                    }
                    m.endObjs = [.. Enumerable.Range(0, 3).Select(i => Widget(eng, $"T{i}", step, 2 * i, 3, $"item{i}", active: false))];
                    m.group0EndObjs = [Widget(eng, "G0", step, 6, 3, "slot", active: false), Widget(eng, "G1", step, 6.5f, 3, "slot", active: false)];
                }
                setup?.Invoke(m);
            })],
        });
        e.Start();
        var rig = new DragKitRig(e);
        rig.Manager.OnComplete.AddListener(() => rig.Completions++);
        rig.Step();
        return rig;
    }

    public static SceneObject Widget(Engine e, string name, SceneObject parent, float x, float y, string picture, bool active = true)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add<UiRect>().Size = new Vector2(0.8f, 0.8f);
        o.Add<Image>().Sprite = Picture(picture);
        o.SetActivation(active);
        return o;
    }

    public SceneObject Find(string path) => Engine.FindPath(path) ?? throw new InvalidOperationException($"no {path}");

    public SceneObject Item(string name) => Find("/Canvas/Step/Items/" + name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>
    /// One drag as the bindings of a mode make it: the begin operation on the item, the ghost (or, in object
    /// mode, the item) put at <paramref name="onto"/>'s position plus <paramref name="offset"/>, the end operation.
    /// </summary>
    public void Drop(string item, Mode mode, SceneObject onto, Vector3 offset = default)
    {
        var obj = Item(item);
        var (begin, end) = Bindings[mode];
        begin(Manager, obj);
        (mode == Mode.Object ? obj : Ghost).WorldPosition = onto.WorldPosition + offset;
        end(Manager);
    }

    /// <summary>The begin and end operations each mode's items are bound to.</summary>
    private static readonly Dictionary<Mode, (Action<SimpleDragManager, SceneObject> Begin, Action<SimpleDragManager> End)> Bindings = new()
    {
        [Mode.Single] = ((m, o) => m.BeginDrag(o), m => m.EndDrag()),
        [Mode.Group] = ((m, o) => m.BeginDragGroup(o), m => m.EndDragGroup()),
        [Mode.Model] = ((m, o) => m.BeginDrag(o), m => m.EndDragModel()),
        [Mode.Feed] = ((m, o) => m.BeginDrag(o), m => m.EndDragFeed()),
        [Mode.Object] = ((m, o) => m.BeginDragObj(o), m => m.EndDragModelObj()),
        [Mode.RunObject] = ((m, o) => m.BeginDragRunObj(o), m => m.EndDrag()),
    };

    public int LogCount(string line) => Engine.Log.Lines.Count(l => l == line);
}

/// <summary>Which begin and end operations a test drag uses.</summary>
public enum Mode
{
    Single,
    Group,
    Model,
    Feed,
    Object,
    RunObject,
}
