using System.Numerics;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// Writes what the page draws after a frame into one array of 32-bit words, handed to the page's renderer
/// as a span: the render list's size, the items that changed or changed place since the last frame, each
/// with what the render list found changed in it (the page keeps the others by their ids, and repaints only
/// where it is told something changed), the ids of the items gone, then the frame's sound cues and bursts.
/// Texts, clip names and pictures go over as numbers into tables the page keeps; a new entry is handed over
/// once, before the frame that first uses it (a scene's pictures all at its load), and the tables start
/// afresh at each scene load, when every item is written as new. Once the array has grown, a frame allocates
/// nothing.
/// </summary>
/// <remarks>
/// Words: a header of <see cref="HeaderWords"/> (see <see cref="Header"/>); per written item
/// <see cref="ItemWords"/> (see <see cref="Item"/>), in draw order; per item gone <see cref="GoneWords"/> (its
/// id); per clip rectangle <see cref="ClipWords"/> (min x, min y, max x, max y); per cue
/// <see cref="CueWords"/> (see <see cref="Cue"/>); per burst <see cref="BurstWords"/> (see <see cref="Burst"/>),
/// in that order. An item is written when its <see cref="Item.Changes"/> (a <see cref="RenderChange"/>) is not
/// none: its fields are the page's to take only when a drawn part or <see cref="RenderChange.New"/> is set, and
/// only those or <see cref="RenderChange.Moved"/> ask for a repaint where it is; a place that is not written
/// holds the item the page has there. The gone come first in the page's reading, so that an id gone and
/// new in one frame (a scene load) is a new item. Geometry is in
/// screen pixels, origin bottom-left; reals are IEEE single floats in their word. The page learns this
/// layout from <see cref="PageLayout"/> at its start, so it is written here only.
/// </remarks>
public sealed class PageFrame
{
    /// <summary>Words of the header (see <see cref="Header"/>).</summary>
    public const int HeaderWords = 11;

    /// <summary>Words of a written item (see <see cref="Item"/>).</summary>
    public const int ItemWords = 19;

    /// <summary>Words of an item gone: its id.</summary>
    public const int GoneWords = 1;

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

        /// <summary>Items in the list; items written (changed or placed elsewhere); cues, bursts and clip rectangles written; ids of items gone.</summary>
        public const int Items = 4, Changed = 5, Cues = 6, Bursts = 7, Clips = 8, Gone = 9;

        /// <summary>
        /// 1 in the frame where a dialog came to hold the pointer, else 0: the page drops the bursts it is
        /// drawing then, since it draws them over every item and so over the dialog.
        /// </summary>
        public const int Opened = 10;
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

    /// <summary>A written item's words.</summary>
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

        /// <summary>What changed in it since the last frame, as the render list found it (<see cref="RenderChange"/>).</summary>
        public const int Changes = 18;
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

    // Per slot of the render list, the words last written of its item (the render list says which to make
    // again), and the text table's age its text number is from.
    private int[] slotWords = new int[256 * ItemWords];
    private int[] slotTextAge = new int[256];
    private int textAge;
    private int loadCount = -1;
    private int nextSource = 1;

