/*
 * Tests two sound banks, SoundsManagerr and SoundManager23, inside an engine started by
 * Fixture.Start. The setup callback creates the sources and fills the banks, one frame is stepped,
 * and the tests then reach the bank through its static instance, as play code would. They cover
 * which line is picked, which bank holds the instance, and how a drawn clip reaches its source.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Sounds;

public class SoundBankTests
{
    private static AudioSource Source(Engine eng, string name)
    {
        var s = eng.CreateObject(name).Add<AudioSource>();
        s.Clip = new AudioClipAsset(name) { Length = 5f };
        return s;
    }

    [Fact]
    public void With_one_voice_line_speaking_always_plays_it()
    {
        AudioSource line = null!;
        var e = Fixture.Start(eng =>
        {
            line = Source(eng, "hello");
            eng.CreateObject("bank").Add<SoundsManagerr>().ExpressionSound = [line];
        });
        e.Step(Fixture.Frame60);
        for (var i = 0; i < 5; i++)
        {
            // Without this stop, a line still playing from the previous round would pass even if
            // speakingSound did nothing.
            line.Stop();
            SoundsManagerr.instance!.speakingSound();
            Assert.True(line.IsPlaying);
        }
    }

    [Fact]
    public void Every_voice_line_comes_up_and_one_may_repeat()
    {
        var lines = new AudioSource[3];
        var e = Fixture.Start(eng =>
        {
            for (var i = 0; i < 3; i++)
            {
                lines[i] = Source(eng, $"line{i}");
            }
            // The picks are random, so the test passes a seed and draws 40 times, enough for all
            // three lines to appear and for one to follow itself.
            eng.CreateObject("bank").Add<SoundsManagerr>().ExpressionSound = lines;
        }, seed: 5);
        e.Step(Fixture.Frame60);
        var picks = new List<int>();
        for (var i = 0; i < 40; i++)
        {
            foreach (var l in lines)
            {
                l.Stop();
            }
            SoundsManagerr.instance!.speakingSound();
            // All lines were stopped first, so the index is the line just started. If none plays,
            // FindIndex gives -1 and the comparison with 0, 1, 2 fails.
            picks.Add(Array.FindIndex(lines, l => l.IsPlaying));
        }
        Assert.Equal([0, 1, 2], picks.Distinct().Order());
        // Pairs each pick with the next: 2, 0, 0 gives (2, 0) and (0, 0), and the second pair is a
        // repeat.
        Assert.Contains(picks.Zip(picks.Skip(1)), p => p.First == p.Second);
    }

    [Fact]
    public void The_bank_created_last_wins_and_is_found_by_every_first_start()
    {
        SoundsManagerr second = null!;
        SoundsManagerr? seenAtStart = null;
        var e = Fixture.Start(eng =>
        {
            // The probe is created before the banks, so seeing the second bank from its OnStart
            // shows that the instance is set before the first start runs.
            eng.CreateObject("probe").Add<StartProbe>().Seen = () => seenAtStart = SoundsManagerr.instance;
            eng.CreateObject("bank1").Add<SoundsManagerr>();
            second = eng.CreateObject("bank2").Add<SoundsManagerr>();
            eng.CreateObject("cake").Add<SoundManager23>();
        });
        Assert.Same(second, SoundsManagerr.instance);
        Assert.NotNull(SoundManager23.instance);
        e.Step(Fixture.Frame60);
        Assert.Same(second, seenAtStart);
        // Destroying the winner leaves the instance null; it does not fall back to bank1, which
        // still exists.
        e.Destroy(second.Object);
        Assert.Null(SoundsManagerr.instance);
    }

    [Fact]
    public void Random_speaking_puts_a_drawn_clip_on_the_speaking_source()
    {
        AudioSource speaking = null!;
        AudioClipAsset[] clips = [new("a") { Length = 2 }, new("b") { Length = 2 }];
        var e = Fixture.Start(eng =>
        {
            speaking = Source(eng, "speaking");
            var bank = eng.CreateObject("bank").Add<SoundManager23>();
            bank.SpeakingSound = speaking;
            bank.SpeakingSoundClips = clips;
        });
        e.Step(Fixture.Frame60);
        SoundManager23.instance!.RandomSpeakingSound();
        // The source began with a clip of its own that is not in the list, so finding one of the
        // list's clips proves it was replaced.
        Assert.Contains(speaking.Clip, clips);
        Assert.True(speaking.IsPlaying);
    }

    /// <summary>Reports what it sees at its first start.</summary>
    public sealed class StartProbe : Component
    {
        public Action? Seen { get; set; }

        protected override void OnStart() => Seen?.Invoke();
    }
}
