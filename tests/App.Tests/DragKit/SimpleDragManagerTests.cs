/*
 * Plays whole drags through SimpleDragManager on a step built by DragKitRig and checks the items,
 * ghost, targets, hint hand and trays afterwards. Most tests call rig.Drop with an item, a mode, a
 * target and an offset from that target, then read the manager's counter and last distance, the
 * log and the number of completions. Within one rig the counter and the flags of filled group
 * targets carry over from drop to drop, so the order of drops matters. Pop-ups, feeding and the
 * hint move on only through rig.Step, at 0.02 s a frame.
 */
using System.Numerics;
using Playcare.App.DragKit;
using Playcare.Platform;
using static Playcare.App.Tests.DragKit.DragKitRig;

namespace Playcare.App.Tests.DragKit;

/// <summary>The step manager's modes, drop tests, completion and hint, on the code-built step of <see cref="DragKitRig"/>.</summary>
[Collection(MeasuredAlone.Name)]
public class SimpleDragManagerTests
{
    /// <summary>
    /// Half a unit off the target, inside the hit distance of 1, so a drop here succeeds without
    /// being exact.
    /// </summary>
    private static readonly Vector3 Near = new(0.5f, 0, 0);

    /// <summary>
    /// Drop sequences that fill the step: "item@target" where the target is T0..T2, G0 or "model"; items
    /// named "n-g" are group drags, a drop on the model is a model-mode drop.
    /// </summary>
    public static TheoryData<string, string?, string[]> Sequences => new()
    {
        { "singles then the group", null, ["0@T0", "1@T1", "2@T2", "0-0@G0", "1-0@G0"] },
        { "group first, mixed", null, ["1-0@G0", "2@T2", "0-0@G0", "0@T0", "1@T1"] },
        { "Can mode: one item fills its whole group", "Can", ["0-0@G0", "0-0@G0", "0@T0", "1@T1", "2@T2"] },
        { "a model drop counts towards the single drops", null, ["2@model", "0@T0", "1@T1", "0-0@G0", "1-0@G0"] },
    };

    /// <summary>
    /// The step has three single and two group targets, which makes the 5 that is logged and the
    /// fifth drop that completes. Completions are checked after every drop, so finishing early or
    /// twice fails at the drop that caused it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_good_drop_logs_the_target_count_and_the_fifth_completes_once(string because, string? levelMode, string[] drops)
    {
        var rig = Build(m => m.levelMode = levelMode);
        var checkedDrops = 0;
        for (var i = 0; i < drops.Length; i++)
        {
            var (item, target) = (drops[i].Split('@')[0], drops[i].Split('@')[1]);
            // The model target decides first; otherwise a dash in the item's name marks a group
            // drag. So "2@model" is a model drop and "0-0@G0" a group drop.
            var mode = target == "model" ? Mode.Model : item.Contains('-') ? Mode.Group : Mode.Single;
            rig.Drop(item, mode, rig.Find(target == "model" ? "/Canvas/Step/Model" : TargetPath(target)), Near);
            // A model drop counts towards completion but does not log the target count. The last
            // sequence therefore logs 5 four times and still completes on its fifth drop.
            checkedDrops += mode == Mode.Model ? 0 : 1;
            Assert.True(rig.LogCount("5") == checkedDrops, $"{because}: drop {i + 1} logs 5");
            Assert.True(rig.Completions == (i == drops.Length - 1 ? 1 : 0), $"{because}: completions after drop {i + 1}");
        }
        Assert.Equal(1, rig.LogCount("Finnn"));
        // Completing sets the counter back to zero.
        Assert.Equal(0, rig.Manager.count);
        Assert.Equal(0f, rig.Find("/Canvas/Step").getAlpha()); // no trays: the panel turns transparent
        // In Can mode the group item stays active after its drops, which is what lets "0-0" be
        // dropped twice and fill both targets. In the other sequences a placed item is switched
        // off.
        Assert.Equal(levelMode == "Can", rig.Item("0-0").IsActiveSelf);
    }

