using System.Numerics;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// Writes what the page draws after a frame into one array of 32-bit words, handed to the page's renderer
/// as a span: the render list's size and the items that changed since the last frame (the page keeps the
/// others, and repaints only where something changed), then the frame's sound cues and particle bursts.
/// Texts, clip names and pictures go over as numbers into tables the page keeps; a new entry is handed over
/// once, before the frame that first uses it (a scene's pictures all at its load), and the tables start
/// afresh at each scene load, when every item is written. Once the array has grown, a frame allocates nothing.
/// </summary>
/// <remarks>
/// Words: a header of <see cref="HeaderWords"/> (see <see cref="Header"/>); per changed item
/// <see cref="ItemWords"/> (see <see cref="Item"/>), in draw order; per clip rectangle <see cref="ClipWords"/>
/// (min x, min y, max x, max y); per cue <see cref="CueWords"/> (see <see cref="Cue"/>); per burst
/// <see cref="BurstWords"/> (see <see cref="Burst"/>), in that order. An item at a place past the
/// list's size is gone; one at a place that is not written is the one the page has there. Geometry is in
/// screen pixels, origin bottom-left; reals are IEEE single floats in their word. The page learns this
/// layout from <see cref="PageLayout"/> at its start, so it is written here only.
/// </remarks>
public sealed class PageFrame
{
    /// <summary>Words of the header (see <see cref="Header"/>).</summary>
    public const int HeaderWords = 10;

    /// <summary>Words of a changed item (see <see cref="Item"/>).</summary>
    public const int ItemWords = 18;

    /// <summary>Words of a clip rectangle: min x, min y, max x, max y.</summary>
    public const int ClipWords = 4;

    /// <summary>Words of a sound cue: kind, source, clip text, volume, loop, length.</summary>
    public const int CueWords = 6;

    /// <summary>Words of a burst: x, y, colour 0xRRGGBBAA.</summary>
    public const int BurstWords = 3;

    /// <summary>Bits of an item's <see cref="Item.Button"/> word.</summary>
    [Flags]
    public enum ButtonFlags
    {
        /// <summary>The item is an image of an object with an enabled button.</summary>
        IsButton = 1,

        /// <summary>That button takes presses now.</summary>
        Interactable = 2,
    }

    /// <summary>The header's words.</summary>
    public static class Header
    {
        /// <summary>The engine's frame number; the screen's width and height in pixels; the background 0xRRGGBBAA.</summary>
        public const int Frame = 0, Width = 1, Height = 2, Background = 3;

        /// <summary>Items in the list; changed items written; cues, bursts and clip rectangles written.</summary>
        public const int Items = 4, Changed = 5, Cues = 6, Bursts = 7, Clips = 8;

        /// <summary>
        /// 1 in the frame where a dialog came to hold the pointer, else 0: the page drops the bursts it is
        /// drawing then, since it draws them over every item and so over the dialog.
        /// </summary>
        public const int Opened = 9;
    }

    /// <summary>A sound cue's words.</summary>
    public static class Cue
    {
        /// <summary>Its kind, the source's number, the clip name's text number, the volume (a real), loop (1) or not (0), the length in seconds (a real).</summary>
        public const int Kind = 0, Source = 1, Clip = 2, Volume = 3, Loop = 4, Length = 5;
    }

    /// <summary>A burst's words.</summary>
    public static class Burst
    {
        /// <summary>Its screen x and y (reals) and its colour 0xRRGGBBAA.</summary>
        public const int X = 0, Y = 1, Color = 2;
    }

    /// <summary>A changed item's words.</summary>
    public static class Item
    {
        /// <summary>Its place in draw order, its id (stable while its object lives), its <see cref="RenderKind"/>.</summary>
        public const int Place = 0, Id = 1, Kind = 2;

        /// <summary>Its box: origin x and y, then the x axis's and the y axis's x and y (reals).</summary>
        public const int OriginX = 3, OriginY = 4, AxisXX = 5, AxisXY = 6, AxisYX = 7, AxisYY = 8;

        /// <summary>Colour and fill colour 0xRRGGBBAA; the picture's number (-1: none); the fill 0..1 (a real).</summary>
        public const int Color = 9, FillColor = 10, Picture = 11, Fill = 12;

        /// <summary>The text's number (0: none), the font's pixels (a real), its <see cref="MaskInteraction"/>, its <see cref="ButtonFlags"/>.</summary>
        public const int Text = 13, FontPixels = 14, Mask = 15, Button = 16;

        /// <summary>0: drawn unclipped; else 1 + the place in the clip rectangles of the one it is drawn inside.</summary>
        public const int Clip = 17;
    }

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

