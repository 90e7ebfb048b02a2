using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The visible items of an engine in draw order: ascending sorting order, then descending world z (far
/// first), then scene order (and, on one object: sprite, image, slider, text, particles). Coordinates are
/// screen pixels, origin bottom-left, through the main camera; z never clips, but what a scroll view's
/// content draws carries the clip of its viewport (<see cref="RenderItem.Clip"/>). Built on demand by a host,
/// after a frame; the arrays are reused, so building allocates nothing once they have grown.
/// </summary>
public sealed partial class RenderList
{
    private RenderItem[] items = new RenderItem[64];
    private int count;

    // The listed items as places in `kept`, in listing order, with their draw keys; last time's keys; the
    // listing places in draw order (kept while the keys are as they were); and per place in the list, the
    // kept place it was last filled from.
    private int[] listed = new int[64];
    private ulong[] keys = new ulong[64];
    private ulong[] lastKeys = new ulong[64];
    private int lastCount = -1;
    private int[] drawOrder = new int[64];
    private int[] mergeBuffer = new int[64];
    private int[] itemFrom = [.. Enumerable.Repeat(-1, 64)];

    private Vector2 cameraXY;
    private float ppu;
    private Vector2 screenCentre;

    /// <summary>The items, in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

    /// <summary>
    /// Per item, how it differs from the item of the same id in the last build (<see cref="RenderChange"/>;
    /// none: drawn as it was, at the place it was). A front end that keeps each item by its id redraws those
    /// whose drawing changed or that moved among the others, and only moves those that changed place.
    /// </summary>
    public ReadOnlySpan<RenderChange> Changes => changes.AsSpan(0, count);

    /// <summary>
    /// Per item, a number below <see cref="SlotCount"/> that stays the item's while its id is listed and is
    /// another's only after it went: a front end keeps what it made of each item at it.
    /// </summary>
    public ReadOnlySpan<int> Slots => listSlot.AsSpan(0, count);

    /// <summary>The numbers <see cref="Slots"/> are below.</summary>
    public int SlotCount => slotCount;

    /// <summary>The ids of the items of the last build that this one no longer lists.</summary>
    public ReadOnlySpan<int> Gone => gone.AsSpan(0, goneCount);

    /// <summary>
    /// Makes the next build hand every item over as new and every item of the last one as gone: what a front
    /// end kept of them cannot stand (its tables start afresh).
    /// </summary>
    public void Forget() => forget = true;

    /// <summary>The rectangles items are clipped to (see <see cref="RenderItem.Clip"/>).</summary>
    public ReadOnlySpan<ClipRect> Clips => clips.AsSpan(0, clipCount);

    public int Count => count;

    /// <summary>The frame the list was built after.</summary>
    public long Frame { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The main camera's background colour (a default sky without a camera).</summary>
    public Rgba Background { get; private set; }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => ppu;

    /// <summary>The main camera's world x and y (0, 0 without a camera).</summary>
    public Vector2 CameraPosition => cameraXY;

    /// <summary>
    /// Rebuilds the list from the engine's active objects: canvases are first brought to the camera. Only
    /// shown things are listed: enabled components on active objects, sprites with a picture, particle
    /// systems that are playing, reveal masks in effect. Call it on the engine's thread, between frames.
    /// </summary>
    public void Build(Engine engine)
    {
        engine.Ui.UpdateCanvases();
        var cam = engine.Ui.MainCamera();
        var was = (cameraXY, ppu, screenCentre);
        ScreenWidth = engine.Screen.Width;
        ScreenHeight = engine.Screen.Height;
        screenCentre = new Vector2(ScreenWidth / 2f, ScreenHeight / 2f);
        Frame = engine.Clock.Frame;
        if (cam is not null)
        {
            var p = cam.Object.WorldPosition;
            cameraXY = new Vector2(p.X, p.Y);
            ppu = cam.PixelsPerUnit;
            Background = cam.Background;
        }
        else
        {
            cameraXY = Vector2.Zero;
            ppu = ScreenHeight / 10f;
            Background = new Rgba(0.55f, 0.8f, 0.95f, 1f);
        }

        var previous = count;
        count = 0;
        builds++;
        (lastClips, clips) = (clips, lastClips);
        lastClipCount = clipCount;
        clipCount = 0;
        if (flatVersion != engine.StructureVersion || !ReferenceEquals(flatEngine, engine) || ViewsMoved())
        {
            Flatten(engine);
        }
        // The camera or the screen changes every item's place.
        var refolded = flattened;
        Walk(flattened || was != (cameraXY, ppu, screenCentre));
        flattened = false;

        (lastKeys, keys) = (keys, lastKeys);
        if (keys.Length < count)
        {
            // Both halves grow at once: grown one at a time, the short one came back at a later frame whose
            // count rose past it again, an allocation in the middle of play.
            keys = new ulong[listed.Length];
            if (lastKeys.Length < listed.Length)
            {
                Array.Resize(ref lastKeys, listed.Length);
            }
        }
        for (var i = 0; i < count; i++)
        {
            keys[i] = keptKey[listed[i]];
        }
        // The order follows from the keys alone: the same keys, the same order.
        var sameOrder = count == lastCount && keys.AsSpan(0, count).SequenceEqual(lastKeys.AsSpan(0, count));
        lastCount = count;
        if (!sameOrder)
        {
            SortByDrawOrder();
        }
        if (items.Length < count)
        {
            items = new RenderItem[listed.Length];
            itemFrom = new int[listed.Length];
            Array.Fill(itemFrom, -1);
        }
        Compare(refolded);
        if (previous > count)
        {
            // Drop references the shorter list no longer shows.
            Array.Clear(items, count, previous - count);
            Array.Fill(itemFrom, -1, count, previous - count);
        }
    }

    /// <summary>
    /// Puts the listed items' places in draw order into <see cref="drawOrder"/>: a stable merge sort, from
    /// listing order, on one number per item that orders by sorting order, then by world z far first.
    /// </summary>
    private void SortByDrawOrder()
    {
        if (drawOrder.Length < count)
        {
            drawOrder = new int[listed.Length];
            mergeBuffer = new int[listed.Length];
        }
        for (var i = 0; i < count; i++)
        {
            drawOrder[i] = i;
        }
        var from = drawOrder;
        var to = mergeBuffer;
        for (var width = 1; width < count; width *= 2)
        {
            for (var lo = 0; lo < count; lo += 2 * width)
            {
                var mid = Math.Min(lo + width, count);
                var hi = Math.Min(lo + (2 * width), count);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi)
                {
                    // Taking from the left on a tie keeps listing order among equals.
                    to[k++] = keys[from[b]] < keys[from[a]] ? from[b++] : from[a++];
                }
                while (a < mid)
                {
                    to[k++] = from[a++];
                }
                while (b < hi)
                {
                    to[k++] = from[b++];
                }
            }
            (from, to) = (to, from);
        }
        drawOrder = from;
        mergeBuffer = to;
    }

    /// <summary>Sorting order in the high half (ascending), world z in the low half (descending; -0 as 0).</summary>
    private static ulong DrawKey(int order, float z)
    {
        var bits = (uint)BitConverter.SingleToInt32Bits(z == 0f ? 0f : z);
        var ascending = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return ((ulong)(uint)(order ^ int.MinValue) << 32) | ~ascending;
    }
}
