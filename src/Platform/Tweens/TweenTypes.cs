namespace Playcare.Platform;

/// <summary>Ease curves, in this order (the index may be stored in scene data).</summary>
public enum Ease
{
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    QuartIn,
    QuartOut,
    QuartInOut,
    QuintIn,
    QuintOut,
    QuintInOut,
    SineIn,
    SineOut,
    SineInOut,
    ExpoIn,
    ExpoOut,
    ExpoInOut,
    CircIn,
    CircOut,
    CircInOut,
    Linear,
    Spring,
    BounceIn,
    BounceOut,
    BounceInOut,
    BackIn,
    BackOut,
    BackInOut,
    ElasticIn,
    ElasticOut,
    ElasticInOut,
    Punch,
}

/// <summary>How a tween repeats: not at all, restarting each pass, or back and forth for ever.</summary>
public enum LoopKind
{
    None,
    Loop,
    PingPong,
}

/// <summary>The space a move or rotation works in. Requests that name none use world space.</summary>
public enum Space
{
    World,
    Local,
}

/// <summary>The channel a tween drives; at most one tween per object and channel.</summary>
public enum TweenChannel
{
    Position,
    Scale,
    Rotation,
    Punch,
    ShakePosition,
    ShakeScale,
    Alpha,
    Value,
}

/// <summary>
/// The optional parts of a tween request. <c>default</c> means: no delay, exponential-out ease, no loop,
/// world space, no callbacks.
/// </summary>
public readonly record struct TweenOptions
{
    public float Delay { get; init; }

    /// <summary>Null selects the facility's default, exponential out.</summary>
    public Ease? Ease { get; init; }

    public LoopKind Loop { get; init; }

    public Space Space { get; init; }

    /// <summary>The object whose components receive the callbacks; the tweened object when null.</summary>
    public SceneObject? CallbackTarget { get; init; }

    /// <summary>
    /// Method taking a float, called by name every frame the tween writes: with the new value for value tweens
    /// (the final value included), with the eased progress for the other kinds. Value tweens are kept apart by it.
    /// </summary>
    public string? OnStep { get; init; }

    /// <summary>
    /// Method called by name once a tween without loop reaches its end, after its final value and final step
    /// call, on every component of the callback target that has it. Never for stopped, replaced or dropped tweens.
    /// </summary>
    public string? OnComplete { get; init; }

    /// <summary>Integer handed to the completion method; when set, only the overload taking an int is called.</summary>
    public int? CompleteArg { get; init; }

    /// <summary>
    /// A tween that only shows something (an idle pulse) stands still while a dialog holds the pointer
    /// (<see cref="PointerRouter.Dialog"/>), as the game under the dialog does, and goes on from there once it
    /// closes. Off by default: every other tween runs on under a dialog.
    /// </summary>
    public bool StillUnderDialog { get; init; }

    public Ease EaseOrDefault => Ease ?? Platform.Ease.ExpoOut;
}
