using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Braces;

/// <summary>
/// The press and release tables of <see cref="level3DragTool"/>, by the pressed object's name or, where a row
/// says so, its tag. Every row is tested on every press or release, in order; "pulse" is the pressed object's
/// idle pulse unless a row names another object. The release table runs in its own order.
/// </summary>
internal static class BracesDragTables
{
    /// <summary>The hint clip of the glue, the tools and the cotton.</summary>
    private const string ToolHintClip = "handIndiBraces";

    public static readonly DragRow<level3, StageTool>[] Press =
    [
        new("spray2", static (s, t) => { s.Hint.At(s.spryaCollider2, 0f, 1f); s.sprayTarget.SetCollider(true); t.SetPulse(false); }),
        new("glue", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); s.glueTip.SetCollider(true); }),
        new("flower", static (s, t) => { PlacingStep.Preview(s.braceStage, t.Object, true); t.SetPulse(false); }, By: MatchBy.Tag),
        new("ribbon", static (s, t) => { PlacingStep.Preview(s.wireStage, t.Object, true); t.SetPulse(false); }, By: MatchBy.Tag),
        new("holeTool", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); }),
        new("nailTool", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); }),
        new("circle2", static (s, t) => HoldOverTray(s, t, level3.HeldBracketOrder), By: MatchBy.Tag),
        new("circle1", static (s, t) => HoldOverTray(s, t, level3.HeldWireOrder), By: MatchBy.Tag),
        new("cotton", static (s, t) => { s.Hint.PlayClip(ToolHintClip); t.SetPulse(false); s.cottonTip.SetCollider(true); }),
        new("hammer", static (s, t) => { s.Hint.At(s.teetH, -0.4f, 0.8f); s.hammerTarget.SetCollider(true); t.SetPulse(false); }),
    ];

    public static readonly DragRow<level3, StageTool>[] Release =
    [
        new("spray2", static (s, t) =>
        {
            s.Hint.Hide();
            s.sprayTarget.SetCollider(false);
            t.SetPulse(true);
            s.spraySound?.Stop();
            t.StopEffect();
        }),
        new("glue", static (s, t) => { s.Hint.Hide(); s.glueTip.SetCollider(false); t.SetPulse(true); t.StopEffect(); }),
        new("flower", static (s, t) => { PlacingStep.Preview(s.braceStage, t.Object, false); t.SetPulse(true); }, By: MatchBy.Tag),
        new("ribbon", static (s, t) => { PlacingStep.Preview(s.wireStage, t.Object, false); t.SetPulse(true); }, By: MatchBy.Tag),
        new("circle2", static (s, t) => { s.Hint.Hide(); s.tray2Target.SetCollider(false); }, By: MatchBy.Tag),
        new("circle1", static (s, t) => { s.Hint.Hide(); s.tray2Target.SetCollider(false); }, By: MatchBy.Tag),
        new("cotton", static (s, t) => { s.Hint.Hide(); s.cottonTip.SetCollider(false); t.SetPulse(true); }),
        new("holeTool", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.toolSound?.Stop(); }),
        new("nailTool", static (s, t) => { s.Hint.Hide(); t.SetPulse(true); s.toolSound?.Stop(); }),
        new("hammer", static (s, t) =>
        {
            s.Hint.Hide();
            s.hammerTarget.SetCollider(false);
            t.SetTurning(false);
            t.Object.LocalEuler = default;
            t.SetPulse(true);
        }),
    ];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): click sound and
    /// sparkle (moved, not played) before the press rows, the 0.2-unit world glide.
    /// </summary>
    public static readonly DragScript<level3, StageTool> Script = new(Press, Release)
    {
        OnPress = static (s, t, pointer) =>
        {
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
    };

    /// <summary>A fitted piece pressed in a take-off stage: the hint over the tray, the tray's collider on, the piece drawn on top.</summary>
    private static void HoldOverTray(level3 s, StageTool piece, int sortingOrder)
    {
        s.Hint.StopClip();
        s.Hint.At(s.tray2, 0f, 1f);
        s.tray2Target.SetCollider(true);
        if (piece.Sprite is not null)
        {
            piece.Sprite.SortingOrder = sortingOrder;
        }
    }
}
