namespace Playcare.Platform;

/// <summary>
/// One problem found in scene data: where it is (file, object path, component, field) and what is wrong.
/// Parts that do not apply are empty.
/// </summary>
/// <param name="File">The file, as the scene list names it (relative to the scenes folder).</param>
/// <param name="ObjectPath">The object's scene path, "/Canvas/Panel/Button"; empty for file-level problems.</param>
/// <param name="Component">The component's class name as written in the file; empty when the problem is the object's.</param>
/// <param name="Field">The field, or a key of the object or asset ("pos", "assets.sprites.brush.size").</param>
/// <param name="Message">What is wrong, in one line.</param>
public sealed record SceneProblem(string File, string ObjectPath, string Component, string Field, string Message)
{
    /// <summary>
    /// How many problems the line stands for: 1, or for the line that closes a file's long list, the
    /// problems it only counts. A count of problems is the sum of these.
    /// </summary>
    public int Count { get; init; } = 1;

    /// <summary>
    /// True when the problem leaves a part out of the file (the part cannot be found or read, or the include
    /// is wrong): the file's problems with objects the part would have brought follow from this one.
    /// </summary>
    public bool LeavesPartOut { get; init; }

    /// <summary>"file: /path: Component.Field: message", leaving out the parts that are empty.</summary>
    public override string ToString()
    {
        var where = new List<string>(4);
        if (File.Length > 0)
        {
            where.Add(File);
        }
        if (ObjectPath.Length > 0)
        {
            where.Add(ObjectPath);
        }
        var member = Component.Length > 0 && Field.Length > 0 ? $"{Component}.{Field}" : Component + Field;
        if (member.Length > 0)
        {
            where.Add(member);
        }
        where.Add(Message);
        return string.Join(": ", where);
    }
}
