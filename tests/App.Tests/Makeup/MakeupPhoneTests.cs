using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Tests.Makeup;

/// <summary>
/// The make-up on a phone held sideways (844 × 390 CSS px, the 16:9 view filling the 390-px height): the end
/// panel's buttons and the nails take a fingertip, and the girl keeps her eyes open while a brush works at them.
/// </summary>
public class MakeupPhoneTests
{
    private const float PhoneHeight = 390f;
    private const float Fingertip = 44f;

    private static float CssPerUnit(MakeupRig rig) => PhoneHeight / (2f * rig.Get<Camera>("/Main Camera").OrthographicSize);

    private static readonly string[] Buttons = ["replayBtn", "menuBtn", "nextBtn"];

    public static TheoryData<string> PanelButtons => [.. Buttons];

    /// <summary>Each end panel button is a fingertip on both sides, and the three stay apart.</summary>
    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void The_end_panel_s_buttons_take_a_fingertip(string name)
    {
        var rig = MakeupRig.Open();
        var perUnit = CssPerUnit(rig);
        var size = Css(rig, "/Canvas/levelUp/" + name, perUnit);
        Assert.True(MathF.Min(size.X, size.Y) >= Fingertip, $"{name}: {size.X:0.#} × {size.Y:0.#} CSS px");
        var panel = rig.Find("/Canvas/levelUp");
        var xs = Buttons.Select(n => rig.Find("/Canvas/levelUp/" + n).WorldPosition.X).Order().ToArray();
        var width = size.X / perUnit;
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second - p.First >= width, $"buttons overlap on {panel.Path}"));
    }

    /// <summary>
    /// The end panel lies whole on the screen and leaves the finished face in view: the panel's box and the
    /// chosen girl's head picture do not meet (both girls, at their places after the pick).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_end_panel_is_on_the_screen_and_leaves_the_face_in_view(int girl)
    {
        var rig = MakeupRig.Ready();
        rig.Girl(girl);
        rig.Frames(60);
        var perUnit = CssPerUnit(rig);
        var panel = rig.Find("/Canvas/levelUp");
        var half = Css(rig, panel.Path, perUnit) / perUnit / 2f;
        var centre = new Vector2(panel.WorldPosition.X, panel.WorldPosition.Y);
        var head = Box(rig.Scene.girls[girl]!.FindChild("head")!);
        var apart = head.Min.X > centre.X + half.X || head.Max.X < centre.X - half.X || head.Min.Y > centre.Y + half.Y || head.Max.Y < centre.Y - half.Y;
        Assert.True(apart, $"panel {centre - half}..{centre + half} meets the head {head.Min}..{head.Max}");
        // And the whole panel is on the 16:9 screen.
        var camera = rig.Find("/Main Camera").WorldPosition;
        var view = new Vector2(rig.Get<Camera>("/Main Camera").OrthographicSize * 16f / 9f, rig.Get<Camera>("/Main Camera").OrthographicSize);
        var inside = centre - half - new Vector2(camera.X, camera.Y) is { } lo && lo.X >= -view.X && lo.Y >= -view.Y
            && centre + half - new Vector2(camera.X, camera.Y) is { } hi && hi.X <= view.X && hi.Y <= view.Y;
        Assert.True(inside, $"panel {centre - half}..{centre + half} runs off the screen");
    }

    /// <summary>
    /// The finger holding the nail brush paints a nail anywhere within a fingertip of its middle (22 CSS px
    /// to each side, above and below), each way reached from open space so no other place is passed over.
    /// </summary>
    [Theory]
    [InlineData(22f, 0f)]
    [InlineData(-22f, 0f)]
    [InlineData(0f, 22f)]
    [InlineData(0f, -22f)]
    public void A_nail_is_painted_within_a_fingertip_of_its_middle(float dx, float dy)
    {
        var rig = InNailMode();
        var perUnit = CssPerUnit(rig);
        var nail = rig.Find("/polishHands/nailHand1/nail2");
        var at = nail.WorldPosition + new Vector3(dx, dy, 0f) / perUnit;
        // Up from below, or down from above for a place above the nail.
        var from = new Vector3(at.X, nail.WorldPosition.Y + (dy > 0f ? 1.6f : -1.6f), 0f);
        var brush = rig.Find("/NailBrushTray/brush");
        rig.Play.Press(brush);
        rig.Play.DragTo(from, 10);
        rig.Play.DragTo(at, 10);
        rig.Frames(3);
        Assert.Contains(nail.GetChild(1).Children, spot => spot.Get<RevealMask>()!.Enabled || spot.Tag == "Finish");
    }

    /// <summary>The nails' spots, what the brush touches, never reach into a neighbouring nail's.</summary>
    [Fact]
    public void No_nail_s_spots_meet_another_s()
    {
        var rig = InNailMode();
        var boxes = rig.Scene.nails.Select(n => SpotsBox(n!.GetChild(1))).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                var meet = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(meet, $"{rig.Scene.nails[i]!.Path} and {rig.Scene.nails[j]!.Path}");
            }
        }
    }

    /// <summary>
    /// While a brush is held at her eyes the girl never blinks (her lids would close over what is painted);
    /// let go, she blinks again. The blush works on the cheek: she blinks while it is held.
    /// </summary>
    [Theory]
    [InlineData(2, "brushShadow", 2, false)]
    [InlineData(4, "brushLiner", 4, false)]
    [InlineData(5, "brushLash", 5, false)]
    [InlineData(1, "brushBlush", 2, true)]
    public void She_blinks_only_while_no_brush_is_held_at_her_eyes(int category, string brushName, int eyeSet, bool blinksWhileHeld)
    {
        var rig = MakeupRig.Ready();
        rig.Choose(category, 1);
        var girl = category <= 4 ? 0 : 1;
        var closed = rig.Scene.girls[girl]!.Get<EyeClose>()!.closeEye!;
        var brush = rig.Find("/Brushes/" + brushName);
        rig.Play.FramesUntil(() => brush.IsActiveSelf, 20);
        rig.Frames(6);
        var eye = rig.Scene.MaskSet(eyeSet).First(s => s is not null)!.WorldPosition;
        rig.Play.Press(brush);
        rig.Play.DragTo(eye + new Vector3(0f, 0.3f, 0f), 10);
        // Five seconds held at the eye (the blinks come every 1.5 to 2 s), then five let go.
        Assert.Equal(blinksWhileHeld, ShutWithin(rig, closed, 250));
        rig.Play.Release();
        Assert.True(ShutWithin(rig, closed, 250), "no blink after the brush was let go");
    }

    private static bool ShutWithin(MakeupRig rig, SceneObject closed, int frames)
    {
        var shut = false;
        for (var i = 0; i < frames; i++)
        {
            rig.Frames(1);
            shut |= closed.IsActiveInTree;
        }
        return shut;
    }

    private static MakeupRig InNailMode()
    {
        var rig = MakeupNailTests.InNailMode();
        rig.Frames(2);
        return rig;
    }

    private static (Vector2 Min, Vector2 Max) SpotsBox(SceneObject group)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var spot in group.Children)
        {
            var r = spot.Get<CircleTrigger>()!.Radius * MathF.Abs(spot.WorldScale.X);
            var c = new Vector2(spot.WorldPosition.X, spot.WorldPosition.Y);
            min = Vector2.Min(min, c - new Vector2(r));
            max = Vector2.Max(max, c + new Vector2(r));
        }
        return (min, max);
    }

    /// <summary>A picture's box in the world (its pivot at the middle).</summary>
    private static (Vector2 Min, Vector2 Max) Box(SceneObject o)
    {
        var sprite = o.Get<SpriteRenderer>()!.Sprite!;
        var half = sprite.WorldSize * new Vector2(MathF.Abs(o.WorldScale.X), MathF.Abs(o.WorldScale.Y)) / 2f;
        var pivotShift = (new Vector2(0.5f) - sprite.Pivot) * half * 2f;
        var c = new Vector2(o.WorldPosition.X, o.WorldPosition.Y) + pivotShift;
        return (c - half, c + half);
    }

    /// <summary>A canvas object's rectangle in CSS px on the phone (its world scale carries the canvas's factor).</summary>
    private static Vector2 Css(MakeupRig rig, string path, float perUnit)
    {
        var o = rig.Find(path);
        return o.Get<UiRect>()!.Size * new Vector2(MathF.Abs(o.WorldScale.X), MathF.Abs(o.WorldScale.Y)) * perUnit;
    }
}
