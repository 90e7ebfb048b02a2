using System.Numerics;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using static Playcare.App.Tests.Salon.NailArt.NailArtRig;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>"Level4"'s drag script: the sprays' glide, the grid items' preview, and the drops on the hand.</summary>
public class NailArtDropTests
{
    private const string Bracelets = Grids + "/BracletGrid/bracelet";
    private const string Tattoos = Grids + "/TattoGrid/tatto";
    private const string Rings = Grids + "/ringsGrid/ringF";

    private static NailArtRig Ready()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        return rig;
    }

    private static Vector3 At(NailArtRig rig, string path) => rig.Find(path).WorldPosition;

    /// <summary>A ring or tattoo held over the hand shows on its place as the item held, not as the one the place was laid out with.</summary>
    [Theory]
    [InlineData("ringTab", Rings, 1, "ringF", "fingerRingGold")]
    [InlineData("ringTab", Rings, 2, "ringF", "fingerRingGem")]
    [InlineData("tattooTab", Tattoos, 2, "tatto", "tattooFlower")]
    public void A_held_item_shows_on_its_place_as_itself(string tab, string set, int item, string place, string picture)
    {
        var rig = Ready();
        rig.Tab(tab);
        rig.Driver.PressOn($"{set}/{item}");
        rig.Play.Frames(1);
        Assert.True(rig.Find($"{Hand}/{place}").IsActiveSelf);
        Assert.Equal(picture, rig.Get<SpriteRenderer>($"{Hand}/{place}").Sprite!.Name);
        rig.Driver.Release();
    }

    /// <summary>A dropped tattoo, shown only where it is sprayed, stays in view faintly until then: its faint copy shows the tattoo dropped.</summary>
    [Fact]
    public void A_dropped_tattoo_stays_in_view_faintly_until_it_is_sprayed()
    {
        var rig = Ready();
        rig.Tab("tattooTab");
        rig.Driver.PressOn($"{Tattoos}/1");
        rig.Driver.DragTo(At(rig, Hand + "/tatto"), 20);
        rig.Driver.Release();
        rig.Play.Frames(2);
        var faint = rig.Get<SpriteRenderer>(Hand + "/tatto/faint");
        Assert.True(faint.IsActiveAndEnabled && faint.Color.A is > 0f and < 1f && faint.MaskInteraction == MaskInteraction.None);
        Assert.Equal("tattooHeart", faint.Sprite!.Name);
        Assert.All(rig.Find(Hand + "/TattoMaskParent").Children, s => Assert.False(Revealed(s)));
    }

    [Fact]
    public void A_released_spray_glides_back_700_local_units_a_second_and_lands_on_its_press_point()
    {
        var rig = Ready();
        rig.Find("/TattooRack").LocalScale = Vector3.One; // world units are local units for the count
        var tool = rig.Find(TattooSpray);
        var drag = tool.Get<Drag2>()!;
        // Where it stood when pressed: the press itself brings its nozzle under the finger.
        var pressed = tool.LocalPosition;
        rig.Driver.PressOn(tool);
        Assert.Equal(pressed, drag.startPos);
        rig.Driver.DragTo(tool.WorldPosition + new Vector3(-10f, 0f, 0f), 5);
        var left = Vector3.Distance(tool.LocalPosition, pressed);
        const double frame = 1 / 600.0; // short frames, so that the 10 units take several
        rig.Driver.FrameSeconds = frame;
        rig.Driver.Release(); // the release frame glides already
        var frames = (int)MathF.Ceiling(left / (700f * (float)frame));
        rig.Play.Frames(frames - 2, frame);
        Assert.True(drag.isDone && tool.LocalPosition != pressed);
        rig.Play.Frames(1, frame);
        Assert.Equal(pressed, tool.LocalPosition);
        Assert.False(drag.isDone);
    }

    [Fact]
    public void A_locked_spray_takes_the_press_point_but_neither_follows_nor_glides()
    {
        var rig = Ready();
        var tool = rig.Find(TattooSpray);
        var drag = tool.Get<Drag2>()!;
        drag.isStop = true;
        drag.startPos = new Vector3(9f, 9f, 0f);
        var stands = tool.LocalPosition;
        rig.Driver.PressOn(tool);
        Assert.Equal(stands, drag.startPos);
        rig.Driver.DragTo(tool.WorldPosition + new Vector3(-3f, 1f, 0f), 5);
        rig.Driver.Release();
        rig.Play.Frames(3);
        Assert.Equal((stands, false), (tool.LocalPosition, drag.isDone));
    }

    [Fact]
    public void A_grid_item_press_sets_up_the_preview_under_the_finger_and_a_release_without_a_drop_hides_it()
    {
        var rig = Ready();
        var preview = rig.Scene.dummySprite;
        var sr = rig.Scene.sr!;
        var laid = rig.Find($"{Bracelets}/2").LocalPosition;
        rig.Driver.PressOn($"{Bracelets}/2");
        var finger = Scenes.Stages.DragModel.PointerWorld(rig.Engine, rig.Engine.MainCamera);
        Assert.Equal((finger.X, finger.Y), (preview.WorldPosition.X, preview.WorldPosition.Y));
        Assert.Equal(("bracelet", "2", "braceletBand"), (preview.Name, preview.GetChild(0).Name, preview.Get<SpriteRenderer>()!.Sprite!.Name));
        Assert.True(preview.Get<SpriteRenderer>()!.Enabled && ColliderOn(preview));
        Assert.False(sr.Vertical || sr.Horizontal);
        Assert.Equal(2, rig.Scene.decoNUmber);
        var away = new Vector3(3f, 2f, 0f);
        rig.Driver.DragTo(away, 6);
        Assert.Equal(away, preview.WorldPosition);
        Assert.Equal(Vector3.Zero, rig.Find($"{Bracelets}/2").LocalPosition - laid, new ApproxVector());

        rig.Driver.Release();
        rig.Play.Frames(3);
        Assert.False(ColliderOn(preview));
        Assert.True(sr.Horizontal);
        Assert.False(sr.Vertical, "the press leaves the grid scrolling only sideways");
        // Not taken, the item is seen going back to where it was picked up, and only there goes.
        Assert.True(preview.Get<SpriteRenderer>()!.Enabled, "the preview must not vanish where it was let go");
        Assert.NotEqual(away, preview.WorldPosition);
        rig.Seconds(Level2Manager.PreviewBackSeconds + 0.05f);
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled, "the preview must not linger once back");
        Assert.Equal((finger.X, finger.Y), (preview.WorldPosition.X, preview.WorldPosition.Y));
        Assert.Empty(rig.Drops());
    }

    /// <summary>While a bracelet, tattoo or ring is held, its place on the hand carries the next mark and the drop mark; let go, both go.</summary>
    [Theory]
    [InlineData("braceletTab", Bracelets, "bracelet")]
    [InlineData("tattooTab", Tattoos, "tatto")]
    [InlineData("ringTab", Rings, "ringF")]
    public void A_held_item_marks_its_drop_place_on_the_hand_until_it_is_let_go(string tab, string items, string place)
    {
        var rig = Ready();
        rig.Tab(tab);
        rig.Driver.PressOn($"{items}/1");
        rig.Play.Frames(1);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find($"{Hand}/{place}"), hints.Pointing);
        Assert.True(hints.DropShown);
        rig.Driver.Release();
        rig.Play.Frames(1);
        Assert.Null(hints.Pointing);
        Assert.False(hints.DropShown);
    }

    [Fact]
    public void A_tattoo_target_shows_while_its_item_is_held_and_stays_once_a_tattoo_is_dropped_on_it()
    {
        var rig = Ready();
        rig.Tab("tattooTab");
        var target = rig.Find(Hand + "/tatto");
        rig.Driver.PressOn($"{Tattoos}/1");
        Assert.True(target.IsActiveSelf);
        rig.Driver.Release();
        Assert.False(target.IsActiveSelf);

        rig.DragItem($"{Tattoos}/1", At(rig, Hand + "/tatto"));
        Assert.Equal(["tatto"], rig.Drops());
        // Dropped, the tattoo shows only where it is sprayed: the next mark goes to the tattoo spray.
        Assert.Same(rig.Find(TattooSpray), Scenes.Stages.HintKit.Current!.Pointing);
        Assert.True(target.IsActiveSelf);
        Assert.Equal(("9", "tattooHeart"), (target.Tag, target.Get<SpriteRenderer>()!.Sprite!.Name));

        rig.DragItem($"{Tattoos}/2", At(rig, Hand + "/tatto"));
        Assert.Equal(["tatto"], rig.Drops());
        Assert.Equal("tattooHeart", target.Get<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void The_preview_drops_at_its_first_matching_contact_while_held_and_takes_no_second_target()
    {
        var rig = Ready();
        rig.Tab("tattooTab");
        rig.DragItem($"{Tattoos}/0", At(rig, Hand + "/tatto"), release: false);
        Assert.Equal(["tatto"], rig.Drops());
        var preview = rig.Scene.dummySprite;
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled || ColliderOn(preview));
        rig.Driver.DragTo(At(rig, Hand + "/bracelet"), 10);
        rig.Driver.Hold(3);
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Equal(["tatto"], rig.Drops());
        Assert.False(rig.Get<SpriteRenderer>(Hand + "/bracelet").Enabled);
    }

    /// <summary>
    /// A sticker or ring carried up from its tray over the bracelet's place is not put on as a bracelet: the
    /// hand's places share one tag, and the star went on as the bead bracelet on its way to the hand.
    /// </summary>
    [Theory]
    [InlineData("tattooTab", Tattoos + "/0", "tatto")]
    [InlineData("ringTab", Rings + "/1", "ringF")]
    public void An_item_carried_over_another_place_goes_on_only_at_its_own(string tab, string item, string place)
    {
        var rig = Ready();
        rig.Tab(tab);
        rig.DragItem(item, At(rig, Hand + "/bracelet"), release: false);
        Assert.Empty(rig.Drops());
        Assert.False(rig.Get<SpriteRenderer>(Hand + "/bracelet").Enabled);
        Assert.True(rig.Scene.dummySprite.Get<SpriteRenderer>()!.Enabled);
        rig.Driver.DragTo(At(rig, $"{Hand}/{place}"), 10);
        rig.Driver.Hold(3);
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Equal([place], rig.Drops());
        Assert.False(rig.Get<SpriteRenderer>(Hand + "/bracelet").Enabled);
    }

    /// <summary>
    /// A ring held over the hand where it does not go on (another finger, or its own finger once it has a ring)
    /// is drawn see-through, while its own finger stays marked: drawn whole there, it looked put on, then went
    /// back at the let-go. Off the hand it is drawn whole, and whole again once let go.
    /// </summary>
    [Theory]
    [InlineData(Hand + "/nails/nail3", false, true)]
    [InlineData(Hand + "/nails/nail4", false, true)]
    [InlineData(Hand + "/ringF", true, true)]
    [InlineData(null, false, false)]
    public void A_ring_held_where_it_does_not_go_on_is_drawn_see_through(string? over, bool ringOnFirst, bool faint)
    {
        var rig = Ready();
        rig.Tab("ringTab");
        if (ringOnFirst)
        {
            rig.DragItem($"{Rings}/1", At(rig, Hand + "/ringF"));
        }
        var drops = rig.Drops().Count;
        var ring = rig.Scene.dummySprite.Get<SpriteRenderer>()!;
        rig.DragItem($"{Rings}/2", over is null ? new Vector3(4f, 0f, 0f) : At(rig, over), release: false);
        Assert.Equal(drops, rig.Drops().Count);
        Assert.True(ring.Enabled);
        Assert.Equal(faint ? Level2Manager.RingOffPlaceAlpha : 1f, ring.Alpha);
        Assert.True(rig.Find(Hand + "/ringF").IsActiveSelf, "the ring's own finger stays marked while the ring is held");
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Equal(1f, ring.Alpha);
    }

    /// <summary>
    /// An item let go where it is not taken (a second sticker on the taken sticker place, a ring on a finger
    /// that takes none) is seen going back to where it was picked up, where it vanished under the finger.
    /// </summary>
    [Theory]
    [InlineData("tattooTab", Tattoos, Hand + "/tatto", true)]
    [InlineData("ringTab", Rings, Hand + "/nails/nail3", false)]
    public void An_item_let_go_where_it_is_not_taken_goes_back_to_where_it_was_picked_up(string tab, string set, string over, bool placeTakenFirst)
    {
        var rig = Ready();
        rig.Tab(tab);
        if (placeTakenFirst)
        {
            rig.DragItem($"{set}/1", At(rig, over));
        }
        var drops = rig.Drops().Count;
        var preview = rig.Scene.dummySprite;
        rig.Driver.PressOn($"{set}/2");
        var home = preview.WorldPosition;
        rig.Driver.DragTo(At(rig, over), 12);
        rig.Driver.Hold(3);
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Equal(drops, rig.Drops().Count);
        Assert.True(preview.Get<SpriteRenderer>()!.Enabled, "not taken, the item must not vanish where it was let go");
        rig.Seconds(Level2Manager.PreviewBackSeconds + 0.05f);
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(Vector3.Zero, preview.WorldPosition - home, new ApproxVector());
    }

    [Fact]
    public void A_second_bracelet_replaces_the_first_and_a_ring_is_kept_on_its_finger()
    {
        var rig = Ready();
        var bracelet = rig.Get<SpriteRenderer>(Hand + "/bracelet");
        Assert.False(bracelet.Enabled);
        rig.DragItem($"{Bracelets}/0", At(rig, Hand + "/bracelet"));
        Assert.Equal((true, "braceletBeads"), (bracelet.Enabled, bracelet.Sprite!.Name));
        rig.DragItem($"{Bracelets}/1", At(rig, Hand + "/bracelet"));
        Assert.Equal("braceletChain", bracelet.Sprite!.Name);

        rig.Tab("ringTab");
        rig.DragItem($"{Rings}/2", At(rig, Hand + "/ringF"));
        Assert.Equal(["bracelet", "bracelet", "ringF"], rig.Drops());
        Assert.Equal(("9", "fingerRingGem"), (rig.Find(Hand + "/ringF").Tag, rig.Get<SpriteRenderer>(Hand + "/ringF").Sprite!.Name));
    }

    [Fact]
    public void Every_tab_and_every_item_dragged_over_every_grid_drops_nothing_and_each_item_drops_only_on_its_target()
    {
        var rig = Ready();
        var tabs = new[] { "toneTab", "nailTab", "braceletTab", "tattooTab", "ringTab" };
        var grids = new[] { Grids + "/ToneSlot", Grids + "/BracletGrid", Grids + "/TattoGrid", Grids + "/ringsGrid" };
        var items = new[] { Bracelets, Tattoos, Rings };
        var sweep = grids.Select(g => At(rig, g)).ToArray();
        foreach (var tab in tabs)
        {
            rig.Tab(tab);
            foreach (var set in items)
            {
                var grid = rig.Find(set).Parent!;
                if (grid.LocalPosition != Vector3.Zero)
                {
                    continue;
                }
                for (var i = 0; i < rig.Find(set).ChildCount; i++)
                {
                    rig.Driver.PressOn($"{set}/{i}");
                    foreach (var point in sweep.Concat(rig.Find(set).Children.Select(c => c.WorldPosition)))
                    {
                        rig.Driver.DragTo(point, 6);
                    }
                    rig.Driver.Release();
                    rig.Play.Frames(2);
                }
            }
            rig.SprayOnEvery(sweep);
        }
        Assert.Empty(rig.Drops());
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
        Assert.All(rig.Find(Hand + "/TattoMaskParent").Children, s => Assert.True(ColliderOn(s) && !Revealed(s)));

        rig.Tab("braceletTab");
        rig.DragItem($"{Bracelets}/1", At(rig, Hand + "/bracelet"));
        rig.Tab("tattooTab");
        rig.DragItem($"{Tattoos}/1", At(rig, Hand + "/tatto"));
        rig.Tab("ringTab");
        rig.DragItem($"{Rings}/1", At(rig, Hand + "/ringF"));
        Assert.Equal(["bracelet", "tatto", "ringF"], rig.Drops());
    }

    /// <summary>Vectors equal to a thousandth.</summary>
    private sealed class ApproxVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
