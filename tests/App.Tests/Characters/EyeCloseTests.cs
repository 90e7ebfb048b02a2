/*
 * Checks the timing, the end and the memory use of the EyeClose blink, which shows and hides a
 * closed-eyes child. The tests step the engine frame by frame and watch whether that child is
 * active. The engine is seeded, so a second generator with the same seed can foretell each open
 * time.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Characters;

[Collection(MeasuredAlone.Name)]
public class EyeCloseTests
{
    /// <summary>A face blinking through a hidden closed-eyes child.</summary>
    private static (Engine Engine, SceneObject Face, SceneObject Closed) Blinking(int seed)
    {
        SceneObject face = null!;
        SceneObject closed = null!;
        var e = Fixture.Start(eng =>
        {
            face = eng.CreateObject("face");
            closed = eng.CreateObject("closedEyes", face);
            closed.SetActivation(false);
            face.Add<EyeClose>().closeEye = closed;
        }, seed);
        return (e, face, closed);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(42)]
    public void Eyes_open_for_the_drawn_1_5_to_2_s_and_close_for_0_2_s(int seed)
    {
        var (e, _, closed) = Blinking(seed);
        var draws = new GameRandom(seed); // the blink is the only draw of the scene
        var frame = SimClock.ToTicks(Fixture.Frame60);

        e.Step(Fixture.Frame60); // first start: the first wait begins now
        var waitBegan = e.Clock.GameTicks;
        for (var blink = 0; blink < 5; blink++)
        {
            // One number is drawn per blink, for the open time; the closed time is fixed at 0.2 s.
            // A further draw in the scene would put the two generators out of step.
            var open = draws.Range(1.5f, 2f);
            Assert.InRange(open, 1.5f, 2f);
            RunUntil(() => closed.IsActiveSelf);
            AssertWaited(open, e.Clock.GameTicks - waitBegan);

            var closedAt = e.Clock.GameTicks;
            RunUntil(() => !closed.IsActiveSelf);
            AssertWaited(0.2f, e.Clock.GameTicks - closedAt);
            waitBegan = e.Clock.GameTicks;
        }

        void RunUntil(Func<bool> cond)
        {
            // The limit of 200 frames is about 3.3 s, longer than the longest wait of 2 s, so a
            // blink that fails to come ends in a failed check and not in an endless loop.
            for (var i = 0; i < 200 && !cond(); i++)
            {
                e.Step(Fixture.Frame60);
            }
            Assert.True(cond());
        }

        void AssertWaited(float seconds, long ticks)
        {
            var due = SimClock.ToTicks(seconds);
            // The state changes only on a frame, so a wait may run up to one frame over; the one
            // tick below allows for rounding.
            Assert.InRange(ticks, due - 1, due + frame);
        }
    }

    /// <summary>
    /// The face goes inactive after 0.5 s, before the shortest wait of 1.5 s is over. Activating it
    /// again does not restart the blink, so 10 s later the eyes are still open and no routine is
    /// left.
    /// </summary>
    [Fact]
    public void The_blink_stops_once_its_object_was_deactivated()
    {
        var (e, face, closed) = Blinking(1);
        e.Seconds(0.5);
        face.SetActivation(false);
        e.Step(Fixture.Frame60);
        face.SetActivation(true);
        e.Seconds(10);
        Assert.False(closed.IsActiveSelf);
        Assert.Equal(0, e.Routines.LiveCount);
    }

    [Fact]
    public void Blinking_allocates_nothing_from_the_first_blink_on()
    {
        Measure(); // a first run compiles the paths
        var (allocated, blinks) = Measure();
        Assert.Equal(0, allocated);
        // One cycle lasts between 1.7 and 2.2 s, so 30 s hold about 13.6 to 17.6 blinks.
        Assert.InRange(blinks, 13, 18);

        static (long Allocated, int Blinks) Measure()
        {
            var (e, _, closed) = Blinking(1);
            e.Trace.Sink = null;
            e.Step(Fixture.Frame60); // the first start makes the routine
            var blinks = 0;
            var was = false;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60 * 30; i++)
            {
                e.Step(Fixture.Frame60);
                // Counts only the change from open to closed, since the eyes stay closed over
                // several frames.
                blinks += closed.IsActiveSelf && !was ? 1 : 0;
                was = closed.IsActiveSelf;
            }
            return (GC.GetAllocatedBytesForCurrentThread() - before, blinks);
        }
    }
}
