/*
 * Tests the life of a ParticleEmitter: how long a play lasts, when it emits, and what stopping or
 * deactivating does. Play only marks the emitter as playing; the burst is made later, in the
 * particle step of a frame, and queued in engine.Effects.Particles with its position and frame.
 * Tests therefore run at least one frame between a play and any check on emission, and use the
 * queue's count to tell how many bursts were made.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Effects;

public class ParticleEmitterTests
{
    /// <summary>
    /// Gives an emitter with a 1 s duration and a 0.5 s lifetime, so a one-shot play lasts 1.5 s.
    /// It is not yet playing when returned.
    /// </summary>
    private static (Engine Engine, ParticleEmitter Emitter) OneSystem(bool looping = false)
    {
        ParticleEmitter emitter = null!;
        var engine = EffectsFixture.Open(e =>
        {
            emitter = e.CreateObject("sparks").Add<ParticleEmitter>();
            emitter.Duration = 1f;
            emitter.Lifetime = 0.5f;
            emitter.Looping = looping;
        });
        engine.Run(1);
        return (engine, emitter);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    [InlineData(2.0f)]
    public void A_one_shot_plays_for_its_duration_plus_lifetime_in_game_time(float timeScale)
    {
        var (engine, emitter) = OneSystem();
        engine.Clock.TimeScale = timeScale;
        var span = SimClock.ToTicks(1.5);

        emitter.Play();
        var playedAt = engine.Clock.GameTicks;
        var before = playedAt;
        // The bound ends the loop if the emitter does not stop; at scale 0.5 the 1.5 s span needs
        // about 180 frames.
        for (var i = 0; i < 1000 && emitter.IsPlaying; i++)
        {
            // Keeps the game time before each step, so after the loop the end is bracketed between
            // before and the current time.
            before = engine.Clock.GameTicks;
            engine.Run(1);
        }

        Assert.False(emitter.IsPlaying);
        Assert.True(before - playedAt < span, "still playing one frame earlier");
        Assert.True(engine.Clock.GameTicks - playedAt >= span, "ended only once the span had passed");
    }

    [Fact]
    public void Play_while_playing_neither_restarts_nor_re_emits()
    {
        var (engine, emitter) = OneSystem();
        emitter.Play();
        // 45 frames are 0.75 s, halfway through, so a restart here would leave the emitter still
        // playing at the check below.
        engine.Run(45);
        emitter.Play();
        engine.Run(45); // 90 frames = 1.5 s after the first play

        Assert.False(emitter.IsPlaying);
        // One burst in the queue: the second Play added none.
        Assert.Equal(1, engine.Effects.Particles.Count);

        emitter.Play(); // over: it starts again
        Assert.True(emitter.IsPlaying);
    }

    [Fact]
    public void Looping_plays_until_stop_and_stop_is_at_once()
    {
        var (engine, emitter) = OneSystem(looping: true);
        emitter.Play();
        // 600 frames are 10 s, far beyond the 1.5 s that a one-shot would last.
        engine.Run(600);
        Assert.True(emitter.IsPlaying);
        emitter.Stop();
        // Checked without running a frame, since Stop takes effect in the call itself.
        Assert.False(emitter.IsPlaying);
    }

    /// <summary>
    /// Plays the emitter and then moves another object within the same OnFrame, so the move falls
    /// between the play and the particle step. Clearing Emitter makes it happen once.
    /// </summary>
    private sealed class PlaysThenMoves : Component
    {
        public ParticleEmitter? Emitter;
        public SceneObject? MoveWhat;
        public Vector3 To;

        protected internal override void OnFrame()
        {
            if (Emitter is not null)
            {
                Emitter.Play();
                MoveWhat!.WorldPosition = To;
                Emitter = null;
            }
        }
    }

    [Fact]
    public void Emission_starts_where_the_system_is_at_the_particle_step()
    {
        ParticleEmitter emitter = null!;
        PlaysThenMoves mover = null!;
        SceneObject holder = null!;
        var engine = EffectsFixture.Open(e =>
        {
            holder = e.CreateObject("holder");
            emitter = e.CreateObject("sparks", holder).Add<ParticleEmitter>();
            // An offset from the parent: with the holder moved to (5, 2, 0), the emitter's world
            // position becomes (6, 2, 0).
            emitter.Object.LocalPosition = new Vector3(1, 0, 0);
            mover = e.CreateObject("mover").Add<PlaysThenMoves>();
        });
        engine.Run(1);

        // Played in the per-frame phase, then the parent is moved in the same frame.
        mover.Emitter = emitter;
        mover.MoveWhat = holder;
        mover.To = new Vector3(5, 2, 0);
        engine.Run(1);

        Assert.True(emitter.HasEmitted);
        // Had the position been taken at Play, it would be (1, 0, 0), from before the move.
        Assert.Equal(new Vector3(6, 2, 0), emitter.EmissionPosition);
        Assert.True(engine.Effects.Particles.TryTake(out var burst));
        Assert.Same(emitter, burst.Emitter);
        Assert.Equal(new Vector3(6, 2, 0), burst.Position);
        Assert.Equal(engine.Clock.Frame, burst.Frame);

        holder.WorldPosition = new Vector3(-3, 0, 0); // it moves with its object; the burst stays put
        Assert.Equal(new Vector3(-2, 0, 0), emitter.Position);
        Assert.Equal(new Vector3(6, 2, 0), emitter.EmissionPosition);
    }

    [Fact]
    public void Deactivation_stops_and_clears_and_play_on_inactive_does_nothing()
    {
        var (engine, emitter) = OneSystem(looping: true);
        emitter.Play();
        engine.Run(1);
        Assert.True(emitter.HasEmitted);

        emitter.Object.SetActivation(false);
        Assert.False(emitter.IsPlaying);
        // Deactivation also resets HasEmitted, though the burst already queued stays there.
        Assert.False(emitter.HasEmitted);
        emitter.Play();
        Assert.False(emitter.IsPlaying);

        // A play not yet emitted that is deactivated before the particle step never emits.
        emitter.Object.SetActivation(true);
        emitter.Play();
        emitter.Object.SetActivation(false);
        engine.Run(1);
        Assert.False(emitter.HasEmitted);
        // The one burst is from the first play; the cancelled play added nothing.
        Assert.Equal(1, engine.Effects.Particles.Count);
    }

    [Fact]
    public void Play_on_activate_starts_at_each_activation()
    {
        ParticleEmitter emitter = null!;
        var engine = EffectsFixture.Open(e =>
        {
            emitter = e.CreateObject("confetti").Add<ParticleEmitter>();
            emitter.PlayOnActivate = true;
        });
        // True right after Start, before any frame has run, so opening the scene counts as an
        // activation.
        Assert.True(emitter.IsPlaying);
        engine.Run(1);
        Assert.True(emitter.HasEmitted);

        emitter.Object.SetActivation(false);
        emitter.Object.SetActivation(true);
        Assert.True(emitter.IsPlaying);
        engine.Run(1);
        // One burst per activation; the first is still queued, as nothing takes it out.
        Assert.Equal(2, engine.Effects.Particles.Count);
    }
}
