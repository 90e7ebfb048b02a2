using System.Text.Json;
using Playcare.App;

namespace Playcare.Player.Web;

/// <summary>
/// The files of the game as a static site: the page (its folder), the engine for the page
/// (<c>_framework/</c>, published beside the program), the scene folder under <c>scenes/</c> with the list of
/// files the engine reads (<c>scenes/files.json</c>), the ads settings (<c>settings.json</c>) and the list of
/// every file of the site (<c>bundle.json</c>, which the service worker caches), and every picture of the scene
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
    /// One file of the site: a file on disk, or bytes made here; for made bytes, their Brotli twin made at the
    /// first ask (null when none is kept).
    /// </summary>
    public readonly record struct Entry(string? Path, byte[]? Bytes, Lazy<byte[]>? Brotli = null);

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
        b.AddFolder(webRoot, "", static f => f != "sw.js");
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
        b.entries[PicturesPack] = new Entry(null, pack, new Lazy<byte[]>(() => Compressed(pack)));
        b.entries["scenes/files.json"] = new Entry(null, JsonSerializer.SerializeToUtf8Bytes(sceneFiles));
        b.entries["settings.json"] = new Entry(null, SettingsFile(ads));
        if (File.Exists(System.IO.Path.Combine(webRoot, "sw.js")))
        {
            b.entries["sw.js"] = new Entry(null, b.ServiceWorker(webRoot));
        }
        var all = new List<string>(b.entries.Keys) { "bundle.json" };
        all.Sort(StringComparer.Ordinal);
        b.entries["bundle.json"] = new Entry(null, JsonSerializer.SerializeToUtf8Bytes(all));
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
            using var doc = JsonDocument.Parse(File.ReadAllBytes(System.IO.Path.Combine(folder, "bundle.json")));
            var root = doc.RootElement;
            // A list of paths, or (since files carry their fingerprints) "files", an object by path.
            var files = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("files", out var f) && f.ValueKind == JsonValueKind.Object
                ? f.EnumerateObject().Select(p => p.Name)
                : root.ValueKind == JsonValueKind.Array ? root.EnumerateArray().Select(e => e.GetString() ?? "") : [];
            listed.UnionWith(files);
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

    /// <summary>The page's service worker with the build's name above it: a new build is a new worker, with a new cache.</summary>
    private byte[] ServiceWorker(string webRoot)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var (path, e) in entries)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(path));
            if (e.Bytes is { } bytes)
            {
                hash.AppendData(bytes);
            }
            else
            {
                var info = new FileInfo(e.Path!);
                hash.AppendData(BitConverter.GetBytes(info.Length));
                hash.AppendData(BitConverter.GetBytes(info.LastWriteTimeUtc.Ticks));
            }
        }
        var build = Convert.ToHexString(hash.GetHashAndReset())[..16].ToLowerInvariant();
        var source = File.ReadAllText(System.IO.Path.Combine(webRoot, "sw.js"));
        return System.Text.Encoding.UTF8.GetBytes($"const Build = '{build}';\n{source}");
    }

    private void AddFolder(string folder, string prefix, Func<string, bool> keep)
    {
        var root = System.IO.Path.GetFullPath(folder);
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');
            if (keep(rel))
            {
                entries[prefix + rel] = new Entry(file, null);
            }
        }
    }
}
