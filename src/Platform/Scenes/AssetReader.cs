using System.Globalization;
using System.Numerics;
using System.Text.Json;
using static Playcare.Platform.SceneJson;

namespace Playcare.Platform;

/// <summary>
/// Reads a file's "assets": sprites, audio clips and animation clips with their events, each checked and
/// declared by name in the tables that field values refer to.
/// </summary>
internal sealed class AssetReader(SceneProblemList problems)
{
    /// <summary>The longest side of a sprite, in pixels; larger ones would take memory no device gives.</summary>
    public const int MaxSpriteSide = 8192;

    private static readonly string[] Shapes = ["rect", "ellipse", "roundrect", "triangle"];

    /// <summary>The sprites declared so far, by name.</summary>
    public Dictionary<string, SpriteAsset> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>The audio clips declared so far, by name.</summary>
    public Dictionary<string, AudioClipAsset> Audio { get; } = new(StringComparer.Ordinal);

    /// <summary>The animation clips declared so far, by name, each with its events in time order.</summary>
    public Dictionary<string, AnimationClipAsset> Animations { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads an "assets" object of the file <paramref name="scope"/> reads into the tables, reporting every
    /// problem. A part's own declaration never replaces one the scene (or an earlier part) made.
    /// </summary>
    public void Read(JsonElement assets, FileScope scope)
    {
        var file = scope.File;
        if (assets.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, "", "", "assets", $"expected an object of sprites, audio and animations, got {Describe(assets)}");
            return;
        }
        foreach (var section in assets.EnumerateObject())
        {
            var key = "assets." + section.Name;
            if (section.Name is not ("sprites" or "audio" or "animations"))
            {
                problems.Add(file, "", "", key, $"unknown asset kind \"{section.Name}\" (sprites, audio, animations)");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add(file, "", "", key, $"expected an object of named assets, got {Describe(section.Value)}");
                continue;
            }
            foreach (var a in section.Value.EnumerateObject())
            {
                var field = key + "." + a.Name;
                if (a.Value.ValueKind != JsonValueKind.Object)
                {
                    problems.Add(file, "", "", field, $"expected an object, got {Describe(a.Value)}");
                    continue;
                }
                switch (section.Name)
                {
                    case "sprites":
                        Declare(Sprites, a.Name, ReadSprite(a.Name, a.Value, field, file), scope);
                        break;
                    case "audio":
                        Declare(Audio, a.Name, ReadAudio(a.Name, a.Value, field, file), scope);
                        break;
                    default:
                        Declare(Animations, a.Name, ReadAnimation(a.Name, a.Value, field, file), scope);
                        break;
                }
            }
        }
    }

