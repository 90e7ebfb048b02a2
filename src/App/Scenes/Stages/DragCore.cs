using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>Where a return glide measures: the object's world position or its local one.</summary>
public enum GlideSpace
{
    World,
    Local,
}

/// <summary>
/// The return glide of a drag script: <paramref name="Distance"/> units per frame, or per second of game
/// time when <paramref name="PerSecond"/>, in the given space. A world glide records its goal at the end of
/// every press (the press rows turn and scale the tool but never move it); a local glide at its start.
/// </summary>
public readonly record struct ReturnGlide(GlideSpace Space, float Distance, bool PerSecond)
{
    /// <summary>0.2 world units per frame: the tool scenes.</summary>
    public static ReturnGlide Tool => new(GlideSpace.World, DragModel.GlideStep, false);

    /// <summary>0.3 world units per frame: the cake scene.</summary>
    public static ReturnGlide Quick => new(GlideSpace.World, DragModel.QuickGlideStep, false);

    /// <summary>700 local units per second: the spa, nail-art and dress-up scenes.</summary>
    public static ReturnGlide Local => new(GlideSpace.Local, DragModel.LocalGlideSpeed, true);
}

/// <summary>
/// The state a scene's drag script keeps in its own (scene-data) fields and lends to <see cref="DragCore{TScene, TTool}"/>:
/// the stage lock, whether the return glide runs and where it goes, and the tool's resolved parts.
/// </summary>
public interface IDragState : IStageLock
{
    /// <summary>The return glide runs (the script's <c>isDone</c>).</summary>
    bool Gliding { get; set; }

    /// <summary>Where the return glide goes (the script's <c>startPos</c>), in the glide's space.</summary>
    Vector3 ReturnPoint { get; set; }

    /// <summary>The object's parts, resolved once and shared with <see cref="StageTool.Of"/>.</summary>
    StageTool Tool { get; }
}

/// <summary>
/// What makes one scene's drag script its own: its press and release rows (<paramref name="Press"/>,
/// <paramref name="Release"/>, every matching row run in table order) and the few ways the scenes differ
/// around them. Declared once per scene as a static readonly value; the hooks are static lambdas.
/// </summary>
public sealed record DragScript<TScene, TTool>(DragRow<TScene, TTool>[] Press, DragRow<TScene, TTool>[] Release)
    where TScene : class
    where TTool : class
{
    /// <summary>The return glide; the tool scenes' 0.2 world units per frame unless set.</summary>
    public ReturnGlide Glide { get; init; } = ReturnGlide.Tool;

    /// <summary>What every press does before its rows (click sound, sparkle), given the pointer's world point.</summary>
    public Action<TScene, TTool, Vector3>? OnPress { get; init; }

    /// <summary>What every unlocked drag step does before the tool follows (the sparkle following the pointer).</summary>
    public Action<TScene, TTool, Vector3>? OnDrag { get; init; }

    /// <summary>What every release does before its rows.</summary>
    public Action<TScene, TTool>? OnRelease { get; init; }

    /// <summary>
    /// Where a followed object sits from the finger (world x, y), asked at every drag step; none: the
    /// object's own position under the finger. A tool that works at a tip away from its middle puts the tip there.
    /// </summary>
    public Func<TScene, TTool, Vector3>? HoldOffset { get; init; }

    /// <summary>
    /// Objects, by name, that work at a tip (their child 0) away from their middle: held with the tip under the
    /// finger, where the child presses, not a tool's length beside or below it. Asked before <see cref="HoldOffset"/>.
    /// </summary>
    public string[] WorkAtTip { get; init; } = [];

    /// <summary>
    /// Of the <see cref="WorkAtTip"/> objects, those whose tip is another child than their first, by name with
    /// that child's index (a shower's first child is its water, drawn beyond the spray's end). Others: child 0.
    /// </summary>
    public (string Name, int Child)[] TipChild { get; init; } = [];

    /// <summary>Which child of the object named <paramref name="name"/> is its tip: its <see cref="TipChild"/> entry, else 0.</summary>
    internal int TipOf(string name)
    {
        foreach (var (tipped, child) in TipChild)
        {
            if (tipped == name)
            {
                return child;
            }
        }
        return 0;
    }

    /// <summary>
    /// The collider an unlocked object is let go onto, asked at its release before the release handling
    /// (none: the object lands on nothing). A quick drag's last move and its lift can come in one frame, or
    /// with no physics step between them, so the physics never sees the object where it was let go: with
    /// this set, the object first follows the finger to the release point, and if it lies on that collider
    /// there and their contact has not begun, the object's own dispatcher gets the contact start the next
    /// step would have brought, before the release handling (which may switch the collider off).
    /// </summary>
    public Func<TScene, TTool, Trigger2D?>? LetGoOnto { get; init; }

    /// <summary>Objects, by name, that stay in place when dragged (hold buttons); they are still quieted.</summary>
    public string[] StayInPlace { get; init; } = [];

    /// <summary>
    /// Of the <see cref="WorkAtTip"/> objects, those whose tip comes under the finger at the press itself, after
    /// the press rows (which may turn the tool), not at the first drag step: a tool turned by its press swings
    /// its tip away from where it was pressed, and a child reads it as held a hand's width beside the finger.
    /// Where the tool glides back to is still where it stood when pressed.
    /// </summary>
    public string[] TipUnderFingerAtPress { get; init; } = [];

    /// <summary>Whether a drag also switches the tool's turning motion (<see cref="RotateHelper"/>) off.</summary>
    public bool QuietsTurning { get; init; }

    /// <summary>
    /// Whether a locked tool's release still runs its release handling (without a glide); by default a
    /// locked tool's release does nothing at all.
    /// </summary>
    public bool LockedReleaseRuns { get; init; }

    /// <summary>
    /// Objects, by name, that still follow the finger when locked under it (pressed free, their stage ended
    /// while held) until the let-go; by default a locked tool stays where it is. Pair it with
    /// <see cref="ToolStage.BackWhenLetGo"/>, so the tool goes home once let go.
    /// </summary>
    public string[] FollowWhenLockedHeld { get; init; } = [];
}

