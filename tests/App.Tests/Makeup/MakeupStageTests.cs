using System.Numerics;
using Playcare.App.Scenes.Makeup;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>The eight make-up stages from their item press to the bake, and the two wipes, on the shipped scene.</summary>
public class MakeupStageTests
{
    /// <summary>One stage: its category, brush, tip, mask set, step method, layer, baked layer and rest spot.</summary>
    public sealed record Stage(int Category, string Brush, int Set, Action<level4, SceneObject> Apply, string Layer, string Baked, float RestX, float RestY)
    {
        public override string ToString() => Brush;
    }

    private static readonly Stage[] Stages =
    [
        new(1, "brushBlush", 1, static (s, o) => s.BlushOnApply(o), "/Face/dec1", "/Face/baked1", -3f, 0.9f),
        new(2, "brushShadow", 2, static (s, o) => s.shadowApply(o), "/Face/dec2", "/Face/baked2", 2.16f, 2.15f),
        new(3, "brushLip", 3, static (s, o) => s.LipsTickApply(o), "/Face/Lips/dec3", "/Face/Lips/baked3", 2.16f, 2.15f),
        new(4, "brushLiner", 4, static (s, o) => s.linerApply(o), "/Face/dec4", "/Face/baked4", 2.16f, 2.15f),
        new(5, "brushLash", 5, static (s, o) => s.lashApply(o), "/Face/dec5", "/Face/baked5", 2.16f, 2.15f),
        new(6, "brushEyebrow", 6, static (s, o) => s.eyeBrowApply(o), "/Face/dec6", "/Face/baked6", 2.16f, 2.15f),
        new(7, "brushBlush2", 1, static (s, o) => s.BlushOnApply2(o), "/Face/dec7", "/Face/baked7", -3f, 0.9f),
        new(8, "brushLip2", 3, static (s, o) => s.LipsTickApply2(o), "/Face/Lips/dec8", "/Face/Lips/baked8", 2.16f, 2.15f),
    ];

    public static TheoryData<int, int> StagesBySize()
    {
        var data = new TheoryData<int, int>();
        for (var i = 0; i < Stages.Length; i++)
        {
            foreach (var size in new[] { 2, 3, 5 })
            {
                data.Add(i, size);
            }
        }
        return data;
    }

