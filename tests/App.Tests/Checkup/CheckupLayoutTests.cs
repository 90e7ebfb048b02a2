/*
 * Loads the shipped "level1" through DentalLayoutTests.Host and compares hint positions, object
 * states and stage frames with what the scene should show. The short tests look at one clip or put
 * one tool into the needed state by hand. The long one subscribes to the driver's events and the
 * engine's trace, lets CheckupWalkthrough play the scene through, and checks the collected values
 * afterwards. Its listeners must be in place before the play begins, or early stages go
 * unrecorded.
 */
using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Scenes.Stages;
using Playcare.App.Tests.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>What a child sees of the shipped "level1": where the hint points, what waits out of sight, what moves.</summary>
public class CheckupLayoutTests
{
    [Theory]
    [InlineData("handIndiDot", "/DustBlack")]
    [InlineData("handIndiDirt", "/DustGreen")]
    [InlineData("handIndiCrack", "/Cracks")]
    [InlineData("handIndiSwell", "/Swellings")]
    public void A_cleaning_tool_s_hint_points_at_each_spot_of_its_row_in_turn(string clip, string spots)
    {
        var host = DentalLayoutTests.Host("level1");
        var tips = DentalLayoutTests.ClipTips(host, clip);
        var targets = host.Engine.FindPath(spots)!.Children.Select(s => s.WorldPosition).ToList();
        // A spot passes if at least one of the clip's tips lies within 0.1 units of it in the
        // plane, so moving a spot means moving its clip too.
        Assert.All(targets, spot => Assert.Contains(tips, tip => Vector2.Distance(tip, new Vector2(spot.X, spot.Y)) < 0.1f));
    }

    [Fact]
    public void The_stethoscope_s_hint_points_into_the_cheek_it_listens_at()
    {
        var host = DentalLayoutTests.Host("level1");
        host.Driver.RunFrames(1);
        var tool = host.Engine.FindPath("/stethoScope")!;
        // Unlocks and arms the stethoscope directly, in place of playing every stage before its
        // own.
        tool.Get<IDragState>()!.StageLocked = false;
        tool.Get<BoxTrigger>()!.Enabled = true;
        tool.WorldPosition = new Vector3(-2f, -5f, 0f);
        host.Driver.RunFrames(1);
        host.Driver.PressOn(tool);
        host.Driver.RunFrames(1);
        var cheek = host.Engine.FindPath("/stethoCollider")!;
        var half = cheek.Get<BoxTrigger>()!.Size / 2f;
        // The tip is taken relative to the cheek's middle, so being inside the box means each
        // coordinate is smaller than half the box's size.
        var tip = DentalLayoutTests.Tip(host.Engine.FindPath("/handIndi")!) - new Vector2(cheek.WorldPosition.X, cheek.WorldPosition.Y);
        Assert.True(MathF.Abs(tip.X) < half.X && MathF.Abs(tip.Y) < half.Y, $"the fingertip lies {tip} from the cheek's middle, outside its {cheek.Get<BoxTrigger>()!.Size}");
        host.Driver.Release();
    }

    [Fact]
    public void The_air_button_and_the_teeth_s_pulse_wait_for_their_stages()
    {
        var host = DentalLayoutTests.Host("level1");
        host.Driver.RunSeconds(2f);
        Assert.False(host.Engine.FindPath("/oxyBtn")!.IsActiveInTree);
        foreach (var tooth in host.Engine.FindPath("/TeethPick")!.Children)
        {
            // The pulse changes the scale, so a disabled effect together with a scale of exactly
            // one shows that no beat has run and left a tooth resized.
            Assert.False(tooth.Get<HeartBeatAnimationEffect>()!.Enabled);
            Assert.Equal(Vector3.One, tooth.LocalScale);
        }
    }

