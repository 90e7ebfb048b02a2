using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// Pointer, touch and back-key input for one pointer (the mouse, or touch 0). Hosts queue events on the
/// main thread at any time; they are handled in phase 4 of the next frame, in arrival order.
/// </summary>
/// <remarks>
/// <para>Each event is handled in this order: UI selection, object press, object release, UI click. After
/// the queue, one drag call goes to the held capture if it was not pressed in this frame, and one UI drag
/// call to a running UI drag.</para>
/// <para>Hit test at pointer-down: the candidates under the pointer are enabled colliders (grown to the
/// object's <see cref="PressArea"/>, if it carries one) on active
/// objects whose own object carries an enabled <see cref="IPointerHandler"/> component, and shown UI
/// graphics (<see cref="Image"/>, and <see cref="Text"/> with its hit flag) that no widget group stops from
/// being hit. The front-most wins: the higher sorting order (the object's sprite renderer, else its canvas,
/// else 0), then the smaller world z, then the later in scene order. A collider object without a pointer
/// handler is no candidate and cannot take a press from what lies behind it.</para>
/// <para>Object path: when the winner was hit through a collider, every callable pointer handler on it gets
/// the press, it holds the capture until release, and gets drags and the release wherever the pointer is.
/// Deactivating or destroying it ends the capture for good.</para>
/// <para>UI path: when the winner was hit through a graphic, the nearest enabled <see cref="Button"/> from
/// it up to the root takes the press if it and its widget groups are interactable; it becomes
/// <see cref="Selected"/> before any handler of the press runs, and its click is raised at release over the
/// same button. A move of more than <see cref="DragThreshold"/> pixels from the press point cancels the
/// click and begins a UI drag on the nearest object that carries an enabled <see cref="IUiDragHandler"/> or
/// <see cref="ScrollView"/>. A winner hit both ways gets both paths, except that a press its own pointer
/// handlers take (the object path) never scrolls a scroll view behind it: the object is dragged, not the
/// list it sits in.</para>
/// <para>Every call into a component goes only to components that may be called in this phase (enabled,
/// active, started) and is wrapped: an exception is logged with the component and object path.</para>
/// <para>An open dialog (<see cref="OpenDialog"/>) holds the pointer: while it is alive and active, the hit
/// test looks only inside it, so nothing under it is pressed, dragged or clicked.</para>
/// </remarks>
public sealed class PointerRouter
{
    private enum Kind : byte
    {
        Down,
        Move,
        Up,
        Cancel,
        Back,
    }

    private enum Call : byte
    {
        Press,
        Drag,
        Release,
        BeginDrag,
        UiDrag,
        EndDrag,
    }

    private readonly record struct QueuedEvent(Kind Kind, Vector2 Position);

    /// <summary>How a failing handler's call is named in the log, by <see cref="Call"/>.</summary>
    private static readonly string[] CallNames = ["pointer press", "pointer drag", "pointer release", "begin drag", "drag", "end drag"];

    private readonly Engine engine;
    private readonly List<QueuedEvent> queue = [];

    private bool held;
    private bool touchEnded;
    private bool touchCanceled;
    private Vector2 frameStartPosition;

    private SceneObject? capture;
    private long captureFrame;

    private bool uiPress;
    private Vector2 pressPosition;
    private Button? uiButton;
    private SceneObject? uiDragTarget;
    private bool uiDragging;
    private SceneObject? selected;

    // The open dialogs, the last opened on top; only the top one that is alive and active holds the pointer.
    private readonly List<SceneObject> dialogs = [];

    // Hit test results and scratch (a press walks the tree once).
    private SceneObject? hitObj;
    private bool hitCollider;
    private bool hitGraphic;
    private int hitOrder;
    private float hitZ;

    internal PointerRouter(Engine engine) => this.engine = engine;

    /// <summary>The pointer's screen position in pixels, origin bottom-left, as of this frame's input phase.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The primary button (or touch 0) is held, as of this frame's input phase.</summary>
    public bool IsHeld => held;

