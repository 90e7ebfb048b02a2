/*
 * Turns the JSON of a scene or part into entries of a shared plan, walking it depth-first.
 * ReadObjects and ReadObject recurse through nested children, and ReadComponent queues each
 * component in plan.Pending with its field values unread. An include goes to PartIncludes, which
 * calls back into ReadObjects and ReadComponents with the part's own scope, so both classes append
 * to the same plan. An object is added before its part, components and children are read, because
 * these refer to it by plan index. Bad input is added to the problem list and reading goes on.
 */
using System.Numerics;
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// The compiler's first pass: a file's objects with their names, tags and placement, and their components'
/// types, so that field values may then refer forward to any object or component. Parts that an object
/// includes are read in place, through <see cref="PartIncludes"/>.
/// </summary>
internal sealed class ObjectReader(ComponentCatalog catalog, PlanObjects plan, PartIncludes parts, SceneProblemList problems)
{
    /// <summary>
    /// Reads a list of objects (and the parts they include) under the object at plan index <paramref name="parent"/>,
    /// -1 for the scene's roots, in the file <paramref name="scope"/> reads.
    /// </summary>
    public void ReadObjects(JsonElement list, int parent, string parentPath, FileScope scope)
    {
        // Counts rejected entries and includes too, so an index in a message matches the position
        // in the file's array.
        var i = 0;
        foreach (var o in list.EnumerateArray())
        {
            ReadObject(o, parent, parentPath, i++, scope);
        }
    }

    /// <summary>Reads a list of components onto the object at plan index <paramref name="node"/>, their fields left for the second pass.</summary>
    public void ReadComponents(JsonElement list, int node, string path, FileScope scope)
    {
        var i = 0;
        foreach (var c in list.EnumerateArray())
        {
            ReadComponent(c, node, path, i++, scope);
        }
    }

    /// <summary>
    /// Adds no node of its own for an entry that is not an object or is a nameless include; any
    /// other entry gets one, even with a bad name or bad values, so that problems below it are
    /// still found.
    /// </summary>
    internal void ReadObject(JsonElement o, int parent, string parentPath, int index, FileScope scope)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            problems.Add(scope.File, parentPath, "", $"{(parent < 0 ? "objects" : "children")}[{index}]", $"expected an object, got {Describe(o)}");
            return;
        }
        // Must come before the name check, which would report this entry as nameless. The part's
        // objects are read under the same parent, with no node in between.
        if (PartIncludes.IsSplice(o))
        {
            parts.Splice(o, parent, parentPath, scope, this);
            return;
        }
        string name;
        if (o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0)
        {
            name = n.GetString()!;
            if (name.Contains('/'))
            {
                problems.Add(scope.File, parentPath + "/" + name, "", "name", "an object name must not contain \"/\" (paths could not reach it)");
            }
        }
        else
        {
            name = $"(object {index})";
            problems.Add(scope.File, parentPath + "/" + name, "", "name", o.TryGetProperty("name", out var bad)
                ? $"expected a non-empty name, got {Describe(bad)}"
                : "the object has no \"name\"");
        }
        var path = parentPath + "/" + name;
        var node = new NodePlan { Name = name, Path = path, Parent = parent, File = scope.File };
        var nodeIndex = plan.Add(node);

        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // Read elsewhere, some after this loop, so the order of keys in the file does not
                // matter; listed here to keep them from being reported as unknown.
                case "name":
                case "children":
                case "components":
                case "include":
                case "overrides":
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        node.Tag = v.GetString();
                    }
                    else
                    {
                        problems.Add(scope.File, path, "", "tag", $"expected a string, got {Describe(v)}");
                    }
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        node.Active = v.GetBoolean();
                    }
                    else
                    {
                        problems.Add(scope.File, path, "", "active", $"expected true or false, got {Describe(v)}");
                    }
                    break;
                case "pos":
                    node.Position = ReadPlacement(v, path, "pos", 0f, scope);
                    break;
                case "rot":
                    node.Rotation = ReadPlacement(v, path, "rot", 0f, scope);
                    break;
                case "scale":
                    // The missing z of a scale is 1, not 0 as for pos and rot: [2, 3] becomes (2,
                    // 3, 1) and does not flatten the object.
                    node.Scale = ReadPlacement(v, path, "scale", 1f, scope);
                    break;
                default:
                    problems.Add(scope.File, path, "", p.Name, $"unknown key \"{p.Name}\" (an object has name, tag, active, pos, rot, scale, components, children)");
                    break;
            }
        }
        // Comes before the object's own lists, so the part's components and objects precede them
        // in the plan.
        if (o.TryGetProperty("include", out var part))
        {
            parts.Include(part, o, nodeIndex, path, scope, this);
        }

        if (o.TryGetProperty("components", out var comps) && IsList(problems, scope.File, comps, path, "components", "components"))
        {
            ReadComponents(comps, nodeIndex, path, scope);
        }
        if (o.TryGetProperty("children", out var kids) && IsList(problems, scope.File, kids, path, "children", "objects"))
        {
            ReadObjects(kids, nodeIndex, path, scope);
        }
    }

    /// <summary>An object's position, rotation or scale, [x, y] or [x, y, z]; null after reporting why it is not one.</summary>
    public Vector3? ReadPlacement(JsonElement v, string path, string key, float defaultZ, FileScope scope)
    {
        // Overrides come through here as well, with the override's label as the key; there a null
        // keeps the part's value.
        if (TryVector(v, out var vec, 2, 3, defaultZ))
        {
            return vec;
        }
        problems.Add(scope.File, path, "", key, BeyondRange(v, single: true) is { } raw
            ? RangeMessage(raw, single: true)
            : $"expected [x, y] or [x, y, z], got {Describe(v)}");
        return null;
    }

    private void ReadComponent(JsonElement c, int node, string path, int index, FileScope scope)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            problems.Add(scope.File, path, "", $"components[{index}]", $"expected a component object, got {Describe(c)}");
            return;
        }
        // Until the type is known, a message can only point to the component by its index.
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString()!.Length == 0)
        {
            problems.Add(scope.File, path, "", $"components[{index}]", "the component has no \"type\"");
            return;
        }
        var typeName = t.GetString()!;
        var type = catalog.Find(typeName, out var why);
        if (type is null)
        {
            problems.Add(scope.File, path, typeName, "", why!);
            return;
        }
        var component = new ComponentPlan { Type = type, TypeName = typeName, File = scope.File };
        // Set on the plan at once, not left for the second pass. An including file's override is
        // applied after its part is read, so it replaces this value.
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.Enabled = en.GetBoolean();
            }
            else
            {
                problems.Add(scope.File, path, typeName, "enabled", $"expected true or false, got {Describe(en)}");
            }
        }
        // Both lists share one ComponentPlan: the node's list holds it in reading order, and the
        // pending entry lets the second pass fill it. The entry keeps the JSON element, so its
        // document must stay undisposed until then. Its scope lets PartIncludes tell a part's
        // components from those the including object wrote itself, and the order of Pending
        // decides what an override such as "Button#1" means: the second match.
        plan.Nodes[node].Components.Add(component);
        plan.Pending.Add(new PendingComponent(node, component, c) { Scope = scope });
    }
}
