/*
 * Checks the flat list of draw items that a render list builds from an engine's scene: order,
 * visibility, geometry, colour, ids and scroll clipping. The tests set up a small scene through
 * the pointer rig, call Build and read Items. The list is a snapshot, so a change to the scene
 * shows only after another Build. Two tests also measure allocation on the current thread, after
 * earlier builds have warmed the list up.
 */
using System.Numerics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class RenderListTests
{
    /// <summary>
    /// Shared by the tests and compared by reference, so no test may change it. Its 100 pixels make
    /// a picture one world unit wide.
    /// </summary>
    private static readonly SpriteAsset Square = new("square") { PixelSize = new Vector2(100, 100) };

    /// <summary>
    /// The z given is local, so under a parent the depth used for sorting also includes the
    /// parent's z.
    /// </summary>
    private static SceneObject Sprite(Engine e, string name, int order, float z, SceneObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(0, 0, z);
        var sr = o.Add<SpriteRenderer>();
        sr.Sprite = Square;
        sr.SortingOrder = order;
        return o;
    }

    /// <summary>
    /// Items hold only an object id, so the whole tree is walked first to map ids to names. An item
    /// whose id belongs to no object in the tree fails the dictionary lookup and so the test.
    /// </summary>
    private static List<string> DrawnNames(RenderList list, Engine e)
    {
        var names = new Dictionary<int, string>();
        void Walk(SceneObject o)
        {
            names[(int)o.Id] = o.Name;
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }
        foreach (var r in e.Roots)
        {
            Walk(r);
        }
        var drawn = new List<string>();
        foreach (var it in list.Items)
        {
            drawn.Add($"{names[it.ObjectId]}:{it.Kind}");
        }
        return drawn;
    }

    /// <summary>
    /// Sorting order outranks depth: "top" has the farthest z, 5, but order 3 puts it last. Among
    /// order 0, z runs 2, 0, 0, -1, and the tie between "a" and "later" falls back to scene order.
    /// The label's two items take order 2 from their canvas, image before text.
    /// </summary>
    [Fact]
    public void Items_come_in_draw_order_sorting_order_then_far_z_first_then_scene_order()
    {
        var rig = Build(e =>
        {
            Sprite(e, "a", 0, 0);
            Sprite(e, "top", 3, 5);
            Sprite(e, "near", 0, -1);
            var parent = Sprite(e, "later", 0, 0);
            Sprite(e, "far", 0, 2, parent); // world z adds: 2
            var canvas = Canvas(e, order: 2);
            var label = e.CreateObject("label", canvas);
            label.Add<Image>();
            label.Add<Text>().Value = "Play";
        });
        var list = new RenderList();
        list.Build(rig.Engine);

        Assert.Equal(
            ["far:Sprite", "a:Sprite", "later:Sprite", "near:Sprite", "label:Image", "label:Text", "top:Sprite"],
            DrawnNames(list, rig.Engine));
    }

    /// <summary>
    /// One object stays visible and the others each have a single reason to be left out, so an
    /// extra name in the result points at the rule that broke. "child" is active itself and is
    /// hidden only through its parent.
    /// </summary>
    [Fact]
    public void Only_shown_things_are_listed()
    {
        var rig = Build(e =>
        {
            Sprite(e, "shown", 0, 0);
            Sprite(e, "hidden", 0, 0).Get<SpriteRenderer>()!.Enabled = false;
            Sprite(e, "off", 0, 0).SetActivation(false);
            Sprite(e, "blank", 0, 0).Get<SpriteRenderer>()!.Sprite = null;
            var parent = e.CreateObject("parent");
            Sprite(e, "child", 0, 0, parent);
            parent.SetActivation(false);
            e.CreateObject("img").Add<Image>().Enabled = false;
            e.CreateObject("quiet").Add<ParticleEmitter>();
            var masked = e.CreateObject("maskOff");
            masked.Add<RevealMask>().Shape = Square;
            masked.Get<RevealMask>()!.Enabled = false;
        });
        var list = new RenderList();
        list.Build(rig.Engine);
        Assert.Equal(["shown:Sprite"], DrawnNames(list, rig.Engine));
    }

    /// <summary>
    /// The picture is 1 by 1 around (1, 1) and doubled in x, so it covers x 0 to 2 and y 0.5 to
    /// 1.5. Origin is the corner at (0, 0.5), and the two axes run from it along the full width and
    /// height in pixels.
    /// </summary>
    [Fact]
    public void A_sprite_item_carries_its_screen_quad_clamped_colour_picture_and_mask_interaction()
    {
        SceneObject o = null!;
        var rig = Build(e =>
        {
            o = Sprite(e, "s", 0, 0);
            o.LocalPosition = new Vector3(1, 1, 0);
            o.LocalScale = new Vector3(2, 1, 1);
            var sr = o.Get<SpriteRenderer>()!;
            sr.Color = new Rgba(1, 0.5f, 0, 1.5f);
            sr.MaskInteraction = MaskInteraction.VisibleInsideMask;
        });
        var list = new RenderList();
        list.Build(rig.Engine);
        var it = list.Items[0];

        Assert.Equal(Px(0, 0.5f), it.Origin); // 1 × 1 world picture, centred pivot, x scale 2
        Assert.Equal(new Vector2(2 * Ppu, 0), it.AxisX);
        Assert.Equal(new Vector2(0, Ppu), it.AxisY);
        Assert.Equal(new Rgba(1, 0.5f, 0, 1), it.Color);
        Assert.Equal(1.5f, o.Get<SpriteRenderer>()!.Color.A); // stored unclamped
        Assert.Same(Square, it.Sprite);
        Assert.Equal(MaskInteraction.VisibleInsideMask, it.Mask);
        Assert.Equal(Ppu, list.PixelsPerUnit);

        // Flipping moves the origin to the right edge, x = 2, and reverses the x axis. The quad
        // covers the same area, but the picture is mirrored.
        o.Get<SpriteRenderer>()!.FlipX = true;
        list.Build(rig.Engine);
        Assert.Equal(Px(2, 0.5f), list.Items[0].Origin);
        Assert.Equal(new Vector2(-2 * Ppu, 0), list.Items[0].AxisX);
    }

    /// <summary>
    /// The button is centred on (100, -50) and measures 200 by 80, so its lower left corner is (100
    /// - 100, -50 - 40) = (0, -90). Its alpha is 0.5 of colour, 0.5 drawn and 0.5 of the canvas's
    /// group, which makes 0.125. Being not interactable is reported in its own flag and leaves the
    /// alpha alone.
    /// </summary>
    [Fact]
    public void A_ui_image_is_drawn_in_its_rectangle_with_colour_drawn_and_group_alpha_multiplied()
    {
        Image img = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e, order: 4);
            canvas.Add<WidgetGroup>().Alpha = 0.5f;
            var b = PointerRig.Button(e, "b", canvas, x: 100, y: -50, w: 200, h: 80);
            img = b.Get<Image>()!;
            img.Color = new Rgba(1, 1, 1, 0.5f);
            img.DrawnAlpha = 0.5f;
            img.FillAmount = 0.25f;
            b.Get<Button>()!.Interactable = false;
            var s = e.CreateObject("slider", canvas).Add<Slider>();
            s.Value = 0.3f;
        });
        var list = new RenderList();
        list.Build(rig.Engine);
        var it = list.Items[0];

        Assert.Equal(RenderKind.Image, it.Kind);
        Assert.Equal(4, it.SortingOrder);
        Assert.True(Vector2.Distance(Ui(0, -90), it.Origin) < 1e-3f, $"{it.Origin}");
        Assert.True(Vector2.Distance(new Vector2(200, 0), it.AxisX) < 1e-3f, $"{it.AxisX}");
        Assert.Equal(0.125f, it.Color.A, 6);
        Assert.Equal(img.ShownAlpha, it.Color.A); // the image reports the alpha it is drawn with
        Assert.Equal(0.25f, it.Fill);
        Assert.True(it.IsButton);
        Assert.False(it.Interactable);
        // The slider follows the button in scene order, so it is item 1, and its value of 0.3
        // arrives as the fill.
        Assert.Equal(0.3f, list.Items[1].Fill, 6);
        Assert.Equal(0.6f * 0.5f, list.Items[1].Color.A, 6); // the slider's track and fill take the group alpha too
        Assert.Equal(0.5f, list.Items[1].FillColor.A, 6);
    }

    /// <summary>
    /// "both" yields a sprite item and an image item, so an id made from the object alone would
    /// repeat. With "other" that makes three distinct ids, which must survive a step and a rebuild.
    /// </summary>
    [Fact]
    public void Item_ids_are_unique_and_stable_from_build_to_build()
    {
        var rig = Build(e =>
        {
            var o = Sprite(e, "both", 0, 0);
            o.Add<Image>();
            Sprite(e, "other", 1, 0);
        });
        var list = new RenderList();
        list.Build(rig.Engine);
        var first = new List<int>();
        foreach (var it in list.Items)
        {
            first.Add(it.Id);
        }
        rig.Step();
        list.Build(rig.Engine);
        var second = new List<int>();
        foreach (var it in list.Items)
        {
            second.Add(it.Id);
        }
        Assert.Equal(3, first.Distinct().Count());
        Assert.Equal(first, second);
    }

    /// <summary>
    /// The outer view is centred on (100, 50) at 400 by 200, so it spans x -100 to 300 and y -50 to
    /// 150. The inner port lies at (100, -50) at 100 by 300, spanning x 50 to 150 and y -200 to
    /// 100. Their overlap, x 50 to 150 and y -50 to 100, is the clip expected for "deep".
    /// </summary>
    [Fact]
    public void A_scroll_views_content_is_drawn_inside_its_viewport_and_scrolling_moves_the_content_not_the_clip()
    {
        ScrollView outer = null!, inner = null!;
        SceneObject view = null!, content = null!, item = null!, deep = null!, outside = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e);
            view = PointerRig.Button(e, "view", canvas, x: 100, y: 50, w: 400, h: 200);
            outer = view.Add<ScrollView>();
            content = e.CreateObject("content", view);
            content.Add<UiRect>().Size = new Vector2(1000, 200);
            item = PointerRig.Button(e, "item", content, x: 300); // past the viewport's right edge
            // A nested vertical view whose own viewport reaches below the outer one's.
            var innerObj = e.CreateObject("inner", content);
            inner = innerObj.Add<ScrollView>();
            var port = e.CreateObject("port", innerObj);
            port.LocalPosition = new Vector3(0, -100, 0);
            port.Add<UiRect>().Size = new Vector2(100, 300);
            var strip = e.CreateObject("strip", port);
            strip.Add<UiRect>().Size = new Vector2(100, 600);
            deep = PointerRig.Button(e, "deep", strip);
            outside = PointerRig.Button(e, "outside", canvas, x: -600);
            // The outer view gets no Viewport, and its own rectangle then does the clipping; the
            // inner one clips to "port", a separate child.
            outer.Content = content;
            inner.Viewport = port;
            inner.Content = strip;
        });
        var list = new RenderList();
        // Reads the list as last built. Clip 0 means unclipped and other values count from one, so
        // clip 1 is Clips[0].
        ClipRect? ClipOf(SceneObject o)
        {
            foreach (var it in list.Items)
            {
                if (it.ObjectId == (int)o.Id)
                {
                    return it.Clip == 0 ? null : list.Clips[it.Clip - 1];
                }
            }
            throw new InvalidOperationException($"{o.Name} is not drawn");
        }
        var viewport = new ClipRect(Ui(-100, -50), Ui(300, 150));
        list.Build(rig.Engine);

        Assert.Null(ClipOf(view)); // the viewport's own picture, and what is under no view, are not clipped
        Assert.Null(ClipOf(outside));
        Assert.Equal(viewport, ClipOf(item));
        Assert.Equal(new ClipRect(Ui(50, -50), Ui(150, 100)), ClipOf(deep)); // the two viewports' overlap

        // Item 1 is "item": "view" is drawn first, and "content" has only a rectangle and draws
        // nothing.
        var origin = list.Items[1].Origin;
        content.LocalPosition = new Vector3(-300, 0, 0);
        list.Build(rig.Engine);
        Assert.Equal(origin.X - 300, list.Items[1].Origin.X, 3);
        Assert.Equal(viewport, ClipOf(item));
        // The port now spans x -250 to -150, wholly left of the viewport's edge at -100. The clip
        // closes to zero width on that edge and does not turn inside out.
        Assert.Equal(new ClipRect(Ui(-100, -50), Ui(-100, 100)), ClipOf(deep)); // scrolled out: nothing of it shows

        // Scrolling allocates nothing; a view's new content (no change of the tree) is taken at once.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            content.LocalPosition = new Vector3(-i, 0, 0);
            list.Build(rig.Engine);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without content the inner view clips nothing, so only the outer viewport still applies
        // to "deep".
        inner.Content = null;
        list.Build(rig.Engine);
        Assert.Equal(viewport, ClipOf(deep));
        outer.Enabled = false;
        list.Build(rig.Engine);
        Assert.Null(ClipOf(item));
    }

    [Fact]
    public void A_sprite_of_a_scroll_views_content_marked_unclipped_is_drawn_whole_and_clipped_again_when_unmarked()
    {
        SceneObject held = null!;
        SpriteRenderer sprite = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e);
            var view = PointerRig.Button(e, "view", canvas, x: 100, y: 50, w: 400, h: 200);
            var scroll = view.Add<ScrollView>();
            var content = e.CreateObject("content", view);
            content.Add<UiRect>().Size = new Vector2(1000, 200);
            held = e.CreateObject("held", content);
            sprite = held.Add<SpriteRenderer>();
            sprite.Sprite = new SpriteAsset("tool");
            scroll.Content = content;
        });
        var list = new RenderList();
        // Rebuilds before looking, so a change to Unclipped made just before the call is seen.
        int ClipOf()
        {
            list.Build(rig.Engine);
            foreach (var it in list.Items)
            {
                if (it.ObjectId == (int)held.Id)
                {
                    return it.Clip;
                }
            }
            throw new InvalidOperationException("the held sprite is not drawn");
        }

        Assert.NotEqual(0, ClipOf());
        sprite.Unclipped = true;
        Assert.Equal(0, ClipOf());
        sprite.Unclipped = false;
        Assert.NotEqual(0, ClipOf());
    }

    /// <summary>
    /// The tool stands at (-5, -3), away from the grid of sprites at x 0 to 19 and y 0 to 9, so the
    /// press lands on it and the drag stays with it for the whole run.
    /// </summary>
    [Fact]
    public void Building_the_list_and_a_held_drag_allocate_nothing_in_steady_state()
    {
        SceneObject tool = null!;
        var rig = Build(e =>
        {
            for (var i = 0; i < 200; i++)
            {
                var s = Sprite(e, "s" + i, i % 7, i % 3);
                s.LocalPosition = new Vector3(i % 20, i / 20, i % 3);
            }
            tool = Sprite(e, "tool", 0, 0);
            tool.LocalPosition = new Vector3(-5, -3, 0);
            tool.Add<BoxTrigger>();
            tool.Add<DragCounter>();
            var canvas = Canvas(e, 10);
            for (var i = 0; i < 20; i++)
            {
                var b = PointerRig.Button(e, "b" + i, canvas, x: -800 + (i * 50), y: 400);
                b.Add<Text>().Value = "label";
                e.CreateObject("sl" + i, canvas).Add<Slider>().Value = i / 20f;
            }
        });
        var list = new RenderList();
        rig.Input.Down(Px(-5, -3));
        rig.Step(3);
        var moves = 0;
        void Frame()
        {
            // The pointer alternates between two points 0.01 units apart, so successive frames
            // bring a real move while the pointer stays on the tool.
            rig.Input.Move(Px(-5 + ((moves++ % 2) * 0.01f), -3));
            rig.Engine.Input.ProcessFrame();
            list.Build(rig.Engine);
        }
        // These frames let buffers grow and code be compiled before the measurement; counted in,
        // they could show up as allocation.
        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Frame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 200 sprites, the tool, 20 buttons with an image and a text each, and 20 sliders: 200 + 1
        // + 40 + 20 = 261.
        Assert.Equal(261, list.Count);
        // The three steps after the press give 2 drags, then the warm-up gives 10 and the measured
        // loop 1000. The count proves that the drag was live while allocation was measured.
        Assert.Equal(2 + 10 + 1000, tool.Get<DragCounter>()!.Drags);
    }
}

/// <summary>
/// Counting into an int allocates nothing, so the handler itself does not disturb the measurement.
/// </summary>
public sealed class DragCounter : Component, IPointerHandler
{
    public int Drags { get; private set; }

    public void OnPointerDrag() => Drags++;
}
