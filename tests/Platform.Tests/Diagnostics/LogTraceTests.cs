/*
 * Checks how log lines written on other threads reach a trace sink. Writer threads call the
 * engine's log while the test thread, which owns the engine, calls Step; the sink compares the
 * calling thread with the one it was built for and counts mismatches. One test compares the order
 * and number of lines, the other the bytes allocated while Step hands them over. The sink is set
 * after Start, so it sees only what comes later.
 */
namespace Playcare.Platform.Tests.Diagnostics;

[Collection(MeasuredAlone.Name)]
public class LogTraceTests
{
    /// <summary>A sink as unsafe as the file writer: it fails any call made off the thread it belongs to.</summary>
    private sealed class OneThreadSink(int thread) : ITraceSink
    {
        public List<string> Texts { get; } = [];

        public int WrongThread { get; private set; }

        public long Count { get; private set; }

        /// <summary>
        /// When false, events are counted but no text is stored, so growth of the list cannot show
        /// up as allocation on the engine thread.
        /// </summary>
        public bool Keep { get; set; } = true;

        public void Record(in TraceEvent e)
        {
            if (Environment.CurrentManagedThreadId != thread)
            {
                WrongThread++;
            }
            Count++;
            if (Keep && e.Kind == TraceKind.Log)
            {
                Texts.Add(e.A);
            }
        }
    }

    private static Engine Started()
    {
        var engine = new Engine(new EngineOptions { Scenes = [new CodeScene("s", _ => { })] });
        engine.Start();
        return engine;
    }

    [Fact]
    public void Lines_from_other_threads_reach_the_trace_on_the_engine_thread_in_the_order_they_were_written()
    {
        var engine = Started();
        var sink = new OneThreadSink(Environment.CurrentManagedThreadId);
        engine.Trace.Sink = sink;
        using var go = new ManualResetEventSlim();
        var writers = Enumerable.Range(0, 4).Select(k => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < 300; i++)
            {
                engine.Log.Info($"callback {k} {i}");
            }
        })).ToList();
        writers.ForEach(t => t.Start());
        go.Set();
        var frames = 0;
        while (writers.Exists(t => t.IsAlive) && frames++ < 100_000)
        {
            engine.Log.Warn($"frame {engine.Clock.Frame}");
            engine.Step(1 / 60.0);
        }
        writers.ForEach(t => t.Join());
        // Lines written after the loop's last step are still waiting here, so one more step is
        // needed before comparing.
        engine.Step(1 / 60.0);

        Assert.Equal(0, sink.WrongThread);
        // Log.Lines also holds the "frame" warnings, so this compares the interleaving of engine
        // and callback lines, not just each writer's own order.
        Assert.Equal(engine.Log.Lines, sink.Texts);
        Assert.Equal(4 * 300, sink.Texts.Count(t => t.StartsWith("callback", StringComparison.Ordinal)));
    }

    [Fact]
    public void Handing_queued_lines_to_the_trace_allocates_nothing_on_the_engine_thread()
    {
        var engine = Started();
        var sink = new OneThreadSink(Environment.CurrentManagedThreadId) { Keep = false };
        engine.Trace.Sink = sink;
        var lines = Enumerable.Range(0, 50).Select(i => $"line {i}").ToArray();
        void WriteElsewhere()
        {
            var t = new Thread(() =>
            {
                foreach (var line in lines)
                {
                    engine.Log.Info(line);
                }
            });
            t.Start();
            // Joining puts all 50 lines in the queue before the measured step begins.
            t.Join();
        }
        // Warm-up rounds, so that one-time costs fall outside the measurement.
        for (var i = 0; i < 5; i++)
        {
            WriteElsewhere();
            engine.Step(1 / 60.0);
        }
        var traced = sink.Count;
        long allocated = 0;
        for (var i = 0; i < 20; i++)
        {
            WriteElsewhere();
            // The counter is per thread, so what the writer thread allocates is left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(1 / 60.0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(traced + (20 * lines.Length), sink.Count);
        Assert.Equal(0, sink.WrongThread);
        Assert.Equal(0, allocated);
    }
}
