using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The duties the cavity scene's data carries because the stages do not check them at run time, checked on
/// the built scene by the loader and <c>playcare check</c> through the controller's scene-data check, before
/// any lifecycle step. Each problem is one line naming the object at fault.
/// </summary>
/// <remarks>
/// The rules: the holes are named by their index in <c>holesT</c>, tagged "dummy5", take taps from the start
/// (collider on, drag script locked so they stay put) and carry an inactive marker as child 0; the zoomed view
/// starts hidden with the cavity picture (tag "Finish") as child 2; a tip stays live after its stage, so every
/// object with the tag a tip or tool answers to belongs to that stage's set (four spots each, four or more
/// teeth named by numbers, one cavity picture) and none lies under a tool on its tray slot; the tray starts
/// empty and the pliers carry four hidden tooth pictures ahead of their tip; every picture set fills the
/// panel's row; the tick buttons, the panel and the x-ray start hidden and the teeth's tick sits in the panel;
/// every tool starts off the screen, collider off, idle pulse off and locked; the photo flash hides only
/// controls that are shown; every grid button is named by a number within its list; the chain's oxygen mask
/// carries the physics body its placement removes.
/// </remarks>
public static class CavitySceneRules
{
    /// <summary>The widest screen the scene is laid out for: a phone held sideways (844 × 390).</summary>
    private const float WidestAspect = 844f / 390f;

    /// <summary>Extra clearance around targets and tips, for the poses the tools take.</summary>
    private const float Slack = 0.1f;