    private SpriteAsset ReadSprite(string name, JsonElement a, string field, string file)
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
                        problems.Add(file, "", "", f, SpriteSizeProblem(v));
                    }
                    break;
                case "ppu":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var u) && u > 0 && float.IsFinite(u))
                    {
                        ppu = u;
                    }
                    else
                    {
                        problems.Add(file, "", "", f, $"expected pixels per unit above 0, got {Describe(v)}");
                    }
                    break;
                case "pivot":
                    if (TryVector(v, out var pv, 2, 2, 0f))
                    {
                        pivot = new Vector2(pv.X, pv.Y);
                    }
                    else
                    {
                        problems.Add(file, "", "", f, $"expected [x, y], got {Describe(v)}");
                    }
                    break;
                case "shape":
                    if (v.ValueKind == JsonValueKind.String && Array.IndexOf(Shapes, v.GetString()) >= 0)
                    {
                        shape = v.GetString()!;
                    }
                    else
                    {
                        problems.Add(file, "", "", f, $"expected one of {string.Join(", ", Shapes)}, got {Describe(v)}");
                    }
                    break;
                case "color":
                    if (!TryColor(v, out color))
                    {
                        problems.Add(file, "", "", f, $"expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], got {Describe(v)}");
                    }
                    break;
                case "label":
                    if (v.ValueKind == JsonValueKind.String)
                    {
                        label = v.GetString()!;
                    }
                    else
                    {
                        problems.Add(file, "", "", f, $"expected a string, got {Describe(v)}");
                    }
                    break;
                case "picture":
                    if (v.ValueKind == JsonValueKind.String && PictureProblem(v.GetString()!) is not { } why)
                    {
                        picture = v.GetString()!;
                    }
                    else
                    {
                        problems.Add(file, "", "", f, v.ValueKind == JsonValueKind.String
                            ? $"picture \"{v.GetString()}\" {PictureProblem(v.GetString()!)}"
                            : $"expected a picture path, got {Describe(v)}");
                    }
                    break;
                default:
                    problems.Add(file, "", "", f, $"unknown key \"{p.Name}\" (a sprite has size, ppu, pivot, shape, color, label, picture)");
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

    private AudioClipAsset ReadAudio(string name, JsonElement a, string field, string file)
    {
        var (length, loop, _) = ReadClip(a, field, file, withEvents: false);
        return new AudioClipAsset(name) { Length = length, Loop = loop };
    }

    private AnimationClipAsset ReadAnimation(string name, JsonElement a, string field, string file)
    {
        var (length, loop, eventList) = ReadClip(a, field, file, withEvents: true);
        var events = new List<AnimationEventSpec>();
        if (eventList is { } list && IsList(problems, file, list, "", field + ".events", "events"))
        {
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var ev = ReadAnimationEvent(e, $"{field}.events[{i++}]", length, file);
                if (ev is { } ok)
                {
                    events.Add(ok);
                }
            }
        }
        events.Sort((x, y) => x.Time.CompareTo(y.Time));
        return new AnimationClipAsset(name) { Length = length, Loop = loop, Events = events };
    }

    /// <summary>A clip's length and loop; an animation's events are handed back unread, to be checked against the length.</summary>
    private (float Length, bool Loop, JsonElement? Events) ReadClip(JsonElement a, string field, string file, bool withEvents)
    {
        var length = 1f;
        var loop = false;
        JsonElement? events = null;
        foreach (var p in a.EnumerateObject())
        {
            var f = field + "." + p.Name;
            switch (p.Name)
            {
                case "length":
                    length = ReadLength(p.Value, f, length, file);
                    break;
                case "loop":
                    loop = ReadBool(p.Value, f, loop, file);
                    break;
                case "events" when withEvents:
                    events = p.Value;
                    break;
                default:
                    problems.Add(file, "", "", f, withEvents
                        ? $"unknown key \"{p.Name}\" (an animation clip has length, loop, events)"
                        : $"unknown key \"{p.Name}\" (an audio clip has length, loop)");
                    break;
            }
        }
        return (length, loop, events);
    }

    private AnimationEventSpec? ReadAnimationEvent(JsonElement e, string f, float length, string file)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, "", "", f, $"expected {{ \"time\", \"method\" }}, got {Describe(e)}");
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
                    problems.Add(file, "", "", f + ".time", $"expected a time from 0 to the clip's length {length.ToString(CultureInfo.InvariantCulture)}, got {Describe(v)}");
                    ok = false;
                    break;
                case "method" when v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0:
                    method = v.GetString();
                    break;
                case "method":
                    problems.Add(file, "", "", f + ".method", $"expected a method name, got {Describe(v)}");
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
                            problems.Add(file, "", "", f + ".arg", $"expected a string, number or bool, got {Describe(v)}");
                            ok = false;
                            break;
                    }
                    break;
                default:
                    problems.Add(file, "", "", f + "." + p.Name, $"unknown key \"{p.Name}\" (an event has time, method, arg)");
                    ok = false;
                    break;
            }
        }
        if (method is null)
        {
            if (ok)
            {
                problems.Add(file, "", "", f, "the event has no \"method\"");
            }
            return null;
        }
        return ok ? new AnimationEventSpec(time, method, arg, hasArg) : null;
    }

    private float ReadLength(JsonElement v, string f, float fallback, string file)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && x >= 0 && float.IsFinite(x))
        {
            return x;
        }
        problems.Add(file, "", "", f, $"expected seconds, 0 or more, got {Describe(v)}");
        return fallback;
    }

    private bool ReadBool(JsonElement v, string f, bool fallback, string file)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }
        problems.Add(file, "", "", f, $"expected true or false, got {Describe(v)}");
        return fallback;
    }

    private static void Declare<T>(Dictionary<string, T> table, string name, T asset, FileScope scope)
    {
        if (!scope.IsPart || !table.ContainsKey(name))
        {
            table[name] = asset;
        }
    }

    /// <summary>Why a sprite's size cannot be used: past the float range, too large, or the wrong shape.</summary>
    private static string SpriteSizeProblem(JsonElement v)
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

    private static bool SpriteSizeFits(Vector3 s) => s.X <= MaxSpriteSide && s.Y <= MaxSpriteSide;
}