    /// <summary>
    /// G0 stands for the group target 0-0 and any other G name for 1-0; T names are object names
    /// already.
    /// </summary>
    private static string TargetPath(string target) => target.StartsWith('G') ? $"/Canvas/Step/{(target == "G0" ? "0-0" : "1-0")}" : $"/Canvas/Step/{target}";

    /// <summary>
    /// The hit distance is 1 and the comparison is strict, so a drop exactly 1 away misses in each
    /// of these modes. In the group case the other target lies farther still, so it cannot catch
    /// the drop.
    /// </summary>
    [Theory]
    [InlineData(Mode.Single, "/Canvas/Step/T1", "1")]
    [InlineData(Mode.Group, "/Canvas/Step/1-0", "0-0")]
    [InlineData(Mode.Model, "/Canvas/Step/Model", "1")]
    [InlineData(Mode.RunObject, "/Canvas/Step/T1", "1")]
    public void A_drop_at_exactly_hit_value_misses_and_the_item_shows_again(Mode mode, string target, string item)
    {
        var rig = Build();
        rig.Drop(item, mode, rig.Find(target), new Vector3(0, -1f, 0));

        Assert.Equal(1f, rig.Manager.LastDistance);
        Assert.True(rig.Item(item).IsActiveSelf);
        Assert.Equal(1f, rig.Item(item).getAlpha());
        Assert.False(rig.Ghost.IsActiveSelf);
        Assert.Equal(0, rig.Manager.count);
        // Only a good drop logs the target count, so a miss must leave no such line.
        Assert.DoesNotContain("5", rig.Engine.Log.Lines);
    }

    [Fact]
    public void A_single_good_drop_shows_the_items_own_target_and_hides_the_item()
    {
        var rig = Build();
        // 0.999 is just inside the limit that the test above misses at exactly 1.
        rig.Drop("2", Mode.Single, rig.Find("/Canvas/Step/T2"), new Vector3(0, -0.999f, 0));

        Assert.True(rig.Find("/Canvas/Step/T2").IsActiveSelf);
        Assert.False(rig.Find("/Canvas/Step/T0").IsActiveSelf);
        Assert.False(rig.Item("2").IsActiveSelf);
        // The reward particles are moved to the target that was filled, not to the point of the
        // drop.
        Assert.Equal(rig.Find("/Canvas/Step/T2").WorldPosition, rig.Manager.rewP!.Object.WorldPosition);
        Assert.True(rig.Manager.rewP.IsPlaying);
    }

    [Theory]
    [InlineData(3.999f, false)]
    [InlineData(4f, true)]
    [InlineData(6f, true)]
    public void Dress_check_gives_the_picture_back_from_a_distance_of_exactly_four(float distance, bool pictureBack)
    {
        var rig = Build();
        var item = rig.Item("0");
        var own = item.GetSprite();
        // The drop comes first because EndDragDress does no distance test of its own: it reads the
        // distance the last drop test left. All three distances miss the hit limit of 1, but the
        // picture has the wider limit of 4.
        rig.Drop("0", Mode.Model, rig.Find("/Canvas/Step/Model"), new Vector3(0, -distance, 0));
        item.ChangSprite(Picture("dressed"));
        rig.Manager.EndDragDress();

        Assert.Equal(distance, rig.Manager.LastDistance, 4);
        // Pictures are compared by name, so two picture objects with the same name count as equal.
        Assert.Equal(pictureBack ? own : Picture("dressed"), item.GetSprite(), (a, b) => a!.Name == b!.Name);
        Assert.Equal(1f, item.getAlpha());
        Assert.False(rig.Ghost.IsActiveSelf);
    }

