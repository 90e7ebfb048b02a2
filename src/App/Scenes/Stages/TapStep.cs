namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The tap step: a stage that counts presses on one object. Each of the first eight presses pumps (a sound,
/// a clip and a 1 s pulse during which the object takes no press); the ninth ends the stage.
/// </summary>
public static class TapStep
{
    /// <summary>The presses that pump; the next one ends the stage.</summary>
    public const int Pumps = 8;

    /// <summary>How long one pump pulses the object, with its collider off.</summary>
    public const float PulseSeconds = 1f;

    /// <summary>
    /// Counts one press: true for presses one to eight (the count goes up), false for the ninth (the count
    /// stays at eight and the stage ends).
    /// </summary>
    public static bool Pump(ref int presses)
    {
        if (presses < Pumps)
        {
            presses++;
            return true;
        }
        return false;
    }
}
