using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// The duties the check-up scene's data carries because the stages do not check them at run time, checked on
/// built scene: by the loader and <c>playcare check</c> through the controller's scene-data check, before any
/// lifecycle step. Each problem is one line naming the object at fault.
/// </summary>
/// <remarks>
/// The rules: a remover's tip stays live after its stage, so no spot its tip would take (same tag, another
/// stage) lies on its way back to the tray; no spot, leaf or candidate tooth lies under a tool on its tray
/// slot; both trays start empty (a drop moves tray child number <c>toolCount</c>); the plucker holds three
/// hidden leaf pictures first and the pliers a hidden tooth picture first, with at least three leaves and one
/// candidate tooth; the oxygen mask carries the physics body its placement removes; every spot set has four
/// spots with its tag and its collider off; every tool starts off the screen, collider off, idle pulse off and
/// locked (the meter unlocked); the photo flash hides only controls that are shown; every decoration button
/// is named by a number within its list.
/// </remarks>
public static class CheckupSceneRules
{
    /// <summary>Extra clearance around spots and tips, for the pose a tool takes at its stage end.</summary>
    private const float Slack = 0.25f;

    public static IReadOnlyList<string> Check(level1 scene)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? "(unset)"}: {what}");

        CheckSpotSets(scene, Problem);
        CheckReturnPaths(scene, Problem);
        CheckSlots(scene, Problem);
        CheckPickParts(scene, Problem);
        CheckToolsAtStart(scene, Problem);
        foreach (var item in scene.HideItems)
        {
            if (item is null || !item.IsActiveSelf)
            {
                Problem(item, "a photo-flash control must be shown at the start: the flash shows every one of them again");
            }
        }
        CheckGridButtons(scene, Problem);
        return problems;
    }

    private static void CheckSpotSets(level1 s, Action<SceneObject?, string> problem)
    {
        foreach (var (set, tag, field) in SpotSets(s))
        {
            if (set.Length != SpotStep.SpotCount)
            {
                problem(s.Object, $"{field} has {set.Length} spots; its stage ends at the fourth");
            }
            foreach (var spot in set)
            {
                if (spot is null)
                {
                    problem(null, $"{field} has an unset spot");
                    continue;
                }
                if (spot.Tag != tag)
                {
                    problem(spot, $"a spot of {field} must be tagged \"{tag}\", not \"{spot.Tag}\"");
                }
                if (spot.Get<BoxTrigger>() is not { Enabled: false })
                {
                    problem(spot, "a spot needs a box collider that starts off (its arrival switches it on)");
                }
            }
        }
    }

    /// <summary>A finished remover goes back to its slot with its tip live: spots of its tag in later stages must stay off that way.</summary>
    /// <remarks>The spot sets are listed in run order.</remarks>
    private static void CheckReturnPaths(level1 s, Action<SceneObject?, string> problem)
    {
        var removers = new (SceneObject Tool, string Tip, SceneObject[] Own, TraySlot Slot)[]
        {
            (s.dotRemover, "dotCollider", s.dustBlack, CheckupTray.DotRemover),
            (s.dirtRemover, "dirtCollider", s.dustGreen, CheckupTray.DirtRemover),
            (s.crackRemover, "crackCollider", s.cracks, CheckupTray.CrackRemover),
            (s.swellRemover, "swellCollider", s.swelling, CheckupTray.SwellRemover),
        };
        foreach (var (tool, tipName, own, slot) in removers)
        {
            var tip = tool?.FindChild(tipName);
            if (tool is null || tip is null)
            {
                problem(tool, $"the remover needs its tip child \"{tipName}\"");
                continue;
            }
            var tipOffset = tip.WorldPosition - tool.WorldPosition;
            var tipReach = Reach(tip);
            var home = slot.Slot + tipOffset;
            // Only the spot stages after the remover's own are live while it sits on the tray or goes back there.
            var later = false;
            foreach (var (set, tag, field) in SpotSets(s))
            {
                if (ReferenceEquals(set, own))
                {
                    later = true;
                    continue;
                }
                if (!later || Array.TrueForAll(own, o => o is null || o.Tag != tag))
                {
                    continue;
                }
                foreach (var other in set)
                {
                    foreach (var from in own)
                    {
                        if (other is not null && from is not null
                            && DistanceToSegment(other.WorldPosition, from.WorldPosition, home) < tipReach + Reach(other) + Slack)
                        {
                            problem(other, $"lies on the way of \"{tipName}\" from \"{from.Name}\" back to its tray slot; the tip stays live and would take this spot of {field}");
                        }
                    }
                }
            }
        }
    }

    private static void CheckSlots(level1 s, Action<SceneObject?, string> problem)
    {
        var tools = new (SceneObject? Tool, TraySlot Slot)[]
        {
            (s.pipeM, CheckupTray.Pipe), (s.brush, CheckupTray.Brush), (s.pasteTube, CheckupTray.Tube),
            (s.shower, CheckupTray.Shower), (s.dotRemover, CheckupTray.DotRemover), (s.dirtRemover, CheckupTray.DirtRemover),
            (s.magnifierM, CheckupTray.Magnifier), (s.gun, CheckupTray.Gun), (s.crackRemover, CheckupTray.CrackRemover),
            (s.swellRemover, CheckupTray.SwellRemover), (s.plucker, CheckupTray.Plucker), (s.plas, CheckupTray.Plas),
            (s.oxygenMask, CheckupTray.Mask), (s.stethoScope, CheckupTray.Stethoscope),
        };
        var items = new List<SceneObject>();
        foreach (var (set, _, _) in SpotSets(s))
        {
            items.AddRange(set.Where(o => o is not null));
        }
        items.AddRange(s.leaves.Where(o => o is not null));
        items.AddRange(s.teethPick.Where(o => o is not null));
        foreach (var (tool, slot) in tools)
        {
            if (tool is null)
            {
                continue;
            }
            var reach = Reach(tool);
            foreach (var item in items)
            {
                if (Vector2.Distance(Flat(item.WorldPosition), Flat(slot.Slot)) < reach + Reach(item) + Slack)
                {
                    problem(item, $"lies under \"{tool.Name}\" on its tray slot");
                }
            }
        }
    }

    private static void CheckPickParts(level1 s, Action<SceneObject?, string> problem)
    {
        foreach (var (tray, field) in new[] { (s.tray, "tray"), (s.tray2, "tray2") })
        {
            if (tray is not null && tray.ChildCount > 0)
            {
                problem(tray, $"{field} must start empty: each drop moves the tray child whose number is the count of items dropped");
            }
        }
        if (s.leaves.Length < 3)
        {
            problem(s.Object, $"leaves has {s.leaves.Length} leaves; the plucker picks three");
        }
        if (s.teethPick.Length < 1)
        {
            problem(s.Object, "teethPick needs at least one candidate tooth");
        }
        HeldPictures(s.plucker, 3, "leaf", problem);
        HeldPictures(s.plas, 1, "tooth", problem);
        if (s.oxygenMask?.Get<PhysicsBody>() is null)
        {
            problem(s.oxygenMask, "the oxygen mask must carry a physics body: placing it on the mouth removes it");
        }
    }

    private static void HeldPictures(SceneObject? tool, int count, string what, Action<SceneObject?, string> problem)
    {
        for (var i = 0; i < count; i++)
        {
            var child = tool is not null && i < tool.ChildCount ? tool.GetChild(i) : null;
            if (child is null || child.IsActiveSelf || child.Get<SpriteRenderer>() is null)
            {
                problem(tool, $"child {i} must be a hidden {what} picture (an inactive object with a sprite)");
            }
        }
    }

    private static void CheckToolsAtStart(level1 s, Action<SceneObject?, string> problem)
    {
        var camera = MainCamera(s.Engine);
        var halfWidth = camera is null ? 0f : camera.OrthographicSize * s.Engine.Screen.Width / s.Engine.Screen.Height;
        var centre = camera?.Object.WorldPosition.X ?? 0f;
        SceneObject?[] tools =
        [
            s.pipeM, s.brush, s.pasteTube, s.shower, s.dotRemover, s.dirtRemover, s.magnifierM, s.gun, s.crackRemover,
            s.swellRemover, s.plucker, s.plas, s.oxygenMask, s.stethoScope, s.bp, s.spray2, s.towel,
        ];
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
            var locked = tool != s.bp;
            if (tool.Get<level1DragTool>() is not { } drag || drag.isStop != locked)
            {
                problem(tool, locked ? "a tool must start locked (isStop true)" : "the meter must start unlocked (isStop false)");
            }
        }
    }

    private static void CheckGridButtons(level1 s, Action<SceneObject?, string> problem)
    {
        var lists = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["decgridIn1"] = s.decGrids.Length,
            ["changeDec1"] = s.decSprites1.Length,
            ["changeDec2"] = s.decSprites2.Length,
            ["changeDec3"] = s.decSprites3.Length,
            ["changeDec4"] = s.decSprites4.Length,
            ["changeDec5"] = s.decSprites5.Length,
            ["changeDec6"] = s.decSprites6.Length,
            ["changeDec7"] = s.decSprites7.Length,
            ["changeDec8"] = s.decSprites8.Length,
            ["changeDec9"] = s.decSprites9.Length,
        };
        foreach (var root in s.Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject obj)
        {
            if (obj.Get<Button>() is { } button)
            {
                foreach (var call in button.Click.Calls)
                {
                    if (call.Target == s && lists.TryGetValue(call.Method.Name, out var count)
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

    /// <summary>The camera marked main, active or not (a scene being checked is not active yet).</summary>
    private static Camera? MainCamera(Engine engine)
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

    private static IEnumerable<(SceneObject[] Set, string Tag, string Field)> SpotSets(level1 s)
    {
        yield return (s.dustBlack, "band", nameof(s.dustBlack));
        yield return (s.dustGreen, "circle3", nameof(s.dustGreen));
        yield return (s.cracks, "Finish", nameof(s.cracks));
        yield return (s.swelling, "Finish", nameof(s.swelling));
    }

    /// <summary>Half the diagonal of an object's box collider in world units (0 without one).</summary>
    private static float Reach(SceneObject obj)
    {
        if (obj.Get<BoxTrigger>() is not { } box)
        {
            return 0f;
        }
        var scale = obj.WorldScale;
        return new Vector2(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y)).Length() / 2f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var p = Flat(point);
        var from = Flat(a);
        var d = Flat(b) - from;
        var t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - from, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, from + (t * d));
    }
}
