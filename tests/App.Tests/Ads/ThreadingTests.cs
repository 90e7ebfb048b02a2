/*
 * Fires ad callbacks from eight threads at once and checks that the controller passes each one on
 * exactly once, on the main thread. The ads and pending loads are set up on the main thread; the
 * workers then raise events and fill loads while the main thread keeps stepping the engine.
 * Recorder and log are compared only after the workers have ended and a last step has run.
 */
using Playcare.Platform.Ads;
using Playcare.Platform.Ads.Testing;

namespace Playcare.App.Tests.Ads;

public class ThreadingTests
{
    [Fact]
    public void Callbacks_from_many_threads_at_once_raise_every_event_exactly_once_on_the_main_thread()
    {
        const int threads = 8;
        const int rounds = 125; // four events a round: 4,000 events, plus the loads below
        const int loadsPerThread = 50;

        var f = new AdsFixture();
        f.StartInitialised();
        var c = f.Controller!;
        var rec = new EventRecorder();
        rec.Listen(c);
        var banner = f.Sdk.Banners[0];
        var interstitial = f.FillInterstitial();
        for (var i = 0; i < threads * loadsPerThread; i++)
        {
            c.RequestAndLoadRewardedAd();
        }
        var rewardedLoads = f.Sdk.LoadsOf(AdKind.Rewarded);
        // Lines logged by the set-up are skipped by this count, so the totals below cover the
        // concurrent part only.
        var linesBefore = f.Lines.Count;

        using var go = new Barrier(threads);
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // A for variable is shared by the lambdas that capture it, so each worker needs its
            // own copy.
            var id = t;
            workers[t] = new Thread(() =>
            {
                go.SignalAndWait();
                for (var r = 0; r < rounds; r++)
                {
                    banner.RaiseLoaded();
                    interstitial.RaiseOpened();
                    banner.RaiseLoadFailed("x");
                    interstitial.RaiseClosed();
                    if (r < loadsPerThread)
                    {
                        // Each worker fills its own slice, so no load is filled twice: worker 3 in
                        // round 10 takes index 3 * 50 + 10 = 160.
                        rewardedLoads[(id * loadsPerThread) + r].Fill(CallbackThread.Caller);
                    }
                }
            });
            workers[t].Start();
        }
        // The main thread keeps stepping while the callbacks pour in.
        while (workers.Any(w => w.IsAlive))
        {
            f.Step();
        }
        foreach (var w in workers)
        {
            w.Join();
        }
        // Callbacks queued after the loop's last step are delivered by this one.
        f.Step();

        var expected = threads * rounds;
        Assert.Equal(expected, rec.Count("loaded"));
        Assert.Equal(expected, rec.Count("failed"));
        Assert.Equal(expected, rec.Count("opening"));
        Assert.Equal(expected, rec.Count("closed"));
        Assert.All(rec.Raised, r => Assert.Equal(f.MainThread, r.Thread));

        var lines = f.Lines.Skip(linesBefore).ToList();
        Assert.Equal(expected, lines.Count(l => l == "Banner ad loaded."));
        Assert.Equal(expected, lines.Count(l => l == "Interstitial ad opening."));
        Assert.Equal(threads * loadsPerThread, lines.Count(l => l == "Rewarded ad loaded."));
        // Four times 1,000 events plus 400 loads makes 4,400, so a stray extra line fails here
        // too.
        Assert.Equal((expected * 4) + (threads * loadsPerThread), lines.Count);
        Assert.Equal(0, f.Engine.Executor.PendingCount);

        // Exactly one of the concurrently loaded rewarded ads is held, with its handlers attached.
        c.ShowRewardedAd();
        var shown = rewardedLoads.Where(l => l.Ad!.ShowCount == 1).ToList();
        Assert.Single(shown);
        Assert.Contains("Rewarded ad opening.", f.Lines);
    }
}