    /// <summary>
    /// With no drop test yet the last distance is 0, which is below 4, so the new picture stays.
    /// The item, made transparent by BeginDrag, must still be shown again.
    /// </summary>
    [Fact]
    public void Dress_check_before_any_drop_test_reads_zero_and_keeps_the_picture()
    {
        var rig = Build();
        rig.Manager.BeginDrag(rig.Item("1"));
        rig.Item("1").ChangSprite(Picture("dressed"));
        rig.Manager.EndDragDress();
        Assert.Equal("dressed", rig.Item("1").GetSprite()!.Name);
        Assert.Equal(1f, rig.Item("1").getAlpha());
    }

    [Fact]
    public void Group_mode_fills_the_free_target_of_lower_index_and_passes_over_a_filled_one()
    {
        var rig = Build();
        var first = rig.Find("/Canvas/Step/0-0");
        var second = rig.Find("/Canvas/Step/1-0");

        // Both targets are within reach of a drop between them, the second one nearer: the first is filled.
        rig.Drop("1-0", Mode.Group, second, new Vector3(-0.1f, 0, 0));
        Assert.True(first.IsActiveSelf);
        Assert.False(second.IsActiveSelf);
        // The flags follow the targets, not the items: item 1-0 has filled target 0-0, so the
        // first flag is set.
        Assert.Equal([true, false], rig.Manager.isGroup0ObjPlaced);

        // Right on the filled first target: it is passed over for the free second one, still in reach.
        rig.Drop("0-0", Mode.Group, first);
        Assert.True(second.IsActiveSelf);
        Assert.Equal([true, true], rig.Manager.isGroup0ObjPlaced);
        // A filled group target is switched on at scale zero and grows, so its full size can be
        // checked only after some frames; 40 frames are 0.8 s.
        Assert.Equal(Vector3.Zero, second.LocalScale);
        rig.Step(40);
        Assert.Equal(Vector3.One, second.LocalScale);
    }

    [Fact]
    public void A_full_group_drop_misses_and_the_item_shows_again()
    {
        var rig = Build();
        var first = rig.Find("/Canvas/Step/0-0");
        rig.Drop("0-0", Mode.Group, first);
        // At 0.6 to the left the first target is within 1 but already filled, and the free second
        // one is out of reach, so the drop has nowhere to go.
        rig.Drop("1-0", Mode.Group, first, new Vector3(-0.6f, 0, 0)); // only the filled first is in reach
        Assert.False(rig.Find("/Canvas/Step/1-0").IsActiveSelf);
        Assert.True(rig.Item("1-0").IsActiveSelf);
        Assert.Equal(1f, rig.Item("1-0").getAlpha());
        // Only the first drop was counted.
        Assert.Equal(1, rig.Manager.count);
    }

    [Fact]
    public void Feeding_raises_on_complete_five_seconds_after_a_good_drop_and_misses_meanwhile()
    {
        var rig = Build(feeding: true);
        rig.Manager.StartDrag();
        var mouth = rig.Find("/Canvas/Step/Mouth");
        var eaten = rig.Find("/Canvas/Step/Eaten");

        // Item 0 is dropped exactly on the mouth and still misses: feeding also asks for the right
        // food, which is item 1 here.
        rig.Drop("0", Mode.Feed, mouth);
        Assert.True(rig.Item("0").IsActiveSelf);
        Assert.Equal(1f, rig.Item("0").getAlpha());
        Assert.False(eaten.IsActiveSelf);

        rig.Drop("1", Mode.Feed, mouth, Near);
        Assert.False(rig.Item("1").IsActiveSelf);
        Assert.True(eaten.IsActiveSelf);
        // The eaten object takes over the food's picture and is placed at the mouth, not at the
        // drop point half a unit away.
        Assert.Equal("food1", eaten.GetSprite()!.Name);
        Assert.Equal(mouth.WorldPosition, eaten.WorldPosition);
        Assert.True(rig.Manager.IsEating);

        // 100 frames are 2 s, so the next drop falls inside the five seconds of eating. It must
        // neither count nor start the wait again.
        rig.Step(100);
        rig.Drop("1", Mode.Feed, mouth); // the right food again, still eating: a miss
        Assert.Equal(1f, rig.Item("1").getAlpha());
        Assert.Equal(1, rig.Manager.count);

        // 100 + 149 frames are 4.98 s, one frame short of the five seconds; the next single step
        // makes the 250 frames that raise the completion.
        rig.Step(149);
        Assert.Equal(0, rig.Completions);
        Assert.True(eaten.IsActiveSelf);
        rig.Step();
        Assert.Equal(1, rig.Completions);
        Assert.False(eaten.IsActiveSelf);
        Assert.False(rig.Manager.IsEating);
        Assert.Equal(1f, rig.Find("/Canvas/Step").getAlpha()); // feeding never runs the completion's hiding
    }

