using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>Make-up mode and nail mode kept apart: a tool of one never acts on the other's targets.</summary>
public class MakeupModeTests
{
    private const string Cheeks = "/Face/cheekSpots";
    private const string NailSpots = "/polishHands/nailHand1/nail1/0";

    /// <summary>
    /// A blush tap on the blush grid as it slides away for nail mode, then a colour, then the nail brush
    /// rubbed over the cheeks: the blush brush never comes, and no face spot counts as a nail.
    /// </summary>
    [Fact]
    public void A_blush_tap_on_the_grid_leaving_for_nail_mode_brings_no_brush_beside_the_nail_brush()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(0);
        rig.Tab(0);
        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        rig.Click($"{MakeupRig.Grids}/grid1/items/0");
        rig.Frames(6);
        rig.Click($"{MakeupRig.Grids}/nailGrid/items/2");
        rig.Frames(3);
        Assert.False(rig.Find("/Brushes/brushBlush").IsActiveSelf);
        Assert.All(rig.Find(Cheeks).Children, spot => Assert.False(spot.IsActiveSelf));
        var brush = rig.Find("/NailBrushTray/brush");
        var tip = brush.GetChild(0);
        rig.Play.Press(brush);
        rig.Play.DragTo(rig.Find($"{Cheeks}/spot1").WorldPosition - (tip.WorldPosition - brush.WorldPosition), 10);
        rig.Frames(3);
        rig.Play.Release();
        Assert.Equal("cheekSpots", rig.Find(Cheeks).Name);
        Assert.DoesNotContain(rig.Engine.Log.Entries, e => e.Text.Contains("is not a hit count", StringComparison.Ordinal));
    }

    /// <summary>A colour tap on the colour grid leaving after the nail tick brings no nail brush into make-up mode.</summary>
    [Fact]
    public void A_colour_tap_after_the_nail_tick_brings_no_nail_brush()
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        rig.Settle();
        rig.Scene.polishDone();
        rig.Click($"{MakeupRig.Grids}/nailGrid/items/2");
        rig.Frames(3);
        Assert.False(rig.Find("/NailBrushTray/brush").IsActiveSelf);
    }

    /// <summary>Both stages armed at once all the same (as scene code may do): each tool counts only its own spots.</summary>
    [Theory]
    [InlineData("nail brush on a cheek spot", Cheeks, true)]
    [InlineData("blush brush on a nail spot", NailSpots, false)]
    public void An_armed_tool_leaves_the_other_stage_s_spots_alone(string what, string group, bool nailBrush)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        rig.Settle();
        rig.Click($"{MakeupRig.Grids}/nailGrid/items/2");
        rig.Frames(30);
        rig.Find("/Brushes/brushBlush").SetActivation(true);
        foreach (var s in rig.Scene.maskMakeUp1)
        {
            MaskStep.Set(s!, MaskSpotState.Armed);
        }
        var spot = rig.Find(group).GetChild(0);
        if (nailBrush)
        {
            rig.Scene.colorRub(spot);
        }
        else
        {
            rig.Scene.BlushOnApply(spot);
        }
        Assert.True(spot.Get<CircleTrigger>()!.Enabled, what);
        Assert.False(spot.Get<RevealMask>()!.Enabled, what);
        Assert.Equal(group[(group.LastIndexOf('/') + 1)..], rig.Find(group).Name);
        Assert.Equal(0, rig.Scene.MaskCounter);
    }

    /// <summary>Before a girl is picked the shared tabs are dimmed and take no press, and the hint points at a girl.</summary>
    [Fact]
    public void The_shared_tabs_wait_for_a_girl_and_the_hint_points_at_one()
    {
        var rig = MakeupRig.Ready();
        Assert.Equal(rig.Find("/MakeupCanvas/girlBtns/0"), HintKit.Current?.Pointing);
        foreach (var tab in new[] { 8, 9, 10 })
        {
            Assert.False(rig.Get<Button>($"{MakeupRig.Grids}/gridBtns/{tab}").Interactable);
        }
        rig.Girl(0);
        Assert.Null(HintKit.Current?.Pointing);
        foreach (var tab in new[] { 8, 9, 10 })
        {
            Assert.True(rig.Get<Button>($"{MakeupRig.Grids}/gridBtns/{tab}").Interactable);
        }
    }
}
