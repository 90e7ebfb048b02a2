using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>The named clips a stage plays on an animator of the scene (the table's paste, pressure and needle clips).</summary>
public static class Clips
{
    /// <summary>Makes <paramref name="clip"/> the animator's current clip and plays it from its start; a missing animator does nothing.</summary>
    public static void Play(ClipAnimator? animator, string clip)
    {
        if (animator is not null)
        {
            animator.SetClip(clip);
            animator.PlayCurrent();
        }
    }
}
