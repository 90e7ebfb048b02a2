using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// Reads a scene file into a <see cref="ScenePlan"/>, collecting every problem rather than stopping at the
/// first. Two passes: objects and component types first, so that field values may refer forward to any
/// object or component of the file; then the field values, references and bindings. Parts that a file
/// includes are read into the same plan (SceneCompiler.Parts.cs).
/// </summary>
internal sealed partial class SceneCompiler
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] Shapes = ["rect", "ellipse", "roundrect", "triangle"];

    private readonly ComponentCatalog catalog;

    /// <summary>The file being read, as messages name it: the scene file, or a part with its includers.</summary>
    private string file;
    private readonly SceneProblemList problems = new();
    private readonly Dictionary<string, SpriteAsset> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClipAsset> audio = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClipAsset> animations = new(StringComparer.Ordinal);
    private readonly List<NodePlan> nodes = [];
    private readonly Dictionary<string, List<int>> byPath = new(StringComparer.Ordinal);
    private readonly List<PendingComponent> pending = [];
    private readonly List<(int Node, AnimationClipAsset Clip, Where At)> animatorClips = [];

    private SceneCompiler(string file, ComponentCatalog catalog, string? folder)
    {
        this.file = file;
        this.catalog = catalog;
        this.folder = folder;
        scope = new Scope(file, "", -1, null);
    }

    /// <summary>Where a value sits, for messages: object path, component name and field.</summary>
    private readonly record struct Where(int Node, string Path, string Component, string Field)
    {
        public Where Sub(string suffix) => this with { Field = Field + suffix };
    }

    private sealed record PendingComponent(int Node, ComponentPlan Plan, JsonElement Json)
    {
        /// <summary>The file the component was written in, and how its paths are placed.</summary>
        public required Scope Scope { get; init; }

        /// <summary>Field values that including files put in place of the part's, in the order given.</summary>
        public List<Override>? Overrides { get; set; }
    }

    /// <summary>
    /// Compiles a file's text. The plan is null when there is any problem; the problems are never null.
    /// </summary>
    /// <param name="file">The file's name for messages.</param>
    /// <param name="json">The file's text.</param>
    /// <param name="catalog">The component types the file may name.</param>
    /// <param name="expectedName">The scene name the scene list gives, checked against the file's "name".</param>
    /// <param name="folder">The scenes folder, against which includes resolve; null when the file may include nothing.</param>
    public static (ScenePlan? Plan, IReadOnlyList<SceneProblem> Problems) Compile(string file, string json, ComponentCatalog catalog, string? expectedName, string? folder = null)
    {
        var c = new SceneCompiler(file, catalog, folder);
        ScenePlan? plan = null;
        try
        {
            plan = c.Run(c.CheckText(json), expectedName);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault of the loader itself must still not take the player down.
            c.Problem("", "", "", $"the loader failed: {ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            c.DisposeParts();
        }
        return (c.problems.Added == 0 ? plan : null, c.problems);
    }

    private ScenePlan? Run(string json, string? expectedName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            Problem("", "", "", NotJson(ex));
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Problem("", "", "", $"expected an object with \"objects\", got {Describe(root)}");
                return null;
            }
            var name = expectedName ?? "";
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name":
                        if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString()!.Length == 0)
                        {
                            Problem("", "", "name", $"expected the scene name, got {Describe(p.Value)}");
                        }
                        else if (expectedName is not null && p.Value.GetString() != expectedName)
                        {
                            Problem("", "", "name", $"the file names its scene \"{p.Value.GetString()}\", the scene list \"{expectedName}\"");
                        }
                        else
                        {
                            name = p.Value.GetString()!;
                        }
                        break;
                    case "assets":
                        ReadAssets(p.Value);
                        break;
                    case "objects":
                        break;
                    default:
                        Problem("", "", p.Name, $"unknown key \"{p.Name}\" (a scene file has \"name\", \"assets\" and \"objects\")");
                        break;
                }
            }
            if (root.TryGetProperty("objects", out var objects) && IsList(objects, "", "objects", "objects"))
            {
                ReadObjects(objects, -1, "");
            }
            CheckHasObjects(root);
            foreach (var pc in pending)
            {
                ReadFields(pc);
            }
            CheckAnimationEvents();
            CheckHitScales();
            return new ScenePlan { SceneName = name, Nodes = nodes };
        }
    }

    // ---------- objects ----------

    private void ReadObject(JsonElement o, int parent, string parentPath, int index)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            Problem(parentPath, "", $"{(parent < 0 ? "objects" : "children")}[{index}]", $"expected an object, got {Describe(o)}");
            return;
        }
        if (IsSplice(o))
        {
            Splice(o, parent, parentPath);
            return;
        }
        string name;
        if (o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length > 0)
        {
            name = n.GetString()!;
            if (name.Contains('/'))
            {
                Problem(parentPath + "/" + name, "", "name", "an object name must not contain \"/\" (paths could not reach it)");
            }
        }
        else
        {
            name = $"(object {index})";
            Problem(parentPath + "/" + name, "", "name", o.TryGetProperty("name", out var bad)
                ? $"expected a non-empty name, got {Describe(bad)}"
                : "the object has no \"name\"");
        }
        var path = parentPath + "/" + name;
        var node = new NodePlan { Name = name, Path = path, Parent = parent, File = file };
        var nodeIndex = nodes.Count;
        nodes.Add(node);
        if (byPath.TryGetValue(path, out var same))
        {
            same.Add(nodeIndex);
        }
        else
        {
            byPath[path] = [nodeIndex];
        }

        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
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
                        Problem(path, "", "tag", $"expected a string, got {Describe(v)}");
                    }
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        node.Active = v.GetBoolean();
                    }
                    else
                    {
                        Problem(path, "", "active", $"expected true or false, got {Describe(v)}");
                    }
                    break;
                case "pos":
                    node.Position = ReadPlacement(v, path, "pos", 0f);
                    break;
                case "rot":
                    node.Rotation = ReadPlacement(v, path, "rot", 0f);
                    break;
                case "scale":
                    node.Scale = ReadPlacement(v, path, "scale", 1f);
                    break;
                default:
                    Problem(path, "", p.Name, $"unknown key \"{p.Name}\" (an object has name, tag, active, pos, rot, scale, components, children)");
                    break;
            }
        }
        if (o.TryGetProperty("include", out var part))
        {
            Include(part, o, nodeIndex, path);
        }

        if (o.TryGetProperty("components", out var comps) && IsList(comps, path, "components", "components"))
        {
            ReadComponents(comps, nodeIndex, path);
        }
        if (o.TryGetProperty("children", out var kids) && IsList(kids, path, "children", "objects"))
        {
            ReadObjects(kids, nodeIndex, path);
        }
    }

    private void ReadComponents(JsonElement list, int node, string path)
    {
        var i = 0;
        foreach (var c in list.EnumerateArray())
        {
            ReadComponent(c, node, path, i++);
        }
    }

    private void ReadObjects(JsonElement list, int parent, string parentPath)
    {
        var i = 0;
        foreach (var o in list.EnumerateArray())
        {
            ReadObject(o, parent, parentPath, i++);
        }
    }

    /// <summary>Whether a value is a list; anything else is one problem, "expected a list of <paramref name="what"/>".</summary>
    private bool IsList(JsonElement v, string path, string field, string what)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            return true;
        }
        Problem(path, "", field, $"expected a list of {what}, got {Describe(v)}");
        return false;
    }

    private Vector3? ReadPlacement(JsonElement v, string path, string key, float defaultZ)
    {
        if (TryVector(v, out var vec, 2, 3, defaultZ))
        {
            return vec;
        }
        PlacementProblem(path, key, v);
        return null;
    }

    private void ReadComponent(JsonElement c, int node, string path, int index)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            Problem(path, "", $"components[{index}]", $"expected a component object, got {Describe(c)}");
            return;
        }
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString()!.Length == 0)
        {
            Problem(path, "", $"components[{index}]", "the component has no \"type\"");
            return;
        }
        var typeName = t.GetString()!;
        var type = catalog.Find(typeName, out var why);
        if (type is null)
        {
            Problem(path, typeName, "", why!);
            return;
        }
        var plan = new ComponentPlan { Type = type, TypeName = typeName, File = file };
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                plan.Enabled = en.GetBoolean();
            }
            else
            {
                Problem(path, typeName, "enabled", $"expected true or false, got {Describe(en)}");
            }
        }
        nodes[node].Components.Add(plan);
        pending.Add(new PendingComponent(node, plan, c) { Scope = scope });
    }

    // ---------- fields ----------

    private void ReadFields(PendingComponent pc)
    {
        var fields = ComponentFields.Of(pc.Plan.Type);
        foreach (var p in pc.Json.EnumerateObject())
        {
            if (p.Name is "type" or "enabled")
            {
                continue;
            }
            if (TakeOverride(pc, p.Name) is { } given)
            {
                ReadField(pc, fields, given.Field, given.Value, given.Scope);
                continue;
            }
            ReadField(pc, fields, p.Name, p.Value, pc.Scope);
        }
        // Fields that the part leaves out and an including file sets come after the part's own.
        while (TakeOverride(pc, null) is { } added)
        {
            ReadField(pc, fields, added.Field, added.Value, added.Scope);
        }
    }

    /// <summary>Reads one field's value in the scope of the file that wrote it.</summary>
    private void ReadField(PendingComponent pc, ComponentFields fields, string name, JsonElement value, Scope writtenIn)
    {
        var outer = scope;
        Enter(writtenIn);
        try
        {
            var at = new Where(pc.Node, nodes[pc.Node].Path, pc.Plan.TypeName, name);
            var slot = fields.Find(name);
            if (slot is null)
            {
                if (fields.IsReadOnly(name))
                {
                    Problem(at, $"\"{name}\" cannot be set from scene data: it is read-only");
                }
                else
                {
                    var near = name == "Enabled" ? "enabled" : fields.NearName(name);
                    Problem(at, near is null ? $"unknown field \"{name}\"" : $"unknown field \"{name}\" (did you mean \"{near}\"?)");
                }
                return;
            }
            CheckFieldRules(slot, value, at);
            var planned = slot.IsEvent ? ReadEvent(value, at) : ReadValue(value, slot.Type, at, pc.Plan.Type);
            if (planned is not null)
            {
                pc.Plan.Assignments.Add(new Assignment(slot, planned));
            }
        }
        finally
        {
            Enter(outer);
        }
    }

    /// <summary>A value of the member's type, or null after reporting why it cannot be one.</summary>
    private PlannedValue? ReadValue(JsonElement v, Type t, Where at, Type owner)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? new ConstantValue(null) : ReadValue(v, nullable, at, owner);
        }
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType)
        {
            return new ConstantValue(null);
        }
        if (t == typeof(float))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
                ? new ConstantValue(f) : ExpectedNumber(at, "a number", v);
        }
        if (t == typeof(int))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
                ? new ConstantValue(i) : Expected(at, "a whole number (32-bit)", v);
        }
        if (t == typeof(long))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)
                ? new ConstantValue(l) : Expected(at, "a whole number", v);
        }
        if (t == typeof(double))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
                ? new ConstantValue(d) : ExpectedNumber(at, "a number", v, single: false);
        }
        if (t == typeof(bool))
        {
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? new ConstantValue(v.GetBoolean()) : Expected(at, "true or false", v);
        }
        if (t == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : Expected(at, "a string", v);
        }
        if (t == typeof(Vector2))
        {
            return TryVector(v, out var v3, 2, 2, 0f) ? new ConstantValue(new Vector2(v3.X, v3.Y)) : ExpectedNumber(at, "[x, y]", v);
        }
        if (t == typeof(Vector3))
        {
            return TryVector(v, out var v3, 2, 3, 0f) ? new ConstantValue(v3) : ExpectedNumber(at, "[x, y] or [x, y, z]", v);
        }
        if (t == typeof(Rgba))
        {
            return TryColor(v, out var color) ? new ConstantValue(color) : Expected(at, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", v);
        }
        if (t.IsEnum)
        {
            return ReadEnum(v, t, at);
        }
        if (t == typeof(SceneObject))
        {
            if (v.ValueKind != JsonValueKind.String)
            {
                return Expected(at, "an object path", v);
            }
            var node = ResolvePath(v.GetString()!, at);
            return node < 0 ? null : new ObjectRef(node);
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            return v.ValueKind == JsonValueKind.String
                ? ReadComponentRef(v.GetString()!, t, at)
                : Expected(at, $"the path of an object with a {catalog.NameOf(t)}", v);
        }
        if (t == typeof(SpriteAsset))
        {
            return ReadAsset(v, sprites, "sprite", "sprites", at);
        }
        if (t == typeof(AudioClipAsset))
        {
            return ReadAsset(v, audio, "audio clip", "audio", at);
        }
        if (t == typeof(AnimationClipAsset))
        {
            var planned = ReadAsset(v, animations, "animation clip", "animations", at);
            if (planned is not null && owner == typeof(ClipAnimator) && animations.TryGetValue(v.GetString()!, out var clip))
            {
                animatorClips.Add((at.Node, clip, at));
            }
            return planned;
        }
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element is not null && element != typeof(SceneEvent))
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                return Expected(at, "a list", v);
            }
            var items = new List<PlannedValue>();
            var ok = true;
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                var planned = ReadValue(item, element, at.Sub($"[{i++}]"), owner);
                ok &= planned is not null;
                if (planned is not null)
                {
                    items.Add(planned);
                }
            }
            return ok ? new ListValue(t, element, [.. items]) : null;
        }
        Problem(at, $"a field of type {t.Name} cannot be set from scene data");
        return null;
    }

    private PlannedValue? ReadEnum(JsonElement v, Type t, Where at)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            foreach (var name in Enum.GetNames(t))
            {
                if (name == text)
                {
                    return new ConstantValue(Enum.Parse(t, name));
                }
            }
            Problem(at, $"\"{text}\" is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
            return null;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var index))
        {
            var value = Enum.ToObject(t, index);
            if (Enum.IsDefined(t, value))
            {
                return new ConstantValue(value);
            }
            Problem(at, $"{index} is not a {t.Name} index");
            return null;
        }
        return Expected(at, $"a {t.Name} name or index", v);
    }

    private PlannedValue? ReadAsset<T>(JsonElement v, Dictionary<string, T> declared, string kind, string section, Where at) where T : Asset
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            return Expected(at, $"the name of a {kind}", v);
        }
        var name = v.GetString()!;
        if (declared.TryGetValue(name, out var asset))
        {
            return new ConstantValue(asset);
        }
        Problem(at, $"{kind} \"{name}\" is not declared in assets.{section}");
        return null;
    }

    private PlannedValue? ReadComponentRef(string text, Type t, Where at)
    {
        var path = text;
        var nth = -1;
        var hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            path = text[..hash];
            nth = n;
        }
        var node = ResolvePath(path, at);
        if (node < 0)
        {
            return null;
        }
        var comps = nodes[node].Components;
        var seen = 0;
        for (var i = 0; i < comps.Count; i++)
        {
            if (t.IsAssignableFrom(comps[i].Type))
            {
                if (seen == Math.Max(nth, 0))
                {
                    return new ComponentRef(node, i);
                }
                seen++;
            }
        }
        var name = catalog.NameOf(t);
        Problem(at, seen == 0
            ? $"\"{path}\" has no {name}"
            : $"\"{text}\" asks for {name} #{nth}, but \"{path}\" has {seen} (counted from #0)");
        return null;
    }

    /// <summary>The plan index of the one object at a path, or -1 after reporting a dangling or ambiguous path.</summary>
    private int ResolvePath(string path, Where at)
    {
        if (PlacedPath(path) is { } placed)
        {
            return ResolvePlaced(path, placed, at);
        }
        if (path.Length < 2 || path[0] != '/' || path.Contains("//", StringComparison.Ordinal) || path[^1] == '/')
        {
            Problem(at, $"\"{path}\" is not an object path (write \"/Root/Child\")");
            return -1;
        }
        if (!byPath.TryGetValue(path, out var matches))
        {
            Problem(at, $"no object at \"{path}\"");
            return -1;
        }
        if (matches.Count > 1)
        {
            Problem(at, $"\"{path}\" is ambiguous: {matches.Count} objects have that path (rename the siblings)");
            return -1;
        }
        return matches[0];
    }

    // ---------- bindings ----------

    private EventBindings? ReadEvent(JsonElement v, Where at)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            return (EventBindings?)Expected(at, "a list of bindings [{ \"target\": \"/path\", \"method\": \"Name\" }]", v);
        }
        var list = new List<BindingPlan>();
        var ok = true;
        var i = 0;
        foreach (var b in v.EnumerateArray())
        {
            var plan = ReadBinding(b, at.Sub($"[{i++}]"));
            ok &= plan is not null;
            if (plan is not null)
            {
                list.Add(plan);
            }
        }
        return ok ? new EventBindings([.. list]) : null;
    }

    private BindingPlan? ReadBinding(JsonElement b, Where at)
    {
        if (b.ValueKind != JsonValueKind.Object)
        {
            Expected(at, "a binding { \"target\": \"/path\", \"method\": \"Name\" }", b);
            return null;
        }
        string? target = null, method = null, component = null;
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
                    Problem(at, $"\"{p.Name}\" must be a string, got {Describe(p.Value)}");
                    ok = false;
                    break;
                default:
                    Problem(at, $"unknown key \"{p.Name}\" in a binding (target, method, component, arg)");
                    ok = false;
                    break;
            }
        }
        if (target is null || method is null)
        {
            Problem(at, $"the binding has no \"{(target is null ? "target" : "method")}\"");
            return null;
        }
        var node = ResolvePath(target, at);
        if (node < 0 || !ok)
        {
            return null;
        }
        if (arg is { ValueKind: JsonValueKind.Null })
        {
            Problem(at, "\"arg\": null is not a constant; leave \"arg\" out to pass the raised value");
            return null;
        }

        var comps = nodes[node].Components;
        var found = -1;
        MethodEntry? entry = null;
        if (component is not null)
        {
            var anyOfName = false;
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
                Problem(at, $"\"{target}\" has no component {component}");
                return null;
            }
            if (entry is null)
            {
                Problem(at, $"{component} has no method \"{method}\"{ArgPhrase(arg)}");
                return null;
            }
        }
        else
        {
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
                var overloaded = arg is null && comps.Exists(c => ComponentType.Of(c.Type).HasMethod(method));
                Problem(at, overloaded
                    ? $"\"{method}\" on \"{target}\" has several overloads taking an argument; give an \"arg\" to choose one"
                    : $"no component on \"{target}\" has a method \"{method}\"{ArgPhrase(arg)}");
                return null;
            }
            if (owners.Count > 1)
            {
                Problem(at, $"method \"{method}\" is on several components of \"{target}\" ({string.Join(", ", owners)}); name one with \"component\"");
                return null;
            }
        }

        if (arg is not { } a)
        {
            return new BindingPlan(node, found, entry!, ArgKind.None, null, null);
        }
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
                    var objNode = ResolvePath(a.GetProperty("object").GetString()!, at.Sub(".arg"));
                    return objNode < 0 ? null : new BindingPlan(node, found, entry, ArgKind.Object, null, new ObjectRef(objNode));
                }
            default:
                {
                    var planned = ReadComponentRef(a.GetProperty("object").GetString()!, entry.ArgType!, at.Sub(".arg"));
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
                return (a.TryGetInt32(out _) ? ct.Find(method, ArgKind.Int) : null)
                    ?? (a.TryGetSingle(out var f) && float.IsFinite(f) ? ct.Find(method, ArgKind.Float) : null);
            case JsonValueKind.Object when IsObjectArg(a):
                return ct.Find(method, ArgKind.Object) ?? ct.Find(method, ArgKind.Component);
            default:
                return null;
        }
    }

    private static bool IsObjectArg(JsonElement a)
    {
        var n = 0;
        foreach (var _ in a.EnumerateObject())
        {
            n++;
        }
        return n == 1 && a.TryGetProperty("object", out var o) && o.ValueKind == JsonValueKind.String;
    }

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

    private void CheckAnimationEvents()
    {
        foreach (var (node, clip, at) in animatorClips)
        {
            file = nodes[node].File;
            foreach (var ev in clip.Events)
            {
                var kind = ev.HasArg ? ev.Arg.Kind : ArgKind.None;
                var any = false;
                foreach (var c in nodes[node].Components)
                {
                    if (ComponentType.Of(c.Type).Find(ev.Method, kind) is not null)
                    {
                        any = true;
                        break;
                    }
                }
                if (!any)
                {
                    var taking = kind == ArgKind.None ? "" : $" taking {kind.ToString().ToLowerInvariant()}";
                    Problem(at, $"animation \"{clip.Name}\" calls \"{ev.Method}\"{taking} at {ev.Time.ToString(CultureInfo.InvariantCulture)} s, which no component on \"{nodes[node].Path}\" has");
                }
            }
        }
        file = scope.File;
    }

    // ---------- assets ----------

    private void ReadAssets(JsonElement assets)
    {
        if (assets.ValueKind != JsonValueKind.Object)
        {
            Problem("", "", "assets", $"expected an object of sprites, audio and animations, got {Describe(assets)}");
            return;
        }
        foreach (var section in assets.EnumerateObject())
        {
            var key = "assets." + section.Name;
            if (section.Name is not ("sprites" or "audio" or "animations"))
            {
                Problem("", "", key, $"unknown asset kind \"{section.Name}\" (sprites, audio, animations)");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                Problem("", "", key, $"expected an object of named assets, got {Describe(section.Value)}");
                continue;
            }
            foreach (var a in section.Value.EnumerateObject())
            {
                var field = key + "." + a.Name;
                if (a.Value.ValueKind != JsonValueKind.Object)
                {
                    Problem("", "", field, $"expected an object, got {Describe(a.Value)}");
                    continue;
                }
                switch (section.Name)
                {
                    case "sprites":
                        Declare(sprites, a.Name, ReadSprite(a.Name, a.Value, field));
                        break;
                    case "audio":
                        Declare(audio, a.Name, ReadAudio(a.Name, a.Value, field));
                        break;
                    default:
                        Declare(animations, a.Name, ReadAnimation(a.Name, a.Value, field));
                        break;
                }
            }
        }
    }

    private SpriteAsset ReadSprite(string name, JsonElement a, string field)
    {
        Vector2 size = new(100, 100), pivot = new(0.5f, 0.5f);
        float ppu = 100f;
        string shape = "rect", label = "", picture = "";
        var color = Rgba.White;
        foreach (var p in a.EnumerateObject())
        {
            var f = field + "." + p.Name;
            var v = p.Value;
            switch (p.Name)
            {
                case "size":
                    if (TryVector(v, out var s, 2, 2, 0f) && s.X > 0 && s.Y > 0 && SpriteSizeFits(s))
                    {
                        size = new Vector2(s.X, s.Y);
                    }
                    else
                    {
                        Problem("", "", f, SpriteSizeProblem(v));
                    }
                    break;
                case "ppu":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var u) && u > 0 && float.IsFinite(u))
                    {
                        ppu = u;
                    }
                    else
                    {
                        Problem("", "", f, $"expected pixels per unit above 0, got {Describe(v)}");
                    }
                    break;
                case "pivot":
                    if (TryVector(v, out var pv, 2, 2, 0f))
                    {
                        pivot = new Vector2(pv.X, pv.Y);
                    }
                    else
                    {
                        Problem("", "", f, $"expected [x, y], got {Describe(v)}");
                    }
                    break;
                case "shape":
                    if (v.ValueKind == JsonValueKind.String && Array.IndexOf(Shapes, v.GetString()) >= 0)
                    {
                        shape = v.GetString()!;
                    }
                    else
                    {
                        Problem("", "", f, $"expected one of {string.Join(", ", Shapes)}, got {Describe(v)}");
                    }
                    break;
                case "color":
                    if (!TryColor(v, out color))
                    {
                        Problem("", "", f, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], got {Describe(v)}");
                    }
                    break;
                case "label":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        label = v.GetString()!;
                    }
                    else
                    {
                        Problem("", "", f, $"expected a string, got {Describe(v)}");
                    }
                    break;
                case "picture":
                    if (v.ValueKind == JsonValueKind.String && PictureProblem(v.GetString()!) is not { } why)
                    {
                        picture = v.GetString()!;
                    }
                    else
                    {
                        Problem("", "", f, v.ValueKind == JsonValueKind.String
                            ? $"picture \"{v.GetString()}\" {PictureProblem(v.GetString()!)}"
                            : $"expected a picture path, got {Describe(v)}");
                    }
                    break;
                default:
                    Problem("", "", f, $"unknown key \"{p.Name}\" (a sprite has size, ppu, pivot, shape, color, label, picture)");
                    break;
            }
        }
        return new SpriteAsset(name) { PixelSize = size, PixelsPerUnit = ppu, Pivot = pivot, Shape = shape, Color = color, Label = label, Picture = picture };
    }

    /// <summary>Why a sprite's picture path is refused, or null: relative to the scenes folder, inside it, an SVG.</summary>
    private static string? PictureProblem(string path)
    {
        if (!path.EndsWith(".svg", StringComparison.Ordinal))
        {
            return "must be an .svg file";
        }
        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return "must use forward slashes";
        }
        if (path.StartsWith('/') || path.Contains(':', StringComparison.Ordinal))
        {
            return "must be relative to the scenes folder";
        }
        foreach (var part in path.Split('/'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                return "must stay inside the scenes folder (no \"..\", \".\" or empty parts)";
            }
        }
        return null;
    }

    private AudioClipAsset ReadAudio(string name, JsonElement a, string field)
    {
        var length = 1f;
        var loop = false;
        foreach (var p in a.EnumerateObject())
        {
            var f = field + "." + p.Name;
            switch (p.Name)
            {
                case "length":
                    length = ReadLength(p.Value, f, length);
                    break;
                case "loop":
                    loop = ReadBool(p.Value, f, loop);
                    break;
                default:
                    Problem("", "", f, $"unknown key \"{p.Name}\" (an audio clip has length, loop)");
                    break;
            }
        }
        return new AudioClipAsset(name) { Length = length, Loop = loop };
    }

    private AnimationClipAsset ReadAnimation(string name, JsonElement a, string field)
    {
        var length = 1f;
        var loop = false;
        var events = new List<AnimationEventSpec>();
        JsonElement? eventList = null;
        foreach (var p in a.EnumerateObject())
        {
            var f = field + "." + p.Name;
            switch (p.Name)
            {
                case "length":
                    length = ReadLength(p.Value, f, length);
                    break;
                case "loop":
                    loop = ReadBool(p.Value, f, loop);
                    break;
                case "events":
                    eventList = p.Value;
                    break;
                default:
                    Problem("", "", f, $"unknown key \"{p.Name}\" (an animation clip has length, loop, events)");
                    break;
            }
        }
        if (eventList is { } list && IsList(list, "", field + ".events", "events"))
        {
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var ev = ReadAnimationEvent(e, $"{field}.events[{i++}]", length);
                if (ev is { } ok)
                {
                    events.Add(ok);
                }
            }
        }
        events.Sort((x, y) => x.Time.CompareTo(y.Time));
        return new AnimationClipAsset(name) { Length = length, Loop = loop, Events = events };
    }

    private AnimationEventSpec? ReadAnimationEvent(JsonElement e, string f, float length)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Problem("", "", f, $"expected {{ \"time\", \"method\" }}, got {Describe(e)}");
            return null;
        }
        float time = 0;
        string? method = null;
        var arg = CallArg.None;
        var hasArg = false;
        var ok = true;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "time" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out time) && time >= 0 && time <= length:
                    break;
                case "time":
                    Problem("", "", f + ".time", $"expected a time from 0 to the clip's length {length.ToString(CultureInfo.InvariantCulture)}, got {Describe(v)}");
                    ok = false;
                    break;
                case "method" when v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0:
                    method = v.GetString();
                    break;
                case "method":
                    Problem("", "", f + ".method", $"expected a method name, got {Describe(v)}");
                    ok = false;
                    break;
                case "arg":
                    hasArg = true;
                    switch (v.ValueKind)
                    {
                        case JsonValueKind.String:
                            arg = CallArg.Of(v.GetString()!);
                            break;
                        case JsonValueKind.True or JsonValueKind.False:
                            arg = CallArg.Of(v.GetBoolean());
                            break;
                        // Written as "1" a number is an int argument; as "1.0" or "0.5" a float one.
                        case JsonValueKind.Number when IsWholeLiteral(v) && v.TryGetInt32(out var i):
                            arg = CallArg.Of(i);
                            break;
                        case JsonValueKind.Number when v.TryGetSingle(out var fl) && float.IsFinite(fl):
                            arg = CallArg.Of(fl);
                            break;
                        default:
                            Problem("", "", f + ".arg", $"expected a string, number or bool, got {Describe(v)}");
                            ok = false;
                            break;
                    }
                    break;
                default:
                    Problem("", "", f + "." + p.Name, $"unknown key \"{p.Name}\" (an event has time, method, arg)");
                    ok = false;
                    break;
            }
        }
        if (method is null)
        {
            if (ok)
            {
                Problem("", "", f, "the event has no \"method\"");
            }
            return null;
        }
        return ok ? new AnimationEventSpec(time, method, arg, hasArg) : null;
    }

    private float ReadLength(JsonElement v, string f, float fallback)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && x >= 0 && float.IsFinite(x))
        {
            return x;
        }
        Problem("", "", f, $"expected seconds, 0 or more, got {Describe(v)}");
        return fallback;
    }

    private bool ReadBool(JsonElement v, string f, bool fallback)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }
        Problem("", "", f, $"expected true or false, got {Describe(v)}");
        return fallback;
    }

    // ---------- helpers ----------

    /// <summary>Why a text is not JSON, with the line and position where the reader gave up.</summary>
    private static string NotJson(JsonException ex)
    {
        var at = ex.LineNumber is long line ? $" (line {line + 1}, position {ex.BytePositionInLine + 1})" : "";
        var dup = System.Text.RegularExpressions.Regex.Match(ex.Message, "^Duplicate property '(.*)'");
        return dup.Success
            ? $"not valid JSON: the key \"{dup.Groups[1].Value}\" appears twice in one object"
            : $"not valid JSON{at}: {FirstSentence(ex.Message)}";
    }

    private static bool IsWholeLiteral(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.IndexOfAny(['.', 'e', 'E']) < 0;
    }

    private static bool TryVector(JsonElement v, out Vector3 vec, int min, int max, float defaultZ)
    {
        vec = default;
        if (v.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        var n = v.GetArrayLength();
        if (n < min || n > max)
        {
            return false;
        }
        Span<float> xyz = [0f, 0f, defaultZ];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                return false;
            }
            xyz[i++] = f;
        }
        vec = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    private static bool TryColor(JsonElement v, out Rgba color)
    {
        color = Rgba.White;
        if (v.ValueKind == JsonValueKind.String)
        {
            return Rgba.TryParseHex(v.GetString()!, out color);
        }
        if (!TryVector4(v, out var c))
        {
            return false;
        }
        color = new Rgba(c.X, c.Y, c.Z, c.W);
        return true;
    }

    private static bool TryVector4(JsonElement v, out Vector4 c)
    {
        c = Vector4.One;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
        {
            return false;
        }
        Span<float> rgba = [1f, 1f, 1f, 1f];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                return false;
            }
            rgba[i++] = f;
        }
        c = new Vector4(rgba[0], rgba[1], rgba[2], rgba[3]);
        return true;
    }

    /// <summary>A short description of a JSON value for "got ..." in messages.</summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => Quote(v.GetString()!),
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => v.GetArrayLength() <= 4 && v.GetRawText().Length <= 40 ? Compact(v.GetRawText()) : "a list",
        _ => "an object",
    };

    private static string Quote(string s) => s.Length <= 40 ? $"\"{s}\"" : $"\"{s[..37]}...\"";

    private static string Compact(string raw)
    {
        var sb = new System.Text.StringBuilder(raw.Length);
        foreach (var ch in raw)
        {
            if (!char.IsWhiteSpace(ch))
            {
                sb.Append(ch);
                if (ch == ',')
                {
                    sb.Append(' ');
                }
            }
        }
        return sb.ToString();
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private PlannedValue? Expected(Where at, string what, JsonElement got)
    {
        Problem(at, $"expected {what}, got {Describe(got)}");
        return null;
    }

    private void Problem(Where at, string message) => problems.Add(new SceneProblem(file, at.Path, at.Component, at.Field, message));

    private void Problem(string path, string component, string field, string message) =>
        problems.Add(new SceneProblem(file, path, component, field, message));
}
