using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// Text that the JSON reader could parse but not hand over as strings: an unpaired half of a UTF-16
/// surrogate pair, written as a <c>\uXXXX</c> escape or as a character. Each is reported where it stands, and
/// the file is then read with every broken half replaced by U+FFFD, so that its other problems are still found.
/// </summary>
internal sealed class BrokenText(string file, SceneProblemList problems)
{
    private const string Message =
        "the text holds half of a UTF-16 surrogate pair (an unpaired \\uD800-\\uDFFF escape); write the character itself or both halves";

    /// <summary>
    /// The text to read: <paramref name="json"/> itself when it holds no broken text, else a copy with each
    /// broken half replaced by U+FFFD, after reporting where the breaks are.
    /// </summary>
    public static string Check(string json, string file, SceneProblemList problems)
    {
        var clean = ReplaceLoneSurrogates(json);
        if (!ReferenceEquals(clean, json))
        {
            new BrokenText(file, problems).Report(json);
        }
        return clean;
    }

    private void Report(string json)
    {
        var before = problems.Added;
        try
        {
            using var doc = JsonDocument.Parse(json, SceneJson.ReadOptions);
            FindBrokenText(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not readable as a document at all: the reading proper reports what it can.
        }
        if (problems.Added == before)
        {
            problems.Add(file, "", "", "", Message);
        }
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
                problems.Add(file, "", "", "", Message + " (in a key)");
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
                problems.Add(file, path, "", "", Message + " (in a key)");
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
                    problems.Add(file, path, component, field, Message);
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
                        problems.Add(file, path, component, field, Message + " (in a key)");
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
}
