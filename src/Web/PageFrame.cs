using System.Numerics;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// Writes what the page draws after a frame into one array of 32-bit words, handed to the page's renderer
/// as a span: the render list's size and the items that changed since the last frame (the page keeps the
/// others, and repaints only where something changed), then the frame's sound cues and particle bursts.
/// Texts, clip names and pictures go over as numbers into tables the page keeps; a new entry is handed over
/// once, before the frame that first uses it, and the tables start afresh at each scene load, when every item
/// is written. Once the array has grown, a frame allocates nothing.
/// </summary>
/// <remarks>
/// Words: a header of <see cref="HeaderWords"/> (frame, screen width, screen height, background 0xRRGGBBAA,
/// items, changed items, cues, bursts, clips); per changed item <see cref="ItemWords"/> (its place in draw
/// order, id, kind, origin x, origin y, axis-x x, axis-x y, axis-y x, axis-y y, colour, fill colour, picture or
/// -1, fill, text or 0, font pixels, mask, button flags, clip: 0 for none, else 1 + its place in the clip
/// table), in draw order; per clip rectangle <see cref="ClipWords"/> (min x, min y, max x, max y); per cue
/// <see cref="CueWords"/> (kind, source, clip text, volume, loop, length); per burst <see cref="BurstWords"/>
/// (x, y, colour), in that order. An item at a place past the list's size is gone; one at a place that is not
/// written is the one the page has there. Geometry is in screen pixels, origin bottom-left; reals are IEEE
/// single floats in their word.
/// </remarks>
public sealed class PageFrame
{
    public const int HeaderWords = 9;
    public const int ItemWords = 18;
    public const int ClipWords = 4;
    public const int CueWords = 6;
    public const int BurstWords = 3;

    /// <summary>Past this many texts (a counter that changes every frame) the table starts afresh.</summary>
    private const int MaxTexts = 4096;

    private readonly RenderList list = new();
    private readonly Dictionary<SpriteAsset, int> assets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, int> sources = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> deadSources = [];
    private readonly ITableSink sink;
    private int[] words = new int[HeaderWords + (256 * ItemWords)];
    private SpriteAsset?[] slotSprite = new SpriteAsset?[256];
    private int[] slotAsset = new int[256];
    private string?[] slotText = new string?[256];
    private int[] slotTextId = new int[256];
    private Rgba[] slotColor = new Rgba[512];
    private int[] slotPacked = new int[512];
    private int loadCount = -1;
    private int nextSource = 1;

    // Set when what the page keeps of the items cannot stand (new tables): every item is written.
    private bool rewrite = true;

    public PageFrame(ITableSink sink) => this.sink = sink;

    /// <summary>Where new table entries go: the page, or a test's record.</summary>
    public interface ITableSink
    {
        void Text(int id, string text);

        void Asset(int index, SpriteAsset asset);

        void Scene(string name);
    }

    /// <summary>The render list of the last <see cref="Write"/>.</summary>
    public RenderList List => list;

