using System.Buffers;
using System.Text.Unicode;

namespace Playcare.Platform;

/// <summary>Reads a scene or part file as UTF-8 text, refusing bytes that are not UTF-8 instead of drawing U+FFFD for them.</summary>
internal static class SceneText
{
    /// <summary>The file's text (without a byte-order mark); throws <see cref="InvalidDataException"/> naming the first bad byte's offset and line.</summary>
    public static string Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var input = bytes.AsSpan(start);
        var chars = new char[input.Length];
        if (Utf8.ToUtf16(input, chars, out var read, out var written, replaceInvalidSequences: false) == OperationStatus.Done)
        {
            return new string(chars, 0, written);
        }
        var offset = start + read;
        var line = 1 + input[..read].Count((byte)'\n');
        throw new InvalidDataException($"the file is not valid UTF-8 text: byte 0x{bytes[offset]:X2} at byte offset {offset} (line {line})");
    }
}
