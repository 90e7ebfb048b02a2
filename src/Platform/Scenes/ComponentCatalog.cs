using System.Reflection;

namespace Playcare.Platform;

/// <summary>
/// The component types that scene data may name, by class name (exact, case-sensitive): every public concrete
/// <see cref="Component"/> with a public parameterless constructor in the engine's assembly and in the
/// assemblies given (the app). Built once; read-only afterwards, so it may be shared between threads.
/// </summary>
public sealed class ComponentCatalog
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> names = [];

    /// <summary>Scans the engine's assembly and the given ones (repeats are ignored).</summary>
    public ComponentCatalog(params IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var asm in new[] { typeof(Component).Assembly }.Concat(assemblies))
        {
            if (!seen.Add(asm))
            {
                continue;
            }
            foreach (var t in LoadableTypes(asm))
            {
                if (!IsSceneComponent(t))
                {
                    continue;
                }
                names[t] = t.Name;
                if (clashes.TryGetValue(t.Name, out var clash))
                {
                    clash.Add(t);
                }
                else if (byName.Remove(t.Name, out var first))
                {
                    clashes[t.Name] = [first, t];
                }
                else
                {
                    byName[t.Name] = t;
                }
            }
        }
    }

    /// <summary>The engine's own components only.</summary>
    public static ComponentCatalog EngineOnly { get; } = new();

    /// <summary>Every class name that resolves to exactly one type, sorted.</summary>
    public IReadOnlyList<string> Names => [.. byName.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// The type of a class name, or null with the reason: unknown, or several classes of that name.
    /// </summary>
    public Type? Find(string name, out string? problem)
    {
        if (byName.TryGetValue(name, out var t))
        {
            problem = null;
            return t;
        }
        if (clashes.TryGetValue(name, out var several))
        {
            problem = $"component type \"{name}\" is ambiguous: {string.Join(", ", several.Select(s => s.FullName).Order(StringComparer.Ordinal))}";
            return null;
        }
        var near = byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near is null
            ? $"unknown component type \"{name}\""
            : $"unknown component type \"{name}\" (did you mean \"{near}\"?)";
        return null;
    }

    /// <summary>The name scene data uses for a type (its class name).</summary>
    public string NameOf(Type type) => names.TryGetValue(type, out var n) ? n : type.Name;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmedBuilds.KeptWhole)]
    private static bool IsSceneComponent(Type t) =>
        t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters
        && typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is { IsPublic: true };

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmedBuilds.KeptWhole)]
    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try
        {
            // The public types only: loading every type of the app, closures and iterators too, was most of
            // this scan's cost where the runtime interprets (a twentieth of the page's start).
            return asm.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }
}
