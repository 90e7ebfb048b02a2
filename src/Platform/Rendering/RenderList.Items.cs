using System.Numerics;

namespace Playcare.Platform;

// The render list's items, made afresh only for objects whose drawn state changed, and the scroll views' clips.
public sealed partial class RenderList
{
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
