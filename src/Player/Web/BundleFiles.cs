using Microsoft.AspNetCore.Http;

namespace Playcare.Player.Web;

/// <summary>
/// Serves the site's files: the right content type, the build's compressed twin (.br, .gz) where the browser
/// takes it, a year's caching for the engine's fingerprinted files and revalidation (ETag) for the rest, the
/// files made here included. Only
/// the site's own files are served, only to GET and HEAD.
/// </summary>
internal static class BundleFiles
{
    /// <summary>The content types compressed on the way when no compressed twin exists.</summary>
    public static readonly string[] CompressedTypes =
    [
        "text/html", "text/css", "text/javascript", "application/json", "application/manifest+json", "image/svg+xml",
        "application/wasm", "application/octet-stream",
    ];

    private static readonly Dictionary<string, string> Types = new(StringComparer.OrdinalIgnoreCase)
    {
        [".html"] = "text/html; charset=utf-8",
        [".js"] = "text/javascript; charset=utf-8",
        [".mjs"] = "text/javascript; charset=utf-8",
        [".css"] = "text/css; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".webmanifest"] = "application/manifest+json",
        [".wasm"] = "application/wasm",
        [".dat"] = "application/octet-stream",
        [".svg"] = "image/svg+xml",
        [".png"] = "image/png",
        [".ico"] = "image/x-icon",
    };

    public static Task ServeAsync(WebBundle bundle, HttpContext context, Func<Task> next)
    {
        var request = context.Request;
        if (!(HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)))
        {
            return next();
        }
        var path = request.Path.Value ?? "/";
        var key = path == "/" ? "index.html" : path.TrimStart('/');
        if (!bundle.Entries.TryGetValue(key, out var entry) || !Types.TryGetValue(Path.GetExtension(key), out var type))
        {
            return next();
        }
        return SendAsync(context, key, entry, type);
    }

    private static async Task SendAsync(HttpContext context, string key, WebBundle.Entry entry, string type)
    {
        var response = context.Response;
        var headers = response.Headers;
        headers.ContentType = type;
        headers.Vary = "Accept-Encoding";
        if (key.StartsWith(WebBundle.FrameworkFolder + "/", StringComparison.Ordinal) && IsFingerprinted(key))
        {
            headers.CacheControl = "public, max-age=31536000, immutable";
        }
        if (entry.Bytes is { } bytes)
        {
            var brotli = entry.Brotli is not null && context.Request.Headers.AcceptEncoding.ToString().Contains("br", StringComparison.OrdinalIgnoreCase);
            // Made once per run, named by its fingerprint: a visit that has it already is told so in a few bytes.
            var made = brotli ? $"\"{entry.Print}-br\"" : $"\"{entry.Print}\"";
            headers.ETag = made;
            if (context.Request.Headers.IfNoneMatch.ToString() == made)
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
            if (brotli)
            {
                bytes = entry.Brotli!.Value;
                headers.ContentEncoding = "br";
            }
            response.ContentLength = bytes.Length;
            if (!HttpMethods.IsHead(context.Request.Method))
            {
                await response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
            }
            return;
        }
        var file = new FileInfo(entry.Path!);
        var tag = $"\"{file.Length:x}-{file.LastWriteTimeUtc.Ticks:x}\"";
        headers.ETag = tag;
        if (context.Request.Headers.IfNoneMatch.ToString() == tag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        var accept = context.Request.Headers.AcceptEncoding.ToString();
        var send = file.FullName;
        foreach (var (suffix, name) in new[] { (".br", "br"), (".gz", "gzip") })
        {
            if (accept.Contains(name, StringComparison.OrdinalIgnoreCase) && File.Exists(file.FullName + suffix))
            {
                send = file.FullName + suffix;
                headers.ContentEncoding = name;
                break;
            }
        }
        response.ContentLength = new FileInfo(send).Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await response.SendFileAsync(send, context.RequestAborted).ConfigureAwait(false);
        }
    }

    // The runtime's files carry a hash of their content in their name (name.0123abcdef.wasm): a new build is a new name.
    private static bool IsFingerprinted(string key)
    {
        var name = Path.GetFileName(key);
        var parts = name.Split('.');
        return parts.Length >= 3 && parts[^2].Length >= 8 && parts[^2].All(char.IsAsciiLetterOrDigit);
    }
}
