using System.Numerics;
using Playcare.App.Scenes.Salon.DressUp;
using Playcare.App.Tests.Salon.Spa;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.DressUp;

/// <summary>The dress-up scene "level6" through the player's input: tabs and grids, drops, the lipstick stage and the frame.</summary>
public class DressUpTests
{
    private const string Completion = "/Sounds/completionSound";

    private static SalonRig Open(KeyValueStore? store = null)
    {
        var rig = SalonRig.Open("level6", store: store);
        rig.Frames(2);
        return rig;
    }

    private static void Tab(SalonRig rig, int k) => rig.Play.Driver.Click($"/frontCanvas/Tabs/{k}");

    /// <summary>Presses grid k's item, drags the preview over the given slots in turn and lets go.</summary>
    private static void DragItem(SalonRig rig, int k, int item, params string[] slots)
    {
        rig.Play.Driver.PressOn($"/frontCanvas/Grids/grid{k}/{DressUpManager.Slots[k]}/{item}");
        foreach (var slot in slots)
        {
            rig.Play.DragTo(rig.Find($"/Character/{slot}").WorldPosition, 12);
            rig.Frames(3);
        }
        rig.Play.Release();
    }

    /// <summary>While an item is held, its slot on the character carries the next mark and the drop mark; let go, both go.</summary>
    [Fact]
    public void A_held_item_marks_its_slot_on_the_character_until_it_is_let_go()
    {
        var rig = Open();
        for (var k = 0; k < DressUpManager.Slots.Length; k++)
        {
            rig.Play.Driver.Click($"/frontCanvas/Tabs/{k}");
            rig.Seconds(0.6f);
            rig.Play.Driver.PressOn($"/frontCanvas/Grids/grid{k}/{DressUpManager.Slots[k]}/1");
            rig.Frames(1);
            var hints = Scenes.Stages.HintKit.Current!;
            Assert.Same(rig.Find($"/Character/{DressUpManager.Slots[k]}"), hints.Pointing);
            Assert.True(hints.DropShown);
            rig.Play.Release();
            rig.Frames(1);
            // Let go with nothing dressed: the item stays marked and its place keeps its mark, so a tap shows where to drag it.
            Assert.Same(rig.Find($"/frontCanvas/Grids/grid{k}/{DressUpManager.Slots[k]}/1"), hints.Pointing);
            Assert.True(hints.DropShown);
            Assert.False(rig.Find($"/Character/{DressUpManager.Slots[k]}").Get<SpriteRenderer>()!.Enabled, "a tap alone dresses nothing");
        }
        // The next tab takes the place mark away with the grid.
        Tab(rig, 0);
        rig.Seconds(0.9);
        Assert.False(Scenes.Stages.HintKit.Current!.DropShown);
        Assert.Same(rig.Find("/frontCanvas/Grids/grid0/cap/0"), Scenes.Stages.HintKit.Current!.Pointing);
    }

    /// <summary>A tap on an item after something is dressed still marks the item and its place, and dragging it there dresses it and takes the marks away.</summary>
    [Fact]
    public void A_tap_after_a_drop_marks_the_item_and_its_place_and_a_drop_there_clears_them()
    {
        var rig = Open();
        DragItem(rig, 0, 1, "cap");
        rig.Frames(2);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Null(hints.Pointing);
        var item = "/frontCanvas/Grids/grid0/cap/2";
        rig.Play.Driver.Click(item);
        rig.Frames(2);
        Assert.Same(rig.Find(item), hints.Pointing);
        Assert.True(hints.DropShown);
        DragItem(rig, 0, 2, "cap");
        rig.Frames(2);
        Assert.Null(hints.Pointing);
        Assert.False(hints.DropShown);
    }

    /// <summary>The buttons a child presses, as world-space boxes (middle, half size), the one given left out.</summary>
    private static List<(SceneObject Button, Vector2 Middle, Vector2 Half)> Buttons(SalonRig rig, SceneObject? except = null)
    {
        var found = new List<(SceneObject, Vector2, Vector2)>();
        void Visit(SceneObject o)
        {
            if (o.IsActiveInTree && o != except && o.Get<Button>() is not null && o.Get<UiRect>() is { } rect)
            {
                var s = o.WorldScale;
                found.Add((o, new Vector2(o.WorldPosition.X, o.WorldPosition.Y), new Vector2(MathF.Abs(rect.Size.X * s.X), MathF.Abs(rect.Size.Y * s.Y)) / 2f));
            }
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }
        foreach (var root in rig.Engine.Roots)
        {
            Visit(root);
        }
        return found;
    }

