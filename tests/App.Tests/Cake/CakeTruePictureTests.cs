using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Cake;
using Playcare.App.Scenes.Salon;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// What a child alone sees in the cake scene and its oven: where the next thing to do is marked, that what
/// the finger does lands under it, and that the pictures show what was made (the bowl's contents, the cut
/// cookies, the bitten cake, the baked cake).
/// </summary>
public class CakeTruePictureTests
{
    private static HintKit Kit => HintKit.Current!;

    /// <summary>Starts the scene's routine of that name (an arrival or an offer).</summary>
    private static void StartByName(CakeRig rig, string routine) =>
        rig.Scene.StartRoutine((IEnumerator)typeof(level5).GetMethod(routine)!.Invoke(rig.Scene, null)!);

    /// <summary>The stove's heating is offered on the hot plate, the thing to hold, not on the bowl above it.</summary>
    [Fact]
    public void The_stove_is_offered_on_its_hot_plate_with_the_next_mark()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.stoveIndi());
        rig.FramesUntil(() => rig.Collider("/stove").Enabled);
        rig.Frames(2);
        var stove = rig.Find("/stove");
        var half = rig.Collider("/stove").Size / 2f;
        var hand = rig.Find("/handIndi").WorldPosition - stove.WorldPosition;
        Assert.True(MathF.Abs(hand.X) <= half.X && MathF.Abs(hand.Y) <= half.Y, $"the hand points at {hand} from the stove, off its {half * 2f} hot plate");
        Assert.Same(stove, Kit.Pointing);
    }

    public static TheoryData<string, string> Ingredients => new()
    {
        { "jugCome", "/jug" },
        { "powderCome", "/powder" },
        { "milkCome", "/milk" },
        { "eggCome", "/egg" },
        { "sugarCome", "/sugar" },
    };

    /// <summary>While an ingredient is held, the bowl's body carries the next mark and the drop mark, wherever the finger is.</summary>
    [Theory]
    [MemberData(nameof(Ingredients))]
    public void A_held_ingredient_marks_the_bowl_as_its_drop_place(string arrival, string ingredient)
    {
        var rig = CakeRig.Baking();
        rig.Find("/bowl").LocalPosition = new Vector3(-0.69f, -4.02f, 0f);
        StartByName(rig, arrival);
        rig.FramesUntil(() => rig.Collider(ingredient).Enabled);
        var held = rig.Find(ingredient);
        Assert.Same(held, Kit.Pointing);
        rig.Play.Press(held);
        rig.Play.DragTo(held.WorldPosition + new Vector3(0.3f, 0.6f, 0f), 4);
        Assert.Same(rig.Find("/bowl"), Kit.Pointing);
        Assert.True(Kit.DropShown, "no drop mark on the bowl while the ingredient is held");
        rig.Play.Release();
    }

    /// <summary>
    /// A tool that works at a tip is held with that tip under the finger: the piping bag's nozzle, the cream
    /// spatula's blade (a finger scrubbing the cream spots spreads there, not a blade's length above them).
    /// </summary>
    [Theory]
    [InlineData("/ConeHolder/cone", "/ConeHolder/cone/coneCollider", 0.27f, 2.9f)]
    [InlineData("/knife2", "/knife2/knifeCollider", 1.99f, -4.33f)]
    public void A_held_tool_works_under_the_finger(string path, string tip, float x, float y)
    {
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        rig.Arm(path);
        var tool = rig.Find(path);
        tool.WorldPosition = new Vector3(x, y, tool.WorldPosition.Z);
        rig.Frames(1);
        rig.Play.Press(tool);
        var to = tool.WorldPosition + new Vector3(-0.3f, -0.2f, 0f);
        rig.Play.DragTo(to, 5);
        var at = rig.Find(tip).WorldPosition;
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(at.X, at.Y)) < 1e-3f, $"{tip} {at} is not under the finger {to}");
        rig.Play.Release();
    }

    /// <summary>
    /// A placing stage is cued like every other step: once its items are in play the first one wears the
    /// "next" mark, and whichever item is held, the mark is on that item's own place.
    /// </summary>
    [Theory]
    [InlineData(false, "itemsPlaceBlinkCome", "/Cutters", "/Cutters/places")]
    [InlineData(true, "itemsPlaceBlinkCome2", "/tray", "/dollCake/toppings")]
    public void A_placing_stage_marks_an_item_then_its_place(bool decorating, string arrival, string items, string places)
    {
        var rig = decorating ? CakeRig.Decorating() : CakeRig.Baking();
        rig.Frames(100);
        StartByName(rig, arrival);
        rig.FramesUntil(() => rig.Collider(items + "/0").Enabled);
        rig.Frames(1);
        Assert.Same(rig.Find(items + "/0"), Kit.Pointing);
        var held = rig.Find(items + "/2");
        rig.Play.Press(held);
        rig.Play.DragTo(held.WorldPosition + new Vector3(0.1f, 0.3f, 0f), 4);
        Assert.Same(rig.Find(places + "/2"), Kit.Pointing);
        rig.Play.Release();
    }

    /// <summary>
    /// Only some decorations bring the finishing tick, so the grid tells which: until the tick shows the
    /// "next" mark is on the tab whose decorations bring it (also after a decoration that does not), and
    /// once one of them is chosen it is on the tick.
    /// </summary>
    [Fact]
    public void The_decorations_mark_what_brings_the_tick_then_the_tick()
    {
        var (rig, _) = AtTheStand();
        var tickTab = rig.Find($"/CakeCanvas/tabs/{level5.TickTab}");
        Assert.Same(tickTab, Kit.Pointing);
        rig.Play.Driver.Click("/CakeCanvas/tabs/4");
        rig.Frames(30);
        rig.Play.Driver.Click("/CakeCanvas/grid4/0");
        Assert.False(rig.Scene.tickBtnDec!.IsActiveSelf);
        Assert.Same(tickTab, Kit.Pointing);
        rig.Play.Driver.Click(tickTab.Path);
        rig.Frames(30);
        rig.Play.Driver.Click($"/CakeCanvas/grid{level5.TickTab}/0");
        Assert.True(rig.Scene.tickBtnDec.IsActiveSelf);
        Assert.Same(rig.Scene.tickBtnDec, Kit.Pointing);
    }

    /// <summary>
    /// A tab brings its grid and the "next" mark goes to that grid's first item, the thing to tap now (left on
    /// the tick's tab, it sent a child who had just chosen another tab back); once the tick shows, a tab leaves
    /// the mark on the tick.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(level5.TickTab)]
    public void A_tab_marks_the_first_item_of_its_grid_until_the_tick_shows(int tab)
    {
        var (rig, _) = AtTheStand();
        rig.Play.Driver.Click($"/CakeCanvas/tabs/{tab}");
        rig.Frames(30);
        Assert.Same(rig.Find($"/CakeCanvas/grid{tab}/0"), Kit.Pointing);
        rig.Play.Driver.Click($"/CakeCanvas/tabs/{level5.TickTab}");
        rig.Frames(30);
        rig.Play.Driver.Click($"/CakeCanvas/grid{level5.TickTab}/0");
        Assert.True(rig.Scene.tickBtnDec!.IsActiveSelf);
        rig.Play.Driver.Click($"/CakeCanvas/tabs/{tab}");
        rig.Frames(30);
        Assert.Same(rig.Scene.tickBtnDec, Kit.Pointing);
    }

    /// <summary>The stand comes in under the cake as it goes to the stand: on no frame is the cake seen beside it.</summary>
    [Fact]
    public void The_stand_slides_in_under_the_cake()
    {
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        var cake = rig.Find("/dollCake");
        var stand = rig.Find("/stand");
        rig.Scene.StartRoutine(rig.Scene.tryGo());
        for (var frame = 0; frame < 90; frame++)
        {
            rig.Frames(1);
            if (stand.IsActiveInTree)
            {
                Assert.True(MathF.Abs(stand.WorldPosition.X - cake.WorldPosition.X) < 0.02f, $"frame {frame}: the stand at x {stand.WorldPosition.X} is beside the cake at x {cake.WorldPosition.X}");
            }
        }
        Assert.True(stand.IsActiveInTree);
        Assert.Equal(0.18f, stand.LocalPosition.X, 3);
    }

    /// <summary>The piping bag holds the icing chosen: its icing takes the colour of each decoration picked, not always pink.</summary>
    [Theory]
    [InlineData(0, 1)] // blue dots
    [InlineData(1, 2)] // gold swirl
    [InlineData(2, 2)] // white lines
    public void The_piping_bag_is_filled_with_the_colour_chosen(int tab, int item)
    {
        var (rig, _) = AtTheStand();
        rig.Play.Driver.Click($"/CakeCanvas/tabs/{tab}");
        rig.Frames(30);
        rig.Play.Driver.Click($"/CakeCanvas/grid{tab}/{item}");
        var chosen = new[] { rig.Scene.decSprites1, rig.Scene.decSprites2, rig.Scene.decSprites3 }[tab][item];
        Assert.Equal(chosen.Color, rig.Find("/ConeHolder/cone/icing").Get<SpriteRenderer>()!.Color);
    }

    /// <summary>The arrived piping bag wears the "next" mark until it is picked up; held, the mark is on the decoration's place on the cake.</summary>
    [Fact]
    public void The_piping_bag_is_marked_then_the_spots_to_pipe()
    {
        var (rig, _) = AtTheStand();
        rig.Play.Driver.Click("/CakeCanvas/tabs/0");
        rig.Frames(30);
        rig.Play.Driver.Click("/CakeCanvas/grid0/0");
        var bag = rig.Find("/ConeHolder/cone");
        rig.FramesUntil(() => rig.Collider("/ConeHolder/cone").Enabled);
        rig.Frames(30); // settled on the screen
        Assert.Equal(bag, Kit.Pointing);
        bag.LocalPosition = new Vector3(0.27f, 5f, 0f); // above the cake: picked up, it touches no spot
        rig.Frames(1);
        rig.Play.Press(bag);
        rig.Play.DragTo(bag.WorldPosition + new Vector3(0.1f, 0f, 0f), 3);
        Assert.Equal(0, rig.Scene.MaskCounter);
        Assert.Equal(rig.Find("/dollCake/dec1"), Kit.Pointing);
        rig.Play.Release();
    }

    /// <summary>
    /// A placed topping or cutter is drawn as it is, not see-through (the drop place keeps its own alpha when
    /// it is whitened), and the candle has a place of its own beside the topping.
    /// </summary>
    [Fact]
    public void Placed_toppings_and_cutters_are_opaque_and_the_candle_is_beside_the_topping()
    {
        var rig = CakeRig.Decorating();
        foreach (var set in new[] { "/dollCake/toppings", "/Cutters/places" })
        {
            var places = rig.Find(set);
            for (var i = 0; i < places.ChildCount; i++)
            {
                Assert.Equal(1f, places.GetChild(i).Get<SpriteRenderer>()!.Color.A);
            }
        }
        var candle = rig.Find("/dollCake/dec5").WorldPosition;
        var topping = rig.Find("/dollCake/toppings/0").WorldPosition;
        Assert.True(MathF.Abs(candle.X - topping.X) > 0.2f, $"the candle at {candle} stands on the topping at {topping}");
    }

    /// <summary>What is poured is in the bowl: every contents picture is drawn behind the bowl's front and rim, peeping over it.</summary>
    [Fact]
    public void The_bowl_s_contents_are_drawn_inside_the_bowl()
    {
        var rig = CakeRig.Baking();
        var bowl = rig.Find("/bowl");
        var order = bowl.Get<SpriteRenderer>()!.SortingOrder;
        var rimTop = bowl.Get<SpriteRenderer>()!.Sprite!.WorldSize.Y * 0.3f;
        var contents = new List<SceneObject> { bowl.GetChild(0), bowl.GetChild(1), bowl.GetChild(2) };
        contents.AddRange(rig.Scene.bowlItems);
        contents.Add(rig.Find("/bowl/items/sugar"));
        foreach (var item in contents)
        {
            Assert.True(item.Get<SpriteRenderer>()!.SortingOrder < order, $"{item.Path} is drawn over the bowl");
            Assert.True(item.LocalPosition.Y <= rimTop + 0.1f, $"{item.Path} floats above the bowl's rim");
        }
    }

    /// <summary>The sugar shows in the bowl when poured and is stirred in with the rest.</summary>
    [Fact]
    public void The_sugar_shows_in_the_bowl_and_is_stirred_in()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.sugarPour());
        rig.Frames(200);
        Assert.Equal(1f, rig.Alpha("/bowl/items/sugar"));
        rig.Frames(100);
        rig.Arm("/spoon");
        rig.Collider("/bowl/bowlCollider").Enabled = true;
        for (var i = 0; i < 460 && !rig.Tool("/spoon").isStop; i++)
        {
            rig.Scene.spoonRub();
        }
        Assert.Equal(0f, rig.Alpha("/bowl/items/sugar"));
    }

    /// <summary>The spoon's and the mixer's rubs fill the shared hold ring on the tool, as every other long hold does.</summary>
    [Theory]
    [InlineData("/spoon")]
    [InlineData("/grander")]
    public void Stirring_and_mixing_fill_the_hold_ring_on_the_tool(string tool)
    {
        var rig = CakeRig.Baking();
        rig.Arm(tool);
        for (var i = 0; i < 200; i++)
        {
            if (tool == "/spoon")
            {
                rig.Scene.spoonRub();
            }
            else
            {
                rig.Scene.granderRub();
            }
        }
        Assert.Same(rig.Find(tool), Kit.HoldingOn);
        Assert.InRange(Kit.HoldLit, 1, HintKit.RingSegments - 1);
    }

    public static TheoryData<string, string> HoldOffers => new()
    {
        { "handleIndi", "/machine/handle" },
        { "stoveIndi", "/stove" },
        { "doughBtnIndi", "/doughBtn" },
    };

    /// <summary>
    /// A thing to hold is offered as a hold, not a tap: its mark stays pressed down for longer than a tap's press,
    /// the empty ring waits on it, and the ring lights in the first held frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(HoldOffers))]
    public void A_thing_to_hold_is_offered_with_an_acted_hold_and_its_ring_lights_at_the_press(string offer, string path)
    {
        var rig = CakeRig.Baking();
        rig.Find(path).SetActivation(true);
        StartByName(rig, offer);
        rig.FramesUntil(() => rig.Collider(path).Enabled);
        rig.Frames(1);
        var button = rig.Find(path);
        Assert.Same(button, Kit.Pointing);
        Assert.Same(button, Kit.HoldingOn);
        Assert.Equal(0, Kit.HoldLit);
        rig.Frames((int)Math.Ceiling(1.0 / CakeRig.Step));
        Assert.True(Kit.ActsPress, "the mark let go after a tap's press: it reads as a tap");
        rig.Tool(path).OnPointerPress();
        rig.Frames(1);
        Assert.Same(button, Kit.HoldingOn);
        Assert.True(Kit.HoldLit >= 1, "the ring stays dark in the first held frame");
    }

    /// <summary>While the spoon or the mixer is held over the bowl, the mark acts out the hold in the bowl.</summary>
    [Theory]
    [InlineData("spoonCome", "/spoon")]
    [InlineData("granderCome", "/grander")]
    public void A_held_mixing_tool_has_its_hold_acted_out_in_the_bowl(string arrival, string path)
    {
        var rig = CakeRig.Baking();
        StartByName(rig, arrival);
        rig.FramesUntil(() => rig.Collider(path).Enabled);
        var tool = rig.Find(path);
        Assert.Same(tool, Kit.Pointing);
        rig.Play.Press(tool);
        rig.Play.DragTo(tool.WorldPosition + new Vector3(0.2f, 0.3f, 0f), 4);
        Assert.Same(rig.Find("/bowl/bowlCollider"), Kit.Pointing);
        Assert.True(Kit.ActsPress, "no hold acted out in the bowl while the tool is held");
        rig.Play.Release();
    }

    /// <summary>
    /// Only the first cookie takes the glitter: by the time the jar starts to come the other cookies have dropped
    /// out of sight, and the first stays where it was cut.
    /// </summary>
    [Fact]
    public void The_cookies_that_take_no_glitter_are_gone_before_the_jar_comes()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.cutShape());
        var glitter = rig.Find("/glitter");
        rig.FramesUntil(() => rig.Scene.shapes.All(s => s.IsActiveSelf));
        var cut = rig.Scene.shapes.Select(s => s.WorldPosition).ToArray();
        rig.FramesUntil(() => rig.Engine.Tweens.Has(glitter, TweenChannel.Position));
        Assert.Equal(cut[0], rig.Scene.shapes[0].WorldPosition);
        for (var i = 1; i < cut.Length; i++)
        {
            Assert.Equal(cut[i] + new Vector3(0f, -12f, 0f), rig.Scene.shapes[i].WorldPosition);
        }
    }

    /// <summary>While the dough button is held the hands knead and the dough squashes; let go, they rest where they were.</summary>
    [Fact]
    public void The_hands_knead_while_the_dough_button_is_held()
    {
        var rig = CakeRig.Baking();
        var hand = rig.Find("/handDough1");
        var dough = rig.Find("/dough");
        var rest = (hand.LocalPosition, dough.LocalScale);
        rig.Scene.doughAqkingFun();
        rig.Frames(10);
        Assert.NotEqual(rest.LocalPosition, hand.LocalPosition);
        Assert.NotEqual(rest.LocalScale, dough.LocalScale);
        rig.Scene.doughWorkingStopFun();
        rig.Frames(10);
        Assert.Equal(rest, (hand.LocalPosition, dough.LocalScale));
    }

    /// <summary>
    /// Three shapes are cut, so the cutters left on the tray join the chosen one on the dough (drawn whole) and
    /// none waits faded on the tray afterwards.
    /// </summary>
    [Fact]
    public void Every_cutter_goes_onto_the_dough_when_the_shapes_are_cut()
    {
        var rig = CakeRig.Baking();
        rig.Scene.StartRoutine(rig.Scene.itemsPlaceBlinkCome());
        rig.FramesUntil(() => rig.Collider("/Cutters/0").Enabled);
        var chosen = rig.Tool("/Cutters/0");
        chosen.OnPointerPress();
        rig.ContactStart("/Cutters/0", "/Cutters/places/0");
        chosen.OnPointerRelease();
        rig.FramesUntil(() => rig.Engine.Tweens.Has(rig.Find("/doughCake2"), TweenChannel.ShakeScale));
        for (var i = 0; i < 3; i++)
        {
            Assert.False(rig.Find($"/Cutters/{i}").IsActiveSelf, $"cutter {i} stays on the tray");
            Assert.True(rig.Find($"/Cutters/places/{i}").IsActiveSelf, $"cutter {i} is not on the dough");
            Assert.Equal(new Rgba(1f, 1f, 1f, 1f), rig.Find($"/Cutters/places/{i}").Get<SpriteRenderer>()!.Color);
        }
    }

    /// <summary>
    /// A decoration across the cake is eaten with the sponge, from the left, and keeps its shape: it is not
    /// squeezed (the beads stayed round), it shows only over the pieces left, from the eaten piece's right
    /// side past the cake's right side, and the last bite takes it.
    /// </summary>
    [Fact]
    public void The_cream_across_the_cake_goes_bite_by_bite_with_the_sponge()
    {
        var (rig, cake) = AtTheStand();
        var cream = rig.Find("/dollCake/creamOnDoll");
        cream.SetActivation(true);
        rig.Scene.tickPress1();
        rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        var whole = Edges(cream);
        var sprite = cream.Get<SpriteRenderer>()!;
        var mask = rig.Find("/cakeEat/uneaten");
        Assert.Equal(MaskInteraction.VisibleInsideMask, sprite.MaskInteraction);
        Assert.True(Covered(mask, whole.Left, whole.Right), "before a bite the whole cream shows");
        for (var bite = 1; bite <= 2; bite++)
        {
            rig.Play.Tap(cake);
            rig.Frames(2);
            Assert.Equal(whole, Edges(cream)); // not narrowed or moved
            Assert.True(sprite.Enabled);
            var eatenRight = Edges(cake.GetChild(bite - 1)).Right;
            var (left, right) = MaskEdges(mask);
            Assert.Equal(eatenRight, left, 3);
            Assert.True(right > whole.Right, $"after bite {bite} the pieces left are shown up to {right}, short of the cream's right side {whole.Right}");
            rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        }
        rig.Play.Tap(cake);
        rig.Frames(2);
        Assert.False(sprite.Enabled);
    }

    /// <summary>
    /// "Tap the cake to eat!" is not words alone: before each bite the mark on the piece to eat acts out a tap
    /// (its arrow presses down at once and again a beat later), as on every thing to tap.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Before_each_bite_the_mark_acts_out_a_tap_on_the_piece_to_eat(int bite)
    {
        var (rig, cake) = AtTheStand();
        rig.Scene.tickPress1();
        for (var b = 0; ; b++)
        {
            rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
            if (b == bite)
            {
                break;
            }
            rig.Play.Tap(cake);
            rig.Frames(2);
        }
        rig.Frames(1);
        Assert.Equal(cake.GetChild(bite), Kit.Pointing);
        Assert.True(Kit.ActsPress, "the mark presses down on the piece at once");
        rig.Frames((int)Math.Ceiling(0.5 / CakeRig.Step));
        Assert.False(Kit.ActsPress);
        rig.Frames((int)Math.Ceiling(TapStep.PulseSeconds / 2 / CakeRig.Step) + 1);
        Assert.True(Kit.ActsPress, "and again a beat later");
    }

    /// <summary>
    /// A small decoration goes with the first bite that takes a piece under it, so none is left standing on a
    /// bitten edge (the candle and the star stood half over nothing): one over the edge between the first two
    /// pieces goes with the first bite, one wholly on the last piece with the last.
    /// </summary>
    [Theory]
    [InlineData(0, 0)] // across the edge of the first and the middle piece
    [InlineData(1, 1)] // across the edge of the middle and the last piece, where the star and the candle stood
    [InlineData(2, 2)] // wholly on the last piece
    public void A_decoration_over_an_edge_goes_with_the_first_bite_under_it(int over, int eatenBy)
    {
        var (rig, cake) = AtTheStand();
        var star = rig.Find("/dollCake/dec6");
        // Mostly on the piece after piece `over`'s right side but reaching back over it, or the middle of the last piece.
        var x = over < 2 ? Edges(cake.GetChild(over)).Right + 0.1f : cake.GetChild(2).WorldPosition.X;
        star.WorldPosition = star.WorldPosition with { X = x };
        star.Get<SpriteRenderer>()!.Enabled = true;
        rig.Scene.tickPress1();
        rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        var gone = -1;
        for (var bite = 0; bite < 3 && gone < 0; bite++)
        {
            rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
            rig.Play.Tap(cake);
            if (!star.Get<SpriteRenderer>()!.Enabled)
            {
                gone = bite;
            }
            else
            {
                // Still shown: it stands wholly on the pieces left.
                Assert.True(Edges(star).Left >= Edges(cake.GetChild(bite)).Right - 0.05f, $"after bite {bite} the star at {Edges(star)} stands over the eaten piece");
            }
        }
        Assert.Equal(eatenBy, gone);
    }

    /// <summary>
    /// Every decoration carried onto the cake to eat shows only over the pieces left: one that stands on from a
    /// bite because it reaches back over the bitten edge only a little is cut at that edge, not drawn past it.
    /// </summary>
    [Theory]
    [InlineData("/dollCake/dec6")] // the star
    [InlineData("/dollCake/keptTopping")] // the topping placed
    public void A_decoration_left_standing_by_a_bite_is_not_drawn_past_the_bitten_edge(string path)
    {
        var (rig, cake) = AtTheStand();
        var star = rig.Find(path);
        var sprite = star.Get<SpriteRenderer>()!;
        sprite.Sprite ??= rig.Find("/dollCake/dec6").Get<SpriteRenderer>()!.Sprite;
        sprite.Enabled = true;
        // Its left side a hair over the first piece's right side: it stands on after the first bite.
        var half = Edges(star).Right - star.WorldPosition.X;
        star.WorldPosition = star.WorldPosition with { X = Edges(cake.GetChild(0)).Right - 0.02f + half };
        rig.Scene.tickPress1();
        rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        rig.Play.Tap(cake);
        rig.Frames(2);
        Assert.True(sprite.Enabled, "a decoration on the middle piece is still shown while that piece is uneaten");
        Assert.Equal(MaskInteraction.VisibleInsideMask, sprite.MaskInteraction);
        var (left, _) = MaskEdges(rig.Find("/cakeEat/uneaten"));
        Assert.Equal(Edges(cake.GetChild(0)).Right, left, 3);
        Assert.True(Edges(star).Left < left, "the fixture reaches over the bitten edge");
    }

    /// <summary>The decoration grid in place and the decorated cake over the cake to eat, on its stand, where the cake to eat takes its place.</summary>
    private static (CakeRig Rig, SceneObject Cake) AtTheStand()
    {
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        rig.Scene.StartRoutine(rig.Scene.decGridCome());
        rig.Frames(30);
        var cake = rig.Find("/cakeEat");
        var doll = rig.Find("/dollCake");
        doll.WorldPosition = doll.WorldPosition with { X = cake.WorldPosition.X };
        return (rig, cake);
    }

    private static bool Covered(SceneObject mask, float left, float right)
    {
        var (l, r) = MaskEdges(mask);
        return l <= left && r >= right;
    }

    private static (float Left, float Right) MaskEdges(SceneObject mask)
    {
        var half = mask.Get<RevealMask>()!.EffectiveShape!.WorldSize.X * mask.WorldScale.X / 2f;
        return (mask.WorldPosition.X - half, mask.WorldPosition.X + half);
    }

    private static (float Left, float Right) Edges(SceneObject picture)
    {
        var half = picture.Get<SpriteRenderer>()!.Sprite!.WorldSize.X * picture.WorldScale.X / 2f;
        return (picture.WorldPosition.X - half, picture.WorldPosition.X + half);
    }

    /// <summary>
    /// The oven bakes the batter into the cake, then praises it (burst, sound, the "Well done!" card) and only
    /// then shows the next button.
    /// </summary>
    [Fact]
    public void The_oven_bakes_the_cake_then_praises_it_before_the_next_button_comes()
    {
        var rig = CakeRig.Baking();
        rig.Engine.Scenes.Load(level5.OvenScene);
        rig.Frames(2);
        var oven = rig.Find("/Controller").Get<OvenBake>()!;
        var next = rig.Find("/Canvas/nextBtn");
        Assert.False(next.IsActiveInTree);
        Assert.Equal(1f, rig.Alpha("/oven/bowl/batter"));
        Assert.Equal(0f, rig.Alpha("/oven/bowl/cake"), 2);
        var seconds = rig.SecondsUntil(() => next.IsActiveInTree);
        Assert.InRange(seconds, oven.BakeSeconds - 0.1f, oven.BakeSeconds + 0.1f);
        Assert.True(oven.Baked);
        Assert.Equal((0f, 1f), (rig.Alpha("/oven/bowl/batter"), rig.Alpha("/oven/bowl/cake")));
        Assert.Equal(1, rig.Plays("/completionSound"));
        Assert.Equal(1, rig.Bursts("/bakedBurst"));
        Assert.True(PraiseCard.Current!.Showing);
    }

    /// <summary>
    /// The oven's next button takes the child straight back to the cake scene to decorate the cake just baked:
    /// it led to the character menu, choosing a girl between baking and decorating.
    /// </summary>
    [Fact]
    public void The_oven_s_button_opens_the_cake_scene_to_decorate_the_baked_cake()
    {
        var rig = CakeRig.Baking();
        rig.Engine.Scenes.Load(level5.OvenScene);
        rig.Frames(2);
        var next = rig.Find("/Canvas/nextBtn");
        rig.FramesUntil(() => next.IsActiveInTree);
        rig.Frames(30);
        rig.Play.Driver.Click("/Canvas/nextBtn");
        rig.FramesUntil(() => rig.Engine.Scenes.ActiveName != level5.OvenScene, cap: 200);
        Assert.Equal(level5.ThisScene, rig.Engine.Scenes.ActiveName);
        rig.FramesUntil(() => rig.Collider("/knife2").Enabled);
        Assert.False(rig.Find("/bowl").IsActiveSelf); // the decorating half, not the machine's
    }

    /// <summary>
    /// The cake baked in the oven is the cake on the counter to decorate, in picture and in shape: it was a tall
    /// block in a tin, and a wide cake with a filling came out of it.
    /// </summary>
    [Fact]
    public void The_cake_baked_in_the_oven_is_drawn_as_the_cake_decorated()
    {
        var rig = CakeRig.Baking();
        var counter = rig.Find("/dollCake").Get<SpriteRenderer>()!.Sprite!;
        rig.Engine.Scenes.Load(level5.OvenScene);
        rig.Frames(2);
        var cake = rig.Find("/oven/bowl/cake");
        var baked = cake.Get<SpriteRenderer>()!.Sprite!;
        Assert.Equal(counter.Picture, baked.Picture);
        var risen = cake.LocalScale;
        float Ratio(SpriteAsset s, Vector3 scale) => s.WorldSize.X * scale.X / (s.WorldSize.Y * scale.Y);
        Assert.Equal(Ratio(counter, Vector3.One), Ratio(baked, risen), 1);
    }

    /// <summary>
    /// The cake in the oven is solid from early in the bake on: fading in over the whole bake, it let the
    /// oven's glow show through it for seconds.
    /// </summary>
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2f, true)]
    [InlineData(3.9f, true)]
    public void The_cake_in_the_oven_is_solid_once_it_starts_to_rise(float seconds, bool solid)
    {
        var rig = CakeRig.Baking();
        rig.Engine.Scenes.Load(level5.OvenScene);
        rig.Frames(1);
        rig.Frames((int)Math.Ceiling(seconds / CakeRig.Step));
        Assert.Equal(solid, rig.Alpha("/oven/bowl/cake") >= 0.999f);
    }

    /// <summary>
    /// The oven opened on its own, after a decorating visit stored 8 (bake next), still leads to decorating:
    /// the baked cake stores "cakeBaked" 6, so the cake scene its button leads to does not bake again.
    /// </summary>
    [Fact]
    public void The_baked_cake_waits_to_be_decorated_however_the_oven_was_reached()
    {
        var rig = CakeRig.Baking();
        Assert.Equal(level5.Baking, rig.Engine.Store.GetInt(level5.BakedKey));
        rig.Engine.Scenes.Load(level5.OvenScene);
        rig.Frames(2);
        var oven = rig.Find("/Controller").Get<OvenBake>()!;
        rig.FramesUntil(() => oven.Baked);
        Assert.Equal(level5.AfterNextScene, rig.Engine.Store.GetInt(level5.BakedKey));
    }
}
