using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Stages 2 and 3: twenty brackets and nineteen wires fitted one at a time (the placing step).
public sealed partial class level3
{
    /// <summary>The brackets, each named by its index.</summary>
    public SceneObject[] braces = [];

    /// <summary>The brackets' drop places, element i belonging to bracket i.</summary>
    public SceneObject[] bracesTeeth = [];

    /// <summary>The wires, each named by its index.</summary>
    public SceneObject[] wireA = [];

    /// <summary>The wires' drop places, element i belonging to wire i.</summary>
    public SceneObject[] wireT = [];

    public AudioSource? itemDropSound2;

    internal FittingStage braceStage = null!;
    internal FittingStage wireStage = null!;
    private StageCounter bracketsFitted = null!;
    private StageCounter wiresFitted = null!;

    private void ResolvePlacing()
    {
        bracketsFitted = () => ref itemDropCount;
        wiresFitted = () => ref wireCount;
        braceStage = new FittingStage(Tools(braces), Targets(bracesTeeth), BracesTray.Piece)
        {
            FitSound = itemDropSound2,
            AtEnd = () =>
            {
                itemCount = 0;
                itemDropCount = 0;
            },
            Next = wireCome,
        };
        wireStage = new FittingStage(Tools(wireA), Targets(wireT), BracesTray.Piece)
        {
            FitSound = itemDropSound2,
            NextPiece = wireCome,
            AtEnd = () =>
            {
                itemCount = 0;
                itemDropCount = 0;
                wireCount = 0;
            },
            Next = holeToolCome,
        };
    }

    /// <summary>Each frame: the piece in play is drawn pale while it slides in, whole once it is ready.</summary>
    private void PlacingFrame()
    {
        FittingStep.ShowReady(braceStage, itemDropCount);
        FittingStep.ShowReady(wireStage, wireCount);
    }

    /// <summary>Stage 2 arrival: the glue parks (once let go) and bracket 0 slides onto the tray, armed.</summary>
    public IEnumerator bracesCome()
    {
        yield return Wait.Seconds(1.2f);
        // The glue still in the finger is parked once it is let go, not pulled out of the finger.
        if (glueTool.Held)
        {
            while (glueTool.Held)
            {
                yield return null;
            }
            // One frame more: the let-go first sends it home, then this parks it.
            yield return null;
        }
        ToolMoves.ToPark(glue, BracesTray.Glue, 0.4f);
        FittingStep.Bring(braceStage, itemDropCount);
    }

    /// <summary>Stage 2, at the contact start of the held bracket with a drop place: starts <see cref="itemPlace2"/>.</summary>
    public void itemPlaceFun2() => StartRoutine(itemPlace2());

    /// <summary>Fits the bracket in play; the twentieth ends the stage.</summary>
    public IEnumerator itemPlace2() => FittingStep.Fit(kit, braceStage, bracketsFitted);

    /// <summary>Stage 3 arrival, once per wire: the glue parks (already there after the first) and the wire in play slides in.</summary>
    public IEnumerator wireCome()
    {
        yield return Wait.Seconds(0.5f);
        ToolMoves.ToPark(glue, BracesTray.Glue, 0.4f);
        FittingStep.Bring(wireStage, wireCount);
    }

    /// <summary>Stage 3, at the contact start of the held wire with a drop place: starts <see cref="wirePlace"/>.</summary>
    public void wirePlaceFun() => StartRoutine(wirePlace());

    /// <summary>Fits the wire in play; the nineteenth ends the stage.</summary>
    public IEnumerator wirePlace() => FittingStep.Fit(kit, wireStage, wiresFitted);

    /// <summary>
    /// What a piece let go at once can land on, as its contact would: a bracket or a wire its own drop place,
    /// a fitted piece the tray it is taken off onto; anything else nothing. A quick drag let go there counts.
    /// </summary>
    internal Trigger2D? LetGoOnto(StageTool piece) => piece.Object.Tag switch
    {
        "flower" => FittingStep.PlaceOf(braceStage, piece.Object)?.Collider,
        "ribbon" => FittingStep.PlaceOf(wireStage, piece.Object)?.Collider,
        "circle2" or "circle1" => tray2Target.Collider,
        _ => null,
    };

    private static StageTool?[] Tools(SceneObject?[] objects) => [.. objects.Select(StageTool.Of)];

    private static Target?[] Targets(SceneObject?[] objects) => [.. objects.Select(o => o is null ? null : new Target(o))];
}