    [Fact]
    public void The_dial_s_needle_turns_with_every_pumping_tap_and_the_air_button_shows_for_its_stage_alone_under_the_hint()
    {
        var host = DentalLayoutTests.Host("level1");
        var trace = new ButtonTrace("/oxyBtn");
        host.Engine.Trace.Sink = trace;
        var needle = host.Engine.FindPath("/bp3/needle")!;
        var button = host.Engine.FindPath("/oxyBtn")!;
        var picture = button.Get<SpriteRenderer>()!;
        var angles = new Dictionary<string, float>();
        var buttonShown = new Dictionary<string, bool>();
        var buttonDrawn = new Dictionary<string, bool>();
        var stageFrames = new Dictionary<string, long>();
        // Values are taken as a stage starts, so each entry shows what the stage before it left
        // behind.
        host.Driver.StageStarted += (_, stage) =>
        {
            angles[stage] = needle.LocalEuler.Z;
            buttonShown[stage] = button.IsActiveInTree;
            buttonDrawn[stage] = button.IsActiveInTree && picture.Enabled;
            stageFrames[stage] = host.Engine.Clock.Frame;
        };
        var hint = host.Engine.FindPath("/handIndi")!;
        Vector2? tipAtOffer = null;
        host.Driver.FrameDone += _ =>
        {
            // Keeps only the first frame in which button and hint are both visible. If that never
            // happens the value stays null and the last check fails.
            if (tipAtOffer is null && button.IsActiveInTree && picture.Enabled && hint.IsActiveInTree)
            {
                tipAtOffer = DentalLayoutTests.Tip(hint);
            }
        };
        Assert.True(new CheckupWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        Assert.Equal(265f, Turn(angles["blood pressure"]), 3);
        // Eight taps of 15 degrees turn the needle back by 120, from 265 to 145, between the start
        // of the blood pressure stage and the level-up.
        Assert.Equal(265f - 8 * 15f, Turn(angles["level up"]), 3);
        Assert.False(buttonShown["oxygen mask"]);
        Assert.True(buttonShown["stethoscope"]);
        // Once its stage is over the button leaves the face: its picture is hidden, and it stays active so
        // that the engine's events and the stages' frames are those of before.
        Assert.All(new[] { "stethoscope", "blood pressure", "level up" }, stage => Assert.False(buttonDrawn[stage], stage));
        // The button appears and becomes pressable in one frame, and its collider goes off one
        // frame before the stethoscope stage starts at 8029. These are frames of the whole play,
        // so a changed timing in an earlier stage shifts them all.
        Assert.Equal(
            [(TraceKind.Activation, 7617L, true), (TraceKind.ColliderSwitch, 7617L, true), (TraceKind.ColliderSwitch, 8028L, false)],
            trace.Events);
        Assert.Equal((7413L, 8029L, 8916L), (stageFrames["oxygen mask"], stageFrames["stethoscope"], stageFrames["blood pressure"]));
        // The finger rests on the button it offers, which must be held.
        var half = button.Get<BoxTrigger>()!.Size / 2f;
        var at = new Vector2(button.WorldPosition.X, button.WorldPosition.Y);
        Assert.True(tipAtOffer is { } tip && MathF.Abs(tip.X - at.X) < half.X && MathF.Abs(tip.Y - at.Y) < half.Y, $"the hint's tip {tipAtOffer}, the button at {at}");
    }

    /// <summary>The activations and collider switches of one object, as (kind, frame, on).</summary>
    private sealed class ButtonTrace(string path) : ITraceSink
    {
        public List<(TraceKind Kind, long Frame, bool On)> Events { get; } = [];

        public void Record(in TraceEvent e)
        {
            // The "or" joins the two kinds inside the pattern, so the path check applies to both.
            if (e.A == path && e.Kind is TraceKind.Activation or TraceKind.ColliderSwitch)
            {
                Events.Add((e.Kind, e.Frame, e.On));
            }
        }
    }

    /// <summary>
    /// Brings an angle into 0 up to but not including 360. The remainder keeps the sign of a
    /// negative angle, hence the added turn: -95 stays -95, becomes 265, and the last remainder
    /// leaves it there.
    /// </summary>
    internal static float Turn(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
