/*
 * Feeds the cake scene's contact dispatcher pairs of object paths, the touching tool and what it
 * touches, and checks what each pair sets off. Every test opens a fresh rig in the baking half and
 * sends its contact through ContactStart, ContactStep or both. Where the hint is shown first, its
 * hiding is the sign that a rule matched. Start rules are then told by the tool's lock and by a
 * collider, tween or clip, step rules by fillValue for rubbing and MaskCounter for spots.
 */
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// The cake dispatcher row by row: each contact-start rule starts its routine (seen in its first step, which
/// runs at once) and each per-step rule calls its step, every matching rule hiding the hint first.
/// </summary>
public class CakeContactTests
{
    /// <summary>
    /// The pair picks the rule, not the tool alone: /bowl stands here twice, once for the stove and
    /// once for /bowl2.
    /// </summary>
    public static TheoryData<string, string> StartRules => new()
    {
        { "/choclate", "/machine" },
        { "/bowl", "/stove" },
        { "/powder", "/bowl" },
        { "/jug", "/bowl" },
        { "/powder2", "/bowl" },
        { "/milk", "/bowl" },
        { "/egg", "/bowl" },
        { "/sugar", "/bowl" },
        { "/bowl", "/bowl2" },
        { "/Cutters/1", "/Cutters/places/1" },
        { "/glue", "/Cutters/places/0" },
        { "/knife", "/dollCake/cut1" },
        { "/tray/2", "/dollCake/toppings/2" },
    };

    [Theory]
    [MemberData(nameof(StartRules))]
    public void A_contact_start_rule_hides_the_hint_and_starts_its_routine(string own, string other)
    {
        var rig = CakeRig.Baking();
        rig.Arm(own);
        // No press comes before the contact here, so the target is shown and its trigger enabled
        // by hand, as a press would have left them.
        rig.Find(other).SetActivation(true);
        rig.Find(other).Get<Trigger2D>()!.Enabled = true;
        // A press would also have set itemCount. It has to match the numbered place in the row: 1
        // for /Cutters/1 on places/1, 2 for /tray/2 on toppings/2.
        rig.Scene.itemCount = own.StartsWith("/Cutters", StringComparison.Ordinal) ? 1 : 2;
        rig.ShowHint();
        rig.ContactStart(own, other);
        Assert.False(rig.HintShown);
        // Every routine a rule starts locks its tool in its first step; the placing and pouring ones switch the target off too.
        Assert.True(rig.Tool(own).isStop);
        Assert.False(rig.Collider(own).Enabled);
        rig.Frames(1);
        // The guarded /bowl arm must stand before the plain one, which would otherwise take the
        // stove row as well. The last arm covers the tools that end at /bowl, where the target's
        // trigger going off is the sign.
        var started = own switch
        {
            "/choclate" => !rig.Collider("/machine").Enabled,
            "/bowl" when other == "/stove" => rig.Engine.Tweens.Has(rig.Find("/bowl"), TweenChannel.Position) && !rig.Collider("/stove").Enabled,
            "/bowl" => rig.ClipPlays("putInShapeBowl") == 1 && !rig.Collider("/bowl2").Enabled,
            "/glue" => rig.ClipPlays("glueMove41") == 1,
            "/knife" => rig.ClipPlays("knifeMove1") == 1,
            "/Cutters/1" or "/tray/2" => !rig.Collider(other).Enabled && rig.Engine.Tweens.Has(rig.Find(own), TweenChannel.Position),
            _ => !rig.Collider("/bowl").Enabled,
        };
        Assert.True(started, $"{own} on {other} started nothing");
    }

    [Theory]
    [InlineData("/jug", "/stove")]
    [InlineData("/spoon", "/bowl")]
    [InlineData("/roller", "/bowl")]
    public void A_contact_that_matches_no_rule_does_nothing(string own, string other)
    {
        // Each tool has a rule with another target, the spoon for instance with /bowl/bowlCollider
        // and not with /bowl itself. Both kinds of contact are sent, so a match in either would
        // hide the hint, lock the tool or raise fillValue.
        var rig = CakeRig.Baking();
        rig.Arm(own);
        rig.ShowHint();
        rig.ContactStart(own, other);
        rig.ContactStep(own, other);
        Assert.True(rig.HintShown);
        Assert.False(rig.Tool(own).isStop);
        Assert.Equal(0f, rig.Scene.fillValue);
    }

