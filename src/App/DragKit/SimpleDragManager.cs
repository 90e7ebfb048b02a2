using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.DragKit;

/// <summary>
/// One drag-and-drop step on UI widgets, wired entirely by scene data: the items' UI drag events are bound
/// to the begin, drag and end operations here, listeners to <see cref="OnComplete"/>, and <see cref="StartDrag"/>
/// to any scene event. In every mode but object mode the item stays in place, invisible, while the ghost
/// <see cref="runObj"/> shows its picture under the pointer; the drop test measures from the ghost.
/// </summary>
/// <remarks>
/// Modes, by bindings (begin / drag / end): single <c>BeginDrag</c> / <c>Drag</c> / <c>EndDrag</c>; group
/// <c>BeginDragGroup</c> / <c>Drag</c> / <c>EndDragGroup</c>; model <c>BeginDrag</c> / <c>Drag</c> /
/// <c>EndDragModel</c>; feeding <c>BeginDrag</c> / <c>Drag</c> / <c>EndDragFeed</c>; object
/// <c>BeginDragObj</c> / <c>DragObj</c> / <c>EndDragModelObj</c>; run-object <c>BeginDragRunObj</c> /
/// <c>DragRunObj</c> / any ghost end. <c>EndDragDress</c> is bound behind another ghost end. The component
/// has no per-frame work; the drag operations run once per frame of a drag and allocate nothing.
/// </remarks>
public sealed class SimpleDragManager : Component, ISceneDataCheck
{
    /// <summary>Group numbers run from 0 to 9.</summary>
    private const int GroupCount = 10;

    /// <summary>The fixed distance past which <see cref="EndDragDress"/> gives the item its picture back (world units).</summary>
    private const float DressReach = 4f;

    private static readonly string[] GhostEnds = [nameof(EndDrag), nameof(EndDragModel)];

    // The ten target groups and their filled flags, by group number; the scene data names them one by one.
    private readonly SceneObject[][] groupEnds = NewGroups<SceneObject>();
    private readonly bool[][] groupPlaced = NewGroups<bool>();

    public SceneObject? hand;
    public SceneObject? runObj;
    public SceneObject? dragObjsParent;
    public SceneObject? dragObjsEndparent;
    public SceneObject? trayL;
    public SceneObject? trayR;
    public SceneObject? model;
    public SceneObject? mouth;
    public SceneObject? animFood;
    public ParticleEmitter? rewP;

    /// <summary>A drop is good when the planar distance is strictly less than this (world units).</summary>
    public float hitValue;

    /// <summary>"Can": group-mode items stay visible and the filled target shows the dragged picture.</summary>
    public string? levelMode;

    public bool isDefaultStart;

    /// <summary>Targets of single and model modes, by item id.</summary>
    public SceneObject[] endObjs = [];

    /// <summary>The draggable items; start-up fills it from <see cref="dragObjsParent"/> when that is set.</summary>
    public SceneObject[] dragObjs = [];

    public SceneObject[] group0EndObjs { get => groupEnds[0]; set => groupEnds[0] = value ?? []; }

    public SceneObject[] group1EndObjs { get => groupEnds[1]; set => groupEnds[1] = value ?? []; }

    public SceneObject[] group2EndObjs { get => groupEnds[2]; set => groupEnds[2] = value ?? []; }

    public SceneObject[] group3EndObjs { get => groupEnds[3]; set => groupEnds[3] = value ?? []; }

    public SceneObject[] group4EndObjs { get => groupEnds[4]; set => groupEnds[4] = value ?? []; }

    public SceneObject[] group5EndObjs { get => groupEnds[5]; set => groupEnds[5] = value ?? []; }

    public SceneObject[] group6EndObjs { get => groupEnds[6]; set => groupEnds[6] = value ?? []; }

    public SceneObject[] group7EndObjs { get => groupEnds[7]; set => groupEnds[7] = value ?? []; }

    public SceneObject[] group8EndObjs { get => groupEnds[8]; set => groupEnds[8] = value ?? []; }

    public SceneObject[] group9EndObjs { get => groupEnds[9]; set => groupEnds[9] = value ?? []; }

    public bool[] isGroup0ObjPlaced { get => groupPlaced[0]; set => groupPlaced[0] = value ?? []; }

