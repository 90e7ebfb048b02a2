using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// One tween: the request as made (kept whole for the same-kind comparison) and its running state.
/// Records are pooled by the runner and reused, so nothing here is allocated per frame.
/// </summary>
/// <remarks>
/// What every frame reads of every tween is held in the record itself; the rest of the request, and the
/// state only some kinds use, sits in a detail object beside it. A large scene's tween pass then reads
/// about two cache lines per tween.
/// </remarks>
internal sealed class Tween
{
    private readonly TweenDetail detail = new();

    // ----- read every frame -----
    public SceneObject Obj = null!;
    public TweenKind Kind;
    public Ease Ease;
    public LoopKind Loop;
    public Space Space;
    public long DurationTicks;
    public long DelayTicks;
    public long RequestFrame;

    /// <summary>Game ticks since the request, delay included; frozen while paused.</summary>
    public long Elapsed;
    public bool Paused;
    public bool Started;
    public bool Removed;

    /// <summary>Stands still while a dialog holds the pointer (<see cref="TweenOptions.StillUnderDialog"/>).</summary>
    public bool StillUnderDialog;

    /// <summary>Whether some component has the per-step callback.</summary>
    public bool HasStepCalls;
    public Vector3 Start;
    public Vector3 End;

    /// <summary>For looping kinds: the pass now running (from 0) and the run time, in ticks, at which it began.</summary>
    public long Pass;
    public long PassStart;

    // ----- the rest of the request -----
    public ObjectTweens Owner { get => detail.Owner; set => detail.Owner = value; }

    public TweenChannel Channel { get => detail.Channel; set => detail.Channel = value; }

    public Vector3 Value { get => detail.Value; set => detail.Value = value; }

    public float FromValue { get => detail.FromValue; set => detail.FromValue = value; }

    public float ToValue { get => detail.ToValue; set => detail.ToValue = value; }

    public float Duration { get => detail.Duration; set => detail.Duration = value; }

    public float Delay { get => detail.Delay; set => detail.Delay = value; }

    public SceneObject CallbackObj { get => detail.CallbackObj; set => detail.CallbackObj = value; }

    public string? OnStep { get => detail.OnStep; set => detail.OnStep = value; }

    public string? OnComplete { get => detail.OnComplete; set => detail.OnComplete = value; }

    public int? CompleteArg { get => detail.CompleteArg; set => detail.CompleteArg = value; }

    // ----- resolved at the request -----
    public Component? Fader { get => detail.Fader; set => detail.Fader = value; }

    public List<(Component Target, MethodEntry Method)> StepCalls => detail.StepCalls;

    public List<(Component Target, MethodEntry Method)> CompleteCalls => detail.CompleteCalls;

    // ----- running state of some kinds -----
    public float StartValue { get => detail.StartValue; set => detail.StartValue = value; }

    public float EndValue { get => detail.EndValue; set => detail.EndValue = value; }

    /// <summary>For offset kinds: the offset now on the value.</summary>
    public Vector3 Offset { get => detail.Offset; set => detail.Offset = value; }

    public bool IsOffset => TweenKinds.IsOffset(Kind);

    public void Reset()
    {
        Obj = null!;
        Elapsed = 0;
        Pass = 0;
        PassStart = 0;
        Paused = false;
        Started = false;
        Removed = false;
        StillUnderDialog = false;
        HasStepCalls = false;
        detail.Reset();
    }

    private sealed class TweenDetail
    {
        public ObjectTweens Owner = null!;
        public TweenChannel Channel;
        public Vector3 Value;
        public float FromValue;
        public float ToValue;
        public float Duration;
        public float Delay;
        public SceneObject CallbackObj = null!;
        public string? OnStep;
        public string? OnComplete;
        public int? CompleteArg;
        public Component? Fader;
        // Room for the usual one or two callback components, so that a pooled tween takes its calls without growing.
        public readonly List<(Component Target, MethodEntry Method)> StepCalls = new(2);
        public readonly List<(Component Target, MethodEntry Method)> CompleteCalls = new(2);
        public float StartValue;
        public float EndValue;
        public Vector3 Offset;

        public void Reset()
        {
            Owner = null!;
            CallbackObj = null!;
            OnStep = null;
            OnComplete = null;
            CompleteArg = null;
            Fader = null;
            StepCalls.Clear();
            CompleteCalls.Clear();
            Offset = default;
        }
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

    /// <summary>No tween and no offset on the object: a fresh record would read the same.</summary>
    public bool IsIdle => Count == 0 && !PositionOffsets.Held && !ScaleOffsets.Held;

    public void Clear()
    {
        Array.Clear(Slots);
        Values.Clear();
        PositionOffsets.Held = false;
        ScaleOffsets.Held = false;
        Count = 0;
    }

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
