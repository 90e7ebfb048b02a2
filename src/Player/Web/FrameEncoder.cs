using System.Numerics;
using System.Text.Json;
using Playcare.Platform;
using Playcare.Platform.Ads;

namespace Playcare.Player.Web;

/// <summary>
/// Turns an engine's state after a frame into one JSON text message for the page: the render items that
/// changed since the last message (new ones whole, changed ones by the field groups that changed), the ids
/// that went away, the draw order when it changed, the sound cues and particle bursts of the frame, the ads
/// stand-in's view when it changed, and the scene name when it changed. The first message after creation or
/// <see cref="Reset"/>, and the first after every scene load, is a full snapshot (<c>"full":1</c>).
/// </summary>
/// <remarks>
/// <para>Message shape (every member but <c>t</c> and <c>f</c> is present only when it has something to say):
/// <c>{"t":"frame","f":frame,"full":1,"size":[w,h],"bg":rgba,"scene":name,
/// "assets":[[index,name,shape,rgba,label,picture]],"items":[item],"gone":[id],"order":[id],
/// "snd":[[kind,source,clip,volume,loop,length]],"fx":[[x,y,rgba]],"ads":{"b":[[unit,w,h,anchor,loaded]],"fs":[format,unit]|null}}</c>.
/// An item is <c>{"i":id,"k":kind,"g":[ox,oy,ax,ay,bx,by],"c":rgba,"s":asset,"f":fill,"fc":rgba,"tx":text,"fp":pixels,"m":mask,"b":flags}</c>;
/// <c>k</c> comes with new items only. Geometry is in screen pixels (origin bottom-left) to a tenth of a
/// pixel; colours are packed 0xRRGGBBAA; kinds, masks and cue kinds are the engine's enum values; button
/// flags are 1 (a button) and 2 (it takes presses).</para>
/// <para>Changes are measured against the last message this encoder wrote, so a host that skips a frame
/// (its socket still busy) simply encodes later and the page still ends up exact. Call everything on the
/// engine's thread, between frames. Once the arrays have grown, encoding allocates nothing.</para>
/// </remarks>
public sealed class FrameEncoder : IDisposable
{

    private static readonly JsonEncodedText T = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText FrameType = JsonEncodedText.Encode("frame");
    private static readonly JsonEncodedText FrameNo = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText Full = JsonEncodedText.Encode("full");
    private static readonly JsonEncodedText Size = JsonEncodedText.Encode("size");
    private static readonly JsonEncodedText Bg = JsonEncodedText.Encode("bg");
    private static readonly JsonEncodedText Scene = JsonEncodedText.Encode("scene");
    private static readonly JsonEncodedText Assets = JsonEncodedText.Encode("assets");
    private static readonly JsonEncodedText Items = JsonEncodedText.Encode("items");
    private static readonly JsonEncodedText Gone = JsonEncodedText.Encode("gone");
    private static readonly JsonEncodedText Order = JsonEncodedText.Encode("order");
    private static readonly JsonEncodedText Sounds = JsonEncodedText.Encode("snd");
    private static readonly JsonEncodedText Bursts = JsonEncodedText.Encode("fx");
    private static readonly JsonEncodedText Ads = JsonEncodedText.Encode("ads");
    private static readonly JsonEncodedText AdBanners = JsonEncodedText.Encode("b");
    private static readonly JsonEncodedText AdFullScreen = JsonEncodedText.Encode("fs");
    private static readonly JsonEncodedText Top = JsonEncodedText.Encode("top");
    private static readonly JsonEncodedText Bottom = JsonEncodedText.Encode("bottom");
    private static readonly JsonEncodedText ItemId = JsonEncodedText.Encode("i");
    private static readonly JsonEncodedText ItemKind = JsonEncodedText.Encode("k");
    private static readonly JsonEncodedText ItemGeometry = JsonEncodedText.Encode("g");
    private static readonly JsonEncodedText ItemColor = JsonEncodedText.Encode("c");
    private static readonly JsonEncodedText ItemAsset = JsonEncodedText.Encode("s");
    private static readonly JsonEncodedText ItemFill = JsonEncodedText.Encode("f");
    private static readonly JsonEncodedText ItemFillColor = JsonEncodedText.Encode("fc");
    private static readonly JsonEncodedText ItemText = JsonEncodedText.Encode("tx");
    private static readonly JsonEncodedText ItemFont = JsonEncodedText.Encode("fp");
    private static readonly JsonEncodedText ItemMask = JsonEncodedText.Encode("m");
    private static readonly JsonEncodedText ItemFlags = JsonEncodedText.Encode("b");

