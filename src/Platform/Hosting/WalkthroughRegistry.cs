using System.Reflection;

namespace Playcare.Platform;

/// <summary>
/// The walkthroughs of the given assemblies, by scene name (exact). Found by reflection: every public
/// concrete <see cref="IWalkthrough"/> class with a public parameterless constructor. Two walkthroughs for
/// one scene are an error: the scene then has none, and <see cref="Problems"/> names both.
/// </summary>
public sealed class WalkthroughRegistry
{
    private readonly Dictionary<string, IWalkthrough> byScene = new(StringComparer.Ordinal);
    private readonly List<string> problems = [];

    private WalkthroughRegistry()
    {
    }

    /// <summary>Scene names that have exactly one walkthrough, sorted.</summary>
    public IReadOnlyList<string> Scenes => [.. byScene.Keys.Order(StringComparer.Ordinal)];

    /// <summary>Duplicates, and walkthrough classes that cannot be made.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Finds and makes the walkthroughs among the public types of the assemblies (repeats are ignored).</summary>
    public static WalkthroughRegistry Discover(params IEnumerable<Assembly> assemblies) =>
        From(assemblies.Distinct().SelectMany(Exported));

    /// <summary>Makes the walkthroughs among the given types (tests, tools); other types are ignored.</summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2072", Justification = TrimmedBuilds.KeptWhole)]
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = TrimmedBuilds.KeptWhole)]
    public static WalkthroughRegistry From(IEnumerable<Type> types)
    {
        var registry = new WalkthroughRegistry();
        var found = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in types.Distinct())
        {
            if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(IWalkthrough).IsAssignableFrom(t))
            {
                continue;
            }
            if (t.GetConstructor(Type.EmptyTypes) is not { IsPublic: true })
            {
                registry.problems.Add($"walkthrough {t.FullName} has no public parameterless constructor");
                continue;
            }
            IWalkthrough w;
            try
            {
                w = (IWalkthrough)Activator.CreateInstance(t)!;
            }
            catch (TargetInvocationException ex)
            {
                registry.problems.Add($"walkthrough {t.FullName} could not be made: {ex.InnerException?.Message ?? ex.Message}");
                continue;
            }
            var scene = w.Scene ?? "";
            if (!found.TryGetValue(scene, out var list))
            {
                found[scene] = list = [];
                registry.byScene[scene] = w;
            }
            list.Add(t);
        }
        foreach (var (scene, claimants) in found)
        {
            if (claimants.Count > 1)
            {
                registry.byScene.Remove(scene);
                registry.problems.Add($"scene \"{scene}\" has {claimants.Count} walkthroughs: {string.Join(", ", claimants.Select(t => t.FullName))}");
            }
        }
        return registry;
    }

    /// <summary>The walkthrough of an exact scene name, or null (none, or more than one).</summary>
    public IWalkthrough? Find(string scene) => byScene.GetValueOrDefault(scene);

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = TrimmedBuilds.KeptWhole)]
    private static IEnumerable<Type> Exported(Assembly asm)
    {
        try
        {
            return asm.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is { IsVisible: true })!;
        }
    }
}
