namespace Playcare.Platform.Tests.Core;

public class FrameOrderTests
{
    [Theory]
    [InlineData(0.02, 10, 10)]
    [InlineData(1 / 60.0, 6, 5)]
    [InlineData(0.1, 2, 10)]
    [InlineData(0.01, 3, 1)]
    // A late frame runs at most five steps and lets the rest it owes go, so the next is not later still.
    [InlineData(0.25, 1, 5)]
    [InlineData(0.25, 3, 15)]
    [InlineData(0.11, 2, 10)]
    public void Physics_steps_follow_the_game_time_on_integer_ticks(double frame, int frames, int steps)
    {
        var journal = new List<string>();
        var engine = Fixtures.Start(e =>
        {
            var r = e.CreateObject("o").Add<LifecycleRecorder>();
            r.Journal = journal;
        });
        engine.Frames(frames, frame);
        Assert.Equal(steps, journal.Count(s => s.EndsWith(":physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sixty_frames_of_a_sixtieth_are_exactly_one_second()
    {
        var engine = Fixtures.Start(_ => { });
        engine.Frames(30);
        Assert.Equal(500_000, engine.Clock.GameTicks);
        engine.Frames(30);
        Assert.Equal(1_000_000, engine.Clock.GameTicks);
    }

    [Fact]
    public void The_time_scale_scales_game_time_but_not_real_time()
    {
        var engine = Fixtures.Start(_ => { });
        engine.Clock.TimeScale = 0.5f;
        engine.Frames(10, 0.02);
        Assert.Equal(0.1f, engine.Clock.Time, 5);
        Assert.Equal(0.2f, engine.Clock.RealTime, 5);
    }

    private sealed class Phases : Component
    {
        public List<string> Journal = [];

        protected internal override void OnFrame()
        {
            Journal.Add("frame");
            if (Engine.Clock.Frame == 1)
            {
                CallLater(nameof(Delayed), 0f);
                StartRoutine(Routine());
                Engine.Executor.Post(() => Journal.Add("executor"));
            }
        }

        private void Delayed() => Journal.Add("delayed");

        private System.Collections.IEnumerator Routine()
        {
            Journal.Add("routine first segment");
            yield return null;
            Journal.Add("routine resumed");
            yield return Wait.EndOfFrame;
            Journal.Add("end of frame");
        }
    }

    [Fact]
    public void Executor_frame_delayed_routine_and_end_of_frame_run_in_the_documented_order()
    {
        Phases p = null!;
        var engine = Fixtures.Start(e => p = e.CreateObject("o").Add<Phases>());
        engine.Step(Fixtures.Frame);
        Assert.Equal(["frame", "routine first segment", "delayed"], p.Journal);
        engine.Step(Fixtures.Frame);
        Assert.Equal(["frame", "routine first segment", "delayed", "executor", "frame", "routine resumed", "end of frame"], p.Journal);
    }
}