    /// <summary>
    /// The hint takes the first single target, falls back to the first target of group 0 when there
    /// are no single ones, and does not move when both lists are empty.
    /// </summary>
    [Theory]
    [InlineData("single targets", "/Canvas/Step/T0")]
    [InlineData("group 0 only", "/Canvas/Step/0-0")]
    [InlineData("no targets", null)]
    public void The_hint_loops_each_second_from_the_first_item_to_the_first_target(string layout, string? end)
    {
        var rig = Build(m =>
        {
            if (layout != "single targets")
            {
                m.endObjs = [];
            }
            if (layout == "no targets")
            {
                m.group0EndObjs = [];
            }
        });
        var hand = rig.Find("/Canvas/Hand");
        if (end is null)
        {
            // With no end point no position tween may be started, so the hand just keeps its
            // place.
            Assert.Equal(new Vector3(-6, -3, 0), hand.WorldPosition);
            Assert.False(rig.Engine.Tweens.Has(hand, TweenChannel.Position));
            return;
        }
        var from = rig.Item("0").WorldPosition;
        var to = rig.Find(end).WorldPosition;
        Assert.Equal(from, hand.WorldPosition);
        rig.Step(25);
        Assert.Equal(Vector3.Lerp(from, to, 0.5f), hand.WorldPosition);
        // 50 more frames are exactly one loop of a second, so the hand is back at the same
        // midpoint. A hint that ran only once would stand at its end.
        rig.Step(50);
        Assert.Equal(Vector3.Lerp(from, to, 0.5f), hand.WorldPosition);

        // Starting a drag must end the looping tween as well as hide the hand.
        rig.Manager.BeginDrag(rig.Item("1"));
        Assert.False(hand.IsActiveSelf);
        Assert.False(rig.Engine.Tweens.Has(hand, TweenChannel.Position));
    }

    [Fact]
    public void Begin_drag_puts_the_items_picture_rotation_and_scale_on_the_ghost()
    {
        var rig = Build();
        var item = rig.Item("2");
        // Rotation and scale are set away from their defaults, so a ghost that copied nothing
        // would fail the checks.
        item.LocalEuler = new Vector3(0, 0, 30);
        item.LocalScale = new Vector3(1.5f, 1.5f, 1);
        rig.Manager.BeginDrag(item);

        // The item is made transparent but stays active while the ghost is shown in its place.
        Assert.Equal(0f, item.getAlpha());
        Assert.True(item.IsActiveSelf);
        Assert.True(rig.Ghost.IsActiveSelf);
        Assert.Equal("item2", rig.Ghost.GetSprite()!.Name);
        Assert.Equal(new Vector2(80, 80), rig.Ghost.Get<UiRect>()!.Size);
        Assert.Equal(30f, rig.Ghost.WorldEuler.Z);
        Assert.Equal(item.LocalScale, rig.Ghost.LocalScale);
        // The id is read from the item's name, "2".
        Assert.Equal(2, rig.Manager.curId);

        rig.Manager.BeginDrag(rig.Item("0-0")); // not a decimal integer: the id stays
        Assert.Equal(2, rig.Manager.curId);
    }

