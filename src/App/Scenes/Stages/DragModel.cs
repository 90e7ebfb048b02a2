using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One row of a drag script's press or release table: the pressed object's exact name (or tag, with
/// <paramref name="By"/>), an optional condition on the scene controller, and the row's effects in order.
/// Every row is tested on every press or release; there is no else.
/// </summary>
public sealed record DragRow<TScene, TTool>(string Name, Action<TScene, TTool> Effects, Func<TScene, bool>? When = null, MatchBy By = MatchBy.Name)
    where TScene : class
    where TTool : class
{
    /// <summary>Further names (or tags) the row answers to besides <see cref="Name"/>: one row for several tools that share their effects.</summary>
    public string[] OrNames { get; init; } = [];

    /// <summary>Whether the row names this key (the pressed object's name or tag, as <see cref="By"/> says).</summary>
    public bool Names(string key)
    {
        if (string.Equals(Name, key, StringComparison.Ordinal))
        {
            return true;
        }
        foreach (var other in OrNames)
        {
            if (string.Equals(other, key, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// The drag script of the game scenes, shared by their per-scene scripts: the row tables, following the
/// pointer, the quieting of a dragged tool and the return glide. The stage lock is tested by the callers:
/// it blocks following and the release handling, not the press handling and not a glide already running.
/// </summary>
public static class DragModel
{
    /// <summary>World units the return glide of the tool scenes covers per frame.</summary>
    public const float GlideStep = 0.2f;

    /// <summary>World units per frame of the quicker return glide (the cake scene, the character menu).</summary>
    public const float QuickGlideStep = 0.3f;

    /// <summary>Local units per second of game time of the spa scenes' return glide.</summary>
    public const float LocalGlideSpeed = 700f;

    /// <summary>Runs every row that names the pressed object and whose condition holds, in table order.</summary>
    public static void RunRows<TScene, TTool>(DragRow<TScene, TTool>[] rows, SceneObject pressed, TScene scene, TTool tool)
        where TScene : class
        where TTool : class
    {
        foreach (var row in rows)
        {
            if (row.Names(ContactRow<TScene>.Key(pressed, row.By)) && (row.When is null || row.When(scene)))
            {
                row.Effects(scene, tool);
            }
        }
    }

    /// <summary>The pointer's world point through the given camera (resolved once by the caller).</summary>
    public static Vector3 PointerWorld(Engine engine, Camera? camera)
    {
        var screen = engine.Input.Position;
        return camera is not null ? camera.ScreenToWorld(new Vector3(screen, 0f)) : engine.ScreenToWorld(screen);
    }

    /// <summary>
    /// What puts <paramref name="tool"/>'s tip (its child <paramref name="tipChild"/>, 0 unless told) where the object's
    /// middle would be (world x, y): added to the finger's point, the tip sits under the finger. None for an object
    /// without that child.
    /// </summary>
    public static Vector3 TipUnderFinger(SceneObject tool, int tipChild = 0)
    {
        if (tool.ChildCount <= tipChild)
        {
            return Vector3.Zero;
        }
        var tip = tool.GetChild(tipChild).WorldPosition - tool.WorldPosition;
        return new Vector3(-tip.X, -tip.Y, 0f);
    }

    /// <summary>Moves the object's world x and y to the pointer's, keeping its own z.</summary>
    public static void Follow(SceneObject obj, Vector3 pointerWorld)
    {
        var p = obj.WorldPosition;
        obj.WorldPosition = new Vector3(pointerWorld.X, pointerWorld.Y, p.Z);
    }

    /// <summary>
    /// What a drag does to a tool besides following: its animation stopped, its state machine and its idle
    /// pulse switched off, each only where the object carries one.
    /// </summary>
    public static void Quiet(ClipAnimator? animation, StateAnimator? stateMachine, ScaleHelper2? idlePulse)
    {
        animation?.StopClip();
        if (stateMachine is not null)
        {
            stateMachine.Enabled = false;
        }
        if (idlePulse is not null)
        {
            idlePulse.Enabled = false;
        }
    }

    /// <summary>
    /// One frame of the return glide: moves the world position toward <paramref name="startPos"/> along the
    /// straight line by at most <paramref name="step"/> units, landing exactly on it. Returns true once the
    /// object stands at <paramref name="startPos"/>.
    /// </summary>
    public static bool Glide(SceneObject obj, Vector3 startPos, float step = GlideStep)
    {
        obj.WorldPosition = Landing(FloatMath.MoveToward(obj.WorldPosition, startPos, step), startPos);
        return FloatMath.NearlyEqual(obj.WorldPosition, startPos);
    }

    /// <summary>
    /// One frame of a local-space return glide: moves the local position toward <paramref name="startPos"/>
    /// by at most <paramref name="step"/> units, landing exactly on it. Returns true once it stands there.
    /// </summary>
    public static bool GlideLocal(SceneObject obj, Vector3 startPos, float step)
    {
        obj.LocalPosition = Landing(FloatMath.MoveToward(obj.LocalPosition, startPos, step), startPos);
        return FloatMath.NearlyEqual(obj.LocalPosition, startPos);
    }

    /// <summary>
    /// The step's end, or the goal itself when the step ends a float's breadth from it: a distance that is a
    /// whole number of steps leaves a rounding rest after the last one, and the glide ends there.
    /// </summary>
    private static Vector3 Landing(Vector3 next, Vector3 goal) => FloatMath.NearlyEqual(next, goal) ? goal : next;

    /// <summary>Puts the touch sparkle at the pointer's world point, playing it where the scene does.</summary>
    public static void PlaceShine(ParticleEmitter? shine, Vector3 pointerWorld, bool play = false)
    {
        if (shine is null)
        {
            return;
        }
        shine.Object.WorldPosition = pointerWorld;
        if (play)
        {
            shine.Play();
        }
    }
}
