namespace Playcare.Platform;

/// <summary>
/// The objects and components of a plan as the compiler reads them: objects in file order and found by
/// path, and every component whose field values are still to be read.
/// </summary>
internal sealed class PlanObjects
{
    private readonly Dictionary<string, List<int>> byPath = new(StringComparer.Ordinal);

    /// <summary>The objects read so far, depth-first, a parent before its children; the plan's own list.</summary>
    public List<NodePlan> Nodes { get; } = [];

    /// <summary>The components read so far, in file order, each with the field values it was written with.</summary>
    public List<PendingComponent> Pending { get; } = [];

    /// <summary>Adds an object, findable by its path from now on; returns its plan index.</summary>
    public int Add(NodePlan node)
    {
        var index = Nodes.Count;
        Nodes.Add(node);
        if (byPath.TryGetValue(node.Path, out var same))
        {
            same.Add(index);
        }
        else
        {
            byPath[node.Path] = [index];
        }
        return index;
    }

    /// <summary>The plan indexes of every object at a path, in file order; false when there is none.</summary>
    public bool TryFind(string path, out List<int> matches) => byPath.TryGetValue(path, out matches!);

    /// <summary>The objects a part brought at a path it wrote, placed where the part is (a new list each call).</summary>
    public List<int> FindInPart(string written, FileScope part) =>
        byPath.TryGetValue(part.Prefix + written, out var all) ? all.FindAll(part.Holds) : [];
}
