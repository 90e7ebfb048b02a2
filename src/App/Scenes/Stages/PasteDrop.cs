using System.Collections;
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

    /// <summary>
    /// The hand-over, as a routine of the controller; <paramref name="next"/> is started on it at the end. A
    /// scene that draws the paste on the brush head passes its picture, shown at once.
    /// </summary>
    public static IEnumerator Drop(StageKit kit, StageTool tube, StageTool brush, ClipAnimator? table, Func<IEnumerator> next, SpriteRenderer? pasteOnBrush = null)
    {
        brush.SetCollider(false);
        tube.SetCollider(false);
        tube.SetLocked(true);
        Clips.Play(table, Clip);
        Pictures.Show(pasteOnBrush, true);
        yield return Wait.Seconds(1.5f);
        kit.Celebration.SoundThenBurst();
        kit.Start(next);
    }
}
