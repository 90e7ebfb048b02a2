/*
 * Tests the components that scale, move and turn objects, on small engines built in code with one
 * object each. The tween tests switch a component off and on between frames and read progress back
 * from the object's transform, while the engine's tween list shows whether a tween is running,
 * paused or gone. The last two tests cover rotation driven by physics steps and by touch input.
 * Frame counts convert directly to time: at 0.05 s a frame, 20 frames make up a one-second tween.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Motion;

public class MotionComponentTests
{
    private const double Frame = 0.05; // whole ticks, so tween progress is exact

    /// <summary>
    /// Switch sequences on the three switch-driven tweens: each starts on (a 1 s linear request from the
    /// start of the scene), "r" runs 0.25 s, "off"/"on" flip the switch. The expected number is the tween's
    /// progress: resumed tweens continue where they froze, and switching on again never restarts one.
    /// </summary>
    [Theory]
    [InlineData("scale", "r r", 0.5)]
    [InlineData("scale", "r off r", 0.25)]
    [InlineData("scale", "r off r on r", 0.5)]
    [InlineData("scale", "off r on r r", 0.5)]
    [InlineData("scale", "r on r", 0.5)]
    [InlineData("scale", "r off off r on on r", 0.5)]
    [InlineData("move", "r r", 0.5)]
    [InlineData("move", "r off r on r", 0.5)]
    [InlineData("move", "off r on r r r r", 1.0)]
    [InlineData("moveZ", "r off r on r", 0.5)]
    [InlineData("moveZ", "off r on r r r r", 1.0)]
    [InlineData("rotate", "r r", 0.5)]
    [InlineData("rotate", "r off r on r", 0.5)]
    [InlineData("rotate", "r off r", 0.25)]
    public void Switching_resumes_first_and_never_restarts_the_tween(string kind, string sequence, float progress)
    {
        Component helper = null!;
        SceneObject obj = null!;
        var e = Fixture.Start(eng =>
        {
            obj = eng.CreateObject("tool");
            // Each arm's target makes progress easy to read back: scale runs from 1 to 2, position
            // from 0 to 4 and the z angle from 0 to 80, which the value computed further down
            // undoes.
            helper = kind switch
            {
                "scale" => Setup(obj.Add<ScaleHelper2>(), h => { h.FinalScale = new(2, 2, 1); }),
                // the move ignores its ease: quadratic-in would be at 0.25 half-way
                "move" => Setup(obj.Add<MoveHelperGen>(), h => { h.FinalScale = new(4, 0, 0); h.easeType = Ease.QuadIn; }),
                "moveZ" => Setup(obj.Add<MoveHelperGenZ>(), h => { h.FinalScale = new(4, 0, 0); h.easeType = Ease.QuadIn; }),
                _ => Setup(obj.Add<RotateHelper>(), h => { h.FinalScale = new(0, 0, 80); }),
            };
        });

        // Takes "r off r on r" as 5 frames to 0.25, 5 frames frozen, then 5 more to 0.5. A tween
        // that restarted on "on" would finish at 0.25 instead, and one that ignored "off" at 0.75.
        foreach (var op in sequence.Split(' '))
        {
            switch (op)
            {
                case "r":
                    e.Frames(5, Frame);
                    break;
                case "on":
                    helper.Enabled = true;
                    break;
                case "off":
                    helper.Enabled = false;
                    break;
            }
        }

        var value = kind switch
        {
            "scale" => obj.LocalScale.X - 1f,
            "move" or "moveZ" => obj.LocalPosition.X / 4f,
            _ => obj.LocalEuler.Z / 80f,
        };
        Assert.Equal(progress, value, 4);
        var channel = kind switch
        {
            "scale" => TweenChannel.Scale,
            "move" or "moveZ" => TweenChannel.Position,
            _ => TweenChannel.Rotation,
        };
        if (progress < 1f)
        {
            Assert.Equal(1, e.Tweens.CountOn(obj));
            // An unfinished tween must still exist and be paused exactly when its component is
            // off. Progress alone could not tell a paused tween from one that was removed.
            Assert.Equal(!helper.Enabled, e.Tweens.IsPaused(obj, channel));
        }
        else
        {
            Assert.Equal(0, e.Tweens.CountOn(obj)); // a finished loop-none tween is gone
        }
    }

    [Fact]
    public void Idle_pulse_off_in_the_middle_of_an_arrival_freezes_it_and_on_again_completes_it_with_one_pulse()
    {
        SceneObject tool = null!;
        ScaleHelper2 pulse = null!;
        var e = Fixture.Start(eng =>
        {
            tool = eng.CreateObject("tool");
            pulse = tool.Add<ScaleHelper2>();
            pulse.FinalScale = new(1.2f, 1.2f, 1);
            pulse.loopType = LoopKind.PingPong;
            pulse.time = 0.5f;
        });
        // This move belongs to the test, not to the pulse component, yet it runs on the same
        // object. At 1 s linear it is half-way, at x = 2, after the first 10 frames.
        e.Tweens.MoveTo(tool, new Vector3(4, 0, 0), 1f, new TweenOptions { Ease = Ease.Linear });

        e.Frames(10, Frame);
        pulse.Enabled = false;
        var frozenAt = tool.WorldPosition;
        var frozenScale = tool.LocalScale;
        e.Frames(10, Frame);
        Assert.Equal(2f, frozenAt.X, 4);
        // Switching the pulse off holds the arrival as well as the scale, so neither changes over
        // 10 further frames.
        Assert.Equal(frozenAt, tool.WorldPosition);
        Assert.Equal(frozenScale, tool.LocalScale);

        pulse.Enabled = true;
        // The remaining 0.5 s of the move. It lands exactly on the target only if it resumed from
        // x = 2 with its time kept.
        e.Frames(10, Frame);
        Assert.Equal(new Vector3(4, 0, 0), tool.WorldPosition);

        var min = float.MaxValue;
        var max = float.MinValue;
        // 40 frames are 2 s, two full round trips of a pulse that takes 0.5 s each way, so both
        // ends of its range are visited.
        for (var i = 0; i < 40; i++)
        {
            e.Step(Frame);
            min = MathF.Min(min, tool.LocalScale.X);
            max = MathF.Max(max, tool.LocalScale.X);
            Assert.True(e.Tweens.CountOn(tool) == 1, "exactly one tween, the pulse, after the arrival");
        }
        // The bounds leave room for frames that do not fall exactly on the turning points at 1 and
        // 1.2.
        Assert.InRange(min, 0.999f, 1.02f);
        Assert.InRange(max, 1.18f, 1.2001f);
    }

    [Fact]
    public void Scale_entrance_plays_once_from_its_first_start_and_switching_only_freezes_it()
    {
        SceneObject obj = null!;
        ScaleHelper entrance = null!;
        var e = Fixture.Start(eng =>
        {
            obj = eng.CreateObject("card");
            entrance = obj.Add<ScaleHelper>();
            // Here FinalScale is the scale the entrance begins from: x reads 0 in the first frame
            // and ends at 1.
            entrance.FinalScale = new(0, 0, 1);
        });
        e.Step(Frame); // the first start requests it: elapsed 0 in this frame
        Assert.Equal(0f, obj.LocalScale.X);
        e.Frames(5, Frame);
        entrance.Enabled = false;
        e.Frames(5, Frame);
        Assert.Equal(0.25f, obj.LocalScale.X, 4);
        entrance.Enabled = true;
        // With the 5 frames before the freeze this makes 20, the full second. The 5 frames spent
        // switched off do not count.
        e.Frames(15, Frame);
        Assert.Equal(1f, obj.LocalScale.X);
        // Off and on with no frame between, after the entrance has finished: a replay would show
        // as a scale below 1 five frames later.
        entrance.Enabled = false;
        entrance.Enabled = true;
        e.Frames(5, Frame);
        Assert.Equal(1f, obj.LocalScale.X);
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.02)]
    [InlineData(0.05)]
    [InlineData(0.1)]
    public void Rotate_turns_its_speed_per_physics_step_whatever_the_frame_rate(double frame)
    {
        SceneObject obj = null!;
        var e = Fixture.Start(eng =>
        {
            obj = eng.CreateObject("wheel");
            obj.Add<Rotate>().speed = 1.5f;
        });
        // 75 degrees at 1.5 a step means 50 physics steps in the second, 0.02 s each. A 0.1 s
        // frame therefore has to run five steps, and a 0.01 s frame one step every other frame.
        e.Seconds(1, frame);
        Assert.Equal(75f, obj.LocalEuler.Z);
    }

    [Fact]
    public void Drag_rotate_follows_the_first_touch_moving_and_keeps_its_state_without_touches()
    {
        Rotate rotate = null!;
        DragRotateSlowDown drag = null!;
        var e = Fixture.Start(eng =>
        {
            var o = eng.CreateObject("spinner");
            rotate = o.Add<Rotate>();
            drag = o.Add<DragRotateSlowDown>();
        });
        e.Step(Fixture.Frame60);
        var input = e.Input;
        var seen = new List<bool>();
        // Steps one frame and records whether the rotation is on. The name hides the class
        // constant Frame inside this test, so the step length is passed as Frame60.
        void Frame()
        {
            e.Step(Fixture.Frame60);
            seen.Add(rotate.Enabled);
            // The drag script's own flag and the switch on the Rotate component must agree after
            // each recorded frame.
            Assert.Equal(drag.isMoving, rotate.Enabled);
        }

        input.Down(new Vector2(100, 100));
        Frame();                                   // began
        input.Move(new Vector2(140, 100));
        Frame();                                   // moved
        Frame();                                   // stationary
        input.Move(new Vector2(180, 100));
        Frame();                                   // moved
        input.Up(new Vector2(180, 100));
        Frame();                                   // ended (still counted), not moved
        input.Down(new Vector2(100, 100));
        Frame();
        input.Move(new Vector2(150, 120));
        Frame();                                   // moved
        input.Up(new Vector2(150, 120));
        input.Cancel();
        // The three frames with movement give true. The frames where the touch began, rested or
        // ended give false, although a touch is counted in them.
        Assert.Equal([false, true, false, true, false, false, true], seen);
    }

    /// <summary>
    /// Returns the component after setting it up, so that adding and configuring fit into one
    /// switch arm.
    /// </summary>
    private static T Setup<T>(T c, Action<T> set)
    {
        set(c);
        return c;
    }
}
