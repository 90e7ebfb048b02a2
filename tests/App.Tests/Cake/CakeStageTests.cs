/*
 * Tests the stages of both halves of the cake scene one at a time: rubbing, pouring, cutting,
 * colouring, creaming, piping, decorating and eating. A test opens a half through CakeRig, brings
 * a tool in by its arrival or by hand, then calls the controller's step methods, the contact
 * dispatchers or the pointer driver. Effects of a call are read straight after it; effects of
 * routines and tweens need frames, at 0.02 s each, which is why times are measured with
 * SecondsUntil. Spot stages end when one spot is still untouched, so their loops stop at Length -
 * 1. ToGrid and Choose are the shared way into the decoration grid.
 */
using System.Numerics;
using Playcare.App.Scenes.Cake;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// The stages of both halves, driven the way the dispatcher and the drag script drive them: one step-method
/// call per physics step of contact, contacts through the dispatchers, presses on the drag scripts.
/// </summary>
public class CakeStageTests
{
    /// <summary>
    /// The number is the call that ends the stage, counted from 1 with one call per physics step. A
    /// change to a stage's fill rate or to its end value moves it.
    /// </summary>
    public static TheoryData<string, int> RubStages => new()
    {
        { "roll", 365 },
        { "stir", 460 },
        { "mix", 460 },
    };

    /// <summary>
    /// Maps a row's name to the controller method that the dispatcher calls for one step of
    /// contact. An unknown name throws, so a misspelt row cannot pass by rubbing nothing.
    /// </summary>
    private static Action RubCall(CakeRig rig, string stage) => stage switch
    {
        "roll" => rig.Scene.doughRub,
        "stir" => rig.Scene.spoonRub,
        "mix" => rig.Scene.granderRub,
        _ => throw new ArgumentException(stage),
    };

    /// <summary>The bowl's pictures a mixing stage fades out and in.</summary>
    private static (string[] Out, string[] In) Items(string stage) => stage switch
    {
        "stir" => (["/bowl/items/powder", "/bowl/items/milk", "/bowl/items/egg"], ["/bowl/items/stirred"]),
        "mix" => (["/bowl/items/stirred"], ["/bowl/items/mixed"]),
        _ => ([], []),
    };

    /// <summary>What is in the bowl is what was put in: each pour's picture unseen before its pour, shown after it.</summary>
    [Theory]
    [InlineData("jug", "/bowl/water")]
    [InlineData("powder", "/bowl/items/powder")]
    [InlineData("milk", "/bowl/items/milk")]
    [InlineData("egg", "/bowl/items/egg")]
    public void A_pour_s_picture_shows_in_the_bowl_only_once_it_is_poured(string ingredient, string picture)
    {
        // The chocolate is hidden by a scale of 0 and the poured pictures by an alpha of 0, so the
        // two need different checks.
        var rig = CakeRig.Baking();
        Assert.Equal(0f, rig.Find("/bowl/chocolate").LocalScale.X);
        foreach (var unseen in new[] { "/bowl/water", "/bowl/items/powder", "/bowl/items/milk", "/bowl/items/egg" })
        {
            Assert.Equal(0f, rig.Find(unseen).Get<SpriteRenderer>()!.Color.A);
        }
        rig.Arm("/" + ingredient);
        rig.Find("/bowl").Get<BoxTrigger>()!.Enabled = true;
        rig.ContactStart("/" + ingredient, "/bowl");
        // 200 frames are 4 s, longer than the 3.2 s of the longest pour in Pours, so the picture
        // has had time to reach full alpha.
        rig.Frames(200);
        Assert.Equal(1f, rig.Find(picture).Get<SpriteRenderer>()!.Color.A);
    }

    [Theory]
    [MemberData(nameof(RubStages))]
    public void A_rub_stage_ends_with_one_coin_at_its_step_with_its_pictures_at_exactly_0_and_1(string stage, int endStep)
    {
        var rig = CakeRig.Baking();
        var rub = RubCall(rig, stage);
        var (fadeOut, fadeIn) = Items(stage);
        // Makes all calls but the last: 364 for rolling, 459 for the mixing stages. The last call
        // is made apart, with no frame after it, so the checks below see what the call itself did.
        for (var step = 1; step < endStep; step++)
        {
            rub();
            rig.Frames(1);
        }
        Assert.Equal(0, rig.Coins);
        // Read before the last call, as that call sets fillValue back to 0. Until then a picture
        // fading in has the fill as its alpha and one fading out has 1 minus the fill. Rolling has
        // no such pictures, so for it the checks over the two lists pass on nothing.
        var fill = rig.Scene.fillValue;
        Assert.True(fill < 0.9f);
        Assert.All(fadeOut, p => Assert.Equal(1f - fill, rig.Alpha(p), 6));
        Assert.All(fadeIn, p => Assert.Equal(fill, rig.Alpha(p), 6));
        Assert.All(fadeOut.Concat(fadeIn), p => Assert.True(rig.Engine.Tweens.Has(rig.Find(p), TweenChannel.ShakePosition)));

        rub();
        Assert.Equal(1, rig.Coins);
        Assert.Equal(0f, rig.Scene.fillValue);
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
        // No tolerance here: the fill was still under 0.9 one call earlier, so the end must set
        // the alphas to 0 and 1 outright and not leave them where the fade had got to.
        Assert.All(fadeOut, p => Assert.Equal(0f, rig.Alpha(p)));
        Assert.All(fadeIn, p => Assert.Equal(1f, rig.Alpha(p)));
        Assert.All(fadeOut.Concat(fadeIn), p => Assert.False(rig.Engine.Tweens.Has(rig.Find(p), TweenChannel.ShakePosition)));
        Assert.Equal(1, rig.Bursts());
        // A further call of the same physics step finds the stage over.
        rub();
        Assert.Equal(1, rig.Coins);
    }

