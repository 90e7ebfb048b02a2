using System.Text;
using Playcare.Player;

namespace Playcare.Platform.Tests.Hosting;

/// <summary><c>playcare check</c> on files no person meant: bytes that are not UTF-8, and a part with a problem in every one of 100,000 elements.</summary>
public sealed class CheckInputTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("playcare-check-").FullName;
    private readonly StringWriter output = new();

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private void Write(string scene, string part)
    {
        Directory.CreateDirectory(Path.Combine(temp, "Parts"));
        File.WriteAllText(Path.Combine(temp, "scenes.json"), """{ "scenes": [ { "name": "A", "file": "A.scene.json" } ] }""");
        File.WriteAllText(Path.Combine(temp, "A.scene.json"), scene);
        File.WriteAllText(Path.Combine(temp, "Parts", "p.part.json"), part);
    }

    private string[] Run()
    {
        var code = PlayerCommands.Run(["check"], new PlayerSetup { ScenesFolder = temp, Assemblies = [typeof(SampleGreeter).Assembly], Out = output, Error = output });
        Assert.Equal(1, code);
        return output.ToString().TrimEnd().Split(Environment.NewLine);
    }

    private const string Scene = """{ "name": "A", "objects": [ { "name": "p", "include": "Parts/p.part.json" } ] }""";
    private const string Part = """{ "objects": [ { "name": "q" } ] }""";

    public static TheoryData<string, string, int, string> BadBytes => new()
    {
        // the file, the text with "#" where a lone byte 0xFF (or a cut-off two-byte 0xC3) goes, and what check says
        { "A.scene.json", "{ \"name\": \"A\",\n  \"objects\": [ { \"name\": \"x#\" } ] }", 0xFF, "A.scene.json: the file is not valid UTF-8 text: byte 0xFF at byte offset 42 (line 2)" },
        { "Parts/p.part.json", "{ \"objects\": [ { \"name\": \"\u00e9t#\" } ] }", 0xC3, "Parts/p.part.json, included by A.scene.json: the file is not valid UTF-8 text: byte 0xC3 at byte offset 29 (line 1)" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_scene_or_part_file_that_is_not_utf8_is_refused_naming_file_and_byte(string name, string text, int bad, string expected)
    {
        Write(Scene, Part);
        var utf8 = Encoding.UTF8.GetBytes(text);
        var at = Array.IndexOf(utf8, (byte)'#');
        utf8[at] = (byte)bad;
        File.WriteAllBytes(Path.Combine(temp, name), utf8);

        Assert.Contains(expected, Run());
    }

    [Fact]
    public void One_files_problems_are_listed_up_to_a_bound_with_a_line_saying_how_many_more()
    {
        var many = string.Join(", ", Enumerable.Repeat("""{ "pos": 1 }""", 100_000));
        Write("""{ "name": "A", "objects": [ { "name": "p", "include": "Parts/p.part.json" }, { "name": "y", "pos": "z" } ] }""", $$"""{ "objects": [ {{many}} ] }""");

        var lines = Run();

        const string PartFile = "Parts/p.part.json, included by A.scene.json: ";
        Assert.Equal(SceneProblemList.PerFile, lines.Count(l => l.StartsWith(PartFile + "/", StringComparison.Ordinal)));
        var more = Assert.Single(lines, l => l.StartsWith(PartFile + "and ", StringComparison.Ordinal))[PartFile.Length..];
        Assert.Matches(@"^and \d+ more problems in this file, not listed$", more);
        Assert.Single(lines, l => l.StartsWith("A.scene.json: /y", StringComparison.Ordinal)); // the scene's own problem still shows
        Assert.True(lines.Length < SceneProblemList.PerFile + 10, $"{lines.Length} lines");
        // The closing count is every problem, the ones only counted included, not the lines printed.
        var unlisted = int.Parse(more.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        var listed = lines.Length - 2; // less the "and ... more" line and the closing line
        Assert.Equal($"1 scene, {listed + unlisted} problems (2 files with problems)", lines[^1]);
    }
}
