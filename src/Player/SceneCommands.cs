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
    /// A problem that follows from another (the objects of a part that could not be read, the walkthroughs of
    /// a list that could not be read) is counted under its cause, not listed; a part's own problem is listed
    /// once, however many files include it.
    /// </summary>
    public static int Check(PlayerSetup setup, string folder)
    {
        var list = SceneList.Load(folder);
        var catalog = new ComponentCatalog(setup.Assemblies);
        var problems = new List<SceneProblem>(list.Problems);
        foreach (var file in list.CreateScenes(catalog))
        {
            problems.AddRange(file.CheckAll());
        }
        problems.AddRange(SceneArtCheck.Check(list));
        var tally = new CheckTally();
        tally.AddAll(problems);
        var walkthroughs = WalkthroughRegistry.Discover(setup.Assemblies);
        foreach (var line in walkthroughs.Problems)
        {
            tally.Add(line);
        }
        // A list that could not be read has no scenes: every walkthrough would be "not in the scene list".
        var unreadList = list.Entries.Count == 0 && list.Problems.Count > 0 ? list.Problems[0] : null;
        foreach (var scene in walkthroughs.Scenes)
        {
            if (list.Find(scene) is null && !list.Problems.Any(p => p.Field.Contains($"\"{scene}\"", StringComparison.Ordinal)))
            {
                tally.Add($"walkthrough for scene \"{scene}\", which is not in the scene list", unreadList);
            }
        }
        foreach (var line in tally.Lines())
        {
            setup.Out.WriteLine(line);
        }
        var n = list.Entries.Count;
        var scenes = $"{n} scene{(n == 1 ? "" : "s")}";
        if (tally.Total == 0)
        {
            setup.Out.WriteLine($"{scenes}, no problems");
            return PlayerCommands.Ok;
        }
        var files = tally.Files;
        setup.Out.WriteLine($"{scenes}, {tally.Total} problem{(tally.Total == 1 ? "" : "s")} ({files} file{(files == 1 ? "" : "s")} with problems)");
        return PlayerCommands.Failed;
    }

    /// <summary>
    /// The lines <c>check</c> prints and what they count. In a scene file where an include failed (the part
    /// cannot be found or read, or is placed wrong) the file's other problems are what is missing of it: they
    /// are counted under that cause, on one line after it. A part's problem comes once per file that includes
    /// it and is listed once, with the files.
    /// </summary>
    private sealed class CheckTally
    {
        private const string IncludedBy = ", included by ";

        private readonly List<Entry> entries = [];
        private readonly Dictionary<string, Entry> partProblems = new(StringComparer.Ordinal);
        private readonly Dictionary<SceneProblem, Entry> byCause = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<string> files = new(StringComparer.Ordinal);

        /// <summary>Every problem counted, listed or not.</summary>
        public int Total { get; private set; }

        /// <summary>The files with a problem of their own or one that follows from a part's.</summary>
        public int Files => files.Count;

        public void AddAll(List<SceneProblem> problems)
        {
            // Causes first, so that a problem found before its cause in the list still goes under it.
            var causeOf = new Dictionary<string, SceneProblem>(StringComparer.Ordinal);
            foreach (var p in problems)
            {
                if (IsCause(p) && !causeOf.ContainsKey(SceneOf(p.File)))
                {
                    causeOf[SceneOf(p.File)] = p;
                }
            }
            foreach (var p in problems)
            {
                var follows = !IsCause(p) && causeOf.TryGetValue(SceneOf(p.File), out var cause) ? cause : null;
                Add(p, follows);
            }
        }

        public void Add(string line, SceneProblem? cause = null)
        {
            Total++;
            if (cause is not null && byCause.TryGetValue(cause, out var under))
            {
                under.Following++;
                return;
            }
            entries.Add(new Entry(line));
        }

        public IEnumerable<string> Lines()
        {
            foreach (var e in entries)
            {
                yield return e.Part is { } part ? (part with { File = $"{part.File}{IncludedBy}{string.Join(", ", e.Includers)}" }).ToString() : e.Text;
                if (e.Following > 0)
                {
                    yield return $"  and {e.Following} that follow from it, not listed";
                }
            }
        }

        private void Add(SceneProblem p, SceneProblem? cause)
        {
            Total += p.Count;
            var at = p.File.IndexOf(IncludedBy, StringComparison.Ordinal);
            files.Add(at < 0 ? p.File : p.File[..at]);
            if (cause is not null)
            {
                var under = byCause[cause];
                under.Following += p.Count;
                return;
            }
            if (at >= 0)
            {
                // The part's own problem: one line for every file that includes it.
                var part = p with { File = p.File[..at] };
                var key = part.ToString();
                if (partProblems.TryGetValue(key, out var seen))
                {
                    Total -= p.Count;
                    seen.Includers.Add(p.File[(at + IncludedBy.Length)..]);
                    byCause[p] = seen;
                    return;
                }
                var entry = new Entry(key) { Part = part };
                entry.Includers.Add(p.File[(at + IncludedBy.Length)..]);
                partProblems[key] = entry;
                byCause[p] = entry;
                entries.Add(entry);
                return;
            }
            var own = new Entry(p.ToString());
            byCause[p] = own;
            entries.Add(own);
        }

        // A failed include leaves the file without the part's objects: whatever refers to them then fails too.
        private static bool IsCause(SceneProblem p) => p.LeavesPartOut;

        private static string SceneOf(string file)
        {
            var at = file.LastIndexOf(IncludedBy, StringComparison.Ordinal);
            return at < 0 ? file : file[(at + IncludedBy.Length)..];
        }

        private sealed class Entry(string text)
        {
            public string Text { get; } = text;

            public List<string> Includers { get; } = [];

            public int Following { get; set; }

            /// <summary>A part's problem, with the part's own path as its file.</summary>
            public SceneProblem? Part { get; init; }
        }
    }
}
