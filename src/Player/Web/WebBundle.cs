using System.Text.Json;
using Playcare.App;

namespace Playcare.Player.Web;

/// <summary>
/// The files of the game as a static site: the page (its folder), the engine for the page
/// (<c>_framework/</c>, published beside the program), the scene folder under <c>scenes/</c> with the list of
/// files the engine reads (<c>scenes/files.json</c>), the ads settings (<c>settings.json</c>) and the list of
/// every file of the site with a fingerprint of its content (<c>bundle.json</c>, which the service worker keeps
/// by, fetching again only the files whose fingerprint changed), and every picture of the scene
/// folder once more in one file (<see cref="PicturesPack"/>), which the service worker keeps for offline play
/// in one download. <c>playcare play</c> serves exactly these; <c>playcare publish</c> writes them.
/// </summary>
public sealed class WebBundle
{
    /// <summary>The folder of the page's engine beside the program.</summary>
    public const string FrameworkFolder = "_framework";

    /// <summary>
    /// The site's file with every picture of the scene folder: one JSON object of each picture's text by its
    /// path under <c>scenes/</c>, whatever pictures the folder holds when the site is made. Together the
    /// pictures compress to a third of what they do one by one.
    /// </summary>
    public const string PicturesPack = "pictures.pack.json";

    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private WebBundle()
    {
    }

    /// <summary>
    /// One file of the site: a file on disk, or bytes made here; the fingerprint of its content when the site
    /// was made; for made bytes, their Brotli twin made at the first ask (null when none is kept).
    /// </summary>
    public readonly record struct Entry(string? Path, byte[]? Bytes, string Print, Lazy<byte[]>? Brotli = null)
    {
        public static Entry Made(byte[] bytes, Lazy<byte[]>? brotli = null) => new(null, bytes, Fingerprint(bytes), brotli);

        public static Entry OnDisk(string path)
        {
            using var file = File.OpenRead(path);
            return new(path, null, Hex(System.Security.Cryptography.SHA256.HashData(file)));
        }
    }

    /// <summary>The site's list (the worker's and a publish's): the build's name and every other file's fingerprint by its path.</summary>
    public const string ListFile = "bundle.json";

    /// <summary>The page's service worker, made here with the build's name at its top.</summary>
    public const string WorkerFile = "sw.js";

    /// <summary>The pictures' frame's script, which the page writes into the frame (see js/picturereader.js).</summary>
    public const string PictureFrameFile = "js/pictureframe.js";