    /// <summary>Over two seconds of its pulse, the buttons that a shown mark's round picture (glow included) reaches.</summary>
    private static HashSet<string> ButtonsUnder(SalonRig rig, SceneObject mark, SceneObject? except)
    {
        var under = new HashSet<string>();
        var sprite = mark.Get<SpriteRenderer>()!;
        for (var f = 0; f < 120; f++)
        {
            rig.Frames(1);
            Assert.True(sprite.Enabled, "the mark is shown");
            var radius = sprite.Sprite!.PixelSize.X / sprite.Sprite.PixelsPerUnit / 2f * MathF.Abs(mark.WorldScale.X);
            var middle = new Vector2(mark.WorldPosition.X, mark.WorldPosition.Y);
            foreach (var (button, at, half) in Buttons(rig, except))
            {
                var nearest = Vector2.Clamp(middle, at - half, at + half);
                if (Vector2.Distance(nearest, middle) < radius)
                {
                    under.Add(button.Path);
                }
            }
        }
        return under;
    }

    /// <summary>
    /// The ring that marks the next button at the end covers no other button: it lay over the replay button and
    /// the top lip colour.
    /// </summary>
    [Fact]
    public void The_next_button_s_mark_covers_no_other_button()
    {
        var rig = Open();
        var next = rig.Find("/frontCanvas/nextBtn");
        next.SetActivation(true);
        Scenes.Stages.HintKit.Current!.Point(next);
        Assert.Empty(ButtonsUnder(rig, Scenes.Stages.HintKit.Current!.nextMark, next));
    }

    public static TheoryData<float> ScreenAspects => new() { 844f / 390f, 1280f / 720f };

