/*
 * Checks parts, the .part.json files that a scene file includes and may adjust through
 * "overrides". The Scene helper wraps object entries in a scene named "T" that finds its parts in
 * the Samples folder. The first tests load such a scene into an engine and look at the objects,
 * references and values that come out. The others read only the problems, whose file name carries
 * the chain of includes from the broken part out to the scene. The expected texts and values
 * depend on the contents of the sample parts, so the two must be changed together.
 */
namespace Playcare.Platform.Tests.Scenes;

/// <summary>Parts (Samples/Parts/*.part.json) placed by scene files: where they land, what overrides change, and how a broken one is named.</summary>
public class ScenePartTests
{
    /// <summary>
    /// The parts are read from beside the test assembly, so the samples must be copied to the build
    /// output for these tests to find them.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Samples");

    /// <summary>
    /// Both arguments are pasted in as raw JSON: objects is the inside of a list, with its own
    /// commas, while assets is a whole object and so defaults to "{}" and not to empty text. The
    /// folder is what include paths such as "Parts/tool.part.json" are relative to.
    /// </summary>
    private static SceneFile Scene(string objects, string assets = "{}") =>
        SceneFile.FromText("T", $$"""{ "name": "T", "assets": {{assets}}, "objects": [ {{objects}} ] }""", SceneFileTests.Catalog, folder: Folder);

    [Fact]
    public void A_part_brings_its_components_and_children_first_and_its_paths_stay_inside_where_it_is_placed()
    {
        // Two ways of including are covered: the entry without a name adds the part's objects
        // straight to the scene's roots, while A and B are new objects that the part fills. A
        // changes fields of its own component by "Kinds.i" and reaches a child by "/tip:pos"; B
        // has no overrides, so it shows the part's plain values.
        var e = SceneFileTests.Load(Scene(
            """
            { "name": "Controller", "components": [ { "type": "Listener" } ] },
            { "include": "Parts/panel.part.json", "overrides": { "/Panel/Close:Button.Click": [ { "target": "/Controller", "method": "Ping" } ] } },
            { "name": "A", "include": "Parts/tool.part.json", "overrides": { "Kinds.i": 5, "Kinds.f": 2.5, "/tip:pos": [0, 2], "/tip:active": false },
              "components": [ { "type": "Listener" } ], "children": [ { "name": "own" } ] },
            { "name": "B", "include": "Parts/tool.part.json" }
            """,
            """{ "sprites": { "dot": { "label": "scene dot" } } }"""));

        // In an entry's place: the part's objects keep their own paths, and the scene binds what the part leaves open.
        var panel = e.FindPath("/Panel")!.Get<Kinds>()!;
        Assert.Same(e.FindPath("/Panel/Close"), panel.obj);
        // The scene's assets hold only "dot", with no colour, so this red sprite must come from
        // the part's own assets.
        Assert.Equal(new Rgba(1, 0, 0, 1), panel.sprite!.Color);
        // The handler sits on /Controller, outside the part. Only the override can make this link,
        // since a part reaches no objects but its own.
        e.FindPath("/Panel/Close")!.Get<Button>()!.Click.Raise();
        Assert.Equal(["Ping"], e.FindPath("/Controller")!.Get<Listener>()!.calls);

        // Under a named object: the part's components and children come before the entry's own, "/" is the object.
        var a = e.FindPath("/A")!;
        Assert.Equal(["Kinds", "SpriteRenderer", "Listener"], a.Components.Select(c => c.GetType().Name));
        Assert.Equal(["tip", "own"], Enumerable.Range(0, a.ChildCount).Select(i => a.GetChild(i).Name));
        var ak = a.Get<Kinds>()!;
        Assert.Same(a, ak.obj);
        Assert.Same(e.FindPath("/A/tip")!.Get<SpriteRenderer>(), ak.renderer);
        // The overrides set i and f; s is not named there and keeps what the part gave it.
        Assert.Equal((5, 2.5f, "from the part"), (ak.i, ak.f, ak.s));
        // This label is written only in the scene's assets, so the part's renderer is using a
        // sprite that the including file supplies.
        Assert.Equal("scene dot", a.Get<SpriteRenderer>()!.Sprite!.Label);
        // A position of two numbers, [0, 2], leaves z at 0.
        Assert.Equal((new System.Numerics.Vector3(0, 2, 0), false), (e.FindPath("/A/tip")!.LocalPosition, e.FindPath("/A/tip")!.IsActiveSelf));

        // A second include is a second copy, with the part's own values.
        var bk = e.FindPath("/B")!.Get<Kinds>()!;
        Assert.Same(e.FindPath("/B"), bk.obj);
        // References are resolved for each copy: B's renderer is the one on its own tip, not on
        // A's.
        Assert.Same(e.FindPath("/B/tip")!.Get<SpriteRenderer>(), bk.renderer);
        // A's overrides of 5 and 2.5 must not show up here, or the copies would share state.
        Assert.Equal((1, 0f), (bk.i, bk.f));
    }

