/*
 * Feeds deliberately broken scene text through the scene reader and compares each reported problem
 * with its exact printed form. Object snippets go through SceneFileTests.FromObjects, which wraps
 * them in a sound file named T; whole-file and syntax cases call SceneFile.FromText directly. Both
 * routes end in a SceneFile whose Problems list is read without starting an engine. Type names are
 * looked up in the static catalog of SceneFileTests, except in the last test, which makes its own.
 * Because messages are compared as text, a change of wording in the readers has to be matched
 * here.
 */
namespace Playcare.Platform.Tests.Scenes;

/// <summary>Each broken snippet yields exactly one problem, with its file, object path, component and field.</summary>
public class SceneFileProblemTests
{
    private const string A = """{ "name": "A", "components": [ { "type": "Kinds" } ] }""";
    /// <summary>
    /// These assets go with every row of Objects, so they must add no problem of their own. The
    /// event method "Nope" in "wave" matches nothing on purpose: it is reported where a
    /// ClipAnimator lists the clip, at Clips[0], and stays silent in the other rows. "dot" is a
    /// sprite and no audio is declared, so the row that gives "dot" to an audio field shows that
    /// each asset kind is looked up under its own heading.
    /// </summary>
    private const string Assets = """
        { "sprites": { "dot": {} }, "animations": { "wave": { "length": 1, "events": [ { "time": 0.5, "method": "Nope" } ] } } }
        """;

