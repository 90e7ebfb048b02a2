using System.Globalization;
using System.Text.Json;

namespace Playcare.App;

/// <summary>One scene file's text, with the name it is reported under.</summary>
public readonly record struct SceneFileText(string File, string Json);

/// <summary>
/// The scene-data duties of the app frame that the loader cannot know, checked on the scene files
/// themselves (the check command calls <see cref="Check"/> or <see cref="CheckFolder"/>). Each problem is
/// one line: file, object path, component and field, and what is wrong.
/// </summary>
/// <remarks>
/// The rules: every <c>ScaleHelper2</c>, <c>MoveHelperGen</c> and <c>MoveHelperGenZ</c> names its
/// <c>FinalScale</c> (the zero default shrinks a tool to nothing or sends it to the origin); a tool whose
/// collider starts off (not yet armed) starts with its idle pulse off; every sound button carries an image;
/// <c>ExpressionSound</c> and <c>SpeakingSoundClips</c> hold at least one entry; the character buttons are
/// named by number, and every <c>characterManager</c> list has an entry for each of them and for 0; every
/// <c>Skeleton</c> part list has an entry for each of its scene's rig buttons and for 0; a "Finish" marker is
/// not a sibling of the draggable items; an <c>ExitPanel</c> has exactly two children.
/// </remarks>
public static class FrameSceneRules
{
    private static readonly string[] NeedsFinalScale = ["ScaleHelper2", "MoveHelperGen", "MoveHelperGenZ"];
    private static readonly string[] LookLists = ["bodySprites", "hairSprite", "dressSprite"];
    private static readonly string[] RigLists = ["BodySprite", "RightLegSprite", "LeftLegSprite", "RightArmSprite", "LeftArmSprite", "FaceSprite"];

