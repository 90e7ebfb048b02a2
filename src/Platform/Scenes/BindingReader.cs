/*
 * Turns the JSON bindings of one scene event into plan entries, each holding a node index, a
 * component index, a method entry and an optional constant. Read walks the list and passes each
 * item to ReadBinding, which collects the keys, resolves the target path, picks one component and
 * overload through Match, and converts the constant to the kind that overload takes. Problems go
 * to the shared list and the result is then null, so nothing is half bound. Components are looked
 * up in the plan during the read, so the target's components must already be there.
 */
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Reads the bindings of a scene event: which object's component a raise calls, which method, and the
/// overload that fits the binding's constant, all checked against the components the file gives its objects.
/// </summary>
internal sealed class BindingReader(ComponentCatalog catalog, PlanObjects plan, ValueReader values, SceneProblemList problems)
{
    /// <summary>The bindings of a scene event, a list of { "target", "method" }, or null after reporting every binding that cannot be made.</summary>
    /// <param name="v">The list as written.</param>
    /// <param name="at">Where the event sits, for messages.</param>
    /// <param name="scope">The file that wrote the list: its name for messages, and how its paths are placed.</param>
    public EventBindings? Read(JsonElement v, Where at, FileScope scope)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            problems.Add(scope.File, at, Expected("a list of bindings [{ \"target\": \"/path\", \"method\": \"Name\" }]", v));
            return null;
        }
        var list = new List<BindingPlan>();
        // A bad binding does not end the loop, so later ones still report their problems, but it
        // voids the whole list: with the second of three broken, the result is null, not two
        // bindings. An empty list gives an empty EventBindings, not null.
        var ok = true;
        var i = 0;
        foreach (var b in v.EnumerateArray())
        {
            var binding = ReadBinding(b, at.Sub($"[{i++}]"), scope);
            ok &= binding is not null;
            if (binding is not null)
            {
                list.Add(binding);
            }
        }
        return ok ? new EventBindings([.. list]) : null;
    }

    /// <summary>
    /// Key problems are gathered across the whole object, while the later steps stop at the first
    /// failure because each needs the result of the one before.
    /// </summary>
    private BindingPlan? ReadBinding(JsonElement b, Where at, FileScope scope)
    {
        if (b.ValueKind != JsonValueKind.Object)
        {
            problems.Add(scope.File, at, Expected("a binding { \"target\": \"/path\", \"method\": \"Name\" }", b));
            return null;
        }
        string? target = null, method = null, component = null;
        // Null here means the key was not written. A written JSON null is an element of kind Null,
        // which is told apart and refused further down.
        JsonElement? arg = null;
        var ok = true;
        foreach (var p in b.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target" when p.Value.ValueKind == JsonValueKind.String:
                    target = p.Value.GetString();
                    break;
                case "method" when p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0:
                    method = p.Value.GetString();
                    break;
                case "component" when p.Value.ValueKind == JsonValueKind.String:
                    component = p.Value.GetString();
                    break;
                case "arg":
                    arg = p.Value;
                    break;
                case "target" or "method" or "component":
                    problems.Add(scope.File, at, $"\"{p.Name}\" must be a string, got {Describe(p.Value)}");
                    ok = false;
                    break;
                default:
                    problems.Add(scope.File, at, $"unknown key \"{p.Name}\" in a binding (target, method, component, arg)");
                    ok = false;
                    break;
            }
        }
        if (target is null || method is null)
        {
            problems.Add(scope.File, at, $"the binding has no \"{(target is null ? "target" : "method")}\"");
            return null;
        }
        // Resolved before the key check is acted on, so a binding with an unknown key still has
        // its path looked at in the same run. A negative index means no object.
        var node = values.ResolvePath(target, at, scope);
        if (node < 0 || !ok)
        {
            return null;
        }
        if (arg is { ValueKind: JsonValueKind.Null })
        {
            problems.Add(scope.File, at, "\"arg\": null is not a constant; leave \"arg\" out to pass the raised value");
            return null;
        }

        var comps = plan.Nodes[node].Components;
        // Position in the target's component list. It goes into the plan beside the node index, so
        // both rely on that list keeping its order.
        var found = -1;
        MethodEntry? entry = null;
        if (component is not null)
        {
            var anyOfName = false;
            // The name may match as written in the file or as the catalog gives it. A component of
            // that name without a fitting method does not end the search, since a later one may
            // have it; the first fit wins. The flag separates "no such component" from "no such
            // method".
            for (var i = 0; i < comps.Count && found < 0; i++)
            {
                if (comps[i].TypeName == component || catalog.NameOf(comps[i].Type) == component)
                {
                    anyOfName = true;
                    entry = Match(ComponentType.Of(comps[i].Type), method, arg);
                    found = entry is null ? -1 : i;
                }
            }
            if (!anyOfName)
            {
                problems.Add(scope.File, at, $"\"{target}\" has no component {component}");
                return null;
            }
            if (entry is null)
            {
                problems.Add(scope.File, at, $"{component} has no method \"{method}\"{ArgPhrase(arg)}");
                return null;
            }
        }
        else
        {
            // Counts components, not types: two of the same type with a fitting method make two
            // owners and are refused here, whereas naming that type with "component" takes the
            // first.
            var owners = new List<string>();
            for (var i = 0; i < comps.Count; i++)
            {
                var e = Match(ComponentType.Of(comps[i].Type), method, arg);
                if (e is not null)
                {
                    owners.Add(comps[i].TypeName);
                    if (found < 0)
                    {
                        found = i;
                        entry = e;
                    }
                }
            }
            if (owners.Count == 0)
            {
                // Asked only without a constant: the method name exists on some component, yet no
                // overload could be chosen. With a constant, the phrase after the method name
                // tells which kind was sought.
                var overloaded = arg is null && comps.Exists(c => ComponentType.Of(c.Type).HasMethod(method));
                problems.Add(scope.File, at, overloaded
                    ? $"\"{method}\" on \"{target}\" has several overloads taking an argument; give an \"arg\" to choose one"
                    : $"no component on \"{target}\" has a method \"{method}\"{ArgPhrase(arg)}");
                return null;
            }
            if (owners.Count > 1)
            {
                problems.Add(scope.File, at, $"method \"{method}\" is on several components of \"{target}\" ({string.Join(", ", owners)}); name one with \"component\"");
                return null;
            }
        }

        // None records that the binding carries no constant, not that the method takes no
        // argument.
        if (arg is not { } a)
        {
            return new BindingPlan(node, found, entry!, ArgKind.None, null, null);
        }
        // Switches on the overload's kind, not the JSON kind, because 3 may have matched an int or
        // a float overload. The conversions are unguarded since Match has already tested the
        // constant against the kind it searched for.
        switch (entry!.Arg)
        {
            case ArgKind.String:
                return new BindingPlan(node, found, entry, ArgKind.String, a.GetString(), null);
            case ArgKind.Bool:
                return new BindingPlan(node, found, entry, ArgKind.Bool, a.GetBoolean(), null);
            case ArgKind.Int:
                return new BindingPlan(node, found, entry, ArgKind.Int, a.GetInt32(), null);
            case ArgKind.Float:
                return new BindingPlan(node, found, entry, ArgKind.Float, a.GetSingle(), null);
            case ArgKind.Object:
                {
                    var objNode = values.ResolvePath(a.GetProperty("object").GetString()!, at.Sub(".arg"), scope);
                    return objNode < 0 ? null : new BindingPlan(node, found, entry, ArgKind.Object, null, new ObjectRef(objNode));
                }
            default:
                {
                    var planned = values.ReadComponentRef(a.GetProperty("object").GetString()!, entry.ArgType!, at.Sub(".arg"), scope);
                    return planned is null ? null : new BindingPlan(node, found, entry, ArgKind.Component, null, planned);
                }
        }
    }

    /// <summary>
    /// The overload of a method that fits the binding's constant: a string, true/false, a number (whole
    /// numbers fit an int or a float overload, others a float), or { "object": "/path" } (an object or a
    /// component overload). With no constant: the overload taking nothing, else the only one, which then
    /// gets the value the event is raised with.
    /// </summary>
    private static MethodEntry? Match(ComponentType ct, string method, JsonElement? arg)
    {
        if (arg is not { } a)
        {
            return ct.Find(method);
        }
        switch (a.ValueKind)
        {
            case JsonValueKind.String:
                return ct.Find(method, ArgKind.String);
            case JsonValueKind.True or JsonValueKind.False:
                return ct.Find(method, ArgKind.Bool);
            case JsonValueKind.Number:
                // 3 tries int, then float. 2.5 and 3000000000 (beyond int) go straight to float.
                // 1e40 overflows a float to infinity, so it fits nothing.
                return (a.TryGetInt32(out _) ? ct.Find(method, ArgKind.Int) : null)
                    ?? (a.TryGetSingle(out var f) && float.IsFinite(f) ? ct.Find(method, ArgKind.Float) : null);
            case JsonValueKind.Object when IsObjectArg(a):
                // Where both overloads exist, the one taking an object wins over the one taking a
                // component.
                return ct.Find(method, ArgKind.Object) ?? ct.Find(method, ArgKind.Component);
            default:
                return null;
        }
    }

    /// <summary>Whether a constant is written { "object": "/path" }, and nothing besides.</summary>
    private static bool IsObjectArg(JsonElement a)
    {
        if (a.ValueKind != JsonValueKind.Object)
        {
            return false; // a list, say, is no constant of any kind
        }
        // Counts properties as written, so "object" given twice makes two and is refused. A true
        // result is what lets ReadBinding fetch the "object" string without checks.
        var n = 0;
        foreach (var _ in a.EnumerateObject())
        {
            n++;
        }
        return n == 1 && a.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String;
    }

    /// <summary>
    /// Mirrors the cases of Match, so a new kind of constant must be added to both. The int arm has
    /// to precede the general number arm, which would otherwise take 3 as well.
    /// </summary>
    private static string ArgPhrase(JsonElement? arg) => arg switch
    {
        null => "",
        { ValueKind: JsonValueKind.String } => " taking a string",
        { ValueKind: JsonValueKind.True or JsonValueKind.False } => " taking a bool",
        { ValueKind: JsonValueKind.Number } a when a.TryGetInt32(out _) => " taking an int or a float",
        { ValueKind: JsonValueKind.Number } => " taking a float",
        { } a when IsObjectArg(a) => " taking an object or a component",
        { } a => $" (its \"arg\" {Describe(a)} is not a constant: a string, number, bool or {{ \"object\": \"/path\" }})",
    };
}
