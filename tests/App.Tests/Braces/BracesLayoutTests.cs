using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.App.Tests.Stages;

namespace Playcare.App.Tests.Braces;

/// <summary>Where the hint of the shipped "level3" points, so that a child finds each next step alone.</summary>
public class BracesLayoutTests
{
    private sealed class StageReached : Exception;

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
        var hint = host.Engine.FindPath("/handIndi")!;
        Assert.True(hint.IsActiveInTree);
        var tip = DentalLayoutTests.Tip(hint);
        Assert.True(Near(tip, host.Engine.FindPath(place)!.WorldPosition, 0.3f), $"the hint's tip is at {tip}");
    }
}
