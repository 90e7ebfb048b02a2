using Playcare.Platform;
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

    /// <summary>The page's side of the frame: its tables, and the item words it keeps at each place.</summary>
    private sealed class RecordingPage : ITableSink
    {
        private readonly Dictionary<int, string> texts = new(8192);
        private readonly Dictionary<int, SpriteAsset> assets = new(1024);
        private readonly List<int[]> kept = [];
        private string scene = "";

        public void Text(int id, string text)
        {
            Assert.True(texts.TryAdd(id, text), $"text {id} (\"{text}\") was handed over twice in {scene}");
        }

        public void Asset(int index, SpriteAsset asset)
        {
            Assert.True(assets.TryAdd(index, asset), $"picture {index} ({asset.Name}) was handed over twice in {scene}");
        }

        public void Scene(string name)
        {
            scene = name;
            texts.Clear();
            assets.Clear();
        }

        /// <summary>Keeps the items a frame wrote at their places and drops those past its list; returns how many it wrote.</summary>
        public int Apply(ReadOnlySpan<int> words)
        {
            var n = words[Header.Items];
            var changed = words[Header.Changed];
            for (var k = 0; k < changed; k++)
            {
                var item = words.Slice(HeaderWords + (k * ItemWords), ItemWords).ToArray();
                var place = item[Item.Place];
                while (kept.Count <= place)
                {
                    kept.Add([]);
                }
                kept[place] = item;
            }
            if (kept.Count > n)
            {
                kept.RemoveRange(n, kept.Count - n);
            }
            return changed;
        }

        /// <summary>What the page keeps against the list, field by field.</summary>
        public void Check(RenderList list, int frame)
        {
            var items = list.Items;
            Assert.Equal(items.Length, kept.Count);
            for (var i = 0; i < items.Length; i++)
            {
                var w = kept[i];
                var off = w.Length != ItemWords ? "nothing: no item was written there" : Mismatch(w, items[i]);
                if (off is not null)
                {
                    Assert.Fail($"frame {frame} of {scene}, place {i} ({items[i].Sprite?.Name ?? items[i].Text ?? items[i].Kind.ToString()}): the page keeps {off}");
                }
            }
        }

        /// <summary>The first field the page keeps otherwise than the list's item, or null.</summary>
        private string? Mismatch(int[] w, in RenderItem it)
        {
            var picture = w[Item.Picture];
            var text = w[Item.Text];
            return w[Item.Id] != it.Id ? "another id"
                : w[Item.Kind] != (int)it.Kind ? "another kind"
                : Real(w[Item.OriginX]) != it.Origin.X || Real(w[Item.OriginY]) != it.Origin.Y ? "another origin"
                : Real(w[Item.AxisXX]) != it.AxisX.X || Real(w[Item.AxisXY]) != it.AxisX.Y ? "another x axis"
                : Real(w[Item.AxisYX]) != it.AxisY.X || Real(w[Item.AxisYY]) != it.AxisY.Y ? "another y axis"
                : (uint)w[Item.Color] != PackedColor.Of(it.Color) ? "another colour"
                : (uint)w[Item.FillColor] != PackedColor.Of(it.FillColor) ? "another fill colour"
                : !(picture == -1 ? it.Sprite is null : assets.TryGetValue(picture, out var a) && ReferenceEquals(a, it.Sprite)) ? $"another picture ({picture})"
                : Real(w[Item.Fill]) != (it.Fill >= 0f ? Math.Min(it.Fill, 1f) : 0f) ? "another fill"
                : !(text == 0 ? string.IsNullOrEmpty(it.Text) : texts.TryGetValue(text, out var t) && t == it.Text) ? $"another text ({text})"
                : Real(w[Item.FontPixels]) != it.FontPixels ? "another font size"
                : w[Item.Mask] != (int)it.Mask ? "another mask"
                : w[Item.Button] != (int)((it.IsButton ? ButtonFlags.IsButton : 0) | (it.Interactable ? ButtonFlags.Interactable : 0)) ? "another button state"
                : w[Item.Clip] != it.Clip ? "another clip"
                : null;
        }

        private static float Real(int word) => BitConverter.Int32BitsToSingle(word);
    }
}