    public bool[] isGroup1ObjPlaced { get => groupPlaced[1]; set => groupPlaced[1] = value ?? []; }

    public bool[] isGroup2ObjPlaced { get => groupPlaced[2]; set => groupPlaced[2] = value ?? []; }

    public bool[] isGroup3ObjPlaced { get => groupPlaced[3]; set => groupPlaced[3] = value ?? []; }

    public bool[] isGroup4ObjPlaced { get => groupPlaced[4]; set => groupPlaced[4] = value ?? []; }

    public bool[] isGroup5ObjPlaced { get => groupPlaced[5]; set => groupPlaced[5] = value ?? []; }

    public bool[] isGroup6ObjPlaced { get => groupPlaced[6]; set => groupPlaced[6] = value ?? []; }

    public bool[] isGroup7ObjPlaced { get => groupPlaced[7]; set => groupPlaced[7] = value ?? []; }

    public bool[] isGroup8ObjPlaced { get => groupPlaced[8]; set => groupPlaced[8] = value ?? []; }

    public bool[] isGroup9ObjPlaced { get => groupPlaced[9]; set => groupPlaced[9] = value ?? []; }

    /// <summary>Id of the item being dragged, read from its name.</summary>
    public int curId;

    /// <summary>Group number of the item being dragged (group mode).</summary>
    public int curGId;

    /// <summary>Good drops counted towards completion, by every mode; <see cref="StartDrag"/> does not reset it.</summary>
    public int count;

    /// <summary>How many entries of <see cref="dragObjs"/> <see cref="StartDrag"/> shows.</summary>
    public int dragObjsCount;

    /// <summary>The only item id that feeding accepts.</summary>
    public int curFoodId;

    /// <summary>The target group of the item being dragged (group mode).</summary>
    public SceneObject[] curGroupEndObjs = [];

    private bool isEating;
    private float dist;
    private Vector3 startPos;
    private SpriteAsset? curSpr;
    private SceneObject? curObj;
    private bool[] isCurGroupObjPlaced = [];

    /// <summary>Raised at completion (<c>DoInvoke</c>) and after each feeding (<see cref="FeedEndCheck"/>).</summary>
    public SceneEvent OnComplete { get; } = new();

    /// <summary>The distance the last drop test measured.</summary>
    public float LastDistance => dist;

    /// <summary>Whether a fed item is shrinking now.</summary>
    public bool IsEating => isEating;

    // ---------- start-up and StartDrag ----------

    /// <summary>Start-up, before the first frame: the groups' flags, the item list, and the step when it starts by itself.</summary>
    protected override void OnStart()
    {
        for (var g = 0; g < GroupCount; g++)
        {
            groupPlaced[g] = new bool[groupEnds[g].Length];
        }
        if (dragObjsParent is not null)
        {
            dragObjsCount = dragObjsParent.ChildCount;
            dragObjs = new SceneObject[dragObjsCount];
            dragObjs.getObjectsFromGroup(dragObjsParent);
        }
        if (isDefaultStart)
        {
            StartDrag();
        }
    }

    /// <summary>
    /// (Re)starts the step: arms the trays, shows the manager's panel, starts the hint, shows the items, whitens
    /// the targets, renames the group targets "j-g" and clears their filled flags. The counter keeps its value.
    /// </summary>
    public void StartDrag()
    {
        ArmTrays(true);
        Object.SetActivation(true);
        Object.VisibleObj(true);
        DoHandAnim();
        for (var i = 0; i < dragObjsCount; i++)
        {
            dragObjs[i].VisibleObj(true);
            dragObjs[i].SetActivation(true);
        }
        foreach (var target in endObjs)
        {
            target.SetColor(Rgba.White);
        }
        for (var g = 0; g < GroupCount; g++)
        {
            var targets = groupEnds[g];
            if (groupPlaced[g].Length != targets.Length)
            {
                groupPlaced[g] = new bool[targets.Length]; // started before its own start-up
            }
            for (var j = 0; j < targets.Length; j++)
            {
                targets[j].Name = $"{j}-{g}";
                targets[j].SetColor(Rgba.White);
                groupPlaced[g][j] = false;
            }
        }
    }

