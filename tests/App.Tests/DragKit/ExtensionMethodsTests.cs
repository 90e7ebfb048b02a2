/*
 * Exercises the kit's extension methods on small scenes built in code: sprite sizing, widget
 * groups, array filling, hit tests, tweens, fades, rotations and range mapping. Each test starts
 * its own engine over an empty scene, so objects made by one test are not seen by the next. Time
 * moves on only through Step, at 0.02 s a frame, so 25 frames bring a one-second tween to its
 * middle. The random array calls take no engine argument, so their tests make a seeded engine
 * current first. Tween callbacks are named by method and land in the nested Callbacks component,
 * whose lists show what ran and in which order.
 */
using System.Numerics;
using Playcare.App.DragKit;
using Playcare.Platform;

namespace Playcare.App.Tests.DragKit;

/// <summary>The kit's object operations on a few objects built in code, timed on the simulated clock.</summary>
public class ExtensionMethodsTests
{
    /// <summary>
    /// The scene's build step does nothing, so a test finds only the objects it creates itself. The
    /// seed matters only to the tests that draw random arrays.
    /// </summary>
    private static Engine NewEngine(int seed = 7)
    {
        var e = new Engine(new EngineOptions { Seed = seed, Scenes = [new CodeScene("s", _ => { })] });
        e.Start();
        return e;
    }

    /// <summary>
    /// Carries a rectangle and an image but no WidgetGroup, so a test can see which operation adds
    /// one.
    /// </summary>
    private static SceneObject Widget(Engine e, string name = "w")
    {
        var o = e.CreateObject(name);
        o.Add<UiRect>();
        o.Add<Image>();
        return o;
    }

    [Fact]
    public void Set_sprite_with_ratio_100_sizes_the_rectangle_from_the_pictures_world_size()
    {
        var e = NewEngine();
        var w = Widget(e);
        w.SetActivation(false);
        var picture = new SpriteAsset("wide") { PixelSize = new Vector2(128, 64) };
        // Each world unit holds 100 pixels here (128 / 100 = 1.28), so ratio 100 gives the pixel
        // size back and ratio 50 gives half of it.
        Assert.Equal(new Vector2(1.28f, 0.64f), picture.WorldSize);

        // The same object comes back, so calls can be chained. The last argument sets the active
        // state, which is why the widget is switched off beforehand.
        Assert.Same(w, w.SetSprite(picture, 100f, true));
        Assert.Equal(new Vector2(128, 64), w.Get<UiRect>()!.Size);
        Assert.Same(picture, w.GetSprite());
        Assert.True(w.IsActiveSelf);

        w.SetSprite(picture, 50f, false);
        Assert.Equal(new Vector2(64, 32), w.Get<UiRect>()!.Size);
        Assert.False(w.IsActiveSelf);
    }

    [Fact]
    public void Array_getters_are_sums()
    {
        var e = NewEngine();
        SceneObject[] pair = [Widget(e, "a"), Widget(e, "b")];
        pair.VisibleObj(true);
        // VisibleObj(true) gives each of the two an alpha of 1, and the getter adds them to 2
        // rather than averaging. GetScale adds the two unit scales per axis in the same way.
        Assert.Equal(2f, pair.getAlpha());
        Assert.Equal(new Vector3(2, 2, 2), pair.GetScale());
        Assert.False(pair[0].Get<WidgetGroup>()!.IgnoreGroupsAbove); // the array form leaves that alone

        // The setter writes the same value to both entries, so reading back gives 2 × 0.25 = 0.5,
        // not the value that was set.
        pair.setAlpha(0.25f);
        Assert.Equal(0.5f, pair.getAlpha());
    }

    [Fact]
    public void Widget_group_operations_add_a_group_only_where_they_say()
    {
        var e = NewEngine();
        var w = Widget(e);
        // setAlpha needs an existing group: it throws without one and must not leave a new one
        // behind.
        Assert.Throws<InvalidOperationException>(() => w.setAlpha(0.5f));
        Assert.Null(w.Get<WidgetGroup>());

        // EnableDrag adds the missing group and switches off only its input; alpha stays at 1.
        w.EnableDrag(false);
        var g = w.Get<WidgetGroup>()!;
        Assert.Equal((1f, false, false), (g.Alpha, g.Interactable, g.BlocksPointer));
        w.VisibleObj(true);
        Assert.Equal((1f, true, true, true), (g.Alpha, g.Interactable, g.BlocksPointer, g.IgnoreGroupsAbove));
        w.VisibleObj(false);
        Assert.Equal((0f, false, false, false), (g.Alpha, g.Interactable, g.BlocksPointer, g.IgnoreGroupsAbove));
        // The three calls above share the group that the first of them added.
        Assert.Single(w.Components.OfType<WidgetGroup>());
    }

