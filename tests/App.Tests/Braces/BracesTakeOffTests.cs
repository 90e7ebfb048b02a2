/*
 * Plays the run from the clock to the cotton's arrival: the wait before the brackets are armed,
 * taking off twenty brackets and nineteen wires, and the hints shown meanwhile. Tests reach their
 * start through BracesSteps, then call the scene's take-off methods with the tray, one piece at a
 * time. Brackets must all come off before the wires are armed, and the cotton follows the last
 * wire. Since those calls need no frame of their own, asserts right after them see the effect of
 * the call itself.
 */
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The clock and the take-off stages, then the cotton, spray and hammer stages and the end of the run.</summary>
public class BracesTakeOffTests
{
    /// <summary>
    /// First to last, last to first and mixed. Each row must hold every number from 0 to 19 once,
    /// because the test takes nineteen and then treats order[19] as the last bracket: 19, 0 and 10
    /// here.
    /// </summary>
    public static TheoryData<int[]> Orders() => new(
        [.. Enumerable.Range(0, 20)],
        [.. Enumerable.Range(0, 20).Reverse()],
        [7, 19, 0, 13, 2, 18, 5, 11, 16, 1, 9, 4, 15, 3, 17, 6, 12, 8, 14, 10]);

    [Fact]
    public void The_hand_s_first_place_is_the_piece_still_to_take_off_that_the_kit_marks()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        rig.Frames(30);
        var from = rig.Find("/HintSpots/fitted");
        // The spot object stays the same while the scene moves it, so its position is read anew on
        // each call.
        void HandOn(string piece)
        {
            var at = rig.Find(piece).WorldPosition;
            Assert.Same(rig.Find(piece), HintKit.Current?.Pointing);
            Assert.Equal((at.X, at.Y), (from.WorldPosition.X, from.WorldPosition.Y));
            // The clip's first place, within its loop: the hand itself points at the piece.
            rig.FramesUntil(() => rig.Find("/handIndi").WorldPosition == from.WorldPosition, 70);
        }
        HandOn("/BracketPlaces/place0");
        // With brackets 0 to 10 gone, the lowest number left is 11.
        BracesSteps.TakeOff(rig, BracesSteps.Brackets([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10]), wires: false);
        HandOn("/BracketPlaces/place11");
        BracesSteps.TakeOff(rig, BracesSteps.Brackets(Enumerable.Range(11, 9)), wires: false);
        HandOn("/WirePlaces/wirePlace0");
        // Wires 0, 1 and 3 are gone, so the hint goes back to 2 rather than on past the last one
        // taken.
        BracesSteps.TakeOff(rig, BracesSteps.Wires([0, 3, 1]), wires: true);
        HandOn("/WirePlaces/wirePlace2");
    }

    [Fact]
    public void The_hint_arrow_points_from_between_the_rows_so_the_upper_row_s_stays_off_the_frame_buttons()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        rig.Frames(30);
        var arrow = HintKit.Current!.nextMark.GetChild(0);
        // Under means that the arrow lies below its piece. That holds for the upper row, places 0
        // to 9; for the lower row, from place 10 on, the arrow lies above.
        void ArrowFor(string piece, bool under)
        {
            var at = rig.Find(piece).WorldPosition.Y;
            Assert.Same(rig.Find(piece), HintKit.Current?.Pointing);
            var y = arrow.WorldPosition.Y;
            Assert.True(under ? y < at : y > at, $"{piece} at {at}: arrow at {y}");
            // Between the rows, and turned to point at the piece.
            Assert.InRange(y, -2.75f, -1.45f);
            // The sign is dropped because 180 and -180 degrees are the same turn.
            Assert.Equal(under ? 180f : 0f, MathF.Abs(arrow.LocalEuler.Z), 3);
        }
        ArrowFor("/BracketPlaces/place0", under: true);
        BracesSteps.TakeOff(rig, BracesSteps.Brackets(Enumerable.Range(0, 10)), wires: false);
        rig.Frames(2);
        ArrowFor("/BracketPlaces/place10", under: false);
    }

    [Fact]
    public void A_wire_end_whose_bracket_is_taken_off_is_drawn_stuck_in_the_glue_not_tied_to_nothing()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        string Picture(int wire) => rig.Find($"/WirePlaces/wirePlace{wire}").Get<SpriteRenderer>()!.Sprite!.Name;
        // Wire w runs from bracket w to bracket w + 1, except wire 9, which is tied to bracket 9
        // alone and so has its own picture.
        Assert.All(Enumerable.Range(0, 19), w => Assert.Equal(w == 9 ? "wireTail" : "wireFitted", Picture(w)));
        BracesSteps.TakeOff(rig, BracesSteps.Brackets([0]), wires: false);
        // Bracket 0 is the left tie of wire 0 and touches no other wire.
        Assert.Equal("wireGluedLeft", Picture(0));
        Assert.Equal("wireFitted", Picture(1));
        BracesSteps.TakeOff(rig, BracesSteps.Brackets([1]), wires: false);
        // Bracket 1 is shared: wire 0 has now lost both its ties, and wire 1 its left one.
        Assert.Equal(("wireGlued", "wireGluedLeft"), (Picture(0), Picture(1)));
        // The upper row's tail runs on past bracket 9, its only tie.
        BracesSteps.TakeOff(rig, BracesSteps.Brackets([9]), wires: false);
        // Bracket 8 is still on, so wire 8 has lost only its right tie.
        Assert.Equal(("wireGluedRight", "wireTailGlued"), (Picture(8), Picture(9)));
        // Brackets 2 to 8 and 10 to 19, which with 0, 1 and 9 makes all twenty.
        BracesSteps.TakeOff(rig, BracesSteps.Brackets(Enumerable.Range(2, 7).Concat(Enumerable.Range(10, 10))), wires: false);
        Assert.All(Enumerable.Range(0, 19), w => Assert.Equal(w == 9 ? "wireTailGlued" : "wireGlued", Picture(w)));
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Brackets_come_off_in_any_order_and_the_twentieth_arms_every_wire_in_the_same_step(int[] order)
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        var (coins, bursts) = (rig.Coins, rig.Bursts());
        var tray = rig.Find("/tray2");
        BracesSteps.TakeOff(rig, BracesSteps.Brackets(order.Take(19)), wires: false);
        // Unlike wires, brackets come off without a burst each; only the twentieth gives one.
        Assert.Equal((coins, bursts), (rig.Coins, rig.Bursts()));
        Assert.All(rig.Find("/WirePlaces").Children, w => Assert.False(w.Get<BoxTrigger>()!.Enabled));
        var last = rig.Find($"/BracketPlaces/place{order[19]}");
        // Read before the bracket changes its parent, to show below that it stays where it was in
        // the world.
        var world = last.WorldPosition;
        // Earlier bursts must be over, or the one at the stage end would not be seen starting.
        rig.Frames(BracesSteps.BurstOver);
        rig.Scene.putOffBracesFun(last, tray);
        Assert.Equal((coins + 1, bursts + 1), (rig.Coins, rig.Bursts()));
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.Same(tray, last.Parent);
        Assert.Equal(world, last.WorldPosition);
        Assert.Equal(20, tray.ChildCount);
        Assert.All(rig.Find("/WirePlaces").Children, w =>
        {
            Assert.True(w.Get<BoxTrigger>()!.Enabled);
            Assert.False(w.Get<Scenes.Braces.level3DragTool>()!.isStop);
            Assert.Equal("circle1", w.Tag);
        });
        Assert.Equal("handIndiTray", rig.Find("/handIndi").Get<ClipAnimator>()!.PlayingClip);
    }

    [Fact]
    public void The_hidden_hole_and_pin_spots_are_drawn_on_their_brackets_which_carry_them_to_the_tray()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        // The spots themselves are off by now; their look is part of the bracket's own picture, so
        // it moves along when the bracket does.
        Assert.All(rig.Scene.holesN, spot => Assert.False(spot.IsActiveSelf));
        Assert.All(rig.Scene.bracesTeeth, bracket => Assert.Equal("bracketPinned", bracket.Get<SpriteRenderer>()!.Sprite?.Name));
        Assert.All(rig.Scene.wireT, wire => Assert.NotEqual("bracketPinned", wire.Get<SpriteRenderer>()!.Sprite?.Name));
    }

    [Fact]
    public void Every_wire_taken_off_bursts_the_nineteenth_twice_and_the_cotton_follows()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToTakeOff(rig);
        BracesSteps.TakeOff(rig, BracesSteps.Brackets(Enumerable.Range(0, 20)), wires: false);
        rig.Frames(BracesSteps.BurstOver);
        var (coins, bursts, completions) = (rig.Coins, rig.Bursts(), rig.Plays("/Sounds/completionSound"));
        // Wire 0 is kept for last, so the stage end is seen to follow the number taken off and not
        // the highest index. The gap lets each burst finish before the next, which makes all 18
        // countable.
        BracesSteps.TakeOff(rig, BracesSteps.Wires(Enumerable.Range(1, 18)), wires: true, BracesSteps.BurstOver);
        Assert.Equal((coins, bursts + 18, completions), (rig.Coins, rig.Bursts(), rig.Plays("/Sounds/completionSound")));
        BracesSteps.TakeOff(rig, BracesSteps.Wires([0]), wires: true, BracesSteps.BurstOver);
        // 18 bursts plus two for the last wire make 20: its own and the one for the stage end.
        Assert.Equal((coins + 1, bursts + 20, completions + 1), (rig.Coins, rig.Bursts(), rig.Plays("/Sounds/completionSound")));
        rig.UntilArmed("/cotton");
        rig.FramesUntil(() => !rig.Moving("/tray2"));
        Assert.Equal(new System.Numerics.Vector3(-15.29f, -5.11f, 0f), rig.Find("/tray2").LocalPosition);
        // Twenty brackets and nineteen wires, all now children of the tray.
        Assert.Equal(39, rig.Find("/tray2").ChildCount);
    }

    [Fact]
    public void The_clock_gives_no_coin_and_arms_the_brackets_15_5_s_after_its_start()
    {
        var rig = BracesRig.Open();
        BracesSteps.ToHoleTool(rig);
        // The stages are played out here because ToTakeOff would run the very frames to be
        // counted, up to the armed brackets.
        BracesSteps.Spots(rig, "/holeTool", "/HoleSpots", rig.Scene.holeToolRub);
        BracesSteps.Spots(rig, "/nailTool", "/NailSpots", rig.Scene.nailToolRub);
        var coins = rig.Coins;
        // The nail stage ended between frames: 15 s of the clock's waits, then 0.5 s of the arrival's.
        rig.Frames(774);
        // 15.5 s at 0.02 s is 775 frames, so the collider must still be off after 774 and on after
        // one more.
        Assert.False(rig.Collider("/BracketPlaces/place0").Enabled);
        rig.Frames(1);
        Assert.True(rig.Collider("/BracketPlaces/place0").Enabled);
        Assert.Equal(coins, rig.Coins);
        Assert.Equal(1, rig.Plays("/ToolSounds/clockSound"));
        Assert.False(rig.Find("/HoleSpots/HoleSpot0").IsActiveSelf);
    }
}