    // The hint runs from the first item to the first target of single mode, else of group 0; none without either.
    private void DoHandAnim()
    {
        var end = endObjs.Length > 0 ? endObjs[0] : groupEnds[0].Length > 0 ? groupEnds[0][0] : null;
        if (end is null)
        {
            return;
        }
        Need(hand, nameof(hand)).arrowhandAnim(dragObjs[0], end, 1f);
    }

    // ---------- begin operations ----------

    /// <summary>Takes up an item: hides the hint and the item, and shows its picture on the ghost.</summary>
    public void BeginDrag(SceneObject obj)
    {
        TakeUp(obj, hide: true);
        if (ExtensionMethods.TryReadId(obj.Name, out var id))
        {
            curId = id;
        }
        Lift(obj, setPicture: true);
    }

    /// <summary>As <see cref="BeginDrag"/>, except that items 3 and 4 leave the ghost the picture it had.</summary>
    public void BeginDragRunObj(SceneObject obj)
    {
        TakeUp(obj, hide: true);
        if (ExtensionMethods.TryReadId(obj.Name, out var id))
        {
            curId = id;
        }
        Lift(obj, setPicture: curId is not (3 or 4));
    }

    /// <summary>
    /// Takes up a group item named "n-g": its group g becomes the current group, with a copy of its filled flags.
    /// A group number outside 0 to 9 leaves the previous group in force. A name of another form is an error and
    /// changes nothing.
    /// </summary>
    public void BeginDragGroup(SceneObject obj)
    {
        if (!TryReadGroupName(obj.Name, out var n, out var g))
        {
            throw new InvalidOperationException($"{nameof(BeginDragGroup)}: the item \"{obj.Path}\" must be named \"n-g\" (two decimal integers)");
        }
        TakeUp(obj, hide: !IsCan);
        curId = n;
        curGId = g;
        if (g is >= 0 and < GroupCount)
        {
            curGroupEndObjs = groupEnds[g];
            isCurGroupObjPlaced = (bool[])groupPlaced[g].Clone();
        }
        Lift(obj, setPicture: true);
    }

    /// <summary>Object mode: takes up the item itself, moving it under <see cref="dragObjsEndparent"/> when that is set.</summary>
    public void BeginDragObj(SceneObject obj)
    {
        Need(hand, nameof(hand)).HideHand();
        curObj = obj;
        startPos = obj.WorldPosition;
        if (dragObjsEndparent is not null)
        {
            obj.SetParent(dragObjsEndparent, keepWorld: true);
        }
    }

    // ---------- drag operations ----------

    /// <summary>The ghost follows the pointer.</summary>
    public void Drag() => Ghost.getMousePosition();

    /// <summary>The ghost follows the pointer.</summary>
    public void DragRunObj() => Ghost.getMousePosition();

    /// <summary>Object mode: the item itself follows the pointer.</summary>
    public void DragObj() => Need(curObj, nameof(curObj)).getMousePosition();

    // ---------- end operations ----------

    /// <summary>Single mode: a good drop shows the item's own target and counts; a miss shows the item again.</summary>
    public void EndDrag()
    {
        var target = endObjs[curId];
        dist = Ghost.getDistance(target);
        if (dist < hitValue)
        {
            HitActivity(target);
        }
        else
        {
            Held.setAlpha(1f);
        }
        Ghost.SetActivation(false);
    }

    /// <summary>
    /// Group mode: fills the first target of the current group that is within reach and not yet filled;
    /// a filled one within reach is passed over. None found: the item shows again.
    /// </summary>
    public void EndDragGroup()
    {
        var ghost = Ghost;
        var found = -1;
        for (var i = 0; i < curGroupEndObjs.Length; i++)
        {
            dist = ghost.getDistance(curGroupEndObjs[i]);
            if (dist < hitValue && !isCurGroupObjPlaced[i])
            {
                found = i;
                break;
            }
        }
        if (found < 0)
        {
            Held.setAlpha(1f);
            ghost.SetActivation(false);
            return;
        }
        isCurGroupObjPlaced[found] = true;
        if (curGId is >= 0 and < GroupCount)
        {
            groupPlaced[curGId][found] = true;
        }
        if (!IsCan)
        {
            Held.SetActivation(false);
        }
        var target = curGroupEndObjs[found];
        target.popUp(0f, 1f, 0.7f);
        if (IsCan)
        {
            target.SetSprite(curSpr, 100f, true);
        }
        Reward.Object.WorldPosition = target.WorldPosition;
        EndCheck();
        ghost.SetActivation(false);
    }

