/*
 * Plays nail mode on the shipped scene through MakeupRig, from the polish button to the nail tick.
 * InNailMode brings a fresh rig to the point where a colour has just been chosen, and each test
 * goes on from there, either handing spots straight to colorRub or pressing and dragging the
 * brush. The state they follow sits in the scene objects: the spot holder's name is the touch
 * count of its nail, and each spot's tag, mask and trigger say whether it is still to be painted.
 * Counts of sounds, bursts and voices come from the engine trace that the rig journals.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>Nail mode: the polish button, a colour, the nail brush, the name-counted nails and the nail tick.</summary>
public class MakeupNailTests
{
    private const string Nail = "/polishHands/nailHand1/nail1";

    /// <summary>
    /// Picks girl 1, opens the polish tab, waits for the slide to end and taps a colour; the order
    /// matters, since the tap needs the colour grid in place. It returns right after the tap, so a
    /// test that presses the brush runs some frames of its own first. The change is applied to the
    /// built objects before any lifecycle step. MakeupPhoneTests starts from here too.
    /// </summary>
    internal static MakeupRig InNailMode(int colour = 2, Action<Engine, Playcare.App.Scenes.Makeup.level4>? change = null)
    {
        var rig = MakeupRig.Ready(change: change);
        rig.Girl(1);
        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        rig.Settle();
        rig.Click($"{MakeupRig.Grids}/nailGrid/items/{colour}");
        return rig;
    }

    /// <summary>
    /// Child 1 of a nail holds its spots, and child 0 is the picture of the chosen colour. The
    /// holder is reached by position because its name is the running count and changes with each
    /// new touch.
    /// </summary>
    private static SceneObject Group(MakeupRig rig, string nail = Nail) => rig.Find(nail).GetChild(1);

    [Fact]
    public void The_polish_button_swaps_the_arms_for_the_polish_hands_and_brings_the_colours_to_the_tab_bar_s_place()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        // Read before the press, because the bar is hidden by it and its place is what the colour
        // grid must end on.
        var bar = rig.Find($"{MakeupRig.Grids}/gridBtns").LocalPosition;
        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        Assert.Equal(10, rig.Scene.current);
        Assert.False(rig.Find("/rightArm").IsActiveSelf || rig.Find("/leftArm").IsActiveSelf);
        Assert.True(rig.Find("/polishHands").IsActiveSelf);
        Assert.False(rig.Find($"{MakeupRig.Grids}/gridBtns").IsActiveSelf);
        // 26 frames of 0.02 s make 0.52 s, just past the 0.5 s slide.
        rig.Frames(26);
        Assert.Equal(bar, rig.Find($"{MakeupRig.Grids}/nailGrid").LocalPosition);
    }

    [Fact]
    public void A_colour_brings_the_nail_brush_and_readies_every_nail_from_0()
    {
        var rig = InNailMode(3);
        var brush = rig.Find("/NailBrushTray/brush");
        Assert.Equal(new Vector3(0.37f, -3.71f, 0f), brush.LocalPosition);
        Assert.True(brush.IsActiveSelf && rig.Box("/NailBrushTray/brush").Enabled && !rig.Drag("/NailBrushTray/brush").isStop);
        Assert.True(brush.Get<ScaleHelper2>()!.Enabled);
        // Ready means the count is back at "0", the colour picture shows the new choice, and each
        // spot is shown with its mask still off and its trigger on, so that a touch can be
        // noticed.
        foreach (var nail in rig.Scene.nails)
        {
            Assert.Equal(rig.Scene.nailColorSprites[3], nail!.GetChild(0).Get<SpriteRenderer>()!.Sprite);
            Assert.Equal("0", nail.GetChild(1).Name);
            Assert.All(nail.GetChild(1).Children, spot =>
                Assert.Equal((true, false, true, "mask"), (spot.IsActiveSelf, spot.Get<RevealMask>()!.Enabled, spot.Get<CircleTrigger>()!.Enabled, spot.Tag)));
        }
        var items = rig.Find($"{MakeupRig.Grids}/nailGrid/items");
        // The chosen item stands at full size and the others at 0.9; z is 0 in both, and the
        // comparison is exact.
        Assert.Equal(new Vector3(1f, 1f, 0f), items.GetChild(3).LocalScale);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0f), items.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_nail_counts_its_touches_in_its_name_and_its_fourth_finishes_it_with_no_coin()
    {
        var rig = InNailMode();
        var group = Group(rig);
        var spots = group.Children.ToArray();
        var names = new List<string>();
        foreach (var spot in spots)
        {
            rig.Scene.colorRub(spot);
            names.Add(group.Name);
        }
        // The name goes up by one with each touch and returns to "0" at the fourth, while pCounter
        // does not go back with it and stands at 4.
        Assert.Equal(["1", "2", "3", "0"], names);
        Assert.Equal(4, rig.Scene.pCounter);
        Assert.Equal(rig.Scene.nailColorSprites[2], rig.Get<SpriteRenderer>(Nail).Sprite);
        var last = spots[3];
        // The finishing spot is treated unlike the others: it is tagged "Finish" and its mask is
        // off again, whereas the first spot's mask, turned on by its touch, stays on.
        Assert.Equal(("Finish", true, false, false), (last.Tag, last.IsActiveSelf, last.Get<RevealMask>()!.Enabled, last.Get<CircleTrigger>()!.Enabled));
        Assert.True(spots[0].Get<RevealMask>()!.Enabled);
        Assert.Equal(last.WorldPosition, rig.Find("/Effects/burstStars").WorldPosition);
        // Voices adds up the three voice sources, so the test holds whichever of them spoke.
        Assert.Equal((1, 1, 1), (rig.Bursts("/Effects/burstStars"), rig.Plays("/ToolSounds/applySound"), rig.Voices));
        Assert.True(rig.Find($"{MakeupRig.Grids}/tickBtnPolish").IsActiveSelf);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void A_nail_touch_counts_once_with_the_rub_sound_and_leaves_the_hint_and_the_slider_as_they_are()
    {
        var rig = InNailMode();
        // Shown by hand, so that a touch which hid the hint would be noticed.
        rig.Scene.handIndi.SetActivation(true);
        var slider = rig.Scene.statusSlider.Value;
        var spot = Group(rig).GetChild(0);
        rig.Scene.colorRub(spot);
        // The same spot again: its first touch turned its trigger off, and the count must stay at
        // 1.
        rig.Scene.colorRub(spot);
        Assert.Equal(("1", 1), (Group(rig).Name, rig.Scene.MaskCounter));
        Assert.Equal((true, true, false), (spot.IsActiveSelf, spot.Get<RevealMask>()!.Enabled, spot.Get<CircleTrigger>()!.Enabled));
        Assert.Equal(1, rig.Plays(rig.Scene.rubSound!.Object.Path));
        Assert.True(rig.Scene.handIndi.IsActiveSelf);
        Assert.Equal(slider, rig.Scene.statusSlider.Value);
    }

    [Fact]
    public void A_nail_of_eight_spots_is_finished_at_its_fourth_and_again_at_its_eighth()
    {
        // Four more spots go into the first nail's holder before the scene starts, giving it
        // eight, twice what a finish takes.
        var rig = InNailMode(change: (e, s) => MakeupRig.AddSpots(e, s.nails[0]!.GetChild(1), 4, 0.1f));
        var group = Group(rig);
        var spots = group.Children.ToArray();
        Assert.Equal(8, spots.Length);
        var finishedAt = new List<int>();
        for (var i = 0; i < spots.Length; i++)
        {
            // A finish is recognised by its sound: if the play count rose during this touch, the
            // touch's number, counted from 1, is noted.
            var before = rig.Plays("/ToolSounds/applySound");
            rig.Scene.colorRub(spots[i]);
            if (rig.Plays("/ToolSounds/applySound") > before)
            {
                finishedAt.Add(i + 1);
            }
        }
        // The count returns to 0 at the fourth touch, so touches five to eight run through 1, 2, 3
        // and 0 again and finish the nail a second time.
        Assert.Equal([4, 8], finishedAt);
        Assert.Equal("0", group.Name);
        Assert.Equal(2, rig.Voices);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void Another_colour_restarts_every_count_and_a_finished_nail_keeps_its_old_colour()
    {
        var rig = InNailMode(1);
        // The first nail is finished in colour 1 and the second gets a single touch, so the tap on
        // colour 4 meets one finished nail and one at "1". Afterwards the finished nail's own
        // picture still has colour 1, while its child 0 already shows colour 4.
        Group(rig).Children.ToList().ForEach(rig.Scene.colorRub);
        rig.Scene.colorRub(Group(rig, "/polishHands/nailHand1/nail2").GetChild(0));
        rig.Click($"{MakeupRig.Grids}/nailGrid/items/4");
        Assert.Equal("0", Group(rig, "/polishHands/nailHand1/nail2").Name);
        Assert.Equal(rig.Scene.nailColorSprites[1], rig.Get<SpriteRenderer>(Nail).Sprite);
        Assert.Equal(rig.Scene.nailColorSprites[4], rig.Find(Nail).GetChild(0).Get<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void The_nail_tick_leaves_nail_mode_and_puts_the_brush_away_but_the_nails_keep_their_colour()
    {
        var rig = InNailMode();
        Group(rig).Children.ToList().ForEach(rig.Scene.colorRub);
        rig.Click($"{MakeupRig.Grids}/tickBtnPolish");
        Assert.False(rig.Find($"{MakeupRig.Grids}/tickBtnPolish").IsActiveSelf);
        Assert.True(rig.Find("/rightArm").IsActiveSelf && rig.Find("/leftArm").IsActiveSelf && rig.Find($"{MakeupRig.Grids}/gridBtns").IsActiveSelf);
        Assert.False(rig.Find("/polishHands").IsActiveSelf);
        var brush = rig.Find("/NailBrushTray/brush");
        // In order: shown, box, scale helper, isStop. The last is false here just as when the
        // brush was brought, so it is the first three that tell a brush put away from one in use.
        Assert.Equal((false, false, false, false), (brush.IsActiveSelf, rig.Box("/NailBrushTray/brush").Enabled, brush.Get<ScaleHelper2>()!.Enabled, rig.Drag("/NailBrushTray/brush").isStop));
        Assert.Equal(rig.Scene.nailColorSprites[2], rig.Get<SpriteRenderer>(Nail).Sprite);
        // The finishing spot has its "mask" tag back, and the triggers stay off until a colour is
        // chosen again.
        Assert.All(Group(rig).Children, spot =>
            Assert.Equal(("mask", true, false, false), (spot.Tag, spot.IsActiveSelf, spot.Get<RevealMask>()!.Enabled, spot.Get<CircleTrigger>()!.Enabled)));
    }

    /// <summary>
    /// Out of nail mode the hands are fists: a finished nail's colour shows on its own hand's fist (the first
    /// hand's on the right arm), the other fist stays bare; and the nail tick's bottle shows the colour chosen.
    /// </summary>
    [Theory]
    [InlineData(0, "/polishHands/nailHand1/nail2", "/rightArm", "/leftArm")]
    [InlineData(3, "/polishHands/nailhand2/nail7", "/leftArm", "/rightArm")]
    public void A_finished_nail_shows_its_colour_on_its_fist_and_the_nail_tick_shows_the_bottle_chosen(int colour, string nail, string arm, string otherArm)
    {
        var rig = InNailMode(colour);
        Assert.Equal(rig.Scene.nailTickSprites[colour], rig.Get<Image>($"{MakeupRig.Grids}/tickBtnPolish").Sprite);
        Group(rig, nail).Children.ToList().ForEach(rig.Scene.colorRub);
        rig.Click($"{MakeupRig.Grids}/tickBtnPolish");
        var fist = rig.Get<SpriteRenderer>(arm + "/nails");
        // The arms were hidden during nail mode, so the fist only counts as seen if the tick has
        // brought its arm back as well.
        Assert.True(fist.Enabled && rig.Find(arm).IsActiveInTree);
        Assert.Equal(rig.Scene.fistNailSprites[colour], fist.Sprite);
        Assert.False(rig.Get<SpriteRenderer>(otherArm + "/nails").Enabled);
    }

    [Fact]
    public void Rubbing_the_nail_brush_over_a_nail_plays_the_hint_clip_unshown_and_never_touches_the_hint()
    {
        var rig = InNailMode();
        rig.Frames(2);
        var brush = rig.Find("/NailBrushTray/brush");
        var tip = brush.GetChild(0);
        rig.Play.Press(brush);
        // The clip is started on the hint hand although the hand is hidden, and pressing must not
        // show it.
        Assert.Equal("handIndiMakeUp9", rig.Get<ClipAnimator>("/handIndi").CurrentClip);
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
        // The tip's trigger is on only while the brush is held: on from the press, and off again
        // after the release below.
        Assert.True(tip.Get<BoxTrigger>()!.Enabled);
        // Held by its tip: the finger goes on the nail.
        rig.Play.DragTo(rig.Find(Nail).WorldPosition, 10);
        rig.Frames(3);
        // A nail takes its colour at the fourth touch, so this one drag has to reach four spots.
        Assert.Equal(rig.Scene.nailColorSprites[2], rig.Get<SpriteRenderer>(Nail).Sprite);
        rig.Play.Release();
        Assert.False(tip.Get<BoxTrigger>()!.Enabled);
        Assert.True(brush.Get<ScaleHelper2>()!.Enabled);
    }

    /// <summary>
    /// The nail brush is held by its tip from the press itself: left where it stood until the first move, it
    /// was drawn hanging a brush's length below the finger on the phone.
    /// </summary>
    [Fact]
    public void The_nail_brush_s_tip_is_under_the_finger_from_the_press()
    {
        var rig = InNailMode();
        rig.Frames(2);
        var brush = rig.Find("/NailBrushTray/brush");
        var tip = brush.GetChild(0);
        // Kept from before the press, which lands on this point; the tip must be there afterwards
        // without any drag.
        var pressed = brush.WorldPosition;
        rig.Play.Press(brush);
        Assert.Equal(pressed.X, tip.WorldPosition.X, 2);
        Assert.Equal(pressed.Y, tip.WorldPosition.Y, 2);
    }

    [Fact]
    public void The_nail_brush_wears_the_next_mark_and_a_half_painted_nail_shows_its_ring_and_the_spots_it_still_wants()
    {
        var rig = InNailMode();
        rig.Frames(2);
        var kit = rig.Find("/HintKit").Get<Playcare.App.Scenes.Stages.HintKit>()!;
        var brush = rig.Find("/NailBrushTray/brush");
        // With no nail begun and the brush not held, the mark is on the brush itself.
        Assert.Same(brush, kit.Pointing);
        var spots = Group(rig).Children.ToArray();
        rig.Scene.colorRub(spots[0]);
        rig.Scene.colorRub(spots[1]);
        Assert.Same(rig.Find(Nail), kit.HoldingOn);
        Assert.Equal(6, kit.HoldLit);
        // Every other nail finished: the held brush's mark goes to the half-painted nail's spots still to paint.
        foreach (var nail in rig.Scene.nails.Where(n => n!.Path != Nail))
        {
            nail!.GetChild(1).Children.ToList().ForEach(rig.Scene.colorRub);
        }
        rig.Play.Press(brush);
        rig.Frames(1);
        // Only the last two spots are still unpainted, and the mark may be on either of them.
        Assert.Contains(kit.Pointing, spots[2..]);
        rig.Play.Release();
        rig.Scene.colorRub(spots[2]);
        rig.Scene.colorRub(spots[3]);
        // The fourth touch finishes the nail, and with it the ring has nothing left to hold on to.
        Assert.Null(kit.HoldingOn);
    }

    /// <summary>
    /// The bottom tray sits over the hands' lower half on a phone: in nail mode the hands are drawn above the
    /// tray's strip, its items and their labels, and the ring on the nail to paint, the hint hand and the nail
    /// brush in the finger above the hands. Each pair is (drawn under, drawn over).
    /// </summary>
    [Theory]
    [InlineData("/MakeupCanvas/toolGrid", "/polishHands/nailHand1")]
    [InlineData(MakeupRig.Tools + "/slot2/1", "/polishHands/nailHand1")]
    [InlineData(MakeupRig.Tools + "/cotton/forWhat", "/polishHands/nailHand1")]
    [InlineData(MakeupRig.Tools + "/slot4/1", "/polishHands/nailhand2")]
    [InlineData(Nail + "/colour", "/HintKit/nextMark")]
    [InlineData(Nail + "/colour", "/handIndi")]
    [InlineData("/HintKit/nextMark", "/NailBrushTray/brush")]
    [InlineData("/polishHands/nailhand2/nail5/colour", "/NailBrushTray/brush")]
    public void In_nail_mode_the_hands_are_drawn_over_the_tray_and_the_marks_and_brush_over_the_hands(string under, string over)
    {
        var rig = InNailMode();
        rig.Frames(30);
        // Shown by hand, because nail mode keeps the hint hidden and a hidden object would have no
        // place in the list; no frame runs between this and the build.
        rig.Find("/handIndi").SetActivation(true);
        var list = new RenderList();
        list.Build(rig.Engine);
        // Gives the place of an object's first item in the drawing order, where a later place is
        // drawn over an earlier one. A missing object throws: an answer of -1 would let the
        // comparison pass for something never drawn at all.
        int At(string path)
        {
            var id = (int)rig.Find(path).Id;
            for (var i = 0; i < list.Count; i++)
            {
                if (list.Items[i].ObjectId == id)
                {
                    return i;
                }
            }
            throw new Xunit.Sdk.XunitException($"{path} is not drawn");
        }
        Assert.True(At(under) < At(over), $"{under} is drawn over {over}");
    }
}