    [Fact]
    public void A_part_inside_a_part_takes_overrides_from_both_and_the_outermost_file_wins()
    {
        // The scene's override path goes through the outer part into the one nested at /inner. The
        // scene sets i to 9 and wins; it says nothing about s, so the value from the outer part
        // stands.
        var e = SceneFileTests.Load(Scene("""{ "name": "C", "include": "Parts/outer.part.json", "overrides": { "/inner:Kinds.i": 9 } }""", """{ "sprites": { "dot": {} } }"""));
        var inner = e.FindPath("/C/inner")!;
        var k = inner.Get<Kinds>()!;
        Assert.Equal((9, "from outer"), (k.i, k.s));
        // In the nested part "/" means the object that part is placed on, /C/inner, and not the
        // outermost /C.
        Assert.Same(inner, k.obj);
        Assert.Same(e.FindPath("/C/inner/tip")!.Get<SpriteRenderer>(), k.renderer);
    }

    /// <summary>
    /// Each row is a scene's object entries and the full text of the one problem they must give. A
    /// fault written in a part is named under the part, followed by its includers; a fault in the
    /// include or its overrides is named under the scene. Object paths are those of the finished
    /// scene. In the loop row, A includes loop-a, whose child b includes loop-b, whose child a
    /// includes loop-a again, so the circle is reported at /A/b/a.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        // the part file itself
        { """{ "name": "A", "include": "Parts/gone.part.json" }""", "T.scene.json: /A: include: \"Parts/gone.part.json\": the part file does not exist" },
        { """{ "name": "A", "include": "Parts/bad.part.json" }""", "Parts/bad.part.json, included by T.scene.json: not valid JSON (line 2, position 1): Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed" },
        { """{ "name": "A", "include": "Parts/extra.part.json" }""", "Parts/extra.part.json, included by T.scene.json: name: unknown key \"name\" (a part has \"assets\", \"components\", \"objects\" and \"required\")" },
        { """{ "name": "A", "include": "Parts/x.json" }""", "T.scene.json: /A: include: \"Parts/x.json\" is not a .part.json file" },
        { """{ "name": "A", "include": "../x.part.json" }""", "T.scene.json: /A: include: \"../x.part.json\" must stay inside the scenes folder (no \"..\", \".\" or empty parts)" },
        { """{ "name": "A", "include": "Parts/loop-a.part.json" }""", "Parts/loop-b.part.json, included by Parts/loop-a.part.json, included by T.scene.json: /A/b/a: include: \"Parts/loop-a.part.json\" includes itself: Parts/loop-a.part.json > Parts/loop-b.part.json > Parts/loop-a.part.json" },
        { """{ "include": "Parts/field.part.json" }""", "T.scene.json: include: the part \"Parts/field.part.json\" has components, so a named object must include it" },
        // what the part holds
        { """{ "name": "A", "include": "Parts/unknown.part.json" }""", "Parts/unknown.part.json, included by T.scene.json: /A/x: Nope: unknown component type \"Nope\"" },
        { """{ "name": "A", "include": "Parts/field.part.json" }""", "Parts/field.part.json, included by T.scene.json: /A: Kinds.speed: unknown field \"speed\" (did you mean \"Speed\"?)" },
        { """{ "name": "A", "include": "Parts/dangling.part.json" }""", "Parts/dangling.part.json, included by T.scene.json: /A: Kinds.obj: no object at \"/Nowhere\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")" },
        { """{ "name": "Controller" }, { "include": "Parts/outside.part.json" }""", "Parts/outside.part.json, included by T.scene.json: /x: Kinds.obj: no object at \"/Controller\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")" },
        { """{ "name": "A", "include": "Parts/check.part.json" }""", "Parts/check.part.json, included by T.scene.json: /A: NeedsNames.names: needs at least one name" },
        // what the including file asks of it
        { """{ "name": "A", "include": "Parts/tool.part.json", "overrides": { "/nope:Kinds.i": 1 } }""", "T.scene.json: /A: overrides[\"/nope:Kinds.i\"]: the part \"Parts/tool.part.json\" has no object at \"/nope\"" },
        { """{ "name": "A", "include": "Parts/tool.part.json", "overrides": { "/tip:Kinds.i": 1 } }""", "T.scene.json: /A: overrides[\"/tip:Kinds.i\"]: the part \"Parts/tool.part.json\" puts no Kinds on \"/A/tip\"" },
        { """{ "name": "A", "include": "Parts/tool.part.json", "overrides": { "Kinds.i": "x" } }""", "T.scene.json: /A: Kinds.i: expected a whole number (32-bit), got \"x\"" },
        { """{ "name": "A", "include": "Parts/tool.part.json", "overrides": { "/tip:active": 1 } }""", "T.scene.json: /A: overrides[\"/tip:active\"]: expected true or false, got 1" },
        { """{ "name": "A", "include": "Parts/tool.part.json", "overrides": { "Kinds.nope": 1 } }""", "T.scene.json: /A: Kinds.nope: unknown field \"nope\"" },
        { """{ "include": "Parts/panel.part.json" }""", "T.scene.json: overrides: the part \"Parts/panel.part.json\" needs \"/Panel/Close:Button.Click\" from the file that includes it" },
        { """{ "include": "Parts/panel.part.json", "pos": [1, 2], "overrides": { "/Panel/Close:Button.Click": [] } }""", "T.scene.json: pos: an include without a \"name\" has only \"include\" and \"overrides\" (give it a name to place the part under a new object)" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_part_or_include_gives_one_problem_that_names_the_part_and_its_includer(string objects, string expected)
    {
        // CheckAll is used and not Problems, so that faults found by a component's own check, such
        // as the empty list of NeedsNames, are covered by the same test. The "dot" sprite is there
        // for the parts that take it from the scene.
        var problems = Scene(objects, """{ "sprites": { "dot": {} } }""").CheckAll();
        Assert.Equal(expected, Assert.Single(problems).ToString());
    }

    [Fact]
    public void Every_problem_of_a_file_and_its_parts_comes_at_once_and_a_broken_part_file_is_named_once()
    {
        // Five entries give four problems. bad.part.json fails as a file, so its two includes
        // share one problem without an object path. field.part.json can be read but holds a bad
        // field, so each placement reports it at its own path, /C and /D.
        var problems = Scene(
            """
            { "name": "A", "include": "Parts/bad.part.json" },
            { "name": "B", "include": "Parts/bad.part.json" },
            { "name": "C", "include": "Parts/field.part.json" },
            { "name": "D", "include": "Parts/field.part.json" },
            { "name": "E", "components": [ { "type": "Kinds", "f": "x" } ] }
            """).Problems.Select(p => (p.File, p.ObjectPath)).ToList();
        // The comparison is of sequences, so the order of the problems is tested too.
        Assert.Equal(
            [
                ("Parts/bad.part.json, included by T.scene.json", ""),
                ("Parts/field.part.json, included by T.scene.json", "/C"),
                ("Parts/field.part.json, included by T.scene.json", "/D"),
                ("T.scene.json", "/E"),
            ],
            problems);
    }

    [Fact]
    public void Broken_text_in_a_part_is_named_once_where_the_part_writes_it_and_the_rest_is_still_read()
    {
        // Bad text belongs to the part file and not to a placement, so two includes still give
        // each fault once. The path is the part's own "/x", not "/A/x", and a fault inside a
        // component is given by its place in the file, "components[0].s", with no component name.
        // The fault in E shows that reading went on afterwards.
        var problems = Scene(
            """
            { "name": "A", "include": "Parts/broken-text.part.json" },
            { "name": "B", "include": "Parts/broken-text.part.json" },
            { "name": "E", "components": [ { "type": "Kinds", "f": "x" } ] }
            """).Problems.Select(p => (p.File, p.ObjectPath, p.Component, p.Field)).ToList();
        Assert.Equal(
            [
                ("Parts/broken-text.part.json, included by T.scene.json", "/x", "", "tag"),
                ("Parts/broken-text.part.json, included by T.scene.json", "", "", "components[0].s"),
                ("T.scene.json", "/E", "Kinds", "f"),
            ],
            problems);
    }
}