    public static TheoryData<int> EachStage()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Stages.Length; i++)
        {
            data.Add(i);
        }
        return data;
    }

    private static SpriteAsset?[] BrushPictures(level4 s, int category) => category switch
    {
        1 => s.brushBlushSprites,
        2 => s.brushShadowSprites,
        3 => s.brushLipSprites,
        4 => s.brushLinerSprites,
        5 => s.brushLashSprites,
        6 => s.brushEyebrowSprites,
        7 => s.brushBlushSprites2,
        _ => s.brushLipSprites2,
    };

    private static SceneObject[] Spots(MakeupRig rig, int set) => [.. rig.Scene.MaskSet(set).Select(o => o!)];

    [Theory]
    [MemberData(nameof(EachStage))]
    public void The_brush_arrives_on_its_slot_0_1_s_after_its_item_with_its_spots_ready_and_armed(int index)
    {
        var stage = Stages[index];
        var rig = MakeupRig.Ready();
        rig.Choose(stage.Category, 2);
        var brush = rig.Find("/Brushes/" + stage.Brush);
        var pressed = rig.Engine.Clock.Time;
        rig.Play.FramesUntil(() => brush.IsActiveSelf, 20);
        Assert.Equal(0.1f, rig.Engine.Clock.Time - pressed, 3);
        Assert.Equal(new Vector3(2.16f, 2.15f, 0f), brush.WorldPosition);
        Assert.True(rig.Box("/Brushes/" + stage.Brush).Enabled);
        Assert.False(rig.Drag("/Brushes/" + stage.Brush).isStop);
        Assert.True(brush.Get<ScaleHelper2>()!.Enabled);
        Assert.True(rig.Find(stage.Layer).IsActiveSelf);
        Assert.Equal(rig.Scene.ItemPictures(stage.Category)[2], rig.Find(stage.Layer).Get<SpriteRenderer>()!.Sprite);
        // Every brush, the mascara wand too, comes in the colour of the item it paints.
        Assert.Equal(BrushPictures(rig.Scene, stage.Category)[2], brush.Get<SpriteRenderer>()!.Sprite);
        Assert.All(Spots(rig, stage.Set), spot =>
        {
            Assert.True(spot.IsActiveSelf);
            Assert.False(spot.Get<RevealMask>()!.Enabled);
            Assert.True(spot.Get<CircleTrigger>()!.Enabled);
        });
        Assert.False(rig.Scene.isToolDone);
        Assert.Equal(0, rig.Scene.MaskCounter);
    }

    /// <summary>
    /// The stage's brush, arrived with the given item, pressed and dragged over the given frames to a point
    /// beside its tray slot, away from the face: a spot touched on the way could end the stage and hide the brush.
    /// </summary>
    private static (MakeupRig Rig, SceneObject Brush, SceneObject Tip, Vector3 Finger) HeldBrush(Stage stage, int item, int frames)
    {
        var rig = MakeupRig.Ready();
        rig.Choose(stage.Category, item);
        var brush = rig.Find("/Brushes/" + stage.Brush);
        rig.Play.FramesUntil(() => brush.IsActiveSelf, 20);
        rig.Frames(6);
        var finger = brush.WorldPosition + new Vector3(1f, -0.6f, 0f);
        rig.Play.Press(brush);
        rig.Play.DragTo(finger, frames);
        return (rig, brush, brush.GetChild(0), finger);
    }

    [Theory]
    [MemberData(nameof(EachStage))]
    public void A_held_brush_paints_where_the_finger_is_its_tip_under_it(int index)
    {
        var stage = Stages[index];
        var (_, _, tip, finger) = HeldBrush(stage, 2, 10);
        Assert.Equal($"brushCollider{stage.Category}", tip.Name);
        Assert.Equal(finger.X, tip.WorldPosition.X, 0.01f);
        Assert.Equal(finger.Y, tip.WorldPosition.Y, 0.01f);
    }

    /// <summary>
    /// A layer finished while the finger is still on the face: the brush stays whole under the finger as it
    /// moves on (its tip off, painting nothing), and only the let-go sends it home to its rest. Before, it
    /// flew to the tray and faded from under a finger still rubbing.
    /// </summary>
    [Theory]
    [MemberData(nameof(EachStage))]
    public void A_brush_whose_layer_ends_while_held_stays_under_the_finger_until_the_let_go(int index)
    {
        var stage = Stages[index];
        var (rig, brush, tip, finger) = HeldBrush(stage, 1, 5);
        foreach (var spot in Spots(rig, stage.Set))
        {
            if (!rig.Scene.isToolDone)
            {
                stage.Apply(rig.Scene, spot);
            }
        }
        Assert.True(rig.Scene.isToolDone);
        var onward = finger + new Vector3(-0.5f, 0.4f, 0f);
        rig.Play.DragTo(onward, 30);
        // And held still there a moment.
        rig.Frames(5);
        Assert.True(brush.IsActiveSelf);
        Assert.Equal(1f, brush.Get<SpriteRenderer>()!.Color.A);
        Assert.Equal(onward.X, tip.WorldPosition.X, 0.01f);
        Assert.Equal(onward.Y, tip.WorldPosition.Y, 0.01f);
        Assert.False(tip.Get<BoxTrigger>()!.Enabled);

        rig.Play.Release();
        rig.Frames(10);
        // On its way home, fading: not fading out where it was let go.
        Assert.InRange(brush.Get<SpriteRenderer>()!.Color.A, 0.01f, 0.9f);
        Assert.True(Vector3.Distance(tip.WorldPosition, onward) > 0.5f, "the let-go brush glides away home");
        rig.Frames(20);
        Assert.False(brush.IsActiveSelf);
        Assert.Equal(new Vector3(stage.RestX, stage.RestY, 0f), brush.WorldPosition);
        Assert.Equal(1f, brush.Get<SpriteRenderer>()!.Color.A);
    }

    private static bool[] TabTicks(MakeupRig rig) =>
        [.. Enumerable.Range(0, Stages.Length).Select(i => rig.Get<Image>($"{MakeupRig.Grids}/gridBtns/{i}/done").Enabled)];

    /// <summary>
    /// The tab bar ticks off what she wears: a layer painted ticks its own category's tab and no other, a wipe
    /// takes the glitter's or glow's tick off, and painting it again brings the tick back. The tabs ticked nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(EachStage))]
    public void A_painted_layer_ticks_its_tab_and_a_wipe_takes_the_tick_off(int index)
    {
        var stage = Stages[index];
        var rig = MakeupRig.Ready();
        Assert.All(TabTicks(rig), Assert.False);
        rig.Girl(stage.Category <= 4 ? 0 : 1);
        void PaintIt()
        {
            rig.Item(stage.Category, 1);
            rig.Frames(6);
            foreach (var spot in Spots(rig, stage.Set))
            {
                if (!rig.Scene.isToolDone)
                {
                    stage.Apply(rig.Scene, spot);
                }
            }
            rig.Frames(30);
        }
        PaintIt();
        Assert.Equal(Enumerable.Range(0, Stages.Length).Select(i => i == index), TabTicks(rig));
        if (stage.Category < 7)
        {
            return;
        }

        var tool = rig.Find(MakeupRig.Tools + "/" + (stage.Category == 7 ? "cotton" : "gRemover"));
        Action<SceneObject> wipe = stage.Category == 7 ? rig.Scene.glitterremove : rig.Scene.glowRemove;
        rig.Play.Press(tool);
        var coins = rig.Coins;
        foreach (var spot in Spots(rig, stage.Set))
        {
            wipe(spot);
        }
        Assert.Equal(coins + 1, rig.Coins);
        rig.Play.Release();
        rig.Frames(30);
        Assert.All(TabTicks(rig), Assert.False);
        PaintIt();
        Assert.True(TabTicks(rig)[index]);
    }

    /// <summary>Her lashes and liner lie along the open eye's lid: while she blinks they are not drawn, else they float above the closed eye.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_lashes_and_liner_are_not_drawn_while_the_chosen_girl_blinks(int girl)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(girl);
        var closed = rig.Find($"/Girls/girl{girl}/eyesClosed");
        string[] layers = ["/Face/dec4", "/Face/baked4", "/Face/dec5", "/Face/baked5"];
        rig.Play.FramesUntil(() => closed.IsActiveSelf, 200);
        rig.Frames(1);
        Assert.All(layers, p => Assert.Equal(0f, rig.Get<SpriteRenderer>(p).Color.A));
        rig.Play.FramesUntil(() => !closed.IsActiveSelf, 30);
        rig.Frames(1);
        Assert.All(layers, p => Assert.Equal(1f, rig.Get<SpriteRenderer>(p).Color.A));
    }

    [Theory]
    [MemberData(nameof(StagesBySize))]
    public void A_stage_ends_at_its_last_spot_but_one_and_bakes_its_layer_for_a_coin(int index, int size)
    {
        var stage = Stages[index];
        var rig = MakeupRig.Ready(change: (e, s) => MakeupRig.ResizeSet(e, s, stage.Set, size));
        rig.Choose(stage.Category, 1);
        rig.Frames(6);
        var spots = Spots(rig, stage.Set);
        var slider = rig.Scene.statusSlider;
        var expected = 0f;
        for (var touch = 1; touch < size - 1; touch++)
        {
            stage.Apply(rig.Scene, spots[touch]);
            expected += 1f / size;
            Assert.Equal(expected, slider.Value);
            Assert.True(slider.Object.IsActiveSelf);
            Assert.True(spots[touch].Get<RevealMask>()!.Enabled);
            Assert.False(spots[touch].Get<CircleTrigger>()!.Enabled);
            Assert.Equal(0, rig.Coins);
        }
        // The slider's last value shows while the end puts the spots away, before it is reset.
        float? atEnd = null;
        rig.Probe = e =>
        {
            if (e.Kind == TraceKind.Activation && !e.On && atEnd is null && e.A.StartsWith(spots[0].Parent!.Path + "/", StringComparison.Ordinal))
            {
                atEnd = slider.Value;
            }
        };
        var tick = rig.Find($"{MakeupRig.Grids}/tickBtnDec");
        Assert.False(tick.IsActiveSelf, "the finishing tick waits for a stage to end");
        stage.Apply(rig.Scene, spots[size - 1]);
        Assert.Equal(expected + (1f / size), atEnd);
        Assert.True(tick.IsActiveSelf, "a stage's end shows the finishing tick");

        var brush = rig.Find("/Brushes/" + stage.Brush);
        Assert.Equal((0f, false), (slider.Value, slider.Object.IsActiveSelf));
        Assert.Equal(1, rig.Coins);
        Assert.True(rig.Scene.isToolDone);
        // The brush leaves from under the finger, locked and painting nothing: shown while it glides back to
        // its tray slot, fading, then hidden at its rest spot with its picture whole for its next arrival.
        Assert.Equal((true, true), (brush.IsActiveSelf, rig.Drag("/Brushes/" + stage.Brush).isStop));
        Assert.False(rig.Box("/Brushes/" + stage.Brush).Enabled);
        Assert.False(brush.GetChild(0).Get<BoxTrigger>()!.Enabled);
        rig.Frames(10);
        Assert.True(brush.IsActiveSelf);
        Assert.InRange(brush.Get<SpriteRenderer>()!.Color.A, 0.01f, 0.9f);
        rig.Frames(15);
        Assert.Equal((false, true), (brush.IsActiveSelf, rig.Drag("/Brushes/" + stage.Brush).isStop));
        Assert.Equal(new Vector3(stage.RestX, stage.RestY, 0f), brush.WorldPosition);
        Assert.Equal(1f, brush.Get<SpriteRenderer>()!.Color.A);
        Assert.All(Spots(rig, stage.Set), spot =>
        {
            Assert.False(spot.IsActiveSelf);
            Assert.False(spot.Get<RevealMask>()!.Enabled);
            Assert.False(spot.Get<CircleTrigger>()!.Enabled);
        });
        var baked = rig.Find(stage.Baked);
        Assert.False(rig.Find(stage.Layer).IsActiveSelf);
        Assert.True(baked.IsActiveSelf && baked.Get<SpriteRenderer>()!.Enabled);
        Assert.Equal(rig.Scene.ItemPictures(stage.Category)[1], baked.Get<SpriteRenderer>()!.Sprite);
        Assert.Equal(1, rig.Bursts("/Effects/burstStars"));
        Assert.Equal(1, rig.Plays("/Sounds/completionSound"));
        Assert.Equal(1, rig.Voices);
        Assert.Equal(stage.Category == 7, rig.Scene.isGlitterApplied);
        Assert.Equal(stage.Category == 8, rig.Scene.isGlowApplied);
    }

    [Fact]
    public void A_second_spot_touched_in_the_step_that_ends_a_stage_ends_nothing_more()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(4);
        rig.Frames(6);
        var spots = Spots(rig, 4);
        rig.Scene.linerApply(spots[0]);
        rig.Scene.linerApply(spots[1]);
        rig.Scene.linerApply(spots[2]);
        rig.Scene.linerApply(spots[3]);
        Assert.Equal((1, 1, 3), (rig.Coins, rig.Voices, rig.Scene.MaskCounter));
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
    }

    [Fact]
    public void A_glow_bake_draws_the_glow_above_the_lipstick_and_arms_the_glow_remover_where_it_stands()
    {
        var rig = MakeupRig.Ready();
        var remover = rig.Find(MakeupRig.Tools + "/gRemover");
        var at = remover.LocalPosition;
        rig.Choose(8);
        rig.Frames(6);
        foreach (var spot in Spots(rig, 3).Take(2))
        {
            rig.Scene.LipsTickApply2(spot);
        }
        Assert.Equal(9, rig.Get<SpriteRenderer>("/Face/Lips/baked3").SortingOrder);
        Assert.Equal(10, rig.Get<SpriteRenderer>("/Face/Lips/baked8").SortingOrder);
        Assert.True(rig.Box(MakeupRig.Tools + "/gRemover").Enabled);
        Assert.False(rig.Drag(MakeupRig.Tools + "/gRemover").isStop);
        Assert.Equal(at, remover.LocalPosition);
    }

    [Fact]
    public void Doing_a_stage_again_bakes_the_new_picture_and_pays_again()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(2, 0);
        rig.Frames(6);
        Spots(rig, 2).Take(3).ToList().ForEach(spot => rig.Scene.shadowApply(spot));
        rig.Click($"{MakeupRig.Grids}/grid2/items/3");
        rig.Frames(6);
        Spots(rig, 2).Skip(1).ToList().ForEach(spot => rig.Scene.shadowApply(spot));
        Assert.Equal(2, rig.Coins);
        Assert.Equal(rig.Scene.decSprites2[3], rig.Get<SpriteRenderer>("/Face/baked2").Sprite);
    }

    [Fact]
    public void A_new_item_mid_stage_drops_it_and_its_bar_which_the_next_stage_fills_from_0()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(3);
        rig.Frames(6);
        rig.Scene.LipsTickApply(Spots(rig, 3)[0]);
        rig.Click($"{MakeupRig.Grids}/grid3/items/2");
        Assert.False(rig.Scene.statusSlider.Object.IsActiveSelf);
        Assert.Equal(0f, rig.Scene.statusSlider.Value);
        Assert.All(Spots(rig, 3), spot => Assert.False(spot.IsActiveSelf));
        rig.Frames(6);
        Assert.All(Spots(rig, 3), spot => Assert.False(spot.Get<RevealMask>()!.Enabled));
        Assert.Equal(0, rig.Scene.MaskCounter);
        rig.Scene.LipsTickApply(Spots(rig, 3)[2]);
        Assert.Equal((1f / 3f, true), (rig.Scene.statusSlider.Value, rig.Scene.statusSlider.Object.IsActiveSelf));
        Assert.Equal(0, rig.Coins);
    }

    /// <summary>
    /// Presses that overwrite <c>current</c> within the brush's 0.1 s: a tab (here one past every picture
    /// array) or another girl. The brush still takes its own item's picture and arms.
    /// </summary>
    [Theory]
    [InlineData(6, 9)]
    [InlineData(7, 4)]
    [InlineData(8, 5)]
    public void A_press_within_the_arrival_s_wait_leaves_the_brush_its_own_item(int category, int tab)
    {
        var stage = Stages[category - 1];
        var rig = MakeupRig.Ready();
        rig.Choose(category, 2);
        rig.Click($"{MakeupRig.Grids}/gridBtns/{tab}");
        Assert.Equal(tab, rig.Scene.current);
        rig.Frames(4);
        var brush = rig.Find("/Brushes/" + stage.Brush);
        Assert.True(brush.IsActiveSelf);
        Assert.True(rig.Box("/Brushes/" + stage.Brush).Enabled);
        var pictures = category switch { 6 => rig.Scene.brushEyebrowSprites, 7 => rig.Scene.brushBlushSprites2, _ => rig.Scene.brushLipSprites2 };
        Assert.Equal(pictures[2], brush.Get<SpriteRenderer>()!.Sprite);
        Assert.DoesNotContain(rig.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Another item of the category pressed while its finished brush still glides away brings the brush back
    /// whole and armed on its tray slot; the end of the leaving glide neither hides nor fades it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_brush_brought_again_while_it_leaves_stays_whole_and_armed(int index)
    {
        var stage = Stages[index];
        var rig = MakeupRig.Ready();
        rig.Choose(stage.Category, 1);
        rig.Frames(6);
        Spots(rig, stage.Set).Skip(1).ToList().ForEach(spot => stage.Apply(rig.Scene, spot));
        rig.Frames(4);
        // Its grid is still open: the item is pressed straight away, within the glide.
        rig.Click($"{MakeupRig.Grids}/grid{stage.Category}/items/2");
        rig.Frames(40);
        var path = "/Brushes/" + stage.Brush;
        var brush = rig.Find(path);
        Assert.Equal((true, false), (brush.IsActiveSelf, rig.Drag(path).isStop));
        Assert.True(rig.Box(path).Enabled);
        Assert.Equal(1f, brush.Get<SpriteRenderer>()!.Color.A);
        Assert.Equal(new Vector3(2.16f, 2.15f, 0f), brush.WorldPosition);
    }

    /// <summary>
    /// On the phone a fingertip (44 CSS px of the 390-px-high view) pressed beside a tray tool, off its 40-px
    /// picture but within the fingertip, still takes the tool: the press area reaches past the trigger, which
    /// contacts keep at its own size. A press further off takes nothing.
    /// </summary>
    [Theory]
    [InlineData("cotton", 1f, true)]
    [InlineData("gRemover", -1f, true)]
    [InlineData("slot3/0", 1f, true)]
    [InlineData("cotton", 1f, false)]
    public void A_press_beside_a_tray_tool_within_a_fingertip_takes_it(string tool, float side, bool within)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(1);
        var obj = rig.Find(MakeupRig.Tools + "/" + tool);
        var box = MathF.Abs(obj.Get<BoxTrigger>()!.Size.Y * obj.WorldScale.Y) / 2f;
        var fingertip = 44f / 390f * 2f * rig.Engine.MainCamera!.OrthographicSize / 2f;
        Assert.True(box < fingertip, "the tool's trigger is narrower than a fingertip");
        var off = within ? (box + fingertip) / 2f : fingertip * 1.3f;
        var mark = rig.Engine.Log.Count;
        rig.Play.Driver.PressAtWorld(obj.WorldPosition + new Vector3(0f, side * off, 0f));
        rig.Play.Release();
        Assert.Equal(within, rig.Engine.Log.Entries.Skip(mark).Any(e => e.Text == "mouseDown"));
    }

    public static TheoryData<int, int> WipesBySize => new() { { 0, 3 }, { 0, 5 }, { 1, 2 }, { 1, 4 } };

    [Theory]
    [MemberData(nameof(WipesBySize))]
    public void A_wipe_shows_the_baked_layer_in_full_and_ends_at_its_last_spot_but_one_with_the_tool_gliding_home(int wipe, int size)
    {
        var (category, set, tool, layer, baked) = wipe == 0
            ? (7, 1, "cotton", "/Face/dec7", "/Face/baked7")
            : (8, 3, "gRemover", "/Face/Lips/dec8", "/Face/Lips/baked8");
        var stage = Stages[category - 1];
        var rig = MakeupRig.Ready(change: (e, s) => MakeupRig.ResizeSet(e, s, set, size));
        rig.Choose(category, 3);
        rig.Frames(6);
        var spots = Spots(rig, set);
        foreach (var spot in spots.Skip(1))
        {
            stage.Apply(rig.Scene, spot);
        }
        Assert.Equal(1, rig.Coins);

        var path = MakeupRig.Tools + "/" + tool;
        var home = rig.Find(path).LocalPosition;
        rig.Play.Press(rig.Find(path));
        Assert.All(spots, spot => Assert.True(spot.IsActiveSelf && spot.Get<RevealMask>()!.Enabled && spot.Get<CircleTrigger>()!.Enabled));
        Assert.False(rig.Get<SpriteRenderer>(baked).Enabled);
        Assert.True(rig.Find(layer).IsActiveSelf);
        Assert.Equal(rig.Scene.ItemPictures(category)[3], rig.Get<SpriteRenderer>(layer).Sprite);
        if (wipe == 1)
        {
            Assert.Equal(new Vector3(0.008f, 0.358f, 0f), rig.Find(layer).LocalPosition);
        }
        Assert.False(rig.Get<ScrollView>("/MakeupCanvas/toolGrid").Horizontal);
        var apply = wipe == 0 ? (Action<SceneObject>)rig.Scene.glitterremove : rig.Scene.glowRemove;
        for (var touch = 1; touch < size - 1; touch++)
        {
            apply(spots[touch]);
            Assert.False(spots[touch].Get<RevealMask>()!.Enabled);
            Assert.Equal(1, rig.Coins);
        }
        apply(spots[0]);

        Assert.Equal(2, rig.Coins);
        Assert.True(rig.Drag(path).isStop);
        Assert.True(rig.Scene.isToolDone);
        Assert.False(wipe == 0 ? rig.Scene.isGlitterApplied : rig.Scene.isGlowApplied);
        Assert.False(rig.Find(layer).IsActiveSelf);
        Assert.All(spots, spot => Assert.False(spot.IsActiveSelf));
        Assert.Equal((0f, false), (rig.Scene.statusSlider.Value, rig.Scene.statusSlider.Object.IsActiveSelf));
        Assert.True(rig.Get<ScrollView>("/MakeupCanvas/toolGrid").Horizontal);
        Assert.False(rig.Get<SpriteRenderer>(baked).Enabled);
        Assert.Equal(2, rig.Voices);

        // Back on its tray place, faded as before its layer was baked, and pressable again to show what comes first.
        rig.Play.Release();
        rig.Frames(30);
        Assert.Equal(home, rig.Find(path).LocalPosition);
        Assert.True(rig.Drag(path).isStop);
        Assert.True(rig.Box(path).Enabled);
        Assert.True(rig.Get<SpriteRenderer>(path).Color.A < 0.5f);
    }

    /// <summary>
    /// A wipe is not one use: its end sends the tool gliding back to its tray place, faded and locked, and the
    /// layer baked again arms it there to wipe again for another coin.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "cotton")]
    [InlineData(8, 3, "gRemover")]
    public void A_layer_baked_again_after_its_wipe_brings_its_tool_back_to_wipe_again(int category, int set, string tool)
    {
        var stage = Stages[category - 1];
        var rig = MakeupRig.Ready();
        var path = MakeupRig.Tools + "/" + tool;
        var home = rig.Find(path).LocalPosition;
        var apply = category == 7 ? (Action<SceneObject>)rig.Scene.glitterremove : rig.Scene.glowRemove;
        rig.Choose(category);
        for (var round = 1; round <= 2; round++)
        {
            if (round == 2)
            {
                rig.Item(category, 1);
            }
            rig.Frames(6);
            var spots = Spots(rig, set);
            spots.Skip(1).ToList().ForEach(spot => stage.Apply(rig.Scene, spot));
            Assert.Equal(home, rig.Find(path).LocalPosition);
            Assert.False(rig.Drag(path).isStop);
            rig.Play.Tap(rig.Find(path));
            spots.Skip(1).ToList().ForEach(apply);
            Assert.Equal(2 * round, rig.Coins);
            rig.Frames(30);
            Assert.Equal(home, rig.Find(path).LocalPosition);
            Assert.True(rig.Drag(path).isStop);
            Assert.True(rig.Get<SpriteRenderer>(path).Color.A < 0.5f);
        }
    }

    [Fact]
    public void Pressing_the_cotton_again_mid_wipe_shows_the_full_glitter_again_and_counts_and_fills_the_bar_from_0()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(7);
        rig.Frames(6);
        var spots = Spots(rig, 1);
        spots.Skip(1).ToList().ForEach(spot => rig.Scene.BlushOnApply2(spot));
        var cotton = rig.Find(MakeupRig.Tools + "/cotton");
        rig.Play.Tap(cotton);
        rig.Scene.glitterremove(spots[0]);
        rig.Scene.glitterremove(spots[1]);
        Assert.Equal(0.5f, rig.Scene.statusSlider.Value, 3);
        rig.Play.Tap(cotton);
        Assert.Equal(0, rig.Scene.MaskCounter);
        Assert.All(spots, spot => Assert.True(spot.Get<RevealMask>()!.Enabled));
        Assert.Equal(0f, rig.Scene.statusSlider.Value);

        // The second stroke fills the bar only as far as it wipes, and ends the wipe when the bar is full.
        rig.Scene.glitterremove(spots[2]);
        rig.Scene.glitterremove(spots[3]);
        Assert.Equal((0.5f, 1), (rig.Scene.statusSlider.Value, rig.Coins));
        rig.Scene.glitterremove(spots[0]);
        Assert.Equal((2, false), (rig.Coins, rig.Scene.isGlitterApplied));
    }
    /// <summary>
    /// Nail mode opened in the middle of a glitter wipe drops the wipe: its bar goes, and the glitter, still on
    /// (the cotton stays armed), is drawn again instead of vanishing with the wipe's spots.
    /// </summary>
    [Fact]
    public void Nail_mode_mid_wipe_hides_the_bar_and_shows_the_glitter_still_on()
    {
        var rig = MakeupRig.Ready();
        rig.Choose(7);
        rig.Frames(6);
        var spots = Spots(rig, 1);
        spots.Skip(1).ToList().ForEach(spot => rig.Scene.BlushOnApply2(spot));
        rig.Play.Tap(rig.Find(MakeupRig.Tools + "/cotton"));
        rig.Scene.glitterremove(spots[0]);
        Assert.True(rig.Scene.statusSlider.Object.IsActiveSelf);

        rig.Click($"{MakeupRig.Grids}/gridBtns/10");
        rig.Settle();

        Assert.Equal((0f, false), (rig.Scene.statusSlider.Value, rig.Scene.statusSlider.Object.IsActiveSelf));
        Assert.True(rig.Find("/Face/baked7").IsActiveInTree);
        Assert.True(rig.Get<SpriteRenderer>("/Face/baked7").Enabled);
        Assert.True(rig.Scene.isGlitterApplied);
    }

    /// <summary>
    /// Wiping is the child's choice: a baked layer's wipe tool wears no "next" mark (it invited her to undo what
    /// she had just made); held, the mark goes to a spot of its own layer and the hand (whose clip starts at the
    /// brushes' tray) stays hidden; let go, the mark does not come back to the tool.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "cotton")]
    [InlineData(8, 3, "gRemover")]
    public void A_held_wipe_tool_s_hint_marks_the_spots_it_wipes(int category, int set, string tool)
    {
        var stage = Stages[category - 1];
        var rig = MakeupRig.Ready();
        rig.Choose(category, 1);
        rig.Frames(6);
        var spots = Spots(rig, set);
        foreach (var spot in spots.Skip(1))
        {
            stage.Apply(rig.Scene, spot);
        }
        rig.Frames(40);
        var kit = rig.Find("/HintKit").Get<Playcare.App.Scenes.Stages.HintKit>()!;
        var wiper = rig.Find(MakeupRig.Tools + "/" + tool);
        Assert.NotSame(wiper, kit.Pointing);
        rig.Play.Press(wiper);
        rig.Play.DragTo(wiper.WorldPosition + new Vector3(-0.5f, 0.5f, 0f), 3);
        rig.Frames(1);
        Assert.Contains(kit.Pointing, spots);
        Assert.False(rig.Find("/handIndi").IsActiveSelf);
        rig.Play.Release();
        rig.Frames(2);
        Assert.NotSame(wiper, kit.Pointing);
    }
}
