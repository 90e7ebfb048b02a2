/*
 * Checks what presses on the girl buttons, tabs and item buttons do to the make-up scene, and what
 * its three face resets cover. The tests start from MakeupRig.Ready and press through Click or
 * through the rig's Girl, Choose and Item. A girl has to be picked before the shared tabs can be
 * used, so several tests do that first. Visibility, scale and pictures are asserted straight after
 * a press, while slides get 26 frames, 0.52 s, to come to rest before exact positions are
 * compared.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>The girl choice, the tab bar, the item buttons and the three face resets on the shipped scene.</summary>
public class MakeupGridTests
{
    /// <summary>
    /// Entry i belongs to stage i + 1, the digit used in the rows of the reset test, so the order
    /// must stay in step with Baked. The layers of stages 3 and 8 sit under Lips.
    /// </summary>
    private static readonly string[] Layers = ["/Face/dec1", "/Face/dec2", "/Face/Lips/dec3", "/Face/dec4", "/Face/dec5", "/Face/dec6", "/Face/dec7", "/Face/Lips/dec8"];
    private static readonly string[] Baked = ["/Face/baked1", "/Face/baked2", "/Face/Lips/baked3", "/Face/baked4", "/Face/baked5", "/Face/baked6", "/Face/baked7", "/Face/Lips/baked8"];
    /// <summary>
    /// These are looked up by name only, so their order does not matter, but each must exist under
    /// /Brushes.
    /// </summary>
    private static readonly string[] Brushes = ["brushBlush", "brushShadow", "brushLip", "brushLiner", "brushLash", "brushEyebrow", "brushBlush2", "brushLip2"];

    /// <summary>
    /// What each reset covers: the make-up layers it hides and the baked layers it shows (by stage, 1 to 8),
    /// and the brushes it hides; everything else stays as it was. Every reset puts every spot away.
    /// </summary>
    /// <summary>The picked girl's skin, whatever the store says: girl 0 is the brown-skinned one, girl 1 the light-skinned.</summary>
    [Theory]
    [InlineData(0, "handPalm2", "finger2", "arm2")]
    [InlineData(1, "handPalm", "finger", "arm")]
    public void A_picked_girl_s_hands_fingers_and_arms_take_her_skin(int girl, string palm, string finger, string arm)
    {
        // An empty store names no girl, so the skin checked below has to come from the pick
        // itself.
        var rig = MakeupRig.Ready(new KeyValueStore());
        rig.Girl(girl);
        Assert.Equal(girl, rig.Scene.girlSelected);
        // The second hand is the first's mirror picture: its thumb is on the other side.
        foreach (var (hand, picture) in new[] { ("/polishHands/nailHand1", palm), ("/polishHands/nailhand2", palm + "R") })
        {
            Assert.Equal(picture, rig.Get<SpriteRenderer>(hand).Sprite!.Name);
            // The fingers are found among the hand's children by the start of their names. Both
            // hands share one finger picture; only the palm has a mirrored one.
            Assert.All(rig.Find(hand).Children.Where(c => c.Name.StartsWith("finger", StringComparison.Ordinal)), f => Assert.Equal(finger, f.Get<SpriteRenderer>()!.Sprite!.Name));
        }
        Assert.Equal((arm, arm), (rig.Get<SpriteRenderer>("/rightArm").Sprite!.Name, rig.Get<SpriteRenderer>("/leftArm").Sprite!.Name));
    }

    /// <summary>
    /// Digits stand for stages. In the "tab" row layers 1 to 5 and 8 go while 6 and 7 stay, baked
    /// layers 1 to 6 appear while 7 and 8 stay hidden, and of the brushes only brushLash and
    /// brushLip2 are left out.
    /// </summary>
    [Theory]
    [InlineData("resetMask", "1234567", "1234567", "brushBlush brushLiner brushLip brushLip2 brushEyebrow brushShadow brushLash brushBlush2")]
    [InlineData("girl", "12345678", "12345678", "brushBlush brushLiner brushLip brushEyebrow brushShadow brushLash brushLip2")]
    [InlineData("tab", "123458", "123456", "brushBlush brushBlush2 brushLip brushEyebrow brushShadow brushLiner")]
    public void Each_reset_covers_what_its_row_says(string reset, string hidesLayers, string showsBaked, string hidesBrushes)
    {
        var rig = MakeupRig.Ready();
        // The girl is picked before the face is set up, because her button is itself one of the
        // resets and would undo the state prepared below.
        if (reset == "tab")
        {
            rig.Girl(1); // the shared tabs wait for a girl
        }
        // Everything is first put in the state opposite to what a reset leaves: layers shown,
        // baked layers hidden, brushes shown. A change that is missing, or one too many, then
        // shows.
        foreach (var path in Layers)
        {
            rig.Find(path).SetActivation(true);
        }
        foreach (var path in Baked)
        {
            rig.Find(path).SetActivation(false);
        }
        foreach (var brush in Brushes)
        {
            rig.Find("/Brushes/" + brush).SetActivation(true);
        }
        // The spots of all six mask sets go into one list before the reset, so the same objects
        // can be checked after it.
        var spots = Enumerable.Range(1, 6).SelectMany(k => rig.Scene.MaskSet(k)).Select(o => o!).ToList();
        spots.ForEach(spot => Playcare.App.Scenes.Stages.MaskStep.Set(spot, Playcare.App.Scenes.Stages.MaskSpotState.Painted));
        // A bar at 0.4 and a count of 2 imitate a stage broken off midway.
        rig.Scene.statusSlider.Value = 0.4f;
        rig.Scene.MaskCounter = 2;

        switch (reset)
        {
            case "resetMask":
                rig.Scene.resetMask();
                break;
            case "girl":
                rig.Click("/MakeupCanvas/girlBtns/0");
                break;
            default:
                // Tab 8 lies outside both girls' own ranges, 0 to 3 and 4 to 7, so it is a shared
                // one.
                rig.Click($"{MakeupRig.Grids}/gridBtns/8");
                break;
        }

        for (var stage = 1; stage <= 8; stage++)
        {
            var digit = (char)('0' + stage);
            // The layers began shown, so one must be hidden exactly when its digit is in the row,
            // hence the !=. The baked layers began hidden and use == instead. For "resetMask"
            // there is no 8, so layer 8 stays shown and baked layer 8 stays hidden.
            Assert.True(rig.Find(Layers[stage - 1]).IsActiveSelf != hidesLayers.Contains(digit), $"layer {stage}");
            Assert.True(rig.Find(Baked[stage - 1]).IsActiveSelf == showsBaked.Contains(digit), $"baked layer {stage}");
        }
        // Split into whole names, so that brushBlush is not found merely because brushBlush2 is
        // listed.
        var hidden = hidesBrushes.Split(' ');
        foreach (var brush in Brushes)
        {
            Assert.True(rig.Find("/Brushes/" + brush).IsActiveSelf != hidden.Contains(brush), brush);
        }
        // All three flags are checked, since an inactive spot could still have its mask or its
        // trigger enabled.
        Assert.All(spots, spot => Assert.Equal((false, false, false), (spot.IsActiveSelf, spot.Get<RevealMask>()!.Enabled, spot.Get<CircleTrigger>()!.Enabled)));
        // The dropped stage's bar goes with it; the count is left to the next arrival.
        Assert.Equal((0f, false, 2), (rig.Scene.statusSlider.Value, rig.Scene.statusSlider.Object.IsActiveSelf, rig.Scene.MaskCounter));
    }

    [Theory]
    [InlineData(0, -1.18f, -2.61f, "0123")]
    [InlineData(1, -0.68f, -1.2f, "4567")]
    public void A_girl_button_sends_the_other_girl_and_the_grids_away_and_brings_her_tabs(int girl, float x, float y, string tabs)
    {
        var rig = MakeupRig.Ready();
        var away = rig.Find("/gridPos2").WorldPosition + new Vector3(-10f, 0f, 0f);
        rig.Click($"/MakeupCanvas/girlBtns/{girl}");
        Assert.Equal(girl, rig.Scene.current);
        Assert.False(rig.Find("/MakeupCanvas/girlBtns/0").IsActiveSelf || rig.Find("/MakeupCanvas/girlBtns/1").IsActiveSelf);
        for (var i = 0; i < 8; i++)
        {
            // The row's digits are the tabs that must be on, and the rest of the first eight must
            // be off, before any slide has run.
            Assert.Equal(tabs.Contains((char)('0' + i)), rig.Find($"{MakeupRig.Grids}/gridBtns/{i}").IsActiveSelf);
        }
        rig.Frames(26);
        Assert.Equal(new Vector3(x, y, 0f), rig.Find($"/Girls/girl{girl}").WorldPosition);
        // 1 - girl gives the other girl's number. Whichever she is, she is parked at this same
        // point, far below.
        Assert.Equal(new Vector3(-1f, -13.05f, 0f), rig.Find($"/Girls/girl{1 - girl}").WorldPosition);
        foreach (var grid in rig.Scene.decGrids)
        {
            Assert.Equal(away, grid!.WorldPosition);
        }
        Assert.Equal(1, rig.Plays("/Sounds/clickSound"));
    }

    [Fact]
    public void A_button_with_no_number_for_a_name_is_reported_and_changes_nothing()
    {
        var rig = MakeupRig.Ready();
        // The button's number is read from its object name, so a rename is enough to make the
        // press invalid. The click then has to use the new path.
        rig.Find("/MakeupCanvas/girlBtns/1").Name = "Mia";
        rig.Click("/MakeupCanvas/girlBtns/Mia");
        Assert.True(rig.Find("/MakeupCanvas/girlBtns/0").IsActiveSelf);
        // This is also where girl 1 stands when she is picked, so the failed press has not sent
        // her away.
        Assert.Equal(new Vector3(-0.68f, -1.2f, 0f), rig.Find("/Girls/girl1").WorldPosition);
        Assert.Contains(rig.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("/MakeupCanvas/girlBtns/Mia", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tab_slides_its_grid_in_above_the_marker_and_the_others_out_below_it_and_logs_its_number()
    {
        var rig = MakeupRig.Ready();
        // Tab 6 is among girl 1's own tabs, 4 to 7, so she is the one to pick.
        rig.Girl(1);
        rig.Click($"{MakeupRig.Grids}/gridBtns/6");
        rig.Frames(26);
        var anchor = rig.Find($"{MakeupRig.Grids}/gridPos1").LocalPosition;
        for (var i = 0; i < rig.Scene.decGrids.Length; i++)
        {
            // Offsets are taken from the marker in local units. With the marker at a height of
            // -100, say, grid 6 would rest at 80 and the others at -500.
            Assert.Equal(anchor + new Vector3(0f, i == 6 ? 180f : -400f, 0f), rig.Scene.decGrids[i]!.LocalPosition);
        }
        Assert.Contains(rig.Engine.Log.Entries, e => e.Text == "currentvalue6");
    }

    /// <summary>
    /// The grid panel is as tall as what it holds: a tab's grid, slid in, sits just below the tabs and just
    /// above the panel's foot, and the nails' tick stands inside the panel, so no band of it is left empty.
    /// </summary>
    [Fact]
    public void The_grid_panel_wraps_the_tabs_and_the_grid_shown()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        rig.Click($"{MakeupRig.Grids}/gridBtns/6");
        rig.Frames(26);
        // A position is the centre of its object, so the edges lie half the height either way:
        // centre 100 and height 60 give 130 and 70. The position is passed separately because a
        // nested object needs its parent's offset added first.
        static (float Top, float Bottom) Span(SceneObject o, Vector3 at) => (at.Y + o.Get<UiRect>()!.Size.Y / 2f, at.Y - o.Get<UiRect>()!.Size.Y / 2f);
        var panel = rig.Find($"{MakeupRig.Grids}/panel");
        var (panelTop, panelBottom) = Span(panel, panel.LocalPosition);
        var grid = rig.Scene.decGrids[6]!;
        var (gridTop, gridBottom) = Span(grid, grid.LocalPosition);
        var tabs = rig.Find($"{MakeupRig.Grids}/gridBtns");
        var lowTab = tabs.GetChild(8);
        // A tab's position is relative to gridBtns, so the two are added to get a height that can
        // be compared with the grid's.
        var (_, tabsBottom) = Span(lowTab, tabs.LocalPosition + lowTab.LocalPosition);
        // A negative gap would mean that the grid overlaps the tabs, and one above 60 that an
        // empty band is left; both fail.
        Assert.InRange(tabsBottom - gridTop, 0f, 60f);
        Assert.InRange(gridBottom - panelBottom, 0f, 60f);
        var tick = rig.Find($"{MakeupRig.Grids}/tickBtnPolish");
        var (tickTop, tickBottom) = Span(tick, tick.LocalPosition);
        Assert.True(tickTop < panelTop && tickBottom > panelBottom, "the nails' tick stands inside the panel");
    }

    /// <summary>After an item press only that item of its grid shows the selected scale.</summary>
    [Theory]
    [InlineData(1, 0.9f, 1f)]
    [InlineData(4, 0.9f, 1.1f)]
    [InlineData(7, 1f, 1.13f)]
    [InlineData(9, 0.9f, 1f)]
    public void An_item_press_scales_its_grid_s_items_with_only_the_pressed_one_selected(int category, float unselected, float selected)
    {
        var rig = MakeupRig.Ready();
        rig.Choose(category, 2);
        var items = rig.Find($"{MakeupRig.Grids}/grid{category}/items");
        for (var i = 0; i < items.ChildCount; i++)
        {
            var s = i == 2 ? selected : unselected;
            // Only X and Y carry the scale; Z is expected to be 0. For grid 4, item 2 stands at
            // 1.1 and its neighbours at 0.9.
            Assert.Equal(new Vector3(s, s, 0f), items.GetChild(i).LocalScale);
        }
        // The same field holds the girl's number after a girl button, so it means the last button
        // pressed, not always an item.
        Assert.Equal(2, rig.Scene.current);
        Assert.Equal(items.GetChild(2).WorldPosition, rig.Find("/magicShine").WorldPosition);
    }

    [Fact]
    public void An_accessory_goes_on_at_once_with_a_burst_on_its_layer_and_no_coin_leaving_a_running_stage_alone()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(8);
        rig.Frames(6);
        // One spot painted in stage 8, which works on the spots of maskMakeUp3, brings the count
        // to 1. The accessory must leave that count alone.
        rig.Scene.LipsTickApply2(rig.Scene.maskMakeUp3[0]!);
        rig.Item(10, 3);
        var layer = rig.Find("/Face/dec10");
        Assert.Equal(rig.Scene.decSprites10[3], layer.Get<SpriteRenderer>()!.Sprite);
        Assert.True(layer.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(layer.WorldPosition, rig.Find("/Effects/burstStars").WorldPosition);
        // An accessory gets one burst and one completion sound, like a finished stage, but earns
        // no coin.
        Assert.Equal(1, rig.Bursts("/Effects/burstStars"));
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        Assert.Equal(0, rig.Coins);
        // The tab press reset the face (its spots), but neither it nor the item dropped the glow brush.
        Assert.True(rig.Find("/Brushes/brushLip2").IsActiveSelf);
        Assert.True(rig.Box("/Brushes/brushLip2").Enabled);
        Assert.Equal(1, rig.Scene.MaskCounter);
    }

    [Fact]
    public void A_stage_s_burst_plays_on_its_last_spot_not_where_an_accessory_last_moved_it()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        rig.Item(9, 0);
        // The accessory has moved the burst here, which is the stale place that the stage end must
        // not reuse.
        var at = rig.Find("/Face/dec9").WorldPosition;
        rig.Item(6, 0);
        rig.Frames(60); // the accessory's burst has ended, so the stage end starts it anew
        // The spots after the first are enough to end the stage. They are painted in order, so the
        // last one in the array is also the last one touched.
        foreach (var spot in rig.Scene.maskMakeUp6.Skip(1))
        {
            rig.Scene.eyeBrowApply(spot!);
        }
        Assert.Equal(2, rig.Bursts("/Effects/burstStars"));
        // Proves that the burst has really moved, so the match with the last spot cannot come from
        // the two places being the same.
        Assert.NotEqual(at, rig.Find("/Effects/burstStars").WorldPosition);
        Assert.Equal(rig.Scene.maskMakeUp6[^1]!.WorldPosition, rig.Find("/Effects/burstStars").WorldPosition);
    }
}
