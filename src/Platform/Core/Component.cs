using System.Collections;

namespace Playcare.Platform;

/// <summary>
/// The base of every component, the engine's own and the app's.
/// </summary>
/// <remarks>
/// Lifecycle, in this order: <see cref="OnCreate"/> once, when the object is first active in the tree
/// (enabled or not); <see cref="OnSwitchOn"/> right after it if enabled, and on each later off→on change
/// of <see cref="Enabled"/> or activation of the object; <see cref="OnStart"/> once, at the next start point
/// of the frame after the component is enabled on an active object, before any other per-frame, physics,
/// pointer or contact call; then <see cref="OnFrame"/> every frame and <see cref="OnPhysicsStep"/> every
/// physics step while enabled and active; <see cref="OnSwitchOff"/> on on→off, deactivation and before
/// destruction; <see cref="OnDestroyed"/> once, for components that had their creation step.
/// Each call is wrapped: an exception is logged with the component and object path and the loop goes on.
/// </remarks>
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool inCreate;
    internal bool switchedOn;
    internal bool started;
    internal bool pendingStart;
    internal bool skipDestroyStep;
    internal long liveSincePhase;
    internal int routineEpoch;
    internal ComponentType? type;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>False once the component or its object is destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    public Engine Engine => Object.Engine;

    internal ComponentType Type => type ??= ComponentType.Of(GetType());

    /// <summary>Something the component draws has changed: the render list makes its object's items again.</summary>
    internal void Redraw()
    {
        if (Object is { } o)
        {
            o.Redrawn();
        }
    }

    /// <summary>
    /// Switches the component on or off. Switching on what is on, or off what is off, does nothing and calls
    /// nothing. Switching off keeps the component's fields and running routines.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            if (!IsAlive)
            {
                Object.Engine.Log.Warn($"set Enabled on destroyed {GetType().Name} ignored");
                return;
            }
            enabled = value;
            Object?.Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the tree.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && Object.IsActiveInTree;

    internal void SetEnabledRaw(bool on) => enabled = on;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnSwitchOn()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnSwitchOff()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    // ---------- conveniences for app code ----------

    /// <summary>The engine's clocks (frame time, game time, real time, time scale).</summary>
    protected SimClock Time => Engine.Clock;

    /// <summary>
    /// Starts a routine owned by this component. Its first segment runs at once, up to its first wait.
    /// The routine ends for good when this component's object leaves the active tree or is destroyed;
    /// switching the component off does not stop it.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts a routine by method name, through this component's name registry.</summary>
    public RoutineHandle StartRoutine(string methodName) => Engine.Routines.StartByName(this, methodName);

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Stops the routines started by this method name on this component.</summary>
    public void StopRoutine(string methodName) => Engine.Routines.StopByName(this, methodName);

    /// <summary>
    /// Calls a method by name on this component after the given game-time seconds (phase 7 of a frame).
    /// Several calls of one name coexist. Cancelled only by destruction or by explicit cancellation.
    /// </summary>
    public void CallLater(string methodName, float seconds) => Engine.Delayed.Schedule(this, methodName, seconds);

    public void CancelCall(string methodName) => Engine.Delayed.Cancel(this, methodName);

    public void CancelAllCalls() => Engine.Delayed.CancelAll(this);

    /// <summary>Whether a delayed call of this name is pending on this component.</summary>
    public bool IsCallPending(string methodName) => Engine.Delayed.IsPending(this, methodName);

    public override string ToString() => $"{GetType().Name} on {Object?.Path}";
}
