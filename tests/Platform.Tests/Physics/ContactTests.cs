/*
 * Tests how the engine's 2D physics turns overlapping colliders into contacts: which pairs count,
 * when a contact starts, what interrupts it, and which handlers are called in what order. The
 * tests place colliders mostly through the shared ContactWorld, change something between steps or
 * from inside a handler's AfterStart, then compare the next StepCalls result with an expected
 * list. An entry such as "start tool<target" is the call that tool's handler got about target.
 * StepCalls itself runs a physics step and returns the calls of that step, so adding, removing or
 * reordering one changes what the later asserts see.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so a case
    /// begins with its own engine, no recorded calls and a step count of zero.
    /// </summary>
    private readonly ContactWorld w = new();

    [Fact]
    public void A_contact_starts_once_and_steps_every_step_the_start_step_included()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);

        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        Assert.Equal(["step tool<target", "step target<tool"], w.StepCalls());
        w.Step(8);
        // Ten steps: one from each of the two StepCalls above and eight from Step(8). The start
        // count stays at one for as long as the overlap lasts.
        Assert.Equal((1, 10), (ContactWorld.Recorder(tool).Starts, ContactWorld.Recorder(tool).Steps));
        Assert.Equal((1, 10), (ContactWorld.Recorder(target).Starts, ContactWorld.Recorder(target).Steps));
        Assert.True(w.Engine.Physics.IsTouching(tool, target));
        Assert.True(w.Engine.Physics.IsTouching(target, tool));
        Assert.Equal(1, w.Engine.Physics.ContactCount);
    }

    /// <summary>
    /// OverlapsNow reads the current placement, while IsTouching and the handler calls follow the
    /// last step. Moving an object without stepping makes the two answers differ.
    /// </summary>
    [Fact]
    public void Overlap_now_measures_where_the_colliders_stand_at_the_call_and_calls_nothing()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 5f, 0);
        w.Step(1);
        Assert.False(w.Engine.Physics.OverlapsNow(tool, target));

        // Moved onto the target after the step: overlapping now, not yet touching, and no call made.
        tool.Object.LocalPosition = new Vector3(4.6f, 0, 0);
        // The centres are 0.4 apart, less than the 1 at which two unit boxes just touch, so they
        // overlap at once.
        Assert.True(w.Engine.Physics.OverlapsNow(tool, target));
        Assert.True(w.Engine.Physics.OverlapsNow(target, tool));
        Assert.False(w.Engine.Physics.IsTouching(tool, target));
        Assert.Equal(0, ContactWorld.Recorder(tool).Starts);
        Assert.False(w.Engine.Physics.OverlapsNow(tool, tool));

        // Switching a collider off takes it out of the query without a step, though its place
        // still overlaps.
        target.Enabled = false;
        Assert.False(w.Engine.Physics.OverlapsNow(tool, target));
    }

    /// <summary>
    /// Each name selects a matching interrupt and restore in the test below. A name that the
    /// switches do not list falls to their last arm and would quietly test the parent case again.
    /// </summary>
    public static TheoryData<string> Interruptions => ["move apart", "switch off", "deactivate", "deactivate parent"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_contact_starts_again_after_it_was_interrupted(string how)
    {
        var parent = w.Engine.CreateObject("parent");
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0, parent: parent);
        w.Step(3);
        var recorder = ContactWorld.Recorder(target);

        Action interrupt = how switch
        {
            "move apart" => () => target.Object.LocalPosition = new Vector3(5, 0, 0),
            "switch off" => () => target.Enabled = false,
            "deactivate" => () => target.Object.SetActivation(false),
            _ => () => parent.SetActivation(false),
        };
        Action restore = how switch
        {
            "move apart" => () => target.Object.LocalPosition = new Vector3(0.5f, 0, 0),
            "switch off" => () => target.Enabled = true,
            "deactivate" => () => target.Object.SetActivation(true),
            _ => () => parent.SetActivation(true),
        };

        interrupt();
        Assert.Empty(w.StepCalls()); // no end call
        // A second step shows that nothing arrives late either.
        Assert.Empty(w.StepCalls());
        Assert.False(w.Engine.Physics.IsTouching(tool, target));
        restore();
        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        // Two starts, one before and one after the interruption. Four steps: three from Step(3),
        // none while interrupted, one after the restore.
        Assert.Equal((2, 4), (recorder.Starts, recorder.Steps));
    }

    public static TheoryData<string> Moves => ["parent moved", "grandparent scaled", "grandparent turned", "own size", "own offset"];

    /// <summary>A collider's shape is kept between steps while nothing moves it: whatever does, from itself up, is seen.</summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_collider_moved_from_above_or_reshaped_meets_what_it_now_overlaps(string how)
    {
        // The target sits 3 to the right of the tool; a second body waits 3 to the left.
        var grandparent = w.Engine.CreateObject("grandparent");
        var parent = w.Engine.CreateObject("parent", grandparent);
        parent.LocalPosition = new Vector3(3, 0, 0);
        w.Box("tool", 0, 0, body: true);
        w.Box("left", -3, 0, body: true);
        var target = w.Box("target", 0, 0, parent: parent);
        // These steps run before the change so that there are kept shapes which could go stale;
        // with the change made first, the test would prove nothing about that.
        w.Step(2);
        Assert.Empty(w.Calls);

        // Where the target ends up: parent moved, centre 0.5. Scaled, centre 3 × 0.2 = 0.6 and
        // width 0.2, so its left edge meets the tool's right edge at 0.5, and touching counts.
        // Turned, centre -3, on top of the box named left. Own size, from 0 to 6. Own offset,
        // centre 3 - 2.6 = 0.4.
        Action move = how switch
        {
            "parent moved" => () => parent.LocalPosition = new Vector3(0.5f, 0, 0),
            "grandparent scaled" => () => grandparent.LocalScale = new Vector3(0.2f, 1, 1),
            "grandparent turned" => () => grandparent.LocalEuler = new Vector3(0, 0, 180),
            "own size" => () => target.Size = new Vector2(6, 1),
            _ => () => target.Offset = new Vector2(-2.6f, 0),
        };
        move();

        // The half turn meets left and the other moves meet the tool, so the assert leaves the
        // partner open and looks for a start on the target's side.
        Assert.Contains(w.StepCalls(), c => c.StartsWith("start target<", StringComparison.Ordinal));
    }

    /// <summary>
    /// No step sees the collider off and its place is unchanged, so comparing overlaps from step to
    /// step would miss the interruption. The switch itself has to drop the contact.
    /// </summary>
    [Fact]
    public void Switching_off_and_on_between_steps_starts_the_contact_again()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        w.Box("target", 0.5f, 0);
        w.Step(2);

        tool.Enabled = false;
        tool.Enabled = true;

        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
    }

    [Fact]
    public void A_collider_switched_on_over_an_existing_overlap_starts_a_contact()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        // Switched off before the first step, so no contact has existed yet; the start further
        // down comes from enabling alone, without any movement.
        target.Enabled = false;
        Assert.Empty(w.StepCalls());

        target.Enabled = true;
        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        Assert.True(w.Engine.Physics.IsTouching(tool, target));
    }

    [Fact]
    public void Switching_off_ends_the_contact_state_at_once()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        w.Step();
        Assert.True(w.Engine.Physics.IsTouching(tool, target));

        target.Enabled = false;

        // No step runs between the switch and these asserts: the contact state must be right as
        // soon as Enabled is set. One collider remains because one that is off is not counted.
        Assert.False(w.Engine.Physics.IsTouching(tool, target));
        Assert.Equal(0, w.Engine.Physics.ContactCount);
        Assert.Equal(1, w.Engine.Physics.ColliderCount);
    }

    /// <summary>
    /// Ways to place bodies around two colliders. The colliders overlap in each layout, so a
    /// missing contact comes from the body rule and not from the geometry.
    /// </summary>
    public enum Layout
    {
        NoBodyEither,
        BodyOnOne,
        BodyOnBoth,
        OneBodyOverBoth,
        TwoCollidersOnOneObject,
        TwoCollidersOnOneBodyObject,
        ToolAndTipUnderOneBody,
        ChildWithOwnBody,
    }

    /// <summary>
    /// A pair reports when at least one side has a body and the two sides do not have the same one.
    /// A collider's body is looked for on its own object first and then upward through its parents.
    /// </summary>
    [Theory]
    [InlineData(Layout.NoBodyEither, false)]
    [InlineData(Layout.BodyOnOne, true)]
    [InlineData(Layout.BodyOnBoth, true)]
    [InlineData(Layout.OneBodyOverBoth, false)]
    [InlineData(Layout.TwoCollidersOnOneObject, false)]
    [InlineData(Layout.TwoCollidersOnOneBodyObject, false)]
    [InlineData(Layout.ToolAndTipUnderOneBody, false)]
    [InlineData(Layout.ChildWithOwnBody, true)] // the nearest body decides
    public void Pairs_need_a_body_on_one_side_and_never_share_one(Layout layout, bool reports)
    {
        var e = w.Engine;
        Trigger2D a, b;
        switch (layout)
        {
            case Layout.NoBodyEither:
                (a, b) = (w.Box("a", 0, 0), w.Box("b", 0.5f, 0));
                break;
            case Layout.BodyOnOne:
                (a, b) = (w.Box("a", 0, 0), w.Box("b", 0.5f, 0, body: true));
                break;
            case Layout.BodyOnBoth:
                (a, b) = (w.Box("a", 0, 0, body: true), w.Box("b", 0.5f, 0, body: true));
                break;
            case Layout.OneBodyOverBoth:
                // The body sits on a parent that has no collider; both children find that same
                // body above them.
                var holder = e.CreateObject("holder");
                holder.Add<PhysicsBody>();
                (a, b) = (w.Box("a", 0, 0, parent: holder), w.Box("b", 0.5f, 0, parent: holder));
                break;
            case Layout.TwoCollidersOnOneObject:
            case Layout.TwoCollidersOnOneBodyObject:
                a = w.Box("a", 0, 0, body: layout == Layout.TwoCollidersOnOneBodyObject);
                // Box and circle share one object and centre. If that object has a body it serves
                // both, so neither variant makes a pair.
                b = a.Object.Add<CircleTrigger>();
                break;
            case Layout.ToolAndTipUnderOneBody:
                a = w.Box("tool", 0, 0, body: true);
                b = w.Box("tip", 0.4f, 0, parent: a.Object);
                break;
            default:
                a = w.Box("tool", 0, 0, body: true);
                b = w.Box("inner", 0.4f, 0, body: true, parent: a.Object);
                break;
        }
        w.Step(3);

        Assert.Equal(reports, w.Calls.Count > 0);
        Assert.Equal(reports, e.Physics.IsTouching(a, b));
        // A contact counts once per pair, although both sides are called.
        Assert.Equal(reports ? 1 : 0, e.Physics.ContactCount);
    }

    [Fact]
    public void A_destroyed_body_leaves_its_colliders_pairing_as_colliders_without_one()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        // At -0.6 this box overlaps the tool but is 1.1 from the target, so those two do not meet
        // and add no calls of their own.
        var bodied = w.Box("bodied", -0.6f, 0, body: true);
        w.Step(2);
        Assert.True(w.Engine.Physics.IsTouching(tool, target));
        Assert.True(w.Engine.Physics.IsTouching(tool, bodied));

        w.Engine.Destroy(tool.Object.Get<PhysicsBody>());
        // The collider loses its body at once, before the next step; the asserts on the pairs come
        // after that step.
        Assert.Null(tool.Body);
        var calls = w.StepCalls();

        Assert.False(w.Engine.Physics.IsTouching(tool, target)); // neither side has a body now
        Assert.True(w.Engine.Physics.IsTouching(tool, bodied)); // the other side's body still pairs them
        Assert.Equal(["step tool<bodied", "step bodied<tool"], calls); // the same contact goes on, no new start
    }

    [Fact]
    public void Destroying_the_nearer_body_hands_the_collider_to_the_next_body_up()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var inner = w.Box("inner", 0.4f, 0, body: true, parent: tool.Object);
        w.Step();
        Assert.True(w.Engine.Physics.IsTouching(tool, inner));

        w.Engine.Destroy(inner.Object.Get<PhysicsBody>());
        // With inner's own body gone, the nearest one upward is the tool's. Both sides then share
        // a body and can no longer pair, though the boxes still overlap by 0.6.
        Assert.Same(tool.Body, inner.Body);
        Assert.Empty(w.StepCalls()); // now one body: the pair is gone, silently
    }

    [Fact]
    public void Reparenting_a_collider_changes_the_body_it_belongs_to_from_the_next_step()
    {
        // The tool stands far off at (5, 5), so it can lend its body to loose without touching
        // anything itself.
        var tool = w.Box("tool", 5, 5, body: true);
        var loose = w.Box("loose", 0, 0);
        w.Box("target", 0.5f, 0);
        Assert.Empty(w.StepCalls()); // loose and target: no body on either side

        loose.Object.SetParent(tool.Object); // keeps its world place, now under the tool's body
        Assert.Equal(["start loose<target", "start target<loose", "step loose<target", "step target<loose"], w.StepCalls());

        // At the root, loose has no body above it again, so its pair with the target no longer
        // qualifies.
        loose.Object.DetachToRoot();
        Assert.Empty(w.StepCalls());
    }

    [Fact]
    public void Pairs_are_delivered_by_collider_id_start_calls_then_each_step_calls_per_pair()
    {
        // Created in id order c1..c4 but laid out right to left, so the sweep meets them in reverse order.
        // c1 and c2 carry bodies; c3 and c4 do not, so (c3, c4) is no pair.
        var c1 = w.Box("c1", 3, 0, body: true, size: 10);
        var c2 = w.Box("c2", 2, 0, body: true, size: 10);
        var c3 = w.Box("c3", 1, 0, size: 10);
        var c4 = w.Box("c4", 0, 0, size: 10);
        Assert.True(c1.ColliderId < c2.ColliderId && c2.ColliderId < c3.ColliderId && c3.ColliderId < c4.ColliderId);

        // Five pairs with four calls each give 20 entries, sorted by the lower id and then the
        // higher. One pair's calls are finished before the next pair begins, so c1 gets its step
        // call about c2 before its start call about c3.
        Assert.Equal(
            [
                "start c1<c2", "start c2<c1", "step c1<c2", "step c2<c1",
                "start c1<c3", "start c3<c1", "step c1<c3", "step c3<c1",
                "start c1<c4", "start c4<c1", "step c1<c4", "step c4<c1",
                "start c2<c3", "start c3<c2", "step c2<c3", "step c3<c2",
                "start c2<c4", "start c4<c2", "step c2<c4", "step c4<c2",
            ],
            w.StepCalls());
        Assert.Equal(
            [
                "step c1<c2", "step c2<c1", "step c1<c3", "step c3<c1", "step c1<c4", "step c4<c1",
                "step c2<c3", "step c3<c2", "step c2<c4", "step c4<c2",
            ],
            w.StepCalls());
    }

    [Fact]
    public void A_handler_that_switches_off_its_collider_in_its_first_call_gets_nothing_more_that_step()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        w.Box("target", 0.5f, 0);
        ContactWorld.Recorder(tool).AfterStart = (r, _) => r.Object.Get<BoxTrigger>()!.Enabled = false;

        // Switching off cancels the other side's calls as well: the target gets no start, although
        // it is still on.
        Assert.Equal(["start tool<target"], w.StepCalls());
        Assert.Empty(w.StepCalls());
    }

    [Fact]
    public void A_stage_ends_exactly_once_when_the_tool_touches_two_targets_at_once()
    {
        // Without a recorder on the tool, the call list holds only what the targets receive.
        var tool = w.Box("tool", 0, 0, body: true, record: false);
        // t1 and t2 stand 1 apart and touch at their edges only, x = 0, but neither has a body, so
        // they form no contact with each other.
        var t1 = w.Box("t1", 0.5f, 0);
        var t2 = w.Box("t2", -0.5f, 0);
        var stageEnds = 0;
        void EndStage(ContactRecorder r, Trigger2D other)
        {
            stageEnds++;
            other.Enabled = false; // the stage ends: its tool is locked
            other.Enabled = true; // and at once offered for the next stage: still dropped in this step
        }
        ContactWorld.Recorder(t1).AfterStart = EndStage;
        ContactWorld.Recorder(t2).AfterStart = EndStage;

        var calls = w.StepCalls();

        Assert.Equal(1, stageEnds);
        // The single call is the start on t1, whose pair comes first by id. Switching the tool off
        // drops t1's step call and both calls of t2, and switching it on again does not bring them
        // back.
        Assert.Single(calls);
        // Switched on again, the tool starts both contacts afresh in the next step.
        ContactWorld.Recorder(t1).AfterStart = null;
        ContactWorld.Recorder(t2).AfterStart = null;
        Assert.Equal(["start t1<tool", "step t1<tool", "start t2<tool", "step t2<tool"], w.StepCalls());
    }

    public static TheoryData<string> Removals => ["deactivate", "deactivate parent", "destroy", "destroy collider"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_collider_removed_by_a_call_drops_the_rest_of_its_calls_in_that_step(string how)
    {
        var holder = w.Engine.CreateObject("holder");
        var tool = w.Box("tool", 0, 0, body: true, parent: holder);
        var t1 = w.Box("t1", 0.5f, 0);
        var t2 = w.Box("t2", -0.5f, 0);
        // In t1's handler, other is the tool, which belongs to both pairs. The default arm
        // destroys just the collider component and leaves its object in place.
        ContactWorld.Recorder(t1).AfterStart = (_, other) =>
        {
            switch (how)
            {
                case "deactivate":
                    other.Object.SetActivation(false);
                    break;
                case "deactivate parent":
                    holder.SetActivation(false);
                    break;
                case "destroy":
                    w.Engine.Destroy(other.Object);
                    break;
                default:
                    w.Engine.Destroy(other);
                    break;
            }
        };

        // Both starts of the first pair were made before the removal. That pair's step calls and
        // the whole pair of tool and t2 fall away.
        Assert.Equal(["start tool<t1", "start t1<tool"], w.StepCalls());
        Assert.Empty(w.StepCalls());
        Assert.False(w.Engine.Physics.IsTouching(tool, t2));
        // Handlers may destroy objects in the middle of delivery; passing over them must not log
        // an error.
        Assert.Equal(0, w.Engine.Log.CountOf(LogLevel.Error));
    }

    [Fact]
    public void Changes_made_by_calls_are_seen_from_the_next_step_on()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        var late = w.Box("late", -0.5f, 0);
        late.Enabled = false;
        // Moving away does not cancel calls as switching off does: the pairs of a step are settled
        // before its handlers run. For the same reason, late cannot join until the following step.
        ContactWorld.Recorder(target).AfterStart = (r, _) =>
        {
            r.Object.LocalPosition = new Vector3(9, 0, 0); // moved away: this step's calls still come
            late.Enabled = true; // switched on over the tool: its contact starts next step
        };

        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        Assert.Equal(["start tool<late", "start late<tool", "step tool<late", "step late<tool"], w.StepCalls());
        Assert.False(w.Engine.Physics.IsTouching(tool, target));
    }

    [Fact]
    public void Colliders_are_tested_where_they_stand_at_each_step()
    {
        var content = w.Engine.CreateObject("content");
        var item = w.Box("item", 5, 0, parent: content);
        var slot = w.Box("slot", 0, 0, body: true);
        Assert.Empty(w.StepCalls());

        content.LocalPosition = new Vector3(-5, 0, 0); // a scrolled parent brings the item over the slot
        // The item lands at 5 - 5 = 0, on the slot. Four calls mean a start and a step on both
        // sides; a contact that merely went on would give two.
        Assert.Equal(4, w.StepCalls().Length);
        content.LocalEuler = new Vector3(0, 0, 90); // turned about the parent: the item swings to (-5, 5)
        Assert.Empty(w.StepCalls());
        // A distance of 0.9 on each axis is under 1, so the squares overlap at a corner. The item
        // is still turned by 90 degrees, which leaves a square's outline unchanged.
        item.Object.WorldPosition = new Vector3(0.9f, 0.9f, 0);
        Assert.Equal(4, w.StepCalls().Length);
        content.LocalScale = Vector3.Zero; // scaled to nothing: no contact anywhere
        Assert.Empty(w.StepCalls());
        Assert.False(w.Engine.Physics.IsTouching(item, slot));
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("box offset")]
    [InlineData("circle radius")]
    [InlineData("circle offset")]
    public void Shape_settings_changed_in_play_are_tested_from_the_next_step(string how)
    {
        w.Box("tool", 0, 0, body: true);
        var o = w.Engine.CreateObject("target");
        // The target's left side is at 2.5 and the tool's right side at 0.5, so they are apart
        // until the target is reshaped.
        o.LocalPosition = new Vector3(3, 0, 0);
        // Pointing the recorder at the world's list makes its entries appear in StepCalls beside
        // those of the tool.
        o.Add<ContactRecorder>().Calls = w.Calls;
        Trigger2D target = how.StartsWith("box", StringComparison.Ordinal) ? o.Add<BoxTrigger>() : o.Add<CircleTrigger>();
        Assert.Empty(w.StepCalls());

        // Each near value brings the target onto the tool: size 6 spans 0 to 6, radius 3 reaches 3
        // - 3 = 0, and offset -2.5 puts the centre at 0.5. Both offset rows use the default arm,
        // since Offset is set through Trigger2D.
        Action<bool> reach = near =>
        {
            switch (how)
            {
                case "box size":
                    ((BoxTrigger)target).Size = near ? new Vector2(6, 1) : Vector2.One;
                    break;
                case "circle radius":
                    ((CircleTrigger)target).Radius = near ? 3f : 0.5f;
                    break;
                default:
                    target.Offset = near ? new Vector2(-2.5f, 0) : Vector2.Zero;
                    break;
            }
        };
        reach(true);
        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        reach(false);
        Assert.Empty(w.StepCalls());
        target.Enabled = false;
        reach(true); // set while out of play: taken when it comes back
        target.Enabled = true;
        Assert.Equal(4, w.StepCalls().Length);
    }

    [Fact]
    public void Handlers_added_or_destroyed_between_steps_are_called_from_the_next_step()
    {
        w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        w.Step();
        var second = target.Object.Add<ContactRecorder>();
        second.Calls = w.Calls;
        // Both handlers on the target are called, so its entry appears twice. The new one gets no
        // start, because the contact began before it was added.
        Assert.Equal(["step tool<target", "step target<tool", "step target<tool"], w.StepCalls());
        w.Engine.Destroy(ContactWorld.Recorder(target));
        Assert.Equal(["step tool<target", "step target<tool"], w.StepCalls());
        // One step beside the first recorder and one after that recorder was destroyed.
        Assert.Equal(2, second.Steps);
    }

    [Fact]
    public void Every_callable_handler_on_each_collider_object_is_called_in_component_order()
    {
        var tool = w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        var second = target.Object.Add<ContactRecorder>();
        second.Calls = w.Calls;
        var off = target.Object.Add<ContactRecorder>();
        off.Calls = w.Calls;
        off.Enabled = false;
        // The recorder notes its call before AfterStart throws, so the entry still appears. The
        // exception must not stop the second handler, the later step calls or the contact; it is
        // logged once, with the object's path.
        ContactWorld.Recorder(target).AfterStart = (_, _) => throw new InvalidOperationException("boom");

        var calls = w.StepCalls();

        // Both target handlers get the start before either gets the step. The handler that is
        // switched off adds no entry.
        Assert.Equal(
            ["start tool<target", "start target<tool", "start target<tool", "step tool<target", "step target<tool", "step target<tool"],
            calls);
        Assert.Equal(0, off.Starts + off.Steps);
        Assert.Single(w.Engine.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("boom") && l.Text.Contains("/target"));
        Assert.True(w.Engine.Physics.IsTouching(tool, target));
    }

    [Fact]
    public void A_handler_switched_on_during_the_contacts_is_first_called_in_a_later_step()
    {
        w.Box("tool", 0, 0, body: true);
        var target = w.Box("target", 0.5f, 0);
        var late = target.Object.Add<ContactRecorder>();
        late.Calls = w.Calls;
        late.Enabled = false;
        // This switches late on between the target's start and step calls, yet late misses that
        // step call: a handler that was off when the contacts began is left out until the next
        // step.
        ContactWorld.Recorder(target).AfterStart = (_, _) => late.Enabled = true;

        Assert.Equal(["start tool<target", "start target<tool", "step tool<target", "step target<tool"], w.StepCalls());
        Assert.Equal(["step tool<target", "step target<tool", "step target<tool"], w.StepCalls());
        Assert.Equal(0, late.Starts); // the contact had started before the handler came on
    }

    /// <summary>
    /// The expected count is the number of whole 0.02 intervals in the total time: 6 × 1/60 = 0.1
    /// gives 5, 3 × 0.1 = 0.3 gives 15, and 7 × 0.01 = 0.07 gives 3 with 0.01 left over.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1, 1)]
    [InlineData(0.02, 50, 50)]
    [InlineData(1 / 60.0, 6, 5)]
    [InlineData(1 / 60.0, 60, 50)]
    [InlineData(0.1, 3, 15)]
    [InlineData(0.01, 7, 3)]
    public void Physics_steps_follow_the_frame_times(double frame, int frames, int steps)
    {
        var tool = w.Box("tool", 0, 0, body: true);
        w.Box("target", 0.5f, 0);
        for (var i = 0; i < frames; i++)
        {
            // One frame may run no physics step or several. Time left over has to carry into the
            // next frame, or frames of 0.01 would never add up to a step.
            w.Engine.Step(frame);
        }
        Assert.Equal(steps, w.Engine.Physics.StepCount);
        Assert.Equal(steps, ContactWorld.Recorder(tool).Steps);
        Assert.Equal(steps > 0 ? 1 : 0, ContactWorld.Recorder(tool).Starts);
    }

    [Fact]
    public void Contact_starts_and_collider_switches_are_traced_with_paths()
    {
        var sink = new TraceRecorder();
        w.Engine.Trace.Sink = sink;
        var parent = w.Engine.CreateObject("parent");
        var tool = w.Box("tool", 0, 0, body: true, parent: parent);
        var target = w.Box("target", 0.5f, 0);
        // Two steps but one trace event: the start is traced, the continuing contact is not.
        w.Step(2);
        target.Enabled = false;
        target.Enabled = true;
        parent.SetActivation(false); // an activation, not a collider switch
        parent.SetActivation(true);
        // The contact was broken by the switch and again by the parent, but no step ran in
        // between, so this step traces a single new start.
        w.Step();

        // A contact is traced once, not once per side, with the tool, created first, as A. On
        // holds the new state in a ColliderSwitch event and is false for a ContactStart.
        Assert.Equal(
            [
                (TraceKind.ContactStart, "/parent/tool", "/target", false),
                (TraceKind.ColliderSwitch, "/target", null, false),
                (TraceKind.ColliderSwitch, "/target", null, true),
                (TraceKind.ContactStart, "/parent/tool", "/target", false),
            ],
            sink.Events.Select(e => (e.Kind, e.A, e.B, e.On)).ToArray());
        Assert.True(w.Engine.Physics.IsTouching(tool, target));
    }

    [Fact]
    public void Scene_unload_ends_every_contact_without_calls()
    {
        var e = new Engine(new EngineOptions
        {
            Scenes =
            [
                new CodeScene("a", eng =>
                {
                    var tool = eng.CreateObject("tool");
                    tool.Add<PhysicsBody>();
                    tool.Add<BoxTrigger>();
                    tool.Add<ContactRecorder>();
                    // The target has no recorder, so the counts below come from the tool's side.
                    eng.CreateObject("target").Add<BoxTrigger>();
                }),
                new CodeScene("b", _ => { }),
            ],
        });
        e.Start();
        e.Step(0.02);
        e.Step(0.02);
        // Fetched while scene a is loaded and kept, so that its counts can still be read after the
        // unload.
        var recorder = e.Find("tool")!.Get<ContactRecorder>()!;
        Assert.Equal((1, 2), (recorder.Starts, recorder.Steps));

        e.Scenes.Load("b");
        e.Step(0.02); // the load takes effect at the end of this frame
        e.Step(0.02);

        // The step count rises from 2 to 3 because the contact is still stepped in the frame that
        // ends with the load. The frame after adds nothing, as scene b creates no colliders.
        Assert.Equal((1, 3), (recorder.Starts, recorder.Steps));
        Assert.Equal(0, e.Physics.ColliderCount);
        Assert.Equal(0, e.Physics.ContactCount);
    }
}
