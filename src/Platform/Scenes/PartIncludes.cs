using System.Globalization;
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Parts: a scene file (or a part) places a <c>.part.json</c> file's components and objects under one of its
/// objects, or in place of an entry of an object list, and changes the part's fields by path through
/// "overrides" (docs/scene-format.md). The part is read into the same plan as the file that includes it, so
/// a build never knows that parts exist; only messages do, naming the part and every file that included it.
/// Each part file is read once per compile and kept till <see cref="Dispose"/>.
/// </summary>
internal sealed class PartIncludes(string? folder, ComponentCatalog catalog, PlanObjects plan, AssetReader assets, SceneProblemList problems) : IDisposable
{
    private const string PartSuffix = ".part.json";

    private static readonly string[] Keys = ["assets", "components", "objects", "required"];

    private readonly Dictionary<string, PartFile?> parts = new(StringComparer.Ordinal);
    private readonly List<string> including = [];

    /// <summary>A read part file, kept for every include of it in this compile.</summary>
    private sealed record PartFile(string Relative, string FullPath, JsonDocument Doc);

    /// <summary>Releases every part file read.</summary>
    public void Dispose()
    {
        foreach (var part in parts.Values)
        {
            part?.Doc.Dispose();
        }
    }

    /// <summary>An entry without a name that includes a part: the part's objects take its place in the list.</summary>
    public static bool IsSplice(JsonElement o) => !o.TryGetProperty("name", out _) && o.TryGetProperty("include", out _);

