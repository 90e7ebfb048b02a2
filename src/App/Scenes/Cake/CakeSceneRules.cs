using System.Globalization;
using System.Numerics;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The duties the cake scene's data carries because the stages do not check them at run time, checked on the
/// built scene by the loader and <c>playcare check</c> before any lifecycle step. Each problem is one line
/// naming the object at fault.
/// </summary>
/// <remarks>
/// The rules: the sound bank is in the scene with the seven voice lines; the bowl, the machine, the jug, the
/// first cut shape and the cake to eat carry the children the stages reach by index; there are at least five
/// contents pictures; the cut shapes have as many drop places, and both sets hang under a parent at the
/// origin with unit scale (their moves are worked out from world positions); the items of each placing
/// stage are named by their index with their tag, beside a drop place tagged "Finish" that starts hidden;
/// every mask spot is tagged "mask" with a reveal mask and a circle trigger that starts off; every tool,
/// hold button, ingredient and target starts with its collider off; the sounds a stage starts again
/// whenever they have stopped do not loop; the hint and the table hold the clips the stages play; the
/// photo flash hides only controls that are shown; tab and grid buttons are named by numbers in range; the
/// tools an arrival brings wait off the screen, off and locked.
/// </remarks>
public static class CakeSceneRules
{
    /// <summary>The clips the hand hint plays by name.</summary>
    public static readonly string[] HintClips = ["handIndiMachine2", "handIndiMachine", "handIndiBowl", "handInidStove", "handIndiStove2", "handIndiFridgeBtnnew"];

    /// <summary>The clips the table plays by name in the stages the scene arms.</summary>
    public static readonly string[] TableClips = ["waterMove5", "doughAni", "doughMake", "powderMove5", "milkMove5", "eggMove5", "sugarMove5", "granderAni"];

