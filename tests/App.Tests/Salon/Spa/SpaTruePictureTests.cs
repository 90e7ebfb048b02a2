using System.Numerics;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>
/// The hand care's pictures tell what its steps do: wax goes on where the stick spreads it, the strips lie on
/// the wax, and a peeled strip leaves clean skin where the wax and hairs were; the rubbing shows the hint hand
/// rubbing on the strip to rub; the hand rest offers no button that undoes a stage's count.
/// </summary>
public class SpaTruePictureTests
{
    /// <summary>Whether a masked spot's own picture shows: inside-mask pictures need their own mask on, outside-mask ones off.</summary>
    private static bool Shows(SceneObject spot)
    {
        var picture = spot.Get<SpriteRenderer>()!;
        var masked = spot.Get<RevealMask>() is { IsInEffect: true };
        return spot.IsActiveInTree && picture.Enabled && picture.MaskInteraction switch
        {
            MaskInteraction.VisibleInsideMask => masked,
            MaskInteraction.VisibleOutsideMask => !masked,
            _ => true,
        };
    }

    /// <summary>The world box a sprite is drawn in (its picture's size at its place and scale).</summary>
    private static (Vector2 Min, Vector2 Max) Drawn(SceneObject o)
    {
        var sprite = o.Get<SpriteRenderer>()!.Sprite!;
        var half = sprite.PixelSize / sprite.PixelsPerUnit / 2f * new Vector2(o.WorldScale.X, o.WorldScale.Y);
        var at = new Vector2(o.WorldPosition.X, o.WorldPosition.Y);
        return (at - half, at + half);
    }

