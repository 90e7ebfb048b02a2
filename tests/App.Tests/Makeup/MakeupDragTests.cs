using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>The make-up drag script's press and release rows, its glide, and the dispatcher's rules, through input.</summary>
public class MakeupDragTests
{
    private const string Hint = "/handIndi";

    public static TheoryData<int, string> Brushes => new()
    {
        { 1, "brushBlush" }, { 2, "brushShadow" }, { 3, "brushLip" }, { 4, "brushLiner" },
        { 5, "brushLash" }, { 6, "brushEyebrow" }, { 7, "brushBlush2" }, { 8, "brushLip2" },
    };

    private static (MakeupRig Rig, SceneObject Brush, BoxTrigger Tip) Arrived(int category, string brush)
    {
        var rig = MakeupRig.Ready();
        rig.Choose(category);
        rig.Frames(6);
        var obj = rig.Find("/Brushes/" + brush);
        return (rig, obj, obj.GetChild(0).Get<BoxTrigger>()!);
    }

    /// <summary>An arrived brush wears the "next" mark as it waits and again after a let-go.</summary>
    [Theory]
    [MemberData(nameof(Brushes))]
    public void An_arrived_brush_wears_the_next_mark(int category, string brush)
    {
        var (rig, obj, _) = Arrived(category, brush);
        Assert.Equal(obj, HintKit.Current?.Pointing);
        rig.Play.Press(obj);
        rig.Play.Release();
        Assert.Equal(obj, HintKit.Current?.Pointing);
    }

    [Theory]
    [MemberData(nameof(Brushes))]
    public void A_brush_press_shows_its_hint_clip_and_arms_its_tip_and_the_release_undoes_it(int category, string brush)
    {
        var (rig, obj, tip) = Arrived(category, brush);
        var clicks = rig.Plays("/Sounds/clickSound");
        rig.Play.Press(obj);
        Assert.True(rig.Find(Hint).IsActiveSelf);
        Assert.Equal($"handIndiMakeUp{category}", rig.Get<ClipAnimator>(Hint).PlayingClip);
        Assert.True(tip.Enabled);
        Assert.False(obj.Get<ScaleHelper2>()!.Enabled);
        Assert.Contains(rig.Engine.Log.Entries, e => e.Text == "mouseDown");
        Assert.Equal(clicks + 1, rig.Plays("/Sounds/clickSound"));
        rig.Play.Release();
        Assert.False(rig.Find(Hint).IsActiveSelf);
        Assert.False(tip.Enabled);
        Assert.True(obj.Get<ScaleHelper2>()!.Enabled);
    }

    /// <summary>
    /// The liner counts only along the lash line, which a child cannot find from the hand's clip alone: held,
    /// its mark moves to the nearest lash-line spot still to paint (the clip still plays), and once the line
    /// is painted past that spot, to the next one. The other brushes' marks stay on the brush; their clip
    /// shows the way.
    /// </summary>
    [Theory]
    [InlineData(4, "brushLiner", true)]
    [InlineData(5, "brushLash", false)]
    [InlineData(2, "brushShadow", false)]
    public void Held_the_liner_marks_the_lash_line_and_the_other_brushes_leave_it_to_the_clip(int category, string brush, bool marksLine)
    {
        var (rig, obj, _) = Arrived(category, brush);
        var spots = rig.Scene.maskMakeUp4;
        rig.Play.Press(obj);
        rig.Frames(2);
        Assert.Equal($"handIndiMakeUp{category}", rig.Get<ClipAnimator>(Hint).PlayingClip);
        var pointing = HintKit.Current?.Pointing;
        Assert.Equal(marksLine, spots.Contains(pointing));
        if (!marksLine)
        {
            return;
        }
        rig.Scene.linerApply(pointing!);
        rig.Frames(2);
        Assert.NotEqual(pointing, HintKit.Current?.Pointing);
        Assert.Contains(HintKit.Current?.Pointing, spots);
    }

    [Theory]
    [InlineData(5, "brushLash", false)]
    [InlineData(1, "brushBlush", true)]
    public void After_a_stage_end_a_brush_press_paints_nothing_and_only_the_lash_release_is_guarded(int category, string brush, bool pulseBack)
    {
        var (rig, obj, tip) = Arrived(category, brush);
        rig.Scene.isToolDone = true;
        rig.Play.Press(obj);
        Assert.False(rig.Find(Hint).IsActiveSelf);
        Assert.False(tip.Enabled);
        rig.Play.DragTo(obj.WorldPosition + new Vector3(-1f, 0f, 0f), 3);
        Assert.False(obj.Get<ScaleHelper2>()!.Enabled);
        rig.Play.Release();
        Assert.Equal(pulseBack, obj.Get<ScaleHelper2>()!.Enabled);
    }