    public static TheoryData<string, string> StepRules => new()
    {
        { "/spoon", "/bowl/bowlCollider" },
        { "/grander", "/bowl/bowlCollider" },
        { "/roller", "/doughCake" },
        { "/glitter/glitterCollider", "/Shapes/shape0/spots1/s0" },
        { "/knife2/knifeCollider", "/dollCake/creamSpots/s0" },
        { "/ConeHolder/cone/coneCollider", "/dollCake/decSpots1/s0" },
    };

    [Theory]
    [MemberData(nameof(StepRules))]
    public void A_per_step_rule_hides_the_hint_and_calls_its_step_once_per_physics_step(string own, string other)
    {
        var rig = CakeRig.Baking();
        // The arrow is shown first so that the rubbing rows can be seen to hide it and the spot
        // rows to leave it.
        rig.Scene.arrow!.SetActivation(true);
        rig.Find(other).SetActivation(true);
        rig.Find(other).Get<Trigger2D>()!.Enabled = true;
        rig.ShowHint();
        rig.ContactStep(own, other);
        Assert.False(rig.HintShown);
        var rub = other is "/bowl/bowlCollider" or "/doughCake";
        Assert.Equal(rub, !rig.Scene.arrow.IsActiveSelf);
        if (rub)
        {
            // A second contact has to raise the value again, which proves that the step adds on
            // each call and does not just set a value once.
            var once = rig.Scene.fillValue;
            Assert.True(once > 0f);
            rig.ContactStep(own, other);
            Assert.True(rig.Scene.fillValue > once);
        }
        else
        {
            // A spot counts once: its mask is switched on and its own trigger off, so the same
            // spot cannot be counted again.
            Assert.Equal(1, rig.Scene.MaskCounter);
            Assert.True(rig.Find(other).Get<RevealMask>()!.Enabled);
            Assert.False(rig.Find(other).Get<Trigger2D>()!.Enabled);
        }
    }

    [Theory]
    [InlineData("/glitter/glitterCollider", "/Shapes/shape0/spots2/s0", 1)]
    [InlineData("/glitter/glitterCollider", "/Shapes/shape0/spots1/s0", 3)]
    [InlineData("/ConeHolder/cone/coneCollider", "/dollCake/decSpots3/s0", 2)]
    [InlineData("/ConeHolder/cone/coneCollider", "/dollCake/decSpots1/s0", 5)]
    public void A_tip_on_a_spot_drives_the_step_of_the_running_turn_and_none_for_another_turn(string tip, string spot, int turn)
    {
        var rig = CakeRig.Baking();
        if (tip.StartsWith("/glitter", StringComparison.Ordinal))
        {
            rig.Scene.colorTurn = turn;
        }
        else
        {
            rig.Scene.decConeTurn = turn;
        }
        rig.Find(spot).SetActivation(true);
        rig.Find(spot).Get<Trigger2D>()!.Enabled = true;
        rig.ShowHint();
        rig.ContactStep(tip, spot);
        Assert.False(rig.HintShown);
        // In these rows turns 1 and 2 fit their spots and count one, while turns 3 and 5 meet
        // spots of another turn and count none. The hint hides in all four, since the rule matches
        // before the turn is looked at.
        Assert.Equal(turn <= 2 ? 1 : 0, rig.Scene.MaskCounter);
    }

    [Fact]
    public void The_last_touch_of_a_colour_moves_the_turn_on_without_reaching_the_next_colour_s_step()
    {
        var rig = CakeRig.Baking();
        var set = rig.Scene.maskColor1;
        // A colour is finished at one less than the length of its set. With 8 entries the count
        // starts at 6, this touch makes it 7 and the turn moves on. The count staying at 7 shows
        // that the same contact did not go on into the next colour's step.
        rig.Scene.MaskCounter = set.Length - 2;
        rig.Find(set[0].Path).SetActivation(true);
        rig.Find(set[0].Path).Get<Trigger2D>()!.Enabled = true;
        rig.ContactStep("/glitter/glitterCollider", set[0].Path);
        Assert.Equal(1, rig.Scene.colorTurn);
        Assert.Equal(set.Length - 1, rig.Scene.MaskCounter);
        Assert.Equal(1, rig.Coins);
    }
}
