using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One row of the tray-slot rule: a tool, the child it touches with (none: the tool itself), its tray slot,
/// and the targets that must not lie under that contact while the tool waits there.
/// </summary>
public readonly record struct SlotRule(SceneObject? Tool, string? Tip, TraySlot Slot, SceneObject?[] Targets);

/// <summary>How the tray-slot rule measures overlap.</summary>
public enum SlotClearance
{
    /// <summary>Circles of half the colliders' diagonals.</summary>
    Round,

    /// <summary>Upright boxes around the (turned) colliders.</summary>
    Box,
}

/// <summary>
/// The scene-data rules every game scene shares, checked on the built scene before any lifecycle step; each
/// scene's own rules call them with its own tables. A problem names the object at fault (null: unset).
/// </summary>
public static class SceneRules
{
    /// <summary>
    /// Every tool starts off the screen (further from the main camera's centre than half the screen's width at
    /// <paramref name="aspect"/> plus its reach), with its box collider and idle pulse off and its drag
    /// script locked; only <paramref name="unlocked"/> (the meter, which the player drags from the start)
    /// starts unlocked. Unset tools are skipped.
    /// </summary>
    public static void ToolsStartAway<TDrag>(Engine engine, IEnumerable<SceneObject?> tools, SceneObject? unlocked, float aspect, Action<SceneObject?, string> problem)
        where TDrag : class, IStageLock
    {
        var camera = MainCamera(engine);
        var halfWidth = camera is null ? 0f : camera.OrthographicSize * aspect;
        var centre = camera?.Object.WorldPosition.X ?? 0f;
        foreach (var tool in tools)
        {
            if (tool is null)
            {
                continue;
            }
            if (camera is not null && MathF.Abs(tool.WorldPosition.X - centre) < halfWidth + Reach(tool))
            {
                problem(tool, "a tool must start off the screen: its arrival brings it in");
            }
            if (tool.Get<BoxTrigger>() is not { Enabled: false })
            {
                problem(tool, "a tool needs a box collider that starts off (arming switches it on)");
            }
            if (tool.Get<ScaleHelper2>() is not { Enabled: false })
            {
                problem(tool, "a tool needs an idle pulse that starts off (arming switches it on)");
            }
            var locked = tool != unlocked;
            if (tool.Get<TDrag>() is not { } drag || drag.StageLocked != locked)
            {
                problem(tool, locked ? "a tool must start locked (isStop true)" : "the meter must start unlocked (isStop false)");
            }
        }
    }

    /// <summary>
    /// No target lies under a tool's contact (its tip, or the tool itself) while the tool waits on its tray
    /// slot, measured as <paramref name="clearance"/> says with <paramref name="slack"/> units to spare. Rows
    /// whose tool or tip is unset are skipped, and so are unset targets.
    /// </summary>
    public static void NothingUnderSlots(IEnumerable<SlotRule> rows, SlotClearance clearance, float slack, Action<SceneObject?, string> problem)
    {
        foreach (var (tool, tipName, slot, targets) in rows)
        {
            var contact = tool is null ? null : tipName is null ? tool : tool.FindChild(tipName);
            if (tool is null || contact is null)
            {
                continue;
            }
            var at = Flat(slot.Slot + (contact.WorldPosition - tool.WorldPosition));
            foreach (var target in targets)
            {
                if (target is not null && Overlaps(contact, at, target, clearance, slack))
                {
                    problem(target, contact == tool
                        ? $"lies under \"{tool.Name}\" on its tray slot"
                        : $"lies under \"{contact.Name}\" while \"{tool.Name}\" waits on its tray slot");
                }
            }
        }
    }

    /// <summary>Every control the photo flash hides is shown at the start: the flash shows every one of them again.</summary>
    public static void ShownControls(IEnumerable<SceneObject?> hideItems, Action<SceneObject?, string> problem)
    {
        foreach (var item in hideItems)
        {
            if (item is null || !item.IsActiveSelf)
            {
                problem(item, "a photo-flash control must be shown at the start: the flash shows every one of them again");
            }
        }
    }

