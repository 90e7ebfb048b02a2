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
        rig.Scene.StartRoutine((IEnumerator)typeof(level5).GetMethod(arrival)!.Invoke(rig.Scene, null)!);
        rig.FramesUntil(() => rig.Collider(ingredient).Enabled);
        var held = rig.Find(ingredient);
        Assert.Same(held, Kit.Pointing);
        rig.Play.Press(held);
        rig.Play.DragTo(held.WorldPosition + new Vector3(0.3f, 0.6f, 0f), 4);
        Assert.Same(rig.Find("/bowl"), Kit.Pointing);
        Assert.True(Kit.DropShown, "no drop mark on the bowl while the ingredient is held");
        rig.Play.Release();
    }

    /// <summary>The held piping bag ices at its nozzle, and the nozzle is under the finger.</summary>
    [Fact]
    public void The_held_piping_bag_ices_under_the_finger()
    {
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        rig.Arm("/ConeHolder/cone");
        var bag = rig.Find("/ConeHolder/cone");
        bag.LocalPosition = new Vector3(0.27f, 2.9f, 0f);
        rig.Frames(1);
        rig.Play.Press(bag);
        var to = bag.WorldPosition + new Vector3(-0.3f, -0.2f, 0f);
        rig.Play.DragTo(to, 5);
        var nozzle = rig.Find("/ConeHolder/cone/coneCollider").WorldPosition;
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(nozzle.X, nozzle.Y)) < 1e-3f, $"the nozzle {nozzle} is not under the finger {to}");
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
}
