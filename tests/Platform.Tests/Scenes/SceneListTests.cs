/*
 * Checks how a scene list (scenes.json) is read from a folder: which entries are kept, which
 * problems are reported and in what words. xUnit makes a new instance for each test case, so the
 * constructor builds a fresh folder on disk and Dispose removes it. Tests put their entries into a
 * list with Write, or write the file themselves when the list as a whole is broken, and then
 * compare the loaded entries and the text of the problems. Two tests go on to CreateScenes, to see
 * what the list hands to the scenes made from it.
 */
namespace Playcare.Platform.Tests.Scenes;

public sealed class SceneListTests : IDisposable
{
    /// <summary>
    /// The GUID keeps instances apart, so test classes or runs going on at the same time never
    /// share a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "playcare-list-" + Guid.NewGuid().ToString("N"));
    private readonly string folder;

    public SceneListTests()
    {
        folder = Path.Combine(root, "Scenes");
        Directory.CreateDirectory(Path.Combine(folder, "Frame"));
        File.WriteAllText(Path.Combine(folder, "Frame", "Main.scene.json"), """{ "name": "Main", "objects": [] }""");
        // This file exists, so the "notes.txt" case can be rejected only for its extension and not
        // for being absent.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "");
        // A scene file just outside the folder, for paths that try to reach it.
        File.WriteAllText(Path.Combine(root, "Outside.scene.json"), """{ "objects": [] }""");
    }

    /// <summary>
    /// The delete has to be recursive: the folder is not empty, and a plain delete would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The entries go unescaped between the brackets of "scenes", so the caller writes the JSON
    /// objects and the commas between them. A list written earlier in the same test is replaced.
    /// </summary>
    private SceneList Write(string entries)
    {
        File.WriteAllText(Path.Combine(folder, SceneList.FileName), $$"""{ "scenes": [ {{entries}} ] }""");
        return SceneList.Load(folder);
    }

    /// <summary>
    /// The path is pasted into JSON text, so a backslash is escaped twice: four in the C# literal
    /// are two in the JSON and one in the path that is read. "./Frame/Main.scene.json" is refused
    /// although it would lead to a real file inside the folder, because the parts of the path are
    /// judged as written.
    /// </summary>
    [Theory]
    [InlineData("../Outside.scene.json", "must stay inside the scenes folder (no \"..\", \".\" or empty parts)")]
    [InlineData("Frame/../../Outside.scene.json", "must stay inside the scenes folder (no \"..\", \".\" or empty parts)")]
    [InlineData("Frame\\\\..\\\\..\\\\Outside.scene.json", "must stay inside the scenes folder (no \"..\", \".\" or empty parts)")]
    [InlineData("./Frame/Main.scene.json", "must stay inside the scenes folder (no \"..\", \".\" or empty parts)")]
    [InlineData("/tmp/Outside.scene.json", "must be relative to the scenes folder")]
    [InlineData("C:/Outside.scene.json", "must be relative to the scenes folder")]
    [InlineData("notes.txt", "is not a .scene.json file")]
    [InlineData("Frame/Missing.scene.json", "does not exist")]
    public void A_file_path_that_leaves_the_folder_or_is_not_a_scene_file_is_rejected(string file, string why)
    {
        var list = Write($$"""{ "name": "Main", "file": "{{file}}" }""");
        Assert.Empty(list.Entries);
        var p = Assert.Single(list.Problems);
        // The message quotes the path after JSON parsing, so the doubled backslashes of the test
        // data are halved before comparing.
        Assert.Equal($"scenes.json: scenes[0] \"Main\": file \"{file.Replace("\\\\", "\\", StringComparison.Ordinal)}\" {why}", p.ToString());
    }

