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
}

/// <summary>
/// The visible items of an engine in draw order: ascending sorting order, then descending world z (far
/// first), then scene order (and, on one object: sprite, image, slider, text, particles). Coordinates are
/// screen pixels, origin bottom-left, through the main camera; z never clips. Built on demand by a host,
/// after a frame; the arrays are reused, so building allocates nothing once they have grown.
/// </summary>
public sealed class RenderList
{
    private static readonly Comparison<SortKey> ByDrawOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Z != b.Z ? b.Z.CompareTo(a.Z)
        : a.Seq.CompareTo(b.Seq);

    private RenderItem[] scratch = new RenderItem[64];
    private RenderItem[] items = new RenderItem[64];
    private SortKey[] keys = new SortKey[64];
    private int count;

    private Vector2 cameraXY;
    private float ppu;
    private Vector2 screenCentre;

    private readonly record struct SortKey(int Order, float Z, int Seq);

    /// <summary>The items, in draw order.</summary>
    public ReadOnlySpan<RenderItem> Items => items.AsSpan(0, count);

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
        var roots = engine.Lifecycle.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], UiScope.Root);
        }

        if (keys.Length < count)
        {
            keys = new SortKey[scratch.Length];
        }
        for (var i = 0; i < count; i++)
        {
            keys[i] = new SortKey(scratch[i].SortingOrder, scratch[i].Z, i);
        }
        keys.AsSpan(0, count).Sort(ByDrawOrder);
        if (items.Length < count)
        {
            items = new RenderItem[scratch.Length];
        }
        for (var i = 0; i < count; i++)
        {
            items[i] = scratch[keys[i].Seq];
            scratch[keys[i].Seq].Sprite = null;
            scratch[keys[i].Seq].Text = null;
        }
        if (previous > count)
        {
            // Drop references the shorter list no longer shows.
            Array.Clear(items, count, previous - count);
        }
    }

    private void Visit(SceneObject obj, UiScope scope)
    {
        if (!obj.IsActiveInTree)
        {
            return;
        }
        scope = scope.On(obj, out var order);
        var groups = scope.Groups;
        var comps = obj.components;
        Button? button = null;
        for (var i = 0; i < comps.Count && button is null; i++)
        {
            if (comps[i] is Button { IsAlive: true, Enabled: true } b)
            {
                button = b;
            }
        }
        var z = obj.WorldZ();
        var objectId = unchecked((int)obj.Id);
        var m = obj.WorldMatrix();
        var groupAlpha = FloatMath.Clamp01(groups.Alpha);
        var done = 0;
        for (var i = 0; i < comps.Count; i++)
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
                        ref var it = ref Next(objectId, RenderKind.Sprite, order, z);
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
                        ref var it = ref Next(objectId, RenderKind.Image, order, z);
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
                        ref var it = ref Next(objectId, RenderKind.Slider, order, z);
                        UiQuad(obj, m, ref it);
                        it.Color = SpriteRenderer.UnderGroups(slider.TrackColor, groupAlpha);
                        it.FillColor = SpriteRenderer.UnderGroups(slider.FillColor, groupAlpha);
                        it.Fill = slider.Fraction;
                        break;
                    }
                case Text text when (done & 8) == 0:
                    {
                        done |= 8;
                        ref var it = ref Next(objectId, RenderKind.Text, order, z);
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
                        ref var it = ref Next(objectId, RenderKind.Particles, order, z);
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
                        ref var it = ref Next(objectId, RenderKind.Mask, order, z);
                        var size = shape.WorldSize;
                        Quad(m, -shape.Pivot * size, new Vector2(size.X, 0f), new Vector2(0f, size.Y), ref it);
                        it.Sprite = shape;
                        it.Color = Rgba.White;
                        break;
                    }
            }
        }
        var children = obj.children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], scope);
        }
    }

    private ref RenderItem Next(int objectId, RenderKind kind, int order, float z)
    {
        if (count == scratch.Length)
        {
            Array.Resize(ref scratch, scratch.Length * 2);
        }
        ref var it = ref scratch[count++];
        it = default;
        it.Id = unchecked((objectId * 8) + (int)kind);
        it.ObjectId = objectId;
        it.Kind = kind;
        it.SortingOrder = order;
        it.Z = z;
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