    [Fact]
    public void A_released_brush_glides_back_0_2_units_a_frame_and_lands_exactly_where_it_was_pressed()
    {
        var (rig, obj, _) = Arrived(2, "brushShadow");
        var home = obj.WorldPosition;
        rig.Play.Press(obj);
        rig.Play.DragTo(home + new Vector3(-2.3f, -1.1f, 0f), 5);
        rig.Play.Release();
        var distance = Vector3.Distance(obj.WorldPosition, home);
        var frames = rig.Play.FramesUntil(() => !rig.Drag("/Brushes/brushShadow").isDone, 200);
        Assert.Equal((int)MathF.Ceiling(distance / 0.2f), frames);
        Assert.Equal(home, obj.WorldPosition);
    }

    [Fact]
    public void A_locked_tool_takes_the_press_but_neither_follows_nor_glides_and_its_release_does_nothing()
    {
        var (rig, obj, tip) = Arrived(1, "brushBlush");
        rig.Drag("/Brushes/brushBlush").isStop = true;
        var at = obj.WorldPosition;
        rig.Play.Press(obj);
        Assert.True(tip.Enabled);
        Assert.Equal(at.X, rig.Find("/magicShine").WorldPosition.X, 2);
        Assert.Equal(at.Y, rig.Find("/magicShine").WorldPosition.Y, 2);
        rig.Play.DragTo(at + new Vector3(-2f, 0f, 0f), 4);
        rig.Play.Release();
        rig.Frames(3);
        Assert.Equal(at, obj.WorldPosition);
        Assert.True(tip.Enabled);
        Assert.False(rig.Drag("/Brushes/brushBlush").isDone);
    }

    [Fact]
    public void An_accessory_press_scales_its_row_and_holds_the_tool_grid_and_its_release_lets_go()
    {
        var rig = MakeupRig.Ready();
        var item = rig.Find(MakeupRig.Tools + "/slot2/1");
        var other = rig.Find(MakeupRig.Tools + "/slot1/0");
        rig.Play.Press(item);
        Assert.Equal(1, rig.Scene.current);
        Assert.Equal(new Vector3(1.3f, 1.3f, 0f), item.LocalScale);
        Assert.Equal(new Vector3(1f, 1f, 0f), other.LocalScale);
        Assert.False(rig.Find(Hint).IsActiveSelf);
        Assert.Equal("handIndiMakeUp9", rig.Get<ClipAnimator>(Hint).CurrentClip);
        Assert.True(rig.Box("/Face/dec9").Enabled);
        Assert.False(rig.Get<ScrollView>("/MakeupCanvas/toolGrid").Horizontal);
        rig.Play.Release();
        Assert.False(rig.Box("/Face/dec9").Enabled);
        Assert.True(rig.Get<ScrollView>("/MakeupCanvas/toolGrid").Horizontal);
    }

    /// <summary>The wipe tools share the tray with the accessories: a tray accessory's press leaves their small labels as they are.</summary>
    [Theory]
    [InlineData("slot1/0")]
    [InlineData("slot2/1")]
    public void A_tray_accessory_press_leaves_the_wipe_tools_labels_small(string slot)
    {
        var rig = MakeupRig.Ready();
        var labels = new[] { "/cotton/forWhat", "/gRemover/forWhat" }.Select(p => rig.Find(MakeupRig.Tools + p)).ToArray();
        var small = labels.Select(l => l.LocalScale).ToArray();
        rig.Play.Press(rig.Find(MakeupRig.Tools + "/" + slot));
        rig.Play.Release();
        rig.Frames(30);
        Assert.Equal(small, labels.Select(l => l.LocalScale));
    }