    [Fact]
    public void Rolling_swaps_the_dough_for_the_rolled_sheet_and_brings_the_cutters()
    {
        var rig = CakeRig.Baking();
        // The first call alone starts the clip and the sound. It also counts as step 1, so the
        // loop starts at 2 and the 365th call ends the stage.
        rig.Scene.doughRub();
        Assert.Equal(1, rig.ClipPlays("doughMake"));
        Assert.Equal(1, rig.Plays("/ToolSounds/rollSound"));
        for (var step = 2; step <= 365; step++)
        {
            rig.Frames(1);
            rig.Scene.doughRub();
        }
        Assert.True(rig.Tool("/roller").isStop);
        Assert.False(rig.Find("/doughCake").IsActiveSelf);
        Assert.True(rig.Find("/doughCake2").IsActiveSelf);
        // 0.5 s, then the sheet's 0.5 s slide and a 0.5 s wait together: the cutters are shown and armed.
        Assert.Equal(1.0f, rig.SecondsUntil(() => rig.Find("/Cutters/0").IsActiveSelf), 4);
        Assert.All(new[] { "/Cutters/0", "/Cutters/1", "/Cutters/2" }, c => Assert.True(rig.Collider(c).Enabled));
        Assert.Equal(new Vector3(1.45f, -4.12f, 0f), rig.Find("/doughCake2").LocalPosition);
    }

    [Fact]
    public void The_mixing_tools_go_into_the_bowl_while_rubbed_and_rest_turned_at_their_end()
    {
        var rig = CakeRig.Baking();
        var spoon = rig.Find("/spoon").Get<SpriteRenderer>()!;
        rig.Scene.spoonRub();
        // The sorting order tells whether the spoon is drawn as being in the bowl: it changes with
        // the first rub, and the stage's end puts the rest order back and turns the spoon to -36
        // degrees.
        Assert.Equal(level5.InBowlOrder, spoon.SortingOrder);
        for (var step = 2; step <= 460; step++)
        {
            rig.Frames(1);
            rig.Scene.spoonRub();
        }
        Assert.Equal(level5.RestOrder, spoon.SortingOrder);
        Assert.Equal(-36f, rig.Find("/spoon").LocalEuler.Z, 4);
        // One rub with the mixer is enough to start its clip, which plays on the table and not on
        // the mixer itself.
        rig.Scene.granderRub();
        Assert.Equal(1, rig.ClipPlays("granderAni"));
        Assert.True(rig.Find("/table").Get<ClipAnimator>()!.IsPlaying);
    }

    [Fact]
    public void The_oven_scene_is_asked_for_0_9_s_after_the_mixer_s_stage_end()
    {
        var rig = CakeRig.Baking();
        for (var step = 1; step <= 460; step++)
        {
            rig.Scene.granderRub();
            rig.Frames(1);
        }
        Assert.True(rig.Tool("/grander").isStop);
        Assert.False(rig.Find("/table").Get<ClipAnimator>()!.IsPlaying);
        // The loop runs a frame after the 460th call, which ended the stage, so that one frame of
        // 0.02 s is taken off to get the moment of the end.
        var ended = rig.Time - 0.02f;
        rig.FramesUntil(() => rig.Engine.Scenes.ActiveName == level5.OvenScene);
        Assert.Equal(0.9f, rig.Time - ended, 4);
    }

    /// <summary>
    /// The ingredient, its clip, its looping or pouring sound, and the seconds from the drop to the
    /// burst. The egg has null because its only sound is the crack, which comes later and is
    /// checked apart.
    /// </summary>
    public static TheoryData<string, string, string?, float> Pours => new()
    {
        { "/jug", "waterMove5", "/ToolSounds/waterSound", 3.2f },
        { "/powder", "powderMove5", "/ToolSounds/powderSound", 3.2f },
        { "/milk", "milkMove5", "/ToolSounds/waterSound", 3.2f },
        { "/sugar", "sugarMove5", "/ToolSounds/powderSound", 3.2f },
        { "/egg", "eggMove5", null, 2.3f },
    };

