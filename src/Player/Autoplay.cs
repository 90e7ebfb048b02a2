using System.Globalization;
using Playcare.App;
using Playcare.Platform;
using Playcare.Platform.Ads;
using Playcare.Player.Web;
using Playcare.Store.Sqlite;

namespace Playcare.Player;

/// <summary>
/// What <c>playcare autoplay</c> was asked for; a null store folder means a fresh in-memory store. With
/// <paramref name="Ads"/> the game runs with the player's simulated ads SDK and settings.
/// </summary>
internal sealed record AutoplayRequest(string ScenesFolder, string Scene, int Seed, string? TracePath, string? StoreFolder, bool Ads = true);

/// <summary>
/// <c>playcare autoplay SCENE</c>: opens the scene directly as the first scene, plays its walkthrough on the
/// simulated clock at full speed, and prints a summary. Exit 0 only when the walkthrough reached its end and
/// the game logged no error line.
/// </summary>
/// <remarks>
/// The game is the player's: the same ads settings (the settings file and environment variables) and the
/// same simulated SDK, here stepped on the simulated clock so that a run repeats exactly; its full-screen
/// ads stay up until the walkthrough closes them, as a person closes them on the page. Each run starts
/// from an empty store kept in memory unless a store folder is given, so no run depends on another.
/// </remarks>
internal static class Autoplay
{
    public static int Run(PlayerSetup setup, AutoplayRequest request)
    {
        // In place before the store opens: a stop that comes while it opens still closes it.
        using var signals = new StopSignals();
        var err = setup.Error;
        var list = SceneList.Load(request.ScenesFolder);
        if (list.Problems.Count > 0)
        {
            foreach (var p in list.Problems)
            {
                err.WriteLine(p);
            }
            err.WriteLine("The scene list has problems; run 'playcare check'.");
            return PlayerCommands.Failed;
        }
        if (list.Find(request.Scene) is null)
        {
            var known = list.Entries.Count == 0 ? "the scene list is empty" : "the scene list has " + string.Join(", ", list.Entries.Select(e => e.Name));
            err.WriteLine($"Unknown scene \"{request.Scene}\": {known}.");
            return PlayerCommands.Failed;
        }
        var walkthroughs = WalkthroughRegistry.Discover(setup.Assemblies);
        var walkthrough = walkthroughs.Find(request.Scene);
        if (walkthrough is null)
        {
            foreach (var p in walkthroughs.Problems)
            {
                err.WriteLine(p);
            }
            err.WriteLine($"Scene \"{request.Scene}\" has no walkthrough.");
            return PlayerCommands.Failed;
        }
        var catalog = new ComponentCatalog(setup.Assemblies);
        var scenes = list.CreateScenes(catalog);
        var first = scenes.First(s => s.Name == request.Scene);
        if (first.Problems.Count > 0)
        {
            foreach (var p in first.Problems)
            {
                err.WriteLine(p);
            }
            err.WriteLine($"Scene \"{request.Scene}\" has problems in its file; run 'playcare check'.");
            return PlayerCommands.Failed;
        }

        JsonLinesTraceSink? traceFile = null;
        if (request.TracePath is not null)
        {
            try
            {
                traceFile = JsonLinesTraceSink.ToFile(request.TracePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                err.WriteLine($"Cannot write the trace file \"{request.TracePath}\": {(ex is UnauthorizedAccessException ? "permission denied" : ex.Message)}");
                return PlayerCommands.Failed;
            }
        }
        try
        {
            return Play(setup, request, scenes, walkthrough, traceFile, signals);
        }
        finally
        {
            traceFile?.Dispose();
        }
    }

    private static int Play(PlayerSetup setup, AutoplayRequest request, IReadOnlyList<SceneFile> scenes, IWalkthrough walkthrough, JsonLinesTraceSink? traceFile, StopSignals signals)
    {
        var counter = new TraceCounter(traceFile);
        var ads = request.Ads ? PlayerSettings.ForPage(PlayerSettings.LoadAds(PlayerSettings.DefaultPath, report: setup.Error.WriteLine)) : null;
        SimulatedAdsSdk? sdk = null;
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(scenes, new HostOptions
            {
                Seed = request.Seed,
                // The store's lines (a damaged file, changes that cannot be kept) go to the console as they come.
                Store = request.StoreFolder is { } folder ? StoreFile.OpenFolder(folder, line => setup.Error.WriteLine($"store: {line}")) : null,
                StartScene = request.Scene,
                Trace = counter,
                Assemblies = setup.Assemblies,
                Services = ads is null ? null : h =>
                {
                    sdk = SimulatedAdsSdk.Stepped(ads.Simulator, h.Engine.Log, h.Time);
                    AdsHosting.Install(h.Engine, ads, sdk);
                },
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            setup.Error.WriteLine($"Cannot open the store in \"{request.StoreFolder}\": {ex.Message}");
            sdk?.Dispose();
            return PlayerCommands.Failed;
        }
        try
        {
            return Play(setup, request, host, walkthrough, counter, traceFile, signals);
        }
        finally
        {
            sdk?.Dispose();
            host.Engine.Store.Close(); // also when the run ends on an error; a no-op after the summary's close
        }
    }

    private static int Play(PlayerSetup setup, AutoplayRequest request, HeadlessHost host, IWalkthrough walkthrough, TraceCounter counter, JsonLinesTraceSink? traceFile, StopSignals signals)
    {
        var driver = host.Driver;
        var progress = new ProgressDisplay(setup.Out, setup.IsTerminal, request.Scene, walkthrough.ExpectedSeconds);
        driver.FrameDone += progress.OnFrame;
        driver.StageStarted += progress.OnStage;

        var storeBefore = StoreSnapshot(host.Engine.Store);
        var reached = false;
        string? failure = null;
        void StopWhenAsked(PlayerDriver _)
        {
            if (signals.Requested)
            {
                throw new OperationCanceledException($"stopped by {signals.Name}");
            }
        }
        driver.FrameDone += StopWhenAsked;
        try
        {
            reached = walkthrough.Play(driver);
        }
        catch (DriverException ex)
        {
            failure = ex.Message;
        }
        catch (OperationCanceledException ex) when (signals.Requested)
        {
            failure = ex.Message;
        }
        catch (Exception ex)
        {
            failure = $"{ex.GetType().Name}: {ex.Message}";
        }
        finally
        {
            driver.FrameDone -= StopWhenAsked;
            driver.FrameDone -= progress.OnFrame;
            driver.StageStarted -= progress.OnStage;
            progress.Finish();
        }

        var e = host.Engine;
        var o = setup.Out;
        var errorCount = e.Log.CountOf(LogLevel.Error);
        var at = driver.Stage.Length > 0 ? $" at stage \"{driver.Stage}\"" : "";
        o.WriteLine(failure is not null
            ? $"autoplay {request.Scene}: failed{at}: {failure}"
            : !reached ? $"autoplay {request.Scene}: did not reach the end{at}"
            : errorCount > 0 ? $"autoplay {request.Scene}: reached the end, but the game logged {errorCount} error line{(errorCount == 1 ? "" : "s")}"
            : $"autoplay {request.Scene}: reached the end");
        var inv = CultureInfo.InvariantCulture;
        o.WriteLine(string.Create(inv, $"  simulated time  {e.Clock.GameTicks / (double)SimClock.TicksPerSecond:0.00} s"));
        o.WriteLine($"  frames          {e.Clock.Frame}");
        o.WriteLine($"  physics steps   {e.Physics.StepCount}");
        o.WriteLine($"  store changes   {counter[TraceKind.StoreWrite]}");
        e.Store.Refresh(); // the total now, other runs' coins included
        foreach (var line in StoreDifferences(storeBefore, StoreSnapshot(e.Store), e.Store))
        {
            o.WriteLine($"    {line}");
        }
        o.WriteLine($"  scene loads     {e.Scenes.LoadCount} (now in \"{e.Scenes.ActiveName}\")");
        o.WriteLine($"  warnings        {e.Log.CountOf(LogLevel.Warning)}");
        o.WriteLine($"  errors          {errorCount}");
        o.WriteLine($"  store           {StoreLine(request.StoreFolder)}");
        o.WriteLine($"  ads             {(request.Ads ? "simulated" : "off")}");
        if (traceFile is not null)
        {
            o.WriteLine($"  trace           {request.TracePath} ({traceFile.Count} events)");
        }
        var errors = e.Log.Entries.Where(x => x.Level == LogLevel.Error).Take(5).ToList();
        foreach (var x in errors)
        {
            var firstLine = x.Text.Split('\n')[0];
            o.WriteLine(string.Create(inv, $"  error at frame {x.Frame}: {firstLine}"));
        }
        // Closed here, on every way out of the walkthrough, so the database file alone holds what it stored;
        // values it could not save are named on the console by the store and fail the run.
        var lost = e.Store.Close();
        if (signals.Requested)
        {
            return signals.ExitCode;
        }
        return reached && failure is null && errorCount == 0 && lost == 0 ? PlayerCommands.Ok : PlayerCommands.Failed;
    }

    private static string StoreLine(string? folder) => folder ?? "in memory (fresh)";

    private static Dictionary<string, string> StoreSnapshot(KeyValueStore store)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            var text = store.GetString(key);
            values[key] = text.Length > 0 ? $"\"{text}\"" : store.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }
        return values;
    }

