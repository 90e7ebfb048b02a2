using System.Numerics;

namespace Playcare.Platform;

/// <summary>What an engine is made with; every part has a default fit for tests.</summary>
public sealed class EngineOptions
{
    /// <summary>The key-value store; an in-memory one when null.</summary>
    public KeyValueStore? Store { get; init; }

    /// <summary>Seed of the app's random source (the tween shakes draw from a stream of their own).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The UTC "now" that app code reads (injectable for tests).</summary>
    public Func<DateTime>? UtcNow { get; init; }

    public int ScreenWidth { get; init; } = 1920;

    public int ScreenHeight { get; init; } = 1080;

    /// <summary>The scenes of the build, first one opened by <see cref="Engine.Start"/>.</summary>
    public IEnumerable<ISceneSource>? Scenes { get; init; }
}

/// <summary>
/// One running game: the object tree, the clocks and every service, stepped frame by frame by a host.
/// Everything runs on the thread that steps it; only <see cref="Log"/> and <see cref="Executor"/> may be
/// used from other threads.
/// </summary>
/// <remarks>
/// Frame order (<see cref="Step(long)"/>): 1 clocks; 2 log lines from other threads to the trace, then
/// the main-thread executor; 3 start point; 4 input;
/// 5 physics steps (each: start point, physics steps, contact detection and calls); 6 start point and
/// per-frame steps; 7 delayed calls; 8 routines; 9 tweens and UI fades; 10 clip animation and particles,
/// then render; 11 end of frame; 12 deferred scene load.
/// </remarks>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? current;

    private static int registrationSlots;

    /// <summary>The most physics steps one frame runs (0.1 s of game time); time owed past them is let go.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private object?[] registrations = new object?[16];
    private long physicsAccumulator;
    private double tickCarry;

    /// <summary>Creates the engine; the creating thread counts as its thread until another steps it.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new SimClock();
        Trace = new EngineTrace(this);
        Log = new Log(() => (Clock.Frame, Clock.GameTicks / (double)SimClock.TicksPerSecond), Trace);
        Random = new GameRandom(options.Seed);
        ShakeRandom = new GameRandom(unchecked((options.Seed * 7919) + 17));
        UtcNow = options.UtcNow ?? (() => DateTime.UtcNow);
        Store = options.Store ?? new KeyValueStore();
        Store.Attach(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Delayed = new DelayedCalls(this);
        Executor = new MainThreadExecutor(this);
        Scenes = new SceneDirector(this);
        App = new AppControl(this);
        Tweens = new TweenRunner(this);
        Physics = new ContactTracker(this);
        Input = new PointerRouter(this);
        Ui = new UiSystem(this);
        Effects = new EffectsSystem(this);
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        if (options.Scenes is not null)
        {
            Scenes.SetList(options.Scenes);
        }
        current = this;
    }

    /// <summary>
    /// The engine of the running thread: the one being stepped, else the one created last on this thread.
    /// Class-wide registrations read their value from it.
    /// </summary>
    public static Engine? Current => current;

    /// <summary>Makes this the thread's current engine (hosts that step several engines on one thread).</summary>
    public void MakeCurrent() => current = this;

    public SimClock Clock { get; }

    public Log Log { get; }

    public EngineTrace Trace { get; }

    /// <summary>The app's random source.</summary>
    public GameRandom Random { get; }

    /// <summary>The tween facility's own stream, so that shakes do not shift the app's draws.</summary>
    internal GameRandom ShakeRandom { get; }

    public Func<DateTime> UtcNow { get; }

    public KeyValueStore Store { get; }

    public RoutineRunner Routines { get; }

    public DelayedCalls Delayed { get; }

    public MainThreadExecutor Executor { get; }

    public SceneDirector Scenes { get; }

    public AppControl App { get; }

    public TweenRunner Tweens { get; }

    public ContactTracker Physics { get; }

    public PointerRouter Input { get; }

    public ScreenInfo Screen { get; }

    public UiSystem Ui { get; }

    public EffectsSystem Effects { get; }

    /// <summary>Services the host provides by type (the ads SDK and its settings); none by default.</summary>
    public ServiceRegistry Services { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>Serial of the phase now running; a component switched on in a phase is not called in it.</summary>
    internal long PhaseSerial { get; private set; }

    /// <summary>The root objects, in scene order.</summary>
    public IReadOnlyList<SceneObject> Roots => Lifecycle.roots;

    /// <summary>Bumped on every change of the tree, activation, enabled flags or component lists.</summary>
    public int StructureVersion => Lifecycle.StructureVersion;

    public bool Started { get; private set; }

    // ---------- objects ----------

    /// <summary>Creates an object, active, under a parent or at the root (last in order).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Lifecycle.CreateObject(name, parent);

    /// <summary>
    /// Destroys an object and its subtree at once: switch-off and destruction steps run inside this call,
    /// the object leaves its parent's children and reads as absent; its tweens are dropped silently.
    /// </summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is not null)
        {
            Lifecycle.Destroy(obj);
        }
    }

    /// <summary>Destroys a component: switch-off (if on), then destruction; it reads as absent at once.</summary>
    public void Destroy(Component? component)
    {
        if (component is not null)
        {
            Lifecycle.Destroy(component);
        }
    }

    /// <summary>Marks an object to survive scene loads; a non-root object is first detached, keeping its world placement.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (!obj.Guard("KeepAcrossLoads"))
        {
            return;
        }
        if (obj.Parent is not null)
        {
            obj.DetachToRoot();
        }
        obj.IsPersistent = true;
    }

    /// <summary>The first active object with exactly this name, in depth-first scene order; null if none.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in Lifecycle.roots)
        {
            var f = FindIn(r, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;

        static SceneObject? FindIn(SceneObject o, string name)
        {
            if (!o.IsActiveInTree)
            {
                return null;
            }
            if (o.Name == name)
            {
                return o;
            }
            foreach (var c in o.children)
            {
                var f = FindIn(c, name);
                if (f is not null)
                {
                    return f;
                }
            }
            return null;
        }
    }

    /// <summary>The object at a scene path such as "/Canvas/Panel/Button" (active or not), or null.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }
        SceneObject? at = null;
        foreach (var r in Lifecycle.roots)
        {
            if (r.Name == parts[0])
            {
                at = r;
                break;
            }
        }
        for (var i = 1; i < parts.Length && at is not null; i++)
        {
            at = at.FindChild(parts[i]);
        }
        return at;
    }

    /// <summary>The enabled camera marked main on an active object, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var r in Lifecycle.roots)
            {
                var cam = FindCamera(r);
                if (cam is not null)
                {
                    return cam;
                }
            }
            return null;

            static Camera? FindCamera(SceneObject o)
            {
                if (!o.IsActiveInTree)
                {
                    return null;
                }
                foreach (var c in o.components)
                {
                    if (c is Camera cam && cam.IsMain && cam.Enabled && cam.IsAlive)
                    {
                        return cam;
                    }
                }
                foreach (var child in o.children)
                {
                    var f = FindCamera(child);
                    if (f is not null)
                    {
                        return f;
                    }
                }
                return null;
            }
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to world, through the main camera; the origin-centred default without one.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        var cam = MainCamera;
        if (cam is not null)
        {
            return cam.ScreenToWorld(new Vector3(screen, depth));
        }
        var k = 10f / Screen.Height;
        return new Vector3((screen.X - (Screen.Width / 2f)) * k, (screen.Y - (Screen.Height / 2f)) * k, depth);
    }

    // ---------- frame loop ----------

    /// <summary>Opens the first scene of the list (before frame 1). Idempotent.</summary>
    public void Start()
    {
        if (Started)
        {
            return;
        }
        Started = true;
        current = this;
        Scenes.OpenFirst();
    }

    /// <summary>
    /// Runs one frame of the given real-time length in seconds. Fractions of a tick carry over to the next
    /// frame, so sixty frames of 1/60 s are exactly one second.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        var exact = (Math.Max(0, realDeltaSeconds) * SimClock.TicksPerSecond) + tickCarry;
        var ticks = (long)Math.Floor(exact + 1e-6);
        tickCarry = exact - ticks;
        Step(ticks);
    }

    /// <summary>
    /// When set, a frame that asks for a scene ends before its deferred load (phase 12), which is left for
    /// <see cref="LoadPiece"/> to do a piece at a time, so a host with its own frames (the page) can spread it
    /// over them while it shows the last picture and the clock stands still. The next <see cref="Step(long)"/>
    /// first does whatever is left, so the frames, their order and the random draws are those of a load done
    /// at once. Off by default.
    /// </summary>
    public bool LoadsInPieces { get; set; }

    /// <summary>Whether the last frame's scene load has pieces left (see <see cref="LoadsInPieces"/>).</summary>
    public bool Loading => Scenes.Loading;

    /// <summary>
    /// One piece of the last frame's scene load (an old object destroyed, a little of the new scene built, one
    /// new root's creation and switch-on steps); then, after the last, the rest of that frame. False once
    /// nothing is left, true while pieces are.
    /// </summary>
    public bool LoadPiece()
    {
        if (!Scenes.Loading)
        {
            return false;
        }
        var previous = current;
        current = this;
        Log.EngineThread = Environment.CurrentManagedThreadId;
        try
        {
            if (Scenes.LoadPiece())
            {
                return true;
            }
            Store.Tick(loadFrameTicks);
            return false;
        }
        finally
        {
            current = previous ?? this;
        }
    }

    // The real time of the frame whose load is in pieces, for what that frame does after it.
    private long loadFrameTicks;

    /// <summary>Runs one frame of the given real-time length in microsecond ticks, in the documented order.</summary>
    public void Step(long realDeltaTicks)
    {
        while (LoadPiece())
        {
        }
        var previous = current;
        current = this;
        Log.EngineThread = Environment.CurrentManagedThreadId;
        try
        {
            if (!Started)
            {
                Start();
            }
            // 1. clocks
            Clock.Advance(Math.Max(0, realDeltaTicks));
            // 2. actions posted from other threads, and log lines written there
            PhaseSerial++;
            Log.FlushToTrace();
            Executor.Drain();
            // 3. start point
            PhaseSerial++;
            Lifecycle.StartPoint();
            // 4. input
            PhaseSerial++;
            Input.ProcessFrame();
            // 5. physics
            physicsAccumulator += Clock.GameDeltaTicks;
            var steps = 0;
            while (physicsAccumulator >= Clock.PhysicsStepTicks)
            {
                if (steps++ == MaxPhysicsStepsPerFrame)
                {
                    // A late frame does not try to catch up on all it owes, which would make the next frame
                    // later still: past the cap the owed whole steps are let go.
                    physicsAccumulator %= Clock.PhysicsStepTicks;
                    break;
                }
                physicsAccumulator -= Clock.PhysicsStepTicks;
                PhaseSerial++;
                Lifecycle.StartPoint();
                PhaseSerial++;
                Lifecycle.RunPhysicsSteps();
                Physics.Step();
            }
            // 6. per-frame steps
            PhaseSerial++;
            Lifecycle.StartPoint();
            PhaseSerial++;
            Lifecycle.RunFrameSteps();
            // 7. delayed calls
            PhaseSerial++;
            Delayed.RunDue();
            // 8. routines
            PhaseSerial++;
            Routines.RunDue();
            // 9. tweens and UI fades
            PhaseSerial++;
            Tweens.Advance();
            Ui.AdvanceFades();
            // 10. clip animation, particles; render
            PhaseSerial++;
            Effects.Advance();
            // 11. end of frame
            PhaseSerial++;
            Routines.RunEndOfFrame();
            // 12. deferred scene load
            PhaseSerial++;
            if (LoadsInPieces && Scenes.BeginPending())
            {
                loadFrameTicks = Math.Max(0, realDeltaTicks);
                return;
            }
            Scenes.ApplyPending();
            // the store's retry timer for writes that failed (nothing to do while all is stored)
            Store.Tick(Math.Max(0, realDeltaTicks));
        }
        finally
        {
            current = previous ?? this;
        }
    }

    // ---------- errors ----------

    /// <summary>Logs an exception from app code as one error line with the component and object path.</summary>
    internal void ReportException(Exception ex, Component c, string step)
    {
        var path = c.Object?.IsAlive == true ? c.Object.Path : c.Object?.Name ?? "?";
        Log.Error($"{ex.GetType().Name} in {c.GetType().Name}.{step} on {path}: {ex.Message}\n{ex.StackTrace}");
    }

    // ---------- registrations ----------

    internal static int AllocateRegistrationSlot() => Interlocked.Increment(ref registrationSlots) - 1;

    internal object? ReadRegistration(int slot) => slot < registrations.Length ? registrations[slot] : null;

    internal void WriteRegistration(int slot, object? value)
    {
        if (slot >= registrations.Length)
        {
            Array.Resize(ref registrations, Math.Max(slot + 1, registrations.Length * 2));
        }
        registrations[slot] = value;
    }
}
