using System.Numerics;

namespace Playcare.Platform.Tests.Physics;

[Collection(MeasuredAlone.Name)]
public class ContactAllocationTests
{
    private sealed class Counter : Component, IContactHandler
    {
        public int Starts;
        public int Steps;

        public void OnContactStart(Trigger2D other) => Starts++;

        public void OnContactStep(Trigger2D other) => Steps++;
    }

    /// <summary>Swings its object to and fro along x, one physics step at a time.</summary>
    private sealed class Swinger : Component
    {
        public float Origin;
        private int step;

        protected internal override void OnPhysicsStep()
        {
            step++;
            var p = Object.LocalPosition;
            Object.LocalPosition = new Vector3(Origin + (((step % 40) - 20) * 0.1f), p.Y, p.Z);
        }
    }

    [Fact]
    public void Steady_contact_steps_of_two_hundred_colliders_allocate_nothing()
    {
        var counters = new List<Counter>();
        var e = new Engine(new EngineOptions
        {
            Scenes =
            [
                new CodeScene("s", eng =>
                {
                    var turned = eng.CreateObject("turned");
                    turned.LocalEuler = new Vector3(0, 0, 30);
                    for (var i = 0; i < 180; i++)
                    {
                        // Spread on a grid, apart from each other; half carry bodies, some under a turned parent.
                        var o = eng.CreateObject($"c{i}", i % 3 == 0 ? turned : null);
                        o.LocalPosition = new Vector3(i % 20 * 3f, i / 20 * 3f, 0);
                        if (i % 2 == 0)
                        {
                            o.Add<PhysicsBody>();
                        }
                        if (i % 4 == 1)
                        {
                            o.Add<CircleTrigger>();
                        }
                        else
                        {
                            o.Add<BoxTrigger>();
                        }
                    }
                    for (var i = 0; i < 10; i++)
                    {
                        // Ten overlapping pairs; every other tool swings through its target, so contacts
                        // start and end in steady state too.
                        var tool = eng.CreateObject($"tool{i}");
                        tool.LocalPosition = new Vector3(i * 3f, -5f, 0);
                        tool.Add<PhysicsBody>();
                        tool.Add<BoxTrigger>();
                        counters.Add(tool.Add<Counter>());
                        if (i % 2 == 0)
                        {
                            tool.Add<Swinger>().Origin = i * 3f;
                        }
                        var target = eng.CreateObject($"target{i}");
                        target.LocalPosition = new Vector3((i * 3f) + 0.5f, -5f, 0);
                        target.Add<CircleTrigger>();
                        counters.Add(target.Add<Counter>());
                    }
                }),
            ],
        });
        e.Start();
        for (var i = 0; i < 200; i++)
        {
            e.Step(0.02);
        }
        Assert.Equal(200, e.Physics.ColliderCount);
        var startsBefore = counters.Sum(c => c.Starts);
        var stepsBefore = counters.Sum(c => c.Steps);

        // Warm up over as many direct steps as are measured: the first pays for binding the call, and under a
        // loaded machine the runtime's own first-time work can otherwise land inside the measured steps.
        for (var i = 0; i < 1000; i++)
        {
            e.Physics.Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            e.Physics.Step();
        }
        var trackerBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            e.Step(0.02);
        }
        var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, trackerBytes);
        Assert.Equal(0, frameBytes);
        Assert.True(counters.Sum(c => c.Starts) - startsBefore > 100); // contacts kept starting ...
        Assert.True(counters.Sum(c => c.Steps) - stepsBefore > 10_000); // ... and stepping while measured
    }
}
