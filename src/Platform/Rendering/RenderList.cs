using System.Numerics;

namespace Playcare.Platform;

/// <summary>What a render item draws.</summary>
public enum RenderKind : byte
{
    /// <summary>A sprite renderer's picture.</summary>
    Sprite,

    /// <summary>A UI image (also the face of a button).</summary>
    Image,

    /// <summary>A slider: a track and a filled part.</summary>
    Slider,

    /// <summary>A UI text.</summary>
    Text,

    /// <summary>A playing particle system: a burst around its position.</summary>
    Particles,

    /// <summary>A reveal mask in effect: not drawn itself, it clips the sprites that interact with masks.</summary>
    Mask,
}

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left (the same space as pointer input).
/// The item's box is the parallelogram <see cref="Origin"/> + u·<see cref="AxisX"/> + v·<see cref="AxisY"/>
/// for u, v in 0..1: (0, 0) is the picture's bottom-left corner and (1, 1) its top-right, so a front end
/// maps the unit square of the picture (or of the placeholder shape) through that affine map; mirroring,
/// rotation and scale are all in the axes.
/// </summary>
public struct RenderItem
{
    /// <summary>Unique per item and stable while the object lives: <see cref="ObjectId"/> × 8 + kind.</summary>
    public int Id;

    /// <summary>The object's creation id (as an int); stable for the object's life.</summary>
    public int ObjectId;

    public RenderKind Kind;

    /// <summary>Sorting order of the item's object: its sprite renderer's, else its canvas's, else 0.</summary>
    public int SortingOrder;

    /// <summary>World z of the object; among equal sorting orders, larger z is drawn first.</summary>
    public float Z;

    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    /// <summary>Tint to draw with, every channel clamped to 0..1; for UI, alpha includes drawn alpha and widget-group alpha. For sliders, the track.</summary>
    public Rgba Color;

    /// <summary>Slider fill colour (alpha includes widget-group alpha).</summary>
    public Rgba FillColor;

    /// <summary>The picture (name, placeholder shape, colour and label); null draws a plain box of <see cref="Color"/>.</summary>
    public SpriteAsset? Sprite;

    /// <summary>For sprites: how the picture relates to the mask items of this list.</summary>
    public MaskInteraction Mask;

    /// <summary>Image fill amount, or slider fraction, 0..1 (drawn from the left).</summary>
    public float Fill;

    /// <summary>For texts: the string.</summary>
    public string? Text;

    /// <summary>For texts: font size in screen pixels.</summary>
    public float FontPixels;

    /// <summary>For images: the object carries an enabled button.</summary>
    public bool IsButton;

    /// <summary>For button images: the button takes presses now (its flag and its widget groups).</summary>
    public bool Interactable;

    /// <summary>0: drawn unclipped; else 1 + the place in <see cref="RenderList.Clips"/> of the rectangle it is drawn inside.</summary>
    public int Clip;
}

/// <summary>
/// A rectangle a front end draws some items inside, in screen pixels with the origin at the bottom-left: the
/// viewport of the scroll view whose content they are, as an upright box (a turned viewport clips to the
/// upright box around it); inside nested views, the overlap of the viewports (empty: max equals min).
/// </summary>
public readonly record struct ClipRect(Vector2 Min, Vector2 Max);

