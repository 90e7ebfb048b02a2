using System.Numerics;

namespace Playcare.Platform.Tests.Tweens;

[Collection(MeasuredAlone.Name)]
public class TweenAllocationTests
{
    [Fact]
    public void A_thousand_steady_frames_of_two_hundred_pulses_and_shakes_allocate_nothing()
    {
        var rig = new TweenRig();
        var pulse = new TweenOptions { Loop = LoopKind.PingPong, Ease = Ease.SineInOut };
        var objects = new List<SceneObject>();
        for (var i = 0; i < 200; i++)
        {
            var o = rig.Make($"o{i}");
            o.Add<SpriteRenderer>();
            o.Add<Receiver>();
            objects.Add(o);
            rig.Tweens.ScaleTo(o, new Vector3(1.1f, 1.1f, 1f), 0.5f + (i % 7 * 0.1f), pulse);
            if (i % 10 == 0)
            {
                rig.Tweens.ShakePosition(o, new Vector3(0.1f, 0.1f, 0f), 0.3f, pulse with { OnStep = nameof(Receiver.Tick) });
                rig.Tweens.FadeTo(o, 0.5f, 0.4f, pulse);
            }
        }
        rig.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 1000; f++)
        {
            rig.Engine.Step(1 / 60.0);
            // The same request every frame is ignored, as it would be from a per-frame step.
            rig.Tweens.ScaleTo(objects[f % 200], new Vector3(1.1f, 1.1f, 1f), 0.5f + (f % 200 % 7 * 0.1f), pulse);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(240, rig.Tweens.ActiveCount);
        Assert.True(objects[0].Get<Receiver>()!.Ticks > 1000, "the step callbacks did not run");
    }

    [Fact]
    public void One_off_tweens_on_objects_tweened_for_the_first_time_allocate_nothing_once_warm()
    {
        var rig = new TweenRig();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var o = rig.Make($"o{i}");
            o.Add<Receiver>();
            objects.Add(o);
        }
        var stepped = new TweenOptions { OnStep = nameof(Receiver.Tick) };
        Play(0, 20); // warm-up: the first requests compile their paths

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(20, 300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(0, rig.Tweens.ActiveCount);
        Assert.True(objects[299].Get<Receiver>()!.Ticks > 0, "the step callbacks did not run");

        // A move and a punch on each object in turn, three objects at a time, each ending before the next comes.
        void Play(int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                rig.Tweens.MoveTo(objects[i], new Vector3(1f, 2f, 0f), 0.05f, stepped);
                rig.Tweens.PunchScale(objects[i], new Vector3(0.2f, 0.2f, 0f), 0.05f);
                rig.Frames(i % 3 == 2 ? 5 : 1);
            }
            rig.Frames(5);
        }
    }
}
