using System.Numerics;

namespace Playcare.Platform.Tests.Physics;

public class BroadphaseTests
{
    [Theory]
    // Up to 256 colliders one sweep serves; beyond, horizontal bands.
    [InlineData(1, 300, 40f)] // spread out
    [InlineData(2, 300, 4f)] // crowded
    [InlineData(3, 120, 0.5f)] // nearly all on one spot
    [InlineData(4, 200, 2000f)] // far apart, with a few huge colliders spanning everything
    [InlineData(5, 600, 2000f)]
    [InlineData(6, 600, 60f)]
    public void The_broadphase_finds_exactly_the_pairs_that_a_test_of_all_pairs_finds(int seed, int count, float spread)
    {
        var rng = new System.Random(seed);
        var e = new Engine();
        e.Start();
        var parent = e.CreateObject("parent");
        var colliders = new List<Trigger2D>();
        for (var i = 0; i < count; i++)
        {
            var o = e.CreateObject($"o{i}", rng.Next(5) == 0 ? parent : null);
            Place(o, rng, spread);
            if (rng.Next(3) == 0)
            {
                o.Add<PhysicsBody>();
            }
            Trigger2D t;
            if (rng.Next(2) == 0)
            {
                var c = o.Add<CircleTrigger>();
                c.Radius = (float)(rng.NextDouble() * 2);
                t = c;
            }
            else
            {
                var b = o.Add<BoxTrigger>();
                b.Size = new Vector2((float)(rng.NextDouble() * 3), (float)(rng.NextDouble() * 3));
                t = b;
            }
            if (i % 50 == 7 && t is BoxTrigger huge)
            {
                huge.Size = new Vector2(spread * 3, spread * 3);
            }
            colliders.Add(t);
        }

        for (var round = 0; round < 5; round++)
        {
            e.Step(0.02);
            var expected = 0;
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    var (a, b) = (colliders[i], colliders[j]);
                    var pairs = a.Body != b.Body && a.Object != b.Object
                        && WorldShape.Overlap(WorldShape.Of(a), WorldShape.Of(b));
                    Assert.True(pairs == e.Physics.IsTouching(a, b), $"round {round}: {a} / {b} should pair: {pairs}");
                    expected += pairs ? 1 : 0;
                }
            }
            Assert.Equal(expected, e.Physics.ContactCount);
            if (round % 2 == 0)
            {
                // Big moves: the kept x order is rebuilt.
                Place(parent, rng, spread / 4);
                foreach (var t in colliders)
                {
                    if (rng.Next(2) == 0)
                    {
                        Place(t.Object, rng, spread);
                    }
                }
            }
            else
            {
                // Small moves: the kept x order is repaired in place.
                foreach (var t in colliders)
                {
                    t.Object.LocalPosition += new Vector3((float)(rng.NextDouble() - 0.5) * 0.2f, (float)(rng.NextDouble() - 0.5) * 0.2f, 0);
                }
            }
        }
    }

    private static void Place(SceneObject o, System.Random rng, float spread)
    {
        o.LocalPosition = new Vector3((float)((rng.NextDouble() - 0.5) * spread), (float)((rng.NextDouble() - 0.5) * spread), 0);
        o.LocalEuler = new Vector3(0, 0, (float)(rng.NextDouble() * 360));
        o.LocalScale = new Vector3((float)(rng.NextDouble() * 2) - 0.5f, (float)(rng.NextDouble() * 2), 1);
    }
}