    /// <summary>The pointer went down in this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The pointer went up (or was cancelled) in this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>True only in the frame in which the back key went down.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>1 while the pointer is held, and in the frame in which it is released; else 0.</summary>
    public int TouchCount => held || touchEnded ? 1 : 0;

    /// <summary>
    /// Touch 0: the pointer's position and its phase this frame (began on the down, moved when the position
    /// changed, stationary otherwise, ended on the up, cancelled on a cancel). Throws for any other index, or
    /// when <see cref="TouchCount"/> is 0.
    /// </summary>
    public TouchInfo GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch");
        }
        TouchPhase phase;
        if (!held)
        {
            phase = touchCanceled ? TouchPhase.Canceled : TouchPhase.Ended;
        }
        else if (PressedThisFrame)
        {
            phase = TouchPhase.Began;
        }
        else
        {
            phase = Position != frameStartPosition ? TouchPhase.Moved : TouchPhase.Stationary;
        }
        return new TouchInfo(Position, phase);
    }

    /// <summary>The UI object selected at the last pointer-down on a button; null once destroyed.</summary>
    public SceneObject? Selected => selected is { IsAlive: true } ? selected : null;

    /// <summary>The object that holds the pointer capture (pressed through its collider), or null.</summary>
    public SceneObject? Captured => capture is { IsAlive: true } ? capture : null;

    /// <summary>Whether a UI drag is running (the pointer moved past the threshold after a UI press).</summary>
    public bool IsUiDragging => uiDragging;

    /// <summary>Screen pixels the pointer may move between press and release before a click becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// The dialog that holds the pointer now: the last opened (<see cref="OpenDialog"/>) of those still open
    /// that is alive and active in the tree, or null.
    /// </summary>
    public SceneObject? Dialog
    {
        get
        {
            for (var i = dialogs.Count - 1; i >= 0; i--)
            {
                if (dialogs[i] is { IsAlive: true, IsActiveInTree: true } d)
                {
                    return d;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Opens a dialog over the game: from now on, while it is alive and active, only it and what lies inside it
    /// take the pointer. A press already running outside it ends at once as a touch cancel does: the pressed
    /// object gets its release, a UI drag its end, and no click follows. Opening one already open brings it to
    /// the top. Main thread.
    /// </summary>
    public void OpenDialog(SceneObject dialog)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        dialogs.RemoveAll(static d => !d.IsAlive || d is null);
        dialogs.Remove(dialog);
        dialogs.Add(dialog);
        EndPressOutside(dialog);
    }

    /// <summary>Closes a dialog opened with <see cref="OpenDialog"/>: the one under it, if any, holds the pointer again.</summary>
    public void CloseDialog(SceneObject dialog) => dialogs.Remove(dialog);

    /// <summary>Queues a pointer-down at a screen point (pixels, origin bottom-left); a down while held is a move.</summary>
    public void Down(Vector2 screen) => queue.Add(new QueuedEvent(Kind.Down, screen));

    /// <summary>Queues a pointer move (held or not).</summary>
    public void Move(Vector2 screen) => queue.Add(new QueuedEvent(Kind.Move, screen));

    /// <summary>Queues a pointer-up at a screen point; a different point counts as a move there first.</summary>
    public void Up(Vector2 screen) => queue.Add(new QueuedEvent(Kind.Up, screen));

    /// <summary>Queues a touch cancel: a release without a click.</summary>
    public void Cancel() => queue.Add(new QueuedEvent(Kind.Cancel, default));

    /// <summary>Queues a press of the back key (escape).</summary>
    public void Back() => queue.Add(new QueuedEvent(Kind.Back, default));

    /// <summary>
    /// The object a pointer-down at this screen point would reach now (through a collider or a UI graphic),
    /// or null. Changes nothing; for drivers and tests.
    /// </summary>
    public SceneObject? FrontMostAt(Vector2 screen)
    {
        engine.Ui.UpdateCanvases();
        HitTest(engine.Ui.ScreenToWorld(screen));
        var found = hitObj;
        hitObj = null;
        return found;
    }

    /// <summary>
    /// A screen point that presses the object: the centre of its UI rectangle when it has a UI graphic or
    /// rectangle, else the centre of its first enabled collider, else its position. For drivers and tests.
    /// </summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        engine.Ui.UpdateCanvases();
        Vector2 world;
        if (obj.Get<UiRect>() is not null || obj.Get<Image>() is not null || obj.Get<Text>() is not null)
        {
            UiGeometry.LocalRect(obj, out var min, out var size);
            var c = min + (size * 0.5f);
            var (x, y) = obj.WorldMatrix().Apply(c.X, c.Y);
            world = new Vector2(x, y);
        }
        else
        {
            var p = obj.WorldPosition;
            world = new Vector2(p.X, p.Y);
            foreach (var comp in obj.Components)
            {
                if (comp is Trigger2D { Enabled: true } t)
                {
                    world = WorldShape.Of(t).Center;
                    break;
                }
            }
        }
        return WorldToScreen(world);
    }

    private Vector2 WorldToScreen(Vector2 world)
    {
        var cam = engine.Ui.MainCamera();
        if (cam is not null)
        {
            return cam.WorldToScreen(new Vector3(world, 0f));
        }
        var scr = engine.Screen;
        var k = scr.Height / 10f;
        return new Vector2((world.X * k) + (scr.Width / 2f), (world.Y * k) + (scr.Height / 2f));
    }

    /// <summary>Phase 4: the queued events in arrival order, then the drag calls.</summary>
    internal void ProcessFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        BackPressed = false;
        touchEnded = false;
        touchCanceled = false;
        frameStartPosition = Position;
        engine.Ui.UpdateCanvases();

        // Events queued by the handlers themselves wait for the next frame.
        var n = queue.Count;
        for (var i = 0; i < n; i++)
        {
            var e = queue[i];
            switch (e.Kind)
            {
                case Kind.Down:
                    HandleDown(e.Position);
                    break;
                case Kind.Move:
                    HandleMove(e.Position);
                    break;
                case Kind.Up:
                    HandleUp(e.Position, cancel: false);
                    break;
                case Kind.Cancel:
                    HandleUp(Position, cancel: true);
                    break;
                case Kind.Back:
                    BackPressed = true;
                    break;
            }
        }
        queue.RemoveRange(0, n);

        if (held && capture is { IsAlive: true } cap && captureFrame != engine.Clock.Frame)
        {
            CallHandlers(cap, Call.Drag);
        }
        if (held && uiDragging && uiDragTarget is { IsAlive: true } target)
        {
            CallHandlers(target, Call.UiDrag);
        }
    }

    /// <summary>Called by the core when a subtree is deactivated or destroyed: captures inside it end for good.</summary>
    internal void OnSubtreeDeactivated(SceneObject root)
    {
        if (capture is not null && Within(capture, root))
        {
            capture = null;
        }
        if (uiButton is not null && Within(uiButton.Object, root))
        {
            uiButton = null;
        }
        if (uiDragTarget is not null && Within(uiDragTarget, root))
        {
            uiDragTarget = null;
        }
    }

    private static bool Within(SceneObject o, SceneObject root) => o == root || o.IsDescendantOf(root);

    /// <summary>What a press outside <paramref name="dialog"/> holds is let go, as at a touch cancel.</summary>
    private void EndPressOutside(SceneObject dialog)
    {
        if (capture is { IsAlive: true } cap && !Within(cap, dialog))
        {
            capture = null;
            CallHandlers(cap, Call.Release);
        }
        if (uiButton is not null && !Within(uiButton.Object, dialog))
        {
            uiButton = null;
        }
        if (uiDragTarget is { } target && !Within(target, dialog))
        {
            var dragging = uiDragging;
            uiDragTarget = null;
            uiDragging = false;
            uiPress = false;
            if (dragging && target.IsAlive)
            {
                CallHandlers(target, Call.EndDrag);
            }
        }
    }

    private void HandleDown(Vector2 screen)
    {
        if (held)
        {
            HandleMove(screen);
            return;
        }
        held = true;
        PressedThisFrame = true;
        Position = screen;
        pressPosition = screen;
        touchEnded = false;

        HitTest(engine.Ui.ScreenToWorld(screen));
        var obj = hitObj;
        var viaCollider = hitCollider;
        var viaGraphic = hitGraphic;
        hitObj = null;
        var taken = obj is not null && viaCollider && obj.IsActiveInTree;

        // UI selection comes before any handler of the press.
        uiPress = false;
        uiButton = null;
        uiDragTarget = null;
        uiDragging = false;
        if (obj is not null && viaGraphic)
        {
            uiPress = true;
            var button = FindButton(obj);
            if (button is not null && Usable(button))
            {
                uiButton = button;
                selected = button.Object;
            }
            uiDragTarget = FindDragTarget(obj, scrollViews: !taken);
        }

        capture = null;
        if (taken && obj is not null)
        {
            capture = obj;
            captureFrame = engine.Clock.Frame;
            CallHandlers(obj, Call.Press);
        }
    }

    private void HandleMove(Vector2 screen)
    {
        var previous = Position;
        Position = screen;
        if (!held || !uiPress)
        {
            return;
        }
        if (!uiDragging)
        {
            if (Vector2.DistanceSquared(screen, pressPosition) <= DragThreshold * DragThreshold)
            {
                return;
            }
            // Past the threshold: no click at release (a button that clicks on a drag clicks now); the drag
            // starts and the content follows from the press point.
            var dragged = uiButton;
            uiDragging = true;
            uiButton = null;
            previous = pressPosition;
            if (dragged is { IsAlive: true, ClickOnDrag: true } && Usable(dragged))
            {
                dragged.Click.Raise();
            }
            if (uiDragTarget is { IsAlive: true } t)
            {
                CallHandlers(t, Call.BeginDrag);
            }
        }
        if (uiDragTarget is { IsAlive: true } target)
        {
            var from = engine.Ui.ScreenToWorld(previous);
            var to = engine.Ui.ScreenToWorld(screen);
            var comps = target.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ScrollView { IsAlive: true } view)
                {
                    view.DragBy(from, to);
                }
            }
        }
    }

    private void HandleUp(Vector2 screen, bool cancel)
    {
        if (!held)
        {
            if (!cancel)
            {
                Position = screen;
            }
            return;
        }
        if (!cancel && screen != Position)
        {
            HandleMove(screen);
        }
        held = false;
        ReleasedThisFrame = true;
        touchEnded = true;
        touchCanceled = cancel;

        var cap = capture;
        capture = null;
        if (cap is { IsAlive: true })
        {
            CallHandlers(cap, Call.Release);
        }

        var button = uiButton;
        var dragTarget = uiDragTarget;
        var dragging = uiDragging;
        uiPress = false;
        uiButton = null;
        uiDragTarget = null;
        uiDragging = false;
        if (dragging)
        {
            if (dragTarget is { IsAlive: true })
            {
                CallHandlers(dragTarget, Call.EndDrag);
            }
        }
        else if (!cancel && button is { IsAlive: true } && Usable(button))
        {
            HitTest(engine.Ui.ScreenToWorld(screen));
            var over = hitObj is not null && hitGraphic && FindButton(hitObj) == button;
            hitObj = null;
            if (over)
            {
                button.Click.Raise();
            }
        }
    }

    /// <summary>
    /// Calls one pointer step (press, drag, release) or UI drag step (begin, drag, end) on every callable
    /// component of the object that handles it, in component order; a throwing handler is logged and the
    /// others still get the call.
    /// </summary>
    private void CallHandlers(SceneObject obj, Call call)
    {
        var lc = engine.Lifecycle;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var handles = call is Call.Press or Call.Drag or Call.Release ? c is IPointerHandler : c is IUiDragHandler;
            if (!handles || !lc.IsCallable(c))
            {
                continue;
            }
            try
            {
                switch (call, c)
                {
                    case (Call.Press, IPointerHandler h):
                        h.OnPointerPress();
                        break;
                    case (Call.Drag, IPointerHandler h):
                        h.OnPointerDrag();
                        break;
                    case (Call.Release, IPointerHandler h):
                        h.OnPointerRelease();
                        break;
                    case (Call.BeginDrag, IUiDragHandler h):
                        h.OnBeginDrag();
                        break;
                    case (Call.UiDrag, IUiDragHandler h):
                        h.OnDrag();
                        break;
                    case (Call.EndDrag, IUiDragHandler h):
                        h.OnEndDrag();
                        break;
                }
            }
            catch (Exception ex)
            {
                engine.ReportException(ex, c, CallNames[(int)call]);
            }
        }
    }

    private static Button? FindButton(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Button b && b.IsActiveAndEnabled)
                {
                    return b;
                }
            }
        }
        return null;
    }

    private static bool Usable(Button b) => b.IsActiveAndEnabled && b.Interactable && GroupState.At(b.Object).Interactable;

    /// <summary>The nearest object from <paramref name="from"/> up that takes UI drags; scroll views only when asked.</summary>
    private static SceneObject? FindDragTarget(SceneObject from, bool scrollViews)
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if ((c is IUiDragHandler || (scrollViews && c is ScrollView)) && c.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    // ---------- hit test ----------

    /// <summary>The screen's full height in world units: the main camera's, else the ten units of the no-camera mapping.</summary>
    private float WorldHeight() => engine.Ui.MainCamera() is { } cam ? 2f * cam.OrthographicSize : 10f;

    private void HitTest(Vector2 world)
    {
        hitObj = null;
        hitCollider = false;
        hitGraphic = false;
        var dialog = Dialog;
        var roots = engine.Lifecycle.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], world, UiScope.Root, dialog);
        }
    }

    /// <summary>Visits a subtree; only objects inside <paramref name="dialog"/> (all, when null) are candidates.</summary>
    private void Visit(SceneObject obj, Vector2 p, UiScope scope, SceneObject? dialog)
    {
        if (!obj.IsActiveInTree)
        {
            return;
        }
        if (obj == dialog)
        {
            dialog = null; // inside it from here down
        }
        scope = scope.On(obj, out var order);
        var groups = scope.Groups;
        var comps = obj.components;
        var handler = false;
        PressArea? area = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsAlive && c.Enabled)
            {
                handler |= c.Type.HandlesPointer;
                area ??= c as PressArea;
            }
        }
        var viaCollider = false;
        var viaGraphic = false;
        for (var i = 0; i < comps.Count && !(viaGraphic && (viaCollider || !handler)); i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled)
            {
                continue;
            }
            if (handler && !viaCollider && c is Trigger2D t)
            {
                var shape = WorldShape.Of(t);
                viaCollider = shape.Contains(p) || (area is not null && area.Reaches(shape, p, WorldHeight()));
            }
            else if (!viaGraphic && groups.BlocksPointer
                && ((c is Image { HitTarget: true }) || (c is Text { HitTarget: true }))
                && UiGeometry.Contains(obj, p))
            {
                viaGraphic = true;
            }
        }
        if ((viaCollider || viaGraphic) && dialog is null)
        {
            var z = obj.WorldZ();
            // Visited in scene order, so on equal order and z the later object wins.
            if (hitObj is null || order > hitOrder || (order == hitOrder && z <= hitZ))
            {
                hitObj = obj;
                hitCollider = viaCollider;
                hitGraphic = viaGraphic;
                hitOrder = order;
                hitZ = z;
            }
        }
        var children = obj.children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], p, scope, dialog);
        }
    }
}
