using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>
/// What the bracket and wire stages show a child who cannot read the order: the held piece's place stands out,
/// a piece let go elsewhere is answered at its place, and the next piece shows when it is ready.
/// </summary>
public class BracesPlacingCueTests
{
    public static TheoryData<int, int> Pieces => new()
    {
        { 3, 0 }, // a top-row bracket
        { 12, 0 }, // a bottom-row bracket, the row taken right to left
        { 20, 5 }, // a wire
    };

    /// <summary>
    /// Testers dropped about 27 pieces on the wrong tooth: the place's ring was no larger while a piece was held,
    /// and a wrong drop showed nothing but the piece going back. Held, the place's mark is drawn larger; let go on
    /// another tooth, the piece glides back to its slot and the mark flashes there, then stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_held_piece_s_place_grows_and_a_drop_on_another_tooth_flashes_it_while_the_piece_goes_back(int brackets, int wires)
    {
        var (rig, piece, place) = Offered(brackets, wires);
        var kit = HintKit.Current!;
        var slot = piece.LocalPosition;
        Assert.True(kit.DropScale < 1.15f, $"the mark is drawn {kit.DropScale} times its size before the piece is held");
        rig.Play.Press(piece);
        rig.Frames(2);
        Assert.True(kit.DropScale > 1.2f, $"the held piece's place is drawn {kit.DropScale} times its size");
        // Onto another tooth, in one move, so the piece passes over no other place on the way.
        var wrong = Farthest(rig, place);
        rig.Play.DragTo(wrong.WorldPosition, 1);
        rig.Play.Release();
        var hidden = 0;
        var shownAgain = false;
        for (var f = 0; f < (int)(HintKit.MissedFlash * 60f); f++)
        {
            rig.Frames(1);
            if (!kit.DropShown)
            {
                hidden++;
            }
            else if (hidden > 0)
            {
                shownAgain = true;
            }
        }
        Assert.True(hidden > 0 && shownAgain, $"the mark was hidden {hidden} frames and shown again {shownAgain}: no flash");
        rig.Frames(30);
        Assert.True(kit.DropShown, "after the flash the place stays marked");
        Assert.False(kit.Flashing);
        Assert.Equal(slot, piece.LocalPosition);
        Assert.Equal(brackets < 20 ? brackets : wires, brackets < 20 ? rig.Scene.itemDropCount : rig.Scene.wireCount);
    }

    /// <summary>
    /// The next piece slid in drawn as ready as one resting on the slot, so a child grabbed and dropped it before
    /// it came to rest. It is pale in every frame of its slide, whole from the frame it rests there, and whole at
    /// once when a finger takes it on its way.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(14, 0, false)]
    [InlineData(20, 3, false)]
    [InlineData(2, 0, true)] // grabbed mid-slide
    public void The_next_piece_is_pale_while_it_slides_in_and_whole_once_it_rests_or_is_held(int brackets, int wires, bool grab)
    {
        var rig = BracesRig.Open();
        BracesSteps.Glue(rig);
        BracesSteps.Fit(rig, "/Brackets", Math.Min(brackets, 20), wires: false);
        BracesSteps.Fit(rig, "/Wires", wires, wires: true);
        var path = brackets < 20 ? $"/Brackets/{brackets}" : $"/Wires/{wires}";
        var piece = rig.Find(path);
        var picture = piece.Get<SpriteRenderer>()!;
        rig.FramesUntil(() => piece.IsActiveInTree && rig.Moving(path));
        var sliding = 0;
        while (rig.Moving(path) && sliding < 60)
        {
            rig.Frames(1);
            if (!rig.Moving(path))
            {
                break;
            }
            sliding++;
            Assert.Equal(FittingStep.ComingAlpha, picture.Color.A);
            if (grab && sliding == 3)
            {
                rig.Play.Press(piece);
                rig.Frames(1);
                Assert.Equal(1f, picture.Color.A);
                rig.Play.Release();
                return;
            }
        }
        Assert.True(sliding > 5, $"the piece slid only {sliding} frames: the case is not made");
        rig.Frames(1);
        Assert.Equal(1f, picture.Color.A);
    }

    private static (BracesRig Rig, SceneObject Piece, SceneObject Place) Offered(int brackets, int wires)
    {
        var rig = BracesRig.Open();
        BracesSteps.Glue(rig);
        BracesSteps.Fit(rig, "/Brackets", brackets, wires: false);
        BracesSteps.Fit(rig, "/Wires", wires, wires: true);
        var (piece, place) = brackets < 20
            ? ($"/Brackets/{brackets}", $"/BracketPlaces/place{brackets}")
            : ($"/Wires/{wires}", $"/WirePlaces/wirePlace{wires}");
        rig.FramesUntil(() => BracesSteps.Armed(rig, piece));
        rig.Frames(2);
        return (rig, rig.Find(piece), rig.Find(place));
    }

    /// <summary>The bracket place farthest from <paramref name="place"/>: a tooth that is surely not its own.</summary>
    private static SceneObject Farthest(BracesRig rig, SceneObject place)
    {
        var at = place.WorldPosition;
        var best = place;
        var bestDistance = 0f;
        foreach (var other in rig.Find("/BracketPlaces").Children)
        {
            var d = Vector3.Distance(other.WorldPosition, at);
            if (d > bestDistance)
            {
                best = other;
                bestDistance = d;
            }
        }
        return best;
    }
}
