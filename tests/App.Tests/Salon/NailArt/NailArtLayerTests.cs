using System.Numerics;
using Playcare.App.Scenes.Salon.NailArt;
using Playcare.Platform;
using static Playcare.App.Tests.Salon.NailArt.NailArtRig;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>Part two of "Level4": the finger zoom and its way back, the layer tabs and designs, and the layer spray.</summary>
public class NailArtLayerTests
{
    private static readonly Vector3 Centre = new(0f, 0f, -10f);

    private static float Size(NailArtRig rig) => rig.Engine.MainCamera!.OrthographicSize;

    private static Vector3 CameraAt(NailArtRig rig) => rig.Engine.MainCamera!.Object.WorldPosition;

    /// <summary>The rig in part two on finger <paramref name="finger"/>, the zoom over.</summary>
    private static NailArtRig CloseUp(int finger = 1)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        rig.Click($"/NailCanvas/FingerButtons/{finger}");
        rig.Seconds(2.1f);
        return rig;
    }

    internal static void LayerTab(NailArtRig rig, int layer)
    {
        rig.Click($"{Layers}/LayerTabs/{layer}");
        rig.Seconds(1.05f);
    }

    internal static void Design(NailArtRig rig, int layer, int design)
    {
        rig.Click($"{Layers}/LayerGrids/{Designs[layer]}Grid/{Designs[layer]}/{design}");
        rig.Seconds(0.55f);
    }

    /// <summary>
    /// A chosen design shows only where it is sprayed, so the next mark goes to the spray and, while the spray
    /// is held, to the nail's spots; the layer's end takes the mark away.
    /// </summary>
    [Fact]
    public void A_chosen_design_points_the_way_to_the_spray_and_then_to_the_nail()
    {
        var rig = CloseUp();
        LayerTab(rig, 3);
        Design(rig, 3, 1);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find(LayerSpray), hints.Pointing);
        rig.Driver.PressOn(LayerSpray);
        rig.Play.Frames(1);
        Assert.Same(rig.Find($"{Finger}/layer3/spots"), hints.Pointing);
        rig.Driver.Release();
        for (var i = 0; i < 3; i++)
        {
            rig.SprayOn(LayerSpray, $"{Finger}/layer3/spots/spot{i}");
        }
        rig.Play.Frames(1);
        Assert.Null(hints.Pointing);
    }

    /// <summary>
    /// Once the spray has begun on its place (the nail, or a sticker), the next mark is no longer on the place
    /// while the child sprays it: it covered the work. Let go unfinished, the mark is on the can again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_mark_leaves_the_place_being_sprayed(bool layer)
    {
        var (rig, tool, spots) = SprayReady(layer, finger: 1, layerTab: 3, stickerFirst: true);
        var hints = Scenes.Stages.HintKit.Current!;
        var can = rig.Find(tool);
        rig.Driver.PressOn(can);
        rig.Play.Frames(1);
        Assert.Same(rig.Find(spots), hints.Pointing);
        rig.Driver.DragTo(rig.Find(spots).GetChild(0).WorldPosition, 4);
        rig.Driver.Hold(2);
        Assert.True(rig.Scene.StyleMaskCounter > 0, "one spot sprayed");
        Assert.Same(can, hints.Pointing); // on the can in the finger: hidden
        Assert.False(hints.nextMark.Get<SpriteRenderer>()!.Enabled, "the next mark over the work");
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Same(can, hints.Pointing);
    }

    /// <summary>
    /// The spray let go on the middle of the nail paints its middle, four spots of eight (a short scrub, not a
    /// sweep over every spot), and the ring round the nail shows how much of the layer is done; the next spot
    /// ends the layer and the ring goes.
    /// </summary>
    [Fact]
    public void A_spray_on_the_middle_of_the_nail_paints_its_middle_and_the_ring_shows_how_much()
    {
        var rig = CloseUp();
        LayerTab(rig, 0);
        Design(rig, 0, 1);
        var tool = rig.Find(LayerSpray);
        var spots = rig.Find($"{Finger}/layer0/spots");
        rig.Driver.PressOn(tool);
        rig.Driver.DragTo(spots.WorldPosition, 1);
        rig.Driver.Release();
        rig.Play.Frames(1);
        Assert.Equal(4, spots.Children.Count(s => !Revealed(s)));
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(spots, hints.HoldingOn);
        Assert.Equal(4 * Scenes.Stages.HintKit.RingSegments / 5, hints.HoldLit);

        rig.SprayOn(LayerSpray, $"{Finger}/layer0/spots/spot0");
        Assert.True(rig.Get<Drag2>(LayerSpray).isStop, "the fifth spot ends the layer");
        Assert.Null(hints.HoldingOn);
    }

    /// <summary>
    /// A spray is held by its nozzle: a can carried onto the middle of the thin ring, or of the tattoo, and
    /// held there sprays it to the end. Held by the can, the nozzle sat a can's height above the finger, and
    /// the ring's ring filled to two thirds and stopped (the tattoo's to three quarters).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spray_carried_onto_the_ring_or_the_tattoo_sprays_it_where_the_finger_is(bool ring)
    {
        NailArtRig rig;
        string tool, spotsPath;
        if (ring)
        {
            rig = CloseUp(2);
            LayerTab(rig, 4);
            Design(rig, 4, 1);
            (tool, spotsPath) = (LayerSpray, $"{Finger}/layer4/spots");
        }
        else
        {
            rig = Open();
            rig.Seconds(0.6f);
            rig.Tab("tattooTab");
            rig.DragItem(Grids + "/TattoGrid/tatto/0", rig.Find(Hand + "/tatto").WorldPosition);
            rig.Seconds(0.6f);
            (tool, spotsPath) = (TattooSpray, Hand + "/TattoMaskParent");
        }
        rig.Driver.PressOn(tool);
        rig.Driver.DragTo(rig.Find(spotsPath).WorldPosition, 20);
        rig.Driver.Hold(20);
        rig.Driver.Release();
        Assert.True(rig.Get<Drag2>(tool).isStop, "the spray put on the middle ends its stage");
        if (ring)
        {
            Assert.Equal("ringGold", rig.Get<SpriteRenderer>($"{Finger}/layer4/fixed").Sprite?.Name);
        }
    }

    /// <summary>
    /// A spray ready to use: the layer spray on <paramref name="finger"/>'s close-up, tab
    /// <paramref name="layerTab"/> and its design 1 chosen, or the tattoo spray on the hand (with a sticker
    /// put on first when <paramref name="stickerFirst"/>); the rig, the spray's path and its spots' parent.
    /// </summary>
    private static (NailArtRig Rig, string Tool, string Spots) SprayReady(bool layer, int finger, int layerTab, bool stickerFirst)
    {
        if (layer)
        {
            var closeUp = CloseUp(finger);
            LayerTab(closeUp, layerTab);
            Design(closeUp, layerTab, 1);
            return (closeUp, LayerSpray, $"{Finger}/layer{layerTab}/spots");
        }
        var rig = Open();
        rig.Seconds(0.6f);
        if (stickerFirst)
        {
            rig.Tab("tattooTab");
            rig.DragItem(Grids + "/TattoGrid/tatto/1", rig.Find(Hand + "/tatto").WorldPosition);
        }
        return (rig, TattooSpray, Hand + "/TattoMaskParent");
    }

    /// <summary>
    /// The layer spray (on finger 2's colour layer) or the tattoo spray (see <see cref="SprayReady"/>)
    /// pressed and swept over its spots until its stage ends, still held:
    /// the rig, the can, where its stage end sends it and where it was pressed.
    /// </summary>
    private static (NailArtRig Rig, SceneObject Can, Vector3 SentTo, Vector3 PressedAt) SprayedToItsEnd(bool layer, bool stickerFirst)
    {
        var (rig, tool, spots) = SprayReady(layer, finger: 2, layerTab: 0, stickerFirst);
        var rest = layer ? new Vector3(-12.35f, -1f, 0f) : new Vector3(-2f, -2.6f, 0f);
        var can = rig.Find(tool);
        var drag = can.Get<Drag2>()!;
        var pressedAt = can.LocalPosition;
        rig.Driver.PressOn(can);
        foreach (var spot in rig.Find(spots).Children)
        {
            if (drag.isStop)
            {
                break;
            }
            rig.Driver.DragTo(spot.WorldPosition, 4);
        }
        Assert.True(drag.isStop, "the held spray ends its stage");
        return (rig, can, rest, pressedAt);
    }

    /// <summary>
    /// A spray whose stage ends under a finger still holding it waits for the let-go, then goes to its rest
    /// (the tattoo spray to its rack, the layer spray off the screen). Sent at the stage end, it slid away
    /// from under the finger, and two seconds later, armed again, jumped back under it. Held past the
    /// re-arming, it is the finger's again and its release glides it back to where it was pressed.
    /// </summary>
    [Theory]
    [InlineData(false, 30, false)]
    [InlineData(true, 30, false)]
    [InlineData(false, 150, true)]
    public void A_spray_whose_stage_ends_under_the_finger_waits_for_the_let_go(bool layer, int heldFrames, bool reArmed)
    {
        var (rig, can, rest, pressedAt) = SprayedToItsEnd(layer, stickerFirst: false);
        var ended = can.LocalPosition;
        rig.Driver.Hold(heldFrames);
        if (!reArmed)
        {
            Assert.Equal(ended, can.LocalPosition);
            Assert.False(rig.Engine.Tweens.Has(can, TweenChannel.Position), "the spray sent away from under the finger");
        }
        rig.Driver.Release();
        rig.Seconds(1f);
        Assert.Equal(reArmed ? pressedAt : rest, can.LocalPosition);
    }

    /// <summary>
    /// A spray whose stage ends while the finger goes on moving stays under the finger, sprays nothing more,
    /// and goes to its rest at the let-go: frozen where the stage ended, it sat apart from the finger.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spray_whose_stage_ends_while_the_finger_moves_on_stays_under_the_finger(bool layer)
    {
        var (rig, can, rest, _) = SprayedToItsEnd(layer, stickerFirst: true);
        var finger = rig.Driver.ToScreen(can.GetChild(0).WorldPosition) + new Vector2(80f, 40f);
        rig.Driver.DragToScreen(finger, 6);
        rig.Driver.Hold(2);
        var nozzle = rig.Driver.ToScreen(can.GetChild(0).WorldPosition);
        Assert.True(Vector2.Distance(finger, nozzle) < 1f, $"the nozzle at {nozzle}, the finger at {finger}");
        // The tattoo can turns faint for want of a sticker only once let go, not in the finger.
        var picture = can.Get<SpriteRenderer>()!;
        Assert.Equal(1f, picture.Alpha);
        rig.Driver.Release();
        rig.Seconds(1f);
        Assert.Equal(rest, can.LocalPosition);
        Assert.Equal(layer, picture.Alpha == 1f);
    }

    /// <summary>
    /// A spray pressed and held still has its nozzle under the finger from the press: held by the can until
    /// the first move, the nozzle stood a can's height above a finger that a child on a phone seldom moves
    /// before spraying.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spray_pressed_and_held_still_has_its_nozzle_under_the_finger(bool layer)
    {
        NailArtRig rig;
        string tool;
        if (layer)
        {
            rig = CloseUp(2);
            LayerTab(rig, 0);
            Design(rig, 0, 1);
            tool = LayerSpray;
        }
        else
        {
            rig = Open();
            rig.Seconds(0.6f);
            tool = TattooSpray;
        }
        var finger = rig.Driver.PointOn(rig.Find(tool));
        rig.Driver.PressAt(finger);
        rig.Driver.Hold(2);
        var nozzle = rig.Driver.ToScreen(rig.Find(tool).GetChild(0).WorldPosition);
        Assert.True(Vector2.Distance(finger, nozzle) < 1f, $"the nozzle at {nozzle}, the finger at {finger}");
        rig.Driver.Release();
    }

    /// <summary>
    /// A gem dragged from its tray and let go on the nail is chosen as a tap chooses it (its picture on the
    /// layer, the spray brought); let go away from the nail, it is not. Either way it is seen going back to
    /// its tray: only the spray puts it on, and hidden on the nail at the let-go it seemed put on and gone.
    /// Over the nail it is drawn see-through, not as if put on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gem_dragged_from_its_tray_onto_the_nail_is_chosen(bool onTheNail)
    {
        var rig = CloseUp();
        LayerTab(rig, 3);
        var spots = rig.Find($"{Finger}/layer3/spots");
        rig.Driver.PressOn($"{Layers}/LayerGrids/NailStoneGrid/NailStone/1");
        var home = rig.Driver.PointOn(rig.Find($"{Layers}/LayerGrids/NailStoneGrid/NailStone/1"));
        var to = onTheNail ? spots.WorldPosition : spots.WorldPosition + new Vector3(6f, 0f, 0f);
        rig.Driver.DragTo(to, 20);
        // The gem goes with the finger: its preview, drawn under it (it drops nothing: its collider stays off).
        var preview = rig.Scene.dummySprite;
        Assert.Equal(("stoneRuby", true, false), (preview.Get<SpriteRenderer>()!.Sprite?.Name, preview.Get<SpriteRenderer>()!.Enabled, preview.Get<BoxTrigger>()!.Enabled));
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(preview.WorldPosition.X, preview.WorldPosition.Y)) < 0.05f);
        Assert.Equal(onTheNail, preview.Get<SpriteRenderer>()!.Alpha < 1f);
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.True(preview.Get<SpriteRenderer>()!.Enabled, "let go, the gem must not vanish where it was let go");
        rig.Seconds(Level2Manager.PreviewBackSeconds + 0.05f);
        Assert.False(preview.Get<SpriteRenderer>()!.Enabled, "back in its tray, the preview goes");
        var back = rig.Driver.ToScreen(preview.WorldPosition);
        // Back where the drag began, within the tray slot it came from.
        Assert.True(Vector2.Distance(home, back) < 40f, $"back at {back}, picked up at {home}");
        rig.Seconds(0.55f);
        var live = rig.Get<SpriteRenderer>($"{Finger}/layer3");
        Assert.Equal(onTheNail, live.Sprite?.Name == "stoneRuby");
        Assert.Equal(onTheNail, rig.Find(LayerSpray).LocalPosition == new Vector3(-2.35f, -1f, 0f));
    }

    /// <summary>
    /// A can brought for one tab's design goes home when another tab is chosen (a ruby's can stood by the nail
    /// on the ring tab, doing nothing); the same tab again keeps it, and the next design brings it back.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void A_can_whose_tab_is_left_goes_home(int nextTab, bool stays)
    {
        var rig = CloseUp();
        LayerTab(rig, 3);
        Design(rig, 3, 1);
        var can = rig.Find(LayerSpray);
        Assert.Equal(new Vector3(-2.35f, -1f, 0f), can.LocalPosition);
        LayerTab(rig, nextTab);
        Assert.Equal(stays ? new Vector3(-2.35f, -1f, 0f) : new Vector3(-12.35f, -1f, 0f), can.LocalPosition);
        Design(rig, nextTab, 0);
        Assert.Equal(new Vector3(-2.35f, -1f, 0f), can.LocalPosition);
    }

    /// <summary>The spray shows a polish colour only for a colour; for a pattern, a gradient, a gem or a ring it is the plain spray, whatever colour came before.</summary>
    [Theory]
    [InlineData(0, 2, "sprayGold")]
    [InlineData(1, 0, "tattooSpray")]
    [InlineData(2, 1, "tattooSpray")]
    [InlineData(3, 1, "tattooSpray")]
    [InlineData(4, 2, "tattooSpray")]
    public void The_spray_shows_a_polish_colour_only_for_a_colour(int layer, int design, string picture)
    {
        var rig = CloseUp();
        LayerTab(rig, 0);
        Design(rig, 0, 1);
        LayerTab(rig, layer);
        Design(rig, layer, design);
        Assert.Equal(picture, rig.Get<SpriteRenderer>(LayerSpray).Sprite!.Name);
    }

    /// <summary>
    /// Each decorated finger's design lies on that finger's own nail of the hand, as big as it: the two outer
    /// fingers are narrower, and a design the size of the middle ones ran over their outline.
    /// </summary>
    [Fact]
    public void Each_decorated_finger_lies_on_its_own_nail_and_is_as_big()
    {
        var rig = Open();
        var nails = rig.Find($"{Hand}/nails");
        var bare = new[] { nails }.Concat(nails.Children).ToArray();
        var design = rig.Scene.ColorSprites[0]!;
        for (var k = 0; k < bare.Length; k++)
        {
            var nail = bare[k];
            var deco = rig.Find($"{Hand}/DFingers/DFinger{k}");
            var nailWidth = nail.Get<SpriteRenderer>()!.Sprite!.PixelSize.X / nail.Get<SpriteRenderer>()!.Sprite!.PixelsPerUnit * nail.WorldScale.X;
            var decoWidth = design.PixelSize.X / design.PixelsPerUnit * deco.WorldScale.X;
            Assert.True(Vector2.Distance(new Vector2(nail.WorldPosition.X, nail.WorldPosition.Y), new Vector2(deco.WorldPosition.X, deco.WorldPosition.Y)) < 0.01f, $"finger {k}'s design at {deco.WorldPosition}, its nail at {nail.WorldPosition}");
            Assert.InRange(decoWidth / nailWidth, 0.95f, 1.05f);
        }
        Assert.True(bare[0].WorldScale.X < bare[2].WorldScale.X && bare[4].WorldScale.X < bare[2].WorldScale.X, "the outer nails are smaller");
    }

    /// <summary>
    /// While the spray is held for the ring, the mark on the ring's place is drawn wholly above the ring tray:
    /// half under it, the child could not see where the ring goes.
    /// </summary>
    [Fact]
    public void The_ring_s_place_is_marked_above_its_tray()
    {
        var rig = CloseUp();
        LayerTab(rig, 4);
        Design(rig, 4, 1);
        rig.Driver.PressOn(LayerSpray);
        rig.Play.Frames(1);
        var hints = Scenes.Stages.HintKit.Current!;
        Assert.Same(rig.Find($"{Finger}/layer4/spots"), hints.Pointing);
        var mark = hints.nextMark;
        var ring = mark.Get<SpriteRenderer>()!.Sprite!;
        var bottom = mark.WorldPosition.Y - (ring.PixelSize.Y / ring.PixelsPerUnit * mark.WorldScale.Y / 2f);
        var tray = rig.Find($"{Layers}/LayerGrids/fingerringGrid");
        var trayTop = tray.WorldPosition.Y + (tray.Get<UiRect>()!.Size.Y * tray.WorldScale.Y / 2f);
        Assert.True(bottom > trayTop, $"the mark reaches down to {bottom}, the tray's top is at {trayTop}");
        rig.Driver.Release();
    }

    [Fact]
    public void A_finger_zooms_in_to_size_0_1_at_1_s_opens_the_close_up_and_is_back_at_6_4_at_2_s()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var button = rig.Find("/NailCanvas/FingerButtons/3");
        var target = new Vector3(button.WorldPosition.X, button.WorldPosition.Y, -10f);
        rig.Driver.PressOn(button);
        rig.Driver.Release(); // the finger's choice is made in this frame: time 0
        var t0 = rig.Engine.Clock.GameTicks;
        Assert.Equal(target, rig.Scene.CamPos);
        Assert.False(rig.Find("/NailCanvas/FingerButtons").IsActiveSelf);
        Assert.Equal(0f, button.Get<Image>()!.Alpha);
        Assert.False(rig.Find(Grids).IsActiveSelf);

        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= SimClock.TicksPerSecond - (SimClock.TicksPerSecond / 30));
        Assert.True(Vector3.Distance(target, CameraAt(rig)) < 0.06f * Vector3.Distance(target, Centre), $"the camera over the finger at {CameraAt(rig)}");
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= SimClock.TicksPerSecond);
        Assert.Equal(0.1f, Size(rig));
        Assert.True(rig.Find("/SecondWorking").IsActiveSelf && rig.Find(Layers).IsActiveSelf);
        Assert.False(rig.Find(Hand).IsActiveSelf);
        // The close-up opens under the camera at its middle: a glide there from the hand's finger, this deep in
        // the zoom, showed only the close-up's blank wall.
        Assert.Equal(Centre, CameraAt(rig));
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= 2 * SimClock.TicksPerSecond);
        Assert.Equal(6.4f, Size(rig));
        Assert.Equal("fingerLight", rig.Get<SpriteRenderer>(Finger).Sprite!.Name);
        Assert.Equal(new Vector3(-7f, -2.6f, 0f), rig.Find(TattooSpray).LocalPosition);
        Assert.All(Designs, d => Assert.Equal(new Vector3(0f, -570f, 0f), rig.Find($"{Layers}/LayerGrids/{d}Grid").LocalPosition));
    }

    [Fact]
    public void A_layer_ends_three_spots_short_of_its_tab_s_count_shows_done_at_1_s_and_arms_the_spray_at_2_s()
    {
        var rig = CloseUp();
        LayerTab(rig, 1);
        Assert.Equal(8, rig.Scene.limit);
        Assert.Equal(new Vector3(0f, 177f, 0f), rig.Find($"{Layers}/LayerGrids/NailPatternGrid").LocalPosition);
        Assert.Same(rig.Get<ScrollView>($"{Layers}/LayerGrids/NailPatternGrid"), rig.Scene.sr);
        Assert.True(rig.Find($"{Finger}/layer1/spots").IsActiveSelf);
        Assert.False(rig.Find($"{Finger}/layer0/spots").IsActiveSelf);
        Design(rig, 1, 2);
        var spray = rig.Get<Drag2>(LayerSpray);
        Assert.Equal(new Vector3(-2.35f, -1f, 0f), rig.Find(LayerSpray).LocalPosition);
        Assert.False(spray.isStop);

        for (var i = 0; i < 4; i++)
        {
            rig.SprayOn(LayerSpray, $"{Finger}/layer1/spots/spot{i}");
            Assert.False(Revealed(rig.Find($"{Finger}/layer1/spots/spot{i}")), "a sprayed spot shows the design");
        }
        Assert.False(spray.isStop);
        var tool = rig.Find(LayerSpray);
        var tip = tool.GetChild(0);
        rig.Driver.PressOn(tool);
        rig.Driver.DragTo(rig.Find($"{Finger}/layer1/spots/spot5").WorldPosition, 1);
        Assert.True(spray.isStop, "the fifth spot of eight ends the layer");
        var ended = rig.Engine.Clock.GameTicks;
        rig.Driver.Release();

        var layer = rig.Get<SpriteRenderer>($"{Finger}/layer1");
        var fixedCopy = rig.Get<SpriteRenderer>($"{Finger}/layer1/fixed");
        Assert.Equal(("patternHearts", true, layer.SortingOrder - 1), (fixedCopy.Sprite!.Name, fixedCopy.Enabled, fixedCopy.SortingOrder));
        Assert.All(rig.Find($"{Finger}/layer1/spots").Children, s => Assert.True(Revealed(s) && ColliderOn(s)));
        Assert.False(ColliderOn(tool) || ColliderOn(tip));
        Assert.Equal(0, rig.Scene.StyleMaskCounter);

        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/done2").IsActiveSelf);
        Assert.Equal(SimClock.TicksPerSecond, rig.Engine.Clock.GameTicks - ended);
        Assert.True(spray.isStop);
        rig.Play.FramesUntil(() => !spray.isStop);
        Assert.Equal(2 * SimClock.TicksPerSecond, rig.Engine.Clock.GameTicks - ended);
        Assert.True(ColliderOn(tool) && ColliderOn(tip));
        Assert.Equal(new Vector3(-12.35f, -1f, 0f), tool.LocalPosition);
    }

    [Fact]
    public void A_design_before_any_tab_re_arms_layer_0_and_its_first_spot_ends_the_layer()
    {
        var rig = CloseUp();
        Assert.Equal(0, rig.Scene.limit);
        rig.Find($"{Layers}/LayerGrids/NailColorGrid").LocalPosition = new Vector3(0f, 177f, 0f); // a grid the scene data shows from the start
        Design(rig, 0, 1);
        Assert.Equal("colourBlueRound", rig.Get<SpriteRenderer>($"{Finger}/layer0").Sprite!.Name);
        rig.SprayOn(LayerSpray, $"{Finger}/layer0/spots/spot3");
        Assert.True(rig.Get<Drag2>(LayerSpray).isStop);
        Assert.Equal("colourBlueRound", rig.Get<SpriteRenderer>($"{Finger}/layer0/fixed").Sprite!.Name);
    }

    /// <summary>Each design handler's steps: the picture it gives its layer, whether the count goes back to 0, the spots are armed again and the spray comes.</summary>
    [Theory]
    [InlineData(0, true, true, true)]
    [InlineData(1, true, true, true)]
    [InlineData(2, true, true, true)]
    [InlineData(3, true, false, true)]
    [InlineData(4, true, true, true)]
    public void Each_design_handler_paints_its_layer_and_runs_its_own_steps(int layer, bool resets, bool reArms, bool brings)
    {
        var rig = CloseUp();
        LayerTab(rig, layer);
        var spot = rig.Find($"{Finger}/layer{layer}/spots/spot0");
        spot.Get<RevealMask>()!.Enabled = false;
        spot.Get<BoxTrigger>()!.Enabled = false;
        rig.Scene.StyleMaskCounter = 2;
        Design(rig, layer, 1);
        Assert.NotNull(rig.Get<SpriteRenderer>($"{Finger}/layer{layer}").Sprite);
        Assert.Equal(1, rig.Scene.decoNUmber);
        Assert.Equal(resets ? 0 : 2, rig.Scene.StyleMaskCounter);
        Assert.Equal(reArms, Revealed(spot) && ColliderOn(spot));
        Assert.Equal(brings, rig.Find(LayerSpray).LocalPosition == new Vector3(-2.35f, -1f, 0f));
    }

    [Fact]
    public void A_rainbow_button_outside_the_rainbow_grid_changes_no_picture_and_brings_no_spray_but_resets_and_re_arms()
    {
        var rig = CloseUp();
        LayerTab(rig, 2);
        var button = rig.Find($"{Layers}/LayerGrids/NailRainbowGrid/NailRainbow/1");
        var elsewhere = rig.Engine.CreateObject("elsewhere", rig.Find($"{Layers}/LayerGrids/NailRainbowGrid"));
        button.SetParent(elsewhere, keepWorld: true);
        rig.Scene.StyleMaskCounter = 2;
        var before = rig.Get<SpriteRenderer>($"{Finger}/layer2").Sprite;
        rig.Click($"{Layers}/LayerGrids/NailRainbowGrid/elsewhere/1");
        rig.Seconds(0.55f);
        Assert.Same(before, rig.Get<SpriteRenderer>($"{Finger}/layer2").Sprite);
        Assert.Equal(new Vector3(-7f, -2.6f, 0f), rig.Find(LayerSpray).LocalPosition);
        Assert.Equal(0, rig.Scene.StyleMaskCounter);
    }

    /// <summary>
    /// Deep in the zoom, into a finger and back to the hand, the veil covers the switch between the hand and
    /// the close-up (the frame before and the frame after are whole veil), so the hand's finger and the
    /// close-up's never fill the screen one after the other; at rest on either side it is not drawn.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zoom_s_switch_between_hand_and_close_up_lies_under_the_veil(bool wayBack)
    {
        var rig = wayBack ? CloseUp(3) : Open();
        rig.Seconds(0.6f);
        var veil = rig.Get<Image>("/NailCanvas/zoomVeil");
        var close = rig.Find("/SecondWorking");
        Assert.False(veil.Enabled, "at rest the veil is not drawn");
        if (wayBack)
        {
            ColourAndDone(rig, 1);
        }
        else
        {
            rig.Click("/NailCanvas/FingerButtons/3");
        }
        var before = close.IsActiveSelf;
        var seen = new List<(bool Close, float Alpha)>();
        for (var f = 0; f < 150; f++)
        {
            rig.Play.Frames(1);
            seen.Add((close.IsActiveSelf, veil.Enabled ? veil.Alpha : 0f));
        }
        var switchAt = seen.FindIndex(v => v.Close != before);
        Assert.True(switchAt > 0, "the view switched");
        Assert.Equal((1f, 1f), (seen[switchAt - 1].Alpha, seen[switchAt].Alpha));
        Assert.Equal(6.4f, Size(rig));
        Assert.False(veil.Enabled, "at rest again the veil is not drawn");
    }

    /// <summary>
    /// The veil over the zoom's switch is a brief blend, into a finger and back: whole for a few frames and
    /// drawn at all for about a quarter of a second. Reaching far out of the deepest size, it stood as a blank
    /// lavender wall for most of a second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zoom_s_veil_is_a_blend_of_a_few_frames_not_a_blank_wall(bool wayBack)
    {
        var rig = wayBack ? CloseUp(3) : Open();
        rig.Seconds(0.6f);
        var veil = rig.Get<Image>("/NailCanvas/zoomVeil");
        if (wayBack)
        {
            ColourAndDone(rig, 1);
        }
        else
        {
            rig.Click("/NailCanvas/FingerButtons/3");
        }
        var (whole, drawn, mostly) = (0, 0, 0);
        for (var f = 0; f < 150; f++)
        {
            rig.Play.Frames(1);
            var alpha = veil.Enabled ? veil.Alpha : 0f;
            whole += alpha >= 1f ? 1 : 0;
            mostly += alpha >= 0.5f ? 1 : 0;
            drawn += alpha > 0f ? 1 : 0;
        }
        Assert.InRange(whole, 2, 5);
        Assert.InRange(mostly, 2, 10);
        Assert.InRange(drawn, 2, 18);
    }

    /// <summary>
    /// A spray in the finger is drawn over everything of the scene (the trays and the hand's stickers among
    /// them) and under the frame's buttons, and goes back to its own order at the let-go; at its resting order
    /// it slid under the sticker, the bracelet and the close-up's trays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spray_in_the_finger_is_drawn_over_the_scene_and_under_the_frame(bool layerSpray)
    {
        var rig = layerSpray ? CloseUp() : Open();
        rig.Seconds(0.6f);
        if (layerSpray)
        {
            LayerTab(rig, 0);
            Design(rig, 0, 1);
        }
        else
        {
            rig.Tab("tattooTab");
        }
        var can = rig.Find(layerSpray ? LayerSpray : TattooSpray);
        var picture = can.Get<SpriteRenderer>()!;
        var rest = picture.SortingOrder;
        var (scene, frame) = (new List<int>(), new List<int>());
        foreach (var root in rig.Engine.Roots)
        {
            Orders(root, root.Name is "Canvas" or "Praise" or "ExitPanel" ? frame : scene);
        }
        rig.Driver.PressOn(can);
        rig.Driver.DragTo(new Vector3(0f, 0f, 0f), 10);
        Assert.All(scene, o => Assert.True(picture.SortingOrder > o, $"drawn under an order of {o}"));
        Assert.All(frame, o => Assert.True(picture.SortingOrder < o, $"drawn over the frame's order {o}"));
        rig.Driver.Release();
        rig.Play.Frames(2);
        Assert.Equal(rest, picture.SortingOrder);
    }

    /// <summary>The sorting orders of the pictures and canvases under <paramref name="at"/>, but those of what a finger carries (the sprays, the tray items' preview).</summary>
    private static void Orders(SceneObject at, List<int> found)
    {
        if (at.Name is "TattoTool" or "MaskingTool" or "dummySprite")
        {
            return;
        }
        if (at.Get<SpriteRenderer>() is { } picture)
        {
            found.Add(picture.SortingOrder);
        }
        if (at.Get<Canvas>() is { } canvas)
        {
            found.Add(canvas.SortingOrder);
        }
        for (var i = 0; i < at.ChildCount; i++)
        {
            Orders(at.GetChild(i), found);
        }
    }

    /// <summary>On the close-up: a colour design sprayed on until the layer is fixed, then the done button.</summary>
    internal static void ColourAndDone(NailArtRig rig, int design)
    {
        LayerTab(rig, 0);
        Design(rig, 0, design);
        for (var i = 0; i < 5; i++)
        {
            rig.SprayOn(LayerSpray, $"{Finger}/layer0/spots/spot{i}");
        }
        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/done2").IsActiveSelf);
        Assert.Same(rig.Find("/NailCanvas/done2"), Scenes.Stages.HintKit.Current!.Pointing); // the way back is marked
        rig.Click("/NailCanvas/done2");
        Assert.Null(Scenes.Stages.HintKit.Current!.Pointing);
    }

    [Fact]
    public void The_done_button_copies_the_fixed_layers_onto_the_finger_and_zooms_back_to_the_hand()
    {
        var rig = CloseUp(4);
        ColourAndDone(rig, 2);
        var t0 = rig.Engine.Clock.GameTicks;
        var finger = rig.Find($"{Hand}/DFingers/DFinger4");
        Assert.Equal("colourGoldRound", finger.GetChild(0).Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.All(Enumerable.Range(1, 4), k => Assert.Null(finger.GetChild(k).Get<SpriteRenderer>()!.Sprite));
        Assert.Equal((2, 1), (finger.GetChild(0).Get<SpriteRenderer>()!.SortingOrder, finger.GetChild(2).Get<SpriteRenderer>()!.SortingOrder));

        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= SimClock.TicksPerSecond);
        Assert.Equal(0.1f, Size(rig));
        Assert.True(rig.Find(Hand).IsActiveSelf && finger.IsActiveSelf && rig.Find("/NailCanvas/FingerButtons").IsActiveSelf && rig.Find(Grids).IsActiveSelf);
        Assert.False(rig.Find("/SecondWorking").IsActiveSelf);
        rig.Play.Frames(10);
        Assert.Equal(rig.Scene.CamPos, CameraAt(rig));
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= 3 * SimClock.TicksPerSecond / 2);
        Assert.False(rig.Find("/NailCanvas/done2").IsActiveSelf);
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= 2 * SimClock.TicksPerSecond);
        Assert.Equal(6.4f, Size(rig));
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= 5 * SimClock.TicksPerSecond / 2);
        Assert.Equal(Centre, CameraAt(rig));
    }

    /// <summary>
    /// Each finger's way back to the hand has its sound and sparkle; the fifth ends the activity with the praise
    /// card, which no finger before it shows: it stays until the next touch and the next button, hidden until then, comes with the mark on it. The tattoo spray, sent
    /// away by the finger choice, is back where it stood each time.
    /// </summary>
    [Fact]
    public void The_fifth_decorated_finger_ends_the_activity_with_praise_that_stays_and_the_next_button_marked()
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var next = rig.Find("/NailCanvas/nextBtn");
        var card = Scenes.Salon.PraiseCard.Current!;
        var tattooSpray = rig.Find(TattooSpray);
        var tattooHome = tattooSpray.LocalPosition;
        for (var f = 0; f < 5; f++)
        {
            Assert.False(next.IsActiveSelf, $"the next button before finger {f}");
            rig.Click($"/NailCanvas/FingerButtons/{f}");
            rig.Seconds(2.1f);
            ColourAndDone(rig, 1);
            rig.Seconds(2.6f);
            // Only the end is praised with the card: after every finger it read as one more finger's praise.
            Assert.Equal(f == 4, card.Showing);
            Assert.Equal(tattooHome, tattooSpray.LocalPosition);
        }
        Assert.True(next.IsActiveSelf);
        Assert.Same(next, Scenes.Stages.HintKit.Current!.Pointing);
        rig.Seconds(8f);
        Assert.True(card.Showing, "the end card stays until a touch");
        rig.Driver.TapAt(new Vector2(1500f, 700f));
        rig.Seconds(1f);
        Assert.False(card.Showing, "touched, it fades");
    }

    /// <summary>
    /// However a child goes through the fingers, the one who has plainly finished sees the card in full view
    /// on the hand: in any finger order; tapping on straight away (a touch in its first seconds does not take
    /// it); or tapping a finger again on the way back from the last one, when it comes once that finger is
    /// back on the hand rather than over its close-up, where her next touch took it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, false, false)]
    [InlineData(new[] { 4, 2, 0, 3, 1 }, false, false)]
    [InlineData(new[] { 3, 1, 4, 0, 2 }, true, false)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, false, true)]
    public void A_child_who_has_finished_sees_the_praise_card_on_the_hand(int[] order, bool tapsAtOnce, bool fingerAgain)
    {
        var rig = Open();
        rig.Seconds(0.6f);
        var card = Scenes.Salon.PraiseCard.Current!;
        var last = order[^1];
        foreach (var f in order)
        {
            rig.Click($"/NailCanvas/FingerButtons/{f}");
            rig.Seconds(2.1f);
            ColourAndDone(rig, 1);
            if (f != last)
            {
                rig.Seconds(2.6f);
                Assert.False(card.Showing);
            }
        }
        if (fingerAgain)
        {
            rig.Seconds(1.2f); // the hand is back and its rings pressable, the end not yet come
            rig.Click($"/NailCanvas/FingerButtons/{last}");
            rig.Seconds(3f);
            Assert.True(rig.Find("/SecondWorking").IsActiveSelf);
            Assert.False(card.Showing, "no card over the close-up");
            ColourAndDone(rig, 2);
        }
        rig.Play.FramesUntil(() => card.Showing || rig.Engine.Clock.GameTicks > 600 * SimClock.TicksPerSecond);
        Assert.True(card.Showing);
        Assert.True(rig.Find(Hand).IsActiveSelf);
        Assert.False(rig.Find("/SecondWorking").IsActiveSelf);
        if (tapsAtOnce)
        {
            for (var i = 0; i < 8; i++)
            {
                rig.Seconds(0.25f);
                rig.Driver.TapAt(new Vector2(1500f, 700f));
            }
            Assert.True(card.Showing, "taps in its first seconds leave the card up");
        }
        rig.Seconds(3f);
        rig.Driver.TapAt(new Vector2(1500f, 700f));
        rig.Seconds(1f);
        Assert.False(card.Showing, "read and touched, it fades");
    }

    /// <summary>
    /// The rings round the nails are laid out on the screen for the camera at rest: on the way back to the
    /// hand, while the camera zooms and glides, they would stand off the nails, so they are drawn only once it
    /// is home, fading in; they stay pressable throughout.
    /// </summary>
    [Fact]
    public void The_nail_rings_are_see_through_while_the_camera_is_away_and_fade_in_once_it_is_home()
    {
        var rig = CloseUp(4);
        var rings = rig.Find("/NailCanvas/FingerButtons").Get<WidgetGroup>()!;
        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/done2").IsActiveSelf || rig.Engine.Clock.GameTicks > 3 * SimClock.TicksPerSecond);
        rig.Find("/NailCanvas/done2").SetActivation(true);
        rig.Click("/NailCanvas/done2");
        var t0 = rig.Engine.Clock.GameTicks;
        // In the very frame they come back with the hand, the camera still deep in the zoom: no rings over an
        // empty screen (they kept the alpha they had when they went, and showed for a frame).
        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/FingerButtons").IsActiveSelf);
        Assert.Equal(0f, rings.Alpha);
        rig.Play.FramesUntil(() => rig.Engine.Clock.GameTicks - t0 >= 3 * SimClock.TicksPerSecond / 2);
        Assert.True(rig.Find("/NailCanvas/FingerButtons").IsActiveSelf);
        Assert.Equal(0f, rings.Alpha);
        Assert.True(rings.Interactable);
        rig.Play.FramesUntil(() => CameraAt(rig) == Centre);
        rig.Play.Frames(1);
        Assert.InRange(rings.Alpha, 0.01f, 0.99f);
        rig.Seconds(0.3f);
        Assert.Equal(1f, rings.Alpha);
    }

    [Fact]
    public void Choosing_a_finger_again_resets_the_close_up_to_the_bare_nail_of_the_current_shape()
    {
        var rig = CloseUp(0);
        LayerTab(rig, 3);
        Design(rig, 3, 0);
        for (var i = 0; i < 3; i++)
        {
            rig.SprayOn(LayerSpray, $"{Finger}/layer3/spots/spot{i}");
        }
        Assert.True(rig.Get<SpriteRenderer>($"{Finger}/layer3/fixed").Enabled);
        rig.Play.FramesUntil(() => rig.Find("/NailCanvas/done2").IsActiveSelf);
        rig.Click("/NailCanvas/done2");
        rig.Seconds(2.6f);
        rig.Scene.NailNumber = 3;
        rig.Click("/NailCanvas/FingerButtons/2");
        var stone = rig.Get<SpriteRenderer>($"{Finger}/layer3/fixed");
        Assert.Equal((false, null), (stone.Enabled, stone.Sprite));
        Assert.Equal("bareNailSoft", rig.Get<SpriteRenderer>($"{Finger}/layer0/fixed").Sprite!.Name);
        Assert.Equal("stonePearl", rig.Find($"{Hand}/DFingers/DFinger0").GetChild(3).Get<SpriteRenderer>()!.Sprite!.Name);
    }
}
