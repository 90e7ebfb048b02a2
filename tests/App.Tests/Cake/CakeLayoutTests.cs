using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>What a child meets in the cake scene's layout, read from the shipped scene.</summary>
public class CakeLayoutTests
{
    /// <summary>
    /// A tool that works with one end has its tip there, at the end its picture draws as the working end:
    /// the piping bag's nozzle at the bottom, the cream spatula's blade and the sprinkle shaker's cap at the top.
    /// </summary>
    [Theory]
    [InlineData("/ConeHolder/cone", -1)]
    [InlineData("/knife2", 1)]
    [InlineData("/glitter", 1)]
    public void A_tool_s_tip_is_at_the_working_end_of_its_picture(string tool, int side)
    {
        var rig = CakeRig.Decorating();
        var o = rig.Find(tool);
        var half = o.Get<SpriteRenderer>()!.Sprite!.WorldSize.Y / 2f;
        var tip = o.GetChild(0).LocalPosition.Y;
        Assert.True(side * tip >= 0.8f * half, $"{tool}'s tip stands at {tip}; its picture's working end is at {side * half}");
    }

    /// <summary>
    /// Every button of the decoration grid (the tabs, the grids' items and the tick) is at least 150 canvas
    /// pixels each way, about 55 CSS pixels on a phone held sideways (the tabs were 150 x 110, the candles a
    /// thin picture with no card), and no two of them overlap.
    /// </summary>
    [Fact]
    public void The_decoration_buttons_are_comfortable_targets_that_do_not_overlap()
    {
        var rig = CakeRig.Decorating();
        var canvas = rig.Find("/CakeCanvas");
        var shown = new List<(string Path, Vector2 Min, Vector2 Max)>();
        foreach (var button in All(canvas).Where(o => o.Get<Button>() is not null && o.Name != "more"))
        {
            var size = button.Get<UiRect>()!.Size;
            Assert.True(size.X >= 150f && size.Y >= 150f, $"{button.Path} is {size.X} x {size.Y}");
            if (button.Parent?.Name == "tabs" || button.Name == "tick")
            {
                // The tab bar and the tick at their places on the screen.
                var at = button.Name == "tick" ? button.LocalPosition : button.LocalPosition + rig.Find("/CakeCanvas/tabsPlace").LocalPosition;
                var (min, max) = Box(at, size);
                shown.Add((button.Path, min, max));
            }
        }
        Assert.Equal(10, shown.Count);
        foreach (var a in shown)
        {
            Assert.True(a.Min.X >= -960f && a.Max.X <= 960f && a.Min.Y >= -540f, $"{a.Path} is off the screen");
            foreach (var b in shown.Where(b => string.CompareOrdinal(a.Path, b.Path) < 0))
            {
                Assert.False(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y, $"{a.Path} overlaps {b.Path}");
            }
        }
    }

    /// <summary>The eating line fits its box at a generous 0.6 em a letter, with a letter's height of room each side.</summary>
    [Fact]
    public void The_eating_line_fits_its_box()
    {
        var rig = CakeRig.Decorating();
        var box = rig.Find("/CakeCanvas/texteat");
        var text = box.Get<Text>()!;
        var width = text.Value.Length * 0.6f * text.FontSize;
        Assert.True(width + 2f * text.FontSize <= box.Get<UiRect>()!.Size.X, $"\"{text.Value}\" needs about {width} of {box.Get<UiRect>()!.Size.X}");
        Assert.Equal(box.Get<UiRect>()!.Size, box.Get<Image>()!.Sprite!.PixelSize);
    }

    /// <summary>
    /// "Tap the cake to eat!" is shown over the kitchen, never over the cake the child made: its box and every
    /// picture of the served cake (its pieces and the decorations on them) do not overlap.
    /// </summary>
    [Fact]
    public void The_eating_line_covers_none_of_the_cake()
    {
        var rig = CakeRig.Decorating();
        rig.Frames(100);
        rig.Scene.StartRoutine(rig.Scene.decGridCome());
        rig.Frames(30);
        rig.Scene.tickPress1();
        rig.FramesUntil(() => rig.Collider("/cakeEat").Enabled);
        var line = rig.Find("/CakeCanvas/texteat");
        Assert.True(line.IsActiveInTree);
        var size = line.Get<UiRect>()!.Size * new Vector2(line.WorldScale.X, line.WorldScale.Y);
        var (lineMin, lineMax) = Box(line.WorldPosition, size);
        var seen = 0;
        foreach (var piece in All(rig.Find("/cakeEat")).Where(o => o.IsActiveInTree && o.Get<SpriteRenderer>() is { Enabled: true, Sprite: not null }))
        {
            seen++;
            var sprite = piece.Get<SpriteRenderer>()!.Sprite!;
            var (min, max) = Box(piece.WorldPosition, sprite.WorldSize * new Vector2(MathF.Abs(piece.WorldScale.X), MathF.Abs(piece.WorldScale.Y)));
            var overlaps = min.X < lineMax.X && lineMin.X < max.X && min.Y < lineMax.Y && lineMin.Y < max.Y;
            Assert.False(overlaps, $"the eating line ({lineMin} to {lineMax}) covers {piece.Path} ({min} to {max})");
        }
        Assert.True(seen > 3, "the served cake shows its pieces");
    }

    private static (Vector2 Min, Vector2 Max) Box(Vector3 centre, Vector2 size) =>
        (new Vector2(centre.X, centre.Y) - size / 2f, new Vector2(centre.X, centre.Y) + size / 2f);

    private static IEnumerable<SceneObject> All(SceneObject o) => o.Children.SelectMany(All).Prepend(o);
}
