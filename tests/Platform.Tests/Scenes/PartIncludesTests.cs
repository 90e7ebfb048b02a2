/*
 * Reads scene objects that include a part and inspects the resulting plan before any component is
 * created. The helper builds a fresh plan and problem list, runs the object reader with the part
 * includes, and returns both. One test turns what an override changed into text, and the other
 * pins the order of nodes and components and the range of nodes that belongs to the part.
 */
namespace Playcare.Platform.Tests.Scenes;

/// <summary>
/// Part includes, read by the first pass alone (Samples/Parts/tool.part.json under /A, which has a Kinds of
/// its own): which of the part's objects or components an override key reaches, and in which file's scope.
/// </summary>
public class PartIncludesTests
{
    /// <summary>
    /// Resolved from the test's output folder, so the result does not depend on the working
    /// directory.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Samples");

    /// <summary>
    /// A key without a path means the including object. /A ends up with two Kinds, but "#1" is
    /// still refused, since only the one from the part is counted. Component fields are queued on
    /// the component, "enabled" changes its plan, and "pos" and "active" change the node. A
    /// position of [0, 2] gets a z of 0.
    /// </summary>
    public static TheoryData<string, string> Overrides => new()
    {
        // override, then what it reaches and the problems
        { "\"Kinds.i\": 5", "/A Kinds of the part: i = 5 from T.scene.json" },
        { "\"/tip:SpriteRenderer.Sprite\": \"dot\"", "/A/tip SpriteRenderer of the part: Sprite = \"dot\" from T.scene.json" },
        { "\"SpriteRenderer.enabled\": false", "/A SpriteRenderer of the part: disabled" },
        { "\"/tip:pos\": [0, 2]", "/A/tip at <0, 2, 0>" },
        { "\"/tip:active\": false", "/A/tip inactive" },
        { "\"Kinds#1.i\": 5", "T.scene.json: /A: overrides[\"Kinds#1.i\"]: the part \"Parts/tool.part.json\" puts 1 Kinds on \"/A\" (counted from #0), not #1" },
        { "\"Kinds.type\": \"Listener\"", "T.scene.json: /A: overrides[\"Kinds.type\"]: a component's type cannot be overridden" },
        { "\"Kinds\": 5", "T.scene.json: /A: overrides[\"Kinds\"]: expected \"/path/in/part:Component.field\" (the path left out for the including object itself)" },
        { "\"/nope:pos\": [0, 2]", "T.scene.json: /A: overrides[\"/nope:pos\"]: the part \"Parts/tool.part.json\" has no object at \"/nope\"" },
        { "\"/tip:tag\": 1", "T.scene.json: /A: overrides[\"/tip:tag\"]: expected a string, got 1" },
    };

    [Theory]
    [MemberData(nameof(Overrides))]
    public void An_override_reaches_only_what_the_part_brought(string overrides, string expected)
    {
        var (plan, problems) = Read($$"""[ { "name": "A", "include": "Parts/tool.part.json", "components": [ { "type": "Kinds" } ], "overrides": { {{overrides}} } } ]""");
        var reached = new List<string>();
        foreach (var pc in plan.Pending)
        {
            var who = $"{plan.Nodes[pc.Node].Path} {pc.Plan.TypeName}{(pc.Scope.IsPart ? " of the part" : "")}";
            // Takes overrides until none is left, so one that reached the wrong component would
            // show up as an extra entry. The raw JSON text keeps the quotes around "dot".
            while (pc.TakeOverride(null) is { } o)
            {
                reached.Add($"{who}: {o.Field} = {o.Value.GetRawText()} from {o.Scope.File}");
            }
            if (!pc.Plan.Enabled)
            {
                reached.Add($"{who}: disabled");
            }
        }
        // Node 0 is /A, and the part's only child follows it directly.
        var tip = plan.Nodes[1];
        // The position is null unless one was given, so the other cases add nothing here.
        if (tip.Position is { } at)
        {
            reached.Add($"{tip.Path} at {at.ToString(null, System.Globalization.CultureInfo.InvariantCulture)}");
        }
        if (!tip.Active)
        {
            reached.Add($"{tip.Path} inactive");
        }
        Assert.Equal(expected, string.Join(" | ", [.. reached, .. problems.Select(p => p.ToString())]));
    }

    /// <summary>
    /// The part's components come before the object's own Kinds, and its child before "own". What
    /// the part brought keeps the part's file, while /A itself belongs to the scene's.
    /// </summary>
    [Fact]
    public void A_part_is_read_in_its_own_scope_before_the_including_objects_own_components_and_children()
    {
        var (plan, problems) = Read("""[ { "name": "A", "include": "Parts/tool.part.json", "components": [ { "type": "Kinds" } ], "children": [ { "name": "own" } ] } ]""");
        Assert.Empty(problems);
        const string Part = "Parts/tool.part.json, included by T.scene.json";
        Assert.Equal(
            [("/A", "T.scene.json"), ("/A/tip", Part), ("/A/own", "T.scene.json")],
            plan.Nodes.Select(n => (n.Path, n.File)));
        Assert.Equal(
            [("/A", "Kinds", Part), ("/A", "SpriteRenderer", Part), ("/A/tip", "SpriteRenderer", Part), ("/A", "Kinds", "T.scene.json")],
            plan.Pending.Select(pc => (plan.Nodes[pc.Node].Path, pc.Plan.TypeName, pc.Scope.File)));
        var inner = plan.Pending[0].Scope;
        // The part's child nodes run from First up to but not including End: 1 to 2 covers only
        // /A/tip, and "own" at node 2 lies outside. Includer 0 is the node of /A.
        Assert.Equal(("/A", 0, 1, 2), (inner.Prefix, inner.Includer, inner.First, inner.End));
    }

    /// <summary>
    /// The readers share one plan and one problem list, so the result gathers what they all add.
    /// The objects are read with index -1 and an empty path, so "A" comes out as /A.
    /// </summary>
    private static (PlanObjects Plan, SceneProblemList Problems) Read(string objects)
    {
        var problems = new SceneProblemList();
        var plan = new PlanObjects();
        using var parts = new PartIncludes(Folder, SceneFileTests.Catalog, plan, new AssetReader(problems), problems);
        new ObjectReader(SceneFileTests.Catalog, plan, parts, problems).ReadObjects(ReaderFixture.Json(objects), -1, "", FileScope.Of("T.scene.json"));
        return (plan, problems);
    }
}
