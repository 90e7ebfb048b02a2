using Playcare.Player.Web;
using static Playcare.Web.PageFrame;

namespace Playcare.Web.Tests;

/// <summary>
/// The frame the page is handed, read as the page reads it: a page that keeps each item it was given and
/// overwrites only the items a frame writes must hold, after every frame of a walkthrough, exactly the render
/// list the engine built, with every text and picture number in the tables it was handed before.
/// </summary>
public sealed class PageFrameTests
{
    [Theory]
    [InlineData("level1")]
    [InlineData("level4")]
    [InlineData("level5")]
    [InlineData("Level4")]
    [InlineData("level6")]
    public void What_the_page_keeps_of_the_changed_items_is_the_render_list_after_every_frame(string scene)
    {
        using var game = new PageHeadless(scene);
        var page = new RecordingPage();
        var frame = new PageFrame(page);
        var frames = 0;
        var written = 0L;
        var all = 0L;
        game.Host.Driver.FrameDone += _ =>
        {
            var words = frame.Write(game.Host.Engine);
            written += page.Apply(words);
            all += words[Header.Items];
            frames++;
            page.Check(frame.List, frames);
        };
        Assert.True(game.Walkthrough.Play(game.Host.Driver), "the walkthrough reaches its end headless");
        Assert.True(frames > 300, $"{frames} frames");
        // What the page is handed is what changed: far fewer items than the lists held.
        Assert.True(written * 4 < all, $"{written} items written of {all} in the lists");
    }

    /// <summary>
    /// Writing a frame allocates nothing while a tool is held and worked over many frames (scene, walkthrough
    /// stage, its frames left out first, frames measured): once the arrays and tables have grown, a frame only
    /// writes words. A first play makes what a process makes once; the runtime's own late work may land in the
    /// second once, so then a third must allocate nothing, as an allocation in the writing would in each.
    /// </summary>
    [Theory]
    [InlineData("level1", "brushing", 160, 300)]
    [InlineData("level4", "nail mode", 60, 210)]
    [InlineData("Level4", "tattoo spray", 200, 170)]
    public void Writing_a_frame_allocates_nothing_while_a_tool_is_worked(string scene, string stage, int skip, int measured)
    {
        Write(scene, stage, skip, measured);
        var second = Write(scene, stage, skip, measured);
        Assert.Equal(0, second == 0 ? 0 : Write(scene, stage, skip, measured));
    }

    /// <summary>
    /// The page draws bursts over every item, so a burst begun just before the quit question comes up (the
    /// sparkle of the press on a tool) would be drawn over the panel: the frame in which a dialog comes to hold
    /// the pointer says so, once, for the page to drop the bursts it draws; and while the panel is up no burst
    /// from under it is handed over.
    /// </summary>
    [Fact]
    public void The_frame_a_dialog_comes_up_in_tells_the_page_once_and_none_from_under_it_follows()
    {
        using var game = new PageHeadless("level5");
        var d = game.Host.Driver;
        var frame = new PageFrame(new RecordingPage());
        var opened = new List<long>();
        var burstsWhileUp = 0;
        d.FrameDone += _ =>
        {
            var w = frame.Write(game.Host.Engine);
            if (w[Header.Opened] != 0)
            {
                opened.Add(game.Host.Engine.Clock.Frame);
            }
            if (game.Host.Engine.Input.Dialog is not null)
            {
                burstsWhileUp += w[Header.Bursts];
            }
        };
        d.RunFrames(120);
        var cases = new[] { "first", "again" };
        foreach (var time in cases)
        {
            // The press's sparkle starts, and in the next frame the back key brings the panel up while the
            // tool is held.
            d.PressOn("/knife2");
            d.RunFrames(1);
            d.Back();
            var upAt = game.Host.Engine.Clock.Frame; // the next frame written
            d.RunFrames(41);
            Assert.True(opened.Count > 0 && opened[^1] == upAt, $"{time}: the panel's frame {upAt} says a dialog came up (said at {string.Join(", ", opened)})");
            d.Release();
            d.Click("/ExitPanel/Dialog/NoButton");
            d.RunFrames(5);
        }
        Assert.Equal(cases.Length, opened.Count);
        Assert.Equal(0, burstsWhileUp);
    }

    private static long Write(string scene, string stage, int skip, int measured)
    {
        using var game = new PageHeadless(scene);
        game.Host.Engine.Trace.Sink = null;
        var frame = new PageFrame(new RecordingPage());
        var inStage = -1;
        var frames = 0;
        var bytes = 0L;
        game.Host.Driver.StageStarted += (_, s) => inStage = s == stage ? 0 : -1;
        game.Host.Driver.FrameDone += _ =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame.Write(game.Host.Engine);
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (inStage >= 0 && inStage++ >= skip && frames < measured)
            {
                bytes += after - before;
                frames++;
            }
        };
        Assert.True(game.Walkthrough.Play(game.Host.Driver), "the walkthrough reaches its end headless");
        Assert.Equal(measured, frames);
        return bytes;
    }
}
