using System.Collections;
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The one-shot hand-over of the toothpaste: the tube touched the brush, so both stop answering and the tube
/// is done; the table plays its paste clip, and 1.5 s later a sound-then-burst (no coin) and the brush's
/// arming routine.
/// </summary>
public static class PasteDrop
{
    /// <summary>The clip of the table's animator that puts the paste on the brush.</summary>
    public const string Clip = "pasteMove";

    /// <summary>Seconds of the squeezed tube's way back to its slot.</summary>
    public const float TubeBackSeconds = 0.4f;

    /// <summary>Seconds of the tube's way to stand over the paste it squeezes.</summary>
    public const float SqueezeSeconds = 0.2f;

    /// <summary>
    /// The hand-over, as a routine of the controller; <paramref name="next"/> is started on it at the end. A
    /// scene that draws the paste on the brush head passes its picture, shown at once. A scene that names the
    /// tube's slot has the squeezed tube go back to it (0.4 s) rather than hang where it touched the brush,
    /// over the face, with nothing holding it; it takes part in nothing more, so only the picture changes. A
    /// scene that names where the tube stands over the paste (<paramref name="squeezeOver"/>, from the paste's
    /// picture, world units) has it go there first (0.2 s), so that the paste is seen to come out of its cap
    /// whichever way the tube touched the brush.
    /// </summary>
    public static IEnumerator Drop(StageKit kit, StageTool tube, StageTool brush, ClipAnimator? table, Func<IEnumerator> next, SpriteRenderer? pasteOnBrush = null, TraySlot? tubeSlot = null, Vector3? squeezeOver = null)
    {
        brush.SetCollider(false);
        tube.SetCollider(false);
        tube.SetLocked(true);
        if (pasteOnBrush is not null && squeezeOver is { } over)
        {
            ToolMoves.MoveWorld(tube.Object, pasteOnBrush.Object.WorldPosition + over, SqueezeSeconds);
        }
        Clips.Play(table, Clip);
        Pictures.Show(pasteOnBrush, true);
        yield return Wait.Seconds(1.5f);
        if (tubeSlot is { } slot)
        {
            ToolMoves.ToSlot(tube.Object, slot, TubeBackSeconds);
        }
        kit.Celebration.SoundThenBurst();
        kit.Start(next);
    }
}
