using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// A stage's tick button. The stage shows it when its work is done; its press ends the stage. It takes one
/// press per showing and hides itself first, so a second press (or a panel shown again) cannot run the
/// stage's end twice.
/// </summary>
public static class TickButton
{
    /// <summary>
    /// Takes the press: false when the button is not shown (nothing to do), else hides it and returns true.
    /// An unset button guards nothing and the press goes on.
    /// </summary>
    public static bool Take(SceneObject? button)
    {
        if (button is null)
        {
            return true;
        }
        if (!button.IsActiveInTree)
        {
            return false;
        }
        button.SetActivation(false);
        return true;
    }
}
