using System.Collections;
using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// A checked scene file, ready to build any number of times: every name, type, member and reference is
/// resolved, so a build only creates objects and assigns values.
/// </summary>
internal sealed class ScenePlan
{
    public required string SceneName { get; init; }

    /// <summary>Objects in file order, depth-first, a parent before its children.</summary>
    public required List<NodePlan> Nodes { get; init; }

    /// <summary>The sprites the scene's values name (its parts' included), each once.</summary>
    public required List<SpriteAsset> Sprites { get; init; }
}

internal sealed class NodePlan
{
    public required string Name { get; init; }

    public required string Path { get; init; }

    /// <summary>Index of the parent in <see cref="ScenePlan.Nodes"/>, or -1 for a root.</summary>
    public required int Parent { get; init; }

    /// <summary>The file the object was written in, as messages name it (a part names its includers too).</summary>
    public required string File { get; init; }

    public string? Tag { get; set; }

    public bool Active { get; set; } = true;

    public Vector3? Position { get; set; }

    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentPlan> Components { get; } = [];
}

internal sealed class ComponentPlan
{
    public required Type Type { get; init; }

    /// <summary>The class name as written, for messages.</summary>
    public required string TypeName { get; init; }

    /// <summary>The file the component was written in, as messages name it (a part names its includers too).</summary>
    public required string File { get; init; }

    public bool Enabled { get; set; } = true;

    public List<Assignment> Assignments { get; } = [];
}

/// <summary>One member to set, in file order.</summary>
internal readonly record struct Assignment(FieldSlot Slot, PlannedValue Value);

/// <summary>What the build's objects and components are, by plan index, for resolving references.</summary>
internal sealed class BuildContext(SceneObject[] objects, Component?[][] components)
{
    public SceneObject[] Objects { get; } = objects;

    public Component?[][] Components { get; } = components;
}

/// <summary>A value to assign, resolved at build time against the built objects.</summary>
internal abstract class PlannedValue
{
    public abstract object? Resolve(BuildContext ctx);
}

/// <summary>A value fixed at load: numbers, strings, vectors, colours, enums, assets, null.</summary>
internal sealed class ConstantValue(object? value) : PlannedValue
{
    public override object? Resolve(BuildContext ctx) => value;
}

internal sealed class ObjectRef(int node) : PlannedValue
{
    public int Node { get; } = node;

    public override object? Resolve(BuildContext ctx) => ctx.Objects[Node];
}

/// <summary>A component of a built object, by its index among that object's components.</summary>
internal sealed class ComponentRef(int node, int index) : PlannedValue
{
    public override object? Resolve(BuildContext ctx) => ctx.Components[node][index];
}

/// <summary>An array or list, made fresh for every build so that builds never share a mutable value.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, PlannedValue[] items) : PlannedValue
{
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2077", Justification = TrimmedBuilds.KeptWhole)]
    public override object? Resolve(BuildContext ctx)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Resolve(ctx), i);
            }
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items)
        {
            list.Add(item.Resolve(ctx));
        }
        return list;
    }
}

/// <summary>The bindings of a scene event, added in order to the event the component holds.</summary>
internal sealed class EventBindings(BindingPlan[] bindings) : PlannedValue
{
    public BindingPlan[] Bindings { get; } = bindings;

    public override object? Resolve(BuildContext ctx) => throw new InvalidOperationException("events are bound, not assigned");
}

/// <summary>One resolved binding: the target component (by plan index), the method and the constant argument.</summary>
internal sealed class BindingPlan(int node, int component, MethodEntry method, ArgKind constantKind, object? constant, PlannedValue? constantValue)
{
    /// <summary>The call to bind, or null when the target component could not be created.</summary>
    public BoundCall? Resolve(BuildContext ctx)
    {
        if (ctx.Components[node][component] is not { } target)
        {
            return null;
        }
        if (constantValue is null && constantKind == ArgKind.None)
        {
            return new BoundCall(target, method, CallArg.None, hasConstant: false);
        }
        var arg = constantKind switch
        {
            ArgKind.String => CallArg.Of((string)constant!),
            ArgKind.Int => CallArg.Of((int)constant!),
            ArgKind.Float => CallArg.Of((float)constant!),
            ArgKind.Bool => CallArg.Of((bool)constant!),
            ArgKind.Object => CallArg.Of((SceneObject?)constantValue!.Resolve(ctx)),
            _ => CallArg.Of((Component?)constantValue!.Resolve(ctx)),
        };
        return new BoundCall(target, method, arg, hasConstant: true);
    }
}