    private static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max) box) =>
        p.X >= box.Min.X - 1e-4f && p.X <= box.Max.X + 1e-4f && p.Y >= box.Min.Y - 1e-4f && p.Y <= box.Max.Y + 1e-4f;

    private static IEnumerable<Vector2> CornersAndMiddle((Vector2 Min, Vector2 Max) b) =>
        [b.Min, b.Max, new(b.Min.X, b.Max.Y), new(b.Max.X, b.Min.Y), (b.Min + b.Max) / 2f];

    [Fact]
    public void Wax_shows_only_where_the_stick_has_spread_it_and_all_of_it_at_the_stage_s_end()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var s = rig.Spa;
        var spots = rig.Find("/part2/WaxSpots");
        spots.SetActivation(true); // as the wax set comes in
        var tip = rig.Find("/ThirdToolSet/waxTool/waxToolCollider");
        Assert.All(spots.Children, w => Assert.False(Shows(w), $"{w.Path} shows before the stick touched it"));
        for (var hit = 0; hit < spots.ChildCount - 1; hit++)
        {
            s.WaxMaskCollider(tip, spots.GetChild(hit));
            for (var i = 0; i < spots.ChildCount; i++)
            {
                var ended = hit == spots.ChildCount - 2;
                Assert.True(Shows(spots.GetChild(i)) == (i <= hit || ended), $"after {hit + 1} touches {spots.GetChild(i).Path} shows: {Shows(spots.GetChild(i))}");
            }
        }
        Assert.False(rig.Find("/part2/HairLayer").IsActiveSelf);
    }

    /// <summary>
    /// The wax stage ends a spot short: the spot the stick never reached and the strip place no spot covers
    /// fill in one after another, each growing from small to its whole size, so every strip is then laid on
    /// wax. Shown whole at once, the spot left looked never spread; the sixth place stayed bare skin.
    /// </summary>
    [Fact]
    public void At_the_wax_stage_s_end_the_wax_left_fills_in_and_every_strip_place_has_wax()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var spots = rig.Find("/part2/WaxSpots");
        spots.SetActivation(true);
        var tip = rig.Find("/ThirdToolSet/waxTool/waxToolCollider");
        var left = spots.GetChild(spots.ChildCount - 1);
        var fill = rig.Find("/part2/WaxFill");
        Assert.False(Shows(fill), "the sixth place's wax shows before the stick has spread any");
        var full = left.LocalScale;
        for (var hit = 0; hit < spots.ChildCount - 1; hit++)
        {
            rig.Spa.WaxMaskCollider(tip, spots.GetChild(hit));
        }
        Assert.All(spots.Children.Take(spots.ChildCount - 1), w => Assert.Equal(full, w.LocalScale));
        Assert.True(left.LocalScale.X < full.X / 2, $"the spot left shows whole at once ({left.LocalScale})");
        rig.Seconds(SpaStages.WaxFillSeconds / 2);
        Assert.InRange(left.LocalScale.X, full.X * SpaStages.WaxFillFrom + 0.01f, full.X - 0.01f);
        rig.Seconds(2 * SpaStages.WaxFillSeconds + SalonRig.Step);
        Assert.Equal(full, left.LocalScale);
        Assert.True(Shows(fill), "the sixth place's wax does not show");
        Assert.Equal(Vector3.One, fill.LocalScale);
        Assert.All(rig.Find("/part2/Strips").Children, strip =>
        {
            var box = Drawn(strip);
            Assert.Contains(spots.Children.Append(fill), w => Shows(w) && Inside(new(w.WorldPosition.X, w.WorldPosition.Y), box));
        });
    }

    /// <summary>
    /// The wax stage's end hides the hairs and the peels show clean skin: each hair lies under a wax spot, so
    /// none vanishes in plain sight, each wax spot lies wholly under one strip, and once all six are peeled
    /// the clean skin they leave (each piece's mask) takes every bit of wax away.
    /// </summary>
    [Theory]
    [InlineData("/part2/HairLayer", "/part2/WaxSpots", false)]
    [InlineData("/part2/WaxSpots", "/part2/Strips", false)]
    [InlineData("/part2/WaxSpots", "/part2/Pieces", true)]
    [InlineData("/part2/WaxFill", "/part2/Strips", false)] // one object, not a holder: itself
    [InlineData("/part2/WaxFill", "/part2/Pieces", true)]
    public void What_is_taken_away_lies_under_what_takes_it(string under, string over, bool byMask)
    {
        var rig = SalonRig.Open("Level1");
        var covers = rig.Find(over).Children;
        var taken = rig.Find(under);
        foreach (var item in taken.ChildCount > 0 ? taken.Children.ToList() : [taken])
        {
            var points = CornersAndMiddle(Drawn(item)).ToList();
            if (over == "/part2/Strips")
            {
                // The strips leave gaps between them: a wax spot lies wholly under one strip, or wax showed in
                // the gaps, the strips laid beside it rather than on it.
                Assert.True(covers.Any(c => points.All(p => Inside(p, Drawn(c)))), $"{item.Path} lies under no single strip");
            }
            foreach (var p in points)
            {
                var on = covers.Where(c => Inside(p, Drawn(c))).ToList();
                Assert.True(on.Count > 0, $"{item.Path} at {p} lies under nothing of {over}");
                var picture = item.Get<SpriteRenderer>()!;
                Assert.All(on, c => Assert.True(
                    byMask
                        ? c.Get<RevealMask>() is not null && picture.MaskInteraction == MaskInteraction.VisibleOutsideMask
                        : c.Get<SpriteRenderer>()!.SortingOrder > picture.SortingOrder,
                    $"{c.Path} does not hide {item.Path}"));
            }
        }
    }

    /// <summary>The spent wax jar waits for the finger to let it go before it leaves: sent off while held, it slid away from under the finger.</summary>
    [Fact]
    public void The_spent_wax_jar_stays_under_the_finger_until_let_go_then_leaves()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var jar = rig.Find("/ThirdToolSet/waxTool");
        jar.WorldPosition = new Vector3(0f, -2f, jar.WorldPosition.Z);
        rig.Frames(1);
        rig.Play.Press(jar);
        var finger = new Vector3(0.4f, -1.6f, 0f);
        rig.Play.DragTo(finger, 4);
        var tip = rig.Find("/ThirdToolSet/waxTool/waxToolCollider");
        foreach (var spot in rig.Find("/part2/WaxSpots").Children)
        {
            rig.Spa.WaxMaskCollider(tip, spot);
        }
        Assert.Equal("done", jar.Tag);
        rig.Play.DragTo(finger + new Vector3(0.3f, 0f, 0f), (int)(SpaStages.ToolSetSeconds / SalonRig.Step) + 5);
        Assert.True(Vector2.Distance(new(tip.WorldPosition.X, tip.WorldPosition.Y), new(finger.X + 0.3f, finger.Y)) < 0.05f, $"the held jar's stick is at {tip.WorldPosition}, not under the finger");
        rig.Play.Release();
        rig.Seconds(SpaStages.ToolSetSeconds + 0.1);
        Assert.Equal(SpaStages.WaxJarAway, jar.LocalPosition);
    }

    /// <summary>The used towel waits for the finger to let it go before it goes back to its rest: sent while held, it jumped to the tray from under the finger.</summary>
    [Fact]
    public void The_used_towel_stays_where_the_finger_holds_it_until_let_go()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var s = rig.Spa;
        foreach (var bubble in rig.Find("/part2/SoapBubbles").Children)
        {
            s.SoapCollider(rig.Find("/Soap"), bubble);
        }
        var drops = rig.Find("/part2/WaterDrops").Children;
        for (var i = 0; i < 4; i++)
        {
            s.ShowerCollider(rig.Find("/shower/showerCollider"), drops[i]);
        }
        var towel = rig.Find("/towel");
        rig.Play.Press(towel);
        var finger = new Vector3(0.4f, -1.2f, 0f);
        rig.Play.DragTo(finger, 4);
        for (var i = 0; i < 5; i++)
        {
            s.TowelCollider(towel, drops[i]);
        }
        Assert.Equal("done", towel.Tag);
        var held = towel.WorldPosition;
        rig.Seconds(SpaStages.TowelRestSeconds + 0.2);
        Assert.Equal(held, towel.WorldPosition);
        rig.Play.Release();
        rig.Seconds(SpaStages.TowelRestSeconds + 0.1);
        Assert.Equal(SpaStages.TowelRest, towel.WorldPosition);
    }

    private static SalonRig StripsLaid()
    {
        var rig = SalonRig.Open("Level1");
        var tool = rig.Find("/ThirdToolSet/stripHolder/stripTool");
        foreach (var strip in rig.Find("/part2/Strips").Children)
        {
            strip.SetActivation(true);
            strip.Tag = "strip2";
            rig.Spa.StripCollider(tool, strip);
            rig.Seconds(SpaStages.NextStripWait + 0.04);
        }
        rig.Seconds(SpaStages.HideSetWait + SpaStages.StripColliderWait + 0.04);
        return rig;
    }

    /// <summary>
    /// The words "Rub the strips!" are not the only cue: the hint hand rubs to and fro on the first strip to
    /// rub, where the next mark points, and no pull mark shows; the hand leaves while the finger rubs and
    /// comes back on the next strip when one is done.
    /// </summary>
    [Fact]
    public void The_hint_hand_rubs_on_the_strip_to_rub_and_makes_way_for_the_finger()
    {
        var rig = StripsLaid();
        var hand = rig.Find("/handIndi");
        var strips = rig.Find("/part2/Strips").Children;
        var kit = Scenes.Stages.HintKit.Current!;
        Assert.True(hand.IsActiveSelf, "no hint hand when the strips are to be rubbed");
        Assert.Same(strips[0], kit.Pointing);
        var seen = new HashSet<float>();
        for (var f = 0; f < 50; f++)
        {
            rig.Frames(1);
            seen.Add(MathF.Round(hand.WorldPosition.X - strips[0].WorldPosition.X, 2));
            Assert.True(Vector2.Distance(new(hand.WorldPosition.X, hand.WorldPosition.Y), new(strips[0].WorldPosition.X, strips[0].WorldPosition.Y)) < 0.8f, $"the hand at {hand.WorldPosition} is off the strip {strips[0].WorldPosition}");
        }
        Assert.True(seen.Count >= 2 && seen.Min() < 0f && seen.Max() > 0f, "the hand does not move to and fro across the strip");
        Assert.All(strips, strip => Assert.False(strip.GetChild(0).Get<SpriteRenderer>()!.Enabled, $"{strip.Path}'s pull mark shows while the strips are rubbed"));

        var rubber = rig.Find("/stripCollider");
        rig.Spa.StripColliderr(rubber, strips[0]);
        Assert.False(hand.IsActiveSelf, "the hint hand stays under the rubbing finger");
        while (strips[0].Get<BoxTrigger>()!.Enabled)
        {
            rig.Spa.StripColliderr(rubber, strips[0]);
        }
        Assert.True(hand.IsActiveSelf);
        Assert.Same(strips[1], kit.Pointing);
        rig.Frames(30);
        Assert.True(MathF.Abs(hand.WorldPosition.X - strips[1].WorldPosition.X) < 0.8f, "the hand did not move on to the next strip");
    }

    /// <summary>
    /// Every strip the finger crosses is rubbed, so each shows its own share done: one sweep of the finger
    /// over the top row leaves a pressed band on each of its three strips, from the strip's left end, as long
    /// as its share; the row not touched shows none, and a strip rubbed down wholly shows its rubbed picture
    /// without a band. The strip's own fade alone changed a tenth in such a sweep, which did not show.
    /// </summary>
    [Fact]
    public void A_sweep_over_several_strips_shows_each_one_part_rubbed()
    {
        var rig = StripsLaid();
        var strips = rig.Find("/part2/Strips").Children;
        rig.Play.Driver.PressAtWorld(strips[0].WorldPosition - new Vector3(1f, 0f, 0f));
        rig.Play.DragTo(strips[2].WorldPosition + new Vector3(1f, 0f, 0f), 40);
        rig.Play.Release();
        for (var i = 0; i < strips.Count; i++)
        {
            var done = strips[i].GetChild(1).Get<SpriteRenderer>()!.Color.A / SpaStages.RubbedAbove;
            var band = strips[i].GetChild(2);
            var shown = band.Get<SpriteRenderer>()!.Enabled;
            if (i >= 3)
            {
                Assert.False(shown, $"{strips[i].Path} was not touched, yet shows a band");
                continue;
            }
            Assert.True(done > 0.05f, $"{strips[i].Path} was crossed but not rubbed ({done})");
            Assert.True(shown, $"{strips[i].Path} is {done:P0} rubbed and shows no band");
            var width = band.LocalScale.X * SpaStages.PressedWidth;
            Assert.Equal(done * SpaStages.PressedWidth, width, 3);
            Assert.Equal(strips[i].WorldPosition.X + SpaStages.PressedLeft, band.WorldPosition.X - (width / 2f), 3);
        }

        var rubber = rig.Find("/stripCollider");
        while (strips[0].Get<BoxTrigger>()!.Enabled)
        {
            rig.Spa.StripColliderr(rubber, strips[0]);
        }
        Assert.False(strips[0].GetChild(2).Get<SpriteRenderer>()!.Enabled, "a strip rubbed down still shows its band over the rubbed picture");
    }

    /// <summary>The hint hand that rubs on the strip is drawn at least as tall as the strip, so the picture, not the words, says "rub".</summary>
    [Fact]
    public void The_rubbing_hint_hand_is_as_big_as_the_strip()
    {
        var rig = StripsLaid();
        var hand = rig.Get<SpriteRenderer>("/handIndi");
        var strip = rig.Get<SpriteRenderer>("/part2/Strips/0");
        Assert.True(hand.Object.IsActiveSelf);
        var handHeight = hand.Sprite!.WorldSize.Y * hand.Object.WorldScale.Y;
        Assert.True(handHeight >= strip.Sprite!.WorldSize.Y, $"the hint hand is {handHeight} high on a strip {strip.Sprite.WorldSize.Y} high");
    }

    /// <summary>
    /// Five wax blobs, six strip places: the tool let go over any free place lays its strip there, not only on
    /// the one marked next (a drop on a visible blob used to spring back until the bare place had its strip);
    /// the marked place stays free and is offered on the next press.
    /// </summary>
    [Theory]
    [InlineData(4)] // the bare place, out of turn
    [InlineData(5)] // a wax blob, out of turn
    [InlineData(2)]
    public void The_strip_tool_let_go_over_any_free_place_lays_the_strip_there(int place)
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var tool = rig.Find("/ThirdToolSet/stripHolder/stripTool");
        tool.Get<BoxTrigger>()!.Enabled = true;
        var strips = rig.Find("/part2/Strips").Children;
        rig.Play.Press(tool);
        tool.WorldPosition = strips[place].WorldPosition;
        rig.Play.Release();
        Assert.Equal("strip2", strips[place].Tag);
        Assert.True(strips[place].IsActiveSelf, "the strip laid out of turn does not show");
        Assert.Equal(1, rig.Spa.stripCouner);
        Assert.False(strips[0].IsActiveSelf, "the marked place kept a strip that was never laid");
        Assert.Equal("strip", strips[0].Tag);
        rig.Seconds(SpaStages.NextStripWait + 0.04);
        rig.Play.Press(tool);
        Assert.True(strips[0].IsActiveSelf, "the next press does not offer the first free place");
    }

    /// <summary>
    /// A peeled strip shows on its back only what lay under it (the one from the place with no wax shows no wax
    /// nor hairs) and is drawn over the strips still on the hand as it leaves; rubbed down, a strip changes to its done look (a tick), while one still being rubbed does not.
    /// </summary>
    [Fact]
    public void A_strip_shows_its_true_state_when_rubbed_down_and_when_peeled()
    {
        var rig = StripsLaid();
        var strips = rig.Find("/part2/Strips").Children;
        var rubber = rig.Find("/stripCollider");
        rig.Spa.StripColliderr(rubber, strips[1]);
        for (var guard = 0; strips[0].Get<BoxTrigger>()!.Enabled && guard < 200; guard++)
        {
            rig.Spa.StripColliderr(rubber, strips[0]);
        }
        Assert.Same(rig.Spa.DoneStrip, strips[0].GetChild(1).Get<SpriteRenderer>()!.Sprite);
        Assert.NotSame(rig.Spa.DoneStrip, strips[1].GetChild(1).Get<SpriteRenderer>()!.Sprite);
        foreach (var strip in strips)
        {
            for (var guard = 0; strip.Get<BoxTrigger>()!.Enabled && guard < 200; guard++)
            {
                rig.Spa.StripColliderr(rubber, strip);
            }
        }
        var wax = rig.Find("/part2/WaxSpots").Children.Append(rig.Find("/part2/WaxFill")).ToList();
        foreach (var strip in strips)
        {
            rig.Spa.StripClick(strip);
            var box = Drawn(strip);
            var onWax = wax.Any(w => Inside(new(w.WorldPosition.X, w.WorldPosition.Y), box));
            var back = strip.GetChild(1).Get<SpriteRenderer>()!.Sprite;
            Assert.Same(onWax ? rig.Spa.OpenStrip : rig.Spa.OpenBareStrip, back);
            // It slides away over the strips still on the hand, not behind them.
            var drawn = strip.GetChild(1).Get<SpriteRenderer>()!.SortingOrder;
            Assert.All(strips.Where(o => o.Get<BoxTrigger>()!.Enabled).SelectMany(o => o.Children.Append(o)), o =>
                Assert.True(o.Get<SpriteRenderer>()!.SortingOrder < drawn, $"{strip.Path}'s back is drawn under {o.Path}"));
        }
        // Every place gets its wax (the one no spot covers fills in at the wax stage's end): no back is bare.
        Assert.DoesNotContain(strips, s => s.GetChild(1).Get<SpriteRenderer>()!.Sprite == rig.Spa.OpenBareStrip);
    }

    /// <summary>
    /// Pressing the hand rest used to bring up a faded tick that restarted the running stage's count, so a
    /// soap stage pressed midway could never end; whatever the press shows, the stage still ends on its bubbles.
    /// </summary>
    [Fact]
    public void Pressing_the_hand_rest_midway_leaves_the_running_stage_able_to_end()
    {
        var rig = SalonRig.Open("Level1");
        rig.FramesUntil(() => rig.Find("/part2").IsActiveSelf);
        var before = Buttons(rig).Where(b => b.IsActiveInTree).ToHashSet();
        var soap = rig.Find("/Soap");
        var bubbles = rig.Find("/part2/SoapBubbles").Children;
        rig.Spa.SoapCollider(soap, bubbles[0]);
        rig.Spa.SoapCollider(soap, bubbles[1]);
        rig.Play.Tap(rig.Find("/FrontHandMove"));
        foreach (var shown in Buttons(rig).Where(b => b.IsActiveInTree && !before.Contains(b)).ToList())
        {
            rig.Play.Driver.Click(shown.Path);
        }
        rig.Seconds(1.5);
        for (var i = 2; i < bubbles.Count; i++)
        {
            rig.Spa.SoapCollider(soap, bubbles[i]);
        }
        Assert.Equal("done", soap.Tag);
    }

    private static List<SceneObject> Buttons(SalonRig rig)
    {
        var found = new List<SceneObject>();
        void Walk(SceneObject o)
        {
            if (o.Get<Button>() is not null)
            {
                found.Add(o);
            }
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }
        foreach (var root in rig.Engine.Roots)
        {
            Walk(root);
        }
        return found;
    }
}

