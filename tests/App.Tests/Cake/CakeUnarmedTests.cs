/*
 * Runs dormant cake routines one at a time in a fresh CakeRig and checks what they change:
 * colliders, locks, clips, sounds, bursts and positions. A typical test arms a tool, raises a
 * press or a contact by hand, and then lets SecondsUntil advance the scene until an effect shows.
 * Each measured interval therefore begins where the previous one ended, so the order of the
 * assertions is part of the expected timeline, and moving or removing one shifts those after it.
 * GlueFixture prepares targets for the glue, while Bind edits the scene's JSON before it opens, so
 * that a button can call a controller method by name.
 */
using System.Text.Json.Nodes;
using Playcare.App.Scenes.Cake;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// The routines no step of the scene arms or calls, through fixtures that arm their tools or bind their
/// wrappers: the chocolate drop, the glue, the second powder and bowl, the knife cuts, the wrappers, the
/// bites started by a button and the bomb joke.
/// </summary>
public class CakeUnarmedTests
{
    /// <summary>
    /// The rows differ only in the handle's lock, which is set after the press and before the
    /// contact. The expected offer is its negation: a locked handle keeps its collider off, an
    /// unlocked one gets it back.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_chocolate_dropped_in_the_machine_plays_its_clip_and_offers_the_handle_again_only_while_it_is_unlocked(bool handleLocked, bool offered)
    {
        var rig = CakeRig.Baking();
        rig.Arm("/choclate");
        rig.Tool("/choclate").OnPointerPress();
        Assert.True(rig.Collider("/machine").Enabled);
        // The machine's stage end locks the handle; a later chocolate must leave it so.
        rig.Tool("/machine/handle").isStop = handleLocked;
        rig.ContactStart("/choclate", "/machine");
        Assert.False(rig.Collider("/machine").Enabled);
        Assert.True(rig.Tool("/choclate").isStop);
        // The clip starts 0.1 s after the contact and the burst follows 1 s after that, so the
        // burst comes 1.1 s after the contact.
        Assert.Equal(0.1f, rig.SecondsUntil(() => rig.ClipPlays("choclatePlace") == 1), 4);
        Assert.Equal(1, rig.Plays("/ToolSounds/itemDropSound"));
        Assert.Equal(1f, rig.SecondsUntil(() => rig.Bursts() == 1), 4);
        // Switched off by hand so that finding it on 30 frames later can only be the routine's
        // doing, not a leftover from the earlier stage.
        rig.Collider("/machine/handle").Enabled = false;
        rig.Frames(30);
        Assert.Equal(offered, rig.Collider("/machine/handle").Enabled);
        Assert.Equal(handleLocked, rig.Tool("/machine/handle").isStop);
    }

    /// <summary>The shapes as the glue's targets: box colliders, off, tagged "Finish".</summary>
    private static CakeRig GlueFixture()
    {
        var rig = CakeRig.Baking();
        foreach (var shape in rig.Scene.shapes)
        {
            shape.Tag = "Finish";
            // The trigger starts off so that a test can see the press switch on the one belonging
            // to the current drop.
            shape.Add<BoxTrigger>().Enabled = false;
        }
        rig.Arm("/glue");
        return rig;
    }