/// <summary>
/// The press, drag, release and return glide of every scene's drag script, held by the script by
/// composition. The script forwards its engine calls and keeps its scene-data fields; the core reaches the
/// controller through a <see cref="SceneLink{TScene}"/> and hands each row the scene and the row argument
/// (the tool's <see cref="StageTool"/>, or the script itself where its rows need its fields).
/// </summary>
/// <remarks>
/// Order of a press: the glide stops; (local glide) the goal is recorded; with a controller registered, the
/// script's <see cref="DragScript{TScene, TTool}.OnPress"/> and every matching press row; (world glide) the
/// goal is recorded. A press is never blocked by the stage lock. A drag stops the glide, and unless locked
/// follows the pointer in x and y and quiets the tool. A release of an unlocked tool runs the release
/// handling and starts the glide. Every call, the frame's glide and the drag's follow allocate nothing.
/// </remarks>
public sealed class DragCore<TScene, TTool>
    where TScene : Component
    where TTool : class
{
    private readonly Component host;
    private readonly IDragState state;
    private readonly SceneLink<TScene> scene;
    private readonly DragScript<TScene, TTool> script;
    private readonly TTool rowTool;
    private Camera? camera;
    private bool staysInPlace;
    private bool worksAtTip;
    private readonly IContactHandler? contacts;
    private readonly Trigger2D? contactCollider;
    private Vector3 followed;
    private bool followsLocked;

    /// <summary>
    /// The core of the drag script <paramref name="host"/>, which must implement <see cref="IDragState"/>;
    /// built at the script's first use, when its object is set. <paramref name="rowTool"/> picks the rows' argument.
    /// </summary>
    public DragCore(Component host, Registration<TScene> controller, DragScript<TScene, TTool> script, Func<StageTool, TTool> rowTool)
    {
        this.host = host;
        state = host as IDragState ?? throw new ArgumentException($"{host.GetType().Name} keeps no drag state", nameof(host));
        scene = new SceneLink<TScene>(controller);
        this.script = script;
        Tool = StageTool.Resolve(host.Object);
        this.rowTool = rowTool(Tool);
        staysInPlace = Array.IndexOf(script.StayInPlace, host.Object.Name) >= 0;
        worksAtTip = Array.IndexOf(script.WorkAtTip, host.Object.Name) >= 0;
        (contacts, contactCollider) = ContactOf(host.Object, Tool.Collider);
        Tool.HeldAtTip = worksAtTip;
        Tool.TipChild = script.TipOf(host.Object.Name);
    }

    /// <summary>
    /// The dispatcher and trigger that meet what the object is let go onto: its own, or where it carries no
    /// dispatcher, its tip's (the first child with both), as the pliers meet the tray with their jaws.
    /// </summary>
    private static (IContactHandler?, Trigger2D?) ContactOf(SceneObject obj, Trigger2D? own)
    {
        if (obj.Get<IContactHandler>() is { } handler)
        {
            return (handler, own);
        }
        foreach (var child in obj.Children)
        {
            if (child.Get<IContactHandler>() is { } tip && child.Get<Trigger2D>() is { } trigger)
            {
                return (tip, trigger);
            }
        }
        return (null, null);
    }

    /// <summary>The dragged object's parts.</summary>
    public StageTool Tool { get; }

    /// <summary>The controller, while one is registered and alive.</summary>
    public TScene? Scene => scene.Value;

    /// <summary>Before the first frame: resolves the camera and records the glide's goal where the object stands.</summary>
    public void Start()
    {
        camera = host.Engine.MainCamera;
        state.ReturnPoint = Position;
    }

    /// <summary>Every frame: one step of the return glide while it runs, whatever the stage lock says.</summary>
    public void Frame()
    {
        if (!state.Gliding)
        {
            return;
        }
        var glide = script.Glide;
        var step = glide.PerSecond ? glide.Distance * host.Engine.Clock.Delta : glide.Distance;
        var arrived = glide.Space == GlideSpace.World
            ? DragModel.Glide(host.Object, state.ReturnPoint, step)
            : DragModel.GlideLocal(host.Object, state.ReturnPoint, step);
        if (arrived)
        {
            state.Gliding = false;
            Tool.DrawOutsideStrip(false);
        }
    }

    /// <summary>The press (see the remarks for its order).</summary>
    public void Press()
    {
        state.Gliding = false;
        var local = script.Glide.Space == GlideSpace.Local;
        if (local)
        {
            state.ReturnPoint = host.Object.LocalPosition;
        }
        staysInPlace = Array.IndexOf(script.StayInPlace, host.Object.Name) >= 0;
        worksAtTip = Array.IndexOf(script.WorkAtTip, host.Object.Name) >= 0;
        followed = PointerWorld;
        followsLocked = !state.StageLocked && Array.IndexOf(script.FollowWhenLockedHeld, host.Object.Name) >= 0;
        Tool.HeldAtTip = worksAtTip;
        Tool.TipChild = script.TipOf(host.Object.Name);
        if (scene.Value is { } s)
        {
            script.OnPress?.Invoke(s, rowTool, followed);
            DragModel.RunRows(script.Press, host.Object, s, rowTool);
        }
        if (!local)
        {
            state.ReturnPoint = host.Object.WorldPosition;
        }
        if (worksAtTip && !state.StageLocked && Array.IndexOf(script.TipUnderFingerAtPress, host.Object.Name) >= 0)
        {
            Follow(followed);
        }
    }

    /// <summary>A drag step: the glide stops; unless locked, the object follows the pointer (x, y) and is quieted.</summary>
    public void Drag()
    {
        state.Gliding = false;
        if (state.StageLocked)
        {
            if (followsLocked)
            {
                Follow(PointerWorld);
            }
            return;
        }
        var pointer = PointerWorld;
        if (script.OnDrag is { } onDrag && scene.Value is { } s)
        {
            onDrag(s, rowTool, pointer);
        }
        Follow(pointer);
        Tool.Quiet(script.QuietsTurning);
    }

    /// <summary>The object under the finger at <paramref name="pointer"/> (by its tip or hold offset), unless it stays in place.</summary>
    private void Follow(Vector3 pointer)
    {
        followed = pointer;
        if (staysInPlace)
        {
            return;
        }
        if (worksAtTip)
        {
            pointer += DragModel.TipUnderFinger(host.Object, Tool.TipChild);
        }
        else if (script.HoldOffset is { } hold && scene.Value is { } held)
        {
            pointer += hold(held, rowTool);
        }
        DragModel.Follow(host.Object, pointer);
        // What follows the finger is drawn there, also when it comes out of a scrolling strip.
        Tool.DrawOutsideStrip(true);
    }

    /// <summary>
    /// A let-go the physics has not seen (see <see cref="DragScript{TScene, TTool}.LetGoOnto"/>): the object
    /// follows to the release point if the finger moved since its last drag step, and gets the contact start
    /// with the collider it lies on there.
    /// </summary>
    private void LandWhereLetGo(TScene s)
    {
        if (script.LetGoOnto?.Invoke(s, rowTool) is not { IsAlive: true } onto)
        {
            return;
        }
        var pointer = PointerWorld;
        if (pointer != followed)
        {
            Follow(pointer);
        }
        if (contacts is not null && contactCollider is { } own && host.Engine.Physics.OverlapsNow(own, onto) && !host.Engine.Physics.IsTouching(own, onto))
        {
            contacts.OnContactStart(onto);
        }
    }

    /// <summary>The release: unless locked, the release handling and then the glide starts (see <see cref="DragScript{TScene, TTool}.LockedReleaseRuns"/>).</summary>
    public void Release()
    {
        if (!state.StageLocked && script.LetGoOnto is not null && scene.Value is { } landing)
        {
            LandWhereLetGo(landing);
        }
        var locked = state.StageLocked;
        if (locked)
        {
            // Locked mid-drag (its stage ended under the finger), it glides nowhere: it is clipped where it is put.
            Tool.DrawOutsideStrip(false);
        }
        if (locked && !script.LockedReleaseRuns)
        {
            return;
        }
        if (scene.Value is { } s)
        {
            script.OnRelease?.Invoke(s, rowTool);
            DragModel.RunRows(script.Release, host.Object, s, rowTool);
        }
        if (!locked)
        {
            state.Gliding = true;
        }
    }

    private Vector3 Position => script.Glide.Space == GlideSpace.World ? host.Object.WorldPosition : host.Object.LocalPosition;

    private Vector3 PointerWorld => DragModel.PointerWorld(host.Engine, camera);
}

/// <summary>The row argument of a drag script whose rows need only the tool's parts.</summary>
public static class DragRowTool
{
    /// <summary>The tool's <see cref="StageTool"/> itself.</summary>
    public static readonly Func<StageTool, StageTool> Parts = static t => t;
}
