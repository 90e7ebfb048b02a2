using System.Collections;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>A stage counter that lives in a scene controller's field, handed to a model by reference.</summary>
public delegate ref int StageCounter();

/// <summary>
/// One fitting stage, pieces fitted one at a time onto their own places: its pieces and their drop places (element i of each belongs together), the tray slot
/// the piece in play slides to, the fitting sound, how the next piece comes, the stage's own end state and
/// the arrival that follows.
/// </summary>
public sealed record FittingStage(StageTool?[] Pieces, Target?[] Places, TraySlot Slot)
{
    /// <summary>Played when a fitted piece is counted.</summary>
    public AudioSource? FitSound { get; init; }

    /// <summary>
    /// The routine that brings the next piece (it waits and moves by itself); none brings it from the fitting
    /// routine after <see cref="FittingStep.NextWait"/>.
    /// </summary>
    public Func<IEnumerator>? NextPiece { get; init; }

    /// <summary>The stage's own end state (counters), run after every piece's collider is off and before the coin.</summary>
    public Action? AtEnd { get; init; }

    /// <summary>The arrival that follows the stage.</summary>
    public Func<IEnumerator>? Next { get; init; }

    /// <summary>The number of pieces: the stage ends when this many are fitted.</summary>
    public int Count => Pieces.Length;

    private FittingStep.Fitting? fitting;

    /// <summary>The fitting routine, kept so that fitting a piece allocates nothing; made at the first fitting.</summary>
    internal FittingStep.Fitting Fitting => fitting ??= new();
}

/// <summary>
/// The placing step: the pieces of a stage are fitted one at a time, in array order, the piece in play being
/// element k, k the pieces fitted so far. Pressing a piece previews its own drop place (the one its name
/// gives as an index); when the held piece meets a drop place, piece k is fitted at once (both colliders
/// off, the piece locked and switched off, its drop place opaque white and shown for good), counted 0.1 s
/// later, and the next piece comes; the last one ends the stage with a burst and no completion sound.
/// </summary>
public static class FittingStep
{
    /// <summary>Seconds a piece takes from its waiting place to the tray slot.</summary>
    public const float SlideSeconds = 0.4f;

    /// <summary>Seconds from the fitting to its sound and count.</summary>
    public const float FitWait = 0.1f;

    /// <summary>Seconds from the count to the next piece's slide, where the fitting routine brings it.</summary>
    public const float NextWait = 0.5f;

    /// <summary>World units from its place within which a held piece shows the hint kit's drop mark there.</summary>
    public const float FitNear = 1.2f;

    /// <summary>
    /// Brings piece <paramref name="k"/>: switched on, sent to the tray slot, its collider and idle pulse on, the
    /// hint kit's "next" mark on it, then on its own place while it is held, and the drop mark on that place
    /// all along. Its lock stays as it is.
    /// </summary>
    public static void Bring(FittingStage row, int k)
    {
        if (Piece(row, k) is not { } piece)
        {
            return;
        }
        piece.Object.SetActivation(true);
        ToolMoves.ToSlot(piece.Object, row.Slot, SlideSeconds);
        piece.SetCollider(true);
        piece.SetPulse(true);
        if (k < row.Places.Length && row.Places[k] is { } place)
        {
            // The pieces go in an order the child cannot guess among places alike: the place is marked from the start.
            HintKit.Current?.Step(piece.Object, place.Object, FitNear, markPlace: true, placeGrows: true);
        }
    }

    /// <summary>Alpha of a piece while it slides to the tray slot: pale, not ready yet, until it sits there.</summary>
    public const float ComingAlpha = 0.45f;

    /// <summary>
    /// Each frame: piece <paramref name="k"/>, while shown, is drawn pale as long as it slides to the slot and is
    /// not held, and whole once it sits there or a finger has it, so a child sees when the next piece is ready.
    /// Drawing only.
    /// </summary>
    public static void ShowReady(FittingStage row, int k)
    {
        if (Piece(row, k) is not { Object.IsActiveSelf: true } piece || piece.Sprite is not { } picture)
        {
            return;
        }
        var engine = piece.Object.Engine;
        var held = engine.Input.IsHeld && engine.Input.Captured == piece.Object;
        var alpha = !held && engine.Tweens.Has(piece.Object, TweenChannel.Position) ? ComingAlpha : 1f;
        if (picture.Color.A != alpha)
        {
            Pictures.SetAlpha(picture, alpha);
        }
    }