    /// <summary>Builds the engine's render list, drains its cues and bursts, and returns the frame's words (valid until the next call).</summary>
    public ReadOnlySpan<int> Write(Engine engine)
    {
        if (engine.Scenes.LoadCount != loadCount)
        {
            loadCount = engine.Scenes.LoadCount;
            StartTables(engine.Scenes.ActiveName);
        }
        else if (texts.Count >= MaxTexts)
        {
            // Between frames only, so that no number of this frame means two texts: the page overwrites them.
            texts.Clear();
            Array.Clear(slotText);
            rewrite = true;
        }
        list.Build(engine);
        var cues = engine.Effects.Audio;
        var bursts = engine.Effects.Particles;
        var n = list.Count;
        var clips = list.Clips;
        var need = HeaderWords + (n * ItemWords) + (clips.Length * ClipWords) + (cues.Count * CueWords) + (bursts.Count * BurstWords);
        Grow(need, n);
        var w = words;
        w[0] = (int)list.Frame;
        w[1] = list.ScreenWidth;
        w[2] = list.ScreenHeight;
        w[3] = (int)PackedColor.Of(list.Background);
        w[4] = n;
        w[8] = clips.Length;
        var written = WriteItems(list.Items, list.Changed, n);
        w[5] = written;
        var at = HeaderWords + (written * ItemWords);
        for (var i = 0; i < clips.Length; i++, at += ClipWords)
        {
            w[at] = Bits(clips[i].Min.X);
            w[at + 1] = Bits(clips[i].Min.Y);
            w[at + 2] = Bits(clips[i].Max.X);
            w[at + 3] = Bits(clips[i].Max.Y);
        }
        var cueCount = 0;
        while (cues.TryTake(out var cue))
        {
            w[at] = (int)cue.Kind;
            w[at + 1] = SourceId(cue.Source);
            w[at + 2] = TextOf(cue.ClipName);
            w[at + 3] = Bits(Math.Clamp(cue.Volume, 0f, 1f));
            w[at + 4] = cue.Loop ? 1 : 0;
            w[at + 5] = Bits(Math.Max(0f, cue.Length));
            at += CueWords;
            cueCount++;
        }
        w[6] = cueCount;
        var ppu = list.PixelsPerUnit;
        var centre = new Vector2(list.ScreenWidth / 2f, list.ScreenHeight / 2f);
        var burstCount = 0;
        while (bursts.TryTake(out var burst))
        {
            var screen = ((new Vector2(burst.Position.X, burst.Position.Y) - list.CameraPosition) * ppu) + centre;
            w[at] = Bits(screen.X);
            w[at + 1] = Bits(screen.Y);
            w[at + 2] = (int)PackedColor.Of(burst.Color);
            at += BurstWords;
            burstCount++;
        }
        w[7] = burstCount;
        return w.AsSpan(0, at);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// The words of the items the list changed (all of them after new tables), each after its place, written
    /// through a pointer: the interpreter the page runs this in pays for every call and bounds check, and this
    /// loop is most of the frame's writing. A colour like last frame's at the same place is not packed again.
    /// Returns how many items it wrote.
    /// </summary>
    private unsafe int WriteItems(ReadOnlySpan<RenderItem> items, ReadOnlySpan<bool> changed, int n)
    {
        var all = rewrite;
        rewrite = false;
        var written = 0;
        fixed (int* start = &words[HeaderWords])
        {
            var w = start;
            var colors = slotColor;
            var packed = slotPacked;
            for (var i = 0; i < n; i++)
            {
                if (!all && !changed[i])
                {
                    continue;
                }
                ref readonly var it = ref items[i];
                var f = (float*)w;
                w[0] = i;
                w[1] = it.Id;
                w[2] = (int)it.Kind;
                f[3] = it.Origin.X;
                f[4] = it.Origin.Y;
                f[5] = it.AxisX.X;
                f[6] = it.AxisX.Y;
                f[7] = it.AxisY.X;
                f[8] = it.AxisY.Y;
                w[9] = Packed(ref colors[2 * i], ref packed[2 * i], it.Color);
                w[10] = Packed(ref colors[(2 * i) + 1], ref packed[(2 * i) + 1], it.FillColor);
                w[11] = AssetAt(i, it.Sprite);
                var fill = it.Fill;
                // Within 0..1, NaN as 0.
                f[12] = fill >= 0f ? (fill <= 1f ? fill : 1f) : 0f;
                w[13] = TextAt(i, it.Text);
                f[14] = it.FontPixels;
                w[15] = (int)it.Mask;
                w[16] = (it.IsButton ? 1 : 0) | (it.Interactable ? 2 : 0);
                w[17] = it.Clip;
                w += ItemWords;
                written++;
            }
        }
        return written;
    }

    private static int Packed(ref Rgba last, ref int packed, in Rgba c)
    {
        // Compared channel by channel: NaN never matches, so it is packed (as 0) each time.
        if (c.R == last.R && c.G == last.G && c.B == last.B && c.A == last.A)
        {
            return packed;
        }
        last = c;
        packed = (int)PackedColor.Of(c);
        return packed;
    }

    private void StartTables(string scene)
    {
        rewrite = true;
        assets.Clear();
        texts.Clear();
        Array.Clear(slotSprite);
        Array.Clear(slotText);
        foreach (var s in sources.Keys)
        {
            if (!s.IsAlive)
            {
                deadSources.Add(s);
            }
        }
        foreach (var s in deadSources)
        {
            sources.Remove(s);
        }
        deadSources.Clear();
        sink.Scene(scene);
    }

    private void Grow(int need, int items)
    {
        if (words.Length < need)
        {
            Array.Resize(ref words, Math.Max(need, words.Length * 2));
        }
        if (slotSprite.Length < items)
        {
            var size = Math.Max(items, slotSprite.Length * 2);
            Array.Resize(ref slotSprite, size);
            Array.Resize(ref slotAsset, size);
            Array.Resize(ref slotText, size);
            Array.Resize(ref slotTextId, size);
            Array.Resize(ref slotColor, 2 * size);
            Array.Resize(ref slotPacked, 2 * size);
        }
    }

    // The same picture or text at the same place as last frame costs no lookup.
    private int AssetAt(int slot, SpriteAsset? sprite)
    {
        if (sprite is null)
        {
            slotSprite[slot] = null;
            return -1;
        }
        if (ReferenceEquals(slotSprite[slot], sprite))
        {
            return slotAsset[slot];
        }
        if (!assets.TryGetValue(sprite, out var index))
        {
            index = assets.Count;
            assets.Add(sprite, index);
            sink.Asset(index, sprite);
        }
        slotSprite[slot] = sprite;
        slotAsset[slot] = index;
        return index;
    }

    private int TextAt(int slot, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        if (ReferenceEquals(slotText[slot], text))
        {
            return slotTextId[slot];
        }
        var id = TextOf(text);
        slotText[slot] = text;
        slotTextId[slot] = id;
        return id;
    }

    private int TextOf(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        if (texts.TryGetValue(text, out var id))
        {
            return id;
        }
        id = texts.Count + 1;
        texts.Add(text, id);
        sink.Text(id, text);
        return id;
    }

    private int SourceId(AudioSource source)
    {
        if (!sources.TryGetValue(source, out var id))
        {
            id = nextSource++;
            sources.Add(source, id);
        }
        return id;
    }
}