    /// <summary>Checks the scene list in an app folder (its scenes.json and the files it names).</summary>
    public static IReadOnlyList<string> CheckFolder(string appFolder)
    {
        var problems = new List<string>();
        var files = new List<SceneFileText>();
        var listPath = Path.Combine(appFolder, "scenes.json");
        try
        {
            using var list = JsonDocument.Parse(File.ReadAllText(listPath));
            foreach (var entry in list.RootElement.GetProperty("scenes").EnumerateArray())
            {
                var file = entry.TryGetProperty("file", out var f) ? f.GetString() : null;
                if (string.IsNullOrEmpty(file))
                {
                    continue;
                }
                var full = Path.Combine(appFolder, file);
                if (File.Exists(full))
                {
                    files.Add(new SceneFileText(file, File.ReadAllText(full)));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problems.Add($"{listPath}: cannot read the scene list: {ex.Message}");
        }
        problems.AddRange(Check(files));
        return problems;
    }

    /// <summary>Checks scene files together (the character buttons of one scene bind the look lists of all).</summary>
    public static IReadOnlyList<string> Check(IEnumerable<SceneFileText> files)
    {
        var problems = new List<string>();
        var scenes = new List<ParsedScene>();
        foreach (var f in files)
        {
            try
            {
                scenes.Add(new ParsedScene(f.File, JsonDocument.Parse(f.Json)));
            }
            catch (JsonException ex)
            {
                problems.Add($"{f.File}: not valid JSON: {ex.Message}");
            }
        }

        var characterNumbers = new SortedSet<int> { 0 };
        foreach (var s in scenes)
        {
            foreach (var o in s.Objects)
            {
                if (BindsMethod(s, o, "SelectionBtnPress", "selection1", withArg: false))
                {
                    if (int.TryParse(o.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                    {
                        characterNumbers.Add(n);
                    }
                    else
                    {
                        problems.Add($"{s.File}: {o.Path}: Button.Click: a character button must be named by its number, not \"{o.Name}\"");
                    }
                }
            }
        }

        foreach (var s in scenes)
        {
            CheckScene(s, characterNumbers, problems);
            s.Document.Dispose();
        }
        return problems;
    }

    private static void CheckScene(ParsedScene s, SortedSet<int> characterNumbers, List<string> problems)
    {
        var rigNumbers = new SortedSet<int> { 0 };
        foreach (var o in s.Objects)
        {
            if (BindsMethod(s, o, "ChangeSkeleton", "Skeleton", withArg: false))
            {
                if (int.TryParse(o.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0)
                {
                    rigNumbers.Add(n);
                }
                else
                {
                    problems.Add($"{s.File}: {o.Path}: Button.Click: a rig button must be named by its number, not \"{o.Name}\"");
                }
            }
        }

        foreach (var o in s.Objects)
        {
            var colliderOff = false;
            JsonElement? pulse = null;
            foreach (var c in o.Components)
            {
                var type = TypeOf(c);
                if (Array.IndexOf(NeedsFinalScale, type) >= 0 && !c.TryGetProperty("FinalScale", out _))
                {
                    problems.Add($"{s.File}: {o.Path}: {type}.FinalScale: must be set (the zero default shrinks the object away or sends it to the origin)");
                }
                if (type == "ScaleHelper2" && IsEnabled(c))
                {
                    pulse = c;
                }
                if ((type == "BoxTrigger" || type == "CircleTrigger") && !IsEnabled(c))
                {
                    colliderOff = true;
                }
                switch (type)
                {
                    case "SoundsManagerr":
                        RequireEntries(s, o, c, type, "ExpressionSound", 1, problems);
                        break;
                    case "SoundManager23":
                        RequireEntries(s, o, c, type, "SpeakingSoundClips", 1, problems);
                        break;
                    case "characterManager":
                        foreach (var list in LookLists)
                        {
                            RequireEntries(s, o, c, type, list, characterNumbers.Max + 1, problems);
                        }
                        break;
                    case "Skeleton":
                        foreach (var list in RigLists)
                        {
                            RequireEntries(s, o, c, type, list, rigNumbers.Max + 1, problems);
                        }
                        break;
                    case "ExitPanel":
                        if (o.ChildCount != 2)
                        {
                            problems.Add($"{s.File}: {o.Path}: ExitPanel: needs exactly two children (the dialog, then the music object), has {o.ChildCount}");
                        }
                        break;
                }
            }
            if (pulse is not null && colliderOff)
            {
                problems.Add($"{s.File}: {o.Path}: ScaleHelper2.enabled: a tool whose collider starts off is not armed yet, so its idle pulse must start off");
            }
            if (BindsMethod(s, o, "SoundSwitch", null, withArg: false) && !Has(o, "Image"))
            {
                problems.Add($"{s.File}: {o.Path}: Button.Click: a sound button needs an Image for its pictures");
            }
            if (o.Tag == "Finish" && o.Parent is not null)
            {
                foreach (var sibling in o.Parent.Children)
                {
                    if (sibling != o && Has(sibling, "selectionDrag"))
                    {
                        problems.Add($"{s.File}: {o.Path}: tag: the \"Finish\" marker must not be a sibling of the draggable item {sibling.Path}, whose zoom rescales every sibling");
                        break;
                    }
                }
            }
        }
    }

    private static void RequireEntries(ParsedScene s, SceneNode o, JsonElement c, string type, string field, int count, List<string> problems)
    {
        var n = c.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Array ? v.GetArrayLength() : 0;
        if (n < count)
        {
            problems.Add($"{s.File}: {o.Path}: {type}.{field}: needs at least {count} entr{(count == 1 ? "y" : "ies")}, has {n}");
        }
    }

    private static bool BindsMethod(ParsedScene s, SceneNode o, string method, string? targetType, bool withArg)
    {
        foreach (var c in o.Components)
        {
            if (TypeOf(c) != "Button" || !c.TryGetProperty("Click", out var click) || click.ValueKind != JsonValueKind.Array)
            {
                continue;
            }
            foreach (var b in click.EnumerateArray())
            {
                if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("method", out var m) || m.GetString() != method)
                {
                    continue;
                }
                if (b.TryGetProperty("arg", out _) != withArg)
                {
                    continue;
                }
                if (targetType is null)
                {
                    return true;
                }
                var target = b.TryGetProperty("target", out var t) ? t.GetString() : null;
                if (target is not null && s.ByPath.TryGetValue(target, out var targetNode) && Has(targetNode, targetType))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool Has(SceneNode o, string type)
    {
        foreach (var c in o.Components)
        {
            if (TypeOf(c) == type)
            {
                return true;
            }
        }
        return false;
    }

    private static string? TypeOf(JsonElement c) =>
        c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) ? t.GetString() : null;

    private static bool IsEnabled(JsonElement c) =>
        !c.TryGetProperty("enabled", out var e) || e.ValueKind != JsonValueKind.False;

    private sealed class SceneNode(string name, string tag, string path, SceneNode? parent, JsonElement element)
    {
        public string Name { get; } = name;

        public string Tag { get; } = tag;

        public string Path { get; } = path;

        public SceneNode? Parent { get; } = parent;

        public List<SceneNode> Children { get; } = [];

        public int ChildCount => Children.Count;

        public IEnumerable<JsonElement> Components =>
            element.TryGetProperty("components", out var cs) && cs.ValueKind == JsonValueKind.Array ? cs.EnumerateArray() : [];
    }

    private sealed class ParsedScene
    {
        public ParsedScene(string file, JsonDocument document)
        {
            File = file;
            Document = document;
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("objects", out var roots) && roots.ValueKind == JsonValueKind.Array)
            {
                foreach (var r in roots.EnumerateArray())
                {
                    Add(r, null);
                }
            }
        }

        public string File { get; }

        public JsonDocument Document { get; }

        public List<SceneNode> Objects { get; } = [];

        public Dictionary<string, SceneNode> ByPath { get; } = new(StringComparer.Ordinal);

        private void Add(JsonElement e, SceneNode? parent)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            var name = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "";
            var tag = e.TryGetProperty("tag", out var t) ? t.GetString() ?? "" : "Untagged";
            var node = new SceneNode(name, tag, (parent?.Path ?? "") + "/" + name, parent, e);
            parent?.Children.Add(node);
            Objects.Add(node);
            ByPath.TryAdd(node.Path, node);
            if (e.TryGetProperty("children", out var cs) && cs.ValueKind == JsonValueKind.Array)
            {
                foreach (var c in cs.EnumerateArray())
                {
                    Add(c, node);
                }
            }
        }
    }
}
