using System.Numerics;

namespace Playcare.Platform.Tests.Core;

/// <summary>
/// Scenes past the size at which the tween pass and the per-frame steps run in warmed batches: changes made
/// during the pass still count from the next item on, across batch ends.
/// </summary>
public class LargeSceneTests
{
    private const int Count = 1_500;

    private sealed class FrameCounter : Component
    {
        public int Frames;
        public Action? Then;

        protected internal override void OnFrame()
        {
            Frames++;
            Then?.Invoke();
        }
    }

    private sealed class Shrinker : Component
    {
        public SceneObject? Victim;

        public void OnScale(float progress)
        {
            if (progress >= 0.25f && Victim is not null)
            {
                Engine.Destroy(Victim);
                Victim = null;
            }
        }
    }

    [Fact]
    public void Per_frame_steps_skip_objects_switched_off_or_destroyed_earlier_in_the_same_pass()
    {
        var counters = new FrameCounter[Count];
        var engine = Fixtures.Start(e =>
        {
            for (var i = 0; i < Count; i++)
            {
                counters[i] = e.CreateObject($"o{i}").Add<FrameCounter>();
            }
        });
        engine.Frames(1);
        // In frame 2, item 700 switches off one object further on in its batch, one in a later batch, and destroys another.
        counters[700].Then = () =>
        {
            if (counters[700].Frames == 2)
            {
                counters[710].Object.SetActivation(false);
                counters[1000].Object.SetActivation(false);
                engine.Destroy(counters[1200].Object);
            }
        };
        engine.Frames(2);

        Assert.Equal([1, 1, 1], new[] { counters[710].Frames, counters[1000].Frames, counters[1200].Frames });
        Assert.All(counters.Where((_, i) => i is not (710 or 1000 or 1200)), c => Assert.Equal(3, c.Frames));
    }

    [Fact]
    public void Tweens_of_a_large_scene_keep_their_timing_pauses_and_drops()
    {
        var objects = new SceneObject[Count];
        var engine = Fixtures.Start(e =>
        {
            for (var i = 0; i < Count; i++)
            {
                objects[i] = e.CreateObject($"o{i}");
            }
        });
        var shrinker = objects[100].Add<Shrinker>();
        shrinker.Victim = objects[1300];
        for (var i = 0; i < Count; i++)
        {
            var options = new TweenOptions { Ease = Ease.Linear, OnStep = i == 100 ? nameof(Shrinker.OnScale) : null };
            engine.Tweens.ScaleTo(objects[i], new Vector3(2f, 2f, 2f), 1f, options);
            if (i % 7 == 3)
            {
                engine.Tweens.Pause(objects[i]);
            }
        }
        engine.Frames(30);

        Assert.False(objects[1300].IsAlive);
        Assert.Equal(0, engine.Tweens.CountOn(objects[1300]));
        for (var i = 0; i < Count; i++)
        {
            if (i != 1300)
            {
                Assert.Equal(i % 7 == 3 ? 1f : 1.5f, objects[i].LocalScale.X, 5);
            }
        }
        Assert.Equal(Count - 1, engine.Tweens.ActiveCount);
    }
}