    private static readonly string[] AdKindNames = Enum.GetNames<AdKind>();

    private readonly PooledBufferWriter buffer = new(8192);
    private readonly Utf8JsonWriter writer;
    private readonly Dictionary<int, int> previousIndex = [];
    private readonly Dictionary<SpriteAsset, int> assetIndex = [];
    private readonly List<SpriteAsset> newAssets = [];
    private readonly Dictionary<AudioSource, int> sourceIds = [];
    private readonly List<AudioSource> deadSources = [];

    private WireItem[] previous = new WireItem[64];
    private WireItem[] current = new WireItem[64];
    private int[] previousSeen = new int[64];
    private int[] match = new int[64];
    private int[] changes = new int[64];
    private int previousCount;
    private bool previousIndexValid;
    private int stamp;
    private int nextSourceId = 1;

    private bool snapshotDue = true;
    private int loadCount = -1;
    private uint background;
    private string? scene;

    public FrameEncoder() => writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });

    /// <summary>The render list built by the last <see cref="Encode"/>.</summary>
    public RenderList List { get; } = new();

    /// <summary>Whether the next message will be a full snapshot.</summary>
    public bool SnapshotDue => snapshotDue;

    /// <summary>Makes the next message a full snapshot (a new page, or one that lost track).</summary>
    public void Reset() => snapshotDue = true;

    /// <summary>
    /// Builds the render list of the engine, drains its sound cues and particle bursts, and writes the frame
    /// message. Returns the message bytes, valid until the next call; empty when nothing changed since the
    /// last message. <paramref name="ads"/> is the ads view to send, or null when it has not changed.
    /// </summary>
    public ReadOnlyMemory<byte> Encode(Engine engine, SimulatedAdsView? ads = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Scenes.LoadCount != loadCount)
        {
            // A scene load replaces nearly everything and brings its own pictures: start the page afresh.
            loadCount = engine.Scenes.LoadCount;
            snapshotDue = true;
        }
        var full = snapshotDue;
        if (full)
        {
            snapshotDue = false;
            previousCount = 0;
            previousIndex.Clear();
            previousIndexValid = true;
            assetIndex.Clear();
            ForgetDeadSources();
        }

        List.Build(engine);
        var n = List.Count;
        Compare(List.Items, n, out var orderChanged);

        buffer.Clear();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString(T, FrameType);
        writer.WriteNumber(FrameNo, List.Frame);
        var any = full;
        if (full)
        {
            writer.WriteNumber(Full, 1);
            writer.WriteStartArray(Size);
            writer.WriteNumberValue(List.ScreenWidth);
            writer.WriteNumberValue(List.ScreenHeight);
            writer.WriteEndArray();
        }
        var bg = Pack(List.Background);
        if (full || bg != background)
        {
            background = bg;
            writer.WriteNumber(Bg, bg);
            any = true;
        }
        var name = engine.Scenes.ActiveName;
        if (full || !string.Equals(name, scene, StringComparison.Ordinal))
        {
            scene = name;
            writer.WriteString(Scene, name);
            any = true;
        }
        any |= WriteAssets();
        any |= WriteItems(n);
        any |= WriteGone(orderChanged);
        if (orderChanged)
        {
            writer.WriteStartArray(Order);
            for (var i = 0; i < n; i++)
            {
                writer.WriteNumberValue(current[i].Id);
            }
            writer.WriteEndArray();
            any = true;
        }
        any |= WriteSounds(engine.Effects.Audio);
        any |= WriteBursts(engine.Effects.Particles);
        if (ads is not null)
        {
            WriteAds(ads);
            any = true;
        }
        writer.WriteEndObject();
        writer.Flush();

        // The current items are what the page has now: they are the base of the next comparison.
        (previous, current) = (current, previous);
        previousCount = n;
        if (orderChanged)
        {
            previousIndexValid = false;
        }
        return any ? buffer.WrittenMemory : ReadOnlyMemory<byte>.Empty;
    }

    public void Dispose()
    {
        writer.Dispose();
        buffer.Dispose();
    }

    /// <summary>Fills the current items and finds, for each, its previous state and what changed.</summary>
    private void Compare(ReadOnlySpan<RenderItem> items, int n, out bool orderChanged)
    {
        Grow(n);
        orderChanged = n != previousCount;
        stamp++;
        for (var i = 0; i < n; i++)
        {
            ref readonly var src = ref items[i];
            ref var c = ref current[i];
            c.Set(src);
            var p = -1;
            if (!orderChanged && previous[i].Id == c.Id)
            {
                p = i;
            }
            else
            {
                orderChanged = true;
                if (!previousIndexValid)
                {
                    previousIndex.Clear();
                    for (var k = 0; k < previousCount; k++)
                    {
                        previousIndex[previous[k].Id] = k;
                    }
                    previousIndexValid = true;
                }
                if (previousIndex.TryGetValue(c.Id, out var at))
                {
                    p = at;
                }
            }
            match[i] = p;
            if (p >= 0)
            {
                previousSeen[p] = stamp;
                ref readonly var old = ref previous[p];
                c.Asset = ReferenceEquals(old.Sprite, c.Sprite) ? old.Asset : AssetOf(c.Sprite);
                changes[i] = c.Differences(old);
            }
            else
            {
                c.Asset = AssetOf(c.Sprite);
                changes[i] = Part.All;
            }
        }
    }

    private void Grow(int n)
    {
        if (current.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, current.Length * 2);
        Array.Resize(ref current, size);
        Array.Resize(ref previous, size);
        Array.Resize(ref previousSeen, size);
        Array.Resize(ref match, size);
        Array.Resize(ref changes, size);
    }

    private int AssetOf(SpriteAsset? sprite)
    {
        if (sprite is null)
        {
            return -1;
        }
        if (!assetIndex.TryGetValue(sprite, out var index))
        {
            index = assetIndex.Count;
            assetIndex.Add(sprite, index);
            newAssets.Add(sprite);
        }
        return index;
    }

    private bool WriteAssets()
    {
        if (newAssets.Count == 0)
        {
            return false;
        }
        writer.WriteStartArray(Assets);
        foreach (var a in newAssets)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(assetIndex[a]);
            writer.WriteStringValue(a.Name);
            writer.WriteStringValue(a.Shape);
            writer.WriteNumberValue(Pack(a.Color));
            writer.WriteStringValue(a.Label);
            writer.WriteStringValue(a.Picture);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        newAssets.Clear();
        return true;
    }

    private bool WriteItems(int n)
    {
        var started = false;
        for (var i = 0; i < n; i++)
        {
            ref readonly var c = ref current[i];
            var isNew = match[i] < 0;
            var mask = changes[i] & Relevant(c.Kind);
            if (mask == 0 && !isNew)
            {
                continue;
            }
            if (!started)
            {
                writer.WriteStartArray(Items);
                started = true;
            }
            writer.WriteStartObject();
            writer.WriteNumber(ItemId, c.Id);
            if (isNew)
            {
                writer.WriteNumber(ItemKind, (int)c.Kind);
            }
            if ((mask & Part.Geometry) != 0)
            {
                writer.WriteStartArray(ItemGeometry);
                Tenths(c.Ox);
                Tenths(c.Oy);
                Tenths(c.Ax);
                Tenths(c.Ay);
                Tenths(c.Bx);
                Tenths(c.By);
                writer.WriteEndArray();
            }
            if ((mask & Part.Tint) != 0)
            {
                writer.WriteNumber(ItemColor, c.Color);
            }
            if ((mask & Part.Picture) != 0)
            {
                writer.WriteNumber(ItemAsset, c.Asset);
            }
            if ((mask & Part.FillPart) != 0)
            {
                writer.WriteNumber(ItemFill, c.Fill / 1000.0);
            }
            if ((mask & Part.FillTint) != 0)
            {
                writer.WriteNumber(ItemFillColor, c.FillColor);
            }
            if ((mask & Part.Words) != 0)
            {
                writer.WriteString(ItemText, c.Text ?? "");
            }
            if ((mask & Part.FontSize) != 0)
            {
                writer.WriteNumber(ItemFont, c.FontTenths / 10.0);
            }
            if ((mask & Part.MaskPart) != 0)
            {
                writer.WriteNumber(ItemMask, c.Mask);
            }
            if ((mask & Part.Flags) != 0)
            {
                writer.WriteNumber(ItemFlags, c.Flags);
            }
            writer.WriteEndObject();
        }
        if (started)
        {
            writer.WriteEndArray();
        }
        return started;
    }

    private bool WriteGone(bool orderChanged)
    {
        // With the same ids at the same places every previous item was matched; otherwise look for the unseen.
        if (!orderChanged)
        {
            return false;
        }
        var started = false;
        for (var k = 0; k < previousCount; k++)
        {
            if (previousSeen[k] == stamp)
            {
                continue;
            }
            if (!started)
            {
                writer.WriteStartArray(Gone);
                started = true;
            }
            writer.WriteNumberValue(previous[k].Id);
        }
        if (started)
        {
            writer.WriteEndArray();
        }
        return started;
    }

    private bool WriteSounds(AudioCues cues)
    {
        if (cues.Count == 0)
        {
            return false;
        }
        writer.WriteStartArray(Sounds);
        while (cues.TryTake(out var cue))
        {
            writer.WriteStartArray();
            writer.WriteNumberValue((int)cue.Kind);
            writer.WriteNumberValue(SourceId(cue.Source));
            writer.WriteStringValue(cue.ClipName);
            writer.WriteNumberValue(MathF.Round(Math.Clamp(cue.Volume, 0f, 1f) * 100f) / 100.0);
            writer.WriteNumberValue(cue.Loop ? 1 : 0);
            writer.WriteNumberValue(MathF.Round(Math.Max(0f, cue.Length) * 100f) / 100.0);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        return true;
    }

    private bool WriteBursts(ParticleBursts bursts)
    {
        if (bursts.Count == 0)
        {
            return false;
        }
        var ppu = List.PixelsPerUnit;
        var centre = new Vector2(List.ScreenWidth / 2f, List.ScreenHeight / 2f);
        writer.WriteStartArray(Bursts);
        while (bursts.TryTake(out var burst))
        {
            var screen = ((new Vector2(burst.Position.X, burst.Position.Y) - List.CameraPosition) * ppu) + centre;
            writer.WriteStartArray();
            writer.WriteNumberValue(MathF.Round(screen.X));
            writer.WriteNumberValue(MathF.Round(screen.Y));
            writer.WriteNumberValue(Pack(burst.Color));
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        return true;
    }

    private void WriteAds(SimulatedAdsView ads)
    {
        writer.WriteStartObject(Ads);
        writer.WriteStartArray(AdBanners);
        for (var i = 0; i < ads.Banners.Count; i++)
        {
            var b = ads.Banners[i];
            writer.WriteStartArray();
            writer.WriteStringValue(b.AdUnitId);
            writer.WriteNumberValue(b.Size.Width);
            writer.WriteNumberValue(b.Size.Height);
            writer.WriteStringValue(b.Position == BannerAnchor.Top ? Top : Bottom);
            writer.WriteNumberValue(b.Loaded ? 1 : 0);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        if (ads.FullScreen is { } fs)
        {
            writer.WriteStartArray(AdFullScreen);
            var kind = (int)fs.Format;
            writer.WriteStringValue(kind >= 0 && kind < AdKindNames.Length ? AdKindNames[kind] : "FullScreen");
            writer.WriteStringValue(fs.AdUnitId);
            writer.WriteEndArray();
        }
        else
        {
            writer.WriteNull(AdFullScreen);
        }
        writer.WriteEndObject();
    }

    /// <summary>A stable number for an audio source, so that the page can stop the tone it started.</summary>
    private int SourceId(AudioSource source)
    {
        if (!sourceIds.TryGetValue(source, out var id))
        {
            id = nextSourceId++;
            sourceIds.Add(source, id);
        }
        return id;
    }

    /// <summary>Drops the numbers of destroyed sources; sources kept across loads keep theirs, so their stops still match.</summary>
    private void ForgetDeadSources()
    {
        foreach (var s in sourceIds.Keys)
        {
            if (!s.IsAlive)
            {
                deadSources.Add(s);
            }
        }
        foreach (var s in deadSources)
        {
            sourceIds.Remove(s);
        }
        deadSources.Clear();
    }

    private void Tenths(int value) => writer.WriteNumberValue(value / 10.0);

    /// <summary>The field groups a kind of item carries.</summary>
    private static int Relevant(RenderKind kind) => kind switch
    {
        RenderKind.Sprite => Part.Geometry | Part.Tint | Part.Picture | Part.MaskPart,
        RenderKind.Image => Part.Geometry | Part.Tint | Part.Picture | Part.FillPart | Part.Flags,
        RenderKind.Slider => Part.Geometry | Part.Tint | Part.FillTint | Part.FillPart,
        RenderKind.Text => Part.Geometry | Part.Tint | Part.Words | Part.FontSize,
        RenderKind.Particles => Part.Geometry | Part.Tint,
        RenderKind.Mask => Part.Geometry | Part.Picture,
        _ => Part.Geometry | Part.Tint,
    };

    /// <summary>0xRRGGBBAA of a colour, each channel clamped to 0..1.</summary>
    internal static uint Pack(Rgba c) => PackedColor.Of(c);

    /// <summary>The field groups of an item, as bits of a change mask.</summary>
    private static class Part
    {
        public const int Geometry = 1, Tint = 2, Picture = 4, FillPart = 8, FillTint = 16, Words = 32, FontSize = 64, MaskPart = 128, Flags = 256;
        public const int All = 511;
    }

    /// <summary>A render item as the page sees it: quantised, so that changes too small to draw are not sent.</summary>
    private struct WireItem
    {
        public int Id;
        public RenderKind Kind;
        public int Ox, Oy, Ax, Ay, Bx, By;
        public uint Color;
        public uint FillColor;
        public SpriteAsset? Sprite;
        public int Asset;
        public int Fill;
        public string? Text;
        public int FontTenths;
        public int Mask;
        public int Flags;

        public void Set(in RenderItem it)
        {
            Id = it.Id;
            Kind = it.Kind;
            Ox = Q(it.Origin.X);
            Oy = Q(it.Origin.Y);
            Ax = Q(it.AxisX.X);
            Ay = Q(it.AxisX.Y);
            Bx = Q(it.AxisY.X);
            By = Q(it.AxisY.Y);
            Color = Pack(it.Color);
            FillColor = Pack(it.FillColor);
            Sprite = it.Sprite;
            Fill = (int)MathF.Round(Math.Clamp(float.IsNaN(it.Fill) ? 0f : it.Fill, 0f, 1f) * 1000f);
            Text = it.Text;
            FontTenths = Q(it.FontPixels);
            Mask = (int)it.Mask;
            Flags = (it.IsButton ? 1 : 0) | (it.Interactable ? 2 : 0);
        }

        public readonly int Differences(in WireItem old)
        {
            var d = 0;
            if (Ox != old.Ox || Oy != old.Oy || Ax != old.Ax || Ay != old.Ay || Bx != old.Bx || By != old.By)
            {
                d |= Part.Geometry;
            }
            if (Color != old.Color)
            {
                d |= Part.Tint;
            }
            if (Asset != old.Asset)
            {
                d |= Part.Picture;
            }
            if (Fill != old.Fill)
            {
                d |= Part.FillPart;
            }
            if (FillColor != old.FillColor)
            {
                d |= Part.FillTint;
            }
            if (!string.Equals(Text, old.Text, StringComparison.Ordinal))
            {
                d |= Part.Words;
            }
            if (FontTenths != old.FontTenths)
            {
                d |= Part.FontSize;
            }
            if (Mask != old.Mask)
            {
                d |= Part.MaskPart;
            }
            if (Flags != old.Flags)
            {
                d |= Part.Flags;
            }
            return d;
        }

        /// <summary>Tenths of a pixel; values far off screen are clamped so that they stay integers.</summary>
        private static int Q(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1e8f, 1e8f) * 10f);
    }
}
