using System.Text;

namespace Playcare.Platform;

/// <summary>
/// Reads a whole text file exactly as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a byte-order
/// mark says otherwise; bytes that are not UTF-8 read as U+FFFD), through the same plain byte read the scene
/// files take.
/// </summary>
/// <remarks>
/// In the page's runtime every code path costs a good deal the first time it runs: the game's start reads its
/// scene list, its settings and its first scene, and one way of reading files for all three is paid once.
/// </remarks>
public static class TextFile
{
    /// <summary>The file's text; throws as <see cref="File.ReadAllText(string)"/> does.</summary>
    public static string Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            return Encoding.UTF8.GetString(span[3..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || span.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
        {
            return File.ReadAllText(path); // a UTF-16 or UTF-32 mark, which the reader's own detection decodes
        }
        return Encoding.UTF8.GetString(span);
    }
}
