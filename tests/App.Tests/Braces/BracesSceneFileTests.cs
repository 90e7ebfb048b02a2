/*
 * Runs the scene checker over the "level3" text, once as shipped and once per deliberate edit. An
 * edited case swaps an exact snippet of the JSON in memory, builds a scene file from the result
 * and looks for one expected message among the reported problems. No engine is opened and the
 * shipped file is only read, so the cases don't affect each other.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The shipped "level3" file: it loads clean, and the loader rejects the data faults its stages cannot survive.</summary>
public class BracesSceneFileTests
{
    private static ComponentCatalog Catalog => new(typeof(AppInfo).Assembly);

    [Fact]
    public void The_shipped_scene_file_loads_and_keeps_the_scene_rules() =>
        Assert.Empty(new SceneFile("level3", BracesRig.ShippedPath, Catalog).CheckAll());

    /// <summary>
    /// Each case holds the shipped snippet, its broken form and the message expected. In the
    /// second, two list entries trade places, so index 7 holds "/Brackets/8" and the message names
    /// that piece.
    /// </summary>
    [Theory]
    [InlineData(
        "\"name\": \"HoleSpot3\", \"tag\": \"circle3\", \"pos\": [-1.65, -1.17, 0],\n          \"components\": [\n            {\"type\": \"SpriteRenderer\", \"Sprite\": \"holeDot\", \"SortingOrder\": 2, \"Color\": [1, 1, 1, 0]}",
        "\"name\": \"HoleSpot3\", \"tag\": \"circle3\", \"pos\": [-1.65, -1.17, 0],\n          \"components\": [\n            {\"type\": \"SpriteRenderer\", \"Sprite\": \"holeDot\", \"SortingOrder\": 2, \"Color\": [1, 1, 1, 0.19]}",
        "/HoleSpots/HoleSpot3: a spot of holesN must start at an alpha of 0.18 or less")]
    [InlineData(
        "\"/Brackets/7\",\n            \"/Brackets/8\",",
        "\"/Brackets/8\",\n            \"/Brackets/7\",",
        "/Brackets/8: piece 7 of braces must be named \"7\"")]
    [InlineData(
        "\"name\": \"NailSpot2\", \"tag\": \"circle4\", \"pos\": [-2.75, -1.73, 0]",
        "\"name\": \"NailSpot2\", \"tag\": \"circle4\", \"pos\": [-2.75, -4.3, 0]",
        "/NailSpots/NailSpot2: lies on the way of \"holeCollider\" to its parking place")]
    [InlineData(
        "\"name\": \"nailCollider\", \"pos\": [0, 0.85, 0],\n          \"components\": [{\"type\": \"BoxTrigger\", \"Size\": [0.3, 0.3]}",
        "\"name\": \"nailCollider\", \"pos\": [0, 0.85, 0],\n          \"components\": [{\"type\": \"BoxTrigger\", \"Size\": [0.3, 0.3], \"enabled\": false}",
        "/nailTool: child 1 must be the tip \"nailCollider\" with a box collider that starts on")]
    [InlineData(
        "\"type\": \"RotateHelper\"",
        "\"type\": \"ScaleHelper\"",
        "/hammer: the hammer needs a turning motion")]
    public void The_check_names_the_object_of_a_scene_data_fault(string shipped, string broken, string problem)
    {
        var json = File.ReadAllText(BracesRig.ShippedPath);
        // Replace leaves the text as it is when nothing matches, so without this a snippet gone
        // stale, even in its spacing, would look like a check that fails to report.
        Assert.Contains(shipped, json, StringComparison.Ordinal);
        var problems = SceneFile.FromText("level3", json.Replace(shipped, broken, StringComparison.Ordinal), Catalog, folder: AppInfo.ScenesFolder)
            .CheckAll().Select(p => p.ToString()).ToList();
        // One edit may raise further problems, so only the expected one is looked for.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }
}
