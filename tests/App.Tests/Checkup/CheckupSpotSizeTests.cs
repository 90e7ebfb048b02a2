using Playcare.Platform;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// The small things a child cleans or picks off the teeth were drawn 25 to 30 CSS px on a phone held sideways
/// (844 × 390, the 16:9 view letterboxed to the full 390 px height), too small to see what to aim at: each
/// is drawn at least 40 CSS px across its longer side there. Only the pictures grow; the colliders are the
/// scene's own.
/// </summary>
public class CheckupSpotSizeTests
{
    private const float PhoneHeight = 390f;
    private const float Least = 40f;

    [Theory]
    [InlineData("/DustBlack/dustBlack1")]
    [InlineData("/DustGreen/dustGreen1")]
    [InlineData("/Cracks/crack1")]
    [InlineData("/Swellings/swelling1")]
    [InlineData("/Leaves/leaf1")]
    [InlineData("/Germs/germ1")]
    public void A_spot_a_child_aims_at_is_drawn_big_enough_to_see_on_a_phone(string path)
    {
        var e = Stages.DentalLayoutTests.Host("level1").Engine;
        var obj = e.FindPath(path)!;
        var size = obj.Get<SpriteRenderer>()!.Sprite!.WorldSize;
        var scale = obj.WorldScale;
        var longer = MathF.Max(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
        var perUnit = PhoneHeight / (2f * e.MainCamera!.OrthographicSize);
        Assert.True(longer * perUnit >= Least, $"{path} is drawn {longer * perUnit:0.0} CSS px across");
    }
}

/// <summary>
/// The oxygen mask's air turned under the mask's own picture, so the mask showed no effect while the air
/// button was held: a particle system is drawn at the sorting order of a sprite renderer on its object.
/// </summary>
public class CheckupAirDrawOrderTests
{
    [Fact]
    public void The_masks_air_is_drawn_over_the_mask()
    {
        var e = Stages.DentalLayoutTests.Host("level1").Engine;
        var air = e.FindPath("/ToolEffects/maskParticle")!;
        Assert.NotNull(air.Get<ParticleEmitter>());
        var order = air.Get<SpriteRenderer>()?.SortingOrder ?? 0;
        Assert.True(order > e.FindPath("/oxygenMask")!.Get<SpriteRenderer>()!.SortingOrder, $"the air is drawn at order {order}");
    }
}