    public static IReadOnlyList<string> Check(level5 scene)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? "(unset)"}: {what}");

        CheckBank(scene, Problem);
        CheckChildren(scene, Problem);
        CheckPlacing(scene.itemP, scene.itemsShadow, "pot", "itemP", Problem);
        CheckPlacing(scene.itemP2, scene.itemsShadow2, "band", "itemP2", Problem);
        CheckShapes(scene, Problem);
        foreach (var (set, field) in new[]
        {
            (scene.maskColor1, "maskColor1"), (scene.maskColor2, "maskColor2"), (scene.maskColor3, "maskColor3"),
            (scene.maskCream1, "maskCream1"), (scene.maskDec1, "maskDec1"), (scene.maskdec2, "maskdec2"), (scene.maskdec3, "maskdec3"),
        })
        {
            CheckSpots(scene, set, field, Problem);
        }
        SceneRules.ToolsStartAway<level5DragTool>(scene.Engine, ArrivingTools(scene), null, WidestAspect, Problem);
        CheckCollidersOff(scene, Problem);
        CheckSounds(scene, Problem);
        CheckClips(scene.handIndi, HintClips, Problem);
        CheckClips(scene.tableItems, TableClips, Problem);
        SceneRules.ShownControls(scene.HideItems, Problem);
        SceneRules.GridButtons(
            scene,
            scene.decGrids.Length,
            [scene.decSprites1, scene.decSprites2, scene.decSprites3, scene.decSprites4, scene.decSprites5, scene.decSprites6, scene.decSprites7, scene.decSprites8, scene.decSprites9],
            Problem);
        return problems;
    }

    /// <summary>The widest screen the scene is laid out for: a phone held sideways (844 × 390).</summary>
    private const float WidestAspect = 844f / 390f;

    /// <summary>The tools an arrival brings in (or that no step arms): they wait off the screen, off and locked.</summary>
    private static IEnumerable<SceneObject?> ArrivingTools(level5 s) =>
    [
        s.bowl, s.jug, s.roller, s.glitter, s.powder, s.milk, s.egg, s.sugar, s.spoon, s.grander, s.knife2,
        s.choclate, s.glue, s.powder2, s.knife,
    ];

    private static void CheckBank(level5 s, Action<SceneObject?, string> problem)
    {
        SoundManager23? bank = null;
        foreach (var root in s.Engine.Roots)
        {
            bank ??= root.GetInTree<SoundManager23>();
        }
        if (bank is null)
        {
            problem(s.Object, "the scene needs its sound bank SoundManager23: the stages play its voice lines");
            return;
        }
        foreach (var (line, name) in new[]
        {
            (bank.startSOund, "startSOund"), (bank.shapesSpeakSOund, "shapesSpeakSOund"), (bank.mixSpeakSound, "mixSpeakSound"),
            (bank.doneSpeakSound, "doneSpeakSound"), (bank.cakeEatSpeaksSound, "cakeEatSpeaksSound"),
            (bank.cakeEatSpeaksSound2, "cakeEatSpeaksSound2"), (bank.blastSpeakSOund, "blastSpeakSOund"),
        })
        {
            if (line is null)
            {
                problem(bank.Object, $"the sound bank needs its voice line {name}");
            }
        }
    }

    private static void CheckChildren(level5 s, Action<SceneObject?, string> problem)
    {
        Needs(s.bowl, 4, "children 0 and 1 fade out and 2 in while the stove heats, child 3 steams", problem);
        Needs(s.machine, 1, "child 0 moves while the machine works", problem);
        Needs(s.jug, 1, "child 0 carries the pouring stream", problem);
        Needs(s.glitter, 4, "child 0 is its tip, children 1 to 3 the colours' particles", problem);
        Needs(s.knife2, 2, "child 0 is its tip, child 1 the cream's particles", problem);
        Needs(s.cone, 1, "child 0 is its tip", problem);
        Needs(s.cakeEat, level5.Bites, "the three bites take its children 0 to 2", problem);
        if (s.cakeEat.Tag != "dummy")
        {
            problem(s.cakeEat, "the cake to eat is pressed by its tag \"dummy\"");
        }
        if (s.bowlItems.Length < 5 || Array.Exists(s.bowlItems, i => i is null))
        {
            problem(s.Object, $"bowlItems has {s.bowlItems.Length} pictures, needs 5 set: stirring fades 0 to 3, mixing 3 and 4");
        }
        if (s.shapes.Length == 0)
        {
            problem(s.Object, "the scene needs cut shapes: the glitter colours the first one");
        }
        else if (Needs(s.shapes[0], 7, "children 1 to 3 are the colour layers, 4 to 6 the colour marks", problem))
        {
            Needs(s.shapes[0].GetChild(2), 1, "colour layer 2 shows its first child with it", problem);
            Needs(s.shapes[0].GetChild(3), 1, "colour layer 3 shows its first child with it", problem);
        }
    }

    private static bool Needs(SceneObject? obj, int count, string why, Action<SceneObject?, string> problem)
    {
        if (obj is null || obj.ChildCount < count)
        {
            problem(obj, $"needs at least {count} children: {why}");
            return false;
        }
        return true;
    }

    private static void CheckPlacing(SceneObject[] items, SceneObject[] places, string tag, string field, Action<SceneObject?, string> problem)
    {
        if (places.Length < items.Length)
        {
            problem(null, $"{field} has {items.Length} items but only {places.Length} drop places");
        }
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null || item.Name != i.ToString(CultureInfo.InvariantCulture) || item.Tag != tag)
            {
                problem(item, $"item {i} of {field} must be named \"{i}\" and tagged \"{tag}\": a press reads its index from its name");
            }
        }
        foreach (var place in places)
        {
            if (place is null || place.Tag != "Finish" || place.IsActiveSelf)
            {
                problem(place, "a drop place is tagged \"Finish\" and starts hidden: a press of its item shows it");
            }
        }
    }

    private static void CheckShapes(level5 s, Action<SceneObject?, string> problem)
    {
        if (s.itemsShadow.Length < s.shapes.Length)
        {
            problem(s.Object, $"{s.shapes.Length} cut shapes need as many drop places in itemsShadow, not {s.itemsShadow.Length}");
        }
        foreach (var set in new[] { s.shapes, s.itemsShadow })
        {
            foreach (var o in set)
            {
                if (o?.Parent is { } parent && (parent.WorldPosition != Vector3.Zero || parent.WorldScale != Vector3.One))
                {
                    problem(o, "hangs under a parent that is not at the origin with unit scale: its falls are worked out from world positions and applied as local ones");
                }
            }
        }
    }

    private static void CheckSpots(level5 s, SceneObject[] set, string field, Action<SceneObject?, string> problem)
    {
        if (set.Length == 0)
        {
            problem(s.Object, $"{field} has no spots: its mask stage could never end");
        }
        foreach (var spot in set)
        {
            if (spot is null || spot.Tag != "mask" || !spot.Has<RevealMask>() || spot.Get<CircleTrigger>() is not { Enabled: false })
            {
                problem(spot, $"a spot of {field} is tagged \"mask\" with a reveal mask and a circle trigger that starts off");
            }
        }
    }

    private static void CheckCollidersOff(level5 s, Action<SceneObject?, string> problem)
    {
        var objects = new List<SceneObject?>
        {
            s.handle, s.stove, s.doughBtn, s.machine, s.doughcake, s.glitter.ChildCount > 0 ? s.glitter.GetChild(0) : null,
            s.bowlCollider, s.knife2.ChildCount > 0 ? s.knife2.GetChild(0) : null,
            s.cone, s.cone.ChildCount > 0 ? s.cone.GetChild(0) : null, s.cakeEat, s.bowl2,
        };
        objects.AddRange(s.itemP);
        objects.AddRange(s.itemP2);
        objects.AddRange(s.itemsShadow);
        objects.AddRange(s.itemsShadow2);
        foreach (var o in objects)
        {
            if (o?.Get<BoxTrigger>() is { Enabled: true })
            {
                problem(o, "starts with its collider on: its stage switches it on (and the unused tools stay off)");
            }
        }
    }

    private static void CheckSounds(level5 s, Action<SceneObject?, string> problem)
    {
        foreach (var sound in new[] { s.rollerSound, s.mixSound, s.granderSOund, s.dropSound, s.rubSound })
        {
            if (sound is not null && sound.IsLooping)
            {
                problem(sound.Object, "loops: its stage starts it again whenever it has stopped, with the clip it restarts");
            }
        }
    }

    private static void CheckClips(SceneObject? obj, string[] names, Action<SceneObject?, string> problem)
    {
        var clips = obj?.Get<ClipAnimator>()?.Clips ?? [];
        foreach (var name in names)
        {
            if (!Array.Exists(clips, c => c?.Name == name))
            {
                problem(obj, $"its animation needs the clip \"{name}\"");
            }
        }
    }
}