    /// <summary>
    /// An entry's "next": the scenes a child can open from it, in its order, each a name of the list (one
    /// listed later included); anything else is named with its entry, and the entry itself is kept.
    /// </summary>
    [Theory]
    [InlineData("[\"Other\", \"Main\"]", "Other Main", "")]
    [InlineData("[]", "", "")]
    [InlineData("[\"Nowhere\"]", "Nowhere", "scenes.json: scenes[0] \"Main\".next: \"Nowhere\" is not a scene of the list")]
    [InlineData("\"Other\"", "", "scenes.json: scenes[0] \"Main\".next: expected a list of scene names")]
    [InlineData("[\"Other\", 3]", "Other", "scenes.json: scenes[0] \"Main\".next: expected a list of scene names")]
    [InlineData("[\"\"]", "", "scenes.json: scenes[0] \"Main\".next: expected a list of scene names")]
    public void Next_names_scenes_of_the_list(string next, string kept, string problem)
    {
        // The value of "next" is pasted as raw JSON, so a case can give a wrong type as well as a
        // wrong name. An unknown name is reported and still kept ("Nowhere"), while an item that
        // is no name, such as 3 or "", is reported and dropped.
        var list = Write($$"""
            { "name": "Main", "file": "Frame/Main.scene.json", "next": {{next}} },
            { "name": "Other", "file": "Frame/Main.scene.json" }
            """);
        Assert.Equal(["Main", "Other"], list.Entries.Select(e => e.Name));
        // An absent "next" and an empty one count as the same here.
        Assert.Equal(kept, string.Join(' ', list.Entries[0].Next ?? []));
        // An empty string stands for no problems; a second problem would add a line and fail the
        // comparison.
        Assert.Equal(problem, string.Join('\n', list.Problems.Select(p => p.ToString())));
        Assert.Equal(list.Entries[0].Next ?? [], list.CreateScenes(SceneFileTests.Catalog)[0].Next);
    }

    [Fact]
    public void Names_that_repeat_or_are_missing_are_rejected_and_sound_entries_kept_in_order()
    {
        // Names are compared with case, so "main" is a scene of its own and only the third entry
        // repeats one. The index in a message is the place in the file, counted from 0 with
        // rejected entries included.
        var list = Write("""
            { "name": "Main", "file": "Frame/Main.scene.json" },
            { "name": "main", "file": "Frame/Main.scene.json" },
            { "name": "Main", "file": "Frame/Main.scene.json" },
            { "file": "Frame/Main.scene.json" },
            { "name": "NoFile" }
            """);
        Assert.Equal(["Main", "main"], list.Entries.Select(e => e.Name));
        Assert.Equal(
            [
                "scenes.json: scenes[2] \"Main\": the scene name \"Main\" is listed twice",
                "scenes.json: scenes[3]: the entry has no scene name",
                "scenes.json: scenes[4] \"NoFile\": the entry has no file",
            ],
            list.Problems.Select(p => p.ToString()));
        Assert.Null(list.Find("MAIN"));
        // The list writes the path with "/", and FullPath has to come out as the platform's own
        // path under the folder.
        Assert.Equal(Path.Combine(folder, "Frame", "Main.scene.json"), list.Find("Main")!.FullPath);
    }

    [Fact]
    public void A_missing_or_malformed_list_is_a_problem_not_a_crash()
    {
        var none = SceneList.Load(Path.Combine(folder, "nowhere"));
        // The message goes on with the folder, which differs from run to run, so only its start is
        // compared.
        Assert.StartsWith("scenes.json: there is no scene list in ", Assert.Single(none.Problems).ToString(), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(folder, SceneList.FileName), """{ "scenes": {} }""");
        Assert.Equal("scenes.json: expected { \"scenes\": [ { \"name\": ..., \"file\": ... } ] }", Assert.Single(SceneList.Load(folder).Problems).ToString());
        // Raw bytes are written because a text writer would encode valid UTF-8. There are 26 bytes
        // before 0xFF, from the opening brace through the M, so its offset counted from 0 is 26.
        File.WriteAllBytes(Path.Combine(folder, SceneList.FileName), [.. "{ \"scenes\": [ { \"name\": \"M"u8, 0xFF, .. "\" } ] }"u8]);
        Assert.Equal("scenes.json: the scene list cannot be read: the file is not valid UTF-8 text: byte 0xFF at byte offset 26 (line 1)", Assert.Single(SceneList.Load(folder).Problems).ToString());
    }

    [Fact]
    public void Scene_files_of_the_list_are_named_in_messages_by_their_list_path()
    {
        // Replaces the constructor's sound scene file with one whose tag is a number. The message
        // must then open with the path given in the list, not with the scene's name "Main".
        File.WriteAllText(Path.Combine(folder, "Frame", "Main.scene.json"), """{ "name": "Main", "objects": [ { "name": "A", "tag": 1 } ] }""");
        var list = Write("""{ "name": "Main", "file": "Frame/Main.scene.json" }""");
        var scene = Assert.Single(list.CreateScenes(ComponentCatalog.EngineOnly));
        Assert.Equal("Frame/Main.scene.json: /A: tag: expected a string, got 1", Assert.Single(scene.Problems).ToString());
    }
}
