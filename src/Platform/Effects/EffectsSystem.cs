namespace Playcare.Platform;

/// <summary>
/// Clip animations (with their events) and particles advance here, in phase 10 of a frame, clips first.
/// Also holds what a front end needs to make sounds and draw bursts: <see cref="Audio"/> and
/// <see cref="Particles"/>. Only systems that are playing or waiting to emit are visited, from reused lists.
/// </summary>
public sealed class EffectsSystem
{
    private readonly Engine engine;
    private readonly List<ClipAnimator> clips = [];
    private readonly List<ParticleEmitter> emitting = [];

    internal EffectsSystem(Engine engine) => this.engine = engine;

    /// <summary>Every audio play and stop, in call order, for the host to drain.</summary>
    public AudioCues Audio { get; } = new();

    /// <summary>Every particle system that began emitting, with where, for the host to drain.</summary>
    public ParticleBursts Particles { get; } = new();

    /// <summary>Clip animators now playing (for inspection).</summary>
    public int PlayingClipCount
    {
        get
        {
            var n = 0;
            foreach (var c in clips)
            {
                if (c.IsPlaying)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal void QueueClip(ClipAnimator animator)
    {
        if (!animator.listed)
        {
            animator.listed = true;
            clips.Add(animator);
        }
    }

    internal void QueueEmission(ParticleEmitter emitter)
    {
        if (!emitter.listed)
        {
            emitter.listed = true;
            emitting.Add(emitter);
        }
    }

    internal void Advance()
    {
        var phase = engine.PhaseSerial;

        // Clips played by an event during this pass join the list and start in the next frame's pass.
        var n = clips.Count;
        var keep = 0;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var goesOn = i < n ? clip.Step(phase) : clip.IsPlaying;
            if (goesOn && clip.IsPlaying)
            {
                clips[keep++] = clip;
            }
            else
            {
                clip.listed = false;
            }
        }
        clips.RemoveRange(keep, clips.Count - keep);

        // Particles come after the clips, so a system played by a clip event emits in this same step.
        for (var i = 0; i < emitting.Count; i++)
        {
            var e = emitting[i];
            e.listed = false;
            if (!e.awaitingEmission)
            {
                continue;
            }
            e.awaitingEmission = false;
            if (e.IsPlaying && e.Object.IsActiveInTree)
            {
                var at = e.RecordEmission();
                Particles.Add(new ParticleBurst(e, at, e.Color, e.Looping, e.Duration, e.Lifetime, engine.Clock.Frame));
            }
        }
        emitting.Clear();
    }
}
