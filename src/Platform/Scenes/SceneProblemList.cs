using System.Collections;

namespace Playcare.Platform;

/// <summary>
/// The problems found in scene data, at most <see cref="PerFile"/> listed for each file; past that a file's
/// problems are only counted, and one last line for the file says how many more there are. A broken file
/// then costs a screenful, not a line for every element of a huge array.
/// </summary>
internal sealed class SceneProblemList : IReadOnlyList<SceneProblem>
{
    /// <summary>The problems listed for one file before the rest are only counted.</summary>
    public const int PerFile = 100;

    private readonly List<SceneProblem> listed = [];
    private readonly Dictionary<string, int> perFile = new(StringComparer.Ordinal);
    private List<SceneProblem>? all;

    /// <summary>Every problem added, listed or only counted: grows with each <see cref="Add(SceneProblem)"/>.</summary>
    public int Added { get; private set; }

    public int Count => All.Count;

    public SceneProblem this[int index] => All[index];

    public void Add(SceneProblem problem)
    {
        Added++;
        all = null;
        var n = perFile.TryGetValue(problem.File, out var had) ? had + 1 : 1;
        perFile[problem.File] = n;
        if (n <= PerFile)
        {
            listed.Add(problem);
        }
    }

    /// <summary>Adds a problem of <paramref name="file"/> at an object path, component and field (each empty when it does not apply).</summary>
    public void Add(string file, string path, string component, string field, string message) =>
        Add(new SceneProblem(file, path, component, field, message));

    /// <summary>Adds a problem of <paramref name="file"/> at a value's place.</summary>
    public void Add(string file, in Where at, string message) =>
        Add(new SceneProblem(file, at.Path, at.Component, at.Field, message));

    public IEnumerator<SceneProblem> GetEnumerator() => All.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private List<SceneProblem> All
    {
        get
        {
            if (all is null)
            {
                all = [.. listed];
                foreach (var (file, n) in perFile)
                {
                    if (n > PerFile)
                    {
                        all.Add(new SceneProblem(file, "", "", "", $"and {n - PerFile} more problem{(n - PerFile == 1 ? "" : "s")} in this file, not listed") { Count = n - PerFile });
                    }
                }
            }
            return all;
        }
    }
}