    /// <summary>
    /// Every button bound to the decoration grid's handlers of <paramref name="scene"/> is named by a decimal
    /// number within its list: <c>decgridIn1</c> within the grids, <c>changeDec1</c> to <c>changeDec9</c>
    /// within their picture lists (read from the fields: the checks run before the grid is resolved).
    /// </summary>
    public static void GridButtons(Component scene, int grids, SpriteAsset[][] pictures, Action<SceneObject?, string> problem)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal) { ["decgridIn1"] = grids };
        for (var c = 1; c <= pictures.Length; c++)
        {
            counts[$"changeDec{c}"] = pictures[c - 1].Length;
        }
        NumberedButtons(scene, counts, problem);
    }

    /// <summary>
    /// Every button bound to one of <paramref name="scene"/>'s handlers named in <paramref name="counts"/> is
    /// named by a decimal number below that handler's count: the handlers read the pressed button's name as
    /// an index and do not test it.
    /// </summary>
    public static void NumberedButtons(Component scene, IReadOnlyDictionary<string, int> counts, Action<SceneObject?, string> problem)
    {
        foreach (var root in scene.Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject obj)
        {
            if (obj.Get<Button>() is { } button)
            {
                foreach (var call in button.Click.Calls)
                {
                    if (call.Target == scene && counts.TryGetValue(call.Method.Name, out var count)
                        && !(FloatMath.TryParseName(obj.Name, out var n) && n >= 0 && n < count))
                    {
                        problem(obj, $"a button of {call.Method.Name} must be named by a number below {count}");
                    }
                }
            }
            foreach (var child in obj.Children)
            {
                Visit(child);
            }
        }
    }

    /// <summary>The oxygen mask carries the physics body its placing removes; an unset mask is a problem only where the scene needs one.</summary>
    public static void MaskHasBody(SceneObject? mask, bool required, Action<SceneObject?, string> problem)
    {
        if ((mask is not null || required) && mask?.Get<PhysicsBody>() is null)
        {
            problem(mask, "the oxygen mask must carry a physics body: placing it on the mouth removes it");
        }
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

    /// <summary>Half the diagonal of an object's box collider in world units (0 without one).</summary>
    public static float Reach(SceneObject obj)
    {
        if (obj.Get<BoxTrigger>() is not { } box)
        {
            return 0f;
        }
        var scale = obj.WorldScale;
        return new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)).Length() / 2f;
    }

    /// <summary>Half the width and height of the upright box around an object's turned box collider (0 without one).</summary>
    public static Vector2 HalfExtents(SceneObject obj)
    {
        if (obj.Get<BoxTrigger>() is not { } box)
        {
            return Vector2.Zero;
        }
        var scale = obj.WorldScale;
        var half = new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)) / 2f;
        var turn = obj.WorldEuler.Z * MathF.PI / 180f;
        var (sin, cos) = (MathF.Abs(MathF.Sin(turn)), MathF.Abs(MathF.Cos(turn)));
        return new Vector2((cos * half.X) + (sin * half.Y), (sin * half.X) + (cos * half.Y));
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static bool Overlaps(SceneObject contact, Vector2 at, SceneObject target, SlotClearance clearance, float slack)
    {
        if (clearance == SlotClearance.Round)
        {
            return Vector2.Distance(Flat(target.WorldPosition), at) < Reach(contact) + Reach(target) + slack;
        }
        var gap = Vector2.Abs(Flat(target.WorldPosition) - at) - HalfExtents(contact) - HalfExtents(target);
        return gap.X < slack && gap.Y < slack;
    }
}

/// <summary>How a controller hands its scene rules' findings to the check.</summary>
public static class SceneRuleReport
{
    /// <summary>Every problem found, one failure each, in order.</summary>
    public static void FailAll(this SceneDataCheck check, IReadOnlyList<string> problems)
    {
        foreach (var problem in problems)
        {
            check.Fail(problem);
        }
    }
}
