/*
 * Runs the stage steps that take time, and the variants of the steps that act at once, on one
 * scene built by Open. The timed ones (pour, placing, arrival) are routines started on the Owner,
 * and SecondsUntil measures on the simulated clock when something they do becomes visible. The
 * others (hold, rub, mask, glide) are called directly, once for each touch or step. Coins and
 * follow-up routines write to the shared Calls list, which gives their order and the follow-ups'
 * time. Nearly everything in the scene starts switched off or hidden, so a check that finds it on
 * shows the step's work.
 */
using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Stages;

/// <summary>
/// The pour, placing and arrival rows, the hold-step driver table, and the rub, mask, return and glide
/// variants, on a few objects built in code: a tool with a stream, a bowl, a table clip player, two items with
/// their drop places (the second with a child picture) and three pictures that fade.
/// </summary>
public class PourPlacingAndVariantTests
{
    /// <summary>
    /// An empty component whose StartRoutine runs the steps' routines.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>A stage lock, as a tool's drag script carries one.</summary>
    private sealed class Lock : Component, IStageLock
    {
        /// <summary>
        /// Starts locked, so a test that finds the jug unlocked knows that the step freed it. The
        /// items are set to unlocked in Open for the opposite check.
        /// </summary>
        public bool StageLocked { get; set; } = true;
    }

    /// <summary>
    /// The two counts a scene keeps for its placing. ItemCount tells the step which item was
    /// dropped, and the step sets both back to 0.
    /// </summary>
    private sealed class Counts : IPlacingCounts
    {
        public int ItemCount { get; set; }

        public int DropCount { get; set; }
    }

    private sealed class Fixture
    {
        public required Engine Engine { get; init; }

        public required SceneRig Rig { get; init; }

        public required StageKit Kit { get; init; }

        public required Host Owner { get; init; }

        public required List<string> Calls { get; init; }

        public SceneObject Find(string path) => Rig.Find(path);

        public StageTool Tool(string path) => StageTool.Of(Find(path))!;

        public Target Target(string path) => new(Find(path));

        /// <summary>
        /// An iterator, so its body runs when the routine is started and not when Marker is called.
        /// An entry in Calls thus proves that the follow-up really ran, and at what time.
        /// </summary>
        public IEnumerator Marker(string name)
        {
            Calls.Add($"{name}@{Engine.Clock.Time:0.00}");
            // Ends at once; without a yield the method would not be an iterator.
            yield break;
        }
    }

