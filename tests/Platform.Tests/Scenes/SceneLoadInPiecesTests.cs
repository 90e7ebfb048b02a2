namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// A scene load left in pieces by the frame that asks for it (<see cref="Engine.LoadsInPieces"/>) and done a
/// piece at a time by the host (<see cref="Engine.LoadPiece"/>): the game's frames are those of the load done at
/// once, hook for hook, random draw for random draw, and the clock stands still while the pieces are done.
/// </summary>
public class SceneLoadInPiecesTests
{
    // The scene switched to: roots, children, a switched-off object, a component switched off, a component
    // whose constructor throws (logged, the rest built), and one that switches its object off as it is created
    // (the object's later components and children then get no steps).
    private const string Next = """
        { "name": "To", "objects": [
          { "name": "A", "components": [ { "type": "HookLog" } ], "children": [
            { "name": "A1", "components": [ { "type": "HookLog" }, { "type": "HookLog", "enabled": false } ] },
            { "name": "A2", "active": false, "components": [ { "type": "HookLog" } ] } ] },
          { "name": "B", "components": [ { "type": "ThrowsWhenMade" }, { "type": "HookLog" } ] },
          { "name": "C", "components": [ { "type": "HookLog" } ], "children": [ { "name": "C1", "components": [ { "type": "HookLog" } ] } ] },
          { "name": "D", "children": [
            { "name": "D1", "components": [ { "type": "HookLog" }, { "type": "SwitchesItsObjectOff" }, { "type": "HookLog" } ],
              "children": [ { "name": "D11", "components": [ { "type": "HookLog" } ] } ] },
            { "name": "D2", "components": [ { "type": "HookLog" } ] } ] }
        ] }
        """;

    // A broken scene file: its problems are logged at the load and nothing is built.
    private const string Broken = """{ "name": "To", "objects": [ { "name": "A", "components": [ { "type": "NoSuchType" } ] } ] }""";

    /// <summary>
    /// The same game played with its load at once, in pieces done a few at a time between frames, in pieces
    /// the host never asks for (the next frame does them) and one piece a host frame: the same log (every
    /// hook, with the random number it drew and the frame it ran in), the same objects, the same trace and the
    /// same next random number; while pieces are left the frame and the clock do not move.
    /// </summary>
    [Theory]
    [InlineData(Next, 1)]
    [InlineData(Next, 3)]
    [InlineData(Next, 0)]
    [InlineData(Broken, 1)]
    public void A_load_in_pieces_plays_the_frames_of_a_load_at_once(string next, int piecesAFrame)
    {
        var atOnce = Play(next, inPieces: false, 0);
        var inPieces = Play(next, inPieces: true, piecesAFrame);

        Assert.Contains(atOnce.Log, l => l.Contains("create /A/A1", StringComparison.Ordinal) || l.Contains("was not built", StringComparison.Ordinal));
        Assert.Equal(atOnce.Log, inPieces.Log);
        Assert.Equal(atOnce.Objects, inPieces.Objects);
        Assert.Equal(atOnce.Trace, inPieces.Trace);
        Assert.Equal(atOnce.Next, inPieces.Next);
        if (piecesAFrame > 0 && next == Next)
        {
            Assert.True(inPieces.Pieces >= 10, $"{inPieces.Pieces} pieces"); // each root, object and switch-on its own
        }
    }

    /// <summary>The load is left only where a frame asks for one: a frame without one ends as before.</summary>
    [Fact]
    public void A_frame_that_asks_for_no_scene_leaves_nothing()
    {
        var e = Engine(Next);
        e.LoadsInPieces = true;
        e.Start();
        e.Step(1 / 60.0);
        Assert.False(e.Loading);
        Assert.False(e.LoadPiece());
        Assert.Equal("From", e.Scenes.ActiveName);
    }

    private sealed record Run(string[] Log, string[] Objects, string Trace, float Next, int Pieces);

    private static Engine Engine(string next)
    {
        var to = SceneFile.FromText("To", next, SceneFileTests.Catalog);
        var from = new CodeScene("From", e =>
        {
            e.CreateObject("Old").Add<HookLog>();
            var kept = e.CreateObject("Kept");
            kept.Add<HookLog>();
            e.KeepAcrossLoads(kept);
            e.CreateObject("Asker").Add<AsksForTo>();
        });
        return new Engine(new EngineOptions { Seed = 7, Scenes = [from, to] });
    }

    private static Run Play(string next, bool inPieces, int piecesAFrame)
    {
        var e = Engine(next);
        var trace = new MemoryStream();
        using (var sink = new JsonLinesTraceSink(trace, ownsStream: false))
        {
            e.Trace.Sink = sink;
            e.LoadsInPieces = inPieces;
            e.Start();
            var pieces = 0;
            while (e.Clock.Frame < 12)
            {
                // A host frame: pieces while a load is under way (none: the next frame does them), else a frame.
                if (!e.Loading || piecesAFrame == 0)
                {
                    e.Step(1 / 60.0);
                    continue;
                }
                var (frame, ticks) = (e.Clock.Frame, e.Clock.RealTicks);
                for (var i = 0; i < piecesAFrame && e.LoadPiece(); i++)
                {
                    pieces++;
                }
                Assert.Equal((frame, ticks), (e.Clock.Frame, e.Clock.RealTicks));
            }
            e.Scenes.Load(null); // a warning line: the log goes on after the load
            var log = e.Log.Entries.Select(l => $"{l.Frame} {l.Level} {l.Text}").ToArray();
            var objects = e.Roots.SelectMany(Walk).Select(o => $"{o.Path} {o.IsActiveInTree} {string.Join(',', o.Components.Select(c => $"{c.GetType().Name}:{c.IsActiveAndEnabled}"))}").ToArray();
            sink.Dispose();
            return new Run(log, objects, System.Text.Encoding.UTF8.GetString(trace.ToArray()), e.Random.Value(), pieces);
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o) => [o, .. o.Children.SelectMany(Walk)];
}

/// <summary>Logs each of its hooks with its object's path and a random number it draws.</summary>
public sealed class HookLog : Component
{
    protected internal override void OnCreate() => Say("create");

    protected internal override void OnSwitchOn() => Say("on");

    protected internal override void OnStart() => Say("start");

    protected internal override void OnSwitchOff() => Say("off");

    protected internal override void OnDestroyed() => Say("destroyed");

    private void Say(string hook) => Engine.Log.Info($"{hook} {Object.Path} {Engine.Random.Value():R}");
}

/// <summary>Switches its object off at its creation step.</summary>
public sealed class SwitchesItsObjectOff : Component
{
    protected internal override void OnCreate() => Object.SetActivation(false);
}

/// <summary>Asks for the scene "To" on its third frame.</summary>
public sealed class AsksForTo : Component
{
    private int frames;

    protected internal override void OnFrame()
    {
        if (++frames == 3)
        {
            Engine.Scenes.Load("To");
        }
    }
}