    /// <summary>Model mode: a drop on <see cref="model"/> shows the item's target and counts, but never completes.</summary>
    public void EndDragModel()
    {
        var onto = Need(model, nameof(model));
        dist = Ghost.getDistance(onto);
        if (dist < hitValue)
        {
            endObjs[curId].SetActivation(true);
            count++;
            Held.SetActivation(false);
            Burst(onto);
        }
        else
        {
            Held.setAlpha(1f);
        }
        Ghost.SetActivation(false);
    }

    /// <summary>
    /// Feeding: the food <see cref="curFoodId"/> dropped on <see cref="mouth"/> while nothing is being eaten
    /// shrinks there in 5 s, then <see cref="FeedEndCheck"/>; any other drop shows the item again.
    /// </summary>
    public void EndDragFeed()
    {
        var at = Need(mouth, nameof(mouth));
        dist = Ghost.getDistance(at);
        if (dist < hitValue && curId == curFoodId && !isEating)
        {
            isEating = true;
            count++;
            Held.SetActivation(false);
            var food = Need(animFood, nameof(animFood));
            food.SetSprite(curSpr, 100f, true);
            food.WorldPosition = at.WorldPosition;
            food.LocalScale = Vector3.One;
            food.SetActivation(true);
            food.scaleTo(0f, 0f, 0f, 5f, Object, nameof(FeedEndCheck));
            Burst(at);
        }
        else
        {
            Held.setAlpha(1f);
        }
        Ghost.SetActivation(false);
    }

    /// <summary>Called back when the eaten item has shrunk: feeding is idle again and <see cref="OnComplete"/> is raised.</summary>
    public void FeedEndCheck()
    {
        isEating = false;
        Need(animFood, nameof(animFood)).SetActivation(false);
        OnComplete.Raise();
    }

    /// <summary>Object mode: a drop on <see cref="model"/> puts the item there and completes the step; a miss sends it home.</summary>
    public void EndDragModelObj()
    {
        var item = Held;
        var onto = Need(model, nameof(model));
        dist = item.getDistance(onto);
        if (dist < hitValue)
        {
            count++;
            item.WorldPosition = onto.WorldPosition;
            item.SetActivation(true);
            Burst(onto);
            DoInvoke();
            return;
        }
        if (dragObjsParent is not null)
        {
            item.SetParent(dragObjsParent, keepWorld: true);
        }
        item.WorldPosition = startPos;
    }

    /// <summary>
    /// Bound behind another ghost end: when that drop test measured 4 or more, the item gets back the picture it
    /// had when taken up. The item shows again and the ghost goes off in any case.
    /// </summary>
    public void EndDragDress()
    {
        var item = Held;
        if (dist >= DressReach)
        {
            item.SetSprite(curSpr, 100f, true);
        }
        item.setAlpha(1f);
        Ghost.SetActivation(false);
    }

    // ---------- counting and completion ----------

    // A good single-mode drop: the item leaves its place and its target shows it.
    private void HitActivity(SceneObject target)
    {
        Held.SetActivation(false);
        target.SetActivation(true);
        Reward.Object.WorldPosition = target.WorldPosition;
        EndCheck();
    }

