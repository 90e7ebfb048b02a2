using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Where a decoration grid's moves go, as offsets from its anchors' world positions: a grid put away and
/// a grid shown (from the grids' anchor), the tab bar shown and put away (from the tabs' anchor); and whether
/// an item's burst is moved onto its layer before it plays.
/// </summary>
public readonly record struct GridLayout(Vector3 GridAway, Vector3 GridShown, Vector3 TabsShown, Vector3 TabsAway, bool BurstAtLayer = false)
{
    /// <summary>The dental scenes: everything away 10 units to the left, shown a little right of the anchors.</summary>
    public static GridLayout Dental => new(new Vector3(-10f, 0f, 0f), new Vector3(1.8f, 0f, 0f), new Vector3(0.9f, 0f, 0f), new Vector3(-10f, 0f, 0f));

    /// <summary>
    /// The cake scene: grids away 10 units to the right, the tab bar 10 to the left, both shown on their
    /// anchors; the burst plays on the decoration.
    /// </summary>
    public static GridLayout OnAnchors => new(new Vector3(10f, 0f, 0f), Vector3.Zero, Vector3.Zero, new Vector3(-10f, 0f, 0f), true);
}

/// <summary>
/// The decoration grid of the dental scenes and the cake scene: a tab bar and category grids that slide in, nine picture layers
/// dressed by the item buttons, and a tick that puts the grids away. Every tab and item button is named by its
/// number; the handlers read the pressed button's name. Moves are world-space targets: an anchor's world
/// position plus an offset along x. Resolved once by the controller; the controller's members are one-line
/// calls and its routines return these.
/// </summary>
public sealed class DecorationGrid
{
    private static readonly TweenOptions Linear = new() { Ease = Ease.Linear };
    private static readonly TweenOptions SlideIn = new() { Ease = Ease.CubicOut };
    private static readonly TweenOptions Away = new() { Ease = Ease.BounceOut };

    /// <summary>The categories whose items show the tick button (1-based, as the handlers are numbered).</summary>
    private static readonly bool[] ShowsTick = [false, true, false, true, true, false, true, true, false, true];

    private readonly Engine engine;
    private readonly SceneObject[] grids;
    private readonly SceneObject? tabs;
    private readonly SceneObject? tabsAnchor;
    private readonly SceneObject? gridsAnchor;
    private readonly SpriteRenderer?[] layers;
    private readonly SpriteAsset[][] pictures;
    private readonly SceneObject? tick;
    private readonly AudioSource? click;
    private readonly AudioSource? apply;
    private readonly Celebration celebration;
    private readonly GridLayout layout;

    /// <summary>
    /// A grid over the scene's objects: its category grids, the tab bar and the two anchors; the nine layers and
    /// the nine picture lists, category 1 first; the tick button; the tab click and the apply sound; the burst;
    /// and where its moves go (the dental scenes' layout unless given).
    /// </summary>
    public DecorationGrid(Engine engine, SceneObject[] grids, SceneObject? tabs, SceneObject? tabsAnchor, SceneObject? gridsAnchor,
        SceneObject?[] layers, SpriteAsset[][] pictures, SceneObject? tick, AudioSource? click, AudioSource? apply, Celebration celebration,
        GridLayout? layout = null)
    {
        this.layout = layout ?? GridLayout.Dental;
        this.engine = engine;
        this.grids = grids;
        this.tabs = tabs;
        this.tabsAnchor = tabsAnchor;
        this.gridsAnchor = gridsAnchor;
        this.layers = new SpriteRenderer?[layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            this.layers[i] = layers[i]?.Get<SpriteRenderer>();
        }
        this.pictures = pictures;
        this.tick = tick;
        this.click = click;
        this.apply = apply;
        this.celebration = celebration;
    }

    /// <summary>What the log line of a misnamed button starts with: the scene's name where it gives one.</summary>
    public string LogName { get; init; } = DefaultLogName;

    /// <summary>The log name where the scene gives none.</summary>
    public const string DefaultLogName = "decoration grid";

    /// <summary>The arrival: after 0.1 s every grid goes away from its anchor and the tab bar to its place, 0.4 s, linear.</summary>
    public IEnumerator Come()
    {
        yield return Wait.Seconds(0.1f);
        MoveGrids(0.4f);
        Move(tabs, tabsAnchor, layout.TabsShown, 0.4f, Linear);
    }

    /// <summary>
    /// A tab: the click, every grid out, the pressed tab's grid in (its request replaces the first). Returns the
    /// tab's number, or null when the pressed button is not a tab number (one log line, nothing moves).
    /// </summary>
    public int? Tab()
    {
        click?.Play();
        if (!TryReadPressed(grids.Length, out var index))
        {
            return null;
        }
        MoveGrids(0.5f);
        Move(grids[index], gridsAnchor, layout.GridShown, 0.5f, SlideIn);
        return index;
    }

    /// <summary>
    /// An item of category <paramref name="category"/> (1 to 9): its picture on the category's layer, shown;
    /// a burst, the apply and completion sounds; the tick button for categories 1, 3, 4, 6, 7 and 9. Returns
    /// the item's number, or null when the pressed button is not an item number (one log line).
    /// </summary>
    public int? Item(int category)
    {
        var list = pictures[category - 1];
        if (!TryReadPressed(list.Length, out var index))
        {
            return null;
        }
        var layer = layers[category - 1];
        if (layer is not null)
        {
            layer.Sprite = list[index];
            layer.Enabled = true;
        }
        if (layout.BurstAtLayer && layer is not null)
        {
            celebration.BurstAt(layer.Object.WorldPosition);
        }
        else
        {
            celebration.Burst();
        }
        apply?.Play();
        celebration.Sound();
        if (ShowsTick[category])
        {
            tick?.SetActivation(true);
        }
        return index;
    }

    /// <summary>
    /// The finish: after 0.1 s the tick hides and everything slides 10 units left of its anchor; 0.8 s later a
    /// burst; 1 s later <paramref name="then"/> (the scene's level-up wait).
    /// </summary>
    public IEnumerator Finish(Action then)
    {
        yield return Wait.Seconds(0.1f);
        tick?.SetActivation(false);
        PutAway(0.4f);
        yield return Wait.Seconds(0.8f);
        celebration.BurstThenSound();
        yield return Wait.Seconds(1f);
        then();
    }

    /// <summary>The tab bar away with a bounce and every grid away, linear, in <paramref name="seconds"/>.</summary>
    public void PutAway(float seconds)
    {
        Move(tabs, tabsAnchor, layout.TabsAway, seconds, Away);
        MoveGrids(seconds);
    }

    private void MoveGrids(float seconds)
    {
        foreach (var grid in grids)
        {
            Move(grid, gridsAnchor, layout.GridAway, seconds, Linear);
        }
    }

    private static void Move(SceneObject? item, SceneObject? anchor, Vector3 offset, float seconds, in TweenOptions options)
    {
        if (item is not null && anchor is not null)
        {
            item.Engine.Tweens.MoveTo(item, anchor.WorldPosition + offset, seconds, options);
        }
    }

    /// <summary>The pressed button's name as a number below <paramref name="count"/>; any other name logs one line.</summary>
    public bool TryReadPressed(int count, out int index)
    {
        var pressed = engine.Input.Selected;
        if (FloatMath.TryParseName(pressed?.Name, out index) && index >= 0 && index < count)
        {
            return true;
        }
        engine.Log.Warn($"{LogName}: button \"{pressed?.Name}\" is not an item number below {count}");
        return false;
    }
}
