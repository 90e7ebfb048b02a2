using System.Globalization;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The duties the braces scene's data carries because the stages do not check them at run time, checked on
/// the built scene by the loader and <c>playcare check</c> through the controller's scene-data check, before
/// any lifecycle step. Each problem is one line naming the object at fault.
/// </summary>
/// <remarks>
/// The rules: each bracket and wire is named by its index, with its tag, and its drop place hidden with its
/// collider off; the glue holder has at least two mask spots; each tool's spot set has twenty spots with
/// its tag, colliders off and a start alpha from which the fade-in can finish them; the tools' tips are
/// where the tables look for them, and the hole and nail tips stay on; no spot or drop place lies under a
/// tool on its tray slot, and no nail spot on the hole tool's live tip's way to its parking place; every tool
/// starts off the screen, collider off, idle pulse off and locked (the chains' meter unlocked); the hammer
/// swings with a turning motion that starts off; the photo flash hides only controls that are shown; where
/// the chains' data is given, at least five germs, an oxygen mask with a physics body, an empty tray and
/// grid buttons named by numbers within their lists.
/// </remarks>
public static class BracesSceneRules
{
    /// <summary>The widest screen the page shows, a phone held sideways: tools must start off it.</summary>
    private const float WidestAspect = 844f / 390f;

    /// <summary>Extra clearance around spots and tips, for the pose a tool takes at its stage end.</summary>
    private const float Slack = 0.25f;

