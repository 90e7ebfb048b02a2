/*
 * Exercises scroll views, scroll bars, sliders, images and other drawable components on an engine
 * built by the pointer rig. The scrolling tests share ScrollFixture, then move the pointer or
 * write the bar and read the content's position. Pointer input is queued on the rig and followed
 * by a step before its effect is checked, while property writes are checked at once. The fade
 * tests step the engine by exact times, and the last tests write to destroyed components and count
 * the warnings in the log.
 */
using System.Numerics;
using static Playcare.Platform.Tests.PointerRig;

namespace Playcare.Platform.Tests;

public class WidgetTests
{
    /// <summary>
    /// A 400 × 200 horizontal scroll view at the canvas centre with a 1000 × 200 content, pivot at its left
    /// edge: content x runs from −200 (left end shown, bar 0) to −800 (right end shown, bar 1).
    /// </summary>
    private static (PointerRig Rig, ScrollView View, SceneObject Content, ScrollBar Bar, SceneObject Item) ScrollFixture()
    {
        // These are filled inside the Build callback and returned in the tuple, so the callback
        // has to have run by the time Build returns.
        ScrollView view = null!;
        SceneObject content = null!, item = null!;
        ScrollBar bar = null!;
        var rig = Build(e =>
        {
            var canvas = Canvas(e);
            var viewObj = e.CreateObject("View", canvas);
            viewObj.Add<UiRect>().Size = new Vector2(400, 200);
            viewObj.Add<Image>();
            view = viewObj.Add<ScrollView>();
            content = e.CreateObject("Content", viewObj);
            var rect = content.Add<UiRect>();
            rect.Size = new Vector2(1000, 200);
            rect.Pivot = new Vector2(0, 0.5f);
            // The view's left edge is at −400 / 2 = −200, so this lines up both left edges. The
            // travel is 1000 − 400 = 600, which turns bar values into positions: x = −200 − 600 ×
            // bar.
            content.LocalPosition = new Vector3(-200, 0, 0);
            // At 200 inside a content that stands at −200, the item lies at the canvas centre,
            // which is why the tests press it at Ui(0, 0).
            item = PointerRig.Button(e, "item", content, x: 200);
            item.Add<BoxTrigger>().Size = new Vector2(100, 100);
            var barObj = e.CreateObject("Bar", canvas);
            bar = barObj.Add<ScrollBar>();
            view.Content = content;
            view.HorizontalBar = bar;
        });
        return (rig, view, content, bar, item);
    }

    [Fact]
    public void A_drag_scrolls_the_content_along_the_enabled_axis_clamped_to_its_bounds_and_the_bar_follows()
    {
        var (rig, _, content, bar, item) = ScrollFixture();
        var clicks = 0;
        // The drag below starts on this button, so the counter shows whether a scroll is also
        // taken for a click.
        item.Get<Button>()!.Click.AddListener(() => clicks++);

        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(-300, 40)); // vertical scrolling is off: y must not change
        rig.Step();
        // The content follows the pointer one to one: −200 − 300 = −500, which is 300 of the 600
        // travel and so a bar value of 0.5.
        Assert.Equal(-500f, content.LocalPosition.X, 3);
        Assert.Equal(0f, content.LocalPosition.Y);
        Assert.Equal(0.5f, bar.Value, 4);

        // Unclamped, this would put the content at −2200; it has to stop at −800.
        rig.Input.Move(Ui(-2000, 40));
        rig.Step();
        Assert.Equal(-800f, content.LocalPosition.X);
        Assert.Equal(1f, bar.Value);

