using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Playcare.Platform;

/// <summary>
/// Marks a component field that the scene must set: <c>playcare check</c> names the file, object and field
/// of every scene that leaves it unset (null, or an array with an unset entry), where the game would
/// otherwise go on without it and fail when the field is first used.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NeededAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ByType = new();

    /// <summary>Reports each needed field of <paramref name="component"/> that is unset.</summary>
    internal static void Check(Component component, string file, string path, string typeName, Action<SceneProblem> report)
    {
        foreach (var field in ByType.GetOrAdd(component.GetType(), Find))
        {
            var value = field.GetValue(component);
            if (value is null)
            {
                report(new SceneProblem(file, path, typeName, field.Name, "not set: the component needs it, so the scene must give it"));
            }
            else if (value is Array list && Array.IndexOf(list, null) is var at and >= 0)
            {
                report(new SceneProblem(file, path, typeName, field.Name, $"entry {at} is not set: the component needs every entry"));
            }
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    private static FieldInfo[] Find(Type type) =>
        [.. type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.IsDefined(typeof(NeededAttribute), inherit: true))];
}