    [Theory]
    [MemberData(nameof(Pours))]
    public void A_pour_locks_its_ingredient_at_the_drop_and_ends_with_a_burst_after_its_time(string ingredient, string clip, string? sound, float seconds)
    {
        var rig = CakeRig.Baking();
        rig.Arm(ingredient);
        rig.Collider("/bowl").Enabled = true;
        // The hint is put on first; without that, finding it hidden after the contact would prove
        // nothing.
        rig.ShowHint();
        rig.ContactStart(ingredient, "/bowl");
        Assert.False(rig.HintShown);
        Assert.True(rig.Tool(ingredient).isStop);
        Assert.False(rig.Collider(ingredient).Enabled);
        Assert.False(rig.Collider("/bowl").Enabled);
        // The locks above hold at once, in the contact call, while the clip starts 0.1 s later.
        // That 0.1 s is taken off the total below: 3.2 s leaves 3.1 s to the burst, and the egg's
        // 2.3 s leaves 2.2 s.
        Assert.Equal(0.1f, rig.SecondsUntil(() => rig.ClipPlays(clip) == 1), 4);
        if (sound is not null)
        {
            Assert.Equal(1, rig.Plays(sound));
            Assert.True(rig.Find(ingredient).GetChild(0).Get<ParticleEmitter>()!.IsPlaying);
        }
        Assert.Equal(seconds - 0.1f, rig.SecondsUntil(() => rig.Bursts() == 1), 4);
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        Assert.Equal(ingredient == "/egg" ? 1 : 0, rig.Plays("/ToolSounds/eggCrackSound"));
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void The_milk_grows_the_bowl_s_contents_to_full_size_and_the_egg_cracks_a_second_into_its_clip()
    {
        var rig = CakeRig.Baking();
        rig.Arm("/milk");
        // The contact goes straight to the ingredient's dispatcher, so the bowl's collider need
        // not be on for the pour to start.
        rig.ContactStart("/milk", "/bowl");
        rig.FramesUntil(() => rig.Bursts() == 1);
        Assert.Equal(Vector3.One, rig.Find("/bowl/batter").LocalScale);

        rig.Arm("/egg");
        rig.ContactStart("/egg", "/bowl");
        rig.FramesUntil(() => rig.ClipPlays("eggMove5") == 1);
        // Timed from the start of the clip, not from the drop: with the 0.1 s before the clip, the
        // crack comes 1.1 s after the contact.
        Assert.Equal(1.0f, rig.SecondsUntil(() => rig.Plays("/ToolSounds/eggCrackSound") == 1), 4);
    }

    [Fact]
    public void A_pour_starts_the_next_arrival_which_parks_the_ingredient_before_it()
    {
        var rig = CakeRig.Baking();
        rig.Arm("/powder");
        rig.ContactStart("/powder", "/bowl");
        rig.FramesUntil(() => rig.Bursts() == 1);
        // 0.4 s, the powder's park; 0.8 s, the milk's slide; 1 s: the milk is armed.
        Assert.Equal(2.2f, rig.SecondsUntil(() => rig.Collider("/milk").Enabled), 4);
        // The two share an x of 2.05 and differ in y: the powder has gone down to -13.6, and the
        // milk has taken the working place at -3.19.
        Assert.Equal(new Vector3(2.05f, -13.6f, 0f), rig.Find("/powder").LocalPosition);
        Assert.Equal(new Vector3(2.05f, -3.19f, 0f), rig.Find("/milk").LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_colour_arrives_4_4_s_plus_0_8_s_per_shape_after_the_cutting_begins(int shapes)
    {
        var rig = CakeRig.Baking();
        // Cutting the array short before the routine starts makes it work through fewer shapes.
        // With one shape the glitter moves after 4.4 + 0.8 + 0.9 = 6.1 s, with three after 4.4 +
        // 2.4 + 0.9 = 7.7 s.
        rig.Scene.shapes = rig.Scene.shapes[..shapes];
        rig.Scene.StartRoutine(rig.Scene.cutShape());
        var glitter = rig.Find("/glitter");
        // glitterBlink1 waits 0.9 s before the glitter's slide.
        var seconds = rig.SecondsUntil(() => rig.Engine.Tweens.Has(glitter, TweenChannel.Position));
        Assert.Equal(4.4f + (0.8f * shapes) + 0.9f, seconds, 4);
        Assert.All(rig.Scene.shapes, s => Assert.True(s.IsActiveSelf));
        Assert.Equal(shapes, rig.Plays("/ToolSounds/itemDrop2Sound"));
        // The rolled sheet is hidden by its renderer.
        Assert.False(rig.Find("/doughCake2").Get<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void A_drop_place_lifts_toward_2_units_up_then_falls_12_from_where_the_lift_has_got_to()
    {
        var rig = CakeRig.Baking();
        var place = rig.Find("/Cutters/places/0");
        var start = place.WorldPosition;
        rig.Scene.StartRoutine(rig.Scene.cutShape());
        rig.FramesUntil(() => rig.Plays("/ToolSounds/itemDrop2Sound") == 1);
        // The fall replaces the lift in the frame the lift would take its last step.
        var lifted = place.WorldPosition;
        // A range and not an exact 2, because the fall cuts the lift off before its last step.
        Assert.InRange(lifted.Y - start.Y, 1.8f, 2f);
        Assert.Equal(start.X, lifted.X);
        rig.Frames(30);
        // A local position is compared with one built from a world position, which holds only
        // while the parent of the drop places adds no offset, turn or scale. The 30 frames, 0.6 s,
        // give the fall time to finish.
        Assert.Equal(lifted + new Vector3(0f, -12f, 0f), place.LocalPosition);
    }

    [Fact]
    public void The_cutter_flies_onto_its_place_which_shows_it_white_and_the_stage_pays_one_coin()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.itemsPlaceBlinkCome());
        rig.FramesUntil(() => rig.Collider("/Cutters/1").Enabled);
        var cutter = rig.Tool("/Cutters/1");
        // The press does the set-up that the contact relies on: it sets itemCount, shows the drop
        // place of the same number and lifts the cutter to sorting order 80.
        cutter.OnPointerPress();
        Assert.Equal(1, rig.Scene.itemCount);
        Assert.True(rig.Find("/Cutters/places/1").IsActiveSelf);
        Assert.Equal(80, rig.Find("/Cutters/1").Get<SpriteRenderer>()!.SortingOrder);
        rig.ContactStart("/Cutters/1", "/Cutters/places/1");
        Assert.True(cutter.isStop);
        Assert.False(rig.Collider("/Cutters/0").Enabled);
        Assert.False(rig.Collider("/Cutters/2").Enabled);
        // The cutters left over stop pulsing: nothing invites a press they can no longer take.
        Assert.False(rig.Find("/Cutters/0").Get<ScaleHelper2>()!.Enabled);
        Assert.False(rig.Find("/Cutters/2").Get<ScaleHelper2>()!.Enabled);
        // The release comes after the drop, as it does under a finger, and must not hide the place
        // that the press showed.
        cutter.OnPointerRelease();
        Assert.True(rig.Find("/Cutters/places/1").IsActiveSelf);
        // Kept for the comparison below: the place turns white in its colour only, with its alpha
        // left as it was at the drop.
        var alpha = rig.Alpha("/Cutters/places/1");
        Assert.Equal(0.6f, rig.SecondsUntil(() => !rig.Find("/Cutters/1").IsActiveSelf), 4);
        var tint = rig.Find("/Cutters/places/1").Get<SpriteRenderer>()!.Color;
        Assert.Equal((1f, 1f, 1f, alpha), (tint.R, tint.G, tint.B, tint.A));
        Assert.Equal(1, rig.Coins);
        // Both counters are back at 0 when the stage is over.
        Assert.Equal((0, 0), (rig.Scene.itemCount, rig.Scene.itemDropCount));
        Assert.True(rig.Find("/Cutters/0").IsActiveSelf);
        // The cutting sequence follows: the rolled sheet wobbles 1.5 s later.
        Assert.Equal(1.5f, rig.SecondsUntil(() => rig.Engine.Tweens.Has(rig.Find("/doughCake2"), TweenChannel.ShakeScale)), 4);
    }

    [Fact]
    public void Each_colour_ends_one_spot_short_with_a_coin_and_the_third_starts_the_powder_3_s_later()
    {
        var rig = CakeRig.Baking();
        var spots = new[] { rig.Scene.maskColor1, rig.Scene.maskColor2, rig.Scene.maskColor3 };
        rig.Scene.StartRoutine(rig.Scene.glitterBlink1());
        for (var colour = 0; colour < 3; colour++)
        {
            // The glitter's collider goes on when it has arrived for a colour. The wait is inside
            // the loop because the end of one colour leads to the next arrival, with colorTurn one
            // higher.
            rig.FramesUntil(() => rig.Collider("/glitter").Enabled);
            Assert.Equal(colour, rig.Scene.colorTurn);
            var set = spots[colour];
            for (var i = 0; i < set.Length - 1; i++)
            {
                Assert.Equal(colour, rig.Coins);
                // A spot gets two contact steps here, where the cream and cone tests give one. The
                // coin count is checked before each pair, so the coin may come only with the last
                // pair.
                rig.ContactStep("/glitter/glitterCollider", set[i].Path);
                rig.ContactStep("/glitter/glitterCollider", set[i].Path);
            }
            Assert.Equal(colour + 1, rig.Coins);
            Assert.All(set, s => Assert.False(s.IsActiveSelf));
            // Child 0 of a shape is no colour layer, so colour 0 is child 1, colour 1 is child 2
            // and colour 2 is child 3. Mask interaction None means that the layer is drawn whole,
            // including under the spot that was not touched.
            var layer = rig.Scene.shapes[0].GetChild(colour + 1);
            Assert.Equal(MaskInteraction.None, layer.Get<SpriteRenderer>()!.MaskInteraction);
            Assert.True(rig.Tool("/glitter").isStop);
        }
        // colorTurn stays at 2 after the third colour; it does not run on to 3 or go back to 0.
        Assert.Equal(2, rig.Scene.colorTurn);
        Assert.Equal(1, rig.Plays("/Voices/shapesVoice"));
        Assert.Equal(3.0f, rig.SecondsUntil(() => rig.Engine.Tweens.Has(rig.Find("/bowl"), TweenChannel.Position)), 4);
    }

    /// <summary>The arrived cream knife wears the "next" mark; the cream's end takes it away.</summary>
    [Fact]
    public void The_arrived_cream_knife_wears_the_next_mark_until_the_cream_is_done()
    {
        var rig = CakeRig.Decorating();
        rig.FramesUntil(() => rig.Collider("/knife2").Enabled);
        // The mark is read from the static HintKit.Current. An absent kit gives null, so this
        // check, which needs the knife itself, also proves that the later null means a mark taken
        // away.
        Assert.Equal(rig.Find("/knife2"), HintKit.Current?.Pointing);
        var spots = rig.Scene.maskCream1;
        for (var i = 0; i < spots.Length - 1; i++)
        {
            rig.ContactStep("/knife2/knifeCollider", spots[i].Path);
        }
        Assert.Null(HintKit.Current?.Pointing);
    }

    [Fact]
    public void The_cream_ends_one_spot_short_with_a_coin_and_the_whole_layer_then_brings_the_toppings()
    {
        var rig = CakeRig.Decorating();
        rig.FramesUntil(() => rig.Collider("/knife2").Enabled);
        var spots = rig.Scene.maskCream1;
        for (var i = 0; i < spots.Length - 1; i++)
        {
            rig.ContactStep("/knife2/knifeCollider", spots[i].Path);
            // The slider shows spots touched over all spots, until the contact that ends the stage
            // sets it to 0. With six spots, the fourth contact gives 4/6, about 0.667, and the
            // fifth gives 0.
            Assert.Equal(i < spots.Length - 2 ? (i + 1f) / spots.Length : 0f, rig.Scene.statusSlider.Value, 6);
        }
        Assert.Equal(1, rig.Coins);
        Assert.True(rig.Tool("/knife2").isStop);
        Assert.False(rig.Collider("/knife2/knifeCollider").Enabled);
        // The whole layer shows once the spot left has filled in, well before the toppings come.
        var cream = rig.Find("/dollCake/creamOnDoll").Get<SpriteRenderer>()!;
        // The time to the whole layer is kept, since the toppings are timed from the stage's end:
        // the 2.6 s below counts from there and has this part already used up.
        var whole = rig.SecondsUntil(() => cream.MaskInteraction == MaskInteraction.None);
        Assert.InRange(whole, 0f, 0.5f);
        // 1.5 s + 0.1 s to the toppings' arrival, then 0.5 + 0.5 s to the toppings.
        Assert.Equal(2.6f - whole, rig.SecondsUntil(() => rig.Find("/tray/0").IsActiveSelf), 4);
    }

    /// <summary>
    /// The cream and each piped decoration end a spot short by the count; the picture does not claim the whole
    /// line at once. At the stage's end it is drawn only where the tool went (a mask stays on every spot
    /// touched, where the spot lay), the spot left then fills in, and only after that is the line drawn
    /// whole. Rows: the cream with its first or its last spot left, each cone with a middle spot left.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-1, 5)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void A_stroke_ended_a_spot_short_shows_what_was_spread_then_fills_in_the_rest(int tab, int left)
    {
        // A negative tab stands for the cream; 0 to 2 are the piped decorations. Both ways give
        // the same three things: the spots, the tip that touches them and the picture they reveal.
        CakeRig rig;
        SceneObject[] spots;
        string tip, picture;
        if (tab < 0)
        {
            rig = CakeRig.Decorating();
            rig.FramesUntil(() => rig.Collider("/knife2").Enabled);
            (spots, tip, picture) = (rig.Scene.maskCream1, "/knife2/knifeCollider", "/dollCake/creamOnDoll");
        }
        else
        {
            rig = ToGrid();
            Choose(rig, tab, 0);
            rig.FramesUntil(() => rig.Collider("/ConeHolder/cone").Enabled);
            spots = new[] { rig.Scene.maskDec1, rig.Scene.maskdec2, rig.Scene.maskdec3 }[tab];
            (tip, picture) = ("/ConeHolder/cone/coneCollider", $"/dollCake/decback{tab + 1}");
        }
        // Taken before any contact, so that the masks can be compared with where the spots lay
        // even if the stage moves or hides the spots.
        var at = spots.Select(s => s.WorldPosition).ToArray();
        for (var i = 0; i < spots.Length; i++)
        {
            if (i != left)
            {
                rig.ContactStep(tip, spots[i].Path);
            }
        }
        Assert.True(rig.Tool(tab < 0 ? "/knife2" : "/ConeHolder/cone").isStop, "the stage ended a spot short");
        var drawn = rig.Find(picture).Get<SpriteRenderer>()!;
        // The kept masks hang under an object beside the spots' own parent, with that parent's
        // path plus KeptSuffix. Its children follow the order of the spots, so an index means the
        // same in both.
        var kept = rig.Find(spots[0].Parent!.Path + StrokeFinish.KeptSuffix);
        RevealMask Kept(int i) => kept.GetChild(i).Get<RevealMask>()!;
        Assert.Equal(MaskInteraction.VisibleInsideMask, drawn.MaskInteraction);
        for (var i = 0; i < spots.Length; i++)
        {
            Assert.True(Vector3.Distance(at[i], kept.GetChild(i).WorldPosition) < 1e-4f, $"spot {i}'s mask lies where the spot lay");
            if (i != left)
            {
                Assert.True(Kept(i).IsInEffect, $"spot {i}, spread, is still shown");
            }
        }
        // The local scale at which the mask would be as large as the spot: the spot's world scale
        // divided by that of the masks' parent. After one frame the mask must be in effect but
        // under 0.9 of it, so it is seen to grow.
        var size = spots[left].WorldScale.X / kept.WorldScale.X;
        rig.Frames(1);
        Assert.True(Kept(left).IsInEffect && kept.GetChild(left).LocalScale.X < 0.9f * size, "the spot left fills in, not at once");
        var seconds = rig.SecondsUntil(() => drawn.MaskInteraction == MaskInteraction.None);
        // The frame stepped above is not in the measured time, which makes it about 0.02 s short;
        // the 0.05 s allowed each way covers that.
        Assert.InRange(seconds, StrokeFinish.SpotSeconds - 0.05f, StrokeFinish.SpotSeconds + 0.05f);
        Assert.All(Enumerable.Range(0, spots.Length), i => Assert.False(Kept(i).Enabled));
    }

    /// <summary>
    /// The spatula and the piping bag wait under the finger for the let-go when their stage ends while they are
    /// held, and only then leave: sent at the end, the bag vanished while the finger was still piping.
    /// </summary>
    [Theory]
    [InlineData("/knife2", "/knife2/knifeCollider")]
    [InlineData("/ConeHolder/cone", "/ConeHolder/cone/coneCollider")]
    public void The_spatula_and_the_piping_bag_leave_only_once_let_go(string path, string tipPath)
    {
        var cone = path != "/knife2";
        var rig = cone ? ToGrid() : CakeRig.Decorating();
        if (cone)
        {
            Choose(rig, 0, 0);
        }
        // The collider alone is not enough: the tool may still be sliding in, and the held
        // position would then change for a reason other than the one tested.
        rig.FramesUntil(() => rig.Collider(path).Enabled && !rig.Engine.Tweens.Has(rig.Find(path), TweenChannel.Position));
        var tool = rig.Find(path);
        // Uses the driver's pointer at a place in the world and not OnPointerPress, so that a real
        // hold is in progress when the stage ends.
        rig.Play.Driver.PressAtWorld(tool.WorldPosition);
        rig.Frames(1);
        var held = tool.WorldPosition;
        var spots = cone ? rig.Scene.maskDec1 : rig.Scene.maskCream1;
        for (var i = 0; i < spots.Length - 1; i++)
        {
            rig.ContactStep(tipPath, spots[i].Path);
        }
        Assert.True(rig.Tool(path).isStop);
        // 60 frames are 1.2 s. A tool sent away at the stage's end would have moved by then, while
        // the same wait after the release must take it more than 2 units off.
        rig.Frames(60);
        Assert.Equal(held, tool.WorldPosition);
        rig.Play.Release();
        rig.Frames(60);
        Assert.True(Vector3.Distance(held, tool.WorldPosition) > 2f, $"let go, the tool stays at {tool.WorldPosition}");
    }

    /// <summary>The decorating half with the cake in place (its arrival over) and the grid's tabs in.</summary>
    private static CakeRig ToGrid()
    {
        // Goes past the cream and the toppings by starting the grid's routine directly: 2 s for
        // the cake to arrive, then 0.6 s for the tabs. No stage has paid by then, so the tests
        // that use this count coins from 0.
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        rig.Scene.StartRoutine(rig.Scene.decGridCome());
        rig.Frames(30);
        return rig;
    }

    private static void Choose(CakeRig rig, int tab, int item)
    {
        rig.Play.Driver.Click($"/CakeCanvas/tabs/{tab}");
        // The 0.6 s lets the grid slide into place before one of its items is clicked.
        rig.Frames(30);
        rig.Play.Driver.Click($"/CakeCanvas/grid{tab}/{item}");
    }

    [Fact]
    public void A_tab_slides_its_grid_in_logs_its_number_and_a_cone_item_brings_the_cone_with_its_picture()
    {
        var rig = ToGrid();
        Choose(rig, 1, 2);
        // The text is compared whole, so the missing space is part of what is checked.
        Assert.Contains(rig.Engine.Log.Entries, l => l.Text == "currentvalue1");
        Assert.Equal(1, rig.Scene.decConeTurn);
        Assert.Equal(rig.Find("/CakeCanvas/gridPlace").WorldPosition, rig.Find("/CakeCanvas/grid1").WorldPosition);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), rig.Find("/CakeCanvas/grid1/2").LocalScale);
        // Tabs count from 0 and pictures from 1, so tab 1 changes dec2. Its shadow must get the
        // same sprite or its outline would not match.
        Assert.Equal("decSwirlGold", rig.Find("/dollCake/dec2").Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal("decSwirlGold", rig.Find("/dollCake/shadowDec2").Get<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(0.3f, rig.SecondsUntil(() => rig.Collider("/ConeHolder/cone").Enabled), 4);
        Assert.True(rig.Find("/dollCake/dec2").IsActiveSelf);
    }

    /// <summary>
    /// A child drags from the bar as often as she taps it: a drag that starts on a tab or on a grid item
    /// (towards the cake, let go far from where it began) chooses it as a tap does, so the piping bag comes.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    public void A_drag_from_a_tab_or_an_item_chooses_it_as_a_tap_does(int tab, int item)
    {
        var rig = ToGrid();
        var cake = rig.Find("/dollCake").WorldPosition;
        rig.Play.Driver.PressOn($"/CakeCanvas/tabs/{tab}");
        // The pointer is moved to the cake in 6 steps and let go there, far from the tab, so a
        // choice made only by a release over the button would not pass.
        rig.Play.Driver.DragTo(cake, 6);
        rig.Play.Driver.Release();
        rig.Frames(30);
        Assert.Equal(tab, rig.Scene.decConeTurn);
        Assert.Equal(rig.Find("/CakeCanvas/gridPlace").WorldPosition, rig.Find($"/CakeCanvas/grid{tab}").WorldPosition);
        rig.Play.Driver.PressOn($"/CakeCanvas/grid{tab}/{item}");
        rig.Play.Driver.DragTo(cake, 6);
        rig.Play.Driver.Release();
        Assert.Equal(item, rig.Scene.current);
        // Chosen as the drag began, so the bag is armed at most its 0.3 s after the press.
        Assert.InRange(rig.SecondsUntil(() => rig.Collider("/ConeHolder/cone").Enabled), 0.01f, 0.3f);
    }

    [Fact]
    public void Each_cone_once_pays_three_coins_sets_the_slider_unseen_and_the_third_offers_the_tick()
    {
        var rig = ToGrid();
        var sets = new[] { rig.Scene.maskDec1, rig.Scene.maskdec2, rig.Scene.maskdec3 };
        for (var tab = 0; tab < 3; tab++)
        {
            Choose(rig, tab, 0);
            rig.FramesUntil(() => rig.Collider("/ConeHolder/cone").Enabled);
            // The first drop place is shown again in each round. Only the first cone hides it, so
            // without this the later rounds could not tell whether the second and third cones
            // leave it alone.
            rig.Find("/dollCake/toppings/0").SetActivation(true);
            var set = sets[tab];
            for (var i = 0; i < set.Length - 1; i++)
            {
                rig.ContactStep("/ConeHolder/cone/coneCollider", set[i].Path);
                Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
            }
            Assert.Equal(tab + 1, rig.Coins);
            Assert.True(rig.Find($"/dollCake/decback{tab + 1}").IsActiveSelf);
            Assert.False(rig.Find($"/dollCake/dec{tab + 1}").IsActiveSelf);
            Assert.Equal(tab != 0, rig.Find("/dollCake/toppings/0").IsActiveSelf);
            // The tick is not offered after the first or the second cone, only once the third is
            // done.
            Assert.Equal(tab == 2, rig.Find("/CakeCanvas/tick").IsActiveSelf);
        }
    }

    /// <summary>The first cone hides the first drop place; the topping it showed stays drawn on the cake.</summary>
    [Fact]
    public void The_topping_on_the_first_drop_place_stays_drawn_when_the_first_cone_hides_the_place()
    {
        var rig = ToGrid();
        Choose(rig, 0, 0);
        rig.FramesUntil(() => rig.Collider("/ConeHolder/cone").Enabled);
        var place = rig.Find("/dollCake/toppings/0");
        place.SetActivation(true);
        var shown = place.Get<SpriteRenderer>()!;
        shown.Enabled = true;
        // Leaving one spot out is what ends the cone stage, and that end hides the drop place.
        foreach (var spot in rig.Scene.maskDec1.SkipLast(1))
        {
            rig.ContactStep("/ConeHolder/cone/coneCollider", spot.Path);
        }
        Assert.False(place.IsActiveSelf);
        var kept = rig.Find("/dollCake/keptTopping");
        // The sprite and the position are compared with those of the hidden place, so the copy
        // must look the same and lie where the topping was.
        Assert.Equal((true, shown.Sprite, place.WorldPosition), (kept.Get<SpriteRenderer>()!.Enabled, kept.Get<SpriteRenderer>()!.Sprite, kept.WorldPosition));
    }

    /// <summary>Once a cutter is placed, the two left out fade where they stay.</summary>
    [Fact]
    public void The_cutters_left_out_fade_once_one_is_placed()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.itemsPlaceBlinkCome());
        rig.FramesUntil(() => rig.Collider("/Cutters/0").Enabled);
        // These three lines do by hand what pressing the cutter would do, so the contact finds the
        // place shown and itemCount set for cutter 1.
        rig.Find("/Cutters/places/1").SetActivation(true);
        rig.Collider("/Cutters/places/1").Enabled = true;
        rig.Scene.itemCount = 1;
        rig.ContactStart("/Cutters/1", "/Cutters/places/1");
        // Read in the same call as the contact, with no frame between: the fade is set at once,
        // and the placed cutter keeps its full alpha.
        Assert.Equal([0.35f, 1f, 0.35f], new[] { 0, 1, 2 }.Select(i => rig.Find($"/Cutters/{i}").Get<SpriteRenderer>()!.Color.A));
    }

    [Fact]
    public void A_tab_during_a_cone_stage_cancels_it_without_a_coin()
    {
        var rig = ToGrid();
        Choose(rig, 0, 1);
        rig.FramesUntil(() => rig.Collider("/ConeHolder/cone").Enabled);
        // One spot is touched first, so the stage is under way when the other tab is clicked.
        rig.ContactStep("/ConeHolder/cone/coneCollider", rig.Scene.maskDec1[0].Path);
        rig.Play.Driver.Click("/CakeCanvas/tabs/4");
        Assert.False(rig.Find("/dollCake/dec1").IsActiveSelf);
        Assert.All(rig.Scene.maskDec1, s => Assert.False(s.IsActiveSelf));
        // Further contacts on the cancelled stage's spots must count for nothing; if they still
        // did, they would lead towards its coin.
        rig.ContactStep("/ConeHolder/cone/coneCollider", rig.Scene.maskDec1[1].Path);
        rig.ContactStep("/ConeHolder/cone/coneCollider", rig.Scene.maskDec1[2].Path);
        Assert.Equal(0, rig.Coins);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void A_direct_decoration_shows_its_picture_with_a_burst_and_most_offer_the_tick(int tab, bool offersTick)
    {
        var rig = ToGrid();
        // Tabs 3 to 8 need no cone: the click on the item is the whole stage, so the picture, the
        // burst and the sound are checked with no wait. Tabs 4 and 7 are the two that do not offer
        // the tick.
        Choose(rig, tab, 2);
        var dec = rig.Find($"/dollCake/dec{tab + 1}");
        Assert.True(dec.Get<SpriteRenderer>()!.Enabled);
        // The item is a card with its picture on it, as the piped items' swatches are.
        Assert.Equal(rig.Scene.decGrids[tab].GetChild(2).FindChild("picture")!.Get<Image>()!.Sprite, dec.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal(dec.WorldPosition, rig.Find("/Effects/burstStars").WorldPosition);
        Assert.Equal(1, rig.Plays("/ToolSounds/decApplySound"));
        Assert.Equal(offersTick, rig.Find("/CakeCanvas/tick").IsActiveSelf);
        Assert.Equal(0, rig.Coins);
    }

    [Fact]
    public void Three_bites_bring_the_level_up_panel_4_4_s_after_the_third_press_and_a_press_during_a_bite_does_nothing()
    {
        var rig = ToGrid();
        rig.Scene.tickPress1();
        Assert.False(rig.Find("/Canvas/photoBtn").IsActiveSelf);
        Assert.Equal(0.9f, rig.SecondsUntil(() => rig.Collider("/cakeEat").Enabled), 4);
        Assert.False(rig.Find("/dollCake").IsActiveSelf);
        Assert.True(rig.Find("/CakeCanvas/texteat").IsActiveSelf);
        var cake = rig.Find("/cakeEat");
        // Declared outside the loop because the panel is timed from the last press; after the loop
        // it holds the third bite's time.
        var pressed = 0f;
        for (var bite = 0; bite < 3; bite++)
        {
            // The collider goes off during a bite and on again when the next one can be taken, so
            // this wait keeps the presses apart.
            rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
            // The mark shows the next bite can come, on the piece it takes: not over a part already eaten.
            Assert.Equal(cake.GetChild(bite), HintKit.Current?.Pointing);
            pressed = rig.Time + 0.02f; // the frame that handles the press
            rig.Play.Tap(cake);
            Assert.False(cake.GetChild(bite).IsActiveSelf);
            Assert.Null(HintKit.Current?.Pointing);
            // 20 frames are 0.4 s, still within the bite. The second tap must not add a sound, so
            // the count stays at 1, 2 and 3 for the three bites.
            rig.Frames(20);
            rig.Play.Tap(cake);
            Assert.Equal(bite + 1, rig.Plays("/ToolSounds/eatSound"));
        }
        rig.FramesUntil(() => rig.Find("/Canvas/levelUp").IsActiveSelf);
        Assert.Equal(4.4f, rig.Time - pressed, 4);
        Assert.Equal(3, rig.Scene.eatCount);
        Assert.False(rig.Collider("/cakeEat").Enabled);
        Assert.Equal(1, rig.Plays("/Voices/eatVoice2"));
        Assert.Equal(0, rig.Coins);
    }

    /// <summary>
    /// The cake eaten is the cake decorated: the cream and the topping the child put on move onto the cake to
    /// eat where they were drawn; the topping goes with the bite of the piece under it and the cream, across the whole
    /// cake, with the last.
    /// </summary>
    [Fact]
    public void The_cake_to_eat_carries_the_decorated_cake_s_cream_and_topping_bite_by_bite()
    {
        var rig = ToGrid();
        var cream = rig.Find("/dollCake/creamOnDoll");
        // The cream and the topping are put on by hand, as ToGrid goes past the stages that would
        // show them.
        cream.SetActivation(true);
        var topping = rig.Find("/dollCake/toppings/0");
        topping.SetActivation(true);
        topping.Get<SpriteRenderer>()!.Enabled = true;
        topping.LocalPosition = new Vector3(-0.6f, 0.7f, 0f); // over the left-hand piece, the first bite
        // World positions, because the parent changes: the pictures may get new local positions
        // but must not move on the screen.
        var at = (cream.WorldPosition, topping.WorldPosition);
        rig.Scene.tickPress1();
        rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        Assert.False(rig.Find("/dollCake").IsActiveSelf);
        // The very same object is now under the cake to eat, so the references taken before the
        // tick can be read on through the bites.
        Assert.Equal("/cakeEat/plate/creamOnDoll", cream.Path);
        Assert.True(cream.IsActiveInTree && topping.IsActiveInTree);
        Assert.Equal(at, (cream.WorldPosition, topping.WorldPosition));
        var cake = rig.Find("/cakeEat");
        var drawn = new List<(bool Cream, bool Topping)>();
        for (var bite = 0; bite < 3; bite++)
        {
            rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
            rig.Play.Tap(cake);
            // Read straight after the tap. The topping lies over the first piece and goes with
            // bite one, while the cream stays for two bites and goes with the third.
            drawn.Add((cream.Get<SpriteRenderer>()!.Enabled, topping.Get<SpriteRenderer>()!.Enabled));
        }
        Assert.Equal([(true, false), (true, false), (false, false)], drawn);
    }
}
