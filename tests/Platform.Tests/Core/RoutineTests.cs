using System.Collections;

namespace Playcare.Platform.Tests.Core;

[Collection(MeasuredAlone.Name)]
public class RoutineTests
{
    private sealed class Owner : Component
    {
        public List<string> Journal = [];

        public IEnumerator Ticks(string label, float wait)
        {
            Journal.Add($"{label}@{Engine.Clock.Frame}");
            yield return Wait.Seconds(wait);
            Journal.Add($"{label}@{Engine.Clock.Frame}");
            yield return Wait.Seconds(wait);
            Journal.Add($"{label}@{Engine.Clock.Frame}");
        }

        public IEnumerator ByName()
        {
            Journal.Add("by name");
            yield return null;
            Journal.Add("by name again");
        }

        public IEnumerator Reusing(ReusableSeconds wait, float[] lengths)
        {
            foreach (var t in lengths)
            {
                Journal.Add($"@{Engine.Clock.Frame}");
                yield return wait.For(t);
            }
            Journal.Add($"@{Engine.Clock.Frame}");
        }

        public int Passes;

        public IEnumerator Looping(ReusableSeconds wait)
        {
            while (true)
            {
                Passes++;
                yield return wait.For(Passes % 2 == 0 ? 0.05f : 0.03f);
            }
        }

        public IEnumerator RealWait()
        {
            yield return Wait.RealSeconds(0.06f);
            Journal.Add($"real@{Engine.Clock.Frame}");
        }

        public IEnumerator YieldsARoutine(bool started)
        {
            Journal.Add($"outer@{Engine.Clock.Frame}");
            yield return started ? StartRoutine(Ticks("inner", 0.5f)) : Ticks("inner", 0.5f);
            Journal.Add($"outer@{Engine.Clock.Frame}");
        }

        public IEnumerator Throws()
        {
            Journal.Add("before");
            yield return null;
            throw new InvalidOperationException("in a routine");
        }
    }

    private static (Engine, Owner) Make()
    {
        Owner o = null!;
        var engine = Fixtures.Start(e => o = e.CreateObject("owner").Add<Owner>());
        return (engine, o);
    }

    [Fact]
    public void The_first_segment_runs_inside_the_start_call()
    {
        var (_, o) = Make();
        o.StartRoutine(o.Ticks("a", 0.1f));
        Assert.Equal(["a@0"], o.Journal);
    }

    [Theory]
    [InlineData(0.02, 0.1f, new long[] { 1, 6, 11 })]
    [InlineData(0.02, 0f, new long[] { 1, 2, 3 })]
    [InlineData(1 / 60.0, 0.1f, new long[] { 1, 7, 13 })]
    public void Consecutive_waits_each_resume_in_the_first_frame_at_or_past_their_due_time(double frame, float wait, long[] frames)
    {
        var (engine, o) = Make();
        engine.Step(frame);
        o.StartRoutine(o.Ticks("a", wait));
        engine.Frames(20, frame);
        Assert.Equal(frames.Select(f => $"a@{f}"), o.Journal);
    }

    [Fact]
    public void A_reused_wait_takes_the_length_it_had_when_yielded()
    {
        var (engine, o) = Make();
        var wait = new ReusableSeconds();
        engine.Step(0.02);
        o.StartRoutine(o.Reusing(wait, [0.1f, 0f, 0.1f]));
        wait.For(10f); // set again while the first wait runs: that wait keeps its 0.1 s
        engine.Frames(20, 0.02);
        Assert.Equal(["@1", "@6", "@7", "@12"], o.Journal);
    }

    [Fact]
    public void A_routine_looping_over_a_reused_wait_allocates_nothing_from_its_first_wait_on()
    {
        Measure(); // a first run compiles the paths
        Assert.Equal(0, Measure());

        static long Measure()
        {
            var (engine, o) = Make();
            engine.Trace.Sink = null;
            o.StartRoutine(o.Looping(new ReusableSeconds()));
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frames(30, 0.02);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(13, o.Passes);
            return allocated;
        }
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var (engine, o) = Make();
        engine.Clock.TimeScale = 0.25f;
        engine.Step(0.02);
        o.StartRoutine(o.RealWait());
        engine.Frames(5, 0.02);
        Assert.Equal(["real@4"], o.Journal);
    }

    [Fact]
    public void Routines_start_by_name_and_several_runs_coexist()
    {
        var (engine, o) = Make();
        o.StartRoutine("ByName");
        o.StartRoutine("ByName");
        engine.Step(Fixtures.Frame);
        Assert.Equal(["by name", "by name", "by name again", "by name again"], o.Journal);
        o.StartRoutine("NoSuchRoutine");
        Assert.Contains(engine.Log.Lines, l => l.Contains("NoSuchRoutine", StringComparison.Ordinal));
    }

