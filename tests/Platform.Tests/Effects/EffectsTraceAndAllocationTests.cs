/*
 * Checks what the effects components report to a trace sink, and that playing them costs no memory
 * once running. The first test sets a recorder on the engine, then compares the kind, path and
 * name of each play and store write in call order. The second lets a Busy component replay sound,
 * particles and a clip for many frames and reads the thread's allocation counter around them.
 * Nothing takes the queued cues there, so the queues must also stay bounded.
 */
namespace Playcare.Platform.Tests.Effects;

[Collection(MeasuredAlone.Name)]
public class EffectsTraceAndAllocationTests
{
    [Fact]
    public void Plays_and_store_writes_are_traced_with_path_and_name_only_while_a_sink_listens()
    {
        AudioSource audio = null!;
        ParticleEmitter sparks = null!;
        ClipAnimator hand = null!;
        StateAnimator machine = null!;
        var engine = EffectsFixture.Open(e =>
        {
            var root = e.CreateObject("Stage");
            audio = e.CreateObject("Speaker", root).Add<AudioSource>();
            audio.Clip = EffectsFixture.Clip(1f, name: "click");
            sparks = e.CreateObject("Sparks", root).Add<ParticleEmitter>();
            hand = e.CreateObject("Hand", root).Add<ClipAnimator>();
            hand.PlayOnActivate = false;
            hand.Clips = [new AnimationClipAsset("handMove")];
            machine = e.CreateObject("Hero", root).Add<StateAnimator>();
        });
        audio.Play(); // no sink yet: nothing recorded anywhere
        var trace = new TraceRecorder();
        engine.Trace.Sink = trace;

        audio.Play();
        sparks.Play();
        hand.PlayClip("handMove");
        machine.PlayState("Walk");
        engine.Store.SetInt("coins", 5);
        engine.Store.SetString("name", "Ada");

        // Log lines go to the same sink, so they are filtered out before the comparison.
        var mine = trace.Events.FindAll(t => t.Kind != TraceKind.Log);
        Assert.Equal(
            [
                (TraceKind.AudioPlay, "/Stage/Speaker", "click"),
                (TraceKind.ParticlePlay, "/Stage/Sparks", "Sparks"),
                (TraceKind.AnimationPlay, "/Stage/Hand", "handMove"),
                (TraceKind.AnimationPlay, "/Stage/Hero", "Walk"),
                (TraceKind.StoreWrite, "coins", "5"),
                (TraceKind.StoreWrite, "name", "Ada"),
            ],
            mine.ConvertAll(t => (t.Kind, t.A, t.B)));
    }

    private sealed class Busy : Component
    {
        public AudioSource? Audio;
        public ParticleEmitter? Particles;
        public ClipAnimator? Clip;
        public int Ticks;
        public int Playing;

        /// <summary>
        /// Called by name from the clip's event, which works because Busy sits on the same object
        /// as the animator.
        /// </summary>
        public void Tick() => Ticks++;

        protected internal override void OnFrame()
        {
            if (!Particles!.IsPlaying)
            {
                Particles.Play();
            }
            // Every third frame is 0.05 s, exactly the length of the sound, so it is played again
            // about when it ends.
            if (Engine.Clock.Frame % 3 == 0)
            {
                Audio!.Play();
            }
            if (Engine.Clock.Frame % 20 == 0)
            {
                Clip!.PlayCurrent();
            }
            // Reading the playing state and a stored value each frame brings these reads into the
            // allocation measurement too.
            Playing += Audio!.IsPlaying ? 1 : 0;
            Playing += Engine.Store.GetInt("bgsound");
        }
    }

    [Fact]
    public void Steady_frames_of_sound_particles_and_clip_events_allocate_nothing()
    {
        Busy busy = null!;
        var engine = EffectsFixture.Open(e =>
        {
            var o = e.CreateObject("busy");
            var audio = o.Add<AudioSource>();
            audio.Clip = EffectsFixture.Clip(0.05f);
            var particles = o.Add<ParticleEmitter>();
            // Duration plus lifetime is 0.03 s, just under two frames, so OnFrame soon finds the
            // emitter finished and plays it again.
            particles.Duration = 0.02f;
            particles.Lifetime = 0.01f;
            var clip = o.Add<ClipAnimator>();
            clip.Clips = [new AnimationClipAsset("idle")
            {
                Length = 0.1f,
                Loop = true,
                Events = [new AnimationEventSpec(0.05f, "Tick", CallArg.None, false)],
            }];
            busy = o.Add<Busy>();
            busy.Audio = audio;
            busy.Particles = particles;
            busy.Clip = clip;
        });
        engine.Store.SetInt("bgsound", 1);
        // Warm-up: first-use allocations and the growth of buffers should be over before the
        // counter is read.
        engine.Run(200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(1000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that clip events really ran, as a zero allocation count would mean little in an
        // idle engine. At 0.1 s a cycle, 1,200 frames (20 s) leave ample room for 100 ticks.
        Assert.True(busy.Ticks > 100);
        // Nobody drained the cues: they stayed bounded.
        Assert.True(engine.Effects.Particles.Dropped > 0);
        Assert.True(engine.Effects.Audio.Dropped > 0);
    }
}
