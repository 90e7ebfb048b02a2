using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Playcare.Platform;

// The loader's checks of values that have the right shape but cannot work: text that cannot be read,
// numbers past the range of their type, durations below zero, sprites too large to draw, scenes with no
// objects, and pressable objects scaled to nothing. Kept apart from the reading itself.
internal sealed partial class SceneCompiler
{
    /// <summary>The longest side of a sprite, in pixels; larger ones would take memory no device gives.</summary>
    public const int MaxSpriteSide = 8192;

    private const string BrokenText =
        "the text holds half of a UTF-16 surrogate pair (an unpaired \\uD800-\\uDFFF escape); write the character itself or both halves";

    /// <summary>
    /// Text that the JSON reader could parse but not hand over as strings (an unpaired surrogate) is
    /// reported where it stands, and the rest of the file is read with each broken half replaced by U+FFFD,
    /// so its other problems are still found. Returns the text to read.
    /// </summary>
    private string CheckText(string json)
    {
        var clean = ReplaceLoneSurrogates(json);
        if (ReferenceEquals(clean, json))
        {
            return json;
        }
        var before = problems.Added;
        try
        {
            using var doc = JsonDocument.Parse(json, ReadOptions);
            FindBrokenText(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not readable as a document at all: the reading proper reports what it can.
        }
        if (problems.Added == before)
        {
            Problem("", "", "", BrokenText);
        }
        return clean;
    }

    private void FindBrokenText(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            BrokenIn(root, "", "", "");
            return;
        }
        foreach (var p in root.EnumerateObject())
        {
            if (!TryName(p, out var key))
            {
                Problem("", "", "", BrokenText + " (in a key)");
            }
            else if (key == "objects" && p.Value.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var o in p.Value.EnumerateArray())
                {
                    BrokenInObject(o, "", "objects", i++);
                }
            }
            else
            {
                BrokenIn(p.Value, "", "", key);
            }
        }
    }

    private void BrokenInObject(JsonElement o, string parentPath, string list, int index)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            BrokenIn(o, parentPath, "", $"{list}[{index}]");
            return;
        }
        var name = o.TryGetProperty("name", out var n) && TryText(n, out var text) && text.Length > 0 ? text : $"(object {index})";
        var path = parentPath + "/" + name;
        foreach (var p in o.EnumerateObject())
        {
            if (!TryName(p, out var key))
            {
                Problem(path, "", "", BrokenText + " (in a key)");
            }
            else if (key == "children" && p.Value.ValueKind == JsonValueKind.Array)
            {
                var k = 0;
                foreach (var child in p.Value.EnumerateArray())
                {
                    BrokenInObject(child, path, "children", k++);
                }
            }
            else if (key == "components" && p.Value.ValueKind == JsonValueKind.Array)
            {
                var j = 0;
                foreach (var c in p.Value.EnumerateArray())
                {
                    var type = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && TryText(t, out var tn) ? tn : "";
                    BrokenIn(c, path, type, c.ValueKind == JsonValueKind.Object ? "" : $"components[{j}]");
                    j++;
                }
            }
            else
            {
                BrokenIn(p.Value, path, "", key);
            }
        }
    }

    private void BrokenIn(JsonElement v, string path, string component, string field)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                if (!TryText(v, out _))
                {
                    Problem(path, component, field, BrokenText);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    BrokenIn(item, path, component, $"{field}[{i++}]");
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in v.EnumerateObject())
                {
                    if (TryName(p, out var key))
                    {
                        BrokenIn(p.Value, path, component, field.Length == 0 ? key : field + "." + key);
                    }
                    else
                    {
                        Problem(path, component, field, BrokenText + " (in a key)");
                    }
                }
                break;
        }
    }

    private static bool TryText(JsonElement v, out string text)
    {
        try
        {
            text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            return v.ValueKind == JsonValueKind.String;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>
    /// The text with every unpaired surrogate, written as a <c>\uXXXX</c> escape or as a character, replaced
    /// by U+FFFD; the very same string when it has none.
    /// </summary>
    internal static string ReplaceLoneSurrogates(string json)
    {
        // Nearly every file has neither a \u escape nor a character past the basic plane: two searches done
        // by the block, where the walk below takes one character at a time (dear where the runtime interprets).
        if (!json.Contains("\\u", StringComparison.Ordinal) && json.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0)
        {
            return json;
        }
        StringBuilder? sb = null;
        var copied = 0;
        for (var i = 0; i < json.Length; i++)
        {
            var c = json[i];
            if (c == '\\' && i + 1 < json.Length)
            {
                if (json[i + 1] != 'u' || !TryEscape(json, i, out var unit))
                {
                    i++; // an escape of another kind, or "\\": its second character is no escape of its own
                    continue;
                }
                if (char.IsHighSurrogate(unit) && TryEscape(json, i + 6, out var low) && char.IsLowSurrogate(low))
                {
                    i += 11;
                    continue;
                }
                if (char.IsSurrogate(unit))
                {
                    sb ??= new StringBuilder(json.Length);
                    sb.Append(json, copied, i - copied).Append("\\uFFFD");
                    copied = i + 6;
                }
                i += 5;
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < json.Length && char.IsLowSurrogate(json[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                sb ??= new StringBuilder(json.Length);
                sb.Append(json, copied, i - copied).Append('\uFFFD');
                copied = i + 1;
            }
        }
        return sb is null ? json : sb.Append(json, copied, json.Length - copied).ToString();

        static bool TryEscape(string s, int at, out char unit)
        {
            unit = '\0';
            if (at + 6 > s.Length || s[at] != '\\' || s[at + 1] != 'u'
                || !ushort.TryParse(s.AsSpan(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
            {
                return false;
            }
            unit = (char)code;
            return true;
        }
    }

    /// <summary>
    /// A number the field cannot hold because it lies past its type's range is reported as such; anything
    /// else as the wrong shape, <paramref name="what"/>. Always null.
    /// </summary>
    private PlannedValue? ExpectedNumber(Where at, string what, JsonElement got, bool single = true)
    {
        if (BeyondRange(got, single) is { } raw)
        {
            Problem(at, RangeMessage(raw, single));
            return null;
        }
        return Expected(at, what, got);
    }

    /// <summary>An object's placement that is not one: past the float range, or the wrong shape.</summary>
    private void PlacementProblem(string path, string key, JsonElement v) =>
        Problem(path, "", key, BeyondRange(v, single: true) is { } raw
            ? RangeMessage(raw, single: true)
            : $"expected [x, y] or [x, y, z], got {Describe(v)}");

    /// <summary>Why a sprite's size cannot be used: past the float range, too large, or the wrong shape.</summary>
    private string SpriteSizeProblem(JsonElement v)
    {
        if (BeyondRange(v, single: true) is { } raw)
        {
            return RangeMessage(raw, single: true);
        }
        if (TryVector(v, out var s, 2, 2, 0f) && s.X > 0 && s.Y > 0)
        {
            return $"a sprite may be at most {MaxSpriteSide} pixels on a side, got {Describe(v)}";
        }
        return $"expected [width, height] in pixels, both above 0, got {Describe(v)}";
    }

    private static bool SpriteSizeFits(System.Numerics.Vector3 s) => s.X <= MaxSpriteSide && s.Y <= MaxSpriteSide;

    private static string RangeMessage(string raw, bool single) => single
        ? $"{raw} is beyond the range of a 32-bit number (about ±3.4e38)"
        : $"{raw} is beyond the range of a 64-bit number (about ±1.8e308)";

    /// <summary>The first number, the value itself or an item of a list, that its type cannot hold; null if none.</summary>
    private static string? BeyondRange(JsonElement v, bool single)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in v.EnumerateArray())
            {
                if (BeyondRange(item, single) is { } raw)
                {
                    return raw;
                }
            }
            return null;
        }
        if (v.ValueKind != JsonValueKind.Number)
        {
            return null;
        }
        var text = v.GetRawText();
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && (double.IsInfinity(d) || (single && Math.Abs(d) > float.MaxValue)) ? text : null;
    }

    /// <summary>A member that holds seconds refuses a negative number.</summary>
    private void CheckFieldRules(FieldSlot slot, JsonElement v, Where at)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var seconds) && seconds < 0 && slot.IsDuration)
        {
            Problem(at, $"a duration in seconds must be 0 or more, got {Describe(v)}");
        }
    }

    /// <summary>A scene with no objects would open as an empty screen.</summary>
    private void CheckHasObjects(JsonElement root)
    {
        if (!root.TryGetProperty("objects", out var objects))
        {
            Problem("", "", "objects", "the file has no \"objects\": the scene would open empty");
        }
        else if (objects.ValueKind == JsonValueKind.Array && objects.GetArrayLength() == 0)
        {
            Problem("", "", "objects", "the list of objects is empty: the scene would open empty");
        }
    }

    /// <summary>
    /// An object scaled to zero in x or y (by its own scale or an ancestor's) can never be pressed or hit:
    /// its collider has no area and its pointer handler no place. Reported once per zero scale, naming the
    /// first such object below it.
    /// </summary>
    private void CheckHitScales()
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Scale is not { } s || (s.X != 0f && s.Y != 0f))
            {
                continue;
            }
            var axis = s.X == 0f ? "x" : "y";
            for (var j = i; j < nodes.Count; j++)
            {
                if (!IsWithin(j, i) || HitKind(nodes[j]) is not { } kind)
                {
                    continue;
                }
                var who = j == i ? "the object's" : $"{nodes[j].Path}'s";
                Problem(nodes[i].Path, "", "scale", $"zero in {axis}, so {who} {kind} can never be pressed or hit");
                break;
            }
        }

        bool IsWithin(int node, int ancestor)
        {
            for (var n = node; n >= 0; n = nodes[n].Parent)
            {
                if (n == ancestor)
                {
                    return true;
                }
            }
            return false;
        }

        static string? HitKind(NodePlan node)
        {
            foreach (var c in node.Components)
            {
                if (typeof(IPointerHandler).IsAssignableFrom(c.Type))
                {
                    return $"pointer handler {c.TypeName}";
                }
                if (typeof(Trigger2D).IsAssignableFrom(c.Type))
                {
                    return $"collider {c.TypeName}";
                }
            }
            return null;
        }
    }
}
