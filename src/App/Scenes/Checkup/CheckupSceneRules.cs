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
        SceneRules.ToolsStartAway<level1DragTool>(scene.Engine, Tools(scene), scene.bp, (float)scene.Engine.Screen.Width / scene.Engine.Screen.Height, Problem);
        SceneRules.ShownControls(scene.HideItems, Problem);
        SceneRules.GridButtons(
            scene, scene.decGrids.Length,
            [scene.decSprites1, scene.decSprites2, scene.decSprites3, scene.decSprites4, scene.decSprites5, scene.decSprites6, scene.decSprites7, scene.decSprites8, scene.decSprites9],
            Problem);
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
            var tipReach = SceneRules.Reach(tip);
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
                            && DistanceToSegment(other.WorldPosition, from.WorldPosition, home) < tipReach + SceneRules.Reach(other) + Slack)
                        {
                            problem(other, $"lies on the way of \"{tipName}\" from \"{from.Name}\" back to its tray slot; the tip stays live and would take this spot of {field}");
                        }
                    }
                }
            }
        }
    }

    /// <summary>No spot, leaf or candidate tooth lies under any tool on its tray slot.</summary>
    private static void CheckSlots(level1 s, Action<SceneObject?, string> problem)
    {
        var items = new List<SceneObject?>();
        foreach (var (set, _, _) in SpotSets(s))
        {
            items.AddRange(set);
        }
        items.AddRange(s.leaves);
        items.AddRange(s.teethPick);
        SceneObject?[] targets = [.. items];
        var slots = new (SceneObject? Tool, TraySlot Slot)[]
        {
            (s.pipeM, CheckupTray.Pipe), (s.brush, CheckupTray.Brush), (s.pasteTube, CheckupTray.Tube),
            (s.shower, CheckupTray.Shower), (s.dotRemover, CheckupTray.DotRemover), (s.dirtRemover, CheckupTray.DirtRemover),
            (s.magnifierM, CheckupTray.Magnifier), (s.gun, CheckupTray.Gun), (s.crackRemover, CheckupTray.CrackRemover),
            (s.swellRemover, CheckupTray.SwellRemover), (s.plucker, CheckupTray.Plucker), (s.plas, CheckupTray.Plas),
            (s.oxygenMask, CheckupTray.Mask), (s.stethoScope, CheckupTray.Stethoscope),
        };
        SceneRules.NothingUnderSlots(slots.Select(t => new SlotRule(t.Tool, null, t.Slot, targets)), SlotClearance.Round, Slack, problem);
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
        SceneRules.MaskHasBody(s.oxygenMask, required: true, problem);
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

    /// <summary>The scene's tools that a child picks up, each armed at its step's start.</summary>
    internal static SceneObject?[] Tools(level1 s) =>
    [
        s.pipeM, s.brush, s.pasteTube, s.shower, s.dotRemover, s.dirtRemover, s.magnifierM, s.gun, s.crackRemover,
        s.swellRemover, s.plucker, s.plas, s.oxygenMask, s.stethoScope, s.bp, s.spray2, s.towel,
    ];

    private static IEnumerable<(SceneObject[] Set, string Tag, string Field)> SpotSets(level1 s)
    {
        yield return (s.dustBlack, "band", nameof(s.dustBlack));
        yield return (s.dustGreen, "circle3", nameof(s.dustGreen));
        yield return (s.cracks, "Finish", nameof(s.cracks));
        yield return (s.swelling, "Finish", nameof(s.swelling));
    }

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var p = SceneRules.Flat(point);
        var from = SceneRules.Flat(a);
        var d = SceneRules.Flat(b) - from;
        var t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - from, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, from + (t * d));
    }
}
