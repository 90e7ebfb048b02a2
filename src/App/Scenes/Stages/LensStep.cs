using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The lens step of the x-ray stages: a lens moved over a picture drawn only inside the lens's mask. Its
/// contact makes no progress; it only shows the tick button, and the tick ends the stage and shows the whole
/// picture. No burst, sound or coin comes with it.
/// </summary>
public static class LensStep
{
    /// <summary>
    /// One contact step of the lens on the picture: the tick button shown, the lens sound started unless it
    /// plays, and the hint kit's "next" mark on the tick when it first shows. Where the scene data leaves the
    /// tick button out, nothing happens.
    /// </summary>
    public static void Touch(SceneObject? tickButton, AudioSource? sound)
    {
        if (tickButton is null)
        {
            return;
        }
        if (!tickButton.IsActiveSelf)
        {
            // The tick is the next thing to press: the "next" mark moves to it as it first shows.
            HintKit.Current?.Point(tickButton);
        }
        tickButton.SetActivation(true);
        Pictures.PlayIfIdle(sound);
    }

    /// <summary>
    /// The tick: the lens's collider and idle pulse off and its lock set, the picture's collider off, the lens
    /// sound stopped, and the picture drawn whatever masks lie over it from now on.
    /// </summary>
    public static void Close(StageTool lens, Target picture, AudioSource? sound)
    {
        lens.Disarm();
        picture.SetCollider(false);
        sound?.Stop();
        if (picture.Sprite is not null)
        {
            picture.Sprite.MaskInteraction = MaskInteraction.None;
        }
    }
}