    /// <summary>The Base64 SHA-256 of a file's bytes, as a page's policy allows an inline script by.</summary>
    public static string ScriptHash(Entry entry) =>
        Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(entry.Bytes ?? File.ReadAllBytes(entry.Path!)));

    /// <summary>Every file by its path in the site (no leading slash), in ordinal order.</summary>
    public IReadOnlyDictionary<string, Entry> Entries => entries;

    /// <summary>The page's folder beside the program.</summary>
    public static string DefaultWebRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "wwwroot");

    /// <summary>The page's engine beside the program.</summary>
    public static string DefaultFramework => System.IO.Path.Combine(AppContext.BaseDirectory, FrameworkFolder);

    /// <summary>
    /// The site over a page folder, an engine folder (absent: the site has the page alone, which then says
    /// the game cannot start), a scene folder and the ads settings the page hands the engine.
    /// </summary>
    public static WebBundle Build(string webRoot, string? framework, string? scenesFolder, AdsSettings ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        var b = new WebBundle();
        b.AddFolder(webRoot, "", static f => f != WorkerFile);
        var boot = framework is null ? null : System.IO.Path.Combine(framework, "dotnet.js");
        if (boot is not null && File.Exists(boot))
        {
            // Only the files the runtime's boot script names: the folder keeps those of earlier builds too.
            // The compressed twins are served in place of their file, never asked for by name.
            var names = File.ReadAllText(boot);
            b.AddFolder(framework!, FrameworkFolder + "/", f => f == "dotnet.js" || (!f.Contains('/', StringComparison.Ordinal) && names.Contains($"\"{f}\"", StringComparison.Ordinal)));
        }
        var sceneFiles = new List<string>();
        var pictures = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (scenesFolder is not null && Directory.Exists(scenesFolder))
        {
            b.AddFolder(scenesFolder, PlayerServer.ScenesPath[1..] + "/", f =>
            {
                if (f.EndsWith(".json", StringComparison.Ordinal))
                {
                    sceneFiles.Add(f);
                }
                else if (f.EndsWith(".svg", StringComparison.Ordinal))
                {
                    pictures[f] = File.ReadAllText(System.IO.Path.Combine(scenesFolder, f));
                }
                return true;
            });
        }
        sceneFiles.Sort(StringComparer.Ordinal);
        // Plain text in the strings: the pack is never put in a page, and escaped markup would only be longer.
        var pack = JsonSerializer.SerializeToUtf8Bytes(pictures, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        b.entries[PicturesPack] = Entry.Made(pack, new Lazy<byte[]>(() => Compressed(pack)));
        b.entries["scenes/files.json"] = Entry.Made(JsonSerializer.SerializeToUtf8Bytes(sceneFiles));
        b.entries["settings.json"] = Entry.Made(SettingsFile(ads));
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, e) in b.entries)
        {
            files[path] = e.Print;
        }
        // The build is named for every file's content: a new build is a new worker, with a new cache.
        var build = Fingerprint(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', files.Select(f => $"{f.Key} {f.Value}"))));
        var worker = System.IO.Path.Combine(webRoot, WorkerFile);
        if (File.Exists(worker))
        {
            b.entries[WorkerFile] = Entry.Made(System.Text.Encoding.UTF8.GetBytes($"const Build = '{build}';\n{File.ReadAllText(worker)}"));
        }
        b.entries[ListFile] = Entry.Made(JsonSerializer.SerializeToUtf8Bytes(new SiteList(build, files)));
        return b;
    }

    /// <summary>
    /// The first file of a folder that no published site holds: neither one its bundle.json lists nor a
    /// compressed twin (.br, .gz) of one. Null when the folder is missing, empty, or all of an earlier site.
    /// </summary>
    public static string? NotOfASite(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }
        var listed = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(System.IO.Path.Combine(folder, ListFile)));
            var root = doc.RootElement;
            // A list of paths, or (since files carry their fingerprints) "files", an object by path.
            var files = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("files", out var f) && f.ValueKind == JsonValueKind.Object
                ? f.EnumerateObject().Select(p => p.Name)
                : root.ValueKind == JsonValueKind.Array ? root.EnumerateArray().Select(e => e.GetString() ?? "") : [];
            listed.UnionWith(files);
            listed.UnionWith([ListFile, WorkerFile]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            // No readable list: every file is a stranger.
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(folder, file).Replace('\\', '/');
            var own = rel.EndsWith(".br", StringComparison.Ordinal) || rel.EndsWith(".gz", StringComparison.Ordinal) ? rel[..^3] : rel;
            if (!listed.Contains(rel) && !listed.Contains(own))
            {
                return rel;
            }
        }
        return null;
    }

    /// <summary>Writes the site into a folder (made if missing); files of an older site there are replaced.</summary>
    public void WriteTo(string folder)
    {
        foreach (var (path, e) in entries)
        {
            var target = System.IO.Path.Combine(folder, path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            if (e.Bytes is { } bytes)
            {
                File.WriteAllBytes(target, bytes);
                if (e.Brotli is { } twin)
                {
                    File.WriteAllBytes(target + ".br", twin.Value);
                }
                continue;
            }
            File.Copy(e.Path!, target, overwrite: true);
            foreach (var twin in new[] { ".br", ".gz" })
            {
                if (File.Exists(e.Path + twin))
                {
                    File.Copy(e.Path + twin, target + twin, overwrite: true);
                }
            }
        }
    }

    /// <summary>Bytes as Brotli at its smallest: made once per site, sent at every first visit.</summary>
    private static byte[] Compressed(byte[] bytes)
    {
        using var to = new MemoryStream();
        using (var brotli = new System.IO.Compression.BrotliStream(to, System.IO.Compression.CompressionLevel.SmallestSize))
        {
            brotli.Write(bytes);
        }
        return to.ToArray();
    }

    /// <summary>The settings file the page's engine reads: the "Ads" section, with full-screen ads that wait for their close button.</summary>
    private static byte[] SettingsFile(AdsSettings ads)
    {
        var page = PlayerSettings.ForPage(ads);
        return JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, AdsSettings> { [AdsSettings.SectionName] = page }, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The first 8 bytes of a SHA-256 of the content, in hex: what bundle.json and the ETags name a file's content by.</summary>
    private static string Fingerprint(ReadOnlySpan<byte> bytes) => Hex(System.Security.Cryptography.SHA256.HashData(bytes));

    private static string Hex(byte[] hash) => Convert.ToHexStringLower(hash, 0, 8);

    private void AddFolder(string folder, string prefix, Func<string, bool> keep)
    {
        var root = System.IO.Path.GetFullPath(folder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');
            if (keep(rel))
            {
                entries[prefix + rel] = Entry.OnDisk(file);
            }
        }
    }
}

/// <summary>The content of bundle.json: the build's name and every other file of the site with its fingerprint.</summary>
internal sealed record SiteList(
    [property: System.Text.Json.Serialization.JsonPropertyName("build")] string Build,
    [property: System.Text.Json.Serialization.JsonPropertyName("files")] IReadOnlyDictionary<string, string> Files);