/// <summary>
/// The visible items of an engine in draw order: ascending sorting order, then descending world z (far
/// first), then scene order (and, on one object: sprite, image, slider, text, particles). Coordinates are
/// screen pixels, origin bottom-left, through the main camera; z never clips, but what a scroll view's
/// content draws carries the clip of its viewport (<see cref="RenderItem.Clip"/>). Built on demand by a host,
/// after a frame; the arrays are reused, so building allocates nothing once they have grown.
/// </summary>
public sealed class RenderList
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
    private bool[] changed = new bool[64];

    private SceneObject[] nodes = new SceneObject[64];
    private int[] nodeParent = new int[64];
    private int[] nodeEnd = new int[64];
    private int[] nodeParts = new int[64];
    private UiScope[] nodeScope = new UiScope[64];
    private Affine2D[] nodeMatrix = new Affine2D[64];
    private Component[] parts = new Component[64];
    private int nodeCount, partCount;

    // Scroll views of the tree, their content's place (-1 when out of the tree) and viewport's, and per object
    // the view it is the content of (-1 for none) and, each frame, the clip its items are drawn inside.
    private ScrollView[] views = new ScrollView[4];
    private SceneObject?[] viewContent = new SceneObject?[4];
    private SceneObject[] viewViewport = new SceneObject[4];
    private int[] viewContentNode = new int[4];
    private int[] viewViewportNode = new int[4];
    private int viewCount;
    private int[] nodeView = new int[64];
    private int[] nodeClip = new int[64];
    private ClipRect[] clips = new ClipRect[4];
    private int clipCount;
    private int flatVersion = -1;
    private Engine? flatEngine;

    // What each object's items were made from, so that an object whose placement and drawn state are as they
    // were (and its ancestors' too) is listed from its items of last time: per object its draw version then,
    // whether it was made afresh this time, whether it has particle systems and which of them played (they
    // start and stop on the clock), and how many items it gave; the items themselves, at its parts' places; last time's clips.
    private int[] nodeSeen = new int[64];
    private int[] nodeTreeSeen = new int[64];
    private bool[] nodeLooked = new bool[64];
    private bool[] nodeFresh = new bool[64];
    private bool[] nodeEmits = new bool[64];
    private int[] nodePlaying = new int[64];
    private int[] nodeItems = new int[64];
    private RenderItem[] kept = new RenderItem[64];
    private ulong[] keptKey = new ulong[64];
    private int[] keptMade = new int[64];
    private int making;
    private int builds;
    private ClipRect[] lastClips = new ClipRect[4];
    private int lastClipCount;
    private bool flattened;

    private Vector2 cameraXY;
    private float ppu;
    private Vector2 screenCentre;

    /// <summary>The items, in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

    /// <summary>
    /// Per item, whether it may differ from the item at its place in the last build (false: the same item,
    /// made from the same state); a front end that keeps what it made of each place redoes only these.
    /// </summary>
    public ReadOnlySpan<bool> Changed => changed.AsSpan(0, count);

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
        Walk(flattened || was != (cameraXY, ppu, screenCentre));
        flattened = false;

        (lastKeys, keys) = (keys, lastKeys);
        if (keys.Length < count)
        {
            keys = new ulong[listed.Length];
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
            changed = new bool[listed.Length];
            Array.Fill(itemFrom, -1);
        }
        for (var i = 0; i < count; i++)
        {
            var from = listed[drawOrder[i]];
            var again = itemFrom[i] != from || keptMade[from] == builds;
            changed[i] = again;
            if (again)
            {
                items[i] = kept[from];
                itemFrom[i] = from;
            }
        }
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

    /// <summary>
    /// The tree as flat arrays in visiting order (depth first, children in order): per object its parent's
    /// place, the end of its subtree, and those of its components the list looks at (widget groups, canvases,
    /// buttons and what draws), in their order. Made again only when the engine's tree, component lists,
    /// activation or enabled flags have changed; every flag is still read each frame, so the list is the same
    /// as a walk of the live tree, without type tests of every component and without placing every object
    /// from the root up.
    /// </summary>
    private void Flatten(Engine engine)
    {
        flatVersion = engine.StructureVersion;
        flatEngine = engine;
        flattened = true;
        var oldNodes = nodeCount;
        var oldParts = partCount;
        var oldViews = viewCount;
        nodeCount = 0;
        partCount = 0;
        viewCount = 0;
        var roots = engine.Lifecycle.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            AddNode(roots[i], -1);
        }
        for (var v = 0; v < viewCount; v++)
        {
            var view = views[v];
            viewContent[v] = ContentOf(view);
            viewViewport[v] = ViewportOf(view);
            viewContentNode[v] = NodeOf(viewContent[v]);
            viewViewportNode[v] = NodeOf(viewViewport[v]);
            if (viewContentNode[v] >= 0 && nodeView[viewContentNode[v]] < 0)
            {
                nodeView[viewContentNode[v]] = v;
            }
        }
        // A subtree with a scroll view's content (its clip is made on the way down) or with particle systems
        // (they start and stop on the clock) is always looked into.
        for (var n = nodeCount - 1; n >= 0; n--)
        {
            nodeLooked[n] |= nodeEmits[n] || nodeView[n] >= 0;
            if (nodeLooked[n] && nodeParent[n] >= 0)
            {
                nodeLooked[nodeParent[n]] = true;
            }
        }
        // Objects and components gone from the tree are not kept alive here.
        if (oldNodes > nodeCount)
        {
            Array.Clear(nodes, nodeCount, oldNodes - nodeCount);
        }
        if (oldParts > partCount)
        {
            Array.Clear(parts, partCount, oldParts - partCount);
        }
        Array.Clear(kept, 0, Math.Max(oldParts, partCount));
        if (oldViews > viewCount)
        {
            Array.Clear(views, viewCount, oldViews - viewCount);
            Array.Clear(viewContent, viewCount, oldViews - viewCount);
            Array.Clear(viewViewport, viewCount, oldViews - viewCount);
        }
    }

    private static SceneObject? ContentOf(ScrollView view) => view.Content is { IsAlive: true } c ? c : null;

    private static SceneObject ViewportOf(ScrollView view) => view.Viewport is { IsAlive: true } vp ? vp : view.Object;

    private int NodeOf(SceneObject? obj)
    {
        for (var n = 0; obj is not null && n < nodeCount; n++)
        {
            if (ReferenceEquals(nodes[n], obj))
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>Whether a scroll view's content or viewport is another than when the tree was made flat (setting them does not change the tree).</summary>
    private bool ViewsMoved()
    {
        for (var v = 0; v < viewCount; v++)
        {
            if (!ReferenceEquals(ContentOf(views[v]), viewContent[v]) || !ReferenceEquals(ViewportOf(views[v]), viewViewport[v]))
            {
                return true;
            }
        }
        return false;
    }

    private void AddNode(SceneObject obj, int parent)
    {
        if (nodeCount == nodes.Length)
        {
            var size = nodes.Length * 2;
            Array.Resize(ref nodes, size);
            Array.Resize(ref nodeParent, size);
            Array.Resize(ref nodeEnd, size);
            Array.Resize(ref nodeParts, size);
            Array.Resize(ref nodeScope, size);
            Array.Resize(ref nodeMatrix, size);
            Array.Resize(ref nodeView, size);
            Array.Resize(ref nodeClip, size);
            Array.Resize(ref nodeSeen, size);
            Array.Resize(ref nodeTreeSeen, size);
            Array.Resize(ref nodeLooked, size);
            Array.Resize(ref nodeFresh, size);
            Array.Resize(ref nodeEmits, size);
            Array.Resize(ref nodePlaying, size);
            Array.Resize(ref nodeItems, size);
        }
        var at = nodeCount++;
        nodes[at] = obj;
        nodeParent[at] = parent;
        nodeView[at] = -1;
        nodeEmits[at] = false;
        nodeLooked[at] = false;
        nodeItems[at] = 0;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ScrollView { IsAlive: true } view)
            {
                if (viewCount == views.Length)
                {
                    var size = views.Length * 2;
                    Array.Resize(ref views, size);
                    Array.Resize(ref viewContent, size);
                    Array.Resize(ref viewViewport, size);
                    Array.Resize(ref viewContentNode, size);
                    Array.Resize(ref viewViewportNode, size);
                }
                views[viewCount++] = view;
                continue;
            }
            if (comps[i] is WidgetGroup or Canvas or SpriteRenderer or Button or Image or Slider or Text or ParticleEmitter or RevealMask)
            {
                if (partCount == parts.Length)
                {
                    Array.Resize(ref parts, parts.Length * 2);
                    Array.Resize(ref kept, parts.Length);
                    Array.Resize(ref keptKey, parts.Length);
                    Array.Resize(ref keptMade, parts.Length);
                }
                nodeEmits[at] |= comps[i] is ParticleEmitter;
                parts[partCount++] = comps[i];
            }
        }
        nodeParts[at] = partCount;
        var children = obj.children;
        for (var i = 0; i < children.Count; i++)
        {
            AddNode(children[i], at);
        }
        nodeEnd[at] = nodeCount;
    }

    /// <summary>
    /// Lists the active objects' items in visiting order. An object is made afresh when <paramref name="all"/>
    /// is set, its draw version has moved on, its parent was made afresh (placement, widget groups, canvas
    /// order and z come down the tree), its clip is another, or one of its particle systems has started or
    /// stopped; otherwise its items of last time are listed again, and so are its placement and scope for its
    /// children.
    /// </summary>
    private void Walk(bool all)
    {
        for (var n = 0; n < nodeCount;)
        {
            var obj = nodes[n];
            if (!obj.IsActiveInTree)
            {
                n = nodeEnd[n];
                continue;
            }
            var parent = nodeParent[n];
            var first = n == 0 ? 0 : nodeParts[n - 1];
            var fresh = all || obj.drawVersion != nodeSeen[n] || (parent >= 0 && nodeFresh[parent]);
            // A system starts (or is stopped, or made looping) only by a call that marks its object; one that plays
            // stops on the clock, so those are looked at every time.
            if (nodeEmits[n] && (fresh || nodePlaying[n] != 0))
            {
                var playing = Playing(first, nodeParts[n]);
                fresh |= playing != nodePlaying[n];
                nodePlaying[n] = playing;
            }
            var clip = parent < 0 ? 0 : nodeClip[parent];
            if (nodeView[n] >= 0 && views[nodeView[n]].IsActiveAndEnabled)
            {
                clip = AddClip(nodeView[n], n, clip);
                fresh |= clip > lastClipCount || clips[clip - 1] != lastClips[clip - 1];
            }
            fresh |= clip != nodeClip[n];
            nodeClip[n] = clip;
            nodeFresh[n] = fresh;
            if (!fresh && !nodeLooked[n] && obj.treeVersion == nodeTreeSeen[n])
            {
                // Nothing changed below: the subtree's objects (the same active ones, or the tree would have
                // been made flat again) give their items of last time.
                var end = nodeEnd[n];
                for (var k = n; k < end; k++)
                {
                    List(k == 0 ? 0 : nodeParts[k - 1], nodeItems[k]);
                }
                n = end;
                continue;
            }
            nodeTreeSeen[n] = obj.treeVersion;
            if (fresh)
            {
                nodeSeen[n] = obj.drawVersion;
                var comps = new ReadOnlySpan<Component>(parts, first, nodeParts[n] - first);
                // The same placement as the object's own WorldMatrix(), which multiplies the same parents' in the same order.
                var m = parent < 0 ? obj.LocalMatrix() : nodeMatrix[parent].Then(obj.LocalMatrix());
                nodeMatrix[n] = m;
                var scope = (parent < 0 ? UiScope.Root : nodeScope[parent]).On(comps, out var order);
                nodeScope[n] = scope;
                making = first;
                if (comps.Length > 0)
                {
                    Visit(obj, comps, scope, order, m, clip);
                }
                nodeItems[n] = making - first;
            }
            List(first, nodeItems[n]);
            n++;
        }
    }

    /// <summary>Lists the <paramref name="made"/> kept items from place <paramref name="first"/> on.</summary>
    private void List(int first, int made)
    {
        if (made == 0)
        {
            return;
        }
        if (count + made > listed.Length)
        {
            Array.Resize(ref listed, Math.Max(count + made, listed.Length * 2));
        }
        for (var k = 0; k < made; k++)
        {
            listed[count++] = first + k;
        }
    }

    /// <summary>Which of the particle systems among parts from..to are playing, one bit each in order.</summary>
    private int Playing(int from, int to)
    {
        var bits = 0;
        for (int i = from, bit = 1; i < to; i++)
        {
            if (parts[i] is ParticleEmitter emitter)
            {
                bits |= emitter.IsPlaying ? bit : 0;
                bit <<= 1;
            }
        }
        return bits;
    }

    /// <summary>
    /// Adds the screen rectangle of view <paramref name="v"/>'s viewport, within the clip <paramref name="outer"/>
    /// already in effect (0 for none), for its content at <paramref name="content"/>; returns its clip number.
    /// </summary>
    private int AddClip(int v, int content, int outer)
    {
        var vp = viewViewport[v];
        var vn = viewViewportNode[v];
        // A viewport above the content (the usual case) was placed this frame on the way down.
        var m = vn >= 0 && vn <= content && content < nodeEnd[vn] ? nodeMatrix[vn] : vp.WorldMatrix();
        UiGeometry.LocalRect(vp, out var min, out var size);
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 4; corner++)
        {
            var (x, y) = m.Apply(min.X + ((corner & 1) != 0 ? size.X : 0f), min.Y + ((corner & 2) != 0 ? size.Y : 0f));
            var p = ToScreen(x, y);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        if (outer > 0)
        {
            var o = clips[outer - 1];
            lo = Vector2.Max(lo, o.Min);
            hi = Vector2.Max(lo, Vector2.Min(hi, o.Max));
        }
        if (clipCount == clips.Length)
        {
            Array.Resize(ref clips, clips.Length * 2);
            Array.Resize(ref lastClips, clips.Length);
        }
        clips[clipCount++] = new ClipRect(lo, hi);
        return clipCount;
    }

    private void Visit(SceneObject obj, ReadOnlySpan<Component> comps, UiScope scope, int order, in Affine2D m, int clip)
    {
        var groups = scope.Groups;
        Button? button = null;
        for (var i = 0; i < comps.Length && button is null; i++)
        {
            if (comps[i] is Button { IsAlive: true, Enabled: true } b)
            {
                button = b;
            }
        }
        var z = obj.WorldZ();
        var objectId = unchecked((int)obj.Id);
        var groupAlpha = FloatMath.Clamp01(groups.Alpha);
        var done = 0;
        for (var i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (!c.IsAlive || !c.Enabled)
            {
                continue;
            }
            switch (c)
            {
                case SpriteRenderer sr when sr.Sprite is not null && (done & 1) == 0:
                    {
                        done |= 1;
                        ref var it = ref Next(sr.Unclipped ? 0 : clip, objectId, RenderKind.Sprite, order, z);
                        var s = sr.Sprite;
                        var size = s.WorldSize;
                        var min = -s.Pivot * size;
                        if (sr.FlipX)
                        {
                            Quad(m, new Vector2(min.X + size.X, min.Y), new Vector2(-size.X, 0f), new Vector2(0f, size.Y), ref it);
                        }
                        else
                        {
                            Quad(m, min, new Vector2(size.X, 0f), new Vector2(0f, size.Y), ref it);
                        }
                        it.Color = sr.DrawnColor;
                        it.Sprite = s;
                        it.Mask = sr.MaskInteraction;
                        it.Fill = 1f;
                        break;
                    }
                case Image img when (done & 2) == 0:
                    {
                        done |= 2;
                        ref var it = ref Next(clip, objectId, RenderKind.Image, order, z);
                        UiQuad(obj, m, ref it);
                        it.Color = img.DrawnColor(groupAlpha);
                        it.Sprite = img.Sprite;
                        it.Fill = img.FillAmount;
                        it.IsButton = button is not null;
                        it.Interactable = button is not null && button.Interactable && groups.Interactable;
                        break;
                    }
                case Slider slider when (done & 4) == 0:
                    {
                        done |= 4;
                        ref var it = ref Next(clip, objectId, RenderKind.Slider, order, z);
                        UiQuad(obj, m, ref it);
                        it.Color = SpriteRenderer.UnderGroups(slider.TrackColor, groupAlpha);
                        it.FillColor = SpriteRenderer.UnderGroups(slider.FillColor, groupAlpha);
                        it.Fill = slider.Fraction;
                        break;
                    }
                case Text text when (done & 8) == 0:
                    {
                        done |= 8;
                        ref var it = ref Next(clip, objectId, RenderKind.Text, order, z);
                        UiQuad(obj, m, ref it);
                        it.Color = SpriteRenderer.UnderGroups(text.Color, groupAlpha);
                        it.Text = text.Value;
                        var (ux, uy) = m.ApplyVector(0f, 1f);
                        it.FontPixels = text.FontSize * MathF.Sqrt((ux * ux) + (uy * uy)) * ppu;
                        break;
                    }
                case ParticleEmitter emitter when (done & 16) == 0 && emitter.IsPlaying:
                    {
                        done |= 16;
                        ref var it = ref Next(clip, objectId, RenderKind.Particles, order, z);
                        var (cx, cy) = m.Apply(0f, 0f);
                        var centre = ToScreen(cx, cy);
                        // A burst one world unit across, centred on the system.
                        it.AxisX = new Vector2(ppu, 0f);
                        it.AxisY = new Vector2(0f, ppu);
                        it.Origin = centre - ((it.AxisX + it.AxisY) * 0.5f);
                        it.Color = SpriteRenderer.Clamp(emitter.Color);
                        break;
                    }
                case RevealMask mask when (done & 32) == 0 && mask.EffectiveShape is { } shape:
                    {
                        done |= 32;
                        ref var it = ref Next(clip, objectId, RenderKind.Mask, order, z);
                        var size = shape.WorldSize;
                        Quad(m, -shape.Pivot * size, new Vector2(size.X, 0f), new Vector2(0f, size.Y), ref it);
                        it.Sprite = shape;
                        it.Color = Rgba.White;
                        break;
                    }
            }
        }
    }

    /// <summary>The object's next item, at its next kept place (an object has at most one item per part).</summary>
    private ref RenderItem Next(int clip, int objectId, RenderKind kind, int order, float z)
    {
        var at = making++;
        keptKey[at] = DrawKey(order, z);
        keptMade[at] = builds;
        ref var it = ref kept[at];
        it = default;
        it.Id = unchecked((objectId * 8) + (int)kind);
        it.ObjectId = objectId;
        it.Kind = kind;
        it.SortingOrder = order;
        it.Z = z;
        it.Clip = clip;
        return ref it;
    }

    private void UiQuad(SceneObject obj, in Affine2D m, ref RenderItem it)
    {
        UiGeometry.LocalRect(obj, out var min, out var size);
        Quad(m, min, new Vector2(size.X, 0f), new Vector2(0f, size.Y), ref it);
    }

    /// <summary>Maps a local box (corner and two edges) through the object's placement and the camera to screen pixels.</summary>
    private void Quad(in Affine2D m, Vector2 corner, Vector2 ex, Vector2 ey, ref RenderItem it)
    {
        var (ox, oy) = m.Apply(corner.X, corner.Y);
        var (ax, ay) = m.ApplyVector(ex.X, ex.Y);
        var (bx, by) = m.ApplyVector(ey.X, ey.Y);
        it.Origin = ToScreen(ox, oy);
        it.AxisX = new Vector2(ax, ay) * ppu;
        it.AxisY = new Vector2(bx, by) * ppu;
    }

    private Vector2 ToScreen(float x, float y) => ((new Vector2(x, y) - cameraXY) * ppu) + screenCentre;
}
