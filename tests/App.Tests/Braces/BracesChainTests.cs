/*
 * Plays the chains added by BracesChainFixture and checks their order, coins and resting places. A
 * test usually clicks a head button, waits until the tool is armed, and then either drags it over
 * its targets or calls the scene's step method once a frame. A rise in the coin count or a spot
 * tagged "Lock" marks the end of a stage. Frames last 0.02 s, so 100 of them make 2 s.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>The chains that no code of the scene starts, through the fixture that binds each head to a button.</summary>
public class BracesChainTests
{
    /// <summary>
    /// Opens the scene with the fixture's objects already added and lets one frame run before a
    /// test touches them.
    /// </summary>
    private static BracesRig WithChains()
    {
        var rig = BracesRig.Open(extra: BracesChainFixture.Add);
        rig.Frames(1);
        return rig;
    }

    [Fact]
    public void No_chain_head_runs_until_its_button_is_pressed()
    {
        var rig = WithChains();
        // The scene's own chain has brought the glue by now. A further 2 s then show that none of
        // the added tools came along with it.
        rig.UntilArmed("/glue");
        rig.Frames(100);
        foreach (var tool in new[] { "/ice", "/dotremover", "/plas", "/xRay", "/gel" })
        {
            Assert.False(rig.Moving(tool) || rig.Collider(tool).Enabled, $"{tool} came without its head");
        }
        rig.Play.Driver.Click("/Canvas/Heads/iceCome");
        rig.UntilArmed("/ice");
        // The tool came from x = 20 to 0 and kept the height the fixture gave it.
        Assert.Equal(new Vector3(0f, -5.26f, 0f), rig.Find("/ice").LocalPosition);
    }

    [Fact]
    public void A_germ_tapped_twice_counts_once_and_the_fifth_brings_the_gel()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/iceCome");
        rig.UntilArmed("/ice");
        var coins = rig.Coins;
        var swelling = rig.Find("/swelling");
        // The step method is called directly, once a frame, until the coin is paid, so the test
        // does not depend on how many rubs the swelling takes.
        while (rig.Coins == coins)
        {
            rig.Frames(1);
            rig.Scene.iceRub(swelling);
        }
        Assert.Equal(0f, rig.Alpha("/swelling"));
        rig.UntilArmed("/magnifierM");
        rig.Scene.magnifierMoveFun();
        Assert.False(rig.Find("/magnifierM").IsActiveSelf);
        Assert.True(rig.Find("/View/magnifier2").IsActiveSelf);
        // The germs start inactive and with colliders off, so a tap counts only once both have
        // changed.
        rig.FramesUntil(() => rig.Find("/Germs/germ0").IsActiveSelf && rig.Collider("/Germs/germ0").Enabled);
        rig.Play.Tap(rig.Find("/Germs/germ0"));
        rig.Play.Tap(rig.Find("/Germs/germ0"));
        // The first tap counted and the second on the same germ did not. Germs 1 to 3 then bring
        // the count to 4, one short of the gel.
        Assert.Equal(1, rig.Scene.germCount);
        for (var i = 1; i <= 3; i++)
        {
            rig.Play.Tap(rig.Find($"/Germs/germ{i}"));
        }
        // Long enough, at 0.8 s, for the gel to have set off if four germs were sufficient.
        rig.Frames(40);
        Assert.False(rig.Moving("/gel"));
        rig.Play.Tap(rig.Find("/Germs/germ4"));
        Assert.Equal(5, rig.Scene.germCount);
        // This is still the coin for the swelling; the germs have added none.
        Assert.Equal(coins + 1, rig.Coins);
        rig.UntilArmed("/gel");
        // The sixth germ was never tapped and can still be touched when the gel arrives.
        Assert.True(rig.Collider("/Germs/germ5").Enabled);
        Assert.Equal(new Vector3(0f, -5.42f, 0f), rig.Find("/gel").LocalPosition);
    }

    [Fact]
    public void The_first_tick_reruns_the_tooth_arrival_once_and_the_second_brings_the_x_ray()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/dotRemoverCome");
        rig.UntilArmed("/dotremover");
        // The list is copied first, so the walk does not depend on the child collection staying
        // unchanged while the spots are worked on.
        foreach (var dot in rig.Find("/DustBlack").Children.ToList())
        {
            while (dot.Tag != "Lock")
            {
                rig.Frames(1);
                rig.Scene.blackDustRub(dot);
            }
        }
        Assert.True(rig.Tool("/dotremover").isStop);
        Assert.Equal(0, rig.Scene.toolCount);
        // Two rounds, although the tray has three teeth to wait for: the tick after tooth 0 brings
        // the pliers back, and the tick after tooth 1 goes on to the x-ray.
        foreach (var (tooth, set) in new[] { ("0", "white0"), ("1", "gold0") })
        {
            rig.UntilArmed("/plas");
            Assert.Equal(new Vector3(1.77f, -5.41f, 0f), rig.Find("/plas").LocalPosition);
            rig.Over("/plas", "/plas/plasCollider", $"/TeethPick/{tooth}");
            // isTrayTurn means that the pliers hold a tooth and the tray is their next target. The
            // wait also covers their movement, so the next drag starts from rest.
            rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plas"));
            rig.Over("/plas", "/plas/plasCollider", "/tray");
            rig.FramesUntil(() => rig.Find("/Canvas/zoomInteeth").IsActiveSelf);
            Assert.Equal(set, rig.Find("/Canvas/zoomInteeth/pictures/row/picture0").Get<Image>()!.Sprite!.Name);
            rig.Play.Driver.Tap("/Canvas/zoomInteeth/choices/choice1");
            rig.FramesUntil(() => rig.Find("/Canvas/tickBtn1").IsActiveSelf, 20);
            rig.Play.Driver.Click("/Canvas/tickBtn1");
            Assert.False(rig.Find("/Canvas/tickBtn1").IsActiveSelf);
            rig.Frames(1);
            if (tooth == "0")
            {
                // The whole arrival again: two 0.5 s waits and the 0.4 s slides before the pliers are armed.
                Assert.False(rig.Collider("/plas").Enabled);
                // With the frame above this makes 25, or 0.5 s: the first wait has just ended and
                // the slides have begun.
                rig.Frames(24);
                Assert.True(rig.Moving("/plas") && rig.Moving("/tray"));
            }
        }
        Assert.Equal(0, rig.Scene.toolCount);
        rig.UntilArmed("/xRay");
        Assert.Equal(new Vector3(0.06f, -5f, 0f), rig.Find("/xRay").LocalPosition);
        // The pliers are parked 10 below their working place, -5.41 - 10 = -15.41.
        Assert.Equal(new Vector3(1.77f, -15.41f, 0f), rig.Find("/plas").LocalPosition);
        Assert.True(rig.Find("/xRayImage").IsActiveSelf);
        Assert.False(rig.Collider("/plas").Enabled);
    }

    /// <summary>
    /// Each row gives the head, its first tool and the place where it is armed. All but the pipe
    /// keep the height they were built at; the pipe goes from -6.5 to -6.55.
    /// </summary>
    [Theory]
    [InlineData("pluckerCome", "/plucker", 1.43f, -5.66f)]
    [InlineData("holeRemoverCome", "/holeRemover", 0.54f, -4.93f)]
    [InlineData("pasteCome", "/tube", 1.32f, -5.38f)]
    [InlineData("gunCome", "/gun", 0f, -5f)]
    [InlineData("pipeCome", "/pipeM", 0.3f, -6.55f)]
    public void A_template_chain_head_bound_to_a_button_arms_its_first_tool_on_its_place(string head, string tool, float x, float y)
    {
        var rig = WithChains();
        // For 1.2 s the tool must stay unarmed, which shows that the click below is what brings
        // it.
        rig.Frames(60);
        Assert.False(rig.Collider(tool).Enabled);
        rig.Play.Driver.Click($"/Canvas/Heads/{head}");
        rig.UntilArmed(tool);
        Assert.Equal(new Vector3(x, y, 0f), rig.Find(tool).LocalPosition);
    }

    /// <summary>Rubs every spot of a set with a step method until each is finished ("Lock"), in order.</summary>
    private static void RubAll(BracesRig rig, string set, Action<SceneObject> step, int count)
    {
        // Only the first count children are rubbed. With 4 of 5 spots the last stays untouched, so
        // a test can tell that the stage ended early.
        foreach (var spot in rig.Find(set).Children.Take(count).ToList())
        {
            while (spot.Tag != "Lock")
            {
                rig.Frames(1);
                step(spot);
            }
        }
    }

    [Fact]
    public void Three_leaves_bring_the_green_remover_and_its_fourth_spot_brings_the_hard_dust_remover()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/pluckerCome");
        for (var i = 0; i < 3; i++)
        {
            rig.UntilArmed("/plucker");
            rig.Over("/plucker", "/plucker", $"/Leaves/leaf{i}");
            // The pluckers take one leaf at a time: over the leaf until it is the tray's turn,
            // then over the tray until that turn is over.
            rig.FramesUntil(() => rig.Scene.isTrayTurn && !rig.Moving("/plucker"));
            Assert.False(rig.Find($"/Leaves/leaf{i}").IsActiveSelf);
            rig.Over("/plucker", "/plucker", "/tray");
            rig.FramesUntil(() => !rig.Scene.isTrayTurn);
        }
        rig.UntilArmed("/dirtremover");
        Assert.Equal(new Vector3(0.3f, -5f, 0f), rig.Find("/dirtremover").LocalPosition);
        Assert.Equal(new Vector3(1.43f, -15.66f, 0f), rig.Find("/plucker").LocalPosition);
        // None of the three dropped leaves stays behind as a child of the tray.
        Assert.Equal(0, rig.Find("/tray").ChildCount);
        Assert.True(rig.Collider("/DustGreen/green0").Enabled);
        var coins = rig.Coins;
        RubAll(rig, "/DustGreen", rig.Scene.greenDustRub, 4);
        Assert.Equal(coins + 1, rig.Coins);
        Assert.True(rig.Tool("/dirtremover").isStop);
        rig.UntilArmed("/dustRemover");
        Assert.Equal(new Vector3(0.09f, -5.21f, 0f), rig.Find("/dustRemover").LocalPosition);
    }

    [Fact]
    public void The_cream_spreader_hard_dust_and_pimples_run_one_after_the_other_into_the_spray()
    {
        var rig = WithChains();
        // Heads has no entry for the cream spreader, so its routine is started directly on the
        // scene.
        rig.Scene.StartRoutine(rig.Scene.creamSpreaderCome());
        rig.UntilArmed("/creamSpreader");
        var coins = rig.Coins;
        var mag = rig.Find("/dummyMag");
        while (rig.Coins == coins)
        {
            rig.Frames(1);
            rig.Scene.spreadCream(mag);
        }
        Assert.Equal(0f, rig.Alpha("/creamDrop"));
        Assert.Equal(1f, rig.Alpha("/creamFill"));
        rig.UntilArmed("/dustRemover");
        var dust = rig.Find("/dustHard");
        // The cream has already paid one coin, so this loop runs until the second. The pimples pay
        // the third.
        while (rig.Coins == coins + 1)
        {
            rig.Frames(1);
            rig.Scene.hardDustRub(dust);
        }
        Assert.Equal(0f, rig.Alpha("/dustHard"));
        Assert.Equal(0f, rig.Alpha("/dustHard/dustPiece"));
        rig.UntilArmed("/pRemover");
        Assert.Equal(new Vector3(0.09f, -4.81f, 0f), rig.Find("/pRemover").LocalPosition);
        Assert.Equal(0, rig.Scene.toolCount);
        RubAll(rig, "/Pimples", rig.Scene.pimpleRub, 4);
        Assert.Equal(coins + 3, rig.Coins);
        Assert.Equal("circle4", rig.Find("/Pimples/pimple4").Tag);
        // From here the added stages join the scene's own chain: the spray must be touchable and
        // unlocked within 200 frames, or 4 s.
        rig.FramesUntil(() => rig.Collider("/spray2").Enabled && !rig.Tool("/spray2").isStop, 200);
    }

    [Fact]
    public void The_hole_remover_ends_at_its_fourth_hole_and_the_panel_comes_2_s_later()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/holeRemoverCome");
        rig.UntilArmed("/holeRemover");
        var coins = rig.Coins;
        RubAll(rig, "/RemoverHoles", rig.Scene.holeRub, 4);
        Assert.Equal(coins + 1, rig.Coins);
        Assert.Equal("circle4", rig.Find("/RemoverHoles/spot4").Tag);
        // The wait is 2 s, or 100 frames. The panel must still be hidden after 98 and has to show
        // within the next four.
        rig.Frames(98);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf, 4);
    }

    [Fact]
    public void The_shower_rinses_the_towel_dries_and_this_scene_s_magnifier_comes()
    {
        var rig = WithChains();
        var screen = rig.Find("/waterScreen").Get<Image>()!;
        rig.Play.Driver.Click("/Canvas/Heads/showerCome");
        rig.UntilArmed("/shower");
        Assert.True(rig.Find("/openMouth").IsActiveSelf);
        // Targets are built with their colliders off, so the test switches this one on before the
        // drag, and the water screen later.
        rig.Collider("/water").Enabled = true;
        rig.Over("/shower", "/shower", "/water");
        rig.Frames(100);
        // Still in the middle of the rinse, the image's alpha equals the scene's fillValue. It
        // reaches 1 when the shower's collider goes off.
        Assert.Equal(rig.Scene.fillValue, screen.Color.A);
        rig.FramesUntil(() => !rig.Collider("/shower").Enabled);
        Assert.Equal(1f, screen.Color.A);
        rig.UntilArmed("/towel");
        rig.Collider("/waterScreen").Enabled = true;
        rig.Over("/towel", "/towel", "/waterScreen");
        rig.FramesUntil(() => screen.Color.A == 0f);
        rig.UntilArmed("/magnifierM");
        Assert.Equal(new Vector3(0f, -4.8f, 0f), rig.Find("/magnifierM").LocalPosition);
    }

    [Fact]
    public void The_care_chain_offers_the_bulb_beside_the_dial_and_the_ninth_tap_pays_the_coin()
    {
        var rig = WithChains();
        var dial = rig.Find("/bp3");
        // The dial is moved first, so the check on the hand below fails if its place were fixed
        // instead of taken from the dial.
        dial.WorldPosition += new Vector3(1f, 1f, 0f);
        rig.Scene.bpMoveFun();
        rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
        Assert.Equal(dial.WorldPosition + new Vector3(1.7f, 1f, 0f), rig.Scene.handIndi.WorldPosition);
        var coins = rig.Coins;
        for (var tap = 1; tap <= 9; tap++)
        {
            // The bulb's collider goes off between presses, so each tap waits until it can be
            // touched again.
            rig.FramesUntil(() => rig.Collider("/bp2").Enabled);
            rig.Play.Tap(rig.Find("/bp2"));
        }
        // Nine taps leave the counter at 8, because the ninth ends the stage instead of being
        // counted.
        Assert.Equal(8, rig.Scene.bpPress);
        rig.FramesUntil(() => rig.Coins == coins + 1, 400);
    }

    [Fact]
    public void The_grid_finish_brings_the_panel_3_9_s_later_without_a_coin()
    {
        var rig = WithChains();
        rig.Play.Driver.Click("/Canvas/Heads/decGridCome");
        rig.Frames(40);
        Assert.Equal(rig.Find("/gridPos1").WorldPosition + new Vector3(0.9f, 0f, 0f), rig.Find("/gridBtns").WorldPosition);
        var coins = rig.Coins;
        rig.Play.Driver.Click("/Canvas/Heads/tickBtnPress1");
        // 193 frames are 3.86 s, just short of the 3.9 s; the five after them reach 3.96 s.
        rig.Frames(193);
        Assert.False(rig.Find("/Canvas/levelUp").IsActiveSelf);
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf, 5);
        Assert.Equal(coins, rig.Coins);
    }
}