    [Fact]
    public void Three_glue_drops_go_on_the_shapes_in_turn_and_the_third_parks_the_glue_and_brings_the_first_colour()
    {
        var rig = GlueFixture();
        for (var drop = 1; drop <= 3; drop++)
        {
            // Drops count from 1 and shapes from 0, so drop 1 lands on shapes[0] and plays
            // "glueMove41", and drop 3 lands on shapes[2] and plays "glueMove43".
            var shape = rig.Scene.shapes[drop - 1];
            rig.Tool("/glue").OnPointerPress();
            Assert.True(shape.Get<BoxTrigger>()!.Enabled);
            rig.ContactStart("/glue", shape.Path);
            Assert.False(shape.Get<BoxTrigger>()!.Enabled);
            Assert.True(rig.Tool("/glue").isStop);
            Assert.Equal(1, rig.ClipPlays("glueMove4" + drop));
            // The lock is released at the end of a drop. This wait must finish before the next
            // press, and the third drop takes 0.8 s longer (4.6 s against 3.8 s) because parking
            // the glue comes with it.
            var seconds = rig.SecondsUntil(() => !rig.Tool("/glue").isStop);
            Assert.Equal(drop < 3 ? 3.8f : 4.6f, seconds, 4);
            Assert.Equal(drop, rig.Scene.glueCount);
        }
        Assert.Equal(new System.Numerics.Vector3(-1.58f, -13.42f, 0f), rig.Find("/glue").LocalPosition);
        // Armed again at its parking place; glitterBlink1 slides the glitter in 0.9 s after it starts.
        Assert.True(rig.Collider("/glue").Enabled);
        Assert.Equal(0.9f, rig.SecondsUntil(() => rig.Engine.Tweens.Has(rig.Find("/glitter"), TweenChannel.Position)), 4);
        // The burst count accumulates over the whole test, so three means one for each drop.
        Assert.Equal(3, rig.Bursts());
    }

    [Fact]
    public void A_fourth_glue_drop_finds_no_shape_and_is_logged_instead_of_failing()
    {
        var rig = GlueFixture();
        // The counter is set directly to the state after three drops, which makes the next drop
        // number 4, one past the last shape.
        rig.Scene.glueCount = 3;
        rig.Scene.glueMoveFun();
        // The refused drop must leave the glue unlocked, and the last assertion checks that no
        // clip named after drop 4 was started.
        Assert.False(rig.Tool("/glue").isStop);
        Assert.Contains(rig.Engine.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("glue drop 4 has no shape", StringComparison.Ordinal));
        Assert.Equal(0, rig.ClipPlays("glueMove44"));
    }

    [Fact]
    public void The_second_powder_pours_for_3_2_s_and_the_milk_that_follows_parks_the_first_powder()
    {
        var rig = CakeRig.Baking();
        rig.Arm("/powder2");
        rig.ContactStart("/powder2", "/bowl");
        // 0.1 s until the clip and 3.1 s more until the burst make up the 3.2 s pour.
        Assert.Equal(0.1f, rig.SecondsUntil(() => rig.ClipPlays("powderMove42") == 1), 4);
        Assert.Equal(3.1f, rig.SecondsUntil(() => rig.Bursts() == 1), 4);
        // The milk's collider coming on marks the end of the hand-over, so both powders are
        // expected in their parking places by then.
        rig.FramesUntil(() => rig.Collider("/milk").Enabled);
        Assert.Equal(new System.Numerics.Vector3(2.05f, -13.6f, 0f), rig.Find("/powder").LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(17f, -3.6f, 0f), rig.Find("/powder2").LocalPosition);
    }

