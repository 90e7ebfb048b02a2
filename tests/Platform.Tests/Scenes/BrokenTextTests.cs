namespace Playcare.Platform.Tests.Scenes;

/// <summary>The text check alone: which halves of surrogate pairs are broken, and what replaces them.</summary>
public class BrokenTextTests
{
    public static TheoryData<string, string> Texts => new()
    {
        // as the file holds it, then as it is read
        { "{ \"a\": \"x\" }", "{ \"a\": \"x\" }" },
        { "\"\\ud83d\\ude00\"", "\"\\ud83d\\ude00\"" },
        { "\"\ud83d\ude00\"", "\"\ud83d\ude00\"" },
        { "\"\\\\ud800\"", "\"\\\\ud800\"" },
        { "\"\\ud800\"", "\"\\uFFFD\"" },
        { "\"\\udc00x\"", "\"\\uFFFDx\"" },
        { "\"\\ud800\\ud83d\\ude00\"", "\"\\uFFFD\\ud83d\\ude00\"" },
        { "\"\\ud83d", "\"\\uFFFD" },
        { "\"\ud800\"", "\"\ufffd\"" },
        { "\"\ude00\ud83d\"", "\"\ufffd\ufffd\"" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Only_an_unpaired_half_is_replaced_and_a_sound_text_is_the_same_string(string text, string read)
    {
        var problems = new SceneProblemList();
        var clean = BrokenText.Check(text, "T.scene.json", problems);
        Assert.Equal(read, clean);
        Assert.Equal(read == text, ReferenceEquals(clean, text));
        Assert.Equal(read == text, problems.Count == 0);
    }
}
