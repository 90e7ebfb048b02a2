/*
 * Builds small scenes from JSON text and checks what a running engine makes of them. The usual
 * path is FromObjects, which wraps a list of objects in a file named T and reads it, then Load,
 * which starts an engine on it, then FindPath and Get to reach the built components. Faults in the
 * text show up in Problems before any engine exists, while faults that need real components appear
 * in CheckAll or in the engine's log. The component classes at the end are named by the scene text
 * and found through the shared catalog, so renaming one or its public fields breaks the snippets.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Scenes;

public class SceneFileTests
{
    /// <summary>
    /// Shared by the other scene tests as well. The assembly of Kinds also holds the probe
    /// components declared below, which is how scene text can name them.
    /// </summary>
    internal static readonly ComponentCatalog Catalog = new(typeof(Kinds).Assembly);

    /// <summary>
    /// With two dollar signs, single braces are plain JSON text and double braces insert a value.
    /// The name "T" is written in the file and passed as the listed name too, so the check that
    /// compares them stays quiet.
    /// </summary>
    internal static SceneFile FromObjects(string objects, string assets = "{}") =>
        SceneFile.FromText("T", $$"""{ "name": "T", "assets": {{assets}}, "objects": [ {{objects}} ] }""", Catalog);

    /// <summary>
    /// Start loads the scene, so its objects can be found as soon as this returns. A file with
    /// problems does not make it throw: the engine comes back with no objects and the reasons in
    /// its log.
    /// </summary>
    internal static Engine Load(SceneFile scene)
    {
        var e = new Engine(new EngineOptions { Scenes = [scene] });
        e.Start();
        return e;
    }

    /// <summary>
    /// One object carries a field of each kind, and the assets it names are declared beside it. The
    /// null for "maybe" is accepted because that field is nullable; the same null on a plain number
    /// is a problem.
    /// </summary>
    [Fact]
    public void Every_value_kind_is_set_from_its_json_form()
    {
        var e = Load(FromObjects("""
            { "name": "A", "components": [
              { "type": "SpriteRenderer" },
              { "type": "Kinds", "f": 0.1, "i": -3, "l": 5000000000, "d": 0.25, "b": true, "s": "hi",
                "v2": [1, 2], "v3": [1, 2], "color": "#ff000080", "ease": "BounceOut", "loop": 1, "maybe": null,
                "obj": "/B/C", "renderer": "/A", "other": "/B", "sprite": "dot", "clip": "ding", "anim": "wave",
                "floats": [1, 2.5], "objs": ["/A", "/B/C"], "names": ["x", "y"], "Speed": 3 } ] },
            { "name": "B", "components": [ { "type": "Kinds", "color": [0, 0.5, 1, 1] } ],
              "children": [ { "name": "C" } ] }
            """,
            """
            { "sprites": { "dot": { "size": [128, 64], "ppu": 100, "pivot": [0, 1], "shape": "ellipse", "color": "#00ff00", "label": "Dot" } },
              "audio": { "ding": { "length": 0.5, "loop": true } },
              "animations": { "wave": { "length": 1, "events": [ { "time": 0.5, "method": "Ping" } ] } } }
            """));
        var a = e.FindPath("/A")!;
        var k = a.Get<Kinds>()!;
        var c = e.FindPath("/B/C")!;
        // 5000000000 does not fit in 32 bits, so it shows that the long field is read at full
        // width.
        Assert.Equal((0.1f, -3, 5000000000L, 0.25, true, "hi"), (k.f, k.i, k.l, k.d, k.b, k.s));
        // Two numbers are enough for a three-part vector; the missing z becomes 0.
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 0)), (k.v2, k.v3));
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), k.color);
        Assert.Equal(new Rgba(0, 0.5f, 1, 1), e.FindPath("/B")!.Get<Kinds>()!.color);
        Assert.Equal((Ease.BounceOut, LoopKind.Loop, (int?)null), (k.ease, k.loop, k.maybe));
        Assert.Same(c, k.obj);
        // A bare object path in a component field gives the component of the field's own type on
        // that object, so "/A" yields its SpriteRenderer here and "/B" its Kinds below.
        Assert.Same(a.Get<SpriteRenderer>(), k.renderer);
        Assert.Same(e.FindPath("/B")!.Get<Kinds>(), k.other);
        Assert.Equal((new Vector2(128, 64), 100f, new Vector2(0, 1), "ellipse", "Dot"), (k.sprite!.PixelSize, k.sprite.PixelsPerUnit, k.sprite.Pivot, k.sprite.Shape, k.sprite.Label));
        // World size is pixels divided by pixels per unit: 128 / 100 = 1.28 and 64 / 100 = 0.64.
        Assert.Equal(new Vector2(1.28f, 0.64f), k.sprite.WorldSize);
        Assert.Equal((0.5f, true), (k.clip!.Length, k.clip.Loop));
        Assert.Equal("Ping", Assert.Single(k.anim!.Events).Method);
        Assert.Equal([1f, 2.5f], k.floats);
        Assert.Equal([a, c], k.objs);
        Assert.Equal(["x", "y"], k.names);
        Assert.Equal(3f, k.Speed);
    }

    /// <summary>
    /// "dot" is used by two objects and listed once, "star" counts although its object is inactive,
    /// and "unused" is left out because no object names it.
    /// </summary>
    [Fact]
    public void The_sprites_a_scene_gives_its_objects_are_known_at_its_load_hidden_ones_too_each_once()
    {
        var scene = FromObjects("""
            { "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": "dot" } ] },
            { "name": "B", "active": false, "components": [ { "type": "SpriteRenderer", "Sprite": "star" } ] },
            { "name": "C", "components": [ { "type": "Kinds", "sprite": "dot" } ] }
            """,
            """{ "sprites": { "dot": { "picture": "a/dot.svg" }, "star": { "picture": "a/star.svg" }, "unused": { "picture": "a/unused.svg" } } }""");
        Assert.Equal(["dot", "star"], scene.Sprites.Select(s => s.Name));
        var e = Load(scene);
        // The engine hands out the file's own list, and the built renderer holds the same sprite
        // instance, so sprites can be matched by reference.
        Assert.Same(scene.Sprites, e.Scenes.ActiveSprites);
        Assert.Same(scene.Sprites[0], e.FindPath("/A")!.Get<SpriteRenderer>()!.Sprite);
        // A file with a problem builds nothing, and names no sprite.
        Assert.Empty(FromObjects("""{ "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": "nope" } ] }""").Sprites);
    }

    [Fact]
    public void Placement_tag_and_flags_are_applied_and_fields_are_set_before_the_creation_step()
    {
        var e = Load(FromObjects("""
            { "name": "A", "tag": "Lock", "pos": [1.5, -2], "rot": [0, 0, 30], "scale": [2, 3],
              "components": [ { "type": "CreationProbe", "value": "from file" }, { "type": "Kinds", "enabled": false } ] },
            { "name": "Off", "active": false, "components": [ { "type": "CreationProbe", "value": "never" } ] }
            """));
        var a = e.FindPath("/A")!;
        // Missing third parts are filled by meaning: z is 0 for a position but 1 for a scale, so
        // that [2, 3] does not flatten the object.
        Assert.Equal(("Lock", new Vector3(1.5f, -2, 0), new Vector3(0, 0, 30), new Vector3(2, 3, 1)), (a.Tag, a.LocalPosition, a.LocalEuler, a.LocalScale));
        // The probe copies its field when created, so this value proves the field was set before
        // that step.
        Assert.Equal("from file", a.Get<CreationProbe>()!.seenAtCreation);
        Assert.False(a.Get<Kinds>()!.Enabled);
        var off = e.FindPath("/Off")!;
        Assert.False(off.IsActiveSelf);
        // The inactive object is built with its components, but their creation step has not run,
        // so the probe still holds null.
        Assert.Null(off.Get<CreationProbe>()!.seenAtCreation);
    }

    [Fact]
    public void References_may_point_forward_to_later_objects_and_components()
    {
        // "/Later#1" asks for the second Kinds, counted from #0. The "i" values 0 and 1 tell the
        // two apart.
        var e = Load(FromObjects("""
            { "name": "First", "components": [ { "type": "Kinds", "obj": "/Later/Deep", "other": "/Later#1", "renderer": "/Later/Deep" } ] },
            { "name": "Later", "components": [ { "type": "Kinds", "i": 0 }, { "type": "Kinds", "i": 1 } ],
              "children": [ { "name": "Deep", "components": [ { "type": "SpriteRenderer" } ] } ] }
            """));
        var k = e.FindPath("/First")!.Get<Kinds>()!;
        Assert.Same(e.FindPath("/Later/Deep"), k.obj);
        Assert.Equal(1, k.other!.i);
        Assert.Same(e.FindPath("/Later/Deep")!.Get<SpriteRenderer>(), k.renderer);
    }

    [Theory]
    [InlineData("\"PingPong\"", LoopKind.PingPong, Ease.ExpoOut)]
    [InlineData("2", LoopKind.PingPong, Ease.ExpoOut)]
    [InlineData("0", LoopKind.None, Ease.Linear)]
    public void Enums_are_read_by_exact_name_or_by_index(string loop, LoopKind expectedLoop, Ease expectedEase)
    {
        // The row expecting Linear writes the ease as the number 21 and the others write a name,
        // so both forms are covered for this enum too.
        var ease = expectedEase == Ease.Linear ? "21" : "\"ExpoOut\"";
        var e = Load(FromObjects($$"""{ "name": "A", "components": [ { "type": "Kinds", "loop": {{loop}}, "ease": {{ease}} } ] }"""));
        var k = e.FindPath("/A")!.Get<Kinds>()!;
        Assert.Equal((expectedLoop, expectedEase), (k.loop, k.ease));
    }

    /// <summary>
    /// "Set" is bound twice and the kind of constant picks the overload: 3 calls the one for an
    /// int, "three" the one for a string. An { "object": path } constant serves both Pick, which
    /// gets the object, and Show, which gets a component of it.
    /// </summary>
    [Fact]
    public void Bindings_call_in_order_with_their_constants_and_start_routine_methods()
    {
        var e = Load(FromObjects("""
            { "name": "Button", "components": [ { "type": "Button", "Click": [
                { "target": "/Controller", "method": "Ping" },
                { "target": "/Controller", "method": "Say", "arg": "level1" },
                { "target": "/Controller", "method": "Count", "arg": 3 },
                { "target": "/Controller", "method": "Scale", "arg": 0.5 },
                { "target": "/Controller", "method": "Flag", "arg": true },
                { "target": "/Controller", "method": "Pick", "arg": { "object": "/Button" } },
                { "target": "/Controller", "method": "Show", "arg": { "object": "/Pic" } },
                { "target": "/Controller", "method": "Set", "arg": 3 },
                { "target": "/Controller", "method": "Set", "arg": "three" },
                { "target": "/Controller", "component": "Listener", "method": "Blink" } ] } ] },
            { "name": "Controller", "components": [ { "type": "Listener" }, { "type": "Kinds", "done": [
                { "target": "/Controller", "method": "Say" } ] } ] },
            { "name": "Pic", "components": [ { "type": "SpriteRenderer" } ] }
            """));
        var listener = e.FindPath("/Controller")!.Get<Listener>()!;
        e.FindPath("/Button")!.Get<Button>()!.Click.Raise();
        // Compared straight after raising, so the calls happen within Raise, in file order, and
        // Blink has already run up to its first wait.
        Assert.Equal(["Ping", "Say level1", "Count 3", "Scale 0.5", "Flag True", "Pick /Button", "Show /Pic", "Set 3", "Set three", "Blink begins"], listener.calls);

        // A binding without a constant passes on the value the event is raised with.
        e.FindPath("/Controller")!.Get<Kinds>()!.done.Raise(CallArg.Of("raised"));
        Assert.Equal("Say raised", listener.calls[^1]);

        // The routine was started on its component and goes on at its wait.
        for (var i = 0; i < 10; i++)
        {
            // Ten steps of 1/60 s come to about 0.17 s, which has to be longer than the wait
            // inside Blink.
            e.Step(1 / 60.0);
        }
        Assert.Contains("Blink ends", listener.calls);
    }

    /// <summary>
    /// The same SceneFile is built twice. If both builds shared a list, a component changing its
    /// list in play would alter the scene at the next load.
    /// </summary>
    [Fact]
    public void Every_build_gets_fresh_lists()
    {
        var file = FromObjects("""{ "name": "A", "components": [ { "type": "Kinds", "floats": [1], "names": ["x"] } ] }""");
        var e = Load(file);
        var first = e.FindPath("/A")!.Get<Kinds>()!;
        e.Scenes.LoadNow("T");
        var second = e.FindPath("/A")!.Get<Kinds>()!;
        Assert.NotSame(first, second);
        Assert.NotSame(first.floats, second.floats);
        Assert.NotSame(first.names, second.names);
    }

    /// <summary>
    /// The three faults are the text in "f", the missing "/Nowhere" and the unknown type. /B has
    /// none, yet it is not built either: a file is built whole or not at all. The scene still
    /// becomes the active one, and the log ends with a summary after the single problems.
    /// </summary>
    [Fact]
    public void A_broken_file_logs_every_problem_and_builds_nothing()
    {
        var file = FromObjects("""
            { "name": "A", "components": [ { "type": "Kinds", "f": "x", "obj": "/Nowhere" }, { "type": "Nope" } ] },
            { "name": "B" }
            """);
        Assert.Equal(3, file.Problems.Count);
        var e = Load(file);
        Assert.Empty(e.Roots);
        Assert.Equal("T", e.Scenes.ActiveName);
        var errors = e.Log.Entries.Where(x => x.Level == LogLevel.Error).Select(x => x.Text).ToList();
        Assert.Equal([.. file.Problems.Select(p => p.ToString()), "Scene \"T\" was not built: 3 problems in T.scene.json"], errors);
    }

    /// <summary>
    /// Here the text itself is sound and the exceptions come from running the components' code. The
    /// constructor and the setter each fail in turn, and Kinds, last on the same object, still gets
    /// its value.
    /// </summary>
    [Fact]
    public void A_component_that_throws_while_built_is_logged_and_the_rest_is_built()
    {
        var e = Load(FromObjects("""
            { "name": "A", "components": [ { "type": "ThrowsWhenMade" }, { "type": "ThrowsOnSet", "Value": 1 }, { "type": "Kinds", "i": 4 } ] }
            """));
        var a = e.FindPath("/A")!;
        Assert.Equal(4, a.Get<Kinds>()!.i);
        Assert.Contains(e.Log.Lines, l => l.StartsWith("T.scene.json: /A: ThrowsWhenMade: could not be created: InvalidOperationException: no", StringComparison.Ordinal));
        Assert.Contains(e.Log.Lines, l => l.StartsWith("T.scene.json: /A: ThrowsOnSet.Value: could not be set: ArgumentException: bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Components_check_their_own_data_in_a_scratch_build_that_runs_no_lifecycle_step()
    {
        var file = FromObjects("""
            { "name": "A", "components": [ { "type": "NeedsNames" } ] },
            { "name": "B", "components": [ { "type": "NeedsNames", "names": ["x"] }, { "type": "ThrowsWhenMade" } ] }
            """);
        Assert.Empty(file.Problems);
        // The counter is static, so earlier loads on this thread may have raised it.
        NeedsNames.creations = 0;
        // The failure on /B comes before the one on /A, because components are made first and
        // their own checks run afterwards.
        Assert.Equal(
            [
                "T.scene.json: /B: ThrowsWhenMade: could not be created: InvalidOperationException: no",
                "T.scene.json: /A: NeedsNames.names: needs at least one name",
            ],
            file.CheckAll().Select(p => p.ToString()));
        Assert.Equal(0, NeedsNames.creations);

        var e = Load(file);
        // Both NeedsNames run their creation step in a real load, the one on /A too: its failed
        // check is logged but does not stop the build.
        Assert.Equal(2, NeedsNames.creations);
        Assert.Contains("T.scene.json: /A: NeedsNames.names: needs at least one name", e.Log.Lines);
    }

    /// <summary>
    /// Only /noCollider is reported, since it has a body but nothing to touch with. The two objects
    /// with a trigger and no body pass, as "tool" in the same file has both and can meet them.
    /// </summary>
    [Fact]
    public void A_contact_handler_whose_colliders_can_never_pair_is_reported()
    {
        var file = FromObjects("""
            { "name": "bare", "components": [ { "type": "BoxTrigger" }, { "type": "ContactProbe" } ] },
            { "name": "noCollider", "components": [ { "type": "PhysicsBody" }, { "type": "ContactProbe" } ] },
            { "name": "tool", "components": [ { "type": "BoxTrigger" }, { "type": "PhysicsBody" }, { "type": "ContactProbe" } ] },
            { "name": "target", "components": [ { "type": "BoxTrigger" }, { "type": "ContactProbe" } ] }
            """);
        var problems = file.CheckAll().Select(p => p.ObjectPath).ToList();
        Assert.Equal(["/noCollider"], problems);
    }

    [Fact]
    public void Check_reads_a_file_on_disk_without_an_engine()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Samples", "Sample.scene.json");
        Assert.Empty(SceneFile.Check(path, Catalog, "Sample"));
        // A missing file comes back as a problem in the list, so the caller needs no exception
        // handling for it.
        var missing = SceneFile.Check(Path.Combine(AppContext.BaseDirectory, "Samples", "Gone.scene.json"), Catalog);
        Assert.Equal("the file does not exist", Assert.Single(missing).Message);
    }
}

/// <summary>Records what its field held when its creation step ran.</summary>
public sealed class CreationProbe : Component
{
    public string value = "";
    /// <summary>
    /// Stays null until OnCreate runs, which is how a test tells that the step was skipped.
    /// </summary>
    public string? seenAtCreation;

    protected internal override void OnCreate() => seenAtCreation = value;
}

public sealed class ThrowsWhenMade : Component
{
    /// <summary>
    /// Throws before an instance exists, so the build has to report it by type name and go on
    /// without the component.
    /// </summary>
    public ThrowsWhenMade() => throw new InvalidOperationException("no");
}

public sealed class ThrowsOnSet : Component
{
    public int Value
    {
        get => 0;
        // Throws for whatever value is given, after the component was made, so the report names
        // the field as well as the type.
        set => throw new ArgumentException("bad");
    }
}

/// <summary>Needs at least one name; counts its creation steps on this thread.</summary>
public sealed class NeedsNames : Component, ISceneDataCheck
{
    /// <summary>
    /// Each thread has its own count, so tests running in parallel on other threads cannot disturb
    /// the numbers compared here.
    /// </summary>
    [ThreadStatic]
    public static int creations;

    public List<string> names = [];

    /// <summary>
    /// The field name passed to Fail becomes the field part of the report, as in "/A:
    /// NeedsNames.names".
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (names.Count == 0)
        {
            check.Fail(nameof(names), "needs at least one name");
        }
    }

    protected internal override void OnCreate() => creations++;
}
