using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests;

/// <summary>
/// On a phone held sideways (844 × 390 CSS px, the game's 16:9 view letterboxed to the full 390 px height),
/// every target a finger presses or drags in the cake scenes and the title and menu scenes is at least 30
/// CSS px on its short side: each button's rectangle and each pressable collider, shown or not yet shown.
/// </summary>
public class FingerTargetTests
{
    private const float PhoneHeight = 390f;
    private const float Finger = 30f;

    public static TheoryData<string> Scenes => ["MainScene", "Selection2", "Selection1", "SelectioN", "level5", "CakeMaking5"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_target_is_finger_sized_on_a_phone(string scene)
    {
        var host = HeadlessHost.FromFolder(AppInfo.ScenesFolder, new HostOptions { StartScene = scene, Assemblies = [AppInfo.Assembly] });
        var e = host.Engine;
        var camera = FindCamera(e)!;
        var perUnit = PhoneHeight / (2f * camera.OrthographicSize);
        var small = new List<string>();
        var seen = 0;
        foreach (var root in e.Roots)
        {
            Walk(root, o =>
            {
                foreach (var c in o.Components)
                {
                    if (c is Button or ScrollBar && o.Get<UiRect>() is { } rect)
                    {
                        // A canvas object's world scale carries its canvas's units-to-world factor.
                        Check(o, rect.Size * Scale(o) * perUnit);
                    }
                    else if (c is IPointerHandler && o.Get<UiRect>() is null)
                    {
                        if (o.Get<BoxTrigger>() is { } box)
                        {
                            Check(o, box.Size * Scale(o) * perUnit);
                        }
                        else if (o.Get<CircleTrigger>() is { } circle)
                        {
                            Check(o, new Vector2(2f * circle.Radius) * Scale(o) * perUnit);
                        }
                    }
                }
            });
        }
        Assert.True(seen > 0, $"{scene} has no targets");
        Assert.True(small.Count == 0, string.Join("\n", small));

        void Check(SceneObject o, Vector2 css)
        {
            seen++;
            var side = MathF.Min(MathF.Abs(css.X), MathF.Abs(css.Y));
            if (side < Finger)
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