    /// <summary>
    /// At a phone held sideways and at a desktop window, every button and the next button's mark, arrow
    /// included, over its bob, lie whole on the screen: the arrow stood over the next button, off the top
    /// edge, and only its ring showed. (The page shows the 16:9 view whole, with bars on a wider screen.)
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenAspects))]
    public void Every_button_and_the_next_mark_lie_whole_on_the_screen(float aspect)
    {
        var rig = Open();
        var next = rig.Find("/frontCanvas/nextBtn");
        next.SetActivation(true);
        var hints = Scenes.Stages.HintKit.Current!;
        hints.Point(next);
        var cam = rig.Engine.MainCamera!;
        var half = new Vector2(cam.OrthographicSize * MathF.Min(aspect, 16f / 9f), cam.OrthographicSize);
        var centre = new Vector2(cam.Object.WorldPosition.X, cam.Object.WorldPosition.Y);
        var off = new List<string>();
        void Check(string what, Vector2 middle, Vector2 size)
        {
            if (Vector2.Min(middle - size - (centre - half), Vector2.Zero) != Vector2.Zero || Vector2.Max(middle + size - (centre + half), Vector2.Zero) != Vector2.Zero)
            {
                off.Add($"{what} at ({middle.X:0.00}, {middle.Y:0.00}), half size ({size.X:0.00}, {size.Y:0.00})");
            }
        }
        for (var f = 0; f < 120; f++)
        {
            rig.Frames(1);
            foreach (var mark in new[] { hints.nextMark, hints.nextMark.GetChild(0) })
            {
                var sprite = mark.Get<SpriteRenderer>()!;
                Assert.True(sprite.Enabled, "the mark is shown");
                var size = sprite.Sprite!.PixelSize / sprite.Sprite.PixelsPerUnit / 2f * new Vector2(MathF.Abs(mark.WorldScale.X), MathF.Abs(mark.WorldScale.Y));
                // Turned a quarter or half round, its box is still inside the same circle.
                var reach = new Vector2(size.Length(), size.Length());
                Check(mark.Path, new Vector2(mark.WorldPosition.X, mark.WorldPosition.Y), MathF.Abs(mark.LocalEuler.Z) > 1f ? reach : size);
            }
        }
        // The quit question waits off the screen until the back key slides it in.
        foreach (var (button, at, size) in Buttons(rig).Where(b => !b.Button.Path.StartsWith("/ExitPanel/", StringComparison.Ordinal)))
        {
            Check(button.Path, at, size);
        }
        Assert.Empty(off.Distinct());
    }

    /// <summary>The category tabs are a fingertip tall on the phone (they were about 34 CSS px) and stay apart.</summary>
    [Fact]
    public void The_category_tabs_are_a_fingertip_tall_on_a_phone_and_do_not_overlap()
    {
        var rig = Open();
        var cam = rig.Engine.MainCamera!;
        var css = 390f / (2f * cam.OrthographicSize);
        var tabs = Buttons(rig).Where(b => b.Button.Parent?.Name == "Tabs").OrderBy(b => b.Middle.X).ToList();
        Assert.Equal(DressUpManager.Slots.Length, tabs.Count);
        Assert.All(tabs, t => Assert.True(t.Half.Y * 2f * css >= 48f, $"{t.Button.Path}: {t.Half.Y * 2f * css:0.#} CSS px tall"));
        for (var i = 1; i < tabs.Count; i++)
        {
            // The chosen tab grows by a tenth; even grown it does not reach its neighbour.
            Assert.True(tabs[i].Middle.X - tabs[i - 1].Middle.X > 1.1f * (tabs[i].Half.X + tabs[i - 1].Half.X), $"{tabs[i].Button.Path} touches the one before");
        }
    }

    /// <summary>
    /// An item tapped in each grid marks its place on her with a ring that covers no button: the cap's lay over
    /// the home button.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tapped_item_s_place_mark_covers_no_button(int k)
    {
        var rig = Open();
        Tab(rig, k);
        rig.Seconds(0.9);
        rig.Play.Driver.Click($"/frontCanvas/Grids/grid{k}/{DressUpManager.Slots[k]}/1");
        Assert.Empty(ButtonsUnder(rig, Scenes.Stages.HintKit.Current!.dropMark, null));
    }

    /// <summary>Every slot, the ring's middle and four points near its edge.</summary>
    public static TheoryData<int, float, float> RingPoints()
    {
        var points = new TheoryData<int, float, float>();
        for (var k = 0; k < DressUpManager.Slots.Length; k++)
        {
            points.Add(k, 0f, 0f);
            points.Add(k, 1f, 0f);
            points.Add(k, -1f, 0f);
            points.Add(k, 0f, 1f);
            points.Add(k, 0f, -1f);
        }
        return points;
    }

    /// <summary>
    /// Each item has one place on her, and the ring that marks it while the item is held is where a drop
    /// counts: let go anywhere on the ring, out to its rim on any side, and the slot is dressed. The sticker's
    /// place is her cheek, but its touch box stood over the middle of her face, so the ring's outer side took
    /// nothing and the sticker sprang back from its own marked place.
    /// </summary>
    [Theory]
    [MemberData(nameof(RingPoints))]
    public void A_drop_anywhere_on_the_marked_place_dresses_it(int k, float dx, float dy)
    {
        var rig = Open();
        Tab(rig, k);
        rig.Seconds(0.9);
        rig.Play.Driver.PressOn($"/frontCanvas/Grids/grid{k}/{DressUpManager.Slots[k]}/1");
        rig.Frames(1);
        var ring = rig.Get<SpriteRenderer>("/HintKit/dropMark");
        Assert.True(ring.Enabled, "the held item's place is not marked");
        var reach = 0.97f * ring.Sprite!.WorldSize.X * ring.Object.WorldScale.X / 2f;
        // One jump from the tray onto the point, so the preview crosses nothing on its way there.
        rig.Play.DragTo(ring.Object.WorldPosition + new Vector3(dx * reach, dy * reach, 0f), 1);
        rig.Frames(3);
        rig.Play.Release();
        Assert.True(rig.Get<SpriteRenderer>($"/Character/{DressUpManager.Slots[k]}").Enabled, $"a drop {reach:0.00} from the ring's middle ({dx}, {dy}) left the {DressUpManager.Slots[k]} undressed");
    }

    /// <summary>
    /// The look is praised once, as soon as she is plainly dressed: the dress and three more parts, in any
    /// order, with a slot left empty. Without the dress, or with fewer parts, no praise yet.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 }, 4)] // cap, glasses, dress, smile: no sticker
    [InlineData(new[] { 2, 4, 0, 1, 3 }, 4)] // dress first
    [InlineData(new[] { 0, 1, 3, 4 }, 0)] // everything but the dress
    [InlineData(new[] { 2, 0, 1 }, 0)] // three parts
    public void The_look_is_praised_once_she_is_plainly_dressed(int[] kinds, int praisedAt)
    {
        var rig = Open();
        var shownAt = new List<int>();
        var was = false;
        for (var i = 0; i < kinds.Length; i++)
        {
            Tab(rig, kinds[i]);
            rig.Seconds(0.9);
            DragItem(rig, kinds[i], 1, DressUpManager.Slots[kinds[i]]);
            rig.Frames(2);
            var showing = Scenes.Salon.PraiseCard.Current is { Showing: true };
            if (showing && !was)
            {
                shownAt.Add(i + 1);
            }
            was = showing;
        }
        Assert.Equal(praisedAt == 0 ? [] : [praisedAt], shownAt);
    }

    /// <summary>
    /// The praise that ends the look stays until the child touches the screen again, and the next button,
    /// hidden until then, comes with the mark on it: a card that faded on its own did not read as the end, and
    /// "next" shown from the start was the way on before anything was done.
    /// </summary>
    [Fact]
    public void The_praise_that_ends_the_look_stays_until_a_touch_and_brings_the_next_button_marked()
    {
        var rig = Open();
        var next = rig.Find("/frontCanvas/nextBtn");
        int[] kinds = [0, 1, 2, 3];
        foreach (var k in kinds)
        {
            Assert.False(next.IsActiveSelf, "the next button before she is dressed");
            Tab(rig, k);
            rig.Seconds(0.9);
            DragItem(rig, k, 1, DressUpManager.Slots[k]);
            rig.Frames(2);
        }
        Assert.True(next.IsActiveSelf);
        Assert.Same(next, Scenes.Stages.HintKit.Current!.Pointing);
        var card = Scenes.Salon.PraiseCard.Current!;
        rig.Seconds(8);
        Assert.True(card.Showing, "the end card stays until a touch");
        rig.Play.Driver.TapAt(new System.Numerics.Vector2(960f, 540f));
        rig.Seconds(1);
        Assert.False(card.Showing, "touched, it fades");
    }

    [Fact]
    public void A_tab_slides_every_grid_out_and_its_own_in_by_0_8_s_and_puts_the_lipstick_away()
    {
        var rig = Open();
        rig.Play.Driver.Click("/frontCanvas/LipColors/0");
        rig.Seconds(0.5);
        Tab(rig, 2);
        var start = rig.Now;
        var home = rig.Find("/frontCanvas/pos").LocalPosition;
        var grid = rig.Find("/frontCanvas/Grids/grid2");
        rig.Play.Driver.Click("/frontCanvas/LipColors/3"); // a later press does not change the tab being brought in
        rig.FramesUntil(() => rig.Now - start >= DressUpManager.GridOutSeconds - 1e-4);
        Assert.All(rig.DressUp.DecoGrid, g => Assert.Equal(home - new Vector3(0f, DressUpManager.GridOutDrop, 0f), g.LocalPosition));
        rig.FramesUntil(() => rig.Now - start >= 0.78 - 1e-4);
        Assert.NotEqual(home, grid.LocalPosition);
        rig.Frames(1);
        Assert.Equal(home, grid.LocalPosition);
        Assert.Same(grid.Get<ScrollView>(), rig.DressUp.CurrentGrid);
        Assert.True(rig.Get<Drag3>("/lipstick").isStop);
        Assert.False(rig.Box("/lipstick") || rig.Box("/lipstick/lipCollider"));
        Assert.Equal(DressUpManager.LipstickAway, rig.Find("/lipstick").LocalPosition);
    }

    [Fact]
    public void Every_tab_and_every_drag_over_all_slots_dresses_only_the_item_s_own_slot()
    {
        var rig = Open();
        var preview = rig.Find("/preview");
        for (var k = 0; k < DressUpManager.Slots.Length; k++)
        {
            Tab(rig, k);
            rig.Seconds(0.2); // the grids that went out lie on each other here
            rig.Seconds(0.7);
            var before = rig.Plays(Completion);
            DragItem(rig, k, 3, DressUpManager.Slots);
            Assert.True(rig.Plays(Completion) > before);
            for (var j = 0; j < DressUpManager.Slots.Length; j++)
            {
                var slot = rig.Get<SpriteRenderer>($"/Character/{DressUpManager.Slots[j]}");
                Assert.Equal(j <= k, slot.Enabled);
                Assert.StartsWith(DressUpManager.Slots[j], slot.Sprite!.Name, StringComparison.Ordinal);
            }
        }
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled || preview.Get<BoxTrigger>()!.Enabled);
    }

    [Fact]
    public void The_preview_keeps_its_collider_until_release_so_a_second_pass_drops_again_and_a_miss_dresses_nothing()
    {
        var rig = Open();
        var preview = rig.Find("/preview");
        var scroll = rig.DressUp.CurrentGrid!;
        rig.Play.Driver.PressOn("/frontCanvas/Grids/grid0/cap/1");
        Assert.Equal(("cap", 1), (preview.Name, rig.DressUp.decoNUmber));
        Assert.False(scroll.Horizontal);
        var cap = rig.Find("/Character/cap").WorldPosition;
        rig.Play.DragTo(cap, 10);
        rig.Play.DragTo(cap + new Vector3(0f, -3f, 0f), 6);
        rig.Play.DragTo(cap, 6);
        Assert.Equal(2, rig.Plays(Completion));
        rig.Play.Release();
        Assert.True(scroll.Horizontal);
        Assert.False(preview.Get<BoxTrigger>()!.Enabled);

        DragItem(rig, 0, 2);
        Assert.Equal(2, rig.Plays(Completion));
        Assert.Equal("cap1", rig.Get<SpriteRenderer>("/Character/cap").Sprite!.Name);
    }

    [Fact]
    public void A_cap_drop_hides_the_character_s_own_cap()
    {
        var store = new KeyValueStore();
        store.SetInt("characterSelected", 2);
        var rig = Open(store);
        Assert.True(rig.Find("/Character/hat").IsActiveSelf);
        DragItem(rig, 0, 0, "cap");
        Assert.False(rig.Find("/Character/hat").IsActiveSelf);
        Assert.True(rig.Get<SpriteRenderer>("/Character/cap").Enabled);
    }

    /// <summary>
    /// The lipstick paints at its tip, and the tip is under the finger from the press: held by its middle, the
    /// colour went on a stick's length above where the child touched the lips.
    /// </summary>
    [Fact]
    public void A_pressed_lipstick_has_its_tip_under_the_finger()
    {
        var rig = Open();
        rig.Play.Driver.Click("/frontCanvas/LipColors/1");
        rig.Play.Driver.RunSeconds(DressUpManager.LipstickSeconds + 0.1f);
        var stick = rig.Find("/lipstick");
        var finger = stick.WorldPosition;
        rig.Play.Driver.PressOn(stick);
        rig.Play.Frames(1);
        var tip = rig.Find("/lipstick/lipCollider").WorldPosition;
        Assert.True(Vector3.Distance(finger, tip) < 0.01f, $"the tip at {tip}, the finger at {finger}");
        rig.Play.Driver.Release();
    }

    [Fact]
    public void The_lipstick_stage_ends_one_spot_short_and_paints_the_lips_in_the_chosen_colour()
    {
        var rig = Open();
        DragItem(rig, 0, 0, "cap");
        var burst = rig.DressUp.ApplyEffect!;
        var d = rig.DressUp;
        var spots = rig.Find("/Character/lipMask").Children;
        rig.Play.Driver.Click("/frontCanvas/LipColors/2");
        d.lipstickApply(spots[0]);
        rig.Play.Driver.Click("/frontCanvas/LipColors/4");
        Assert.Equal((0, 1f / spots.Count), (d.MaskCounter, d.fillValue));
        Assert.All(spots, s => Assert.True(s.Get<CircleTrigger>()!.Enabled && !s.Get<RevealMask>()!.Enabled));
        for (var i = 0; i < spots.Count - 2; i++)
        {
            d.lipstickApply(spots[i]);
            d.lipstickApply(spots[i]);
        }
        Assert.Equal(spots.Count - 1, (int)Math.Round(d.fillValue * spots.Count));
        Assert.True(d.statusSlider.Object.IsActiveSelf);
        var plays = rig.Plays(Completion);
        d.lipstickApply(spots[^2]);
        Assert.Equal(plays + 1, rig.Plays(Completion));
        Assert.Equal("lips4", rig.Get<SpriteRenderer>("/Character/lipBack").Sprite!.Name);
        Assert.False(rig.Find("/Character/lipFront").IsActiveSelf);
        Assert.All(spots, s => Assert.False(s.IsActiveSelf || s.Get<RevealMask>()!.Enabled || s.Get<CircleTrigger>()!.Enabled));
        Assert.Equal((0, 0f, false), (d.MaskCounter, d.fillValue, d.statusSlider.Object.IsActiveSelf));
        Assert.True(rig.Get<Drag3>("/lipstick").isStop && !rig.Box("/lipstick") && !rig.Box("/lipstick/lipCollider"));
        Assert.Equal(rig.Find("/Character/lipBack").WorldPosition, burst.Object.WorldPosition);
        rig.Seconds(DressUpManager.LipstickSeconds);
        Assert.Equal(DressUpManager.LipstickDone, rig.Find("/lipstick").LocalPosition);
    }

    /// <summary>
    /// The lipstick whose lips are done while the finger still holds it goes away at the let-go, as it does when
    /// the lips end under a finger already gone: it is not left standing on the stage floor.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_used_lipstick_goes_away_whether_the_lips_end_while_held_or_not(bool held)
    {
        var rig = Open();
        var d = rig.DressUp;
        rig.Play.Driver.Click("/frontCanvas/LipColors/1");
        rig.Seconds(DressUpManager.LipstickSeconds + 0.1f);
        rig.Play.Driver.PressOn("/lipstick");
        rig.Frames(1);
        if (!held)
        {
            rig.Play.Release();
            rig.Frames(1);
        }
        var spots = rig.Find("/Character/lipMask").Children;
        for (var i = 0; i < spots.Count - 1; i++)
        {
            d.lipstickApply(spots[i]);
        }
        rig.Frames(2);
        if (held)
        {
            rig.Play.Release();
        }
        rig.Seconds(1);
        Assert.Equal(DressUpManager.LipstickDone, rig.Find("/lipstick").LocalPosition);
    }

    /// <summary>The burst of a drop plays on the slot dressed: left where it stood it burst by the shoulder whatever was put on.</summary>
    [Theory]
    [InlineData(0, "cap")]
    [InlineData(1, "glasses")]
    [InlineData(2, "dress")]
    [InlineData(4, "steaker")]
    public void A_drop_bursts_on_the_slot_it_dresses(int grid, string slot)
    {
        var rig = Open();
        Tab(rig, grid);
        rig.Seconds(0.9);
        DragItem(rig, grid, 1, slot);
        var burst = rig.DressUp.ApplyEffect!;
        var at = rig.Find($"/Character/{slot}").WorldPosition;
        Assert.Equal(new Vector2(at.X, at.Y), new Vector2(burst.Object.WorldPosition.X, burst.Object.WorldPosition.Y));
        Assert.True(burst.IsPlaying);
    }

    /// <summary>Teeth dropped before the lipstick sit inside the painted lips, drawn over them but half their size, so the lips' colour shows around them; the teeth once covered the whole mouth and a finished lipstick seemed to paint nothing.</summary>
    [Fact]
    public void Dropped_teeth_leave_the_painted_lips_showing_around_them()
    {
        var rig = Open();
        Tab(rig, 3);
        rig.Seconds(0.9);
        DragItem(rig, 3, 0, "teeth");
        var teeth = rig.Find("/Character/teeth");
        var lips = rig.Find("/Character/lipBack");
        Assert.True(teeth.Get<SpriteRenderer>()!.IsVisible);
        static Vector2 Drawn(SceneObject o)
        {
            var s = o.Get<SpriteRenderer>()!.Sprite!;
            return s.PixelSize / s.PixelsPerUnit * new Vector2(o.WorldScale.X, o.WorldScale.Y);
        }
        Assert.True(teeth.Get<SpriteRenderer>()!.SortingOrder > lips.Get<SpriteRenderer>()!.SortingOrder);
        Assert.InRange(Drawn(teeth).X / Drawn(lips).X, 0.2f, 0.5f);
        Assert.InRange(Drawn(teeth).Y / Drawn(lips).Y, 0.2f, 0.5f);
        Assert.Equal(lips.WorldPosition, teeth.WorldPosition);
    }

    /// <summary>The next button keeps as wide a margin from the right edge as the sound button from the left one: it sat against the edge.</summary>
    [Fact]
    public void The_next_button_keeps_off_the_right_edge_as_the_sound_button_keeps_off_the_left()
    {
        var rig = Open();
        var next = rig.Find("/frontCanvas/nextBtn");
        next.SetActivation(true);
        var input = rig.Play.Engine.Input;
        var width = rig.Play.Engine.Screen.Width;
        var sound = rig.Find("/Canvas/soundBtn");
        var fromRight = width - input.ScreenPointOf(next).X;
        var fromLeft = input.ScreenPointOf(sound).X;
        Assert.True(fromRight >= fromLeft - 1f, $"next {fromRight:0} px from the right, sound {fromLeft:0} px from the left");
    }

    /// <summary>A lip colour marks the lipstick it brings, and the lips while it is held; the lips done, the mark goes.</summary>
    [Fact]
    public void A_lip_colour_marks_its_lipstick_then_the_lips_while_held_until_they_are_painted()
    {
        var rig = Open();
        var d = rig.DressUp;
        var hints = Scenes.Stages.HintKit.Current!;
        rig.Play.Driver.Click("/frontCanvas/LipColors/1");
        rig.Seconds(DressUpManager.LipstickSeconds);
        Assert.Same(rig.Find("/lipstick"), hints.Pointing);
        rig.Play.Driver.PressOn("/lipstick");
        rig.Frames(1);
        Assert.Same(rig.Find("/Character/lipMask"), hints.Pointing);
        rig.Play.Release();
        rig.Frames(1);
        Assert.Same(rig.Find("/lipstick"), hints.Pointing);
        var spots = rig.Find("/Character/lipMask").Children;
        for (var i = 0; i < spots.Count - 1; i++)
        {
            d.lipstickApply(spots[i]);
        }
        rig.Frames(1);
        Assert.Null(hints.Pointing);
    }

    /// <summary>Each lip colour brings a lipstick of that colour: a purple choice is a purple stick, not the crimson one.</summary>
    [Fact]
    public void Each_lip_colour_brings_a_lipstick_of_the_colour_it_paints()
    {
        var rig = Open();
        for (var n = 0; n < rig.DressUp.decSprites6.Length; n++)
        {
            rig.Play.Driver.Click($"/frontCanvas/LipColors/{n}");
            var paints = rig.Get<SpriteRenderer>("/Character/lipFront").Sprite!;
            var stick = rig.Get<SpriteRenderer>("/lipstick").Sprite!;
            Assert.Equal($"lips{n}", paints.Name);
            Assert.Equal($"lipstick{n}", stick.Name);
            Assert.Equal(paints.Color, stick.Color);
        }
    }

    [Fact]
    public void Tabs_and_lip_colours_share_one_highlight_and_the_enlarged_tab_pressed_again_changes_no_size()
    {
        var rig = Open();
        var one = new Vector3(1f, 1f, 1f);
        var big = one + ChoiceHighlightGrowth;
        Tab(rig, 1);
        Tab(rig, 1);
        Assert.Equal(big, rig.Find("/frontCanvas/Tabs/1").LocalScale);
        Assert.Equal(one, rig.Find("/frontCanvas/Tabs/0").LocalScale);
        Assert.Same(rig.Find("/frontCanvas/Tabs/1"), rig.DressUp.circle1!.Parent);
        rig.Play.Driver.Click("/frontCanvas/LipColors/3");
        Tab(rig, 2);
        Assert.Equal((one, big), (rig.Find("/frontCanvas/Tabs/1").LocalScale, rig.Find("/frontCanvas/Tabs/2").LocalScale));
        Assert.Equal(big, rig.Find("/frontCanvas/LipColors/3").LocalScale);
    }

    private static readonly Vector3 ChoiceHighlightGrowth = Scenes.Salon.ChoiceHighlight.Growth;

    /// <summary>
    /// A scroll button moves the bar by a tenth within 0 and 1. The shipped grids hold all their items in view,
    /// so their buttons wait hidden (a press would show nothing); shown, they still work.
    /// </summary>
    [Theory]
    [InlineData("right", 0.95f, 1f)]
    [InlineData("left", 0.05f, 0f)]
    [InlineData("right", 0.3f, 0.4f)]
    public void A_scroll_button_moves_the_bar_on_its_parent_s_third_child_by_a_tenth_within_0_and_1(string button, float from, float to)
    {
        var rig = Open();
        var bar = rig.Get<ScrollBar>("/frontCanvas/Grids/grid0/bar");
        var pressed = rig.Find($"/frontCanvas/Grids/grid0/{button}");
        Assert.False(pressed.IsActiveSelf);
        pressed.SetActivation(true);
        bar.Value = from;
        rig.Play.Driver.Click(pressed.Path);
        Assert.Equal(to, bar.Value, 5);
    }

    /// <summary>
    /// Every grid holds its six items inside its view, none past its edges, so nothing is left to scroll to; and
    /// every item's picture is at least 75 canvas units on its short side (27 CSS px on a phone held sideways):
    /// the thin glasses and smiles were drawn 50 high in a row of six.
    /// </summary>
    [Fact]
    public void Every_grid_shows_all_its_items_inside_its_view()
    {
        var rig = Open();
        foreach (var grid in rig.DressUp.DecoGrid)
        {
            var view = grid.Get<UiRect>()!;
            var content = grid.Get<ScrollView>()!.Content!;
            foreach (var item in content.Children)
            {
                var rect = item.Get<UiRect>()!;
                Assert.True(Math.Min(rect.Size.X, rect.Size.Y) >= 75f, $"{item.Path} is drawn {rect.Size}");
                foreach (var sx in new[] { -0.5f, 0.5f })
                {
                    var edge = item.LocalToWorld(new Vector3(sx * rect.Size.X * 0.98f, 0f, 0f));
                    Assert.True(view.Contains(new Vector2(edge.X, edge.Y)), $"{item.Path} reaches past its grid's view");
                }
            }
        }
    }

    /// <summary>
    /// Until the first item is dressed or the lipstick comes, the mark rests on the first item of the grid in
    /// view (the caps at start, the dresses after their tab); then it leaves the trays for good.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_item_in_view_is_marked_until_an_item_is_dressed_or_the_lipstick_comes(bool lipstick)
    {
        var rig = Open();
        rig.Frames(1);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find("/frontCanvas/Grids/grid0/cap/0"), hints.Pointing);
        var over = rig.Get<Canvas>("/frontCanvas").SortingOrder;
        Assert.True(hints.nextMark.Get<SpriteRenderer>()!.SortingOrder > over && hints.nextMark.GetChild(0).Get<SpriteRenderer>()!.SortingOrder > over, "the mark drawn under the tray it marks");
        Tab(rig, 2);
        rig.Seconds(0.9);
        Assert.Same(rig.Find("/frontCanvas/Grids/grid2/dress/0"), hints.Pointing);
        if (lipstick)
        {
            rig.Play.Driver.Click("/frontCanvas/LipColors/1");
            rig.Seconds(DressUpManager.LipstickSeconds);
            Assert.Same(rig.Find("/lipstick"), hints.Pointing);
        }
        else
        {
            DragItem(rig, 2, 1, "dress");
            rig.Frames(2);
            Assert.Null(hints.Pointing);
        }
        Tab(rig, 1);
        rig.Seconds(0.9);
        Assert.NotSame(rig.Find("/frontCanvas/Grids/grid1/glasses/0"), hints.Pointing);
    }

    [Fact]
    public void With_music_stored_off_the_switch_shows_off_and_its_first_press_turns_the_music_on()
    {
        var store = new KeyValueStore();
        store.SetInt("bgsound", 1);
        var rig = Open(store);
        Assert.Equal("soundOffPic", rig.Get<Image>("/Canvas/soundBtn").Sprite!.Name);
        rig.Play.Driver.Click("/Canvas/soundBtn");
        Assert.Equal(0, store.GetInt("bgsound"));
        Assert.Equal("soundOnPic", rig.Get<Image>("/Canvas/soundBtn").Sprite!.Name);
        rig.Play.Driver.Click("/Canvas/soundBtn");
        Assert.Equal(1, store.GetInt("bgsound"));
    }

    [Fact]
    public void The_dress_up_flash_hides_the_controls_lights_the_flash_reads_the_frame_and_brings_all_back()
    {
        var rig = Open();
        rig.Play.Driver.Click("/Canvas/photoBtn");
        Assert.False(rig.Find("/frontCanvas/homeBtn").IsActiveSelf);
        Assert.True(rig.Find("/flashCanvas/cameraLight").IsActiveSelf);
        Assert.Equal((1, 1, 0), (rig.Plays("/Sounds/captureSound"), rig.Engine.Screen.CaptureCount, rig.Engine.Screen.LivePictures));
        rig.Seconds(0.1);
        Assert.True(rig.Find("/frontCanvas/homeBtn").IsActiveSelf);
        Assert.False(rig.Find("/flashCanvas/cameraLight").IsActiveSelf);
    }

    /// <summary>
    /// The flash is drawn over everything the scene shows: the tray, tabs and lip colours stayed bright on top of
    /// it, as it lay on a canvas under theirs.
    /// </summary>
    [Fact]
    public void The_flash_is_drawn_over_the_tray_the_buttons_and_the_marks()
    {
        var rig = Open();
        var flash = rig.Get<DressUpManager>("/Controller").cameraLight!;
        var over = flash.Parent!.Get<Canvas>()!.SortingOrder;
        var hints = Scenes.Stages.HintKit.Current!;
        foreach (var canvas in new[] { "/frontCanvas", "/Canvas" })
        {
            Assert.True(over > rig.Get<Canvas>(canvas).SortingOrder, $"the flash under {canvas}");
        }
        Assert.True(over > hints.nextMark.Get<SpriteRenderer>()!.SortingOrder && over > hints.dropMark.Get<SpriteRenderer>()!.SortingOrder, "the flash under the marks");
    }
}
