using System.Numerics;

namespace Playcare.Platform;

/// <summary>What a tween does; several kinds may share a channel.</summary>
internal enum TweenKind
{
    MoveTo,
    MoveFrom,
    ScaleTo,
    ScaleFrom,
    RotateTo,
    PunchScale,
    ShakePosition,
    ShakeScale,
    FadeTo,
    ValueTo,
}

/// <summary>
/// One tween: the request as made (kept whole for the same-kind comparison) and its running state.
/// Records are pooled by the runner and reused, so nothing here is allocated per frame.
/// </summary>
internal sealed class Tween
{
    // ----- the request -----
    public SceneObject Obj = null!;
    public ObjectTweens Owner = null!;
    public TweenKind Kind;
    public TweenChannel Channel;
    public Vector3 Value;
    public float FromValue;
    public float ToValue;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public LoopKind Loop;
    public Space Space;
    public SceneObject CallbackObj = null!;
    public string? OnStep;
    public string? OnComplete;
    public int? CompleteArg;

    // ----- resolved at the request -----
    public long DurationTicks;
    public long DelayTicks;
    public long RequestFrame;
    public Component? Fader;
    public readonly List<(Component Target, MethodEntry Method)> StepCalls = [];
    public readonly List<(Component Target, MethodEntry Method)> CompleteCalls = [];

    // ----- running state -----
    /// <summary>Game ticks since the request, delay included; frozen while paused.</summary>
    public long Elapsed;
    public bool Paused;
    public bool Started;
    public bool Removed;
    public Vector3 Start;
    public Vector3 End;
    public float StartValue;
    public float EndValue;

    /// <summary>For looping kinds: the pass now running (from 0) and the run time, in ticks, at which it began.</summary>
    public long Pass;
    public long PassStart;

    /// <summary>For offset kinds: the offset now on the value.</summary>
    public Vector3 Offset;

    public bool IsOffset => Kind is TweenKind.PunchScale or TweenKind.ShakePosition or TweenKind.ShakeScale;

    public void Reset()
    {
        Obj = null!;
        Owner = null!;
        CallbackObj = null!;
        OnStep = null;
        OnComplete = null;
        CompleteArg = null;
        Fader = null;
        StepCalls.Clear();
        CompleteCalls.Clear();
        Elapsed = 0;
        Pass = 0;
        PassStart = 0;
        Offset = default;
        Paused = false;
        Started = false;
        Removed = false;
    }
}

/// <summary>The tweens of one object: one slot per fixed channel, and value tweens keyed by callback name.</summary>
internal sealed class ObjectTweens
{
    public const int FixedChannels = (int)TweenChannel.Value;

    public readonly Tween?[] Slots = new Tween?[FixedChannels];
    public readonly List<Tween> Values = [];
    public readonly OffsetGroup PositionOffsets = new();
    public readonly OffsetGroup ScaleOffsets = new();
    public int Count;

    public Tween? Find(TweenChannel channel, string? key)
    {
        if (channel != TweenChannel.Value)
        {
            return Slots[(int)channel];
        }
        foreach (var t in Values)
        {
            if (string.Equals(t.OnStep ?? "", key, StringComparison.Ordinal))
            {
                return t;
            }
        }
        return null;
    }

    public void Add(Tween t)
    {
        if (t.Channel == TweenChannel.Value)
        {
            Values.Add(t);
        }
        else
        {
            Slots[(int)t.Channel] = t;
        }
        Count++;
    }

    public void Remove(Tween t)
    {
        if (t.Channel == TweenChannel.Value)
        {
            Values.Remove(t);
        }
        else if (Slots[(int)t.Channel] == t)
        {
            Slots[(int)t.Channel] = null;
        }
        Count--;
    }
}

/// <summary>The offsets on one value of an object: the value without them, and the value last written.</summary>
internal sealed class OffsetGroup
{
    public Vector3 Base;
    public Vector3 Written;

    /// <summary>Whether an offset is on the value now.</summary>
    public bool Held;
}
