using System.Numerics;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Tests.Stages;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>What a child sees of the shipped dental scenes' tooth replacement and tray drops.</summary>
public class CavityLayoutTests
{
    private static Vector2 DrawnSize(SceneObject o)
    {
        var sprite = o.Get<SpriteRenderer>()!.Sprite!;
        var scale = o.WorldScale;
        return sprite.PixelSize / sprite.PixelsPerUnit * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    [Fact]
    public void Every_replacement_tooth_is_drawn_at_the_size_of_its_neighbours()
    {
        var host = DentalLayoutTests.Host("level2");
        Assert.True(new CavityWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        var neighbour = DrawnSize(host.Engine.FindPath("/LowerTeeth/lower1")!);
        foreach (var socket in new[] { "/0", "/1", "/2", "/3" }.Select(p => host.Engine.FindPath(p)!))
        {
            Assert.True(socket.IsActiveInTree);
            Assert.NotEqual("tooth", socket.Get<SpriteRenderer>()!.Sprite!.Name);
            var size = DrawnSize(socket);
            Assert.True(Vector2.Distance(size, neighbour) < 0.02f, $"{socket.Path} is drawn {size}, its neighbour {neighbour}");
        }
    }

    /// <summary>After a pick the hint stands 1 above the tray; its fingertip, 0.45 below the hand's middle, must lie on the tray's drop area.</summary>
    [Theory]
    [InlineData("level1", "/Tray1/tray")]
    [InlineData("level1", "/Tray2/tray")]
    [InlineData("level2", "/tray")]
    public void A_tray_takes_the_drop_where_the_hint_points(string scene, string tray)
    {
        var host = DentalLayoutTests.Host(scene);
        var trigger = host.Engine.FindPath(tray)!.Get<BoxTrigger>()!;
        Assert.True(trigger.Size.Y / 2f >= 1f - 0.45f, $"{tray}: its drop area reaches {trigger.Size.Y / 2f} above its middle");
    }
}
