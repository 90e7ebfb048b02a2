/*
 * Holds small scene snippets and shipped scene files up against the scene checks and compares the
 * problems found with expected text. Each entry of Cases pairs the JSON of some objects with a
 * fragment of the expected problem, or with null when none may be found. The first theory wraps
 * the objects in a scene named "T", reads it through SceneFile.FromText with the shared Catalog,
 * and turns the results of CheckAll into strings. The other two work on shipped files: three menu
 * scenes must give no problem, and two level scenes must name a field that was cut from their text
 * in memory.
 */
using Playcare.Platform;

namespace Playcare.App.Tests;

/// <summary>The frame components' scene-data duties, as the loader and <c>playcare check</c> report them.</summary>
public class SceneDataCheckTests
{
    /// <summary>
    /// Built from the assembly that holds ScaleHelper2, so the "type" names in the snippets and
    /// shipped scenes are looked up among that assembly's components.
    /// </summary>
    private static readonly ComponentCatalog Catalog = new(typeof(ScaleHelper2).Assembly);

    /// <summary>
    /// Two objects without the enclosing brackets, so a case can use them alone or append more with
    /// a leading comma. The buttons are named 0 and 3, the two ends of the accepted character
    /// numbers. The cases with a "Respawn" item add this menu because selectionDrag is reported
    /// when the scene has no character menu, as the "/Item" case shows.
    /// </summary>
    private const string Menu = """
        { "name": "Controller", "components": [ { "type": "selection1" } ] },
        { "name": "List", "children": [
          { "name": "0", "components": [ { "type": "Button", "Click": [ { "target": "/Controller", "method": "SelectionBtnPress" } ] } ] },
          { "name": "3", "components": [ { "type": "Button", "Click": [ { "target": "/Controller", "method": "SelectionBtnPress" } ] } ] } ] }
        """;

    /// <summary>
    /// JSON text spliced into a case through {{ }}. Four entries is the count characterManager
    /// needs; the case just before its use gives bodySprites three and is reported.
    /// </summary>
    private const string FourPictures = """["p", "p", "p", "p"]""";