    /// <summary>
    /// Builds the scene through locals that the scene callback fills, then runs one frame before
    /// handing it over. The names and clip lengths below are relied on by the tests.
    /// </summary>
    private static Fixture Open()
    {
        StageKit? kit = null;
        Host? owner = null;
        var calls = new List<string>();
        var engine = new Engine(new EngineOptions
        {
            Scenes = [new CodeScene("s", e =>
            {
                var sliderObject = e.CreateObject("slider");
                var slider = sliderObject.Add<Slider>();
                sliderObject.SetActivation(false);
                var host = e.CreateObject("controller").Add<Host>();
                var burst = e.CreateObject("burst").Add<ParticleEmitter>();
                var done = e.CreateObject("done").Add<AudioSource>();
                done.Clip = new AudioClipAsset("done");
                var jug = e.CreateObject("jug");
                jug.Add<BoxTrigger>().Enabled = false;
                jug.Add<Lock>();
                jug.Add<ScaleHelper2>().FinalScale = Vector3.One;
                // The stream loops, so it does not end by itself and has to be stopped by the
                // step.
                e.CreateObject("stream", jug).Add<ParticleEmitter>().Looping = true;
                var pour = e.CreateObject("pourSound").Add<AudioSource>();
                // At 5 s the sound is longer than the pour, so when it falls silent earlier the
                // step has stopped it.
                pour.Clip = new AudioClipAsset("pour") { Length = 5f };
                e.CreateObject("crack").Add<AudioSource>().Clip = new AudioClipAsset("crack");
                e.CreateObject("bowl").Add<BoxTrigger>();
                var table = e.CreateObject("table").Add<ClipAnimator>();
                // The table must not play on its own, since the start of its clip is what the pour
                // test measures.
                table.PlayOnActivate = false;
                table.Clips = [new AnimationClipAsset("pourClip") { Length = 3f }];
                e.CreateObject("carrier");
                for (var i = 0; i < 2; i++)
                {
                    // The items are named by their index, 0 and 1, and each has a place with the
                    // same number.
                    var item = e.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    item.Add<SpriteRenderer>();
                    item.Add<BoxTrigger>().Enabled = false;
                    item.Add<ScaleHelper2>().FinalScale = Vector3.One;
                    item.Add<Lock>().StageLocked = false;
                    item.LocalPosition = new Vector3(-3f + i, 1f, 0f);
                    item.SetActivation(false);
                    var place = e.CreateObject("place" + i);
                    // Dark and half transparent, so the test can tell that whitening changes the
                    // three colours and leaves the alpha at 0.5.
                    place.Add<SpriteRenderer>().Color = new Rgba(0.2f, 0.2f, 0.2f, 0.5f);
                    place.Add<BoxTrigger>().Enabled = false;
                    place.LocalPosition = new Vector3(2f, -1f + i, 0f);
                    place.SetActivation(false);
                    // Only the second place has a child picture, for the row that whitens children
                    // as well.
                    if (i == 1)
                    {
                        e.CreateObject("detail", place).Add<SpriteRenderer>().Color = new Rgba(0.1f, 0.3f, 0.1f, 0.25f);
                    }
                }
                for (var i = 0; i < 3; i++)
                {
                    e.CreateObject("picture" + i).Add<SpriteRenderer>();
                }
                kit = new StageKit(host, slider, new HandHint(e.CreateObject("hand")), new Celebration(e, [burst], done), () => calls.Add("coin"));
                owner = host;
            })],
        });
        engine.Start();
        var rig = new SceneRig(engine);
        rig.Frames(1);
        return new Fixture { Engine = engine, Rig = rig, Kit = kit!, Owner = owner!, Calls = calls };
    }

    /// <summary>
    /// Runs frames until the condition holds and returns the simulated seconds that took. The
    /// result is as fine as one frame, and counting starts at the call, so calls in a row measure
    /// one stretch after another.
    /// </summary>
    private static float SecondsUntil(Fixture f, Func<bool> condition)
    {
        var from = f.Engine.Clock.Time;
        f.Rig.FramesUntil(condition);
        return f.Engine.Clock.Time - from;
    }

