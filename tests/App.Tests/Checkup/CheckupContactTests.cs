using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The stages driven by real trigger contacts: the dispatcher on the tool or its tip, one call per physics
/// step of overlap (0.02 s frames make one physics step each), and the colliders switched off at a stage end.
/// </summary>
public class CheckupContactTests
{
    /// <summary>Arms a tool by hand (collider on, unlocked) and switches its target's collider on.</summary>
    private static void Ready(CheckupRig rig, string tool, string target)
    {
        rig.Collider(tool).Enabled = true;
        rig.Tool(tool).isStop = false;
        rig.Collider(target).Enabled = true;
    }

    private static void Over(CheckupRig rig, string tool, Vector3 at) => rig.Find(tool).WorldPosition = at;

    [Theory]
    [InlineData("/pipeM", "/water", 460, true)]
    [InlineData("/brush", "/yellow", 287, false)]
    [InlineData("/shower", "/water", 460, true)]
    [InlineData("/stethoScope", "/stethoCollider", 460, false)]
    public void A_rub_stage_ends_at_its_contact_step_spread_over_several_drags(string tool, string target, int endStep, bool showsStepsDone)
    {
        var rig = CheckupRig.Open();
        rig.Frames(80); // past the pipe's own arrival move
        Ready(rig, tool, target);
        var contact = rig.Find(target).WorldPosition;
        var away = contact + new Vector3(0f, -6f, 0f);
        var steps = 0;
        foreach (var drag in new[] { 120, 150 })
        {
            Over(rig, tool, contact);
            rig.Frames(drag);
            steps += drag;
            Over(rig, tool, away);
            rig.Frames(10);
            Assert.True(rig.Scene.statusSlider.Object.IsActiveSelf);
            // The pipe's and the shower's sliders show the share of their steps done, the others their progress.
            Assert.Equal(showsStepsDone ? RubStep.StepsDone(rig.Scene.fillValue) : rig.Scene.fillValue, rig.Scene.statusSlider.Value);
        }
        Over(rig, tool, contact);
        var more = rig.FramesUntil(() => rig.Store.GetInt("TotalCoins") > 0);
        Assert.Equal(endStep, steps + more);
        Assert.False(rig.Collider(tool).Enabled);
        Assert.False(rig.Collider(target).Enabled);
        // The stage ends once: nothing more happens while the tool stays where it was.
        rig.Frames(20);
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.Equal(0f, rig.Scene.fillValue);
    }

    [Fact]
    public void A_tip_over_two_spots_advances_both_and_the_stage_ends_once_at_the_fourth()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var spots = rig.Scene.dustBlack;
        // Two pairs of touching spots, each pair under one tip position.
        spots[1].LocalPosition = spots[0].LocalPosition + new Vector3(0.2f, 0f, 0f);
        spots[3].LocalPosition = spots[2].LocalPosition + new Vector3(0.2f, 0f, 0f);
        foreach (var s in spots)
        {
            s.Get<BoxTrigger>()!.Enabled = true;
        }
        rig.Collider("/dotremover").Enabled = true;
        rig.Tool("/dotremover").isStop = false;
        var tool = rig.Find("/dotremover");
        var tipOffset = rig.Find("/dotremover/dotCollider").WorldPosition - tool.WorldPosition;
        void TipAt(Vector3 p) => tool.WorldPosition = p - tipOffset;

        TipAt((spots[0].WorldPosition + spots[1].WorldPosition) / 2f);
        rig.Frames(114);
        Assert.Equal(0, rig.Scene.toolCount);
        rig.Frames(1);
        Assert.Equal(2, rig.Scene.toolCount);
        Assert.Equal("Lock", spots[0].Tag);
        Assert.Equal("Lock", spots[1].Tag);
        // Two spot calls per step move the progress twice per step; the slider shows the spots done, two of four.
        Assert.Equal(Lerped(230), rig.Scene.fillValue);
        Assert.Equal(0.5f, rig.Scene.statusSlider.Value);

        TipAt((spots[2].WorldPosition + spots[3].WorldPosition) / 2f);
        var frames = rig.FramesUntil(() => rig.Store.GetInt("TotalCoins") > 0);
        Assert.Equal(115, frames);
        Assert.All(spots, s => Assert.Equal("Lock", s.Tag));
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.True(rig.Tool("/dotremover").isStop);
        rig.FramesUntil(() => rig.Collider("/dirtremover").Enabled, 30);
        rig.Frames(50);
        Assert.Equal(1, rig.Store.GetInt("TotalCoins"));
        Assert.Equal(0, rig.Scene.toolCount);
    }

    [Fact]
    public void A_contact_start_row_acts_once_however_long_the_contact_lasts()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        Ready(rig, "/magnifierM", "/water");
        Over(rig, "/magnifierM", rig.Find("/water").WorldPosition);
        rig.Frames(1);
        Assert.True(rig.Tool("/magnifierM").isStop);
        Assert.False(rig.Collider("/water").Enabled);
        rig.Collider("/water").Enabled = true;
        rig.Frames(30);
        Assert.Equal(1, rig.Plays("/Sounds/dragSound"));
        Assert.All(rig.Scene.germsM, g => Assert.True(g.IsActiveSelf));
    }

    [Fact]
    public void The_tube_starts_one_paste_drop_and_brushing_is_armed_two_seconds_later()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        Ready(rig, "/tube", "/brush");
        rig.Find("/brush").WorldPosition = new Vector3(0f, -3.5f, 0f);
        Over(rig, "/tube", new Vector3(0f, -3.5f, 0f));
        rig.Frames(1);
        Assert.False(rig.Collider("/brush").Enabled);
        Assert.Equal(1, rig.AnimationPlays("pasteMove"));
        Assert.Equal(100, rig.FramesUntil(() => rig.Collider("/brush").Enabled));
        Assert.Equal(1, rig.AnimationPlays("pasteMove"));
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
    }

    private static float Lerped(int steps)
    {
        var v = 0f;
        for (var i = 0; i < steps; i++)
        {
            v = FloatMath.Lerp(v, 1f, 0.005f);
        }
        return v;
    }
}

/// <summary>The per-step and per-frame work of the stages allocates nothing in steady state.</summary>
[Collection(MeasuredAlone.Name)]
public class CheckupAllocationTests
{
    [Fact]
    public void Rubbing_and_spot_steps_and_a_held_button_allocate_nothing_per_frame()
    {
        var rig = CheckupRig.Open();
        rig.Frames(80);
        rig.Collider("/pipeM").Enabled = true;
        rig.Tool("/pipeM").isStop = false;
        rig.Collider("/water").Enabled = true;
        rig.Find("/pipeM").WorldPosition = rig.Find("/water").WorldPosition;
        foreach (var s in rig.Scene.dustBlack)
        {
            s.Get<BoxTrigger>()!.Enabled = true;
        }
        rig.Collider("/dotremover").Enabled = true;
        var tool = rig.Find("/dotremover");
        tool.WorldPosition = rig.Scene.dustBlack[0].WorldPosition - (rig.Find("/dotremover/dotCollider").WorldPosition - tool.WorldPosition);
        rig.Scene.isMaskWorking = true;
        // The candidate teeth beat by themselves; each beat is a routine of the heartbeat component.
        foreach (var t in rig.Scene.teethPick)
        {
            t.Get<HeartBeatAnimationEffect>()!.Enabled = false;
        }
        rig.Engine.Trace.Sink = null;
        rig.Frames(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(rig.Scene.fillValue > 0f);
        Assert.True(rig.Scene.dustBlack[0].Get<SpriteRenderer>()!.Color.A < 1f);
    }
}
