/*
 * Plays the scene's tool chains as a child would and checks what they leave behind. Each test
 * builds its own CavityRig, starts a chain by a canvas button or by calling the scene directly,
 * then moves tools or taps and reads back tags, colliders, coins and transforms. Nothing moves
 * between calls unless frames are run, and a frame is 0.02 s, so a wait in seconds is checked as a
 * frame count: 1.5 s is 75 frames. A tool has to be armed before it is put on a target, hence the
 * waits ahead of each contact.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// The chains that only scene data starts, on the shipped scene with the chain fixture: each head bound to a
/// button starts its chain, and the chains run by themselves through their rows and rules.
/// </summary>
public class CavityChainTests
{
    [Theory]
    [InlineData("pluckerCome", "/plucker")]
    [InlineData("holeRemoverCome", "/holeRemover")]
    [InlineData("pasteCome", "/tube")]
    [InlineData("pipeCome", "/pipeM")]
    public void A_head_bound_to_a_button_starts_its_chain_and_arms_its_first_tool(string head, string tool)
    {
        var rig = CavityRig.WithChains();
        // 60 frames are 1.2 s without input: a chain that started by itself would have time to
        // show, so the later arming can be put down to the click.
        rig.Frames(60);
        Assert.False(rig.Collider(tool).Enabled);
        rig.Play.Driver.Click($"/Canvas/Heads/{head}");
        rig.FramesUntil(() => rig.Collider(tool).Enabled && !rig.Tool(tool).isStop, 100);
    }

    [Fact]
    public void The_grid_heads_slide_the_grids_in_and_out_and_the_finish_brings_the_panel_3_4_s_later()
    {
        var rig = CavityRig.WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/decGridCome");
        rig.Frames(40);
        Assert.Equal(rig.Find("/gridPos1").WorldPosition + new Vector3(0.9f, 0f, 0f), rig.Find("/gridBtns").WorldPosition);
        rig.Play.Driver.Click("/Canvas/Heads/tickBtnPress1");
        // 3.4 s are 170 frames. The panel must still be hidden after 168 of them (3.36 s) and is
        // then looked for in the next five, which leaves room for the frame in which the click
        // itself is handled.
        rig.Frames(168);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf, 5);
        Assert.Equal(rig.Find("/gridPos1").WorldPosition + new Vector3(-10f, 0f, 0f), rig.Find("/gridBtns").WorldPosition);
        Assert.Equal(0, rig.Coins);
    }

    /// <summary>
    /// The scene has a fifth spot, spot4, which is never touched and must keep its tag: the chain
    /// ends on the count of four finished holes, not when no hole is left.
    /// </summary>
    [Fact]
    public void The_hole_remover_ends_at_its_fourth_hole_whatever_the_holes_and_shows_the_panel_1_5_s_later()
    {
        var rig = CavityRig.WithChains();
        rig.Scene.StartRoutine(rig.Scene.holeRemoverCome());
        rig.UntilArmed("/holeRemover");
        for (var i = 0; i < 4; i++)
        {
            rig.Over("/holeRemover", "/holeRemover/holeCollider", $"/HoleSpots/spot{i}");
            // A hole takes 115 contact steps, one a frame: after 114 it still has its working tag,
            // and the next step locks it.
            rig.Frames(114);
            Assert.Equal("circle4", rig.Find($"/HoleSpots/spot{i}").Tag);
            rig.Frames(1);
            Assert.Equal("Lock", rig.Find($"/HoleSpots/spot{i}").Tag);
            // The tool is taken off only between holes. After the fourth no extra frame may run,
            // because the 75 frames to the panel (74 hidden, then one) are counted from the step
            // that locked it.
            if (i < 3)
            {
                rig.Away("/holeRemover");
                rig.Frames(1);
            }
        }
        Assert.Equal(1, rig.Coins);
        Assert.True(rig.Tool("/holeRemover").isStop);
        Assert.Equal(0, rig.Scene.toolCount);
        Assert.Equal("circle4", rig.Find("/HoleSpots/spot4").Tag);
        Assert.Equal(new Vector3(0f, 0f, 7.7f), rig.Find("/holeRemover").LocalEuler);
        rig.Frames(74);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.Frames(1);
        Assert.True(rig.Find("/Canvas/levelUp").IsActiveSelf);
    }

    [Fact]
    public void Eight_taps_turn_the_needle_from_250_to_145_and_the_panel_comes_7_2_s_after_the_ninth()
    {
        var rig = CavityRig.WithChains();
        rig.Scene.bpMoveFun();
        Assert.False(rig.Find("/bp").IsActiveSelf);
        Assert.True(rig.Find("/bp2").IsActiveSelf);
        var angles = new List<float>();
        for (var tap = 1; tap <= 8; tap++)
        {
            // The bulb's collider is off while a pump runs, so each tap has to wait for it to come
            // back.
            rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
            rig.Play.Tap(rig.Find("/bp2"));
            angles.Add(MathF.Round(rig.Find("/bp3/needle").LocalEuler.Z, 3));
            // During the pump the bulb has no collider: a press there counts nothing.
            rig.Play.Tap(rig.Find("/bp2"));
        }
        // The first tap leaves the needle at 250 and each later one takes off 15: 250 - 7 * 15 =
        // 145 after the eighth.
        Assert.Equal([250f, 235f, 220f, 205f, 190f, 175f, 160f, 145f], angles);
        // Sixteen taps were made, two a round, and only the eight that met a collider count.
        Assert.Equal(8, rig.Scene.bpPress);
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
        rig.Play.Press(rig.Find("/bp2"));
        rig.Play.Release();
        // The press's frame began the routine; the release frame is the first of its 7.2 s.
        rig.Frames(358);
        // The release frame and these 358 make 359 frames, 7.18 s, one short of the 360 in 7.2 s.
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf, 3);
        Assert.Equal(145f, rig.Find("/bp3/needle").LocalEuler.Z, 3);
        Assert.Equal(1, rig.Coins);
    }

    [Fact]
    public void Three_leaves_land_on_the_tray_and_the_third_hands_over_to_the_green_spots()
    {
        var rig = CavityRig.WithChains();
        rig.Scene.StartRoutine(rig.Scene.pluckerCome());
        for (var i = 0; i < 3; i++)
        {
            rig.UntilArmed("/plucker");
            rig.Over("/plucker", "/plucker", $"/Leaves/leaf{i}");
            // The tray's turn alone is not enough: a position tween still running on the plucker
            // would carry it off the place the next step puts it.
            rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plucker"));
            Assert.False(rig.Find($"/Leaves/leaf{i}").IsActiveSelf);
            rig.Over("/plucker", "/plucker", "/tray");
            rig.FramesUntil(() => !rig.Scene.isTrayTurn);
            Assert.Equal(i + 1, rig.Find("/tray").ChildCount);
        }
        Assert.Equal(0, rig.Scene.toolCount);
        rig.UntilArmed("/dirtremover");
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void The_shower_fades_the_water_screen_in_and_leaves_it_opaque_for_the_towel_to_dry()
    {
        var rig = CavityRig.WithChains();
        var screen = rig.Find("/waterScreen").Get<Image>()!;
        rig.Scene.StartRoutine(rig.Scene.showerCome());
        rig.UntilArmed("/shower");
        // The tool is placed directly, without a press, so the test switches the target's collider
        // on itself; the towel's step below does the same.
        rig.Collider("/water").Enabled = true;
        rig.Over("/shower", "/shower", "/water");
        rig.Frames(100);
        // Here the picture's alpha follows the progress upwards, and the finish sets it to 1; the
        // towel then takes the same picture down to 0.
        Assert.Equal(rig.Scene.fillValue, screen.Color.A);
        rig.FramesUntil(() => rig.Coins == 1);
        Assert.Equal(1f, screen.Color.A);
        rig.UntilArmed("/towel");
        rig.Collider("/waterScreen").Enabled = true;
        rig.Over("/towel", "/towel", "/waterScreen");
        rig.FramesUntil(() => rig.Coins == 2);
        Assert.Equal(0f, screen.Color.A);
        rig.UntilArmed("/magnifierM");
    }

    [Fact]
    public void The_hold_step_fills_only_while_the_oxygen_button_is_held_and_keeps_its_progress()
    {
        var rig = CavityRig.WithChains();
        rig.Scene.maskPlaceOnMouth();
        Assert.Null(rig.Find("/oxygenMask").Get<PhysicsBody>());
        rig.FramesUntil(() => rig.Collider("/oxyBtn").Enabled && !rig.Tool("/oxyBtn").isStop);
        rig.Play.Press(rig.Find("/oxyBtn"));
        rig.Frames(199);
        rig.Play.Release();
        var kept = rig.Scene.statusSlider.Value;
        // The press frame and the 199 after it make 200 held frames, 200 * 0.0025 = 0.5; the
        // release frame adds nothing.
        Assert.Equal(200 * 0.0025f, kept, 3);
        rig.Frames(30);
        Assert.Equal(kept, rig.Scene.statusSlider.Value);
        rig.Play.Press(rig.Find("/oxyBtn"));
        rig.FramesUntil(() => rig.Tool("/oxyBtn").isStop);
        rig.Play.Release();
        Assert.Equal(0f, rig.Scene.statusSlider.Value);
        rig.UntilArmed("/stethoScope");
        Assert.Equal(new Vector3(-1.13f, -15.38f, 0f), rig.Find("/oxygenMask").LocalPosition);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void The_bulb_hint_stands_beside_the_dial_where_the_dial_is_when_it_shows()
    {
        var rig = CavityRig.WithChains();
        // The dial is placed after the scene resolved its rows: the hint must follow it, not the place it had then.
        var dial = rig.Find("/bp3");
        dial.WorldPosition += new Vector3(2f, -1f, 0f);
        rig.Scene.bpMoveFun();
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
        var hint = rig.Scene.handIndi;
        Assert.True(hint.IsActiveSelf);
        Assert.Equal(dial.WorldPosition + new Vector3(1.7f, 1f, 0f), hint.WorldPosition);
        rig.Play.Tap(rig.Find("/bp2"));
        // Moved again while the bulb pumps: the hint has to take the dial's place anew each time
        // it shows, not only the first time.
        dial.WorldPosition += new Vector3(-3f, 0f, 0f);
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
        Assert.Equal(dial.WorldPosition + new Vector3(1.7f, 1f, 0f), hint.WorldPosition);
    }

    [Fact]
    public void A_hole_tip_on_a_hole_spot_does_nothing_in_a_scene_without_a_hole_remover()
    {
        var rig = CavityRig.Open();
        rig.Frames(1);
        Assert.Null(rig.Scene.holeRemover);
        var spot = rig.Engine.CreateObject("spot");
        // The spot has the tag of a hole still to clean, so it is the missing tool that stops the
        // rub, not the tag.
        spot.Tag = "circle4";
        rig.Scene.holeRub(spot);
        // The telling check: a single step out of 115 would leave the tag as it is anyway, but
        // would already raise the progress above 0.
        Assert.Equal(0f, rig.Scene.fillValue);
        Assert.Equal("circle4", spot.Tag);
    }
}
