using System.Numerics;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The germs the magnifier reveals: testers saw them on teeth outside the lens, and saw them stand unchanged
/// while sprayed and then vanish at once. On the shipped scene file, with the magnifier settled over the mouth.
/// </summary>
public class CheckupGermLensTests
{
    [Fact]
    public void The_germs_show_only_inside_the_lens_and_fade_as_the_spray_works()
    {
        var host = Stages.DentalLayoutTests.Host("level1");
        var rig = new SceneRig(host.Engine);
        rig.Frames(1);
        var s = Scenes.Checkup.level1.Instance!;
        s.magnifierMoveFun();
        rig.FramesUntil(() => s.germsM.All(g => g.IsActiveInTree), 200);
        rig.Frames(40);
        var lens = s.magnifierM.Children.Single(c => c.Get<RevealMask>() is not null);
        var mask = lens.Get<RevealMask>()!;
        Assert.True(mask.IsInEffect);
        var radius = mask.EffectiveShape!.WorldSize.X / 2f * s.magnifierM.LocalScale.X;
        foreach (var germ in s.germsM)
        {
            var picture = germ.Get<SpriteRenderer>()!;
            Assert.Equal(MaskInteraction.VisibleInsideMask, picture.MaskInteraction);
            // The germ's body (the middle half of its picture) lies in the lens, so the lens shows it, not a sliver.
            var off = Vector2.Distance(Flat(germ.WorldPosition), Flat(lens.WorldPosition));
            Assert.True(off + (picture.Sprite!.WorldSize.X / 4f) <= radius, $"{germ.Name} {off:0.00} from the lens's middle, radius {radius:0.00}");
        }

        var alphas = new List<float>();
        for (var step = 1; step < 460; step++)
        {
            s.gunMoveFun();
            if (step % 115 == 0 || step == 459)
            {
                alphas.Add(s.germsM[0].Get<SpriteRenderer>()!.Color.A);
                Assert.All(s.germsM, g => Assert.Equal(alphas[^1], g.Get<SpriteRenderer>()!.Color.A, 4));
            }
        }
        // Each quarter of the spray's steps takes a fifth of the germs' alpha, down to a finished spot's.
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f], alphas.Select(a => MathF.Round(a, 1)));
        Assert.True(s.germsM.All(g => g.IsActiveSelf), "the germs are there until the last step");
        s.gunMoveFun();
        Assert.True(s.germsM.All(g => !g.IsActiveSelf));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