    public static IReadOnlyList<string> Check(level3 scene)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? scene.Object.Path}: {what}");

        CheckPieces(scene.braces, scene.bracesTeeth, 20, "flower", "Finish", nameof(scene.braces), Problem);
        CheckPieces(scene.wireA, scene.wireT, 19, "ribbon", "Done", nameof(scene.wireA), Problem);
        CheckGlueSpots(scene, Problem);
        CheckToolSpots(scene, scene.holesN, "circle3", level3.HoleAlphaStep, nameof(scene.holesN), Problem);
        CheckToolSpots(scene, scene.nailsN, "circle4", level3.NailAlphaStep, nameof(scene.nailsN), Problem);
        CheckTips(scene, Problem);
        CheckSlots(scene, Problem);
        CheckToolsAtStart(scene, Problem);
        if (scene.hammer?.Get<RotateHelper>() is not { Enabled: false })
        {
            Problem(scene.hammer, "the hammer needs a turning motion (RotateHelper) that starts off: its rub step swings it and its stage end removes it");
        }
        SceneRules.ShownControls(scene.HideItems, Problem);
        SceneRules.MaskHasBody(scene.oxygenMask, required: false, Problem);
        SceneRules.GridButtons(scene, scene.decGrids.Length, [scene.decSprites1, scene.decSprites2, scene.decSprites3, scene.decSprites4, scene.decSprites5, scene.decSprites6, scene.decSprites7, scene.decSprites8, scene.decSprites9], Problem);
        if (scene.germsM.Length is > 0 and < level3.GermsToTap)
        {
            Problem(null, $"germsM has {scene.germsM.Length} germs; the germ stage ends at the fifth tap");
        }
        if (scene.tray is { ChildCount: > 0 })
        {
            Problem(scene.tray, "tray must start empty: each drop moves the tray child whose number is the count of items dropped");
        }
        return problems;
    }

    private static void CheckPieces(SceneObject[] pieces, SceneObject[] places, int count, string tag, string placeTag, string field, Action<SceneObject?, string> problem)
    {
        if (pieces.Length != count || places.Length != count)
        {
            problem(null, $"{field} needs {count} pieces and {count} drop places, not {pieces.Length} and {places.Length}");
        }
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (piece is null)
            {
                problem(null, $"{field} has an unset piece");
                continue;
            }
            if (piece.Name != i.ToString(CultureInfo.InvariantCulture))
            {
                problem(piece, $"piece {i} of {field} must be named \"{i}\": its press finds its drop place by its name");
            }
            if (piece.Tag != tag)
            {
                problem(piece, $"a piece of {field} must be tagged \"{tag}\"");
            }
        }
        foreach (var place in places)
        {
            if (place is null)
            {
                problem(null, $"a drop place of {field} is unset");
                continue;
            }
            if (place.Tag != placeTag || place.IsActiveSelf || place.Get<BoxTrigger>() is not { Enabled: false })
            {
                problem(place, $"a drop place must be tagged \"{placeTag}\", hidden, with a box collider that starts off");
            }
        }
    }

    private static void CheckGlueSpots(level3 s, Action<SceneObject?, string> problem)
    {
        var holder = s.glueTeeth is { ChildCount: > 1 } teeth ? teeth.GetChild(1) : null;
        if (holder is null || holder.ChildCount < 2)
        {
            problem(s.glueTeeth, "the glue spots are the children of child 1, at least two of them");
            return;
        }
        foreach (var spot in holder.Children)
        {
            if (spot.Tag != "mask" || spot.Get<RevealMask>() is null || spot.Get<CircleTrigger>() is null)
            {
                problem(spot, "a glue spot must be tagged \"mask\" with a reveal mask and a circle trigger");
            }
        }
    }

    private static void CheckToolSpots(level3 s, SceneObject[] spots, string tag, float alphaStep, string field, Action<SceneObject?, string> problem)
    {
        if (spots.Length != level3.ToolSpots)
        {
            problem(null, $"{field} has {spots.Length} spots; its stage ends at the twentieth");
        }
        var limit = SpotStep.DoneAlpha - alphaStep;
        foreach (var spot in spots)
        {
            if (spot is null)
            {
                problem(null, $"{field} has an unset spot");
                continue;
            }
            if (spot.Tag != tag || spot.Get<BoxTrigger>() is not { Enabled: false })
            {
                problem(spot, $"a spot of {field} must be tagged \"{tag}\" with a box collider that starts off");
            }
            if (spot.Get<SpriteRenderer>() is not { } picture || picture.Color.A + alphaStep > SpotStep.DoneAlpha)
            {
                problem(spot, $"a spot of {field} must start at an alpha of {limit.ToString("0.00", CultureInfo.InvariantCulture)} or less: above it, it never counts and the stage cannot end");
            }
        }
    }

    private static void CheckTips(level3 s, Action<SceneObject?, string> problem)
    {
        foreach (var (tool, name, staysOn) in new (SceneObject? Tool, string Name, bool StaysOn)[]
        {
            (s.glue, "glueCollider", false), (s.cotton, "cottonCollider", false), (s.holeTool, "holeCollider", true), (s.nailTool, "nailCollider", true),
        })
        {
            var tip = tool is { ChildCount: > 1 } t ? t.GetChild(1) : null;
            if (tip is null || tip.Name != name || tip.Get<BoxTrigger>() is not { } box || tip.Get<level3Collider>() is null || box.Enabled != staysOn)
            {
                problem(tool, $"child 1 must be the tip \"{name}\" with a box collider that starts {(staysOn ? "on" : "off")} and the dispatcher");
            }
        }
    }

    /// <summary>No spot or drop place under a tool on its slot; no nail spot on the way of the hole tool's live tip to its parking place.</summary>
    private static void CheckSlots(level3 s, Action<SceneObject?, string> problem)
    {
        var targets = new List<SceneObject?>();
        targets.AddRange(s.holesN);
        targets.AddRange(s.nailsN);
        targets.AddRange(s.bracesTeeth);
        targets.AddRange(s.wireT);
        if (s.glueTeeth is { ChildCount: > 1 } teeth)
        {
            targets.AddRange(teeth.GetChild(1).Children);
        }
        SceneObject?[] all = [.. targets];
        SceneRules.NothingUnderSlots(
            [
                new(s.glue, null, BracesTray.Glue, all), new(s.holeTool, null, BracesTray.Tools, all), new(s.nailTool, null, BracesTray.Tools, all),
                new(s.cotton, null, BracesTray.Cotton, all), new(s.spray2, null, BracesTray.Spray, all), new(s.hammer, null, BracesTray.Hammer, all),
                new(s.tray2, null, BracesTray.Tray2, all),
            ],
            SlotClearance.Box, Slack, problem);
        if (s.holeTool is { ChildCount: > 1 } hole)
        {
            var tip = hole.GetChild(1);
            var offset = (tip.WorldPosition - hole.WorldPosition) * level3.EndScale;
            foreach (var spot in s.nailsN)
            {
                if (spot is not null && DistanceToWay(spot.WorldPosition, BracesTray.Tools.Slot + offset, BracesTray.Tools.Park + offset)
                    < SceneRules.Reach(tip) + SceneRules.Reach(spot) + Slack)
                {
                    problem(spot, "lies on the way of \"holeCollider\" to its parking place: the tip stays live and would take this nail spot");
                }
            }
        }
    }

    /// <summary>The distance in x and y from a point to the straight way from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float DistanceToWay(Vector3 point, Vector3 from, Vector3 to)
    {
        var p = SceneRules.Flat(point);
        var a = SceneRules.Flat(from);
        var d = SceneRules.Flat(to) - a;
        var t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * d));
    }

    /// <summary>The tools of the braces run, in their order: each is marked by the hint kit when it is armed.</summary>
    internal static SceneObject?[] RunTools(level3 s) => [s.glue, s.holeTool, s.nailTool, s.cotton, s.spray2, s.hammer];

    private static void CheckToolsAtStart(level3 s, Action<SceneObject?, string> problem)
    {
        var run = RunTools(s);
        if (Array.Exists(run, t => t is null))
        {
            problem(null, "every tool of the run must be set");
        }
        SceneObject?[] chains =
        [
            s.ice, s.magnifierM, s.gel, s.creamSpreader, s.dustRemover, s.pRemover, s.plucker, s.dirtRemover, s.dotRemover, s.plas, s.xRay,
            s.holeRemover, s.pasteTube, s.brush, s.shower, s.towel, s.gun, s.pipeM, s.oxygenMask, s.stethoScope, s.bp,
        ];
        SceneRules.ToolsStartAway<level3DragTool>(s.Engine, [.. run, .. chains], s.bp, WidestAspect, problem);
    }
}
