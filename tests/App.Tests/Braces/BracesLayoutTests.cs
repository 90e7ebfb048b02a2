using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.App.Tests.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>Where the hint of the shipped "level3" points, so that a child finds each next step alone.</summary>
public class BracesLayoutTests
{
    private sealed class StageReached : Exception;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool Near(Vector2 tip, Vector3 at, float within) => Vector2.Distance(tip, new Vector2(at.X, at.Y)) < within;

    [Theory]
    [InlineData("handIndiBraces", new[] { "/Teeth/tooth0", "/Teeth/tooth9", "/Teeth/tooth10", "/Teeth/tooth19" }, 0.1f)]
    [InlineData("handIndiTray", new[] { "/Teeth/tooth4", "/Teeth/tooth5" }, 0.6f)]
    public void A_clip_s_hint_visits_the_teeth_the_stage_works_on(string clip, string[] targets, float within)
    {
        var host = DentalLayoutTests.Host("level3");
        var tips = DentalLayoutTests.ClipTips(host, clip);
        Assert.All(targets, t => Assert.Contains(tips, tip => Near(tip, host.Engine.FindPath(t)!.WorldPosition, within)));
    }

    /// <summary>
    /// Each bracket and wire, on the tray and on its tooth, is pressed and fitted over at least 40 CSS px each
    /// way on a phone held sideways (390 px high), where a finger lands without aiming; the wires' were 32.
    /// </summary>
    [Theory]
    [InlineData("/Brackets", 20)]
    [InlineData("/BracketPlaces", 20)]
    [InlineData("/Wires", 19)]
    [InlineData("/WirePlaces", 19)]
    public void Every_piece_and_its_place_is_a_fingertip_wide_on_a_phone(string set, int count)
    {
        var host = DentalLayoutTests.Host("level3");
        var pieces = host.Engine.FindPath(set)!.Children.ToList();
        Assert.Equal(count, pieces.Count);
        var perUnit = 390f / (2f * host.Engine.MainCamera!.OrthographicSize);
        Assert.All(pieces, piece =>
        {
            var box = piece.Get<BoxTrigger>()!.Size * perUnit;
            Assert.True(box.X >= 40f && box.Y >= 40f, $"{piece.Path}: {box.X} x {box.Y} px");
        });
    }

    [Fact]
    public void The_take_off_hint_ends_just_over_the_tray_where_the_pieces_go()
    {
        var host = DentalLayoutTests.Host("level3");
        // One second in: past the clip's move to the tray, before it loops back to the teeth.
        var tip = DentalLayoutTests.ClipTips(host, "handIndiTray")[59];
        // Where the tray stands on the table during the take-off stages.
        var slot = new Vector3(-0.29f, -5.11f + 0.55f, 0f);
        Assert.True(Near(tip, slot, 0.2f), $"the hint's tip is at {tip}, the tray's slot at {slot}");
    }

    [Theory]
    [InlineData("brackets", "/Brackets/0", "/BracketPlaces/place0")]
    [InlineData("wires", "/Wires/0", "/WirePlaces/wirePlace0")]
    public void A_pressed_piece_s_hint_points_at_the_place_it_fits(string stage, string piece, string place)
    {
        var host = DentalLayoutTests.Host("level3");
        host.Driver.StageStarted += (_, s) =>
        {
            if (s == stage)
            {
                throw new StageReached();
            }
        };
        Assert.Throws<StageReached>(() => new BracesWalkthrough().Play(host.Driver));
        var run = new Scenes.Stages.StageWalk(host.Driver);
        run.WaitArmed(piece);
        host.Driver.PressOn(piece);
        host.Driver.Hold(5);
        // The hint kit's mark shows the place; the hand stays away, as it would stay on the tooth once fitted.
        Assert.False(host.Engine.FindPath("/handIndi")!.IsActiveInTree);
        Assert.Same(host.Engine.FindPath(place), Scenes.Stages.HintKit.Current?.Pointing);
        var mark = host.Engine.FindPath("/HintKit/nextMark")!;
        Assert.True(mark.Get<SpriteRenderer>()!.Enabled);
        Assert.True(Near(new Vector2(mark.WorldPosition.X, mark.WorldPosition.Y), host.Engine.FindPath(place)!.WorldPosition, 0.3f), $"the mark is at {mark.WorldPosition}");
    }

    /// <summary>The walkthrough played up to the start of <paramref name="stage"/>.</summary>
    private static HeadlessHost Upto(string stage)
    {
        var host = DentalLayoutTests.Host("level3");
        host.Driver.StageStarted += (_, s) =>
        {
            if (s == stage)
            {
                throw new StageReached();
            }
        };
        Assert.Throws<StageReached>(() => new BracesWalkthrough().Play(host.Driver));
        return host;
    }

    [Theory]
    [InlineData("brackets", "/Brackets/0", "/BracketPlaces/place0")]
    [InlineData("wires", "/Wires/0", "/WirePlaces/wirePlace0")]
    public void The_kit_marks_the_piece_in_play_then_its_own_place_while_it_is_held(string stage, string piece, string place)
    {
        var host = Upto(stage);
        new Scenes.Stages.StageWalk(host.Driver).WaitArmed(piece);
        host.Driver.RunFrames(30);
        var mark = host.Engine.FindPath("/HintKit/nextMark")!;
        Assert.Same(host.Engine.FindPath(piece), Scenes.Stages.HintKit.Current?.Pointing);
        Assert.True(mark.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(Flat(host.Engine.FindPath(piece)!.WorldPosition), Flat(mark.WorldPosition));
        host.Driver.PressOn(piece);
        host.Driver.Hold(5);
        Assert.Same(host.Engine.FindPath(place), Scenes.Stages.HintKit.Current?.Pointing);
        Assert.True(mark.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(Flat(host.Engine.FindPath(place)!.WorldPosition), Flat(mark.WorldPosition));
    }

    [Theory]
    [InlineData("wires off", "/tray2/place", 20)]
    [InlineData("cotton", "/tray2/wirePlace", 19)]
    public void Taken_off_pieces_come_to_rest_inside_the_tray_not_in_a_pile_above_it(string next, string prefix, int count)
    {
        var host = Upto(next);
        host.Driver.RunFrames(30);
        var tray = host.Engine.FindPath("/tray2")!;
        var pieces = 0;
        foreach (var piece in tray.Children)
        {
            if (!piece.Path.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }
            pieces++;
            var at = piece.LocalPosition;
            Assert.True(MathF.Abs(at.X) <= 2.3f && MathF.Abs(at.Y) <= 0.35f, $"{piece.Path} rests at {at} on the tray");
        }
        Assert.Equal(count, pieces);
    }
}