    /// <summary>
    /// Each failing snippet must break one duty only, because the theory accepts a single problem.
    /// Several cases come in pairs that differ in the deciding detail: a disabled BoxTrigger is
    /// reported beside an enabled ScaleHelper2 but passes when both are disabled, and the "Finish"
    /// marker is reported as a sibling of the dragged item but passes one level higher. In the
    /// GrownUpCheck case the only key passes 5, so the message lists 1 to 4 and 6 to 9.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { """{ "name": "tool", "components": [ { "type": "ScaleHelper2", "FinalScale": [1.1, 1.1, 1] } ] }""", null },
        { """{ "name": "tool", "components": [ { "type": "ScaleHelper2" } ] }""", "/tool: ScaleHelper2.FinalScale: must be set" },
        { """{ "name": "tray", "components": [ { "type": "MoveHelperGen", "time": 2 } ] }""", "/tray: MoveHelperGen.FinalScale: must be set" },
        { """{ "name": "tray", "components": [ { "type": "MoveHelperGenZ" } ] }""", "/tray: MoveHelperGenZ.FinalScale: must be set" },
        {
            """{ "name": "brush", "components": [ { "type": "BoxTrigger", "enabled": false }, { "type": "ScaleHelper2", "FinalScale": [1, 1, 1] } ] }""",
            "/brush: ScaleHelper2.enabled: the collider starts off"
        },
        { """{ "name": "brush", "components": [ { "type": "BoxTrigger", "enabled": false }, { "type": "ScaleHelper2", "enabled": false, "FinalScale": [1, 1, 1] } ] }""", null },
        {
            """{ "name": "C", "components": [ { "type": "MainController" } ] }, { "name": "Sound", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "SoundSwitch" } ] } ] }""",
            "/C: MainController.SoundSwitch: the sound button /Sound needs an Image"
        },
        {
            """{ "name": "C", "components": [ { "type": "MainController" } ] }, { "name": "Like", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "RateUs" } ] } ] }""",
            "/C: MainController.grownUpCheck: is not set: the button /Like opens a link out of the game"
        },
        {
            """{ "name": "C", "components": [ { "type": "Text" }, { "type": "GrownUpCheck", "panel": "/C", "words": "/C", "slots": ["/C", "/C", "/C"] } ] }, { "name": "Key5", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "Key", "arg": 5 } ] } ] }""",
            "/C: GrownUpCheck.Key: no key passes 1, 2, 3, 4, 6, 7, 8, 9: every digit"
        },
        { """{ "name": "C", "components": [ { "type": "selection2" } ] }, { "name": "Sound", "components": [ { "type": "Image" }, { "type": "Button", "Click": [ { "target": "/C", "method": "SoundSwitch" } ] } ] }""", null },
        { """{ "name": "Bank", "components": [ { "type": "SoundsManagerr" } ] }""", "/Bank: SoundsManagerr.ExpressionSound: has 0 entries, needs 1" },
        { """{ "name": "Bank", "components": [ { "type": "AudioSource" }, { "type": "SoundsManagerr", "ExpressionSound": ["/Bank"] } ] }""", null },
        { """{ "name": "Bank", "components": [ { "type": "SoundManager23", "SpeakingSoundClips": [] } ] }""", "/Bank: SoundManager23.SpeakingSoundClips: has 0" },
        {
            """{ "name": "Girl", "components": [ { "type": "characterManager", "bodySprites": ["p", "p", "p"], "hairSprite": ["p", "p", "p", "p"], "dressSprite": ["p", "p", "p", "p"] } ] }""",
            "/Girl: characterManager.bodySprites: has 3 entries, needs 4"
        },
        { $$"""{ "name": "Girl", "components": [ { "type": "characterManager", "bodySprites": {{FourPictures}}, "hairSprite": {{FourPictures}}, "dressSprite": {{FourPictures}} } ] }""", null },
        { Menu, null },
        {
            """{ "name": "C", "components": [ { "type": "selection1" } ] }, { "name": "two", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "SelectionBtnPress" } ] } ] }""",
            "/C: selection1.SelectionBtnPress: the character button /two must be named by a character number, 0 to 3"
        },
        {
            """{ "name": "C", "components": [ { "type": "selection1" } ] }, { "name": "4", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "SelectionBtnPress" } ] } ] }""",
            "the character button /4 must be named by a character number"
        },
        {
            """{ "name": "Kitty", "components": [ { "type": "Skeleton", "BodySprite": ["p", "p"], "RightLegSprite": ["p", "p"], "LeftLegSprite": ["p", "p"], "RightArmSprite": ["p", "p"], "LeftArmSprite": ["p", "p"], "FaceSprite": ["p"] } ] }, { "name": "1", "components": [ { "type": "Button", "Click": [ { "target": "/Kitty", "method": "ChangeSkeleton" } ] } ] }""",
            "/Kitty: Skeleton.FaceSprite: has 1 entry, needs 2"
        },
        {
            """{ "name": "Kitty", "components": [ { "type": "Skeleton", "BodySprite": ["p"], "RightLegSprite": ["p"], "LeftLegSprite": ["p"], "RightArmSprite": ["p"], "LeftArmSprite": ["p"], "FaceSprite": ["p"] } ] }, { "name": "smile", "components": [ { "type": "Button", "Click": [ { "target": "/Kitty", "method": "ChangeSkeleton" } ] } ] }""",
            "/Kitty: Skeleton.ChangeSkeleton: the rig button /smile must be named by its set number"
        },
        {
            Menu + """, { "name": "Content", "children": [ { "name": "0", "tag": "Respawn", "components": [ { "type": "selectionDrag" } ] }, { "name": "Marker", "tag": "Finish" } ] }""",
            "/Content/0: selectionDrag: the \"Finish\" marker /Content/Marker must not be a sibling"
        },
        { Menu + """, { "name": "View", "children": [ { "name": "Content", "children": [ { "name": "0", "tag": "Respawn", "components": [ { "type": "selectionDrag" } ] } ] }, { "name": "Marker", "tag": "Finish" } ] }""", null },
        { """{ "name": "Item", "components": [ { "type": "selectionDrag" } ] }""", "/Item: selectionDrag: the scene needs the character menu" },
        { """{ "name": "ExitPanel", "components": [ { "type": "ExitPanel" } ], "children": [ { "name": "Dialog" } ] }""", "/ExitPanel: ExitPanel: needs exactly two children" },
        { """{ "name": "ExitPanel", "components": [ { "type": "ExitPanel" } ], "children": [ { "name": "Dialog" }, { "name": "Music" } ] }""", null },
    };

    /// <summary>
    /// The picture "p" is declared only when the snippet holds it with its quotes, so names such as
    /// "panel" don't trigger it. Problems containing "can never pair" are dropped before the
    /// comparison, so no case here can expect one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_scene_data_duty_is_reported_with_file_object_and_field(string objects, string? problem)
    {
        // "p" is a picture the snippets' lists may name
        var json = objects.Contains("\"p\"", StringComparison.Ordinal)
            ? $$"""{ "name": "T", "assets": { "sprites": { "p": {} } }, "objects": [ {{objects}} ] }"""
            : $$"""{ "name": "T", "objects": [ {{objects}} ] }""";
        // The snippets hold only what each duty needs; the engine's own pairing check is tested elsewhere.
        var problems = SceneFile.FromText("T", json, Catalog).CheckAll().Select(p => p.ToString())
            .Where(p => !p.Contains("can never pair", StringComparison.Ordinal)).ToList();
        // Null stands for a sound snippet: nothing may be left after the filter.
        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            // Exactly one problem may remain, so a snippet that also breaks another duty fails.
            // That is why the GrownUpCheck case also fills panel, words and three slots, although
            // it is about the missing keys.
            var line = Assert.Single(problems);
            // No file path is passed to FromText, so the prefix is made from the scene name "T".
            Assert.StartsWith("T.scene.json: ", line, StringComparison.Ordinal);
            // A fragment is enough, which lets a case leave out the end of a message, as
            // "SpeakingSoundClips: has 0" does, or the reporting object at its start, as the case
            // for button /4 does.
            Assert.Contains(problem, line, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("MainScene")]
    [InlineData("Selection2")]
    [InlineData("Selection1")]
    public void The_shipped_scene_files_are_sound(string scene)
    {
        // The path is put together here and not looked up in the scene list, so these three scenes
        // must stay in the "Menus" folder under these names.
        var path = Path.Combine(AppInfo.ScenesFolder, "Menus", scene + ".scene.json");
        var file = new SceneFile(scene, path, Catalog);
        // Nothing is filtered here: a shipped scene must be free of pairing problems too.
        Assert.Empty(file.CheckAll());
    }

    /// <summary>A field a shipped controller needs (marked so), left out of its scene file, is named by the check: at once, not at its first use in play.</summary>
    [Theory]
    [InlineData("level1", "\"handIndi\": \"/handIndi\", ", "/Controller: level1.handIndi: not set")]
    [InlineData("level5", "\"statusSlider\": \"/Canvas/statusSlider\",", "/Controller: level5.statusSlider: not set")]
    public void A_needed_field_a_shipped_scene_leaves_out_is_named_by_the_check(string scene, string cut, string problem)
    {
        // The edit is made on this string only; the shipped file stays as it is.
        var text = File.ReadAllText(ShippedScene.PathOf(scene));
        // Replace returns the text unchanged when it finds no match. This check makes a
        // reformatted scene file fail here, at the outdated cut, and not later as a problem that
        // was not reported. Each cut takes its trailing comma along so the remaining JSON stays
        // valid.
        Assert.Contains(cut, text, StringComparison.Ordinal);
        var found = SceneFile.FromText(scene, text.Replace(cut, "", StringComparison.Ordinal), Catalog, folder: AppInfo.ScenesFolder).CheckAll();
        // Other problems may be present as well; only the one naming the cut field is required.
        Assert.Contains(found, p => p.ToString().Contains(problem, StringComparison.Ordinal));
    }
}
