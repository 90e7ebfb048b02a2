using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The arrivals and departures between the dental scenes' steps that are the same in each scene: a tool to its
/// tray place (local moves, 0.4 s) and armed, as routines of the controller. The scenes give the places.
/// </summary>
public static class ChainMoves
{
    /// <summary>0.5 s, then the tool to its place and armed at once.</summary>
    public static IEnumerator Come(SceneObject tool, Vector3 place, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tool, place, 0.4f);
        armed.Arm();
    }

    /// <summary>0.5 s, then the tool to its place, armed at once with its spots' colliders on.</summary>
    public static IEnumerator Come(SceneObject tool, Vector3 place, StageTool armed, TargetSet spots)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tool, place, 0.4f);
        armed.Arm();
        spots.SetColliders(true);
    }

    /// <summary>0.5 s, the tool to its place (0.4 s), and armed 0.5 s later.</summary>
    public static IEnumerator SettleCome(SceneObject tool, Vector3 place, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tool, place, 0.4f);
        yield return Wait.Seconds(0.5f);
        armed.Arm();
    }

    /// <summary>The tool to its place at once, armed 0.5 s later.</summary>
    public static IEnumerator ComeThenArm(SceneObject tool, Vector3 place, StageTool armed)
    {
        ToolMoves.MoveLocal(tool, place, 0.4f);
        yield return Wait.Seconds(0.5f);
        armed.Arm();
    }

    /// <summary>0.5 s, two tools to their places; 0.5 s, then <paramref name="armed"/> armed.</summary>
    public static IEnumerator PairCome(SceneObject first, Vector3 firstPlace, SceneObject second, Vector3 secondPlace, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(first, firstPlace, 0.4f);
        ToolMoves.MoveLocal(second, secondPlace, 0.4f);
        yield return Wait.Seconds(0.5f);
        armed.Arm();
    }

    /// <summary>0.5 s, two tools to their places; 0.5 s, then <paramref name="armed"/> armed with its spots' colliders on.</summary>
    public static IEnumerator PairCome(SceneObject first, Vector3 firstPlace, SceneObject second, Vector3 secondPlace, StageTool armed, TargetSet spots)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(first, firstPlace, 0.4f);
        ToolMoves.MoveLocal(second, secondPlace, 0.4f);
        yield return Wait.Seconds(0.5f);
        armed.Arm();
        spots.SetColliders(true);
    }

    /// <summary>0.5 s, the tray to its place and the tool to its slot; 0.5 s, then the tool armed with its spots' colliders on.</summary>
    public static IEnumerator TrayCome(SceneObject tray, Vector3 trayPlace, SceneObject tool, TraySlot slot, StageTool armed, TargetSet spots)
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(tray, trayPlace, 0.4f);
        ToolMoves.ToSlot(tool, slot, 0.4f);
        yield return Wait.Seconds(0.5f);
        armed.Arm();
        spots.SetColliders(true);
    }

    /// <summary>A tool already in place, armed 0.5 s later.</summary>
    public static IEnumerator ArmLater(StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        armed.Arm();
    }

    /// <summary>
    /// 0.5 s, <paramref name="shown"/> on and two tools away; 0.5 s, then the next tool to its place and armed
    /// at once.
    /// </summary>
    public static IEnumerator SwapCome(SceneObject? shown, SceneObject first, Vector3 firstGone, SceneObject second, Vector3 secondGone,
        SceneObject next, Vector3 nextPlace, StageTool armed)
    {
        yield return Wait.Seconds(0.5f);
        shown?.SetActivation(true);
        ToolMoves.MoveLocal(first, firstGone, 0.4f);
        ToolMoves.MoveLocal(second, secondGone, 0.4f);
        yield return Wait.Seconds(0.5f);
        ToolMoves.MoveLocal(next, nextPlace, 0.4f);
        armed.Arm();
    }

    /// <summary>
    /// One physics step of a rinse: the rub step, and while it runs on, the screen's picture at the progress's
    /// alpha (the colour last set kept in <paramref name="color"/>).
    /// </summary>
    public static void Rinse(StageKit kit, RubStage rinse, SceneObject collision, ref float progress, Target? screen, ref Rgba color)
    {
        if (!RubStep.Step(kit, rinse, collision, ref progress))
        {
            SetAlpha(screen, progress, ref color);
        }
    }

    /// <summary>The screen's picture at <paramref name="alpha"/>, the colour kept in <paramref name="color"/>; nothing without a picture.</summary>
    public static void SetAlpha(Target? screen, float alpha, ref Rgba color)
    {
        if (screen?.Image is { } image)
        {
            color = image.Color.WithAlpha(alpha);
            image.Color = color;
        }
    }

    /// <summary>
    /// After a dropped item: the tray's turn over; at <paramref name="needed"/> the count starts again and
    /// <paramref name="done"/> runs, else <paramref name="again"/>.
    /// </summary>
    public static void Dropped(StageKit kit, ref bool trayTurn, ref int count, int needed, Func<IEnumerator> done, Func<IEnumerator> again)
    {
        trayTurn = false;
        if (count >= needed)
        {
            count = 0;
            kit.Start(done);
        }
        else
        {
            kit.Start(again);
        }
    }
}
