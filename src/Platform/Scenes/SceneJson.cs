using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Playcare.Platform;

/// <summary>
/// The shapes that scene files' JSON values take (vectors, colours, whole numbers, numbers past their
/// type's range) and how messages describe a value they got. Shared by every reader of the scene compiler.
/// </summary>
internal static class SceneJson
{
    /// <summary>How scene and part files are parsed: comments and trailing commas allowed, a key twice refused.</summary>
    public static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Whether a value is a list; anything else is one problem, "expected a list of <paramref name="what"/>".</summary>
    public static bool IsList(SceneProblemList problems, string file, JsonElement v, string path, string field, string what)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            return true;
        }
        problems.Add(file, path, "", field, $"expected a list of {what}, got {Describe(v)}");
        return false;
    }

    /// <summary>The message for a value of the wrong shape: "expected <paramref name="what"/>, got ...".</summary>
    public static string Expected(string what, JsonElement got) => $"expected {what}, got {Describe(got)}";

    /// <summary>Why a text is not JSON, with the line and position where the reader gave up.</summary>
    public static string NotJson(JsonException ex)
    {
        var at = ex.LineNumber is long line ? $" (line {line + 1}, position {ex.BytePositionInLine + 1})" : "";
        var dup = System.Text.RegularExpressions.Regex.Match(ex.Message, "^Duplicate property '(.*)'");
        return dup.Success
            ? $"not valid JSON: the key \"{dup.Groups[1].Value}\" appears twice in one object"
            : $"not valid JSON{at}: {FirstSentence(ex.Message)}";
    }

    /// <summary>Whether a number is written without a point or an exponent, as "1" and not "1.0" or "1e0".</summary>
    public static bool IsWholeLiteral(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.IndexOfAny(['.', 'e', 'E']) < 0;
    }

    /// <summary>
    /// A list of <paramref name="min"/> to <paramref name="max"/> finite numbers as a vector, z defaulting to
    /// <paramref name="defaultZ"/>; false for anything else.
    /// </summary>
    public static bool TryVector(JsonElement v, out Vector3 vec, int min, int max, float defaultZ)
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

    /// <summary>A colour written "#rrggbb", "#rrggbbaa", [r, g, b] or [r, g, b, a]; false (and white) for anything else.</summary>
    public static bool TryColor(JsonElement v, out Rgba color)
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

    /// <summary>The first number, the value itself or an item of a list, that its type cannot hold, as written; null if none.</summary>
    /// <param name="v">The value.</param>
    /// <param name="single">Whether the type is a 32-bit float (else a 64-bit double).</param>
    public static string? BeyondRange(JsonElement v, bool single)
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

    /// <summary>The message for a number, as written, that is past its type's range.</summary>
    public static string RangeMessage(string raw, bool single) => single
        ? $"{raw} is beyond the range of a 32-bit number (about ±3.4e38)"
        : $"{raw} is beyond the range of a 64-bit number (about ±1.8e308)";

    /// <summary>A short description of a JSON value for "got ..." in messages.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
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
}
