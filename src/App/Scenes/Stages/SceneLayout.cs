using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Geometry for the scene-data checks of the game scenes, read on a built scene before any lifecycle step:
/// how far an object's trigger reaches, how near a point lies to a move's way, and whether an object starts
/// off the screen.
/// </summary>
public static class SceneLayout
{
    /// <summary>Extra clearance around spots and tips, for the pose a tool takes at its stage end.</summary>
    public const float Slack = 0.25f;

    /// <summary>Half the diagonal of an object's trigger (box or circle) in world units; 0 without one.</summary>
    public static float Reach(SceneObject obj)
    {
        var scale = obj.WorldScale;
        return obj.Get<Trigger2D>() switch
        {
            BoxTrigger box => new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)).Length() / 2f,
            CircleTrigger circle => circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => 0f,
        };
    }

    /// <summary>
    /// Whether two objects' triggers come within <see cref="Slack"/> of each other, <paramref name="b"/>
    /// standing at <paramref name="at"/>: their bounds in x and y, turned as the objects stand, are compared.
    /// </summary>
    public static bool Near(SceneObject a, SceneObject b, Vector3 at)
    {
        var d = Flat(a.WorldPosition) - Flat(at);
        var ha = HalfBounds(a);
        var hb = HalfBounds(b);
        return MathF.Abs(d.X) < ha.X + hb.X + Slack && MathF.Abs(d.Y) < ha.Y + hb.Y + Slack;
    }

    /// <summary>Half the width and height of the axis-aligned bounds of an object's trigger in world units; zero without one.</summary>
    public static Vector2 HalfBounds(SceneObject obj)
    {
        var scale = obj.WorldScale;
        switch (obj.Get<Trigger2D>())
        {
            case BoxTrigger box:
                var w = box.Size.X * MathF.Abs(scale.X) / 2f;
                var h = box.Size.Y * MathF.Abs(scale.Y) / 2f;
                var turn = obj.WorldEuler.Z * MathF.PI / 180f;
                var (sin, cos) = (MathF.Abs(MathF.Sin(turn)), MathF.Abs(MathF.Cos(turn)));
                return new Vector2((w * cos) + (h * sin), (w * sin) + (h * cos));
            case CircleTrigger circle:
                var r = circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                return new Vector2(r, r);
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>The distance in x and y from a point to the straight way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float DistanceToWay(Vector3 point, Vector3 from, Vector3 to)
    {
        var p = Flat(point);
        var a = Flat(from);
        var d = Flat(to) - a;
        var t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * d));
    }

    /// <summary>Whether the object lies, with its trigger's reach, outside the main camera's view in x (true without a camera).</summary>
    public static bool OffScreen(SceneObject obj)
    {
        if (MainCamera(obj.Engine) is not { } camera)
        {
            return true;
        }
        var halfWidth = camera.OrthographicSize * obj.Engine.Screen.Width / obj.Engine.Screen.Height;
        return MathF.Abs(obj.WorldPosition.X - camera.Object.WorldPosition.X) >= halfWidth + Reach(obj);
    }

    /// <summary>The camera marked main, active or not (a scene being checked is not active yet).</summary>
    public static Camera? MainCamera(Engine engine)
    {
        foreach (var root in engine.Roots)
        {
            if (root.GetInTree<Camera>() is { IsMain: true } camera)
            {
                return camera;
            }
        }
        return null;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
