/*
 * Drives the shipped braces scene with a simulated finger (press, drag, release) and reads the
 * outcome from object positions, colliders, the scene's counters and the hint kit. A test about a
 * later stage first gets there with the BracesSteps helpers, in the game's order: glue, twenty
 * brackets, wires, then taking off. It then waits until the piece is armed or its collider is on,
 * since a press before that would not take it. Other tests set a tool up by hand to try one rule
 * alone. HintKit.Current is read only after the rig has opened the scene.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The braces drag script and dispatcher on the shipped scene: rows by name and by tag, the lock, the tips.</summary>
public class BracesInputTests
{
    [Fact]
    public void A_pressed_bracket_previews_the_drop_place_its_name_gives_and_a_release_hides_it_and_glides_back()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        var bracket = rig.Find("/Brackets/7");
        // The glue stage is skipped: the bracket is switched on, put on the tray slot at (0, -5,
        // 0) and made pressable by hand. The frame run afterwards comes before the start position
        // is read.
        bracket.SetActivation(true);
        bracket.LocalPosition = new Vector3(0f, -5f, 0f);
        rig.Collider("/Brackets/7").Enabled = true;
        rig.Frames(1);
        var start = bracket.WorldPosition;
        rig.Play.Press(bracket);
        Assert.True(rig.Find("/BracketPlaces/place7").IsActiveSelf);
        Assert.True(rig.Collider("/BracketPlaces/place7").Enabled);
        // The preview is chosen by the piece's name: "7" shows place7 and leaves place0 hidden.
        Assert.False(rig.Find("/BracketPlaces/place0").IsActiveSelf);
        rig.Play.DragTo(start + new Vector3(1f, 0.4f, 0f), 2);
        rig.Play.Release();
        Assert.False(rig.Find("/BracketPlaces/place7").IsActiveSelf);
        Assert.False(rig.Collider("/BracketPlaces/place7").Enabled);
        var away = Vector3.Distance(bracket.WorldPosition, start);
        rig.Frames(1);
        // The glide home covers 0.2 units a frame. From an offset of (1, 0.4), about 1.08 units,
        // that takes six frames, so the ten below are enough; the exact equality there also
        // demands that the last step lands on the start and does not overshoot.
        Assert.Equal(away - 0.2f, Vector3.Distance(bracket.WorldPosition, start), 4);
        rig.Frames(10);
        Assert.Equal(start, bracket.WorldPosition);
        Assert.Equal(0, rig.Scene.itemDropCount);
    }

    /// <summary>
    /// A new piece slid in from far off the screen and was drawn only in the last frames of its slide, moving
    /// more than its own width a frame: a finger put on it where it showed landed on nothing. It comes from
    /// beside the slot, in sight all the way and slow enough that a finger on it as drawn still lands on it.
    /// </summary>
    [Theory]
    [InlineData("/Brackets/0", false)]
    [InlineData("/Wires/0", true)]
    public void A_new_piece_is_in_sight_and_under_the_finger_all_its_slide(string path, bool wire)
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        BracesSteps.Glue(rig);
        // The first wire comes only after all twenty brackets are fitted.
        if (wire)
        {
            BracesSteps.Fit(rig, "/Brackets", 20, wires: false);
        }
        var piece = rig.Find(path);
        rig.FramesUntil(() => piece.IsActiveInTree && rig.Collider(path).Enabled);
        var box = piece.Get<BoxTrigger>()!.Size;
        var camera = rig.Engine.MainCamera!;
        // The orthographic size is half the view's height, so half the width on an 844 by 390
        // screen is about 2.16 times that.
        var halfWidth = camera.OrthographicSize * 844f / 390f;
        var last = piece.WorldPosition;
        var frames = 0;
        // The limit of 60 frames ends the loop if the slide never stops; the position check after
        // it then fails unless the piece has reached its slot.
        while (rig.Moving(path) && frames++ < 60)
        {
            Assert.True(MathF.Abs(last.X - camera.Object.WorldPosition.X) < halfWidth, $"frame {frames}: the piece is at {last}, out of sight on a phone");
            rig.Frames(1);
            var moved = Vector3.Distance(piece.WorldPosition, last);
            // A finger aimed at the centre as drawn meets the piece one frame later. With a box 1
            // unit wide, a move of less than 0.5 keeps that point inside the box.
            Assert.True(moved < box.X / 2f, $"frame {frames}: the piece moved {moved} in a frame, its box is {box.X} wide");
            last = piece.WorldPosition;
        }
        Assert.Equal(new Vector3(0f, -5f, 0f), piece.LocalPosition);
    }

    /// <summary>
    /// Each new bracket and wire slides in from where it waits, and a child grabs it as soon as it shows: the
    /// slide went on under the finger, so the piece was not under it and did not reach its place. Grabbed
    /// mid-slide, it is the finger's from the press; let go unfitted, it goes back to its slot.
    /// </summary>
    [Theory]
    [InlineData(true)] // dragged onto its place
    [InlineData(false)] // let go beside the tray
    public void A_bracket_grabbed_while_it_slides_in_follows_the_finger(bool ontoPlace)
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        BracesSteps.Glue(rig);
        var bracket = rig.Find("/Brackets/0");
        rig.FramesUntil(() => bracket.IsActiveInTree && rig.Collider("/Brackets/0").Enabled);
        rig.Frames(2);
        // Without this guard a faster slide would let the test pass on a resting bracket, which
        // proves nothing about a grab on the way.
        Assert.True(rig.Moving("/Brackets/0"), "the bracket no longer slides: the case is not made");
        var grabbedAt = bracket.WorldPosition;
        rig.Play.Press(bracket);
        var to = ontoPlace ? rig.Find("/BracketPlaces/place0").WorldPosition : grabbedAt + new Vector3(1.5f, 1f, 0f);
        for (var step = 1; step <= 10; step++)
        {
            var finger = Vector3.Lerp(grabbedAt, to, step / 10f);
            rig.Play.DragTo(finger, 1);
            // On its own place the bracket is fitted while still held and switched off, so from
            // then on there is nothing left to follow the finger.
            if (bracket.IsActiveSelf)
            {
                Assert.True(Vector2.Distance(new(finger.X, finger.Y), new(bracket.WorldPosition.X, bracket.WorldPosition.Y)) < 0.05f, $"step {step}: the bracket at {bracket.WorldPosition}, the finger at {finger}");
            }
        }
        rig.Play.Release();
        // Sixty frames leave time for both endings: the fitting is counted once, or the bracket
        // glides back. It must return to its slot, not to the point where it was grabbed
        // mid-slide.
        rig.Frames(60);
        Assert.Equal(ontoPlace ? 1 : 0, rig.Scene.itemDropCount);
        if (!ontoPlace)
        {
            Assert.Equal(new Vector3(0f, -5f, 0f), bracket.LocalPosition);
        }
    }

    [Fact]
    public void Brackets_flicked_onto_their_places_count_though_the_last_move_and_the_lift_come_in_one_frame()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        BracesSteps.Glue(rig);
        for (var i = 0; i < 3; i++)
        {
            // Each bracket as soon as it can be pressed, even while it still slides in: quick repeated drags.
            var bracket = rig.Find($"/Brackets/{i}");
            rig.FramesUntil(() => bracket.IsActiveInTree && rig.Collider($"/Brackets/{i}").Enabled);
            rig.Play.Press(bracket);
            var place = rig.Find($"/BracketPlaces/place{i}").WorldPosition;
            rig.Play.DragTo(Vector3.Lerp(bracket.WorldPosition, place, 0.5f), 2);
            // The drag stops halfway, and the jump to the place comes together with the lift. No
            // frame runs with the finger held over the place, so the fitting has to be found at
            // the release itself.
            rig.Play.Driver.ReleaseAt(rig.Play.Driver.ToScreen(place));
            Assert.False(bracket.IsActiveSelf);
            Assert.True(rig.Find($"/BracketPlaces/place{i}").IsActiveSelf);
            // isDone is set while a piece glides back, so false here means that the release was
            // not taken for a miss.
            Assert.False(rig.Tool($"/Brackets/{i}").isDone);
            // The counter is read six frames after the fitting, not at the release; it must have
            // gone up by exactly one for each bracket.
            rig.Frames(6);
            Assert.Equal(i + 1, rig.Scene.itemDropCount);
        }
    }

    [Fact]
    public void Fitted_pieces_flicked_onto_the_tray_are_taken_off_one_after_another_and_a_flick_beside_it_glides_back()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        BracesSteps.ToTakeOff(rig);
        var tray = rig.Find("/tray2");
        // The tray's position serves as the drop point, so the tray has to stand still first.
        rig.FramesUntil(() => !rig.Moving("/tray2"));
        // The indices are out of order and from both rows (10 is the first of the bottom row),
        // since pieces may be taken off in any order.
        foreach (var i in new[] { 4, 11, 2 })
        {
            var piece = rig.Find($"/BracketPlaces/place{i}");
            rig.Play.Press(piece);
            rig.Play.DragTo(Vector3.Lerp(piece.WorldPosition, tray.WorldPosition, 0.5f), 2);
            rig.Play.Driver.ReleaseAt(rig.Play.Driver.ToScreen(tray.WorldPosition));
            Assert.Equal(tray, piece.Parent);
            // The piece is asked through its object, not by path: as the tray's child it no longer
            // has its path under /BracketPlaces. isStop locks it there so that it cannot be
            // dragged off again.
            Assert.True(piece.Get<Playcare.App.Scenes.Braces.level3DragTool>()!.isStop);
        }
        Assert.Equal(3, rig.Scene.toolCount);

        var missed = rig.Find("/BracketPlaces/place5");
        var start = missed.WorldPosition;
        rig.Play.Press(missed);
        // Three units above the tray is a miss: the parent stays, isDone marks the glide home, and
        // the tray's collider goes off again with the release.
        rig.Play.Driver.ReleaseAt(rig.Play.Driver.ToScreen(tray.WorldPosition + new Vector3(0f, 3f, 0f)));
        Assert.NotEqual(tray, missed.Parent);
        Assert.True(rig.Tool("/BracketPlaces/place5").isDone);
        Assert.False(rig.Collider("/tray2").Enabled);
        rig.FramesUntil(() => !rig.Tool("/BracketPlaces/place5").isDone, 100);
        Assert.Equal(start, missed.WorldPosition);
        Assert.Equal(3, rig.Scene.toolCount);
    }

    [Fact]
    public void A_locked_tool_still_runs_its_press_row_but_neither_follows_nor_glides()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        var tool = rig.Find("/holeTool");
        // The tool is put in reach by hand with its collider on, but no stage has unlocked it. So
        // the press lands while the lock still holds.
        tool.LocalPosition = new Vector3(0f, -4.72f, 0f);
        rig.Collider("/holeTool").Enabled = true;
        rig.Frames(1);
        rig.Play.Press(tool);
        Assert.Equal(1, rig.Plays("/Sounds/clickSound"));
        Assert.Equal("handIndiBraces", rig.Find("/handIndi").Get<ClipAnimator>()!.PlayingClip);
        rig.Play.DragTo(tool.WorldPosition + new Vector3(2f, 1f, 0f), 5);
        Assert.Equal(new Vector3(0f, -4.72f, 0f), tool.LocalPosition);
        rig.Play.Release();
        // The release neither hides the hand that the press brought up nor starts a glide, which
        // isDone would show.
        Assert.True(rig.Find("/handIndi").IsActiveSelf);
        Assert.False(rig.Tool("/holeTool").isDone);
    }

    [Theory]
    [InlineData("/BracketPlaces/place3", 33)]
    [InlineData("/WirePlaces/wirePlace3", 34)]
    public void A_fitted_piece_held_for_taking_off_draws_on_top_and_switches_the_tray_on(string piece, int order)
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        // Order 34 is the wire case. Wires come off only after the brackets, so all twenty are
        // taken off first.
        if (order == 34)
        {
            BracesSteps.TakeOff(rig, BracesSteps.Brackets(Enumerable.Range(0, 20)), wires: false);
        }
        // The tray accepts drops only while a piece is held; its collider is off before the press
        // and after the release.
        Assert.False(rig.Collider("/tray2").Enabled);
        rig.Play.Press(rig.Find(piece));
        Assert.Equal(order, rig.Find(piece).Get<SpriteRenderer>()!.SortingOrder);
        Assert.True(rig.Collider("/tray2").Enabled);
        Assert.Equal(rig.Find("/tray2").WorldPosition + new Vector3(0f, 1f, 0f), rig.Find("/handIndi").WorldPosition);
        rig.Play.Release();
        Assert.False(rig.Collider("/tray2").Enabled);
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
    }

    [Fact]
    public void The_glue_tip_counts_only_while_the_glue_is_held_and_a_fitting_leaves_the_hint_alone()
    {
        var rig = BracesRig.Open();
        rig.UntilArmed("/glue");
        Assert.False(rig.Collider("/glue/glueCollider").Enabled);
        rig.Play.Press(rig.Find("/glue"));
        Assert.True(rig.Collider("/glue/glueCollider").Enabled);
        rig.Play.Release();
        Assert.False(rig.Collider("/glue/glueCollider").Enabled);
        BracesSteps.Glue(rig);
        rig.FramesUntil(() => BracesSteps.Armed(rig, "/Brackets/0"));
        // The hand is switched on by the test, because only a visible hand can show that the
        // fitting does not hide it.
        rig.Find("/handIndi").SetActivation(true);
        rig.Play.Press(rig.Find("/Brackets/0"));
        rig.Play.DragTo(rig.Find("/BracketPlaces/place0").WorldPosition);
        // The bracket is fitted during the drag, before the finger lifts.
        Assert.False(rig.Find("/Brackets/0").IsActiveSelf);
        Assert.True(rig.Find("/handIndi").IsActiveSelf);
        rig.Play.Release();
    }

    [Theory]
    [InlineData(10, 0)] // the bottom row's first bracket, at its right end
    [InlineData(20, 12)]
    public void The_next_piece_s_place_is_marked_from_its_arrival_held_or_not_and_nowhere_else(int brackets, int wires)
    {
        var rig = BracesRig.Open();
        BracesSteps.Glue(rig);
        // The counts fitted so far also give the index of the next piece: after 10 brackets it is
        // /Brackets/10, after 20 brackets and 12 wires it is /Wires/12.
        BracesSteps.Fit(rig, "/Brackets", brackets, wires: false);
        BracesSteps.Fit(rig, "/Wires", wires, wires: true);
        var (piece, place) = brackets < 20 ? ($"/Brackets/{brackets}", $"/BracketPlaces/place{brackets}") : ($"/Wires/{wires}", $"/WirePlaces/wirePlace{wires}");
        rig.FramesUntil(() => BracesSteps.Armed(rig, piece));
        rig.Frames(2);
        var mark = rig.Find("/HintKit/dropMark");
        var at = rig.Find(place).WorldPosition;
        Assert.True(HintKit.Current!.DropShown);
        // Only X and Y are compared, so the mark's depth is left open.
        Assert.Equal((at.X, at.Y), (mark.WorldPosition.X, mark.WorldPosition.Y));
        rig.Play.Press(rig.Find(piece));
        rig.Frames(2);
        Assert.True(HintKit.Current.DropShown);
        Assert.Equal((at.X, at.Y), (mark.WorldPosition.X, mark.WorldPosition.Y));
        rig.Play.DragTo(at);
        rig.Play.Release();
        // Fitted: the mark goes with the step, until the next piece brings its own.
        Assert.False(HintKit.Current.DropShown);
    }

    [Fact]
    public void A_held_bracket_is_shown_its_place_by_the_mark_and_no_hand_is_left_on_a_fitted_tooth()
    {
        var rig = BracesRig.Open();
        rig.UntilArmed("/glue");
        BracesSteps.Glue(rig);
        rig.FramesUntil(() => BracesSteps.Armed(rig, "/Brackets/0"));
        rig.Play.Press(rig.Find("/Brackets/0"));
        rig.Frames(2);
        // While the bracket is held the kit points at its place; once it is fitted and the next
        // one is armed, it points at that next bracket. The old hand stays hidden both times.
        Assert.Same(rig.Find("/BracketPlaces/place0"), HintKit.Current?.Pointing);
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
        rig.Play.DragTo(rig.Find("/BracketPlaces/place0").WorldPosition);
        rig.Play.Release();
        rig.FramesUntil(() => BracesSteps.Armed(rig, "/Brackets/1"));
        rig.Frames(2);
        Assert.Same(rig.Find("/Brackets/1"), HintKit.Current?.Pointing);
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
    }

    [Fact]
    public void The_clock_s_wait_fills_the_hint_kit_s_ring_on_the_clock_and_clears_it_at_its_end()
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        var clock = rig.Find("/tableItems/clock");
        // The routine is started directly, so the clock can be tested without playing the stages
        // before it.
        rig.Scene.StartRoutine(rig.Scene.clockCome());
        rig.Frames((int)(8f / BracesRig.Step));
        Assert.Same(clock, HintKit.Current?.HoldingOn);
        // The wait of 13 s begins 1.5 s into the routine, so at 8 s it is 6.5 s old, which is
        // half. The next 7 s lead to 15 s, past its end at 14.5 s, where the ring must be cleared.
        Assert.InRange(HintKit.Current!.HoldLit, 5, 6);
        rig.Frames((int)(7f / BracesRig.Step));
        Assert.Null(HintKit.Current!.HoldingOn);
        Assert.Equal(0, HintKit.Current.HoldLit);
    }

    [Theory]
    [InlineData("/glue")]
    [InlineData("/Brackets/0")]
    public void The_ring_is_on_a_tool_in_every_frame_of_its_slide_in_not_a_frame_behind(string tool)
    {
        var rig = BracesRig.Open();
        if (tool != "/glue")
        {
            BracesSteps.Glue(rig);
        }
        var moving = rig.Find(tool);
        var mark = HintKit.Current!.nextMark;
        rig.FramesUntil(() => rig.Moving(tool) && HintKit.Current.Pointing == moving);
        var frames = 0;
        while (rig.Moving(tool))
        {
            // The positions must be equal in each frame. A mark placed before the tool moves would
            // trail it by one frame's travel and fail here.
            Assert.Equal((moving.WorldPosition.X, moving.WorldPosition.Y), (mark.WorldPosition.X, mark.WorldPosition.Y));
            rig.Frames(1);
            frames++;
        }
        // If the tool had hardly moved, the loop would have checked next to nothing.
        Assert.True(frames > 5, $"the slide-in was seen for {frames} frames");
    }

    /// <summary>
    /// Shares of the 13 s wait, which starts after 1.5 s: at 0.5 s it has not begun, 3.25 / 13 =
    /// 0.25, 6.5 / 13 = 0.5, and 0.2 s past the end the share stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.0)]
    [InlineData(1.5 + 3.25, 0.25)]
    [InlineData(1.5 + 6.5, 0.5)]
    [InlineData(1.5 + 13.0 + 0.2, 1.0)]
    public void The_clock_s_hand_runs_once_round_to_its_mark_over_the_wait_while_the_glue_dulls_as_it_sets(double seconds, double share)
    {
        var rig = BracesRig.Open();
        rig.Frames(1);
        var hand = rig.Find("/tableItems/clock/clockHand");
        var glue = rig.Find("/glueTeeth/glueLayer").Get<SpriteRenderer>()!;
        // Before the wait the hand stands on the mark: it tells nothing but the wait.
        rig.Frames(100);
        Assert.Equal(0f, hand.LocalEuler.Z, 3);
        rig.Scene.StartRoutine(rig.Scene.clockCome());
        rig.Frames((int)Math.Round(seconds / BracesRig.Step));
        // The hand turns clockwise, so its Z angle falls from 0 to -360. The full turn has to read
        // as -360 and not wrap to 0, or the last case would give 0 instead of 1. The tolerance of
        // 0.01 is 0.13 s of the wait, about six frames.
        var turned = -hand.LocalEuler.Z / 360f;
        Assert.InRange(turned, share - 0.01, share + 0.01);
        // The glue's tint goes from the wet glue's white to the set glue's in step with the hand.
        var wet = 1f - glue.Color.R;
        // The red channel drops by 0.12 over the whole wait. Halfway it is 0.94, and 0.06 / 0.12 =
        // 0.5, the same share as the hand's.
        Assert.InRange(wet / 0.12f, share - 0.01, share + 0.01);
        Assert.Equal(1f, glue.Color.A);
    }

    [Fact]
    public void The_hole_tip_on_a_nail_spot_runs_the_hole_remover_s_step_which_this_scene_leaves_empty()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        rig.UntilArmed("/holeTool");
        // The spot's collider is switched on by hand so that the tool's tip has something to
        // touch.
        rig.Collider("/NailSpots/NailSpot0").Enabled = true;
        rig.Over("/holeTool", "/holeTool/holeCollider", "/NailSpots/NailSpot0");
        rig.Frames(5);
        Assert.Equal(("circle4", 0f), (rig.Find("/NailSpots/NailSpot0").Tag, rig.Alpha("/NailSpots/NailSpot0")));
        // The contact must run through without counting anything and without logging an error.
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.DoesNotContain(rig.Engine.Log.Entries, l => l.Level == LogLevel.Error);
    }
}
