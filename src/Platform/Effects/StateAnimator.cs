namespace Playcare.Platform;

/// <summary>
/// An animation state machine stand-in: an enabled flag, and a state played by name on layer 0 from its
/// beginning. Only the request is recorded; no Part reads more of its state.
/// </summary>
public sealed class StateAnimator : Component
{
    /// <summary>The machine's state names; when empty, any name is accepted.</summary>
    public string[] States { get; set; } = [];

    /// <summary>The state last played on layer 0; null before any.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Game seconds at which <see cref="CurrentState"/> was (re)started from its beginning.</summary>
    public float StateStartTime { get; private set; }

    /// <summary>How many times a state has been played.</summary>
    public int PlayCount { get; private set; }

    /// <summary>
    /// Plays a state by name on layer 0 from its beginning, restarting it if it is the current one. A name
    /// not among <see cref="States"/> (when listed) logs one warning and does nothing else. Does nothing on an
    /// object inactive in the tree; on a destroyed animator it logs one warning.
    /// </summary>
    public void PlayState(string name)
    {
        if (!IsAlive)
        {
            Engine.Log.Warn($"PlayState on destroyed StateAnimator of \"{Object.Name}\" ignored");
            return;
        }
        if (States.Length > 0 && Array.IndexOf(States, name) < 0)
        {
            Engine.Log.Warn($"Animation state \"{name}\" not found on \"{Object.Path}\"");
            return;
        }
        if (!Object.IsActiveInTree)
        {
            return;
        }
        var engine = Engine;
        CurrentState = name;
        StateStartTime = engine.Clock.Time;
        PlayCount++;
        if (engine.Trace.Enabled)
        {
            engine.Trace.Emit(TraceKind.AnimationPlay, Object.Path, name);
        }
    }
}