    [Fact]
    public void Generate_rand_array_writes_a_seeded_random_order_into_its_first_n_entries()
    {
        // A fresh engine for each draw restarts the random sequence, so equal seeds give equal
        // arrays. The filler 9 lies outside the drawn range 0 to 4, which makes untouched entries
        // easy to spot.
        int[] Draw(int seed, int maxN)
        {
            NewEngine(seed).MakeCurrent();
            return new[] { 9, 9, 9, 9, 9 }.GenerateRandArray(maxN);
        }

        // A count of 0 stands for the whole array, while a negative count, tested last, writes
        // nothing.
        var all = Draw(3, 0);
        Assert.Equal([0, 1, 2, 3, 4], all.Order());
        Assert.Equal(all, Draw(3, 0));

        var three = Draw(3, 3);
        Assert.Equal([0, 1, 2], three[..3].Order());
        Assert.Equal([9, 9], three[3..]);
        Assert.Equal([9, 9, 9, 9, 9], Draw(3, -2));
    }

    [Fact]
    public void Shuffle_array_reorders_the_arrays_own_values()
    {
        NewEngine(5).MakeCurrent();
        var values = new[] { 10, 20, 30, 40, 50 }.ShuffleArray();
        // Sorting before the comparison checks that no value is lost or doubled, without pinning
        // the order the seed gives.
        Assert.Equal([10, 20, 30, 40, 50], values.Order());
    }

