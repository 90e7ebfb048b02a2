namespace Playcare.Player.Tests;

/// <summary>
/// A scene folder written for a test: its scene files (given as text, listed in the scene list in the
/// order given, each named for its file) and any other files beside them, such as pictures and the sound
/// book (an empty one when none is given). Deleted with the fixture.
/// </summary>
internal sealed class TestScenes : IDisposable
{
    public TestScenes(params (string Path, string Text)[] files)
    {
        Folder = Directory.CreateTempSubdirectory("playcare-scenes-").FullName;
        var list = new List<string>();
        foreach (var (path, text) in files)
        {
            var file = Path.Combine(Folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            if (path.EndsWith(".scene.json", StringComparison.Ordinal))
            {
                list.Add($$"""{ "name": "{{Path.GetFileName(path)[..^".scene.json".Length]}}", "file": "{{path}}" }""");
            }
        }
        File.WriteAllText(Path.Combine(Folder, "scenes.json"), $$"""{ "scenes": [{{string.Join(", ", list)}}] }""");
        if (!File.Exists(Path.Combine(Folder, "sounds.json")))
        {
            File.WriteAllText(Path.Combine(Folder, "sounds.json"), """{ "clips": {} }""");
        }
    }

    /// <summary>The folder holding scenes.json and the files.</summary>
    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>Copies a folder's files (the build's scene folder, say) into another, made as needed.</summary>
    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var into = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(into)!);
            File.Copy(file, into);
        }
    }
}
