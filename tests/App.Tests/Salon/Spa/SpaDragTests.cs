using System.Numerics;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>The spa drag script through the player's input on "Level1": glide, lock, the hand's box, the strip tool and the contact rules.</summary>
public class SpaDragTests
{
    private static SalonRig Ready()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        return rig;
    }

    [Fact]
    public void A_released_tool_glides_home_at_700_local_units_a_second_and_stops_exactly_there()
    {
        var rig = Ready();
        var soap = rig.Find("/Soap");
        var drag = rig.Get<Drag>("/Soap");
        var home = soap.LocalPosition;
        rig.Play.Press(soap);
        rig.Play.DragTo(home + new Vector3(30f, 40f, 0f), 5);
        var away = Vector3.Distance(soap.LocalPosition, home);
        rig.Play.Release();
        var perFrame = 700f * (float)SalonRig.Step;
        Assert.True(drag.isDone);
        Assert.Equal(away - perFrame, Vector3.Distance(soap.LocalPosition, home), 3);
        rig.Frames(1);
        Assert.Equal(away - (2 * perFrame), Vector3.Distance(soap.LocalPosition, home), 3);
        rig.FramesUntil(() => !drag.isDone);
        Assert.Equal(home, soap.LocalPosition);
    }

    /// <summary>
    /// A tool that works at a tip is held with that tip under the finger: the mask brush's bristles, the
    /// clipper's jaws, the wax pot's stick and the shower's spray (they worked 20 to 40 px from where the child
    /// pressed).
    /// </summary>
    [Theory]
    [InlineData("Level1", "/MaskSet/faceMask", "/MaskSet/faceMask/maskToolCollider")]
    [InlineData("Level4Part2", "/FourthSet/NailCutter", "/FourthSet/NailCutter/blade")]
    [InlineData("Level4Part2", "/FourthSet/DamageNailTool", "/FourthSet/DamageNailTool/nailToolCollider")]
    // The wax pot's stick, and the shower's spray end: its second child, as its first is the water it shows.
    [InlineData("Level1", "/ThirdToolSet/waxTool", "/ThirdToolSet/waxTool/waxToolCollider")]
    [InlineData("Level1", "/shower", "/shower/showerCollider")]
    public void A_held_tool_works_under_the_finger(string scene, string path, string tip)
    {
        var rig = SalonRig.Open(scene);
        rig.Frames(2);
        var tool = rig.Find(path);
        tool.WorldPosition = new Vector3(0f, -1.5f, tool.WorldPosition.Z);
        rig.Get<BoxTrigger>(path).Enabled = true;
        rig.Get<Drag>(path).isStop = false;
        rig.Frames(1);
        rig.Play.Press(tool);
        var to = tool.WorldPosition + new Vector3(0.3f, 0.2f, 0f);
        rig.Play.DragTo(to, 5);
        var at = rig.Find(tip).WorldPosition;
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(at.X, at.Y)) < 1e-3f, $"{tip} {at} is not under the finger {to}");
        rig.Play.Release();
    }

    /// <summary>
    /// The held shower is drawn as its running water alone: the upright shower (its head up, away from the hand)
    /// is hidden, and the water's picture stands over the place it washes, its lower edge down in the washing
    /// tip's box under the finger. Let go, or spent while still held, the upright shower is back.
    /// </summary>
    [Fact]
    public void The_held_shower_sprays_down_onto_the_place_it_washes()
    {
        var rig = SalonRig.Open("Level1");
        rig.Frames(2);
        var shower = rig.Find("/shower");
        shower.WorldPosition = new Vector3(0f, -1.5f, shower.WorldPosition.Z);
        rig.Get<BoxTrigger>("/shower").Enabled = true;
        rig.Get<Drag>("/shower").isStop = false;
        rig.Frames(1);
        var upright = rig.Get<SpriteRenderer>("/shower");
        var water = rig.Get<SpriteRenderer>("/shower/water");

        rig.Play.Press(shower);
        rig.Play.DragTo(shower.WorldPosition + new Vector3(0.3f, 0.2f, 0f), 5);
        Assert.True(water.IsVisible && !upright.IsVisible);
        var tip = rig.Find("/shower/showerCollider");
        var tipBox = rig.Get<BoxTrigger>("/shower/showerCollider");
        var bottom = water.Object.WorldPosition.Y - (water.Sprite!.WorldSize.Y * 0.5f * water.Object.WorldScale.Y);
        var tipTop = tip.WorldPosition.Y + (tipBox.Size.Y * 0.5f * tip.WorldScale.Y);
        var tipBottom = tip.WorldPosition.Y - (tipBox.Size.Y * 0.5f * tip.WorldScale.Y);
        Assert.True(bottom < tipTop && bottom > tipBottom - 0.2f, $"the spray ends at {bottom}, the washing tip spans {tipBottom} to {tipTop}");
        rig.Play.Release();
        Assert.True(upright.IsVisible && !water.IsVisible);

        rig.Play.Press(shower);
        rig.Frames(2);
        var drops = rig.Find("/part2/WaterDrops").Children;
        for (var i = 0; i < drops.Count; i++)
        {
            rig.Spa.ShowerCollider(tip, drops[i]);
        }
        Assert.True(upright.IsVisible && !water.IsVisible);
        rig.Play.Release();
    }

    [Fact]
    public void A_locked_tool_stays_put_but_its_release_still_stops_the_water()
    {
        var rig = Ready();
        var shower = rig.Find("/shower");
        rig.Get<BoxTrigger>("/shower").Enabled = true;
        rig.Get<Drag>("/shower").isStop = true;
        var at = shower.WorldPosition;
        rig.Play.Press(shower);
        Assert.True(rig.Find("/shower/water").IsActiveSelf);
        rig.Play.DragTo(at + new Vector3(2f, 3f, 0f), 5);
        Assert.Equal(at, shower.WorldPosition);
        rig.Play.Release();
        Assert.False(rig.Find("/shower/water").IsActiveSelf);
        Assert.False(rig.Get<Drag>("/shower").isDone);
    }

    [Fact]
    public void The_hand_follows_only_inside_its_box_at_z_0_and_stays_where_it_is_let_go()
    {
        var rig = Ready();
        var hand = rig.Find("/FrontHandMove");
        rig.Find("/handIndi").SetActivation(true);
        rig.Play.Press(hand);
        // The press hides the hand hint; the hand care shows no done button with it (its tick restarted the stage's count).
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
        rig.Play.DragTo(new Vector3(4f, 1f, 0f), 8);
        Assert.Equal(new Vector3(Drag.HandMaxX, Drag.HandMaxY, 0f), hand.WorldPosition);
        rig.Play.DragTo(new Vector3(0.3f, -3.2f, 0f), 8);
        rig.Play.Release();
        rig.Frames(30);
        Assert.True(Vector3.Distance(new Vector3(0.3f, -3.2f, 0f), hand.WorldPosition) < 1e-4, $"the hand moved to {hand.WorldPosition}");
    }

    [Fact]
    public void The_strip_tool_shows_the_next_strip_while_held_and_takes_it_back_unless_it_was_laid()
    {
        var rig = Ready();
        var tool = rig.Find("/ThirdToolSet/stripHolder/stripTool");
        tool.Get<BoxTrigger>()!.Enabled = true;
        var first = rig.Find("/part2/Strips/0");
        rig.Play.Press(tool);
        Assert.True(first.IsActiveSelf);
        rig.Play.Release();
        Assert.False(first.IsActiveSelf);
        rig.Play.Press(tool);
        first.Tag = "strip2";
        rig.Play.Release();
        Assert.True(first.IsActiveSelf);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData("done", false)]
    public void A_finished_tool_s_pulse_stays_off_after_its_release(string tag, bool pulse)
    {
        var rig = Ready();
        var soap = rig.Find("/Soap");
        rig.Play.Press(soap);
        rig.Play.DragTo(soap.WorldPosition + new Vector3(0.5f, 0.5f, 0f), 2);
        Assert.False(rig.Get<ScaleHelper2>("/Soap").Enabled);
        soap.Tag = tag;
        rig.Play.Release();
        rig.Seconds(Drag.AfterReleaseWait + 0.04);
        Assert.Equal(pulse, rig.Get<ScaleHelper2>("/Soap").Enabled);
    }

    [Theory]
    [InlineData(false, "/part2/SoapBubbles/bubble1", "washed")]
    [InlineData(true, "/part2/SoapBubbles/bubble1", "")]
    [InlineData(false, "/part2/WaterDrops/drop1", "shower")]
    [InlineData(true, "/part2/WaterDrops/drop1", "")]
    [InlineData(false, "/part2/MaskSpots/clay1", "")]
    [InlineData(true, "/part2/MaskSpots/clay1", "wash")]
    public void The_shower_s_tip_washes_bubbles_and_counts_drops_in_its_first_turn_and_mask_spots_in_its_second(bool secondTurn, string target, string expected)
    {
        var rig = Ready();
        var s = rig.Spa;
        s.isShowerTurn2 = secondTurn;
        var other = rig.Find(target);
        rig.Get<Drag>("/shower/showerCollider").OnContactStart(other.Get<Trigger2D>()!);
        var happened = !other.IsActiveSelf ? "washed" : s.counter1 == 1 ? "shower" : s.counter == 1 ? "wash" : "";
        Assert.Equal(expected, happened);
    }

    /// <summary>
    /// Only the nail mender's brush lifts a piece of the broken nail: its bottle touching the nail does nothing
    /// (the whole upright bottle used to count, cap and all).
    /// </summary>
    [Theory]
    [InlineData("/FourthSet/DamageNailTool", 0)]
    [InlineData("/FourthSet/DamageNailTool/nailToolCollider", 1)]
    public void Only_the_nail_mender_s_brush_lifts_the_broken_nail(string touching, int lifted)
    {
        var rig = SalonRig.Open("Level4Part2");
        rig.Frames(2);
        var spot = rig.Find("/part2/DamagedNail").GetChild(0);
        rig.Get<Drag>(touching).OnContactStart(spot.Get<Trigger2D>()!);
        Assert.Equal(lifted, rig.Spa.counter);
    }

    /// <summary>
    /// The broken nail lifted, the brush still in the hand is off: brushing on over the nails shown for the
    /// clipper next neither counts nor fails (it threw on the first nail it touched).
    /// </summary>
    [Fact]
    public void The_nail_mender_s_brush_is_off_once_the_broken_nail_is_lifted()
    {
        var rig = SalonRig.Open("Level4Part2");
        rig.Frames(2);
        var brush = rig.Get<Drag>("/FourthSet/DamageNailTool/nailToolCollider");
        foreach (var spot in rig.Find("/part2/DamagedNail").Children)
        {
            brush.OnContactStart(spot.Get<Trigger2D>()!);
        }
        Assert.False(rig.Box("/FourthSet/DamageNailTool/nailToolCollider"));
        Assert.Equal("done", rig.Find("/FourthSet/DamageNailTool").Tag);
    }
}
