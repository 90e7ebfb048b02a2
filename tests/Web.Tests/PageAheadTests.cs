using System.Text;
using Playcare.App;
using Playcare.Platform;
using Playcare.Player.Web;

namespace Playcare.Web.Tests;

/// <summary>
/// The work the page does ahead of a scene switch in its idle moments (<see cref="PageSession.Prepare"/>):
/// reading and checking the next scenes only, so the game plays the same frames with it as without it.
/// </summary>
public sealed class PageAheadTests
{
    private const double FrameSeconds = 1 / 60.0;

    // Pieces of work ahead between two frames: a slow phone's idle moments do about this many.
    private const int PiecesAFrame = 12;

    /// <summary>
    /// The title's walkthrough into the check-up, played twice in the page's session from the same seed: as it
    /// comes, and with the next scenes read ahead, a few pieces between each two frames (the check-up from the
    /// title, then the cavity and the character menu from the check-up). Every frame hands the page the same
    /// words and the engine writes the same trace, byte for byte; each piece of work ahead leaves the clock,
    /// the objects and the log as they were, and draws no random number; and it names the pictures of each first
    /// next scene once, and of the others (the character menu from the check-up) none.
    /// </summary>
    [Fact]
    public void Scenes_read_ahead_between_frames_change_nothing_the_game_does()
    {
        var input = Input("MainScene");
        var (plain, plainTrace, plainNext) = Play(input, ahead: false);
        var pictures = new List<string[]>();
        var (prepared, preparedTrace, preparedNext) = Play(input, ahead: true, pictures);

        var finished = pictures.Where(p => p.Length > 0).ToList();
        Assert.Equal(2, finished.Count); // level1 from the title, level2 from level1: each the first next scene
        Assert.Contains("Scenes/Checkup/art/face.svg", finished[0]);
        Assert.All(finished, p => Assert.Equal(p.Distinct(), p));
        Assert.True(plain.Count > 250, $"{plain.Count} frames");
        Assert.Equal(plain.Count, prepared.Count);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i].AsSpan().SequenceEqual(prepared[i]), $"frame {i + 1}'s words differ");
        }
        Assert.Contains("\"level1\"", plainTrace, StringComparison.Ordinal);
        Assert.Equal(plainTrace, preparedTrace);
        Assert.Equal(plainNext, preparedNext); // the work ahead drew no random number
    }

    /// <summary>
    /// Walkthroughs that switch scenes (the title into the check-up, the character menu into it, the make-up
    /// into the dress-up, the dress-up into the cake), played with each load done in the frame that asks for
    /// it and with each load left in pieces, one piece a page frame, over as many page frames as it takes:
    /// every engine frame hands the page the same words, the trace is the same byte for byte and so is the
    /// next random number; while pieces are left no words are handed over, the clock stands still and
    /// reading ahead waits.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 100)]
    [InlineData("Selection1", 100)]
    [InlineData("level4", 100)]
    [InlineData("level6", 100)]
    public void A_switch_built_over_page_frames_hands_over_the_frames_of_a_switch_at_once(string scene, int leastPieces)
    {
        var input = Input(scene);
        var (atOnce, atOnceTrace, atOnceNext) = Play(input, ahead: false, start: scene, pieces: -1, after: 150);
        var (sliced, slicedTrace, slicedNext) = Play(input, ahead: false, start: scene, pieces: 0, after: 150);

        Assert.Equal(atOnce.Count, sliced.Count);
        for (var i = 0; i < atOnce.Count; i++)
        {
            Assert.True(atOnce[i].AsSpan().SequenceEqual(sliced[i]), $"frame {i + 1}'s words differ");
        }
        Assert.Equal(1, atOnceTrace.Split("\"sceneLoad\"").Length - 1); // the switch
        Assert.Equal(atOnceTrace, slicedTrace);
        Assert.Equal(atOnceNext, slicedNext);
        Assert.True(builtFrames >= leastPieces, $"the switch took {builtFrames} page frames");
    }

    // Page frames of the last run that only built a piece of a scene.
    private int builtFrames;

    /// <summary>The walkthrough's pointer input, by the frame it comes after.</summary>
    private static List<DriverInput> Input(string scene)
    {
        using var game = new PageHeadless(scene);
        var inputs = new List<DriverInput>();
        game.Host.Driver.InputSent += inputs.Add;
        Assert.True(game.Walkthrough.Play(game.Host.Driver), "the walkthrough reaches its end headless");
        return inputs;
    }

    /// <summary>The frames' words and the trace of the run, and the random number the game would draw next.</summary>
    /// <remarks>
    /// <paramref name="pieces"/>: -1 builds each scene in the frame that asks for it; 0 one piece of it a page
    /// frame; null as the page does.
    /// </remarks>
    private (List<int[]> Words, string Trace, float Next) Play(List<DriverInput> input, bool ahead, List<string[]>? pictures = null, string start = "MainScene", int? pieces = null, int after = 60)
    {
        var sink = new WordsSink();
        var session = PageSession.Open(AppInfo.ScenesFolder, PlayerSettings.DefaultPath, 1, start, sink, new MemoryStoreBacking());
        if (pieces == -1)
        {
            session.Engine.LoadsInPieces = false;
        }
        else if (pieces == 0)
        {
            session.LoadSliceMilliseconds = 0;
        }
        builtFrames = 0;
        var trace = new MemoryStream();
        using var lines = new JsonLinesTraceSink(trace, ownsStream: false);
        session.Engine.Trace.Sink = lines;
        var next = 0;
        var last = input[^1].Frame + after;
        var queued = new List<PageInput>();
        while (session.Engine.Clock.Frame < last)
        {
            if (session.Loading)
            {
                // The page keeps its input for the frame after the load, and hands nothing over until then.
                var before = (session.Engine.Clock.Frame, session.Engine.Clock.RealTicks, sink.Words.Count);
                session.Frame(FrameSeconds, []);
                builtFrames++;
                if (session.Loading)
                {
                    Assert.Equal(before, (session.Engine.Clock.Frame, session.Engine.Clock.RealTicks, sink.Words.Count));
                    Assert.Equal([], session.Prepare(50)!); // reading ahead waits for the load
                    Assert.Equal(start, session.Probe("scene")); // the scene the page still shows
                }
                continue;
            }
            queued.Clear();
            for (; next < input.Count && input[next].Frame <= session.Engine.Clock.Frame; next++)
            {
                var kind = input[next].Kind switch
                {
                    DriverInputKind.Down => PageInputKind.Down,
                    DriverInputKind.Up => PageInputKind.Up,
                    DriverInputKind.Move => PageInputKind.Move,
                    _ => PageInputKind.Cancel,
                };
                queued.Add(new PageInput(kind, input[next].Screen.X, input[next].Screen.Y));
            }
            session.Frame(FrameSeconds, [.. queued]);
            if (ahead)
            {
                var (frame, roots, logged) = (session.Engine.Clock.Frame, session.Engine.Roots.Count, session.Engine.Log.Entries.Count);
                for (var piece = 0; piece < PiecesAFrame; piece++)
                {
                    if (session.Prepare(0) is { } paths)
                    {
                        pictures!.Add(paths);
                    }
                }
                Assert.Equal((frame, roots, logged), (session.Engine.Clock.Frame, session.Engine.Roots.Count, session.Engine.Log.Entries.Count));
            }
        }
        lines.Dispose();
        return (sink.Words, Encoding.UTF8.GetString(trace.ToArray()), session.Engine.Random.Value());
    }

    /// <summary>
    /// Every frame's words, copied, with each item's id (written or gone) given as the order it first came in: ids count the
    /// objects every engine of the process made, so two games in one process number them apart.
    /// </summary>
    private sealed class WordsSink : IPageSink
    {
        private readonly Dictionary<int, int> ids = [];

        public List<int[]> Words { get; } = [];

        public void Frame(ReadOnlySpan<int> words)
        {
            var copy = words.ToArray();
            var written = copy[PageFrame.Header.Changed];
            for (var c = 0; c < written; c++)
            {
                ref var id = ref copy[PageFrame.HeaderWords + c * PageFrame.ItemWords + PageFrame.Item.Id];
                if (!ids.TryGetValue(id, out var seen))
                {
                    ids[id] = seen = ids.Count;
                }
                id = seen;
            }
            var gone = PageFrame.HeaderWords + (written * PageFrame.ItemWords);
            for (var g = 0; g < copy[PageFrame.Header.Gone]; g++)
            {
                ref var id = ref copy[gone + (g * PageFrame.GoneWords)];
                id = ids[id];
            }
            Words.Add(copy);
        }

        public void Ads(string[] banners, string format, string unit)
        {
        }

        public void Control(string type, string text)
        {
        }

        public void Text(int id, string text)
        {
        }

        public void Asset(int index, SpriteAsset asset)
        {
        }

        public void Scene(string name)
        {
        }
    }
}