    public static IReadOnlyList<string> Check(level2 scene)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? "(unset)"}: {what}");

        CheckHoles(scene, Problem);
        CheckSets(scene, Problem);
        CheckTeeth(scene, Problem);
        CheckHidden(scene, Problem);
        CheckTools(scene, Problem);
        CheckSlots(scene, Problem);
        SceneRules.ShownControls(scene.HideItems, Problem);
        SceneRules.GridButtons(
            scene, scene.decGrids.Length,
            [scene.decSprites1, scene.decSprites2, scene.decSprites3, scene.decSprites4, scene.decSprites5, scene.decSprites6, scene.decSprites7, scene.decSprites8, scene.decSprites9],
            Problem);
        SceneRules.MaskHasBody(scene.oxygenMask, required: false, Problem);
        return problems;
    }

    private static void CheckHoles(level2 s, Action<SceneObject?, string> problem)
    {
        if (s.holesT.Length != 4)
        {
            problem(s.Object, $"holesT has {s.holesT.Length} holes; the stage fills four");
        }
        for (var i = 0; i < s.holesT.Length; i++)
        {
            var hole = s.holesT[i];
            if (hole is null)
            {
                problem(s.Object, $"holesT has an unset hole at {i}");
                continue;
            }
            if (hole.Name != i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                problem(hole, $"a hole is named by its index in holesT: \"{i}\"");
            }
            if (hole.Tag != "dummy5")
            {
                problem(hole, "a hole must be tagged \"dummy5\"");
            }
            if (hole.Get<BoxTrigger>() is not { Enabled: true })
            {
                problem(hole, "a hole needs a box collider that is on at the start: it answers to taps from the start");
            }
            if (hole.Get<level2DragTool>() is not { isStop: true })
            {
                problem(hole, "a hole needs a locked drag script (isStop true), so its press is a tap and it stays in place");
            }
            if (hole.ChildCount == 0 || hole.GetChild(0).IsActiveSelf)
            {
                problem(hole, "child 0 must be the hole's marker, hidden at the start");
            }
        }
        var zoom = s.zoomInHole;
        if (zoom.ChildCount < 3 || zoom.GetChild(2).Tag != "Finish" || zoom.GetChild(2).Get<BoxTrigger>() is null || zoom.GetChild(2).Get<SpriteRenderer>() is null)
        {
            problem(zoom, "child 2 must be the cavity picture: tagged \"Finish\", with a picture and a box collider");
        }
        if (zoom.LocalScale.X > 0.01f || zoom.LocalScale.Y > 0.01f)
        {
            problem(zoom, "the zoomed view must start hidden (scale about 0): a tap grows it");
        }
    }

    /// <summary>Every object answering to a tip's or tool's tag belongs to its stage's set: a tip stays live after its stage.</summary>
    private static void CheckSets(level2 s, Action<SceneObject?, string> problem)
    {
        var sets = new (string Tag, SceneObject?[] Set, string Field, int? Exactly)[]
        {
            ("circle3", s.dustGreen, nameof(s.dustGreen), SpotStep.SpotCount),
            ("band", s.dustBlack, nameof(s.dustBlack), SpotStep.SpotCount),
            ("dummy5", s.holesT, nameof(s.holesT), null),
            ("Respawn", s.teethPick, nameof(s.teethPick), null),
            ("circle4", s.holes, nameof(s.holes), null),
            ("Finish", s.zoomInHole.ChildCount > 2 ? [s.zoomInHole.GetChild(2)] : [], "the cavity picture", null),
        };
        foreach (var (tag, set, field, exactly) in sets)
        {
            if (exactly is { } n && set.Length != n)
            {
                problem(s.Object, $"{field} has {set.Length} spots; its stage ends at the fourth, and a tip stays live on the rest");
            }
            foreach (var spot in set)
            {
                if (spot is not null && spot.Tag != tag)
                {
                    problem(spot, $"an element of {field} must be tagged \"{tag}\", not \"{spot.Tag}\"");
                }
            }
        }
        foreach (var obj in All(s.Engine))
        {
            foreach (var (tag, set, field, _) in sets)
            {
                if (obj.Tag == tag && Array.IndexOf(set, obj) < 0)
                {
                    problem(obj, $"is tagged \"{tag}\" but is not in {field}: a live tip or tool would take it");
                }
            }
        }
        foreach (var spot in s.dustGreen.Concat(s.dustBlack))
        {
            if (spot is not null && spot.Get<BoxTrigger>() is not { Enabled: false })
            {
                problem(spot, "a spot needs a box collider that starts off (its arrival switches it on)");
            }
        }
    }

    private static void CheckTeeth(level2 s, Action<SceneObject?, string> problem)
    {
        if (s.teethPick.Length < 4)
        {
            problem(s.Object, $"teethPick has {s.teethPick.Length} teeth; the stage pulls four");
        }
        foreach (var tooth in s.teethPick)
        {
            if (tooth is not null && !FloatMath.TryParseName(tooth.Name, out _))
            {
                problem(tooth, "a tooth must be named by a number: it picks the choice panel's pictures");
            }
            if (tooth is not null && (tooth.Get<BoxTrigger>() is not { Enabled: false } || tooth.Get<SpriteRenderer>() is null))
            {
                problem(tooth, "a tooth needs a picture and a box collider that starts off (the pliers' arrival switches it on)");
            }
        }
        if (s.tray.ChildCount > 0)
        {
            problem(s.tray, "the tray must start empty: each drop moves the tray child whose number is the count of teeth dropped");
        }
        var tip = s.plas.FindChild("plasCollider");
        var tipIndex = tip is null ? -1 : IndexOf(s.plas, tip);
        if (tipIndex < 4)
        {
            problem(s.plas, "the pliers need four hidden tooth pictures as their first children, ahead of their tip \"plasCollider\"");
        }
        for (var i = 0; i < 4 && i < s.plas.ChildCount; i++)
        {
            var held = s.plas.GetChild(i);
            if (held.IsActiveSelf || held.Get<SpriteRenderer>() is null)
            {
                problem(held, "a held tooth picture must be an inactive object with a sprite");
            }
        }
        var row = s.zoomInteeth.ChildCount > 0 && s.zoomInteeth.GetChild(0).ChildCount > 0 ? s.zoomInteeth.GetChild(0).GetChild(0).ChildCount : 0;
        foreach (var (set, field) in new[] { (s.teethSprites1, "teethSprites1"), (s.teethSprites2, "teethSprites2"), (s.teethSprites3, "teethSprites3"), (s.teethSprites4, "teethSprites4") })
        {
            if (set.Length < row)
            {
                problem(s.Object, $"{field} has {set.Length} pictures; the panel's row shows {row}");
            }
        }
        if (s.zoomInteeth.ChildCount < 2 || s.zoomInteeth.GetChild(1).ChildCount == 0)
        {
            problem(s.zoomInteeth, "child 1 must hold the choices");
        }
        else
        {
            foreach (var choice in s.zoomInteeth.GetChild(1).Children)
            {
                if (choice.Tag != "dummy1" || choice.Get<Image>() is null || choice.Get<Trigger2D>() is null || choice.Get<level2DragTool>() is not { isStop: true })
                {
                    problem(choice, "a choice is a UI image tagged \"dummy1\" with a collider and a locked drag script");
                }
            }
        }
    }

    private static void CheckHidden(level2 s, Action<SceneObject?, string> problem)
    {
        foreach (var obj in new[] { s.tickBtn1, s.tickBtn2, s.zoomInteeth, s.xRayImage, s.xRayView })
        {
            if (obj is not null && obj.IsActiveSelf)
            {
                problem(obj, "must start hidden: its stage shows it");
            }
        }
        if (s.tickBtn1 is { } tick && !tick.IsDescendantOf(s.zoomInteeth))
        {
            problem(tick, "the teeth's tick button must sit inside the choice panel, which hides it with the panel");
        }
    }

    private static void CheckTools(level2 s, Action<SceneObject?, string> problem)
    {
        SceneRules.ToolsStartAway<level2DragTool>(s.Engine, Tools(s), s.bp, WidestAspect, problem);
        foreach (var (tool, tip) in new[] { (s.dirtRemover, "dirtCollider"), (s.dotRemover, "dotCollider"), (s.dustRemover, "dustCollider") })
        {
            if (tool.FindChild(tip) is not { } t || t.Get<Trigger2D>() is null || t.Get<level2Collider>() is null)
            {
                problem(tool, $"the remover needs its tip child \"{tip}\" with a trigger and the dispatcher");
            }
        }
    }

    /// <summary>No target lies under a tool's contact point while the tool waits on its tray slot.</summary>
    private static void CheckSlots(level2 s, Action<SceneObject?, string> problem)
    {
        var slots = new SlotRule[]
        {
            new(s.cream, null, CavityTray.Cream, [s.zoomInHole.ChildCount > 2 ? s.zoomInHole.GetChild(2) : null]),
            new(s.spray2, null, CavityTray.Spray, [s.spryaCollider2]),
            new(s.xRay, null, CavityTray.XRay, [s.xRayImage]),
            new(s.gel, null, CavityTray.Gel, [s.xRayImage]),
            new(s.dirtRemover, "dirtCollider", CavityTray.DirtRemover, s.dustGreen),
            new(s.dotRemover, "dotCollider", CavityTray.DotRemover, s.dustBlack),
            new(s.dustRemover, "dustCollider", CavityTray.DustRemover, [s.dustHard]),
            new(s.plas, "plasCollider", CavityTray.Plas, s.teethPick),
        };
        SceneRules.NothingUnderSlots(slots, SlotClearance.Box, Slack, problem);
    }

    /// <summary>Every tool of the scene, set or not, its run's own first and then the chains' that its code does not start.</summary>
    internal static SceneObject?[] ToolFields(level2 s) =>
    [
        s.cream, s.spray2, s.xRay, s.gel, s.dirtRemover, s.dotRemover, s.dustRemover, s.plas,
        s.plucker, s.holeRemover, s.pasteTube, s.brush, s.shower, s.towel, s.magnifierM, s.gun, s.pipeM, s.oxygenMask, s.stethoScope, s.bp,
    ];

    private static IEnumerable<SceneObject> Tools(level2 s)
    {
        foreach (var tool in ToolFields(s))
        {
            if (tool is not null)
            {
                yield return tool;
            }
        }
    }

    private static IEnumerable<SceneObject> All(Engine engine)
    {
        var stack = new Stack<SceneObject>(engine.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
        }
    }

    private static int IndexOf(SceneObject parent, SceneObject child)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i) == child)
            {
                return i;
            }
        }
        return -1;
    }
}
