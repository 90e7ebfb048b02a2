using System.Collections;

namespace Playcare.Platform;

/// <summary>
/// Plays named animation clips on its object, on the game clock. Clip events call methods by name on the
/// object's components at their times, in the particle-and-animation step (phase 10 of a frame); a method
/// that returns a routine is started as a routine on its component.
/// </summary>
/// <remarks>
/// A clip played in a frame before phase 10 is first evaluated in that frame's phase 10 at time 0; an event
/// at time t fires in the first phase 10 whose game clock is at least the play time plus t. A looping clip
/// wraps at its length; a non-looping one stops there, and events past its length never fire. The method
/// targets of a clip's events are resolved once, at its first play (again only if the object's component
/// list has changed since). Switching the animator off or deactivating its object stops the clip.
/// </remarks>
public sealed class ClipAnimator : Component
{
    private const int MaxWrapsPerStep = 1000;

    private AnimationClipAsset[] clips = [];
    private ResolvedClip?[] resolved = [];
    private ResolvedClip? active;
    private bool playing;
    private long playTicks;
    private long cycleStart;
    private int nextEvent;
    private int serial;
    internal long playPhase;
    internal bool listed;

    /// <summary>The animator's clips, by name.</summary>
    public AnimationClipAsset[] Clips
    {
        get => clips;
        set
        {
            clips = value ?? [];
            resolved = new ResolvedClip?[clips.Length];
            if (playing)
            {
                Halt();
            }
        }
    }

    /// <summary>The clip that <see cref="PlayCurrent"/> plays; the first clip when null.</summary>
    public string? CurrentClip { get; set; }

    /// <summary>Plays the current clip whenever the object becomes active in the tree (and the animator is enabled).</summary>
    public bool PlayOnActivate { get; set; } = true;

    /// <summary>
    /// Plays the current clip (the first one when none is set) from its start. An unknown current name logs
    /// one warning. Does nothing on an object inactive in the tree or a switched-off animator.
    /// </summary>
    public void PlayCurrent()
    {
        if (!Guard("PlayCurrent"))
        {
            return;
        }
        var index = CurrentClip is null ? (clips.Length > 0 ? 0 : -1) : IndexOf(CurrentClip);
        if (index < 0)
        {
            if (CurrentClip is not null)
            {
                WarnUnknown(CurrentClip);
            }
            return;
        }
        Begin(index);
    }

    /// <summary>
    /// Plays the named clip from its start (the current clip stays as set). An unknown name logs one warning
    /// and does nothing else. Does nothing on an object inactive in the tree or a switched-off animator.
    /// </summary>
    public void PlayClip(string name)
    {
        if (!Guard("PlayClip"))
        {
            return;
        }
        var index = IndexOf(name);
        if (index < 0)
        {
            WarnUnknown(name);
            return;
        }
        Begin(index);
    }

    /// <summary>Makes the named clip the current one without playing it. An unknown name logs one warning.</summary>
    public void SetClip(string name)
    {
        if (!Guard("SetClip"))
        {
            return;
        }
        if (IndexOf(name) < 0)
        {
            WarnUnknown(name);
            return;
        }
        CurrentClip = name;
    }

    /// <summary>Stops the clip; the pose stays where it is (<see cref="ClipTime"/> keeps its value).</summary>
    public void StopClip()
    {
        if (Guard("StopClip"))
        {
            Halt();
        }
    }

    /// <summary>True from a play until the clip's end (never for a looping clip), a stop or a switch-off.</summary>
    public bool IsPlaying => playing && IsAlive;

    /// <summary>The name of the clip that is playing or last played; null before any play.</summary>
    public string? PlayingClip => active?.Clip.Name;

    /// <summary>Seconds into the playing (or last played) clip at the last animation step: the pose.</summary>
    public float ClipTime { get; private set; }

    protected internal override void OnSwitchOn()
    {
        if (PlayOnActivate && clips.Length > 0)
        {
            PlayCurrent();
        }
    }

    protected internal override void OnSwitchOff() => Halt();

    private bool Guard(string operation)
    {
        if (IsAlive)
        {
            return true;
        }
        Engine.Log.Warn($"{operation} on destroyed ClipAnimator of \"{Object.Name}\" ignored");
        return false;
    }

    private void WarnUnknown(string name) =>
        Engine.Log.Warn($"Animation clip \"{name}\" not found on \"{Object.Path}\"");

