using System.Text.Json;

namespace Playcare.Platform;

/// <summary>One entry of the scene list: the scene's exact name and its file relative to the scenes folder.</summary>
/// <remarks><see cref="Next"/>: the scenes a child can open next from this one (the entry's optional "next").</remarks>
public sealed record SceneListEntry(string Name, string File, string FullPath, IReadOnlyList<string>? Next = null);

/// <summary>
/// The build's scene list, <c>scenes.json</c> in the scenes folder: <c>{"scenes":[{"name","file","next"}]}</c>,
/// in order, the first entry opening at start. Names are exact and case-sensitive; files are relative to
/// the folder and must stay inside it.
/// </summary>
public sealed class SceneList
{
    /// <summary>The list's file name inside the scenes folder.</summary>
    public const string FileName = "scenes.json";

    private const string SceneSuffix = ".scene.json";

    private SceneList(string folder, List<SceneListEntry> entries, List<SceneProblem> problems, List<SceneListEntry>? missing = null, List<SceneListEntry>? listed = null)
    {
        Folder = folder;
        Entries = entries;
        Problems = problems;
        Missing = missing ?? [];
        this.listed = listed ?? entries;
    }

    /// <summary>The scenes folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>The sound entries, in list order; an entry with a problem is left out.</summary>
    public IReadOnlyList<SceneListEntry> Entries { get; }

    /// <summary>
    /// The entries left out because their file does not exist (each is a problem of the list too): a site
    /// that lost a file still names the scene, which a host may offer as one that cannot be opened.
    /// </summary>
    public IReadOnlyList<SceneListEntry> Missing { get; }

    // The sound entries and the missing ones, in list order.
    private readonly List<SceneListEntry> listed;

    /// <summary>Every problem of the list itself (the scene files are checked by <see cref="SceneFile"/>).</summary>
    public IReadOnlyList<SceneProblem> Problems { get; }

    /// <summary>
    /// Reads the list of a scenes folder. Never throws: a missing or malformed list, an entry without a name
    /// or file, a repeated name, a file path that is absolute or leaves the folder, a file that is not a
    /// <c>.scene.json</c> and a file that does not exist are each reported, with the entry's place.
    /// </summary>
    public static SceneList Load(string folder)
    {
        var full = Path.GetFullPath(folder);
        var entries = new List<SceneListEntry>();
        var problems = new List<SceneProblem>();
        var missing = new List<SceneListEntry>();
        var listPath = Path.Combine(full, FileName);
        string text;
        try
        {
            // The scene files' own reader: the same code the first scene load runs, and bytes that are not UTF-8 are named.
            text = SceneText.Read(listPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problems.Add(new SceneProblem(FileName, "", "", "", ex is FileNotFoundException or DirectoryNotFoundException
                ? $"there is no scene list in {full}"
                : $"the scene list cannot be read: {ex.Message}"));
            return new SceneList(full, entries, problems);
        }
        var listed = new List<SceneListEntry>();
        Parse(text, full, entries, problems, missing, listed);
        return new SceneList(full, entries, problems, missing, listed);
    }

    /// <summary>The entry of an exact scene name, or null.</summary>
    public SceneListEntry? Find(string name)
    {
        foreach (var e in Entries)
        {
            if (string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>
    /// One scene file per sound entry, in list order, named in messages by its list path; includes resolve
    /// against the folder. With <paramref name="withMissing"/> the entries whose file does not exist follow,
    /// each a scene that cannot be opened.
    /// </summary>
    public IReadOnlyList<SceneFile> CreateScenes(ComponentCatalog catalog, bool withMissing = false)
    {
        var from = withMissing ? listed : Entries;
        var files = new SceneFile[from.Count];
        for (var i = 0; i < files.Length; i++)
        {
            files[i] = new SceneFile(from[i].Name, from[i].FullPath, catalog, from[i].File, Folder, from[i].Next);
        }
        return files;
    }

    private static void Parse(string text, string folder, List<SceneListEntry> entries, List<SceneProblem> problems, List<SceneListEntry> missing, List<SceneListEntry> listed)
    {
        void Problem(string field, string message) => problems.Add(new SceneProblem(FileName, "", "", field, message));

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            var at = ex.LineNumber is long line ? $" (line {line + 1})" : "";
            Problem("", $"not valid JSON{at}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                Problem("", "expected { \"scenes\": [ { \"name\": ..., \"file\": ... } ] }");
                return;
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            var nextAt = new List<(string Field, string Name)>(); // checked once every name is known
            var i = -1;
            foreach (var s in scenes.EnumerateArray())
            {
                i++;
                var field = $"scenes[{i}]";
                if (s.ValueKind != JsonValueKind.Object)
                {
                    Problem(field, "expected { \"name\": ..., \"file\": ... }");
                    continue;
                }
                var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                var file = s.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
                foreach (var p in s.EnumerateObject())
                {
                    if (p.Name is not ("name" or "file" or "next"))
                    {
                        Problem(field, $"unknown key \"{p.Name}\" (an entry has name, file and next)");
                    }
                }
                var next = new List<string>();
                var nextField = name.Length > 0 ? $"scenes[{i}] \"{name}\".next" : $"scenes[{i}].next";
                if (s.TryGetProperty("next", out var nx))
                {
                    if (nx.ValueKind != JsonValueKind.Array)
                    {
                        Problem(nextField, "expected a list of scene names");
                    }
                    else
                    {
                        foreach (var v in nx.EnumerateArray())
                        {
                            if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0)
                            {
                                next.Add(v.GetString()!);
                                nextAt.Add((nextField, v.GetString()!));
                            }
                            else
                            {
                                Problem(nextField, "expected a list of scene names");
                            }
                        }
                    }
                }
                if (name.Length == 0)
                {
                    Problem(field, "the entry has no scene name");
                    continue;
                }
                field = $"scenes[{i}] \"{name}\"";
                if (!names.Add(name))
                {
                    Problem(field, $"the scene name \"{name}\" is listed twice");
                    continue;
                }
                if (file.Length == 0)
                {
                    Problem(field, "the entry has no file");
                    continue;
                }
                if (ResolveInside(folder, file, out var why) is not { } full)
                {
                    Problem(field, $"file \"{file}\" {why}");
                    continue;
                }
                if (!file.EndsWith(SceneSuffix, StringComparison.Ordinal))
                {
                    Problem(field, $"file \"{file}\" is not a {SceneSuffix} file");
                    continue;
                }
                if (!System.IO.File.Exists(full))
                {
                    Problem(field, $"file \"{file}\" does not exist");
                    missing.Add(new SceneListEntry(name, file, full, next));
                    listed.Add(missing[^1]);
                    continue;
                }
                entries.Add(new SceneListEntry(name, file, full, next));
                listed.Add(entries[^1]);
            }
            foreach (var (at, target) in nextAt)
            {
                if (!names.Contains(target))
                {
                    Problem(at, $"\"{target}\" is not a scene of the list");
                }
            }
        }
    }

    /// <summary>The full path of a file given relative to the folder, or null when it would not stay inside.</summary>
    internal static string? ResolveInside(string folder, string relative, out string why)
    {
        why = "";
        if (Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
        {
            why = "must be relative to the scenes folder";
            return null;
        }
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                why = "must stay inside the scenes folder (no \"..\", \".\" or empty parts)";
                return null;
            }
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('\\', '/')));
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            why = "must stay inside the scenes folder";
            return null;
        }
        return full;
    }
}
