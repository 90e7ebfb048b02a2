using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests;

/// <summary>
/// On a phone held sideways (844 × 390 CSS px, the game's 16:9 view letterboxed to the full 390 px height),
/// every target a finger presses or drags in the cake scenes and the title and menu scenes is at least 30
/// CSS px on its short side: each button's rectangle and each pressable collider, shown or not yet shown.
/// A collider whose object carries a press area is pressed over at least the area's side, whatever the
/// collider's own size (which contacts still use).
/// </summary>
public class FingerTargetTests
{
    private const float PhoneHeight = 390f;
    private const float Finger = 30f;
    private const float Fingertip = 44f;

    public static TheoryData<string> Scenes => ["MainScene", "Selection2", "Selection1", "SelectioN", "level4", "level5", "CakeMaking5"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_target_is_finger_sized_on_a_phone(string scene)
    {
        var e = Load(scene).Engine;
        var small = Small(e, out var seen);
        Assert.True(seen > 0, $"{scene} has no targets");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>A tool made thinner than a finger is named; its press area makes it pressable again, its collider as thin.</summary>
    [Theory]
    [InlineData("level5", "/knife2")]
    [InlineData("level4", "/Brushes/brushLiner")]
    public void A_thin_target_is_named_until_its_press_area_grows_the_press(string scene, string path)
    {
        var e = Load(scene).Engine;
        var tool = e.FindPath(path)!;
        var box = tool.Get<BoxTrigger>()!;
        box.Size = new Vector2(box.Size.X * 0.2f, box.Size.Y);
        Assert.Contains(Small(e, out _), p => p.StartsWith(path + ":", StringComparison.Ordinal));
        tool.Add<PressArea>();
        Assert.DoesNotContain(Small(e, out _), p => p.StartsWith(path + ":", StringComparison.Ordinal));
    }

    /// <summary>
    /// What a child hits most in the make-up scene takes a whole fingertip (44 CSS px on the phone), at the
    /// smallest scale the scene gives it: the palette circles (an unselected item shrinks to 0.9), the
    /// category tiles and the tray's wipe tools and accessories (pressed over their press areas).
    /// </summary>
    [Theory]
    [InlineData("^/MakeupCanvas/gridParent/grid[0-9]+/items/", 0.9f)]
    [InlineData("^/MakeupCanvas/gridParent/gridBtns/", 1f)]
    [InlineData("^/MakeupCanvas/toolGrid/content/", 1f)]
    public void The_make_ups_palette_tiles_and_tray_take_a_fingertip(string paths, float leastScale)
    {
        var e = Load("level4").Engine;
        var small = Small(e, out var seen, Fingertip / leastScale, paths);
        Assert.True(seen > 0, $"no target matches {paths}");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>The close buttons of the grown-up check and of the menu's ad strip take a whole fingertip too.</summary>
    [Theory]
    [InlineData("MainScene", "^/GrownUpCheck/Panel/Box/Close$")]
    [InlineData("Selection1", "/AdBackdrop/CloseButton$")]
    public void The_close_buttons_take_a_fingertip(string scene, string paths)
    {
        var e = Load(scene).Engine;
        var small = Small(e, out var seen, Fingertip, paths);
        Assert.Equal(1, seen);
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    private static HeadlessHost Load(string scene) =>
        HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });

    /// <summary>
    /// Every target below <paramref name="finger"/> CSS px (a finger's size unless given), with its size, of
    /// those whose path matches the pattern <paramref name="paths"/> (all unless given); <paramref name="seen"/>
    /// counts the targets.
    /// </summary>
    private static List<string> Small(Engine e, out int seen, float finger = Finger, string paths = "")
    {
        var camera = FindCamera(e)!;
        var perUnit = PhoneHeight / (2f * camera.OrthographicSize);
        var small = new List<string>();
        var count = 0;
        foreach (var root in e.Roots)
        {
            Walk(root, o =>
            {
                foreach (var c in o.Components)
                {
                    if (c is Button or ScrollBar && o.Get<UiRect>() is { } rect)
                    {
                        // A bar drawn only, whose picture takes no press, is no target.
                        if (o.Get<Image>() is { HitTarget: false })
                        {
                            continue;
                        }
                        // A canvas object's world scale carries its canvas's units-to-world factor.
                        Check(o, rect.Size * Scale(o) * perUnit, 0f);
                    }
                    else if (c is IPointerHandler && o.Get<UiRect>() is null)
                    {
                        var least = o.Get<PressArea>() is { } area ? area.MinSide * PhoneHeight : 0f;
                        if (o.Get<BoxTrigger>() is { } box)
                        {
                            Check(o, box.Size * Scale(o) * perUnit, least);
                        }
                        else if (o.Get<CircleTrigger>() is { } circle)
                        {
                            Check(o, new Vector2(2f * circle.Radius) * Scale(o) * perUnit, least);
                        }
                    }
                }
            });
        }
        seen = count;
        return small;

        void Check(SceneObject o, Vector2 css, float least)
        {
            if (!System.Text.RegularExpressions.Regex.IsMatch(o.Path, paths))
            {
                return;
            }
            count++;
            var side = MathF.Max(MathF.Min(MathF.Abs(css.X), MathF.Abs(css.Y)), least);
            if (side < finger)
            {
                small.Add($"{o.Path}: {css.X:0.#} × {css.Y:0.#} CSS px");
            }
        }
    }

    private static Vector2 Scale(SceneObject o) => new(o.WorldScale.X, o.WorldScale.Y);

    private static void Walk(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        foreach (var child in o.Children)
        {
            Walk(child, visit);
        }
    }

    private static Camera? FindCamera(Engine e)
    {
        Camera? found = null;
        foreach (var root in e.Roots)
        {
            Walk(root, o =>
            {
                if (o.Get<Camera>() is { IsMain: true } cam)
                {
                    found ??= cam;
                }
            });
        }
        return found;
    }
}