    private int IndexOf(string name)
    {
        for (var i = 0; i < clips.Length; i++)
        {
            if (string.Equals(clips[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void Begin(int index)
    {
        if (!Enabled || !Object.IsActiveInTree)
        {
            return;
        }
        var engine = Engine;
        active = Resolve(index);
        playing = true;
        serial++;
        playTicks = engine.Clock.GameTicks;
        cycleStart = 0;
        nextEvent = 0;
        ClipTime = 0f;
        playPhase = engine.PhaseSerial;
        engine.Effects.QueueClip(this);
        if (engine.Trace.Enabled)
        {
            engine.Trace.Emit(TraceKind.AnimationPlay, Object.Path, active.Clip.Name);
        }
    }

    private void Halt()
    {
        playing = false;
        serial++;
    }

    private ResolvedClip Resolve(int index)
    {
        var r = resolved[index];
        if (r is null || r.ComponentCount != Object.components.Count)
        {
            r = new ResolvedClip(clips[index], Object, Engine.Log);
            resolved[index] = r;
        }
        return r;
    }

    /// <summary>Advances the clip in the animation step; false once it no longer plays.</summary>
    internal bool Step(long phase)
    {
        if (!playing || !IsAlive || !Object.IsActiveInTree || active is null)
        {
            return false;
        }
        if (playPhase == phase)
        {
            return true; // played by an event of this very step: it starts in the next one
        }
        var clip = active;
        var mine = serial;
        var elapsed = Engine.Clock.GameTicks - playTicks;
        var wraps = 0;
        while (true)
        {
            var local = elapsed - cycleStart;
            while (nextEvent < clip.Times.Length && clip.Times[nextEvent] <= local)
            {
                var ev = nextEvent++;
                if (clip.Times[ev] <= clip.LengthTicks)
                {
                    Fire(clip, ev);
                    if (serial != mine || !IsAlive)
                    {
                        return playing;
                    }
                }
            }
            if (clip.Loops && local >= clip.LengthTicks && wraps < MaxWrapsPerStep)
            {
                cycleStart += clip.LengthTicks;
                nextEvent = 0;
                wraps++;
                continue;
            }
            if (!clip.Loops && local >= clip.LengthTicks)
            {
                ClipTime = clip.Clip.Length;
                playing = false;
                return false;
            }
            ClipTime = local / (float)SimClock.TicksPerSecond;
            return true;
        }
    }

    private void Fire(ResolvedClip clip, int ev)
    {
        var targets = clip.Targets[ev];
        var spec = clip.Specs[ev];
        for (var i = 0; i < targets.Length; i++)
        {
            var (component, method) = targets[i];
            if (!component.IsAlive)
            {
                continue;
            }
            try
            {
                if (method.Invoke(component, spec.Arg) is IEnumerator routine)
                {
                    component.StartRoutine(routine);
                }
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, component, spec.Method);
            }
        }
    }

    /// <summary>A clip with its events sorted by time and their method targets on this object resolved.</summary>
    private sealed class ResolvedClip
    {
        public ResolvedClip(AnimationClipAsset clip, SceneObject obj, Log log)
        {
            Clip = clip;
            ComponentCount = obj.components.Count;
            LengthTicks = Math.Max(0, SimClock.ToTicks(clip.Length));
            Loops = clip.Loop && LengthTicks > 0;
            var n = clip.Events.Count;
            var order = new int[n];
            for (var i = 0; i < n; i++)
            {
                order[i] = i;
            }
            // Stable by time: events at one time fire in their declared order.
            Array.Sort(order, (a, b) =>
            {
                var c = clip.Events[a].Time.CompareTo(clip.Events[b].Time);
                return c != 0 ? c : a.CompareTo(b);
            });
            Times = new long[n];
            Specs = new AnimationEventSpec[n];
            Targets = new (Component, MethodEntry)[n][];
            var found = new List<(Component, MethodEntry)>();
            for (var i = 0; i < n; i++)
            {
                var spec = clip.Events[order[i]];
                Specs[i] = spec;
                Times[i] = Math.Max(0, SimClock.ToTicks(spec.Time));
                found.Clear();
                foreach (var c in obj.components)
                {
                    if (!c.IsAlive)
                    {
                        continue;
                    }
                    var entry = spec.HasArg ? c.Type.Find(spec.Method, spec.Arg.Kind) : c.Type.Find(spec.Method);
                    if (entry is not null)
                    {
                        found.Add((c, entry));
                    }
                }
                if (found.Count == 0)
                {
                    log.Warn($"Animation event \"{spec.Method}\" of clip \"{clip.Name}\" has no receiver on \"{obj.Path}\"");
                }
                Targets[i] = [.. found];
            }
        }

        public AnimationClipAsset Clip { get; }

        public int ComponentCount { get; }

        public long LengthTicks { get; }

        public bool Loops { get; }

        public long[] Times { get; }

        public AnimationEventSpec[] Specs { get; }

        public (Component Component, MethodEntry Method)[][] Targets { get; }
    }
}
