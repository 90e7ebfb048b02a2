using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon;

/// <summary>
/// What a child meets in the salon scenes and the drag-kit demo, read from the shipped files after their
/// first frame: every press target is finger-sized on a phone held sideways, hints point where the work is,
/// words stay clear of the marks they explain, and picked items sit inside their panels.
/// </summary>
public sealed class SalonLayoutTests
{
    /// <summary>The phone's height in CSS pixels held sideways (844 x 390); the 16:9 picture fills it.</summary>
    private const float PhoneHeight = 390f;

    private const float FingerCss = 30f;

    /// <summary>The canvases' height in their own units (1920 x 1080), which fills the phone's height.</summary>
    private const float CanvasHeight = 1080f;

    private static Engine Open(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions
        {
            Assemblies = [typeof(AppInfo).Assembly],
            StartScene = scene,
            Store = new KeyValueStore(),
        });
        new PlayerDriver(host.Engine).RunFrames(1);
        return host.Engine;
    }

    private static float CssPerWorldUnit(Engine e)
    {
        var cam = e.FindPath("/Main Camera")!.Get<Camera>()!;
        return PhoneHeight / (2f * cam.OrthographicSize);
    }

    private static IEnumerable<SceneObject> All(SceneObject o)
    {
        yield return o;
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var c in All(o.GetChild(i)))
            {
                yield return c;
            }
        }
    }

    /// <summary>The world-space box a finger can press on the object, or null when it takes no presses.</summary>
    private static Vector2? PressBox(SceneObject o)
    {
        var s = o.WorldScale;
        if (o.Get<Button>() is not null && o.Get<UiRect>() is { } button)
        {
            return new Vector2(MathF.Abs(button.Size.X * s.X), MathF.Abs(button.Size.Y * s.Y));
        }
        var all = new List<Component>();
        o.GetAll(all);
        if (!all.Any(c => c is IPointerHandler or IUiDragHandler))
        {
            return null;
        }
        if (o.Get<BoxTrigger>() is { } box)
        {
            var size = new Vector2(MathF.Abs(box.Size.X * s.X), MathF.Abs(box.Size.Y * s.Y));
            // A press area grows the press (not the contacts) to its share of the screen's height.
            if (o.Get<PressArea>() is { } area && o.Engine.FindPath("/Main Camera")?.Get<Camera>() is { } cam)
            {
                var side = area.MinSide * 2f * cam.OrthographicSize;
                size = Vector2.Max(size, new Vector2(side, side));
            }
            return size;
        }
        return o.Get<UiRect>() is { } rect ? new Vector2(MathF.Abs(rect.Size.X * s.X), MathF.Abs(rect.Size.Y * s.Y)) : null;
    }

    private static bool Pressable(SceneObject? o) => o is not null && PressBox(o) is not null;

    /// <summary>
    /// Objects with a pointer handler that no finger presses first: each follows the finger after a press on
    /// something else, and its box is a contact rule of its stage.
    /// </summary>
    private static readonly string[] Followers = ["/stripCollider", "/dummySprite", "/preview"];

    public static TheoryData<string> Scenes() => new("Level1", "Level4Part2", "Level4", "level6", "DragKitDemo");

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_press_target_is_finger_sized_on_a_phone(string scene)
    {
        var e = Open(scene);
        var css = CssPerWorldUnit(e);
        var small = new List<string>();
        var seen = 0;
        foreach (var root in e.Roots)
        {
            foreach (var o in All(root))
            {
                // A tip collider inside its tool's own press box is pressed as part of the tool.
                if (PressBox(o) is not { } box || Followers.Contains(o.Path) || Pressable(o.Parent))
                {
                    continue;
                }
                seen++;
                var shortSide = MathF.Min(box.X, box.Y) * css;
                if (shortSide < FingerCss)
                {
                    small.Add($"{o.Path}: {shortSide:0.#} CSS px");
                }
            }
        }
        Assert.True(seen > 5, $"{scene}: only {seen} press targets found");
        Assert.Empty(small);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Idle_motion_moves_only_pictures_that_no_stage_touches(string scene)
    {
        var e = Open(scene);
        var busy = new List<string>();
        foreach (var root in e.Roots)
        {
            foreach (var o in All(root))
            {
                var idle = o.Get<ScaleHelper>() is not null || o.Get<MoveHelperGen>() is not null || o.Get<Rotate>() is not null || o.Get<RotateHelper>() is not null;
                if (idle && (o.Get<Trigger2D>() is not null || PressBox(o) is not null))
                {
                    busy.Add(o.Path);
                }
            }
        }
        Assert.Empty(busy);
    }

    private static Vector3 Fingertip(SceneObject hint)
    {
        // The hint's fingertip is the middle of its picture's bottom edge, along its own -y.
        var sprite = hint.Get<SpriteRenderer>()!.Sprite!;
        var half = sprite.PixelSize.Y / sprite.PixelsPerUnit / 2f * hint.WorldScale.Y;
        var turn = hint.WorldEuler.Z * MathF.PI / 180f;
        return hint.WorldPosition + new Vector3(MathF.Sin(turn) * half, -MathF.Cos(turn) * half, 0f);
    }

    [Theory]
    [InlineData("/part2/SoapBubbles")]
    [InlineData("/part2/WaterDrops")]
    [InlineData("/part2/MaskSpots")]
    [InlineData("/part2/WaxSpots")]
    public void The_held_tool_hint_points_at_a_target_of_every_hand_stage(string targets)
    {
        var e = Open("Level1");
        var tip = Fingertip(e.FindPath("/pingpongHand")!);
        var set = e.FindPath(targets)!;
        var near = Enumerable.Range(0, set.ChildCount).Select(set.GetChild).Min(t =>
        {
            var b = t.Get<BoxTrigger>()!.Size;
            var d = tip - t.WorldPosition;
            return MathF.Max(MathF.Abs(d.X) - b.X / 2f, MathF.Abs(d.Y) - b.Y / 2f);
        });
        Assert.True(near <= 0.05f, $"the hint's fingertip at {tip} is {near:0.##} units from every target of {targets}");
    }

    /// <summary>The world rectangle (centre, size) a canvas widget covers.</summary>
    private static (Vector2 At, Vector2 Size) WidgetBox(SceneObject o)
    {
        var r = o.Get<UiRect>()!;
        var s = o.WorldScale;
        return (new Vector2(o.WorldPosition.X, o.WorldPosition.Y), new Vector2(r.Size.X * s.X, r.Size.Y * s.Y));
    }

    private static bool Overlap((Vector2 At, Vector2 Size) a, (Vector2 At, Vector2 Size) b) =>
        MathF.Abs(a.At.X - b.At.X) * 2f < a.Size.X + b.Size.X && MathF.Abs(a.At.Y - b.At.Y) * 2f < a.Size.Y + b.Size.Y;

    [Fact]
    public void Each_strip_shows_its_place_over_the_strip_tool_that_brings_it()
    {
        var e = Open("Level1");
        var tool = e.FindPath("/ThirdToolSet/stripHolder/stripTool")!.Get<SpriteRenderer>()!.SortingOrder;
        var strips = e.FindPath("/part2/Strips")!;
        for (var i = 0; i < strips.ChildCount; i++)
        {
            // The strip shows, half see-through, where it goes as soon as the tool is picked up.
            Assert.True(strips.GetChild(i).Get<SpriteRenderer>()!.SortingOrder > tool, $"the strip tool hides {strips.GetChild(i).Path}");
        }
    }

    [Fact]
    public void The_rub_words_stay_clear_of_every_pull_mark()
    {
        var e = Open("Level1");
        var words = WidgetBox(e.FindPath("/SceneCanvas/RubText")!);
        var strips = e.FindPath("/part2/Strips")!;
        for (var i = 0; i < strips.ChildCount; i++)
        {
            var mark = strips.GetChild(i).GetChild(0);
            var sprite = mark.Get<SpriteRenderer>()!.Sprite!;
            var box = (new Vector2(mark.WorldPosition.X, mark.WorldPosition.Y), sprite.PixelSize / sprite.PixelsPerUnit);
            Assert.False(Overlap(words, box), $"\"Rub the strips!\" covers {mark.Path}");
        }
    }

    [Fact]
    public void The_nail_part_says_well_done_in_big_words_on_its_panel()
    {
        var e = Open("Level4Part2");
        var panel = e.FindPath("/SceneCanvas/LevelDonePanel")!;
        var title = All(panel).Select(o => o.Get<Text>()).Single(t => t is not null)!;
        Assert.Equal("Well done!", title.Value);
        Assert.True(title.FontSize >= 100, $"the panel's words are {title.FontSize} canvas px");
        var (at, size) = WidgetBox(title.Object);
        var (pAt, pSize) = WidgetBox(panel);
        Assert.True(at.Y > pAt.Y && MathF.Abs(at.X - pAt.X) + size.X / 2f <= pSize.X / 2f, "the words sit in the panel's upper middle");
    }

    /// <summary>The nail care's done panel is the activity's last screen: its four buttons are easy to hit on a phone, a fingertip each way, and stay inside the panel, which lies whole on the screen.</summary>
    [Fact]
    public void The_nail_part_s_done_panel_buttons_are_big_for_a_finger_and_inside_the_panel()
    {
        var e = Open("Level4Part2");
        var panel = e.FindPath("/SceneCanvas/LevelDonePanel")!;
        var css = PhoneHeight / (CanvasHeight * e.FindPath("/SceneCanvas")!.WorldScale.Y);
        var (pAt, pSize) = WidgetBox(panel);
        var cam = e.FindPath("/Main Camera")!;
        var half = cam.Get<Camera>()!.OrthographicSize;
        Assert.True(pAt.Y - (pSize.Y / 2f) >= cam.WorldPosition.Y - half && pAt.Y + (pSize.Y / 2f) <= cam.WorldPosition.Y + half, "the panel reaches off the screen");
        var buttons = All(panel).Where(o => o.Get<Button>() is not null).ToList();
        Assert.Equal(4, buttons.Count);
        foreach (var b in buttons)
        {
            var (at, size) = WidgetBox(b);
            // At least 48 CSS px each way, a child's fingertip: at 31 px high a child's press slipped off them.
            Assert.True(MathF.Min(size.X, size.Y) * css >= 48f, $"{b.Path} is {size.X * css:0} x {size.Y * css:0} CSS px");
            Assert.True(MathF.Abs(at.X - pAt.X) + size.X / 2f <= pSize.X / 2f && MathF.Abs(at.Y - pAt.Y) + size.Y / 2f <= pSize.Y / 2f, $"{b.Path} reaches out of the panel");
        }
    }

    [Fact]
    public void Every_dress_up_item_stays_inside_its_panel_at_either_end_of_its_scroll()
    {
        var e = Open("level6");
        var grids = e.FindPath("/frontCanvas/Grids")!;
        for (var g = 0; g < grids.ChildCount; g++)
        {
            var grid = grids.GetChild(g);
            var half = grid.Get<UiRect>()!.Size.X / 2f;
            var content = grid.Get<ScrollView>()!.Content!;
            var travel = MathF.Max(0f, content.Get<UiRect>()!.Size.X / 2f - half);
            for (var i = 0; i < content.ChildCount; i++)
            {
                var item = content.GetChild(i);
                var reach = MathF.Max(item.Get<UiRect>()!.Size.X, item.Get<BoxTrigger>()!.Size.X) / 2f;
                var x = MathF.Abs(item.LocalPosition.X) + travel + reach;
                Assert.True(x <= half, $"{item.Path} reaches {x} canvas px from its panel's middle; the panel is {half} wide each way");
            }
        }
    }

    /// <summary>
    /// The dress-up's first hint is the shared mark on the first item in view, and while it is held on that
    /// item's own place on her: a hand moving from the caps onto her belly showed a place caps do not go, and
    /// over her it read as a stray piece of her clothes.
    /// </summary>
    [Fact]
    public void The_dress_up_hint_marks_the_first_item_and_while_held_the_place_it_goes()
    {
        var e = Open("level6");
        var hints = Playcare.App.Scenes.Stages.HintKit.Current!;
        Assert.Same(e.FindPath("/frontCanvas/Grids/grid0/cap/0"), hints.Pointing);
        var driver = new PlayerDriver(e);
        driver.PressOn("/frontCanvas/Grids/grid0/cap/0");
        driver.RunFrames(1);
        Assert.Same(e.FindPath("/Character/cap"), hints.Pointing);
        driver.Release();
    }

    /// <summary>
    /// The dress-up's lip bar is drawn under the front canvas: it must lie clear of every button there (the home,
    /// replay and next row, the tabs, the lip colours), or the buttons hide how far the lips are painted.
    /// </summary>
    [Fact]
    public void The_dress_up_lip_bar_lies_clear_of_every_button_drawn_over_it()
    {
        var e = Open("level6");
        var bar = WidgetBox(e.FindPath("/Canvas/statusSlider")!);
        var buttons = All(e.FindPath("/frontCanvas")!).Where(o => o.Get<Button>() is not null && o.Get<UiRect>() is not null).ToList();
        Assert.Contains(buttons, o => o.Name == "nextBtn");
        foreach (var button in buttons)
        {
            Assert.False(Overlap(bar, WidgetBox(button)), $"{button.Path} covers the lip bar");
        }
    }
}
