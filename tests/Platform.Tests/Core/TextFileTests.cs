using System.Text;

namespace Playcare.Platform.Tests.Core;

public sealed class TextFileTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "playcare-text-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(path);

    public static TheoryData<string, byte[]> Files => new()
    {
        { "empty", [] },
        { "plain UTF-8", Encoding.UTF8.GetBytes("{ \"name\": \"Spa\" }") },
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{ \"a\": \"é\" }")] },
        { "the mark alone", [0xEF, 0xBB, 0xBF] },
        { "bytes that are not UTF-8", [(byte)'{', 0xC3, 0x28, 0xFF, (byte)'}'] },
        { "a sequence cut off at the end", [(byte)'a', 0xE2, 0x82] },
        { "UTF-16 little-endian", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("{ \"b\": 1 }")] },
        { "UTF-16 big-endian", [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes("{ \"c\": 2 }")] },
        { "UTF-32 little-endian", [0xFF, 0xFE, 0, 0, .. Encoding.UTF32.GetBytes("{}")] },
        { "UTF-32 big-endian", [0, 0, 0xFE, 0xFF, .. new UTF32Encoding(bigEndian: true, byteOrderMark: false).GetBytes("{}")] },
        { "one byte", [(byte)'x'] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_reads_as_the_standard_text_reader_reads_it(string what, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        Assert.True(File.ReadAllText(path) == TextFile.Read(path), what);
    }

    [Fact]
    public void A_missing_file_throws_as_the_standard_text_reader_does()
    {
        var expected = Assert.ThrowsAny<IOException>(() => File.ReadAllText(path));
        var actual = Assert.ThrowsAny<IOException>(() => TextFile.Read(path));
        Assert.Equal(expected.GetType(), actual.GetType());
        Assert.Equal(expected.Message, actual.Message);
    }
}