    /// <summary>
    /// One line per key the run changed. A count the run added to says what this run added and the total now,
    /// which holds other runs' additions too: "TotalCoins     +10 by this run; 40 in all (absent at the start)".
    /// Any other key gives its values and, for an integer, the difference: "cakeBaked      absent → 8 (+8)".
    /// </summary>
    private static IEnumerable<string> StoreDifferences(Dictionary<string, string> before, Dictionary<string, string> after, KeyValueStore store)
    {
        foreach (var (key, now) in after.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            var had = before.TryGetValue(key, out var was);
            var added = store.OwnAdditions(key);
            // A value the store could not take is only in memory: no total is claimed for it.
            var unsaved = store.IsUnsaved(key);
            if (added != 0)
            {
                yield return unsaved
                    ? string.Create(CultureInfo.InvariantCulture, $"{key,-14} {added:+0;-0} by this run, not saved ({(had ? was : "absent")} at the start)")
                    : string.Create(CultureInfo.InvariantCulture, $"{key,-14} {added:+0;-0} by this run; {now} in all ({(had ? was : "absent")} at the start)");
                continue;
            }
            if (had && was == now)
            {
                continue;
            }
            var delta = "";
            if (int.TryParse(now, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                var old = had && int.TryParse(was, NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : 0;
                delta = string.Create(CultureInfo.InvariantCulture, $" ({n - old:+0;-0;0})");
            }
            yield return $"{key,-14} {(had ? was : "absent")} → {now}{delta}{(unsaved ? ", not saved" : "")}";
        }
    }
}