    /// <summary>Puts a part's objects in place of an entry of an object list under <paramref name="parent"/>, applying the entry's overrides.</summary>
    public void Splice(JsonElement entry, int parent, string parentPath, FileScope scope, ObjectReader objects)
    {
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name is not ("include" or "overrides"))
            {
                problems.Add(scope.File, parentPath, "", p.Name, $"an include without a \"name\" has only \"include\" and \"overrides\" (give it a name to place the part under a new object)");
            }
        }
        var part = Open(entry.GetProperty("include"), parentPath, scope);
        if (part is null)
        {
            return;
        }
        var root = part.Doc.RootElement;
        if (root.TryGetProperty("components", out _))
        {
            problems.Add(scope.File, parentPath, "", "include", $"the part \"{part.Relative}\" has components, so a named object must include it");
            return;
        }
        var inner = Read(part, parentPath, -1, parent, parentPath, scope, objects);
        ApplyOverrides(entry, part, inner, parentPath, scope, objects);
    }

    /// <summary>Places a part under the object at <paramref name="node"/>: its components first, its objects as the first children.</summary>
    public void Include(JsonElement value, JsonElement entry, int node, string path, FileScope scope, ObjectReader objects)
    {
        var part = Open(value, path, scope);
        if (part is null)
        {
            return;
        }
        var inner = Read(part, path, node, node, path, scope, objects);
        ApplyOverrides(entry, part, inner, path, scope, objects);
    }

    /// <summary>Reads a part's assets, components (onto <paramref name="includer"/>) and objects (under <paramref name="parent"/>) in its own scope.</summary>
    private FileScope Read(PartFile part, string prefix, int includer, int parent, string at, FileScope outer, ObjectReader objects)
    {
        var inner = new FileScope($"{part.Relative}, included by {outer.File}", prefix, includer, outer) { First = plan.Nodes.Count };
        including.Add(part.FullPath);
        try
        {
            var root = part.Doc.RootElement;
            if (root.TryGetProperty("assets", out var declared))
            {
                assets.Read(declared, inner);
            }
            if (includer >= 0 && root.TryGetProperty("components", out var comps) && IsList(problems, inner.File, comps, at, "components", "components"))
            {
                objects.ReadComponents(comps, includer, at, inner);
            }
            if (root.TryGetProperty("objects", out var list) && IsList(problems, inner.File, list, at, "objects", "objects"))
            {
                objects.ReadObjects(list, parent, prefix, inner);
            }
            inner.End = plan.Nodes.Count;
        }
        finally
        {
            including.RemoveAt(including.Count - 1);
        }
        return inner;
    }

    /// <summary>A problem that leaves the part out: whatever refers to its objects follows from this one.</summary>
    private void LeftOut(string file, string path, string field, string message) =>
        problems.Add(new SceneProblem(file, path, "", field, message) { LeavesPartOut = true });

    /// <summary>The part an "include" names, read and checked once per compile; null after reporting why it cannot be used.</summary>
    private PartFile? Open(JsonElement value, string at, FileScope scope)
    {
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
        {
            LeftOut(scope.File, at, "include", $"expected the path of a {PartSuffix} file, got {Describe(value)}");
            return null;
        }
        var relative = value.GetString()!;
        if (folder is null)
        {
            LeftOut(scope.File, at, "include", $"\"{relative}\" cannot be found: this file is read without a scenes folder");
            return null;
        }
        if (SceneList.ResolveInside(folder, relative, out var why) is not { } full)
        {
            LeftOut(scope.File, at, "include", $"\"{relative}\" {why}");
            return null;
        }
        if (!relative.EndsWith(PartSuffix, StringComparison.Ordinal))
        {
            LeftOut(scope.File, at, "include", $"\"{relative}\" is not a {PartSuffix} file");
            return null;
        }
        if (including.Contains(full))
        {
            var chain = new List<string>();
            for (var s = scope; s.IsPart; s = s.Outer!)
            {
                chain.Insert(0, s.File[..s.File.IndexOf(", included by ", StringComparison.Ordinal)]);
            }
            chain.Add(relative);
            LeftOut(scope.File, at, "include", $"\"{relative}\" includes itself: {string.Join(" > ", chain)}");
            return null;
        }
        if (parts.TryGetValue(full, out var known))
        {
            return known; // a broken part was reported at its first include
        }
        var part = ReadFile(relative, full, at, scope);
        parts[full] = part;
        return part;
    }

    private PartFile? ReadFile(string relative, string full, string at, FileScope scope)
    {
        var label = $"{relative}, included by {scope.File}";
        string text;
        try
        {
            text = SceneText.Read(full);
        }
        catch (InvalidDataException ex)
        {
            LeftOut(label, "", "", ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = ex is FileNotFoundException or DirectoryNotFoundException ? "the part file does not exist" : $"the part file cannot be read: {ex.Message}";
            LeftOut(scope.File, at, "include", $"\"{relative}\": {why}");
            return null;
        }
        // Reported once, at the first include, with the paths the part itself writes.
        text = BrokenText.Check(text, label, problems);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, SceneJson.ReadOptions);
        }
        catch (JsonException ex)
        {
            LeftOut(label, "", "", NotJson(ex));
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            LeftOut(label, "", "", $"expected an object with \"components\" or \"objects\", got {Describe(doc.RootElement)}");
            doc.Dispose();
            return null;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(Keys, p.Name) < 0)
            {
                problems.Add(label, "", "", p.Name, $"unknown key \"{p.Name}\" (a part has \"assets\", \"components\", \"objects\" and \"required\")");
            }
        }
        return new PartFile(relative, full, doc);
    }

    /// <summary>
    /// Hands each "overrides" entry, <c>"/path/in/part:Component#n.field": value</c>, to the part's component
    /// it names; the value is read later in the including file's scope. Checks that the part's "required"
    /// fields are all given.
    /// </summary>
    private void ApplyOverrides(JsonElement entry, PartFile part, FileScope inner, string at, FileScope scope, ObjectReader objects)
    {
        var given = new HashSet<string>(StringComparer.Ordinal);
        if (entry.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object)
            {
                problems.Add(scope.File, at, "", "overrides", $"expected {{ \"/path:Component.field\": value }}, got {Describe(overrides)}");
            }
            else
            {
                foreach (var o in overrides.EnumerateObject())
                {
                    if (PlaceObject(o, part, inner, at, scope, objects))
                    {
                        given.Add(o.Name);
                    }
                    else if (Target(o.Name, part, inner, at, scope) is { } target)
                    {
                        given.Add(o.Name);
                        Give(target.Pending, target.Field, o.Value, o.Name, at, scope);
                    }
                }
            }
        }
        if (part.Doc.RootElement.TryGetProperty("required", out var required) && IsList(problems, scope.File, required, at, "include", "required overrides"))
        {
            foreach (var r in required.EnumerateArray())
            {
                if (r.ValueKind == JsonValueKind.String && !given.Contains(r.GetString()!))
                {
                    problems.Add(scope.File, at, "", "overrides", $"the part \"{part.Relative}\" needs \"{r.GetString()}\" from the file that includes it");
                }
            }
        }
    }

    /// <summary>An override of an object's own placement, <c>"/path/in/part:pos"</c> (or rot, scale, active, tag); false for a field key.</summary>
    private bool PlaceObject(JsonProperty o, PartFile part, FileScope inner, string at, FileScope scope, ObjectReader objects)
    {
        var colon = o.Name.LastIndexOf(':');
        var key = o.Name[(colon + 1)..];
        if (colon <= 0 || key is not ("pos" or "rot" or "scale" or "active" or "tag"))
        {
            return false;
        }
        var objectPath = o.Name[..colon];
        var matches = plan.FindInPart(objectPath, inner);
        if (matches.Count != 1)
        {
            problems.Add(scope.File, at, "", $"overrides[\"{o.Name}\"]", $"the part \"{part.Relative}\" has {(matches.Count == 0 ? "no object" : "several objects")} at \"{objectPath}\"");
            return true;
        }
        var node = plan.Nodes[matches[0]];
        var v = o.Value;
        var field = $"overrides[\"{o.Name}\"]";
        switch (key)
        {
            case "pos":
                node.Position = objects.ReadPlacement(v, at, field, 0f, scope) ?? node.Position;
                break;
            case "rot":
                node.Rotation = objects.ReadPlacement(v, at, field, 0f, scope) ?? node.Rotation;
                break;
            case "scale":
                node.Scale = objects.ReadPlacement(v, at, field, 1f, scope) ?? node.Scale;
                break;
            case "active" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                node.Active = v.GetBoolean();
                break;
            case "tag" when v.ValueKind == JsonValueKind.String:
                node.Tag = v.GetString();
                break;
            default:
                problems.Add(scope.File, at, "", field, $"expected {(key == "tag" ? "a string" : "true or false")}, got {Describe(v)}");
                break;
        }
        return true;
    }

    private void Give(PendingComponent pc, string field, JsonElement value, string key, string at, FileScope scope)
    {
        if (field == "enabled")
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                pc.Plan.Enabled = value.GetBoolean();
            }
            else
            {
                problems.Add(scope.File, at, "", $"overrides[\"{key}\"]", $"expected true or false, got {Describe(value)}");
            }
            return;
        }
        if (field == "type")
        {
            problems.Add(scope.File, at, "", $"overrides[\"{key}\"]", "a component's type cannot be overridden");
            return;
        }
        pc.Override(field, value, scope);
    }

    /// <summary>The part's component and field an override key names, or null after reporting why it names none.</summary>
    private (PendingComponent Pending, string Field)? Target(string key, PartFile part, FileScope inner, string at, FileScope scope)
    {
        var where = $"overrides[\"{key}\"]";
        var colon = key.LastIndexOf(':');
        var objectPath = colon < 0 ? "" : key[..colon];
        var member = key[(colon + 1)..];
        var dot = member.IndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
        {
            problems.Add(scope.File, at, "", where, "expected \"/path/in/part:Component.field\" (the path left out for the including object itself)");
            return null;
        }
        var typeName = member[..dot];
        var field = member[(dot + 1)..];
        var nth = 0;
        var hash = typeName.LastIndexOf('#');
        if (hash > 0 && int.TryParse(typeName.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            typeName = typeName[..hash];
            nth = n;
        }

        int node;
        if (objectPath.Length == 0)
        {
            if (inner.Includer < 0)
            {
                problems.Add(scope.File, at, "", where, $"say which object of \"{part.Relative}\" it sets (\"/path:{member}\")");
                return null;
            }
            node = inner.Includer;
        }
        else
        {
            var matches = plan.FindInPart(objectPath, inner);
            if (matches.Count != 1)
            {
                problems.Add(scope.File, at, "", where, matches.Count == 0
                    ? $"the part \"{part.Relative}\" has no object at \"{objectPath}\""
                    : $"\"{objectPath}\" is ambiguous in the part \"{part.Relative}\": {matches.Count} objects have that path");
                return null;
            }
            node = matches[0];
        }

        var seen = 0;
        foreach (var pc in plan.Pending)
        {
            // On the including object only the part's own components; below it, all of them came from the part.
            if (pc.Node != node || (node == inner.Includer && pc.Scope != inner)
                || (pc.Plan.TypeName != typeName && catalog.NameOf(pc.Plan.Type) != typeName))
            {
                continue;
            }
            if (seen++ == nth)
            {
                return (pc, field);
            }
        }
        var placed = plan.Nodes[node].Path;
        problems.Add(scope.File, at, "", where, seen == 0
            ? $"the part \"{part.Relative}\" puts no {typeName} on \"{placed}\""
            : $"the part \"{part.Relative}\" puts {seen} {typeName} on \"{placed}\" (counted from #0), not #{nth}");
        return null;
    }
}
