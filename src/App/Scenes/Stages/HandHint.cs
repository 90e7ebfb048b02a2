using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The hand hint of a game scene: shown near a tool's target when the tool is pressed, or playing one of
/// its clips, and hidden when the player reaches the target or lets go. Resolved once per scene.
/// </summary>
public sealed class HandHint(SceneObject hint)
{
    public SceneObject Object { get; } = hint;

    public ClipAnimator? Animation { get; } = hint.Get<ClipAnimator>();

    public void Show() => Object.SetActivation(true);

    public void Hide() => Object.SetActivation(false);

    /// <summary>Shows the hint, sets its rotation to 0 and puts it at the target's world position plus (dx, dy, 0).</summary>
    public void At(SceneObject target, float dx, float dy)
    {
        Show();
        Object.WorldEuler = Vector3.Zero;
        Object.WorldPosition = target.WorldPosition + new Vector3(dx, dy, 0f);
    }

    /// <summary>Shows the hint at the target's world position plus (dx, dy, 0), keeping its rotation and its clip.</summary>
    public void ShowAt(SceneObject target, float dx, float dy)
    {
        Show();
        Object.WorldPosition = target.WorldPosition + new Vector3(dx, dy, 0f);
    }

    /// <summary>Hides the hint, sets its rotation to 0 and puts it at the target's world position plus (dx, dy, 0).</summary>
    public void PlaceHidden(SceneObject target, float dx, float dy)
    {
        Hide();
        Object.WorldEuler = Vector3.Zero;
        Object.WorldPosition = target.WorldPosition + new Vector3(dx, dy, 0f);
    }

    /// <summary>Shows the hint and plays its clip of this name from the start; place and rotation stay.</summary>
    public void PlayClip(string clip)
    {
        Show();
        PlayClipUnshown(clip);
    }

    /// <summary>Plays its clip of this name from the start without showing the hint: a hidden hint stays hidden.</summary>
    public void PlayClipUnshown(string clip)
    {
        if (Animation is not null)
        {
            Animation.SetClip(clip);
            Animation.PlayCurrent();
        }
    }

    /// <summary>Shows the hint and plays its current clip again from the start (a hold button let go).</summary>
    public void PlayCurrent()
    {
        Show();
        Animation?.PlayCurrent();
    }

    /// <summary>Stops the hint's animation where it is.</summary>
    public void StopClip() => Animation?.StopClip();
}