    /// <summary>
    /// A pour with sound starts its clip at 0.1 s, falls silent 2.6 s later and goes on at 3.2 s.
    /// With a crack, the crack comes 1 s after the clip's start and the follow-up at 2.3 s.
    /// </summary>
    [Theory]
    [InlineData(false, 3.2f)]
    [InlineData(true, 2.3f)]
    public void A_pour_locks_at_once_plays_its_clip_after_0_1_s_and_ends_after_its_time_without_a_coin(bool cracks, float seconds)
    {
        var f = Open();
        var jug = f.Tool("/jug");
        // Armed first, so that the lock and the dead trigger checked below come from the pour.
        jug.Arm();
        var stage = new ToolStage(jug) { Sound = cracks ? null : f.Find("/pourSound").Get<AudioSource>(), Effects = cracks ? [] : [jug.Effect], PaysCoin = false, Next = () => f.Marker("next") };
        var row = new PourStage(stage, f.Target("/bowl"), f.Find("/table").Get<ClipAnimator>(), "pourClip")
        {
            Crack = cracks ? f.Find("/crack").Get<AudioSource>() : null,
        };
        var start = f.Engine.Clock.Time;
        f.Owner.StartRoutine(PourStep.Run(f.Kit, row));
        // No frame has passed since the routine was started: it runs up to its first wait at once,
        // so the tool cannot be grabbed again in between.
        Assert.True(jug.Locked);
        Assert.False(jug.Collider!.Enabled);
        Assert.False(f.Find("/bowl").Get<BoxTrigger>()!.Enabled);
        Assert.Equal(0.1f, SecondsUntil(f, () => f.Find("/table").Get<ClipAnimator>()!.IsPlaying), 4);
        var sound = f.Find("/pourSound").Get<AudioSource>()!;
        Assert.Equal(!cracks, sound.IsPlaying);
        if (cracks)
        {
            Assert.Equal(1.0f, SecondsUntil(f, () => f.Find("/crack").Get<AudioSource>()!.IsPlaying), 4);
        }
        else
        {
            Assert.Equal(2.6f, SecondsUntil(f, () => !sound.IsPlaying), 4);
            Assert.False(jug.Effect!.IsPlaying);
        }
        f.Rig.FramesUntil(() => f.Calls.Count > 0);
        // One single entry: the follow-up at its time, and no coin, because PaysCoin is off.
        Assert.Equal([$"next@{start + seconds:0.00}"], f.Calls);
        Assert.True(f.Find("/burst").Get<ParticleEmitter>()!.IsPlaying);
    }

    /// <summary>
    /// Goes through one placing: the carrier arrives and offers both items, one is dropped, the
    /// other is put out of reach, and the place turns white as the item disappears.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_placing_stage_offers_its_items_and_ends_with_the_first_drop_whitening_the_place(int index, bool children)
    {
        var f = Open();
        var items = new SceneObject?[] { f.Find("/0"), f.Find("/1") };
        var places = new SceneObject?[] { f.Find("/place0"), f.Find("/place1") };
        var row = new PlacingStage(f.Find("/carrier"), new Vector3(1f, 2f, 0f), items, places, () => f.Marker("next")) { WhitensChildren = children };
        // Both counts start at 5, as if left from an earlier stage, so that the reset to 0 on
        // arrival can be seen.
        var counts = new Counts { ItemCount = 5, DropCount = 5 };
        f.Owner.StartRoutine(PlacingStep.Arrive(row, counts));
        Assert.Equal(1.0f, SecondsUntil(f, () => f.Find("/0").IsActiveSelf), 4);
        Assert.Equal(new Vector3(1f, 2f, 0f), f.Find("/carrier").LocalPosition);
        Assert.Equal((0, 0), (counts.ItemCount, counts.DropCount));
        Assert.All(row.Items, i => Assert.True(i!.Collider!.Enabled && i.IdlePulse!.Enabled));

        // Stands in for the drop: the step reads from ItemCount which item was placed.
        counts.ItemCount = index;
        var place = places[index]!;
        place.SetActivation(true);
        f.Owner.StartRoutine(PlacingStep.Place(f.Kit, row, counts));
        // Puts the other item out of play, so it cannot be picked up while the dropped one flies
        // to its place.
        PlacingStep.KeepOnly(row, index);
        Assert.False(row.Items[1 - index]!.Collider!.Enabled);
        Assert.False(row.Items[1 - index]!.IdlePulse!.Enabled);
        Assert.True(row.Items[index]!.Locked);
        Assert.Equal(0.6f, SecondsUntil(f, () => !items[index]!.IsActiveSelf), 4);
        var placedAt = f.Engine.Clock.Time;
        var tint = place.Get<SpriteRenderer>()!.Color;
        Assert.Equal((1f, 1f, 1f, 0.5f), (tint.R, tint.G, tint.B, tint.A));
        if (index == 1)
        {
            var inner = place.GetChild(0).Get<SpriteRenderer>()!.Color;
            Assert.Equal((1f, 1f, 1f, 0.25f), (inner.R, inner.G, inner.B, inner.A));
        }
        // The places are 1 apart and each item started more than 4 away from its own, so a
        // distance under 1 means it reached the right one.
        Assert.True(Vector3.Distance(place.WorldPosition, items[index]!.WorldPosition) < 1f, "the item flew to its own place");
        f.Rig.Frames(1);
        // The coin comes before the follow-up, and the follow-up runs at the clock time at which
        // the item was hidden.
        Assert.Equal(["coin", $"next@{placedAt:0.00}"], f.Calls);
        Assert.Equal((0, 0), (counts.ItemCount, counts.DropCount));
    }

