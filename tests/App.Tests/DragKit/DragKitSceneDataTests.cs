/*
 * Checks the problems reported for SimpleDragManager scene data without starting an engine. Item
 * and Scene assemble a small JSON scene, Cases pairs each scene with its expected problem or null,
 * and the theory parses the text against the Catalog and compares what CheckAll returns.
 */
using Playcare.App.DragKit;
using Playcare.Platform;

namespace Playcare.App.Tests.DragKit;

/// <summary>The step manager's scene-data duties, as the loader and <c>playcare check</c> report them.</summary>
public class DragKitSceneDataTests
{
    private static readonly ComponentCatalog Catalog = new(typeof(SimpleDragManager).Assembly);

    /// <summary>
    /// With the doubled dollar sign only double braces interpolate, so the single braces stay
    /// literal JSON. Begin and end are method names bound on "/M", the manager's path in Scene.
    /// </summary>
    private static string Item(string name, string begin, string end) => $$"""
        { "name": "{{name}}", "components": [ { "type": "UiDragEvents",
          "BeginDrag": [ { "target": "/M", "method": "{{begin}}" } ],
          "Drag": [ { "target": "/M", "method": "Drag" } ],
          "EndDrag": [ { "target": "/M", "method": "{{end}}" } ] } ] }
        """;

    /// <summary>
    /// The manager text lands directly after the type value, so a non-empty fragment must open with
    /// a comma.
    /// </summary>
    private static string Scene(string manager, params string[] items) => $$"""
        { "name": "T", "objects": [
          { "name": "Hand" }, { "name": "T0" }, { "name": "T1" },
          { "name": "M", "components": [ { "type": "SimpleDragManager"{{manager}} } ] },
          { "name": "Items", "children": [ {{string.Join(", ", items)}} ] } ] }
        """;

    /// <summary>
    /// Two endObjs entries make "0" and "1" the only item names that pass the index check.
    /// </summary>
    private const string Both = """, "hand": "/Hand", "dragObjsParent": "/Items", "endObjs": ["/T0", "/T1"]""";

    /// <summary>
    /// The index check covers EndDrag and EndDragModel but not EndDragFeed, so item "7" passes
    /// there with two targets. In group names the part after the dash must be 0 to 9: "0-9" passes,
    /// "1-10" does not. A manager with only a hand is valid, but adding group targets makes an item
    /// necessary.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { Scene(Both, Item("0", "BeginDrag", "EndDrag"), Item("1", "BeginDrag", "EndDragModel"), Item("0-9", "BeginDragGroup", "EndDragGroup")), null },
        { Scene(Both, Item("2", "BeginDrag", "EndDrag")), "/M: SimpleDragManager.endObjs: the item /Items/2 ends its drag with EndDrag but \"2\" is not an index of endObjs (2 entries)" },
        { Scene(Both, Item("-1", "BeginDrag", "EndDragModel")), "the item /Items/-1 ends its drag with EndDragModel" },
        { Scene(Both, Item("cup", "BeginDragRunObj", "EndDrag")), "the item /Items/cup ends its drag with EndDrag" },
        { Scene(Both, Item("7", "BeginDrag", "EndDragFeed")), null },
        { Scene(Both, Item("1-10", "BeginDragGroup", "EndDragGroup")), "/M: SimpleDragManager.BeginDragGroup: the group item /Items/1-10 must be named \"n-g\" with a group number g from 0 to 9" },
        { Scene(Both, Item("1", "BeginDragGroup", "EndDragGroup")), "the group item /Items/1 must be named" },
        { Scene(Both, Item("a-1", "BeginDragGroup", "EndDragGroup")), "the group item /Items/a-1 must be named" },
        { Scene(""", "dragObjsParent": "/Items", "endObjs": ["/T0"]""", Item("0", "BeginDrag", "EndDrag")), "/M: SimpleDragManager.hand: must be set" },
        { Scene(""", "hand": "/Hand", "group0EndObjs": ["/T0"]"""), "/M: SimpleDragManager.dragObjs: needs at least one item" },
        { Scene(""", "hand": "/Hand", "dragObjs": ["/T1"], "group0EndObjs": ["/T0"]"""), null },
        { Scene(""", "hand": "/Hand" """), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_limit_of_the_data_model_is_reported_with_file_object_and_field(string json, string? problem)
    {
        var problems = SceneFile.FromText("T", json, Catalog).CheckAll().Select(p => p.ToString()).ToList();
        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // Expected texts may be fragments, hence the substring match; Single then rejects any
            // extra problem the same scene raises.
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
            Assert.Single(problems);
        }
    }
}
