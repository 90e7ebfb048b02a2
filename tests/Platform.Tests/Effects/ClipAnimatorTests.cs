/*
 * Drives ClipAnimator, and at the end StateAnimator, through an engine stepped at 60 frames a
 * second. Animated puts a ClipAnimator and a Receiver on one object; clip events name Receiver
 * methods, which note the game tick at which they were called. Tests start a clip, run a number of
 * frames, then compare the notes, the animator's state and the log. Receiver can also start a clip
 * from inside its own OnFrame, as application code would.
 */
using System.Collections;

namespace Playcare.Platform.Tests.Effects;

public class ClipAnimatorTests
{
    private sealed class Receiver : Component
    {
        public readonly List<(string What, long GameTicks)> Calls = [];
        /// <summary>
        /// A clip name to play from the next OnFrame; it is reset to null there, so one assignment
        /// gives one play.
        /// </summary>
        public string? PlayInNextFrame;

        protected internal override void OnFrame()
        {
            if (PlayInNextFrame is not null)
            {
                Object.Get<ClipAnimator>()!.PlayClip(PlayInNextFrame);
                PlayInNextFrame = null;
            }
        }

        public void Mark(string what) => Calls.Add((what, Engine.Clock.GameTicks));

        public void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Being an IEnumerator, this runs as a routine when a clip event calls it: the part after
        /// the yield comes 0.6 s later, independently of the clip.
        /// </summary>
        public IEnumerator Flash()
        {
            Calls.Add(("flash on", Engine.Clock.GameTicks));
            yield return Wait.Seconds(0.6f);
            Calls.Add(("flash off", Engine.Clock.GameTicks));
        }
    }

    /// <summary>
    /// A null Arg gives an event that calls its method without an argument; any other text is
    /// passed as the single argument, as in Mark("start").
    /// </summary>
    private static AnimationClipAsset Clip(string name, float length, bool loop, params (float Time, string Method, string? Arg)[] events) =>
        new(name)
        {
            Length = length,
            Loop = loop,
            Events = Array.ConvertAll(events, e => e.Arg is null
                ? new AnimationEventSpec(e.Time, e.Method, CallArg.None, false)
                : new AnimationEventSpec(e.Time, e.Method, CallArg.Of(e.Arg), true)),
        };

