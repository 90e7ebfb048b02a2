using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The duties the make-up scene's data carries because the handlers and steps do not check them at run
/// time, checked on the built scene: by the loader and <c>playcare check</c> through the controller's
/// scene-data check, before any lifecycle step. Each problem is one line naming the object at fault.
/// </summary>
/// <remarks>
/// The rules: every girl, tab, item, nail-polish and colour button is named by a decimal index within every
/// array its handler reads; every brush has its tip first, named as its row says, with a box collider, and
/// waits hidden with its collider off; every mask set has at least two spots tagged "mask", each with a
/// reveal mask and a circle trigger, hidden; every make-up layer is drawn only inside masks; there are eight
/// baked layers; every nail has its colour layer first and a spot group with a count for a name second; the
/// photo flash hides only controls that are shown; the nail hands have a first picture.
/// </remarks>
public static class MakeupSceneRules
{
    private const string MaskTag = "mask";

    public static IReadOnlyList<string> Check(level4 scene)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? "(unset)"}: {what}");

        SceneRules.NumberedButtons(scene, Indexed(scene), Problem);
        CheckBrushes(scene, Problem);
        CheckMaskSets(scene, Problem);
        CheckLayers(scene, Problem);
        CheckNails(scene, Problem);
        SceneRules.ShownControls(scene.HideItems, Problem);
        MakeupLayoutRules.Check(scene, Problem);
        if (scene.nailHandSprites.Length == 0)
        {
            Problem(scene.Object, "nailHandSprites needs its first picture: the nail hands show the entry of the stored \"girlSelected\", 0 unless set");
        }
        return problems;
    }

    /// <summary>How many entries the arrays have that each handler indexes with the number in its button's name.</summary>
    private static Dictionary<string, int> Indexed(level4 s)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [nameof(level4.girlBtnPresss)] = s.girls.Length,
            [nameof(level4.decgridIn1)] = s.decGrids.Length,
            [nameof(level4.nailPolishBtnPress)] = s.decGrids.Length,
            [nameof(level4.NailColorSelect)] = s.nailColorSprites.Length,
        };
        for (var k = 1; k <= 10; k++)
        {
            var count = s.ItemPictures(k).Length;
            if (k <= MakeupStages.Rows.Length && MakeupStages.Rows[k - 1].Pictures?.Invoke(s) is { Length: > 0 } brushPictures)
            {
                // A category whose brush takes the item's picture indexes those pictures too.
                count = Math.Min(count, brushPictures.Length);
            }
            counts[$"changeDec{k}"] = count;
        }
        return counts;
    }

    private static void CheckBrushes(level4 s, Action<SceneObject?, string> problem)
    {
        foreach (var row in MakeupStages.Rows)
        {
            CheckBrush(row.BrushObject(s), row.Brush.ToString(), row.Tip, problem);
        }
        CheckBrush(s.brush, "nail", "brushCollider", problem);
        foreach (var wipe in MakeupStages.Wipes)
        {
            var tool = wipe.Tool(s);
            if (tool is null)
            {
                problem(s.Object, $"the wipe tool {wipe.Name} is not set");
            }
            else if (tool.Get<BoxTrigger>() is not { Enabled: false } || tool.Get<level4DragTool>() is not { isStop: true })
            {
                problem(tool, "a wipe tool waits with its box collider off and locked (isStop true): the bake of its layer arms it");
            }
        }
    }

    private static void CheckBrush(SceneObject? brush, string which, string tip, Action<SceneObject?, string> problem)
    {
        if (brush is null)
        {
            problem(null, $"the {which} brush is not set");
            return;
        }
        if (brush.ChildCount == 0 || brush.GetChild(0).Name != tip || brush.GetChild(0).Get<BoxTrigger>() is not { Enabled: false })
        {
            problem(brush, $"a brush's first child is its tip \"{tip}\" with a box collider that starts off");
        }
        if (brush.IsActiveSelf || brush.Get<BoxTrigger>() is not { Enabled: false } || brush.Get<ScaleHelper2>() is null || brush.Get<level4DragTool>() is null)
        {
            problem(brush, "a brush waits hidden with its box collider off, and carries an idle pulse and the drag script");
        }
    }

    private static void CheckMaskSets(level4 s, Action<SceneObject?, string> problem)
    {
        for (var k = 1; k <= 6; k++)
        {
            var set = s.MaskSet(k);
            if (set.Length < 2)
            {
                problem(s.Object, $"maskMakeUp{k} has {set.Length} spots; a stage ends one spot short of all, so it needs at least two");
            }
            foreach (var spot in set)
            {
                CheckSpot(spot, $"maskMakeUp{k}", requireHidden: true, problem);
            }
        }
    }

    private static void CheckSpot(SceneObject? spot, string set, bool requireHidden, Action<SceneObject?, string> problem)
    {
        if (spot is null)
        {
            problem(null, $"{set} has an unset spot");
            return;
        }
        if (spot.Tag != MaskTag || spot.Get<RevealMask>() is null || spot.Get<CircleTrigger>() is null)
        {
            problem(spot, $"a spot of {set} is tagged \"mask\" and carries a reveal mask and a circle trigger");
        }
        if (requireHidden && spot.IsActiveSelf)
        {
            problem(spot, $"a spot of {set} starts hidden: its stage's arrival shows it");
        }
    }

    private static void CheckLayers(level4 s, Action<SceneObject?, string> problem)
    {
        for (var n = 1; n <= 8; n++)
        {
            var layer = s.Layer(n);
            if (layer?.Get<SpriteRenderer>() is not { MaskInteraction: MaskInteraction.VisibleInsideMask })
            {
                problem(layer ?? s.Object, $"dec{n} is a picture drawn only inside masks, so it shows where its spots are painted");
            }
        }
        for (var n = 9; n <= 10; n++)
        {
            var layer = s.Layer(n);
            if (layer?.Get<SpriteRenderer>() is null || layer.Get<BoxTrigger>() is not { Enabled: false })
            {
                problem(layer ?? s.Object, $"dec{n} is an accessory picture with a box collider that starts off");
            }
        }
        if (s.backItmes.Length != MakeupStages.Rows.Length)
        {
            problem(s.Object, $"backItmes has {s.backItmes.Length} baked layers, one per make-up stage needs {MakeupStages.Rows.Length}");
        }
        foreach (var baked in s.backItmes)
        {
            if (baked?.Get<SpriteRenderer>() is not { MaskInteraction: MaskInteraction.None })
            {
                problem(baked ?? s.Object, "a baked layer is a picture drawn without masks");
            }
        }
    }

    private static void CheckNails(level4 s, Action<SceneObject?, string> problem)
    {
        if (s.nails.Length == 0)
        {
            problem(s.Object, "nails has no nail");
        }
        foreach (var nail in s.nails)
        {
            if (nail is null || nail.Get<SpriteRenderer>() is null || nail.ChildCount < 2 || nail.GetChild(0).Get<SpriteRenderer>() is null)
            {
                problem(nail ?? s.Object, "a nail is a picture with its colour layer (a picture) as child 0 and its spot group as child 1");
                continue;
            }
            var group = nail.GetChild(1);
            if (!FloatMath.TryParseName(group.Name, out _))
            {
                problem(group, "a nail's spot group is named by its count, \"0\" at the start");
            }
            foreach (var spot in group.Children)
            {
                CheckSpot(spot, "a nail", requireHidden: false, problem);
            }
        }
    }
}
