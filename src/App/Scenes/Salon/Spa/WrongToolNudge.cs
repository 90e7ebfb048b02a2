using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// A spa tool pressed before its turn (its collider still off, so the press reaches nothing) answers with a
/// little wiggle and the soft touch sound, so a child sees that it is not that tool's turn yet; the "next" mark
/// shows which one is. The press itself still does nothing: no stage, collider or hint changes.
/// </summary>
internal sealed class WrongToolNudge(Engine engine, SceneObject?[] tools)
{
    /// <summary>Seconds of the wiggle.</summary>
    public const float Seconds = 0.4f;

    /// <summary>The wiggle's largest turn, in degrees about z.</summary>
    public const float Degrees = 10f;

    private readonly SceneObject[] tools = [.. tools.Where(t => t is not null).Select(t => t!)];
    private SceneObject? nudged;
    private Vector3 rest;
    private float time;

    /// <summary>The tool wiggling now, or null.</summary>
    public SceneObject? Nudged => nudged;

    /// <summary>Each frame: a press on a waiting tool starts its wiggle; a running wiggle goes on and ends at rest.</summary>
    public void Frame(Camera? camera)
    {
        if (nudged is { } tool)
        {
            time += engine.Clock.Delta;
            if (time >= Seconds || !tool.IsAlive)
            {
                tool.LocalEuler = rest;
                nudged = null;
            }
            else
            {
                var swing = Degrees * MathF.Sin(time / Seconds * MathF.Tau * 2f) * (1f - (time / Seconds));
                tool.LocalEuler = rest + new Vector3(0f, 0f, swing);
            }
        }
        var input = engine.Input;
        if (!input.PressedThisFrame || input.Captured is not null || nudged is not null)
        {
            return;
        }
        var p = DragModel.PointerWorld(engine, camera);
        foreach (var t in tools)
        {
            if (Waiting(t) && Under(t, p))
            {
                nudged = t;
                rest = t.LocalEuler;
                time = 0f;
                SoundsManagerr.instance?.TouchSound?.Play();
                return;
            }
        }
    }

    /// <summary>In view, not done with, and not taking presses yet.</summary>
    private static bool Waiting(SceneObject t) =>
        t.IsActiveInTree && t.Tag != "done" && t.Get<BoxTrigger>() is { Enabled: false };

    /// <summary>Whether the point lies on the tool's picture.</summary>
    private static bool Under(SceneObject t, Vector3 p)
    {
        if (t.Get<SpriteRenderer>() is not { Enabled: true, Sprite: { } sprite })
        {
            return false;
        }
        var half = sprite.WorldSize * 0.5f * new Vector2(MathF.Abs(t.WorldScale.X), MathF.Abs(t.WorldScale.Y));
        var c = t.WorldPosition;
        return MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y;
    }
}