    [Fact]
    public void Deactivation_ends_routines_for_good_but_switching_the_component_off_does_not()
    {
        var (engine, o) = Make();
        o.StartRoutine(o.Ticks("a", 0.02f));
        o.Enabled = false;
        engine.Frames(1, 0.02);
        Assert.Equal(2, o.Journal.Count);
        o.Object.SetActivation(false);
        o.Object.SetActivation(true);
        engine.Frames(5, 0.02);
        Assert.Equal(2, o.Journal.Count);
        Assert.Equal(0, engine.Routines.CountOwnedBy(o));
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_runs_nothing()
    {
        var (engine, o) = Make();
        o.Object.SetActivation(false);
        var h = o.StartRoutine(o.Ticks("a", 0.1f));
        Assert.False(h.IsRunning);
        Assert.Empty(o.Journal);
        Assert.Equal(1, engine.Log.CountOf(LogLevel.Warning));
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        var (engine, o) = Make();
        o.StartRoutine(o.Throws());
        o.StartRoutine(o.Ticks("b", 0.02f));
        engine.Frames(3, 0.02);
        Assert.Equal(1, engine.Log.CountOf(LogLevel.Error));
        Assert.Equal(["before", "b@0", "b@1", "b@2"], o.Journal);
    }

    /// <summary>Routines wait for time or the frame's end only: one yielded to wait for is refused with one error line, not waited for one frame silently.</summary>
    [Theory]
    [InlineData(false, new[] { "outer@0", "outer@1" })]
    [InlineData(true, new[] { "outer@0", "inner@0", "outer@1", "inner@25" })]
    public void A_routine_that_yields_another_is_refused_with_one_error_line(bool started, string[] journal)
    {
        var (engine, o) = Make();
        o.StartRoutine(o.YieldsARoutine(started));
        engine.Frames(26, 0.02);
        Assert.Equal(journal, o.Journal);
        var error = Assert.Single(engine.Log.Entries, l => l.Level == LogLevel.Error);
        Assert.Contains("yielded another routine, which routines do not wait for", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_handle_stops_its_own_run_and_a_stale_one_stops_nothing()
    {
        var (engine, o) = Make();
        var first = o.StartRoutine(o.Ticks("a", 0.02f));
        engine.Frames(3, 0.02); // "a" has ended: its record goes back to the runner and serves the next start
        Assert.False(first.IsRunning);
        var second = o.StartRoutine(o.Ticks("b", 0.02f));
        first.Stop();
        Assert.True(second.IsRunning);
        engine.Frames(1, 0.02);
        second.Stop();
        Assert.False(second.IsRunning);
        engine.Frames(3, 0.02);
        Assert.Equal(["a@0", "a@1", "a@2", "b@3", "b@4"], o.Journal);
    }

    [Fact]
    public void Starting_one_off_routines_allocates_only_their_bodies()
    {
        Measure(); // a first run compiles the paths
        Assert.Equal(0, Measure());

        static long Measure()
        {
            var (engine, o) = Make();
            engine.Trace.Sink = null;
            var body = new Countdown();
            engine.Frames(1, 0.02);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 40; i++)
            {
                o.StartRoutine(body.Restart(2));
                engine.Frames(3, 0.02);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, engine.Routines.LiveCount);
            return allocated;
        }
    }

    /// <summary>A routine body kept and restarted: counts down its frames.</summary>
    private sealed class Countdown : IEnumerator
    {
        private int left;

        public object? Current => null;

        public Countdown Restart(int frames)
        {
            left = frames;
            return this;
        }

        public bool MoveNext() => left-- > 0;

        public void Reset()
        {
        }
    }

    [Fact]
    public void A_kept_routine_is_reused_once_its_run_is_over_and_twinned_while_it_runs()
    {
        var (engine, o) = Make();
        var kept = new Ticking(o.Journal);
        var first = kept.Again("a");
        o.StartRoutine(first);
        var beside = kept.Again("b"); // "a" still runs: "b" gets a body of its own
        o.StartRoutine(beside);
        engine.Frames(3, 0.02);
        var after = kept.Again("c");
        o.StartRoutine(after);
        engine.Frames(3, 0.02);

        Assert.Same(kept, first);
        Assert.NotSame(kept, beside);
        Assert.Same(kept, after);
        Assert.Equal(["a@0", "b@0", "a@1", "b@1", "c@3", "c@4"], o.Journal);
    }

    /// <summary>Notes its label now and one frame later.</summary>
    private sealed class Ticking(List<string> journal) : KeptRoutine
    {
        private string label = "";

        public Ticking Again(string label)
        {
            var body = Take<Ticking>();
            body.label = label;
            return body;
        }

        protected override KeptRoutine Twin() => new Ticking(journal);

        public override bool MoveNext()
        {
            if (Step > 1)
            {
                return false;
            }
            journal.Add($"{label}@{Engine.Current!.Clock.Frame}");
            Step++;
            return Step == 1;
        }
    }
}