    private static (Engine Engine, ClipAnimator Animator, Receiver Receiver) Animated(params AnimationClipAsset[] clips)
    {
        ClipAnimator animator = null!;
        Receiver receiver = null!;
        var engine = EffectsFixture.Open(e =>
        {
            var o = e.CreateObject("hand");
            animator = o.Add<ClipAnimator>();
            // Off, so that a clip starts only when a test asks for it.
            animator.PlayOnActivate = false;
            animator.Clips = clips;
            receiver = o.Add<Receiver>();
        });
        // One frame goes by before the test takes over, so the components are past their first
        // frame.
        engine.Run(1);
        return (engine, animator, receiver);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.5f)]
    public void Events_fire_at_their_times_on_game_time_and_can_start_routines(float timeScale)
    {
        // Declared out of order: they fire by time.
        var clip = Clip("wave", 0.8f, false, (0.3f, "Flash", null), (0f, "Mark", "start"), (0.25f, "Mark", "quarter"), (0.8f, "Mark", "end"), (0.9f, "Mark", "never"));
        var (engine, animator, receiver) = Animated(clip);
        engine.Clock.TimeScale = timeScale;
        // Game time covered by one step: at scale 0.5 it is 1/120 s. It is the tolerance for how
        // late an event may fire.
        var frame = SimClock.ToTicks(EffectsFixture.Frame * timeScale);

        receiver.PlayInNextFrame = "wave"; // played by app code in the per-frame phase
        engine.Run(1);
        // Read after the frame that played the clip, so elapsed times count from that frame's game
        // time.
        var playedAt = engine.Clock.GameTicks;
        // At scale 0.5, 200 frames are about 1.67 s of game time, enough for the 0.8 s clip and
        // for the routine, which ends near 0.9 s.
        engine.Run(200);

        // "flash off" comes last because the routine resumes at about 0.3 + 0.6 = 0.9 s, after the
        // clip has ended.
        Assert.Equal(["start", "quarter", "flash on", "end", "flash off"], receiver.Calls.ConvertAll(c => c.What));
        var times = new Dictionary<string, double> { ["start"] = 0, ["quarter"] = 0.25, ["flash on"] = 0.3, ["end"] = 0.8 };
        foreach (var (what, at) in receiver.Calls)
        {
            // "flash off" has no entry, since its time depends on the wait and not on the clip; it
            // is checked separately below.
            if (times.TryGetValue(what, out var t))
            {
                var elapsed = at - playedAt;
                // An event must fire in the first frame that reaches its time: not before it, and
                // less than one frame's game time after it.
                Assert.True(elapsed >= SimClock.ToTicks(t) && elapsed - frame < SimClock.ToTicks(t), $"{what} fired at {elapsed} ticks");
            }
        }
        var (_, on) = receiver.Calls[2];
        var (_, off) = receiver.Calls[4];
        Assert.True(off - on >= SimClock.ToTicks(0.6)); // the routine waited on its own
        Assert.False(animator.IsPlaying);
        // A finished one-shot clip rests at its full length, not back at zero.
        Assert.Equal(0.8f, animator.ClipTime);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_cycle_until_stopped()
    {
        var (engine, animator, receiver) = Animated(Clip("idle", 0.5f, true, (0.1f, "Mark", "tick")));
        animator.PlayCurrent();
        engine.Run(75); // 1.25 s: cycles at 0.1, 0.6, 1.1
        Assert.Equal(3, receiver.Calls.Count);
        Assert.True(animator.IsPlaying);

        animator.StopClip();
        // Stopping must hold the clip time where it was, so the value is kept to compare after
        // another 60 frames.
        var pose = animator.ClipTime;
        engine.Run(60);
        Assert.Equal(3, receiver.Calls.Count);
        Assert.False(animator.IsPlaying);
        Assert.Equal(pose, animator.ClipTime);
    }

    [Fact]
    public void Unknown_clip_names_warn_once_per_call_and_change_nothing()
    {
        var (engine, animator, receiver) = Animated(Clip("a", 1f, true, (0f, "Mark", "a")), Clip("b", 1f, true));
        animator.PlayClip("a");
        engine.Run(1);

        // Clip names are case-sensitive, so "A" does not match "a".
        animator.PlayClip("A");
        Assert.Equal(1, engine.Warnings());
        animator.SetClip("missing");
        Assert.Equal(2, engine.Warnings());

        Assert.True(animator.IsPlaying);
        Assert.Equal("a", animator.PlayingClip);
        // Neither PlayClip nor the failed SetClip has set a current clip.
        Assert.Null(animator.CurrentClip);
        engine.Run(1);
        // Clip "a" has its event at time 0, so a restart would have added a second call.
        Assert.Single(receiver.Calls); // not restarted
    }

    [Fact]
    public void Current_clip_defaults_to_the_first_and_can_be_set()
    {
        // No SetClip comes before the first PlayCurrent, so it falls back to the first entry of
        // Clips.
        var (engine, animator, _) = Animated(Clip("first", 1f, false), Clip("second", 1f, false));
        animator.PlayCurrent();
        Assert.Equal("first", animator.PlayingClip);
        animator.SetClip("second");
        Assert.Equal("first", animator.PlayingClip); // setting does not play
        animator.PlayCurrent();
        Assert.Equal("second", animator.PlayingClip);
        Assert.Equal(0, engine.Warnings());
    }

    [Fact]
    public void Play_on_an_inactive_object_does_nothing_and_logs_nothing()
    {
        var (engine, animator, receiver) = Animated(Clip("a", 1f, false, (0f, "Mark", "a")));
        animator.Object.SetActivation(false);
        animator.PlayClip("a");
        animator.PlayCurrent();
        engine.Run(5);
        Assert.False(animator.IsPlaying);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0, engine.Log.Count);
    }

    [Fact]
    public void A_throwing_event_is_logged_and_the_clip_goes_on()
    {
        // Boom throws at time 0; the event at 0.2 s shows that later events still run, and 60
        // frames are 1 s, well past the 0.5 s end.
        var (engine, animator, receiver) = Animated(Clip("a", 0.5f, false, (0f, "Boom", null), (0.2f, "Mark", "after")));
        animator.PlayCurrent();
        engine.Run(60);
        Assert.Equal("after", Assert.Single(receiver.Calls).What);
        var error = Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Error);
        // The error names the component type, the method and the object's path.
        Assert.Contains("Receiver.Boom on /hand", error.Text);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void State_animator_plays_a_state_from_its_beginning()
    {
        StateAnimator machine = null!;
        var engine = EffectsFixture.Open(e =>
        {
            machine = e.CreateObject("character").Add<StateAnimator>();
            machine.States = ["Idle", "Walk"];
        });
        engine.Run(10);
        machine.PlayState("Walk");
        engine.Run(10);
        // Playing the state it is already in counts as a new play: the start time moves to now,
        // ten frames after the first one.
        machine.PlayState("Walk");
        Assert.Equal("Walk", machine.CurrentState);
        Assert.Equal(2, machine.PlayCount);
        Assert.Equal(engine.Clock.Time, machine.StateStartTime);

        // "Run" is not among States, so it warns and leaves the current state alone.
        machine.PlayState("Run");
        Assert.Equal(1, engine.Warnings());
        Assert.Equal("Walk", machine.CurrentState);
    }
}