    /// <summary>
    /// A tray accessory let go on the girl's head goes on there as its item button puts it on, wherever on the
    /// head a child lets go: on its stone, the hair, a bun, the accessory already there. Let go off the head
    /// (beside the mirror, back on the tray) it only springs back. Points are world units from the face's centre.
    /// </summary>
    [Theory]
    [InlineData("slot1/0", 9, 0, -1.45f, 1.75f, true)] // the flower's stone
    [InlineData("slot2/1", 9, 1, -1.6f, 0.9f, true)] // the hair at the side
    [InlineData("slot2/1", 9, 1, 1.6f, 2.8f, true)] // a bun
    [InlineData("slot3/0", 10, 0, 0f, 2f, true)] // the band's place
    [InlineData("slot4/1", 10, 1, 0.3f, -1.2f, true)] // low on the face
    [InlineData("slot1/0", 9, 0, 3.4f, 0.5f, false)] // beside the mirror
    [InlineData("slot3/0", 10, 0, -3.8f, -4.5f, false)] // back on the tray
    public void An_accessory_let_go_on_the_head_goes_on_there_and_off_it_springs_back(string item, int category, int number, float x, float y, bool on)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var obj = rig.Find(MakeupRig.Tools + "/" + item);
        var home = obj.WorldPosition;
        var layer = rig.Get<SpriteRenderer>($"/Face/dec{category}");
        rig.Play.Press(obj);
        rig.Find(Hint).SetActivation(true);
        rig.Play.DragTo(rig.Find("/Face").WorldPosition + new Vector3(x, y, 0f), 8);
        rig.Frames(2);
        var bursts = rig.Bursts("/Effects/burstStars");
        rig.Play.Release();
        Assert.False(rig.Find(Hint).IsActiveSelf);
        Assert.Equal(on ? rig.Scene.ItemPictures(category)[number] : null, layer.Sprite);
        Assert.Equal(on ? 1 : 0, rig.Bursts("/Effects/burstStars") - bursts);
        rig.Frames(120);
        Assert.Equal(home, obj.WorldPosition);
    }

    /// <summary>
    /// A flower let go on one side of the hair stays on that side, and a later tap puts the next one there too;
    /// the band keeps its place over the head wherever it is let go. Points are world units from the face's centre.
    /// </summary>
    [Theory]
    [InlineData("slot1/0", 9, 1.45f, 1.75f, true)] // the right side, where the flower's own place is the left
    [InlineData("slot2/1", 9, -1.6f, 0.9f, true)]
    [InlineData("slot4/1", 10, 0.3f, -1.2f, false)]
    public void A_flower_goes_where_it_is_let_go_and_a_band_to_its_place(string item, int category, float x, float y, bool moves)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var layer = rig.Find($"/Face/dec{category}");
        var place = layer.WorldPosition;
        var drop = rig.Find("/Face").WorldPosition + new Vector3(x, y, 0f);
        rig.Play.Press(rig.Find(MakeupRig.Tools + "/" + item));
        rig.Play.DragTo(drop, 8);
        rig.Frames(2);
        var held = rig.Find(MakeupRig.Tools + "/" + item).WorldPosition;
        rig.Play.Release();
        var expected = moves ? new Vector3(held.X, held.Y, place.Z) : place;
        static void Near(Vector3 want, Vector3 got) => Assert.True(Vector2.Distance(new(want.X, want.Y), new(got.X, got.Y)) < 1e-4f, $"{got} is not at {want}");
        Near(expected, layer.WorldPosition);
        Near(expected, rig.Find("/Effects/burstStars").WorldPosition);

        // A tap of the item keeps the place the last drop chose.
        rig.Frames(120);
        rig.Play.Press(rig.Find(MakeupRig.Tools + "/" + item));
        rig.Frames(2);
        rig.Play.Release();
        Near(expected, layer.WorldPosition);
    }

    /// <summary>
    /// The hair holds one flower: a second flower dropped on the other side replaces the first, which is seen
    /// fading out where it was (still whole just after the drop, gone once the fade is over), never blinking
    /// away. A flower tapped on (which keeps its place) or a band leaves nothing behind to fade.
    /// </summary>
    [Theory]
    [InlineData("slot2/1", 9, 1.45f, 1.75f, true)] // the other side of the hair
    [InlineData("slot2/1", 9, -1.45f, 1.75f, false)] // the first flower's own place: replaced where it stands
    [InlineData("slot4/1", 10, 1.45f, 1.75f, false)] // a band keeps its one place
    public void A_replaced_flower_fades_out_where_it_was(string item, int category, float x, float y, bool fades)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var face = rig.Find("/Face").WorldPosition;
        var layer = rig.Find($"/Face/dec{category}");
        void DropAt(string slot, float dx, float dy)
        {
            rig.Play.Press(rig.Find(MakeupRig.Tools + "/" + slot));
            rig.Play.DragTo(face + new Vector3(dx, dy, 0f), 8);
            rig.Frames(2);
            rig.Play.Release();
            rig.Frames(120);
        }
        DropAt(category == 9 ? "slot1/0" : "slot3/0", -1.45f, 1.75f);
        var first = rig.Get<SpriteRenderer>($"/Face/dec{category}").Sprite;
        var firstAt = layer.WorldPosition;

        DropAt(item, x, y);
        var gone = rig.Get<SpriteRenderer>("/Face/dec9Gone");
        Assert.Equal(fades, gone.Enabled);
        if (!fades)
        {
            return;
        }
        Assert.Equal(first, gone.Sprite);
        var at = rig.Find("/Face/dec9Gone").WorldPosition;
        Assert.True(Vector2.Distance(new(firstAt.X, firstAt.Y), new(at.X, at.Y)) < 1e-4f, $"{at} is not at {firstAt}");
        Assert.Equal(0f, gone.DrawnColor.A);
    }

    /// <summary>Just after the drop the replaced flower is still whole, half gone halfway, gone at the end.</summary>
    [Fact]
    public void A_replaced_flower_fades_on_the_simulated_clock()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var face = rig.Find("/Face").WorldPosition;
        rig.Play.Press(rig.Find(MakeupRig.Tools + "/slot1/0"));
        rig.Play.DragTo(face + new Vector3(-1.45f, 1.75f, 0f), 8);
        rig.Frames(2);
        rig.Play.Release();
        rig.Frames(120);
        rig.Play.Press(rig.Find(MakeupRig.Tools + "/slot2/1"));
        rig.Play.DragTo(face + new Vector3(1.45f, 1.75f, 0f), 8);
        rig.Frames(2);
        rig.Play.Release();
        var gone = rig.Get<SpriteRenderer>("/Face/dec9Gone");
        var frames = (int)Math.Round(Playcare.App.Scenes.Makeup.level4.FlowerGoneSeconds / MakeupRig.Step);
        rig.Frames(1);
        Assert.True(gone.DrawnColor.A > 0.9f, $"alpha {gone.DrawnColor.A} just after the drop");
        rig.Frames(frames / 2 - 1);
        Assert.InRange(gone.DrawnColor.A, 0.3f, 0.7f);
        rig.Frames(frames / 2 + 2);
        Assert.Equal(0f, gone.DrawnColor.A);
    }

    /// <summary>A tray accessory tapped (let go where it was pressed) goes on, as the panel's flowers and bands do at a tap.</summary>
    [Theory]
    [InlineData("slot2/1", 9, 1)]
    [InlineData("slot4/1", 10, 1)]
    public void A_tray_accessory_tapped_goes_on_as_its_item_button_puts_it_on(string item, int category, int number)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var obj = rig.Find(MakeupRig.Tools + "/" + item);
        var bursts = rig.Bursts("/Effects/burstStars");
        rig.Play.Press(obj);
        rig.Frames(2);
        rig.Play.Release();
        Assert.Equal(rig.Scene.ItemPictures(category)[number], rig.Get<SpriteRenderer>($"/Face/dec{category}").Sprite);
        Assert.Equal(1, rig.Bursts("/Effects/burstStars") - bursts);
    }

    [Fact]
    public void The_wipe_tools_do_nothing_of_their_own_before_their_layer_is_baked()
    {
        var rig = MakeupRig.Ready();
        var cotton = rig.Find(MakeupRig.Tools + "/cotton");
        var drag = rig.Drag(MakeupRig.Tools + "/cotton");
        drag.OnPointerPress();
        drag.OnPointerRelease();
        Assert.True(rig.Get<ScrollView>("/MakeupCanvas/toolGrid").Horizontal);
        Assert.All(rig.Scene.maskMakeUp1, spot => Assert.False(spot!.IsActiveSelf));
        Assert.False(rig.Find("/Face/dec7").IsActiveSelf);
        Assert.Equal(cotton.WorldPosition, drag.startPos);
    }

    /// <summary>
    /// The wipe tools stay on the tray only for the girl whose tabs bring glitter and glow: girl 0 could never
    /// use them, so they leave her tray and the accessories close up to its first places; girl 1 keeps all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_wipe_tools_stay_on_the_tray_only_for_the_girl_who_can_use_them(int girl)
    {
        var rig = MakeupRig.Ready();
        var tray = rig.Find(MakeupRig.Tools);
        var places = tray.Children.Select(c => c.LocalPosition).ToArray();
        rig.Girl(girl);
        Assert.Equal(girl == 1, rig.Find(MakeupRig.Tools + "/cotton").IsActiveSelf);
        Assert.Equal(girl == 1, rig.Find(MakeupRig.Tools + "/gRemover").IsActiveSelf);
        var shown = tray.Children.Where(c => c.IsActiveSelf).ToArray();
        Assert.Equal(girl == 1 ? places.Length : places.Length - 2, shown.Length);
        Assert.Equal(places.Take(shown.Length), shown.Select(c => c.LocalPosition));
    }

    /// <summary>A wipe tool pressed before its layer is baked marks the tab of the stage that comes first, until that tab is pressed.</summary>
    [Theory]
    [InlineData("cotton", 6)]
    [InlineData("gRemover", 7)]
    public void A_wipe_tool_pressed_too_soon_marks_the_tab_that_comes_first(string tool, int tab)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        rig.Play.Tap(rig.Find(MakeupRig.Tools + "/" + tool));
        rig.Frames(1);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find($"{MakeupRig.Grids}/gridBtns/{tab}"), hints.Pointing);
        rig.Tab(tab);
        Assert.Null(hints.Pointing);
    }

    /// <summary>A wipe tool waits faded in the strip (it takes no press) until its layer is baked.</summary>
    [Theory]
    [InlineData("cotton", 7)]
    [InlineData("gRemover", 8)]
    public void A_wipe_tool_waits_faded_until_its_layer_is_baked(string tool, int category)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var path = MakeupRig.Tools + "/" + tool;
        Assert.True(rig.Get<SpriteRenderer>(path).Color.A < 0.5f);
        rig.Item(category, 0);
        rig.Frames(6);
        var set = category == 7 ? 1 : 3;
        var apply = category == 7 ? (Action<SceneObject>)rig.Scene.BlushOnApply2 : rig.Scene.LipsTickApply2;
        foreach (var spot in rig.Scene.MaskSet(set).Skip(1))
        {
            apply(spot!);
        }
        Assert.Equal(1f, rig.Get<SpriteRenderer>(path).Color.A);
    }

    /// <summary>The strip's tools: the cotton (armed by a glitter bake) and an accessory, dragged out onto the face.</summary>
    [Theory]
    [InlineData("cotton", true)]
    [InlineData("slot1/0", false)]
    public void A_tool_dragged_out_of_the_strip_is_drawn_whole_under_the_finger_and_clipped_again_once_back(string tool, bool wipe)
    {
        var rig = MakeupRig.Ready();
        if (wipe)
        {
            rig.Choose(7);
            rig.Frames(6);
            foreach (var spot in rig.Scene.maskMakeUp1.Skip(1))
            {
                rig.Scene.BlushOnApply2(spot!);
            }
        }
        var obj = rig.Find(MakeupRig.Tools + "/" + tool);
        var list = new RenderList();
        RenderItem Drawn()
        {
            list.Build(rig.Engine);
            foreach (var it in list.Items)
            {
                if (it.ObjectId == (int)obj.Id)
                {
                    return it;
                }
            }
            throw new Xunit.Sdk.XunitException($"{tool} is not drawn");
        }
        Assert.NotEqual(0, Drawn().Clip);
        rig.Play.Press(obj);
        var face = rig.Find("/Face/dec9").WorldPosition;
        rig.Play.DragTo(face, 10);
        var held = Drawn();
        Assert.Equal(0, held.Clip);
        var pointer = rig.Engine.Input.Position;
        Assert.InRange(pointer.X, held.Origin.X, held.Origin.X + held.AxisX.X);
        Assert.InRange(pointer.Y, held.Origin.Y, held.Origin.Y + held.AxisY.Y);
        rig.Play.Release();
        rig.Play.FramesUntil(() => !rig.Drag(MakeupRig.Tools + "/" + tool).isDone, 600);
        Assert.NotEqual(0, Drawn().Clip);
    }

    [Fact]
    public void A_brush_rubbed_over_its_spots_paints_them_through_the_dispatcher_and_hides_the_hint()
    {
        var (rig, obj, tip) = Arrived(2, "brushShadow");
        rig.Play.Press(obj);
        var spot = rig.Scene.maskMakeUp2[3]!; // the spot nearest the brush's slot: the way there crosses no other

        // Held by its tip: the finger goes on the spot.
        rig.Play.DragTo(spot.WorldPosition, 10);
        rig.Frames(2);
        Assert.True(spot.Get<RevealMask>()!.Enabled);
        Assert.False(rig.Find(Hint).IsActiveSelf);
        Assert.Equal(1, rig.Scene.MaskCounter);
        Assert.Equal(1, rig.Plays("/ToolSounds/rubSound"));
    }
}
