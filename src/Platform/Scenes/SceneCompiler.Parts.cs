using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// Parts: a scene file (or a part) places a <c>.part.json</c> file's components and objects under one of its
/// objects, or in place of an entry of an object list, and changes the part's fields by path through
/// "overrides" (docs/scene-format.md). The part is read into the same plan as the file that includes it, so
/// a build never knows that parts exist; only messages do, naming the part and every file that included it.
/// </summary>
internal sealed partial class SceneCompiler
{
    private const string PartSuffix = ".part.json";

    private static readonly string[] PartKeys = ["assets", "components", "objects", "required"];

    private readonly string? folder;
    private readonly Dictionary<string, PartFile?> parts = new(StringComparer.Ordinal);
    private readonly List<string> including = [];

    /// <summary>Where the text being read comes from; the scene file's own scope outside any part.</summary>
    private Scope scope;

    /// <summary>
    /// A file's place in the plan. A part's paths are written relative to where it is placed
    /// (<see cref="Prefix"/>), and reach only the objects it brought (<see cref="First"/> to <see cref="End"/>)
    /// and, as "/", the object that includes it.
    /// </summary>
    private sealed class Scope(string file, string prefix, int includer, Scope? outer)
    {
        public string File { get; } = file;

        public string Prefix { get; } = prefix;

        /// <summary>The plan index of the object that includes the part; -1 when it takes an entry's place.</summary>
        public int Includer { get; } = includer;

        public Scope? Outer { get; } = outer;

        public bool IsPart => Outer is not null;

        public int First { get; init; }

        public int End { get; set; } = int.MaxValue;

        public bool Holds(int node) => node >= First && node < End;
    }

    /// <summary>A read part file, kept for every include of it in this compile.</summary>
    private sealed record PartFile(string Relative, string FullPath, JsonDocument Doc);

    /// <summary>A field value that an including file gives in place of the part's.</summary>
    private sealed record Override(string Field, JsonElement Value, Scope Scope);

    private void Enter(Scope s)
    {
        scope = s;
        file = s.File;
    }

    private void DisposeParts()
    {
        foreach (var part in parts.Values)
        {
            part?.Doc.Dispose();
        }
    }

    /// <summary>A part's own asset declaration never replaces one the scene (or an earlier part) made.</summary>
    private void Declare<T>(Dictionary<string, T> table, string name, T asset)
    {
        if (!scope.IsPart || !table.ContainsKey(name))
        {
            table[name] = asset;
        }
    }

    /// <summary>An entry without a name that includes a part: the part's objects take its place in the list.</summary>
    private static bool IsSplice(JsonElement o) => !o.TryGetProperty("name", out _) && o.TryGetProperty("include", out _);

    private void Splice(JsonElement entry, int parent, string parentPath)
    {
        foreach (var p in entry.EnumerateObject())
        {
            if (p.Name is not ("include" or "overrides"))
            {
                Problem(parentPath, "", p.Name, $"an include without a \"name\" has only \"include\" and \"overrides\" (give it a name to place the part under a new object)");
            }
        }
        var part = OpenPart(entry.GetProperty("include"), parentPath);
        if (part is null)
        {
            return;
        }
        var root = part.Doc.RootElement;
        if (root.TryGetProperty("components", out _))
        {
            Problem(parentPath, "", "include", $"the part \"{part.Relative}\" has components, so a named object must include it");
            return;
        }
        var inner = ReadPart(part, parentPath, -1, parent, parentPath);
        ApplyOverrides(entry, part, inner, parentPath);
    }

    /// <summary>Places a part under the object at <paramref name="node"/>: its components first, its objects as the first children.</summary>
    private void Include(JsonElement value, JsonElement entry, int node, string path)
    {
        var part = OpenPart(value, path);
        if (part is null)
        {
            return;
        }
        var inner = ReadPart(part, path, node, node, path);
        ApplyOverrides(entry, part, inner, path);
    }

    /// <summary>Reads a part's assets, components (onto <paramref name="includer"/>) and objects (under <paramref name="parent"/>) in its own scope.</summary>
    private Scope ReadPart(PartFile part, string prefix, int includer, int parent, string at)
    {
        var outer = scope;
        var inner = new Scope($"{part.Relative}, included by {outer.File}", prefix, includer, outer) { First = nodes.Count };
        including.Add(part.FullPath);
        Enter(inner);
        try
        {
            var root = part.Doc.RootElement;
            if (root.TryGetProperty("assets", out var assets))
            {
                ReadAssets(assets);
            }
            if (includer >= 0 && root.TryGetProperty("components", out var comps) && IsList(comps, at, "components", "components"))
            {
                ReadComponents(comps, includer, at);
            }
            if (root.TryGetProperty("objects", out var objects) && IsList(objects, at, "objects", "objects"))
            {
                ReadObjects(objects, parent, prefix);
            }
            inner.End = nodes.Count;
        }
        finally
        {
            Enter(outer);
            including.RemoveAt(including.Count - 1);
        }
        return inner;
    }

