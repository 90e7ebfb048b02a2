using Playcare.Platform;

namespace Playcare.Player;

/// <summary><c>playcare scenes</c> and <c>playcare check</c>.</summary>
internal static class SceneCommands
{
    /// <summary>Prints the list in order with each scene's file; problems of the list go to the error stream.</summary>
    public static int List(PlayerSetup setup, string folder)
    {
        var list = SceneList.Load(folder);
        var walkthroughs = WalkthroughRegistry.Discover(setup.Assemblies);
        if (list.Entries.Count == 0 && list.Problems.Count == 0)
        {
            setup.Out.WriteLine($"The scene list is empty ({Path.Combine(folder, SceneList.FileName)}).");
        }
        var width = list.Entries.Count == 0 ? 0 : list.Entries.Max(e => e.Name.Length);
        for (var i = 0; i < list.Entries.Count; i++)
        {
            var e = list.Entries[i];
            var notes = new List<string>();
            if (i == 0)
            {
                notes.Add("opens first");
            }
            if (walkthroughs.Find(e.Name) is not null)
            {
                notes.Add("walkthrough");
            }
            var tail = notes.Count > 0 ? $"  ({string.Join(", ", notes)})" : "";
            setup.Out.WriteLine($"{i + 1,3}  {e.Name.PadRight(width)}  {e.File}{tail}");
        }
        foreach (var p in list.Problems)
        {
            setup.Error.WriteLine(p);
        }
        return list.Problems.Count == 0 ? PlayerCommands.Ok : PlayerCommands.Failed;
    }

    /// <summary>
    /// Checks the list, every scene file on it (with the components' own scene-data checks) and the
    /// walkthroughs; prints every problem and a last line with the count. Exit 1 when there is any problem.
    /// </summary>
    public static int Check(PlayerSetup setup, string folder)
    {
        var list = SceneList.Load(folder);
        var catalog = new ComponentCatalog(setup.Assemblies);
        var problems = new List<SceneProblem>(list.Problems);
        var badScenes = 0;
        foreach (var file in list.CreateScenes(catalog))
        {
            var found = file.CheckAll();
            badScenes += found.Count > 0 ? 1 : 0;
            problems.AddRange(found);
        }
        problems.AddRange(SceneArtCheck.Check(list));
        var lines = problems.ConvertAll(p => p.ToString());
        var walkthroughs = WalkthroughRegistry.Discover(setup.Assemblies);
        lines.AddRange(walkthroughs.Problems);
        foreach (var scene in walkthroughs.Scenes)
        {
            if (list.Find(scene) is null && !list.Problems.Any(p => p.Field.Contains($"\"{scene}\"", StringComparison.Ordinal)))
            {
                lines.Add($"walkthrough for scene \"{scene}\", which is not in the scene list");
            }
        }
        foreach (var line in lines)
        {
            setup.Out.WriteLine(line);
        }
        var n = list.Entries.Count;
        var scenes = $"{n} scene{(n == 1 ? "" : "s")}";
        if (lines.Count == 0)
        {
            setup.Out.WriteLine($"{scenes}, no problems");
            return PlayerCommands.Ok;
        }
        // A line that closes a file's long list stands for every problem it only counts.
        var total = lines.Count - problems.Count + problems.Sum(p => p.Count);
        setup.Out.WriteLine($"{scenes}, {total} problem{(total == 1 ? "" : "s")} ({badScenes} scene file{(badScenes == 1 ? "" : "s")} with problems)");
        return PlayerCommands.Failed;
    }
}
