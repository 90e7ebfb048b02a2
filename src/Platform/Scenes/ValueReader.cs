using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Reads a field's value as the member's type: numbers, strings, vectors, colours, enums, lists, assets by
/// name, and references to objects and components by path. Paths are read in the scope of the file that
/// wrote them; a part's reach only the objects it brought.
/// </summary>
internal sealed class ValueReader(ComponentCatalog catalog, PlanObjects plan, AssetReader assets, SceneProblemList problems)
{
    private readonly HashSet<SpriteAsset> named = new(ReferenceEqualityComparer.Instance);

    /// <summary>The sprites the values name, each once, in the order first named.</summary>
    public List<SpriteAsset> Sprites { get; } = [];

    /// <summary>Every animation clip given to a <see cref="ClipAnimator"/>, for checking its events once all fields are read.</summary>
    public List<(int Node, AnimationClipAsset Clip, Where At)> AnimatorClips { get; } = [];

    /// <summary>A value of the member's type, or null after reporting why it cannot be one.</summary>
    /// <param name="v">The value as written.</param>
    /// <param name="t">The member's type (for a list's item, the item's).</param>
    /// <param name="at">Where the value sits, for messages.</param>
    /// <param name="owner">The component type that holds the member.</param>
    /// <param name="scope">The file that wrote the value: its name for messages, and how its paths are placed.</param>
    public PlannedValue? Read(JsonElement v, Type t, Where at, Type owner, FileScope scope)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? new ConstantValue(null) : Read(v, nullable, at, owner, scope);
        }
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType)
        {
            return new ConstantValue(null);
        }
        if (t == typeof(float))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)
                ? new ConstantValue(f) : ExpectedNumber(at, "a number", v, scope);
        }
        if (t == typeof(int))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
                ? new ConstantValue(i) : Expected(at, "a whole number (32-bit)", v, scope);
        }
        if (t == typeof(long))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)
                ? new ConstantValue(l) : Expected(at, "a whole number", v, scope);
        }
        if (t == typeof(double))
        {
            return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
                ? new ConstantValue(d) : ExpectedNumber(at, "a number", v, scope, single: false);
        }
        if (t == typeof(bool))
        {
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? new ConstantValue(v.GetBoolean()) : Expected(at, "true or false", v, scope);
        }
        if (t == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : Expected(at, "a string", v, scope);
        }
        if (t == typeof(Vector2))
        {
            return TryVector(v, out var v3, 2, 2, 0f) ? new ConstantValue(new Vector2(v3.X, v3.Y)) : ExpectedNumber(at, "[x, y]", v, scope);
        }
        if (t == typeof(Vector3))
        {
            return TryVector(v, out var v3, 2, 3, 0f) ? new ConstantValue(v3) : ExpectedNumber(at, "[x, y] or [x, y, z]", v, scope);
        }
        if (t == typeof(Rgba))
        {
            return TryColor(v, out var color) ? new ConstantValue(color) : Expected(at, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", v, scope);
        }
        if (t.IsEnum)
        {
            return ReadEnum(v, t, at, scope);
        }
        if (t == typeof(SceneObject))
        {
            if (v.ValueKind != JsonValueKind.String)
            {
                return Expected(at, "an object path", v, scope);
            }
            var node = ResolvePath(v.GetString()!, at, scope);
            return node < 0 ? null : new ObjectRef(node);
        }
        if (typeof(Component).IsAssignableFrom(t))
        {
            return v.ValueKind == JsonValueKind.String
                ? ReadComponentRef(v.GetString()!, t, at, scope)
                : Expected(at, $"the path of an object with a {catalog.NameOf(t)}", v, scope);
        }
        if (t == typeof(SpriteAsset))
        {
            if (v.ValueKind == JsonValueKind.String && assets.Sprites.TryGetValue(v.GetString()!, out var sprite) && named.Add(sprite))
            {
                Sprites.Add(sprite);
            }
            return ReadAsset(v, assets.Sprites, "sprite", "sprites", at, scope);
        }
        if (t == typeof(AudioClipAsset))
        {
            return ReadAsset(v, assets.Audio, "audio clip", "audio", at, scope);
        }
        if (t == typeof(AnimationClipAsset))
        {
            var planned = ReadAsset(v, assets.Animations, "animation clip", "animations", at, scope);
            if (planned is not null && owner == typeof(ClipAnimator) && assets.Animations.TryGetValue(v.GetString()!, out var clip))
            {
                AnimatorClips.Add((at.Node, clip, at));
            }
            return planned;
        }
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        if (element is not null && element != typeof(SceneEvent))
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                return Expected(at, "a list", v, scope);
            }
            var items = new List<PlannedValue>();
            var ok = true;
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                var planned = Read(item, element, at.Sub($"[{i++}]"), owner, scope);
                ok &= planned is not null;
                if (planned is not null)
                {
                    items.Add(planned);
                }
            }
            return ok ? new ListValue(t, element, [.. items]) : null;
        }
        problems.Add(scope.File, at, $"a field of type {t.Name} cannot be set from scene data");
        return null;
    }

    private PlannedValue? ReadEnum(JsonElement v, Type t, Where at, FileScope scope)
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
            problems.Add(scope.File, at, $"\"{text}\" is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
            return null;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var index))
        {
            var value = Enum.ToObject(t, index);
            if (Enum.IsDefined(t, value))
            {
                return new ConstantValue(value);
            }
            problems.Add(scope.File, at, $"{index} is not a {t.Name} index");
            return null;
        }
        return Expected(at, $"a {t.Name} name or index", v, scope);
    }

    private PlannedValue? ReadAsset<T>(JsonElement v, Dictionary<string, T> declared, string kind, string section, Where at, FileScope scope) where T : Asset
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            return Expected(at, $"the name of a {kind}", v, scope);
        }
        var name = v.GetString()!;
        if (declared.TryGetValue(name, out var asset))
        {
            return new ConstantValue(asset);
        }
        problems.Add(scope.File, at, $"{kind} \"{name}\" is not declared in assets.{section}");
        return null;
    }

    /// <summary>
    /// The component of type <paramref name="t"/> on the object at a path, "/path" for the first, "/path#1" for
    /// the second and so on; null after reporting why there is none.
    /// </summary>
    public PlannedValue? ReadComponentRef(string text, Type t, Where at, FileScope scope)
    {
        var path = text;
        var nth = -1;
        var hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            path = text[..hash];
            nth = n;
        }
        var node = ResolvePath(path, at, scope);
        if (node < 0)
        {
            return null;
        }
        var comps = plan.Nodes[node].Components;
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
        problems.Add(scope.File, at, seen == 0
            ? $"\"{path}\" has no {name}"
            : $"\"{text}\" asks for {name} #{nth}, but \"{path}\" has {seen} (counted from #0)");
        return null;
    }

    /// <summary>
    /// The plan index of the one object at a path, or -1 after reporting a malformed, dangling or ambiguous
    /// path. Inside a part the path is placed where the part is, "/" being the object that includes it.
    /// </summary>
    public int ResolvePath(string path, Where at, FileScope scope)
    {
        if (scope.IsPart)
        {
            return ResolvePlaced(path, at, scope);
        }
        if (!IsObjectPath(path))
        {
            problems.Add(scope.File, at, $"\"{path}\" is not an object path (write \"/Root/Child\")");
            return -1;
        }
        if (!plan.TryFind(path, out var matches))
        {
            problems.Add(scope.File, at, $"no object at \"{path}\"");
            return -1;
        }
        if (matches.Count > 1)
        {
            problems.Add(scope.File, at, $"\"{path}\" is ambiguous: {matches.Count} objects have that path (rename the siblings)");
            return -1;
        }
        return matches[0];
    }

    /// <summary>Resolves a path a part wrote, against the objects the part brought (and "/", its including object).</summary>
    private int ResolvePlaced(string written, Where at, FileScope scope)
    {
        if (written == "/")
        {
            if (scope.Includer >= 0)
            {
                return scope.Includer;
            }
            problems.Add(scope.File, at, "\"/\" names the including object, and this part takes an entry's place instead of being included by one");
            return -1;
        }
        if (!IsObjectPath(written))
        {
            problems.Add(scope.File, at, $"\"{written}\" is not an object path (write \"/Root/Child\", relative to where the part is placed)");
            return -1;
        }
        var matches = plan.FindInPart(written, scope);
        if (matches.Count == 1)
        {
            return matches[0];
        }
        problems.Add(scope.File, at, matches.Count > 1
            ? $"\"{written}\" is ambiguous: {matches.Count} objects of the part have that path (rename the siblings)"
            : $"no object at \"{written}\" in the part (a part reaches only its own objects; the including file can set this field through \"overrides\")");
        return -1;
    }

    /// <summary>Whether a path is written "/Root/Child": from the root, with no empty step.</summary>
    private static bool IsObjectPath(string path) =>
        path.Length >= 2 && path[0] == '/' && !path.Contains("//", StringComparison.Ordinal) && path[^1] != '/';

    /// <summary>
    /// A number the field cannot hold because it lies past its type's range is reported as such; anything
    /// else as the wrong shape, <paramref name="what"/>. Always null.
    /// </summary>
    private PlannedValue? ExpectedNumber(Where at, string what, JsonElement got, FileScope scope, bool single = true)
    {
        if (BeyondRange(got, single) is { } raw)
        {
            problems.Add(scope.File, at, RangeMessage(raw, single));
            return null;
        }
        return Expected(at, what, got, scope);
    }

    private PlannedValue? Expected(Where at, string what, JsonElement got, FileScope scope)
    {
        problems.Add(scope.File, at, SceneJson.Expected(what, got));
        return null;
    }
}