    [Fact]
    public void Object_mode_drops_the_item_on_the_model_or_sends_it_home()
    {
        var rig = Build(m => m.dragObjsEndparent = m.Object);
        var model = rig.Find("/Canvas/Step/Model");
        var item = rig.Item("1");
        var home = item.WorldPosition;

        // Two units away is a miss: the item must return to both its old parent and its old
        // position.
        rig.Drop("1", Mode.Object, model, new Vector3(0, 2, 0));
        Assert.Same(rig.Find("/Canvas/Step/Items"), item.Parent);
        Assert.Equal(home, item.WorldPosition);
        Assert.Equal(0, rig.Completions);

        rig.Drop("1", Mode.Object, model, Near);
        // A hit moves the item onto the model itself rather than leaving it at the drop point, and
        // hands it to the configured end parent. In this mode one good drop completes the step.
        Assert.Equal(model.WorldPosition, item.WorldPosition);
        Assert.Same(rig.Find("/Canvas/Step"), item.Parent);
        Assert.Equal(1, rig.Completions);
    }

    [Fact]
    public void Drag_moves_the_ghost_to_the_pointer_and_allocates_nothing()
    {
        var rig = Build();
        rig.Manager.BeginDrag(rig.Item("0"));
        // 108 pixels right of the middle come out as one world unit in x.
        rig.Engine.Input.Move(new Vector2(960 + 108, 540));
        rig.Step();
        // One call runs before the measurement, so one-time costs of a first call stay out of the
        // count.
        rig.Manager.Drag();
        var at = rig.Ghost.WorldPosition;
        Assert.Equal(1f, at.X, 4);
        Assert.Equal(0f, at.Y, 4);
        Assert.Equal(90f, at.Z, 4);

        // The counter covers this thread only, so the 100 calls must run on it directly. A single
        // small allocation per call would show in the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            rig.Manager.Drag();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Start_drag_again_shows_every_item_renames_the_group_targets_and_keeps_the_counter()
    {
        var rig = Build();
        // Two good drops, one single and one group, give StartDrag hidden items, a set flag and a
        // counter of 2 to meet.
        rig.Drop("0", Mode.Single, rig.Find("/Canvas/Step/T0"));
        rig.Drop("0-0", Mode.Group, rig.Find("/Canvas/Step/0-0"));
        var groupTarget = rig.Manager.group0EndObjs[0];
        groupTarget.Name = "moved";

        rig.Manager.StartDrag();
        Assert.True(rig.Item("0").IsActiveSelf);
        Assert.True(rig.Item("0-0").IsActiveSelf);
        // The name is written again from the target's place in the group, so a renamed target gets
        // "0-0" back.
        Assert.Equal("0-0", groupTarget.Name);
        Assert.True(groupTarget.IsActiveSelf);
        Assert.Equal([false, false], rig.Manager.isGroup0ObjPlaced);
        // StartDrag clears the flags of the filled group targets but not the counter, so the two
        // earlier drops still count.
        Assert.Equal(2, rig.Manager.count);
        Assert.True(rig.Find("/Canvas/Hand").IsActiveSelf);
    }

    // ---------- mended: a left tray without a right one ----------

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Trays_are_armed_while_the_step_runs_and_the_step_completes_with_only_a_left_tray(bool left, bool right)
    {
        // Trays are assigned while the step is being built, so the manager already has them when
        // the step starts.
        var rig = Build(m =>
        {
            m.trayL = left ? Widget(m.Engine, "TrayL", m.Object, -6, 0, "tray") : null;
            m.trayR = right ? Widget(m.Engine, "TrayR", m.Object, 6, 0, "tray") : null;
        });
        // OfType drops the null entries, so the checks below run over the trays that exist; with
        // none they pass on an empty list.
        var trays = new[] { rig.Manager.trayL, rig.Manager.trayR }.OfType<SceneObject>().ToArray();
        Assert.True(rig.Item("0").IsActiveSelf);
        Assert.Equal(1f, rig.Item("2").Get<WidgetGroup>()?.Alpha);
        Assert.All(trays, t => Assert.True(t.Get<WidgetGroup>()!.Interactable));

        rig.Drop("0", Mode.Single, rig.Find("/Canvas/Step/T0"));
        rig.Drop("1", Mode.Single, rig.Find("/Canvas/Step/T1"));
        rig.Drop("2", Mode.Single, rig.Find("/Canvas/Step/T2"));
        rig.Drop("0-0", Mode.Group, rig.Find("/Canvas/Step/0-0"));
        rig.Drop("1-0", Mode.Group, rig.Find("/Canvas/Step/1-0"));

        Assert.Equal(1, rig.Completions);
        Assert.DoesNotContain(rig.Engine.Log.Entries, l => l.Level == LogLevel.Error);
        // The pattern matches if either flag is on, so a tray must have both off. A tray without a
        // widget group also passes, since null matches neither side.
        Assert.All(trays, t => Assert.False(t.Get<WidgetGroup>() is { Interactable: true } or { BlocksPointer: true }));
        // With a left tray the step's panel stays visible after completion; only the step without
        // trays turns transparent.
        Assert.Equal(left ? 1f : 0f, rig.Find("/Canvas/Step").getAlpha());
    }

    [Fact]
    public void A_group_item_with_another_name_form_is_one_contained_error_that_changes_nothing()
    {
        var rig = Build();
        var bad = Widget(rig.Engine, "7", rig.Find("/Canvas/Step/Items"), 0, -3, "odd");
        // Makes the item visible with an alpha of 1, so the check after the failed call can show
        // that BeginDragGroup did not hide it.
        bad.VisibleObj(true);
        var events = bad.Add<UiDragEvents>();
        // The method is bound to the drag event by name instead of being called directly, so its
        // failure passes through the event, which logs it as an error and does not throw into the
        // test.
        var begin = ComponentType.Of(typeof(SimpleDragManager)).Find(nameof(SimpleDragManager.BeginDragGroup))!;
        events.BeginDrag.Bind(new BoundCall(rig.Manager, begin, default, false));

        events.BeginDrag.Raise(CallArg.Of(bad));

        Assert.Single(rig.Engine.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("\"n-g\"", StringComparison.Ordinal));
        // The name is checked before anything is touched: the item stays visible, the hint hand
        // stays up and no ghost appears.
        Assert.Equal(1f, bad.getAlpha());
        Assert.True(rig.Find("/Canvas/Hand").IsActiveSelf);
        Assert.False(rig.Ghost.IsActiveSelf);
    }

    [Fact]
    public void Run_object_mode_lifts_a_ghost_with_the_items_picture_but_items_3_and_4_leave_the_ghost_its_own()
    {
        var rig = Build();
        // Added by the test with a picture of its own, so the ghost's picture shows whether it was
        // copied.
        var three = DragKitRig.Widget(rig.Engine, "3", rig.Find("/Canvas/Step/Items"), 6, -3, "item3");
        three.Add<WidgetGroup>();
        rig.Manager.BeginDragRunObj(rig.Item("1"));
        Assert.Equal("item1", rig.Ghost.GetSprite()!.Name);
        Assert.True(rig.Ghost.IsActiveSelf);
        Assert.Equal(0f, rig.Item("1").getAlpha());
        // Here the test moves the ghost itself and calls EndDrag, which measures from where the
        // ghost stands.
        rig.Ghost.WorldPosition = rig.Find("/Canvas/Step/T1").WorldPosition;
        rig.Manager.EndDrag();
        Assert.True(rig.Find("/Canvas/Step/T1").IsActiveSelf);
        Assert.Equal(1, rig.Manager.count);

        rig.Manager.BeginDragRunObj(three);
        // The ghost still shows the picture left by the drag of item 1, because lifting item 3
        // does not replace it. The item itself is made transparent as usual.
        Assert.Equal("item1", rig.Ghost.GetSprite()!.Name);
        Assert.Equal(0f, three.getAlpha());
    }
}
