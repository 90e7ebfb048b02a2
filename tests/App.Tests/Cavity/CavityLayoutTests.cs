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

    /// <summary>
    /// The zoomed hole shows the tooth as it is: the holes are filled before the spray, so the slime on the
    /// teeth is there in the bubble too, drawn over the big tooth but not over the hole to fill.
    /// </summary>
    [Fact]
    public void The_zoomed_tooth_wears_the_slime_the_teeth_still_have()
    {
        var host = DentalLayoutTests.Host("level2");
        host.Driver.RunFrames(1);
        var bubble = host.Engine.FindPath("/zoomInHole/slime")!.Get<SpriteRenderer>()!;
        var tooth = host.Engine.FindPath("/zoomInHole/bigTooth")!.Get<SpriteRenderer>()!;
        var teeth = host.Engine.FindPath("/slimeFilm/film")!.Get<SpriteRenderer>()!;
        Assert.Equal(1f, teeth.Color.A);
        Assert.Equal(teeth.Color.A, bubble.Color.A);
        // Over the big tooth (listed after it at its order) and under the hole, which stays plain to aim at.
        Assert.Equal(tooth.SortingOrder, bubble.SortingOrder);
        var zoom = host.Engine.FindPath("/zoomInHole")!;
        int Listed(SceneObject o) => Enumerable.Range(0, zoom.ChildCount).First(i => zoom.GetChild(i) == o);
        Assert.True(Listed(bubble.Object) > Listed(tooth.Object), "the slime is listed before the big tooth, so drawn under it");
        var hole = host.Engine.FindPath("/zoomInHole/cavity")!.Get<SpriteRenderer>()!;
        Assert.True(hole.SortingOrder > bubble.SortingOrder, $"the slime at {bubble.SortingOrder} covers the hole at {hole.SortingOrder}");
        Assert.Equal(DrawnSize(tooth.Object), DrawnSize(bubble.Object));
    }

    /// <summary>
    /// The pulled teeth lie in the tray, not on its rim: each upright, whole inside the tray's bowl (its picture
    /// from the rim line, 22 of its 80 px from the top, to its foot), and none over another.
    /// </summary>
    [Fact]
    public void The_pulled_teeth_lie_upright_and_whole_inside_the_tray_apart()
    {
        var host = DentalLayoutTests.Host("level2");
        Assert.True(new CavityWalkthrough().Play(host.Driver), $"the walkthrough stopped in stage \"{host.Driver.Stage}\"");
        var tray = host.Engine.FindPath("/tray")!;
        var trayAt = tray.WorldPosition;
        var traySize = DrawnSize(tray);
        var (bowlTop, bowlBottom) = (trayAt.Y + (traySize.Y * (0.5f - (22f / 80f))), trayAt.Y - (traySize.Y * 0.5f));
        var (bowlLeft, bowlRight) = (trayAt.X - (traySize.X / 2f), trayAt.X + (traySize.X / 2f));
        Assert.Equal(4, tray.ChildCount);
        var rights = new List<(float Left, float Right)>();
        for (var i = 0; i < tray.ChildCount; i++)
        {
            var tooth = tray.GetChild(i);
            var (at, size) = (tooth.WorldPosition, DrawnSize(tooth));
            var slant = MathF.Abs(((tooth.WorldEuler.Z % 360f) + 540f) % 360f - 180f);
            Assert.True(slant < 1f, $"{tooth.Path} lies at {slant:0.#} degrees");
            var (left, right, top, bottom) = (at.X - (size.X / 2f), at.X + (size.X / 2f), at.Y + (size.Y / 2f), at.Y - (size.Y / 2f));
            Assert.True(left >= bowlLeft && right <= bowlRight && top <= bowlTop + 0.01f && bottom >= bowlBottom - 0.01f,
                $"{tooth.Path} spans x {left:0.00}..{right:0.00}, y {bottom:0.00}..{top:0.00}; the bowl x {bowlLeft:0.00}..{bowlRight:0.00}, y {bowlBottom:0.00}..{bowlTop:0.00}");
            rights.Add((left, right));
        }
        rights.Sort();
        for (var i = 1; i < rights.Count; i++)
        {
            Assert.True(rights[i].Left >= rights[i - 1].Right, $"two pulled teeth overlap: {rights[i - 1]} and {rights[i]}");
        }
    }

    /// <summary>
    /// Where a tool's working end meets its target, the child's finger has a place at least 40 CSS px across
    /// on a phone held sideways (390 CSS px high): the target's box grown by the touching box's, short side.
    /// The decay the x-ray shows is no target of its own: the lens and the gel work anywhere on the picture.
    /// </summary>
    [Theory]
    [InlineData("/dirtremover/dirtCollider", "/DustGreen/green1")]
    [InlineData("/dotremover/dotCollider", "/DustBlack/black1")]
    [InlineData("/dustRemover/dustCollider", "/dustHard")]
    [InlineData("/plas/plasCollider", "/0")]
    [InlineData("/plas/plasCollider", "/tray")]
    [InlineData("/xRay", "/xRayImage")]
    [InlineData("/gel", "/xRayImage")]
    [InlineData("/spray2", "/spryaCollider2")]
    [InlineData(null, "/Holes/0")]
    public void Every_place_a_tool_or_finger_must_reach_is_at_least_40_css_px_across_on_a_phone(string? touching, string target)
    {
        var host = Stages.DentalLayoutTests.Host("level2");
        var camera = host.Engine.MainCamera!;
        var cssPerUnit = 390f / (2f * camera.OrthographicSize);
        Vector2 Box(string path)
        {
            var o = host.Engine.FindPath(path)!;
            var size = o.Get<BoxTrigger>()!.Size;
            return new Vector2(MathF.Abs(size.X * o.WorldScale.X), MathF.Abs(size.Y * o.WorldScale.Y));
        }
        var place = Box(target) + (touching is null ? Vector2.Zero : Box(touching));
        var across = MathF.Min(place.X, place.Y) * cssPerUnit;
        Assert.True(across >= 40f, $"{touching} on {target}: {across:0} CSS px");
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
