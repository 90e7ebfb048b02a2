using System.Collections;

namespace Playcare.Platform;

/// <summary>
/// A routine body written as a step method instead of an iterator, kept by its owner and started again
/// from its beginning for every run, so that a routine run over and over allocates nothing. A new run
/// asked for while the kept body's last run still goes gets a body of its own (<see cref="Twin"/>), so that
/// two runs never share one; the runner's generation-checked handle tells the two apart.
/// </summary>
/// <remarks>
/// Take the body for a run (<see cref="Take{T}"/>, through the derived type's own start method) right
/// before starting it: two bodies taken before either is started would be the same one.
/// </remarks>
public abstract class KeptRoutine : IEnumerator
{
    /// <summary>The last run started with this body, set by the runner at the start.</summary>
    internal RoutineHandle LastRun;

    /// <summary>What the body yielded last: a wait, or null for the next frame.</summary>
    public object? Current { get; protected set; }

    /// <summary>The step the body is at; 0 when a run begins.</summary>
    protected int Step { get; set; }

    /// <summary>Runs the body to its next wait; false once the run is over.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException("A kept routine starts again through its own start method.");

    /// <summary>A fresh body of the same routine, for a run beside one still going.</summary>
    protected abstract KeptRoutine Twin();

    /// <summary>This body set back to its first step, or a twin if its last run still goes.</summary>
    protected T Take<T>()
        where T : KeptRoutine
    {
        var body = LastRun.IsRunning ? Twin() : this;
        body.Step = 0;
        body.Current = null;
        return (T)body;
    }
}