/// <summary>The nail care's pictures: the hand is there with its tools, and an oil drop falls where the bottle's dropper is.</summary>
public class NailCareTruePictureTests
{
    [Fact]
    public void The_hand_is_in_view_from_the_first_frame_with_the_tools_that_work_on_it()
    {
        var rig = SalonRig.Open("Level4Part2");
        Assert.True(rig.Find("/FourthSet/DamageNailTool").IsActiveInTree);
        Assert.True(rig.Find("/part2").IsActiveInTree, "the nail tools show while the hand they work on is not there");
        Assert.True(rig.Find("/BackCanvas/FrontTable").IsActiveInTree, "the nail tools show without the table they lie on");
    }

    /// <summary>
    /// (the dropper's offset from the drop's spot, where the drop is drawn from the spot): just past the
    /// upright bottle's dropper, out of its mouth, kept within its spot's box and that clearance.
    /// </summary>
    public static TheoryData<float, float, float, float> Drips => new()
    {
        { 0.2f, -0.1f, 0.2f, 0.4f },
        { -0.3f, 0.35f, -0.3f, 0.85f },
        { 1f, 1f, 0.9f, 0.9f },
        { -2f, 0f, -0.9f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Drips))]
    public void An_oil_drop_falls_out_of_the_bottle_s_dropper_within_its_spot(float dx, float dy, float x, float y)
    {
        var rig = SalonRig.Open("Level4Part2");
        var bottle = rig.Find("/FifththSet/OilBottle");
        var drop = rig.Find("/part2/OilDrops/oil3");
        rig.Find("/part2/OilDrops").SetActivation(true);
        var spot = drop.WorldPosition;
        var dropper = rig.Find("/FifththSet/OilBottle/dropper");
        bottle.WorldPosition += spot + new Vector3(dx, dy, 0f) - dropper.WorldPosition;
        rig.Spa.OilDropCollider(bottle, drop);
        Assert.True(drop.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(spot.X + x, drop.WorldPosition.X, 3);
        Assert.Equal(spot.Y + y, drop.WorldPosition.Y, 3);
    }

    /// <summary>
    /// A drop lands where it shows, not under the bottle (drawn over the drops): the bottle upright or tipped
    /// as it is held (45 degrees), its dropper on the drop's spot. Drawn at the tip itself it lay half under the bottle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0.3f, -0.3f)]
    [InlineData(-45f, 0f, 0f)]
    [InlineData(-45f, -0.35f, 0.2f)]
    [InlineData(-22.5f, 0.1f, 0.3f)]
    public void An_oil_drop_lands_clear_of_the_bottle_drawn_over_it(float tilt, float dx, float dy)
    {
        var rig = SalonRig.Open("Level4Part2");
        var bottle = rig.Find("/FifththSet/OilBottle");
        var drop = rig.Find("/part2/OilDrops/oil3");
        rig.Find("/part2/OilDrops").SetActivation(true);
        bottle.LocalEuler = new Vector3(0f, 0f, tilt);
        var spot = drop.WorldPosition;
        var dropper = rig.Find("/FifththSet/OilBottle/dropper");
        bottle.WorldPosition += spot + new Vector3(dx, dy, 0f) - dropper.WorldPosition;
        rig.Spa.OilDropCollider(bottle, drop);

        var bottlePicture = bottle.Get<SpriteRenderer>()!;
        var dropPicture = drop.Get<SpriteRenderer>()!;
        Assert.True(bottlePicture.SortingOrder > dropPicture.SortingOrder, "this checks a drop the bottle is drawn over");
        var half = bottlePicture.Sprite!.PixelSize / bottlePicture.Sprite.PixelsPerUnit / 2f;
        // The drop's radius at the top of its pulse.
        var radius = dropPicture.Sprite!.PixelSize.X / dropPicture.Sprite.PixelsPerUnit / 2f * 1.2f;
        var offset = drop.WorldPosition - bottle.WorldPosition;
        var turn = -tilt * MathF.PI / 180f;
        var local = new Vector2(
            (offset.X * MathF.Cos(turn)) - (offset.Y * MathF.Sin(turn)),
            (offset.X * MathF.Sin(turn)) + (offset.Y * MathF.Cos(turn)));
        var nearest = Vector2.Clamp(local, -half, half);
        Assert.True(Vector2.Distance(local, nearest) >= radius - 0.01f, $"the drop at {local} (bottle's own frame) lies under the bottle's picture");
    }
}
