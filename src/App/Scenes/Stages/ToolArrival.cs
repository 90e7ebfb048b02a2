using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>A move of an arrival: an object to a local position in some seconds.</summary>
public readonly record struct Slide(SceneObject Object, Vector3 To, float Seconds);

/// <summary>
/// A tool arrival told as a row: a first wait (and what happens after it, such as a voice line), a first move
/// (the previous tool to its parking place, or the object the tool works on to its place), a wait, the new
/// tool's slide to its tray slot, and the wait before it is armed. The moves are linear unless the row names
/// an ease; a wait of 0 is no wait at all.
/// </summary>
public sealed record ToolArrival(StageTool Tool, Vector3 Slot)
{
    public float Lead { get; init; }

    /// <summary>Runs after <see cref="Lead"/>, before the first move.</summary>
    public Action? AfterLead { get; init; }

    public Slide? First { get; init; }

    /// <summary>Seconds between the first move and the tool's slide.</summary>
    public float Between { get; init; }

    public float SlideSeconds { get; init; } = 0.5f;

    /// <summary>Seconds from the tool's slide to its arming.</summary>
    public float Settle { get; init; } = 1f;

    public Ease Ease { get; init; } = Ease.Linear;

    /// <summary>The "next" hint shown when the tool is armed (the tool, then its place while held); none shows nothing.</summary>
    public NextHint? Hint { get; init; }
}

/// <summary>
/// What the hint kit's "next" mark shows for an arrived tool: the tool until it is held, then
/// <paramref name="Place"/> (if any) while it is held, with the drop mark on the place when the tool comes
/// within <paramref name="DropNear"/> world units of it (0: no drop mark). With <paramref name="Among"/>, the
/// held tool's mark goes to the nearest of its targets still to do (the spots to clean, the teeth that can be
/// pulled), so that tools that work on different things show where each one works. With
/// <paramref name="ActsHold"/> the mark acts out a hold on the place (a tool held there, not tapped).
/// </summary>
public sealed record NextHint(SceneObject? Place = null, float DropNear = 0f, TargetSet? Among = null, bool ActsHold = false)
{
    /// <summary>The tool alone: marked until it is picked up (its place shown by the scene's own hand hint).</summary>
    public static readonly NextHint ToolOnly = new();

    /// <summary>The tool, then while it is held the nearest target of <paramref name="targets"/> still to do.</summary>
    public static NextHint OnTargets(TargetSet targets) => new(Among: targets);

    /// <summary>Gives every tool of the list that is set <see cref="ToolOnly"/>, at load.</summary>
    public static void MarkTools(SceneObject?[] tools)
    {
        foreach (var tool in tools)
        {
            if (StageTool.Of(tool) is { } t)
            {
                t.Hint ??= ToolOnly;
            }
        }
    }

    /// <summary>Shows this step on the scene's kit, if it has one.</summary>
    public void Show(SceneObject tool) => HintKit.Current?.Step(tool, Place, DropNear, Among, actsHold: ActsHold);
}

/// <summary>Runs <see cref="ToolArrival"/> rows.</summary>
public static class ArrivalStep
{
    /// <summary>The arrival as a routine; it ends with the tool armed (collider on, idle pulse on, lock off).</summary>
    public static IEnumerator Run(ToolArrival row)
    {
        if (row.Lead > 0f)
        {
            yield return Wait.Seconds(row.Lead);
        }
        row.AfterLead?.Invoke();
        var options = new TweenOptions { Space = Space.Local, Ease = row.Ease };
        if (row.First is { } first)
        {
            first.Object.Engine.Tweens.MoveTo(first.Object, first.To, first.Seconds, options);
        }
        if (row.Between > 0f)
        {
            yield return Wait.Seconds(row.Between);
        }
        var tool = row.Tool.Object;
        tool.Engine.Tweens.MoveTo(tool, row.Slot, row.SlideSeconds, options);
        if (row.Settle > 0f)
        {
            yield return Wait.Seconds(row.Settle);
        }
        row.Tool.Arm();
        row.Hint?.Show(tool);
    }
}
