using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// One take-off stage: the pieces that are dragged onto a tray, the tag that arms them, the sound of each
/// take-off, whether every piece bursts, the hint clip shown between pieces, and what follows the last one.
/// </summary>
public sealed record TakeOffStage(StageTool?[] Pieces, string Tag, string HintClip)
{
    public AudioSource? DropSound { get; init; }

    /// <summary>A burst at every piece taken off (the last one then bursts twice).</summary>
    public bool BurstsEach { get; init; }

    /// <summary>Whether the hint clip plays again after the last piece.</summary>
    public bool HintAtEnd { get; init; }

    /// <summary>Run at once after the last piece's coin (the next take-off armed in the same step).</summary>
    public Action? AtEnd { get; init; }

    /// <summary>The arrival that follows the stage.</summary>
    public Func<IEnumerator>? Next { get; init; }

    /// <summary>The tray the pieces go to: where the hint kit's "next" mark sends a held piece; none marks nothing.</summary>
    public SceneObject? Tray { get; init; }

    /// <summary>Where on the tray a taken-off piece comes to rest; none leaves it where it touched the tray.</summary>
    public TrayRows? Landing { get; init; }

    /// <summary>
    /// The place the hint clip sends the hand to before the tray, kept on the piece the "next" mark is on, so
    /// the hand shows a piece still to take off; none leaves the clip's places as the scene has them.
    /// </summary>
    public SceneObject? HandFrom { get; init; }

    public int Count => Pieces.Length;
}

/// <summary>
/// Rest places on a tray, local to it: piece i at <paramref name="First"/> moved (i mod
/// <paramref name="PerRow"/>) × <paramref name="Step"/>.X to the right and (i / PerRow) × Step.Y down.
/// </summary>
public readonly record struct TrayRows(Vector3 First, Vector2 Step, int PerRow)
{
    /// <summary>The rest place of piece <paramref name="i"/> (counted from 0).</summary>
    public Vector3 At(int i) => First + new Vector3(i % PerRow * Step.X, -(i / PerRow) * Step.Y, 0f);
}

/// <summary>
/// The take-off step: a piece held over the tray becomes the tray's child where it touched it, keeping its
/// world placement, and is locked there (settling on its rest place on the tray where the stage gives them); the pieces go in any order, and the last one ends the stage with a
/// burst, the completion sound and a coin.
/// </summary>
public static class TakeOffStep
{
    /// <summary>Arms every piece, in array order: collider on, lock off, retagged with the stage's tag.</summary>
    public static void Arm(TakeOffStage row)
    {
        foreach (var piece in row.Pieces)
        {
            if (piece is null)
            {
                continue;
            }
            piece.SetCollider(true);
            piece.SetLocked(false);
            piece.Object.Tag = row.Tag;
        }
        PointAtNext(row);
    }

    /// <summary>Seconds a taken-off piece takes to settle on its rest place on the tray.</summary>
    public const float LandSeconds = 0.25f;

    /// <summary>World units from the tray within which a held piece shows the hint kit's drop mark on it.</summary>
    public const float TrayNear = 2.2f;

    /// <summary>
    /// The hint kit's "next" mark on the first piece still to take off, then on the tray while it is held, and
    /// the hand's first place on that piece.
    /// </summary>
    private static void PointAtNext(TakeOffStage row)
    {
        if (row.Tray is null || HintKit.Current is not { } hints)
        {
            return;
        }
        foreach (var piece in row.Pieces)
        {
            if (piece is { Collider.Enabled: true, Locked: false })
            {
                hints.Step(piece.Object, row.Tray, TrayNear);
                if (row.HandFrom is { } from)
                {
                    var at = piece.Object.WorldPosition;
                    from.WorldPosition = new Vector3(at.X, at.Y, from.WorldPosition.Z);
                }
                return;
            }
        }
        hints.Clear();
    }

    /// <summary>
    /// The contact start of <paramref name="piece"/> with <paramref name="tray"/>: the tray's collider off
    /// (the next press switches it on), the piece's collider off and its lock set, the piece under the tray,
    /// the burst where the stage has one per piece, the sound, the count; then the hint clip, or at the last
    /// piece the stage end with <paramref name="count"/> back at 0. Returns true when the stage ended.
    /// </summary>
    public static bool Step(StageKit kit, TakeOffStage row, SceneObject piece, SceneObject tray, ref int count)
    {
        Pictures.SetCollider(tray.Get<BoxTrigger>(), false);
        var tool = StageTool.Of(piece)!;
        tool.SetCollider(false);
        tool.SetLocked(true);
        piece.SetParent(tray, keepWorld: true);
        if (row.Landing is { } landing)
        {
            ToolMoves.MoveLocal(piece, landing.At(count), LandSeconds);
        }
        PointAtNext(row);
        if (row.BurstsEach)
        {
            kit.Celebration.Burst();
        }
        row.DropSound?.Play();
        count++;
        if (count < row.Count)
        {
            kit.Hint.PlayClip(row.HintClip);
            return false;
        }
        kit.Celebration.BurstThenSound();
        count = 0;
        kit.Coin();
        if (row.HintAtEnd)
        {
            kit.Hint.PlayClip(row.HintClip);
        }
        row.AtEnd?.Invoke();
        if (row.Next is not null)
        {
            kit.Start(row.Next);
        }
        return true;
    }
}
