/*
 * Feeds scene JSON to FrameSceneRules.Check and compares the problem lines it returns with the
 * expected ones. Small scenes are composed as text by Scene, most of them in the Cases table that
 * drives the theory; the facts after it cover what one small scene can't show: rules that span two
 * files, a file that doesn't parse, and the real scene folder on disk. Check gets its files as one
 * list per call, so scenes that depend on each other must be passed together.
 */
namespace Playcare.App.Tests.Frame;

public class FrameSceneRulesTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON, so only {{objects}} is filled in.
    /// The argument is the inside of an array: several objects need commas between them.
    /// </summary>
    private static string Scene(string objects) => $$"""{ "name": "t", "objects": [ {{objects}} ] }""";

    /// <summary>
    /// The highest button name sets the length the look lists need: "3" used as an index takes 3 +
    /// 1 = 4 entries, though there are only two buttons. Renaming that button changes the expected
    /// "at least 4" and the results of the two-file test.
    /// </summary>
    private const string Menu = """
        { "name": "Controller", "components": [ { "type": "selection1" } ] },
        { "name": "List", "children": [
          { "name": "0", "components": [ { "type": "Button", "Click": [ { "target": "/Controller", "method": "SelectionBtnPress" } ] } ] },
          { "name": "3", "components": [ { "type": "Button", "Click": [ { "target": "/Controller", "method": "SelectionBtnPress" } ] } ] } ] }
        """;

    /// <summary>
    /// Each row is a scene and a piece of its one expected problem, or null for none. Many rows
    /// come in pairs that differ only in the detail under test, such as the "Finish" marker beside
    /// the dragged item or one level above it. A failing scene must break a single rule: with Menu,
    /// bodySprites has three entries while hairSprite and dressSprite have the needed four. For the
    /// Skeleton, a button named "1" asks for two entries, and only FaceSprite falls short.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { Scene("""{ "name": "tool", "components": [ { "type": "ScaleHelper2", "FinalScale": [1.1, 1.1, 1] } ] }"""), null },
        { Scene("""{ "name": "tool", "components": [ { "type": "ScaleHelper2" } ] }"""), "/tool: ScaleHelper2.FinalScale" },
        { Scene("""{ "name": "tray", "components": [ { "type": "MoveHelperGen", "time": 2 } ] }"""), "/tray: MoveHelperGen.FinalScale" },
        { Scene("""{ "name": "tray", "components": [ { "type": "MoveHelperGenZ" } ] }"""), "/tray: MoveHelperGenZ.FinalScale" },
        {
            Scene("""{ "name": "brush", "components": [ { "type": "BoxTrigger", "enabled": false }, { "type": "ScaleHelper2", "FinalScale": [1, 1, 1] } ] }"""),
            "/brush: ScaleHelper2.enabled"
        },
        {
            Scene("""{ "name": "brush", "components": [ { "type": "BoxTrigger", "enabled": false }, { "type": "ScaleHelper2", "enabled": false, "FinalScale": [1, 1, 1] } ] }"""),
            null
        },
        {
            Scene("""{ "name": "C", "components": [ { "type": "MainController" } ] }, { "name": "Sound", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "SoundSwitch" } ] } ] }"""),
            "/Sound: Button.Click: a sound button needs an Image"
        },
        {
            Scene("""{ "name": "C", "components": [ { "type": "MainController" } ] }, { "name": "Sound", "components": [ { "type": "Image" }, { "type": "Button", "Click": [ { "target": "/C", "method": "SoundSwitch" } ] } ] }"""),
            null
        },
        { Scene("""{ "name": "Bank", "components": [ { "type": "SoundsManagerr", "ExpressionSound": [] } ] }"""), "SoundsManagerr.ExpressionSound" },
        { Scene("""{ "name": "Bank", "components": [ { "type": "SoundsManagerr", "ExpressionSound": ["/Bank"] } ] }"""), null },
        { Scene("""{ "name": "Bank", "components": [ { "type": "SoundManager23" } ] }"""), "SoundManager23.SpeakingSoundClips" },
        {
            Scene(Menu + """, { "name": "Girl", "components": [ { "type": "characterManager", "bodySprites": ["a", "b", "c"], "hairSprite": ["a", "b", "c", "d"], "dressSprite": ["a", "b", "c", "d"] } ] }"""),
            "characterManager.bodySprites: needs at least 4"
        },
        {
            Scene(Menu + """, { "name": "Girl", "components": [ { "type": "characterManager", "bodySprites": ["a", "b", "c", "d"], "hairSprite": ["a", "b", "c", "d"], "dressSprite": ["a", "b", "c", "d"] } ] }"""),
            null
        },
        {
            Scene("""{ "name": "C", "components": [ { "type": "selection1" } ] }, { "name": "two", "components": [ { "type": "Button", "Click": [ { "target": "/C", "method": "SelectionBtnPress" } ] } ] }"""),
            "/two: Button.Click: a character button must be named by its number"
        },
        {
            Scene("""{ "name": "Kitty", "components": [ { "type": "Skeleton", "BodySprite": ["a", "b"], "RightLegSprite": ["a", "b"], "LeftLegSprite": ["a", "b"], "RightArmSprite": ["a", "b"], "LeftArmSprite": ["a", "b"], "FaceSprite": ["a"] } ] }, { "name": "1", "components": [ { "type": "Button", "Click": [ { "target": "/Kitty", "method": "ChangeSkeleton" } ] } ] }"""),
            "Skeleton.FaceSprite: needs at least 2"
        },
        {
            Scene("""{ "name": "Content", "children": [ { "name": "0", "tag": "Respawn", "components": [ { "type": "selectionDrag" } ] }, { "name": "Marker", "tag": "Finish" } ] }"""),
            "/Content/Marker: tag: the \"Finish\" marker must not be a sibling"
        },
        {
            Scene("""{ "name": "View", "children": [ { "name": "Content", "children": [ { "name": "0", "tag": "Respawn", "components": [ { "type": "selectionDrag" } ] } ] }, { "name": "Marker", "tag": "Finish" } ] }"""),
            null
        },
        { Scene("""{ "name": "ExitPanel", "components": [ { "type": "ExitPanel" } ], "children": [ { "name": "Dialog" } ] }"""), "/ExitPanel: ExitPanel: needs exactly two children" },
        { Scene("""{ "name": "ExitPanel", "components": [ { "type": "ExitPanel" } ], "children": [ { "name": "Dialog" }, { "name": "Music" } ] }"""), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_scene_data_duty_is_reported_with_file_object_and_field(string json, string? problem)
    {
        var problems = FrameSceneRules.Check([new SceneFileText("Frame/T.scene.json", json)]);
        if (problem is null)
        {
            // A false alarm fails here too, so the null rows guard against rules that are too
            // strict.
            Assert.Empty(problems);
        }
        else
        {
            // Exactly one line is allowed: a second problem from the same scene fails the row even
            // if the expected one is present.
            var line = Assert.Single(problems);
            Assert.StartsWith("Frame/T.scene.json: ", line, StringComparison.Ordinal);
            Assert.Contains(problem, line, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The buttons and the lists sit in different files, so a check that looked at each file alone
    /// would find no button number to measure the lists against.
    /// </summary>
    [Fact]
    public void The_character_buttons_of_one_scene_bind_the_look_lists_of_another()
    {
        var menu = new SceneFileText("Frame/Selection1.scene.json", Scene(Menu));
        var dressUp = new SceneFileText("Salon/Dress.scene.json", Scene("""{ "name": "Girl", "components": [ { "type": "characterManager", "bodySprites": ["a"], "hairSprite": ["a"], "dressSprite": ["a"] } ] }"""));
        var problems = FrameSceneRules.Check([menu, dressUp]);
        // One problem for each of the three lists, which hold one entry where Menu's button "3"
        // needs four. The button file itself adds none.
        Assert.Equal(3, problems.Count);
        Assert.All(problems, p => Assert.StartsWith("Salon/Dress.scene.json: /Girl: characterManager.", p, StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_file_is_reported_and_the_others_still_checked()
    {
        var problems = FrameSceneRules.Check([
            new SceneFileText("A.scene.json", "{ not json"),
            new SceneFileText("B.scene.json", Scene("""{ "name": "tool", "components": [ { "type": "ScaleHelper2" } ] }""")),
        ]);
        // One problem comes from the parse failure and one from the missing FinalScale. The
        // indexes below also hold the problems to the order in which the files were passed.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("A.scene.json: not valid JSON", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("B.scene.json: /tool", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_scene_files_keep_every_rule()
    {
        // Subfolders are included, and paths are made relative to the scene folder so that a
        // reported problem names its file briefly. All files go into one call because of the rules
        // that span scenes.
        var files = Directory.GetFiles(AppInfo.ScenesFolder, "*.scene.json", SearchOption.AllDirectories)
            .Select(f => new SceneFileText(Path.GetRelativePath(AppInfo.ScenesFolder, f), File.ReadAllText(f)))
            .ToList();
        // Guards the next assertion: an empty or wrong folder could otherwise pass with nothing
        // checked. Matching only the end of the path leaves the subfolder and its separator out of
        // it.
        Assert.Contains(files, f => f.File.EndsWith("Selection1.scene.json", StringComparison.Ordinal));
        Assert.Empty(FrameSceneRules.Check(files));
    }
}
