using System.Globalization;
using System.Text;
using Playcare.Platform;

namespace Playcare.Web;

/// <summary>
/// What the page's tests read of one scene object between frames (<c>window.playcare.probe("/path")</c>):
/// a JSON object with whether it is active, where it stands (local, world, on the screen and where a press
/// reaches it) and the few component facts the tests wait for. A test tool, never called by the game.
/// </summary>
internal static class PageProbe
{
    /// <summary>The object at <paramref name="path"/> as JSON, or "" when there is none.</summary>
    public static string Describe(Engine engine, string path)
    {
        if (engine.FindPath(path) is not { } o)
        {
            return "";
        }
        var b = new StringBuilder(256);
        b.Append("{\"active\":").Append(Bool(o.IsActiveInTree));
        b.Append(",\"self\":").Append(Bool(o.IsActiveSelf));
        b.Append(",\"tag\":\"").Append(o.Tag.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)).Append('"');
        Vector(b, "local", o.LocalPosition.X, o.LocalPosition.Y, o.LocalPosition.Z);
        Vector(b, "world", o.WorldPosition.X, o.WorldPosition.Y, o.WorldPosition.Z);
        if (engine.MainCamera is { } camera)
        {
            var at = camera.WorldToScreen(o.WorldPosition);
            Vector(b, "at", at.X, at.Y);
        }
        var press = engine.Input.ScreenPointOf(o);
        Vector(b, "press", press.X, press.Y);
        b.Append(",\"moving\":").Append(Bool(engine.Tweens.Has(o, TweenChannel.Position)));
        if (o.Get<SpriteRenderer>() is { } sprite)
        {
            b.Append(",\"sprite\":").Append(sprite.Sprite is { } s ? $"\"{s.Name}\"" : "null");
            b.Append(",\"drawn\":").Append(Bool(sprite.Enabled));
        }
        if (o.Get<Trigger2D>() is { } trigger)
        {
            b.Append(",\"trigger\":").Append(Bool(trigger.Enabled));
        }
        if (o.Get<Slider>() is { } slider)
        {
            b.Append(",\"slider\":").Append(Number(slider.Value));
        }
        if (o.Get<Camera>() is { } cam)
        {
            b.Append(",\"size\":").Append(Number(cam.OrthographicSize));
        }
        return b.Append('}').ToString();
    }

    private static string Bool(bool v) => v ? "true" : "false";

    private static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static void Vector(StringBuilder b, string name, params float[] v)
    {
        b.Append(",\"").Append(name).Append("\":[");
        for (var i = 0; i < v.Length; i++)
        {
            b.Append(i == 0 ? "" : ",").Append(Number(v[i]));
        }
        b.Append(']');
    }
}