    // The dialog that held the pointer at the last frame written, to tell the page when one comes up.
    private SceneObject? dialogWritten;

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
            // It keeps its items' texts as strings, so only what is written from now on needs new numbers.
            texts.Clear();
            textAge++;
        }
        list.Build(engine);
        var cues = engine.Effects.Audio;
        var bursts = engine.Effects.Particles;
        var n = list.Count;
        var clips = list.Clips;
        var gone = list.Gone;
        var need = HeaderWords + (n * ItemWords) + (gone.Length * GoneWords) + (clips.Length * ClipWords) + (cues.Count * CueWords) + (bursts.Count * BurstWords);
        Grow(need, list.SlotCount);
        var w = words;
        w[Header.Frame] = (int)list.Frame;
        w[Header.Width] = list.ScreenWidth;
        w[Header.Height] = list.ScreenHeight;
        w[Header.Background] = (int)PackedColor.Of(list.Background);
        w[Header.Items] = n;
        w[Header.Clips] = clips.Length;
        var written = WriteItems(list.Items, list.Changes, list.Slots, n);
        w[Header.Changed] = written;
        w[Header.Gone] = gone.Length;
        var at = HeaderWords + (written * ItemWords);
        gone.CopyTo(w.AsSpan(at));
        at += gone.Length * GoneWords;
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
    /// The words of the items the list says changed or changed place, each after its place: the words of a
    /// slot are kept, and only those of the parts the list found changed are made again. Written through a
    /// pointer: the interpreter the page runs this in pays for every call and bounds check, and this loop is
    /// most of the frame's writing. Returns how many items it wrote.
    /// </summary>
    private unsafe int WriteItems(ReadOnlySpan<RenderItem> items, ReadOnlySpan<RenderChange> changes, ReadOnlySpan<int> slots, int n)
    {
        var written = 0;
        fixed (int* start = &words[HeaderWords])
        fixed (int* cache = slotWords)
        {
            var w = start;
            for (var i = 0; i < n; i++)
            {
                var c = changes[i];
                if (c == RenderChange.None)
                {
                    continue;
                }
                ref readonly var it = ref items[i];
                var slot = slots[i];
                var s = cache + (slot * ItemWords);
                var f = (float*)s;
                var fresh = (c & RenderChange.New) != 0;
                if (fresh)
                {
                    s[Item.Id] = it.Id;
                    s[Item.Kind] = (int)it.Kind;
                }
                if (fresh || (c & RenderChange.Box) != 0)
                {
                    f[Item.OriginX] = it.Origin.X;
                    f[Item.OriginY] = it.Origin.Y;
                    f[Item.AxisXX] = it.AxisX.X;
                    f[Item.AxisXY] = it.AxisX.Y;
                    f[Item.AxisYX] = it.AxisY.X;
                    f[Item.AxisYY] = it.AxisY.Y;
                }
                if (fresh || (c & RenderChange.Color) != 0)
                {
                    s[Item.Color] = (int)PackedColor.Of(it.Color);
                    s[Item.FillColor] = (int)PackedColor.Of(it.FillColor);
                }
                if (fresh || (c & RenderChange.Picture) != 0)
                {
                    s[Item.Picture] = it.Sprite is null ? -1 : IndexOf(it.Sprite);
                }
                if (fresh || (c & RenderChange.Text) != 0 || slotTextAge[slot] != textAge)
                {
                    s[Item.Text] = TextOf(it.Text ?? "");
                    f[Item.FontPixels] = it.FontPixels;
                    slotTextAge[slot] = textAge;
                }
                if (fresh || (c & RenderChange.Look) != 0)
                {
                    var fill = it.Fill;
                    // Within 0..1, NaN as 0.
                    f[Item.Fill] = fill >= 0f ? (fill <= 1f ? fill : 1f) : 0f;
                    s[Item.Mask] = (int)it.Mask;
                    s[Item.Button] = (int)((it.IsButton ? ButtonFlags.IsButton : 0) | (it.Interactable ? ButtonFlags.Interactable : 0));
                    s[Item.Clip] = it.Clip;
                }
                s[Item.Place] = i;
                s[Item.Changes] = (int)c;
                Buffer.MemoryCopy(s, w, ItemWords * sizeof(int), ItemWords * sizeof(int));
                w += ItemWords;
                written++;
            }
        }
        return written;
    }

    // A scene's pictures go over with its first frame, the ones it shows later too: the page loads them while
    // the scene starts, and a sprite that first shows mid-scene is drawn in its first frame, not once its
    // picture has come a few frames later. A sprite the data does not give (set by code) goes when first drawn.
    private void StartTables(string scene, IReadOnlyList<SpriteAsset> sprites)
    {
        list.Forget();
        assets.Clear();
        texts.Clear();
        textAge++;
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

    private void Grow(int need, int slots)
    {
        if (words.Length < need)
        {
            Array.Resize(ref words, Math.Max(need, words.Length * 2));
        }
        if (slotTextAge.Length < slots)
        {
            var size = Math.Max(slots, slotTextAge.Length * 2);
            Array.Resize(ref slotTextAge, size);
            Array.Resize(ref slotWords, size * ItemWords);
        }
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
