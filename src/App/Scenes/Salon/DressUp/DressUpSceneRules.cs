using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.DressUp;

/// <summary>
/// The duties the dress-up scene's data carries because the handlers read names as numbers and trust the
/// layout, checked on the built scene by the loader and <c>playcare check</c>.
/// </summary>
/// <remarks>
/// The rules: every tab bound to <c>ShowGrids</c> is named by the number of its grid, which has a scroll view;
/// every lip colour bound to <c>lipstickCome</c> by the number of its picture; every grid item with a preview
/// is named by the number of a picture of its category (its parent, one of the five slots); each scroll button
/// finds a scroll bar on its parent's third child; the lipstick's first child carries a box collider; the lip
/// spots are tagged "mask" with a reveal mask and a circle trigger; the flash's controls are shown; the burst set
/// is not empty.
/// </remarks>
public static class DressUpSceneRules
{
    public static IReadOnlyList<string> Check(DressUpManager s)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? s.Object.Path}: {what}");

        FrameChecks.ForEachButtonCalling(s, nameof(DressUpManager.ShowGrids), tab =>
        {
            if (!Numbered(tab.Name, s.DecoGrid.Length))
            {
                Problem(tab, $"a tab's name must be the number of its grid (0 to {s.DecoGrid.Length - 1})");
            }
        });
        FrameChecks.ForEachButtonCalling(s, nameof(DressUpManager.lipstickCome), button =>
        {
            if (!Numbered(button.Name, s.decSprites6.Length))
            {
                Problem(button, $"a lip colour's name must be the number of its picture in decSprites6 (0 to {s.decSprites6.Length - 1})");
            }
        });
        foreach (var method in new[] { nameof(DressUpManager.UpScroller), nameof(DressUpManager.DownScroller) })
        {
            FrameChecks.ForEachButtonCalling(s, method, button =>
            {
                if (button.Parent?.GetOnChild<ScrollBar>(2) is null)
                {
                    Problem(button, "a scroll button's parent needs the scroll bar on its third child");
                }
            });
        }
        foreach (var grid in s.DecoGrid)
        {
            if (grid?.Get<ScrollView>() is null)
            {
                Problem(grid, "a grid needs a scroll view");
            }
        }
        CheckItems(s, Problem);
        if (s.lipstick?.GetOnChild<BoxTrigger>(0) is null)
        {
            Problem(s.lipstick, "the lipstick needs a box collider on its first child, its tip");
        }
        if (s.lipMask is { } lips)
        {
            foreach (var spot in lips.Children)
            {
                if (spot.Tag != "mask" || spot.Get<RevealMask>() is null || spot.Get<CircleTrigger>() is null)
                {
                    Problem(spot, "a lip spot must be tagged \"mask\" with a reveal mask and a circle trigger");
                }
            }
        }
        Stages.SceneRules.ShownControls(s.HideItems, Problem);
        if (s.explosion.Length == 0)
        {
            Problem(null, "explosion needs at least one burst: every drop plays one");
        }
        return problems;
    }

    private static void CheckItems(DressUpManager s, Action<SceneObject?, string> problem)
    {
        var pictures = s.PicturesBySlot();
        foreach (var root in s.Engine.Roots)
        {
            Visit(root);
        }

        void Visit(SceneObject o)
        {
            if (o.Get<Drag3>() is { dragged: not null } && o.Tag == DressUpDragTables.ItemTag)
            {
                var kind = Array.IndexOf(DressUpManager.Slots, o.Parent?.Name);
                if (kind < 0)
                {
                    problem(o, $"a grid item's parent must be named after its slot ({string.Join(", ", DressUpManager.Slots)})");
                }
                else if (!Numbered(o.Name, pictures[kind].Length))
                {
                    problem(o, $"a grid item's name must be the number of its picture for \"{DressUpManager.Slots[kind]}\" (0 to {pictures[kind].Length - 1})");
                }
                if (o.Get<Image>() is null)
                {
                    problem(o, "a grid item needs a UI image: the preview shows its picture");
                }
            }
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }
    }

    private static bool Numbered(string name, int count) => FloatMath.TryParseName(name, out var n) && (uint)n < (uint)count;
}
