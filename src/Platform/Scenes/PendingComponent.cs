using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// A component read in the first pass whose field values wait for the second, when every object and
/// component of the file can be referred to.
/// </summary>
/// <param name="Node">The plan index of its object.</param>
/// <param name="Plan">The component's plan, which the second pass fills.</param>
/// <param name="Json">The component as written, fields and all.</param>
internal sealed record PendingComponent(int Node, ComponentPlan Plan, JsonElement Json)
{
    private List<FieldOverride>? overrides;

    /// <summary>The file the component was written in, and how its paths are placed.</summary>
    public required FileScope Scope { get; init; }

    /// <summary>
    /// Puts a value in place of the field's own, read in the scope of the file that gives it. An outer file
    /// calls this after an inner one, so the outermost file has the last word.
    /// </summary>
    public void Override(string field, JsonElement value, FileScope scope)
    {
        overrides ??= [];
        overrides.RemoveAll(o => o.Field == field);
        overrides.Add(new FieldOverride(field, value, scope));
    }

    /// <summary>
    /// The override of a field, taken out of the list; for a null field the next override left, one of a
    /// field the component's own text does not set. Null when there is none.
    /// </summary>
    public FieldOverride? TakeOverride(string? field)
    {
        if (overrides is not { Count: > 0 } list)
        {
            return null;
        }
        var i = field is null ? 0 : list.FindIndex(o => o.Field == field);
        if (i < 0)
        {
            return null;
        }
        var taken = list[i];
        list.RemoveAt(i);
        return taken;
    }
}

/// <summary>A field value that an including file gives in place of the part's, and the scope it is read in.</summary>
internal sealed record FieldOverride(string Field, JsonElement Value, FileScope Scope);