    // The dialog that held the pointer at the last frame written, to tell the page when one comes up.
    private SceneObject? dialogWritten;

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
            StartTables(engine.Scenes.ActiveName, engine.Scenes.ActiveSprites);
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
        w[Header.Frame] = (int)list.Frame;
        w[Header.Width] = list.ScreenWidth;
        w[Header.Height] = list.ScreenHeight;
        w[Header.Background] = (int)PackedColor.Of(list.Background);
        w[Header.Items] = n;
        w[Header.Clips] = clips.Length;
        var written = WriteItems(list.Items, list.Changed, n);
        w[Header.Changed] = written;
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
            w[at + Cue.Kind] = (int)cue.Kind;
            w[at + Cue.Source] = SourceId(cue.Source);
            w[at + Cue.Clip] = TextOf(cue.ClipName);
            w[at + Cue.Volume] = Bits(Math.Clamp(cue.Volume, 0f, 1f));
            w[at + Cue.Loop] = cue.Loop ? 1 : 0;
            w[at + Cue.Length] = Bits(Math.Max(0f, cue.Length));
            at += CueWords;
            cueCount++;
        }
        w[Header.Cues] = cueCount;
        var ppu = list.PixelsPerUnit;
        var centre = new Vector2(list.ScreenWidth / 2f, list.ScreenHeight / 2f);
        var burstCount = 0;
        var dialog = engine.Input.Dialog;
        w[Header.Opened] = dialog is not null && dialog != dialogWritten ? 1 : 0;
        dialogWritten = dialog;
        while (bursts.TryTake(out var burst))
        {
            // The page draws a burst over every item: one under an open dialog would be drawn over it.
            if (dialog is not null && !Within(burst.Emitter, dialog))
            {
                continue;
            }
            var screen = ((new Vector2(burst.Position.X, burst.Position.Y) - list.CameraPosition) * ppu) + centre;
            w[at + Burst.X] = Bits(screen.X);
            w[at + Burst.Y] = Bits(screen.Y);
            w[at + Burst.Color] = (int)PackedColor.Of(burst.Color);
            at += BurstWords;
            burstCount++;
        }
        w[Header.Bursts] = burstCount;
        return w.AsSpan(0, at);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static bool Within(ParticleEmitter emitter, SceneObject dialog) =>
        emitter.IsAlive && (emitter.Object == dialog || emitter.Object.IsDescendantOf(dialog));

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
                w[Item.Place] = i;
                w[Item.Id] = it.Id;
                w[Item.Kind] = (int)it.Kind;
                f[Item.OriginX] = it.Origin.X;
                f[Item.OriginY] = it.Origin.Y;
                f[Item.AxisXX] = it.AxisX.X;
                f[Item.AxisXY] = it.AxisX.Y;
                f[Item.AxisYX] = it.AxisY.X;
                f[Item.AxisYY] = it.AxisY.Y;
                w[Item.Color] = Packed(ref colors[2 * i], ref packed[2 * i], it.Color);
                w[Item.FillColor] = Packed(ref colors[(2 * i) + 1], ref packed[(2 * i) + 1], it.FillColor);
                w[Item.Picture] = AssetAt(i, it.Sprite);
                var fill = it.Fill;
                // Within 0..1, NaN as 0.
                f[Item.Fill] = fill >= 0f ? (fill <= 1f ? fill : 1f) : 0f;
                w[Item.Text] = TextAt(i, it.Text);
                f[Item.FontPixels] = it.FontPixels;
                w[Item.Mask] = (int)it.Mask;
                w[Item.Button] = (int)((it.IsButton ? ButtonFlags.IsButton : 0) | (it.Interactable ? ButtonFlags.Interactable : 0));
                w[Item.Clip] = it.Clip;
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

    // A scene's pictures go over with its first frame, the ones it shows later too: the page loads them while
    // the scene starts, and a sprite that first shows mid-scene is drawn in its first frame, not once its
    // picture has come a few frames later. A sprite the data does not give (set by code) goes when first drawn.
    private void StartTables(string scene, IReadOnlyList<SpriteAsset> sprites)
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
        foreach (var sprite in sprites)
        {
            if (sprite.Picture.Length > 0)
            {
                IndexOf(sprite);
            }
        }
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
        var index = IndexOf(sprite);
        slotSprite[slot] = sprite;
        slotAsset[slot] = index;
        return index;
    }

    // The sprite's number in the page's table, handed over the first time.
    private int IndexOf(SpriteAsset sprite)
    {
        if (!assets.TryGetValue(sprite, out var index))
        {
            index = assets.Count;
            assets.Add(sprite, index);
            sink.Asset(index, sprite);
        }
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
