/*
 * Covers what each kind of tween writes: rotation, fade, plain value, the "from" variants, punch
 * and shake. Each test sets a starting state, requests one or two tweens on a TweenRig and runs
 * whole 1/60 s frames, so the expected value at a frame can be worked out by hand. Linear easing
 * is used where a middle value is compared. End values are mostly compared exactly, because a
 * finished tween must land on its target or give back the value it started from.
 */
using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

public class TweenKindTests
{
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(-27f, 300f, -43.5f)]
    [InlineData(0f, 180f, 90f)]
    [InlineData(0f, -180f, 90f)]
    [InlineData(720f, 90f, 765f)]
    public void Rotate_takes_the_shorter_arc_on_each_axis_and_ends_on_the_angles_as_given(float from, float to, float mid)
    {
        // The difference is wrapped to the shorter way round before it is halved. From -27 to 300
        // it is 327, which becomes -33, so half-way is -27 - 16.5 = -43.5. From 720 to 90 it is
        // -630, which becomes +90, giving 765. A tie of 180 goes the positive way, so 0 to -180
        // passes through 90.
        var rig = new TweenRig();
        var a = rig.Make();
        a.LocalEuler = new Vector3(from, 0f, from);
        rig.Tweens.RotateTo(a, new Vector3(to, 0f, to), 1f, new TweenOptions { Ease = Ease.Linear, Space = Space.Local });
        rig.Frames(30);
        Assert.Equal(0f, Mod360(a.LocalEuler.Z - mid), 3);
        Assert.Equal(0f, Mod360(a.LocalEuler.X - mid), 3);
        rig.Frames(30);
        // The last frame writes the requested numbers themselves, not an equal angle a full turn
        // away: 350 to 10 ends on 10, not 370.
        Assert.Equal(new Vector3(to, 0f, to), a.LocalEuler);
    }

    /// <summary>
    /// Maps an angle into the range above -180 up to 180, so that a tiny difference on either side
    /// of a full turn compares as close to 0.
    /// </summary>
    private static float Mod360(float a)
    {
        // The % operator keeps the sign of its left side, hence the added 360 and the second %:
        // -10 gives -10, then 350, and the return turns it back into -10.
        var m = ((a % 360f) + 360f) % 360f;
        return m > 180f ? m - 360f : m;
    }

    [Fact]
    public void A_world_rotation_is_interpolated_in_world_angles()
    {
        var rig = new TweenRig();
        var parent = rig.Make("p");
        parent.LocalEuler = new Vector3(0f, 0f, 30f);
        var a = rig.Make("a", parent);
        // The child starts at 30 world degrees because of its parent, so half-way to 90 is 60. At
        // the end its local angle is 90 - 30, which happens to be 60 as well.
        rig.Tweens.RotateTo(a, new Vector3(0f, 0f, 90f), 1f, TweenRig.Linear);
        rig.Frames(30);
        Assert.Equal(60f, a.WorldEuler.Z, 3);
        rig.Frames(30);
        Assert.Equal(60f, a.LocalEuler.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fade_changes_only_the_alpha_of_the_sprite_renderer_else_the_image(bool sprite)
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var colour = new Rgba(0.2f, 0.4f, 0.6f, 1f);
        Func<Rgba> read;
        if (sprite)
        {
            var s = a.Add<SpriteRenderer>();
            s.Color = colour;
            var img = a.Add<Image>();
            // With both components present the image must stay white, which is checked on every
            // read, so the fade cannot have touched both.
            read = () => { Assert.Equal(Rgba.White, img.Color); return s.Color; };
        }
        else
        {
            var img = a.Add<Image>();
            img.Color = colour;
            read = () => img.Color;
        }
        rig.Tweens.FadeTo(a, 0f, 1f, TweenRig.Linear);
        rig.Frames(30);
        Assert.Equal(colour with { A = 0.5f }, read());
        rig.Frames(30);
        Assert.Equal(colour with { A = 0f }, read());
    }

    [Fact]
    public void Fade_without_a_sprite_renderer_or_image_warns_and_does_nothing()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.FadeTo(a, 0f, 1f);
        Assert.Equal(1, rig.Warnings);
        // The refused request must leave no tween behind, not even one that would do nothing.
        Assert.Equal(0, rig.Tweens.CountOn(a));
    }

    [Fact]
    public void A_value_tween_hands_every_new_value_to_its_step_method_the_last_one_included()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        var r = a.Add<Receiver>();
        rig.Tweens.ValueTo(a, 2f, 4f, 0.05f, new TweenOptions { Ease = Ease.Linear, OnStep = nameof(Receiver.OnValue) });
        // One frame more than the tween lasts, so the count of three also shows that no step call
        // follows the end.
        rig.Frames(4);
        // elapsed 1/60 and 2/60 of 0.05 s, then the end (3/60 s = 0.05 s)
        Assert.Equal(3, r.Values.Count);
        // 2 + 2 × (1/60) / 0.05 = 2.6667; the next frame adds another 0.6667.
        Assert.Equal(2.6667f, r.Values[0], 3);
        Assert.Equal(3.3333f, r.Values[1], 3);
        Assert.Equal(4f, r.Values[2]);
    }

    [Fact]
    public void Scale_from_and_move_from_take_the_given_value_at_once_and_return_to_the_value_at_the_request()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        a.LocalScale = new Vector3(0.8f, 1f, 0f);
        a.WorldPosition = new Vector3(1f, 2f, 3f);
        rig.Tweens.ScaleFrom(a, new Vector3(2f, 2f, 2f), 0.5f, new TweenOptions { Delay = 0.25f });
        rig.Tweens.MoveFrom(a, new Vector3(-5f, 0f, 0f), 0.5f);
        Assert.Equal(new Vector3(2f, 2f, 2f), a.LocalScale);
        Assert.Equal(new Vector3(-5f, 0f, 0f), a.WorldPosition);
        rig.Frames(10); // still in its delay: the scale stays at the given one
        Assert.Equal(new Vector3(2f, 2f, 2f), a.LocalScale);
        // Together with the ten frames before, this makes 45 frames or 0.75 s: the scale's 0.25 s
        // delay plus its 0.5 s run. The move has no delay and ended at frame 30.
        rig.Frames(35);
        Assert.Equal(new Vector3(0.8f, 1f, 0f), a.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), a.WorldPosition);
    }

    [Fact]
    public void A_punch_swings_within_its_amount_and_leaves_the_scale_as_it_was()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        a.LocalScale = new Vector3(0.7f, 0.7f, 0f);
        var amount = new Vector3(0.2f, 0.2f, 0f);
        rig.Tweens.PunchScale(a, amount, 0.3f, TweenRig.Linear);
        var peak = 0f;
        // 0.3 s is 18 frames; the loop stops one short so that the last frame can be checked for
        // the exact return.
        for (var i = 0; i < 17; i++)
        {
            rig.Frames(1);
            var d = MathF.Abs(a.LocalScale.X - 0.7f);
            Assert.True(d <= 0.2f + 1e-6f, $"swing {d} larger than the amount");
            peak = MathF.Max(peak, d);
            Assert.Equal(0f, a.LocalScale.Z);
        }
        // Without a lower bound, a punch that never moved the scale would pass the checks above.
        Assert.True(peak > 0.05f);
        rig.Frames(1);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0f), a.LocalScale);
        Assert.False(rig.Tweens.Has(a, TweenChannel.Punch));
    }

    [Fact]
    public void A_shake_draws_fresh_decaying_offsets_from_its_own_stream_and_keeps_other_moves()
    {
        var rig = new TweenRig(seed: 5);
        var a = rig.Make();
        a.WorldPosition = new Vector3(1f, 1f, 0f);
        var amount = new Vector3(0.5f, 0.25f, 0f);
        rig.Tweens.ShakePosition(a, amount, 0.5f, TweenRig.Linear);
        var offsets = new HashSet<Vector3>();
        var basePos = new Vector3(1f, 1f, 0f);
        for (var i = 1; i < 30; i++)
        {
            rig.Frames(1);
            var off = a.WorldPosition - basePos;
            // The bound falls in a straight line over the 30 frames: at frame 10 the X offset may
            // be at most 0.5 × 20/30, about 0.333.
            var decay = 1f - (i / 30f);
            Assert.InRange(MathF.Abs(off.X), 0f, (amount.X * decay) + 1e-5f);
            Assert.InRange(MathF.Abs(off.Y), 0f, (amount.Y * decay) + 1e-5f);
            Assert.Equal(0f, off.Z);
            offsets.Add(off);
            if (i == 10)
            {
                // The position holds the current shake offset at this point. Adding to it moves
                // only the base, provided the shake takes off its own last offset instead of
                // writing back a remembered position.
                a.WorldPosition += new Vector3(0f, 3f, 0f); // moved by something else meanwhile
                basePos += new Vector3(0f, 3f, 0f);
            }
        }
        Assert.True(offsets.Count > 25, "offsets are not fresh each frame");
        rig.Frames(1);
        // Compared with a tolerance, because adding and removing offsets each frame leaves small
        // rounding errors.
        Vec.Equal(new Vector3(1f, 4f, 0f), a.WorldPosition);
        Assert.False(rig.Tweens.Has(a, TweenChannel.ShakePosition));

        // The app's random stream was not touched.
        var fresh = new GameRandom(5);
        // Two generators with the same seed agree on their first value only if nothing has been
        // drawn from the engine's one.
        Assert.Equal(fresh.Value(), rig.Engine.Random.Value());
    }

    [Fact]
    public void A_looping_shake_of_the_scale_decays_in_every_pass_and_stop_takes_its_offset_off()
    {
        var rig = new TweenRig();
        var a = rig.Make();
        rig.Tweens.ShakeScale(a, new Vector3(0.3f, 0.3f, 0f), 0.25f, new TweenOptions { Ease = Ease.Linear, Loop = LoopKind.PingPong });
        // Each round is 1 + 13 + 1 = 15 frames, exactly one 0.25 s pass. If the decay ran
        // backwards in the second ping-pong pass, its frame 14 would allow offsets up to 14/15 of
        // the amount rather than 1/15.
        for (var pass = 0; pass < 3; pass++)
        {
            rig.Frames(1); // early in a pass: large offsets again
            Assert.True(MathF.Abs(a.LocalScale.X - 1f) + MathF.Abs(a.LocalScale.Y - 1f) > 0.02f);
            rig.Frames(13); // last frame of the pass: decayed to 1/15 of the amount
            Assert.InRange(MathF.Abs(a.LocalScale.X - 1f), 0f, (0.3f / 15f) + 1e-5f);
            rig.Frames(1);
        }
        rig.Tweens.Stop(a);
        Assert.Equal(Vector3.One, a.LocalScale);
    }
}