        // The same press is still held, so this also checks that a drag pushed past one end can
        // return and stop at the other.
        rig.Input.Move(Ui(3000, 0));
        rig.Step();
        rig.Input.Up(Ui(3000, 0));
        rig.Step();
        Assert.Equal(-200f, content.LocalPosition.X);
        Assert.Equal(0f, bar.Value);
        Assert.Equal(0, clicks);
        rig.Step(3);
        Assert.Equal(-200f, content.LocalPosition.X); // no inertia
    }

    [Fact]
    public void Setting_the_bar_moves_the_content_at_once_so_its_colliders_stand_at_their_new_place()
    {
        var (rig, _, content, bar, item) = ScrollFixture();
        var before = item.WorldPosition.X;

        bar.Value = 0.25f;
        // A quarter of the 600 travel is 150, so x goes from −200 to −350.
        Assert.Equal(-350f, content.LocalPosition.X);
        // The 150 canvas units are converted at 10 world units per 1080, about 1.389. No step runs
        // between the write and this read, so the world position cannot wait for the next frame.
        Assert.Equal(before - (150f * 10f / 1080f), item.WorldPosition.X, 4);

        // Out-of-range writes are clamped in the bar itself as well as in the content's position:
        // 1.7 reads back as 1 and −3 as 0.
        bar.Value = 1.7f;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(-800f, content.LocalPosition.X);
        bar.Value = -3f;
        Assert.Equal(0f, bar.Value);
        Assert.Equal(-200f, content.LocalPosition.X);
        _ = rig;
    }

    [Fact]
    public void Switching_horizontal_scrolling_off_in_the_press_handler_stops_the_drag_from_scrolling()
    {
        var (rig, view, content, _, item) = ScrollFixture();
        // The callback switches the axis off during the press, so the flag is already false when
        // the pointer moves in the next step.
        item.Add<Recorder>().OnPress = () => view.Horizontal = false;
        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(-300, 0));
        rig.Step(2);
        Assert.Equal(-200f, content.LocalPosition.X);
        Assert.Equal("drag", item.Get<Recorder>()!.Calls[^1]); // the item's own drag goes on
    }

    [Fact]
    public void A_drag_that_the_items_own_handler_takes_leaves_the_list_still_while_a_drag_beside_it_scrolls()
    {
        var (rig, _, content, _, item) = ScrollFixture();
        // With a Recorder on it the item has a drag handler of its own, which takes the drag
        // before the view does.
        var own = item.Add<Recorder>();
        rig.Input.Down(Ui(0, 0));
        rig.Step();
        rig.Input.Move(Ui(-108, 0));
        rig.Step(2);
        rig.Input.Up(Ui(-108, 0));
        rig.Step();
        Assert.Equal(-200f, content.LocalPosition.X);
        Assert.Equal(["press", "drag", "drag", "release"], own.Calls);

        // This press lands on the content but outside the item, so nothing stands between the drag
        // and the view. It moves by 50 − 150 = −100, taking the content from −200 to −300.
        rig.Input.Down(Ui(150, 0)); // the list itself, beside the item
        rig.Step();
        rig.Input.Move(Ui(50, 0));
        rig.Step();
        rig.Input.Up(Ui(50, 0));
        rig.Step();
        Assert.Equal(-300f, content.LocalPosition.X, 3);
        // The count is still the four calls of the first drag: the second one never reached the
        // item.
        Assert.Equal(4, own.Calls.Count);
    }

    [Theory]
    [InlineData(0f, 1f, 0.4f, 0.4f)]
    [InlineData(0f, 1f, 1.2f, 1f)]
    [InlineData(0f, 1f, -0.1f, 0f)]
    [InlineData(2f, 5f, 1f, 2f)]
    [InlineData(2f, 5f, 9f, 5f)]
    public void A_slider_clamps_every_write_to_its_range(float min, float max, float written, float read)
    {
        Slider slider = null!;
        _ = Build(e =>
        {
            slider = e.CreateObject("s").Add<Slider>();
            // The maximum is written first so that, for the range 2 to 5, the minimum does not
            // rise above an older maximum on the way.
            slider.MaxValue = max;
            slider.MinValue = min;
        });
        slider.Value = written;
        Assert.Equal(read, slider.Value);
    }

    [Fact]
    public void A_change_of_range_clamps_the_value_at_once()
    {
        Slider slider = null!;
        _ = Build(e => slider = e.CreateObject("s").Add<Slider>());
        // This needs a default range that contains 0.8; the steps below then narrow, widen and
        // lift that range around the value.
        slider.Value = 0.8f;
        slider.MaxValue = 0.5f;
        Assert.Equal(0.5f, slider.Value);
        slider.MaxValue = 2f;
        Assert.Equal(0.5f, slider.Value); // widening does not bring the old value back
        // Raising the minimum pushes the value up from 0.5 to 1.5. The maximum was set to 2
        // before, so the range stays in order.
        slider.MinValue = 1.5f;
        Assert.Equal(1.5f, slider.Value);
    }

    [Fact]
    public void Setting_a_views_bar_links_it_to_the_view_on_that_axis()
    {
        var (_, view, _, bar, _) = ScrollFixture();
        Assert.Same(view, bar.View);
        Assert.False(bar.Vertical);

        // The same bar is now given to the other axis, and its Vertical flag follows the latest
        // assignment.
        view.VerticalBar = bar;
        Assert.Same(view, bar.View);
        Assert.True(bar.Vertical);

        view.HorizontalBar = null;
        Assert.Null(view.HorizontalBar);
        Assert.True(bar.Vertical); // clearing the other axis leaves the bar as it is
    }

    [Fact]
    public void A_drawn_alpha_fade_switches_the_object_on_and_runs_on_real_time()
    {
        Image image = null!;
        var rig = Build(e =>
        {
            var o = e.CreateObject("flash");
            image = o.Add<Image>();
            // The object starts switched off, so the fade call itself has to activate it for the
            // check below to hold.
            o.SetActivation(false);
        });
        // Half speed separates the two clocks: 25 steps of 0.02 are 0.5 s of real time but only
        // 0.25 s of game time. A fade driven by game time would stand at 0.25 instead of 0.5.
        rig.Engine.Clock.TimeScale = 0.5f;
        image.FadeDrawnAlpha(0f, 1f, 1f);
        Assert.True(image.Object.IsActiveSelf);
        Assert.Equal(0f, image.DrawnAlpha);

        for (var i = 0; i < 25; i++)
        {
            rig.Engine.Step(0.02);
        }
        Assert.Equal(0.5f, image.DrawnAlpha, 5);
        Assert.Equal(0.25f, rig.Engine.Clock.Time, 5);

        for (var i = 0; i < 25; i++)
        {
            rig.Engine.Step(0.02);
        }
        // After 50 steps the full second has passed; the end value is compared exactly, so
        // rounding left over from the steps must not remain.
        Assert.Equal(1f, image.DrawnAlpha);
        Assert.False(image.IsFading);
    }

    [Fact]
    public void A_fade_requested_inside_a_frame_starts_counting_from_the_next_frame()
    {
        Image image = null!;
        var rig = Build(e => image = e.CreateObject("i").Add<Image>());
        var starter = image.Object.Add<FadeStarter>();
        starter.Image = image;
        rig.Engine.Step(0.1); // the fade starts in this frame's per-frame step
        Assert.Equal(1f, image.DrawnAlpha);
        rig.Engine.Step(0.1);
        // Only the second step counts: 1 − 0.1 / 1 = 0.9. Had the starting frame counted too, the
        // result would be 0.8.
        Assert.Equal(0.9f, image.DrawnAlpha, 5);
    }

    [Fact]
    public void Writes_on_a_destroyed_widget_are_ignored_with_one_warning()
    {
        Slider slider = null!;
        var rig = Build(e => slider = e.CreateObject("s").Add<Slider>());
        slider.Value = 0.5f;
        rig.Engine.Destroy(slider.Object);
        // The count is taken after the destruction, so that only a warning caused by the write is
        // measured.
        var warnings = rig.Engine.Log.CountOf(LogLevel.Warning);
        slider.Value = 0.9f;
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(warnings + 1, rig.Engine.Log.CountOf(LogLevel.Warning));
    }

    /// <summary>
    /// Each row names the component, the property written and the operation the warning must name.
    /// The Alpha rows expect "set Color", because a write to Alpha is reported as a write to Color.
    /// </summary>
    [Theory]
    [InlineData("SpriteRenderer", "Sprite", "set Sprite")]
    [InlineData("SpriteRenderer", "Color", "set Color")]
    [InlineData("SpriteRenderer", "Alpha", "set Color")]
    [InlineData("SpriteRenderer", "SortingOrder", "set SortingOrder")]
    [InlineData("SpriteRenderer", "MaskInteraction", "set MaskInteraction")]
    [InlineData("UiRect", "Size", "set Size")]
    [InlineData("UiRect", "Pivot", "set Pivot")]
    [InlineData("Image", "Sprite", "set Sprite")]
    [InlineData("Image", "Color", "set Color")]
    [InlineData("Image", "Alpha", "set Color")]
    [InlineData("Image", "FillAmount", "set FillAmount")]
    [InlineData("Image", "DrawnAlpha", "set DrawnAlpha")]
    [InlineData("Text", "Value", "set Value")]
    public void A_guarded_write_on_a_destroyed_component_keeps_the_value_and_warns_once_naming_the_write(string type, string member, string operation)
    {
        Component c = null!;
        var rig = Build(e =>
        {
            var o = e.CreateObject("o");
            c = type switch
            {
                "SpriteRenderer" => o.Add<SpriteRenderer>(),
                "UiRect" => o.Add<UiRect>(),
                "Image" => o.Add<Image>(),
                _ => o.Add<Text>(),
            };
        });
        var picture = new SpriteAsset("p");
        Func<object?> read;
        Action write;
        // Pairs a reader with a writer for the row. The discard patterns each stand for one
        // remaining member, for example DrawnAlpha for Image, so a new row needs its own case
        // above them or it would test the wrong property.
        switch (c, member)
        {
            case (SpriteRenderer s, "Sprite"): (read, write) = (() => s.Sprite, () => s.Sprite = picture); break;
            case (SpriteRenderer s, "Color"): (read, write) = (() => s.Color, () => s.Color = Rgba.Black); break;
            case (SpriteRenderer s, "Alpha"): (read, write) = (() => s.Color, () => s.Alpha = 0.25f); break;
            case (SpriteRenderer s, "SortingOrder"): (read, write) = (() => s.SortingOrder, () => s.SortingOrder = 7); break;
            case (SpriteRenderer s, _): (read, write) = (() => s.MaskInteraction, () => s.MaskInteraction = MaskInteraction.VisibleInsideMask); break;
            case (UiRect r, "Size"): (read, write) = (() => r.Size, () => r.Size = new Vector2(3, 4)); break;
            case (UiRect r, _): (read, write) = (() => r.Pivot, () => r.Pivot = Vector2.Zero); break;
            case (Image i, "Sprite"): (read, write) = (() => i.Sprite, () => i.Sprite = picture); break;
            case (Image i, "Color"): (read, write) = (() => i.Color, () => i.Color = Rgba.Black); break;
            case (Image i, "Alpha"): (read, write) = (() => i.Color, () => i.Alpha = 0.25f); break;
            case (Image i, "FillAmount"): (read, write) = (() => i.FillAmount, () => i.FillAmount = 0.5f); break;
            case (Image i, _): (read, write) = (() => i.DrawnAlpha, () => i.DrawnAlpha = 0.5f); break;
            default: (read, write) = (() => ((Text)c).Value, () => ((Text)c).Value = "changed"); break;
        }
        // Read while the component is alive; the same reader is used after destruction, so reading
        // must keep working then.
        var before = read();
        rig.Engine.Destroy(c.Object);
        var warnings = rig.Engine.Log.CountOf(LogLevel.Warning);

        write();

        Assert.Equal(before, read());
        Assert.Equal(warnings + 1, rig.Engine.Log.CountOf(LogLevel.Warning));
        Assert.Equal($"{operation} on destroyed {type} ignored", rig.Engine.Log.Lines[^1]);
    }
}

/// <summary>
/// Starts a one-second fade from inside its own per-frame step, which the test needs because a call
/// made between steps would not show when counting begins.
/// </summary>
public sealed class FadeStarter : Component
{
    public Image? Image { get; set; }

    protected internal override void OnFrame()
    {
        // A null Image fails the pattern, so nothing happens until one is set. Disabling the
        // component after the call keeps it to a single fade.
        if (Image is { IsFading: false, DrawnAlpha: 1f })
        {
            Image.FadeDrawnAlpha(1f, 0f, 1f);
            Enabled = false;
        }
    }
}
