using Playcare.Platform;
using static Playcare.Web.PageFrame;

namespace Playcare.Web.Tests;

/// <summary>The page's side of the frame: its tables, the item words it keeps by id and the one at each place.</summary>
internal sealed class RecordingPage : ITableSink
{
    private readonly Dictionary<int, string> texts = new(8192);
    private readonly Dictionary<int, SpriteAsset> assets = new(1024);
    private const RenderChange Drawn = RenderChange.Box | RenderChange.Color | RenderChange.Picture | RenderChange.Text | RenderChange.Look | RenderChange.New;
    private readonly List<int[]> kept = [];
    private readonly Dictionary<int, int[]> byId = [];
    private string scene = "";

    public void Text(int id, string text)
    {
        if (!texts.TryAdd(id, text))
        {
            Assert.Fail($"text {id} (\"{text}\") was handed over twice in {scene}");
        }
    }

    public void Asset(int index, SpriteAsset asset)
    {
        if (!assets.TryAdd(index, asset))
        {
            Assert.Fail($"picture {index} ({asset.Name}) was handed over twice in {scene}");
        }
    }

    public void Scene(string name)
    {
        scene = name;
        texts.Clear();
        assets.Clear();
    }

    /// <summary>
    /// Takes a frame as the page does: forgets the items gone, takes an item's fields only where the frame
    /// says they changed (else they must be the ones it has), puts every written item at its place and drops
    /// those past its list; returns how many it wrote.
    /// </summary>
    public int Apply(ReadOnlySpan<int> words)
    {
        var n = words[Header.Items];
        var changed = words[Header.Changed];
        var gone = HeaderWords + (changed * ItemWords);
        for (var g = 0; g < words[Header.Gone]; g++)
        {
            Assert.True(byId.Remove(words[gone + (g * GoneWords)]), $"an item not kept went in {scene}");
        }
        for (var k = 0; k < changed; k++)
        {
            var item = words.Slice(HeaderWords + (k * ItemWords), ItemWords).ToArray();
            var id = item[Item.Id];
            var said = (RenderChange)item[Item.Changes];
            Assert.NotEqual(RenderChange.None, said);
            if (byId.TryGetValue(id, out var had))
            {
                Assert.False(said.HasFlag(RenderChange.New), $"item {id} came as new while kept in {scene}");
                if ((said & Drawn) == 0)
                {
                    // Its fields are not to be taken: they are the ones kept (a text by its string, the numbers start afresh).
                    item[Item.Text] = texts.GetValueOrDefault(item[Item.Text]) == texts.GetValueOrDefault(had[Item.Text]) ? had[Item.Text] : item[Item.Text];
                    for (var f = 0; f < ItemWords; f++)
                    {
                        Assert.True(f is Item.Place or Item.Changes || item[f] == had[f], $"item {id} in {scene}: word {f} is another but the frame says only {said}");
                    }
                    item = had;
                }
            }
            else
            {
                Assert.True(said.HasFlag(RenderChange.New), $"item {id} in {scene} is not kept and came as {said}");
            }
            byId[id] = item;
            var place = words[HeaderWords + (k * ItemWords) + Item.Place];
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
