/*
 * Checks where a HintKit puts its marks and what it lights while a tool is pressed, dragged and
 * released. Open builds a scene in code, starts the engine and runs one frame, and each test then
 * works on the Fixture it returns. A test gives the kit a step with Step or Point, or a progress
 * with Hold, lets frames pass, and compares the kit's own state (Pointing, DropShown, HoldLit,
 * ActsPress) with the renderers of the marks. Changes that follow the finger or the clock need a
 * frame before they are read, while Hold, ClearHold and ClearFor are read at once. Time is
 * simulated, so counts of frames stand for exact seconds.
 */
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Stages;

/// <summary>A tool that takes the pointer (the kit watches the capture, not the script).</summary>
public sealed class Grip : Component, IPointerHandler
{
    public void OnPointerPress()
    {
    }

    public void OnPointerDrag()
    {
    }

    public void OnPointerRelease()
    {
    }
}

/// <summary>
/// The shared hint kit: the "next" mark on the tool, then on its place while it is held; the drop mark only
/// near the place; the hold ring lit in twelfths; and all of it by renderers, never by activations.
/// A fixture of a camera of size 3.4, the kit as the frame part builds it, a tool and its place.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class HintKitTests
{
    /// <summary>
    /// Trace is the same list the engine's sink keeps adding to, so a test that wants events from
    /// one moment on has to clear it at that moment.
    /// </summary>
    private sealed record Fixture(SceneRig Rig, HintKit Kit, SceneObject Tool, SceneObject Place, List<TraceEvent> Trace)
    {
        public SpriteRenderer Renderer(string path) => Rig.Get<SpriteRenderer>(path);
    }

    private sealed class Journal(List<TraceEvent> events) : ITraceSink
    {
        public void Record(in TraceEvent e) => events.Add(e);
    }

    /// <summary>
    /// Builds the scene through locals that the scene callback fills, which is why they are
    /// nullable here and asserted non-null at the return, after the callback has run. The object
    /// names matter, because the tests find the marks by path.
    /// </summary>
    private static Fixture Open()
    {
        HintKit? kit = null;
        SceneObject? tool = null;
        SceneObject? place = null;
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.LocalPosition = new Vector3(0f, 0f, -10f);
                var c = cam.Add<Camera>();
                c.IsMain = true;
                c.OrthographicSize = 3.4f;
                var root = e.CreateObject("HintKit");
                // Each mark starts with its renderer off, so one that is found on later was lit by
                // the kit.
                SceneObject Mark(string name, SceneObject parent)
                {
                    var o = e.CreateObject(name, parent);
                    o.Add<SpriteRenderer>().Enabled = false;
                    return o;
                }
                var next = Mark("nextMark", root);
                // The arrow is a child of the next mark, so it travels with it, and its local
                // position shows its own up and down movement alone.
                Mark("nextArrow", next);
                var ring = Mark("holdRing", root);
                // The names bit0, bit1 and so on give the order in which the segments light, and
                // the tests rely on it: with 6 lit, bit0 to bit5 are on and bit6 is off.
                for (var i = 0; i < HintKit.RingSegments; i++)
                {
                    Mark($"bit{i}", ring);
                }
                var drop = Mark("dropMark", root);
                kit = root.Add<HintKit>();
                kit.nextMark = next;
                kit.holdRing = ring;
                kit.dropMark = drop;
                tool = e.CreateObject("tool");
                tool.LocalPosition = new Vector3(-2f, 0f, 0f);
                // The trigger and the Grip make the tool something the pointer can press. The
                // place gets neither, so a test that needs to press it adds both itself.
                tool.Add<BoxTrigger>().Size = Vector2.One;
                tool.Add<Grip>();
                place = e.CreateObject("place");
                place.LocalPosition = new Vector3(2f, 1f, 0f);
            })],
        });
        var trace = new List<TraceEvent>();
        // The sink is set before Start, so the scene's own start may already be in the list.
        engine.Trace.Sink = new Journal(trace);
        engine.Start();
        var rig = new SceneRig(engine);
        rig.Frames(1);
        return new Fixture(rig, kit!, tool!, place!, trace);
    }

    /// <summary>
    /// Follows one step through press and release, then through the ways it ends: the tool's
    /// trigger off, ClearFor with an object that is not the step's tool, and ClearFor with the
    /// tool.
    /// </summary>
    [Fact]
    public void The_next_mark_shows_the_tool_then_its_place_while_held_then_the_tool_again()
    {
        var f = Open();
        Assert.False(f.Renderer("/HintKit/nextMark").Enabled);
        f.Kit.Step(f.Tool, f.Place, dropNear: 1f);
        f.Rig.Frames(1);
        Assert.Same(f.Tool, f.Kit.Pointing);
        Assert.True(f.Renderer("/HintKit/nextMark").Enabled);
        Assert.Equal(new Vector2(-2f, 0f), Flat(f.Rig.Find("/HintKit/nextMark").WorldPosition));

        f.Rig.Press(f.Tool);
        f.Rig.Frames(2);
        Assert.Same(f.Place, f.Kit.Pointing);
        Assert.Equal(new Vector2(2f, 1f), Flat(f.Rig.Find("/HintKit/nextMark").WorldPosition));
        // Grip does not move the tool, so it still rests at (-2, 0), about 4.1 from the place at
        // (2, 1) and well outside the near distance of 1.
        Assert.False(f.Kit.DropShown);

        f.Rig.Release();
        f.Rig.Frames(1);
        Assert.Same(f.Tool, f.Kit.Pointing);

        // A tool whose trigger is off cannot be taken, so the kit stops pointing at it on the next
        // frame without being told.
        f.Tool.Get<BoxTrigger>()!.Enabled = false;
        f.Rig.Frames(1);
        Assert.Null(f.Kit.Pointing);
        f.Tool.Get<BoxTrigger>()!.Enabled = true;
        f.Kit.Step(f.Tool, f.Place);
        // ClearFor takes the step's tool. Given the place it has to leave the step alone, so one
        // object cannot clear a hint that belongs to another.
        f.Kit.ClearFor(f.Place);
        Assert.Same(f.Tool, f.Kit.Pointing);
        Assert.Same(f.Kit, HintKit.Current);
        f.Kit.ClearFor(f.Tool);
        // No frame has passed since ClearFor, so the call itself has to switch off the mark and
        // its arrow.
        Assert.Null(f.Kit.Pointing);
        Assert.False(f.Renderer("/HintKit/nextMark").Enabled);
        Assert.False(f.Renderer("/HintKit/nextMark/nextArrow").Enabled);
    }

    /// <summary>
    /// From the tool at (-2, 0) the distances are 0.5 to off, about 1.4 to near and about 5.1 to
    /// far. The mark therefore goes to near, then far, and to the step's place once no target is
    /// left.
    /// </summary>
    [Fact]
    public void A_held_tool_with_targets_marks_the_nearest_one_still_to_do_and_its_place_when_none_is_left()
    {
        var f = Open();
        var e = f.Rig.Engine;
        var near = e.CreateObject("near");
        near.LocalPosition = new Vector3(-1f, 1f, 0f);
        var far = e.CreateObject("far");
        far.LocalPosition = new Vector3(3f, -1f, 0f);
        var off = e.CreateObject("off");
        off.LocalPosition = new Vector3(-2f, 0.5f, 0f);
        foreach (var t in new[] { near, far, off })
        {
            t.Add<BoxTrigger>().Enabled = t != off;
        }
        // far comes first in the set, so taking the first open target instead of the nearest one
        // would fail here.
        var targets = new TargetSet([far, near, off]);
        f.Kit.Step(f.Tool, f.Place, places: targets);
        f.Rig.Frames(1);
        Assert.Same(f.Tool, f.Kit.Pointing);

        f.Rig.Press(f.Tool);
        f.Rig.Frames(2);
        // The switched-off one is nearer, but done; of the two left the nearer one is marked.
        Assert.Same(near, f.Kit.Pointing);
        Assert.Equal(new Vector2(-1f, 1f), Flat(f.Rig.Find("/HintKit/nextMark").WorldPosition));
        near.Get<BoxTrigger>()!.Enabled = false;
        f.Rig.Frames(1);
        Assert.Same(far, f.Kit.Pointing);
        // A target counts as done in two ways: its trigger is off, as with near, or its object is
        // inactive, as here.
        far.SetActivation(false);
        f.Rig.Frames(1);
        Assert.Same(f.Place, f.Kit.Pointing);

        // The counter covers this thread's allocations, so the loop steps the engine directly and
        // keeps the rig's helpers out of the figure. The frames before it have already run this
        // path once, which keeps first-use costs out as well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            e.Step(1 / 50.0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        f.Rig.Release();
        f.Rig.Frames(1);
        Assert.Same(f.Tool, f.Kit.Pointing);
    }

    /// <summary>
    /// The limit lies somewhere between 0.3 and 0.6 from the finger: nearer than that the mark
    /// would sit under the finger, so it is hidden.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0f, false)]
    [InlineData(0.6f, true)]
    [InlineData(2f, true)]
    public void A_held_tools_mark_leaves_the_place_under_the_finger_and_comes_back_beside_it(float away, bool shown)
    {
        var f = Open();
        var spot = f.Rig.Engine.CreateObject("spot");
        spot.LocalPosition = new Vector3(1f, 1f, 0f);
        spot.Add<BoxTrigger>();
        f.Kit.Step(f.Tool, f.Place, places: new TargetSet([spot]));
        f.Rig.Press(f.Tool);
        // The finger moves but the tool stays at (-2, 0), since Grip does nothing on a drag. What
        // hides the mark is thus the finger's distance, not the tool's.
        f.Rig.DragTo(spot.WorldPosition + new Vector3(away, 0f, 0f), 3);
        f.Rig.Frames(1);
        // Hiding is a matter of the renderer alone; the kit still points at the spot.
        Assert.Same(spot, f.Kit.Pointing);
        Assert.Equal(shown, f.Renderer("/HintKit/nextMark").Enabled);
        f.Rig.Release();
        f.Rig.Frames(1);
        Assert.True(f.Renderer("/HintKit/nextMark").Enabled);
    }

    /// <summary>
    /// Compares the mark's scale and the arrow's place frame by frame while a dialog is open. The
    /// equality is exact, so even a slow drift fails.
    /// </summary>
    [Fact]
    public void Under_an_open_dialog_the_mark_stays_still_and_pulses_again_once_it_closes()
    {
        var f = Open();
        f.Kit.Step(f.Tool);
        f.Rig.Frames(3);
        var mark = f.Rig.Find("/HintKit/nextMark");
        var arrow = f.Rig.Find("/HintKit/nextMark/nextArrow");
        var dialog = f.Rig.Engine.CreateObject("dialog");
        f.Rig.Engine.Input.OpenDialog(dialog);
        // The values to compare with are read after one frame under the dialog, so a last movement
        // in the frame where it opens does not count.
        f.Rig.Frames(1);
        var (scale, bob) = (mark.LocalScale, arrow.LocalPosition);
        for (var i = 0; i < 20; i++)
        {
            f.Rig.Frames(1);
            Assert.Equal(scale, mark.LocalScale);
            Assert.Equal(bob, arrow.LocalPosition);
        }
        f.Rig.Engine.Input.CloseDialog(dialog);
        f.Rig.Frames(10);
        Assert.NotEqual(scale, mark.LocalScale);
    }

    /// <summary>
    /// With a near distance of 1, the mark shows at 0.9 and at 0 but not at 1.5 or 3.5.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(1.5f, false)]
    [InlineData(0.9f, true)]
    [InlineData(0f, true)]
    public void The_drop_mark_shows_only_while_the_held_tool_is_near_its_place(float away, bool shown)
    {
        var f = Open();
        f.Kit.Step(f.Tool, f.Place, dropNear: 1f);
        f.Rig.Press(f.Tool);
        f.Rig.DragTo(f.Place.WorldPosition - new Vector3(away, 0f, 0f), 3);
        // DragTo moves the finger but Grip leaves the tool behind, so the tool is put at the
        // wanted distance by hand.
        f.Tool.WorldPosition = f.Place.WorldPosition - new Vector3(away, 0f, 0f);
        f.Rig.Frames(1);
        Assert.Equal(shown, f.Kit.DropShown);
        f.Rig.Release();
        f.Rig.Frames(1);
        // The tool still lies where it was, so letting go is enough to hide the drop mark, however
        // near the place is.
        Assert.False(f.Kit.DropShown);
    }

    /// <summary>
    /// The count is the whole twelfths of the hold, capped at 12: 0.09 is 1.08 twelfths and lights
    /// 1, 0.999 is 11.99 and lights 11, and 1.4 still lights 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 0)]
    [InlineData(0.09f, 1)]
    [InlineData(0.5f, 6)]
    [InlineData(0.999f, 11)]
    [InlineData(1f, 12)]
    [InlineData(1.4f, 12)]
    public void The_hold_ring_lights_in_twelfths_and_is_full_only_when_the_hold_is_done(float done, int lit)
    {
        var f = Open();
        f.Kit.Hold(f.Tool, done);
        f.Rig.Frames(1);
        Assert.Equal(lit, f.Kit.HoldLit);
        // The ring's own picture shows even at a progress of 0, when no segment is lit.
        Assert.True(f.Renderer("/HintKit/holdRing").Enabled);
        for (var i = 0; i < HintKit.RingSegments; i++)
        {
            Assert.Equal(i < lit, f.Renderer($"/HintKit/holdRing/bit{i}").Enabled);
        }
        Assert.Equal(new Vector2(-2f, 0f), Flat(f.Rig.Find("/HintKit/holdRing").WorldPosition));
        f.Kit.ClearHold();
        Assert.Equal(0, f.Kit.HoldLit);
        Assert.False(f.Renderer("/HintKit/holdRing").Enabled);
        Assert.False(f.Renderer("/HintKit/holdRing/bit0").Enabled);
    }

    /// <summary>How many of the ring's segments are drawn now.</summary>
    private static int RingDrawn(Fixture f)
    {
        // Counted from the renderers because HoldLit tells of the real hold alone: an acted hold
        // draws segments while HoldLit stays at 0.
        var n = 0;
        for (var i = 0; i < HintKit.RingSegments; i++)
        {
            n += f.Renderer($"/HintKit/holdRing/bit{i}").Enabled ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Records one whole acted hold frame by frame, 190 frames of 0.02 s or 3.8 s, and then checks
    /// the recording. Without a place the acting happens on the tool itself.
    /// </summary>
    [Theory]
    [InlineData("button", false)] // a button to hold: acted on the button
    [InlineData("tool held on its place", true)] // a tool held on its place: acted on the place while the tool is held
    public void A_hold_step_acts_its_hold_out_the_arrow_down_while_the_ring_fills_then_lifted(string step, bool held)
    {
        var f = Open();
        var on = held ? f.Place : f.Tool;
        f.Kit.Step(f.Tool, held ? f.Place : null, actsHold: true);
        // The kit points at the tool until it is held, so the second case has to press it before
        // the place becomes the spot that is acted on.
        if (held)
        {
            f.Rig.Press(f.Tool);
        }
        var arrow = f.Rig.Find("/HintKit/nextMark/nextArrow");
        var drawn = new List<int>();
        var pressedAt = new List<bool>();
        // 50 frames a second on the simulated clock: one acted hold is 3 s down and 0.8 s up.
        for (var frame = 0; frame < 190; frame++)
        {
            f.Rig.Frames(1, 0.02);
            pressedAt.Add(f.Kit.ActsPress);
            drawn.Add(RingDrawn(f));
            Assert.Equal(new Vector2(on.WorldPosition.X, on.WorldPosition.Y), Flat(f.Rig.Find("/HintKit/holdRing").WorldPosition));
            // The arrow stands at about 0.3 while it is down and 0.85 while it is lifted. The
            // tolerance of 0.09 leaves room for small movement but not for mixing the two up.
            Assert.Equal(f.Kit.ActsPress ? 0.3f : 0.85f, arrow.LocalPosition.Y, 0.09f);
        }
        // 145 frames are 2.9 s, five frames short of the 3 s, and the lifted part is checked from
        // about 3.06 s to 3.64 s. The gap keeps the exact frame of the change out of the test.
        Assert.True(pressedAt.Take(145).All(p => p), $"{step}: the arrow lifted before the hold's time");
        Assert.True(pressedAt.Skip(152).Take(30).All(p => !p), $"{step}: the arrow stayed down past the hold's time");
        Assert.Equal(HintKit.RingSegments - 1, drawn.Take(140).Max());
        // A list that equals its own sorted copy never goes down, so this shows the ring only grew
        // while the arrow was down.
        Assert.True(drawn.Take(140).Order().SequenceEqual(drawn.Take(140)), $"{step}: the ring went back while it filled: {string.Join(",", drawn)}");
        Assert.Equal(0, drawn[175]);
        // The acting draws only: the hold itself has lit nothing.
        Assert.Equal(0, f.Kit.HoldLit);
        // These two frames pass 3.8 s, where the next round begins with the arrow down again.
        f.Rig.Frames(2, 0.02);
        Assert.True(f.Kit.ActsPress, $"{step}: the next hold is not acted out");
    }

    /// <summary>
    /// The ring draws whichever is further, the real hold or the acted one. Just after the start
    /// the acting has hardly begun, yet half the ring is drawn.
    /// </summary>
    [Fact]
    public void An_acted_hold_never_shows_less_than_the_hold_has_done_and_a_plain_step_acts_nothing()
    {
        var f = Open();
        f.Kit.Point(f.Tool, actsHold: true);
        f.Kit.Hold(f.Tool, 0.5f);
        f.Rig.Frames(1, 0.02);
        Assert.Equal(HintKit.RingSegments / 2, RingDrawn(f));
        // Now just past 3 s, the arrow is lifted and the acting draws nothing, so the 6 segments
        // left are those of the real hold.
        f.Rig.Frames(150, 0.02);
        Assert.False(f.Kit.ActsPress);
        Assert.Equal(HintKit.RingSegments / 2, RingDrawn(f));
        Assert.Equal(HintKit.RingSegments / 2, f.Kit.HoldLit);

        f.Kit.Point(f.Tool);
        f.Kit.ClearHold();
        // In 1.2 s an acted hold would have lit some segments, so an empty ring shows that Point
        // without actsHold ended the acting.
        f.Rig.Frames(60, 0.02);
        Assert.False(f.Kit.ActsPress);
        Assert.Equal(0, RingDrawn(f));
        Assert.False(f.Renderer("/HintKit/holdRing").Enabled);
    }

    [Fact]
    public void The_kit_only_draws_no_activation_no_sound_no_collider_and_its_frames_allocate_nothing()
    {
        var f = Open();
        f.Trace.Clear();
        // The near distance of 5 is more than the 4.1 between tool and place, so the drop mark is
        // on too and the next mark, ring and drop mark are all at work in the measured frames.
        f.Kit.Step(f.Tool, f.Place, dropNear: 5f);
        f.Kit.Hold(f.Place, 0.3f);
        f.Rig.Press(f.Tool);
        f.Rig.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // The progress runs from 0 to 0.95, so segments switch on inside the measured steps
            // and that work has to be free of allocations too.
            f.Kit.Hold(f.Place, i / 20f);
            f.Rig.Engine.Step(1 / 50.0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        f.Rig.Release();
        f.Kit.Clear();
        f.Rig.Frames(2);
        // Nothing recorded since the Clear may belong to the kit's objects, although its renderers
        // were switched many times.
        Assert.DoesNotContain(f.Trace, e => e.A.StartsWith("/HintKit", StringComparison.Ordinal));
    }

    /// <summary>
    /// A hold of seconds lit nothing for its first half second, so a child let go thinking it was a tap: with
    /// <see cref="HintKit.LightsAtPress"/> the first segment lights at the first held frame, and the ring is
    /// still full only when the hold is done. Off, the ring lights as before.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0026f, 0)]
    [InlineData(true, 0.0026f, 1)]
    [InlineData(false, 0.5f, 6)]
    [InlineData(true, 0.5f, 7)]
    [InlineData(true, 0.999f, 11)]
    [InlineData(true, 1f, 12)]
    [InlineData(false, 1f, 12)]
    [InlineData(true, 0f, 0)]
    public void The_hold_ring_lit_at_a_share_of_the_hold(bool lightsAtPress, float done, int lit)
    {
        // With the flag on, one segment more is lit than the whole twelfths, but at most 11 before
        // the end: 0.5 gives 6 + 1 = 7, and 0.999 stays at 11. A progress of 0 lights none either
        // way.
        var f = Open();
        f.Kit.LightsAtPress = lightsAtPress;
        f.Kit.Hold(f.Tool, done);
        Assert.Equal(lit, f.Kit.HoldLit);
        var shown = Enumerable.Range(0, HintKit.RingSegments).Count(i => f.Renderer($"/HintKit/holdRing/bit{i}").Enabled);
        Assert.Equal(lit, shown);
    }

    /// <summary>
    /// Testers saw the ring on an empty tray place while the next tool was still sliding in, and on a new tool
    /// while their finger still held the last one. With <see cref="HintKit.WaitsForRest"/> the mark waits for
    /// the tool to rest and the finger to be free; off, it shows at once as before.
    /// </summary>
    [Theory]
    [InlineData(true, "sliding in", false)]
    [InlineData(true, "another tool held", false)]
    [InlineData(true, "at rest", true)]
    [InlineData(false, "sliding in", true)]
    [InlineData(false, "another tool held", true)]
    public void The_next_mark_waits_for_its_tool_to_rest_and_the_finger_to_be_free(bool waits, string state, bool shown)
    {
        var f = Open();
        f.Kit.WaitsForRest = waits;
        // Turns the place into a second tool, since a press needs a trigger and a handler to take
        // it.
        f.Place.Add<BoxTrigger>().Size = Vector2.One;
        f.Place.Add<Grip>();
        f.Kit.Step(f.Tool);
        switch (state)
        {
            case "sliding in":
                // The slide lasts 1 s and the check comes after 10 frames, or 0.2 s, while the
                // tool is still moving.
                f.Rig.Engine.Tweens.MoveTo(f.Tool, new Vector3(-2f, -2f, 0f), 1f);
                break;
            case "another tool held":
                f.Rig.Press(f.Place);
                break;
        }
        f.Rig.Frames(10);
        Assert.Equal(shown, f.Renderer("/HintKit/nextMark").Enabled);
        // While it waits, the kit also reports that it points at nothing, so a reader of Pointing
        // is not sent to a tool that is not ready.
        Assert.Equal(shown ? f.Tool : null, f.Kit.Pointing);
        if (state == "another tool held")
        {
            f.Rig.Release();
        }
        else
        {
            // 60 frames are 1.2 s, enough for the slide of 1 s to end and the tool to rest.
            f.Rig.Frames(60);
        }
        f.Rig.Frames(2);
        Assert.Same(f.Tool, f.Kit.Pointing);
        Assert.True(f.Renderer("/HintKit/nextMark").Enabled);
    }

    /// <summary>
    /// Drops the depth, so these tests do not fix the layer at which a mark is drawn.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
