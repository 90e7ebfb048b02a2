using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.App.Tests.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>The leaf, tooth and new-tooth stages: their routines' timings and what each step leaves behind.</summary>
public class CheckupPickTests
{
    [Fact]
    public void The_leaf_stage_picks_and_drops_three_leaves_in_order_with_its_timings()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        for (var i = 0; i < 3; i++)
        {
            s.leaves[i].Get<SpriteRenderer>()!.Sprite = new SpriteAsset($"leafPicture{i}");
        }
        s.StartRoutine(s.pluckerCome());
        Assert.Equal(80, rig.FramesUntil(() => rig.Collider("/plucker").Enabled));
        Assert.All(s.leaves, l => Assert.True(l.Get<BoxTrigger>()!.Enabled));

        int[] order = [2, 0, 1];
        for (var n = 0; n < 3; n++)
        {
            var leaf = s.leaves[order[n]];
            s.StartRoutine(s.pickLevae(leaf));
            Assert.False(leaf.IsActiveSelf);
            Assert.All(s.leaves, l => Assert.False(l.Get<BoxTrigger>()!.Enabled));
            Assert.True(rig.Tool("/plucker").isStop);
            Assert.Equal($"leafPicture{order[n]}", s.plucker.GetChild(0).Get<SpriteRenderer>()!.Sprite!.Name);
            Assert.False(s.plucker.Get<SpriteRenderer>()!.Enabled);
            Assert.True(s.pluckerOpen!.Get<SpriteRenderer>()!.Enabled);
            Assert.Equal(35, rig.FramesUntil(() => s.isTrayTurn));
            Assert.True(rig.Collider("/Tray1/tray").Enabled);
            Assert.False(rig.Tool("/plucker").isStop);

            s.StartRoutine(s.leaveDrop(s.tray));
            Assert.False(rig.Collider("/Tray1/tray").Enabled);
            Assert.Equal(20, rig.FramesUntil(() => s.tray.ChildCount == n + 1));
            Assert.True(s.plucker.Get<SpriteRenderer>()!.Enabled);
            if (n < 2)
            {
                Assert.Equal(50, rig.FramesUntil(() => rig.Collider("/plucker").Enabled));
                Assert.False(s.isTrayTurn);
                Assert.Equal(n + 1, s.toolCount);
            }
        }
        string[] landed = [.. s.tray.Children.Select(c => c.Get<SpriteRenderer>()!.Sprite!.Name)];
        Assert.Equal(["leafPicture2", "leafPicture0", "leafPicture1"], landed);
        rig.Frames(50);
        Assert.False(rig.Collider("/plucker").Enabled);
        Assert.Equal(0, s.toolCount);
        Assert.Equal(125, rig.FramesUntil(() => rig.Collider("/plas").Enabled));
        Assert.Same(s.tray2, s.tray);
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
    }

    /// <summary>
    /// The plucker and the pliers turn at the press; their jaws come under the finger at the press itself, not a
    /// hand's width beside it until the finger first moves, and let go they still glide back to their slot.
    /// </summary>
    [Theory]
    [InlineData("/plucker", 0f)]
    [InlineData("/plucker", -0.5f)]
    [InlineData("/plas", 0f)]
    [InlineData("/plas", -0.5f)]
    public void The_plucker_and_the_pliers_have_their_jaws_under_the_finger_from_the_press(string path, float along)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        s.StartRoutine(path == "/plucker" ? s.pluckerCome() : s.plasCome());
        rig.FramesUntil(() => rig.Collider(path).Enabled && !rig.Engine.Tweens.Has(rig.Find(path), TweenChannel.Position));
        var tool = rig.Find(path);
        var slot = tool.WorldPosition;
        var turn = tool.WorldEuler.Z * MathF.PI / 180f;
        var finger = slot + new Vector3(-along * MathF.Sin(turn), along * MathF.Cos(turn), 0f);
        rig.Play.Driver.PressAtWorld(finger);
        var jaws = tool.GetChild(0).WorldPosition;
        Assert.True(Vector2.Distance(new(finger.X, finger.Y), new(jaws.X, jaws.Y)) < 0.05f, $"the jaws are at {jaws}, the finger at {finger}");
        rig.Play.Release();
        rig.Frames(120);
        Assert.Equal(slot, tool.WorldPosition);
    }

    /// <summary>
    /// The tweezers and the pliers take a leaf or the tooth where their tips are, not wherever their length
    /// touches it: dragged with the handle over the item, nothing is taken; with the tips on it, the item is taken
    /// and drawn in the tips close to where it lay, where it used to jump a tool's length to them.
    /// </summary>
    [Theory]
    [InlineData("/plucker", 0f, true)] // the tips on the leaf
    [InlineData("/plucker", 0.15f, true)] // the leaf under the tips' back edge
    [InlineData("/plucker", 0.8f, false)] // the middle of the handle
    [InlineData("/plucker", 1.2f, false)] // the handle's end
    [InlineData("/plas", 0f, true)]
    [InlineData("/plas", 0.8f, false)]
    [InlineData("/plas", 1.2f, false)]
    public void Only_the_tips_take_a_leaf_or_the_tooth(string path, float behindTips, bool taken)
    {
        // The shipped scene, for its tools' own shapes, with the leaves' or the tooth's stage begun at once.
        var host = DentalLayoutTests.Host("level1");
        var driver = host.Driver;
        driver.RunFrames(1);
        var s = level1.Instance!;
        var leaf = path == "/plucker";
        s.StartRoutine(leaf ? s.pluckerCome() : s.plasCome());
        var tool = driver.Find(path);
        var box = tool.Get<BoxTrigger>()!;
        for (var n = 0; n < 300 && !(box.Enabled && !host.Engine.Tweens.Has(tool, TweenChannel.Position)); n++)
        {
            driver.RunFrames(1);
        }
        // The rightmost leaf, so that the tips beside it lie over no other.
        var item = leaf ? s.leaves.MaxBy(l => l.WorldPosition.X)! : s.teethPick[0];
        var lay = item.WorldPosition;
        // Child 0 is where the tool holds what it takes: the tips.
        var tips = tool.GetChild(0);
        bool Took() => leaf ? !item.IsActiveSelf : item.Tag == "Lock";
        Vector3? tipsAtTake = null;
        driver.FrameDone += _ => tipsAtTake ??= Took() ? tips.WorldPosition : null;
        driver.PressAtWorld(tips.WorldPosition);
        var towardHandle = Vector3.Normalize(tool.WorldPosition - tips.WorldPosition);
        driver.DragTo(lay - (towardHandle * behindTips), 20);
        driver.RunFrames(10);

        Assert.True(taken == Took(), $"the {(leaf ? "leaf" : "tooth")} at {lay}, the tool at {tool.WorldPosition}, its tips at {tips.WorldPosition}: taken {Took()}");
        if (taken)
        {
            // Taken as the tips reach its edge, within its own size (the tooth is 0.64 by 0.8), where a take by
            // the handle's end was a tool's length (about 1.5) away.
            var at = tipsAtTake!.Value;
            Assert.True(Vector2.Distance(new(at.X, at.Y), new(lay.X, lay.Y)) < 0.65f, $"the item lay at {lay}, the tips took it at {at}");
        }
        else
        {
            Assert.True(item.Get<BoxTrigger>()!.Enabled, "the item can still be taken");
        }
    }

    /// <summary>
    /// Let go while the pick holds it locked, the plucker or the pliers went back to their slot still holding
    /// the leaf or the tooth, as if the pull had been undone: they take it to the tray on their own.
    /// </summary>
    [Theory]
    [InlineData("/plucker", 1)] // let go at once
    [InlineData("/plucker", 30)]
    [InlineData("/plas", 1)]
    [InlineData("/plas", 120)] // let go with the tooth already in the jaws
    public void Let_go_during_the_pick_the_tool_takes_what_it_holds_to_the_tray(string path, int heldFrames)
    {
        var (rig, s, tool, leaf) = ArmedForPick(path);
        rig.Play.Driver.PressAtWorld(tool.WorldPosition);
        s.StartRoutine(leaf ? s.pickLevae(s.leaves[0]) : s.pickTeeth(s.teethPick[0]));
        rig.Frames(heldFrames);
        rig.Play.Release();

        rig.FramesUntil(() => s.tray.ChildCount == 1, 300);
        Assert.Single(s.tray.Children);
        Assert.True(tool.Get<SpriteRenderer>()!.Enabled, "the tool still shows itself holding");
        Assert.False(rig.Tool(path).isDone);
    }

    /// <summary>
    /// Held through the pick and moved on towards the tray, the plucker or the pliers carry the leaf or the tooth
    /// in their tips under the finger once the pick lets them go, not a tool's length beside it.
    /// </summary>
    [Theory]
    [InlineData("/plucker")]
    [InlineData("/plas")]
    public void Held_through_the_pick_the_tool_carries_its_item_under_the_finger(string path)
    {
        var (rig, s, tool, leaf) = ArmedForPick(path);
        rig.Play.Driver.PressAtWorld(tool.GetChild(0).WorldPosition);
        s.StartRoutine(leaf ? s.pickLevae(s.leaves[0]) : s.pickTeeth(s.teethPick[0]));
        // The finger goes on to above the tray while the pick holds the tool, and waits there.
        var finger = s.tray.WorldPosition + new Vector3(0f, 1.5f, 0f);
        rig.Play.Driver.DragTo(finger, 10);
        rig.FramesUntil(() => s.isTrayTurn);
        rig.Frames(1);

        var held = tool.GetChild(0);
        Assert.True(held.IsActiveSelf, "the tool shows what it holds");
        var at = held.WorldPosition;
        Assert.True(Vector2.Distance(new(at.X, at.Y), new(finger.X, finger.Y)) < 0.05f, $"held at {at}, the finger at {finger}");
    }

    /// <summary>
    /// The plucker and the pliers carry the leaf or the tooth down onto its own place in the tray and let it go
    /// there, straight above where it lands; they used to stop at one point over the lip while what they held
    /// flew on across the screen to the tray alone.
    /// </summary>
    [Theory]
    [InlineData("/plucker", 0.2f)] // low over the tray, though it lifts a leaf higher when it takes it
    [InlineData("/plas", 0.2f)]
    public void The_tool_lets_go_over_the_place_in_the_tray_where_its_item_lands(string path, float lift)
    {
        var (rig, s, tool, leaf) = ArmedForPick(path);
        s.StartRoutine(leaf ? s.pickLevae(s.leaves[0]) : s.pickTeeth(s.teethPick[0]));
        rig.FramesUntil(() => s.isTrayTurn);
        var held = tool.GetChild(0);
        s.StartRoutine(leaf ? s.leaveDrop(s.tray) : s.teethDrop(s.tray));
        rig.FramesUntil(() => held.Parent == s.tray, 300);
        // Where it was let go: its glide to the tray eases in, so one frame of it has hardly moved it.
        var letGo = held.WorldPosition;
        rig.Frames(60);
        var landed = held.WorldPosition;

        var fall = letGo.Y - landed.Y;
        Assert.True(MathF.Abs(letGo.X - landed.X) < 0.05f && fall > -0.05f && fall < lift + 0.05f, $"let go at {letGo}, landed at {landed}");
    }

    /// <summary>The shipped check-up with the plucker's or the pliers' stage begun and the tool at rest in its slot, its tray the stage's.</summary>
    private static (CheckupRig Rig, level1 Scene, SceneObject Tool, bool Leaf) ArmedForPick(string path)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        var leaf = path == "/plucker";
        s.StartRoutine(leaf ? s.pluckerCome() : s.plasCome());
        var tool = rig.Find(path);
        rig.FramesUntil(() => rig.Collider(path).Enabled && !rig.Engine.Tweens.Has(tool, TweenChannel.Position));
        if (!leaf)
        {
            s.tray = s.tray2;
        }
        return (rig, s, tool, leaf);
    }

    [Fact]
    public void The_tooth_is_pulled_dropped_and_replaced_with_its_timings()
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        s.tray = s.tray2;
        var tooth = s.teethPick[1];
        var rest = tooth.LocalPosition;
        s.StartRoutine(s.pickTeeth(tooth));
        Assert.Equal("Lock", tooth.Tag);
        Assert.Same(tooth, s.newTeeth);
        Assert.False(tooth.Get<HeartBeatAnimationEffect>()!.Enabled);
        Assert.True(rig.Tool("/plas").isStop);
        Assert.Equal(110, rig.FramesUntil(() => s.plas.GetChild(0).IsActiveSelf));
        Assert.Equal(rest, tooth.LocalPosition);
        Assert.False(tooth.Get<SpriteRenderer>()!.Enabled);
        Assert.True(tooth.IsActiveSelf);
        Assert.Equal(35, rig.FramesUntil(() => s.isTrayTurn));

        s.StartRoutine(s.teethDrop(s.tray));
        Assert.Equal(70, rig.FramesUntil(() => rig.Bursts("/Effects/burstA") + rig.Bursts("/Effects/burstB") == 1));
        Assert.Equal(1, s.toolCount);
        Assert.Equal(new Vector3(0f, 0f, -100f), s.plas.LocalEuler);
        Assert.Single(s.tray.Children);
        Assert.Equal(85, rig.FramesUntil(() => s.teethN.IsActiveSelf));
        Assert.True(rig.Collider("/teethN").Enabled);

        var newTooth = new SpriteAsset("newTooth");
        s.teethN.Get<SpriteRenderer>()!.Sprite = newTooth;
        rig.Tool("/teethN").OnPointerPress();
        Assert.True(tooth.Get<BoxTrigger>()!.Enabled);
        s.StartRoutine(s.TeethnApply());
        Assert.False(s.teethN.IsActiveSelf);
        Assert.Same(newTooth, tooth.Get<SpriteRenderer>()!.Sprite);
        Assert.True(tooth.Get<SpriteRenderer>()!.Enabled);
        Assert.False(tooth.Get<BoxTrigger>()!.Enabled);
        Assert.Equal(125, rig.FramesUntil(() => rig.Collider("/oxygenMask").Enabled));
        Assert.Equal(0, rig.Store.GetInt("TotalCoins"));
        // The new tooth's burst plays on the tooth, not where the scene left the burst.
        var burst = rig.Events.Last(e => e.Kind == TraceKind.ParticlePlay && e.A.StartsWith("/Effects/burst", StringComparison.Ordinal)).A;
        Assert.True(Vector3.Distance(tooth.WorldPosition, rig.Find(burst).WorldPosition) < 1e-3f, $"{burst} at {rig.Find(burst).WorldPosition}, the tooth at {tooth.WorldPosition}");
    }

    [Theory]
    [InlineData(false, "tray", false)]
    [InlineData(true, "Done", false)]
    [InlineData(false, "Done", true)]
    [InlineData(true, "tray", true)]
    public void The_plucker_picks_only_on_its_turn_and_drops_only_on_the_tray(bool trayTurn, string touched, bool starts)
    {
        var rig = CheckupRig.Open();
        rig.Frames(1);
        var s = rig.Scene;
        s.isTrayTurn = trayTurn;
        rig.Tool("/plucker").isStop = false;
        var other = touched == "tray" ? rig.Collider("/Tray1/tray") : s.leaves[0].Get<BoxTrigger>()!;
        rig.Find("/plucker/pluckerCollider").Get<level1Collider>()!.OnContactStart(other);
        Assert.Equal(starts, rig.Tool("/plucker").isStop);
    }
}
