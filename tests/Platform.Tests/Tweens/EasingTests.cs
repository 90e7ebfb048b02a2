namespace Playcare.Platform.Tests.Tweens;

public class EasingTests
{
    // The value at 0.5 of each curve's closed form, worked out independently in double precision.
    private static readonly Dictionary<Ease, double> AtHalf = new()
    {
        [Ease.QuadIn] = 0.25,
        [Ease.QuadOut] = 0.75,
        [Ease.QuadInOut] = 0.5,
        [Ease.CubicIn] = 0.125,
        [Ease.CubicOut] = 0.875,
        [Ease.CubicInOut] = 0.5,
        [Ease.QuartIn] = 0.0625,
        [Ease.QuartOut] = 0.9375,
        [Ease.QuartInOut] = 0.5,
        [Ease.QuintIn] = 0.03125,
        [Ease.QuintOut] = 0.96875,
        [Ease.QuintInOut] = 0.5,
        [Ease.SineIn] = 0.2928932188,
        [Ease.SineOut] = 0.7071067812,
        [Ease.SineInOut] = 0.5,
        [Ease.ExpoIn] = 0.03125,
        [Ease.ExpoOut] = 0.96875,
        [Ease.ExpoInOut] = 0.5,
        [Ease.CircIn] = 0.1339745962,
        [Ease.CircOut] = 0.8660254038,
        [Ease.CircInOut] = 0.5,
        [Ease.Linear] = 0.5,
        [Ease.Spring] = 1.0510158019,
        [Ease.BounceIn] = 0.234375,
        [Ease.BounceOut] = 0.765625,
        [Ease.BounceInOut] = 0.5,
        [Ease.BackIn] = -0.0876975,
        [Ease.BackOut] = 1.0876975,
        [Ease.BackInOut] = 0.5,
        [Ease.ElasticIn] = -0.015625,
        [Ease.ElasticOut] = 1.015625,
        [Ease.ElasticInOut] = 0.5,
        [Ease.Punch] = -0.0270632939,
    };

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void The_ease_list_keeps_its_stored_order()
    {
        Assert.Equal(33, Enum.GetValues<Ease>().Length);
        Assert.Equal(0, (int)Ease.QuadIn);
        Assert.Equal(15, (int)Ease.ExpoIn);
        Assert.Equal(21, (int)Ease.Linear);
        Assert.Equal(22, (int)Ease.Spring);
        Assert.Equal(26, (int)Ease.BackIn);
        Assert.Equal(29, (int)Ease.ElasticIn);
        Assert.Equal(32, (int)Ease.Punch);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_at_0_half_and_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(AtHalf[ease], Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Only_spring_back_and_elastic_leave_the_unit_range(Ease ease)
    {
        var min = 0f;
        var max = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        if (ease == Ease.Punch)
        {
            Assert.InRange(min, -1f, 0f);
            Assert.InRange(max, 0f, 1f);
            return;
        }
        var overshoots = min < 0f || max > 1f;
        Assert.Equal(ease is Ease.Spring or Ease.BackIn or Ease.BackOut or Ease.BackInOut
            or Ease.ElasticIn or Ease.ElasticOut or Ease.ElasticInOut, overshoots);
    }
}