    [Fact]
    public void Array_calls_past_the_end_fail_and_write_nothing()
    {
        var e = NewEngine();
        var ary = new[] { 7, 7, 7 };
        // The count is checked before the first write, so a failed call leaves the array as it
        // was. The two cases below keep the same rule.
        Assert.Throws<ArgumentOutOfRangeException>(() => ary.GenerateRandArray(4));
        Assert.Equal([7, 7, 7], ary);

        var flags = new bool[3];
        Assert.Throws<ArgumentOutOfRangeException>(() => flags.CheckLevels("1111"));
        Assert.Equal([false, false, false], flags);

        var parent = e.CreateObject("p");
        e.CreateObject("c0", parent);
        e.CreateObject("c1", parent);
        // One slot for two children: the call fails from either side, array first or parent first,
        // and the slot stays null.
        var into = new SceneObject[1];
        Assert.Throws<ArgumentOutOfRangeException>(() => into.getObjectsFromGroup(parent));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.getObjectsFromGroup(into));
        Assert.Null(into[0]);
    }

    [Fact]
    public void Check_levels_reads_every_character_but_0_as_true_and_keeps_later_entries()
    {
        var flags = new[] { false, true, false, true, true };
        // Read character by character, "1020" gives true, false, true, false. The fifth flag has
        // no character and keeps its earlier true.
        Assert.Same(flags, flags.CheckLevels("1020"));
        Assert.Equal([true, false, true, false, true], flags);
        flags.BoolControl(false);
        Assert.Equal(new bool[5], flags);
    }

    /// <summary>
    /// 2147483648 is one more than the largest 32-bit integer, so it fails although it is all
    /// digits. Spaces around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-3", true)]
    [InlineData(" 4 ", true)]
    [InlineData("2147483648", false)]
    [InlineData("a1", false)]
    [InlineData("", false)]
    public void Name_check_accepts_32_bit_decimal_integers(string name, bool ok)
    {
        var e = NewEngine();
        Assert.Equal(ok, e.CreateObject(name).NameCheck());
    }

    /// <summary>
    /// In each of the first two cases one axis sits exactly on its limit (1 for x, 2 for y) and the
    /// other well inside, so a comparison that let equality through would fail.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 2f, false)]
    [InlineData(0.999f, 1.999f, true)]
    public void Check_hit_is_strict_on_both_axes(float dx, float dy, bool hit)
    {
        var e = NewEngine();
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        // The depths differ by 10, yet neither the hit nor the distance may count them: the
        // expected distance uses dx and dy alone.
        a.LocalPosition = new Vector3(1, 1, 5);
        b.LocalPosition = new Vector3(1 + dx, 1 - dy, -5);
        Assert.Equal(hit, a.CheckHit(b, 1f, 2f));
        Assert.Equal(MathF.Sqrt((dx * dx) + (dy * dy)), a.getDistance(b), 5);
    }

    [Fact]
    public void Active_switches_an_object_by_mode_and_skips_what_is_absent()
    {
        var e = NewEngine();
        var o = e.CreateObject("o");
        o.Active(false);
        Assert.False(o.IsActiveSelf);
        o.Active(true);
        Assert.True(o.IsActiveSelf);

        SceneObject? none = null;
        // An extension method can be called on a null reference, so the null check has to sit
        // inside Active. The array form passes over null entries and still switches the others.
        none.Active(true);
        new[] { o, null }.Active(false);
        Assert.False(o.IsActiveSelf);
    }

    [Fact]
    public void Tween_operations_use_their_eases_spaces_and_callbacks()
    {
        var e = NewEngine();
        var listener = e.CreateObject("listener").Add<Callbacks>();
        var obj = e.CreateObject("obj");
        var from = e.CreateObject("from");
        var to = e.CreateObject("to");
        from.LocalPosition = new Vector3(-2, 0, 3);
        to.LocalPosition = new Vector3(2, 0, 0);
        // Switched off first, to show that moveTo switches the object on and puts it at the start
        // before any frame has run.
        obj.SetActivation(false);

        obj.moveTo(from, to, 1f, listener.Object, nameof(Callbacks.Done), 7);
        Assert.True(obj.IsActiveSelf);
        Assert.Equal(from.WorldPosition, obj.WorldPosition);
        Step(e, 25);
        // The move is linear in all three axes: halfway, x is (-2 + 2) / 2 = 0 and z is 3 / 2 =
        // 1.5.
        Assert.Equal(new Vector3(0, 0, 1.5f), obj.WorldPosition);
        Step(e, 25);
        Assert.Equal([7], listener.Args);

        // A move by an offset ends at z 0 whatever the start's depth.
        obj.moveTo(from, 1f, 1f, 0.5f);
        Step(e, 25);
        Assert.Equal(new Vector3(-1, 1, 0), obj.WorldPosition);

        obj.LocalScale = new Vector3(2, 3, 1);
        // DreamShow starts from zero and grows to the x scale on every axis, so (2, 3, 1) ends as
        // (2, 2, 2).
        obj.DreamShow();
        Assert.Equal(Vector3.Zero, obj.LocalScale);
        Step(e, 50);
        Assert.Equal(new Vector3(2, 2, 2), obj.LocalScale);

        obj.DreamHide();
        Step(e, 50);
        // DreamHide only shrinks the object; it stays active at scale zero.
        Assert.True(obj.IsActiveSelf);
        Assert.Equal(Vector3.Zero, obj.LocalScale);

        obj.popUp(0.5f, 1f, 0.7f, listener.Object, nameof(Callbacks.Done));
        Assert.Equal(new Vector3(0.5f), obj.LocalScale);
        // 35 frames are the full 0.7 s. With no argument given, the end calls the Done that
        // records -1.
        Step(e, 35);
        Assert.Equal(Vector3.One, obj.LocalScale);
        Assert.Equal([7, -1], listener.Args);

        obj.ValueUpdate(0f, 10f, 0.2f, listener.Object, nameof(Callbacks.Value), nameof(Callbacks.Done));
        Step(e, 10);
        Assert.Equal(10f, listener.Values[^1]);
        // The value callback runs once a frame from the first frame on, so index 4 is the fifth
        // frame: 0.1 s of 0.2 s, half of 10.
        Assert.Equal(5f, listener.Values[4], 4);
        Assert.Equal([7, -1, -1], listener.Args);
    }

    [Fact]
    public void Fade_to_runs_on_real_time_whatever_the_time_scale()
    {
        var e = NewEngine();
        var w = Widget(e);
        w.SetActivation(false);
        // A scale of 0 stops scaled time altogether. The fade must still reach 1 - 0.2 / 0.5 = 0.6
        // after 10 frames.
        e.Clock.TimeScale = 0f;
        w.FadeTo(1f, 0f, 0.5f);
        Assert.True(w.IsActiveSelf);
        Step(e, 10);
        Assert.Equal(0.6f, w.Get<Image>()!.DrawnAlpha, 4);
        Step(e, 15);
        Assert.Equal(0f, w.Get<Image>()!.DrawnAlpha);

        w.SetRenderAlpha(0.3f);
        w.FillValue(0.4f);
        Assert.Equal((0.3f, 0.4f), (w.Get<Image>()!.DrawnAlpha, w.GetFill()));
        Assert.Null(w.Get<WidgetGroup>()); // drawn alpha leaves the widget group alone
    }

    [Fact]
    public void Reward_particle_and_mouse_position_find_their_objects_by_name()
    {
        var e = NewEngine();
        var at = e.CreateObject("at");
        at.LocalPosition = new Vector3(3, -1, 0);
        // The lookup throws while the scene has no object of that name. Once it exists, the
        // emitter is moved to the caller and started.
        Assert.Throws<InvalidOperationException>(at.PlayRewardParticle);
        var burst = e.CreateObject("Reward Particle").Add<ParticleEmitter>();
        at.PlayRewardParticle();
        Assert.Equal(at.WorldPosition, burst.Object.WorldPosition);
        Assert.True(burst.IsPlaying);

        Assert.Throws<InvalidOperationException>(at.getMousePosition);
        var cam = e.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(1, 2, -10);
        cam.Add<Camera>();
        e.Input.Move(new Vector2(960, 540));
        Step(e, 1);
        at.getMousePosition();
        // The pointer is in the middle of the view, which maps to the camera's own x and y. Depth
        // is set 100 in front of the camera: -10 + 100 = 90.
        Assert.Equal(new Vector3(1, 2, 90), at.WorldPosition);
    }

    [Fact]
    public void Set_range_maps_without_clamping_and_equal_limits_give_no_number()
    {
        var e = NewEngine();
        var o = e.CreateObject("o");
        // (25 - 10) / (20 - 10) = 1.5, past the end of the range. With an output range the same
        // fraction gives 20 + 1.5 × 10 = 35.
        Assert.Equal(1.5f, o.SetRange(25f, 10f, 20f));
        Assert.Equal(35f, o.SetRange(25f, 10f, 20f, 20f, 30f));
        // Equal limits divide by zero, which floating point answers with infinity for 1 / 0 and
        // NaN for 0 / 0 instead of throwing.
        Assert.True(float.IsPositiveInfinity(o.SetRange(1f, 0f, 0f)));
        Assert.True(float.IsNaN(o.SetRange(0f, 0f, 0f)));
    }

    /// <summary>The rotations, each form: none names an ease, so each turns with the facility's default, exponential out.</summary>
    public static TheoryData<string> Rotations => new() { "RotateTo", "RotateTo callback", "RotateTo callback int", "RotateToZ" };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Every_rotation_turns_from_its_start_with_the_default_exponential_out_ease(string form)
    {
        var e = NewEngine();
        var obj = e.CreateObject("turned");
        var start = e.CreateObject("start");
        start.WorldEuler = new Vector3(0, 0, 10);
        var end = e.CreateObject("end");
        end.WorldEuler = new Vector3(0, 0, 90);
        var listener = e.CreateObject("listener");
        switch (form)
        {
            case "RotateTo":
                obj.RotateTo(start, end, 1f);
                break;
            case "RotateTo callback":
                obj.RotateTo(start, end, 1f, listener, "Done");
                break;
            case "RotateTo callback int":
                obj.RotateTo(start, end, 1f, listener, "Done", 3);
                break;
            default:
                // This form takes its end as an angle about z, not as an object, and must follow
                // the same curve.
                obj.RotateToZ(start, 90f, 1f);
                break;
        }
        Assert.Equal(10f, obj.WorldEuler.Z, 3);
        Step(e, 25);
        // Halfway in time, exponential out has covered 1 - 2^-5 of the turn (linear would stand at 50).
        Assert.Equal(10f + (80f * (1f - MathF.Pow(2f, -5f))), obj.WorldEuler.Z, 2);
        Step(e, 25);
        Assert.Equal(90f, obj.WorldEuler.Z, 3);
    }

    private static void Step(Engine e, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            e.Step(0.02);
        }
    }

    /// <summary>
    /// Done has two overloads, and -1 marks the one without an argument, so Args shows both which
    /// overload ran and the order of calls.
    /// </summary>
    public sealed class Callbacks : Component
    {
        public List<int> Args { get; } = [];

        public List<float> Values { get; } = [];

        public void Done() => Args.Add(-1);

        public void Done(int arg) => Args.Add(arg);

        public void Value(float v) => Values.Add(v);
    }
}