    // The logged number covers groups 0 to 3 only, while completion waits for all ten.
    private void EndCheck()
    {
        Reward.Play();
        count++;
        var total = endObjs.Length;
        var logged = total;
        for (var g = 0; g < GroupCount; g++)
        {
            total += groupEnds[g].Length;
            if (g < 4)
            {
                logged = total;
            }
        }
        Engine.Log.Info(logged.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (count >= total)
        {
            count = 0;
            Engine.Log.Info("Finnn");
            DoInvoke();
        }
    }

    private void DoInvoke()
    {
        if (trayL is not null)
        {
            ArmTrays(false);
        }
        else
        {
            Object.VisibleObj(false);
        }
        OnComplete.Raise();
    }

    // The right tray is used only beside the left one, and each only when it is set.
    private void ArmTrays(bool mode)
    {
        if (trayL is null)
        {
            return;
        }
        trayL.EnableDrag(mode);
        trayR?.EnableDrag(mode);
    }

    // ---------- the drag in hand ----------

    private bool IsCan => levelMode == "Can";

    private SceneObject Ghost => Need(runObj, nameof(runObj));

    private SceneObject Held => Need(curObj, nameof(curObj));

    private ParticleEmitter Reward => rewP ?? throw new InvalidOperationException($"{nameof(SimpleDragManager)} on \"{Object.Path}\": {nameof(rewP)} is not set");

    // The reward burst of the modes that play it straight away, at the drop place.
    private void Burst(SceneObject at)
    {
        var reward = Reward;
        reward.Object.WorldPosition = at.WorldPosition;
        reward.Play();
    }

    private void TakeUp(SceneObject obj, bool hide)
    {
        Need(hand, nameof(hand)).HideHand();
        curObj = obj;
        if (hide)
        {
            obj.setAlpha(0f);
        }
        curSpr = obj.GetSprite();
    }

    // The ghost takes the item's place in rotation and scale, and (mostly) its picture.
    private void Lift(SceneObject obj, bool setPicture)
    {
        var ghost = Ghost;
        startPos = obj.WorldPosition;
        ghost.SetRotation(obj);
        ghost.SetScale(obj);
        if (setPicture)
        {
            ghost.SetSprite(curSpr, 100f, true);
        }
        ghost.SetActivation(true);
    }

    private SceneObject Need(SceneObject? obj, string field) =>
        obj ?? throw new InvalidOperationException($"{nameof(SimpleDragManager)} on \"{Object.Path}\": {field} is not set");

    private static T[][] NewGroups<T>()
    {
        var groups = new T[GroupCount][];
        Array.Fill(groups, []);
        return groups;
    }

    /// <summary>Reads a group item's name "n-g": two decimal integers joined by "-".</summary>
    internal static bool TryReadGroupName(string name, out int n, out int g)
    {
        n = g = 0;
        var cut = name.Length > 1 ? name.IndexOf('-', 1) : -1;
        return cut > 0
            && ExtensionMethods.TryReadId(name[..cut], out n)
            && ExtensionMethods.TryReadId(name[(cut + 1)..], out g);
    }

    // ---------- scene data ----------

    /// <summary>
    /// The data model's limits: a hand; an item when there is a hint end point; every item ending its drag
    /// with <c>EndDrag</c> or <c>EndDragModel</c> named by an index of <see cref="endObjs"/>; every item taken
    /// up with <c>BeginDragGroup</c> named "n-g" with g from 0 to 9.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (hand is null)
        {
            check.Fail(nameof(hand), "must be set: every drag hides the hand hint");
        }
        var hasHintEnd = endObjs.Length > 0 || groupEnds[0].Length > 0;
        var items = dragObjsParent is not null ? dragObjsParent.ChildCount : dragObjs.Length;
        if (hasHintEnd && items == 0)
        {
            check.Fail(nameof(dragObjs), "needs at least one item: the hint starts at the first");
        }
        var stack = new Stack<SceneObject>(Engine.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Children)
            {
                stack.Push(c);
            }
            if (o.Get<UiDragEvents>() is not { } events)
            {
                continue;
            }
            if (BindsHere(events.EndDrag, GhostEnds, out var end)
                && (!ExtensionMethods.TryReadId(o.Name, out var id) || id < 0 || id >= endObjs.Length))
            {
                check.Fail(nameof(endObjs), $"the item {o.Path} ends its drag with {end} but \"{o.Name}\" is not an index of endObjs ({endObjs.Length} entries)");
            }
            if (BindsHere(events.BeginDrag, [nameof(BeginDragGroup)], out _)
                && (!TryReadGroupName(o.Name, out _, out var g) || g is < 0 or >= GroupCount))
            {
                check.Fail(nameof(BeginDragGroup), $"the group item {o.Path} must be named \"n-g\" with a group number g from 0 to 9");
            }
        }
    }

    private bool BindsHere(SceneEvent e, string[] methods, out string method)
    {
        foreach (var call in e.Calls)
        {
            if (call.Target == this && Array.IndexOf(methods, call.Method.Name) >= 0)
            {
                method = call.Method.Name;
                return true;
            }
        }
        method = "";
        return false;
    }
}
