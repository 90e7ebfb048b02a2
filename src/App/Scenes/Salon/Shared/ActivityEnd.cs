using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The end of a salon activity that has no end panel (the nail art, the dress-up): the praise card stays until
/// the child next touches the screen, and the next-scene button, hidden until then, comes with the mark on it.
/// A card that faded on its own read as one more step's praise, and a next button shown from the start was
/// the way on before anything was done.
/// </summary>
internal static class ActivityEnd
{
    /// <summary>Shows the end: the lasting praise, and <paramref name="nextButton"/> (when the scene has one) shown and marked.</summary>
    public static void Show(SceneObject? nextButton)
    {
        PraiseCard.Current?.ShowUntilTouched();
        if (nextButton is not null)
        {
            nextButton.SetActivation(true);
            HintKit.Current?.Point(nextButton);
        }
    }
}