    [Fact]
    public void The_bowl_in_the_second_bowl_ends_with_a_burst_and_nothing_after_it()
    {
        var rig = CakeRig.Baking();
        rig.Arm("/bowl");
        // No press happens in this test, so the target's collider is switched on by hand before
        // the contact.
        rig.Collider("/bowl2").Enabled = true;
        // The hint has to be visible first, or the check that the contact hides it would prove
        // nothing.
        rig.ShowHint();
        rig.ContactStart("/bowl", "/bowl2");
        Assert.False(rig.HintShown);
        Assert.False(rig.Collider("/bowl2").Enabled);
        Assert.False(rig.Collider("/bowl").Enabled);
        Assert.True(rig.Tool("/bowl").isStop);
        Assert.Equal(0.9f, rig.SecondsUntil(() => rig.Plays("/ToolSounds/dragSound") == 1), 4);
        Assert.Equal(1f, rig.SecondsUntil(() => rig.Bursts() == 1), 4);
        // The count is taken after the burst and compared 300 frames later. An equal count, with
        // no coins, shows that no further stage completes.
        var sounds = rig.Plays("/Sounds/completionSound");
        rig.Frames(300);
        Assert.Equal(sounds, rig.Plays("/Sounds/completionSound"));
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void Two_knife_cuts_each_show_their_mark_and_the_second_starts_the_cream_stage()
    {
        var rig = CakeRig.Baking();
        rig.Arm("/knife");
        for (var cut = 1; cut <= 2; cut++)
        {
            var target = $"/dollCake/cut{cut}";
            var mark = rig.Find($"/dollCake/cutMark{cut}");
            rig.Tool("/knife").OnPointerPress();
            Assert.True(mark.IsActiveSelf);
            Assert.True(rig.Collider(target).Enabled);
            rig.ContactStart("/knife", target);
            Assert.True(rig.Tool("/knife").isStop);
            Assert.Equal(1, rig.ClipPlays("knifeMove" + cut));
            // Timed from the contact, the mark disappears at 0.5 s, the burst comes at 2 s, and
            // after the first cut the knife unlocks at 3 s.
            Assert.Equal(0.5f, rig.SecondsUntil(() => !mark.IsActiveSelf), 4);
            Assert.Equal(1.5f, rig.SecondsUntil(() => rig.Bursts() == cut), 4);
            // Only the first cut gives the knife back. After the second it stays locked, which is
            // checked at the end of the test.
            if (cut == 1)
            {
                Assert.Equal(1f, rig.SecondsUntil(() => !rig.Tool("/knife").isStop), 4);
            }
        }
        Assert.Equal(2, rig.Scene.knifeCount);
        // 1 s, 0.8 s, the knife's park and 0.8 s, then the cream arrival's 1 s wait before the cake slides in.
        Assert.Equal(3.6f, rig.SecondsUntil(() => rig.Engine.Tweens.Has(rig.Find("/dollCake"), TweenChannel.Position)), 4);
        Assert.True(rig.Tool("/knife").isStop);
        Assert.Equal(0, rig.Coins);
    }

    /// <summary>
    /// Pairs a controller method name with the tool its routine locks. The names are plain strings
    /// bound into scene data, so the compiler will not notice when a method is renamed.
    /// </summary>
    public static TheoryData<string, string> Wrappers => new()
    {
        { "choclatePlaceFun", "/choclate" },
        { "waterPourFun", "/jug" },
        { "BowlStoveMoveFun", "/bowl" },
        { "powderPourFun", "/powder" },
        { "milkPourFun", "/milk" },
        { "eggCrackFun", "/egg" },
        { "sugarPourFun", "/sugar" },
        { "powderPourFun2", "/powder2" },
        { "knifeMoveFun", "/knife" },
    };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void A_bound_wrapper_starts_its_routine_as_the_contact_would_but_leaves_the_hint(string wrapper, string tool)
    {
        var rig = CakeRig.Open(level5.Baking, edit: root => Bind(root, wrapper));
        rig.Frames(27);
        rig.Arm(tool);
        // A contact hides the hint, as the bowl test shows, whereas the wrapper must leave it on.
        // Showing it before the click makes that difference visible.
        rig.ShowHint();
        rig.Play.Driver.Click("/CakeCanvas/wrapperBtn");
        Assert.True(rig.Tool(tool).isStop);
        Assert.True(rig.HintShown);
    }

    /// <summary>A button on the cake's canvas bound to one of the controller's wrappers.</summary>
    private static void Bind(JsonNode root, string method)
    {
        // Changes the given tree in place and relies on a root object named "CakeCanvas"; First
        // throws if there is none. Adding the button there is what gives it the path
        // "/CakeCanvas/wrapperBtn" used by the clicks.
        var canvas = root["objects"]!.AsArray().First(o => o?["name"]?.GetValue<string>() == "CakeCanvas")!;
        canvas["children"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "wrapperBtn",
            ["pos"] = new JsonArray(0, 0, 0),
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "UiRect", ["Size"] = new JsonArray(200, 200) },
                new JsonObject { ["type"] = "Image", ["Sprite"] = "tickPic" },
                new JsonObject { ["type"] = "Button", ["Click"] = new JsonArray(new JsonObject { ["target"] = "/Controller", ["method"] = method }) }),
        });
    }

    [Fact]
    public void Eat_fun_does_nothing_while_a_bite_runs_and_starts_the_next_bite_after_it()
    {
        var rig = CakeRig.Decorating();
        rig.Find("/cakeEat").SetActivation(true);
        rig.Scene.EatFun();
        // Bite 0 disappears at once, but eatCount only rises when the bite has ended, so the count
        // is read after a further 100 frames.
        Assert.False(rig.Find("/cakeEat/bite0").IsActiveSelf);
        rig.Frames(10);
        // This call falls inside the running bite. Were it accepted, bite 1 would be hidden now
        // and the later count would not be 1.
        rig.Scene.EatFun();
        Assert.True(rig.Find("/cakeEat/bite1").IsActiveSelf);
        rig.Frames(100);
        Assert.Equal(1, rig.Scene.eatCount);
        rig.Scene.EatFun();
        Assert.False(rig.Find("/cakeEat/bite1").IsActiveSelf);
        rig.Frames(100);
        Assert.Equal(2, rig.Scene.eatCount);
    }

    [Fact]
    public void The_bomb_shakes_for_1_3_s_blows_up_the_cake_and_the_panel_comes_0_7_s_later_and_retry_brings_the_cake_back()
    {
        var rig = CakeRig.Open(edit: root => Bind(root, "bombBlastFun"));
        rig.Frames(27);
        var bomb = rig.Find("/bomb");
        rig.Play.Driver.Click("/CakeCanvas/wrapperBtn");
        Assert.True(bomb.Get<SpriteRenderer>()!.Enabled);
        Assert.True(bomb.GetChild(0).IsActiveSelf);
        Assert.True(rig.Engine.Tweens.Has(bomb, TweenChannel.ShakePosition));
        // Measured from the click, the blast comes at 1.3 s and the panel 0.7 s later, at 2 s.
        Assert.Equal(1.3f, rig.SecondsUntil(() => !bomb.Get<SpriteRenderer>()!.Enabled), 4);
        Assert.False(rig.Find("/dollCake").IsActiveSelf);
        Assert.Equal(1, rig.Plays("/ToolSounds/blastSound"));
        Assert.Equal(1, rig.Bursts("/ToolEffects/blastParticle"));
        Assert.Equal(0.7f, rig.SecondsUntil(() => rig.Find("/CakeCanvas/bgBlast").IsActiveSelf), 4);
        Assert.Equal(1, rig.Plays("/Voices/blastVoice"));
        // The shake outlives the blast: its tween is still on the bomb after the sprite is hidden,
        // so the tween's end cannot serve as the blast's signal.
        Assert.True(rig.Engine.Tweens.Has(bomb, TweenChannel.ShakePosition));
        rig.Scene.retry();
        Assert.False(rig.Find("/CakeCanvas/bgBlast").IsActiveSelf);
        Assert.True(rig.Find("/dollCake").IsActiveSelf);
    }

    [Fact]
    public void Retry_without_a_blast_only_hides_the_hidden_panel_and_shows_the_cake()
    {
        var rig = CakeRig.Decorating();
        // Called with no blast before it, retry must end in the same state as after one: panel
        // hidden, cake shown, bomb sprite still off.
        rig.Scene.retry();
        Assert.False(rig.Find("/CakeCanvas/bgBlast").IsActiveSelf);
        Assert.True(rig.Find("/dollCake").IsActiveSelf);
        Assert.False(rig.Find("/bomb").Get<SpriteRenderer>()!.Enabled);
    }
}
