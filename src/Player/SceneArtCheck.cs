/*
 * Checks the pictures and sounds that scene files declare, and lists a scene's audio clips. Both
 * Check and Clips first let Collect follow the includes from a scene's file, giving a flat list of
 * files with the scenes that reach them, then open each file for its "assets" object. Pictures are
 * judged by PictureProblem, which reads the SVG node by node and stops at the first fault; clips
 * are looked up by name in the sound book. JSON that cannot be read comes back from Read as null
 * and is passed over, except for the sound book, which gets a problem of its own.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using Playcare.Platform;

namespace Playcare.Player;

/// <summary>
/// The pictures and sounds the scene files name, checked for <c>playcare check</c>: every sprite's picture is
/// there and is an inert SVG drawn to the house rules (its view box the sprite's size; no text, filters,
/// scripts, event attributes, external references or embedded documents), and every audio clip has a recipe
/// in the sound book (when the folder has one). Each scene file and part is read once, however many scenes include it.
/// </summary>
public static class SceneArtCheck
{
    /// <summary>The recipe book of the page's synthesiser, in the scenes folder.</summary>
    public const string SoundBook = "sounds.json";

    /// <summary>
    /// Scene files and the sound book may hold comments and trailing commas, which the JSON parser
    /// refuses by default.
    /// </summary>
    private static readonly JsonDocumentOptions Relaxed = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every problem of the list's pictures and sounds, in file order.</summary>
    public static IReadOnlyList<SceneProblem> Check(SceneList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // One list is shared by all the entries, so a part included by two scenes is checked once
        // and its problems name both scenes.
        var files = new List<(string File, List<string> Scenes)>();
        foreach (var entry in list.Entries)
        {
            Collect(list.Folder, entry.File, entry.Name, files, depth: 0);
        }
        var problems = new List<SceneProblem>();
        // Null means there is nothing to compare with, and the audio check below is skipped. A
        // problem with the book itself is added before those of the scene files.
        var recipes = ReadRecipes(list.Folder, problems);
        // Verdicts already reached, by picture and size; a stored null means the picture is fine,
        // so a hit is told by TryGetValue and not by the value.
        var pictures = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (file, scenes) in files)
        {
            using var doc = Read(Path.Combine(list.Folder, file));
            // The kinds are tested before each lookup because TryGetProperty throws on an element
            // that is not an object.
            if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("assets", out var assets) || assets.ValueKind != JsonValueKind.Object)
            {
                continue;
            }
            var where = $" (in {string.Join(", ", scenes.Select(s => $"scene \"{s}\""))})";
            if (assets.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Object)
            {
                foreach (var sprite in sprites.EnumerateObject())
                {
                    if (sprite.Value.ValueKind != JsonValueKind.Object || !sprite.Value.TryGetProperty("picture", out var p) || p.ValueKind != JsonValueKind.String)
                    {
                        continue;
                    }
                    var picture = p.GetString()!;
                    var size = Size(sprite.Value);
                    // The size is part of the key because the verdict depends on it: a picture
                    // that fits a 64 x 64 sprite fails for a 128 x 128 one, and the two must not
                    // share an entry.
                    var key = $"{picture}\n{size.W}x{size.H}";
                    if (!pictures.TryGetValue(key, out var why))
                    {
                        why = PictureProblem(Path.Combine(list.Folder, picture), size.W, size.H);
                        pictures[key] = why;
                    }
                    if (why is not null)
                    {
                        // Added for each sprite that uses the picture, even when the verdict came
                        // from the cache, so every place to mend is named.
                        problems.Add(new SceneProblem(file, "", "", $"assets.sprites.{sprite.Name}.picture", $"\"{picture}\" {why}{where}"));
                    }
                }
            }
            if (recipes is not null && assets.TryGetProperty("audio", out var audio) && audio.ValueKind == JsonValueKind.Object)
            {
                foreach (var clip in audio.EnumerateObject())
                {
                    // The names are compared exactly, case included.
                    if (!recipes.Contains(clip.Name))
                    {
                        problems.Add(new SceneProblem(file, "", "", $"assets.audio.{clip.Name}", $"no recipe for the clip in {SoundBook}{where}"));
                    }
                }
            }
        }
        return problems;
    }

    /// <summary>The audio clips a scene's file and its parts declare: name, length in seconds and whether it loops.</summary>
    public static IReadOnlyList<(string Name, double Length, bool Loop)> Clips(SceneList list, string scene)
    {
        ArgumentNullException.ThrowIfNull(list);
        // An unknown scene is the caller's mistake and throws, unlike bad data in the files.
        var entry = list.Find(scene) ?? throw new ArgumentException($"no scene \"{scene}\" in the list", nameof(scene));
        var files = new List<(string File, List<string> Scenes)>();
        Collect(list.Folder, entry.File, entry.Name, files, depth: 0);
        var clips = new List<(string, double, bool)>();
        foreach (var (file, _) in files)
        {
            using var doc = Read(Path.Combine(list.Folder, file));
            if (doc is not null && doc.RootElement.TryGetProperty("assets", out var assets) && assets.TryGetProperty("audio", out var audio) && audio.ValueKind == JsonValueKind.Object)
            {
                foreach (var clip in audio.EnumerateObject())
                {
                    // A clip without a length counts as 1 second, and one loops only when "loop"
                    // is literally true.
                    var length = clip.Value.TryGetProperty("length", out var l) && l.TryGetDouble(out var d) ? d : 1;
                    var loop = clip.Value.TryGetProperty("loop", out var o) && o.ValueKind == JsonValueKind.True;
                    // Nothing is merged: a clip declared in two of the scene's files appears
                    // twice, in the order the files were collected.
                    clips.Add((clip.Name, length, loop));
                }
            }
        }
        return clips;
    }

    /// <summary>Why an SVG file cannot be drawn as a sprite's picture of w × h pixels, or null when it can.</summary>
    public static string? PictureProblem(string path, double w, double h)
    {
        if (!File.Exists(path))
        {
            return "is missing";
        }
        // With DTDs prohibited, a picture with a DOCTYPE raises an XmlException and is reported as
        // unreadable. The null resolver keeps the reader from fetching anything the file points
        // to.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(path, settings);
            var root = true;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    // Only the first element must be an svg of the sprite's size; nested ones go
                    // through the general checks alone.
                    if (root)
                    {
                        root = false;
                        if (reader.LocalName != "svg")
                        {
                            return $"is not an SVG picture (its root is <{reader.LocalName}>)";
                        }
                        if (RootProblem(reader, w, h) is { } box)
                        {
                            return box;
                        }
                    }
                    // This comes before the walk over the attributes, because once the reader
                    // moves to an attribute, LocalName is that attribute's name.
                    if (ElementProblem(reader.LocalName) is { } element)
                    {
                        return element;
                    }
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            // LocalName leaves out the prefix, so xlink:href is checked by the
                            // same rule as href.
                            if (AttributeProblem(reader.LocalName, reader.Value) is { } attribute)
                            {
                                return attribute;
                            }
                        }
                        while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                }
                else if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && Outside(reader.Value))
                {
                    // Style sheets are the text of a style element, so the attribute checks do not
                    // see them. The test is applied to text in any element.
                    return "refers outside itself in a style (only url(#id) of the same file)";
                }
            }
            return root ? "is empty" : null;
        }
        catch (XmlException ex)
        {
            return $"is unreadable ({ex.Message})";
        }
        catch (IOException ex)
        {
            return $"is unreadable ({ex.Message})";
        }
        catch (UnauthorizedAccessException ex)
        {
            return $"is unreadable ({ex.Message})";
        }
    }

    /// <summary>
    /// Expects the reader to stand on the root element. GetAttribute does not move it, so the
    /// caller can go on to the attributes afterwards.
    /// </summary>
    private static string? RootProblem(XmlReader svg, double w, double h)
    {
        var want = $"0 0 {Number(w)} {Number(h)}";
        var box = svg.GetAttribute("viewBox");
        // Spaces and commas both separate, so "0 0 64 64" and "0,0,64,64" are equal. A missing
        // viewBox leaves parts null and fails the next test.
        var parts = box?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts is not { Length: 4 } || !Same(parts[0], 0) || !Same(parts[1], 0) || !Same(parts[2], w) || !Same(parts[3], h))
        {
            return $"has viewBox \"{box}\", not the sprite's size \"{want}\"";
        }
        // Both attributes are required, since Same is false for null. "64" and "64px" pass for a
        // width of 64; "100%" does not.
        if (!Same(svg.GetAttribute("width"), w) || !Same(svg.GetAttribute("height"), h))
        {
            return $"has width \"{svg.GetAttribute("width")}\" and height \"{svg.GetAttribute("height")}\", not the sprite's {Number(w)} x {Number(h)}";
        }
        return null;
    }

    /// <summary>
    /// Names are matched with their exact case. The "fe" rule covers the filter primitives by their
    /// shape: feGaussianBlur has a capital third letter and is refused, while a name such as
    /// "feather" passes.
    /// </summary>
    private static string? ElementProblem(string name) => name switch
    {
        "script" => "has a script",
        "foreignObject" => "embeds a foreignObject",
        "iframe" or "embed" or "object" or "audio" or "video" => $"embeds <{name}>",
        "text" or "tspan" or "textPath" => "has text (a picture says it without words)",
        "filter" => "has a filter",
        _ when name.StartsWith("fe", StringComparison.Ordinal) && name.Length > 2 && char.IsUpper(name[2]) => "has a filter",
        _ => null,
    };

    private static string? AttributeProblem(string name, string value)
    {
        // The prefix alone decides, in any case, so onclick and OnLoad are both refused without a
        // list of events.
        if (name.StartsWith("on", StringComparison.OrdinalIgnoreCase))
        {
            return $"has an event attribute \"{name}\"";
        }
        // Stricter than the url(...) rule: whatever does not begin with # after leading spaces is
        // refused, an empty href and a data: address included.
        if (name == "href" && !value.TrimStart().StartsWith('#'))
        {
            return $"refers outside itself (href \"{Short(value)}\"; only #id of the same file)";
        }
        // filter="none" is let through because it draws nothing; even a reference to a filter in
        // the same file is refused.
        if (name == "filter" && value.Trim() != "none")
        {
            return "has a filter";
        }
        if (Outside(value))
        {
            return $"refers outside itself ({name} \"{Short(value)}\"; only url(#id) of the same file)";
        }
        return null;
    }

    // A url(...) to anything but an id of the same file, an @import, or a script address.
    private static bool Outside(string value)
    {
        if (value.Contains("@import", StringComparison.OrdinalIgnoreCase) || value.Contains("javascript:", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        var at = 0;
        // Looks at each url( in turn, since one value can hold several. In
        // "fill:url(#a);mask:url(b.svg)" the first is followed by # and passes, the second by b
        // and makes the answer true.
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            // Steps past the four characters of "url(", so the next search cannot find the same
            // one again.
            at += 4;
            // Spaces and then quotes are dropped, so url(#a), url('#a') and url( "#a") are treated
            // alike. A value that ends right after "url(" leaves nothing and counts as outside.
            var rest = value.AsSpan(at).TrimStart().TrimStart("'\"");
            if (rest.Length == 0 || rest[0] != '#')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Keeps messages readable when the value is long, such as an embedded data: address.
    /// </summary>
    private static string Short(string value) => value.Length <= 40 ? value : value[..40] + "…";

    /// <summary>
    /// At most three decimals and always a point, whatever the machine's culture: 64 gives "64" and
    /// 12.5 gives "12.5".
    /// </summary>
    private static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// True when the text is a number within 0.001 of v, so "64", "64.0" and "64px" all equal 64.
    /// Missing text, another unit or a percentage is false.
    /// </summary>
    private static bool Same(string? text, double v) =>
        text is not null
        && double.TryParse(text.EndsWith("px", StringComparison.Ordinal) ? text[..^2] : text, NumberStyles.Float, CultureInfo.InvariantCulture, out var got)
        && Math.Abs(got - v) < 1e-3;

    // The sprite's pixel size as the scene format reads it, [100, 100] when left out.
    private static (double W, double H) Size(JsonElement sprite)
    {
        // Only an array of exactly two entries is taken as a size; one of three falls back to 100
        // x 100 like a missing one.
        if (sprite.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Array && s.GetArrayLength() == 2
            && s[0].TryGetDouble(out var w) && s[1].TryGetDouble(out var h))
        {
            return (w, h);
        }
        return (100, 100);
    }

    /// <summary>The clip names of the sound book, or null (with a problem) when it cannot be read.</summary>
    private static HashSet<string>? ReadRecipes(string folder, List<SceneProblem> problems)
    {
        var path = Path.Combine(folder, SoundBook);
        if (!File.Exists(path))
        {
            return null; // a folder without a book plays every clip as the page's plain blip
        }
        using var doc = Read(path);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new SceneProblem(SoundBook, "", "", "clips", "the sound book is unreadable: expected an object with \"clips\""));
            // Null, not an empty set: with an empty set every clip of every scene would be
            // reported as well, burying the one real problem.
            return null;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in clips.EnumerateObject())
        {
            // Only the names are kept; what a recipe contains is not looked at. They are strings
            // of their own, so the set outlives the document disposed on return.
            names.Add(c.Name);
        }
        return names;
    }

    private static JsonDocument? Read(string path)
    {
        try
        {
            // The caller owns the document and must dispose it, and may not use its elements after
            // that. Reading all the bytes first means the file is not held open while the document
            // is in use.
            return JsonDocument.Parse(File.ReadAllBytes(path), Relaxed);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            return null; // the scene check reports the file itself
        }
    }

    // The file and every part it includes, each once, with the scenes that reach it.
    private static void Collect(string folder, string file, string scene, List<(string File, List<string> Scenes)> files, int depth)
    {
        // Files are told apart by the exact text of their names, so "a.json" and "./a.json" would
        // count as two.
        var at = files.FindIndex(f => f.File == file);
        if (at >= 0)
        {
            if (!files[at].Scenes.Contains(scene))
            {
                files[at].Scenes.Add(scene);
            }
            return;
        }
        // Added before its includes are followed. When a includes b and b includes a, the second
        // visit to a finds it in the list and returns, which ends the cycle.
        files.Add((file, [scene]));
        // Bounds the recursion on long chains: files at depths 0 to 16 have their includes
        // followed, and one at depth 17 is listed but not opened here.
        if (depth > 16)
        {
            return; // the scene check reports include cycles
        }
        using var doc = Read(Path.Combine(folder, file));
        if (doc is null)
        {
            // An unreadable file stays in the list; the callers meet the same null from Read and
            // skip it.
            return;
        }
        var includes = new List<string>();
        Includes(doc.RootElement, includes);
        foreach (var part in includes)
        {
            // Depth first, so a file comes before its parts and the problems follow that order. A
            // part's name is taken relative to the scenes folder, not to the file that includes
            // it.
            Collect(folder, part, scene, files, depth + 1);
        }
    }

    /// <summary>
    /// Adds the name in every "include" string of the element, at whatever depth, once each and in
    /// the order met.
    /// </summary>
    private static void Includes(JsonElement e, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "include" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        if (!found.Contains(p.Value.GetString()!))
                        {
                            found.Add(p.Value.GetString()!);
                        }
                    }
                    else if (p.Name != "assets")
                    {
                        // "assets" is not entered, so an asset that happens to be named "include"
                        // is not taken for a part. An "include" that is not a string lands here
                        // and is searched like any other value.
                        Includes(p.Value, found);
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    Includes(item, found);
                }
                break;
            // Strings, numbers, booleans and null have nothing inside, which ends the recursion.
            default:
                break;
        }
    }
}
