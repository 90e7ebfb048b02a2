using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The stethoscope's enlarged view: its first child is the listening picture, shown at the rub's first sound
/// and pulsing while the sound plays. Resolved once by the controller.
/// </summary>
public sealed class ListeningView
{
    /// <summary>The view over the enlarged object; an unset object or one without children has no picture.</summary>
    public ListeningView(SceneObject? zoom)
    {
        Picture = zoom is { ChildCount: > 0 } ? zoom.GetChild(0) : null;
        Pulse = Picture?.Get<ScaleHelper2>();
    }

    public SceneObject? Picture { get; }

    /// <summary>The listening picture's idle pulse.</summary>
    public ScaleHelper2? Pulse { get; }

    /// <summary>Shows the listening picture and switches its pulse (on at the first sound, off at the stage end).</summary>
    public void Show(bool pulse)
    {
        Picture?.SetActivation(true);
        SetPulse(pulse);
    }

    /// <summary>Switches the pulse alone (the stethoscope's release stops it).</summary>
    public void SetPulse(bool on)
    {
        if (Pulse is not null)
        {
            Pulse.Enabled = on;
        }
    }
}
