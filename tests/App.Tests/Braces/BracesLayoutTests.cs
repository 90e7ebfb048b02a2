using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.App.Tests.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>Where the hint of the shipped "level3" points, so that a child finds each next step alone.</summary>
public class BracesLayoutTests
{
    /// <summary>The hand's fingertip lies this far below its middle (half the hand's 90 px at 100 px a unit).</summary>
    private const float Fingertip = 0.45f;

    private sealed class StageReached : Exception;

    private static Vector2 Tip(SceneObject hint) => new(hint.WorldPosition.X, hint.WorldPosition.Y - Fingertip);

    private static bool Near(Vector2 tip, Vector3 at, float within) => Vector2.Distance(tip, new Vector2(at.X, at.Y)) < within;

    [Theory]
    [InlineData("handIndiBraces", new[] { "/Teeth/tooth0", "/Teeth/tooth9", "/Teeth/tooth10", "/Teeth/tooth19" }, 0.1f)]
    [InlineData("handIndiTray", new[] { "/Teeth/tooth4", "/Teeth/tooth5" }, 0.6f)]
    public void A_clip_s_hint_visits_the_teeth_the_stage_works_on(string clip, string[] targets, float within)
    {
        var host = DentalLayoutTests.Host("level3");
        var hint = host.Engine.FindPath("/handIndi")!;
        hint.SetActivation(true);
        var animator = hint.Get<ClipAnimator>()!;
        animator.SetClip(clip);
        animator.PlayCurrent();
        var tips = new List<Vector2>();
        for (var i = 0; i < 80; i++)
        {
            host.Driver.RunFrames(1);
            tips.Add(Tip(hint));
        }
        Assert.All(targets, t => Assert.Contains(tips, tip => Near(tip, host.Engine.FindPath(t)!.WorldPosition, within)));
    }

    [Fact]
    public void The_take_off_hint_ends_just_over_the_tray_where_the_pieces_go()
    {
        var host = DentalLayoutTests.Host("level3");
        var hint = host.Engine.FindPath("/handIndi")!;
        hint.SetActivation(true);
        var animator = hint.Get<ClipAnimator>()!;
        animator.SetClip("handIndiTray");
        animator.PlayCurrent();
        host.Driver.RunSeconds(1f);
        // Where the tray stands on the table during the take-off stages.
        var slot = new Vector3(-0.29f, -5.11f + 0.55f, 0f);
        Assert.True(Near(Tip(hint), slot, 0.2f), $"the hint's tip is at {Tip(hint)}, the tray's slot at {slot}");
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
        Assert.True(Near(Tip(hint), host.Engine.FindPath(place)!.WorldPosition, 0.3f), $"the hint's tip is at {Tip(hint)}");
    }
}
