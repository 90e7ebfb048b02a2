namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// Scenes read ahead of their first load in small pieces (<see cref="SceneFile.Prepare"/>,
/// <see cref="SceneDirector.PrepareAhead"/>): the file read in pieces gives what it gives read at once, and the
/// work ahead is done for the active scene's next scenes only, in their order, and changes nothing of the game.
/// </summary>
public class ScenePrepareTests
{
    private static SceneFile File(string name, string objects, IReadOnlyList<string>? next = null) =>
        next is null
            ? SceneFile.FromText(name, Text(name, objects), SceneFileTests.Catalog)
            : OnDisk(name, Text(name, objects), next);

    private static string Text(string name, string objects) => $$"""{ "name": "{{name}}", "objects": [ {{objects}} ] }""";

    // A scene file on disk, as the scene list makes them, with its next scenes.
    private static SceneFile OnDisk(string name, string text, IReadOnlyList<string> next)
    {
        var path = Path.Combine(Path.GetTempPath(), $"playcare-prepare-{Guid.NewGuid():N}.scene.json");
        System.IO.File.WriteAllText(path, text);
        return new SceneFile(name, path, SceneFileTests.Catalog, next: next);
    }

    private const string Three = """
        { "name": "A", "components": [ { "type": "Kinds", "i": 3, "s": "a" } ], "children": [ { "name": "A1" } ] },
        { "name": "B", "components": [ { "type": "Kinds", "obj": "/A/A1" }, { "type": "Kinds", "f": 0.5 } ] },
        { "name": "C" }
        """;

    /// <summary>
    /// Files read ahead piece by piece against the same files used at once: the same problems, the same
    /// soundness and the same objects built; a sound file of three roots and three components takes more than
    /// a few pieces, and once done a further piece does nothing.
    /// </summary>
    [Theory]
    [InlineData(Three, 8)]
    [InlineData("""{ "name": "A", "components": [ { "type": "Kinds", "nope": 1 } ] }""", 3)]
    [InlineData("""{ "name": "A", "components": [ { "type": "NoSuchType" } ] }, { "name": "B" }""", 3)]
    [InlineData("""{ "name": "A" """, 1)]
    public void A_file_read_in_pieces_gives_what_it_gives_read_at_once(string objects, int least)
    {
        var ahead = File("T", objects);
        var pieces = 0;
        while (ahead.Prepare())
        {
            pieces++;
            Assert.False(ahead.IsCompiled);
        }
        Assert.True(ahead.IsCompiled);
        Assert.False(ahead.Prepare());
        var atOnce = File("T", objects);

        Assert.True(pieces >= least, $"{pieces} pieces");
        Assert.Equal(atOnce.Problems.Select(p => p.ToString()), ahead.Problems.Select(p => p.ToString()));
        Assert.Equal(atOnce.IsSound, ahead.IsSound);
        Assert.Equal(Built(atOnce), Built(ahead));
    }

    [Fact]
    public void A_file_that_cannot_be_read_says_so_after_its_one_piece()
    {
        var missing = new SceneFile("Gone", Path.Combine(Path.GetTempPath(), $"playcare-none-{Guid.NewGuid():N}.scene.json"), SceneFileTests.Catalog);
        Assert.False(missing.Prepare());
        Assert.True(missing.IsCompiled);
        Assert.Contains("the file does not exist", Assert.Single(missing.Problems).ToString(), StringComparison.Ordinal);
    }

    // The objects a scene builds and the log of its build: paths, components and log lines.
    private static string[] Built(SceneFile scene)
    {
        var e = new Engine(new EngineOptions { Scenes = [scene] });
        e.Start();
        return [.. e.Roots.SelectMany(Walk).Select(o => $"{o.Path} {string.Join(',', o.Components.Select(c => c.GetType().Name))}"),
            .. e.Log.Entries.Select(l => $"{l.Level} {l.Text}")];
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o) => [o, .. o.Children.SelectMany(Walk)];

    /// <summary>
    /// Work ahead is for the active scene's next scenes, in their order: each reported finished once, with the
    /// pieces before; a name not in the list and the scenes it does not name are passed over; and it leaves
    /// the clock, the objects, the log and the random numbers as they were.
    /// </summary>
    [Fact]
    public void Work_ahead_reads_the_active_scene_s_next_scenes_in_their_order_and_changes_nothing()
    {
        var second = File("Second", Three);
        var third = File("Third", """{ "name": "A", "components": [ { "type": "Kinds", "nope": 1 } ] }""");
        var unnamed = File("Unnamed", Three);
        var first = File("First", """{ "name": "Root" }""", ["Third", "Nowhere", "Second"]);
        var e = new Engine(new EngineOptions { Scenes = [first, unnamed, second, third, new CodeScene("Code", _ => { })], Seed = 5 });
        e.Start();
        var before = (e.Clock.Frame, e.Roots.Count, e.Log.Entries.Count);
        var twin = new Engine(new EngineOptions { Scenes = [File("First", """{ "name": "Root" }""")], Seed = 5 });
        twin.Start();

        var done = new List<string>();
        var pieces = new Dictionary<string, int>();
        for (var (scene, finished) = e.Scenes.PrepareAhead(); scene is not null; (scene, finished) = e.Scenes.PrepareAhead())
        {
            Assert.DoesNotContain(scene.Name, done);
            if (finished)
            {
                done.Add(scene.Name);
            }
            else
            {
                pieces[scene.Name] = pieces.GetValueOrDefault(scene.Name) + 1;
            }
        }

        Assert.Equal(["Third", "Second"], done);
        Assert.True(pieces["Third"] >= 2 && pieces["Second"] >= 5, string.Join(", ", pieces));
        Assert.True(second.IsCompiled && third.IsCompiled);
        Assert.False(unnamed.IsCompiled);
        Assert.Equal((null, false), e.Scenes.PrepareAhead());
        Assert.Equal(before, (e.Clock.Frame, e.Roots.Count, e.Log.Entries.Count));
        Assert.Equal(twin.Random.Value(), e.Random.Value()); // it drew no random number
    }
}
