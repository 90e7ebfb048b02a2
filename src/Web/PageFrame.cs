using System.Numerics;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// Writes what the page draws after a frame into one array of 32-bit words, handed to the page's renderer
/// as a span: the whole render list every frame (the page keeps no deltas), then the frame's sound cues and
/// particle bursts. Texts, clip names and pictures go over as numbers into tables the page keeps; a new
/// entry is handed over once, before the frame that first uses it, and the tables start afresh at each
/// scene load. Once the array has grown, a frame allocates nothing.
/// </summary>
/// <remarks>
/// Words: a header of <see cref="HeaderWords"/> (frame, screen width, screen height, background 0xRRGGBBAA,
/// items, cues, bursts, clips); per item <see cref="ItemWords"/> (id, kind, origin x, origin y, axis-x x,
/// axis-x y, axis-y x, axis-y y, colour, fill colour, picture or -1, fill, text or 0, font pixels, mask, button
/// flags, clip: 0 for none, else 1 + its place in the clip table); per clip rectangle <see cref="ClipWords"/>
/// (min x, min y, max x, max y); per cue <see cref="CueWords"/> (kind, source, clip text, volume, loop,
/// length); per burst <see cref="BurstWords"/> (x, y, colour), in that order. Geometry is in screen pixels,
/// origin bottom-left; reals are IEEE single floats in their word.
/// </remarks>
public sealed class PageFrame
{
    public const int HeaderWords = 8;
    public const int ItemWords = 17;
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
    private int loadCount = -1;
    private int nextSource = 1;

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
        w[7] = clips.Length;
        var at = HeaderWords;
        var items = list.Items;
        for (var i = 0; i < n; i++, at += ItemWords)
        {
            ref readonly var it = ref items[i];
            w[at] = it.Id;
            w[at + 1] = (int)it.Kind;
            w[at + 2] = Bits(it.Origin.X);
            w[at + 3] = Bits(it.Origin.Y);
            w[at + 4] = Bits(it.AxisX.X);
            w[at + 5] = Bits(it.AxisX.Y);
            w[at + 6] = Bits(it.AxisY.X);
            w[at + 7] = Bits(it.AxisY.Y);
            w[at + 8] = (int)PackedColor.Of(it.Color);
            w[at + 9] = (int)PackedColor.Of(it.FillColor);
            w[at + 10] = AssetAt(i, it.Sprite);
            w[at + 11] = Bits(Math.Clamp(float.IsNaN(it.Fill) ? 0f : it.Fill, 0f, 1f));
            w[at + 12] = TextAt(i, it.Text);
            w[at + 13] = Bits(it.FontPixels);
            w[at + 14] = (int)it.Mask;
            w[at + 15] = (it.IsButton ? 1 : 0) | (it.Interactable ? 2 : 0);
            w[at + 16] = it.Clip;
        }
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
        w[5] = cueCount;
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
        w[6] = burstCount;
        return w.AsSpan(0, at);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private void StartTables(string scene)
    {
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
