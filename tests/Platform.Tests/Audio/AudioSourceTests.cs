using Playcare.Platform.Tests.Effects;

namespace Playcare.Platform.Tests.Audio;

public class AudioSourceTests
{
    private static (Engine Engine, AudioSource Source) OneSource(AudioClipAsset? clip, bool loop = false)
    {
        AudioSource source = null!;
        var engine = EffectsFixture.Open(e =>
        {
            source = e.CreateObject("speaker").Add<AudioSource>();
            source.Clip = clip;
            source.Loop = loop;
        });
        engine.Run(1);
        return (engine, source);
    }

    // 0.49 s at 60 Hz: 29 frames are short of it, 30 pass it (no exact multiple of the frame).
    [Theory]
    [InlineData(1.0f, false, false, false)]
    [InlineData(0.5f, false, false, false)]
    [InlineData(0f, false, false, false)]
    [InlineData(0.5f, true, false, true)]
    [InlineData(1.0f, false, true, true)]
    public void Is_playing_follows_the_unscaled_clock(float timeScale, bool sourceLoops, bool clipLoops, bool playingLater)
    {
        var (engine, source) = OneSource(EffectsFixture.Clip(0.49f, clipLoops), sourceLoops);
        engine.Clock.TimeScale = timeScale;

        source.Play();
        Assert.True(source.IsPlaying);
        engine.Run(29);
        Assert.True(source.IsPlaying);
        engine.Run(1);
        Assert.Equal(playingLater, source.IsPlaying);
        engine.Run(300);
        Assert.Equal(playingLater, source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_both_plays_are_cued()
    {
        var (engine, source) = OneSource(EffectsFixture.Clip(0.49f, name: "pop"));
        engine.Effects.Audio.Clear();

        source.Play();
        engine.Run(20);
        source.Play();
        Assert.Equal(0f, source.PlayedSeconds);
        engine.Run(29);
        Assert.True(source.IsPlaying); // 49 frames after the first play: only the restart keeps it going
        source.Stop();
        source.Stop();

        var cues = new List<AudioCue>();
        while (engine.Effects.Audio.TryTake(out var cue))
        {
            cues.Add(cue);
        }
        Assert.Equal([AudioCueKind.Play, AudioCueKind.Play, AudioCueKind.Stop], cues.ConvertAll(c => c.Kind));
        Assert.All(cues, c => Assert.Equal("pop", c.ClipName));
        Assert.All(cues, c => Assert.Same(source, c.Source));
    }

    [Fact]
    public void Several_sources_play_at_once()
    {
        AudioSource a = null!, b = null!;
        var engine = EffectsFixture.Open(e =>
        {
            a = e.CreateObject("a").Add<AudioSource>();
            a.Clip = EffectsFixture.Clip(1f);
            b = e.CreateObject("b").Add<AudioSource>();
            b.Clip = EffectsFixture.Clip(0.3f);
        });
        a.Play();
        b.Play();
        engine.Run(10);
        Assert.True(a.IsPlaying && b.IsPlaying);
        engine.Run(20);
        Assert.True(a.IsPlaying);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Deactivation_stops_and_play_needs_an_active_enabled_source_with_a_clip()
    {
        var (engine, source) = OneSource(EffectsFixture.Clip(5f));
        var (_, clipless) = OneSource(null);

        source.Play();
        source.Object.SetActivation(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        source.Object.SetActivation(true);
        Assert.False(source.IsPlaying); // not a play-on-activate source
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);

        clipless.Play();
        Assert.False(clipless.IsPlaying);
        Assert.Equal(0, engine.Warnings());
    }

    [Fact]
    public void Play_on_activate_plays_from_the_start_at_every_activation_and_stops_on_deactivation()
    {
        AudioSource music = null!;
        SceneObject parent = null!;
        var engine = EffectsFixture.Open(e =>
        {
            parent = e.CreateObject("parent");
            var speaker = e.CreateObject("music", parent);
            music = speaker.Add<AudioSource>();
            music.Clip = EffectsFixture.Clip(0.49f);
            music.PlayOnActivate = true;
            parent.SetActivation(false);
        });
        engine.Run(1);
        Assert.False(music.IsPlaying);

        parent.SetActivation(true);
        Assert.True(music.IsPlaying);
        engine.Run(20);
        parent.SetActivation(false);
        Assert.False(music.IsPlaying);
        parent.SetActivation(true);
        engine.Run(29);
        Assert.True(music.IsPlaying); // restarted at the second activation

        music.Enabled = false;
        Assert.False(music.IsPlaying);
        music.Enabled = true; // switched back on on an active object
        Assert.True(music.IsPlaying);
    }

    private sealed class DestroysItsObject : Component
    {
        protected internal override void OnCreate() => Engine.Destroy(Object);
    }

    [Fact]
    public void A_copy_destroyed_in_its_creation_step_starts_no_sound_or_particles()
    {
        SceneObject copy = null!;
        var engine = EffectsFixture.Open(e =>
        {
            copy = e.CreateObject("copy");
            copy.SetActivation(false);
            copy.Add<DestroysItsObject>();
            var music = copy.Add<AudioSource>();
            music.Clip = EffectsFixture.Clip(60f, loop: true);
            music.PlayOnActivate = true;
            copy.Add<ParticleEmitter>().PlayOnActivate = true;
            copy.Add<ClipAnimator>().Clips = [new AnimationClipAsset("idle")];
        });

        copy.SetActivation(true);
        engine.Run(2);

        Assert.False(copy.IsAlive);
        Assert.Equal(0, engine.Effects.Audio.Count);
        Assert.Equal(0, engine.Effects.Particles.Count);
        Assert.Equal(0, engine.Effects.PlayingClipCount);
    }
}