    /// <summary>
    /// The press (<paramref name="on"/>) or release of a piece: its drop place, found by the piece's name read
    /// as an index, shown with its collider on, or hidden with it off; returns that place, so the hint can
    /// point at it. A name that is no index of the drop places is a scene-data fault: one error line, nothing
    /// changes, and null.
    /// </summary>
    public static SceneObject? Preview(FittingStage row, SceneObject piece, bool on)
    {
        if (PlaceOf(row, piece) is not { } place)
        {
            piece.Engine.Log.Error($"{piece.Path}: name \"{piece.Name}\" is no index of the {row.Places.Length} drop places; nothing shown");
            return null;
        }
        place.Object.SetActivation(on);
        place.SetCollider(on);
        return place.Object;
    }

    /// <summary>A piece's own drop place, found by its name read as an index; null for a name that is none.</summary>
    public static Target? PlaceOf(FittingStage row, SceneObject piece) =>
        FloatMath.TryParseName(piece.Name, out var n) && n >= 0 && n < row.Places.Length ? row.Places[n] : null;

    /// <summary>
    /// The fitting of piece k, k read from <paramref name="count"/> now: at once both colliders off, the piece
    /// locked and off, the drop place opaque white; after 0.1 s the sound and the count; at the stage's last
    /// piece the stage end, else the next piece.
    /// </summary>
    public static IEnumerator Fit(StageKit kit, FittingStage row, StageCounter count) => row.Fitting.Again(kit, row, count);

    /// <summary>The fitting of one piece (see <see cref="Fit"/>), step by step.</summary>
    internal sealed class Fitting : KeptRoutine
    {
        private StageKit kit = null!;
        private FittingStage row = null!;
        private StageCounter count = null!;

        public Fitting Again(StageKit kit, FittingStage row, StageCounter count)
        {
            var body = Take<Fitting>();
            body.kit = kit;
            body.row = row;
            body.count = count;
            return body;
        }

        protected override KeptRoutine Twin() => new Fitting();

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    return FitNow();
                case 1:
                    Step = 2;
                    row.FitSound?.Play();
                    count()++;
                    if (count() >= row.Count)
                    {
                        End(kit, row);
                        return false;
                    }
                    if (row.NextPiece is not null)
                    {
                        kit.Start(row.NextPiece);
                        return false;
                    }
                    Current = Wait.Seconds(NextWait);
                    return true;
                case 2:
                    Step = 3;
                    Bring(row, count());
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>At once: both colliders off, the piece locked and off, the drop place opaque white; then the wait.</summary>
        private bool FitNow()
        {
            var k = count();
            if (Piece(row, k) is not { } piece)
            {
                kit.Engine.Log.Error($"{kit.Owner.Object.Path}: fitting piece {k} of a stage of {row.Count}; nothing fitted");
                return false;
            }
            var place = k < row.Places.Length ? row.Places[k] : null;
            place?.SetCollider(false);
            piece.SetCollider(false);
            piece.SetLocked(true);
            piece.Object.SetActivation(false);
            if (place?.Sprite is { } picture)
            {
                picture.Color = Rgba.White;
            }
            Current = Wait.Seconds(FitWait);
            return true;
        }
    }

    /// <summary>The stage end: burst without the completion sound, every piece's collider off, the end state, the coin, the next arrival.</summary>
    private static void End(StageKit kit, FittingStage row)
    {
        kit.Celebration.Burst();
        foreach (var piece in row.Pieces)
        {
            piece?.SetCollider(false);
        }
        row.AtEnd?.Invoke();
        kit.Coin();
        if (row.Next is not null)
        {
            kit.Start(row.Next);
        }
    }

    private static StageTool? Piece(FittingStage row, int k) => k >= 0 && k < row.Pieces.Length ? row.Pieces[k] : null;
}
