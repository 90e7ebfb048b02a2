using Playcare.App.Scenes.Stages;

namespace Playcare.App.Scenes.Makeup;

/// <summary>
/// The press and release tables of <see cref="level4DragTool"/>, by the pressed object's name or tag. Every
/// row is tested on every press or release, in order; "tip" is the collider of the named brush's first child.
/// </summary>
internal static class MakeupDragTables
{
    private static readonly Func<level4, bool> NotDone = static s => !s.isToolDone;

    public static readonly DragRow<level4, StageTool>[] Press =
    [
        .. MakeupStages.Rows.Select(static r => new DragRow<level4, StageTool>(r.Name, (s, t) => s.PressBrush(r.Brush, r.Clip), NotDone)),
        new("brush", static (s, t) =>
        {
            s.Hint.PlayClipUnshown("handIndiMakeUp9");
            Pictures.SetCollider(s.NailTip, true);
            s.NailBrush.SetPulse(false);
        }),
        new("flower", static (s, t) => s.PressAccessory(t, s.FlowerLayer), By: MatchBy.Tag),
        new("band", static (s, t) => s.PressAccessory(t, s.BandLayer), By: MatchBy.Tag),
        // Held, a wipe tool's "next" mark shows where it wipes; the hand stays hidden.
        new("cotton", static (s, t) =>
        {
            s.Hint.PlayClipUnshown("handIndiMakeUp7");
            t.Hint?.Show(t.Object);
            s.resetGlitterMask();
            s.ToolGridScrolls(false);
        }, static s => s.isGlitterApplied),
        new("gRemover", static (s, t) =>
        {
            s.Hint.PlayClipUnshown("handIndiMakeUp8");
            t.Hint?.Show(t.Object);
            s.resetGlowMask();
            s.ToolGridScrolls(false);
        }, static s => s.isGlowApplied),
        // Before its layer is baked a wipe tool has nothing to wipe: the mark shows what comes first.
        new("cotton", static (s, t) => s.PointToWhatComesFirst(MakeupStages.Glitter), static s => !s.isGlitterApplied),
        new("gRemover", static (s, t) => s.PointToWhatComesFirst(MakeupStages.Glow), static s => !s.isGlowApplied),
    ];

    public static readonly DragRow<level4, StageTool>[] Release =
    [
        new("brushBlush", static (s, t) => s.ReleaseBrush(t))
        {
            OrNames = ["brushShadow", "brushLip", "brushLiner", "brushEyebrow", "brushBlush2", "brushLip2"],
        },
        new("brushLash", static (s, t) => s.ReleaseBrush(t), NotDone),
        new("flower", static (s, t) => s.ReleaseAccessory(t, s.FlowerLayer, 9, putWhereDropped: true), By: MatchBy.Tag),
        new("band", static (s, t) => s.ReleaseAccessory(t, s.BandLayer, 10, putWhereDropped: false), By: MatchBy.Tag),
        // Let go, a wipe tool keeps no mark: wiping is the child's choice, never the next step.
        new("cotton", static (s, t) =>
        {
            s.Hint.Hide();
            HintKit.Current?.ClearFor(t.Object);
            s.ToolGridScrolls(true);
        }, static s => s.isGlitterApplied),
        new("gRemover", static (s, t) =>
        {
            s.Hint.Hide();
            HintKit.Current?.ClearFor(t.Object);
            s.ToolGridScrolls(true);
        }, static s => s.isGlowApplied),
        new("brush", static (s, t) =>
        {
            s.Hint.Hide();
            Pictures.SetCollider(s.NailTip, false);
            s.NailBrush.SetPulse(true);
        }),
    ];

    /// <summary>
    /// The script (declared after its tables: static fields initialise in text order): "mouseDown", the click
    /// sound and the sparkle at the pointer before the press rows, the sparkle following every drag, the
    /// 0.2-unit world glide.
    /// </summary>
    public static readonly DragScript<level4, StageTool> Script = new(Press, Release)
    {
        OnPress = static (s, t, pointer) =>
        {
            s.Engine.Log.Info("mouseDown");
            s.clickSound?.Play();
            DragModel.PlaceShine(s.magicShine, pointer);
        },
        OnDrag = static (s, t, pointer) => DragModel.PlaceShine(s.magicShine, pointer),
        // Every brush, and the nail brush, paints at its tip (its first child, the collider that counts): held
        // by the tip, the colour goes on where the child presses, not a brush's length above the finger.
        // The wipe tools too: their pad (child 1, after the label) is what touches the face.
        WorkAtTip = ["brushBlush", "brushShadow", "brushLip", "brushLiner", "brushLash", "brushEyebrow", "brushBlush2", "brushLip2", "brush", "cotton", "gRemover"],
        TipChild = [("cotton", 1), ("gRemover", 1)],
        // The nail brush is pressed on a small bottle-side slot: its tip comes under the finger at the press,
        // not at the first move, so it is never seen hanging below the finger that holds it.
        TipUnderFingerAtPress = ["brush"],
        // A brush whose layer is done while the finger is still on the face stays under the finger (its tip
        // off, so it paints nothing more) and goes home at the let-go, not flown off from under the finger.
        FollowWhenLockedHeld = MakeupStages.BrushNames,
    };
}
