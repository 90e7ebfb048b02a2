using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// What a child meets in the make-up scene's layout, checked on the built scene beside the other scene
/// rules: the hand hint's clips each walk the hand from the brush to the spots it paints; the finishing tick
/// waits hidden, since one tap on it ends the scene; and every button, brush and tool a finger presses is at
/// least <see cref="FingerPx"/> CSS px on its short side on a phone held sideways.
/// </summary>
public static class MakeupLayoutRules
{
    /// <summary>The smallest short side, in CSS px, of anything a finger presses or drags.</summary>
    public const float FingerPx = 30f;

    /// <summary>The phone held sideways: its height in CSS px, which the camera's height fills.</summary>
    public const float PhoneHeightPx = 390f;

    /// <summary>How near (world units) a hint clip's last place is to a spot of the set its stage paints.</summary>
    private const float NearSpot = 0.8f;

    private const int HintClips = 9;

    public static void Check(level4 s, Action<SceneObject?, string> problem)
    {
        CheckHint(s, problem);
        if (s.tickBtnDec is { IsActiveSelf: true } tick)
        {
            problem(tick, "the finishing tick starts hidden: one tap on it ends the scene, so the first stage's end shows it");
        }
        CheckFingerSizes(s, problem);
    }

    /// <summary>The spots hint clip <paramref name="clip"/> (1 to 9) leads to: the eight stages' mask sets, then the nails.</summary>
    private static IEnumerable<SceneObject?> ClipSpots(level4 s, int clip) => clip switch
    {
        7 => s.MaskSet(1),
        8 => s.MaskSet(3),
        9 => s.nails,
        _ => s.MaskSet(clip),
    };

    private static void CheckHint(level4 s, Action<SceneObject?, string> problem)
    {
        var hint = s.handIndi;
        if (hint?.Get<ClipAnimator>() is not { } animator || hint.Get<HintPlaces>() is not { } places)
        {
            problem(hint ?? s.Object, "the hand hint needs its clip animator and its places: its clips move it from the brush to the face");
            return;
        }
        for (var n = 1; n <= HintClips; n++)
        {
            var name = $"handIndiMakeUp{n}";
            var clip = Array.Find(animator.Clips, c => c?.Name == name);
            if (clip is null)
            {
                problem(hint, $"the hand hint has no clip \"{name}\"");
                continue;
            }
            var visited = new List<Vector3>();
            foreach (var e in clip.Events)
            {
                if (e.Method == nameof(HintPlaces.GoTo) && e.Arg.Int >= 0 && e.Arg.Int < places.places.Length && places.places[e.Arg.Int] is { } place)
                {
                    visited.Add(place.WorldPosition);
                }
            }
            if (visited.Count < 2 || visited.TrueForAll(p => p == visited[0]))
            {
                problem(hint, $"clip \"{name}\" moves the hand: its events go to at least two places of HintPlaces, from the brush to the face");
                continue;
            }
            var end = visited[^1];
            var near = false;
            foreach (var spot in ClipSpots(s, n))
            {
                near |= spot is not null && Vector2.Distance(new(spot.WorldPosition.X, spot.WorldPosition.Y), new(end.X, end.Y)) <= NearSpot;
            }
            if (!near)
            {
                problem(hint, $"clip \"{name}\" ends its path at ({end.X}, {end.Y}), away from every spot its tool works on");
            }
        }
    }

    /// <summary>CSS px per world unit at the phone's size: the main camera's height fills the screen.</summary>
    private static float WorldPx(level4 s)
    {
        // The check runs before any lifecycle step, when no camera has registered as the main one yet.
        var cam = s.Engine.MainCamera;
        foreach (var root in s.Engine.Roots)
        {
            cam ??= root.Get<Camera>() is { IsMain: true } main ? main : null;
        }
        return cam is { OrthographicSize: > 0f } ? PhoneHeightPx / (2f * cam.OrthographicSize) : 0f;
    }

    private static void CheckFingerSizes(level4 s, Action<SceneObject?, string> problem)
    {
        var worldPx = WorldPx(s);
        foreach (var root in s.Engine.Roots)
        {
            Walk(root, null, Vector2.One, worldPx, problem);
        }
    }

    /// <summary>
    /// Checks every pressable object below <paramref name="obj"/>: a UI button by its rectangle, a dragged
    /// tool by its box collider. Under a canvas the reference height fills the screen's height.
    /// </summary>
    private static void Walk(SceneObject obj, Canvas? canvas, Vector2 scale, float worldPx, Action<SceneObject?, string> problem)
    {
        if (obj.Get<Canvas>() is { } own && canvas is null)
        {
            canvas = own;
            scale = Vector2.One;
        }
        else
        {
            scale *= new Vector2(Math.Abs(obj.LocalScale.X), Math.Abs(obj.LocalScale.Y));
        }
        var px = canvas is not null ? PhoneHeightPx / canvas.ReferenceHeight : worldPx;
        Vector2? size = null;
        if (obj.Get<Button>() is not null && obj.Get<UiRect>() is { } rect)
        {
            size = rect.Size;
        }
        else if (obj.Get<level4DragTool>() is not null && obj.Get<BoxTrigger>() is { } box)
        {
            size = box.Size;
        }
        if (size is { } sz)
        {
            var shortSide = Math.Min(sz.X * scale.X, sz.Y * scale.Y) * px;
            if (shortSide < FingerPx)
            {
                problem(obj, $"a finger presses this: its short side is {shortSide:0.#} CSS px on a phone (844 x 390), at least {FingerPx} needed");
            }
        }
        foreach (var child in obj.Children)
        {
            Walk(child, canvas, scale, worldPx, problem);
        }
    }
}