    [Fact]
    public void A_drop_of_an_index_the_set_lacks_is_logged_and_places_nothing()
    {
        var f = Open();
        // The set holds a single item, index 0, so the ItemCount of 3 below has neither an item
        // nor a place.
        var row = new PlacingStage(f.Find("/carrier"), Vector3.Zero, [f.Find("/0")], [f.Find("/place0")], () => f.Marker("next"));
        f.Owner.StartRoutine(PlacingStep.Place(f.Kit, row, new Counts { ItemCount = 3 }));
        // 40 frames are 0.8 s, longer than the 0.6 s a placing takes, so a late coin or follow-up
        // would be caught.
        f.Rig.Frames(40);
        Assert.Empty(f.Calls);
        Assert.Contains(f.Engine.Log.Entries, l => l.Level == LogLevel.Error && l.Text.Contains("item 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// A class and not plain values, so the rules' conditions see each change made between two
    /// calls.
    /// </summary>
    private sealed class Held
    {
        public bool A;
        public bool B;
    }

    /// <summary>
    /// Each call raises the slider by 0.002. The first two go to the first rule, with 0 and 0.002
    /// before the rise, and the third to the second rule with 0.004, because both share one slider.
    /// </summary>
    [Fact]
    public void The_hold_driver_runs_the_first_held_rule_only_hands_it_the_value_before_the_rise_and_ends_it_above_0_97()
    {
        var f = Open();
        var seen = new List<string>();
        var held = new Held { A = true, B = true };
        var stage = new HoldStage(new ToolStage(f.Tool("/jug")), 0.002f);
        var rules = new HoldRule<Host>[]
        {
            new(_ => held.A, stage, _ => f.Marker("a done")) { OnHeld = (_, v) => seen.Add($"a {v:0.000}"), OnDone = _ => seen.Add("a ends") },
            new(_ => held.B, stage, _ => f.Marker("b done")) { OnHeld = (_, v) => seen.Add($"b {v:0.000}") },
        };
        var slider = f.Kit.Slider;
        Assert.Equal(HoldResult.Added, HoldStep.Drive(rules, f.Owner, slider));
        Assert.Equal(HoldResult.Added, HoldStep.Drive(rules, f.Owner, slider));
        // With the first condition off, the second rule gets its turn; while both held it was
        // passed over.
        held.A = false;
        Assert.Equal(HoldResult.Added, HoldStep.Drive(rules, f.Owner, slider));
        Assert.Equal(["a 0.000", "a 0.002", "b 0.004"], seen);
        held.A = held.B = false;
        Assert.Equal(HoldResult.Idle, HoldStep.Drive(rules, f.Owner, slider));
        // Set just above the limit by hand, instead of the hundreds of calls it would take at
        // 0.002 each.
        slider.Value = 0.9701f;
        held.A = true;
        Assert.Equal(HoldResult.Done, HoldStep.Drive(rules, f.Owner, slider));
        Assert.Equal("a ends", seen[^1]);
        // The follow-up is started by the driver itself and has already run, with no frame in
        // between.
        Assert.Single(f.Calls, c => c.StartsWith("a done", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rub_s_items_shake_and_fade_with_the_progress_and_end_at_exactly_0_and_1()
    {
        var f = Open();
        // The shake loops, so it goes on until the step stops it, which the last check looks for.
        var shake = new RubShake(new Vector3(0f, 0.16f, 0f), 0.4f, new TweenOptions { Ease = Ease.ElasticOut, Loop = LoopKind.Loop });
        var row = new RubStage(new ToolStage(f.Tool("/jug")) { PaysCoin = false }, f.Target("/bowl"), 0.005f)
        {
            Items = [new FadeItem(f.Find("/picture0"), LayerFade.Out), new FadeItem(f.Find("/picture1"), LayerFade.Out), new FadeItem(f.Find("/picture2"), LayerFade.In)],
            ItemShake = shake,
        };
        var fill = 0f;
        for (var step = 1; step < 460; step++)
        {
            Assert.False(RubStep.Step(f.Kit, row, null, ref fill));
            f.Rig.Frames(1);
        }
        // Before the end the pictures follow the fill, one fading out at 1 - fill and one fading
        // in at fill, so a small tolerance is enough.
        Assert.Equal(1f - fill, f.Find("/picture0").Get<SpriteRenderer>()!.Color.A, 6);
        Assert.Equal(fill, f.Find("/picture2").Get<SpriteRenderer>()!.Color.A, 6);
        Assert.True(f.Engine.Tweens.Has(f.Find("/picture1"), TweenChannel.ShakePosition));
        Assert.True(RubStep.Step(f.Kit, row, null, ref fill));
        // Compared without a tolerance: the last step has to set 0 and 1 exactly, so no faint
        // trace of a picture stays.
        Assert.Equal([0f, 0f, 1f], Enumerable.Range(0, 3).Select(i => f.Find($"/picture{i}").Get<SpriteRenderer>()!.Color.A));
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(f.Engine.Tweens.Has(f.Find($"/picture{i}"), TweenChannel.ShakePosition)));
    }

    [Fact]
    public void A_mask_stage_that_keeps_its_progress_unseen_sets_the_slider_and_leaves_it_hidden()
    {
        var f = Open();
        var spots = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            spots[i] = f.Engine.CreateObject("spot" + i);
            spots[i].Add<RevealMask>().Enabled = false;
            spots[i].Add<CircleTrigger>();
        }
        // With a shortfall of 0 the first of two spots does not end the stage, so its half stays
        // on the fill and the slider, where an end would have reset it. The spots come as an array
        // here, with no holder.
        var row = new MaskStage(new ToolStage(f.Tool("/jug")), new MaskSpots(spots), MaskSpotState.Away) { Progress = MaskProgress.FillValueUnshown, Short = 0 };
        var fill = 0f;
        var counter = 0;
        MaskStep.Step(f.Kit, row, spots[0], ref fill, ref counter);
        Assert.Equal(0.5f, fill);
        Assert.Equal(0.5f, f.Kit.Slider.Value);
        Assert.False(f.Kit.Slider.Object.IsActiveSelf);
    }

    /// <summary>
    /// The jug starts at 0 under a parent at x = 5. After 25 frames, or 0.5 of 1 s, a local return
    /// stands at (0 + 2) / 2 = 1 and a world return at (5 + 2) / 2 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_linear_return_is_half_way_at_half_its_time_and_a_world_return_lands_on_its_world_point(bool world)
    {
        var f = Open();
        var parent = f.Engine.CreateObject("parent");
        parent.LocalPosition = new Vector3(5f, 0f, 0f);
        var jug = f.Find("/jug");
        jug.SetParent(parent, keepWorld: false);
        var back = ToolReturn.Linear(new Vector3(2f, 0f, 0f), 1f) with { World = world };
        back.Send(jug);
        f.Rig.Frames(25);
        var start = world ? new Vector3(5f, 0f, 0f) : Vector3.Zero;
        var now = world ? jug.WorldPosition : jug.LocalPosition;
        Assert.Equal(((start + new Vector3(2f, 0f, 0f)) / 2f).X, now.X, 4);
        f.Rig.Frames(25);
        // At its full time the return lies exactly on the goal, in the space it was meant for.
        Assert.Equal(new Vector3(2f, 0f, 0f), world ? jug.WorldPosition : jug.LocalPosition);
    }

    /// <summary>
    /// Times a whole arrival and then one with no waits. Lead and Between make up 1.2 of the 2.2 s,
    /// and the slides and the settling take the rest.
    /// </summary>
    [Fact]
    public void An_arrival_row_waits_moves_waits_slides_and_arms_skipping_waits_of_0()
    {
        var f = Open();
        var jug = f.Tool("/jug");
        var led = 0f;
        var row = new ToolArrival(jug, new Vector3(1f, 1f, 0f))
        {
            Lead = 0.4f,
            AfterLead = () => led = f.Engine.Clock.Time,
            First = new Slide(f.Find("/bowl"), new Vector3(0f, -5f, 0f), 0.5f),
            Between = 0.8f,
        };
        var start = f.Engine.Clock.Time;
        f.Owner.StartRoutine(ArrivalStep.Run(row));
        Assert.Equal(2.2f, SecondsUntil(f, () => jug.Collider!.Enabled), 4);
        Assert.Equal(start + 0.4f, led, 4);
        // By the time the tool is armed both slides have reached their goals, so a child cannot
        // grab a tool that is still moving in.
        Assert.Equal(new Vector3(0f, -5f, 0f), f.Find("/bowl").LocalPosition);
        Assert.Equal(new Vector3(1f, 1f, 0f), jug.Object.LocalPosition);
        Assert.False(jug.Locked);
        Assert.True(jug.IdlePulse!.Enabled);

        // Switched off again, so that the second arrival has to arm the tool anew.
        jug.SetCollider(false);
        // With no lead and a settle time of 0 there is nothing to wait for, so the trigger is on
        // before any frame has run, even though the slide takes 0.1 s.
        f.Owner.StartRoutine(ArrivalStep.Run(new ToolArrival(jug, Vector3.Zero) { Settle = 0f, SlideSeconds = 0.1f }));
        Assert.True(jug.Collider!.Enabled);
    }

    /// <summary>
    /// The call that lands returns true and is not counted, so 0.9 in steps of 0.3 counts 2, 0.6 in
    /// steps of 0.2 also 2, and 2.1 in steps of 0.3 counts 6. One more would mean that float
    /// rounding had left a tiny last step.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.3f)]
    [InlineData(0.6f, 0.2f)]
    [InlineData(2.1f, 0.3f)]
    public void A_glide_over_a_whole_number_of_steps_lands_exactly_on_its_goal(float distance, float step)
    {
        var f = Open();
        var jug = f.Find("/jug");
        var goal = new Vector3(2.08f, -3.65f, 0f);
        jug.WorldPosition = goal + new Vector3(-distance, 0f, 0f);
        var steps = 0;
        // Glide moves the jug itself on each call, so no frames are needed here.
        while (!DragModel.Glide(jug, goal, step))
        {
            steps++;
        }
        Assert.Equal((int)MathF.Round(distance / step) - 1, steps);
        Assert.Equal(goal, jug.WorldPosition);
    }

    [Fact]
    public void The_hint_goes_to_the_place_its_clip_names_and_stays_for_a_place_it_lacks()
    {
        var f = Open();
        var hint = f.Find("/hand");
        var places = hint.Add<HintPlaces>();
        places.places = [f.Find("/bowl")];
        f.Find("/bowl").LocalPosition = new Vector3(1f, 2f, 0f);
        places.GoTo(0);
        Assert.Equal(new Vector3(1f, 2f, 0f), hint.WorldPosition);
        // There is one place, index 0, so index 4 leaves the hint where it was and logs a warning
        // instead of failing.
        places.GoTo(4);
        Assert.Equal(new Vector3(1f, 2f, 0f), hint.WorldPosition);
        Assert.Contains(f.Engine.Log.Entries, l => l.Level == LogLevel.Warning && l.Text.Contains("no place 4", StringComparison.Ordinal));
    }
}