    /// <summary>
    /// Each row pairs the text placed between the brackets of "objects" with the whole expected
    /// message, so a row may hold several objects, as the one with two called Twin does. A message
    /// reads file, object path, component with field, then the reason; a fault inside a list adds
    /// its index counted from 0, so [1, "x"] in floats is reported at Kinds.floats[1]. A fault of
    /// the object itself names the key in place of a component, and an object without a name is
    /// shown by its place, as /(object 0).
    /// </summary>
    public static TheoryData<string, string> Objects => new()
    {
        // component types and fields
        { """{ "name": "A", "components": [ { "type": "Nope" } ] }""", "T.scene.json: /A: Nope: unknown component type \"Nope\"" },
        { """{ "name": "A", "components": [ { "type": "kinds" } ] }""", "T.scene.json: /A: kinds: unknown component type \"kinds\" (did you mean \"Kinds\"?)" },
        // only public classes are named by scene data
        { """{ "name": "A", "components": [ { "type": "LifecycleRecorder" } ] }""", "T.scene.json: /A: LifecycleRecorder: unknown component type \"LifecycleRecorder\"" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "speed": 1 } ] }""", "T.scene.json: /A: Kinds.speed: unknown field \"speed\" (did you mean \"Speed\"?)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "Enabled": false } ] }""", "T.scene.json: /A: Kinds.Enabled: unknown field \"Enabled\" (did you mean \"enabled\"?)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "Computed": 2 } ] }""", "T.scene.json: /A: Kinds.Computed: \"Computed\" cannot be set from scene data: it is read-only" },
        // a member hidden with "new" is the derived one
        { """{ "name": "A", "components": [ { "type": "Hider", "size": 2 } ] }""", "T.scene.json: /A: Hider.size: \"size\" cannot be set from scene data: it is read-only" },
        { """{ "name": "A", "components": [ { "type": "Hider", "Weight": 2 } ] }""", "T.scene.json: /A: Hider.Weight: expected a string, got 2" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "table": {} } ] }""", "T.scene.json: /A: Kinds.table: a field of type Dictionary`2 cannot be set from scene data" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "enabled": 1 } ] }""", "T.scene.json: /A: Kinds.enabled: expected true or false, got 1" },
        // value types
        { """{ "name": "A", "components": [ { "type": "Kinds", "f": "fast" } ] }""", "T.scene.json: /A: Kinds.f: expected a number, got \"fast\"" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "f": null } ] }""", "T.scene.json: /A: Kinds.f: expected a number, got null" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "i": 1.5 } ] }""", "T.scene.json: /A: Kinds.i: expected a whole number (32-bit), got 1.5" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "b": "yes" } ] }""", "T.scene.json: /A: Kinds.b: expected true or false, got \"yes\"" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "v2": [1] } ] }""", "T.scene.json: /A: Kinds.v2: expected [x, y], got [1]" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "color": "#12345" } ] }""", "T.scene.json: /A: Kinds.color: expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], got \"#12345\"" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "loop": "Pingpong" } ] }""", "T.scene.json: /A: Kinds.loop: \"Pingpong\" is not a LoopKind (one of None, Loop, PingPong)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "loop": 3 } ] }""", "T.scene.json: /A: Kinds.loop: 3 is not a LoopKind index" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "floats": [1, "x"] } ] }""", "T.scene.json: /A: Kinds.floats[1]: expected a number, got \"x\"" },
        // references
        { """{ "name": "A", "components": [ { "type": "Kinds", "obj": "/Nowhere" } ] }""", "T.scene.json: /A: Kinds.obj: no object at \"/Nowhere\"" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "obj": "A" } ] }""", "T.scene.json: /A: Kinds.obj: \"A\" is not an object path (write \"/Root/Child\")" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "obj": "/Twin" } ] }, { "name": "Twin" }, { "name": "Twin" }""", "T.scene.json: /A: Kinds.obj: \"/Twin\" is ambiguous: 2 objects have that path (rename the siblings)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "renderer": "/A" } ] }""", "T.scene.json: /A: Kinds.renderer: \"/A\" has no SpriteRenderer" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "other": "/A#1" } ] }""", "T.scene.json: /A: Kinds.other: \"/A#1\" asks for Kinds #1, but \"/A\" has 1 (counted from #0)" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "objs": ["/A", "/B"] } ] }""", "T.scene.json: /A: Kinds.objs[1]: no object at \"/B\"" },
        // assets
        { """{ "name": "A", "components": [ { "type": "Kinds", "sprite": "ghost" } ] }""", "T.scene.json: /A: Kinds.sprite: sprite \"ghost\" is not declared in assets.sprites" },
        { """{ "name": "A", "components": [ { "type": "Kinds", "clip": "dot" } ] }""", "T.scene.json: /A: Kinds.clip: audio clip \"dot\" is not declared in assets.audio" },
        { """{ "name": "A", "components": [ { "type": "ClipAnimator", "Clips": ["wave"] } ] }""", "T.scene.json: /A: ClipAnimator.Clips[0]: animation \"wave\" calls \"Nope\" at 0.5 s, which no component on \"/A\" has" },
        // bindings
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Nope" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: no component on \"/A\" has a method \"Nope\"" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Say", "arg": 3 } ] } ] }""", "T.scene.json: /A: Button.Click[0]: no component on \"/A\" has a method \"Say\" taking an int or a float" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Set" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: \"Set\" on \"/A\" has several overloads taking an argument; give an \"arg\" to choose one" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "OtherListener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Ping" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: method \"Ping\" is on several components of \"/A\" (Listener, OtherListener); name one with \"component\"" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "component": "Kinds", "method": "Ping" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: \"/A\" has no component Kinds" },
        { """{ "name": "A", "components": [ { "type": "Kinds" }, { "type": "Button", "Click": [ { "target": "/A", "component": "Kinds", "method": "Ping" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: Kinds has no method \"Ping\"" },
        { """{ "name": "A", "components": [ { "type": "Button", "Click": [ { "target": "/Gone", "method": "Ping" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: no object at \"/Gone\"" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Pick", "arg": { "object": "/Gone" } } ] } ] }""", "T.scene.json: /A: Button.Click[0].arg: no object at \"/Gone\"" },
        { """{ "name": "A", "components": [ { "type": "Listener" }, { "type": "Button", "Click": [ { "target": "/A", "method": "Flag", "arg": [true] } ] } ] }""", "T.scene.json: /A: Button.Click[0]: no component on \"/A\" has a method \"Flag\" (its \"arg\" [true] is not a constant: a string, number, bool or { \"object\": \"/path\" })" },
        { """{ "name": "A", "components": [ { "type": "Button", "Click": { "target": "/A" } } ] }""", "T.scene.json: /A: Button.Click: expected a list of bindings [{ \"target\": \"/path\", \"method\": \"Name\" }], got an object" },
        { """{ "name": "A", "components": [ { "type": "Button", "Click": [ { "target": "/A" } ] } ] }""", "T.scene.json: /A: Button.Click[0]: the binding has no \"method\"" },
        // objects
        { """{ "name": "A", "position": [1, 2] }""", "T.scene.json: /A: position: unknown key \"position\" (an object has name, tag, active, pos, rot, scale, components, children)" },
        { """{ "name": "A", "pos": [1, 2, 3, 4] }""", "T.scene.json: /A: pos: expected [x, y] or [x, y, z], got [1, 2, 3, 4]" },
        { """{ "components": [] }""", "T.scene.json: /(object 0): name: the object has no \"name\"" },
        { """{ "name": "A", "children": [ { "name": "a/b" } ] }""", "T.scene.json: /A/a/b: name: an object name must not contain \"/\" (paths could not reach it)" },
        { """{ "name": "A", "components": [ { "enabled": true } ] }""", "T.scene.json: /A: components[0]: the component has no \"type\"" },
        { """{ "name": "A", "components": { "type": "Listener" } }""", "T.scene.json: /A: components: expected a list of components, got an object" },
        { """{ "name": "A", "children": "B" }""", "T.scene.json: /A: children: expected a list of objects, got \"B\"" },
    };

    /// <summary>
    /// The rows come from a static property rather than InlineData, which lets them be grouped by
    /// kind of fault. Each row is reported as a test of its own, so one wrong message does not hide
    /// the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Objects))]
    public void A_broken_snippet_gives_its_one_precise_problem(string objects, string expected)
    {
        // The wrapper around the snippet is sound, so whatever is reported comes from the snippet
        // or from its use of the assets.
        var file = SceneFileTests.FromObjects(objects, Assets);
        // Single fails on none and on two alike, so a row also proves that one fault sets off no
        // second report. An unknown component type, for example, must not lead to further
        // complaints about the same object.
        Assert.Equal(expected, Assert.Single(file.Problems).ToString());
        // One problem is enough to make the file unsound, even when it concerns a single field of
        // a single component.
        Assert.False(file.IsSound);
    }

    /// <summary>
    /// These faults lie outside the object list or in the assets, where FromObjects would get in
    /// the way, so each row is a whole file. The place is then given as a path of JSON keys, such
    /// as assets.sprites.dot.shape, with no object path. Limits depend on neighbouring values: an
    /// event at time 2 is refused because its clip has length 1, and the message quotes both
    /// numbers. Except where the scene name is the fault, the file must be named T or a second
    /// problem would appear.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Other", "objects": [ { "name": "A" } ] }""", "T.scene.json: name: the file names its scene \"Other\", the scene list \"T\"")]
    [InlineData("""{ "name": "T", "objects": [ { "name": "A" } ], "extra": 1 }""", "T.scene.json: extra: unknown key \"extra\" (a scene file has \"name\", \"assets\" and \"objects\")")]
    [InlineData("""{ "name": "T", "objects": {} }""", "T.scene.json: objects: expected a list of objects, got an object")]
    [InlineData("""{ "name": "T", "assets": { "sprites": { "dot": { "shape": "star" } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.sprites.dot.shape: expected one of rect, ellipse, roundrect, triangle, got \"star\"")]
    [InlineData("""{ "name": "T", "assets": { "sounds": {} }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.sounds: unknown asset kind \"sounds\" (sprites, audio, animations)")]
    [InlineData("""{ "name": "T", "assets": { "animations": { "w": { "length": 1, "events": [ { "time": 2, "method": "Ping" } ] } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.animations.w.events[0].time: expected a time from 0 to the clip's length 1, got 2")]
    [InlineData("""{ "name": "T", "assets": { "animations": { "w": { "length": 1, "events": {} } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.animations.w.events: expected a list of events, got an object")]
    [InlineData("""{ "name": "T", "assets": { "audio": { "a": { "length": -1 } } }, "objects": [ { "name": "A" } ] }""", "T.scene.json: assets.audio.a.length: expected seconds, 0 or more, got -1")]
    public void A_broken_file_gives_its_one_precise_problem(string json, string expected)
    {
        // The first argument is the name the scene list uses, and it also yields the file name
        // T.scene.json in the messages. The first row puts "Other" in the file against this "T" to
        // show the two being compared.
        var file = SceneFile.FromText("T", json, SceneFileTests.Catalog);
        Assert.Equal(expected, Assert.Single(file.Problems).ToString());
    }

    [Theory]
    [InlineData("{ \"name\": \"T\",\n \"objects\": [ ", "T.scene.json: not valid JSON (line 2, position 15): Expected depth to be zero at the end of the JSON payload")]
    [InlineData("""{ "name": "T", "name": "T", "objects": [] }""", "T.scene.json: not valid JSON: the key \"name\" appears twice in one object")]
    public void Text_that_is_not_json_is_one_problem(string json, string expected)
    {
        // Reading broken text gives back a SceneFile with one problem instead of throwing, so
        // callers handle syntax faults the same way as faults in the data.
        var problem = Assert.Single(SceneFile.FromText("T", json, SceneFileTests.Catalog).Problems);
        // Only the start is compared, because in the first row the parser's own message follows
        // the position and may run on past the part quoted here. Ordinal keeps the comparison
        // independent of the machine's culture.
        Assert.StartsWith(expected, problem.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The order has two stages. Object keys and component types are reported first, over the whole
    /// file, and field values after them, so /B's faults come before those of /A. Field values have
    /// to wait because a reference such as "/Nowhere" can be judged missing only once all objects
    /// are known. Within each stage the order follows the text.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_is_reported_in_file_order()
    {
        // Holds five faults. The bad tag on /B does not stop its components from being read, and
        // the unknown type "Nope" does not stop its child C from being read.
        var file = SceneFileTests.FromObjects("""
            { "name": "A", "components": [ { "type": "Kinds", "f": "x", "obj": "/Nowhere" } ] },
            { "name": "B", "tag": 3, "components": [ { "type": "Nope" } ], "children": [ { "name": "C", "components": [ { "type": "Kinds", "s": 1 } ] } ] }
            """);
        // Tuples of path, component and field leave the wording out, so this test fixes the order
        // alone. A fault of the object itself, like the tag, has no component, and an unknown type
        // has no field.
        Assert.Equal(
            [("/B", "", "tag"), ("/B", "Nope", ""), ("/A", "Kinds", "f"), ("/A", "Kinds", "obj"), ("/B/C", "Kinds", "s")],
            file.Problems.Select(p => (p.ObjectPath, p.Component, p.Field)));
        Assert.All(file.Problems, p => Assert.Equal("T.scene.json", p.File));
    }

    /// <summary>
    /// Two siblings may share a name as long as no reference has to choose between them. The only
    /// path used here is /Row, which is unique, though both its children are at /Row/Cell. The row
    /// with "/Twin" in Objects shows the other side, where the reference itself is reported as
    /// ambiguous.
    /// </summary>
    [Fact]
    public void Duplicate_sibling_names_are_fine_until_a_path_needs_them()
    {
        var file = SceneFileTests.FromObjects("""
            { "name": "Row", "children": [ { "name": "Cell" }, { "name": "Cell" } ] },
            { "name": "A", "components": [ { "type": "Kinds", "obj": "/Row" } ] }
            """);
        Assert.Empty(file.Problems);
    }

    [Fact]
    public void The_catalog_names_a_class_that_two_assemblies_or_namespaces_declare_as_ambiguous()
    {
        // A catalog is made from the one assembly that holds Kinds. The two classes called Twin in
        // it differ only by namespace, which is enough for the clash.
        var catalog = new ComponentCatalog(typeof(Kinds).Assembly);
        // Find answers null for an ambiguous name and puts the reason in the out argument, rather
        // than picking one of the classes.
        Assert.Null(catalog.Find("Twin", out var why));
        // The reason lists the full names, since the short name is the same for both.
        Assert.Equal("component type \"Twin\" is ambiguous: Playcare.Platform.Tests.Scenes.One.Twin, Playcare.Platform.Tests.Scenes.Two.Twin", why);
        // The clash over Twin affects that name alone; other names still give their type.
        Assert.Equal(typeof(Kinds), catalog.Find("Kinds", out _));
        Assert.Equal(typeof(Camera), catalog.Find("Camera", out _));
    }
}