    /// <summary>The part an "include" names, read and checked once per compile; null after reporting why it cannot be used.</summary>
    private PartFile? OpenPart(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
        {
            Problem(at, "", "include", $"expected the path of a {PartSuffix} file, got {Describe(value)}");
            return null;
        }
        var relative = value.GetString()!;
        if (folder is null)
        {
            Problem(at, "", "include", $"\"{relative}\" cannot be found: this file is read without a scenes folder");
            return null;
        }
        if (SceneList.ResolveInside(folder, relative, out var why) is not { } full)
        {
            Problem(at, "", "include", $"\"{relative}\" {why}");
            return null;
        }
        if (!relative.EndsWith(PartSuffix, StringComparison.Ordinal))
        {
            Problem(at, "", "include", $"\"{relative}\" is not a {PartSuffix} file");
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
            Problem(at, "", "include", $"\"{relative}\" includes itself: {string.Join(" > ", chain)}");
            return null;
        }
        if (parts.TryGetValue(full, out var known))
        {
            return known; // a broken part was reported at its first include
        }
        var part = ReadPartFile(relative, full, at);
        parts[full] = part;
        return part;
    }

    private PartFile? ReadPartFile(string relative, string full, string at)
    {
        string text;
        try
        {
            text = SceneText.Read(full);
        }
        catch (InvalidDataException ex)
        {
            problems.Add(new SceneProblem($"{relative}, included by {file}", "", "", "", ex.Message));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var why = ex is FileNotFoundException or DirectoryNotFoundException ? "the part file does not exist" : $"the part file cannot be read: {ex.Message}";
            Problem(at, "", "include", $"\"{relative}\": {why}");
            return null;
        }
        var label = $"{relative}, included by {file}";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException ex)
        {
            problems.Add(new SceneProblem(label, "", "", "", NotJson(ex)));
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new SceneProblem(label, "", "", "", $"expected an object with \"components\" or \"objects\", got {Describe(doc.RootElement)}"));
            doc.Dispose();
            return null;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(PartKeys, p.Name) < 0)
            {
                problems.Add(new SceneProblem(label, "", "", p.Name, $"unknown key \"{p.Name}\" (a part has \"assets\", \"components\", \"objects\" and \"required\")"));
            }
        }
        return new PartFile(relative, full, doc);
    }

    /// <summary>
    /// Hands each "overrides" entry, <c>"/path/in/part:Component#n.field": value</c>, to the part's component
    /// it names; the value is read later in the including file's scope. Checks that the part's "required"
    /// fields are all given.
    /// </summary>
    private void ApplyOverrides(JsonElement entry, PartFile part, Scope inner, string at)
    {
        var given = new HashSet<string>(StringComparer.Ordinal);
        if (entry.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Object)
            {
                Problem(at, "", "overrides", $"expected {{ \"/path:Component.field\": value }}, got {Describe(overrides)}");
            }
            else
            {
                foreach (var o in overrides.EnumerateObject())
                {
                    if (PlaceObject(o, part, inner, at))
                    {
                        given.Add(o.Name);
                    }
                    else if (Target(o.Name, part, inner, at) is { } target)
                    {
                        given.Add(o.Name);
                        Give(target.Pending, target.Field, o.Value, o.Name, at);
                    }
                }
            }
        }
        if (part.Doc.RootElement.TryGetProperty("required", out var required) && IsList(required, at, "include", "required overrides"))
        {
            foreach (var r in required.EnumerateArray())
            {
                if (r.ValueKind == JsonValueKind.String && !given.Contains(r.GetString()!))
                {
                    Problem(at, "", "overrides", $"the part \"{part.Relative}\" needs \"{r.GetString()}\" from the file that includes it");
                }
            }
        }
    }

    /// <summary>An override of an object's own placement, <c>"/path/in/part:pos"</c> (or rot, scale, active, tag); false for a field key.</summary>
    private bool PlaceObject(JsonProperty o, PartFile part, Scope inner, string at)
    {
        var colon = o.Name.LastIndexOf(':');
        var key = o.Name[(colon + 1)..];
        if (colon <= 0 || key is not ("pos" or "rot" or "scale" or "active" or "tag"))
        {
            return false;
        }
        var objectPath = o.Name[..colon];
        var matches = byPath.TryGetValue(inner.Prefix + objectPath, out var all) ? all.FindAll(inner.Holds) : [];
        if (matches.Count != 1)
        {
            Problem(at, "", $"overrides[\"{o.Name}\"]", $"the part \"{part.Relative}\" has {(matches.Count == 0 ? "no object" : "several objects")} at \"{objectPath}\"");
            return true;
        }
        var node = nodes[matches[0]];
        var v = o.Value;
        var field = $"overrides[\"{o.Name}\"]";
        switch (key)
        {
            case "pos":
                node.Position = ReadPlacement(v, at, field, 0f) ?? node.Position;
                break;
            case "rot":
                node.Rotation = ReadPlacement(v, at, field, 0f) ?? node.Rotation;
                break;
            case "scale":
                node.Scale = ReadPlacement(v, at, field, 1f) ?? node.Scale;
                break;
            case "active" when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                node.Active = v.GetBoolean();
                break;
            case "tag" when v.ValueKind == JsonValueKind.String:
                node.Tag = v.GetString();
                break;
            default:
                Problem(at, "", field, $"expected {(key == "tag" ? "a string" : "true or false")}, got {Describe(v)}");
                break;
        }
        return true;
    }

    private void Give(PendingComponent pc, string field, JsonElement value, string key, string at)
    {
        if (field == "enabled")
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                pc.Plan.Enabled = value.GetBoolean();
            }
            else
            {
                Problem(at, "", $"overrides[\"{key}\"]", $"expected true or false, got {Describe(value)}");
            }
            return;
        }
        if (field == "type")
        {
            Problem(at, "", $"overrides[\"{key}\"]", "a component's type cannot be overridden");
            return;
        }
        pc.Overrides ??= [];
        pc.Overrides.RemoveAll(o => o.Field == field); // the outermost file has the last word
        pc.Overrides.Add(new Override(field, value, scope));
    }

    /// <summary>The part's component and field an override key names, or null after reporting why it names none.</summary>
    private (PendingComponent Pending, string Field)? Target(string key, PartFile part, Scope inner, string at)
    {
        var where = $"overrides[\"{key}\"]";
        var colon = key.LastIndexOf(':');
        var objectPath = colon < 0 ? "" : key[..colon];
        var member = key[(colon + 1)..];
        var dot = member.IndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
        {
            Problem(at, "", where, "expected \"/path/in/part:Component.field\" (the path left out for the including object itself)");
            return null;
        }
        var typeName = member[..dot];
        var field = member[(dot + 1)..];
        var nth = 0;
        var hash = typeName.LastIndexOf('#');
        if (hash > 0 && int.TryParse(typeName.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            typeName = typeName[..hash];
            nth = n;
        }

        int node;
        if (objectPath.Length == 0)
        {
            if (inner.Includer < 0)
            {
                Problem(at, "", where, $"say which object of \"{part.Relative}\" it sets (\"/path:{member}\")");
                return null;
            }
            node = inner.Includer;
        }
        else
        {
            var matches = byPath.TryGetValue(inner.Prefix + objectPath, out var all) ? all.FindAll(inner.Holds) : [];
            if (matches.Count != 1)
            {
                Problem(at, "", where, matches.Count == 0
                    ? $"the part \"{part.Relative}\" has no object at \"{objectPath}\""
                    : $"\"{objectPath}\" is ambiguous in the part \"{part.Relative}\": {matches.Count} objects have that path");
                return null;
            }
            node = matches[0];
        }

        var seen = 0;
        foreach (var pc in pending)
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
        var placed = nodes[node].Path;
        Problem(at, "", where, seen == 0
            ? $"the part \"{part.Relative}\" puts no {typeName} on \"{placed}\""
            : $"the part \"{part.Relative}\" puts {seen} {typeName} on \"{placed}\" (counted from #0), not #{nth}");
        return null;
    }

    /// <summary>The override of a field (or, for null, the next one the part does not set), taken out of the list.</summary>
    private static Override? TakeOverride(PendingComponent pc, string? field)
    {
        if (pc.Overrides is not { Count: > 0 } list)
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

    /// <summary>Inside a part, the path as placed in the scene; null in the scene file's own scope.</summary>
    private string? PlacedPath(string path) => scope.IsPart ? scope.Prefix + (path == "/" ? "" : path) : null;

    /// <summary>Resolves a path a part wrote, against the objects the part brought (and "/", its including object).</summary>
    private int ResolvePlaced(string written, string placed, Where at)
    {
        if (written == "/")
        {
            if (scope.Includer >= 0)
            {
                return scope.Includer;
            }
            Problem(at, "\"/\" names the including object, and this part takes an entry's place instead of being included by one");
            return -1;
        }
        if (written.Length < 2 || written[0] != '/' || written.Contains("//", StringComparison.Ordinal) || written[^1] == '/')
        {
            Problem(at, $"\"{written}\" is not an object path (write \"/Root/Child\", relative to where the part is placed)");
            return -1;
        }
        var matches = byPath.TryGetValue(placed, out var all) ? all.FindAll(scope.Holds) : [];
        if (matches.Count == 1)
        {
            return matches[0];
        }
        Problem(at, matches.Count > 1
            ? $"\"{written}\" is ambiguous: {matches.Count} objects of the part have that path (rename the siblings)"
            : $"no object at \"{written}\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")");
        return -1;
    }
}
